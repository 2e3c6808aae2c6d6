namespace Groundwork.Platform;

/// <summary>
/// Whether on-screen machine controls are drawn. Hiding them changes nothing else: every control object stays
/// switched as the game switches it and keeps working from its keys; only its picture (and its pointer target)
/// goes. In the automatic mode they show until the player first uses a key.
/// </summary>
public static class OnScreenControlsLook
{
    public const int Auto = 0, Always = 1, Never = 2;

    // Both belong to the run: the settings of one engine's store, the keys of one engine's player.
    private static readonly EngineLocal<int> mode = new();
    private static readonly EngineLocal<bool> keyUsed = new();

    /// <summary>0 automatic, 1 always shown, 2 never shown.</summary>
    public static int Mode { get => mode.ValueOr(Auto); set => mode.Value = value; }

    /// <summary>The player has used a key in this run.</summary>
    public static bool KeyUsed => keyUsed.ValueOr(false);

    /// <summary>The host calls this when a key goes down.</summary>
    public static void NoteKeyUsed()
    {
        if (Engine.HasCurrent)
            keyUsed.Value = true;
    }

    public static bool Visible => Mode == Always || (Mode == Auto && !KeyUsed);
}
