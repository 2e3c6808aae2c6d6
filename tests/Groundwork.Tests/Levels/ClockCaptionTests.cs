/*
 * Starts levels 1 to 3 headlessly and checks their clocks. The countdown under a level's own group
 * must carry its caption and stay off until the player controls a machine, and level 1's Petrol
 * clock must carry the shift caption and show two-digit fields. Both tests look objects up in the
 * scene that LevelHost.Start leaves running, so the host has to live until the test ends.
 */
using Groundwork.Content.Kit;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests.Levels;

/// <summary>The countdown is labelled and starts only when the player has the machine.</summary>
public class ClockCaptionTests
{
    [Theory]
    // level, seconds of opening the player only watches
    [InlineData(1, 40f)]
    [InlineData(2, 12.5f)]
    [InlineData(3, 0f)]
    public void The_countdown_is_captioned_and_does_not_run_before_the_player_has_control(int level, float opening)
    {
        using HeadlessHost host = LevelHost.Start(level);
        // Inactive objects are included because the timer may still be switched off here. The
        // group filter then keeps this level's timer; level n sits at index n - 1.
        var timers = new List<Timer>();
        Objects.FindAll(timers, includeInactive: true);
        Transform group = GameManager.instance!.levelManager!.Levels[level - 1]!.Transform;
        Timer timer = Assert.Single(timers, t => t.Transform.IsChildOf(group));
        Transform panel = timer.timerText!.Transform.Parent!;
        Assert.Equal(LevelClock.CountdownCaption, panel.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
        int start = timer.seconds;
        VehicleRecovery recovery = Objects.FindFirst<VehicleRecovery>()!;

        if (opening > 0f)
        {
            // Level 3 has 0 s to watch and skips this half. For the others the timer must still be
            // off, with no second spent, when the opening time is up.
            host.RunFor(opening);
            Assert.False(timer.IsActiveAndEnabled);
            Assert.Equal(start, timer.seconds);
        }
        Assert.True(host.RunUntil(() => timer.IsActiveAndEnabled, 30f));
        Assert.NotNull(recovery.Controlled);
        host.RunFor(3.5f);
        Assert.True(timer.IsActiveAndEnabled);
        // 3.5 s of running takes off about three whole seconds; 2 to 4 leaves room for where the
        // first tick falls.
        Assert.InRange(start - timer.seconds, 2, 4);
    }

    [Fact]
    public void The_fast_petrol_clock_is_captioned_as_the_shift_clock_and_keeps_its_format()
    {
        using HeadlessHost host = LevelHost.Start(1);
        Petrol petrol = Objects.FindFirst<Petrol>(true)!;
        Transform hud = petrol.time!.Transform.Parent!;
        Label caption = hud.Find("ShiftClockCaption")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(LevelClock.ShiftClockCaption, caption.Text);
        Assert.True(host.RunUntil(() => petrol.IsActiveAndEnabled, 60f));
        host.RunFor(1f);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", petrol.time.Text);
    }
}
