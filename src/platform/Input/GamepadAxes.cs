namespace Groundwork.Platform;

/// <summary>
/// Feeds the key table's axes from a gamepad. Sticks have a dead zone. Analogue axes (driving and the few
/// machines that read their axis as a float) get the shaped deflection, reaching full near the rim; every other
/// axis reads exactly +1 or -1 past <see cref="JointThreshold"/> and 0 below it, because the joints move only on
/// a full deflection.
/// </summary>
public sealed class GamepadAxes
{
    public const float DeadZone = 0.2f;
    public const float FullAt = 0.9f;

    /// <summary>How far a stick or trigger must go before a joint axis reads full.</summary>
    public const float JointThreshold = 0.5f;

    public static float Shape(float v)
    {
        if (float.IsNaN(v))
            return 0f;
        float a = MathF.Abs(v);
        if (a < DeadZone)
            return 0f;
        if (a >= FullAt)
            return MathF.Sign(v);
        return MathF.Sign(v) * (a - DeadZone) / (FullAt - DeadZone);
    }

    /// <summary>The full-or-nothing reading a joint axis gets from a stick value.</summary>
    public static float Threshold(float v) => float.IsNaN(v) || MathF.Abs(v) < JointThreshold ? 0f : MathF.Sign(v);

    private static float Pair(bool plus, bool minus) => plus == minus ? 0f : plus ? 1f : -1f;

    /// <summary>The raw value of one gamepad input, -1..+1.</summary>
    public static float Raw(IGamepadState pad, PadInput input) => input switch
    {
        PadInput.LeftStickX => pad.LeftX,
        PadInput.LeftStickY => pad.LeftY,
        PadInput.RightStickX => pad.RightX,
        PadInput.RightStickY => pad.RightY,
        PadInput.Triggers => Math.Clamp(pad.RightTrigger, 0f, 1f) - Math.Clamp(pad.LeftTrigger, 0f, 1f),
        PadInput.Shoulders => Pair(pad.RightShoulder, pad.LeftShoulder),
        PadInput.FaceNorthEast => Pair(pad.North, pad.East),
        PadInput.DpadY => Pair(pad.DpadUp, pad.DpadDown),
        PadInput.DpadX => Pair(pad.DpadRight, pad.DpadLeft),
        PadInput.West => pad.West ? 1f : 0f,
        _ => 0f,
    };

    public static bool IsDown(IGamepadState pad, PadButton b) => b switch
    {
        PadButton.South => pad.South,
        PadButton.East => pad.East,
        PadButton.West => pad.West,
        PadButton.North => pad.North,
        PadButton.Start => pad.Start,
        PadButton.Back => pad.Back,
        PadButton.LeftShoulder => pad.LeftShoulder,
        PadButton.RightShoulder => pad.RightShoulder,
        PadButton.DpadUp => pad.DpadUp,
        PadButton.DpadDown => pad.DpadDown,
        PadButton.DpadLeft => pad.DpadLeft,
        PadButton.DpadRight => pad.DpadRight,
        _ => false,
    };

    public void Feed(IGamepadState pad, KeyTable table, ControlAxes axes, int source)
    {
        if (!pad.Connected)
        {
            axes.ReleaseAll(source);
            return;
        }
        IReadOnlyList<AxisKeys> list = table.Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            AxisKeys b = list[i];
            if (b.Pad == PadInput.None)
                continue;
            float v = 0f;
            if (table.IsInUse(b.Axis))
            {
                float raw = Raw(pad, b.Pad);
                v = b.Analog ? Shape(raw) : Threshold(raw);
            }
            axes.Feed(source, b.Axis, v);
        }
    }
}
