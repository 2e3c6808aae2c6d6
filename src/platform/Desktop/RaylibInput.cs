using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>The window's keyboard as an <see cref="IKeyState"/>.</summary>
internal sealed class RaylibKeys : IKeyState
{
    private static readonly KeyboardKey[] Map = BuildMap();

    private static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)Key.F12 + 1];
        for (Key k = Key.A; k <= Key.Z; k++)
            m[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.D0; k <= Key.D9; k++)
            m[(int)k] = KeyboardKey.Zero + (k - Key.D0);
        for (Key k = Key.F1; k <= Key.F12; k++)
            m[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        return m;
    }

    public bool IsDown(Key key)
    {
        int i = (int)key;
        return i > 0 && i < Map.Length && Map[i] != KeyboardKey.Null && Raylib.IsKeyDown(Map[i]);
    }
}

/// <summary>The first gamepad as an <see cref="IGamepadState"/>.</summary>
internal sealed class RaylibGamepad : IGamepadState
{
    private const int Pad = 0;

    public bool Connected => Raylib.IsGamepadAvailable(Pad);
    public float LeftX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
    public float LeftY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
    public float RightX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX);
    public float RightY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY);
    // raylib reports triggers from -1 (released) to +1 (pulled).
    public float LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) / 2f;
    public float RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f;
    public bool South => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
    public bool West => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft);
    public bool North => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp);
    public bool East => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight);
    public bool LeftShoulder => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger1);
    public bool RightShoulder => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1);
}
