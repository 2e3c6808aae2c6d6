namespace Groundwork.Platform;

/// <summary>A named button of the key table (pause, unload, tip...): the keys that press it and its gamepad button.</summary>
public sealed class ButtonKeys
{
    public ButtonKeys(string name, Key[] keys, PadButton pad)
    {
        Name = name;
        Keys = keys;
        Pad = pad;
    }

    public string Name { get; }
    public Key[] Keys { get; }
    public PadButton Pad { get; }

    /// <summary>The key shown on the button: its first key.</summary>
    public Key Shown => Keys.Length > 0 ? Keys[0] : Key.None;
}
