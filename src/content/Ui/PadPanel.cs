using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// The gamepad screen, beside the keys screen: one button per pad role showing its pad button; pressing it waits
/// for the next pad button, which takes the role (a button another role had is swapped). B or Escape cancels the
/// wait; A stays the pad's confirm. While it waits, the pad moves no focus and presses nothing else.
/// </summary>
public sealed class PadPanel : Behaviour
{
    private readonly List<(Label value, PadButton role)> rows = new();
    private FocusScope? scope;
    private PadButton waitingFor = PadButton.None;
    private Label? prompt;

    public GameObject? returnTo;

    /// <summary>The role waiting for a pad button, or None.</summary>
    public PadButton Waiting => waitingFor;

    protected override void OnEnable()
    {
        waitingFor = PadButton.None;
        Refresh();
    }

    public void Refresh()
    {
        foreach ((Label value, PadButton role) in rows)
            value.Text = role == waitingFor ? "press..." : KeyTable.PadLabel(PadRoles.Current(role));
        if (scope != null)
            scope.CapturingKeys = waitingFor != PadButton.None;
        if (prompt != null)
            prompt.Text = waitingFor == PadButton.None ? "Pick a role, then press the pad button you want for it." : "Press the new button (B cancels).";
    }

    public void Listen(PadButton role)
    {
        waitingFor = role;
        Refresh();
    }

    /// <summary>Hands a pad button to the role waiting for one (the pad's, or a test's); B cancels.</summary>
    public bool Offer(PadButton button)
    {
        if (waitingFor == PadButton.None || button is PadButton.None or PadButton.South)
            return false;
        if (button == PadButton.East)
        {
            waitingFor = PadButton.None;
            Refresh();
            return true;
        }
        bool ok = PadRoles.Rebind(waitingFor, button);
        if (ok)
            waitingFor = PadButton.None;
        Refresh();
        return ok;
    }

    protected override void Update()
    {
        if (waitingFor == PadButton.None)
            return;
        PlayerInput input = Engine.Current.Input;
        if (input.WasPressed(Key.Escape) && !input.PadButtonPressed(PadButton.East))
        {
            waitingFor = PadButton.None;
            Refresh();
            return;
        }
        for (PadButton b = PadButton.South; b <= PadButton.DpadRight; b++)
            if (input.PadButtonPressed(b) && Offer(b))
                return;
    }

    public void Close()
    {
        GameObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    public static GameObject Build(Transform ui, GameObject returnTo)
    {
        GameObject root = UiKit.Overlay(ui, "PadPanel", new Vector2(1100, 580), "GAMEPAD", out GameObject panel);
        PadPanel p = root.AddComponent<PadPanel>();
        p.returnTo = returnTo;
        p.prompt = UiKit.Text(panel.Transform, "Prompt", "", new Vector2(0, -197), new Vector2(1000, 28), 20f);
        UiKit.Text(panel.Transform, "Fixed", "A confirms and B goes back in every menu; the sticks and triggers drive and work the machines.",
            new Vector2(0, 190), new Vector2(1000, 28), 18f);
        Button? first = null;
        int perColumn = (PadRoles.All.Length + 1) / 2;
        for (int i = 0; i < PadRoles.All.Length; i++)
        {
            (string name, PadButton role) = PadRoles.All[i];
            float x = i < perColumn ? -270 : 270;
            float y = -150 + (i % perColumn) * 60;
            UiKit.Text(panel.Transform, "Role" + role, name, new Vector2(x - 110, y), new Vector2(260, 44), 22f, align: TextAlign.Left);
            // Picked from the keyboard too, by the digit of its place (1 to 9, then 0).
            Button b = UiKit.Button(panel.Transform, "Pad" + role, "", new Vector2(x + 130, y), new Vector2(170, 44), () => p.Listen(role), UiKit.SecondaryButtonColor,
                keyHint: GameKeys.KeyOf(GameKeys.SettingMore(i)));
            Label value = b.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
            value.FontSize = 22f;
            p.rows.Add((value, role));
            first ??= b;
        }
        UiKit.Button(panel.Transform, "ResetPadButton", "RESET TO DEFAULTS", new Vector2(-200, 248), new Vector2(340, 56), () => { PadRoles.ResetToDefaults(); p.Refresh(); }, UiKit.DangerButtonColor,
            keyHint: GameKeys.KeyOf(GameKeys.KeysReset));
        Button back = UiKit.Button(panel.Transform, "BackButton", "BACK", new Vector2(200, 248), new Vector2(260, 56), p.Close, UiKit.SecondaryButtonColor);
        p.scope = UiKit.Scope(root, back, first);
        p.Refresh();
        return root;
    }
}
