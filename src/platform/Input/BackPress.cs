namespace Groundwork.Platform;

/// <summary>
/// The back keys of one engine. A press first closes the topmost open <see cref="CloseOnBack"/> modal; a press
/// that closed nothing stays visible as <see cref="Pressed"/> for the rest of the frame, for menus to go back with.
/// </summary>
public sealed class BackPress
{
    private bool keyDown, padDown;
    private int pressedFrame = -1;
    private readonly Engine engine;

    internal BackPress(Engine engine) => this.engine = engine;

    /// <summary>A back press that no modal took, seen during the frame after it (hosts feed keys between frames).</summary>
    public bool Pressed => pressedFrame == engine.Clock.FrameCount;

    /// <summary>Reads the back keys; with <paramref name="swallow"/> (a panel reading a key for itself) a press does nothing.</summary>
    internal void FeedKeys(IKeyState keys, bool swallow = false)
    {
        bool down = keys.IsDown(Key.Escape) || keys.IsDown(Key.Backspace);
        // A tap between two frames is a press too.
        bool tapped = keys.WasPressed(Key.Escape) || keys.WasPressed(Key.Backspace);
        if ((down && !keyDown || tapped && !down) && !swallow)
            Press();
        keyDown = down;
    }

    internal void FeedGamepad(IGamepadState pad)
    {
        bool down = pad.Connected && pad.East;
        if (down && !padDown)
            Press();
        padDown = down;
    }

    /// <summary>One press of a back key (hosts and tests).</summary>
    public void Press()
    {
        if (!CloseTopmost())
            pressedFrame = engine.Clock.FrameCount + 1;
    }

    // The topmost layer takes the press: an ad layer over the game, else the topmost panel (its back button).
    private bool CloseTopmost()
    {
        CloseOnBack? top = UiFocus.TopCloser(engine.Scenes);
        FocusScope? scope = UiFocus.TopScope(engine.Scenes);
        if (top != null && (scope == null || top.SortingOrder >= (UiFocus.TopCanvas(scope.GameObject)?.SortingOrder ?? int.MinValue)))
        {
            top.OnBack.Invoke();
            return true;
        }
        return scope != null && scope.Back();
    }
}
