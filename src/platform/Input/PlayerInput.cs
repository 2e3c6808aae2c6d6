using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The player's input, once per frame, for the window and for headless runs alike: the window's keys and pad
/// merged with simulated ones (scripted players press keys here, tests plug pads in), then the topmost modal
/// takes it all or the screen gets it — the pointer and key hints to the buttons, arrows and Enter to the focus
/// of the topmost panel, the back keys to the topmost layer, and the key table's axes to the machines.
/// </summary>
public sealed class PlayerInput : IKeyState
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<IGamepadState> pads = new();
    private readonly bool[] padKeysDown = new bool[(int)KeyTable.LastKey + 1];
    private readonly bool[] padKeysBefore = new bool[(int)KeyTable.LastKey + 1];
    private IKeyState? window;
    private IGamepadState? windowPad;
    private IGamepadState pad = Unplugged.Instance;
    private int keySource = -1, padSource = -1;
    private bool simulatedIdle = true;
    private Vector2? simulatedClick;
    private readonly PointerEdges stateEdges = new();
    private readonly PointerEdges noEdges = new();

    private readonly MappedGamepad mapped;
    private readonly bool[] padButtonsDown = new bool[(int)PadButton.DpadRight + 1];
    private readonly bool[] padButtonsBefore = new bool[(int)PadButton.DpadRight + 1];
    private bool padWasActive;

    internal PlayerInput(Engine engine)
    {
        this.engine = engine;
        mapped = new MappedGamepad(engine.Keyboard);
    }

    /// <summary>A window host runs the frames (set when its window opens); scripted runs then leave the input frame to it.</summary>
    public bool HasWindow { get; set; }

    /// <summary>Headless frames run every time, not only while something simulated is going on (scripted players, tests).</summary>
    public bool AlwaysRun { get; set; }

    /// <summary>Keys pressed by a scripted player; merged with the window's.</summary>
    public KeySet Simulated { get; } = new();

    public UiPointerRouter Router { get; } = new();
    public FocusNavigator Focus { get; } = new();

    /// <summary>The pad in use: the first connected of the window's and the plugged-in ones.</summary>
    public IGamepadState Pad => pad;

    /// <summary>The pad in use read through the player's pad roles: what the machines and the table's buttons get.</summary>
    public IGamepadState MappedPad => mapped;

    /// <summary>Whether this pad button (the real one, not a role) went down in the last frame.</summary>
    public bool PadButtonPressed(PadButton b) => (int)b > 0 && (int)b < padButtonsDown.Length && padButtonsDown[(int)b] && !padButtonsBefore[(int)b];

    /// <summary>The topmost modal of the last frame (null when none was open).</summary>
    public GameObject? Modal { get; private set; }

    /// <summary>Raised in a frame in which a person (not a scripted player) pressed a key, clicked or pressed a pad button.</summary>
    public event Action? PersonActed;

    /// <summary>Plugs a pad in (a test's simulated device; it may also be plugged in after start).</summary>
    public void Plug(IGamepadState p)
    {
        if (!pads.Contains(p))
            pads.Add(p);
    }

    public void Unplug(IGamepadState p) => pads.Remove(p);

    /// <summary>A scripted click at a screen point in the next frame; it lands where a person's would.</summary>
    public void ClickAt(Vector2 point) => simulatedClick = point;

    /// <summary>The click <see cref="ClickAt"/> asked for that the next input frame will make, if any.</summary>
    public Vector2? PendingClick
    {
        get => simulatedClick;
        set => simulatedClick = value;
    }

    /// <summary>
    /// Sees (a recorder) or replaces (a replay) the simulated input at the start of every input frame, before
    /// any of it reaches the screen or the machines.
    /// </summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Leaves the window's keys, pad and pointer out of every frame (a replay plays; the window only shows it).</summary>
    public bool WindowIgnored { get; set; }

    public bool IsDown(Key key) => (window?.IsDown(key) ?? false) || Simulated.IsDown(key) || PadKey(key);

    public bool WasPressed(Key key) => (window?.WasPressed(key) ?? false) || Simulated.WasPressed(key) || PadKey(key) && !PadKeyBefore(key);

    public bool WasReleased(Key key) => (window?.WasReleased(key) ?? false) || Simulated.WasReleased(key) || !PadKey(key) && PadKeyBefore(key);

    private bool PadKey(Key k) => (int)k < padKeysDown.Length && padKeysDown[(int)k];
    private bool PadKeyBefore(Key k) => (int)k < padKeysBefore.Length && padKeysBefore[(int)k];

    /// <summary>
    /// The window host's frame: its keys, pad and pointer, on canvases it laid out for the screen. The button's
    /// state is read once now; <paramref name="wentDown"/>/<paramref name="wentUp"/> say whether it changed since the
    /// last frame.
    /// </summary>
    public void Frame(IReadOnlyList<Canvas> laidOut, IKeyState? windowKeys, IGamepadState? windowGamepad, Vector2 pointer, bool down, bool wentDown, bool wentUp)
    {
        stateEdges.FromState(pointer, down, wentDown, wentUp);
        Frame(laidOut, windowKeys, windowGamepad, pointer, down, stateEdges);
    }

    /// <summary>
    /// The window host's frame with every press and release of the pointer button since the last frame, in
    /// order (<paramref name="edges"/>); <paramref name="pointer"/> and <paramref name="down"/> are where the
    /// pointer and the button are now.
    /// </summary>
    public void Frame(IReadOnlyList<Canvas> laidOut, IKeyState? windowKeys, IGamepadState? windowGamepad, Vector2 pointer, bool down, PointerEdges edges)
    {
        if (WindowIgnored)
        {
            // A replay in the window: what the person at it presses must not change the run being watched.
            windowKeys = null;
            windowGamepad = null;
            down = false;
            noEdges.Clear();
            edges = noEdges;
        }
        window = windowKeys;
        windowPad = windowGamepad;
        bool keysOrPointer = edges.AnyPress || AnyPress(windowKeys);
        bool person = keysOrPointer || PadPressed(windowGamepad);
        // The keyboard or the mouse taken up again: the buttons show keys (a pad used in this frame wins below).
        if (keysOrPointer)
            engine.Keyboard.ShowPad = false;
        Run(laidOut, pointer, down, edges);
        if (person)
            PersonActed?.Invoke();
    }

    /// <summary>
    /// A frame without a window (scripted and test runs): lays the canvases out at the reference size. Skipped
    /// while nothing simulated is going on, so plain headless runs pay nothing.
    /// </summary>
    public void Frame()
    {
        window = null;
        windowPad = null;
        bool idle = !Simulated.Held.Any() && !AnySimulatedPress() && simulatedClick == null && !AnyPluggedPad();
        if (idle && simulatedIdle && !AlwaysRun)
            return;
        simulatedIdle = idle;
        UiLayout.Prepare(engine.Scenes, UiLayout.Reference, canvases);
        noEdges.Clear();
        Run(canvases, Vector2.Zero, false, noEdges);
    }

    private void Run(IReadOnlyList<Canvas> laid, Vector2 pointer, bool down, PointerEdges edges)
    {
        Tap?.BeforeInput(this);
        pad = PickPad();
        mapped.Inner = pad;
        Array.Copy(padKeysDown, padKeysBefore, padKeysDown.Length);
        Array.Clear(padKeysDown);
        NotePadButtons();
        if (pad.Connected)
            MapPadToKeys();

        GameObject? modal = UiFocus.TopModal(engine.Scenes);
        Modal = modal;
        FocusScope? scope = UiFocus.TopScope(engine.Scenes);
        if (modal != null && scope != null && !UiFocus.Within(scope.GameObject, modal))
            scope = null;
        bool capturing = scope != null && scope.CapturingKeys;
        bool quiet = scope != null && scope.IsQuietAt(engine.Clock.UnscaledTime);

        // Each edge where it happened, in order: a tap inside one frame presses and releases its button.
        for (int i = 0; i < edges.Count; i++)
        {
            PointerEdge e = edges[i];
            Router.Update(laid, e.At, e.Down, e.Down, !e.Down, modal);
        }
        Router.Update(laid, pointer, down, false, false, modal);
        if (simulatedClick is Vector2 at)
        {
            simulatedClick = null;
            Router.Update(laid, at, true, true, false, modal);
            Router.Update(laid, at, false, false, true, modal);
        }
        Router.UpdateKeys(laid, this, modal, scope, quiet);
        Focus.Update(scope, this, pad, quiet);
        engine.Back.FeedKeys(this, swallow: capturing || quiet);

        if (keySource < 0)
            keySource = engine.Axes.RegisterSource("keys");
        if (padSource < 0)
            padSource = engine.Axes.RegisterSource("pad");
        // A modal takes everything: the machines beneath it get no key and no stick.
        if (modal == null)
        {
            engine.Keyboard.Feed(this, engine.Axes, keySource);
            engine.Gamepad.Feed(mapped, engine.Keyboard, engine.Axes, padSource);
        }
        else
        {
            engine.Axes.ReleaseAll(keySource);
            engine.Axes.ReleaseAll(padSource);
        }
        Simulated.EndFrame();
    }

    // The pad's A and B are Enter and Escape; a pad button bound to a table button is that button's key (through
    // the player's pad roles).
    private void MapPadToKeys()
    {
        if (pad.South)
            padKeysDown[(int)Key.Enter] = true;
        if (pad.East)
            padKeysDown[(int)Key.Escape] = true;
        IReadOnlyList<ButtonKeys> buttons = engine.Keyboard.Buttons;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].Pad != PadButton.None && GamepadAxes.IsDown(mapped, buttons[i].Pad) && buttons[i].Shown != Key.None)
                padKeysDown[(int)buttons[i].Shown] = true;
    }

    // The real buttons' edges (for the pad roles screen), and whether the pad was taken up: a button going down or
    // a stick or trigger pushed past half way makes the buttons show the pad's buttons.
    private void NotePadButtons()
    {
        Array.Copy(padButtonsDown, padButtonsBefore, padButtonsDown.Length);
        bool c = pad.Connected, any = false, fresh = false;
        for (int i = 1; i < padButtonsDown.Length; i++)
        {
            bool down = c && GamepadAxes.IsDown(pad, (PadButton)i);
            padButtonsDown[i] = down;
            fresh |= down && !padButtonsBefore[i];
            any |= down;
        }
        bool pushed = c && (MathF.Abs(pad.LeftX) > 0.5f || MathF.Abs(pad.LeftY) > 0.5f || MathF.Abs(pad.RightX) > 0.5f || MathF.Abs(pad.RightY) > 0.5f
            || pad.LeftTrigger > 0.5f || pad.RightTrigger > 0.5f);
        if (fresh || pushed && !padWasActive)
            engine.Keyboard.ShowPad = true;
        padWasActive = any || pushed;
    }

    private IGamepadState PickPad()
    {
        if (windowPad != null && windowPad.Connected)
            return windowPad;
        for (int i = 0; i < pads.Count; i++)
            if (pads[i].Connected)
                return pads[i];
        return Unplugged.Instance;
    }

    private bool AnyPluggedPad()
    {
        for (int i = 0; i < pads.Count; i++)
            if (pads[i].Connected)
                return true;
        return pad.Connected;
    }

    private bool AnySimulatedPress()
    {
        for (Key k = Key.A; k <= KeyTable.LastKey; k++)
            if (Simulated.WasPressed(k) || Simulated.WasReleased(k))
                return true;
        return false;
    }

    private static bool AnyPress(IKeyState? keys)
    {
        if (keys == null)
            return false;
        for (Key k = Key.A; k <= KeyTable.LastKey; k++)
            if (keys.WasPressed(k))
                return true;
        return false;
    }

    private bool lastPadAny;

    private bool PadPressed(IGamepadState? p)
    {
        bool any = p != null && p.Connected && (p.South || p.East || p.West || p.North || p.Start || p.Back || p.LeftShoulder || p.RightShoulder
            || p.DpadUp || p.DpadDown || p.DpadLeft || p.DpadRight || MathF.Abs(p.LeftX) > 0.5f || MathF.Abs(p.LeftY) > 0.5f
            || MathF.Abs(p.RightX) > 0.5f || MathF.Abs(p.RightY) > 0.5f);
        bool edge = any && !lastPadAny;
        lastPadAny = any;
        return edge;
    }

    private sealed class Unplugged : IGamepadState
    {
        public static readonly Unplugged Instance = new();
        public bool Connected => false;
        public float LeftX => 0f;
        public float LeftY => 0f;
        public float RightX => 0f;
        public float RightY => 0f;
        public float LeftTrigger => 0f;
        public float RightTrigger => 0f;
        public bool South => false;
        public bool West => false;
        public bool North => false;
        public bool East => false;
        public bool LeftShoulder => false;
        public bool RightShoulder => false;
    }
}
