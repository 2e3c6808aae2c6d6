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
    /// when another process has it; null without it when the lock file cannot be made at all (a folder that cannot
    /// be written), in which case the store's own saving reports the problem.
    /// </summary>
    public static StoreLock? TryTake(string storePath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = LockPathFor(storePath);
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new StoreLock(fs, path);
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException)
        {
            // The file is there and could be opened before: someone holds it.
            heldElsewhere = File.Exists(path);
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
