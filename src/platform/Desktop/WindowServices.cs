namespace Groundwork.Platform;

/// <summary>The window the player asked for in the settings; the desktop host applies it when it changes.</summary>
public readonly record struct WindowRequest(int Width, int Height, bool Fullscreen);

/// <summary>How often frames are drawn: in step with the monitor, and at most this many a second (0: no cap).</summary>
public readonly record struct FrameRateRequest(bool VSync, int Cap);

public sealed partial class AppServices
{
    /// <summary>The window size and mode the settings hold (null: as the host opened it). The host acts on it when <see cref="AskWindow"/> is called.</summary>
    public WindowRequest? Window { get; set; }

    /// <summary>Counts the player's asks for a window change (the size row, the fullscreen row or key).</summary>
    public int WindowAsks { get; private set; }

    /// <summary>A size was asked since the host last took <see cref="Window"/> (else only the mode).</summary>
    public bool WindowSizeAsked { get; set; }

    /// <summary>The player asked for <see cref="Window"/>: its mode, and its size too when <paramref name="size"/>.</summary>
    public void AskWindow(bool size)
    {
        WindowAsks++;
        WindowSizeAsked |= size;
    }

    /// <summary>The window as it really is now (null without a window); the host keeps it current every frame.</summary>
    public WindowRequest? WindowNow { get; set; }

    /// <summary>The window sizes the monitor takes, smallest first (null without a window).</summary>
    public IReadOnlyList<(int Width, int Height)>? WindowSizes { get; set; }

    /// <summary>
    /// What the fullscreen key does: the game makes it the same saved setting as its settings row. Without one the
    /// host toggles the window itself.
    /// </summary>
    public Action? ToggleFullscreen { get; set; }

    /// <summary>The frame rate the settings ask for (null: the host's own).</summary>
    public FrameRateRequest? FrameRate { get; set; }
}
