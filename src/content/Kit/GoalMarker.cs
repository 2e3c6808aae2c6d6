using System.Globalization;
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Shows the player where the current goal is: a compass arrow in a fixed slot at the top edge of the screen that
/// turns toward the goal as seen from the camera (straight up = ahead), the distance from the machine beside it,
/// and a light beacon standing over the goal in the world. <see cref="LevelPhases"/> sets the goal.
/// </summary>
public sealed class GoalMarker : Behaviour
{
    /// <summary>The compass slot: top centre under the ad row and the digging help line, above the hint line and its progress bar, clear of the clocks at the right and the gauges at the left.</summary>
    public static readonly Vector2 CompassSlot = new(0, 132);

    public const int Directions = 16;

    private static Texture[]? arrows;

    private readonly List<Camera> cameras = new();
    private Func<Transform?>? goal;
    private Image? arrow;
    private Label? distance;
    private GameObject? beacon;
    private VehicleRecovery? recovery;
    private float rescanIn;
    private long scannedAt = -1;
    private string? shownText;
    private int shownMeters = -1;

    /// <summary>The goal being pointed at now, or null.</summary>
    public Transform? Goal { get; private set; }

    /// <summary>Direction of the arrow, degrees clockwise from straight up (ahead of the camera).</summary>
    public float Bearing { get; private set; }

    /// <summary>Metres on the ground from the machine (or the camera) to the goal.</summary>
    public float Distance { get; private set; }

    /// <summary>Whether the arrow, the distance and the beacon are showing.</summary>
    public bool Showing => arrow != null && arrow.GameObject.ActiveSelf;

    public string DistanceText => distance?.Text ?? "";

    public GameObject? Beacon => beacon;

    internal static GoalMarker Build(LevelContext c)
    {
        GameObject slot = UiKit.Group(c.Hud.Transform, "GoalCompass");
        GoalMarker m = slot.AddComponent<GoalMarker>();
        m.arrow = UiKit.Picture(slot.Transform, "Arrow", Arrows()[0], CompassSlot + new Vector2(-46, 0), new Vector2(52, 52), new Color(1f, 0.85f, 0.15f), new Vector2(0.5f, 0));
        m.distance = UiKit.OverViewText(slot.Transform, "Distance", "", CompassSlot + new Vector2(52, 0), new Vector2(120, 44), 28f, new Vector2(0.5f, 0), TextAlign.Left);
        m.distance.Bold = true;
        m.arrow.GameObject.SetActive(false);
        m.distance.GameObject.SetActive(false);

        // A column of light over the goal: seen from far, never in the way (no collider).
        m.beacon = Prefabs.Build.Root("GoalBeacon", Vector3.Zero, 0f, c.Root);
        var glow = new Material(new Color(1f, 0.85f, 0.15f, 0.28f));
        Prefabs.Build.Visual("Column", m.beacon.Transform, Primitives.Cylinder, glow, new Vector3(0, 9f, 0), new Vector3(0.5f, 18f, 0.5f));
        Prefabs.Build.Visual("Top", m.beacon.Transform, Primitives.Sphere, new Material(new Color(1f, 0.8f, 0.1f, 0.85f)), new Vector3(0, 18.5f, 0), new Vector3(1.4f, 1.4f, 1.4f));
        m.beacon.SetActive(false);
        return m;
    }

    internal void SetGoal(Func<Transform?>? g)
    {
        goal = g;
        Refresh();
    }

    protected override void Start() => Rescan();

    private void Rescan()
    {
        // PERF: a walk of every loaded object, skipped while nothing was added, removed, moved or switched.
        if (scannedAt == SceneStructure.Changes)
        {
            rescanIn = 2f;
            return;
        }
        cameras.Clear();
        Objects.FindAll(cameras, includeInactive: true);
        recovery ??= Objects.FindFirst<VehicleRecovery>(true);
        scannedAt = SceneStructure.Changes;
        rescanIn = 2f;
    }

    protected override void LateUpdate()
    {
        rescanIn -= Time.UnscaledDeltaTime;
        if (rescanIn <= 0f)
            Rescan();
        Refresh();
    }

    private void Refresh()
    {
        Transform? g = goal?.Invoke();
        if (g != null && (g.GameObject.IsDestroyed || !g.GameObject.ActiveInHierarchy))
            g = null;
        Goal = g;
        bool show = g != null;
        if (arrow != null && arrow.GameObject.ActiveSelf != show)
            arrow.GameObject.SetActive(show);
        if (distance != null && distance.GameObject.ActiveSelf != show)
            distance.GameObject.SetActive(show);
        if (beacon != null && beacon.ActiveSelf != show)
            beacon.SetActive(show);
        if (g == null)
            return;
        Vector3 target = g.Position;
        beacon!.Transform.Position = target;

        Camera? cam = ActiveCamera();
        if (cam != null)
        {
            Transform ct = cam.Transform;
            Vector3 to = target - ct.Position;
            Vector3 fwd = ct.Forward, right = ct.Right;
            var f2 = Vector2.Normalize(new Vector2(fwd.X, fwd.Z) + new Vector2(1e-6f, 0f));
            var r2 = Vector2.Normalize(new Vector2(right.X, right.Z) + new Vector2(1e-6f, 0f));
            var t2 = new Vector2(to.X, to.Z);
            Bearing = MathF.Atan2(Vector2.Dot(t2, r2), Vector2.Dot(t2, f2)) * 180f / MathF.PI;
            int index = (int)MathF.Round(Rotations.Wrap360(Bearing) / (360f / Directions)) % Directions;
            arrow!.Sprite = Arrows()[index];
        }
        Vector3 from = recovery?.Controlled?.Transform.Position ?? cam?.Transform.Position ?? target;
        Distance = new Vector2(target.X - from.X, target.Z - from.Z).Length();
        int meters = (int)MathF.Round(Distance);
        if (meters != shownMeters || shownText == null)
        {
            shownMeters = meters;
            shownText = meters.ToString(CultureInfo.InvariantCulture) + " m";
            distance!.Text = shownText;
        }
    }

    private Camera? ActiveCamera()
    {
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
                continue;
            if (best == null || c.Priority > best.Priority)
                best = c;
        }
        return best;
    }

    /// <summary>Arrow pictures pointing up and then every 22.5 degrees clockwise.</summary>
    public static Texture[] Arrows()
    {
        if (arrows != null)
            return arrows;
        const int n = 64;
        var list = new Texture[Directions];
        for (int d = 0; d < Directions; d++)
        {
            var t = new Texture(n, n, null, "compass" + d);
            float a = d * MathF.PI * 2f / Directions;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Undo the turn: sample the upright arrow (tip at the top) at the point turned back.
                    float px = x - 31.5f, py = y - 31.5f;
                    float ux = px * cos + py * sin, uy = -px * sin + py * cos;
                    bool head = uy >= -28f && uy <= -4f && MathF.Abs(ux) <= (uy + 28f) * 0.9f;
                    bool shaft = uy > -4f && uy <= 24f && MathF.Abs(ux) <= 7f;
                    bool edgeHead = uy >= -31f && uy <= -1f && MathF.Abs(ux) <= (uy + 31f) * 0.9f + 0.5f;
                    bool edgeShaft = uy > -4f && uy <= 27f && MathF.Abs(ux) <= 10f;
                    t.SetPixel(x, y, head || shaft ? Color.White : edgeHead || edgeShaft ? new Color(0.1f, 0.1f, 0.1f, 0.9f) : Color.Clear);
                }
            list[d] = t;
        }
        return arrows = list;
    }
}
