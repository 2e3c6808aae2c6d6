using System.Globalization;
using System.Numerics;
using Groundwork.Content.Ui;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// The speed of the machine the player drives, in km/h, at the bottom centre; hidden while nothing is driven. A
/// machine taken out of the player's hands while it stays in the world (parked by a zone at the end) keeps its
/// speed shown until it goes.
/// </summary>
public sealed class Speedometer : Behaviour
{
    public static readonly Vector2 Slot = new(-60, -62);

    private Label? text;
    private GameObject? panel;
    private VehicleRecovery? recovery;
    private VehicleController? last;
    /// <summary>
    /// Last whole km/h written to the label; it keeps its value while the panel is hidden.
    /// </summary>
    private int shown = -1;

    public VehicleRecovery? Recovery { get => recovery; set => recovery = value; }

    /// <summary>The whole km/h now shown, or -1 while hidden.</summary>
    public int Shown => panel != null && panel.ActiveSelf ? shown : -1;

    public static Speedometer Build(Transform hud, VehicleRecovery recovery)
    {
        GameObject root = UiKit.Group(hud, "Speedometer");
        Speedometer s = root.AddComponent<Speedometer>();
        s.recovery = recovery;
        // The panel is a child of the component's own object, so switching it off leaves
        // LateUpdate running to switch it on again.
        s.panel = UiKit.Panel(root.Transform, "SpeedPanel", new Vector2(150, 60));
        UiKit.Place(s.panel.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), Slot, new Vector2(150, 60));
        s.text = UiKit.Text(s.panel.Transform, "Speed", "0 km/h", Vector2.Zero, new Vector2(146, 54), 28f);
        s.text.Bold = true;
        s.panel.SetActive(false);
        return s;
    }

    protected override void LateUpdate()
    {
        VehicleController? v = recovery?.Controlled;
        if (v != null)
            last = v;
        else if (last != null && !last.IsDestroyed && last.GameObject.ActiveInHierarchy)
            v = last;
        else
            last = null;
        bool show = v != null;
        if (panel != null && panel.ActiveSelf != show)
            panel.SetActive(show);
        if (v == null || text == null)
            return;
        int kmh = (int)MathF.Round(v.SpeedKmh);
        if (kmh != shown)
        {
            shown = kmh;
            text.Text = KmhText(kmh);
        }
    }

    // PERF: the few speeds a machine reaches, each written once per run.
    private static readonly string?[] Written = new string?[256];

    private static string KmhText(int kmh)
    {
        if (kmh < 0 || kmh >= Written.Length)
            return kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        return Written[kmh] ??= kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
    }
}
