using System.Runtime.InteropServices;

namespace Groundwork.Platform;

/// <summary>
/// Finds out whether a window with an OpenGL 3.3 context can be made before raylib tries: raylib goes on into its
/// OpenGL set-up after the window library failed to start (no display, a display that is not there or refuses us,
/// no GLX) and the process dies there. The window library is started here itself and a hidden window is made and
/// destroyed; the library stays started, so raylib's own start finds it ready.
/// </summary>
internal static unsafe class WindowProbe
{
    private const int Visible = 0x00020004;
    private const int Focused = 0x00020001;
    private const int ContextVersionMajor = 0x00022002;
    private const int ContextVersionMinor = 0x00022003;
    private const int OpenGlProfile = 0x00022008;
    private const int OpenGlCoreProfile = 0x00032001;

    /// <summary>Why no window can open, or null when one can (or when the library cannot be asked; raylib then tries).</summary>
    public static string? Problem(out string? notAsked)
    {
        notAsked = null;
        string? why;
        Dictionary<string, nint> at;
        try
        {
            why = RaylibNative.Resolve(out at, "glfwInit", "glfwGetError", "glfwDefaultWindowHints", "glfwWindowHint",
                "glfwCreateWindow", "glfwDestroyWindow");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
            or EndOfStreamException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.GetType().Name + ": " + e.Message;
            at = new Dictionary<string, nint>();
        }
        if (why != null)
        {
            notAsked = why;
            return null;
        }
        var init = (delegate* unmanaged<int>)at["glfwInit"];
        var getError = (delegate* unmanaged<byte**, int>)at["glfwGetError"];
        var defaultHints = (delegate* unmanaged<void>)at["glfwDefaultWindowHints"];
        var hint = (delegate* unmanaged<int, int, void>)at["glfwWindowHint"];
        var create = (delegate* unmanaged<int, int, byte*, nint, nint, nint>)at["glfwCreateWindow"];
        var destroy = (delegate* unmanaged<nint, void>)at["glfwDestroyWindow"];

        if (init() == 0)
            return LastError(getError, "the window library did not start");
        defaultHints();
        hint(Visible, 0);
        hint(Focused, 0);
        hint(ContextVersionMajor, 3);
        hint(ContextVersionMinor, 3);
        hint(OpenGlProfile, OpenGlCoreProfile);
        byte* title = stackalloc byte[] { (byte)'p', 0 };
        nint window = create(64, 64, title, 0, 0);
        defaultHints();
        if (window == 0)
            return LastError(getError, "no window with OpenGL 3.3 could be made");
        destroy(window);
        return null;
    }

    private static string LastError(delegate* unmanaged<byte**, int> getError, string fallback)
    {
        byte* text = null;
        int code = getError(&text);
        string? said = code != 0 && text != null ? Marshal.PtrToStringUTF8((nint)text) : null;
        return string.IsNullOrEmpty(said) ? fallback : said;
    }
}
