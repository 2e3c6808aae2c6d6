using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// Frame cost of the engine's drawing against a hand-written raylib program drawing the same thing: by default
/// 2,000 boxes and cylinders and 200 labelled panels at 1280x720 ("--objects N", "--widgets N" change the
/// counts). Both sides share one window and take turns: each is warmed up first, then they alternate in rounds
/// (which side goes first alternates too) and the figure is the median of the rounds' ratios. Both sides must
/// hand the GPU the same vertices in the same number of draw calls, or the comparison is not like for like; the
/// last line shows both. Needs a display; without one it runs itself again under xvfb-run. "--shot FILE" keeps a
/// picture of the engine's frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 1280, Height = 720, WarmupFrames = 60, Rounds = 7, RoundFrames = 80;

    public string Name => "render";

    public void Run(string[] args)
    {
        if (Xvfb.RelaunchIfNoDisplay(Name, args, Width, Height))
            return;
        int objects = Options.Int(args, "--objects", 2000);
        int widgets = Options.Int(args, "--widgets", 200);
        int shotAt = Array.IndexOf(args, "--shot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? Path.GetFullPath(args[shotAt + 1]) : null;

        using var engine = new Engine(new EngineOptions { EchoLogToConsole = false });
        engine.Scenes.Register("bench", _ => Build(objects, widgets));
        engine.Scenes.LoadSceneNow("bench");
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = Width, Height = Height, FixedFrameTime = true, TargetFps = 0, Audio = false, Title = "render",
            ScreenshotPath = shot, ScreenshotFrame = shot != null ? WarmupFrames : null,
        });
        if (!host.Open())
            throw new InvalidOperationException("no window");
        using var bare = new RenderBaseline(Width, Height, objects, widgets);

        host.RunFrames(WarmupFrames);
        bare.Run(WarmupFrames);
        var engineMs = new double[Rounds];
        var bareMs = new double[Rounds];
        var ratios = new double[Rounds];
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            if (r % 2 == 1)
                bareMs[r] = bare.Run(RoundFrames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrames(RoundFrames);
            engineMs[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / RoundFrames;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (r % 2 == 0)
                bareMs[r] = bare.Run(RoundFrames);
            ratios[r] = engineMs[r] / bareMs[r];
        }

        DrawTally b = bare.Tally;
        int calls = host.LastDrawCalls;
        long vertices = host.LastVertices;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rounds: engine {string.Join(" ", engineMs.Select(m => m.ToString("0.00", CultureInfo.InvariantCulture)))} ms, bare {string.Join(" ", bareMs.Select(m => m.ToString("0.00", CultureInfo.InvariantCulture)))} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed allocation while drawing {objects} objects: {allocated / (double)(Rounds * RoundFrames):0} bytes/frame"));
        if (calls != b.DrawCalls || vertices != b.Vertices)
            Console.WriteLine("warning: the two sides do not draw the same work");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: engine {Median(engineMs):0.00} ms/frame, bare {Median(bareMs):0.00} ms/frame, ratio {Median(ratios):0.00}x, {calls}/frame, " +
            $"engine {vertices} vertices in {calls} draw calls, bare {b.Vertices} vertices in {b.DrawCalls} draw calls"));
    }

    private static double Median(double[] values)
    {
        double[] sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    private static void Build(int objects, int widgets)
    {
        var cam = new GameObject("camera");
        cam.Transform.Position = BenchLayout.CameraPosition;
        cam.Transform.LookAt(BenchLayout.CameraTarget);
        cam.AddComponent<Camera>();
        var sun = new GameObject("sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();
        var materials = new Material[BenchLayout.Palette.Length];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material(BenchLayout.Palette[i]);
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("shape " + i);
            go.Transform.Position = BenchLayout.ObjectPosition(i);
            go.Transform.LocalScale = BenchLayout.ObjectScale(i);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = i % 2 == 0 ? Primitives.Box : Primitives.Cylinder;
            r.Material = materials[i % materials.Length];
        }
        Canvas canvas = UiBuild.Canvas("canvas");
        for (int i = 0; i < widgets; i++)
        {
            Vector4 r = BenchLayout.WidgetRect(i, 1280, 720);
            Image img = UiBuild.Panel("panel " + i, canvas.Transform, Vector2.Zero, new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f), new Vector2(r.Z, r.W), new Color(0.08f, 0.08f, 0.12f, 0.63f));
            UiBuild.Label("label " + i, img.Transform, Vector2.Zero, new Vector2(30, 15), new Vector2(60, 30), BenchLayout.WidgetText(i), 12, TextAlign.TopLeft);
        }
    }
}
