using System.Diagnostics;
using System.Globalization;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// Level 5 played headless by its autopilot from the loading screen to completion, with the real physics. Prints
/// the simulated seconds per wall second over the whole run and the bytes allocated per frame over a stretch of
/// frames while the excavator digs (after play has started, before the heap is taken up), on the game's thread:
/// the runtime's own threads (compiling hot code again) allocate now and then, and are printed apart.
/// </summary>
public sealed class Level5Benchmark : IBenchmark
{
    private const int Level = 5;
    private const int SkipPlayingFrames = 60;
    private const int MeasuredFrames = 200;
    private const int WarmupRuns = 4;

    public string Name => "level5";

    public void Run(string[] args)
    {
        IReadOnlyList<ILevelBuilder> levels = Levels();
        // Warm-up runs: the runtime compiles hot code again, optimised, only after it has run a while, and much
        // of a level's work runs a few times per run; the run after them is the one measured.
        for (int i = 0; i < WarmupRuns; i++)
            Play(levels, out _, out _, out _, out _, out _);
        Play(levels, out int code, out double simulated, out double wall, out long perFrame, out long otherThreads);
        if (code != 0)
            throw new InvalidOperationException("the level 5 autopilot did not complete the level");
        double ratio = simulated / wall;
        Console.WriteLine($"other threads allocated {otherThreads} B during the stretch");
        Console.WriteLine($"simulated {simulated.ToString("0.0", CultureInfo.InvariantCulture)} s in {wall.ToString("0.000", CultureInfo.InvariantCulture)} s of wall time");
        Console.WriteLine($"level5: {ratio.ToString("0", CultureInfo.InvariantCulture)}x realtime, {perFrame} B/frame steady");
    }

    private static void Play(IReadOnlyList<ILevelBuilder> levels, out int code, out double simulated, out double wall, out long perFrame, out long otherThreads)
    {
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        Engine engine = host.Engine;
        GameContent.Register(engine.Scenes, levels);

        // The stretch: from a second into play (the opening requests of the ad layer have gone out) for up to
        // MeasuredFrames frames, ending early if the bucket takes the heap up (that starts the scripted moves).
        int playing = 0, measured = 0;
        long before = 0, after = 0, beforeAll = 0, afterAll = 0;
        Transform? heap = null, bucketHolder = null;
        void Step(float dt)
        {
            engine.Step(dt);
            if (after != 0 || Time.TimeScale <= 0f || engine.Scenes.Active.Name != GameplayScene.Name)
                return;
            playing++;
            if (playing == SkipPlayingFrames)
            {
                GameManager gm = GameManager.instance!;
                heap = gm.levelManager!.Levels[Level - 1]!.Transform.Find("StoneHeap");
                bucketHolder = Level4Kit.FindDigger(gm.vehicle[Level - 1])?.HeapHolder.Transform;
                before = GC.GetAllocatedBytesForCurrentThread();
                beforeAll = GC.GetTotalAllocatedBytes(true);
            }
            else if (playing > SkipPlayingFrames)
            {
                measured++;
                if (measured == MeasuredFrames || heap == null || heap.Parent == bucketHolder)
                {
                    after = GC.GetAllocatedBytesForCurrentThread();
                    afterAll = GC.GetTotalAllocatedBytes(true);
                }
            }
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        double start = engine.Clock.Time;
        var watch = Stopwatch.StartNew();
        code = AutoplayRunner.Run(engine, Level, Step, levels);
        watch.Stop();
        simulated = engine.Clock.Time - start;
        wall = watch.Elapsed.TotalSeconds;

        foreach (string line in engine.Log.Lines)
            if (line.StartsWith("Autoplay level", StringComparison.Ordinal))
                Console.WriteLine(line);
        if (code == 0 && after == 0)
            throw new InvalidOperationException("the run ended before the measured stretch");
        perFrame = measured > 0 ? (after - before) / measured : 0;
        otherThreads = Math.Max(0, afterAll - beforeAll - (after - before));
    }

    /// <summary>The game's levels; level 5 is the quarry.</summary>
    private static IReadOnlyList<ILevelBuilder> Levels()
    {
        IReadOnlyList<ILevelBuilder> all = LevelBuilders.All;
        if (all.Count < Level || all[Level - 1] is not Level5QuarryLevel)
            throw new InvalidOperationException("Level 5 is not the quarry level.");
        return all;
    }
}
