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
        return Run(parsed.Options!, moreScenes, args);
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

    /// <summary>The log file is moved aside to "groundwork.log.1" once it reaches this size.</summary>
    public const long LogLimit = 1 << 20;

    public static int Run(DesktopOptions o, Action<SceneManager>? moreScenes, IReadOnlyList<string> args)
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        string data = AppFolders.DataDir(env), state = AppFolders.StateDir(env);
        string? note = AppFolders.NoHomeNote(env);
        if (note != null)
            Console.Error.WriteLine("groundwork: " + note);
        string storePath = Path.Combine(data, "store.txt");
        string logPath = Path.Combine(state, "groundwork.log");
        string header = RunHeader(args);
        if (o.Replay != null)
            return Replays.Play(o, logPath, header, moreScenes);
        using StoreLock? storeLock = StoreLock.TryTake(storePath, out bool heldElsewhere, out string? lockProblem);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"groundwork: another instance is already running with the progress in '{LogText.Escape(data)}'; close it first");
            return 1;
        }
        if (storeLock == null)
        {
            // Not this run's log to move aside: the instance that holds the progress may be writing it.
            using var lockLog = new DiagnosticLog { EchoToConsole = false };
            lockLog.OpenFile(logPath);
            lockLog.Write(header);
            return Fail(lockLog, $"cannot take the lock '{LogText.Escape(StoreLock.LockPathFor(storePath))}' of the progress: {LogText.Escape(lockProblem?.TrimEnd('.'))}; not starting, so that no other instance's progress is overwritten");
        }

        var log = new DiagnosticLog { EchoToConsole = o.Verbose, FileLimit = LogLimit };
        log.OpenFile(logPath);
        log.Write(header);
        if (o.Screenshot != null && ScreenshotProblem(o.Screenshot) is { } problem)
        {
            using (log)
                return Fail(log, $"cannot write the screenshot to '{LogText.Escape(o.Screenshot)}': {problem}");
        }
        var engineOptions = new EngineOptions
        {
            StorePath = storePath,
            SettingsPath = Path.Combine(AppFolders.ConfigDir(env), "settings.txt"),
            LogPath = logPath,
            Log = log,
        };
        using var engine = new Engine(engineOptions);
        engine.App.UrlOpener = new SystemUrlOpener();
        engine.App.AssetFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        GameContent.Register(engine.Scenes);
        moreScenes?.Invoke(engine.Scenes);
        // The store as the run starts from it is part of what a replay plays again.
        ReplayRecorder? recorder = o.Record != null && o.Autoplay is int recorded
            ? new ReplayRecorder(engine, GameVersion(), recorded, o.Jitter ?? (o.Chaos != null ? 1 : null), AutoplayRunner.FrameTime)
            : null;

        string? start = o.Scene ?? (engine.Scenes.BuildOrder.Count > 0 ? engine.Scenes.BuildOrder[0].Name : null);
        if (start == null || engine.Scenes.IndexOf(start) < 0)
        {
            var names = new List<string>();
            foreach (SceneDefinition d in engine.Scenes.BuildOrder)
                if (!d.Name.StartsWith("__", StringComparison.Ordinal))
                    names.Add(d.Name);
            Fail(engine.Log, $"unknown scene '{LogText.Escape(start)}'; scenes: {string.Join(", ", names)}");
            return CommandLine.UsageError;
        }
        engine.Scenes.LoadSceneNow(start);

        if (o.Autoplay != null)
            return RunAutoplay(engine, o, recorder);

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
            SizeFromCommandLine = o.SizeGiven,
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot,
            FixedFrameTime = o.Screenshot != null,
            TargetFps = o.Screenshot != null ? 0 : 60,
            UseFrameRateSetting = o.Screenshot == null,
            StartNote = note,
        });
        if (!host.Open())
            return Fail(engine.Log, NoWindow);
        host.Run();
        engine.Store.Flush();
        if (ScreenshotFailed(o, host))
            return 1;
        return SaveOutcome(engine, 0);
    }

    private const string NoWindow = "could not open a window (a display with OpenGL 3.3 is needed; try --headless)";

    /// <summary>Says why the run ends, on standard error and in the log (where the reasons before it are); returns 1.</summary>
    private static int Fail(DiagnosticLog log, string message)
    {
        Console.Error.WriteLine("groundwork: " + message);
        log.EchoToConsole = false;
        log.Write(char.ToUpperInvariant(message[0]) + message[1..]);
        return 1;
    }

    /// <summary>This build's version, as the log's first line and a replay name it.</summary>
    public static string GameVersion() => typeof(Program).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
            ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The first line of a run's log: when it started, which build it is and how it was started.</summary>
    public static string RunHeader(IReadOnlyList<string> args)
    {
        string version = GameVersion();
        var line = new System.Text.StringBuilder("groundwork");
        foreach (string a in args)
            line.Append(' ').Append(a.Length == 0 || a.Any(c => char.IsWhiteSpace(c) || c is '\'' or '"') ? "'" + a.Replace("'", "'\\''") + "'" : a);
        string started = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", System.Globalization.CultureInfo.InvariantCulture);
        return $"Run started {started}, groundwork {version}: {LogText.Escape(line.ToString(), 1000)}";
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
            // An existing folder of that name is refused here, since creating the parent folder
            // would succeed and hide the problem.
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

    private static int RunAutoplay(Engine engine, DesktopOptions o, ReplayRecorder? recorder)
    {
        int level = o.Autoplay!.Value;
        // --frames ends the run after that many frames, as it does any other run; the player is stopped by the
        // quit a player would ask for, so the level ends as it stands.
        int frames = 0;
        int? limit = o.Frames;
        var play = new Replays.PlayClock(engine);
        if (recorder != null)
            engine.Input.Tap = recorder;
        Action<float> Limited(Action<float> step) => dt =>
        {
            if (engine.QuitRequested)
                return;
            step(dt);
            recorder?.AfterFrame();
            play.AfterFrame();
            if (++frames == limit)
                engine.App.Quit();
        };
        int code;
        DesktopHost? host = null;
        try
        {
            if (o.Headless)
                code = Autoplay(engine, level, Limited(engine.Step), o);
            else
            {
                host = new DesktopHost(engine, new DesktopHostOptions
                {
                    Width = o.Width,
                    Height = o.Height,
                    SizeFromCommandLine = o.SizeGiven,
                    ScreenshotPath = o.Screenshot,
                    ScreenshotFrame = o.Screenshot != null ? o.Frames ?? 30 : null,
                    FrameSeconds = AutoplayRunner.FrameTime,
                    TargetFps = 50,
                    StartNote = AppFolders.NoHomeNote(Environment.GetEnvironmentVariable),
                });
                if (!host.Open())
                    return Fail(engine.Log, NoWindow);
                DesktopHost h = host;
                code = Autoplay(engine, level, Limited(_ => h.RunFrames(1)), o);
            }
            engine.Store.Flush();
            if (recorder != null)
            {
                engine.Input.Tap = null;
                if (Replays.Finish(engine, recorder, play, o.Record!) is { } problem)
                {
                    Console.Error.WriteLine($"groundwork: could not write the replay to '{LogText.Escape(o.Record)}': {LogText.Escape(problem)}");
                    return 1;
                }
            }
            if (limit != null && frames >= limit.Value && code != 0)
                engine.Log.Write($"Autoplay level {level}: stopped after {limit} frames, not completed");
            // A picture was what the run was for: it is the outcome, not the level.
            if (o.Screenshot != null)
                return SaveOutcome(engine, ScreenshotFailed(o, host!) ? 1 : 0);
            if (!o.Verbose && LastResult(engine, level) is { } result)
                Console.WriteLine(result);
            return SaveOutcome(engine, code);
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>The autoplay result line, the one line an autoplay run prints when the log is not on the console.</summary>
    private static string? LastResult(Engine engine, int level)
    {
        string prefix = $"Autoplay level {level}: ";
        IReadOnlyList<string> lines = engine.Log.Lines;
        for (int i = lines.Count - 1; i >= 0; i--)
            if (lines[i].StartsWith(prefix, StringComparison.Ordinal))
                return lines[i];
        return null;
    }
}
