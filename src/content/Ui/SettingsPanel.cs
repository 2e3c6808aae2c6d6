using System.Globalization;
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// The settings screen (from the main menu and the pause menu): the three volumes, fullscreen, window size,
/// vsync, frame cap, on-screen controls, mouse sensitivity, camera invert, the keys screen and the gamepad screen. Every change is
/// stored at once through <see cref="PlayerSettings"/> and takes effect at once. Fullscreen and the window size
/// show the window as it is (after F11, a drag of its edge or a size the monitor did not take), not what was asked.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    private readonly List<(Label value, Func<string> read)> rows = new();
    private WindowRequest? shownWindow;

    /// <summary>Shown again when the panel closes (the menu it was opened from).</summary>
    public GameObject? returnTo;

    public GameObject? keysPanel;

    public GameObject? padPanel;

    protected override void OnEnable() => Refresh();

    // The window changes under the open panel too (F11, the window's own edges).
    protected override void Update()
    {
        if (Engine.Current.App.WindowNow != shownWindow)
            Refresh();
    }

    public void Refresh()
    {
        shownWindow = Engine.Current.App.WindowNow;
        foreach ((Label value, Func<string> read) in rows)
            value.Text = read();
    }

    public void Close()
    {
        GameObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    /// <summary>Builds the (hidden) settings overlay and its keys screen under <paramref name="ui"/>.</summary>
    public static SettingsPanel Build(Transform ui, GameObject? returnTo)
    {
        GameObject root = UiKit.Overlay(ui, "SettingsPanel", new Vector2(900, 580), "SETTINGS", out GameObject panel);
        SettingsPanel s = root.AddComponent<SettingsPanel>();
        s.returnTo = returnTo;
        PlayerSettings p() => PlayerSettings.Instance;
        float y = -182f;
        Button? first = null;
        int row = 0;
        void Row(string name, Func<string> read, Action minus, Action plus)
        {
            UiKit.Text(panel.Transform, name.Replace(" ", "") + "Name", name, new Vector2(-220, y), new Vector2(360, 36), 24f, align: TextAlign.Left);
            Button m = UiKit.Button(panel.Transform, name.Replace(" ", "") + "Less", "<", new Vector2(60, y), new Vector2(64, 36), () => { minus(); s.Refresh(); }, UiKit.SecondaryButtonColor,
                keyHint: GameKeys.KeyOf(GameKeys.SettingLess(row)));
            Label v = UiKit.Text(panel.Transform, name.Replace(" ", "") + "Value", "", new Vector2(200, y), new Vector2(200, 36), 24f);
            UiKit.Button(panel.Transform, name.Replace(" ", "") + "More", ">", new Vector2(340, y), new Vector2(64, 36), () => { plus(); s.Refresh(); }, UiKit.SecondaryButtonColor,
                keyHint: GameKeys.KeyOf(GameKeys.SettingMore(row)));
            first ??= m;
            row++;
            s.rows.Add((v, read));
            y += 38f;
        }
        static string Pct(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
        static string OnOff(bool v) => v ? "ON" : "OFF";
        Row("Master volume", () => Pct(p().MasterVolume), () => p().MasterVolume -= 10, () => p().MasterVolume += 10);
        Row("Music volume", () => Pct(p().MusicVolume), () => p().MusicVolume -= 10, () => p().MusicVolume += 10);
        Row("Effects volume", () => Pct(p().EffectsVolume), () => p().EffectsVolume -= 10, () => p().EffectsVolume += 10);
        Row("Fullscreen", () => OnOff(p().FullscreenNow), () => p().ToggleFullscreen(), () => p().ToggleFullscreen());
        Row("Window size", () => p().WindowSizeNow.Width + " x " + p().WindowSizeNow.Height, () => p().StepWindowSize(-1), () => p().StepWindowSize(1));
        Row("Vsync", () => OnOff(p().VSync), () => p().VSync = !p().VSync, () => p().VSync = !p().VSync);
        Row("Frame cap", () => p().FrameCap == 0 ? "NONE" : p().FrameCap + " FPS", () => StepCap(-1), () => StepCap(1));
        Row("On-screen controls", () => p().ShowControls switch { ControlsShown.Always => "SHOWN", ControlsShown.Never => "HIDDEN", _ => "AUTO" },
            () => p().ShowControls = (ControlsShown)(((int)p().ShowControls + 2) % 3), () => p().ShowControls = (ControlsShown)(((int)p().ShowControls + 1) % 3));
        Row("Mouse sensitivity", () => Pct(p().MouseSensitivity), () => p().MouseSensitivity -= 10, () => p().MouseSensitivity += 10);
        Row("Invert camera", () => OnOff(p().InvertCamera), () => p().InvertCamera = !p().InvertCamera, () => p().InvertCamera = !p().InvertCamera);

        s.keysPanel = KeysPanel.Build(ui, root);
        s.padPanel = PadPanel.Build(ui, root);
        UiKit.Button(panel.Transform, "KeysButton", "KEYS", new Vector2(-270, 235), new Vector2(240, 62), () => { root.SetActive(false); s.keysPanel.SetActive(true); },
            keyHint: GameKeys.KeyOf(GameKeys.SettingsKeys));
        UiKit.Button(panel.Transform, "GamepadButton", "GAMEPAD", new Vector2(0, 235), new Vector2(240, 62), () => { root.SetActive(false); s.padPanel.SetActive(true); },
            keyHint: GameKeys.KeyOf(GameKeys.SettingsPad));
        Button back = UiKit.Button(panel.Transform, "BackButton", "BACK", new Vector2(270, 235), new Vector2(240, 62), s.Close, UiKit.SecondaryButtonColor);
        UiKit.Scope(root, back, first);
        return s;
    }

    private static void StepCap(int step)
    {
        PlayerSettings p = PlayerSettings.Instance;
        int[] caps = PlayerSettings.FrameCaps;
        int at = Array.IndexOf(caps, p.FrameCap);
        p.FrameCap = caps[((at + step) % caps.Length + caps.Length) % caps.Length];
    }
}

/// <summary>
/// The keys screen: one button per role showing its key; pressing it (or that key) waits for the next key, which
/// takes the role (a key another role had is swapped). "Reset to defaults" gives every role its first key back.
/// While it waits, the next key goes to the role only: it presses no button, moves no focus and Escape cancels
/// the wait without leaving the screen. Space is a role's key here (the brake's), so only Enter presses the focus.
/// </summary>
public sealed class KeysPanel : Behaviour
{
    private readonly List<(Label value, Button button, Key role)> rows = new();
    private FocusScope? scope;
    private Key waitingFor = Key.None;
    // The keys that were going down as the wait began: one of them picked the role (a key tapped inside one
    // frame both presses and clicks its button), so that press is not also the answer.
    private readonly bool[] pickedBy = new bool[(int)KeyTable.LastKey + 1];
    private Label? prompt;

    public GameObject? returnTo;

    /// <summary>The role waiting for a key, or None.</summary>
    public Key Waiting => waitingFor;

    /// <summary>
    /// Close leaves a wait as it is, so it is dropped here; otherwise the reopened screen would
    /// still take the next key as an answer.
    /// </summary>
    protected override void OnEnable()
    {
        waitingFor = Key.None;
        Refresh();
    }

    public void Refresh()
    {
        foreach ((Label value, Button button, Key role) in rows)
        {
            string key = KeyTable.KeyLabel(KeyRoles.Current(role));
            value.Text = role == waitingFor ? "press a key..." : key;
            button.KeyHint = key;
        }
        if (scope != null)
            scope.CapturingKeys = waitingFor != Key.None;
        if (prompt != null)
            prompt.Text = waitingFor == Key.None ? "Pick a role, then press the key you want for it." : "Press the new key (Esc cancels).";
    }

    public void Listen(Key role)
    {
        waitingFor = role;
        PlayerInput input = Engine.Current.Input;
        for (Key k = Key.A; k <= KeyTable.LastKey; k++)
            pickedBy[(int)k] = input.WasPressed(k) || input.IsDown(k);
        Refresh();
    }

    /// <summary>Hands the next key to the role waiting for one (the desktop's keys, or a test's).</summary>
    public bool Offer(Key key)
    {
        if (waitingFor == Key.None || key == Key.None)
            return false;
        // Tested before Rebind, which refuses Escape as a reserved key and would leave the wait
        // on.
        if (key == Key.Escape)
        {
            waitingFor = Key.None;
            Refresh();
            return true;
        }
        // A refused key, such as F1, returns false and the wait goes on. A swap changes two rows,
        // hence the full refresh: with default keys, giving Swing left E moves Swing right to Q.
        bool ok = KeyRoles.Rebind(waitingFor, key);
        if (ok)
            waitingFor = Key.None;
        Refresh();
        return ok;
    }

    protected override void Update()
    {
        if (waitingFor == Key.None)
            return;
        PlayerInput input = Engine.Current.Input;
        for (Key k = Key.A; k <= KeyTable.LastKey; k++)
        {
            bool fresh = input.WasPressed(k) && !pickedBy[(int)k];
            if (!input.IsDown(k))
                pickedBy[(int)k] = false;
            if (fresh)
            {
                Offer(k);
                return;
            }
        }
    }

    public void Close()
    {
        GameObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    public static GameObject Build(Transform ui, GameObject returnTo)
    {
        GameObject root = UiKit.Overlay(ui, "KeysPanel", new Vector2(1100, 580), "KEYS", out GameObject panel);
        KeysPanel k = root.AddComponent<KeysPanel>();
        k.returnTo = returnTo;
        // Under the title, clear of it.
        k.prompt = UiKit.Text(panel.Transform, "Prompt", "", new Vector2(0, -197), new Vector2(1000, 28), 20f);
        Button? first = null;
        int perColumn = (KeyRoles.All.Length + 1) / 2;
        for (int i = 0; i < KeyRoles.All.Length; i++)
        {
            (string name, Key role) = KeyRoles.All[i];
            float x = i < perColumn ? -270 : 270;
            float y = -163 + (i % perColumn) * 35;
            UiKit.Text(panel.Transform, "Role" + role, name, new Vector2(x - 110, y), new Vector2(260, 34), 20f, align: TextAlign.Left);
            Button b = UiKit.Button(panel.Transform, "Key" + role, "", new Vector2(x + 130, y), new Vector2(170, 32), () => k.Listen(role), UiKit.SecondaryButtonColor);
            Label value = b.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
            value.FontSize = 20f;
            // The caption is the role's key, and that key picks the role.
            b.KeyShownInCaption = true;
            k.rows.Add((value, b, role));
            first ??= b;
        }
        UiKit.Button(panel.Transform, "ResetKeysButton", "RESET TO DEFAULTS", new Vector2(-200, 248), new Vector2(340, 56), () => { KeyRoles.ResetToDefaults(); k.Refresh(); }, UiKit.DangerButtonColor,
            keyHint: GameKeys.KeyOf(GameKeys.KeysReset));
        Button back = UiKit.Button(panel.Transform, "BackButton", "BACK", new Vector2(200, 248), new Vector2(260, 56), k.Close, UiKit.SecondaryButtonColor);
        k.scope = UiKit.Scope(root, back, first);
        k.scope.SpacePresses = false;
        k.Refresh();
        return root;
    }
}
