namespace Groundwork.Platform;

/// <summary>A gamepad whose state is set by hand: tests, and a device plugged in while the game runs.</summary>
public sealed class SimulatedGamepad : IGamepadState
{
    public bool Connected { get; set; } = true;
    public float LeftX { get; set; }
    public float LeftY { get; set; }
    public float RightX { get; set; }
    public float RightY { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool South { get; set; }
    public bool West { get; set; }
    public bool North { get; set; }
    public bool East { get; set; }
    public bool LeftShoulder { get; set; }
    public bool RightShoulder { get; set; }
    public bool DpadUp { get; set; }
    public bool DpadDown { get; set; }
    public bool DpadLeft { get; set; }
    public bool DpadRight { get; set; }
    public bool Start { get; set; }
    public bool Back { get; set; }
}
