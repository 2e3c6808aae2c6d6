using System.Globalization;
using System.Text;

namespace Groundwork.Platform;

/// <summary>
/// The persistent store: integers under case-sensitive string keys, in one file. Writes stay in memory until
/// <see cref="Flush"/>, which replaces the file atomically (temporary file, fsync, rename), so a crash leaves
/// either the old or the new file, never half of one. A file that cannot be read is logged, moved aside (kept for
/// inspection) and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    internal const string Header = "groundwork-store 1";
    private const string Footer = "end ";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly DiagnosticLog log;

    public KeyValueStore(string? path, DiagnosticLog log)
    {
        Path = path;
        this.log = log;
        if (path != null)
            Load(path);
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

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

    /// <summary>Writes the whole store to its file. Failures are logged; the values stay in memory.</summary>
    public void Flush()
    {
        if (Path == null)
            return;
        string tmp = Path + ".tmp";
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var sb = new StringBuilder();
            sb.Append(Header).Append('\n');
            foreach (KeyValuePair<string, int> kv in values)
                sb.Append(Escape(kv.Key)).Append('\t').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append(Footer).Append(values.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
            byte[] bytes = Encoding.UTF8.GetBytes(sb.ToString());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Could not save the store to '{Path}': {e.Message}");
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
            return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return;
        }
        string? problem = Parse(text, values);
        if (problem != null)
        {
            values.Clear();
            MoveAside(path, problem);
        }
    }

    /// <summary>Parses a store file into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    internal static string? Parse(string text, Dictionary<string, int> into)
    {
        string[] lines = text.Split('\n');
        if (lines.Length < 2 || lines[0] != Header)
            return "it does not start with the store header";
        int i = 1;
        for (; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith(Footer, StringComparison.Ordinal))
                break;
            int tab = line.LastIndexOf('\t');
            if (tab < 0)
                return $"line {i + 1} is not a key and a value";
            string key = Unescape(line[..tab]);
            if (!int.TryParse(line[(tab + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                return $"line {i + 1} holds no integer";
            into[key] = v;
        }
        if (i >= lines.Length)
            return "it ends before its last line (a cut-off write)";
        if (!int.TryParse(lines[i][Footer.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != into.Count)
            return "its entry count does not match";
        return null;
    }

    private void MoveAside(string path, string reason)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Write($"The store file '{path}' could not be read ({reason}); it was moved to '{aside}' and the game starts with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"The store file '{path}' could not be read ({reason}) nor moved aside ({e.Message}); the game starts with an empty store.");
        }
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
    public static void DeleteAll() => S.DeleteAll();
    public static void Flush() => S.Flush();
}
