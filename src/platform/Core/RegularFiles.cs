using System.Runtime.InteropServices;

namespace Groundwork.Platform;

/// <summary>Opening files that must be regular files (the store, bundled assets) without ever waiting in the open.</summary>
internal static class RegularFiles
{
    /// <summary>Opens for reading without blocking in the open call itself, which a named pipe with no writer does.</summary>
    public static FileStream OpenWithoutWaiting(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int nonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        int cloExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        int fd;
        try
        {
            fd = Open(path, nonBlock | cloExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        if (fd < 0)
            throw new IOException($"it cannot be opened (error {Marshal.GetLastPInvokeError()})");
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Opens <paramref name="path"/> for reading without waiting; anything but a regular file throws an IOException.</summary>
    public static FileStream OpenRegular(string path)
    {
        FileStream fs = OpenWithoutWaiting(path);
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException("it is not a regular file");
        }
        return fs;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
