using System.Runtime.InteropServices;

namespace Groundwork.Platform;

/// <summary>
/// The diagnostic log: plain lines, no levels or prefixes. Every line goes to the console (unless muted),
/// to the log file when one is set, and to an in-memory tail that tests read. Lines have no effect on the game.
/// </summary>
public sealed class DiagnosticLog : IDisposable
{
    private const int TailCapacity = 20000;
    private readonly List<string> tail = new();
    private readonly object gate = new();
    private StreamWriter? file;

    public bool EchoToConsole { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it (always the main thread in the game).</summary>
    public event Action<string>? LineWritten;

    /// <summary>The most recent lines (the oldest half is dropped when the tail is full).</summary>
    public IReadOnlyList<string> Lines => tail;

    public string? FilePath { get; private set; }

    /// <summary>
    /// When set, a log file that has grown to this many bytes is moved aside to "NAME.1" (replacing the one moved
    /// there before) and a new file is begun, so the log of a game played for years stays about this size and the
    /// run before the current one can still be read.
    /// </summary>
    public long? FileLimit { get; set; }

    // Bytes in the open file; a file that could not be moved aside is not tried again in this run.
    private long fileBytes;
    private bool rollFailed;

    /// <summary>Appends to <paramref name="path"/> from now on. A file that cannot be opened is reported on the console and the log goes on without it.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                // No buffer below the writer: each line reaches the file (or fails) as it is written, so nothing
                // is left to fail in the final flush at exit.
                FileStream stream = OpenForAppending(path);
                FilePath = path;
                fileFailed = false;
                rollFailed = false;
                fileBytes = stream.Length;
                if (FileLimit is long limit && fileBytes >= limit && MoveAside(path))
                {
                    stream.Dispose();
                    stream = OpenForAppending(path);
                    fileBytes = stream.Length;
                }
                file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                (ProblemOut ?? Console.Error).WriteLine($"Could not open the log file '{path}': {e.Message}");
            }
        }
    }

    /// <summary>
    /// Opens a regular file for appending, made when missing. The open itself must not wait (a named pipe in the
    /// log's place with no reader would hold the start for ever) and anything but a regular file is refused.
    /// </summary>
    private static FileStream OpenForAppending(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        const int writeOnly = 0x1, create = 0x40, append = 0x400, nonBlock = 0x800, cloExec = 0x80000;
        int fd;
        try
        {
            fd = OpenNative(path, writeOnly | create | append | nonBlock | cloExec, 0b110_100_100);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // No reader on a named pipe; anything else is the system's own reason.
            throw new IOException(errno == 6 ? "it is not a regular file" : $"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        FileStream fs;
        try
        {
            fs = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException("it is not a regular file");
        }
        return fs;
    }

    /// <summary>Moves the log file aside to "NAME.1"; says once why it could not, and then the log goes on in the same file.</summary>
    private bool MoveAside(string path)
    {
        try
        {
            File.Move(path, path + ".1", overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            rollFailed = true;
            (ProblemOut ?? Console.Error).WriteLine($"Could not move the full log file '{path}' aside: {e.Message}; the log goes on in it.");
            return false;
        }
    }

    // The file has reached its limit: the lines so far go to "NAME.1" and the log goes on in a new file.
    private void RollOver()
    {
        string path = FilePath!;
        if (!MoveAside(path))
            return;
        StreamWriter? old = file;
        file = null;
        try
        {
            old?.Dispose();
            FileStream stream = OpenForAppending(path);
            fileBytes = stream.Length;
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            FileFailed(e);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>Writes the log to <paramref name="stream"/> instead of a file (for tests of a failing device).</summary>
    internal void OpenStream(Stream stream, string name)
    {
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = name;
            fileFailed = false;
            // Not a file of a name of its own: never moved aside.
            rollFailed = true;
        }
    }

    /// <summary>Where a failing log file is reported (standard error unless a test says otherwise).</summary>
    internal TextWriter? ProblemOut { get; set; }

    private bool fileFailed;

    // A full disk (or a vanished device) must not take the game down with it: the problem is told once and the
    // log goes on in memory and on the console.
    private void FileFailed(Exception e)
    {
        StreamWriter? f = file;
        file = null;
        if (!fileFailed)
        {
            fileFailed = true;
            (ProblemOut ?? Console.Error).WriteLine($"Could not write the log file '{FilePath}': {e.Message}; the log goes on without it.");
        }
        try
        {
            f?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    public void Write(string line)
    {
        line ??= "Null";
        lock (gate)
        {
            if (tail.Count >= TailCapacity)
                tail.RemoveRange(0, TailCapacity / 2);
            tail.Add(line);
            if (EchoToConsole)
                Console.WriteLine(line);
            try
            {
                if (file != null)
                {
                    file.WriteLine(line);
                    fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    if (FileLimit is long limit && fileBytes >= limit && !rollFailed)
                        RollOver();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                FileFailed(e);
            }
        }
        LineWritten?.Invoke(line);
    }

    public void Clear()
    {
        lock (gate)
            tail.Clear();
    }

    public bool Contains(string line)
    {
        lock (gate)
            return tail.Contains(line);
    }

    /// <summary>How many lines of the tail are exactly <paramref name="line"/>.</summary>
    public int CountOf(string line)
    {
        lock (gate)
        {
            int n = 0;
            for (int i = 0; i < tail.Count; i++)
                if (tail[i] == line)
                    n++;
            return n;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                FileFailed(e);
            }
            file = null;
        }
    }
}

/// <summary>Static front of the current engine's log, for components.</summary>
public static class Log
{
    public static void Write(string line) => Engine.Current.Log.Write(line);
    public static void Write(object? value) => Engine.Current.Log.Write(value?.ToString() ?? "Null");
}
