using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>
/// The window's keyboard as an <see cref="IKeyState"/>. <see cref="Poll"/> runs once per frame: besides the held
/// keys it drains raylib's queue of key presses, so a key pressed and let go between two frames (a quick tap, a
/// scripted key) still counts as one press and one release.
/// </summary>
internal sealed class RaylibKeys : IKeyState
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private static readonly Dictionary<KeyboardKey, Key> Back = BuildBack();
    private readonly bool[] down = new bool[Map.Length];
    private readonly bool[] pressed = new bool[Map.Length];
    private readonly bool[] released = new bool[Map.Length];

    private static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)KeyTable.LastKey + 1];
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
        m[(int)Key.PageUp] = KeyboardKey.PageUp;
        m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.Delete] = KeyboardKey.Delete;
        return m;
    }

    private static Dictionary<KeyboardKey, Key> BuildBack()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        for (int i = 1; i < Map.Length; i++)
            if (Map[i] != KeyboardKey.Null)
                d[Map[i]] = (Key)i;
        d[KeyboardKey.KpEnter] = Key.Enter;
        return d;
    }

    public void Poll()
    {
        for (int i = 1; i < Map.Length; i++)
        {
            bool now = Map[i] != KeyboardKey.Null && Raylib.IsKeyDown(Map[i]);
            pressed[i] = Map[i] != KeyboardKey.Null && Raylib.IsKeyPressed(Map[i]);
            released[i] = down[i] && !now || Map[i] != KeyboardKey.Null && Raylib.IsKeyReleased(Map[i]);
            down[i] = now;
        }
        // The queue holds every press of the frame, also those already let go again.
        for (int guard = 0; guard < 64; guard++)
        {
            var k = (KeyboardKey)Raylib.GetKeyPressed();
            if (k == KeyboardKey.Null)
                break;
            if (!Back.TryGetValue(k, out Key key))
                continue;
            pressed[(int)key] = true;
            if (!down[(int)key])
                released[(int)key] = true;
        }
    }

    public bool IsDown(Key key)
    {
        int i = (int)key;
        return i > 0 && i < down.Length && down[i];
    }

    public bool WasPressed(Key key)
    {
        int i = (int)key;
        return i > 0 && i < pressed.Length && pressed[i];
    }

    public bool WasReleased(Key key)
    {
        int i = (int)key;
        return i > 0 && i < released.Length && released[i];
    }
}

/// <summary>
/// The first gamepad that is plugged in, as an <see cref="IGamepadState"/>. Each frame it looks again which slot
/// holds a pad, so a pad plugged in (or swapped) while the game runs is picked up.
/// </summary>
internal sealed class RaylibGamepad : IGamepadState
{
    private int pad = -1;

    public void Poll()
    {
        if (pad >= 0 && Raylib.IsGamepadAvailable(pad))
            return;
        pad = -1;
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
    }

    public bool Connected => pad >= 0;
    public float LeftX => Axis(GamepadAxis.LeftX);
    public float LeftY => -Axis(GamepadAxis.LeftY);
    public float RightX => Axis(GamepadAxis.RightX);
    public float RightY => -Axis(GamepadAxis.RightY);
    // raylib reports triggers from -1 (released) to +1 (pulled).
    public float LeftTrigger => pad < 0 ? 0f : (Axis(GamepadAxis.LeftTrigger) + 1f) / 2f;
    public float RightTrigger => pad < 0 ? 0f : (Axis(GamepadAxis.RightTrigger) + 1f) / 2f;
    public bool South => Down(GamepadButton.RightFaceDown);
    public bool West => Down(GamepadButton.RightFaceLeft);
    public bool North => Down(GamepadButton.RightFaceUp);
    public bool East => Down(GamepadButton.RightFaceRight);
    public bool LeftShoulder => Down(GamepadButton.LeftTrigger1);
    public bool RightShoulder => Down(GamepadButton.RightTrigger1);
    public bool DpadUp => Down(GamepadButton.LeftFaceUp);
    public bool DpadDown => Down(GamepadButton.LeftFaceDown);
    public bool DpadLeft => Down(GamepadButton.LeftFaceLeft);
    public bool DpadRight => Down(GamepadButton.LeftFaceRight);
    public bool Start => Down(GamepadButton.MiddleRight);
    public bool Back => Down(GamepadButton.MiddleLeft);

    private float Axis(GamepadAxis a) => pad < 0 ? 0f : Raylib.GetGamepadAxisMovement(pad, a);
    private bool Down(GamepadButton b) => pad >= 0 && Raylib.IsGamepadButtonDown(pad, b);
}
