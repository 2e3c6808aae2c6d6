/*
 * Checks the timing rules of the engine: the clock, delayed and repeating calls, and sequences
 * written as iterators. A HeadlessHost steps frames of a fixed length, 0.02 s unless a test sets
 * another, so a time converts to an exact frame number: 1 s is frame 50. Work is started on an
 * Owner between frames, or from a callback inside one, and the tests compare counters, logs or
 * frame numbers. A sequence runs up to its first yield inside StartCoroutine, so its counters are
 * one ahead of the frames stepped.
 */
using System.Collections;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class SchedulerTests
{
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// An empty component is enough, since calls and sequences belong to a component and follow the
    /// state of its game object.
    /// </summary>
    private static Owner NewOwner(string name = "owner") => new GameObject(name).AddComponent<Owner>();

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    [InlineData(0.005f)]
    public void Game_time_frame_count_and_fixed_steps_add_up_exactly(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        // Rounded because the float division may land just below a whole number, and a bare cast
        // would then lose a frame. The cases give 5000, 10000 and 20000 frames.
        int frames = (int)MathF.Round(100f / frameTime);
        host.Frames(frames);
        // Nine decimals rule out plain summing of the float: 0.02f is about 4.5e-10 below 0.02,
        // which over 5000 frames adds up to an error near 2e-6.
        Assert.Equal(100.0, host.Engine.Clock.Time, 9);
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(100.0, host.Engine.Clock.FixedTime, 9);
        Assert.Equal(frameTime, Time.DeltaTime, 6);
        Assert.Equal(frameTime, Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void Scaled_and_unscaled_time_and_the_smoothed_frame_time()
    {
        using var host = new HeadlessHost();
        host.Frames(10);
        Time.TimeScale = 0.5f;
        host.Frames(100);
        Assert.Equal(0.01f, Time.DeltaTime, 6);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.01f, Time.SmoothDeltaTime, 4);
        // Ten full frames give 0.2 s on both clocks. The next hundred add 1.0 s of game time at
        // half scale but 2.0 s unscaled.
        Assert.Equal(0.2 + 1.0, host.Engine.Clock.Time, 9);
        Assert.Equal(0.2 + 2.0, host.Engine.Clock.UnscaledTime, 9);
        // Fixed steps follow scaled time: 1.2 s in steps of 0.02 s is 60, so the hundred
        // half-speed frames contribute 50.
        Assert.Equal(10 + 50, (int)Math.Round(host.Engine.Clock.FixedTime / 0.02));
        Time.TimeScale = 0f;
        host.Frames(5);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1.2, host.Engine.Clock.Time, 9);
    }

    [Theory]
    [InlineData(0, 50)]        // fires at 1, 2, 3 s: frames 50, 100, 150
    [InlineData(20000, 20050)] // and still on the frame 400 s later, where summed floats would have drifted
    public void A_repeating_call_fires_on_the_exact_frames(int startFrame, int firstFrame)
    {
        using var host = new HeadlessHost();
        host.Frames(startFrame);
        var o = NewOwner();
        var fired = new List<int>();
        o.InvokeRepeating(() => fired.Add(Time.FrameCount), 1f, 1f);
        // Frame 150 after the start holds the third call; one more frame shows that nothing extra
        // fires, and the fourth is not due until 200.
        host.Frames(151);
        Assert.Equal(new[] { firstFrame, firstFrame + 50, firstFrame + 100 }, fired);
    }

    /// <summary>
    /// Expected frame is the start plus seconds / 0.02: 8 s is 400 frames and 0.1 s is 5. A wait of
    /// zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(8f, 0, 400)]
    [InlineData(8f, 30000, 30400)]
    [InlineData(0.1f, 0, 5)]
    [InlineData(0f, 0, 1)]
    public void A_wait_in_game_time_resumes_on_the_exact_frame(float seconds, int startFrame, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.Frames(startFrame);
        var o = NewOwner();
        int resumed = -1;
        o.StartCoroutine(Wait());
        // The five spare frames let a late resume show up as a wrong frame number; -1 then means
        // it never resumed.
        host.Frames(expectedFrame - startFrame + 5);
        Assert.Equal(expectedFrame, resumed);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumed = Time.FrameCount;
        }
    }

    /// <summary>
    /// Begins its sequence from Start, that is inside a running frame, unlike tests that begin one
    /// between frames.
    /// </summary>
    private sealed class StartsSequence : Behaviour
    {
        public readonly List<int> Frames = new();
        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_one_frame_wait_is_one_frame_even_when_started_earlier_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<StartsSequence>();
        host.Frames(4);
        // The first part runs during Start in frame 1. If the scheduler stepped the new sequence
        // again later in that frame, the list would begin 1, 1.
        Assert.Equal(new[] { 1, 2, 3 }, s.Frames);
    }

    [Fact]
    public void Everything_timed_stands_still_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int calls = 0, waits = 0;
        o.InvokeRepeating(() => calls++, 0.5f, 0.5f);
        o.StartCoroutine(Wait());
        var tween = o.Transform.LocalMoveTo(new System.Numerics.Vector3(10, 0, 0), 2f).SetEase(Ease.Linear);
        // 25 frames make 0.5 s: the first call is due, the 1 s wait is half over, and the linear
        // tween is a quarter through, 10 * 0.5 / 2 = 2.5.
        host.Frames(25);
        Assert.Equal(1, calls);
        Time.TimeScale = 0f;
        host.Frames(500);
        Assert.Equal(1, calls);
        Assert.Equal(0, waits);
        Assert.Equal(2.5f, o.Transform.LocalPosition.X, 4);
        Time.TimeScale = 1f;
        // Another 0.5 s brings the total to 1 s, as if the 500 paused frames had not happened:
        // second call, end of the wait, tween at 5 with 1 s left.
        host.Frames(25);
        Assert.Equal(2, calls);
        Assert.Equal(1, waits);
        Assert.Equal(5f, o.Transform.LocalPosition.X, 4);
        Assert.True(tween.IsActive);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            waits++;
        }
    }

    [Fact]
    public void Sequences_stop_for_good_when_an_ancestor_is_switched_off_but_delayed_calls_go_on()
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level");
        var o = new GameObject("clock", level.Transform).AddComponent<Owner>();
        int ticks = 0, steps = 0;
        o.InvokeRepeating(() => ticks++, 1f, 1f);
        o.StartCoroutine(Count());
        o.StartCoroutine(Count());
        host.Frames(10);
        // Two sequences, each with 1 immediate step and 10 frame steps: 2 * 11 = 22.
        Assert.Equal(22, steps);             // each ran its first part at once, then once per frame
        level.SetActive(false);
        host.Frames(100);
        Assert.Equal(22, steps);
        // 110 frames are 2.2 s, so the calls at 1 s and 2 s both fired, the later one and the
        // earlier one alike while the parent was off.
        Assert.Equal(2, ticks);
        level.SetActive(true);
        host.Frames(10);
        Assert.Equal(22, steps);             // for good: switching back on does not resume them
        Assert.Equal(0, host.Engine.Scheduler.RunningCount);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Enabled on the component and the active state of the game object are separate: one step at
    /// the start plus five frames gives 6 despite the disabled component.
    /// </summary>
    [Fact]
    public void Disabling_only_the_component_leaves_its_sequences_running()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int steps = 0;
        o.StartCoroutine(Count());
        o.Enabled = false;
        host.Frames(5);
        Assert.Equal(6, steps);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Starting_a_sequence_on_a_switched_off_object_is_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var o = NewOwner("sleepy");
        o.GameObject.SetActive(false);
        // Refusal still hands back a Coroutine object, one that is not running, rather than null
        // or an exception.
        Coroutine co = o.StartCoroutine(Never());
        Assert.False(co.IsRunning);
        Assert.Contains("Coroutine couldn't be started because the game object 'sleepy' is inactive!", host.Engine.Log.Lines);

        static IEnumerator Never()
        {
            yield return null;
        }
    }

    [Fact]
    public void Nested_sequences_waits_until_and_waiting_for_another_sequence()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        var log = new List<string>();
        bool flag = false;
        o.StartCoroutine(Outer());
        host.Frames(3);
        // Yielding a plain iterator runs it in place, so Inner's first part is reached during
        // StartCoroutine too.
        Assert.Equal(new[] { "outer", "inner 1" }, log);
        // Inner ends at about frame 25 and Child needs 15 more, so both fit into these 50 frames.
        // Outer is then held by the flag alone.
        host.Frames(50);
        Assert.Equal(new[] { "outer", "inner 1", "inner 2", "child done", "after child" }, log);
        flag = true;
        host.Frames(2);
        Assert.Equal("after until", log[^1]);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            yield return o.StartCoroutine(Child());
            log.Add("after child");
            yield return new WaitUntil(() => flag);
            log.Add("after until");
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return new WaitForSeconds(0.5f);
            log.Add("inner 2");
        }

        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.3f);
            log.Add("child done");
        }
    }

    /// <summary>
    /// The parent was started first, so a single pass in starting order would reach it before the
    /// child ends and resume it a frame late. Both must record frame 50.
    /// </summary>
    [Fact]
    public void A_parent_goes_on_in_the_frame_its_child_sequence_ends()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int childEnd = -1, parentOn = -1;
        o.StartCoroutine(Parent());
        host.Frames(60);
        Assert.Equal(50, childEnd);
        Assert.Equal(50, parentOn);

        IEnumerator Parent()
        {
            yield return o.StartCoroutine(Child());
            parentOn = Time.FrameCount;
        }

        IEnumerator Child()
        {
            yield return new WaitForSeconds(1f);
            childEnd = Time.FrameCount;
        }
    }

    [Fact]
    public void A_sequence_started_inside_another_ones_step_runs_its_first_part_at_once_and_the_rest_next_frame()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        var log = new List<string>();
        o.StartCoroutine(Starter());
        host.Frames(4);
        // In frame 1 the spawned sequence runs its first part inside the StartCoroutine call,
        // between the two starter entries. In frame 2 both continue in the order they were
        // started.
        Assert.Equal(new[] { "starter 1", "spawned first 1", "starter after 1", "starter last 2", "spawned second 2" }, log);

        IEnumerator Starter()
        {
            yield return null;
            log.Add("starter " + Time.FrameCount);
            o.StartCoroutine(Spawned());
            log.Add("starter after " + Time.FrameCount);
            yield return null;
            log.Add("starter last " + Time.FrameCount);
        }

        IEnumerator Spawned()
        {
            log.Add("spawned first " + Time.FrameCount);
            yield return null;
            log.Add("spawned second " + Time.FrameCount);
        }
    }

    [Fact]
    public void Several_sequences_of_one_component_run_side_by_side_and_stop_individually()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int a = 0, b = 0;
        Coroutine ca = o.StartCoroutine(Count(() => a++));
        o.StartCoroutine(Count(() => b++));
        host.Frames(3);
        o.StopCoroutine(ca);
        host.Frames(3);
        // The stopped sequence has 1 + 3 steps, while the other goes on to 1 + 6. After
        // StopAllCoroutines the second count stays at 7.
        Assert.Equal(4, a);
        Assert.Equal(7, b);
        o.StopAllCoroutines();
        host.Frames(3);
        Assert.Equal(7, b);

        static IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
    }

    /// <summary>
    /// Three calls fall due at 1 s and run in the order they were added, so "first" can remove the
    /// other two before their turn. Cancelling has to take effect on calls already due in the
    /// current frame.
    /// </summary>
    [Fact]
    public void A_delayed_call_may_cancel_and_add_calls_from_inside()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        var other = NewOwner("other");
        var log = new List<string>();
        o.Invoke(() =>
        {
            log.Add("first");
            o.CancelInvoke();                         // cancels its own later calls
            other.CancelInvoke();                     // and another owner's in the same frame
            // Added after CancelInvoke, so it survives and fires at 1.5 s.
            o.Invoke(() => log.Add("re-added"), 0.5f);
        }, 1f);
        other.Invoke(() => log.Add("other"), 1f);
        o.Invoke(() => log.Add("cancelled"), 1f);
        o.InvokeRepeating(() => log.Add("repeat"), 2f, 1f);
        // Four seconds, long enough for the repeating call at 2 s to show up had it not been
        // cancelled.
        host.Frames(200);
        Assert.Equal(new[] { "first", "re-added" }, log);
        Assert.False(o.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself_and_by_action()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int n = 0, m = 0;
        void Tick()
        {
            // Naming Tick here creates a new delegate, so the scheduler must match by target and
            // method, not by reference. Other has the same timing and must be left alone: 2 s /
            // 0.1 s = 20 calls.
            if (++n == 3)
                o.CancelInvoke(Tick);
        }
        void Other() => m++;
        o.InvokeRepeating(Tick, 0.1f, 0.1f);
        o.InvokeRepeating(Other, 0.1f, 0.1f);
        host.Frames(100);
        Assert.Equal(3, n);
        Assert.Equal(20, m);
        Assert.True(o.IsInvoking(Other));
        Assert.False(o.IsInvoking(Tick));
    }

    [Fact]
    public void A_repeating_call_catches_up_after_a_long_frame()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int n = 0;
        o.InvokeRepeating(() => n++, 1f, 1f);
        host.FrameTime = 3.5f;
        host.Frame();
        // The single frame covers 3.5 s, passing the due times 1, 2 and 3, and each one gets its
        // own call.
        Assert.Equal(3, n);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_sequences_and_delayed_calls()
    {
        using var host = new HeadlessHost();
        var o = NewOwner();
        int calls = 0, steps = 0;
        o.InvokeRepeating(() => calls++, 0.1f, 0.1f);
        o.StartCoroutine(Count());
        host.Frames(10);
        Objects.Destroy(o);
        host.Frame();
        // Counts are taken one frame after Destroy, so work done in the frame that carries out the
        // destruction does not matter.
        int c = calls, s = steps;
        host.Frames(50);
        Assert.Equal(c, calls);
        Assert.Equal(s, steps);
        // The repeating call must be removed from the scheduler, not merely skipped when it falls
        // due.
        Assert.Equal(0, host.Engine.Scheduler.PendingInvokeCount);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_fault_inside_a_sequence_stops_only_that_sequence()
    {
        // The error is expected, so it is kept off the console; the log lines are still recorded
        // for the check below.
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        var o = NewOwner();
        int good = 0;
        o.StartCoroutine(Bad());
        o.StartCoroutine(Good());
        host.Frames(5);
        // Bad throws in frame 1, ahead of Good in starting order. Good must still get its step in
        // that frame, giving 1 + 5 = 6, and the exception must not escape from Frames.
        Assert.Equal(6, good);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("coroutine") && l.Contains("bad step"));

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
    }
}
