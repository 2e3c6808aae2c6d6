/*
 * Lets the scripts of levels 6 to 8 play with the real physics and checks that each win completes
 * the level, unlocks the next and logs no game over. The levels come from LaterLevelsGame.Levels,
 * and the same list goes to the scene registration and to the runner.
 */
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class LaterLevelsAutoplayTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_script_wins_the_level_with_the_real_physics_and_unlocks_the_next(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = LaterLevelsGame.Levels();
        GameContent.Register(host.Engine.Scenes, levels);
        Preferences.Instance.LevelUnlock = level;

        int code = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt), levels);

        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        Assert.True(code == 0, report);
        // The unlock stops at the end of the list of 8: winning 7 unlocks 8, and winning 8 leaves
        // it at 8.
        Assert.Equal(Math.Min(level + 1, levels.Length), Preferences.Instance.LevelUnlock);
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
        Assert.DoesNotContain("Game Over Fun", host.Engine.Log.Lines);
    }
}
