using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Levels;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The bus errand and the goods yard played through by their autopilots with the real physics.</summary>
public class Level23AutoplayTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_wins_the_level_and_unlocks_the_next(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;
        int result = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt));
        string log = string.Join("\n", host.Engine.Log.Lines.TakeLast(15));
        Assert.True(result == 0, log);
        // The last level of the game has nothing after it to unlock.
        Assert.Equal(Math.Min(level + 1, LevelBuilders.All.Count), Preferences.Instance.LevelUnlock);
        Assert.True(GameManager.instance!.isCompleted);
        Assert.False(GameManager.instance.isOver);
        if (level == 2)
        {
            // Everyone rode along: the whole crew boarded at the camp.
            pickpoint stop = Objects.FindFirst<pickpoint>(true)!;
            Assert.Equal(stop.total, stop.count);
        }
        if (level == 3)
        {
            // The goods were tipped at the spot, not merely carried away.
            foreach (GameObject? p in Objects.FindFirst<ForkCradle>(true)!.pallets)
                Assert.True(Vector3.Distance(p!.Transform.Position, Level3GoodsYard.TipSpotAt) < 6f, p.Transform.Position.ToString());
            Assert.Equal(0, Objects.FindFirst<LoadingObjects>(true)!.no);
        }
    }
}
