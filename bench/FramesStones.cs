using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// "frames stones N": a pit of N stones falling and tumbling (kicked up again every 2.5 s of game time, so they
/// stay awake) in a 1280x720 window under the engine's renderer, where every stone has one mesh and material and
/// so goes to the GPU as one instanced batch. Each frame advances the game by 0.02 s, one physics step, as the
/// level frames do. The first 100 frames (the first fall) are not counted; the next 600 are timed, on the game's
/// own thread settings. Prints the frame times as "frames LEVEL" does.
/// </summary>
internal static class FramesStones
{
    private const int Width = 1280, Height = 720, Warmup = 100, Timed = 600;
    private const float FrameSeconds = 0.02f;

    public static void Run(string[] args)
    {
        if (args.Length == 0 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1 || count > 20000)
            throw new ArgumentException("usage: frames stones N (from 1 to 20000 stones) [--shot FILE]");
        if (Xvfb.RelaunchIfNoDisplay("frames", ["stones", .. args], Width, Height))
            return;
        int shotAt = Array.IndexOf(args, "--shot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? Path.GetFullPath(args[shotAt + 1]) : null;

        List<RigidBody> stones = new();
        using var engine = new Engine(new EngineOptions { EchoLogToConsole = false });
        engine.Scenes.Register("stones", _ => stones = Build(count));
        engine.Scenes.LoadSceneNow("stones");
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = Width, Height = Height, FrameSeconds = FrameSeconds, TargetFps = 0, Audio = false, Title = "frames stones",
            ScreenshotPath = shot, ScreenshotFrame = shot != null ? Warmup + Timed / 2 : null,
        });
        if (!host.Open())
            throw new InvalidOperationException("no window");

        host.RunFrames(Warmup);
        var times = new double[Timed];
        var physicsMs = new double[Timed];
        long bytes = 0, awake = 0;
        int gcAtStart = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        for (int i = 0; i < Timed; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            physicsMs[i] = engine.Physics.FrameStepMilliseconds;
            awake += engine.Physics.AwakeBodyCount;
        }
        int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcAtStart;
        int lost = 0;
        foreach (RigidBody s in stones)
            if (s.Transform.Position.Y < StonePit.FloorTop - 0.5f)
                lost++;

        int slowest = 0;
        for (int i = 1; i < times.Length; i++)
            if (times[i] > times[slowest])
                slowest = i;
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double[] physicsSorted = (double[])physicsMs.Clone();
        Array.Sort(physicsSorted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} stones, {awake / Timed} awake on average, {lost} below the floor; physics p50 {Percentile(physicsSorted, 0.5):0.00} ms, p99 {Percentile(physicsSorted, 0.99):0.00} ms per frame, {engine.Physics.MultiThreadedSteps} of {engine.Physics.StepCount} steps on the pool of {PhysicsThreads.Count} threads; {host.LastDrawCalls} draw calls"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: stones {count}, p50 {Percentile(sorted, 0.50):0.00} ms, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms (frame {slowest}), {(bytes + Timed - 1) / Timed} B/frame, {gcs} GCs"));
    }

    private static List<RigidBody> Build(int count)
    {
        float half = StonePit.HalfWidth(count);
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0f, 2.2f + half * 1.1f, -2.2f - half * 1.9f);
        cam.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
        cam.AddComponent<Camera>();
        var sun = new GameObject("sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();
        List<RigidBody> stones = StonePit.Build(count, new Material(new Color(0.52f, 0.45f, 0.38f), name: "stone"), new Material(new Color(0.62f, 0.62f, 0.6f), name: "concrete"));
        new GameObject("stirrer").AddComponent<StonePitStirrer>().Stones = stones;
        return stones;
    }

    private static double Percentile(double[] sorted, double share)
    {
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
