namespace Groundwork.Platform;

/// <summary>A gamepad input that can feed an axis: a stick, a pair of buttons (plus, minus) or one button.</summary>
public enum PadInput
{
    None,
    LeftStickX, LeftStickY, RightStickX, RightStickY,
    /// <summary>Right trigger +1, left trigger -1.</summary>
    Triggers,
    /// <summary>Right shoulder +1, left shoulder -1.</summary>
    Shoulders,
    /// <summary>North (Y) +1, East (B) -1.</summary>
    FaceNorthEast,
    /// <summary>D-pad up +1, down -1.</summary>
    DpadY,
    /// <summary>D-pad right +1, left -1.</summary>
    DpadX,
    /// <summary>West (X) held +1.</summary>
    West,
}
