namespace Groundwork.Platform;

/// <summary>
/// Keeps a store to one running process: a second instance of the game would hold an older copy of the progress
/// in memory and write it back over what the first one saved. The lock is a file next to the store held open
/// for exclusive use (an advisory lock the system drops when the process ends, however it ends).
/// </summary>
public sealed class StoreLock : IDisposable
{
    private readonly FileStream stream;

    private StoreLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    public static string LockPathFor(string storePath) => System.IO.Path.GetFullPath(storePath) + ".lock";

    /// <summary>
    /// Takes the lock of the store at <paramref name="storePath"/>. Null with <paramref name="heldElsewhere"/> set
    /// when another process has it; null without it when the lock cannot be taken at all.
    /// </summary>
    public static StoreLock? TryTake(string storePath, out bool heldElsewhere) => TryTake(storePath, out heldElsewhere, out _);

    /// <summary>
    /// Takes the lock of the store at <paramref name="storePath"/>, or says why not: null with
    /// <paramref name="heldElsewhere"/> set when another process has it, null with <paramref name="problem"/> when
    /// the lock file cannot be made or opened (a folder in its place, a file of another account, a folder that
    /// cannot be written). A caller must not go on without the lock whatever the reason: an instance that runs
    /// unlocked beside another writes its older copy of the progress back over the other's.
    /// </summary>
    public static StoreLock? TryTake(string storePath, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        string path = LockPathFor(storePath);
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        if (Directory.Exists(path))
        {
            problem = "it is a folder";
            return null;
        }
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new StoreLock(fs, path);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        // A lock file that is there but may not be written (a data folder made read-only after a run) still takes
        // the lock read-only; the store's own saves then fail and say so.
        if (!File.Exists(path))
            return null;
        try
        {
            var ro = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            problem = null;
            return new StoreLock(ro, path);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            problem = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The lock call refused a file that could be opened: another open file holds it (EWOULDBLOCK).
    private static bool IsHeld(IOException e) => e.HResult == 11 || (!OperatingSystem.IsLinux() && e.HResult == 35);

    public void Dispose() => stream.Dispose();
}
