/*
 * Puts DiagnosticLog through file trouble: a device with no space left, a path that is not a
 * regular file, and a file that reaches its size limit. The tests use the log directly, without an
 * engine, turn the console echo off and collect its complaints in a StringWriter through
 * ProblemOut. They open the log, write lines, dispose it, and only then examine the complaints,
 * the lines in memory and the files on disk. The rule they share is that trouble is reported in a
 * single line and logging carries on. The test with special files needs a system that has mkfifo
 * and libc.
 */
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class DiagnosticLogTests
{
    /// <summary>A device that fills up: writes (or only flushes, as at exit) fail with the error a full disk gives.</summary>
    private sealed class FullDevice(bool failWrites) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        /// <summary>
        /// Bytes accepted but not stored. The count is never reset, so once something has been
        /// written each later flush fails too, while a flush before any write succeeds.
        /// </summary>
        private int pending;

        public override void Flush()
        {
            if (pending > 0)
                throw new IOException("No space left on device");
        }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// With failWrites the error comes at the write itself; without it the bytes are taken and
        /// the error waits for the next flush.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (failWrites)
                throw new IOException("No space left on device");
            pending += count;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_log_on_a_full_device_reports_once_and_the_game_goes_on(bool failWrites)
    {
        var problems = new StringWriter();
        var log = new DiagnosticLog { EchoToConsole = false, ProblemOut = problems };
        // Nothing is created at this path; it is the name the report must mention.
        log.OpenStream(new FullDevice(failWrites), "/full/groundwork.log");

        for (int i = 0; i < 5; i++)
            log.Write("Level Complete " + i);
        log.Dispose();
        // A write after Dispose must still reach the lines in memory and must not add a second
        // report.
        log.Write("after the end");

        string[] reported = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reported);
        Assert.Contains("/full/groundwork.log", reported[0]);
        Assert.Contains("No space left on device", reported[0]);
        Assert.Contains("Level Complete 4", log.Lines);
        Assert.Contains("after the end", log.Lines);
    }

    [Theory]
    [InlineData("fifo", false)]
    [InlineData("fifo with a reader", false)]
    [InlineData("directory", false)]
    [InlineData("regular file", true)]
    public async Task A_log_that_is_not_a_regular_file_is_reported_once_and_skipped_without_hanging(string kind, bool kept)
    {
        using var dir = new TempFolder();
        string path = dir.File("groundwork.log");
        // Stays -1 unless a read end is opened, so the finally block knows whether there is a
        // descriptor to close.
        int reader = -1;
        // "regular file" has no case here: the path is left empty and the log creates the file
        // itself.
        switch (kind)
        {
            case "fifo":
            case "fifo with a reader":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path))
                    mk.WaitForExit();
                // A read end opened without waiting: the log's open of the write end then succeeds at once.
                if (kind == "fifo with a reader")
                    Assert.True((reader = OpenNative(path, 0x800)) >= 0);
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
        }
        try
        {
            var problems = new StringWriter();
            var log = new DiagnosticLog { EchoToConsole = false, ProblemOut = problems };
            // Opening a fifo for writing blocks until a reader appears. The open therefore runs on
            // another thread and races a 20 second delay, which turns a hang into a failed
            // assertion.
            Task opening = Task.Run(() => log.OpenFile(path));
            Assert.True(await Task.WhenAny(opening, Task.Delay(20_000)) == opening, "opening the log hung");
            log.Write("Scene loaded: Menu");
            log.Write("Scene loaded: Gameplay");
            log.Dispose();

            string[] reported = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A skipped path gives one report and leaves FilePath null; a kept one gives no report
            // and holds both lines.
            Assert.Equal(kept ? 0 : 1, reported.Length);
            Assert.Equal(kept ? path : null, log.FilePath);
            Assert.Contains("Scene loaded: Gameplay", log.Lines);
            if (kept)
                Assert.Equal(new[] { "Scene loaded: Menu", "Scene loaded: Gameplay" }, File.ReadAllLines(path));
            else
                Assert.Contains(path, reported[0]);
        }
        finally
        {
            // The read end has to stay open while the log opens the fifo, so it is closed only
            // here, also when an assertion has failed.
            if (reader >= 0)
                CloseNative(reader);
        }
    }

    [Theory]
    [InlineData("grows past the limit", 0)]
    [InlineData("full when opened", 1500)]
    [InlineData("cannot be moved aside", 0)]
    public void A_log_file_is_kept_to_its_limit_with_one_older_file(string kind, int before)
    {
        const int limit = 1000;
        using var dir = new TempFolder();
        string path = dir.File("groundwork.log"), older = path + ".1";
        if (before > 0)
        {
            // The file is exactly 1500 bytes with its line break, already over the limit of 1000,
            // so opening the log must move it aside before anything is written.
            File.WriteAllText(path, new string('o', before - 1) + "\n");
            File.WriteAllText(older, "the run before the last\n");
        }
        if (kind == "cannot be moved aside")
        {
            // A directory with something in it holds the older file's name, so the log cannot be
            // renamed to it.
            Directory.CreateDirectory(older);
            File.WriteAllText(Path.Combine(older, "keep"), "");
        }
        var problems = new StringWriter();
        var log = new DiagnosticLog { EchoToConsole = false, ProblemOut = problems, FileLimit = limit };
        log.OpenFile(path);
        if (before > 0)
        {
            // The full file became the older one, in place of the one before it.
            Assert.Equal(before, new FileInfo(older).Length);
            Assert.Equal(0, new FileInfo(path).Length);
        }
        var written = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            // Each line is 38 characters plus its line break, so 60 lines come to about 2340
            // bytes. That is over twice the limit, and the file has to be moved aside more than
            // once.
            written.Add($"line {i:00} " + new string('x', 30));
            log.Write(written[^1]);
        }
        log.Dispose();

        string[] now = File.ReadAllLines(path);
        Assert.Equal(written[^1], now[^1]);
        Assert.False(File.Exists(path + ".2"));
        if (kind == "cannot be moved aside")
        {
            // Said once, and nothing is lost: the log goes on in the one file.
            Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(written, now);
            return;
        }
        Assert.Equal("", problems.ToString());
        Assert.True(new FileInfo(path).Length < limit, $"{new FileInfo(path).Length} bytes");
        // The older file may pass the limit by a little, as the line that crosses it can be
        // written before the move; 50 bytes leaves room for one such line.
        Assert.True(new FileInfo(older).Length < limit + 50, $"{new FileInfo(older).Length} bytes");
        // The older file and the current one are the latest lines, in order, with none missing between them.
        string[] kept = File.ReadAllLines(older).Concat(now).ToArray();
        Assert.Equal(written.Skip(written.Count - kept.Length), kept);
        Assert.True(kept.Length > now.Length, "nothing was moved aside");
    }

    /// <summary>
    /// Returns a descriptor, or a negative number on failure, which is why the caller checks for
    /// zero or more. The caller has to close it with CloseNative.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open")]
    private static extern int OpenNative([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int CloseNative(int fd);
}
