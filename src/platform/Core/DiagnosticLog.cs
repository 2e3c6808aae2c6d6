namespace Groundwork.Platform;

/// <summary>
/// The diagnostic log: plain lines, no levels or prefixes. Every line goes to the console (unless muted),
/// to the log file when one is set, and to an in-memory tail that tests read.
/// </summary>
public sealed class DiagnosticLog : IDisposable
{
    private const int TailCapacity = 20000;
    private readonly List<string> tail = new();
    private StreamWriter? file;

    public bool EchoToConsole { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it (always the main thread in the game).</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines => tail;

    public string? FilePath { get; private set; }

    public void OpenFile(string path)
    {
        file?.Dispose();
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    public void Write(string line)
    {
        if (tail.Count >= TailCapacity)
            tail.RemoveRange(0, TailCapacity / 2);
        tail.Add(line);
        if (EchoToConsole)
            Console.WriteLine(line);
        file?.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public void Clear() => tail.Clear();

    public bool Contains(string line) => tail.Contains(line);

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

/// <summary>Static front of the current engine's log, for components.</summary>
public static class Log
{
    public static void Write(string line) => Engine.Current.Log.Write(line);
    public static void Write(object? value) => Engine.Current.Log.Write(value?.ToString() ?? "Null");
}
