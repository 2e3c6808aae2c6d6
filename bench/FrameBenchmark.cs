using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Groundwork.Platform;
using Jitter2;

namespace Groundwork.Bench;

/// <summary>
/// Cost of the engine's frame loop: 10,000 components that step every frame doing next to nothing, 1,000 tweens
/// looping back and forth for ever, and a few timed sequences and repeating calls, stepped for 2,000 frames.
/// Beside it, a bare loop written by hand makes the same calls with nothing of the engine around them: a virtual
/// step of each of the same component objects, the same ease written to a transform of its own, the sequences'
/// steps and the repeating calls when due, and a step of an empty Jitter2 world at the physics rate, as the engine
/// steps its empty world. Prints both in microseconds per frame, their ratio and the engine's
/// allocated bytes per frame; the loop is meant to allocate nothing.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Components = 10_000;
    private const int TweenCount = 1_000;
    private const int Sequences = 100;
    private const int WarmupFrames = 200;
    private const int MeasuredFrames = 2_000;
    private const int Rounds = 11;

    public string Name => "frame";

    // The bare loop steps the same component objects (where they lie in memory is part of what a step costs),
    // through a virtual call of its own, as the engine's step is one.
    private abstract class Stepping : Behaviour
    {
        public abstract void Step();
    }

    private sealed class Idle : Stepping
    {
        public int Ticks, BareTicks;
        protected override void Update() => Ticks++;
        public override void Step() => BareTicks++;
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
        var idle = new Stepping[Components];
        for (int i = 0; i < Components; i++)
            idle[i] = new GameObject("idle" + i, root.Transform).AddComponent<Idle>();
        for (int i = 0; i < TweenCount; i++)
        {
            var go = new GameObject("tweened" + i, root.Transform);
            go.Transform.LocalMoveTo(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < Sequences; i++)
            new GameObject("seq" + i, root.Transform).AddComponent<Sequencer>();

        var bare = new BareLoop(idle, host.Engine.Clock.FixedDeltaTicks, host.Engine.Physics.SubstepCount);
        host.Frames(WarmupFrames);
        bare.Frames(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The two sides take turns in short rounds, so a machine whose load changes meanwhile weighs on both alike;
        // each side's figure is its median round.
        // Measured on the game's thread: the runtime's own threads (compiling hot methods again in the background)
        // allocate a few kilobytes now and then, which says nothing of the loop. Their share is shown apart.
        // Stopwatch.GetTimestamp, not a Stopwatch object, so the measurement itself allocates nothing.
        var engineUs = new double[Rounds];
        var bareUs = new double[Rounds];
        long thread = 0, all = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetTotalAllocatedBytes(true);
            long beforeThread = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Frames(MeasuredFrames / Rounds);
            engineUs[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / (MeasuredFrames / Rounds);
            thread += GC.GetAllocatedBytesForCurrentThread() - beforeThread;
            all += GC.GetTotalAllocatedBytes(true) - before;
            start = Stopwatch.GetTimestamp();
            bare.Frames(MeasuredFrames / Rounds);
            bareUs[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / (MeasuredFrames / Rounds);
        }
        bare.Check();

        if (host.Engine.Tweens.RunningCount != TweenCount)
            throw new InvalidOperationException($"expected {TweenCount} running tweens, found {host.Engine.Tweens.RunningCount}");
        if (host.Engine.Scheduler.RunningCount != Sequences)
            throw new InvalidOperationException($"expected {Sequences} running sequences, found {host.Engine.Scheduler.RunningCount}");

        Array.Sort(engineUs);
        Array.Sort(bareUs);
        double e = engineUs[Rounds / 2], b = bareUs[Rounds / 2];
        Console.WriteLine($"allocated during the measured frames: {thread} B on the game's thread, {Math.Max(0, all - thread)} B on other threads");
        // Rounded up, so that even a stray allocation somewhere in the span shows as at least 1 B/frame.
        long bytesPerFrame = (thread + MeasuredFrames - 1) / MeasuredFrames;
        Console.WriteLine($"frame: engine {e:F1} us, bare {b:F1} us, ratio {e / b:F2}, {bytesPerFrame} B/frame");
    }

    /// <summary>
    /// The same work without the engine: plain arrays of the objects, walked by index, with the clock kept in whole
    /// ticks as the engine keeps it. The transforms are real ones, so writing a tweened value costs what it costs.
    /// </summary>
    private sealed class BareLoop
    {
        private struct Tweened
        {
            public Transform Target;
            public Vector3 Start, End;
            public long DurationTicks;
        }

        private struct Sequence
        {
            public IEnumerator Steps;
            public long ResumeAt;
            public Action Call;
            public long CallAt;
        }

        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        private static int laps, calls;

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return HalfSecond;
                laps++;
            }
        }

        private static void Count() => calls++;

        private readonly Stepping[] steppers;
        private readonly Tweened[] tweens = new Tweened[TweenCount];
        private readonly Sequence[] sequences = new Sequence[Sequences];
        private readonly long tick = GameClock.ToTicks(1f / 60f), interval = GameClock.ToTicks(0.25f);
        private readonly long fixedTicks;
        private readonly float fixedSeconds;
        private readonly World world;
        private long now, fixedAccumulator;
        private int frames;

        public BareLoop(Stepping[] steppers, long fixedTicks, int substeps)
        {
            this.steppers = steppers;
            this.fixedTicks = fixedTicks;
            fixedSeconds = (float)((double)fixedTicks / GameClock.TicksPerSecond);
            world = new World { SubstepCount = substeps, AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
            var root = new GameObject("bare");
            for (int i = 0; i < tweens.Length; i++)
            {
                var go = new GameObject("bare" + i, root.Transform);
                tweens[i] = new Tweened { Target = go.Transform, Start = go.Transform.LocalPosition, End = new Vector3(i, 1, 0), DurationTicks = GameClock.ToTicks(1f + i % 7 * 0.1f) };
            }
            for (int i = 0; i < sequences.Length; i++)
                sequences[i] = new Sequence { Steps = Loop(), Call = Count, CallAt = GameClock.ToTicks(0.1f) };
        }

        public void Frames(int count)
        {
            for (int f = 0; f < count; f++)
                Frame();
        }

        private void Frame()
        {
            frames++;
            now += tick;
            fixedAccumulator += tick;
            while (fixedAccumulator >= fixedTicks)
            {
                fixedAccumulator -= fixedTicks;
                world.Step(fixedSeconds, false);
            }
            Stepping[] s = steppers;
            for (int i = 0; i < s.Length; i++)
                s[i].Step();
            Tweened[] tw = tweens;
            for (int i = 0; i < tw.Length; i++)
            {
                ref Tweened t = ref tw[i];
                long loop = now / t.DurationTicks, within = now - loop * t.DurationTicks;
                float f = (float)((double)within / t.DurationTicks);
                if ((loop & 1) == 1)
                    f = 1f - f;
                float e = Easing.Evaluate(Ease.InOutQuad, f);
                t.Target.LocalPosition = t.Start + (t.End - t.Start) * e;
            }
            Sequence[] sq = sequences;
            for (int i = 0; i < sq.Length; i++)
            {
                ref Sequence q = ref sq[i];
                if (now >= q.ResumeAt)
                {
                    q.Steps.MoveNext();
                    q.ResumeAt = q.Steps.Current is WaitForSeconds w ? now + w.Ticks : now;
                }
                if (now >= q.CallAt)
                {
                    q.CallAt += interval;
                    q.Call();
                }
            }
        }

        public void Check()
        {
            if (laps == 0 || calls == 0 || ((Idle)steppers[0]).BareTicks != frames)
                throw new InvalidOperationException("the bare loop did not run its calls");
        }
    }
}
