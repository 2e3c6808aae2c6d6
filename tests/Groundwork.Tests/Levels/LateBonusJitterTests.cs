/*
 * Runs the scripts of levels 15 to 19 with ten seeds each, 50 runs in all, on hosts from
 * LateBonusAutoplayTests.Start. A run passes when AutoplayRunner.Run returns 0 and the log holds
 * the completion line.
 */
using Groundwork.Content.Autoplay;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The late bonus levels built here are won by their scripted player with perturbed timing, seeds 1 to 10.</summary>
public class LateBonusJitterTests
{
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in new[] { 15, 16, 17, 18, 19 })
            for (int seed = 1; seed <= 10; seed++)
                data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_script_wins_with_perturbed_timing(int level, int seed)
    {
        var (host, levels) = LateBonusAutoplayTests.Start(level);
        // The variable exists only to dispose the host at the end of the test, since the
        // deconstruction above cannot carry a using.
        using var _ = host;
        int code = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt), levels, seed);
        Assert.True(code == 0, string.Join("\n", host.Engine.Log.Lines.TakeLast(12)));
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
    }
}
