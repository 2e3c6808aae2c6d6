/*
 * Checks the desktop entry point: how arguments become options or an error, what the program
 * returns, and where its files go. Parser tests feed a line through Split and read the
 * ParseResult, which carries either options to run with or a message and an exit code. Folder
 * tests hand AppFolders a lookup function in place of the real environment, and often a second one
 * for the password database, so the results do not depend on the machine. Some tests do touch the
 * system: the console writers, the getent and chown programs, and folders on disk.
 */
using Groundwork.Desktop;
using Xunit;

namespace Groundwork.Tests.Rendering;

// Swaps the process's console out and error writers to read what the entry point prints.
[Collection(ProcessWide.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The empty line shows the defaults. A screenshot without a frame count gets 30 frames, and an
    /// explicit --frames wins over that.
    /// </summary>
    [Theory]
    [InlineData("", 1280, 720, false, null, null, null)]
    [InlineData("--width 1600 --height 900", 1600, 900, false, null, null, null)]
    [InlineData("--width=800 --height=600", 800, 600, false, null, null, null)]
    [InlineData("--headless --frames 120", 1280, 720, true, 120, null, null)]
    [InlineData("--screenshot out.png", 1280, 720, false, 30, "out.png", null)]
    [InlineData("--screenshot out.png --frames 5 --scene Splash", 1280, 720, false, 5, "out.png", "Splash")]
    [InlineData("--scene MainMenu", 1280, 720, false, null, null, "MainMenu")]
    public void Good_command_lines_set_the_options(string line, int w, int h, bool headless, int? frames, string? shot, string? scene)
    {
        ParseResult r = CommandLine.Parse(Split(line));
        Assert.True(r.ShouldRun, r.Message);
        DesktopOptions o = r.Options!;
        Assert.Equal(w, o.Width);
        Assert.Equal(h, o.Height);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(shot, o.Screenshot);
        Assert.Equal(scene, o.Scene);
    }

    /// <summary>
    /// Headless autoplay leaves the frame count null, although --headless alone is refused without
    /// one. A screenshot still brings its 30 frames.
    /// </summary>
    [Theory]
    [InlineData("--autoplay 3", false, 3)]
    [InlineData("--headless --autoplay 1", true, 1)]
    [InlineData("--autoplay=5 --headless", true, 5)]
    [InlineData("--autoplay 4 --jitter 7 --headless", true, 4)]
    [InlineData("--autoplay 14 --chaos 30 --jitter 2 --headless", true, 14, 30)]
    [InlineData("--autoplay=9 --chaos=90", false, 9, 90)]
    [InlineData("--autoplay 2 --headless --frames 300", true, 2, null, 300)]
    [InlineData("--autoplay 3 --screenshot a.png", false, 3, null, 30)]
    [InlineData("--autoplay 12 --verbose --headless", true, 12)]
    public void Autoplay_takes_a_level_and_needs_no_frame_count(string line, bool headless, int level, int? chaos = null, int? frames = null)
    {
        ParseResult r = CommandLine.Parse(Split(line));
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(headless, r.Options!.Headless);
        Assert.Equal(level, r.Options.Autoplay);
        Assert.Equal(chaos, r.Options.Chaos);
        Assert.Equal(frames, r.Options.Frames);
        Assert.Equal(line.Contains("--verbose"), r.Options.Verbose);
    }

    /// <summary>
    /// Each case gives only a piece of the message, so the rest of the wording can change. Some
    /// cases hold valid options that are refused only in combination or for lack of a partner.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stray", "unknown option 'stray'")]
    [InlineData("--width", "needs a value")]
    [InlineData("--width abc", "--width must be")]
    [InlineData("--width 10", "--width must be")]
    [InlineData("--height -720", "--height must be")]
    [InlineData("--frames 0", "--frames must be")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 3 --screenshot a.png", "cannot be combined")]
    [InlineData("--headless=yes --frames 3", "takes no value")]
    [InlineData("--scene=", "--scene needs a scene name")]
    [InlineData("--autoplay 0", "--autoplay must be")]
    [InlineData("--autoplay two", "--autoplay must be")]
    [InlineData("--autoplay 99", "there is no level 99 to autoplay (the game has ")]
    [InlineData("--autoplay 1000 --headless", "there is no level 1000")]
    [InlineData("--verbose=1", "takes no value")]
    [InlineData("-v", "unknown option '-v'")]
    [InlineData("--autoplay 2 --scene MainMenu", "cannot be combined")]
    [InlineData("--jitter 3", "--jitter needs --autoplay")]
    [InlineData("--autoplay 2 --jitter x", "--jitter must be")]
    [InlineData("--chaos 30", "--chaos needs --autoplay")]
    [InlineData("--autoplay 2 --chaos 0", "--chaos must be")]
    [InlineData("--record run.gwr", "--record needs --autoplay")]
    [InlineData("--autoplay 2 --record=", "--record needs a file name")]
    [InlineData("--replay=", "--replay needs a file name")]
    [InlineData("--replay run.gwr --autoplay 2", "cannot be combined")]
    [InlineData("--replay run.gwr --frames 10", "cannot be combined")]
    public void Bad_command_lines_are_a_one_line_error_with_exit_code_2(string line, string fragment)
    {
        ParseResult r = CommandLine.Parse(Split(line));
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(fragment, r.Message);
        // One line, even when the message quotes what the user typed.
        Assert.DoesNotContain('\n', r.Message!);
        Assert.StartsWith("groundwork: ", r.Message);
    }

    [Fact]
    public void Control_characters_of_an_unknown_option_are_not_echoed()
    {
        // Passed as an array, with an escape character that would start a terminal control
        // sequence if it were printed back.
        ParseResult r = CommandLine.Parse(new[] { "--x\u001b[2J" });
        Assert.Equal(2, r.ExitCode);
        Assert.DoesNotContain('\u001b', r.Message!);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--width 800 --help")]
    public void Help_lists_every_option_and_exits_0(string line)
    {
        ParseResult r = CommandLine.Parse(Split(line));
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        // Goes through the option table itself, so an option added there but left out of the help
        // text fails here.
        foreach (OptionSpec s in CommandLine.Table)
            Assert.Contains(s.Name, r.Message);
        string[] lines = r.Message!.Split('\n');
        Assert.Contains(lines, l => l.TrimStart().StartsWith("-h, --help", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("--headless", StringComparison.Ordinal) && l.Contains("--autoplay"));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("--verbose", StringComparison.Ordinal));
    }

    [Fact]
    public void Main_returns_2_for_an_unknown_option_and_0_for_help()
    {
        // The writers belong to the whole process, so they are kept and put back even when an
        // assertion fails.
        TextWriter err = Console.Error, outw = Console.Out;
        try
        {
            Console.SetError(new StringWriter());
            Console.SetOut(new StringWriter());
            Assert.Equal(2, Program.Main(new[] { "--nope" }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Console.SetError(err);
            Console.SetOut(outw);
        }
    }

    /// <summary>
    /// The rows are: all folders set, none set, and relative or empty values. The last two give the
    /// same result, because a base directory that is not absolute counts as unset and falls back to
    /// the one under HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/x/state", "/x/cache", "/x/config", "/home/u", "/x/data/groundwork", "/x/state/groundwork", "/x/cache/groundwork", "/x/config/groundwork")]
    [InlineData(null, null, null, null, "/home/u", "/home/u/.local/share/groundwork", "/home/u/.local/state/groundwork", "/home/u/.cache/groundwork", "/home/u/.config/groundwork")]
    [InlineData("relative/data", "", "rel/cache", "rel/config", "/home/u", "/home/u/.local/share/groundwork", "/home/u/.local/state/groundwork", "/home/u/.cache/groundwork", "/home/u/.config/groundwork")]
    public void Saves_settings_logs_and_caches_go_to_the_base_directories(string? data, string? state, string? cache, string? config, string home,
        string expectData, string expectState, string expectCache, string expectConfig)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => data, "XDG_STATE_HOME" => state, "XDG_CACHE_HOME" => cache, "XDG_CONFIG_HOME" => config, "HOME" => home, _ => null };
        Assert.Equal(expectData, AppFolders.DataDir(Env));
        Assert.Equal(expectState, AppFolders.StateDir(Env));
        Assert.Equal(expectConfig, AppFolders.ConfigDir(Env));
        Assert.Equal(expectCache, AppFolders.CacheDir(Env));
    }

    [Theory]
    [InlineData("relative/home")]
    [InlineData("")]
    [InlineData(null)]
    public void Without_an_absolute_home_anywhere_saves_go_to_a_private_temp_folder_and_the_player_is_told(string? home)
    {
        using var tmp = new Groundwork.Tests.Engine.TempFolder();
        // Only HOME and TMPDIR can answer here. The second lookup returns null for the password
        // database, so no home is left to find.
        string? Env(string name) => name switch { "HOME" => home, "TMPDIR" => tmp.Path, _ => null };
        string data = AppFolders.DataDir(Env, () => null), state = AppFolders.StateDir(Env, () => null);
        Assert.True(Path.IsPathRooted(data) && Path.IsPathRooted(state), data);
        // Only the start is fixed, since the rest of the folder name is up to AppFolders.
        Assert.StartsWith(tmp.Path + "/groundwork-", data);
        Assert.EndsWith("/.local/share/groundwork", data);
        // Three steps up strip .local/share/groundwork or .local/state/groundwork. Both must end
        // at the same temp folder, though they come from separate calls.
        Assert.Equal(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(data))), Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(state))));
        string? note = AppFolders.NoHomeNote(Env, () => null);
        Assert.NotNull(note);
        Assert.Contains(data, note);
        Assert.Contains("will not outlive a restart", note);
        // An absolute XDG data folder, a home, or one in the password database needs no note.
        Assert.Null(AppFolders.NoHomeNote(n => n == "HOME" ? "/home/u" : null, () => null));
        // An absolute data folder is enough to drop the note, even with no usable home.
        Assert.Null(AppFolders.NoHomeNote(n => n switch { "HOME" => home, "XDG_DATA_HOME" => "/x/data", _ => null }, () => null));
        Assert.Null(AppFolders.NoHomeNote(n => n == "HOME" ? home : null, () => "/home/pw"));
    }

    [Fact]
    public void Without_HOME_the_home_folder_comes_from_the_password_database()
    {
        // The environment answers null to everything, so the path can only come from the second
        // lookup.
        Assert.Equal("/home/pw/.local/share/groundwork", AppFolders.DataDir(_ => null, () => "/home/pw"));
        Assert.Equal("/home/pw/.local/state/groundwork", AppFolders.StateDir(_ => null, () => "/home/pw"));
        // And the database is really asked: this account's entry, as getent gives it.
        var psi = new System.Diagnostics.ProcessStartInfo("getent", new[] { "passwd", Environment.UserName }) { RedirectStandardOutput = true };
        using var getent = System.Diagnostics.Process.Start(psi)!;
        string[] entry = getent.StandardOutput.ReadToEnd().Trim().Split(':');
        getent.WaitForExit();
        // A password entry has seven fields separated by colons; the home folder is the sixth,
        // index 5.
        Assert.True(entry.Length >= 7, "no password entry for " + Environment.UserName);
        // The second lookup is left out here, so the real password database is read.
        Assert.Equal(Path.Combine(entry[5], ".local/share/groundwork"), AppFolders.DataDir(_ => null));
    }

    /// <summary>
    /// What already stands at the predictable path, and whether that path may still be used. A
    /// false means another folder must be chosen.
    /// </summary>
    public static TheoryData<string, bool> Planted => new()
    {
        { "nothing there", true },
        { "our own folder, open to others", true },
        { "a folder of another account", false },
        { "a link to a folder of ours", false },
        { "a link to nowhere", false },
        { "a file", false },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_temp_folder_someone_else_could_have_planted_is_never_trusted(string planted, bool used)
    {
        // Giving a folder to another account takes root, so the test states that need before it
        // touches the disk.
        Assert.True(Environment.UserName == "root", "planting another account's folder needs root");
        using var tmp = new Groundwork.Tests.Engine.TempFolder();
        // Letters and digits stay and anything else becomes an underscore: "a.b" gives "a_b". This
        // has to match the name AppFolders builds, or nothing would be planted in its way.
        string user = string.Concat(Environment.UserName.Select(c => char.IsLetterOrDigit(c) ? c : '_'));
        string predictable = Path.Combine(tmp.Path, "groundwork-" + user);
        // The target of one of the links. It must still be empty at the end, which shows nothing
        // was written through the link.
        string elsewhere = Path.Combine(tmp.Path, "victim");
        Directory.CreateDirectory(elsewhere);
        switch (planted)
        {
            case "our own folder, open to others":
                Directory.CreateDirectory(predictable);
                // Read, write and execute for everyone. It is set separately because the process's
                // umask can cut the mode of a newly created folder.
                File.SetUnixFileMode(predictable, (UnixFileMode)0b111_111_111);
                break;
            case "a folder of another account":
                Directory.CreateDirectory(predictable);
                // Open to everyone before it changes hands, so the permission bits alone would not
                // rule it out; the owner has to be looked at.
                File.SetUnixFileMode(predictable, (UnixFileMode)0b111_111_111);
                using (var chown = System.Diagnostics.Process.Start("chown", new[] { "65534:65534", predictable }))
                    chown.WaitForExit();
                break;
            case "a link to a folder of ours":
                Directory.CreateSymbolicLink(predictable, elsewhere);
                break;
            case "a link to nowhere":
                // The target does not exist, so a plain existence check that follows links would
                // report nothing there.
                Directory.CreateSymbolicLink(predictable, Path.Combine(tmp.Path, "not-there"));
                break;
            case "a file":
                File.WriteAllText(predictable, "");
                break;
        }
        // No home from either lookup, which forces the choice of a temp folder.
        string data = AppFolders.DataDir(n => n == "TMPDIR" ? tmp.Path : null, () => null);
        // Strips .local/share/groundwork to get the temp folder itself.
        string folder = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(data)!)!)!;
        Assert.Equal(used, folder == predictable);
        // Whether predictable or not, the folder lies directly inside the temp directory.
        Assert.Equal(tmp.Path, Path.GetDirectoryName(folder));
        Assert.Null(new DirectoryInfo(folder).LinkTarget);
        // Owner only. For our own folder that was open to others, this means the mode has to be
        // tightened before use.
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(folder));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Creating folders through the dangling link would have made its target appear.
        Assert.False(Directory.Exists(Path.Combine(tmp.Path, "not-there")));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_is_only_tried_with_a_display(string? display, string? wayland, bool expected)
    {
        // The display variables are checked on Linux only; on other systems the test ends here.
        if (!OperatingSystem.IsLinux())
            return;
        // Either variable is enough on its own, and an empty value counts as not set.
        Assert.Equal(expected, Groundwork.Platform.DesktopHost.HasDisplay(n => n switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }));
    }

    /// <summary>
    /// Splits on spaces without any quoting. Empty pieces are dropped, so an empty line becomes no
    /// arguments rather than one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
