/*
 * Checks the built game from the outside, by exit code, both output streams, log, saved progress
 * and screenshots. Each game process goes through Run, called directly, through App for a plain
 * dotnet start, or through UnderXvfb, which first brings up an X server and hands its number on as
 * DISPLAY. Run points the child's data, state and config folders below root, so whatever a test
 * puts there beforehand is what the game finds, and what the game leaves there can be read once
 * Run has returned. xUnit makes a new instance for each test case, so no case sees another's
 * files, and Dispose removes the folder afterwards.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>Runs the built desktop app as a child process: headless runs, and one windowed run under a virtual screen.</summary>
// Opens real windows on one display and runs the built game as child processes.
[Collection(ProcessWide.Name)]
public sealed class DesktopAppTests : IDisposable
{
    /// <summary>
    /// Only a path until something creates it: a test that puts files here before its run must make
    /// the folder first. The GUID keeps cases apart, including from leftovers that an earlier
    /// clean-up could not delete.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "groundwork-app-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Looked up beside the test assembly, so the game's build output has to be there. It is a dll
    /// and not a program of its own, which is why the commands put "dotnet" in front of it.
    /// </summary>
    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "groundwork.dll");

    /// <summary>
    /// Runs a command to its end and returns its exit code with the whole of both streams. A run
    /// over the limit is killed and fails the test, so a returned code always comes from a process
    /// that ended within it. Entries in env are applied last and win over the settings made here.
    /// </summary>
    private (int code, string stdout, string stderr) Run(string file, IEnumerable<string> args, int timeoutSeconds, bool noDisplay = false,
        IReadOnlyDictionary<string, string>? env = null)
    {
        // UseShellExecute has to be off for the streams to be redirected and the environment
        // changed. Arguments go through ArgumentList, one by one, so a script, a space or a line
        // break inside one reaches the child unsplit and needs no quoting.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        // The child inherits the rest of the test process's environment; these three keep it away
        // from the real user's folders. The tests look for its files in the "groundwork" folder
        // below data and state.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(root, "state");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        // Without this the child would inherit the display of the machine running the tests and
        // might open a window there. It has to come before env is applied, so that a test can
        // clear both variables and then set just one.
        if (noDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (env != null)
            foreach ((string k, string v) in env)
                psi.Environment[k] = v;
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait. A pipe holds only a limited amount, so a child writing
        // more than that would block until somebody read it, and waiting first would then end in
        // the timeout.
        Task<string> o = p.StandardOutput.ReadToEndAsync(), e = p.StandardError.ReadToEndAsync();
        // The limit is turned into milliseconds, so 300 becomes 300,000. The whole tree is killed
        // because the command may be a shell with the game running below it; Assert.Fail throws,
        // so no result is returned for such a run.
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{file} {string.Join(' ', args)}' did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        // Result waits until each stream has reached its end, so the texts are complete and not
        // just what had arrived when the process exited.
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>
    /// Runs a command against a virtual X server of its own, started with <paramref name="serverArgs"/>. The
    /// server picks a free display itself and says which once it takes connections, so runs side by side never
    /// race for a number and nothing waits a fixed time (xvfb-run -a does both, and its clean-up can fail the run).
    /// </summary>
    private (int code, string stdout, string stderr) UnderXvfb(string serverArgs, string file, IEnumerable<string> args, int timeoutSeconds)
    {
        // A missing tool fails the test with the package to install, instead of letting it pass
        // without having checked anything.
        Assert.True(File.Exists("/usr/bin/Xvfb"), "Xvfb is needed (apt-get install -y xvfb)");
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // "-displayfd 1" makes the server write its display number to standard output, which is
        // read below. "-noreset" keeps it from resetting when its last client leaves, as happens
        // between short-lived clients. serverArgs is split at spaces, so "-screen 0 640x480x24"
        // becomes three arguments and no single argument may contain a space.
        foreach (string a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-noreset" }.Concat(serverArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            psi.ArgumentList.Add(a);
        using Process server = Process.Start(psi)!;
        // Read in the background so that a talkative server never blocks on a full pipe, and so
        // that its words are at hand if it fails to start.
        Task<string> serverErr = server.StandardError.ReadToEndAsync();
        try
        {
            // The line is null when the server ends without naming a display, and stays null here
            // when 120 s pass; both fail the assertion below. The message takes serverErr.Result
            // only once the server has exited, because that read finishes only when the stream
            // closes.
            Task<string?> announced = server.StandardOutput.ReadLineAsync();
            string? display = announced.Wait(TimeSpan.FromSeconds(120)) ? announced.Result : null;
            Assert.True(!string.IsNullOrWhiteSpace(display), "Xvfb did not start: " + (server.HasExited ? serverErr.Result : "no display within 120 s"));
            // The server announces a bare number, so "99" becomes ":99". The assertions Run may
            // throw pass through the finally block, which stops the server either way.
            return Run(file, args, timeoutSeconds, env: new Dictionary<string, string> { ["DISPLAY"] = ":" + display!.Trim() });
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
        }
    }

    // The limit only catches a run that hangs: a busy machine may be slow.
    private (int code, string stdout, string stderr) App(params string[] args) => Run("dotnet", new[] { AppDll }.Concat(args), 300);

    /// <summary>
    /// Besides the exit code this checks what the message lists: the ordinary scenes by name, but
    /// nothing with a double underscore, as in the "__window-test" scene loaded further down.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_a_clear_error_with_exit_code_2()
    {
        var (code, _, err) = App("--headless", "--frames", "1", "--scene", "NoSuchScene");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'NoSuchScene'", err);
        Assert.Contains("scenes: Consent, Splash, MainMenu", err);
        Assert.DoesNotContain("__", err);
    }

    [Fact]
    public void A_second_instance_on_the_same_progress_says_so_in_one_line_and_exits_1()
    {
        // This must be the very path the game works out from the data folder Run gives it, or the
        // two processes would hold different locks and the second would simply start.
        string store = Path.Combine(root, "data", "groundwork", "store.txt");
        using Process holder = Groundwork.Tests.Engine.Probe.Start("store-lock", store);
        // Waiting for this line settles the order: the game starts only after the other process
        // has reported that it holds the lock.
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        var (code, outText, err) = App("--headless", "--frames", "5");
        // The holder is let go only after App has returned, so the lock was held for the whole
        // life of the second instance.
        holder.StandardInput.Close();
        holder.WaitForExit(20_000);

        Assert.Equal(1, code);
        // Empty entries are dropped, so the final line break does not count as a line, while a
        // stack trace or a second message would fail the test.
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("another instance", lines[0]);
        Assert.DoesNotContain("Scene loaded", outText);
        Assert.False(File.Exists(store));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("another account's file")]
    public void A_lock_that_cannot_be_taken_refuses_to_run_and_leaves_the_progress_alone(string lockKind)
    {
        string folder = Path.Combine(root, "data", "groundwork");
        Directory.CreateDirectory(folder);
        string store = Path.Combine(folder, "store.txt");
        // The content matters only as something to compare: it has to be the same after the
        // refused run.
        File.WriteAllText(store, "levelUnlock\t5\n");
        string before = File.ReadAllText(store);
        string lockPath = store + ".lock";
        var args = new List<string>();
        string file = "dotnet";
        // A folder at the lock's path cannot be opened as a file, not even by root, so this case
        // needs no change of account.
        if (lockKind == "folder")
            Directory.CreateDirectory(lockPath);
        else
        {
            // A lock file left by a run under another account that this one cannot open (here: root's, 600, and
            // the game run as nobody).
            Assert.True(File.Exists("/usr/bin/setpriv"), "setpriv is needed (util-linux)");
            Assert.True(Environment.UserName == "root", "the unreadable lock case runs as root, to hand the game to nobody");
            File.WriteAllText(lockPath, "");
            // Each group of three bits below is owner, group, others. The folders get 0777, so
            // nobody can enter and write in them, while the lock file stays at 600. The lock is
            // then the one obstacle, and the refusal cannot come from an unreachable folder.
            File.SetUnixFileMode(lockPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            foreach (string d in new[] { root, Path.Combine(root, "data"), folder })
                File.SetUnixFileMode(d, (UnixFileMode)0b111_111_111);
            file = "/usr/bin/setpriv";
            // setpriv switches to user and group 65534 and then runs what follows its options.
            // Here "dotnet" is therefore an argument, whereas in the folder case it is the program
            // itself.
            args.AddRange(new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" });
        }
        args.AddRange(new[] { AppDll, "--headless", "--frames", "5" });
        var (code, outText, err) = Run(file, args, 120);
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("cannot take the lock", err);
        Assert.DoesNotContain("Scene loaded", outText);
        Assert.Equal(before, File.ReadAllText(store));
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("read-only folder")]
    public void A_run_whose_last_save_failed_says_so_and_does_not_exit_0(string kind)
    {
        // Both cases leave the lock obtainable and break only the saving, so the run gets as far
        // as playing a level and fails at the end rather than at the start.
        Assert.True(Environment.UserName == "root", "the full disk is a private mount and the read-only folder another account's, both need root");
        string data = Path.Combine(root, "data"), folder = Path.Combine(data, "groundwork"), state = Path.Combine(root, "state");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(state);
        string file, script;
        var args = new List<string>();
        if (kind == "full disk")
        {
            // A 64 KiB memory disk over the data folder, in a mount space of the child's own, filled before the game starts.
            file = "/usr/bin/unshare";
            // With "sh -c" the first argument after the script is $0, here the data folder, and
            // the rest are "$@", the game's command. The lock file is made before the filler,
            // while there is still room. The filler asks for 1,024 KiB on a 64 KiB disk, so head
            // must fail, and "true" lets the chain go on. The final exec replaces the shell, so
            // the exit code seen is the game's own.
            script = "mount -t tmpfs -o size=64k tmpfs \"$0\" && mkdir -p \"$0/groundwork\" && : > \"$0/groundwork/store.txt.lock\" && "
                + "(head -c 1048576 /dev/zero > \"$0/filler\" 2>/dev/null; true) && exec \"$@\"";
            args.AddRange(new[] { "-m", "sh", "-c", script, data });
        }
        else
        {
            // The data folder is root's and the game runs as nobody: the lock file (left writable) opens, the saves cannot be made.
            File.WriteAllText(Path.Combine(folder, "store.txt.lock"), "");
            // Mode 0666 lets nobody open the lock for writing. The three folders get 0755, which
            // allows entering and reading but not creating files, and the state folder gets 0777
            // so that the log can still be written.
            File.SetUnixFileMode(Path.Combine(folder, "store.txt.lock"), (UnixFileMode)0b110_110_110);
            foreach (string d in new[] { root, data, folder })
                File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(state, (UnixFileMode)0b111_111_111);
            file = "/usr/bin/setpriv";
            args.AddRange(new[] { "--reuid=65534", "--regid=65534", "--clear-groups" });
        }
        // Autoplay has to finish the level: the success line on standard output shows that play
        // went well, so the exit code of 1 stands for the failed save and not for a lost level.
        args.AddRange(new[] { "dotnet", AppDll, "--headless", "--autoplay", "1" });
        var (code, outText, err) = Run(file, args, 180);
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("Autoplay level 1: success", outText);
        Assert.Contains("progress could not be saved: ", err);
    }

    /// <summary>
    /// /dev/full can be opened, but each write to it reports a full disk, so it tests a failure
    /// that shows only when the bytes are written. The second case uses a real file system without
    /// free space.
    /// </summary>
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("full disk")]
    public void A_screenshot_that_is_not_written_whole_exits_1_with_a_message(string kind)
    {
        string disk = Path.Combine(root, "disk");
        Directory.CreateDirectory(disk);
        // The list ends with "--screenshot" on purpose: each case appends its own target path as
        // that option's value, so nothing may be added after it.
        var game = new[] { "dotnet", AppDll, "--frames", "5", "--screenshot" };
        (int code, string outText, string err) result;
        if (kind == "/dev/full")
            result = UnderXvfb("-screen 0 640x480x24", game[0], game[1..].Append("/dev/full"), 180);
        else
        {
            Assert.True(Environment.UserName == "root", "the full disk is a private mount, which needs root");
            // The mount exists only in the child's own mount space. The disk is a folder beside
            // the state folder, so the log keeps its room and only the picture runs out of space.
            string script = "mount -t tmpfs -o size=64k tmpfs \"$0\" && (head -c 1048576 /dev/zero > \"$0/filler\" 2>/dev/null; true) && exec \"$@\"";
            result = UnderXvfb("-screen 0 640x480x24", "/usr/bin/unshare", new[] { "-m", "sh", "-c", script, disk }.Concat(game).Append(Path.Combine(disk, "shot.png")), 180);
        }
        var (code, outText, err) = result;
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("could not write the screenshot", err);
        Assert.DoesNotContain("Screenshot written", outText);
    }

    /// <summary>
    /// The cases are no display at all, a display number where no server is expected, a malformed
    /// display name, and only a Wayland name without a compositor behind it.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":987", null)]
    [InlineData("garbage::", null)]
    [InlineData(null, "wayland-9")]
    public void A_window_that_cannot_open_is_a_clear_error_with_exit_code_1(string? display, string? wayland)
    {
        // A null leaves the variable out altogether, since noDisplay has already removed the
        // inherited one. That differs from setting it to an empty string.
        var env = new Dictionary<string, string>();
        if (display != null)
            env["DISPLAY"] = display;
        if (wayland != null)
            env["WAYLAND_DISPLAY"] = wayland;
        var (code, outText, err) = Run("dotnet", new[] { AppDll, "--frames", "3" }, 120, noDisplay: true, env: env);
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("could not open a window", err);
        Assert.Equal("", outText);
        // The header has to be first and the failure last, so the log is already open before the
        // window is tried and nothing is logged after the refusal.
        string[] log = File.ReadAllLines(Path.Combine(root, "state", "groundwork", "groundwork.log"));
        Assert.StartsWith("Run started ", log[0]);
        Assert.StartsWith("Could not open a window", log[^1]);
    }

    [Fact]
    public void A_display_without_opengl_is_a_clear_error_with_exit_code_1()
    {
        // "-extension GLX" switches that extension off: the server accepts the connection, but no
        // OpenGL context can be made on it. This is a later failure than having no display, yet it
        // must give the same message, with the detail in the log.
        var (code, _, err) = UnderXvfb("-extension GLX -screen 0 640x480x24", "dotnet", new[] { AppDll, "--frames", "3" }, 180);
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("could not open a window", err);
        Assert.Contains("GLX", File.ReadAllText(Path.Combine(root, "state", "groundwork", "groundwork.log")));
    }

    [Fact]
    public void A_screenshot_below_a_regular_file_is_a_clear_error_with_exit_code_1()
    {
        // Nothing has run yet, so root does not exist and writing the file would fail without
        // this.
        Directory.CreateDirectory(root);
        string file = Path.Combine(root, "notes.txt");
        File.WriteAllText(file, "a file, not a folder");
        // No virtual server is started here. On a machine without a display the expected message
        // can appear only if the target is checked before a window is opened. Its wording, "cannot
        // write", also differs from the "could not write" of a picture that fails while being
        // saved.
        var (code, _, err) = App("--screenshot", Path.Combine(file, "shot.png"), "--frames", "3");
        Assert.Equal(1, code);
        Assert.Contains("cannot write the screenshot", err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_unknown_scene_name_with_control_characters_is_escaped_and_cut()
    {
        // An escape sequence, a line feed and a carriage return, then padding: 21 characters and
        // 100,000 more. Left as it is, the name would break the message into several lines and
        // make it over 100,000 characters long.
        string name = "Evil\u001b[2J\nFORGED LINE\r" + new string('x', 100_000);
        var (code, _, err) = App("--headless", "--frames", "1", "--scene", name);
        Assert.Equal(2, code);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The split above is at line feeds only, so a carriage return or escape character that got
        // through would still be inside this line and is caught here.
        Assert.DoesNotContain(lines[0], c => char.IsControl(c));
        Assert.Contains("Evil", lines[0]);
        Assert.True(lines[0].Length < 1000, $"{lines[0].Length} characters");
    }

    [Fact]
    public void Autoplay_of_a_level_that_does_not_exist_is_a_usage_error_on_standard_error()
    {
        var (code, outText, err) = App("--autoplay", "99", "--headless");
        Assert.Equal(2, code);
        Assert.Contains("no level 99", err);
        Assert.Equal("", outText);
        // Refused before the engine starts: no scene loaded, no log written.
        Assert.False(Directory.Exists(Path.Combine(root, "state")));
    }

    [Fact]
    public void An_unknown_option_exits_2_and_help_exits_0()
    {
        Assert.Equal(2, App("--fly").code);
        var (code, outText, _) = App("--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot", outText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_keeps_its_log_under_the_state_directory_given_and_prints_it_only_when_verbose(bool verbose)
    {
        var (code, outText, err) = verbose ? App("--headless", "--frames", "10", "--verbose") : App("--headless", "--frames", "10");
        Assert.True(code == 0, err);
        Assert.Equal("", err);
        string log = Path.Combine(root, "state", "groundwork", "groundwork.log");
        Assert.True(File.Exists(log));
        // The folder is new for this case, so the log holds this run alone. That is what allows
        // the verbose output to be compared with the whole file, line by line and in order.
        string[] logged = File.ReadAllLines(log);
        Assert.Contains("Scene loaded: Consent", logged);
        if (verbose)
            Assert.Equal(logged, outText.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        else
            Assert.Equal("", outText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_autoplay_run_prints_its_result_line_and_the_log_only_when_verbose(bool verbose)
    {
        var args = new List<string> { "--autoplay", "1", "--headless" };
        if (verbose)
            args.Add("--verbose");
        var (code, outText, err) = App(args.ToArray());
        Assert.True(code == 0, err);
        Assert.Equal("", err);
        // The last line is the result in both modes: it ends the printed log when verbose and is
        // the only line otherwise, so the checks after the branch serve both.
        string[] lines = outText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] logged = File.ReadAllLines(Path.Combine(root, "state", "groundwork", "groundwork.log"));
        if (verbose)
        {
            Assert.Equal(logged, lines);
            Assert.Contains("Scene loaded: Consent", lines);
        }
        else
            Assert.Single(lines);
        Assert.StartsWith("Autoplay level 1: success, completed after ", lines[^1]);
        Assert.Equal(lines[^1], logged.Last(l => l.StartsWith("Autoplay level 1: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 120 frames are too few to complete the level, so the run must report that and exit with 1.
    /// Comparing the whole trimmed output also shows that nothing else was printed.
    /// </summary>
    [Fact]
    public void An_autoplay_run_with_a_frame_count_stops_after_that_many_frames()
    {
        var (code, outText, err) = App("--autoplay", "1", "--headless", "--frames", "120");
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Equal("Autoplay level 1: stopped after 120 frames, not completed", outText.Trim());
        string log = File.ReadAllText(Path.Combine(root, "state", "groundwork", "groundwork.log"));
        Assert.DoesNotContain("Autoplay level 1: success", log);
    }

    /// <summary>
    /// The level is not completed here either, yet the exit code is 0: with a screenshot asked for,
    /// the written picture decides. Standard output stays empty, and both outcomes are found in the
    /// log only.
    /// </summary>
    [Fact]
    public void An_autoplay_run_with_a_screenshot_exits_once_the_picture_is_written()
    {
        string shot = Path.Combine(root, "autoplay.png");
        var (code, outText, err) = UnderXvfb("-screen 0 1280x720x24", "dotnet", new[] { AppDll, "--autoplay", "1", "--screenshot", shot, "--frames", "40" }, 180);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal("", outText);
        // Decoding the file shows that it is a readable picture and not just present; the width
        // has to match the virtual screen.
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, img.Width);
        string log = File.ReadAllText(Path.Combine(root, "state", "groundwork", "groundwork.log"));
        Assert.Contains("Screenshot written", log);
        Assert.Contains("Autoplay level 1: stopped after 40 frames, not completed", log);
    }

    [Fact]
    public void Each_run_begins_its_log_with_one_line_of_when_what_and_how_and_a_full_log_is_moved_aside()
    {
        string folder = Path.Combine(root, "state", "groundwork"), log = Path.Combine(folder, "groundwork.log");
        Directory.CreateDirectory(folder);
        // A log one run short of its limit and the one before it.
        string full = string.Concat(Enumerable.Repeat("an old line of an earlier run\n", 40_000));
        // The line is 30 bytes long, so 40,000 of them make 1,200,000 bytes, enough for the next
        // start to move the log aside. A ".1" file already exists, to show that it is replaced and
        // not passed on to ".2".
        File.WriteAllText(log, full);
        File.WriteAllText(log + ".1", "the oldest run\n");

        var (code, _, err) = App("--headless", "--frames", "5", "--scene", "MainMenu");
        Assert.True(code == 0, err);
        Assert.Equal(full, File.ReadAllText(log + ".1"));
        Assert.False(File.Exists(log + ".2"));
        string[] first = File.ReadAllLines(log);
        // The header carries the local time with its offset, a three-part version with an optional
        // suffix, and the command line as a user would type it, "groundwork" standing in place of
        // dotnet and the dll's path.
        Assert.Matches(@"^Run started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d, groundwork \d+\.\d+\.\d+\S*: groundwork --headless --frames 5 --scene MainMenu$", first[0]);
        Assert.Equal("Scene loaded: MainMenu", first[1]);
        Assert.Single(first, l => l.StartsWith("Run started ", StringComparison.Ordinal));

        // A log under its limit is appended to: the next run's header follows the first run's lines.
        Assert.Equal(2, App("--headless", "--frames", "5", "--scene", "Main Menu?").code);
        string[] second = File.ReadAllLines(log);
        // The first run's lines must still be there unchanged, so index first.Length is the new
        // header and the next one the error. The header puts quotes around the argument with a
        // space, while MainMenu above has none.
        Assert.Equal(first, second[..first.Length]);
        Assert.StartsWith("Run started ", second[first.Length]);
        Assert.EndsWith(": groundwork --headless --frames 5 --scene 'Main Menu?'", second[first.Length]);
        Assert.StartsWith("Unknown scene 'Main Menu?'", second[first.Length + 1]);
        // The log is short again after the first move, so a second run must leave the moved one
        // alone.
        Assert.Equal(full, File.ReadAllText(log + ".1"));
    }

    [Fact]
    public void The_window_shows_the_test_scene_in_a_screenshot()
    {
        string shot = Path.Combine(root, "shot.png");
        // The probe program starts the game here, not the app's dll, because this scene is one for
        // tests. Its "game" argument comes first and the game's own options follow.
        var (code, _, err) = UnderXvfb("-screen 0 1280x720x24", Groundwork.Tests.Engine.Probe.Program, new[] { "game", "--scene", "__window-test", "--screenshot", shot, "--frames", "30" }, 300);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot), "no screenshot was written");
        string log = File.ReadAllText(Path.Combine(root, "state", "groundwork", "groundwork.log"));
        // One pass for each of the 30 frames asked for: more or fewer would change this line.
        Assert.Contains("Immediate-mode passes: 30", log);
        Assert.DoesNotContain("Immediate-mode pass missed", log);
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        // Takes every 97th pixel, about 9,500 of the 921,600. The step of 3 * 97 bytes is a
        // multiple of three, so i is always at a red byte, and 97 shares no factor with the width
        // of 1280, so the samples wander across the columns. Each colour is packed into one int
        // with red lowest.
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
            colours.Add(img.Data[i] | img.Data[i + 1] << 8 | img.Data[i + 2] << 16);
        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");
        // Sky at the top centre, ground at the bottom corners: the 3D scene, not just a cleared window.
        int Pixel(int x, int y) => (y * img.Width + x) * 3;
        // Pixel gives the offset of the red byte, with green and blue after it: (640, 150) is (150
        // * 1280 + 640) * 3 = 577,920. Comparing channels within one pixel leaves room for changes
        // in shade.
        int sky = Pixel(640, 150), ground = Pixel(100, 500);
        Assert.True(img.Data[sky + 2] > img.Data[sky], "the sky is not blue");
        Assert.True(img.Data[ground + 1] > img.Data[ground + 2], "the ground is not green");
        // The red box stands at -X and the blue sphere at +X: seen from behind (+Z forward) red must be on the left.
        int red = Pixel(490, 385), blue = Pixel(787, 372);
        // The two points lie almost equally far from the centre, column 490 mirroring to 789
        // beside 787. A picture flipped left to right would thus put blue where red is looked for,
        // and fail.
        Assert.True(img.Data[red] > 150 && img.Data[red + 2] < 100, "no red box on the left");
        Assert.True(img.Data[blue + 2] > 120 && img.Data[blue] < 100, "no blue sphere on the right");
    }

    /// <summary>
    /// The script must find the window first, since that check stores the window's id for the
    /// focus, the pixel reads and the click. Each wait repeats its check every 0.2 s and gives up
    /// early if the game has ended. The game's own output is discarded, so standard error holds the
    /// step that failed and the log up to then, which becomes this test's failure message.
    /// </summary>
    [Fact]
    public void In_the_window_keys_and_a_quick_click_lead_from_the_consent_screen_through_the_menus_into_level_one()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed (apt-get install -y xdotool)");
        // Real events into the real window: Enter on the consent screen, a click on PLAY, Enter on level 1. The
        // click is xdotool's press and release sent back to back, so both reach the game between two of its frames
        // (a touchpad tap): reading the button once per frame would miss it, and the Enter would press PLAY instead.
        // Each step waits for what the game shows, in its log (a scene loaded, a first frame run) or on screen (the
        // probe reads a pixel of the window), however long a busy machine takes; only a game that never gets there
        // fails, after a generous limit.
        const string script = """
            log=$1 probe=$3
            dotnet "$2" --frames 1000000 >/dev/null 2>&1 & game=$!
            trap 'kill $game 2>/dev/null; wait $game 2>/dev/null' EXIT
            fail() { echo "$1" >&2; echo "--- log:" >&2; cat "$log" >&2 2>/dev/null; exit 1; }
            # Runs the check given until it holds, at most $1 seconds, and not past the game's end.
            within() { local end=$(( $(date +%s) + $1 )); shift; until "$@"; do kill -0 $game 2>/dev/null || return 1; [ $(date +%s) -lt $end ] || return 1; sleep 0.2; done; }
            logged() { grep -qxF -- "$1" "$log" 2>/dev/null; }
            # A line written after the line given: the scene it names has run its first frame.
            ran() { [ "$(grep -xF -A1 -- "$1" "$log" 2>/dev/null | wc -l)" -ge 2 ]; }
            found() { w=$(xdotool search --pid $game 2>/dev/null | head -1); [ -n "$w" ]; }
            focused() { [ "$(xdotool getwindowfocus 2>/dev/null)" = "$w" ]; }
            # PLAY's amber at the left of its caption: the menu is up with nothing over it (a promotion may cover
            # it for a moment when the menu opens).
            amber() { set -- $("$probe" pixel $w 540 185); [ $# -eq 3 ] && [ $1 -gt 200 ] && [ $2 -gt 130 ] && [ $3 -lt 90 ]; }
            notamber() { ! amber; }
            within 180 found || fail "the game's window did not appear"
            within 180 ran "Scene loaded: Consent" || fail "the consent screen did not start"
            xdotool windowfocus $w 2>/dev/null; within 30 focused
            # Pressed again only when the screen has not moved on for a long while (the key came before it took keys).
            for try in 1 2 3 4 5 6; do xdotool key Return; within 30 logged "Scene loaded: Splash" && break; done
            within 180 ran "Scene loaded: MainMenu" || fail "the consent screen's Enter did not lead on to the menu"
            within 180 amber || fail "the menu's PLAY button did not show"
            # PLAY is the first button of the menu, at the top centre of the 1280x720 window.
            xdotool mousemove --window $w 640 185 click 1
            # The menu gives way to the level panel (a gap between its tiles there) before Enter is pressed on it.
            within 180 notamber || fail "the click on PLAY did not open the level panel"
            xdotool key Return
            within 180 ran "Scene loaded: GamePlay-Old" || fail "the click on PLAY and Enter on level 1 did not start the level"
            """;
        // After the script, "walk" is $0, so the log is $1, the dll $2 and the probe $3; their
        // order must match the script. The 600 s cover the whole walk, even where the limits of
        // its steps would add up to more.
        var (code, _, err) = UnderXvfb("-screen 0 1280x720x24", "bash", new[] { "-c", script, "walk", Path.Combine(root, "state", "groundwork", "groundwork.log"), AppDll, Groundwork.Tests.Engine.Probe.Program }, 600);
        Assert.True(code == 0, err);
        string log = File.ReadAllText(Path.Combine(root, "state", "groundwork", "groundwork.log"));
        Assert.DoesNotContain("Mouse button read once per frame", log);
        // IndexOf gives -1 for a missing line, so the first check rules that out for the menu, and
        // "play > menu" then demands both that the level was loaded and that it came after the
        // menu.
        int menu = log.IndexOf("Scene loaded: MainMenu", StringComparison.Ordinal);
        int play = log.IndexOf("Scene loaded: GamePlay-Old", StringComparison.Ordinal);
        Assert.True(menu >= 0, "the consent screen's Enter did not lead on to the menu:\n" + log);
        Assert.True(play > menu, "the click on PLAY and Enter on level 1 did not start the level:\n" + log);
        // Searched only from the level's load line on, so that an earlier mention of level 1 does
        // not count.
        Assert.Contains("level 1", log[play..]);
    }

    /// <summary>
    /// xUnit calls this after each case, failed ones included. A run refused early may have left no
    /// folder at all; the exception for that is an IOException and is swallowed like the others, so
    /// that clean-up never decides a test's result.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
