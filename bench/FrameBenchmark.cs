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

        long before = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        host.Frames(MeasuredFrames);
        watch.Stop();
        long after = GC.GetTotalAllocatedBytes(true);

        if (host.Engine.Tweens.RunningCount != TweenCount)
            throw new InvalidOperationException($"expected {TweenCount} running tweens, found {host.Engine.Tweens.RunningCount}");
        if (host.Engine.Scheduler.RunningCount != Sequences)
            throw new InvalidOperationException($"expected {Sequences} running sequences, found {host.Engine.Scheduler.RunningCount}");

        double usPerFrame = watch.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        // Rounded up, so that even a stray allocation somewhere in the span shows as at least 1 B/frame.
        long bytesPerFrame = (after - before + MeasuredFrames - 1) / MeasuredFrames;
        Console.WriteLine($"frame: {usPerFrame:F1} us, {bytesPerFrame} B/frame");
    }
}
