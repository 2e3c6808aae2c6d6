namespace Groundwork.Platform;

public sealed partial class Engine
{
    private int keyboardSource = -1, gamepadSource = -1;

    /// <summary>The one key table (axes and buttons with their keys and gamepad inputs); the game adds its own rows.</summary>
    public KeyTable Keyboard { get; } = new();

    public GamepadAxes Gamepad { get; } = new();

    private BackPress? back;
    private PlayerInput? input;
    private CameraLook? look;

    /// <summary>The player's input of each frame (window or headless), with its simulated keys and pads.</summary>
    public PlayerInput Input => input ??= new PlayerInput(this);

    /// <summary>Escape, Backspace and the gamepad's B: close the topmost modal, else go back.</summary>
    public BackPress Back => back ??= new BackPress(this);

    /// <summary>The player's camera input (drag and wheel) for this frame.</summary>
    public CameraLook Look => look ??= new CameraLook();

    /// <summary>Feeds the table's axes from the keys held now. The desktop calls it each frame; tests may too.</summary>
    public void FeedKeys(IKeyState keys)
    {
        if (keyboardSource < 0)
            keyboardSource = Axes.RegisterSource("keyboard");
        Keyboard.Feed(keys, Axes, keyboardSource);
        Back.FeedKeys(keys);
    }

    /// <summary>Feeds the table's axes from a gamepad (or lets go of them when it is unplugged).</summary>
    public void FeedGamepad(IGamepadState pad)
    {
        if (gamepadSource < 0)
            gamepadSource = Axes.RegisterSource("gamepad");
        Gamepad.Feed(pad, Keyboard, Axes, gamepadSource);
        Back.FeedGamepad(pad);
    }
}
