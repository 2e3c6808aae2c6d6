using System.Globalization;
using System.Text;

namespace Groundwork.Desktop;

/// <summary>What the command line asked for. None of it reaches the game's logic.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>--width or --height was given: that size wins over the stored one for this run.</summary>
    public bool SizeGiven { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public bool Help { get; init; }

    /// <summary>Prints every log line on standard output too (the log file has them either way).</summary>
    public bool Verbose { get; init; }

    /// <summary>Plays this level with its autopilot and exits 0 when it is completed, 1 otherwise.</summary>
    public int? Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the seed of the timing perturbation of the scripted player.</summary>
    public int? Jitter { get; init; }

    /// <summary>With <see cref="Autoplay"/>: seconds of random machine-key input before Show me takes over.</summary>
    public int? Chaos { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the file the run's replay is written to.</summary>
    public string? Record { get; init; }

    /// <summary>Plays this replay file instead of a level with its autopilot.</summary>
    public string? Replay { get; init; }
}

/// <summary>
/// One command-line option: its name, the name of its value (null for a switch), its help, how it sets the record
/// and a one-letter form, if it has one.
/// </summary>
public sealed record OptionSpec(string Name, string? ValueName, string Help, Func<DesktopOptions, string, DesktopOptions> Apply, string? Short = null);

/// <summary>The outcome of parsing: options to run with, or an exit code with the text to print.</summary>
public sealed record ParseResult(DesktopOptions? Options, int ExitCode, string? Message)
{
    public bool ShouldRun => Options != null;
}

/// <summary>
/// The command line. Options live in <see cref="Table"/>; adding one is a new row there and a property on
/// <see cref="DesktopOptions"/>. Accepts "--name value" and "--name=value".
/// </summary>
public static class CommandLine
{
    public const int UsageError = 2;

    public static readonly OptionSpec[] Table =
    {
        new("--width", "PIXELS", "window width for this run (default: the size chosen in the settings, else 1280)", (o, v) => o with { Width = Size(v, "--width"), SizeGiven = true }),
        new("--height", "PIXELS", "window height for this run (default: the size chosen in the settings, else 720)", (o, v) => o with { Height = Size(v, "--height"), SizeGiven = true }),
        new("--headless", null, "run without a window or sound, 1/60 s per frame (needs --frames N or --autoplay LEVEL)", (o, _) => o with { Headless = true }),
        new("--frames", "N", "stop after N frames (with --autoplay too: the run exits 0 only if the level was completed by then)", (o, v) => o with { Frames = Count(v, "--frames") }),
        new("--screenshot", "FILE", "write a picture of the window after --frames frames (default 30), then exit (with --autoplay too); the format follows the name (.png, .jpg, .bmp)", (o, v) => o with { Screenshot = v }),
        new("--scene", "NAME", "start in this scene instead of the first of the build order", (o, v) => o with { Scene = v }),
        new("--autoplay", "LEVEL", "play level LEVEL with its autopilot; exit 0 once it is completed, 1 if it fails (also with --headless)", (o, v) => o with { Autoplay = Count(v, "--autoplay") }),
        new("--jitter", "SEED", "with --autoplay: stretch or shorten every hold and wait by up to 15 % and nudge the steering, from this seed", (o, v) => o with { Jitter = Count(v, "--jitter") }),
        new("--chaos", "SECONDS", "with --autoplay: press the level's machine keys at random for SECONDS of game time (seeded by --jitter, 1 without it), then let Show me win the level from there", (o, v) => o with { Chaos = Count(v, "--chaos") }),
        new("--record", "FILE", "with --autoplay: write the run's replay (its input frame by frame, how it ended) to FILE", (o, v) => o with { Record = v }),
        new("--replay", "FILE", "play the replay in FILE (also with --headless) and print how it ended; exit 0 when it ends as it was recorded, 1 when it diverged, 2 when it cannot be played", (o, v) => o with { Replay = v }),
        new("--verbose", null, "print the log on standard output as it is written", (o, _) => o with { Verbose = true }),
        new("--help", null, "print this help", (o, _) => o with { Help = true }, Short: "-h"),
    };

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            OptionSpec? option = Find(name);
            if (option == null)
                return Error($"unknown option '{Shown(arg)}' (try --help)");
            string value = "";
            if (option.ValueName != null)
            {
                if (inline != null)
                    value = inline;
                else if (i + 1 < args.Count)
                    value = args[++i];
                else
                    return Error($"option {option.Name} needs a value ({option.ValueName})");
            }
            else if (inline != null)
                return Error($"option {option.Name} takes no value");
            try
            {
                o = option.Apply(o, value);
            }
            catch (FormatException e)
            {
                return Error(e.Message);
            }
        }
        if (o.Help)
            return new ParseResult(null, 0, HelpText());
        if (o.Headless && o.Screenshot != null)
            return Error("--headless and --screenshot cannot be combined: a screenshot needs a window");
        if (o.Headless && o.Frames == null && o.Autoplay == null && o.Replay == null)
            return Error("--headless needs --frames N (or --autoplay LEVEL, or --replay FILE)");
        if (o.Record != null && o.Autoplay == null)
            return Error("--record needs --autoplay LEVEL");
        if (o.Record != null && o.Record.Length == 0)
            return Error("--record needs a file name");
        if (o.Replay != null && o.Replay.Length == 0)
            return Error("--replay needs a file name");
        if (o.Replay != null && (o.Autoplay != null || o.Scene != null || o.Frames != null || o.Screenshot != null))
            return Error("--replay cannot be combined with --autoplay, --scene, --frames or --screenshot: the replay is the whole run");
        if (o.Jitter != null && o.Autoplay == null)
            return Error("--jitter needs --autoplay LEVEL");
        if (o.Chaos != null && o.Autoplay == null)
            return Error("--chaos needs --autoplay LEVEL");
        if (o.Autoplay is int level && level > Groundwork.Content.Scenes.LevelBuilders.All.Count)
            return Error($"there is no level {level} to autoplay (the game has {Groundwork.Content.Scenes.LevelBuilders.All.Count})");
        if (o.Autoplay != null && o.Scene != null)
            return Error("--autoplay and --scene cannot be combined: autoplay goes through the loading screen itself");
        if (o.Scene != null && o.Scene.Length == 0)
            return Error("--scene needs a scene name");
        if (o.Screenshot != null && o.Screenshot.Length == 0)
            return Error("--screenshot needs a file name");
        if (o.Screenshot != null && o.Frames == null)
            o = o with { Frames = 30 };
        return new ParseResult(o, 0, null);
    }

    private static OptionSpec? Find(string name)
    {
        foreach (OptionSpec s in Table)
            if (s.Name == name || s.Short == name)
                return s;
        return null;
    }

    private static ParseResult Error(string message) => new(null, UsageError, "groundwork: " + message);

    // Keeps a hostile argument from writing control characters to the terminal.
    private static string Shown(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 64));
        foreach (char c in s)
        {
            if (sb.Length >= 64) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private static int Size(string v, string option)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 160 || n > 16384)
            throw new FormatException($"{option} must be a whole number of pixels from 160 to 16384, not '{Shown(v)}'");
        return n;
    }

    private static int Count(string v, string option)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new FormatException($"{option} must be a whole number of at least 1, not '{Shown(v)}'");
        return n;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: groundwork [options]");
        sb.AppendLine();
        foreach (OptionSpec s in Table)
        {
            string left = (s.Short != null ? s.Short + ", " : "") + (s.ValueName == null ? s.Name : s.Name + " " + s.ValueName);
            sb.Append("  ").Append(left.PadRight(20)).AppendLine(s.Help);
        }
        sb.AppendLine();
        sb.AppendLine("F11 toggles fullscreen, F1 the debug overlay. Saves go to $XDG_DATA_HOME/groundwork");
        sb.AppendLine("(~/.local/share/groundwork), settings to $XDG_CONFIG_HOME/groundwork/settings.txt (~/.config/groundwork),");
        sb.Append("the log to $XDG_STATE_HOME/groundwork/groundwork.log (~/.local/state/groundwork).");
        return sb.ToString();
    }
}

/// <summary>
/// Where saves and logs live: the XDG base directories, each with a "groundwork" folder. Without HOME the home
/// folder comes from the password database; only an account with no home at all is put in a temp folder, one of
/// its own (made 0700, owned by it, never reached through a link), and the player is told that progress kept
/// there will not outlive a restart.
/// </summary>
public static class AppFolders
{
    public const string Folder = "groundwork";

    public static string DataDir(Func<string, string?> env) => DataDir(env, UnixAccount.PasswordHome);

    public static string StateDir(Func<string, string?> env) => StateDir(env, UnixAccount.PasswordHome);

    public static string CacheDir(Func<string, string?> env) => CacheDir(env, UnixAccount.PasswordHome);

    public static string ConfigDir(Func<string, string?> env) => ConfigDir(env, UnixAccount.PasswordHome);

    public static string? NoHomeNote(Func<string, string?> env) => NoHomeNote(env, UnixAccount.PasswordHome);

    /// <summary>The data folder, with the password database's home folder asked through <paramref name="passwordHome"/>.</summary>
    public static string DataDir(Func<string, string?> env, Func<string?> passwordHome) => Path.Combine(Base(env, passwordHome, "XDG_DATA_HOME", ".local/share"), Folder);

    public static string StateDir(Func<string, string?> env, Func<string?> passwordHome) => Path.Combine(Base(env, passwordHome, "XDG_STATE_HOME", ".local/state"), Folder);

    public static string CacheDir(Func<string, string?> env, Func<string?> passwordHome) => Path.Combine(Base(env, passwordHome, "XDG_CACHE_HOME", ".cache"), Folder);

    /// <summary>The settings folder (volumes, keys, window): apart from the progress, as desktop settings are.</summary>
    public static string ConfigDir(Func<string, string?> env, Func<string?> passwordHome) => Path.Combine(Base(env, passwordHome, "XDG_CONFIG_HOME", ".config"), Folder);

    /// <summary>
    /// What to tell the player when saves cannot go under a home folder (no absolute HOME or XDG data folder and
    /// none in the password database): where they go instead, and that they will not last. Null otherwise.
    /// </summary>
    public static string? NoHomeNote(Func<string, string?> env, Func<string?> passwordHome)
    {
        if (Absolute(env("XDG_DATA_HOME")) != null || Home(env, passwordHome) != null)
            return null;
        return $"no home folder: progress is kept in the temporary folder '{DataDir(env, passwordHome)}' and will not outlive a restart";
    }

    private static string Base(Func<string, string?> env, Func<string?> passwordHome, string variable, string fallback)
    {
        // The base directory rules say a relative value is to be ignored.
        if (Absolute(env(variable)) is { } v)
            return v;
        if (Home(env, passwordHome) is { } home)
            return Path.Combine(home, fallback);
        // Never the current folder: a relative home would scatter saves wherever the game was started.
        return Path.Combine(PrivateTemp(env), fallback);
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static string? Home(Func<string, string?> env, Func<string?> passwordHome) =>
        Absolute(env("HOME"))
        ?? (OperatingSystem.IsWindows() ? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) : Absolute(passwordHome()));

    private static string TempRoot(Func<string, string?> env) => Absolute(env("TMPDIR")) ?? (OperatingSystem.IsWindows() ? Path.GetTempPath() : "/tmp");

    /// <summary>
    /// The account's own folder in the temp folder: "groundwork-USER", made 0700. One that is there already is
    /// only used when it is a real folder (not a link), owned by this account and closed to everyone else; a
    /// folder another account planted there is never trusted, and a fresh folder of random name is made instead.
    /// </summary>
    internal static string PrivateTemp(Func<string, string?> env)
    {
        string root = TempRoot(env);
        // One answer per run: the data, state and cache folders and the note all name the same folder.
        lock (chosen)
        {
            if (!chosen.TryGetValue(root, out string? folder))
                chosen[root] = folder = ChoosePrivateTemp(root);
            return folder;
        }
    }

    private static readonly Dictionary<string, string> chosen = new(StringComparer.Ordinal);

    private static string ChoosePrivateTemp(string root)
    {
        string user = string.Concat(Environment.UserName.Select(c => char.IsLetterOrDigit(c) ? c : '_'));
        string path = Path.Combine(root, "groundwork-" + (user.Length > 0 ? user : "player"));
        if (OperatingSystem.IsWindows())
            return path;
        try
        {
            if (!Directory.Exists(path) && new FileInfo(path).LinkTarget == null && !File.Exists(path))
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (UnixAccount.IsPrivateFolder(path) == true)
            return path;
        return MakeFresh(root, path);
    }

    // A folder of a new name that did not exist before, made 0700: ours, whatever else sits in the temp folder.
    private static string MakeFresh(string root, string fallback)
    {
        for (int i = 0; i < 20; i++)
        {
            string fresh = Path.Combine(root, "groundwork-" + Guid.NewGuid().ToString("N")[..12]);
            try
            {
                if (Directory.Exists(fresh) || File.Exists(fresh) || new FileInfo(fresh).LinkTarget != null)
                    continue;
                Directory.CreateDirectory(fresh, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (UnixAccount.IsPrivateFolder(fresh) != false)
                return fresh;
        }
        // No folder can be made in the temp folder at all: a name nothing is at, so saves fail and say so rather
        // than go into a folder that is not ours.
        return Directory.Exists(fallback) || File.Exists(fallback) ? Path.Combine(root, "groundwork-" + Guid.NewGuid().ToString("N")[..12]) : fallback;
    }
}
