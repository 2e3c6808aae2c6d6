using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>
/// Every press and release of the left mouse button, in order, for the window host. raylib keeps only the
/// buttons' state, set from the window library's callbacks while it polls events, so a press and a release inside
/// one poll (a touchpad tap, a scripted click) leave no trace in it. The window library is linked into raylib's
/// native library without being exported; its own symbol table still names the functions. At window open this
/// finds them in that file, checks the addresses against two exported functions and against the callback raylib
/// installed, and puts a callback in front of raylib's that notes each edge and hands it on unchanged. Anything
/// unexpected (another platform, another build, a stripped library) leaves raylib as it was and reports why; the
/// host then reads the button once per frame.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const int GlfwPress = 1;
    private const int GlfwRelease = 0;
    private const int LeftButton = 0;

    private static PointerEdges? sink;
    private static delegate* unmanaged<nint, int, int, int, void> previous;

    /// <summary>Installs the hook for the window raylib just opened; null when done, else why not.</summary>
    public static string? Install(PointerEdges edges)
    {
        if (!OperatingSystem.IsLinux())
            return "not a Linux build of the window library";
        try
        {
            string? why = Locate(out nint getContext, out nint setCallback, out nint raylibCallback);
            if (why != null)
                return why;
            nint window = ((delegate* unmanaged<nint>)getContext)();
            if (window == 0)
                return "no current window";
            var set = (delegate* unmanaged<nint, nint, nint>)setCallback;
            nint prev = set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
            if (prev != raylibCallback)
            {
                // Not the callback we expect in front of us: put back whatever was there and leave it alone.
                set(window, prev);
                return "the window's mouse callback is not raylib's";
            }
            previous = (delegate* unmanaged<nint, int, int, int, void>)prev;
            sink = edges;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
            or EndOfStreamException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib first, so its own state (and the position read below) is what it would be without us.
        if (previous != null)
            previous(window, button, action, mods);
        if (button != LeftButton || sink == null || action is not (GlfwPress or GlfwRelease))
            return;
        Vector2 at = Raylib.GetMousePosition();
        sink.Push(action == GlfwPress, at);
    }

    private static string? Locate(out nint getContext, out nint setCallback, out nint raylibCallback)
    {
        getContext = setCallback = raylibCallback = 0;
        string? why = RaylibNative.Resolve(out Dictionary<string, nint> at, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        if (why != null)
            return why;
        getContext = at["glfwGetCurrentContext"];
        setCallback = at["glfwSetMouseButtonCallback"];
        raylibCallback = at["MouseButtonCallback"];
        return null;
    }

    /// <summary>Whether the edges are being noted.</summary>
    internal static bool Installed => sink != null;
}

/// <summary>Reads function symbols (local ones too) from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint ShtSymtab = 2;
    private const int SttFunc = 2;

    /// <summary>The offsets of the named functions that occur exactly once; names missing or repeated are left out.</summary>
    public static Dictionary<string, ulong> Functions(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var seen = new Dictionary<string, int>();
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var r = new BinaryReader(fs);
        byte[] ident = r.ReadBytes(16);
        if (ident.Length < 16 || ident[0] != 0x7f || ident[1] != (byte)'E' || ident[2] != (byte)'L' || ident[3] != (byte)'F')
            throw new FormatException("not an ELF file");
        if (ident[4] != 2 || ident[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        fs.Position = 0x28;
        ulong shoff = r.ReadUInt64();
        fs.Position = 0x3A;
        ushort shentsize = r.ReadUInt16();
        ushort shnum = r.ReadUInt16();
        if (shentsize < 64 || shnum == 0 || shoff >= (ulong)fs.Length)
            throw new FormatException("no section headers");
        for (int i = 0; i < shnum; i++)
        {
            fs.Position = (long)shoff + (long)i * shentsize;
            r.ReadUInt32();
            uint type = r.ReadUInt32();
            if (type != ShtSymtab)
                continue;
            r.ReadUInt64(); // flags
            r.ReadUInt64(); // addr
            ulong offset = r.ReadUInt64();
            ulong size = r.ReadUInt64();
            uint link = r.ReadUInt32();
            r.ReadUInt32(); // info
            r.ReadUInt64(); // align
            ulong entsize = r.ReadUInt64();
            if (entsize < 24 || link >= shnum)
                throw new FormatException("bad symbol table");
            fs.Position = (long)shoff + (long)link * shentsize + 24;
            ulong strOffset = r.ReadUInt64();
            ulong strSize = r.ReadUInt64();
            if (strOffset + strSize > (ulong)fs.Length || offset + size > (ulong)fs.Length)
                throw new FormatException("symbol table outside the file");
            fs.Position = (long)strOffset;
            byte[] strings = r.ReadBytes(checked((int)strSize));
            for (ulong at = offset; at + entsize <= offset + size; at += entsize)
            {
                fs.Position = (long)at;
                uint nameAt = r.ReadUInt32();
                byte info = r.ReadByte();
                r.ReadByte();
                ushort shndx = r.ReadUInt16();
                ulong value = r.ReadUInt64();
                if ((info & 0xf) != SttFunc || shndx == 0 || value == 0 || nameAt >= strings.Length)
                    continue;
                string? name = Match(strings, (int)nameAt, names);
                if (name == null)
                    continue;
                seen[name] = seen.GetValueOrDefault(name) + 1;
                found[name] = value;
            }
        }
        foreach ((string name, int n) in seen)
            if (n != 1)
                found.Remove(name);
        return found;
    }

    private static string? Match(byte[] strings, int at, string[] names)
    {
        int end = Array.IndexOf(strings, (byte)0, at);
        if (end < 0)
            return null;
        int len = end - at;
        foreach (string n in names)
        {
            if (n.Length != len)
                continue;
            bool same = true;
            for (int i = 0; i < len && same; i++)
                same = strings[at + i] == (byte)n[i];
            if (same)
                return n;
        }
        return null;
    }
}
