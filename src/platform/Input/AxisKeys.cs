namespace Groundwork.Platform;

/// <summary>
/// One axis of the key table: any positive key held reads +1, any negative key -1, both or none 0. A gamepad
/// input may feed it too: an <see cref="Analog"/> axis takes the stick's shaped value, any other axis reads
/// exactly +1 or -1 once the stick is past <see cref="GamepadAxes.JointThreshold"/>, because joints act only on
/// a full deflection.
/// </summary>
public sealed class AxisKeys
{
    public AxisKeys(string axis, Key[] positive, Key[] negative, PadInput pad = PadInput.None, bool analog = false)
    {
        Axis = axis;
        Positive = positive;
        Negative = negative;
        Pad = pad;
        Analog = analog;
    }

    public string Axis { get; }
    public Key[] Positive { get; }
    public Key[] Negative { get; }
    public PadInput Pad { get; }
    public bool Analog { get; }

    /// <summary>Every key of the axis, positive first.</summary>
    public IEnumerable<Key> Keys => Positive.Concat(Negative);

    public float Read(IKeyState keys)
    {
        bool p = AnyDown(keys, Positive), n = AnyDown(keys, Negative);
        return p == n ? 0f : p ? 1f : -1f;
    }

    // A key tapped between two frames holds the axis for that one frame, so a quick tap still nudges.
    private static bool AnyDown(IKeyState keys, Key[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (keys.IsDown(list[i]) || keys.WasPressed(list[i]))
                return true;
        return false;
    }
}
