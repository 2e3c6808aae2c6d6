using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

/// <summary>While a replay plays in a window, the person at it drives nothing: the window's keys are left out of the input frame.</summary>
public class WindowIgnoredTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_key_held_in_the_window_drives_the_axis_only_while_the_window_is_not_ignored(bool ignored, float expected)
    {
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        host.Engine.Input.WindowIgnored = ignored;
        var win = new KeySet(Key.W);
        host.Engine.Input.Frame(new List<Canvas>(), win, null, Vector2.Zero, false, false, false);
        Assert.Equal(expected, host.Engine.Axes.Get(VehicleController.ThrottleAxis));
        Assert.Equal(!ignored, host.Engine.Input.IsDown(Key.W));
    }
}
