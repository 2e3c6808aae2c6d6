using System.Diagnostics;
using System.Globalization;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// Level 5 played headless by its autopilot from the loading screen to completion, with the real physics. Prints
/// the simulated seconds per wall second over the whole run and the bytes allocated per frame over a stretch of
/// frames while the excavator digs (after play has started, before the heap is taken up).
/// </summary>
public sealed class Level5Benchmark : IBenchmark
{
    private const int Level = 5;
    private const int SkipPlayingFrames = 30;
    private const int MeasuredFrames = 200;

    public string Name => "level5";

    public void Run(string[] args)
    {
        IReadOnlyList<ILevelBuilder> levels = Levels();
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        Engine engine = host.Engine;
        GameContent.Register(engine.Scenes, levels);

        int playing = 0;
        long before = 0, after = 0;
        void Step(float dt)
        {
            engine.Step(dt);
            if (after != 0 || Time.TimeScale <= 0f || engine.Scenes.Active.Name != GameplayScene.Name)
                return;
            playing++;
            if (playing == SkipPlayingFrames)
                before = GC.GetTotalAllocatedBytes(true);
            else if (playing == SkipPlayingFrames + MeasuredFrames)
                after = GC.GetTotalAllocatedBytes(true);
        }

        double start = engine.Clock.Time;
        var watch = Stopwatch.StartNew();
        int code = AutoplayRunner.Run(engine, Level, Step, levels);
        watch.Stop();
        double simulated = engine.Clock.Time - start;

        foreach (string line in engine.Log.Lines)
            if (line.StartsWith("Autoplay level", StringComparison.Ordinal))
                Console.WriteLine(line);
        if (code != 0)
            throw new InvalidOperationException("the level 5 autopilot did not complete the level");
        if (after == 0)
            throw new InvalidOperationException("the run ended before the measured stretch");

        double ratio = simulated / watch.Elapsed.TotalSeconds;
        long perFrame = (after - before) / MeasuredFrames;
        Console.WriteLine($"simulated {simulated.ToString("0.0", CultureInfo.InvariantCulture)} s in {watch.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s of wall time");
        Console.WriteLine($"level5: {ratio.ToString("0", CultureInfo.InvariantCulture)}x realtime, {perFrame} B/frame steady");
    }

    /// <summary>The game's levels, or stand-ins before level 5 where the game has none yet.</summary>
    private static IReadOnlyList<ILevelBuilder> Levels()
    {
        IReadOnlyList<ILevelBuilder> all = LevelBuilders.All;
        if (all.Count >= Level && all[Level - 1] is Level5QuarryLevel)
            return all;
        var list = new List<ILevelBuilder>();
        for (int i = 1; i < 4; i++)
            list.Add(i <= all.Count ? all[i - 1] : new PlaceholderDeliveryLevel(i));
        list.Add(new Level4RoadLevel());
        list.Add(new Level5QuarryLevel());
        return list;
    }
}
