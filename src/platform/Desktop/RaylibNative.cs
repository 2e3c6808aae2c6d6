using System.Globalization;
using System.Runtime.InteropServices;

namespace Groundwork.Platform;

/// <summary>
/// Addresses of functions inside raylib's native library that it does not export (the window library linked into
/// it), read from the file's own symbol table. Only trusted when the file on disk and the library in memory agree
/// on two exported functions.
/// </summary>
internal static class RaylibNative
{
    /// <summary>Fills <paramref name="at"/> with the named functions' addresses; null when done, else why not.</summary>
    public static string? Resolve(out Dictionary<string, nint> at, params string[] names)
    {
        at = new Dictionary<string, nint>();
        if (!OperatingSystem.IsLinux())
            return "not a Linux build of the window library";
        (string? path, ulong loadBase) = MappedLibrary();
        if (path == null)
            return "raylib's native library is not among the mapped files";
        string[] all = new string[names.Length + 2];
        all[0] = "InitWindow";
        all[1] = "GetWindowHandle";
        names.CopyTo(all, 2);
        Dictionary<string, ulong> syms = ElfSymbols.Functions(path, all);
        foreach (string n in all)
            if (!syms.ContainsKey(n))
                return "no single function '" + n + "' in the symbol table of " + path;
        if (!NativeLibrary.TryLoad(path, out nint handle))
            return "cannot open " + path;
        try
        {
            // The file on disk and the library in memory must agree, or no address read from the file is safe to call.
            foreach (string exported in new[] { "InitWindow", "GetWindowHandle" })
                if (!NativeLibrary.TryGetExport(handle, exported, out nint addr) || (ulong)addr != loadBase + syms[exported])
                    return "the symbol table of " + path + " does not match the loaded library";
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
        foreach (string n in names)
            at[n] = (nint)(loadBase + syms[n]);
        return null;
    }

    /// <summary>The file raylib's native library was mapped from and its load address (from /proc/self/maps).</summary>
    private static (string? path, ulong loadBase) MappedLibrary()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6)
                continue;
            string path = f[5].Trim();
            if (!Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal))
                continue;
            ulong offset = ulong.Parse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // The first mapping of the file starts at its load address (the file's first segment sits at 0).
            if (offset != 0)
                continue;
            ulong start = ulong.Parse(f[0].AsSpan(0, f[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (path, start);
        }
        return (null, 0);
    }
}
