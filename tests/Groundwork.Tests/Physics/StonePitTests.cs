/*
 * Runs a pit full of stones through the physics and checks both the outcome and the choice between
 * the worker pool and the calling thread. Stones come from StonePit.Build and are stepped in a
 * headless host; the checks read their positions, their sleep state and the world's count of
 * pooled steps. Two tests check the sizing rules of PhysicsThreads directly, without a simulation.
 */
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class StonePitTests
{
    /// <summary>
    /// Null leaves the choice of threads to the engine; true and false set it.
    /// </summary>
    [Theory]
    [InlineData(60, null)]
    [InlineData(60, true)]
    [InlineData(400, null)]
    [InlineData(400, false)]
    public void A_stone_pit_builds_tumbles_and_settles_with_no_stone_through_the_floor(int count, bool? multiThreaded)
    {
        using var host = new HeadlessHost();
        host.Engine.Physics.MultiThreaded = multiThreaded;
        List<RigidBody> stones = StonePit.Build(count);
        Assert.Equal(count, stones.Count);
        var stirrer = new GameObject("stirrer").AddComponent<StonePitStirrer>();
        stirrer.Stones = stones;

        // Kicked up every 2.5 s for 8 s, then left alone to come to rest.
        host.RunFor(8f);
        AssertAllInThePit(stones, count, "while tumbling");
        // From here on nothing kicks the stones, so they have 12 s to fall asleep.
        stirrer.Enabled = false;
        host.RunFor(12f);
        AssertAllInThePit(stones, count, "at rest");
        int awake = stones.Count(s => !s.IsSleeping);
        Assert.True(awake == 0, $"{awake} of {count} stones still moving 12 s after the last kick");
        // The counter is checked only where pooled steps must have happened: not switched off, and
        // enough stones.
        if (multiThreaded != false && count >= PhysicsThreads.MinimumAwakeBodies)
            Assert.True(host.Engine.Physics.MultiThreadedSteps > 0);
    }

    /// <summary>
    /// Checks the floor from below and the four walls by the distance from the centre on x and z.
    /// </summary>
    private static void AssertAllInThePit(List<RigidBody> stones, int count, string when)
    {
        float reach = StonePit.HalfWidth(count);
        for (int i = 0; i < stones.Count; i++)
        {
            var p = stones[i].Transform.Position;
            // A stone's centre is at least ~0.07 m above whatever it lies on; the walls are 0.2 m thick.
            Assert.True(p.Y > StonePit.FloorTop + 0.05f, $"stone {i} at {p} {when}: through the floor");
            Assert.True(MathF.Abs(p.X) < reach + 0.05f && MathF.Abs(p.Z) < reach + 0.05f, $"stone {i} at {p} {when}: out of the pit");
        }
    }

    /// <summary>
    /// The cases on both sides of the threshold pin it down: one body fewer stays off the pool, the
    /// exact number goes on it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(PhysicsThreads.MinimumAwakeBodies - 1, false)]
    [InlineData(PhysicsThreads.MinimumAwakeBodies, true)]
    [InlineData(2000, true)]
    public void The_pool_is_used_by_the_number_of_awake_bodies_only(int awake, bool pooled)
    {
        Assert.Equal(pooled, PhysicsThreads.ShouldMultiThread(awake));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    [InlineData(15, 4)]
    [InlineData(128, 4)]
    public void The_pool_takes_half_the_processors_from_two_to_four(int processors, int threads)
    {
        // Half of 1 is raised to 2, half of 6 is 3, and half of 15 or 128 is cut to 4.
        Assert.Equal(threads, PhysicsThreads.DefaultCount(processors));
    }

    [Fact]
    public void A_big_heap_steps_on_the_pool_while_awake_and_on_the_calling_thread_once_asleep()
    {
        using var host = new HeadlessHost();
        List<RigidBody> big = StonePit.Build(PhysicsThreads.MinimumAwakeBodies + 50);
        host.Frames(10);
        // Each of the ten frames must have counted one pooled step.
        Assert.Equal(10, host.Engine.Physics.MultiThreadedSteps);
        host.RunFor(20f);
        Assert.All(big, s => Assert.True(s.IsSleeping));
        // Remembered once the heap sleeps; ten more frames must add nothing to it.
        long pooled = host.Engine.Physics.MultiThreadedSteps;
        host.Frames(10);
        Assert.Equal(pooled, host.Engine.Physics.MultiThreadedSteps);
    }

    [Fact]
    public void A_small_heap_never_steps_on_the_pool()
    {
        using var host = new HeadlessHost();
        // A third of the threshold, so even with every stone awake the pool is not worth using.
        StonePit.Build(PhysicsThreads.MinimumAwakeBodies / 3);
        host.Frames(50);
        Assert.Equal(0, host.Engine.Physics.MultiThreadedSteps);
    }
}
