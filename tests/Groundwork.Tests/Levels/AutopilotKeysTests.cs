/*
 * Takes the keys of one excavator axis away, lets the autoplay script play level 5, and checks
 * that it fails for that very reason.
 */
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The scripted player reaches the machines only through key presses: take a key away and it loses.</summary>
public class AutopilotKeysTests
{
    [Fact]
    public void Without_the_booms_keys_the_excavator_level_is_not_won()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = ExcavatorLevelsScene.Levels();
        GameContent.Register(host.Engine.Scenes, levels);
        KeyTable t = host.Engine.Keyboard;
        // Empty arrays leave this axis only its gamepad stick. The binding has to change before
        // the run starts.
        t.Bind(GameKeys.ExcavatorArm, Array.Empty<Key>(), Array.Empty<Key>(), PadInput.RightStickY);

        int code = AutoplayRunner.Run(host.Engine, 5, dt => host.Engine.Step(dt), levels);

        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "";
        Assert.Equal(1, code);
        // The reason matters as much as the exit code, since a run could also be lost in other
        // ways.
        Assert.Contains("has no key", report);
        // No manager at all also counts as not completed.
        Assert.False(GameManager.instance?.isCompleted ?? false);
    }
}
