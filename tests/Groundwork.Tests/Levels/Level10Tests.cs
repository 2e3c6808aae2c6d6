using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level10Tests
{
    [Fact]
    public void The_script_lifts_the_loads_drives_to_the_drop_off_and_ends_the_campaign()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = LateLevels.UpTo(new Level9DrillingRig(), new Level10TruckCrane());
        GameContent.Register(host.Engine.Scenes, levels);
        Preferences.Instance.LevelUnlock = 10;

        int code = AutoplayRunner.Run(host.Engine, 10, dt => host.Engine.Step(dt), levels);

        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        Assert.True(code == 0, report + "\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(25)));
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
        Assert.True(GameManager.instance!.pnGameComplete!.ActiveSelf);
    }
}
