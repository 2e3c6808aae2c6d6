using System.Diagnostics;
using System.Globalization;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// What a player's frames cost: "frames LEVEL" plays the level with its autopilot in a 1280x720 window, as fast
/// as the machine goes (no frame cap; each frame still advances the game by the autopilot's fixed frame time,
/// so the run is the same every time), and times every frame from the loading panel's close to the
/// level-complete panel: the briefing's frames, the one in which it closes (the first physics step) and play.
/// Prints the median, the 99th percentile and the slowest frame, the bytes allocated on the game's thread by the
/// game's frames and by the scripted player between them, and the garbage collections over those frames. Needs a
/// display; without one it runs itself again under xvfb-run (software GL there is the reference machine).
/// </summary>
public sealed class FramesBenchmark : IBenchmark
{
    private const int Width = 1280, Height = 720;

    public string Name => "frames";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "stones")
        {
            FramesStones.Run(args[1..]);
            return;
        }
        if (args.Length == 0 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
            throw new ArgumentException("usage: frames LEVEL (a level number from 1)");
        if (Xvfb.RelaunchIfNoDisplay(Name, args, Width, Height))
            return;

        using var engine = new Engine(new EngineOptions { EchoLogToConsole = false });
        GameContent.Register(engine.Scenes);
        if (level > LevelBuilders.All.Count)
            throw new ArgumentException($"no level {level}; the game has {LevelBuilders.All.Count}");
        engine.Scenes.LoadSceneNow(engine.Scenes.BuildOrder[0].Name);
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = Width, Height = Height, FrameSeconds = AutoplayRunner.FrameTime, TargetFps = 0, Audio = false, Title = "frames",
        });
        if (!host.Open())
            throw new InvalidOperationException("no window");

        // Room for the longest level's frames up front: growing these lists mid-run would itself make garbage
        // (large arrays) and could start a collection that the game did not cause.
        const int Room = 1 << 16;
        var times = new List<double>(Room);
        var parts = new List<(float Sim, double Physics, float Draw, double Jit)>(Room);
        var firstUses = new List<string>();
        long bytes = 0, threadAtStart = 0, threadAtEnd = 0, playBytes = 0;
        int playFrames = 0;
        int gcAtStart = 0, gcAtEnd = -1, briefing = 0;
        bool playing = false, done = false;
        void Frame(float _)
        {
            // Counted from the first frame drawn in the gameplay scene (the loading panel has closed; the briefing
            // is up) to the completed level.
            GameManager? gm = GameManager.instance;
            bool inPlay = !done && engine.Scenes.Active.Name == GameplayScene.Name && gm != null && !gm.isCompleted;
            if (inPlay && !playing)
            {
                playing = true;
                gcAtStart = GC.CollectionCount(0);
                threadAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            bool briefed = playing && !done && Time.TimeScale <= 0f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            TimeSpan jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
            if (!playing || done)
                return;
            // Outside the timing: a walk of the scene for what this frame drew that the warm-up did not.
            host.NoteFrame();
            if (host.FirstUses.NewCount > 0 || host.FirstUses.MadeLater.Count > 0)
                firstUses.Add(FirstUsesOf(times.Count, host.FirstUses));
            host.FirstUses.TakeNew();
            times.Add(ms);
            parts.Add((host.LastSimMilliseconds, engine.Physics.FrameStepMilliseconds, host.LastDrawMilliseconds, jitMs));
            bytes += allocated;
            if (briefed)
                briefing++;
            else if (times.Count > briefing + 1)
            {
                // Play proper, after the frame the briefing closed in: the figure earlier runs of this benchmark gave.
                playBytes += allocated;
                playFrames++;
            }
            if (gm != null && gm.isCompleted)
            {
                done = true;
                gcAtEnd = GC.CollectionCount(0);
                threadAtEnd = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        int code = AutoplayRunner.Run(engine, level, Frame);
        int gcs = (gcAtEnd >= 0 ? gcAtEnd : GC.CollectionCount(0)) - gcAtStart;
        // What the thread allocated between the counted frames: the scripted player's steps and key layer.
        long script = Math.Max(0, threadAtEnd - threadAtStart - bytes);
        foreach (string line in engine.Log.Lines)
            if (line.StartsWith("Autoplay level", StringComparison.Ordinal))
                Console.WriteLine(line);
        if (code != 0 || times.Count == 0)
            throw new InvalidOperationException($"the level {level} autopilot did not complete the level");

        int slowest = 0;
        for (int i = 1; i < times.Count; i++)
            if (times[i] > times[slowest])
                slowest = i;
        double[] sorted = times.ToArray();
        Array.Sort(sorted);
        int over33 = 0;
        foreach (double t in sorted)
            if (t > 33.0)
                over33++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times.Count} frames from the loading panel's close ({briefing} with the briefing up), {over33} over 33 ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after the frame the briefing closed in: {playFrames} frames, game {PerFrame(playBytes, Math.Max(1, playFrames))} B/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene warm-up behind the loading panel: {host.LastWarmUpMilliseconds:0.0} ms"));
        Console.WriteLine(firstUses.Count == 0 ? "first uses after the loading panel: none" : "first uses after the loading panel: " + string.Join("; ", firstUses));
        // Which frames the spikes are (frame index: ms), so a spike can be matched to what the level does then.
        int[] order = Enumerable.Range(0, times.Count).OrderByDescending(i => times[i]).Take(8).ToArray();
        Console.WriteLine("slowest: " + string.Join(", ", order.Select(i => string.Create(CultureInfo.InvariantCulture, $"{i}: {times[i]:0.0} (sim {parts[i].Sim:0.0}, physics {parts[i].Physics:0.0}, draw {parts[i].Draw:0.0}, jit {parts[i].Jit:0.0})"))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: level {level}, p50 {Percentile(sorted, 0.50):0.00} ms, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms (frame {slowest}), game {PerFrame(bytes, times.Count)} B/frame, script {PerFrame(script, times.Count)} B/frame, {gcs} GCs"));
    }

    private static string FirstUsesOf(int frame, FirstUses u)
    {
        var parts = new List<string>();
        if (u.NewMeshes.Count > 0)
            parts.Add("meshes " + string.Join(",", u.NewMeshes.Select(m => m.Name)));
        if (u.NewTextures.Count > 0)
            parts.Add("textures " + string.Join(",", u.NewTextures.Select(t => t.Name)));
        if (u.MadeLater.Count > 0)
            parts.Add("textures made in play " + string.Join(",", u.MadeLater.Select(t => t.Name)));
        if (u.NewVariants.Count > 0)
            parts.Add("variants " + string.Join(",", u.NewVariants));
        if (u.NewTextSizes.Count > 0)
            parts.Add("text sizes " + string.Join(",", u.NewTextSizes));
        if (u.NewUiKinds.Count > 0)
            parts.Add("kinds " + string.Join(",", u.NewUiKinds));
        return $"frame {frame}: " + string.Join(" ", parts);
    }

    // Rounded up, so that a stray allocation anywhere in the run shows as at least 1 B/frame.
    private static long PerFrame(long bytes, int frames) => (bytes + frames - 1) / frames;

    // Nearest rank: the smallest frame time that at least this share of the frames do not exceed.
    private static double Percentile(double[] sorted, double share)
    {
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
