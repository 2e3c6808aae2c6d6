/*
 * Drives a simulated gamepad through the engine and checks the values that the named axes then
 * read. The two theories install the key bindings themselves and hand the pad straight to
 * FeedGamepad. The last test builds the gameplay scene, plugs the pad into the running input and
 * steps Input.Frame by hand, so that pausing and unplugging are covered too.
 */
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

public class GamepadTests
{
    /// <summary>
    /// The driving rows follow (|stick| - 0.2) / 0.7 with the stick's sign, kept between 0 and 1:
    /// 0.5 gives 0.3 / 0.7 = 0.428571, and 1 gives 1.14, cut to 1. The joint rows switch between
    /// 0.49 and 0.5, so 0.5 itself counts as pushed.
    /// </summary>
    [Theory]
    // stick value, what a joint axis reads, what an analogue (driving) axis reads
    [InlineData(0.3f, 0f, 0.142857f)]
    [InlineData(0.49f, 0f, 0.414286f)]
    [InlineData(0.5f, 1f, 0.428571f)]
    [InlineData(-0.7f, -1f, -0.714286f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.1f, 0f, 0f)]
    public void Joint_axes_read_full_or_nothing_past_the_threshold_and_driving_reads_the_stick(float stick, float joint, float drive)
    {
        using var host = new HeadlessHost();
        GameKeys.EnsureInstalled();
        var pad = new SimulatedGamepad { RightX = stick, LeftX = stick };
        host.Engine.FeedGamepad(pad);
        Assert.Equal(joint, host.Engine.Axes.Get(GameKeys.ExcavatorBody));
        Assert.Equal(drive, host.Engine.Axes.Get(GameKeys.Steer), 4);
    }

    [Theory]
    // pad input that is pushed, the axis it drives and the value
    [InlineData("RightTrigger", GameKeys.ExcavatorForeArm, 1f)]
    [InlineData("LeftTrigger", GameKeys.ExcavatorForeArm, -1f)]
    [InlineData("RightShoulder", GameKeys.ExcavatorHand, 1f)]
    [InlineData("LeftShoulder", GameKeys.ExcavatorHand, -1f)]
    [InlineData("RightY", GameKeys.ExcavatorArm, 1f)]
    [InlineData("West", GameKeys.Brake, 1f)]
    public void Sticks_triggers_and_shoulders_drive_the_same_named_axes_as_the_keys(string input, string axis, float value)
    {
        using var host = new HeadlessHost();
        GameKeys.EnsureInstalled();
        var pad = new SimulatedGamepad();
        // The property's name decides the type of value: names with Trigger or ending in Y get a
        // float, the rest a bool. A row for an X axis would need this condition extended, or
        // SetValue throws.
        typeof(SimulatedGamepad).GetProperty(input)!.SetValue(pad, input.Contains("Trigger") || input.EndsWith('Y') ? 1f : true);
        // Machines share pad inputs, so the table is narrowed to driving and the excavator.
        host.Engine.Keyboard.UseOnly(GameKeys.Driving.Concat(GameKeys.Excavator));
        host.Engine.FeedGamepad(pad);
        Assert.Equal(value, host.Engine.Axes.Get(axis));
    }

    [Fact]
    public void A_pad_plugged_in_after_start_drives_the_axes_and_presses_the_panels()
    {
        using var host = new HeadlessHost();
        Groundwork.Game.Core.Preferences.Instance.Level = 5;
        GameplaySceneParts p = GameplayScene.Build(LevelBuilders.All);
        host.Engine.Input.AlwaysRun = true;
        host.Frames(2);
        p.MissionUI.btnCloseBriefing();
        host.Frames(2);
        Assert.Equal(0f, host.Engine.Axes.Get(GameKeys.ExcavatorArm));

        var pad = new SimulatedGamepad { RightY = 1f, LeftY = 0.6f };
        host.Engine.Input.Plug(pad);
        host.Engine.Input.Frame();
        Assert.Equal(1f, host.Engine.Axes.Get(GameKeys.ExcavatorArm));
        // On the steering curve 0.6 gives 0.4 / 0.7, about 0.57, where a joint axis would read a
        // full 1.
        Assert.True(host.Engine.Axes.Get(GameKeys.Throttle) is > 0.5f and < 1f);

        // Start pauses (the pause button's pad button), and a pause takes the sticks away from the machine.
        pad.Start = true;
        host.Engine.Input.Frame();
        host.Frame();
        pad.Start = false;
        host.Engine.Input.Frame();
        host.Frame();
        Assert.True(p.Manager.pnPause!.ActiveSelf);
        // RightY is still 1, so the zero comes from the pause and not from a released stick.
        host.Engine.Input.Frame();
        Assert.Equal(0f, host.Engine.Axes.Get(GameKeys.ExcavatorArm));

        pad.Connected = false;
        host.Engine.Input.Frame();
        Assert.Equal(0f, host.Engine.Axes.Get(GameKeys.Throttle));
    }
}
