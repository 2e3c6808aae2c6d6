using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class BonusAutoplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public BonusAutoplayTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (ILevelBuilder b in BonusLevels.Builders())
            data.Add(b.Level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_script_wins_the_bonus_level_with_the_real_physics(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = BonusLevels.List();
        GameContent.Register(host.Engine.Scenes, levels);
        Preferences.Instance.LevelUnlock = level;

        int code = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt), levels);

        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        foreach (string l in host.Engine.Log.Lines)
            output.WriteLine(l);
        Assert.True(code == 0, report);
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
        Assert.DoesNotContain("Game Over Fun", host.Engine.Log.Lines);
    }
}

public class BonusLevelLintTests
{
    [Fact]
    public void Every_reference_of_the_bonus_levels_is_set() => ContentLintTests.AssertAllSet(GameplayScene.Name, BonusLevels.List());
}
