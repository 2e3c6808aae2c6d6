using Groundwork.Tests.Engine;
using Xunit;

namespace Groundwork.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public async Task A_scripted_level_run_gives_the_same_physics_in_two_processes()
    {
        // Level 1's autopilot drives, loads stones and tips them: every frame's body poses go into the hash.
        using var folder = new TempFolder();
        var a = Task.Run(() => Probe.Run("level-hash", "1", folder.File("a/store.txt")));
        var b = Task.Run(() => Probe.Run("level-hash", "1", folder.File("b/store.txt")));
        string ra = await a, rb = await b;
        Assert.StartsWith("0 ", ra);
        Assert.Equal(ra, rb);
    }
}
