/*
 * Pins down when the engine calls each lifecycle step of a component, and what happens when
 * objects are switched, moved, destroyed or throw in the middle of a step. Each test creates a
 * HeadlessHost before any object, attaches LifecycleRecorder components, advances whole frames and
 * compares the step names that were recorded. To act from inside a step, a test sets the
 * recorder's OnStep hook, which runs synchronously within the engine's own call.
 */
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

/// <summary>Writes every lifecycle step it receives, optionally into a shared list to see the order across components.</summary>
public sealed class LifecycleRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// One list given to several recorders, or to a recorder and other callbacks, shows their
    /// relative order; Id is put in front of the step name to tell the recorders apart.
    /// </summary>
    public List<string>? Shared;
    public string Id = "";
    /// <summary>
    /// Runs inside the step just noted, so whatever it destroys, adds or throws hits the engine
    /// while it is walking its own lists.
    /// </summary>
    public Action<LifecycleRecorder, string>? OnStep;

    /// <summary>
    /// Records first and calls the hook last, so a step whose hook throws still counts as having
    /// run. The contact test depends on this order.
    /// </summary>
    private void Note(string step)
    {
        Calls.Add(step);
        Shared?.Add(Id + step);
        OnStep?.Invoke(this, step);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGUI() => Note("OnGUI");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");

    public int Count(string step) => Calls.Count(c => c == step);
}

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_the_documented_order()
    {
        using var host = new HeadlessHost();
        // The recorder, tween, coroutine and delayed call write into the same list, which turns
        // the order between these subsystems into one comparable sequence.
        var shared = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<LifecycleRecorder>();
        r.Shared = shared;
        go.Transform.LocalMoveTo(System.Numerics.Vector3.One, 1f).OnComplete(() => shared.Add("tween"));
        // The tween lasts one second and 49 frames leave it just short of its end, so its
        // completion falls into the 50th frame, the one being measured.
        host.Frames(49);
        shared.Clear();
        r.StartCoroutine(Seq(shared));
        r.Invoke(() => shared.Add("invoke"), 0f);
        // Drops whatever was written while setting up, so the list holds the entries of the single
        // frame that follows.
        shared.Clear();
        host.Frame();
        Assert.Equal(new[] { "FixedUpdate", "Update", "tween", "sequence", "invoke", "LateUpdate", "OnGUI" }, shared);

        // Writes only after its first yield, so the entry appears when the scheduler resumes it,
        // not when the coroutine is started.
        static System.Collections.IEnumerator Seq(List<string> log)
        {
            yield return null;
            log.Add("sequence");
        }
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_before_any_step_and_destroy_ends_the_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<LifecycleRecorder>();
        // Both steps run inside AddComponent on an active object, before any frame; Start waits
        // for the frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, r.Calls);
        // Destroy only asks for removal: the following frame still runs all its steps for the
        // component, and OnDisable and OnDestroy come after OnGUI. The frame after that records
        // nothing.
        Objects.Destroy(go);
        r.Calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnGUI", "OnDisable", "OnDestroy" }, r.Calls);
        r.Calls.Clear();
        host.Frame();
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Awake_waits_for_the_object_to_become_active_and_start_waits_for_enabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<LifecycleRecorder>();
        // Two separate conditions are held back here. The inactive object blocks Awake, and the
        // disabled component blocks OnEnable and Start even after the object has become active.
        r.Enabled = false;
        host.Frames(2);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake" }, r.Calls);        // Awake runs even though disabled
        host.Frames(2);
        Assert.Equal(new[] { "Awake" }, r.Calls);
        r.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, r.Calls);
        // Toggling the component and then the object each gives one OnDisable and one OnEnable.
        // With the first enable that makes three OnEnable and two OnDisable, while Awake and Start
        // stay at one.
        r.Enabled = false;
        r.Enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        host.Frame();

        Assert.Equal(1, r.Count("Awake"));
        Assert.Equal(1, r.Count("Start"));
        Assert.Equal(3, r.Count("OnEnable"));
        Assert.Equal(2, r.Count("OnDisable"));
    }

    [Fact]
    public void Disabled_before_its_first_frame_keeps_start_pending()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<LifecycleRecorder>();
        // Awake and OnEnable have already run in AddComponent, so only Start is outstanding. It
        // must be neither run while disabled nor forgotten when the component is enabled again.
        r.Enabled = false;
        host.Frames(3);
        Assert.Equal(0, r.Count("Start"));
        r.Enabled = true;
        host.Frame();
        Assert.Equal(1, r.Count("Start"));
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_step_but_frames_go_on()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<LifecycleRecorder>();
        // Scaled time stands still, so no physics step becomes due, but Start and Update depend on
        // frames and go on.
        Time.TimeScale = 0f;
        host.Frames(10);
        Assert.Equal(0, r.Count("FixedUpdate"));
        Assert.Equal(10, r.Count("Update"));
        Assert.Equal(1, r.Count("Start"));
        Time.TimeScale = 1f;
        // Exactly ten steps for ten frames also shows that the stopped frames are not made up for
        // afterwards.
        host.Frames(10);
        Assert.Equal(10, r.Count("FixedUpdate"));
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_and_gets_no_step_before()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        LifecycleRecorder? added = null;
        var r = go.AddComponent<LifecycleRecorder>();
        r.OnStep = (self, step) =>
        {
            // The null check limits this to one addition; without it each later Update would add
            // another component.
            if (step == "Update" && added == null)
                added = self.GameObject.AddComponent<LifecycleRecorder>();
        };
        host.Frame();
        Assert.NotNull(added);
        Assert.Equal(new[] { "Awake", "OnEnable" }, added!.Calls);   // no LateUpdate/OnGUI before its Start
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, added.Calls);
    }

    [Fact]
    public void Components_removed_and_added_while_lists_are_walked_run_exactly_once_each()
    {
        // Enough members to make the step list grow while it is being walked.
        using var host = new HeadlessHost();
        // The recorders are created in order, and the first one changes the lists during its own
        // Update while the other 199 still wait for theirs.
        var all = new List<LifecycleRecorder>();
        for (int i = 0; i < 200; i++)
            all.Add(new GameObject("o" + i).AddComponent<LifecycleRecorder>());
        host.Frame();
        all[0].OnStep = (self, step) =>
        {
            if (step != "Update")
                return;
            // Takes out the odd indices 1 to 49, which is 25 components that are still ahead in
            // the walk.
            for (int i = 1; i < 50; i += 2)
                Objects.DestroyImmediate(all[i]);
            for (int i = 0; i < 100; i++)
                new GameObject("late" + i).AddComponent<LifecycleRecorder>();
            // Clears the hook so that the removal and the additions happen a single time.
            self.OnStep = null;
        };
        host.Frame();
        for (int i = 0; i < 200; i++)
        {
            // A removed recorder keeps the one Update of the first frame. The others must show
            // exactly two: a walk that skips an entry when the list shifts would give one, and a
            // repeated entry would give three.
            bool removed = i >= 1 && i < 50 && i % 2 == 1;
            Assert.Equal(removed ? 1 : 2, all[i].Count("Update"));
        }
    }

    [Fact]
    public void Added_in_a_physics_step_starts_before_the_frame_step_and_a_removed_one_goes_at_frame_end()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var victim = go.AddComponent<LifecycleRecorder>();
        LifecycleRecorder? added = null;
        var r = go.AddComponent<LifecycleRecorder>();
        host.Frame();
        r.OnStep = (self, step) =>
        {
            // The component is added after this frame's physics step has begun, so its record has
            // no FixedUpdate, but Start still comes ahead of its first Update in the same frame.
            if (step == "FixedUpdate" && added == null)
            {
                added = self.GameObject.AddComponent<LifecycleRecorder>();
                Objects.Destroy(victim);
            }
        };
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI" }, added!.Calls);
        // One Update from the first frame and one from the frame in which it was condemned, since
        // Destroy waits for the frame end.
        Assert.Equal(2, victim.Count("Update"));             // still ran this frame
        Assert.True(victim.IsDestroyed);
        Assert.Null(go.Components.FirstOrDefault(c => c == victim));
        Assert.Equal("OnDestroy", victim.Calls[^1]);
    }

    [Fact]
    public void A_component_destroying_an_earlier_sibling_in_awake_does_not_make_the_next_one_miss_its_wake()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var first = go.AddComponent<LifecycleRecorder>();
        var second = go.AddComponent<LifecycleRecorder>();
        var third = go.AddComponent<LifecycleRecorder>();
        // Removing the first component while the object is waking its components moves the others
        // down one place. A walk by plain index would then step over the third.
        second.OnStep = (_, s) =>
        {
            if (s == "Awake")
                Objects.DestroyImmediate(first);
        };
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, third.Calls);
        Assert.True(first.IsDestroyed);
        Assert.Equal(new Component[] { second, third }, go.Components);
    }

    /// <summary>
    /// Each row switches the object off at a different point of the start-up path. The second
    /// component must not receive an Update in the frames that follow, and whatever start-up steps
    /// either one missed must run once after reactivation, without repeating those already done.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    public void An_object_switching_itself_off_inside_a_step_stops_cleanly(string step)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var first = go.AddComponent<LifecycleRecorder>();
        var second = go.AddComponent<LifecycleRecorder>();
        first.OnStep = (self, s) =>
        {
            if (s == step)
            {
                // Cleared before SetActive, otherwise a recurring step such as OnEnable or Update
                // would switch the object off again after the test has turned it back on.
                self.OnStep = null;
                self.GameObject.SetActive(false);
            }
        };
        go.SetActive(true);
        host.Frames(3);
        Assert.False(go.ActiveSelf);
        // In the Update row the first component has already run in this frame, so the engine must
        // check again before calling its sibling.
        Assert.Equal(0, second.Count("Update"));
        Assert.False(first.IsActiveAndEnabled);
        Assert.False(second.IsActiveAndEnabled);
        go.SetActive(true);
        host.Frame();
        Assert.Equal(1, first.Count("Awake"));
        Assert.Equal(1, second.Count("Awake"));
        Assert.Equal(1, first.Count("Start"));
        Assert.Equal(1, second.Count("Start"));
        Assert.True(second.Count("Update") >= 1);
    }

    [Fact]
    public void A_child_switching_its_parent_off_in_awake_leaves_the_rest_asleep()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var a = new GameObject("a", parent.Transform).AddComponent<LifecycleRecorder>();
        var b = new GameObject("b", parent.Transform).AddComponent<LifecycleRecorder>();
        // The parent goes off while its activation is still passing down the children, so the walk
        // has to notice the change before it reaches b, which gets not even an Awake.
        a.OnStep = (self, s) =>
        {
            if (s == "Awake")
                parent.SetActive(false);
        };
        parent.SetActive(true);
        Assert.Empty(b.Calls);
        Assert.False(parent.ActiveSelf);
        host.Frame();
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void Moving_under_a_switched_off_parent_and_back_switches_the_whole_subtree()
    {
        using var host = new HeadlessHost();
        var off = new GameObject("off");
        off.SetActive(false);
        var mover = new GameObject("mover");                  // has no behaviour of its own
        var deep = new GameObject("deep", mover.Transform).AddComponent<LifecycleRecorder>();
        host.Frame();
        // An endless coroutine stays counted until something stops it, so a running count of zero
        // below can only come from the deactivation.
        deep.StartCoroutine(Forever());
        Assert.Equal(1, host.Engine.Scheduler.RunningCount);

        // The switch has to pass through mover, which has no component to react, and reach the
        // recorder one level further down.
        mover.Transform.SetParent(off.Transform);
        Assert.Equal(1, deep.Count("OnDisable"));
        Assert.Equal(0, host.Engine.Scheduler.RunningCount);
        host.Frame();
        // The single Update dates from the frame before the move; the frame spent under the
        // inactive parent adds none.
        Assert.Equal(1, deep.Count("Update"));

        mover.Transform.SetParent(null);
        Assert.Equal(2, deep.Count("OnEnable"));
        host.Frame();
        Assert.Equal(2, deep.Count("Update"));

        static System.Collections.IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void An_object_built_under_a_switched_off_parent_wakes_when_it_moves_out()
    {
        using var host = new HeadlessHost();
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("x", off.Transform);
        var r = go.AddComponent<LifecycleRecorder>();
        Assert.Empty(r.Calls);
        // Leaving the inactive parent makes the object active in the hierarchy for the first time,
        // so Awake and OnEnable run inside SetParent without waiting for a frame.
        go.Transform.SetParent(null);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        // moving between two active parents changes nothing
        go.Transform.SetParent(new GameObject("on").Transform);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Destroying_a_tree_runs_every_on_disable_before_any_on_destroy()
    {
        using var host = new HeadlessHost();
        var shared = new List<string>();
        var root = new GameObject("root");
        var ra = root.AddComponent<LifecycleRecorder>();
        ra.Id = "root.";
        ra.Shared = shared;
        var child = new GameObject("child", root.Transform);
        var rc = child.AddComponent<LifecycleRecorder>();
        rc.Id = "child.";
        rc.Shared = shared;
        // Tries to revive the child from within its own OnDisable. The two SetActive calls must
        // add no steps to the shared list, and the coroutine must not remain in the scheduler.
        rc.OnStep = (self, s) =>
        {
            // a dying object cannot come back or start anything
            if (s == "OnDisable")
            {
                self.GameObject.SetActive(false);
                self.GameObject.SetActive(true);
                self.StartCoroutine(Never());
            }
        };
        host.Frame();
        shared.Clear();
        Objects.DestroyImmediate(root);
        // Disabling goes from the root down and destroying from the leaves up, so a parent still
        // exists when its child gets OnDestroy.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "child.OnDestroy", "root.OnDestroy" }, shared);
        Assert.Equal(0, host.Engine.Scheduler.RunningCount);
        Assert.Empty(host.Engine.Scenes.Active.RootObjects);

        static System.Collections.IEnumerator Never()
        {
            yield return null;
        }
    }

    [Fact]
    public void A_fault_in_a_step_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        // With options passed in this way a fault is written to the log and the frame continues,
        // whereas the plain host used by the other tests throws it out of Frame.
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        var bad = new GameObject("bad").AddComponent<LifecycleRecorder>();
        var good = new GameObject("good").AddComponent<LifecycleRecorder>();
        bad.OnStep = (_, s) =>
        {
            if (s == "Update")
                throw new InvalidOperationException("boom");
        };
        host.Frames(2);
        Assert.Equal(2, good.Count("Update"));
        // The log entry has to name the component type and the step as well as the message, so the
        // failing call can be found.
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("LifecycleRecorder.Update") && l.Contains("boom"));
    }

    [Fact]
    public void Tests_see_faults_loudly()
    {
        using var host = new HeadlessHost();
        var bad = new GameObject("bad").AddComponent<LifecycleRecorder>();
        bad.OnStep = (_, s) =>
        {
            if (s == "Update")
                throw new InvalidOperationException("boom");
        };
        // The original exception arrives wrapped in a ComponentException, so a fault inside a step
        // fails a test instead of only leaving a log line.
        Assert.Throws<ComponentException>(() => host.Frame());
    }

    [Fact]
    public void Contact_callbacks_go_through_the_same_fault_rules()
    {
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        var r = new GameObject("a").AddComponent<LifecycleRecorder>();
        var trigger = new GameObject("zone").AddComponent<BoxCollider>();
        r.OnStep = (_, s) =>
        {
            if (s == "OnTriggerEnter")
                throw new InvalidOperationException("contact");
        };
        // Calls the contact entry point directly, so no physics or overlap is needed. The count of
        // one shows the callback was reached, and the absence of an exception here shows it was
        // caught.
        r.CallTriggerEnter(trigger);
        Assert.Equal(1, r.Count("OnTriggerEnter"));
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("OnTriggerEnter") && l.Contains("contact"));
    }

    [Fact]
    public void Idle_components_are_in_no_step_list()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 10; i++)
            new GameObject("i" + i).AddComponent<Idle>();
        host.Frame();
        // A behaviour that overrides no step costs nothing per frame: it appears in none of the
        // step lists but is still counted as live.
        foreach (BehaviourList list in host.Engine.Lifecycle.Lists)
            Assert.Equal(0, list.Count);
        Assert.Equal(10, host.Engine.LiveBehaviourCount);
    }

    private sealed class Idle : Behaviour
    {
    }
}
