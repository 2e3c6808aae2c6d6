namespace Groundwork.Platform;

/// <summary>The gamepad buttons a table button can be pressed with.</summary>
public enum PadButton { None, South, East, West, North, Start, Back, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight }
