using System.Numerics;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>The parts of a site excavator that its controller, the zones and the autopilots refer to.</summary>
public sealed class DiggerParts
{
    public required GameObject Root { get; init; }
    public required ExcavatorControl Control { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The house; swings about local y.</summary>
    public required GameObject Body { get; init; }
    /// <summary>Boom, stick and bucket: each turns about its local z; +1 raises the boom, reaches the stick out and curls the bucket.</summary>
    public required GameObject LBow { get; init; }
    public required GameObject Arm { get; init; }
    public required GameObject Hand { get; init; }
    /// <summary>The bucket's trigger, tagged "ExcavatorHand".</summary>
    public required GameObject HandTrigger { get; init; }
    /// <summary>The bucket child a picked heap rides in: a heap carried at (0.594, -1.252, 1.415) in its space sits in the bowl.</summary>
    public required GameObject HeapHolder { get; init; }
}

/// <summary>A joint pose of the excavator: house yaw, boom, stick and bucket angles (wrapped degrees).</summary>
public readonly record struct DiggerPose(float Body, float Boom, float Stick, float Bucket);

/// <summary>
/// The machines and site pieces of the two excavator levels, built from primitives in real-machine colours, and
/// the excavator steps their autopilots share.
/// </summary>
public static class Level4Kit
{
    public static readonly Color Grass = new(0.38f, 0.52f, 0.29f);
    public static readonly Color Dirt = new(0.52f, 0.4f, 0.28f);
    public static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    public static readonly Color LineWhite = new(0.92f, 0.92f, 0.9f);
    public static readonly Color ExcavatorYellow = new(0.96f, 0.7f, 0.08f);
    public static readonly Color TruckOrange = new(0.93f, 0.45f, 0.1f);
    public static readonly Color RollerYellow = new(0.98f, 0.8f, 0.12f);
    public static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    public static readonly Color DarkSteel = new(0.25f, 0.26f, 0.28f);
    public static readonly Color TrackGrey = new(0.16f, 0.16f, 0.17f);
    public static readonly Color Glass = new(0.55f, 0.75f, 0.9f, 0.6f);
    public static readonly Color Stone = new(0.58f, 0.54f, 0.48f);
    public static readonly Color GravelGrey = new(0.5f, 0.48f, 0.45f);
    public static readonly Color ZoneGreen = new(0.2f, 0.9f, 0.35f, 0.35f);
    public static readonly Color ArrowYellow = new(1f, 0.85f, 0.1f);

    /// <summary>The stones a dug heap holds (the dump zone releases exactly this many).</summary>
    public const int HeapStones = 108;

    // Joint limits: wide enough to dig at the ground and carry over a truck bed, narrow enough that the stick
    // never swings into the boom and the bucket never curls into the stick.
    public const float MinBody = -120f, MaxBody = 120f;
    public const float MinBoom = -30f, MaxBoom = 30f;
    public const float MinStick = -30f, MaxStick = 30f;
    public const float MinBucket = -45f, MaxBucket = 45f;
    public static readonly Vector3 JointStep = new(0f, 0f, 0.4f);
    public static readonly Vector3 SwingStep = new(0f, 0.5f, 0f);

    /// <summary>The fixed pose the dump zone turns the machine to (house, boom, stick, bucket).</summary>
    public static readonly DiggerPose DumpPose = new(25f, -2.63f, 3.39f, -27.5f);

    /// <summary>Where the bucket reaches the ground in front of the machine, and how it comes back up to carry.</summary>
    public static readonly DiggerPose DigPose = new(-60f, -26f, 20f, 30f);
    public static readonly DiggerPose CarryPose = new(-60f, 0f, 0f, 20f);

    // Arm geometry in the pitch plane (x forward, y up), and the fixed turns of the mounts so that all joints at 0
    // hold the arm out at carrying height.
    private static readonly Vector2 BoomKnee = new(2.6f, 1.6f);
    private static readonly Vector2 BoomTip = new(5.3f, 0.6f);
    private static readonly Vector2 StickTip = new(0f, -2.8f);
    private const float BoomRest = 40f, StickRest = 20f, BucketRest = -70f;

    // ---------------------------------------------------------------------------------------------------------
    // Building blocks

    private static readonly Dictionary<Color, Material> materials = new();

    public static Material Paint(Color c)
    {
        if (!materials.TryGetValue(c, out Material? m))
        {
            m = new Material(c);
            materials[c] = m;
        }
        return m;
    }

    public static GameObject Node(string name, Transform parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localEuler != Vector3.Zero)
            go.Transform.LocalEulerAngles = localEuler;
        return go;
    }

    /// <summary>A visible leaf part scaled to <paramref name="size"/>.</summary>
    public static MeshRenderer Visual(string name, Transform parent, Mesh mesh, Color color, Vector3 center, Vector3 size, Vector3 euler = default)
    {
        GameObject go = Node(name, parent, center, euler);
        go.Transform.LocalScale = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Paint(color);
        return r;
    }

    public static MeshRenderer Box(string name, Transform parent, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        Visual(name, parent, Primitives.Box, color, center, size, euler);

    /// <summary>A cylinder lying along the parent's x axis (a wheel, a drum, a pin across the arm).</summary>
    public static MeshRenderer Drum(string name, Transform parent, Color color, Vector3 center, float radius, float width) =>
        Visual(name, parent, Primitives.Cylinder, color, center, new Vector3(radius * 2f, width, radius * 2f), new Vector3(0f, 0f, 90f));

    /// <summary>A box collider on its own unscaled child, so its size is plain metres and it can carry a tag.</summary>
    public static BoxCollider Collider(string name, Transform parent, Vector3 center, Vector3 size, bool trigger = false, string tag = GameObject.Untagged)
    {
        GameObject go = Node(name, parent, center);
        go.Tag = tag;
        BoxCollider c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A solid block of scenery: a static box collider with its look.</summary>
    public static GameObject Solid(string name, Transform parent, Color color, Vector3 center, Vector3 size)
    {
        GameObject go = Node(name, parent, center);
        go.AddComponent<BoxCollider>().Size = size;
        Box("Look", go.Transform, color, Vector3.Zero, size);
        return go;
    }

    /// <summary>A beam from a to b in the parent's xy plane.</summary>
    private static void Beam(string name, Transform parent, Vector2 a, Vector2 b, float height, float width, Color color)
    {
        Vector2 d = b - a;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Vector2 mid = (a + b) / 2f;
        Box(name, parent, color, new Vector3(mid, 0f), new Vector3(d.Length() + height * 0.5f, height, width), new Vector3(0f, 0f, angle));
    }

    /// <summary>Ground with a collider whose top face is y = 0.</summary>
    public static void Ground(Transform root, Vector3 center, float size, Color color)
    {
        GameObject g = Node("Ground", root, center);
        BoxCollider c = g.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, -0.5f, 0f);
        c.Size = new Vector3(size, 1f, size);
        Box("Surface", g.Transform, color, new Vector3(0f, -0.05f, 0f), new Vector3(size, 0.1f, size));
    }

    /// <summary>A straight road along world z from <paramref name="fromZ"/> to <paramref name="toZ"/>, with its lines.</summary>
    public static void Road(Transform root, string name, float x, float fromZ, float toZ, float width = 7f)
    {
        float length = toZ - fromZ;
        GameObject road = Node(name, root, new Vector3(x, 0f, (fromZ + toZ) / 2f));
        Box("Asphalt", road.Transform, Asphalt, new Vector3(0f, 0.01f, 0f), new Vector3(width, 0.02f, length));
        Box("EdgeLeft", road.Transform, LineWhite, new Vector3(-width / 2f + 0.25f, 0.022f, 0f), new Vector3(0.15f, 0.005f, length));
        Box("EdgeRight", road.Transform, LineWhite, new Vector3(width / 2f - 0.25f, 0.022f, 0f), new Vector3(0.15f, 0.005f, length));
    }

    /// <summary>Flat yellow chevrons on the ground pointing along +z, every <paramref name="spacing"/> metres.</summary>
    public static GameObject RouteArrows(Transform root, string name, float x, float fromZ, float toZ, float spacing = 8f)
    {
        GameObject arrows = Node(name, root, Vector3.Zero);
        int i = 0;
        for (float z = fromZ; z <= toZ; z += spacing, i++)
        {
            GameObject a = Node("Arrow" + i, arrows.Transform, new Vector3(x, 0.04f, z));
            Box("Left", a.Transform, ArrowYellow, new Vector3(-0.45f, 0f, 0f), new Vector3(0.35f, 0.03f, 1.4f), new Vector3(0f, 35f, 0f));
            Box("Right", a.Transform, ArrowYellow, new Vector3(0.45f, 0f, 0f), new Vector3(0.35f, 0.03f, 1.4f), new Vector3(0f, -35f, 0f));
        }
        return arrows;
    }

    /// <summary>A low trigger zone with a translucent marker renderer on its own object.</summary>
    public static GameObject Zone(string name, Transform parent, Vector3 worldCenter, Vector3 size, Color color, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = worldCenter;
        go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        BoxCollider c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        Box("Marker", go.Transform, color, new Vector3(0f, -size.Y / 2f + 0.03f, 0f), new Vector3(size.X, 0.04f, size.Z));
        return go;
    }

    public static void Cone(Transform root, Vector3 position)
    {
        GameObject c = Node("TrafficCone", root, position);
        Visual("Cone", c.Transform, Primitives.Cone, TruckOrange, new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 0.4f));
        Box("Base", c.Transform, TrackGrey, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f));
    }

    public static void SiteOffice(Transform root, Vector3 position, float yaw)
    {
        GameObject o = Node("SiteOffice", root, position, new Vector3(0f, yaw, 0f));
        Solid("Cabin", o.Transform, new Color(0.85f, 0.85f, 0.8f), new Vector3(0f, 1.3f, 0f), new Vector3(6f, 2.6f, 2.5f));
        Box("Door", o.Transform, new Color(0.3f, 0.35f, 0.6f), new Vector3(1.8f, 1.05f, 1.26f), new Vector3(0.9f, 2f, 0.04f));
        Box("Window", o.Transform, Glass, new Vector3(-1.2f, 1.5f, 1.26f), new Vector3(2f, 0.9f, 0.04f));
        Box("Roof", o.Transform, DarkSteel, new Vector3(0f, 2.65f, 0f), new Vector3(6.2f, 0.1f, 2.7f));
    }

    // ---------------------------------------------------------------------------------------------------------
    // Machines

    /// <summary>
    /// A 20 t crawler excavator facing +z: tracks, a yellow house with cab and counterweight, and the arm. The house
    /// swings about its local y; the arm's mount is turned so the joints' local z is the pitch axis. The controller
    /// is off: the set-up of the level switches it on.
    /// </summary>
    public static DiggerParts Excavator(Transform parent, Vector3 position, float yaw)
    {
        GameObject root = Node("Excavator", parent, position, new Vector3(0f, yaw, 0f));
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = 20000f;
        VehicleController vehicle = root.AddComponent<VehicleController>();
        vehicle.SkidSteer = true;
        vehicle.TopSpeedKmh = 5f;
        vehicle.MotorForce = 120000f;
        vehicle.BrakeForce = 200000f;
        BoxCollider under = root.AddComponent<BoxCollider>();
        under.Center = new Vector3(0f, 0.6f, 0f);
        under.Size = new Vector3(3.1f, 0.8f, 4.4f);

        Transform t = root.Transform;
        foreach (float side in new[] { -1.25f, 1.25f })
        {
            GameObject track = Node(side < 0 ? "TrackLeft" : "TrackRight", t, new Vector3(side, 0f, 0f));
            Box("Belt", track.Transform, TrackGrey, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.8f, 3.7f));
            Drum("Idler", track.Transform, DarkSteel, new Vector3(0f, 0.45f, 1.85f), 0.42f, 0.62f);
            Drum("Sprocket", track.Transform, DarkSteel, new Vector3(0f, 0.45f, -1.85f), 0.42f, 0.62f);
            for (int i = 0; i < 12; i++)
                Box("Grouser" + i, track.Transform, DarkSteel, new Vector3(0f, 0.04f, -1.65f + i * 0.3f), new Vector3(0.62f, 0.06f, 0.08f));
        }
        Box("Frame", t, TrackGrey, new Vector3(0f, 0.55f, 0f), new Vector3(1.9f, 0.45f, 3.2f));
        Visual("Turntable", t, Primitives.Cylinder, DarkSteel, new Vector3(0f, 0.95f, 0f), new Vector3(2f, 0.15f, 2f));

        GameObject house = Node("House", t, new Vector3(0f, 1.05f, 0f));
        Transform h = house.Transform;
        Box("Deck", h, ExcavatorYellow, new Vector3(0f, 0.5f, -0.5f), new Vector3(2.6f, 0.9f, 3f));
        Box("Counterweight", h, DarkSteel, new Vector3(0f, 0.55f, -2.25f), new Vector3(2.7f, 1f, 0.55f));
        Box("EngineHood", h, ExcavatorYellow, new Vector3(0.6f, 1.15f, -1.2f), new Vector3(1.3f, 0.45f, 1.4f));
        Visual("Exhaust", h, Primitives.Cylinder, DarkSteel, new Vector3(0.9f, 1.6f, -1.5f), new Vector3(0.12f, 0.5f, 0.12f));
        GameObject cab = Node("Cab", h, new Vector3(-0.8f, 0.95f, 0.35f));
        Box("CabFrame", cab.Transform, ExcavatorYellow, new Vector3(0f, 0.8f, -0.2f), new Vector3(1f, 1.6f, 1.1f));
        Box("CabRoof", cab.Transform, ExcavatorYellow, new Vector3(0f, 1.62f, 0f), new Vector3(1.06f, 0.08f, 1.56f));
        Box("Windscreen", cab.Transform, Glass, new Vector3(0f, 0.85f, 0.5f), new Vector3(0.9f, 1.3f, 0.5f));

        GameObject mount = Node("ArmMount", h, new Vector3(0.3f, 0.9f, 1.1f), new Vector3(0f, -90f, BoomRest));
        Box("BoomFoot", h, ExcavatorYellow, new Vector3(0.3f, 0.65f, 1f), new Vector3(0.6f, 0.6f, 0.7f));

        GameObject boom = Node("Boom", mount.Transform, Vector3.Zero);
        Beam("BoomLower", boom.Transform, Vector2.Zero, BoomKnee, 0.55f, 0.5f, ExcavatorYellow);
        Beam("BoomUpper", boom.Transform, BoomKnee, BoomTip, 0.45f, 0.45f, ExcavatorYellow);
        Beam("BoomRam", boom.Transform, new Vector2(0.6f, -0.3f), new Vector2(2.3f, 1.1f), 0.16f, 0.16f, Steel);
        Visual("BoomPin", boom.Transform, Primitives.Cylinder, DarkSteel, Vector3.Zero, new Vector3(0.3f, 0.7f, 0.3f), new Vector3(90f, 0f, 0f));

        GameObject stickMount = Node("StickMount", boom.Transform, new Vector3(BoomTip, 0f), new Vector3(0f, 0f, StickRest));
        GameObject stick = Node("Stick", stickMount.Transform, Vector3.Zero);
        Beam("StickBeam", stick.Transform, new Vector2(0f, 0.5f), StickTip, 0.42f, 0.36f, ExcavatorYellow);
        Beam("StickRam", stick.Transform, new Vector2(-0.35f, 0.5f), new Vector2(-0.2f, -1.6f), 0.13f, 0.13f, Steel);

        GameObject bucketMount = Node("BucketMount", stick.Transform, new Vector3(StickTip, 0f), new Vector3(0f, 0f, BucketRest));
        GameObject bucket = Node("Bucket", bucketMount.Transform, Vector3.Zero);
        Transform b = bucket.Transform;
        // Child 0 is the visible load the charcoal zones show and hide.
        GameObject load = Node("BucketLoad", b, new Vector3(0.6f, -1.2f, 0f));
        Visual("LoadMound", load.Transform, Primitives.Sphere, Stone, Vector3.Zero, new Vector3(1.1f, 0.5f, 1f));
        load.SetActive(false);
        // The bowl opens toward +x: curling turns the opening up, a negative turn tips it out.
        Box("BucketBack", b, DarkSteel, new Vector3(-0.05f, -1.05f, 0f), new Vector3(0.1f, 1.3f, 1.2f), new Vector3(0f, 0f, -8f));
        Box("BucketBottom", b, DarkSteel, new Vector3(0.55f, -1.85f, 0f), new Vector3(1.3f, 0.1f, 1.2f));
        Box("BucketSideL", b, DarkSteel, new Vector3(0.5f, -1.2f, 0.6f), new Vector3(1.2f, 1.3f, 0.06f));
        Box("BucketSideR", b, DarkSteel, new Vector3(0.5f, -1.2f, -0.6f), new Vector3(1.2f, 1.3f, 0.06f));
        for (int i = 0; i < 5; i++)
            Box("Tooth" + i, b, TrackGrey, new Vector3(1.25f, -1.82f, -0.48f + i * 0.24f), new Vector3(0.22f, 0.07f, 0.09f));
        Visual("BucketPin", b, Primitives.Cylinder, DarkSteel, Vector3.Zero, new Vector3(0.24f, 1.3f, 0.24f), new Vector3(90f, 0f, 0f));
        BoxCollider handTrigger = Collider("HandTrigger", b, new Vector3(0.55f, -1.15f, 0f), new Vector3(1.6f, 1.5f, 1.4f), trigger: true, tag: "ExcavatorHand");
        GameObject heapHolder = Node("HeapHolder", b, new Vector3(0f, 0f, -1.415f));

        ExcavatorControl control = root.AddComponent<ExcavatorControl>();
        control.body = house;
        control.lBow = boom;
        control.arm = stick;
        control.hand = bucket;
        control.minBody = MinBody;
        control.maxBody = MaxBody;
        control.minLBow = MinBoom;
        control.maxLBow = MaxBoom;
        control.minArm = MinStick;
        control.maxArm = MaxStick;
        control.minHand = MinBucket;
        control.maxHand = MaxBucket;
        control.value = JointStep;
        control.bodyvalue = SwingStep;
        control.handObj = heapHolder;
        control.objPosition = heapHolder;
        control.Enabled = false;

        return new DiggerParts
        {
            Root = root,
            Control = control,
            Vehicle = vehicle,
            Body = house,
            LBow = boom,
            Arm = stick,
            Hand = bucket,
            HandTrigger = handTrigger.GameObject,
            HeapHolder = heapHolder,
        };
    }

    /// <summary>Sets the four joints to a pose (as the controller would leave them).</summary>
    public static void Apply(DiggerParts d, DiggerPose p)
    {
        d.Body.Transform.LocalEulerAngles = new Vector3(0f, Positive(p.Body), 0f);
        d.LBow.Transform.LocalEulerAngles = new Vector3(0f, 0f, Positive(p.Boom));
        d.Arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, Positive(p.Stick));
        d.Hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, Positive(p.Bucket));
    }

    private static float Positive(float a) => a < 0f ? a + 360f : a;

    public static DiggerPose PoseOf(DiggerParts d) => new(
        JointControl.WrappedAngle(d.Body.Transform, Axis.Y),
        JointControl.WrappedAngle(d.LBow.Transform, Axis.Z),
        JointControl.WrappedAngle(d.Arm.Transform, Axis.Z),
        JointControl.WrappedAngle(d.Hand.Transform, Axis.Z));

    /// <summary>Where a point of the bucket's heap holder is in the world with the machine in pose <paramref name="p"/>; the machine is put back as it was.</summary>
    public static Vector3 HeapPointAt(DiggerParts d, DiggerPose p, Vector3 holderPoint)
    {
        DiggerPose before = PoseOf(d);
        Apply(d, p);
        Vector3 w = d.HeapHolder.Transform.TransformPoint(holderPoint);
        Apply(d, before);
        return w;
    }

    /// <summary>The middle of a heap carried in the bucket (the seat the heap pick-up moves it to).</summary>
    public static readonly Vector3 HeapSeat = new(0.594f, -1.252f, 1.415f);

    /// <summary>The world centre of the bucket's trigger in pose <paramref name="p"/>.</summary>
    public static Vector3 BucketAt(DiggerParts d, DiggerPose p)
    {
        DiggerPose before = PoseOf(d);
        Apply(d, p);
        Vector3 w = d.HandTrigger.Transform.Position;
        Apply(d, before);
        return w;
    }

    /// <summary>The parts of an excavator built by <see cref="Excavator"/>, found again from its root (autopilots start from the scene).</summary>
    public static DiggerParts? FindDigger(GameObject? root)
    {
        ExcavatorControl? control = root?.GetComponent<ExcavatorControl>();
        if (root == null || control?.body == null || control.lBow == null || control.arm == null || control.hand == null)
            return null;
        Transform? trigger = control.hand.Transform.Find("HandTrigger");
        Transform? holder = control.hand.Transform.Find("HeapHolder");
        if (trigger == null || holder == null)
            return null;
        return new DiggerParts
        {
            Root = root,
            Control = control,
            Vehicle = root.GetComponent<VehicleController>()!,
            Body = control.body,
            LBow = control.lBow,
            Arm = control.arm,
            Hand = control.hand,
            HandTrigger = trigger.GameObject,
            HeapHolder = holder.GameObject,
        };
    }

    /// <summary>
    /// A tandem road roller facing +z: front drum on a steering frame, rear drum, yellow frame and canopy. Its
    /// <see cref="RoadRoller"/> makes the front drum trail the frame's heading; "WheelZone" is the trigger under the
    /// front drum.
    /// </summary>
    public static RollerParts Roller(Transform parent, Vector3 position)
    {
        GameObject root = Node("Roller", parent, position);
        Transform t = root.Transform;
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = 10000f;
        var springs = new List<Transform>();
        foreach (float z in new[] { 1.7f, -1.5f })
            foreach (float x in new[] { -0.9f, 0.9f })
                springs.Add(Node("Spring", t, new Vector3(x, 0.7f, z)).Transform);
        VehicleController vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 40000f;
        vehicle.BrakeForce = 80000f;
        vehicle.TopSpeedKmh = 10f;
        vehicle.WheelRadius = 0.7f;
        vehicle.WheelBase = 3.2f;
        vehicle.Wheels = springs;
        BoxCollider body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 1.3f, 0f);
        body.Size = new Vector3(2f, 1f, 3.6f);

        GameObject front = Node("FrontFrame", t, new Vector3(0f, 0.7f, 1.7f));
        Box("Yoke", front.Transform, RollerYellow, new Vector3(0f, 0.75f, 0f), new Vector3(2.3f, 0.2f, 0.9f));
        GameObject carrier = Node("DrumCarrier", t, new Vector3(0f, 0.7f, 1.7f));
        GameObject drum = Node("DrumPivot", t, new Vector3(0f, 0.7f, 1.7f));
        Drum("FrontDrum", drum.Transform, Steel, Vector3.Zero, 0.7f, 2.1f);
        Drum("RearDrum", t, Steel, new Vector3(0f, 0.7f, -1.5f), 0.7f, 2.1f);
        Box("Frame", t, RollerYellow, new Vector3(0f, 1.3f, 0f), new Vector3(1.8f, 0.8f, 2.2f));
        Box("RearHood", t, RollerYellow, new Vector3(0f, 1.55f, -1.4f), new Vector3(2f, 0.7f, 1.2f));
        Box("Seat", t, TrackGrey, new Vector3(0f, 1.95f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        Box("CanopyRoof", t, RollerYellow, new Vector3(0f, 3.2f, -0.1f), new Vector3(1.6f, 0.08f, 1.6f));
        foreach (float x in new[] { -0.75f, 0.75f })
            foreach (float z in new[] { -0.8f, 0.6f })
                Box("Post", t, DarkSteel, new Vector3(x, 2.45f, z), new Vector3(0.08f, 1.5f, 0.08f));
        Visual("Beacon", t, Primitives.Sphere, TruckOrange, new Vector3(0f, 3.3f, -0.1f), new Vector3(0.2f, 0.2f, 0.2f));

        BoxCollider zone = Collider("WheelZone", t, new Vector3(0f, 0.5f, 1.7f), new Vector3(2.6f, 1f, 1.4f), trigger: true);

        RoadRoller follow = root.AddComponent<RoadRoller>();
        follow.wheel = front;
        follow.roller = drum;
        follow.other = carrier;
        return new RollerParts { Root = root, Vehicle = vehicle, Roller = follow, WheelZone = zone.GameObject };
    }

    /// <summary>
    /// A rigid dump truck facing +z. Root: rigid body, optional vehicle controller; the chassis collider (tagged
    /// "Loader" on the drivable truck) is a direct child. "Tipper" is hinged at the bed's rear and holds the bed's
    /// floor and walls (colliders) and "StonesHolder" in the middle of the floor.
    /// </summary>
    public static TruckParts DumpTruck(Transform parent, string name, Vector3 position, float yaw, bool drivable)
    {
        GameObject root = Node(name, parent, position, new Vector3(0f, yaw, 0f));
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = 12000f;
        rb.IsKinematic = !drivable;
        Transform t = root.Transform;
        VehicleController? vehicle = null;
        var wheels = new List<Transform>();
        foreach (float z in new[] { 2.6f, -1.2f, -2.6f })
            foreach (float x in new[] { -1.1f, 1.1f })
                wheels.Add(Drum("Wheel", t, TrackGrey, new Vector3(x, 0.55f, z), 0.55f, 0.45f).Transform);
        if (drivable)
        {
            vehicle = root.AddComponent<VehicleController>();
            vehicle.MotorForce = 45000f;
            vehicle.BrakeForce = 80000f;
            vehicle.TopSpeedKmh = 30f;
            vehicle.WheelRadius = 0.55f;
            vehicle.WheelBase = 4.5f;
            vehicle.Wheels = wheels;
        }
        BoxCollider loader = Collider("LoaderCollider", t, new Vector3(0f, 1f, 0f), new Vector3(2.4f, 0.7f, 7.4f), tag: drivable ? "Loader" : GameObject.Untagged);
        Collider("CabCollider", t, new Vector3(0f, 2.1f, 2.9f), new Vector3(2.4f, 1.5f, 1.5f));

        Box("RailLeft", t, DarkSteel, new Vector3(-0.45f, 1f, -0.2f), new Vector3(0.2f, 0.35f, 7.4f));
        Box("RailRight", t, DarkSteel, new Vector3(0.45f, 1f, -0.2f), new Vector3(0.2f, 0.35f, 7.4f));
        Box("Bumper", t, DarkSteel, new Vector3(0f, 0.85f, 3.75f), new Vector3(2.5f, 0.35f, 0.15f));
        Box("Fenders", t, DarkSteel, new Vector3(0f, 1.2f, 2.6f), new Vector3(2.6f, 0.08f, 1.3f));
        GameObject cab = Node("CabBody", t, new Vector3(0f, 1.35f, 2.9f));
        Box("Cab", cab.Transform, TruckOrange, new Vector3(0f, 0.75f, 0f), new Vector3(2.4f, 1.5f, 1.5f));
        Box("Windscreen", cab.Transform, Glass, new Vector3(0f, 1f, 0.76f), new Vector3(2.1f, 0.8f, 0.04f));
        Box("Grille", cab.Transform, DarkSteel, new Vector3(0f, 0.3f, 0.76f), new Vector3(1.6f, 0.4f, 0.04f));

        GameObject tipper = Node("Tipper", t, new Vector3(0f, 1.35f, -3.6f));
        Transform tp = tipper.Transform;
        // Bed inside: 2.2 wide, 4.8 long, walls 1.1 high above the floor; the floor's top is at tipper y 0.1.
        Collider("BedFloor", tp, new Vector3(0f, 0f, 2.5f), new Vector3(2.4f, 0.2f, 5f));
        Collider("BedFront", tp, new Vector3(0f, 0.65f, 4.95f), new Vector3(2.4f, 1.3f, 0.1f));
        Collider("BedLeft", tp, new Vector3(-1.15f, 0.65f, 2.5f), new Vector3(0.1f, 1.3f, 5f));
        Collider("BedRight", tp, new Vector3(1.15f, 0.65f, 2.5f), new Vector3(0.1f, 1.3f, 5f));
        Box("Floor", tp, TruckOrange, new Vector3(0f, 0f, 2.5f), new Vector3(2.4f, 0.2f, 5f));
        Box("Front", tp, TruckOrange, new Vector3(0f, 0.65f, 4.95f), new Vector3(2.4f, 1.3f, 0.1f));
        Box("Left", tp, TruckOrange, new Vector3(-1.15f, 0.65f, 2.5f), new Vector3(0.1f, 1.3f, 5f));
        Box("Right", tp, TruckOrange, new Vector3(1.15f, 0.65f, 2.5f), new Vector3(0.1f, 1.3f, 5f));
        Box("Canopy", tp, TruckOrange, new Vector3(0f, 1.3f, 5.3f), new Vector3(2.4f, 0.08f, 0.8f));
        GameObject gate = Node("Tailgate", tp, new Vector3(0f, 1.3f, 0f));
        Box("Gate", gate.Transform, TruckOrange, new Vector3(0f, -0.6f, 0f), new Vector3(2.3f, 1.2f, 0.08f));
        GameObject holder = Node("StonesHolder", tp, new Vector3(0f, 0.1f, 2.5f));

        return new TruckParts
        {
            Root = root,
            Vehicle = vehicle,
            Loader = loader,
            Tipper = tipper,
            Tailgate = gate,
            StonesHolder = holder,
        };
    }

    /// <summary>The tipping clip of a truck body (front up, 50°) and the tailgate swinging open; both off until unloading.</summary>
    public static void TipClips(TruckParts truck)
    {
        Transform tp = truck.Tipper.Transform;
        AnimationController tip = truck.Tipper.AddComponent<AnimationController>();
        tip.Clip = new PoseClip("tip", false, new PoseTrack("",
            new PoseKey(0f, tp.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(4f, tp.LocalPosition, new Vector3(-50f, 0f, 0f), Vector3.One)));
        tip.Enabled = false;
        Transform g = truck.Tailgate.Transform;
        AnimationController open = truck.Tailgate.AddComponent<AnimationController>();
        open.Clip = new PoseClip("open", false, new PoseTrack("",
            new PoseKey(0f, g.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(1f, g.LocalPosition, new Vector3(-100f, 0f, 0f), Vector3.One)));
        open.Enabled = false;
    }

    private static readonly Vector3 StoneSize = new(0.2f, 0.16f, 0.18f);

    /// <summary>One loose stone: tagged "Stones", a rigid body and a convex mesh collider of its own shape.</summary>
    public static GameObject StonePiece(Transform parent, string name, Vector3 localPosition, float turn)
    {
        GameObject s = Node(name, parent, localPosition, new Vector3(0f, turn, turn * 0.5f));
        s.Tag = "Stones";
        s.Transform.LocalScale = StoneSize;
        MeshRenderer r = s.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = Paint(Stone);
        RigidBody rb = s.AddComponent<RigidBody>();
        rb.Mass = 4f;
        rb.Drag = 0.2f;
        s.AddComponent<MeshCollider>().Mesh = Primitives.Box;
        return s;
    }

    /// <summary>
    /// The heap the bucket digs: its object carries the trigger; children 0..107 are stones held still (gravity off,
    /// collider off) until the dump releases them; a mound look sits behind them.
    /// </summary>
    public static GameObject StoneHeap(Transform parent, Vector3 worldPosition)
    {
        var heap = new GameObject("StoneHeap", parent);
        heap.Transform.Position = worldPosition;
        // Six layers on a hexagon-ish grid, widest at the bottom, inside a 1.3 m wide, 0.6 m high mound.
        int n = 0;
        for (int layer = 0; n < HeapStones; layer++)
        {
            float y = 0.09f + layer * 0.17f;
            float r = 0.62f - layer * 0.1f;
            for (float x = -r; x <= r + 1e-3f && n < HeapStones; x += 0.22f)
                for (float z = -r; z <= r + 1e-3f && n < HeapStones; z += 0.21f)
                {
                    if (x * x + z * z > r * r + 1e-3f)
                        continue;
                    GameObject s = StonePiece(heap.Transform, "Stone" + n, new Vector3(x + (layer % 2) * 0.05f, y, z), n * 37f % 360f);
                    s.GetComponent<RigidBody>()!.UseGravity = false;
                    s.GetComponent<MeshCollider>()!.Enabled = false;
                    n++;
                }
        }
        Visual("HeapLook", heap.Transform, Primitives.Sphere, Stone, new Vector3(0f, 0.05f, 0f), new Vector3(1.5f, 0.3f, 1.5f));
        BoxCollider trigger = heap.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.55f, 0f);
        trigger.Size = new Vector3(1.8f, 1.1f, 1.8f);
        return heap;
    }

    // ---------------------------------------------------------------------------------------------------------
    // Controls

    /// <summary>
    /// The digging hold buttons on the shared digging panel (built once for both excavator levels) and the caption
    /// frame on the shared further panel.
    /// </summary>
    public static void DiggingButtons(LevelContext c, GameObject frame)
    {
        Transform panel = c.DiggingControls.Transform;
        if (panel.Find("SwingLeft") != null)
            return;
        var left = new Vector2(0, 0);
        var right = new Vector2(1, 0);
        GameplayScene.HoldButton(panel, "SwingLeft", "SWING <", "ExcvatorBody", -1f, new Vector2(110, 250), left, "Q");
        GameplayScene.HoldButton(panel, "SwingRight", "SWING >", "ExcvatorBody", 1f, new Vector2(260, 250), left, "E");
        GameplayScene.HoldButton(panel, "BoomUp", "BOOM UP", "ExcvatorArm", 1f, new Vector2(110, 400), left, "R");
        GameplayScene.HoldButton(panel, "BoomDown", "BOOM DN", "ExcvatorArm", -1f, new Vector2(260, 400), left, "F");
        GameplayScene.HoldButton(panel, "StickOut", "STICK OUT", "ExcvatorForeArm", 1f, new Vector2(-260, 400), right, "T");
        GameplayScene.HoldButton(panel, "StickIn", "STICK IN", "ExcvatorForeArm", -1f, new Vector2(-110, 400), right, "G");
        GameplayScene.HoldButton(panel, "BucketCurl", "CURL", "ExcvatorHand", 1f, new Vector2(-260, 250), right, "Y");
        GameplayScene.HoldButton(panel, "BucketDump", "DUMP", "ExcvatorHand", -1f, new Vector2(-110, 250), right, "H");

        Transform f = frame.Transform;
        if (f.Find("DiggingHelp") == null)
            UiKit.Text(f, "DiggingHelp", "Swing Q/E  Boom R/F  Stick T/G  Bucket Y/H", new Vector2(0, 30), new Vector2(760, 40), 24f, new Vector2(0.5f, 0));
    }
}

/// <summary>The parts of a built dump truck.</summary>
public sealed class TruckParts
{
    public required GameObject Root { get; init; }
    public VehicleController? Vehicle { get; init; }
    public required BoxCollider Loader { get; init; }
    public required GameObject Tipper { get; init; }
    public required GameObject Tailgate { get; init; }
    public required GameObject StonesHolder { get; init; }
}

/// <summary>The parts of a built road roller.</summary>
public sealed class RollerParts
{
    public required GameObject Root { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required RoadRoller Roller { get; init; }
    public required GameObject WheelZone { get; init; }
}
