using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Desktop;

public static class Program
{
    public static int Main(string[] args) => Start(args, null);

    /// <summary>
    /// Runs the game from its command line. <paramref name="moreScenes"/> registers scenes beyond the game's own,
    /// for a host that starts the game with a scene of its own (the window tests do).
    /// </summary>
    public static int Start(IReadOnlyList<string> args, Action<SceneManager>? moreScenes)
    {
        ParseResult parsed = CommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.Message != null)
                (parsed.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        StartupProfile(AppFolders.CacheDir(Environment.GetEnvironmentVariable));
        return Run(parsed.Options!, moreScenes);
    }

    /// <summary>
    /// The runtime notes which methods it had to compile during a start and, at the next start, compiles them on
    /// other cores before they are called. Kept in the cache folder; a folder that cannot be written only costs
    /// the speed-up.
    /// </summary>
    private static void StartupProfile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static int Run(DesktopOptions o, Action<SceneManager>? moreScenes = null)
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        if (o.Screenshot != null && ScreenshotProblem(o.Screenshot) is { } problem)
        {
            Console.Error.WriteLine($"groundwork: cannot write the screenshot to '{LogText.Escape(o.Screenshot)}': {problem}");
            return 1;
        }
        string data = AppFolders.DataDir(env), state = AppFolders.StateDir(env);
        string? note = AppFolders.NoHomeNote(env);
        if (note != null)
            Console.Error.WriteLine("groundwork: " + note);
        string storePath = Path.Combine(data, "store.txt");
        string logPath = Path.Combine(state, "groundwork.log");
        using StoreLock? storeLock = StoreLock.TryTake(storePath, out bool heldElsewhere, out string? lockProblem);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"groundwork: another instance is already running with the progress in '{LogText.Escape(data)}'; close it first");
            return 1;
        }
        if (storeLock == null)
        {
            string line = $"Cannot take the lock '{LogText.Escape(StoreLock.LockPathFor(storePath))}' of the progress: {LogText.Escape(lockProblem?.TrimEnd('.'))}; not starting, so that no other instance's progress is overwritten";
            Console.Error.WriteLine("groundwork: c" + line[1..]);
            using var log = new DiagnosticLog { EchoToConsole = false };
            log.OpenFile(logPath);
            log.Write(line);
            return 1;
        }
        var engineOptions = new EngineOptions
        {
            StorePath = storePath,
            LogPath = logPath,
            EchoLogToConsole = true,
        };
        using var engine = new Engine(engineOptions);
        engine.App.UrlOpener = new SystemUrlOpener();
        engine.App.AssetFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        GameContent.Register(engine.Scenes);
        moreScenes?.Invoke(engine.Scenes);

        string? start = o.Scene ?? (engine.Scenes.BuildOrder.Count > 0 ? engine.Scenes.BuildOrder[0].Name : null);
        if (start == null || engine.Scenes.IndexOf(start) < 0)
        {
            var names = new List<string>();
            foreach (SceneDefinition d in engine.Scenes.BuildOrder)
                if (!d.Name.StartsWith("__", StringComparison.Ordinal))
                    names.Add(d.Name);
            Console.Error.WriteLine($"groundwork: unknown scene '{LogText.Escape(start)}'; scenes: {string.Join(", ", names)}");
            return CommandLine.UsageError;
        }
        engine.Scenes.LoadSceneNow(start);

        if (o.Autoplay != null)
            return RunAutoplay(engine, o);

        if (o.Headless)
        {
            for (int i = 0; i < o.Frames!.Value && !engine.QuitRequested; i++)
                engine.Step(1f / 60f);
            engine.Store.Flush();
            return SaveOutcome(engine, 0);
        }

        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = o.Width,
            Height = o.Height,
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot,
            FixedFrameTime = o.Screenshot != null,
            TargetFps = o.Screenshot != null ? 0 : 60,
            StartNote = note,
        });
        if (!host.Open())
        {
            Console.Error.WriteLine("groundwork: could not open a window (a display with OpenGL 3.3 is needed; try --headless)");
            return 1;
        }
        host.Run();
        engine.Store.Flush();
        if (ScreenshotFailed(o, host))
            return 1;
        return SaveOutcome(engine, 0);
    }

    /// <summary>Whether a screenshot was asked for and not written whole; says why on standard error.</summary>
    private static bool ScreenshotFailed(DesktopOptions o, DesktopHost host)
    {
        if (o.Screenshot == null)
            return false;
        string? problem = host.ScreenshotProblem ?? (File.Exists(o.Screenshot) ? null : "the run ended before the picture was taken");
        if (problem == null)
            return false;
        Console.Error.WriteLine($"groundwork: could not write the screenshot to '{LogText.Escape(o.Screenshot)}': {problem}");
        return true;
    }

    /// <summary>
    /// The exit code of a run whose last save failed is not a success, whatever the run itself came to: the
    /// progress it made is not on disk.
    /// </summary>
    private static int SaveOutcome(Engine engine, int code)
    {
        if (engine.Store.SaveProblem is not { } problem)
            return code;
        Console.Error.WriteLine("groundwork: progress could not be saved: " + LogText.Escape(problem));
        return code == 0 ? 1 : code;
    }

    /// <summary>Why a screenshot cannot be written at <paramref name="path"/> (its folder cannot be made), or null.</summary>
    public static string? ScreenshotProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return "it is a folder";
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    private static int Autoplay(Engine engine, int level, Action<float> stepFrame, DesktopOptions o) =>
        o.Chaos is int chaos
            ? AutoplayRunner.RunChaos(engine, level, stepFrame, chaos, o.Jitter ?? 1).Won ? 0 : 1
            : AutoplayRunner.Run(engine, level, stepFrame, LevelBuilders.All, o.Jitter);

    private static int RunAutoplay(Engine engine, DesktopOptions o)
    {
        int level = o.Autoplay!.Value;
        if (level < 1 || level > LevelBuilders.All.Count)
        {
            Console.Error.WriteLine($"groundwork: there is no level {level} to autoplay (the game has {LevelBuilders.All.Count})");
            return CommandLine.UsageError;
        }
        if (o.Headless)
        {
            int code = Autoplay(engine, level, engine.Step, o);
            engine.Store.Flush();
            return SaveOutcome(engine, code);
        }
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = o.Width,
            Height = o.Height,
            ScreenshotPath = o.Screenshot,
            ScreenshotFrame = o.Screenshot != null ? o.Frames ?? 30 : null,
            FrameSeconds = AutoplayRunner.FrameTime,
            TargetFps = 50,
            StartNote = AppFolders.NoHomeNote(Environment.GetEnvironmentVariable),
        });
        if (!host.Open())
        {
            Console.Error.WriteLine("groundwork: could not open a window (a display with OpenGL 3.3 is needed; try --headless)");
            return 1;
        }
        int result = Autoplay(engine, level, _ => host.RunFrames(1), o);
        engine.Store.Flush();
        if (ScreenshotFailed(o, host) && result == 0)
            result = 1;
        return SaveOutcome(engine, result);
    }
}
