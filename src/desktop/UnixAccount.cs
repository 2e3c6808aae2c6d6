using System.Runtime.InteropServices;

namespace Groundwork.Desktop;

/// <summary>The running account as the system knows it: its home folder in the password database, and who owns a folder.</summary>
internal static class UnixAccount
{
    /// <summary>The home folder the password database gives this account, or null (no entry, another system).</summary>
    public static string? PasswordHome()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            nint entry = GetPwUid(GetUid());
            if (entry == 0)
                return null;
            // struct passwd: name, password, uid and gid (two 32-bit fields), gecos, then the home folder.
            nint dir = Marshal.ReadIntPtr(entry, 2 * IntPtr.Size + 8 + IntPtr.Size);
            return dir == 0 ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> itself (not what a link there points at) is a folder owned by this account
    /// that nobody else may enter; null when this system cannot tell. A folder of ours that is open to others is
    /// closed first.
    /// </summary>
    public static bool? IsPrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            if (!OperatingSystem.IsLinux())
                return null;
            if (!LStat(path, out uint mode, out uint uid, out bool known))
                return known ? false : null;
            if ((mode & 0xF000) != 0x4000 || uid != GetUid())
                return false;
            if ((mode & 0x3F) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                if (!LStat(path, out mode, out uid, out _) || (mode & 0xF000) != 0x4000 || uid != GetUid() || (mode & 0x3F) != 0)
                    return false;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // st_mode and st_uid of the link itself. Their places in struct stat differ between the two 64-bit layouts.
    private static bool LStat(string path, out uint mode, out uint uid, out bool known)
    {
        mode = uid = 0;
        known = false;
        (int modeAt, int uidAt) = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => (24, 28),
            Architecture.Arm64 => (16, 24),
            _ => (-1, -1),
        };
        if (modeAt < 0)
            return false;
        known = true;
        nint buf = Marshal.AllocHGlobal(256);
        try
        {
            if (LStatNative(path, buf) != 0)
                return false;
            mode = (uint)Marshal.ReadInt32(buf, modeAt);
            uid = (uint)Marshal.ReadInt32(buf, uidAt);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(buf);
        }
    }

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern nint GetPwUid(uint uid);

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int LStatNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint buf);

    /// <summary>This account's number (for tests that plant folders of other accounts).</summary>
    internal static uint Uid => GetUid();
}
