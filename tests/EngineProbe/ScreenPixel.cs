using System.Runtime.InteropServices;

namespace Groundwork.EngineProbe;

/// <summary>Reads one pixel of an X window back from the server (a 24-bit true-colour screen, as the tests' Xvfb makes).</summary>
internal static class ScreenPixel
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport(X11)] private static extern nuint XGetPixel(IntPtr image, int x, int y);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);

    /// <summary>"R G B" at (<paramref name="x"/>, <paramref name="y"/>) of the window, or null when it cannot be read.</summary>
    public static string? Read(ulong window, int x, int y)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return null;
        try
        {
            // Read from the root window at the point's place on screen: what is drawn there, whichever window drew it.
            nuint root = XDefaultRootWindow(display);
            if (XTranslateCoordinates(display, (nuint)window, root, x, y, out int rx, out int ry, out _) == 0)
                return null;
            IntPtr image = XGetImage(display, root, rx, ry, 1, 1, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
                return null;
            ulong pixel = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            return $"{(pixel >> 16) & 0xFF} {(pixel >> 8) & 0xFF} {pixel & 0xFF}";
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
