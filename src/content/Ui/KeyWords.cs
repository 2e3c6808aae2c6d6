namespace Groundwork.Content.Ui;

/// <summary>
/// What the keys of a level do, in a person's words, for the key list beside the pause menu: per axis the motion
/// of its two directions, per button its action. The words follow each machine's own motion (a gantry travels, its
/// trolley crosses and its hoist lifts), whichever role key drives it. A level whose button does something else
/// than the usual gives its own words (<see cref="Scenes.LevelContext.KeyWords"/>).
/// </summary>
public static class KeyWords
{
    /// <summary>
    /// An axis's words, naming both directions in the order the keys are listed: the positive keys first, or the
    /// negative ones when <paramref name="NegativeFirst"/> (so "left / right" reads with the left key first).
    /// <paramref name="PositiveOnly"/>: only the positive keys act, and only they are listed.
    /// </summary>
    public readonly record struct AxisWords(string Words, bool NegativeFirst = false, bool PositiveOnly = false);

    private static readonly Dictionary<string, AxisWords> axes = new(StringComparer.Ordinal)
    {
        [GameKeys.Throttle] = new("drive forward / back"),
        [GameKeys.Steer] = new("steer left / right", NegativeFirst: true),
        [GameKeys.Brake] = new("brake"),

        [GameKeys.ExcavatorBody] = new("swing left / right", NegativeFirst: true),
        [GameKeys.ExcavatorArm] = new("boom up / down"),
        [GameKeys.ExcavatorForeArm] = new("stick in / out"),
        [GameKeys.ExcavatorHand] = new("bucket curl / tip out"),

        [GameKeys.CraneBody] = new("slew left / right", NegativeFirst: true),
        [GameKeys.CraneBoom] = new("boom up / down"),
        [GameKeys.CraneTelescope] = new("boom sections out / in"),
        [GameKeys.Hoist] = new("hook up / down"),
        // +1 pays the rod out.
        [GameKeys.RopeRod] = new("rope out / in"),
        // The rope-rod crane turns left and pays out on +1.
        [GameKeys.RodCraneSlew] = new("slew left / right"),
        [GameKeys.RodCraneHoist] = new("hook up / down", NegativeFirst: true),
        [GameKeys.TowerSlew] = new("slew left / right", NegativeFirst: true),
        [GameKeys.TowerTrolley] = new("trolley out / in"),

        [GameKeys.BulldozerArm] = new("blade up / down"),
        [GameKeys.BulldozerBlade] = new("tilt blade forward / back"),
        [GameKeys.PalletForks] = new("forks up / down"),
        // Held it pours; let go the chute tips back. Its negative keys do nothing.
        [GameKeys.MixerDrum] = new("pour (hold)", PositiveOnly: true),

        [GameKeys.DrillYaw] = new("drill left / right", NegativeFirst: true),
        [GameKeys.DrillArm] = new("drill boom up / down"),
        [GameKeys.DrillTilt] = new("tilt the drill in / out"),

        [GameKeys.RobotSideways] = new("arm left / right", NegativeFirst: true),
        [GameKeys.RobotUpDown] = new("arm up / down"),
        [GameKeys.RobotReach] = new("arm out / in"),

        [GameKeys.GantryBridge] = new("travel forward / back"),
        [GameKeys.GantryTrolley] = new("trolley left / right", NegativeFirst: true),
        [GameKeys.GantryRope] = new("hoist up / down"),

        [GameKeys.SpaceshipGas] = new("thrust up / down"),
        [GameKeys.SpaceshipHover] = new("hover (landing burn)"),
    };

    private static readonly Dictionary<string, string> buttons = new(StringComparer.Ordinal)
    {
        [GameKeys.Pause] = "pause",
        [GameKeys.Mission] = "mission briefing",
        [GameKeys.Reset] = "reset the machine",
        [GameKeys.Camera] = "change the camera",
        [GameKeys.View] = "near / far view",
        [GameKeys.Unload] = "unload: tip the bed",
        [GameKeys.Tip] = "tip / lower the body",
        [GameKeys.Attach] = "take / let go of a load",
        [GameKeys.DrumOn] = "drum on / off",
        [GameKeys.Outriggers] = "outriggers out / in",
    };

    /// <summary>The words of an axis, or null for one that has none.</summary>
    public static AxisWords? Axis(string axis) => axes.TryGetValue(axis, out AxisWords w) ? w : null;

    /// <summary>The words of a table button, or null for one that has none.</summary>
    public static string? Button(string name) => buttons.TryGetValue(name, out string? w) ? w : null;
}
