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

    [Fact]
    public void Every_share_of_the_jitter_table_has_its_class() =>
        TableShares.AssertEveryShareHasItsClass(typeof(LateBonusJitterShare), LateBonusJitterShare.Shares, Runs());

    // Run in shares, one class each (LateBonusJitterShare), so that they play side by side.
    internal static void The_script_wins_with_perturbed_timing(int level, int seed)
    {
        var (host, levels) = LateBonusAutoplayTests.Start(level);
        using var _ = host;
        int code = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt), levels, seed);
        Assert.True(code == 0, string.Join("\n", host.Engine.Log.Lines.TakeLast(12)));
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
    }
}

/// <summary>One share of the jitter table: a class of its own, so that it runs beside the other shares.</summary>
public abstract class LateBonusJitterShare
{
    public const int Shares = 3;

    // Each share's class names its own Cases: its share of LateBonusJitterTests.Runs().
    [Theory]
#pragma warning disable xUnit1015
    [MemberData("Cases")]
#pragma warning restore xUnit1015
    public void The_script_wins_with_perturbed_timing(int level, int seed) => LateBonusJitterTests.The_script_wins_with_perturbed_timing(level, seed);
}

public class LateBonusJitter1Tests : LateBonusJitterShare { public static int Share => 0; public static TheoryData<int, int> Cases => TableShares.Share(LateBonusJitterTests.Runs(), Share, Shares); }
public class LateBonusJitter2Tests : LateBonusJitterShare { public static int Share => 1; public static TheoryData<int, int> Cases => TableShares.Share(LateBonusJitterTests.Runs(), Share, Shares); }
public class LateBonusJitter3Tests : LateBonusJitterShare { public static int Share => 2; public static TheoryData<int, int> Cases => TableShares.Share(LateBonusJitterTests.Runs(), Share, Shares); }
