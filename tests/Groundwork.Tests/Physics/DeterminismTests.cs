using Groundwork.Tests.Engine;
using Xunit;

namespace Groundwork.Tests.Physics;

public class DeterminismTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("4")]
    public async Task A_scripted_level_run_gives_the_same_physics_in_two_processes(string threads)
    {
        // Level 1's autopilot drives, loads stones and tips them: every frame's body poses go into the hash.
        using var folder = new TempFolder();
        var a = Task.Run(() => Probe.Run("level-hash", "1", folder.File("a/store.txt"), threads));
        var b = Task.Run(() => Probe.Run("level-hash", "1", folder.File("b/store.txt"), threads));
        string[] ra = (await a).Split(' '), rb = (await b).Split(' ');
        Assert.Equal("0", ra[0]);
        Assert.Equal(ra[..4], rb[..4]);
        // "4" must really have stepped on the pool.
        long pooled = long.Parse(ra[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(threads == "game" || pooled > 0, $"{threads}: {pooled} steps on the pool");
    }

    [Fact]
    public async Task Level_one_gives_the_same_physics_on_one_thread_and_on_four()
    {
        using var folder = new TempFolder();
        var one = Task.Run(() => Probe.Run("level-hash", "1", folder.File("a/store.txt"), "1"));
        var four = Task.Run(() => Probe.Run("level-hash", "1", folder.File("b/store.txt"), "4"));
        string[] a = (await one).Split(' '), b = (await four).Split(' ');
        Assert.Equal("0", a[0]);
        Assert.Equal(a[1], b[1]);
        Assert.Equal(a[2], b[2]);
    }

    // A pit big enough that the game steps it on the pool, kicked every 2.5 s: heaps forming, breaking up and
    // forming again, with islands merging and splitting on worker threads.
    private const string PitStones = "400", PitSteps = "400";

    [Theory]
    [InlineData("game")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("6")]
    public async Task A_stone_pit_gives_the_same_physics_in_two_processes_and_on_any_number_of_threads(string threads)
    {
        var a = Task.Run(() => Probe.Run("pit-hash", PitStones, threads, PitSteps));
        var b = Task.Run(() => Probe.Run("pit-hash", PitStones, threads, PitSteps));
        var single = Task.Run(() => Probe.Run("pit-hash", PitStones, "1", PitSteps));
        string[] mine = (await a).Split(' '), other = (await b).Split(' '), one = (await single).Split(' ');
        Assert.Equal(mine[..3], other[..3]);
        Assert.Equal(one[1], mine[1]);
        long pooled = long.Parse(mine[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(threads == "1" ? pooled == 0 : pooled > 0, $"{threads}: {pooled} steps on the pool");
    }
}
