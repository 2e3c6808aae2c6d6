using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// Frame cost of the engine's drawing against bare raylib calls for the same 2,000 boxes and cylinders and 200
/// labelled panels at 1280x720, 600 frames each. Needs a display; without one it runs itself again under
/// xvfb-run. Also reports a typical 500-object frame. "--shot FILE" keeps a picture of the engine's frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 1280, Height = 720, Frames = 600, Objects = 2000, Widgets = 200;

    public string Name => "render";

    public void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !args.Contains("--no-xvfb"))
        {
            RunUnderXvfb(args);
            return;
        }
        int shotAt = Array.IndexOf(args, "--shot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? Path.GetFullPath(args[shotAt + 1]) : null;
        double bare = RenderBaseline.Run(Width, Height, Objects, Widgets, Frames);
        (double typical, _, _) = EngineRun(500, Widgets, null);
        (double engine, int calls, double bytes) = EngineRun(Objects, Widgets, shot);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed allocation while drawing {Objects} objects: {bytes:0} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"typical frame, 500 objects and {Widgets} widgets: {typical:0.00} ms ({1000.0 / typical:0} fps)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: engine {engine:0.00} ms/frame, bare {bare:0.00} ms/frame, ratio {engine / bare:0.00}x, {calls}/frame"));
    }

    private static (double ms, int drawCalls, double bytesPerFrame) EngineRun(int objects, int widgets, string? screenshot)
    {
        using var engine = new Engine(new EngineOptions { EchoLogToConsole = false });
        engine.Scenes.Register("bench", _ => Build(objects, widgets));
        engine.Scenes.LoadSceneNow("bench");
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = Width, Height = Height, Frames = 10, FixedFrameTime = true, TargetFps = 0, Audio = false, Title = "engine", ScreenshotPath = screenshot,
        });
        if (!host.Open())
            throw new InvalidOperationException("no window");
        host.Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(Frames);
        double ms = watch.Elapsed.TotalMilliseconds / Frames;
        return (ms, host.LastDrawCalls, (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames);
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

    private static void RunUnderXvfb(string[] args)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add($"-screen 0 {Width}x{Height}x24");
        psi.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            psi.ArgumentList.Add(typeof(RenderBenchmark).Assembly.Location);
        psi.ArgumentList.Add("render");
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--no-xvfb");
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run could not be started");
        p.WaitForExit();
    }
}
