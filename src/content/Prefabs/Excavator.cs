using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>Joint limits (degrees, wrapped) of an excavator arm, in the order the controller declares them.</summary>
public readonly record struct ExcavatorLimits(
    float minBody, float maxBody, float minLBow, float maxLBow, float minArm, float maxArm, float minHand, float maxHand);

/// <summary>The parts of a built excavator that controllers and zones refer to.</summary>
public sealed class ExcavatorParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required Transform TrackLeft { get; init; }
    public required Transform TrackRight { get; init; }
    /// <summary>The house (upper body); swings about its local Y.</summary>
    public required Transform Body { get; init; }
    /// <summary>The fixed frame under the house whose local Z is the arm's pitch axis (house left).</summary>
    public required Transform ArmMount { get; init; }
    /// <summary>The boom joint; local Euler z, positive raises.</summary>
    public required Transform LBow { get; init; }
    /// <summary>The stick (forearm) joint; local Euler z, positive curls the stick in toward the cab.</summary>
    public required Transform Arm { get; init; }
    /// <summary>The bucket joint; local Euler z, positive curls (closes) the bucket, negative opens it to dump.</summary>
    public required Transform Hand { get; init; }
    /// <summary>The bucket's trigger, tagged "ExcavatorHand".</summary>
    public required BoxCollider HandTrigger { get; init; }
    /// <summary>Child 0 of the bucket: the visible load, hidden until a scoop is taken.</summary>
    public required GameObject BucketLoad { get; init; }
    /// <summary>A point inside the bucket's bowl (bucket space), for holding picked loads.</summary>
    public required Transform LoadPoint { get; init; }
    /// <summary>
    /// A bucket child offset so that a heap carried at (0.594, -1.252, 1.415) in its space sits in the bowl.
    /// </summary>
    public required Transform HeapHolder { get; init; }
    /// <summary>The tips of the teeth at the lip's middle, in bucket space.</summary>
    public required Vector3 TeethTip { get; init; }
    public required ExcavatorLimits Limits { get; init; }
    /// <summary>Recommended step of boom and stick per physics step (the bucket moves twice this).</summary>
    public required Vector3 Value { get; init; }
    /// <summary>Recommended house swing step per physics step.</summary>
    public required Vector3 BodyValue { get; init; }
}

public static partial class Machines
{
    /// <summary>Offsets of the arm in its pitch plane: x forward along the house, y up (metres).</summary>
    public static readonly Vector2 BoomKnee = new(2.6f, 1.6f);
    public static readonly Vector2 BoomTip = new(5.3f, 0.6f);
    /// <summary>Stick tip in the stick's frame (x points back toward the cab, y up).</summary>
    public static readonly Vector2 StickTip = new(-0.3f, -2.8f);
    public static readonly Vector3 ArmMountOffset = new(0.2f, 0.85f, 1.05f);
    public const float HouseHeight = 1.05f;
    /// <summary>Fixed turns of the mounts about the pitch axis, so that all joints at 0 hold the bucket up, ready to dump.</summary>
    public const float BoomRestRaise = 48f, StickRestReach = -10f, BucketRestOpen = -55f;

    public static readonly ExcavatorLimits ExcavatorRecommendedLimits = new(-135f, 135f, -26f, 10f, -110f, 3f, -60f, 90f);

    /// <summary>
    /// A 20 t crawler excavator facing +Z.
    ///
    /// Root "Excavator": RigidBody (20 t), VehicleController (skid steer), undercarriage collider; children
    /// "Undercarriage" (with "TrackLeft"/"TrackRight", each a belt with idler, sprocket and rollers) and "House".
    /// "House" is the swing joint (local y). Under it the fixed "ArmMount" is turned -90° about Y so that the
    /// joints' local Z points to the house's left and local X forward: a positive z turn of "Boom" raises it.
    /// "Boom" → "StickMount" (turned 180° about Y, so the pitch axis is flipped) → "Stick" → "BucketMount" →
    /// "Bucket": on the flipped axis a positive z turn curls the stick in toward the cab and closes the bucket;
    /// negative z swings the stick out and opens the bucket to dump. The mounts also carry fixed turns about
    /// the pitch axis so that every joint at 0 holds the bucket high and ahead (about 4 m up, 7 m out), a pose to dump from.
    /// "Bucket" has child 0 "BucketLoad" (inactive), the shell and teeth, "HandTrigger" (BoxCollider trigger,
    /// tag "ExcavatorHand"), "LoadPoint" and "HeapHolder".
    /// </summary>
    public static ExcavatorParts Excavator(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("Excavator", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 20000f);
        rb.CenterOfMass = new Vector3(0f, 0.9f, -0.4f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.SkidSteer = true;
        vehicle.MotorForce = 120000f;
        vehicle.BrakeForce = 200000f;
        vehicle.TopSpeedKmh = 5.5f;
        Build.BoxCollider(root, new Vector3(0f, 0.45f, 0f), new Vector3(3.1f, 0.9f, 4.4f));

        Transform under = Build.Node("Undercarriage", root.Transform, Vector3.Zero).Transform;
        Transform left = Track("TrackLeft", under, -1.25f);
        Transform right = Track("TrackRight", under, 1.25f);
        Build.Box("Frame", under, Palette.TrackGrey, new Vector3(0f, 0.55f, 0f), new Vector3(1.9f, 0.45f, 3.2f));
        Build.Visual("Turntable", under, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.95f, 0f), new Vector3(2.0f, 0.15f, 2.0f));

        Transform house = Build.Node("House", root.Transform, new Vector3(0f, HouseHeight, 0f)).Transform;
        Build.Box("Deck", house, Palette.ExcavatorYellow, new Vector3(0f, 0.5f, -0.5f), new Vector3(2.6f, 0.9f, 3.0f));
        Build.Box("Counterweight", house, Palette.Counterweight, new Vector3(0f, 0.55f, -2.25f), new Vector3(2.7f, 1.0f, 0.55f));
        Build.Box("EngineHood", house, Palette.ExcavatorYellow, new Vector3(0.6f, 1.15f, -1.2f), new Vector3(1.3f, 0.45f, 1.4f));
        Build.Box("Grille", house, Palette.Counterweight, new Vector3(1.31f, 0.6f, -1.2f), new Vector3(0.02f, 0.5f, 1.0f));
        Build.Visual("Exhaust", house, Primitives.Cylinder, Palette.Counterweight, new Vector3(0.9f, 1.6f, -1.5f), new Vector3(0.12f, 0.5f, 0.12f));
        Build.Box("StepLeft", house, Palette.Counterweight, new Vector3(-1.32f, 0.15f, 0.6f), new Vector3(0.1f, 0.2f, 0.6f));
        Cab(house, new Vector3(-0.8f, 0.95f, 0.35f), Palette.ExcavatorYellow);
        BoxCollider houseBox = Build.ColliderChild("HouseCollider", house, new Vector3(0f, 0.6f, -0.65f), new Vector3(2.7f, 1.2f, 3.6f));
        BoxCollider cabBox = Build.ColliderChild("CabCollider", house, new Vector3(-0.8f, 1.75f, 0.35f), new Vector3(1.0f, 1.6f, 1.5f));

        Transform mount = Build.Node("ArmMount", house, ArmMountOffset, new Vector3(0f, -90f, BoomRestRaise)).Transform;
        Build.Box("BoomFoot", house, Palette.ExcavatorYellow, ArmMountOffset + new Vector3(0f, -0.25f, -0.1f), new Vector3(0.6f, 0.6f, 0.7f));

        Transform boom = Build.Node("Boom", mount, Vector3.Zero).Transform;
        MeshRenderer boomLower = Segment("BoomLower", boom, Vector2.Zero, BoomKnee, 0.55f, 0.5f, Palette.ExcavatorYellow);
        MeshRenderer boomUpper = Segment("BoomUpper", boom, BoomKnee, BoomTip, 0.45f, 0.45f, Palette.ExcavatorYellow);
        Segment("BoomRam", boom, new Vector2(0.8f, -0.2f), new Vector2(2.3f, 1.1f), 0.16f, 0.16f, Palette.Steel);
        Build.Visual("BoomPin", boom, Primitives.Cylinder, Palette.DarkSteel, Vector3.Zero, new Vector3(0.3f, 0.7f, 0.3f), new Vector3(90f, 0f, 0f));

        Transform stickMount = Build.Node("StickMount", boom, new Vector3(BoomTip, 0f), new Vector3(0f, 180f, StickRestReach)).Transform;
        Transform stick = Build.Node("Stick", stickMount, Vector3.Zero).Transform;
        MeshRenderer stickBeam = Segment("StickBeam", stick, new Vector2(0.15f, 0.55f), StickTip, 0.42f, 0.36f, Palette.ExcavatorYellow);
        Segment("StickRam", stick, new Vector2(0.35f, 0.45f), new Vector2(0.05f, -1.6f), 0.13f, 0.13f, Palette.Steel);
        Build.Visual("StickPin", stick, Primitives.Cylinder, Palette.DarkSteel, Vector3.Zero, new Vector3(0.26f, 0.6f, 0.26f), new Vector3(90f, 0f, 0f));

        Transform bucketMount = Build.Node("BucketMount", stick, new Vector3(StickTip, 0f), new Vector3(0f, 0f, BucketRestOpen)).Transform;
        Transform bucket = Build.Node("Bucket", bucketMount, Vector3.Zero).Transform;
        BucketParts bp = Bucket(bucket, 1.1f, Palette.DarkSteel);
        ToolGuard guard = root.AddComponent<ToolGuard>();
        GuardBucket(guard, bucket, 1.1f);
        GuardParts(guard, boomLower.Transform, boomUpper.Transform, stickBeam.Transform);
        guard.boxes.Add(new ToolBox(houseBox.Transform, Vector3.Zero, houseBox.Size));
        guard.boxes.Add(new ToolBox(cabBox.Transform, Vector3.Zero, cabBox.Size));
        Sounds.Engine(root, EngineCharacter.Diesel, tracked: true);
        Sounds.Hydraulics(root, [house, boom, stick, bucket], "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand");

        return new ExcavatorParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            TrackLeft = left,
            TrackRight = right,
            Body = house,
            ArmMount = mount,
            LBow = boom,
            Arm = stick,
            Hand = bucket,
            HandTrigger = bp.Trigger,
            BucketLoad = bp.Load,
            LoadPoint = bp.LoadPoint,
            HeapHolder = bp.HeapHolder,
            TeethTip = bp.TeethTip,
            Limits = ExcavatorRecommendedLimits,
            Value = new Vector3(0f, 0f, 0.4f),
            BodyValue = new Vector3(0f, 0.4f, 0f),
        };
    }

    private readonly record struct BucketParts(BoxCollider Trigger, GameObject Load, Transform LoadPoint, Transform HeapHolder, Vector3 TeethTip);

    /// <summary>The bowl outline in the bucket's frame (x toward the cab, y up): back, bottom, then the lip.</summary>
    internal static readonly Vector2[] BucketOutline =
    {
        new(-0.35f, 0.05f), new(-0.55f, -0.6f), new(-0.35f, -1.3f), new(0.1f, -1.65f), new(0.7f, -1.7f), new(1.15f, -1.45f),
    };

    private static BucketParts Bucket(Transform bucket, float width, Color steel)
    {
        // Child 0 must be the load: the zones show and hide the bucket's first child.
        GameObject load = Build.Node("BucketLoad", bucket, new Vector3(0.3f, -1.1f, 0f));
        Build.Visual("LoadMound", load.Transform, Primitives.Sphere, Palette.Stone, Vector3.Zero, new Vector3(1.1f, 0.55f, 0.9f));
        Build.Visual("LoadTop", load.Transform, Primitives.Sphere, Palette.StoneLight, new Vector3(0.1f, 0.15f, 0.1f), new Vector3(0.6f, 0.4f, 0.5f));
        load.SetActive(false);

        Build.Visual("BucketShell", bucket, MeshKit.Shell("bucket", BucketOutline, width), steel, Vector3.Zero, Vector3.One);
        Build.Visual("BucketPin", bucket, Primitives.Cylinder, Palette.DarkSteel, Vector3.Zero, new Vector3(0.24f, width + 0.1f, 0.24f), new Vector3(90f, 0f, 0f));
        Vector2 lip = BucketOutline[^1];
        for (int i = 0; i < 5; i++)
        {
            float z = -width / 2f + 0.11f + i * (width - 0.22f) / 4f;
            Build.Box("Tooth" + i, bucket, Palette.Counterweight, new Vector3(lip.X + 0.08f, lip.Y + 0.05f, z), new Vector3(0.22f, 0.07f, 0.09f), new Vector3(0f, 0f, 40f));
        }

        Vector3 inside = new(0.35f, -1.0f, 0f);
        BoxCollider trigger = Build.ColliderChild("HandTrigger", bucket, inside, new Vector3(1.7f, 1.7f, width + 0.1f), isTrigger: true, tag: "ExcavatorHand");
        Transform loadPoint = Build.Node("LoadPoint", bucket, new Vector3(0.3f, -1.1f, 0f)).Transform;
        Transform heapHolder = Build.Node("HeapHolder", bucket, new Vector3(0f, 0f, -1.415f)).Transform;
        return new BucketParts(trigger, load, loadPoint, heapHolder, new Vector3(lip.X + 0.15f, lip.Y + 0.1f, 0f));
    }

    /// <summary>
    /// The bucket's outline for its <see cref="ToolGuard"/>: the bowl less a digging depth at the back, the bottom
    /// and the lip, so the teeth still go a hand's breadth into the ground before the bucket stops.
    /// </summary>
    internal static void GuardBucket(ToolGuard guard, Transform bucket, float width)
    {
        const float dig = 0.25f;
        Vector2 lo = new(-0.55f + dig, -1.7f + dig), hi = new(1.15f - dig, 0.05f);
        guard.boxes.Add(new ToolBox(bucket, new Vector3((lo + hi) / 2f, 0f), new Vector3(hi - lo, width - 0.1f)));
    }

    /// <summary>Drawn boxes (unit cubes scaled to their size) taken whole into a tool's outline.</summary>
    internal static void GuardParts(ToolGuard guard, params Transform[] parts)
    {
        foreach (Transform part in parts)
            guard.boxes.Add(new ToolBox(part, Vector3.Zero, Vector3.One));
    }

    private static Transform Track(string name, Transform under, float x)
    {
        Transform t = Build.Node(name, under, new Vector3(x, 0f, 0f)).Transform;
        Build.Box("Belt", t, Palette.TrackGrey, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.8f, 3.7f));
        Build.Wheel("Idler", t, Palette.TrackGrey, new Vector3(0f, 0.45f, 1.85f), 0.42f, 0.6f);
        Build.Wheel("Sprocket", t, Palette.TrackGrey, new Vector3(0f, 0.45f, -1.85f), 0.42f, 0.6f);
        Build.Wheel("SprocketHub", t, Palette.Steel, new Vector3(MathF.Sign(x) * 0.31f, 0.45f, -1.85f), 0.22f, 0.04f);
        for (int i = 0; i < 5; i++)
            Build.Wheel("Roller" + i, t, Palette.Steel, new Vector3(MathF.Sign(x) * 0.31f, 0.2f, -1.3f + i * 0.65f), 0.14f, 0.04f);
        for (int i = 0; i < 2; i++)
            Build.Wheel("Carrier" + i, t, Palette.Steel, new Vector3(MathF.Sign(x) * 0.31f, 0.75f, -0.6f + i * 1.2f), 0.1f, 0.04f);
        for (int i = 0; i < 12; i++)
            Build.Box("Grouser" + i, t, Palette.Counterweight, new Vector3(0f, 0.04f, -1.65f + i * 0.3f), new Vector3(0.62f, 0.06f, 0.08f));
        return t;
    }

    /// <summary>A beam from a to b in the parent's XY plane, with a height (in-plane) and a width (along Z).</summary>
    internal static MeshRenderer Segment(string name, Transform parent, Vector2 a, Vector2 b, float height, float width, Color color)
    {
        Vector2 d = b - a;
        float angle = MathF.Atan2(d.Y, d.X) * Rotations.Rad2Deg;
        Vector2 mid = (a + b) / 2f;
        return Build.Box(name, parent, color, new Vector3(mid, 0f), new Vector3(d.Length() + height * 0.5f, height, width), new Vector3(0f, 0f, angle));
    }

    /// <summary>A cab: painted frame, roof and glass on three sides; the door opens on the -X side.</summary>
    internal static Transform Cab(Transform parent, Vector3 baseCentre, Color paint, float width = 1.0f, float height = 1.6f, float length = 1.5f)
    {
        Transform cab = Build.Node("Cab", parent, baseCentre).Transform;
        Material glass = MaterialCache.Get(Palette.Glass);
        float w = width / 2f, l = length / 2f;
        Build.Box("CabFloor", cab, paint, new Vector3(0f, 0.1f, 0f), new Vector3(width, 0.2f, length));
        Build.Box("CabRoof", cab, paint, new Vector3(0f, height - 0.05f, 0f), new Vector3(width + 0.06f, 0.1f, length + 0.06f));
        Build.Box("CabBack", cab, paint, new Vector3(0f, height / 2f, -l + 0.04f), new Vector3(width, height, 0.08f));
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Build.Box("Pillar", cab, paint, new Vector3(sx * (w - 0.04f), height / 2f, sz * (l - 0.04f)), new Vector3(0.08f, height, 0.08f));
        Build.Visual("WindowFront", cab, Primitives.Box, glass, new Vector3(0f, height * 0.6f, l - 0.02f), new Vector3(width - 0.1f, height * 0.7f, 0.03f));
        Build.Visual("WindowLeft", cab, Primitives.Box, glass, new Vector3(-w + 0.02f, height * 0.6f, 0f), new Vector3(0.03f, height * 0.7f, length - 0.1f));
        Build.Visual("WindowRight", cab, Primitives.Box, glass, new Vector3(w - 0.02f, height * 0.6f, 0f), new Vector3(0.03f, height * 0.7f, length - 0.1f));
        Build.Box("Seat", cab, Palette.Counterweight, new Vector3(0f, 0.45f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f));
        return cab;
    }
}
