using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// The game's rows of the key table. A key keeps one role on every machine:
///
///   W/S, Up/Down   forward and back (driving; the spaceship's gas)      pad: left stick Y (analogue)
///   A/D, Left/Right steer                                                pad: left stick X (analogue)
///   Space          brake                                                 pad: X
///   Q/E            swing or slew left/right (excavator house, crane body, drill yaw, robot sideways, gantry trolley)
///                                                                        pad: right stick X
///   R/F            raise/lower (boom, crane luffing, dozer arm, forks, drill arm, robot up/down, gantry rope)
///                                                                        pad: right stick Y
///   T/G            reach in/out (stick, telescope, drill feed, robot forward/back, gantry bridge)
///                                                                        pad: triggers
///   Y/H            the working end (bucket, blade, mixer drum, the rope rod's hook, the hoist rope)   pad: shoulders
///   U              unload / tip / release      X  attach      C  camera      V  view       P  pause     M  mission
///   N              mixer drum on / off (one key for the switch in both its states)
///   F5             reset the machine (back on its wheels)
///   O              outriggers out / in
///
/// How a level uses it: build its machine's controls with <see cref="Scenes.GameplayScene.HoldButton"/> (the
/// button shows the axis key from this table) or with <see cref="KeyOf"/> for a plain button, and declare its
/// axes and buttons once with <see cref="Scenes.LevelContext.UseKeys"/> — only those are fed while the level
/// plays, and a test checks that no key drives two of them. A new machine takes the axis names below (a scene
/// axis name, e.g. the driller's, is set to the matching constant) so it gets its keys and gamepad for free.
/// </summary>
public static class GameKeys
{
    // Driving: the vehicle package's names.
    public const string Throttle = VehicleController.ThrottleAxis;
    public const string Steer = VehicleController.SteerAxis;
    public const string Brake = VehicleController.BrakeAxis;

    // Axes the machines read by fixed names.
    public const string ExcavatorBody = "ExcvatorBody";
    public const string ExcavatorArm = "ExcvatorArm";
    public const string ExcavatorForeArm = "ExcvatorForeArm";
    public const string ExcavatorHand = "ExcvatorHand";
    public const string CraneBody = "bodycontroll";
    public const string CraneBoom = "LBowRotation";
    public const string CraneTelescope = "ArmEx";
    public const string BulldozerArm = "BulldozerArm";
    public const string BulldozerBlade = "BulldozerHand";
    public const string PalletForks = "PalletHand";
    public const string MixerDrum = "Mixture";

    // Axes whose name a machine takes from its scene field: levels set the field to these.
    public const string RopeRod = "RopeRod";
    public const string DrillYaw = "DrillSwing";
    public const string DrillArm = "DrillBoom";
    public const string DrillTilt = "DrillTilt";
    public const string RobotSideways = "RobotLeftRight";
    public const string RobotUpDown = "RobotUpDown";
    public const string RobotReach = "RobotForBack";
    public const string GantryBridge = "GantryBridge";
    public const string GantryTrolley = "GantryTrolley";
    public const string GantryRope = "GantryRope";
    public const string SpaceshipGas = "SpaceGas";
    public const string SpaceshipHover = "SpaceHover";
    public const string RodCraneSlew = "RodCraneSlew";
    public const string TowerSlew = "TowerSlew";
    public const string TowerTrolley = "TowerTrolley";
    public const string RodCraneHoist = "RodCraneHoist";
    /// <summary>The truck crane's hoist: +1 reels the hook up, -1 lets it down (read by the level to set the rope's latches).</summary>
    public const string Hoist = "Hoist";

    // Menus: the level panel's pages turn on the gamepad's shoulders (the keys press the PREV and NEXT buttons).
    public const string MenuPage = "MenuPage";

    // Buttons.
    public const string Pause = "Pause";
    public const string Mission = "Mission";
    public const string Unload = "Unload";
    public const string Tip = "Tip";
    public const string Attach = "Attach";
    public const string Camera = "Camera";
    public const string View = "View";
    /// <summary>The mixer drum's switch: the ON button and the OFF button that takes its place share this key.</summary>
    public const string DrumOn = "DrumOn";
    public const string Reset = "Reset";

    /// <summary>The buttons of every level's play screen (pause, mission, reset vehicle, camera view).</summary>
    public static readonly string[] Always = { Pause, Mission, Reset, Camera };

    public const string Outriggers = "Outriggers";

    // Buttons of the menus and panels. Each is the key of one button of a panel, mostly the initial of its word;
    // it acts only while its panel is the topmost one, so the same key may serve another panel (P plays on the
    // main menu and pauses in play). None is a navigation key (Enter, Space, Tab, arrows, Escape, Backspace) and
    // none is rebound on the keys screen: a menu key is the letter its caption starts with, not a role.
    public const string ConsentPrivacy = "ConsentPrivacy";
    public const string ConsentQuit = "ConsentQuit";
    public const string ConsentContinue = "ConsentContinue";
    public const string MenuPlay = "MenuPlay";
    public const string MenuHelp = "MenuHelp";
    public const string MenuMoreGames = "MenuMoreGames";
    public const string MenuRateUs = "MenuRateUs";
    public const string Settings = "Settings";
    public const string ExitYes = "ExitYes";
    public const string RateNow = "RateNow";
    public const string PagePrev = "PagePrev";
    public const string PageNext = "PageNext";
    public const string SettingsKeys = "SettingsKeys";
    public const string SettingsPad = "SettingsPad";
    public const string KeysReset = "KeysReset";
    public const string ShowMe = "ShowMe";
    public const string ResetVehicle = "ResetVehicle";
    public const string Replay = "Replay";
    public const string MainMenu = "MainMenu";
    public const string Next = "Next";

    /// <summary>How many level tiles a page of the level panel has keys for (1..9, then 0).</summary>
    public const int LevelTileKeys = 10;

    /// <summary>How many rows of the settings screen have keys for their arrows.</summary>
    public const int SettingRows = 10;

    /// <summary>The button row of the level tile at <paramref name="onPage"/> (0-based) of a page: digit 1 for the first, 0 for the tenth.</summary>
    public static string LevelTile(int onPage) => "LevelTile" + (onPage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The rows of the settings screen's arrows: the digit row raises row n, the letter row under it lowers it.</summary>
    public static string SettingLess(int row) => "SettingLess" + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string SettingMore(int row) => "SettingMore" + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly Key[] SettingLessKeys = { Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y, Key.U, Key.I, Key.O, Key.P };

    /// <summary>Every menu row, with its key.</summary>
    public static IReadOnlyList<(string Name, Key Key)> MenuRows { get; } = BuildMenuRows();

    private static readonly HashSet<string> menuNames = new(MenuRows.Select(r => r.Name), StringComparer.Ordinal);

    /// <summary>Whether a button row belongs to a menu (fixed key) rather than to play (a rebindable role).</summary>
    public static bool IsMenuRow(string name) => menuNames.Contains(name);

    private static List<(string, Key)> BuildMenuRows()
    {
        var rows = new List<(string, Key)>
        {
            (ConsentPrivacy, Key.P), (ConsentQuit, Key.Q), (ConsentContinue, Key.C),
            (MenuPlay, Key.P), (MenuHelp, Key.H), (MenuMoreGames, Key.M), (MenuRateUs, Key.R), (Settings, Key.S),
            (ExitYes, Key.Y), (RateNow, Key.R),
            (PagePrev, Key.PageUp), (PageNext, Key.PageDown),
            (SettingsKeys, Key.K), (SettingsPad, Key.G), (KeysReset, Key.Delete),
            // SHOW ME: H, as S is SETTINGS on the pause menu.
            (ShowMe, Key.H), (ResetVehicle, Key.F5), (Replay, Key.R), (MainMenu, Key.M), (Next, Key.N),
        };
        for (int i = 0; i < LevelTileKeys; i++)
            rows.Add((LevelTile(i), i < 9 ? Key.D1 + i : Key.D0));
        for (int i = 0; i < SettingRows; i++)
        {
            rows.Add((SettingLess(i), SettingLessKeys[i]));
            rows.Add((SettingMore(i), i < 9 ? Key.D1 + i : Key.D0));
        }
        return rows;
    }

    // The axis sets of each machine, for LevelContext.UseKeys.
    public static readonly string[] Driving = { Throttle, Steer, Brake };
    public static readonly string[] Excavator = { ExcavatorBody, ExcavatorArm, ExcavatorForeArm, ExcavatorHand };
    public static readonly string[] CompactExcavator = Excavator;
    public static readonly string[] MobileCrane = { CraneBody, CraneBoom, CraneTelescope };
    public static readonly string[] RopeCrane = { CraneBody, RopeRod };
    public static readonly string[] Bulldozer = { BulldozerArm, BulldozerBlade };
    public static readonly string[] PalletJack = { PalletForks };
    public static readonly string[] Mixer = { MixerDrum };
    public static readonly string[] Driller = { DrillYaw, DrillArm, DrillTilt };
    public static readonly string[] RobotArm = { RobotSideways, RobotUpDown, RobotReach };
    public static readonly string[] GantryCrane = { GantryTrolley, GantryRope, GantryBridge };
    public static readonly string[] Spaceship = { SpaceshipGas, SpaceshipHover };

    private static readonly Key[] Swing = { Key.E }, SwingBack = { Key.Q };
    private static readonly Key[] Raise = { Key.R }, Lower = { Key.F };
    private static readonly Key[] ReachIn = { Key.T }, ReachOut = { Key.G };
    private static readonly Key[] Work = { Key.Y }, WorkBack = { Key.H };

    /// <summary>
    /// Adds the game's axes and buttons to a table (the engine's table holds the driving rows already). Rows the
    /// table has already are kept, so a key the player rebound stays rebound when a scene is built again.
    /// </summary>
    public static void Install(KeyTable t)
    {
        void Bind(string axis, Key[] positive, Key[] negative, PadInput pad, bool analog = false)
        {
            if (t.Find(axis) == null)
                t.Bind(axis, positive, negative, pad, analog);
        }
        void BindButton(string name, Key[] keys, PadButton pad)
        {
            if (t.FindButton(name) == null)
                t.BindButton(name, keys, pad);
        }

        Bind(ExcavatorBody, Swing, SwingBack, PadInput.RightStickX);
        Bind(CraneBody, Swing, SwingBack, PadInput.RightStickX);
        Bind(DrillYaw, Swing, SwingBack, PadInput.RightStickX);
        Bind(RobotSideways, Swing, SwingBack, PadInput.RightStickX);
        Bind(GantryTrolley, Swing, SwingBack, PadInput.RightStickX, analog: true);
        Bind(TowerSlew, Swing, SwingBack, PadInput.RightStickX);
        // The rope-rod crane's body turns left on +1: Q still slews left.
        Bind(RodCraneSlew, SwingBack, Swing, PadInput.RightStickX);

        Bind(ExcavatorArm, Raise, Lower, PadInput.RightStickY);
        Bind(CraneBoom, Raise, Lower, PadInput.RightStickY);
        Bind(BulldozerArm, Raise, Lower, PadInput.RightStickY);
        Bind(PalletForks, Raise, Lower, PadInput.RightStickY);
        Bind(DrillArm, Raise, Lower, PadInput.RightStickY);
        Bind(RobotUpDown, Raise, Lower, PadInput.RightStickY);
        Bind(GantryRope, Raise, Lower, PadInput.RightStickY, analog: true);

        Bind(ExcavatorForeArm, ReachIn, ReachOut, PadInput.Triggers);
        Bind(CraneTelescope, ReachIn, ReachOut, PadInput.Triggers);
        Bind(DrillTilt, ReachIn, ReachOut, PadInput.Triggers);
        Bind(RobotReach, ReachIn, ReachOut, PadInput.Triggers);
        Bind(GantryBridge, ReachIn, ReachOut, PadInput.Triggers, analog: true);
        Bind(TowerTrolley, ReachIn, ReachOut, PadInput.Triggers);

        Bind(ExcavatorHand, Work, WorkBack, PadInput.Shoulders);
        Bind(BulldozerBlade, Work, WorkBack, PadInput.Shoulders);
        Bind(MixerDrum, Work, WorkBack, PadInput.Shoulders);
        Bind(RopeRod, Work, WorkBack, PadInput.Shoulders);
        // The rope-rod crane pays its rod out on +1: Y still lifts the hook, as on the hoist of every crane.
        Bind(RodCraneHoist, WorkBack, Work, PadInput.Shoulders);
        Bind(Hoist, Work, WorkBack, PadInput.Shoulders);

        Bind(MenuPage, Array.Empty<Key>(), Array.Empty<Key>(), PadInput.Shoulders);

        Bind(SpaceshipGas, new[] { Key.W, Key.Up }, new[] { Key.S, Key.Down }, PadInput.LeftStickY, analog: true);
        // The landing burn is the craft's brake: the same key and pad button as every machine's brake.
        Bind(SpaceshipHover, new[] { Key.Space }, Array.Empty<Key>(), PadInput.West);

        BindButton(Pause, new[] { Key.P }, PadButton.Start);
        BindButton(Mission, new[] { Key.M }, PadButton.Back);
        BindButton(Unload, new[] { Key.U }, PadButton.North);
        BindButton(Tip, new[] { Key.U }, PadButton.North);
        BindButton(Attach, new[] { Key.X }, PadButton.DpadRight);
        BindButton(Camera, new[] { Key.C }, PadButton.DpadUp);
        BindButton(View, new[] { Key.V }, PadButton.DpadDown);
        BindButton(DrumOn, new[] { Key.N }, PadButton.DpadLeft);
        // Every pad button has a role already; the pause menu's RESET VEHICLE serves the pad.
        BindButton(Reset, new[] { Key.F5 }, PadButton.None);
        BindButton(Outriggers, new[] { Key.O }, PadButton.DpadLeft);
        // Menus: the pad presses them through the focus (A), so they have no pad button.
        foreach ((string name, Key key) in MenuRows)
            BindButton(name, new[] { key }, PadButton.None);
    }

    /// <summary>The key label of a named button in the current table, for <see cref="UiKit.Button"/>'s key hint.</summary>
    public static string KeyOf(string button)
    {
        Install(Engine.Current.Keyboard);
        return Engine.Current.Keyboard.ButtonLabel(button);
    }

    /// <summary>
    /// Keeps a button on a table button's key and pad button (rebinding, and the pad shown when it was used last);
    /// returns the button.
    /// </summary>
    public static Button Follow(Button b, string row)
    {
        TableKeyHint t = b.GameObject.GetComponent<TableKeyHint>() ?? b.GameObject.AddComponent<TableKeyHint>();
        t.tableButton = row;
        return b;
    }

    /// <summary>Makes sure the current engine's table has the game's rows (scene builders call it).</summary>
    public static void EnsureInstalled() => Install(Engine.Current.Keyboard);
}
