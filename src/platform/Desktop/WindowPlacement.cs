namespace Groundwork.Platform;

/// <summary>
/// A monitor as the window sees it: its whole area at its native mode, and the part of it that panels and docks
/// leave to windows (the work area), both in desktop coordinates.
/// </summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height, int WorkX, int WorkY, int WorkWidth, int WorkHeight)
{
    /// <summary>A monitor whose work area is all of it (no panels, or none reported).</summary>
    public static MonitorArea Whole(int x, int y, int width, int height) => new(x, y, width, height, x, y, width, height);
}

/// <summary>Where a window goes and how big it is; fullscreen covers its monitor whatever the size says.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// Where the window stands, as a pure function of its monitor and the sizes asked for, so that the rules are
/// tested without a window: a window of a changed size is centred on its monitor's work area and never reaches
/// past it; a window of the monitor's native size covers the monitor. At start the command line's size wins over
/// the stored one for that run and is taken as given (the person asked for exactly it).
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The least window: at it, and in every larger window of either shape, the layout's scale stays at or above
    /// <see cref="UiLayout.LeastScale"/>, so no text of the game is drawn under the pixel font's 10 px.
    /// </summary>
    public const int MinWidth = 720, MinHeight = 450;

    /// <summary>The sizes a window may be offered at, smallest first, when the monitor takes them.</summary>
    public static readonly (int Width, int Height)[] Presets =
    {
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    /// <summary>The presets that fit the monitor's work area, and the monitor's native size, smallest first.</summary>
    public static List<(int Width, int Height)> Sizes(MonitorArea m)
    {
        var sizes = new List<(int Width, int Height)>();
        foreach ((int w, int h) in Presets)
            if (w <= m.WorkWidth && h <= m.WorkHeight)
                sizes.Add((w, h));
        if (m.Width > 0 && m.Height > 0 && !sizes.Contains((m.Width, m.Height)))
            sizes.Add((m.Width, m.Height));
        sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        return sizes;
    }

    /// <summary>A window of this size on the monitor: its native size covers it, any other is clamped to the work area and centred there.</summary>
    public static WindowPlace Place(MonitorArea m, int width, int height)
    {
        if (width == m.Width && height == m.Height)
            return new WindowPlace(m.X, m.Y, width, height, false);
        int w = Fit(width, MinWidth, m.WorkWidth), h = Fit(height, MinHeight, m.WorkHeight);
        return new WindowPlace(m.WorkX + (m.WorkWidth - w) / 2, m.WorkY + (m.WorkHeight - h) / 2, w, h, false);
    }

    /// <summary>
    /// The window at start: the command line's size as given (centred when it fits), else the stored request
    /// placed on the monitor, else <paramref name="fallback"/> placed on it.
    /// </summary>
    public static WindowPlace Start(MonitorArea m, (int Width, int Height)? commandLine, WindowRequest? stored, (int Width, int Height) fallback)
    {
        if (commandLine is (int cw, int ch))
        {
            if (cw <= m.WorkWidth && ch <= m.WorkHeight || cw == m.Width && ch == m.Height)
                return Place(m, cw, ch);
            return new WindowPlace(m.WorkX, m.WorkY, cw, ch, false);
        }
        if (stored is WindowRequest s)
        {
            // A request without a size asks for the mode only.
            (int w, int h) = s.Width > 0 && s.Height > 0 ? (s.Width, s.Height) : fallback;
            return Place(m, w, h) with { Fullscreen = s.Fullscreen };
        }
        return Place(m, fallback.Width, fallback.Height);
    }

    /// <summary>The offered size after <paramref name="now"/> in the direction of <paramref name="step"/>, wrapping round.</summary>
    public static (int Width, int Height) Step(IReadOnlyList<(int Width, int Height)> sizes, (int Width, int Height) now, int step)
    {
        if (sizes.Count == 0)
            return now;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i] == now)
                at = i;
        if (at < 0)
        {
            // A size of its own (dragged, or from the command line): the next offered one up or down from it.
            long area = (long)now.Width * now.Height;
            if (step > 0)
            {
                for (int i = 0; i < sizes.Count; i++)
                    if ((long)sizes[i].Width * sizes[i].Height > area)
                        return sizes[i];
                return sizes[0];
            }
            for (int i = sizes.Count - 1; i >= 0; i--)
                if ((long)sizes[i].Width * sizes[i].Height < area)
                    return sizes[i];
            return sizes[^1];
        }
        return sizes[((at + step) % sizes.Count + sizes.Count) % sizes.Count];
    }

    // A work area smaller than the least window still gets a window of the whole work area.
    private static int Fit(int v, int least, int most) => most <= 0 ? Math.Max(v, least) : Math.Clamp(v, Math.Min(least, most), most);
}
