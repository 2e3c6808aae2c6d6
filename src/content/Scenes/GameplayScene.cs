using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Scenes;

/// <summary>The shared objects of the gameplay scene that level builders and tests reach.</summary>
public sealed class GameplaySceneParts
{
    public required GameManager Manager { get; init; }
    public required LevelManager LevelManager { get; init; }
    public required MissionUI MissionUI { get; init; }
    public required GameObject Controls { get; init; }
    public required GameObject DiggingControls { get; init; }
    public required GameObject CameraRig { get; init; }
    public required FollowCamera FollowCamera { get; init; }
    public required GameObject GamePlayPanel { get; init; }
    public required GameObject LevelsRoot { get; init; }

    /// <summary>Puts the player's machine back on its wheels (reset key, pause-menu button, leaving the area).</summary>
    public VehicleRecovery Recovery { get; init; } = null!;

    internal IReadOnlyList<ILevelBuilder> Builders { get; init; } = Array.Empty<ILevelBuilder>();
    internal bool[] Built { get; init; } = Array.Empty<bool>();
    internal List<GameObject> Huds { get; } = new();

    /// <summary>Whether the content of level <paramref name="level"/> (1-based) has been built into its group.</summary>
    public bool IsBuilt(int level) => level >= 1 && level <= Built.Length && Built[level - 1];

    /// <summary>
    /// Builds the content of level <paramref name="level"/> (1-based) into its group, once; a level that is built
    /// already or does not exist is left alone. The scene of play builds only the level being played, so this is
    /// how any other level of the same scene gets its content.
    /// </summary>
    public void BuildLevel(int level) => GameplayScene.BuildLevel(this, level);
}

/// <summary>
/// Builds "GamePlay-Old": the manager, the level manager with one group per level builder, the briefing, every
/// panel of play, the on-screen driving controls, the follow-camera rig and the sun. Every level has its group,
/// spawn, HUD and briefing entry, so counts and per-level lists are those of the whole game; the content of a
/// level (its site, machines, hints) is built into its group only for the levels asked for.
/// </summary>
public static class GameplayScene
{
    public const string Name = "GamePlay-Old";

    /// <summary>The manager's list of machines holds at least this many entries (its set-up rows use ten).</summary>
    public const int MinVehicleEntries = 10;


    /// <summary>The scene as a visit to play needs it: only the stored level (the one about to start) is built.</summary>
    public static GameplaySceneParts BuildForPlay(IReadOnlyList<ILevelBuilder> levels) =>
        Build(levels, LevelManager.ClampLevel(Preferences.Instance.Level, levels.Count));

    /// <summary>The scene with the content of every level built (each group still off until its level starts).</summary>
    public static GameplaySceneParts Build(IReadOnlyList<ILevelBuilder> levels) => Build(levels, null);

    /// <summary>
    /// The scene with the content of level <paramref name="only"/> built (1-based), or of every level when null;
    /// the other levels keep their empty groups until <see cref="GameplaySceneParts.BuildLevel"/>.
    /// </summary>
    public static GameplaySceneParts Build(IReadOnlyList<ILevelBuilder> levels, int? only)
    {
        GameKeys.EnsureInstalled();
        PlayerSettings.Instance.Apply();
        var managers = new GameObject("GameManager");
        GameManager gm = managers.AddComponent<GameManager>();
        LevelManager lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        lm.respawnPlayer = false;
        gm.levelManager = lm;
        for (int i = 0; i < Math.Max(MinVehicleEntries, levels.Count); i++)
            gm.vehicle.Add(null);

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var rig = new GameObject("RCC Camera");
        rig.Transform.Position = new Vector3(0f, 6f, -10f);
        rig.AddComponent<Camera>().Priority = 0;
        FollowCamera follow = rig.AddComponent<FollowCamera>();
        gm.rcc_cam = rig;
        gm.cam = follow;

        GameObject canvas = UiKit.Canvas("GameCanvas", 10);
        Transform ui = canvas.Transform;

        // In-play panel: pause, briefing button, driving controls, and each level's own widgets.
        GameObject pnGamePlay = UiKit.Group(ui, "pnGamePlay");
        Button pause = UiKit.Button(pnGamePlay.Transform, "PauseButton", "II", new Vector2(-60, 120), new Vector2(90, 90), gm.btn_pause, UiKit.SecondaryButtonColor, new Vector2(1, 0), GameKeys.KeyOf(GameKeys.Pause));
        GameObject controls = UiKit.Group(pnGamePlay.Transform, "Controls", active: false);
        HoldButton(controls.Transform, "SteerLeft", "<", "Horizontal", -1f, new Vector2(110, -110), new Vector2(0, 1));
        HoldButton(controls.Transform, "SteerRight", ">", "Horizontal", 1f, new Vector2(260, -110), new Vector2(0, 1));
        HoldButton(controls.Transform, "Accelerate", "GO", "Vertical", 1f, new Vector2(-110, -150), new Vector2(1, 1));
        HoldButton(controls.Transform, "Reverse", "REV", "Vertical", -1f, new Vector2(-260, -110), new Vector2(1, 1));
        HoldButton(controls.Transform, "Brake", "BRAKE", "Brake", 1f, new Vector2(-410, -110), new Vector2(1, 1));
        GameObject drcontrols = UiKit.Group(pnGamePlay.Transform, "DiggingControls", active: false);
        GameObject cf = UiKit.Group(pnGamePlay.Transform, "ControlFrame", active: false);
        gm.pnGamePlay = pnGamePlay;
        gm.controls = controls;
        gm.drcontrols = drcontrols;
        gm.cf = cf;

        VehicleRecovery recovery = managers.AddComponent<VehicleRecovery>();
        // Bottom centre, between the steering and the pedal buttons, beside the speedometer.
        GameKeys.Follow(UiKit.Button(pnGamePlay.Transform, "ResetButton", "RESET", new Vector2(80, -62), new Vector2(110, 60), () =>
        {
            recovery.ResetVehicle();
            FollowCamera.Shown(follow).ResetView();
        }, UiKit.SecondaryButtonColor, new Vector2(0.5f, 1), GameKeys.KeyOf(GameKeys.Reset)), GameKeys.Reset);
        GameKeys.Follow(UiKit.Button(pnGamePlay.Transform, "CameraButton", "CAMERA", new Vector2(-200, -62), new Vector2(120, 60), () => FollowCamera.Shown(follow).CycleView(), UiKit.SecondaryButtonColor, new Vector2(0.5f, 1), GameKeys.KeyOf(GameKeys.Camera)), GameKeys.Camera);
        Speedometer.Build(pnGamePlay.Transform, recovery);

        MissionUI mission = managers.AddComponent<MissionUI>();
        mission.shownText = KeyText.Fill;
        GameKeys.Follow(UiKit.Button(pnGamePlay.Transform, "BriefingButton", "MISSION", new Vector2(-190, 120), new Vector2(150, 70), mission.btnOpenBriefing, UiKit.SecondaryButtonColor, new Vector2(1, 0), GameKeys.KeyOf(GameKeys.Mission)), GameKeys.Mission);

        // In play Escape pauses (the arrows drive, so the panel takes no focus); on the pause panel it resumes;
        // on an end-of-level panel it presses the focused button.
        UiKit.Scope(pnGamePlay, pause, modal: false, navigable: false);
        pause.KeyHint = GameKeys.KeyOf(GameKeys.Pause);
        GameKeys.Follow(pause, GameKeys.Pause);
        // "Show me": the level's scripted player plays on from here until the person presses anything.
        ShowMe showMe = managers.AddComponent<ShowMe>();
        showMe.levels = levels;
        // Under the hint line and its progress bar, narrow enough to stay clear of the machine buttons at both sides:
        // the clock, the compass, the hint and the buttons all stay in sight while it plays.
        var captionSize = new Vector2(540, 30);
        GameObject showing = UiKit.Panel(ui, "ShowMeCaption", captionSize);
        RectTransform showingRect = showing.GetComponent<RectTransform>()!;
        showingRect.AnchorMin = showingRect.AnchorMax = new Vector2(0.5f, 0f);
        showingRect.Position = new Vector2(0, 344);
        UiKit.Text(showing.Transform, "Text", "SHOW ME is playing: press any key to take over", Vector2.Zero, captionSize - new Vector2(12, 4), 20f);
        showing.SetActive(false);
        showMe.caption = showing;

        SettingsPanel? settings = null;
        // RESUME is the back button (Esc); every other button has its own key.
        gm.pnPause = Menu(ui, "pnPause", "PAUSED", ("RESUME", null, gm.btn_resume), ("SHOW ME", GameKeys.ShowMe, () => { gm.btn_resume(); showMe.btnShowMe(); }),
            ("RESET VEHICLE", GameKeys.ResetVehicle, () => { recovery.ResetVehicle(); gm.btn_resume(); }),
            ("SETTINGS", GameKeys.Settings, () => { gm.pnPause!.SetActive(false); settings!.GameObject.SetActive(true); }),
            ("REPLAY", GameKeys.Replay, gm.btn_Replay), ("MAIN MENU", GameKeys.MainMenu, gm.btn_MainMenu));
        settings = SettingsPanel.Build(ui, gm.pnPause);
        // Every key of the level, beside the pause menu.
        GameObject keyPanel = UiKit.Panel(gm.pnPause.Transform, "KeyList", new Vector2(330, 560), "KEYS");
        UiKit.Place(keyPanel.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(175, 20), new Vector2(330, 560));
        Label keyText = UiKit.Text(keyPanel.Transform, "Keys", "", new Vector2(0, 30), new Vector2(310, 470), 15f, align: TextAlign.TopLeft);
        keyPanel.AddComponent<KeyListLabel>().label = keyText;
        // The key list stands beside the pause menu at the canvas's scale: the menu does not grow over it.
        gm.pnPause.Transform.Find("pnPausePanel")!.GameObject.GetComponent<RectTransform>()!.GrowsInPortrait = false;
        gm.pnLevelComplete = Menu(ui, "pnLevelComplete", "LEVEL COMPLETE", ("NEXT", GameKeys.Next, gm.btn_Next), ("REPLAY", GameKeys.Replay, gm.btn_Replay),
            ("MAIN MENU", GameKeys.MainMenu, gm.btn_MainMenu));
        // The run's time and the best time of the level, under the title of each panel that ends a won level;
        // below the buttons, whether Show me had a hand in the run.
        LevelStopwatch stopwatch = managers.AddComponent<LevelStopwatch>();
        stopwatch.recovery = recovery;
        stopwatch.showMe = showMe;
        stopwatch.text = UiKit.Text(gm.pnLevelComplete.Transform.GetChild(0), "TimeText", "", new Vector2(0, -140), new Vector2(520, 26), 22f);
        stopwatch.shownText = ShownMark(gm.pnLevelComplete, new Vector2(0, 198));
        gm.pnGameOver = Menu(ui, "pnGameOver", "LEVEL FAILED", 0f, 40f, ("REPLAY", GameKeys.Replay, gm.btn_Replay), ("MAIN MENU", GameKeys.MainMenu, gm.btn_MainMenu));
        // Below the buttons, inside the panel: why the level failed, in as many as two lines.
        gm.txtGameOverReason = UiKit.Text(gm.pnGameOver.Transform.GetChild(0), "txtReason", "", new Vector2(0, 150), new Vector2(520, 60), 24f);
        gm.txtGameOverReason.MinFontSize = 16f;
        gm.pnGameComplete = Menu(ui, "pnGameComplete", "ALL LEVELS DONE!", 40f, 40f, ("REPLAY", GameKeys.Replay, gm.btn_Replay), ("MAIN MENU", GameKeys.MainMenu, gm.btn_MainMenu));
        stopwatch.finalText = UiKit.Text(gm.pnGameComplete.Transform.GetChild(0), "TimeText", "", new Vector2(0, -110), new Vector2(520, 26), 22f);
        stopwatch.finalShownText = ShownMark(gm.pnGameComplete, new Vector2(0, 168));
        UiKit.OverPlay(UiKit.Scope(gm.pnPause, gm.pnPause.GetComponentInChildren<Button>(true)), LevelKeys.IsMachineKey);
        foreach (GameObject end in new[] { gm.pnLevelComplete, gm.pnGameOver, gm.pnGameComplete })
            UiKit.OverPlay(UiKit.Scope(end, null, backPressesFocused: true), LevelKeys.IsMachineKey);
        Sounds.OnShow(gm.pnLevelComplete, SynthClips.Success);
        Sounds.OnShow(gm.pnGameComplete, SynthClips.Success);
        Sounds.OnShow(gm.pnGameOver, SynthClips.Failure);

        GameObject briefing = UiKit.Overlay(ui, "panelMission", new Vector2(820, 460), "MISSION", out GameObject briefingPanel, active: true);
        mission.panelMission = briefing;
        mission.txtMission = UiKit.Text(briefingPanel.Transform, "txtMission", "", new Vector2(0, -10), new Vector2(740, 240), 30f);
        // A long briefing is set smaller rather than run under the buttons.
        mission.txtMission.MinFontSize = 20f;
        // Escape closes the briefing through its own button, so closing it is always the same one path.
        Button start = UiKit.Button(briefingPanel.Transform, "CloseBriefing", "START", new Vector2(-170, 160), new Vector2(300, 86), mission.btnCloseBriefing);
        UiKit.Button(briefingPanel.Transform, "ShowMe", "SHOW ME", new Vector2(170, 160), new Vector2(300, 86), () => { mission.btnCloseBriefing(); showMe.btnShowMe(); }, UiKit.SecondaryButtonColor,
            keyHint: GameKeys.KeyOf(GameKeys.ShowMe));
        // Reopened over play with MISSION, it leaves the machine's keys to the machine as the pause menu does
        // (on an excavator level H works the bucket, so SHOW ME is pressed through the focus there).
        UiKit.Scope(briefing, start, start).KeyTaken = LevelKeys.IsMachineKey;

        gm.pnPleaseWait = UiKit.Overlay(ui, "pnPleaseWait", new Vector2(520, 180), null, out GameObject wait);
        UiKit.Text(wait.Transform, "Text", "Please wait...", Vector2.Zero, new Vector2(480, 120), 40f);

        // Faded in and out by scripted events; transparent and click-through while idle.
        GameObject black = UiKit.FullScreenImage(ui, "blackscreen", new Color(0f, 0f, 0f, 0f), catchesPointer: false);
        gm.blackscreen = black;

        for (int i = 0; i < 4; i++)
            gm.PromoIcon.Add(PromoIconSlot(ui, "PromoIcon" + (i + 1), i, 4));

        var levelsRoot = new GameObject("Levels");
        var parts = new GameplaySceneParts
        {
            Manager = gm,
            LevelManager = lm,
            MissionUI = mission,
            Controls = controls,
            DiggingControls = drcontrols,
            CameraRig = rig,
            FollowCamera = follow,
            GamePlayPanel = pnGamePlay,
            LevelsRoot = levelsRoot,
            Recovery = recovery,
            Builders = levels,
            Built = new bool[levels.Count],
        };
        for (int i = 0; i < levels.Count; i++)
        {
            int level = i + 1;
            var group = new GameObject("Level" + level, levelsRoot.Transform);
            group.SetActive(false);
            var spawn = new GameObject("Spawn" + level, group.Transform);
            GameObject hud = UiKit.Group(pnGamePlay.Transform, "Level" + level + "Hud", active: false);
            // The level's widgets appear with the level: a start action inside the group shows them at once.
            OnLevelStart show = group.AddComponent<OnLevelStart>();
            show.delay = 0f;
            show.ShowAtStart.Add(hud);
            lm.Levels.Add(group);
            lm.playerSpawns.Add(spawn);
            mission.missions.Add("Level " + level);
            parts.Huds.Add(hud);
        }
        for (int level = 1; level <= levels.Count; level++)
            if (only == null || only == level)
                BuildLevel(parts, level);
        return parts;
    }

    internal static void BuildLevel(GameplaySceneParts parts, int level)
    {
        if (level < 1 || level > parts.Builders.Count || parts.Built[level - 1])
            return;
        parts.Built[level - 1] = true;
        GameObject group = parts.LevelManager.Levels[level - 1]!;
        Sounds.Ambience(group);
        Sounds.Balance(group, level);
        parts.Builders[level - 1].Build(new LevelContext(level, group, parts.LevelManager.playerSpawns[level - 1]!, parts.Huds[level - 1], parts));
        Sounds.Dress(group);
    }

    /// <summary>
    /// An on-screen hold button that holds <paramref name="axis"/> at <paramref name="value"/> while pressed; level
    /// builders use it for their machine's controls (under <see cref="LevelContext.DiggingControls"/> or their HUD).
    /// It shows the key of that axis direction from the key table.
    /// </summary>
    public static AxisHoldButton HoldButton(Transform parent, string name, string caption, string axis, float value, Vector2 position, Vector2 anchor, Vector2? size = null)
    {
        Button b = UiKit.Button(parent, name, caption, position, size ?? new Vector2(130, 130), null, new Color(1f, 1f, 1f, 0.35f), anchor,
            Engine.Current.Keyboard.AxisLabel(axis, value > 0f));
        AxisHoldButton hold = b.GameObject.AddComponent<AxisHoldButton>();
        hold.axis = axis;
        hold.value = value;
        return hold;
    }

    /// <summary>
    /// The same hold button for a level that names the key it expects: an axis the table does not know yet is
    /// bound to that key (so the table stays the one place keys come from); a known axis keeps the table's key.
    /// </summary>
    public static AxisHoldButton HoldButton(Transform parent, string name, string caption, string axis, float value, Vector2 position, Vector2 anchor, string key)
    {
        KeyTable t = Engine.Current.Keyboard;
        Key k = KeyTable.ParseKey(key);
        AxisKeys? had = t.Find(axis);
        if (k != Key.None && (had == null || (value > 0f ? had.Positive : had.Negative).Length == 0))
        {
            Key[] pos = had?.Positive ?? Array.Empty<Key>(), neg = had?.Negative ?? Array.Empty<Key>();
            if (value > 0f)
                pos = new[] { k };
            else
                neg = new[] { k };
            t.Bind(axis, pos, neg, had?.Pad ?? PadInput.None, had?.Analog ?? false);
        }
        return HoldButton(parent, name, caption, axis, value, position, anchor);
    }

    private static GameObject Menu(Transform ui, string name, string title, params (string caption, string? key, Action action)[] buttons) =>
        Menu(ui, name, title, 0f, 0f, buttons);

    /// <summary>A panel of buttons with room for lines of text above them (<paramref name="above"/> reference pixels) and below them.</summary>
    private static GameObject Menu(Transform ui, string name, string title, float above, float below, params (string caption, string? key, Action action)[] buttons)
    {
        // Sized to stay below the ad row at the top of the screen even with four buttons.
        float step = buttons.Length > 5 ? 70f : buttons.Length > 4 ? 80f : 100f;
        GameObject root = UiKit.Overlay(ui, name, new Vector2(560, 170 + buttons.Length * step + above + below), title, out GameObject panel);
        float top = -(buttons.Length - 1) * step / 2f + 25f + (above - below) / 2f;
        for (int i = 0; i < buttons.Length; i++)
            UiKit.Button(panel.Transform, buttons[i].caption.Replace(" ", ""), buttons[i].caption, new Vector2(0, top + i * step), new Vector2(400, step - 14f), buttons[i].action,
                keyHint: buttons[i].key == null ? null : GameKeys.KeyOf(buttons[i].key!));
        return root;
    }

    private static Label ShownMark(GameObject endPanel, Vector2 position)
    {
        Label l = UiKit.Text(endPanel.Transform.GetChild(0), "ShownText", "", position, new Vector2(520, 26), 20f);
        l.Color = UiKit.TitleColor;
        return l;
    }

    /// <summary>Promo icon <paramref name="index"/> of <paramref name="count"/> in the screen's ad row; switched on when the screen starts.</summary>
    internal static GameObject PromoIconSlot(Transform parent, string name, int index, int count)
    {
        (Vector2 anchor, Vector2 position) = PromoSlots.Icon(index, count);
        GameObject go = AdsContent.BuildPromoRowIcon(parent, anchor, position, name);
        go.SetActive(false);
        return go;
    }

}
