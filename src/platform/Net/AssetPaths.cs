namespace Groundwork.Platform;

/// <summary>
/// Turns a <c>file:</c> address into a path inside the game's own asset folder, or refuses it. Feeds come from
/// outside, so a feed's address must never reach other files of the machine: ".." segments and symbolic links
/// are resolved first and the real path must still lie under the real asset folder.
/// </summary>
public static class AssetPaths
{
    private const int MaxLinkHops = 32;

    /// <summary>
    /// "file:ads/games.xml" is relative to the asset folder; "file:///abs/path" is taken as it stands. Returns
    /// null with a reason when the address is malformed or leads outside the folder.
    /// </summary>
    public static string? Resolve(string address, string assetFolder, out string? refusal)
    {
        refusal = null;
        string rest = address.Substring("file:".Length);
        string candidate;
        try
        {
            if (rest.StartsWith("//", StringComparison.Ordinal))
            {
                if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !uri.IsFile || (!string.IsNullOrEmpty(uri.Host) && uri.Host != "localhost"))
                {
                    refusal = "Unsupported address: " + address;
                    return null;
                }
                candidate = uri.LocalPath;
            }
            else
            {
                string relative = Uri.UnescapeDataString(rest);
                if (relative.Length == 0 || Path.IsPathRooted(relative))
                {
                    refusal = "Unsupported address: " + address;
                    return null;
                }
                candidate = Path.Combine(assetFolder, relative);
            }
            if (candidate.IndexOf('\0') >= 0)
            {
                refusal = "Unsupported address: " + address;
                return null;
            }
            string root = RealPath(Path.GetFullPath(assetFolder));
            string real = RealPath(Path.GetFullPath(candidate));
            string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            StringComparison cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (!real.StartsWith(rootWithSep, cmp))
            {
                refusal = "Refused file address outside the game's assets: " + address;
                return null;
            }
            return real;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UriFormatException or NotSupportedException or UnauthorizedAccessException)
        {
            refusal = "Unsupported address: " + address;
            return null;
        }
    }

    /// <summary>The path with every symbolic link along it followed; parts that do not exist stay as written.</summary>
    public static string RealPath(string fullPath)
    {
        string? root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root))
            return fullPath;
        string[] parts = fullPath.Substring(root.Length).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        int hops = 0;
        var queue = new Queue<string>(parts);
        while (queue.Count > 0)
        {
            string part = queue.Dequeue();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget != null)
            {
                if (++hops > MaxLinkHops)
                    throw new IOException("Too many symbolic links");
                string target = info.LinkTarget;
                string resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                // Walk the target again from its own root, then the rest of the original path.
                string? targetRoot = Path.GetPathRoot(resolved) ?? root;
                var remaining = new List<string>(resolved.Substring(targetRoot.Length).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
                remaining.AddRange(queue);
                queue = new Queue<string>(remaining);
                current = targetRoot;
                continue;
            }
            current = next;
        }
        return current;
    }
}
