namespace Groundwork.Platform;

public sealed partial class Engine
{
    private int keyboardSource = -1, gamepadSource = -1;

    /// <summary>The keyboard's axis table; content may bind further axes.</summary>
    public KeyboardAxes Keyboard { get; } = new();

    public GamepadAxes Gamepad { get; } = new();

    private BackPress? back;

    /// <summary>Escape, Backspace and the gamepad's B: close the topmost modal, else go back.</summary>
    public BackPress Back => back ??= new BackPress(this);

    /// <summary>Feeds the keyboard's axes from the keys held now. The desktop calls it each frame; tests may too.</summary>
    public void FeedKeys(IKeyState keys)
    {
        if (keyboardSource < 0)
            keyboardSource = Axes.RegisterSource("keyboard");
        Keyboard.Feed(keys, Axes, keyboardSource);
        Back.FeedKeys(keys);
    }

    /// <summary>Feeds the gamepad's axes (or lets go of them when it is unplugged).</summary>
    public void FeedGamepad(IGamepadState pad)
    {
        if (gamepadSource < 0)
            gamepadSource = Axes.RegisterSource("gamepad");
        Gamepad.Feed(pad, Axes, gamepadSource);
        Back.FeedGamepad(pad);
    }
}
