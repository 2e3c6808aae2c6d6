namespace Groundwork.Platform;

/// <summary>The window the player asked for in the settings; the desktop host applies it when it changes.</summary>
public readonly record struct WindowRequest(int Width, int Height, bool Fullscreen);

/// <summary>How often frames are drawn: in step with the monitor, and at most this many a second (0: no cap).</summary>
public readonly record struct FrameRateRequest(bool VSync, int Cap);

public sealed partial class AppServices
{
    /// <summary>The window size and mode the settings ask for (null: as the host opened it).</summary>
    public WindowRequest? Window { get; set; }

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
