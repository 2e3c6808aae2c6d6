namespace Groundwork.Platform;

/// <summary>
/// Marks a modal (a full-screen ad, a promotion) that the back keys close: Escape, Backspace and the gamepad's B.
/// Only the topmost open one reacts to a press, so one press never closes two layers.
/// </summary>
public sealed class CloseOnBack : Behaviour
{
    /// <summary>What closing means for this modal.</summary>
    public SceneEvent OnBack { get; } = new();

    /// <summary>Open: active, enabled, its canvas drawn and its alpha above zero.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled || IsDestroyed)
                return false;
            Canvas? canvas = TopCanvas();
            return canvas != null && canvas.Enabled && UiLayout.EffectiveAlpha(GameObject) > 0f;
        }
    }

    internal int SortingOrder => TopCanvas()?.SortingOrder ?? int.MinValue;

    private Canvas? TopCanvas()
    {
        Canvas? found = null;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
                found = c;
        }
        return found;
    }
}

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
