using JPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;

namespace Groundwork.Platform;

/// <summary>
/// When a physics step runs on the library's worker pool, and how many threads that pool has.
///
/// The pool is one per process, shared by every engine in it (tests run several side by side), and every step
/// of every engine goes through one gate: single-threaded steps side by side, a multi-threaded step alone. The
/// library ends each single-threaded step by pausing the shared pool's workers; while the pool is being resized
/// that pause can catch a worker that was about to stop, and the resize then waits for it for ever. Multi-threaded
/// steps of different worlds wait for each other in the library anyway.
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

    private static readonly ReaderWriterLockSlim Gate = new(LockRecursionPolicy.NoRecursion);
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

    /// <summary>
    /// One step of <paramref name="world"/>: on the pool, with <see cref="Count"/> threads, when
    /// <paramref name="pooled"/>; else on the calling thread.
    /// </summary>
    internal static void Step(JWorld world, float dt, bool pooled)
    {
        if (!pooled)
        {
            Gate.EnterReadLock();
            try
            {
                world.Step(dt, false);
            }
            finally
            {
                Gate.ExitReadLock();
            }
            return;
        }
        Gate.EnterWriteLock();
        try
        {
            JPool pool = JPool.Instance;
            int wanted = Count;
            if (pool.ThreadCount != wanted)
                pool.ChangeThreadCount(wanted);
            world.Step(dt, true);
        }
        finally
        {
            Gate.ExitWriteLock();
        }
    }
}
