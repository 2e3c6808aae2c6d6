namespace Groundwork.Platform;

/// <summary>A gamepad's sticks and buttons right now; <see cref="Connected"/> false while none is plugged in.</summary>
public interface IGamepadState
{
    bool Connected { get; }

    /// <summary>Sticks -1..+1 with +Y up; triggers 0..1.</summary>
    float LeftX { get; }
    float LeftY { get; }
    float RightX { get; }
    float RightY { get; }
    float LeftTrigger { get; }
    float RightTrigger { get; }
    bool South { get; }
    bool West { get; }
    bool North { get; }
    bool East { get; }
    bool LeftShoulder { get; }
    bool RightShoulder { get; }
    bool DpadUp => false;
    bool DpadDown => false;
    bool DpadLeft => false;
    bool DpadRight => false;
    bool Start => false;
    bool Back => false;
}
