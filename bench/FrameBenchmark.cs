using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// Cost of the engine's frame loop: 10,000 components that step every frame doing next to nothing, 1,000 tweens
/// looping back and forth for ever, and a few timed sequences and repeating calls, stepped for 2,000 frames.
/// Prints microseconds and allocated bytes per frame; the loop is meant to allocate nothing.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Components = 10_000;
    private const int TweenCount = 1_000;
    private const int Sequences = 100;
    private const int WarmupFrames = 200;
    private const int MeasuredFrames = 2_000;

    public string Name => "frame";

    private sealed class Idle : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private sealed class Sequencer : Behaviour
    {
        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        public int Laps;
        public int Calls;

        protected override void Start()
        {
            StartCoroutine(Loop());
            InvokeRepeating(Count, 0.1f, 0.25f);
        }

        private void Count() => Calls++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return HalfSecond;
                Laps++;
            }
        }
    }

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        var root = new GameObject("root");
        for (int i = 0; i < Components; i++)
            new GameObject("idle" + i, root.Transform).AddComponent<Idle>();
        for (int i = 0; i < TweenCount; i++)
        {
            var go = new GameObject("tweened" + i, root.Transform);
            go.Transform.LocalMoveTo(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < Sequences; i++)
            new GameObject("seq" + i, root.Transform).AddComponent<Sequencer>();

        host.Frames(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Measured on the game's thread: the runtime's own threads (compiling hot methods again in the background)
        // allocate a few kilobytes now and then, which says nothing of the loop. Their share is shown apart.
        // Stopwatch.GetTimestamp, not a Stopwatch object, so the measurement itself allocates nothing.
        long before = GC.GetTotalAllocatedBytes(true);
        long beforeThread = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Frames(MeasuredFrames);
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long afterThread = GC.GetAllocatedBytesForCurrentThread();
        long after = GC.GetTotalAllocatedBytes(true);

        if (host.Engine.Tweens.RunningCount != TweenCount)
            throw new InvalidOperationException($"expected {TweenCount} running tweens, found {host.Engine.Tweens.RunningCount}");
        if (host.Engine.Scheduler.RunningCount != Sequences)
            throw new InvalidOperationException($"expected {Sequences} running sequences, found {host.Engine.Scheduler.RunningCount}");

        double usPerFrame = elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        long thread = afterThread - beforeThread;
        Console.WriteLine($"allocated during the measured frames: {thread} B on the game's thread, {Math.Max(0, after - before - thread)} B on other threads");
        // Rounded up, so that even a stray allocation somewhere in the span shows as at least 1 B/frame.
        long bytesPerFrame = (thread + MeasuredFrames - 1) / MeasuredFrames;
        Console.WriteLine($"frame: {usPerFrame:F1} us, {bytesPerFrame} B/frame");
    }
}
