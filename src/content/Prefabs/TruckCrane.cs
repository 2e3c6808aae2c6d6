using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built telescopic truck crane.</summary>
public sealed class TruckCraneParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The chassis collider, tagged "Player", a direct child of the root.</summary>
    public required BoxCollider BodyCollider { get; init; }
    /// <summary>The slewing superstructure; turns about local y (positive to the right).</summary>
    public required Transform Body { get; init; }
    /// <summary>
    /// The boom's hinge; luffs about local x, positive raising the boom from its rest at 0. It sits on a mount
    /// turned half round, so the boom runs along its local -z (a positive pitch lifts -z).
    /// </summary>
    public required Transform LBow { get; init; }
    /// <summary>The two telescopic sections; each slides out along local -z from 0 to -<see cref="Machines.CraneSectionTravel"/>.</summary>
    public required Transform Arm2 { get; init; }
    public required Transform Arm3 { get; init; }
    /// <summary>The boom head's rope point, which carries the <see cref="Rope"/>.</summary>
    public required Rope Rope { get; init; }
    /// <summary>The hook block hung at the rope's free end.</summary>
    public required GameObject HookBlock { get; init; }
    /// <summary>Under the hook: the node a taken load hangs from.</summary>
    public required GameObject Grab { get; init; }
    /// <summary>
    /// The four outrigger beams (front left, front right, rear left, rear right), stowed at local x 0; each has a
    /// child "Leg" (jack and pad) that is lowered once the beam is out.
    /// </summary>
    public required Transform[] OutriggerBeams { get; init; }
    public required Transform[] Wheels { get; init; }
}

public static partial class Machines
{
    /// <summary>The slewing ring on the chassis and the boom hinge on the superstructure.</summary>
    public static readonly Vector3 CraneSlewRing = new(0f, 1.6f, -1.6f);
    public static readonly Vector3 CraneBoomHinge = new(0f, 1.7f, -1.4f);
    /// <summary>Rope point on the top section, along the boom from the hinge, with both sections in.</summary>
    public const float CraneBoomReach = 9.6f;
    /// <summary>How far each telescopic section runs out.</summary>
    public const float CraneSectionTravel = 5f;
    /// <summary>How far an outrigger beam runs out to each side.</summary>
    public const float OutriggerTravel = 1.6f;
    /// <summary>How far a leg comes down to stand its pad on the ground.</summary>
    public const float OutriggerDrop = 0.3f;

    /// <summary>
    /// A four-axle telescopic truck crane facing +Z, red carrier and superstructure, white boom.
    ///
    /// Root "TruckCrane": RigidBody (36 t), VehicleController (front two axles steer), "BodyCollider" (tag
    /// "Player"); "Carrier" (chassis, deck, driver's cab, fenders), "Wheels" (eight), "Outriggers" (four boxes,
    /// each with a beam that slides out along x and carries its jack and pad). "Body" is the slewing
    /// superstructure (turntable, frame, counterweight, crane cab, winch); under it "BoomMount" (turned half round)
    /// holds "LBow", the boom hinge, carrying the base section; "Arm2" slides in the base along -z and "Arm3" in "Arm2". At the head of "Arm3"
    /// "RopePoint" holds the hoist rope (a rope package rope), whose free end carries "HookBlock" with the "Grab"
    /// node under the hook. Only the chassis and cabs are solid: the boom swings over everything.
    /// </summary>
    public static TruckCraneParts TruckCrane(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("TruckCrane", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 36000f);
        rb.CenterOfMass = new Vector3(0f, 1.1f, -0.5f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 90000f;
        vehicle.BrakeForce = 180000f;
        vehicle.TopSpeedKmh = 25f;
        vehicle.MaxSteerAngle = 28f;
        BoxCollider body = Build.ColliderChild("BodyCollider", root.Transform, new Vector3(0f, 1.45f, 0.4f), new Vector3(2.5f, 1.5f, 10.2f), tag: "Player");
        Build.ColliderChild("CabCollider", root.Transform, new Vector3(0f, 2.5f, 4.3f), new Vector3(2.5f, 0.6f, 2.4f));

        Color paint = Palette.CraneRed;
        Transform carrier = Build.Node("Carrier", root.Transform, Vector3.Zero).Transform;
        Build.Box("Frame", carrier, Palette.Chassis, new Vector3(0f, 1.0f, 0.3f), new Vector3(1.2f, 0.5f, 10.0f));
        Build.Box("Deck", carrier, paint, new Vector3(0f, 1.45f, -1.3f), new Vector3(2.5f, 0.3f, 6.4f));
        Build.Box("FenderFront", carrier, paint, new Vector3(0f, 1.38f, 2.9f), new Vector3(2.6f, 0.12f, 2.4f));
        Build.Box("FenderRear", carrier, paint, new Vector3(0f, 1.38f, -2.3f), new Vector3(2.6f, 0.12f, 2.2f));
        Build.Box("Bumper", carrier, Palette.Chassis, new Vector3(0f, 0.85f, 5.6f), new Vector3(2.5f, 0.35f, 0.2f));
        Build.Box("BoomRest", carrier, Palette.Chassis, new Vector3(0f, 2.6f, 3.0f), new Vector3(0.9f, 0.5f, 0.3f));
        Build.Box("StripeLeft", carrier, Palette.CraneWhite, new Vector3(-1.26f, 1.45f, -1.3f), new Vector3(0.02f, 0.12f, 6.2f));
        Build.Box("StripeRight", carrier, Palette.CraneWhite, new Vector3(1.26f, 1.45f, -1.3f), new Vector3(0.02f, 0.12f, 6.2f));
        DriverCab(carrier, paint);

        Transform wheelsNode = Build.Node("Wheels", root.Transform, Vector3.Zero).Transform;
        var wheels = new List<Transform>();
        foreach ((string axle, float z) in new[] { ("1", 3.6f), ("2", 2.2f), ("3", -1.6f), ("4", -3.0f) })
            foreach ((string side, float x) in new[] { ("L", -1.05f), ("R", 1.05f) })
            {
                Transform w = Build.Node("Wheel" + axle + side, wheelsNode, new Vector3(x, 0.62f, z)).Transform;
                Build.Wheel("Tyre", w, Palette.Tyre, Vector3.Zero, 0.62f, 0.5f);
                Build.Wheel("Hub", w, Palette.Hub, new Vector3(MathF.Sign(x) * 0.26f, 0f, 0f), 0.3f, 0.02f);
                wheels.Add(w);
            }
        vehicle.Wheels.AddRange(wheels);
        vehicle.WheelRadius = 0.62f;

        Transform outriggers = Build.Node("Outriggers", root.Transform, Vector3.Zero).Transform;
        var beams = new List<Transform>();
        foreach ((string end, float z) in new[] { ("Front", 1.0f), ("Rear", -4.5f) })
        {
            Build.Box("Box" + end, outriggers, Palette.Chassis, new Vector3(0f, 1.0f, z), new Vector3(2.5f, 0.45f, 0.5f));
            foreach ((string side, float s) in new[] { ("Left", -1f), ("Right", 1f) })
            {
                Transform slot = Build.Node("Slot" + end + side, outriggers, new Vector3(s * 0.55f, 1.0f, z)).Transform;
                Transform beam = Build.Node("Beam", slot, Vector3.Zero).Transform;
                Build.Box("BeamBox", beam, paint, new Vector3(s * 0.45f, 0f, 0f), new Vector3(1.2f, 0.3f, 0.36f));
                Transform leg = Build.Node("Leg", beam, new Vector3(s * 0.95f, 0f, 0f)).Transform;
                Build.Box("Jack", leg, Palette.Steel, new Vector3(0f, -0.3f, 0f), new Vector3(0.2f, 0.6f, 0.2f));
                Build.Visual("Pad", leg, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, -0.62f, 0f), new Vector3(0.55f, 0.08f, 0.55f));
                beams.Add(beam);
            }
        }

        Transform house = Build.Node("Body", root.Transform, CraneSlewRing).Transform;
        Build.Visual("Turntable", house, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.1f, 0f), new Vector3(2.2f, 0.2f, 2.2f));
        Build.Box("HouseFrame", house, paint, new Vector3(0f, 0.45f, -0.6f), new Vector3(2.4f, 0.5f, 3.6f));
        Build.Box("Counterweight", house, Palette.Counterweight, new Vector3(0f, 1.0f, -2.35f), new Vector3(2.4f, 1.0f, 0.9f));
        Build.Box("Winch", house, Palette.DarkSteel, new Vector3(0.55f, 1.0f, -1.3f), new Vector3(0.9f, 0.7f, 0.9f));
        Build.Visual("Drum", house, Primitives.Cylinder, Palette.Counterweight, new Vector3(0.55f, 1.45f, -1.3f), new Vector3(0.6f, 0.8f, 0.6f), new Vector3(0f, 0f, 90f));
        Build.Box("Hinge", house, paint, new Vector3(0f, 1.1f, -1.4f), new Vector3(1.1f, 1.0f, 0.8f));
        Cab(house, new Vector3(-0.85f, 0.7f, 0.7f), paint, 0.8f, 1.35f, 1.5f);
        Build.Box("RamFoot", house, paint, new Vector3(0f, 0.9f, 0.6f), new Vector3(0.5f, 0.5f, 0.5f));

        Transform mount = Build.Node("BoomMount", house, CraneBoomHinge, new Vector3(0f, 180f, 0f)).Transform;
        Transform lBow = Build.Node("LBow", mount, Vector3.Zero).Transform;
        Build.Box("BaseSection", lBow, Palette.CraneWhite, new Vector3(0f, 0f, -4.5f), new Vector3(0.9f, 0.9f, 9.0f));
        Build.Box("BaseStripe", lBow, paint, new Vector3(0f, 0.46f, -4.5f), new Vector3(0.92f, 0.04f, 9.0f));
        Build.Visual("HingePin", lBow, Primitives.Cylinder, Palette.DarkSteel, Vector3.Zero, new Vector3(0.35f, 1.2f, 0.35f), new Vector3(0f, 0f, 90f));
        Build.Box("Ram", lBow, Palette.Steel, new Vector3(0f, -0.6f, -2.2f), new Vector3(0.25f, 0.25f, 3.0f), new Vector3(-12f, 0f, 0f));
        Transform arm2 = Build.Node("Arm2", lBow, Vector3.Zero).Transform;
        Build.Box("Section2", arm2, Palette.CraneWhite, new Vector3(0f, 0f, -4.9f), new Vector3(0.72f, 0.72f, 8.6f));
        Transform arm3 = Build.Node("Arm3", arm2, Vector3.Zero).Transform;
        Build.Box("Section3", arm3, Palette.CraneWhite, new Vector3(0f, 0f, -5.1f), new Vector3(0.55f, 0.55f, 8.6f));
        Build.Box("BoomHead", arm3, paint, new Vector3(0f, -0.1f, -9.5f), new Vector3(0.6f, 0.8f, 0.5f));
        Build.Wheel("HeadSheave", arm3, Palette.DarkSteel, new Vector3(0f, -0.3f, -9.7f), 0.3f, 0.2f);

        GameObject ropePoint = Build.Node("RopePoint", arm3, new Vector3(0f, -0.45f, -CraneBoomReach));
        Rope rope = ropePoint.AddComponent<Rope>();
        rope.LinkLength = 0.5f;
        rope.LinkMass = 12f;
        rope.InitialLinkCount = 4;
        rope.MaxLinkCount = 40;
        rope.CanResize = true;
        rope.Thickness = 0.05f;

        GameObject hook = Build.Node("HookBlock", ropePoint.Transform, new Vector3(0f, -1.5f, 0f));
        Build.Box("Block", hook.Transform, paint, new Vector3(0f, -0.3f, 0f), new Vector3(0.45f, 0.6f, 0.3f));
        Build.Wheel("Sheave", hook.Transform, Palette.DarkSteel, new Vector3(0f, -0.2f, 0f), 0.2f, 0.32f);
        Build.Box("Shank", hook.Transform, Palette.Steel, new Vector3(0f, -0.7f, 0f), new Vector3(0.1f, 0.25f, 0.1f));
        Build.Box("HookBow", hook.Transform, Palette.HardHat, new Vector3(0f, -0.9f, 0.06f), new Vector3(0.1f, 0.12f, 0.3f));
        Build.Box("HookTip", hook.Transform, Palette.HardHat, new Vector3(0f, -0.82f, 0.2f), new Vector3(0.1f, 0.2f, 0.08f));
        // The block is solid, so a hook let down beside a load comes to rest on the ground instead of sinking into it.
        Build.BoxCollider(hook, new Vector3(0f, -0.3f, 0f), new Vector3(0.45f, 0.6f, 0.3f));
        GameObject grab = Build.Node("Grab", hook.Transform, new Vector3(0f, -1.45f, 0f));
        rope.Hook = hook;

        return new TruckCraneParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            BodyCollider = body,
            Body = house,
            LBow = lBow,
            Arm2 = arm2,
            Arm3 = arm3,
            Rope = rope,
            HookBlock = hook,
            Grab = grab,
            OutriggerBeams = beams.ToArray(),
            Wheels = wheels.ToArray(),
        };
    }

    private static void DriverCab(Transform carrier, Color paint)
    {
        Transform cab = Build.Node("DriverCab", carrier, new Vector3(0f, 1.3f, 4.3f)).Transform;
        Material glass = MaterialCache.Get(Palette.Glass);
        Build.Box("Shell", cab, paint, new Vector3(0f, 0.45f, 0f), new Vector3(2.5f, 0.9f, 2.6f));
        Build.Box("Roof", cab, paint, new Vector3(0f, 1.45f, -0.1f), new Vector3(2.5f, 0.1f, 2.3f));
        Build.Box("PillarLeft", cab, paint, new Vector3(-1.2f, 1.15f, 1.2f), new Vector3(0.1f, 0.6f, 0.1f));
        Build.Box("PillarRight", cab, paint, new Vector3(1.2f, 1.15f, 1.2f), new Vector3(0.1f, 0.6f, 0.1f));
        Build.Box("Back", cab, paint, new Vector3(0f, 1.15f, -1.2f), new Vector3(2.5f, 0.6f, 0.1f));
        Build.Visual("Windscreen", cab, Primitives.Box, glass, new Vector3(0f, 1.15f, 1.22f), new Vector3(2.3f, 0.58f, 0.04f));
        Build.Visual("WindowLeft", cab, Primitives.Box, glass, new Vector3(-1.24f, 1.15f, 0f), new Vector3(0.04f, 0.58f, 2.2f));
        Build.Visual("WindowRight", cab, Primitives.Box, glass, new Vector3(1.24f, 1.15f, 0f), new Vector3(0.04f, 0.58f, 2.2f));
        Build.Box("Grille", cab, Palette.Chassis, new Vector3(0f, 0.4f, 1.31f), new Vector3(1.4f, 0.5f, 0.03f));
        Build.Box("HeadlightLeft", cab, Palette.Light, new Vector3(-0.95f, 0.3f, 1.31f), new Vector3(0.35f, 0.15f, 0.03f));
        Build.Box("HeadlightRight", cab, Palette.Light, new Vector3(0.95f, 0.3f, 1.31f), new Vector3(0.35f, 0.15f, 0.03f));
        Build.Box("Beacon", cab, Palette.HiVisOrange, new Vector3(0.9f, 1.56f, -0.6f), new Vector3(0.2f, 0.12f, 0.2f));
    }
}
