/*
 * Tests the small helper components one by one: text typing, walkers, wheels, the arrow, texture
 * scrolling and button set-up. Each test opens a host, builds bare objects, runs frames or
 * simulated seconds and compares the result with a value worked out by hand. Components that read
 * their fields at start-up sit on an inactive object until those fields are filled. Some cases
 * also pin what a value depends on, whether frames, game time or a static field shared by all
 * instances.
 */
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class HelperTests
{
    /// <summary>
    /// Time left over is carried to the next frame. With 0.35 s frames and a 0.1 s interval, the
    /// first frame shows 3 letters and keeps 0.05; the second has 0.40 and adds 4. Once no letters
    /// remain, time is no longer used up: empty text gathers 5 x 0.35 = 1.75, and "ab" uses 0.2 of
    /// 1 s and keeps 0.8.
    /// </summary>
    [Theory]
    // interval, frame, text, frames, shown, carried
    [InlineData(0.1f, 0.35f, "abcdefgh", 1, "abc", 0.05f)]
    [InlineData(0.1f, 0.35f, "abcdefgh", 2, "abcdefg", 0f)]
    [InlineData(0.1f, 0.05f, "abc", 3, "a", 0.05f)]
    [InlineData(0.1f, 0.35f, "", 5, "", 1.75f)]
    [InlineData(0.1f, 1f, "ab", 1, "ab", 0.8f)]
    public void Typing_adds_as_many_characters_as_the_frame_time_allows(float interval, float frame, string text, int frames, string shown, float carried)
    {
        using var host = GameTestKit.Host(frameTime: frame);
        var go = new GameObject("text");
        go.SetActive(false);
        Label label = go.AddComponent<Label>();
        Texttyping t = go.AddComponent<Texttyping>();
        t.m_text = text;
        t.m_characterInterval = interval;
        go.SetActive(true);
        host.Frames(frames);
        Assert.Equal(shown, label.Text);
        Assert.Equal(carried, t.m_cumulativeDeltaTime, 3);
    }

    /// <summary>
    /// A letter costs about 0.22 s, so the fourth shows near 0.66 s and the fifth near 0.88 s. The
    /// checks at 0.8 s and 0.92 s lie on either side of the last one.
    /// </summary>
    [Fact]
    public void Auto_typing_shows_one_character_then_one_per_frame_and_pause()
    {
        using var host = GameTestKit.Host();
        var go = new GameObject("typer");
        AutoType auto = go.AddComponent<AutoType>();
        Label label = new GameObject("label").AddComponent<Label>();
        label.Text = "old";
        host.Frame();
        auto.typeText(label, "hello");
        Assert.Equal("h", label.Text);
        // Each further letter: one frame, then 0.2 s; with 0.02 s frames the fifth shows after about 0.9 s.
        host.RunFor(0.8f);
        Assert.Equal("hell", label.Text);
        host.RunFor(0.12f);
        Assert.Equal("hello", label.Text);
        // The coroutine is still in the pause after the last letter, and ends only once that has
        // passed.
        Assert.Equal(1, host.Engine.Scheduler.RunningCount);
        host.RunFor(0.3f);
        Assert.Equal(0, host.Engine.Scheduler.RunningCount);
        Assert.Equal("hello", auto.message);
    }

    [Fact]
    public void Walkers_share_one_speed_and_stop_on_their_target()
    {
        using var host = GameTestKit.Host();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3, 0, 0);
        target.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        movetoward a = new GameObject("a").AddComponent<movetoward>();
        movetoward b = new GameObject("b").AddComponent<movetoward>();
        a.target = target.Transform;
        b.target = target.Transform;
        b.Transform.Position = new Vector3(0, 0, 6);
        host.RunFor(1.5f);
        Assert.Equal(1.5f, a.Transform.Position.X, 3);
        // The speed is static, so this one assignment changes both walkers in mid-walk.
        movetoward.speed = 2f;
        // 1.5 + 2 x 0.74 = 2.98, just short of the target at 3. The further second would overshoot
        // if the step were not cut off at the target.
        host.RunFor(0.74f);
        Assert.Equal(2.98f, a.Transform.Position.X, 2);
        host.RunFor(1f);
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.Position);
        // A dot product near 1 means equal rotations: the walker has also taken on the target's
        // turn.
        Assert.True(Quaternion.Dot(target.Transform.Rotation, a.Transform.Rotation) > 0.9999f);
        // The second walker starts about 6.7 units away and is still moving, so its distance
        // covered is the sum over both speeds.
        Assert.Equal(1.5f + 2f * 1.74f, Vector3.Distance(new Vector3(0, 0, 6), b.Transform.Position), 2);
    }

    /// <summary>
    /// A static value survives its host, so the next engine has to put the speed back to 1.
    /// </summary>
    [Fact]
    public void The_shared_walking_speed_does_not_leak_into_the_next_run()
    {
        using (var host = GameTestKit.Host())
            movetoward.speed = 5f;
        using (var host = GameTestKit.Host())
            Assert.Equal(1f, movetoward.speed);
    }

    /// <summary>
    /// The turn is 1 degree per frame and not per second: one second gives 60 degrees at 60 frames
    /// and 30 at 30. Direction -1 turns backwards, and the angle reads as 360 - 60 = 300.
    /// </summary>
    [Theory]
    [InlineData(60f, 60)]
    [InlineData(30f, 30)]
    public void A_wheel_turns_a_fixed_angle_per_frame(float fps, int frames)
    {
        using var host = GameTestKit.Host(frameTime: 1f / fps);
        WheelMover w = new GameObject("wheel").AddComponent<WheelMover>();
        w.Z = true;
        w.turnSpeed = 1f;
        w.direction = -1f;
        host.RunFor(1f);
        Assert.Equal(360f - frames, w.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void The_arrow_points_at_its_target_and_the_texture_scrolls_with_game_time()
    {
        using var host = GameTestKit.Host();
        PointingArrow arrow = new GameObject("arrow").AddComponent<PointingArrow>();
        var target = new GameObject("t");
        target.Transform.Position = new Vector3(10, 0, 0);
        arrow.Target = target.Transform;
        var scroller = new GameObject("water");
        var material = new Material(Color.Blue);
        scroller.AddComponent<MeshRenderer>().Material = material;
        UvScroll uv = scroller.AddComponent<UvScroll>();
        uv.scrollSpeed_v = 0.25f;
        host.RunFor(2f);
        Assert.Equal(1f, arrow.Transform.Forward.X, 3);
        Vector2 offset = material.GetTextureOffset("_MainTex");
        // The offset is minus elapsed time times speed. The horizontal speed is not set here, so
        // 0.5 is the component's default; after 2 s the offsets are -1 and -0.5.
        Assert.Equal(-2f * 0.5f, offset.X, 2);
        Assert.Equal(-2f * 0.25f, offset.Y, 2);
    }

    [Fact]
    public void Start_helpers_set_their_buttons_and_the_delayed_button_waits_twelve_seconds_of_game_time()
    {
        using var host = GameTestKit.Host();
        GameObject[] b = Enumerable.Range(0, 7).Select(i => new GameObject("b" + i)).ToArray();
        // Each button starts in the opposite state to the one expected, so every entry in the
        // later comparison proves a change.
        b[0].SetActive(false);
        var holder = new GameObject("holder");
        holder.SetActive(false);
        MyButtons my = holder.AddComponent<MyButtons>();
        (my.Forward, my.Backward, my.Right, my.Left) = (b[0], b[1], b[2], b[3]);
        ButtonController bc = holder.AddComponent<ButtonController>();
        b[4].SetActive(false);
        (bc.EnableControls, bc.DisableControls) = (b[4], b[5]);
        Ponit p = holder.AddComponent<Ponit>();
        p.Assigned = true;
        var delayHolder = new GameObject("delay");
        delayHolder.AddComponent<ButtonsDelay>().button1 = b[6];
        holder.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { true, false, false, false, true, false }, b.Take(6).Select(x => x.ActiveSelf));
        Assert.False(p.Assigned);
        Assert.False(b[6].ActiveSelf);
        host.RunFor(5f);
        // The 20 s at time scale 0 must not count. Game time reaches about 11.9 s at the first
        // check and 12.1 s at the second, on either side of the twelve seconds.
        Time.TimeScale = 0f;
        host.RunFor(20f);
        Time.TimeScale = 1f;
        host.RunFor(6.9f);
        Assert.False(b[6].ActiveSelf);
        host.RunFor(0.2f);
        Assert.True(b[6].ActiveSelf);
        // Once the button is shown, the delay component switches off its own object.
        Assert.False(delayHolder.ActiveSelf);
    }
}
