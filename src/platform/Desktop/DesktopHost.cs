using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Groundwork";

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here before stopping.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Each frame counts as exactly 1/60 s instead of the measured time (screenshots and benchmarks repeat).</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>When set, every frame advances the game by exactly this many seconds (scripted runs).</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>When set, the screenshot is taken at this frame instead of the last one.</summary>
    public int? ScreenshotFrame { get; init; }

    /// <summary>A note shown across the top for the whole run (where progress is kept, when that matters).</summary>
    public string? StartNote { get; init; }

    public bool Audio { get; init; } = true;
    public int TargetFps { get; init; } = 60;

    /// <summary><see cref="Width"/> and <see cref="Height"/> came from the command line: they win over the stored size for this run.</summary>
    public bool SizeFromCommandLine { get; init; }

    /// <summary>The player's frame-rate setting (vsync, cap) replaces <see cref="TargetFps"/> (play; not scripted runs or screenshots).</summary>
    public bool UseFrameRateSetting { get; init; }
}

/// <summary>
/// The window host: opens a resizable raylib window, feeds keyboard, gamepad and pointer, runs the engine's frame
/// (simulation, then the 3D scene, the canvases and the immediate-mode pass inside the drawing, then the
/// between-frame step) and closes cleanly. The only place that creates the renderer and opens the sound device.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Engine engine;
    private readonly DesktopHostOptions options;
    private readonly List<Canvas> canvases = new();
    private readonly UiDrawList uiList = new();
    private readonly RaylibKeys keys = new();
    private readonly RaylibGamepad pad = new();
    private readonly DebugOverlay overlay = new();
    private GpuTextures? textures;
    private SceneRenderer? renderer;
    private UiRenderer? ui;
    private bool open;
    private bool lookDrag;
    private readonly PointerEdges clicks = new();
    private bool clickEdges;
    private int seenWindowAsks;
    private Vector2 laidOutFor = new(-1f, -1f);
    // Kept across Run calls: hosts that run one frame per call (scripted play) allocate nothing per frame, and the
    // overlay shows the previous frame's times.
    private readonly Stopwatch watch = new();
    private float frameMs, simMs, drawMs;

    public DesktopHost(Engine engine, DesktopHostOptions options)
    {
        this.engine = engine;
        this.options = options;
        Notices = new HostNotices(engine.Store, options.StartNote);
    }

    /// <summary>What the window tells the player about saving, above the game.</summary>
    public HostNotices Notices { get; }

    private readonly NoticeBand band = new();

    public int FramesRun { get; private set; }

    /// <summary>Draw calls of the last frame: 3D meshes and batches, then the UI's batches.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Wall-clock milliseconds of the last frame's simulation (scripts, physics, tweens).</summary>
    public float LastSimMilliseconds => simMs;

    /// <summary>Wall-clock milliseconds of the last frame's drawing calls, before the buffer swap.</summary>
    public float LastDrawMilliseconds => drawMs;

    /// <summary>Vertices handed to the GPU in the last frame, 3D and UI.</summary>
    public long LastVertices { get; private set; }

    /// <summary>
    /// Whether a window could be opened at all, from the environment alone. On Linux and the BSDs the window library crashes the process
    /// inside its OpenGL set-up when there is no X or Wayland display, instead of reporting it.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>Why the last <see cref="Open"/> failed, when it did.</summary>
    public string? OpenProblem { get; private set; }

    /// <summary>Opens the window; returns false when no window can be made (no display, no OpenGL 3.3).</summary>
    public bool Open()
    {
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            OpenProblem = "neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (WindowProbe.Problem(out string? notAsked) is { } problem)
        {
            OpenProblem = problem;
            engine.Log.Write("No window: " + LogText.Escape(problem));
            return false;
        }
        if (notAsked != null)
            engine.Log.Write("Window not probed before opening (" + notAsked + ")");
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.UseFrameRateSetting && engine.App.FrameRate is { VSync: true })
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Opened at the size it is to have: on a display of scale 2 raylib 5.5 draws the picture off its place after
        // a change of the window's size (tried under X11), so the start should need none. The monitor is asked
        // before the window is made (the probe left the window library started).
        (int openWidth, int openHeight) = (options.Width, options.Height);
        if (notAsked == null && GlfwMonitors.Primary(out MonitorArea primary, out float primaryScale))
        {
            WindowPlace first = WindowPlacement.Start(Logical(primary, OperatingSystem.IsMacOS() ? 1f : primaryScale),
                options.SizeFromCommandLine ? (options.Width, options.Height) : null, engine.App.Window, (options.Width, options.Height));
            (openWidth, openHeight) = (first.Width, first.Height);
        }
        Raylib.InitWindow(openWidth, openHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            OpenProblem = "the window did not become ready";
            return false;
        }
        open = true;
        // A command line may ask for a smaller window still; it gets it, and may not be made smaller than that.
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, options.Width), Math.Min(WindowPlacement.MinHeight, options.Height));
        PlaceAtStart();
        engine.Input.HasWindow = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        string? noEdges = GlfwMouseHook.Install(clicks);
        clickEdges = noEdges == null;
        if (!clickEdges)
            engine.Log.Write("Mouse button read once per frame (" + noEdges + "); a click shorter than a frame may be missed");
        if (options.UseFrameRateSetting && engine.App.FrameRate != null)
            ApplyFrameRate();
        else if (options.TargetFps > 0)
            Raylib.SetTargetFPS(options.TargetFps);
        textures = new GpuTextures();
        textures.WarmUp();
        PhysicsWarmUp.Run();
        renderer = new SceneRenderer(textures);
        ui = new UiRenderer(textures);
        engine.App.TakeStill = TakeStill;
        StillOfSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Audio && !engine.Audio.OpenDevice())
            engine.Log.Write("No sound device; the game runs silently");
        return true;
    }

    /// <summary>Runs exactly this many more frames (or fewer if the window closes or the game quits).</summary>
    public void RunFrames(int count)
    {
        int before = FramesRun;
        int? limit = limitOverride;
        limitOverride = before + count;
        try
        {
            Run();
        }
        finally
        {
            limitOverride = limit;
        }
    }

    private int? limitOverride;

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached.</summary>
    public void Run()
    {
        if (!open && !Open())
            throw new InvalidOperationException("The window could not be opened.");
        // Input, drawing and sound between the steps read the engine through the fronts as the steps do.
        using Engine.StepScope scope = engine.Enter();
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            long frameStart = Stopwatch.GetTimestamp();
            float dt = options.FrameSeconds ?? (options.FixedFrameTime ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
            keys.Poll();
            pad.Poll();
            // From the polled keys, which keep a tap that went down and up inside one frame.
            if (keys.WasPressed(Key.F11))
            {
                if (engine.App.ToggleFullscreen != null)
                    engine.App.ToggleFullscreen();
                else
                    Raylib.ToggleBorderlessWindowed();
            }
            if (keys.WasPressed(Key.F1))
                overlay.Visible = !overlay.Visible;
            NoteKeys();
            ApplyWindow();
            if (options.UseFrameRateSetting && engine.App.FrameRate != appliedFrameRate)
                ApplyFrameRate();
            ReportWindow();
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The pointer and the keys act on the canvases as the last frame drew them (what the player saw);
            // they are laid out afresh only before the first frame and when the window changed size.
            if (laidOutFor != screen)
            {
                UiLayout.Prepare(engine.Scenes, screen, canvases);
                laidOutFor = screen;
            }
            Vector2 mouse = Raylib.GetMousePosition();
            bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (!clickEdges)
                clicks.FromState(mouse, mouseDown, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
            engine.Input.Frame(canvases, keys, pad, mouse, mouseDown, clicks);
            FeedLook(mouseDown);
            // The hook fills the list again while the window polls its events (inside EndDrawing).
            clicks.Clear();

            watch.Restart();
            engine.Simulate(dt);
            simMs = (float)watch.Elapsed.TotalMilliseconds;

            int? limit = limitOverride ?? options.Frames;
            bool last = limit != null && FramesRun + 1 >= limit.Value;
            watch.Restart();
            textures!.NewUploads = 0;
            Raylib.BeginDrawing();
            DrawFrame(screen);
            engine.RunGuiPass();
            drawMs = (float)watch.Elapsed.TotalMilliseconds;
            overlay.Draw(engine, frameMs, simMs, drawMs, renderer!.Stats, ui!.Commands, dt);
            band.Draw(Notices, screen);
            bool shotFrame = options.ScreenshotFrame != null ? FramesRun + 1 == options.ScreenshotFrame.Value : last;
            if (shotFrame && options.ScreenshotPath != null)
                SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();

            engine.Audio.Listener = renderer.ActiveCamera?.Transform;
            engine.Audio.SyncDevice();
            engine.EndFrame();
            if (engine.Scenes.Active != warmedFor)
                WarmUp(screen);
            FramesRun++;
            frameMs = (float)Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (last)
                break;
        }
    }

    // A key that drives or works a machine: the on-screen controls may step aside once one is used.
    private void NoteKeys()
    {
        if (OnScreenControlsLook.KeyUsed)
            return;
        for (Key k = Key.A; k <= Key.Z; k++)
            if (keys.WasPressed(k))
            {
                OnScreenControlsLook.NoteKeyUsed();
                return;
            }
        if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.Down) || keys.WasPressed(Key.Left) || keys.WasPressed(Key.Right) || keys.WasPressed(Key.Space))
            OnScreenControlsLook.NoteKeyUsed();
    }

    /// <summary>
    /// Takes the window size and mode the player asks for (<see cref="AppServices.AskWindow"/>; the request
    /// itself is re-read whenever any setting changes, and acts only when asked). Only what was asked is done: a
    /// fullscreen switch keeps the window's size (the command line's, for that run), and a new size is centred on
    /// the window's monitor and kept inside its work area.
    /// </summary>
    private void ApplyWindow()
    {
        AppServices app = engine.App;
        if (app.WindowAsks == seenWindowAsks)
            return;
        seenWindowAsks = app.WindowAsks;
        bool sizeAsked = app.WindowSizeAsked;
        app.WindowSizeAsked = false;
        if (app.Window is not WindowRequest w)
            return;
        sizeAsked &= w.Width > 0 && w.Height > 0;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full && (!w.Fullscreen || sizeAsked))
        {
            Raylib.ToggleBorderlessWindowed();
            full = false;
        }
        if (sizeAsked)
        {
            MonitorArea m = MonitorNow();
            WindowPlace at = WindowPlacement.Place(m, w.Width, w.Height);
            Raylib.SetWindowSize(at.Width, at.Height);
            MoveTo(at);
            engine.Log.Write($"Window {at.Width}x{at.Height} at {at.X},{at.Y} on a monitor of {m.Width}x{m.Height} (work area {m.WorkWidth}x{m.WorkHeight} at {m.WorkX},{m.WorkY})");
        }
        if (w.Fullscreen && !full)
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// The window at open: the command line's size (and no fullscreen) for the run, else the stored request or the
    /// opened size placed on the monitor; later only what the player asks changes it.
    /// </summary>
    private void PlaceAtStart()
    {
        MonitorArea m = MonitorNow();
        WindowRequest? stored = engine.App.Window;
        WindowPlace at = WindowPlacement.Start(m, options.SizeFromCommandLine ? (options.Width, options.Height) : null, stored, (options.Width, options.Height));
        if (Raylib.GetScreenWidth() != at.Width || Raylib.GetScreenHeight() != at.Height)
            Raylib.SetWindowSize(at.Width, at.Height);
        MoveTo(at);
        seenWindowAsks = engine.App.WindowAsks;
        engine.App.WindowSizeAsked = false;
        if (at.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        Vector2 dpi = Raylib.GetWindowScaleDPI();
        engine.Log.Write($"Window {at.Width}x{at.Height} at {at.X},{at.Y}{(at.Fullscreen ? ", fullscreen" : "")}{(options.SizeFromCommandLine ? " (size from the command line)" : "")} on a monitor of {m.Width}x{m.Height} (work area {m.WorkWidth}x{m.WorkHeight} at {m.WorkX},{m.WorkY}); display scale {dpi.X:0.##}, drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
    }

    private FrameRateRequest? appliedFrameRate;

    private void ApplyFrameRate()
    {
        FrameRateRequest? want = engine.App.FrameRate;
        appliedFrameRate = want;
        if (want is not FrameRateRequest f)
            return;
        if (f.VSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // No cap is raylib's 0; with vsync on the monitor still paces the frames.
        Raylib.SetTargetFPS(f.Cap);
    }

    private int reportedMonitor = -1;
    private MonitorArea reportedArea;

    /// <summary>Tells the game the window's real size and mode, and the sizes its monitor takes.</summary>
    private void ReportWindow()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var now = new WindowRequest(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), full);
        if (engine.App.WindowNow != now)
            engine.App.WindowNow = now;
        int monitor = Raylib.GetCurrentMonitor();
        if (monitor == reportedMonitor && engine.App.WindowSizes != null)
            return;
        MonitorArea m = MonitorNow();
        if (monitor == reportedMonitor && m == reportedArea)
            return;
        reportedMonitor = monitor;
        reportedArea = m;
        engine.App.WindowSizes = WindowPlacement.Sizes(m);
    }

    /// <summary>
    /// The monitor the window is on: its native mode and its work area (the whole monitor where none is reported),
    /// in the window's own units: on a high-DPI display the window's size counts scaled pixels, the monitor real ones.
    /// </summary>
    private static MonitorArea MonitorNow()
    {
        int i = Raylib.GetCurrentMonitor();
        Vector2 pos = Raylib.GetMonitorPosition(i);
        var m = MonitorArea.Whole((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        if (GlfwMonitors.WorkArea(i, out int x, out int y, out int w, out int h) && w > 0 && h > 0)
            m = m with { WorkX = x, WorkY = y, WorkWidth = w, WorkHeight = h };
        return Logical(m, Dpi());
    }

    private static MonitorArea Logical(MonitorArea m, float d)
    {
        if (d == 1f)
            return m;
        static int D(int v, float d) => (int)MathF.Floor(v / d);
        return new MonitorArea(D(m.X, d), D(m.Y, d), D(m.Width, d), D(m.Height, d), D(m.WorkX, d), D(m.WorkY, d), D(m.WorkWidth, d), D(m.WorkHeight, d));
    }

    // In the high-DPI mode the window counts scaled pixels and the desktop real ones (but on macOS, where the
    // desktop counts scaled points too).
    private static float Dpi()
    {
        if (OperatingSystem.IsMacOS())
            return 1f;
        float d = Raylib.GetWindowScaleDPI().X;
        return d > 0.1f && float.IsFinite(d) ? d : 1f;
    }

    private static void MoveTo(WindowPlace at)
    {
        float d = Dpi();
        Raylib.SetWindowPosition((int)MathF.Round(at.X * d), (int)MathF.Round(at.Y * d));
    }

    /// <summary>
    /// Camera input: a drag with the right button anywhere, or with the left button begun off every widget, orbits;
    /// the wheel zooms unless the pointer is over a widget.
    /// </summary>
    private void FeedLook(bool leftDown)
    {
        bool overUi = engine.Input.Router.LastHit.Blocked;
        if (clicks.AnyPress)
            lookDrag = !overUi;
        if (!leftDown)
            lookDrag = false;
        if (lookDrag || Raylib.IsMouseButtonDown(MouseButton.Right))
            engine.Look.Drag(Raylib.GetMouseDelta());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && !overUi)
            engine.Look.Wheel(wheel);
    }

    /// <summary>The 3D scene and then the canvases, for the current window size. Call between BeginDrawing and EndDrawing.</summary>
    internal void DrawFrame(Vector2 screen)
    {
        if (engine.App.StillFor != null && engine.App.StillFor == engine.Scenes.Active && stillReady && stillOf == engine.App.StillFor)
            DrawStill(screen);
        else
            renderer!.Draw(engine.Scenes, (int)screen.X, (int)screen.Y);
        // Simulation may have built or moved widgets: the one layout of the frame comes after it.
        UiLayout.Prepare(engine.Scenes, screen, canvases);
        laidOutFor = screen;
        uiList.Build(canvases);
        ui!.Draw(uiList);
        LastDrawCalls = renderer!.Stats.DrawCalls + ui.Tally.DrawCalls;
        LastVertices = renderer.Stats.Vertices + ui.Tally.Vertices;
    }

    /// <summary>
    /// What the window has drawn at least once. <see cref="NoteFrame"/> adds what the last frame drew, so a
    /// benchmark can count what play meets for the first time.
    /// </summary>
    public FirstUses FirstUses { get; } = new();

    private Scene? warmedFor;

    /// <summary>Milliseconds the last scene's warm-up took (behind the panel of the scene before it).</summary>
    public double LastWarmUpMilliseconds { get; private set; }

    // A scene has just been built and the last frame still shows the one before it (the loading panel): everything
    // the new scene could draw is drawn once now, off the screen, so its frames meet nothing for the first time.
    private void WarmUp(Vector2 screen)
    {
        long start = Stopwatch.GetTimestamp();
        warmedFor = engine.Scenes.Active;
        FirstUses.NoteEverything(engine.Scenes, screen);
        renderer!.WarmUp(engine.Scenes, FirstUses, (int)screen.X, (int)screen.Y);
        ui!.WarmUp(FirstUses);
        FirstUses.TakeNew();
        // And one whole frame of the scene as it stands, so the drawing code itself has run (and been compiled)
        // for what this scene holds before its first frame is timed.
        renderer.Draw(engine.Scenes, (int)screen.X, (int)screen.Y);
        UiLayout.Prepare(engine.Scenes, screen, canvases);
        laidOutFor = screen;
        uiList.Build(canvases);
        ui.Draw(uiList);
        Rlgl.DrawRenderBatchActive();
        LastWarmUpMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Notes what the last frame drew (a walk of the scene: for benchmarks, not for every frame).</summary>
    public void NoteFrame()
    {
        FirstUses.NoteFrameWorld(engine.Scenes);
        FirstUses.NoteFrameUi(uiList);
    }

    // The picture an end panel stands over. The world is drawn into it once, when the game asks for a still (its
    // level may be switched off later in that same step), not on every frame: drawing every frame through a
    // window-sized texture cost a full-screen copy each frame on a software renderer.
    private RenderTexture2D still;
    private bool stillReady;
    // The scene the picture was taken for: one that could not be taken (a window of no size) never shows an older one.
    private Scene? stillOf;
    private Vector2 stillSize;

    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private void TakeStill()
    {
        stillOf = null;
        if (!open || renderer == null)
            return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0)
            return;
        if (!StillOfSize(w, h))
            return;
        Raylib.BeginTextureMode(still);
        renderer.Draw(engine.Scenes, w, h);
        Raylib.EndTextureMode();
        stillOf = engine.App.StillFor;
    }

    // Made when the window opens (and again after a resize), so that the first still of a run makes nothing new.
    private bool StillOfSize(int w, int h)
    {
        var size = new Vector2(w, h);
        if (stillReady && stillSize == size)
            return true;
        if (stillReady)
            Raylib.UnloadRenderTexture(still);
        still = Raylib.LoadRenderTexture(w, h);
        stillSize = size;
        stillReady = still.Id != 0;
        return stillReady;
    }

    private void DrawStill(Vector2 screen)
    {
        // Laid as it is, without blending: see-through things drawn into the picture left its alpha below one.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // A render texture is stored bottom row first.
        var from = new Rectangle(0f, 0f, stillSize.X, -stillSize.Y);
        Raylib.DrawTexturePro(still.Texture, from, new Rectangle(0f, 0f, screen.X, screen.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        bool ok;
        try
        {
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            ok = Raylib.ExportImage(img, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ok = false;
        }
        int width = img.Width, height = img.Height;
        Raylib.UnloadImage(img);
        ScreenshotProblem = ok ? CheckWritten(full, width, height) : "the picture could not be written";
        engine.Log.Write(ScreenshotProblem == null ? $"Screenshot written to {full}" : $"Could not write the screenshot to {full}: {ScreenshotProblem}");
    }

    /// <summary>Why the screenshot asked for was not written whole, or null when it was (or none was asked for yet).</summary>
    public string? ScreenshotProblem { get; private set; }

    /// <summary>
    /// Reads a written picture back: the writer reports success on a disk that filled up under it (an empty or
    /// cut-off file) and on devices. Only a regular file's own length is read, never a device's endless stream.
    /// </summary>
    internal static string? CheckWritten(string path, int width, int height)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || (info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
                return "no file was made";
            if (info.Length == 0)
                return "the file is empty (is the disk full?)";
            if (info.Length > 512L * 1024 * 1024)
                return "the file is far larger than a picture";
            byte[] bytes = new byte[info.Length];
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (!fs.CanSeek)
                    return "it is not a regular file";
                fs.ReadExactly(bytes);
            }
            StbImageSharp.ImageInfo? read = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes));
            if (read == null)
                return "the file does not read back as a picture (is the disk full?)";
            if (read.Value.Width != width || read.Value.Height != height)
                return $"the file reads back as {read.Value.Width}x{read.Value.Height}, not {width}x{height}";
            StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or EndOfStreamException
            or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return "the file does not read back as a picture (" + e.Message + ")";
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        engine.Audio.Dispose();
        if (engine.App.TakeStill == (Action)TakeStill)
            engine.App.TakeStill = null;
        if (stillReady)
            Raylib.UnloadRenderTexture(still);
        stillReady = false;
        renderer?.Dispose();
        textures?.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}
