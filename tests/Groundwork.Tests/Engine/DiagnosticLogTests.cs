/*
 * Checks that a diagnostic log keeps working when the device beneath it refuses data: one problem
 * report, no exception to the caller, and the lines still held in memory. FullDevice plays the
 * disk and fails either on the write itself or only on the flush, and the theory runs both cases
 * through the same sequence of open, write, dispose and write again.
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
        /// Counts accepted bytes and does not go down, so a flush fails once anything was written
        /// but succeeds on an untouched stream.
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
        log.OpenStream(new FullDevice(failWrites), "/full/groundwork.log");

        // Five writes plus a dispose give several chances to fail, yet one report is allowed.
        for (int i = 0; i < 5; i++)
            log.Write("Level Complete " + i);
        log.Dispose();
        // A write after Dispose must not throw and must still reach Lines.
        log.Write("after the end");

        string[] reported = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reported);
        Assert.Contains("/full/groundwork.log", reported[0]);
        Assert.Contains("No space left on device", reported[0]);
        Assert.Contains("Level Complete 4", log.Lines);
        Assert.Contains("after the end", log.Lines);
    }
}
