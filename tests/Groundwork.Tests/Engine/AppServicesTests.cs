/*
 * Exercises the services an engine offers through the static Application and Log classes: opening
 * web addresses, identity and quitting, and where log lines end up. A HeadlessHost is created
 * before the first static call, because those calls act on the engine it holds. Address tests put
 * their own opener into Engine.App.UrlOpener, so an address is recorded, handed to a probe program
 * or met with a failure instead of reaching a browser. Tests that replace Console.Out or
 * Console.Error put the old writer back in a finally block, since both belong to the whole
 * process.
 */
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

// Swaps the process's console writers: reads what the log echoes, and hides what a log file that cannot be opened says.
[Collection(ProcessWide.Name)]
public class AppServicesTests
{
    /// <summary>
    /// A refusal has to show in three ways: false is returned, the opener is not reached, and one
    /// whole log line matches. The address is quoted in that line as given, line break included,
    /// and null prints as nothing, so null and "" both expect "Refused to open ''".
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http://")]
    [InlineData("https://")]
    [InlineData("/relative/path")]
    [InlineData("market://details?id=com.x")]
    [InlineData("www.example.com")]
    [InlineData("http:example.com")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_but_an_http_or_https_address_is_refused_with_a_log_line(string? address)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.Engine.App.UrlOpener = opener;
        Assert.False(Application.OpenUrl(address));
        Assert.Empty(opener.Opened);
        Assert.Contains($"Refused to open '{address}': only http and https addresses are opened.", host.Engine.Log.Lines);
    }

    /// <summary>
    /// Only the whitespace around the address is trimmed. Inner spaces, quotes and the scheme's
    /// capitals arrive as typed, whereas a line break inside the address is among the refused cases
    /// above.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.groundwork.constructionsim", "https://play.google.com/store/apps/details?id=com.groundwork.constructionsim")]
    [InlineData("HTTP://Example.com/a b", "HTTP://Example.com/a b")]
    [InlineData("http://example.com/a b\"c'd;e&f|g$(h)`i`", "http://example.com/a b\"c'd;e&f|g$(h)`i`")]
    [InlineData("  \n https://example.com/x \t", "https://example.com/x")]
    public void A_web_address_reaches_the_opener_unchanged(string address, string expected)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.Engine.App.UrlOpener = opener;
        Assert.True(Application.OpenUrl(address));
        Assert.Equal(new[] { expected }, opener.Opened);
    }

    [Theory]
    [InlineData("https://example.com/store?id=1&x=2")]
    [InlineData("http://example.com/a b\"c'd;e&f|g$(h)`i` > /tmp/pwned; echo")]
    [InlineData("https://example.com/%20already%20escaped")]
    public void The_system_opener_gets_the_address_as_one_argument_with_no_shell(string address)
    {
        using var dir = new TempFolder();
        string output = dir.File("args.txt");
        using var host = new HeadlessHost();
        // The probe's output is read as soon as OpenUrl returns, so the opener has to wait for the
        // child process to end; the limit is 30 seconds.
        host.Engine.App.UrlOpener = new SystemUrlOpener(Probe.Program, "args", output) { WaitMilliseconds = 30_000 };
        Assert.True(Application.OpenUrl(address));
        string[] lines = File.ReadAllLines(output);
        // The file must hold "1" and then the exact address. A split at the space would change the
        // count, and a shell would act on the quotes, semicolon and redirection instead of passing
        // them on.
        Assert.Equal("1", lines[0]);
        Assert.Equal(address, lines[1]);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        host.Engine.App.UrlOpener = new SystemUrlOpener("/nonexistent/opener-program");
        Assert.False(Application.OpenUrl("https://example.com"));
        // Only the start of the line is compared, because the reason after it comes from the
        // operating system and its wording varies.
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("Could not open 'https://example.com'", StringComparison.Ordinal));
    }

    [Fact]
    public void Identity_platform_build_flag_sleep_and_quit()
    {
        using var host = new HeadlessHost(new EngineOptions { AppIdentifier = "com.example.test", DevelopmentBuild = true, EchoLogToConsole = false, ThrowOnComponentException = true });
        Assert.Equal("com.example.test", Application.Identifier);
        Assert.Equal(PlatformKind.Other, Application.Platform);
        Assert.True(Application.IsDevelopmentBuild);
        Application.SleepTimeout = AppServices.SleepNever;
        Assert.Equal(AppServices.SleepNever, Application.SleepTimeout);
        // Application.Identifier has to follow a change made on the running engine, not just the
        // value given in the options.
        host.Engine.App.Identifier = "com.example.other";
        Assert.Equal("com.example.other", Application.Identifier);

        Assert.False(host.Engine.QuitRequested);
        Application.Quit();
        Assert.True(host.Engine.QuitRequested);
        // The condition never holds, so only the quit request can end this run before its ten
        // seconds are up.
        Assert.False(host.RunUntil(() => false, 10f));
        Assert.Equal(1, host.FramesRun);                   // the host stops once quit is asked for
    }

    [Fact]
    public void Default_build_is_not_a_development_build()
    {
        using var host = new HeadlessHost();
        Assert.False(Application.IsDevelopmentBuild);
        Assert.IsType<RecordingUrlOpener>(host.Engine.App.UrlOpener);   // tests never open a browser
    }

    [Fact]
    public void The_diagnostic_log_goes_to_the_tail_the_file_and_listeners()
    {
        using var dir = new TempFolder();
        string file = dir.File("logs/game.log");
        var heard = new List<string>();
        using (var host = new HeadlessHost(new EngineOptions { LogPath = file, EchoLogToConsole = false }))
        {
            // The listener joins after the engine has started, so it hears exactly the three lines
            // below. The tail and the file may already hold earlier lines, which is why those
            // checks take the last three.
            host.Engine.Log.LineWritten += heard.Add;
            Log.Write("Level Complete");
            // The cast picks the overload that takes an object; a null object is logged as the
            // word "Null".
            Log.Write((object?)null);
            Log.Write(42);
            Assert.Equal(new[] { "Level Complete", "Null", "42" }, host.Engine.Log.Lines.TakeLast(3));
            Assert.Equal(1, host.Engine.Log.CountOf("Level Complete"));
        }
        // The file is read only after the inner using block has disposed the host, when the log
        // has let go of it.
        Assert.Equal(new[] { "Level Complete", "Null", "42" }, heard);
        Assert.Equal(new[] { "Level Complete", "Null", "42" }, File.ReadAllLines(file).TakeLast(3));
    }

    [Fact]
    public void The_console_echo_writes_plain_lines()
    {
        var log = new DiagnosticLog { EchoToConsole = true };
        TextWriter old = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        try
        {
            log.Write("Level Complete Fun");
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.Equal("Level Complete Fun" + Environment.NewLine, sw.ToString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_does_not_stop_the_engine()
    {
        using var dir = new TempFolder();
        // A regular file stands where the log path needs a folder, so opening "file/game.log"
        // fails whatever rights the user has.
        string blocker = dir.File("file");
        File.WriteAllText(blocker, "x");
        TextWriter old = Console.Error;
        Console.SetError(new StringWriter());
        try
        {
            using var host = new HeadlessHost(new EngineOptions { LogPath = Path.Combine(blocker, "game.log"), EchoLogToConsole = false });
            Log.Write("still here");
            Assert.Contains("still here", host.Engine.Log.Lines);
            // A null FilePath marks a log without a file; lines are still kept in memory.
            Assert.Null(host.Engine.Log.FilePath);
        }
        finally
        {
            Console.SetError(old);
        }
    }
}
