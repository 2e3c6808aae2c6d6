using JPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;

namespace Groundwork.Platform;

/// <summary>
/// When a physics step runs on the library's worker pool, and how many threads that pool has.
///
/// The pool is one per process, shared by every engine in it (tests run several side by side): its size is
/// changed only here, and every multi-threaded step goes through one gate, so that no step is running when the
/// size changes. The library makes multi-threaded steps of different worlds wait for each other anyway;
/// single-threaded steps still run side by side.
///
/// The choice depends on the number of awake bodies only, never on the machine: a run takes the same steps
/// on one thread or on the pool wherever it runs. The results do not depend on it either (the contacts are
/// solved in a fixed order in both), which the determinism tests check.
/// </summary>
public static class PhysicsThreads
{
    /// <summary>
    /// From this many awake bodies on, a step runs on the pool. Below it the pool's hand-over costs about what
    /// it saves: in a pit of tumbling stones, 4 threads against one took 1.3x the time at 50 stones, 1.0x at
    /// 100, 0.7-0.8x at 150 to 300 and 0.6x at 500 and more.
    /// </summary>
    public const int MinimumAwakeBodies = 120;

    /// <summary>
    /// The pool's size at most. With 2,000 stones in 19 beds, 8 threads took 0.9x the time of 4 and 4 took 0.6x
    /// the time of 2: past 4 the gain is small and the cores are better left to the rest of the machine.
    /// </summary>
    public const int MostThreads = 4;

    private static readonly Lock Gate = new();
    private static int count = DefaultCount(Environment.ProcessorCount);

    /// <summary>Threads that run a multi-threaded step, the calling thread included (1 to 64).</summary>
    public static int Count
    {
        get => Volatile.Read(ref count);
        set => Volatile.Write(ref count, Math.Clamp(value, 1, 64));
    }

    /// <summary>The pool's size on a machine with <paramref name="processors"/> processors: half of them, 2 to <see cref="MostThreads"/>.</summary>
    public static int DefaultCount(int processors) => Math.Clamp(processors / 2, 2, MostThreads);

    /// <summary>Whether a step with <paramref name="awakeBodies"/> awake bodies runs on the pool.</summary>
    public static bool ShouldMultiThread(int awakeBodies) => awakeBodies >= MinimumAwakeBodies;

    /// <summary>One multi-threaded step of <paramref name="world"/>, with the pool at <see cref="Count"/> threads.</summary>
    internal static void Step(JWorld world, float dt)
    {
        lock (Gate)
        {
            JPool pool = JPool.Instance;
            int wanted = Count;
            if (pool.ThreadCount != wanted)
                pool.ChangeThreadCount(wanted);
            world.Step(dt, true);
        }
    }
}
