using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built compact excavator.</summary>
public sealed class CompactExcavatorParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The house. It sits on a mount turned back by <see cref="Machines.CompactHouseRestYaw"/>, so at its rest yaw it faces forward.</summary>
    public required Transform Body { get; init; }
    /// <summary>The boom; a positive local x turn raises it. At 0 it is fully up.</summary>
    public required Transform LBow { get; init; }
    /// <summary>The stick; a positive local x turn curls it in toward the cab.</summary>
    public required Transform Arm { get; init; }
    /// <summary>The bucket; a positive local z turn curls it, a negative one opens it to dump.</summary>
    public required Transform Hand { get; init; }
    /// <summary>The bucket's trigger, tagged "ExcavatorHand".</summary>
    public required BoxCollider HandTrigger { get; init; }
    /// <summary>Child 0 of the bucket: the visible load, hidden until a scoop is taken.</summary>
    public required GameObject BucketLoad { get; init; }
    /// <summary>Joint limits in the controller's order: boom, stick, bucket (min, max), wrapped degrees.</summary>
    public required ExcavatorLimits Limits { get; init; }
    public required Vector3 Value { get; init; }
}

public static partial class Machines
{
    /// <summary>
    /// The house's yaw when it faces forward. A dump swings the house to this yaw, so on the compact machine (which
    /// has no swing of its own) the dump happens straight ahead, where the player has aimed the tracks.
    /// </summary>
    public const float CompactHouseRestYaw = 141.19f;

    /// <summary>
    /// A 5 t compact excavator facing +Z, in machine yellow, on rubber tracks, with a small dozer blade in front.
    ///
    /// Root "CompactExcavator": RigidBody, skid-steer VehicleController on four springs, the undercarriage collider;
    /// "Undercarriage" with the rubber tracks and the blade; "HouseMount" (turned -141.19° about y) holding
    /// "House" (at +141.19°, so it faces forward) with the deck, counterweight, canopy cab and the arm.
    /// "BoomMount" and "StickMount" are turned 180° about y, so a positive x turn of "Boom" raises it and a
    /// positive x turn of "Stick" curls it in; "BucketMount" is turned 90° about y (and scaled to the smaller
    /// bucket), so a positive z turn of "Bucket" curls it. All joints at 0 hold the bucket high and ahead, at
    /// the height of a truck's bed. "Bucket" has child 0 "BucketLoad" (inactive) and "HandTrigger" (tag
    /// "ExcavatorHand").
    /// </summary>
    public static CompactExcavatorParts CompactExcavator(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("CompactExcavator", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 5000f);
        rb.CenterOfMass = new Vector3(0f, 0.6f, -0.3f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.SkidSteer = true;
        vehicle.MotorForce = 30000f;
        vehicle.BrakeForce = 50000f;
        vehicle.TopSpeedKmh = 5f;
        Build.BoxCollider(root, new Vector3(0f, 0.42f, 0f), new Vector3(1.9f, 0.6f, 2.2f));
        Build.TrackSprings(vehicle, root.Transform, 0.75f, 0.8f, -0.8f, 0.3f);

        Transform under = Build.Node("Undercarriage", root.Transform, Vector3.Zero).Transform;
        foreach ((string name, float x) in new[] { ("TrackLeft", -0.75f), ("TrackRight", 0.75f) })
        {
            Transform t = Build.Node(name, under, new Vector3(x, 0f, 0f)).Transform;
            Build.Box("Rubber", t, Palette.Tyre, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.5f, 2.0f));
            Build.Wheel("FrontRound", t, Palette.Tyre, new Vector3(0f, 0.3f, 1.0f), 0.25f, 0.4f);
            Build.Wheel("RearRound", t, Palette.Tyre, new Vector3(0f, 0.3f, -1.0f), 0.25f, 0.4f);
            Build.Wheel("Sprocket", t, Palette.DarkSteel, new Vector3(MathF.Sign(x) * 0.21f, 0.3f, -1.0f), 0.16f, 0.03f);
            Build.Wheel("Idler", t, Palette.DarkSteel, new Vector3(MathF.Sign(x) * 0.21f, 0.3f, 1.0f), 0.16f, 0.03f);
            for (int i = 0; i < 3; i++)
                Build.Wheel("Roller" + i, t, Palette.Steel, new Vector3(MathF.Sign(x) * 0.21f, 0.15f, -0.5f + i * 0.5f), 0.08f, 0.03f);
        }
        Build.Box("Frame", under, Palette.TrackGrey, new Vector3(0f, 0.4f, 0f), new Vector3(1.1f, 0.3f, 1.8f));
        Build.Visual("Turntable", under, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 0.1f, 1.2f));
        // The small dozer blade at the front of the undercarriage.
        Build.Box("DozerBlade", under, Palette.ExcavatorYellow, new Vector3(0f, 0.25f, 1.35f), new Vector3(1.9f, 0.4f, 0.1f));
        Build.Box("DozerArm", under, Palette.ExcavatorYellow, new Vector3(0f, 0.35f, 1.15f), new Vector3(0.7f, 0.12f, 0.4f));

        Transform houseMount = Build.Node("HouseMount", root.Transform, new Vector3(0f, 0.65f, 0f), new Vector3(0f, -CompactHouseRestYaw, 0f)).Transform;
        Transform house = Build.Node("House", houseMount, Vector3.Zero, new Vector3(0f, CompactHouseRestYaw, 0f)).Transform;
        Build.Box("Deck", house, Palette.ExcavatorYellow, new Vector3(0f, 0.3f, -0.15f), new Vector3(1.6f, 0.5f, 1.7f));
        Build.Visual("Counterweight", house, Primitives.Cylinder, Palette.ExcavatorYellow, new Vector3(0f, 0.35f, -0.75f), new Vector3(1.6f, 0.6f, 0.7f));
        Build.Box("EngineHood", house, Palette.ExcavatorYellow, new Vector3(0.35f, 0.65f, -0.55f), new Vector3(0.8f, 0.25f, 0.7f));
        Build.Box("Seat", house, Palette.Counterweight, new Vector3(-0.2f, 0.7f, 0.1f), new Vector3(0.5f, 0.35f, 0.45f));
        Build.Box("SeatBack", house, Palette.Counterweight, new Vector3(-0.2f, 0.95f, -0.1f), new Vector3(0.5f, 0.5f, 0.1f));
        Build.Box("Console", house, Palette.Counterweight, new Vector3(-0.2f, 0.75f, 0.5f), new Vector3(0.5f, 0.4f, 0.15f));
        foreach (float sx in new[] { -0.7f, 0.45f })
            foreach (float sz in new[] { -0.45f, 0.6f })
                Build.Box("CanopyPost", house, Palette.Counterweight, new Vector3(sx, 1.2f, sz), new Vector3(0.07f, 1.3f, 0.07f));
        Build.Box("CanopyRoof", house, Palette.ExcavatorYellow, new Vector3(-0.12f, 1.88f, 0.07f), new Vector3(1.35f, 0.08f, 1.25f));
        Build.Visual("Beacon", house, Primitives.Sphere, Palette.HiVisOrange, new Vector3(0.3f, 1.98f, -0.3f), new Vector3(0.12f, 0.12f, 0.12f));
        Build.ColliderChild("HouseCollider", house, new Vector3(0f, 0.4f, -0.2f), new Vector3(1.6f, 0.6f, 1.7f));

        // Boom: a knuckle from the front of the house up and out to the stick pin.
        Transform boomMount = Build.Node("BoomMount", house, new Vector3(0.25f, 0.45f, 0.75f), new Vector3(0f, 180f, 0f)).Transform;
        Build.Box("SwingBracket", house, Palette.DarkSteel, new Vector3(0.25f, 0.4f, 0.8f), new Vector3(0.35f, 0.4f, 0.3f));
        Transform boom = Build.Node("Boom", boomMount, Vector3.Zero).Transform;
        // Boom space: +y up, -z forward (the mount is turned round).
        Vector2 knee = new(0.4f, 1.8f), tip = new(1.9f, 3.3f);
        MeshRenderer boomLower = BeamYz("BoomLower", boom, Vector2.Zero, knee, 0.3f, 0.28f, Palette.ExcavatorYellow, flip: true);
        MeshRenderer boomUpper = BeamYz("BoomUpper", boom, knee, tip, 0.26f, 0.26f, Palette.ExcavatorYellow, flip: true);
        BeamYz("BoomRam", boom, new Vector2(0.15f, 0.3f), new Vector2(0.5f, 1.3f), 0.09f, 0.09f, Palette.Steel, flip: true);

        Transform stickMount = Build.Node("StickMount", boom, new Vector3(0f, tip.Y, -tip.X), new Vector3(0f, 180f, 0f)).Transform;
        Transform stick = Build.Node("Stick", stickMount, Vector3.Zero).Transform;
        // Stick space: +y up, +z forward again.
        Vector2 stickTip = new(1.0f, -0.8f);
        MeshRenderer stickBeam = BeamYz("StickBeam", stick, new Vector2(-0.15f, 0.3f), stickTip, 0.22f, 0.2f, Palette.ExcavatorYellow, flip: false);
        BeamYz("StickRam", stick, new Vector2(-0.1f, 0.35f), new Vector2(0.5f, -0.6f), 0.07f, 0.07f, Palette.Steel, flip: false);

        Transform bucketMount = Build.Node("BucketMount", stick, new Vector3(0f, stickTip.Y, stickTip.X), new Vector3(0f, 90f, 0f)).Transform;
        bucketMount.LocalScale = new Vector3(0.55f);
        Transform bucket = Build.Node("Bucket", bucketMount, Vector3.Zero).Transform;
        BucketParts bp = Bucket(bucket, 1.1f, Palette.DarkSteel);
        ToolGuard guard = root.AddComponent<ToolGuard>();
        GuardBucket(guard, bucket, 1.1f);
        GuardParts(guard, boomLower.Transform, boomUpper.Transform, stickBeam.Transform);

        return new CompactExcavatorParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            Body = house,
            LBow = boom,
            Arm = stick,
            Hand = bucket,
            HandTrigger = bp.Trigger,
            BucketLoad = bp.Load,
            Limits = new ExcavatorLimits(0f, 0f, -60f, 2f, -35f, 45f, -90f, 70f),
            Value = new Vector3(0.4f, 0f, 0f),
        };
    }

    /// <summary>A beam from a to b in the parent's YZ plane (points given as (forward, up)); forward is -z when flipped.</summary>
    private static MeshRenderer BeamYz(string name, Transform parent, Vector2 a, Vector2 b, float height, float width, Color color, bool flip)
    {
        float s = flip ? -1f : 1f;
        Vector2 d = b - a;
        Vector2 mid = (a + b) / 2f;
        // Pitch of the beam about x: a positive x turn points forward (+z) down, so a rising beam has a negative pitch.
        float pitch = -MathF.Atan2(d.Y, d.X) * Rotations.Rad2Deg * s;
        return Build.Box(name, parent, color, new Vector3(0f, mid.Y, s * mid.X), new Vector3(width, height, d.Length() + height * 0.5f), new Vector3(pitch, 0f, 0f));
    }
}
