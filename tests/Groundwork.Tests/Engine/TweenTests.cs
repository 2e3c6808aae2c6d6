/*
 * Tests tweens by stepping a headless host frame by frame and comparing the animated value with
 * one worked out by hand. A frame advances 0.02 s, so 50 frames make one second, and the frame
 * counts below follow from that. The tests start tweens through extension-style calls on a
 * transform or image, chain ease, delay, loops and callbacks onto them, and then let the host step
 * them. They also pin down when a tween ends: by completing, by being killed, or with its target.
 */
using System.Collections;
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// An empty component, needed only because coroutines are started on a behaviour.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// With a 1 s move to 100, 12 frames are 0.24 of the way, hence 24 when linear. At 25 frames
    /// InQuad gives 0.5 * 0.5 = 0.25, hence 25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 12, 24f)]
    [InlineData(Ease.Linear, 25, 50f)]
    [InlineData(Ease.Linear, 37, 74f)]
    [InlineData(Ease.Linear, 50, 100f)]
    [InlineData(Ease.OutQuad, 25, 75f)]      // t(2-t) at 0.5
    [InlineData(Ease.Unset, 25, 75f)]        // the default is OutQuad
    [InlineData(Ease.OutQuad, 50, 100f)]
    [InlineData(Ease.InQuad, 25, 25f)]
    public void A_move_is_at_the_eased_fraction_of_its_duration(Ease ease, int frames, float expectedX)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        Tween tween = t.MoveTo(new Vector3(100, 0, 0), 1f);
        // For Unset the call is skipped, so the row tests the ease a tween has when nobody chooses
        // one.
        if (ease != Ease.Unset)
            tween.SetEase(ease);
        host.Frames(frames);
        Assert.Equal(expectedX, t.Position.X, 3);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_timing_lands_on_25_50_75_100_percent()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        Tween tween = t.LocalMoveTo(new Vector3(0, 0, 8), 2f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // From t(2-t): 0.25 * 1.75 = 0.4375 and 0.75 * 1.25 = 0.9375. The move lasts 100 frames,
        // so each block of 25 adds a quarter.
        float[] expected = { 8f * 0.4375f, 8f * 0.75f, 8f * 0.9375f, 8f };   // OutQuad at 25, 50, 75, 100 %
        for (int i = 0; i < 4; i++)
        {
            host.Frames(25);
            Assert.Equal(expected[i], t.LocalPosition.Z, 4);
        }
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // Only the ends are compared, since between them an ease may leave the range, as OutBack
        // does when it overshoots.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);   // clamped
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_taken_when_it_begins()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        // The delay takes 25 frames and the move another 50.
        t.MoveTo(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Frames(10);
        t.Position = new Vector3(-10, 0, 0);     // moved by someone else during the delay
        host.Frames(15);
        // Frame 25 is the last of the delay. The tween must neither have moved the object nor put
        // back the position it had when the tween was created.
        Assert.Equal(-10f, t.Position.X, 4);
        host.Frames(25);
        Assert.Equal(0f, t.Position.X, 4);       // half way from -10 to 10
        host.Frames(25);
        Assert.Equal(10f, t.Position.X, 4);
    }

    [Fact]
    public void Completion_callback_runs_once_at_the_end()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        var at = new List<int>();
        t.ScaleTo(2f, 0.5f).OnComplete(() => at.Add(Time.FrameCount));
        host.Frames(60);
        // 0.5 s is 25 frames. Recording frame numbers checks the moment and, as the run goes on to
        // frame 60, also that no second call follows.
        Assert.Equal(new[] { 25 }, at);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Yoyo_goes_forth_and_back_and_an_even_count_ends_at_the_start()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        bool done = false;
        // Each pass counts as one loop, so two loops are 50 frames up and 50 back, and the
        // callback waits for the second to finish.
        t.LocalMoveAxisTo(Axis.Y, 4f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        host.Frames(25);
        Assert.Equal(2f, t.LocalPosition.Y, 4);
        host.Frames(25);
        Assert.Equal(4f, t.LocalPosition.Y, 4);
        host.Frames(25);
        Assert.Equal(2f, t.LocalPosition.Y, 4);
        Assert.False(done);
        host.Frames(25);
        Assert.Equal(0f, t.LocalPosition.Y, 4);
        Assert.True(done);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_each_time()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        int done = 0;
        t.LocalMoveAxisTo(Axis.X, 1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++);
        // 75 frames are one and a half passes, so the value has jumped back to 0 and climbed to
        // 0.5 again. The third pass ends at frame 150 and leaves the value at its end.
        host.Frames(75);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        host.Frames(75);
        Assert.Equal(1f, t.LocalPosition.X, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_yoyo_never_completes_and_stays_within_its_ends()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        // A loop count of -1 means no end. One pass of 0.3 s is 15 frames.
        Tween tween = t.LocalMoveAxisTo(Axis.Z, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 1000; i++)
        {
            host.Frame();
            Assert.InRange(t.LocalPosition.Z, 0f, 1f);
        }
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        host.Frames(5);   // 1,005 frames = 20.1 s = 67 passes of 0.3 s, an odd number: at the far end
        Assert.Equal(1f, t.LocalPosition.Z, 3);
    }

    [Fact]
    public void Kill_all_tweens_of_a_target_stops_them_where_they_are()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        var other = new GameObject("b").Transform;
        bool called = false;
        t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        t.ScaleTo(3f, 1f);
        other.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Frames(25);
        // The result is the number of tweens killed: the move and the scale on this target, but
        // not the move on the other one.
        Assert.Equal(2, t.KillTweens());
        host.Frames(50);
        // Killed after 25 of 50 frames, the move stays at half of 10 and its callback is dropped.
        Assert.Equal(5f, t.Position.X, 4);
        Assert.False(called);
        Assert.Equal(10f, other.Position.X, 4);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        int called = 0;
        t.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => called++);
        host.Frames(5);
        t.KillTweens(complete: true);
        Assert.Equal(10f, t.Position.X, 4);
        Assert.Equal(1, called);
        // Running past the tween's natural end shows that it was really removed and cannot call
        // back a second time.
        host.Frames(60);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_callback_may_kill_other_tweens_and_start_new_ones_during_the_step()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        b.MoveTo(new Vector3(0, 10, 0), 2f);
        c.MoveTo(new Vector3(0, 10, 0), 2f);
        // The callback runs while the tweens are being stepped, so the kills and the new tween
        // change the running set in the middle of that pass.
        a.MoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
        {
            b.KillTweens();
            c.KillTweens();
            a.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear);   // chained: starts where the first ended
        });
        host.Frames(25);
        // The chained tween must not advance in the frame that created it, so the position is
        // still exactly where the first one ended. It is also the only tween left running.
        Assert.Equal(1f, a.Position.X, 4);
        Assert.Equal(1, host.Engine.Tweens.RunningCount);
        float by = b.Position.Y;
        host.Frames(25);
        Assert.Equal(2f, a.Position.X, 4);
        // Compared exactly, since a killed tween must not write to its target again.
        Assert.Equal(by, b.Position.Y);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void Tweens_ignore_active_flags_and_end_quietly_with_a_destroyed_target()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        bool called = false;
        go.Transform.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        host.Frames(25);
        Assert.Equal(2f, go.Transform.Position.X, 4);
        // Half the move is still to come. The next 50 frames would be enough to finish it, so a
        // missing callback shows that the tween was dropped with its target.
        Objects.Destroy(go);
        host.Frames(50);
        Assert.False(called);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void A_sequence_waits_for_a_tween_to_complete()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Owner>();
        int resumed = -1;
        o.StartCoroutine(Run());
        host.Frames(100);
        // 1.5 s is 75 frames, so the coroutine has to resume in the very frame in which the tween
        // completes, not one later.
        Assert.Equal(75, resumed);

        IEnumerator Run()
        {
            yield return o.Transform.MoveTo(Vector3.One, 1.5f).WaitForCompletion();
            resumed = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(0f, 350f, 0f, 0f, 10f, 0f, 0f, 0f)]      // 350 -> 10 goes through 0, not back through 180
    [InlineData(0f, 10f, 0f, 0f, 350f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 270f, 0f, 0f)]
    public void Local_rotate_to_an_euler_target_goes_the_short_way_and_lands_exactly(float sx, float sy, float sz, float ex, float ey, float ez, float midX, float midY)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        t.LocalEulerAngles = new Vector3(sx, sy, sz);
        t.LocalRotateTo(new Vector3(ex, ey, ez), 1f).SetEase(Ease.Linear);
        host.Frames(25);
        Quaternion start = Rotations.FromEuler(sx, sy, sz), end = Rotations.FromEuler(ex, ey, ez);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Min because rounding just above 1
        // would make Acos return NaN. For 350 to 10 degrees the total is 20 degrees, so the
        // halfway turn is 10.
        float total = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(start, end))));
        float fromStart = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(start, t.LocalRotation))));
        Assert.Equal(total / 2f, fromStart, 3);
        Assert.True(total <= MathF.PI + 1e-4f, "the turn is never longer than half a circle");
        // Rows with a midpoint yaw of 0 skip this check, as that angle could also read as just
        // under 360; the arc check above covers them.
        if (midY != 0f)
            Assert.Equal(midY, t.LocalEulerAngles.Y, 2);
        host.Frames(25);
        Vector3 e = t.LocalEulerAngles;
        Assert.Equal(Rotations.Wrap360(ex), e.X, 4);
        Assert.Equal(Rotations.Wrap360(ey), e.Y, 4);
        Assert.Equal(Rotations.Wrap360(ez), e.Z, 4);
        _ = midX;
    }

    [Fact]
    public void Rotate_to_a_world_quaternion_under_a_rotated_parent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.LocalEulerAngles = new Vector3(0, 45, 0);
        var t = new GameObject("c", parent).Transform;
        Quaternion target = Rotations.FromEuler(0, 180, 0);
        // The target is in world space. Under a parent turned by 45 degrees the local yaw must end
        // at 135; writing 180 as the local value would give 225 in the world.
        t.RotateTo(target, 0.5f);
        host.Frames(25);
        Assert.True(Rotations.SameRotation(target, t.Rotation, 1e-4f));
    }

    [Fact]
    public void Per_axis_scale_fade_and_fill()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ui");
        var image = go.AddComponent<Image>();
        image.FillAmount = 0f;
        image.Color = Color.White.WithAlpha(0f);
        // The two scale tweens run one after the other: Y goes from 1 to 3 in the first second,
        // and the delayed one starts when that is done.
        go.Transform.ScaleAxisTo(Axis.Y, 3f, 1f).SetEase(Ease.Linear);
        go.Transform.ScaleTo(new Vector3(2, 1, 1), 1f).SetEase(Ease.Linear).SetDelay(1f);
        image.FadeTo(1f, 1f).SetEase(Ease.Linear);
        // The target lies beyond a full image on purpose. Halfway the fill is 0.75, and at the end
        // 1.5 is cut to 1.
        image.FillTo(1.5f, 1f).SetEase(Ease.Linear);
        host.Frames(25);
        Assert.Equal(2f, go.Transform.LocalScale.Y, 4);
        Assert.Equal(0.5f, image.Color.A, 4);
        Assert.Equal(0.75f, image.FillAmount, 4);
        host.Frames(25);
        Assert.Equal(1f, image.FillAmount);          // stored clamped, so "== 1" tests see exactly 1
        Assert.Equal(1f, image.Color.A, 4);
        host.Frames(50);
        Assert.Equal(new Vector3(2, 1, 1), go.Transform.LocalScale);   // the second scale started from (1, 3, 1)
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_then()
    {
        using var host = new HeadlessHost();
        host.Frames(10);
        var o = new GameObject("o").AddComponent<Owner>();
        int done = -1;
        o.StartCoroutine(Later());
        host.Frames(100);
        // Created in frame 11 after that frame's tween step, the tween takes its first step in
        // frame 12 and its fiftieth in frame 61.
        Assert.Equal(11 + 50, done);

        IEnumerator Later()
        {
            yield return null;                           // frame 11, after the tween step
            o.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => done = Time.FrameCount);
        }
    }
}
