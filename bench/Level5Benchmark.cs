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
/// the simulated seconds per wall second over the whole run and the bytes allocated on the game's thread over
/// every frame from the loading panel's close to the completed level: the game's own (the frames) and the
/// scripted player's (its steps and key presses between the frames) apart. The runtime's own threads (compiling
/// hot code again) allocate now and then, and are printed apart too.
/// </summary>
public sealed class Level5Benchmark : IBenchmark
{
    private const int Level = 5;
    private const int WarmupRuns = 4;

    public string Name => "level5";

    private readonly record struct Outcome(int Code, double Simulated, double Wall, int Frames, long Game, long Script, long OtherThreads, int Collections);

    public void Run(string[] args)
    {
        IReadOnlyList<ILevelBuilder> levels = Levels();
        // Warm-up runs: the runtime compiles hot code again, optimised, only after it has run a while, and much
        // of a level's work runs a few times per run; the run after them is the one measured.
        for (int i = 0; i < WarmupRuns; i++)
            Play(levels);
        Outcome r = Play(levels);
        if (r.Code != 0 || r.Frames == 0)
            throw new InvalidOperationException("the level 5 autopilot did not complete the level");
        double ratio = r.Simulated / r.Wall;
        Console.WriteLine($"{r.Frames} frames of play; other threads allocated {r.OtherThreads} B; {r.Collections} garbage collections during play");
        Console.WriteLine($"simulated {r.Simulated.ToString("0.0", CultureInfo.InvariantCulture)} s in {r.Wall.ToString("0.000", CultureInfo.InvariantCulture)} s of wall time");
        Console.WriteLine($"level5: {ratio.ToString("0", CultureInfo.InvariantCulture)}x realtime, game {PerFrame(r.Game, r.Frames)} B/frame, script {PerFrame(r.Script, r.Frames)} B/frame");
    }

    // Rounded up, so that a stray allocation anywhere in the run shows as at least 1 B/frame.
    private static long PerFrame(long bytes, int frames) => (bytes + frames - 1) / frames;

    private static Outcome Play(IReadOnlyList<ILevelBuilder> levels)
    {
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        Engine engine = host.Engine;
        GameContent.Register(engine.Scenes, levels);

        int frames = 0, gcAtStart = 0, gcAtEnd = -1;
        long game = 0, threadAtStart = 0, threadAtEnd = 0, allAtStart = 0, allAtEnd = 0;
        bool counting = false, done = false;
        void Step(float dt)
        {
            GameManager? gm = GameManager.instance;
            if (!counting && !done && engine.Scenes.Active.Name == GameplayScene.Name && gm != null && !gm.isCompleted)
            {
                counting = true;
                gcAtStart = GC.CollectionCount(0);
                threadAtStart = GC.GetAllocatedBytesForCurrentThread();
                allAtStart = GC.GetTotalAllocatedBytes(true);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(dt);
            if (!counting || done)
                return;
            game += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (gm != null && gm.isCompleted)
            {
                done = true;
                gcAtEnd = GC.CollectionCount(0);
                threadAtEnd = GC.GetAllocatedBytesForCurrentThread();
                allAtEnd = GC.GetTotalAllocatedBytes(true);
            }
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        double start = engine.Clock.Time;
        var watch = Stopwatch.StartNew();
        int code = AutoplayRunner.Run(engine, Level, Step, levels);
        watch.Stop();
        foreach (string line in engine.Log.Lines)
            if (line.StartsWith("Autoplay level", StringComparison.Ordinal))
                Console.WriteLine(line);
        long thread = threadAtEnd - threadAtStart;
        return new Outcome(code, engine.Clock.Time - start, watch.Elapsed.TotalSeconds, frames, game, Math.Max(0, thread - game),
            Math.Max(0, allAtEnd - allAtStart - thread), (gcAtEnd >= 0 ? gcAtEnd : GC.CollectionCount(0)) - gcAtStart);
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
