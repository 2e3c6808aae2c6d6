using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class LateBonusAutoplayTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (ILevelBuilder b in LateBonusLevels.Builders())
            data.Add(b.Level);
        return data;
    }

    /// <summary>
    /// The list is returned with the host because AutoplayRunner.Run must get the same levels that
    /// were registered. No scene is loaded here and only LevelUnlock is set, so a caller that loads
    /// the gameplay scene itself has to set Preferences.Level first, as Fly and Yard do.
    /// </summary>
    internal static (HeadlessHost Host, ILevelBuilder[] Levels) Start(int level)
    {
        HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = LateBonusLevels.List();
        GameContent.Register(host.Engine.Scenes, levels);
        Preferences.Instance.LevelUnlock = level;
        return (host, levels);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_script_wins_the_bonus_level_with_the_real_physics(int level)
    {
        var (host, levels) = Start(level);
        using var _ = host;
        var success = new SuccessTextProbe();
        int code = AutoplayRunner.Run(host.Engine, level, dt =>
        {
            host.Engine.Step(dt);
            success.Sample();
        }, levels);
        string report = string.Join("\n", host.Engine.Log.Lines.TakeLast(12));
        Assert.True(code == 0, report);
        Assert.Empty(success.Faults);
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
        Assert.DoesNotContain("Game Over Fun", host.Engine.Log.Lines);
    }

    [Fact]
    public void Every_reference_of_the_late_bonus_levels_is_set() => ContentLintTests.AssertAllSet(GameplayScene.Name, LateBonusLevels.List());
}

public class LiftOffTests
{
    /// <summary>
    /// Level is set before the load so that the scene comes up with level 19. Frames run on both
    /// sides of closing the briefing, so the scene has started before the call and the call has
    /// taken effect before a test sets an axis.
    /// </summary>
    private static (HeadlessHost Host, LiftOffCourse Course) Fly()
    {
        var (host, _) = LateBonusAutoplayTests.Start(19);
        Preferences.Instance.Level = 19;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(2);
        return (host, Objects.FindFirst<LiftOffCourse>(true)!);
    }

    [Fact]
    public void Falling_from_the_top_without_a_burn_breaks_the_legs_and_loses_the_level()
    {
        var (host, course) = Fly();
        using var _ = host;
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 1f);
        Assert.True(host.RunUntil(() => course.TopReached, 30f));
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 0f);
        Assert.True(host.RunUntil(() => course.Crashed, 30f));
        Assert.True(course.TouchdownSpeed > Level19LiftOff.SafeSpeed);
        host.RunFor(4f);
        Assert.True(GameManager.instance!.pnGameOver!.ActiveSelf);
        Assert.StartsWith("The ship came down too hard: ", GameManager.instance.txtGameOverReason!.Text);
        Assert.True(GameManager.instance!.isOver);
        Assert.False(GameManager.instance.isCompleted);
    }

    [Theory]
    [InlineData(1.8f, false)]
    [InlineData(2.4f, false)]
    [InlineData(4.5f, true)]
    public void A_hop_off_the_pad_before_the_climb_is_forgiven_and_a_fall_from_the_rings_is_not(float gasSeconds, bool crashes)
    {
        var (host, course) = Fly();
        using var _ = host;
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 1f);
        host.RunFor(gasSeconds);
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 0f);
        // Let go of the gas: the craft falls back onto the pad.
        Assert.True(host.RunUntil(() => course.Crashed || (course.Altitude < 0.15f && MathF.Abs(course.ClimbSpeed) < 0.5f && course.TouchdownSpeed > 0f), 30f));
        Assert.True(course.TouchdownSpeed > Level19LiftOff.SafeSpeed, $"the hop came down at only {course.TouchdownSpeed:0.0} m/s");
        Assert.Equal(crashes, course.Crashed);
        host.RunFor(2f);
        Assert.Equal(crashes, GameManager.instance!.isOver);
        if (crashes)
        {
            Assert.StartsWith("The ship came down too hard: ", GameManager.instance.txtGameOverReason!.Text);
            return;
        }
        // Forgiven: the climb and the landing still win the level from there.
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 1f);
        Assert.True(host.RunUntil(() => course.TopReached, 40f));
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 0f);
        host.Engine.Axes.Set(Level19LiftOff.HoverAxis, 1f);
        Assert.True(host.RunUntil(() => course.Landed || course.Crashed, 120f));
        Assert.True(course.Landed, $"touchdown at {course.TouchdownSpeed} m/s");
    }

    [Fact]
    public void The_landing_burn_alone_sinks_slowly_enough_to_land_from_the_top()
    {
        var (host, course) = Fly();
        using var _ = host;
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 1f);
        Assert.True(host.RunUntil(() => course.TopReached, 30f));
        // A straight climb on full gas must have passed one ring for each entry of RingHeights by
        // the time the top is reached.
        Assert.Equal(Level19LiftOff.RingHeights.Length, course.RingsPassed);
        // A player who lets go at the top and holds the burn all the way down lands safely.
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 0f);
        host.Engine.Axes.Set(Level19LiftOff.HoverAxis, 1f);
        // Waiting for either outcome makes a crash fail at once with its touchdown speed, instead
        // of running out the 120 s.
        Assert.True(host.RunUntil(() => course.Landed || course.Crashed, 120f));
        Assert.True(course.Landed, $"touchdown at {course.TouchdownSpeed} m/s");
        host.RunFor(2f);
        Assert.True(GameManager.instance!.isCompleted);
    }

    [Fact]
    public void A_landing_before_the_top_is_neither_a_win_nor_a_loss()
    {
        var (host, course) = Fly();
        using var _ = host;
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 1f);
        Assert.True(host.RunUntil(() => course.Altitude > 4f, 10f));
        host.Engine.Axes.Set(Level19LiftOff.GasAxis, 0f);
        host.Engine.Axes.Set(Level19LiftOff.HoverAxis, 1f);
        // Being low is not enough to count as down: the ship must also have stopped sinking faster
        // than 0.1, which rules out one that is just about to touch.
        Assert.True(host.RunUntil(() => course.Altitude < 0.15f && course.ClimbSpeed > -0.1f, 60f));
        // Two more seconds on the ground give a wrongly triggered win or loss time to show.
        host.RunFor(2f);
        Assert.False(course.Crashed);
        Assert.False(GameManager.instance!.isCompleted || GameManager.instance.isOver);
    }
}

public class TrailerHaulTests
{
    /// <summary>
    /// The same start as Fly, for level 17: the level is chosen before the load and the briefing is
    /// closed before the tractor is driven.
    /// </summary>
    private static (HeadlessHost Host, TrailerDelivery Delivery) Yard()
    {
        var (host, _) = LateBonusAutoplayTests.Start(17);
        Preferences.Instance.Level = 17;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(2);
        return (host, Objects.FindFirst<TrailerDelivery>(true)!);
    }

    [Fact]
    public void Backing_onto_the_drawbar_couples_the_trailer_and_it_follows_without_running_away()
    {
        var (host, d) = Yard();
        using var _ = host;
        RigidBody trailer = d.trailer!.GameObject.GetComponent<RigidBody>()!;
        // Negative throttle backs the tractor up; without any steering it must meet the drawbar
        // within 20 s.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, -0.6f);
        Assert.True(host.RunUntil(() => d.Coupled, 20f));
        Assert.True(d.eye!.IsTrigger);
        // Full throttle with full steering strains the coupling for 400 frames. NaN is checked
        // inside the loop so that a broken simulation fails on the frame where it appears.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.Engine.Axes.Set(VehicleController.SteerAxis, 1f);
        float fastest = 0f;
        // Taken after coupling, so the distance checked below is only what the trailer was towed.
        Vector3 start = d.trailer.Position;
        for (int i = 0; i < 400; i++)
        {
            host.Frame();
            Vector3 v = trailer.Velocity;
            Assert.False(float.IsNaN(v.X) || float.IsNaN(d.trailer.Position.Y));
            fastest = MathF.Max(fastest, v.Length());
        }
        // It came along, no faster than the tractor can drive, and stayed on its wheels.
        Assert.True(Vector3.Distance(start, d.trailer.Position) > 10f);
        Assert.True(fastest < 10f, fastest.ToString());
        // Up.Y above 0.9 means the trailer leans less than about 26 degrees.
        Assert.True(d.trailer.Up.Y > 0.9f);
    }

    [Fact]
    public void A_trailer_uncoupled_outside_its_bay_loses_the_level()
    {
        var (host, d) = Yard();
        using var _ = host;
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, -0.6f);
        Assert.True(host.RunUntil(() => d.Coupled, 20f));
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(2f);
        Assert.False(d.releaseButton!.ActiveSelf);
        d.coupling!.Detach();
        host.RunFor(4f);
        Assert.True(d.Abandoned);
        Assert.Equal(TrailerDelivery.AbandonedReason, GameManager.instance!.txtGameOverReason!.Text);
        Assert.True(GameManager.instance!.isOver);
        Assert.False(GameManager.instance.isCompleted);
    }
}
