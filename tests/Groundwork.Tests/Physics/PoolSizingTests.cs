using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Platform;
using Groundwork.Tests.Engine;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Physics;

public class PoolSizingTests
{
    private const int Window = 150;

    /// <summary>
    /// Bytes the physics steps allocate in the first <see cref="Window"/> frames of a level, from its second step
    /// on (the first one also makes the shapes of the colliders built with the level).
    /// </summary>
    private static long FirstSecondsBytes(int level, bool sized)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        host.Engine.Physics.SizePoolsOnLoad = sized;
        GameContent.Register(host.Engine.Scenes);
        PhysicsWorld physics = host.Engine.Physics;
        long firstStep = -1, start = -1;
        int counted = 0;
        long bytes = -1;
        AutoplayRunner.Run(host.Engine, level, dt =>
        {
            host.Engine.Step(dt);
            if (counted >= Window || host.Engine.Scenes.Active.Name != GameplayScene.Name)
                return;
            if (firstStep < 0)
                firstStep = physics.StepCount;
            if (physics.StepCount < firstStep + 1)
                return;
            if (start < 0)
                start = physics.StepAllocatedBytes;
            if (++counted == Window)
                bytes = physics.StepAllocatedBytes - start;
        });
        Assert.True(bytes >= 0, $"level {level} did not play {Window} frames");
        return bytes;
    }

    // Levels whose first seconds hold no growth the sizing cannot reach: on level 1 stones loaded into the bed
    // merge into one heap (the library's island sets grow), on 5 the dug heap falls asleep at once (the library's
    // list of islands going to sleep grows), on 4, 7, 13 and 15 a body meets something for the first time in play
    // (its contact set is made), and levels with ropes, joints or touching bodies at load are not sized.
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_levels_first_seconds_allocate_nothing_in_the_physics_step_once_pools_are_sized(int level)
    {
        Assert.Equal(0, FirstSecondsBytes(level, sized: true));
    }

    [Fact]
    public void Without_the_sizing_the_library_grows_its_pools_in_those_seconds()
    {
        Assert.True(FirstSecondsBytes(8, sized: false) > 0);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("4")]
    [InlineData("12")]
    [InlineData("15")]
    public async Task Sizing_the_pools_leaves_a_level_run_exactly_as_it_would_have_been(string level)
    {
        // Level 4 digs a heap and tips it, level 1 loads and tips stones, level 12 has a rope (and is left alone),
        // level 15 has bodies that would fall asleep within the sizing run.
        using var folder = new TempFolder();
        var sized = Task.Run(() => Probe.Run("level-hash", level, folder.File("a/store.txt"), "game"));
        var unsized = Task.Run(() => Probe.Run("level-hash", level, folder.File("b/store.txt"), "game", "unsized"));
        string[] a = (await sized).Split(' '), b = (await unsized).Split(' ');
        Assert.Equal("0", a[0]);
        Assert.Equal(a[1], b[1]);
        Assert.Equal(a[2], b[2]);
    }

    [Fact]
    public async Task Sizing_the_pools_leaves_a_tumbling_stone_pit_exactly_as_it_would_have_been()
    {
        var sized = Task.Run(() => Probe.Run("pit-hash", "300", "game", "300"));
        var unsized = Task.Run(() => Probe.Run("pit-hash", "300", "game", "300", "unsized"));
        Assert.Equal((await unsized).Split(' ')[1], (await sized).Split(' ')[1]);
    }
}
