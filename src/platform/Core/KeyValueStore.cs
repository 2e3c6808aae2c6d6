using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Groundwork.Platform;

/// <summary>
/// The persistent store: integers under case-sensitive string keys, in one file. Writes stay in memory until
/// <see cref="Flush"/>, which replaces the file atomically (temporary file in the same folder, fsync, rename,
/// fsync of the folder), so a crash or a kill leaves either the old or the new file, never half of one. A file
/// that cannot be read or does not check out is logged, moved aside (kept for inspection) and the store starts
/// empty; it is never overwritten in place.
///
/// File format (UTF-8, '\n' line ends): the header line, one "key TAB value" line per entry (tab, newline and
/// backslash in keys escaped), and a last line "end COUNT CHECKSUM" where the checksum is FNV-1a over every
/// byte before that line. A cut-off or damaged file fails one of these checks.
/// </summary>
public sealed class KeyValueStore
{
    internal const string Header = "groundwork-store 1";
    private const string Footer = "end ";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly DiagnosticLog log;

    private readonly string kind;

    /// <param name="kind">What the file holds, as the log names it ("store", "settings").</param>
    public KeyValueStore(string? path, DiagnosticLog log, string kind = "store")
    {
        Path = path == null ? null : System.IO.Path.GetFullPath(path);
        this.log = log;
        this.kind = kind;
        if (Path != null)
            Load(Path);
    }

    private string Empty => kind == "store" ? "an empty store" : "default " + kind;

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Where the last unreadable file was moved to, if one was found when the store opened.</summary>
    public string? MovedAsidePath { get; private set; }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Whether the last <see cref="Flush"/> reached the file (true for a store in memory only).</summary>
    public bool LastFlushSucceeded { get; private set; } = true;

    /// <summary>
    /// Why the last <see cref="Flush"/> did not reach the file (the system's reason), or null when it did. The game
    /// is never told; the host reads this to tell the player and to set its exit code.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Writes the whole store to its file. Failures are logged; the values stay in memory.</summary>
    public void Flush()
    {
        LastFlushSucceeded = TryFlush();
        if (LastFlushSucceeded)
            SaveProblem = null;
    }

    private bool TryFlush()
    {
        if (Path == null)
            return true;
        // A store reached through a link is saved where the link points: replacing the link itself with a plain
        // file would leave the file it points at with the old progress.
        string target = SaveTarget(Path);
        // Named for this process: two processes saving at once never write into or delete each other's file.
        string tmp = TempName(target, Environment.ProcessId);
        try
        {
            WriteThrough(target, tmp, Serialize(values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            log.Write($"Could not save the {kind} to '{Path}': {e.Message}");
            SaveProblem = e.Message;
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>
    /// Writes a whole file so that a crash or a full disk leaves either the old file or the new one, never a part:
    /// into a temp file of this process, to the disk, then renamed over the file and the folder entry synced.
    /// Throws what the system reports; the temp file is not left behind.
    /// </summary>
    public static void WriteDurably(string path, byte[] bytes)
    {
        string target = SaveTarget(path);
        string tmp = TempName(target, Environment.ProcessId);
        try
        {
            WriteThrough(target, tmp, bytes);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void WriteThrough(string target, string tmp, byte[] bytes)
    {
        string? dir = System.IO.Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, target, overwrite: true);
        if (!string.IsNullOrEmpty(dir))
            SyncDirectory(dir);
    }

    /// <summary>The file a save replaces: the store's own path, or the file a link there finally points at.</summary>
    private static string SaveTarget(string path)
    {
        try
        {
            // Followed by hand: the system's own resolution gives up on a link to a file not made yet.
            string at = path;
            for (int hops = 0; hops < 40; hops++)
            {
                string? next = new FileInfo(at).LinkTarget;
                if (next == null)
                    return at;
                at = System.IO.Path.GetFullPath(next, System.IO.Path.GetDirectoryName(at) ?? "/");
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links or one that cannot be followed: saved over the link as before.
            return path;
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> entries)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (KeyValuePair<string, int> kv in entries)
            sb.Append(Escape(kv.Key)).Append('\t').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        byte[] body = Encoding.UTF8.GetBytes(sb.ToString());
        string footer = Footer + entries.Count.ToString(CultureInfo.InvariantCulture) + " " + Checksum(body).ToString("x8", CultureInfo.InvariantCulture) + "\n";
        byte[] tail = Encoding.UTF8.GetBytes(footer);
        var all = new byte[body.Length + tail.Length];
        body.CopyTo(all, 0);
        tail.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Largest store file read; a real one is a few kilobytes.</summary>
    internal const long MaxFileBytes = 4 * 1024 * 1024;

    internal static string TempName(string path, int processId) =>
        path + "." + processId.ToString(CultureInfo.InvariantCulture) + ".tmp";

    private void Load(string path)
    {
        DeleteStaleTemps(path);
        if (Directory.Exists(path))
        {
            MoveAside(path, "it is a folder, not a file");
            return;
        }
        // A link to a file not made yet is a first run, not a damaged store: the first save makes the file.
        if (!File.Exists(path) || !File.Exists(SaveTarget(path)))
            return;
        byte[] bytes;
        try
        {
            // Only a regular file of a sensible size is read: a pipe would block for ever and a link to a
            // device such as /dev/zero would be read until memory runs out.
            bytes = ReadRegularFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return;
        }
        string? problem = Parse(bytes, values);
        if (problem != null)
        {
            values.Clear();
            MoveAside(path, problem);
        }
    }

    /// <summary>The bytes of a regular file no larger than <see cref="MaxFileBytes"/>; anything else throws an IOException.</summary>
    private static byte[] ReadRegularFile(string path)
    {
        using FileStream fs = RegularFiles.OpenWithoutWaiting(path);
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!fs.CanSeek)
            throw new IOException("it is not a regular file");
        var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Counted while reading: a device reports no size and never ends.
            if (ms.Length + n > MaxFileBytes)
                throw new IOException($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Removes what saves cut short left behind (the real file is still the last whole one): the temporary files
    /// of processes that are no longer running, and of this one.
    /// </summary>
    private static void DeleteStaleTemps(string path)
    {
        TryDelete(path + ".tmp");
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
            return;
        string prefix = System.IO.Path.GetFileName(path) + ".";
        try
        {
            foreach (string file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string middle = System.IO.Path.GetFileName(file)[prefix.Length..^4];
                if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    && (pid == Environment.ProcessId || !IsRunning(pid)))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Parses a store file into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        if (bytes.Length == 0)
            return "it is empty";
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "it is not text";
        }
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal))
            return "it does not start with the store header";
        if (!text.EndsWith('\n'))
            return "it ends in the middle of a line (a cut-off write)";
        int footerStart = text.LastIndexOf('\n', text.Length - 2) + 1;
        string footer = text[footerStart..^1];
        if (!footer.StartsWith(Footer, StringComparison.Ordinal) || footer.Contains('\t'))
            return "it ends before its last line (a cut-off write)";
        string[] parts = footer[Footer.Length..].Split(' ');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || !uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint sum))
            return "its last line is damaged";
        int bodyBytes = Encoding.UTF8.GetByteCount(text.AsSpan(0, footerStart));
        if (Checksum(bytes.AsSpan(0, bodyBytes)) != sum)
            return "its checksum does not match (a damaged file)";

        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        string[] lines = text[(Header.Length + 1)..footerStart].Split('\n');
        // The body ends with '\n', so the last split piece is empty.
        for (int i = 0; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            int tab = line.LastIndexOf('\t');
            if (tab < 0)
                return $"line {i + 2} is not a key and a value";
            string key = Unescape(line[..tab]);
            if (!int.TryParse(line[(tab + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                return $"line {i + 2} holds no integer";
            if (!parsed.TryAdd(key, v))
                return $"line {i + 2} repeats the key '{key}'";
        }
        if (parsed.Count != count)
            return "its entry count does not match";
        foreach (KeyValuePair<string, int> kv in parsed)
            into[kv.Key] = kv.Value;
        return null;
    }

    /// <summary>Parses store text (for tools and tests); see the byte overload.</summary>
    internal static string? Parse(string text, Dictionary<string, int> into) => Parse(Encoding.UTF8.GetBytes(text), into);

    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data)
        {
            h ^= b;
            h *= 16777619;
        }
        return h;
    }

    private void MoveAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            MovedAsidePath = aside;
            log.Write($"The {kind} file '{path}' could not be read ({reason}); it was moved to '{aside}' and the game starts with {Empty}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"The {kind} file '{path}' could not be read ({reason}) nor moved aside ({e.Message}); the game starts with {Empty}.");
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The rename is only durable once the folder entry itself reaches the disk.
    private static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        try
        {
            int fd = NativeIo.Open(dir, 0);
            if (fd >= 0)
            {
                NativeIo.FSync(fd);
                NativeIo.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class NativeIo
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }

    private static string Escape(string key) => key.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0)
            return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\\' && i + 1 < s.Length)
            {
                char n = s[++i];
                sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}

/// <summary>Static front of the current engine's store.</summary>
public static class Store
{
    private static KeyValueStore S => Engine.Current.Store;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Flush() => S.Flush();
}
