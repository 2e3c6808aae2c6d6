/*
 * Turns a recorded run into lines of text closed by a checksum, and back into objects.
 * ReplayRecorder fills a Replay as the run goes, and ReplayPlayer walks its Frames to feed the
 * same input again. Serialize and ParseOrThrow are two halves of one format: fields are found by
 * position, so a change to the order or form of one must be made in the other. On reading, helpers
 * throw FormatException at the first bad field, and Parse turns that into a null result with a
 * reason.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Groundwork.Platform;

/// <summary>
/// What the simulated input held at the start of one input frame, repeated for <see cref="Count"/> frames in a
/// row: the keys held, pressed and released in that frame, a click the frame made and the axes fed directly.
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>
    /// Settable because ReplayRecorder raises it in place when the next input frame equals this
    /// one. Frames with a click are not merged there, so a recorded click keeps a count of 1.
    /// </summary>
    public int Count { get; set; } = 1;
    /// <summary>
    /// The recorder fills the key arrays in ascending key order and compares them position by
    /// position to decide whether a frame repeats.
    /// </summary>
    public Key[] Down { get; init; } = Array.Empty<Key>();
    public Key[] Pressed { get; init; } = Array.Empty<Key>();
    public Key[] Released { get; init; } = Array.Empty<Key>();
    public Vector2? Click { get; init; }
    /// <summary>
    /// Axis names with their values; ReplayPlayer sets each of these back to 0 before it applies
    /// the next input frame.
    /// </summary>
    public KeyValuePair<string, float>[] Axes { get; init; } = Array.Empty<KeyValuePair<string, float>>();
}

/// <summary>How a recorded run ended: its outcome, its seconds of play, the game time and the physics state.</summary>
public sealed record ReplayEnd(bool Success, double PlaySeconds, double GameTime, ulong StateHash);

/// <summary>
/// One recorded run: the game version and level it was played in, the seed of its random input (if any), the
/// store it started from, its input frame by frame, the run's physics hash so far (<see cref="RunHash"/>) every
/// <see cref="CheckEvery"/> frames and how it ended.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Stands in the first line of the file, and ParseOrThrow refuses any other number. A change to
    /// the layout needs a new number, or older files would be misread.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>
    /// Not stored in the file, so changing it shifts which frames the checks of existing replays
    /// refer to. A run of 120 frames has two checks, after frames 50 and 100.
    /// </summary>
    public const int CheckEvery = 50;
    /// <summary>
    /// Contains a space, which is why ParseOrThrow joins all words of the first line but the last
    /// before comparing.
    /// </summary>
    public const string Magic = "groundwork replay";

    public string GameVersion { get; init; } = "";
    public int Level { get; init; }
    public int? Seed { get; init; }
    public float FrameSeconds { get; init; }
    /// <summary>
    /// A list rather than a dictionary, so the order is kept in the file; the recorder sorts it by
    /// ordinal key.
    /// </summary>
    public List<KeyValuePair<string, int>> Store { get; } = new();
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>The run's physics hash after frame N (counted from 1), for every N a multiple of <see cref="CheckEvery"/>.</summary>
    public List<ulong> Checks { get; } = new();
    /// <summary>
    /// Null until an ending is set; a replay without one is still written and read, with "-" in its
    /// end line.
    /// </summary>
    public ReplayEnd? End { get; set; }

    /// <summary>
    /// Input frames in the run, not entries in Frames: entries with counts 3, 1 and 5 give 9. It is
    /// summed anew on each call.
    /// </summary>
    public int FrameCount
    {
        get
        {
            int n = 0;
            foreach (ReplayFrame f in Frames)
                n += f.Count;
            return n;
        }
    }

    /// <summary>
    /// Every line ends in a newline and each list is preceded by its length, which tells the reader
    /// how many lines to take. Numbers use the invariant culture so that the bytes do not depend on
    /// the machine's language.
    /// </summary>
    public byte[] Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Escaping turns spaces and newlines into %20 and %0A, so free text cannot split a field
        // or a line.
        sb.Append("game ").Append(Uri.EscapeDataString(GameVersion)).Append('\n');
        sb.Append("level ").Append(Level.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("seed ").Append(Seed?.ToString(CultureInfo.InvariantCulture) ?? "-").Append('\n');
        sb.Append("frame ").Append(Bits(FrameSeconds)).Append('\n');
        sb.Append("store ").Append(Store.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (KeyValuePair<string, int> kv in Store)
            sb.Append(Uri.EscapeDataString(kv.Key)).Append(' ').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("frames ").Append(Frames.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (ReplayFrame f in Frames)
        {
            // Six fields parted by spaces, with "-" for an empty one. Two frames with no keys, no
            // click and an axis "steer" at 1 become "2 - - - - steer=3f800000".
            sb.Append(f.Count.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(KeyList(f.Down)).Append(' ')
                .Append(KeyList(f.Pressed)).Append(' ').Append(KeyList(f.Released)).Append(' ')
                .Append(f.Click is Vector2 c ? Bits(c.X) + "," + Bits(c.Y) : "-").Append(' ');
            if (f.Axes.Length == 0)
                sb.Append('-');
            for (int i = 0; i < f.Axes.Length; i++)
                sb.Append(i > 0 ? ";" : "").Append(Uri.EscapeDataString(f.Axes[i].Key)).Append('=').Append(Bits(f.Axes[i].Value));
            sb.Append('\n');
        }
        sb.Append("checks ").Append(Checks.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (ulong h in Checks)
            sb.Append(h.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        if (End is { } e)
            sb.Append("end ").Append(e.Success ? "success" : "failed").Append(' ').Append(Bits(e.PlaySeconds)).Append(' ')
                .Append(Bits(e.GameTime)).Append(' ').Append(e.StateHash.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        else
            sb.Append("end -\n");
        byte[] body = Encoding.UTF8.GetBytes(sb.ToString());
        // The sum covers every byte of the body, its last newline included, which is exactly the
        // range ParseOrThrow sums again.
        byte[] sum = Encoding.UTF8.GetBytes("sum " + Checksum(body).ToString("x8", CultureInfo.InvariantCulture) + "\n");
        var all = new byte[body.Length + sum.Length];
        body.CopyTo(all, 0);
        sum.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Writes the replay as the store writes itself (temp file, to the disk, renamed); throws on failure.</summary>
    public void Write(string path) => KeyValueStore.WriteDurably(path, Serialize());

    /// <summary>Largest replay file read: a long run with busy input is a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads a replay; null with the reason when the file cannot be read or is not a whole replay.</summary>
    public static Replay? Read(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "there is no such file";
                return null;
            }
            // The size is checked before loading, so a huge file is refused without being read
            // into memory.
            if (info.Length > MaxFileBytes)
            {
                problem = "it is too large to be a replay";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The file can still vanish or be locked after the checks above, so failures of the
            // read itself also become a reason.
            problem = e.Message;
            return null;
        }
        return Parse(bytes, out problem);
    }

    /// <summary>
    /// On success the problem is null; otherwise the result is null and the problem says why. A
    /// replay of another format gets its own message, not the "damaged" one.
    /// </summary>
    public static Replay? Parse(byte[] bytes, out string? problem)
    {
        try
        {
            return ParseOrThrow(bytes, out problem);
        }
        catch (FormatException e)
        {
            problem = "it is damaged (" + e.Message + ")";
            return null;
        }
    }

    private static Replay? ParseOrThrow(byte[] bytes, out string? problem)
    {
        // The checksum line is the last one: everything before it is what it sums.
        int end = bytes.Length;
        if (end == 0 || bytes[end - 1] != (byte)'\n')
            throw new FormatException("it does not end with its checksum");
        int start = Array.LastIndexOf(bytes, (byte)'\n', end - 2) + 1;
        string sumLine = Encoding.UTF8.GetString(bytes, start, end - 1 - start);
        if (!sumLine.StartsWith("sum ", StringComparison.Ordinal) || !uint.TryParse(sumLine.AsSpan(4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint sum))
            throw new FormatException("it does not end with its checksum");
        // The text ends with a newline, so Split leaves an empty last piece, which Reader relies
        // on to know the end.
        string[] lines = Encoding.UTF8.GetString(bytes, 0, start).Split('\n');
        var at = new Reader(lines);
        string[] head = at.Next().Split(' ');
        if (!string.Join(' ', head, 0, Math.Max(0, head.Length - 1)).Equals(Magic, StringComparison.Ordinal))
            throw new FormatException("it is not a replay");
        int format = Int(head[^1]);
        // Tested before the checksum, so a replay of another format is reported as such even if
        // that format sums its bytes differently.
        if (format != FormatVersion)
        {
            problem = $"it is a replay of format {format}; this game reads format {FormatVersion}";
            return null;
        }
        if (Checksum(bytes.AsSpan(0, start)) != sum)
            throw new FormatException("its checksum does not match");
        // Initializers run in the order written, and each Field call takes the next line, so these
        // must stay in the order Serialize writes them.
        var r = new Replay
        {
            GameVersion = Uri.UnescapeDataString(at.Field("game")),
            Level = Int(at.Field("level")),
            Seed = at.Field("seed") is var s && s == "-" ? null : Int(s),
            FrameSeconds = FloatBits(at.Field("frame")),
        };
        int stored = Int(at.Field("store"));
        // A count larger than the file holds ends in an exception from Next, and nothing is
        // allocated from the count beforehand.
        for (int i = 0; i < stored; i++)
        {
            string[] kv = at.Next().Split(' ');
            if (kv.Length != 2)
                throw new FormatException("a store line is not a key and a value");
            r.Store.Add(new KeyValuePair<string, int>(Uri.UnescapeDataString(kv[0]), IntSigned(kv[1])));
        }
        int frames = Int(at.Field("frames"));
        for (int i = 0; i < frames; i++)
        {
            string[] f = at.Next().Split(' ');
            if (f.Length != 6)
                throw new FormatException("a frame line does not have six fields");
            Vector2? click = null;
            if (f[4] != "-")
            {
                string[] xy = f[4].Split(',');
                if (xy.Length != 2)
                    throw new FormatException("a click is not two numbers");
                click = new Vector2(FloatBits(xy[0]), FloatBits(xy[1]));
            }
            var axes = new List<KeyValuePair<string, float>>();
            if (f[5] != "-")
                foreach (string a in f[5].Split(';'))
                {
                    // The first "=" parts name from value; one inside a name was escaped as %3D.
                    // An empty name is refused.
                    int eq = a.IndexOf('=');
                    if (eq <= 0)
                        throw new FormatException("an axis is not a name and a value");
                    axes.Add(new KeyValuePair<string, float>(Uri.UnescapeDataString(a[..eq]), FloatBits(a[(eq + 1)..])));
                }
            int count = Int(f[0]);
            // ReplayPlayer plays every entry at least once, so a count of 0 would make it disagree
            // with FrameCount.
            if (count < 1)
                throw new FormatException("a frame is repeated no times");
            r.Frames.Add(new ReplayFrame { Count = count, Down = Keys(f[1]), Pressed = Keys(f[2]), Released = Keys(f[3]), Click = click, Axes = axes.ToArray() });
        }
        int checks = Int(at.Field("checks"));
        for (int i = 0; i < checks; i++)
            r.Checks.Add(Hash(at.Next()));
        string endLine = at.Field("end");
        if (endLine != "-")
        {
            string[] e = endLine.Split(' ');
            if (e.Length != 4 || e[0] is not ("success" or "failed"))
                throw new FormatException("its end line is not an outcome, two times and a hash");
            r.End = new ReplayEnd(e[0] == "success", DoubleBits(e[1]), DoubleBits(e[2]), Hash(e[3]));
        }
        // Catches lines left over when a count is smaller than the number of lines that follow it.
        if (!at.AtEnd)
            throw new FormatException("there is more after its end line");
        problem = null;
        return r;
    }

    /// <summary>
    /// A cursor over the lines that only moves forward; each line is handed out once.
    /// </summary>
    private sealed class Reader
    {
        private readonly string[] lines;
        private int next;

        public Reader(string[] lines) => this.lines = lines;

        // The text before the checksum ends with a newline, so its last piece is empty.
        public bool AtEnd => next == lines.Length - 1 && lines[next].Length == 0;

        public string Next()
        {
            // The last piece is the empty one after the final newline, so it is not handed out as
            // a line.
            if (next >= lines.Length - 1)
                throw new FormatException("it ends too soon");
            return lines[next++];
        }

        public string Field(string name)
        {
            string line = Next();
            // The space is part of the match, so "frame" does not accept the line "frames 12".
            if (!line.StartsWith(name + " ", StringComparison.Ordinal))
                throw new FormatException($"'{name}' is missing");
            return line[(name.Length + 1)..];
        }
    }

    /// <summary>
    /// Writes keys as their enum numbers, parted by commas, so renumbering Key would change what
    /// existing replays mean. Keys reads them back.
    /// </summary>
    private static string KeyList(Key[] keys)
    {
        if (keys.Length == 0)
            return "-";
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Length; i++)
            sb.Append(i > 0 ? "," : "").Append(((int)keys[i]).ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    private static Key[] Keys(string s)
    {
        if (s == "-")
            return Array.Empty<Key>();
        string[] parts = s.Split(',');
        var keys = new Key[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int k = Int(parts[i]);
            // Refuses numbers past the last key and gaps in the enum, so only defined keys reach
            // the simulated input.
            if (k > (int)KeyTable.LastKey || !Enum.IsDefined((Key)k))
                throw new FormatException("a key is not one the game knows");
            keys[i] = (Key)k;
        }
        return keys;
    }

    /// <summary>
    /// Floats are written as their raw bits in hex, so they come back exactly, with no rounding
    /// through decimal text: 1 is "3f800000".
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
    private static string Bits(double d) => BitConverter.DoubleToUInt64Bits(d).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs exactly eight hex digits and a finite value, so "7f800000", which is infinity, is
    /// refused along with NaN.
    /// </summary>
    private static float FloatBits(string s) =>
        s.Length == 8 && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint u) && float.IsFinite(BitConverter.UInt32BitsToSingle(u))
            ? BitConverter.UInt32BitsToSingle(u) : throw new FormatException("a number is not one");

    private static double DoubleBits(string s) =>
        s.Length == 16 && ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong u) && double.IsFinite(BitConverter.UInt64BitsToDouble(u))
            ? BitConverter.UInt64BitsToDouble(u) : throw new FormatException("a time is not one");

    /// <summary>
    /// Unlike the times, any 64-bit pattern is a valid hash, so only the length and the digits are
    /// checked.
    /// </summary>
    private static ulong Hash(string s) =>
        s.Length == 16 && ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong u) ? u : throw new FormatException("a state hash is not one");

    /// <summary>
    /// Digits only: signs, spaces, empty text and values above the int range throw, so what returns
    /// is zero or more.
    /// </summary>
    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException("a count is not one");

    /// <summary>
    /// Store values may be negative, so a leading minus is allowed here.
    /// </summary>
    private static int IntSigned(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException("a stored value is not a number");

    /// <summary>
    /// 32-bit FNV-1a: each byte is XORed in before the multiplication, which wraps around on
    /// overflow. The order of the two steps matters, and changing it would make existing replays
    /// fail their check. The single byte "a" gives e40c292c.
    /// </summary>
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
}
