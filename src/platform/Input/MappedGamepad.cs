namespace Groundwork.Platform;

/// <summary>
/// A pad read through the player's pad roles (<see cref="KeyTable.PadFor"/>): each button reads the button the
/// player gave its role; sticks and triggers are read as they are. One per input, pointed at the pad in use.
/// </summary>
public sealed class MappedGamepad : IGamepadState
{
    private readonly KeyTable table;

    public MappedGamepad(KeyTable table) => this.table = table;

    public IGamepadState Inner { get; set; } = new SimulatedGamepad { Connected = false };

    private bool Read(PadButton role) => GamepadAxes.IsDown(Inner, table.PadFor(role));

    public bool Connected => Inner.Connected;
    public float LeftX => Inner.LeftX;
    public float LeftY => Inner.LeftY;
    public float RightX => Inner.RightX;
    public float RightY => Inner.RightY;
    public float LeftTrigger => Inner.LeftTrigger;
    public float RightTrigger => Inner.RightTrigger;
    public bool South => Read(PadButton.South);
    public bool West => Read(PadButton.West);
    public bool North => Read(PadButton.North);
    public bool East => Read(PadButton.East);
    public bool LeftShoulder => Read(PadButton.LeftShoulder);
    public bool RightShoulder => Read(PadButton.RightShoulder);
    public bool DpadUp => Read(PadButton.DpadUp);
    public bool DpadDown => Read(PadButton.DpadDown);
    public bool DpadLeft => Read(PadButton.DpadLeft);
    public bool DpadRight => Read(PadButton.DpadRight);
    public bool Start => Read(PadButton.Start);
    public bool Back => Read(PadButton.Back);
}
