using System.Globalization;
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Shows the player where the current goal is: a compass arrow in a fixed slot at the top edge of the screen that
/// turns toward the goal as seen from the machine (straight up = ahead of it, so every camera shows the same arrow),
/// the distance beside it, and a light beacon standing over the goal in the world. <see cref="LevelPhases"/> sets
/// the goal and what has to reach it (the drill bit, the hook or the load on it, the machine itself).
/// The distance is the straight one from that mover to the goal's place: to the nearest point of the goal's
/// <see cref="GoalArea"/> or else its own box where it has one (a zone's box is where the level counts the arrival,
/// so inside it reads 0 m; a load's box is what the hook has to touch), else to the goal's position. A moving box
/// (a truck's chassis box) is measured from its nearest point, as a zone that counts the body's touch sees it, and
/// a mover with a ball of its own (a hook's catch) from the ball's surface. Below a metre it reads in tenths, and
/// 0 m only at the goal.
/// </summary>
public sealed class GoalMarker : Behaviour
{
    /// <summary>The compass slot: top centre under the ad row and the digging help line, above the hint line and its progress bar, clear of the clocks at the right and the gauges at the left.</summary>
    public static readonly Vector2 CompassSlot = new(0, 132);

    public const int Directions = 16;

    private static Texture[]? arrows;

    private readonly List<Camera> cameras = new();
    private Func<Transform?>? goal;
    private Func<Transform?>? mover;
    private Func<BoxCollider?>? moverBox;
    private Transform? boxOf, sphereOf;
    private SphereCollider? sphere;
    private BoxCollider? box;
    private GoalArea? area;
    private Image? arrow;
    private Label? distance;
    private GameObject? beacon;
    private VehicleRecovery? recovery;
    private float rescanIn;
    private long scannedAt = -1;
    private string? shownText;
    private int shownTenths = -1;

    /// <summary>The goal being pointed at now, or null.</summary>
    public Transform? Goal { get; private set; }

    /// <summary>What the distance is measured from now: the phase's mover, else the machine in hand, else null (the camera).</summary>
    public Transform? Mover { get; private set; }

    /// <summary>Direction of the arrow, degrees clockwise from straight up (ahead of the machine, or of the camera without one).</summary>
    public float Bearing { get; private set; }

    /// <summary>Metres from the mover to the goal's place (see the type's summary).</summary>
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
        ClearOfWork.For(c).Keep(m.arrow.GetComponent<RectTransform>()!, ClearOfWork.CompassPlaces).With(m.distance.GetComponent<RectTransform>()!);

        // A column of light over the goal: seen from far, never in the way (no collider).
        m.beacon = Prefabs.Build.Root("GoalBeacon", Vector3.Zero, 0f, c.Root);
        var glow = new Material(new Color(1f, 0.85f, 0.15f, 0.28f));
        Prefabs.Build.Visual("Column", m.beacon.Transform, Primitives.Cylinder, glow, new Vector3(0, 9f, 0), new Vector3(0.5f, 18f, 0.5f));
        Prefabs.Build.Visual("Top", m.beacon.Transform, Primitives.Sphere, new Material(new Color(1f, 0.8f, 0.1f, 0.85f)), new Vector3(0, 18.5f, 0), new Vector3(1.4f, 1.4f, 1.4f));
        m.beacon.SetActive(false);
        return m;
    }

    internal void SetGoal(Func<Transform?>? g, Func<Transform?>? from = null, Func<BoxCollider?>? fromBox = null)
    {
        goal = g;
        mover = from;
        moverBox = fromBox;
        Refresh();
    }

    /// <summary>
    /// The point of <paramref name="goal"/>'s place nearest to <paramref name="point"/>: of its
    /// <paramref name="area"/> when it has one, else of its <paramref name="box"/>, else its position.
    /// </summary>
    public static Vector3 NearestOf(Transform goal, GoalArea? area, BoxCollider? box, Vector3 point)
        => area != null ? area.Nearest(point) : box != null ? Nearest(box, goal, point) : goal.Position;

    /// <summary>Metres from <paramref name="point"/> to <paramref name="goal"/>'s place (see <see cref="NearestOf"/>).</summary>
    public static float Reach(Vector3 point, Transform goal, GoalArea? area, BoxCollider? box)
        => Vector3.Distance(point, NearestOf(goal, area, box, point));

    /// <summary>
    /// Metres from the box <paramref name="of"/> to <paramref name="goal"/>'s place: the nearest points of the two,
    /// found by stepping from one's nearest point to the other's in turn.
    /// </summary>
    public static float Reach(BoxCollider of, Transform goal, GoalArea? area, BoxCollider? box)
    {
        Transform t = of.Transform;
        Vector3 p = t.TransformPoint(of.Center);
        Vector3 q = p;
        for (int i = 0; i < 64; i++)
        {
            q = NearestOf(goal, area, box, p);
            Vector3 next = Nearest(of, t, q);
            if (Vector3.DistanceSquared(next, p) < 1e-8f)
                break;
            p = next;
        }
        return Vector3.Distance(p, q);
    }

    /// <summary>Metres from the ball <paramref name="of"/> (a hook's catch) to the goal's place: from its middle, less its radius.</summary>
    public static float Reach(SphereCollider of, Transform goal, GoalArea? area, BoxCollider? box)
    {
        Transform t = of.Transform;
        Vector3 middle = t.TransformPoint(of.Center);
        float radius = Vector3.Distance(t.TransformPoint(of.Center + new Vector3(of.Radius, 0f, 0f)), middle);
        return MathF.Max(0f, Reach(middle, goal, area, box) - radius);
    }

    private static Vector3 Nearest(BoxCollider box, Transform t, Vector3 point)
    {
        Vector3 half = box.Size * 0.5f;
        Vector3 local = Vector3.Clamp(t.InverseTransformPoint(point) - box.Center, -half, half);
        return t.TransformPoint(local + box.Center);
    }

    /// <summary>The box on <paramref name="goal"/>'s own object: the zone that counts an arrival, or the body of a load to reach.</summary>
    public static BoxCollider? RegionOf(Transform goal) => goal.GameObject.GetComponent<BoxCollider>();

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
        if (scannedAt < 0)
            Rescan();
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
        if (boxOf != g)
        {
            boxOf = g;
            box = RegionOf(g);
            area = g.GameObject.GetComponent<GoalArea>();
        }

        Transform? machine = recovery?.Controlled?.Transform;
        BoxCollider? body = moverBox?.Invoke();
        if (body != null && (body.IsDestroyed || !body.GameObject.ActiveInHierarchy))
            body = null;
        Transform? m = body?.Transform ?? mover?.Invoke();
        if (m != null && (m.GameObject.IsDestroyed || !m.GameObject.ActiveInHierarchy))
            m = null;
        Mover = m ?? machine;
        Camera? cam = ScreenBounds.Active(cameras);
        // Ahead of the machine on the ground, or, without one, the camera's screen-up laid on the ground (forward
        // plus up stays level even for a camera looking straight down).
        Transform? facing = machine ?? cam?.Transform;
        if (facing != null)
        {
            Vector3 ahead = machine != null ? facing.Forward : facing.Forward + facing.Up;
            Vector3 from2 = machine != null ? machine.Position : facing.Position;
            Bearing = BearingOf(new Vector2(ahead.X, ahead.Z), new Vector2(target.X - from2.X, target.Z - from2.Z));
            int index = (int)MathF.Round(Rotations.Wrap360(Bearing) / (360f / Directions)) % Directions;
            arrow!.Sprite = Arrows()[index];
        }
        if (sphereOf != Mover)
        {
            sphereOf = Mover;
            sphere = Mover?.GameObject.GetComponent<SphereCollider>();
        }
        if (body != null)
            Distance = Reach(body, g, area, box);
        else if (Mover != null && sphere != null)
            Distance = Reach(sphere, g, area, box);
        else
            Distance = Reach(Mover?.Position ?? cam?.Transform.Position ?? target, g, area, box);
        int tenths = Tenths(Distance);
        if (tenths != shownTenths || shownText == null)
        {
            shownTenths = tenths;
            shownText = TextOf(tenths);
            distance!.Text = shownText;
        }
    }

    /// <summary>
    /// The distance as shown, in tenths of a metre: whole metres from 1 m up, tenths below it, and 0 only at the
    /// goal (within 5 cm), so a bucket a hand's width short of the pile reads "0.1 m", not "0 m".
    /// </summary>
    public static int Tenths(float metres)
    {
        if (metres < 0.05f)
            return 0;
        if (metres < 0.95f)
            return Math.Max(1, (int)MathF.Round(metres * 10f));
        return (int)MathF.Round(metres) * 10;
    }

    /// <summary>"12 m", "0.4 m", "0 m".</summary>
    public static string TextOf(int tenths) => tenths >= 10 || tenths == 0
        ? (tenths / 10).ToString(CultureInfo.InvariantCulture) + " m"
        : "0." + tenths.ToString(CultureInfo.InvariantCulture) + " m";

    /// <summary>Degrees clockwise from <paramref name="ahead"/> to <paramref name="to"/>, both on the ground (x, z).</summary>
    public static float BearingOf(Vector2 ahead, Vector2 to)
    {
        if (ahead.LengthSquared() < 1e-10f)
            ahead = Vector2.UnitY;
        ahead = Vector2.Normalize(ahead);
        // Clockwise seen from above: +x is to the right of +z.
        var right = new Vector2(ahead.Y, -ahead.X);
        return MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, ahead)) * 180f / MathF.PI;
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
