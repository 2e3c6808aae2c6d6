using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class RopeCraneTruckParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The crane controller; it answers only while the truck's player control is on.</summary>
    public required MobileCraning Crane { get; init; }
    /// <summary>The slewing superstructure.</summary>
    public required Transform Body { get; init; }
    /// <summary>The boom; its local x is the luffing angle (up is positive).</summary>
    public required Transform Boom { get; init; }
    /// <summary>The two telescopic sections; each runs out along its local -z.</summary>
    public required Transform Section2 { get; init; }
    public required Transform Section3 { get; init; }
    public required Rope Rope { get; init; }
    public required RopeController Reel { get; init; }
    public required Transform HookBlock { get; init; }
    public required AttachOnCollision_QR2 Grab { get; init; }
}

public static partial class Machines
{
    public const float RopeCraneBaseBoom = 8.5f;
    public const float RopeCraneSectionTravel = 5.5f;
    public const float RopeCraneLinkLength = 0.5f;
    public const float RopeCraneHookDepth = 0.9f;
    /// <summary>The boom's foot pin, in the truck's space when the superstructure faces forward.</summary>
    public static readonly Vector3 RopeCraneBoomFoot = new(0f, 3.0f, -2.3f);

    /// <summary>
    /// A yellow three-axle all-terrain crane facing +Z: a drivable carrier with its cab at the front, a slewing
    /// superstructure at the rear with the operator's cab and counterweight, and a telescopic boom of three
    /// sections resting forward over the carrier. The hoist rope (physical links, reeled by its controller) hangs
    /// from the boom head and ends in a hook block with the pick-up device.
    ///
    /// The boom runs along its local -z from a mount turned half round, so raising it is a positive local x and
    /// running the sections out lowers their local z, the directions the crane controller steps them in.
    ///
    /// Root "RopeCraneTruck": RigidBody, VehicleController, MobileCraning; "Superstructure/BoomMount/Boom" with
    /// "Section2/Section3/BoomHead/Hoist" (Rope, RopeController) and the hook block "HookBlock/Grab".
    /// </summary>
    public static RopeCraneTruckParts RopeCraneTruck(Vector3 position, float yawDegrees, Transform? parent, int ropeLinks)
    {
        GameObject root = Build.Root("RopeCraneTruck", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 36000f);
        rb.CenterOfMass = new Vector3(0f, 1.1f, 0f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 90000f;
        vehicle.BrakeForce = 200000f;
        vehicle.TopSpeedKmh = 25f;
        Build.BoxCollider(root, new Vector3(0f, 1.25f, 0f), new Vector3(2.6f, 1.1f, 10f));
        Build.BoxCollider(root, new Vector3(0f, 2.3f, 3.9f), new Vector3(2.4f, 1.2f, 1.6f));

        Color yellow = CraneKit.CraneYellow;
        List<Transform> wheels = CarrierChassis(root.Transform, 10f, new[] { 3.0f, -1.6f, -3.2f }, yellow, 3.9f, 0.65f);
        vehicle.Wheels.AddRange(wheels);
        vehicle.WheelRadius = 0.65f;
        Transform frame = root.Transform.Find("Chassis")!;
        Build.Box("Deck", frame, yellow, new Vector3(0f, 1.45f, -0.9f), new Vector3(2.6f, 0.4f, 7.8f));
        Build.Box("BoomRest", frame, Palette.DarkSteel, new Vector3(0f, 2.2f, 3.0f), new Vector3(0.8f, 1.0f, 0.3f));
        foreach (float z in new[] { 2.0f, -4.2f })
            foreach (float side in new[] { -1f, 1f })
            {
                Build.Box("OutriggerBox", frame, Palette.DarkSteel, new Vector3(side * 1.0f, 1.0f, z), new Vector3(0.7f, 0.4f, 0.45f));
                Build.Box("OutriggerPad", frame, Palette.Counterweight, new Vector3(side * 1.4f, 0.9f, z), new Vector3(0.35f, 0.12f, 0.35f));
            }

        Vector3 slew = new(0f, 1.65f, -2.3f);
        Transform body = Build.Node("Superstructure", root.Transform, slew).Transform;
        Build.Visual("SlewRing", body, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.1f, 0f), new Vector3(2.2f, 0.2f, 2.2f));
        Build.Box("Turntable", body, yellow, new Vector3(0f, 0.5f, -0.5f), new Vector3(2.5f, 0.6f, 3.6f));
        Build.Box("Counterweight", body, Palette.Counterweight, new Vector3(0f, 0.9f, -2.2f), new Vector3(2.5f, 1.0f, 0.9f));
        Build.Box("EngineHouse", body, yellow, new Vector3(-0.5f, 1.1f, -1.1f), new Vector3(1.3f, 0.8f, 1.4f));
        Transform opCab = Build.Node("OperatorCab", body, new Vector3(1.0f, 0.8f, 0.4f)).Transform;
        Build.Box("CabShell", opCab, yellow, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.3f, 1.6f));
        Build.Visual("CabGlass", opCab, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(0f, 0.8f, 0.81f), new Vector3(0.7f, 0.8f, 0.04f));
        Build.Visual("CabSideGlass", opCab, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(0.41f, 0.8f, 0.1f), new Vector3(0.04f, 0.8f, 1.1f));
        Build.Box("Luffing", body, Palette.Steel, new Vector3(0f, 1.1f, 1.1f), new Vector3(0.3f, 1.2f, 0.3f));

        Transform mount = Build.Node("BoomMount", body, RopeCraneBoomFoot - slew, new Vector3(0f, 180f, 0f)).Transform;
        Transform boom = Build.Node("Boom", mount, Vector3.Zero).Transform;
        float l1 = RopeCraneBaseBoom;
        Build.Box("BaseSection", boom, yellow, new Vector3(0f, 0f, -l1 / 2f + 0.6f), new Vector3(0.9f, 1.0f, l1));
        Build.Visual("FootPin", boom, Primitives.Cylinder, Palette.DarkSteel, Vector3.Zero, new Vector3(0.35f, 1.1f, 0.35f), new Vector3(0f, 0f, 90f));
        Build.Box("Lettering", boom, Palette.Counterweight, new Vector3(0.46f, 0f, -l1 / 2f), new Vector3(0.02f, 0.35f, 3.0f));
        Transform s2 = Build.Node("Section2", boom, Vector3.Zero).Transform;
        Build.Box("Tube", s2, CraneKit.CraneWhite, new Vector3(0f, 0f, -l1 + 0.2f), new Vector3(0.74f, 0.82f, RopeCraneSectionTravel + 0.6f));
        Transform s3 = Build.Node("Section3", s2, Vector3.Zero).Transform;
        Build.Box("Tube", s3, CraneKit.CraneWhite, new Vector3(0f, 0f, -l1 - 0.6f), new Vector3(0.58f, 0.66f, RopeCraneSectionTravel + 0.6f));
        Transform head = Build.Node("BoomHead", s3, new Vector3(0f, 0f, -l1 - 3.6f)).Transform;
        Build.Box("HeadPlate", head, yellow, new Vector3(0f, 0f, 0f), new Vector3(0.7f, 0.9f, 0.8f));
        Build.Wheel("HeadSheave", head, Palette.DarkSteel, new Vector3(0f, -0.35f, -0.3f), 0.35f, 0.3f);

        CraneKit.Hoist h = CraneKit.HookHoist(head, new Vector3(0f, -0.6f, -0.3f), RopeCraneLinkLength, ropeLinks, 3, 44,
            thickness: 0.07f, maxSpeed: 2.5f, hookScale: 1.3f, hookDepth: RopeCraneHookDepth);
        GameObject hoist = h.Node;
        Rope rope = h.Rope;
        RopeController reel = h.Reel;
        Transform hook = h.HookBlock;
        AttachOnCollision_QR2 grab = h.Grab;

        MobileCraning crane = root.AddComponent<MobileCraning>();
        crane.body = body.GameObject;
        crane.lBow = boom.GameObject;
        crane.arm2 = s2.GameObject;
        crane.arm3 = s3.GameObject;
        crane.minBody = -175f;
        crane.maxBody = 175f;
        crane.minLBow = -1f;
        crane.maxLBow = 72f;
        crane.maxArmEx = -RopeCraneSectionTravel;
        crane.minArmEx = 0f;
        crane.Rope = hoist;
        crane.speedY = new Vector3(0f, 0.2f, 0f);
        crane.speedX = new Vector3(0.2f, 0f, 0f);

        return new RopeCraneTruckParts
        {
            Root = root, RigidBody = rb, Vehicle = vehicle, Crane = crane, Body = body, Boom = boom, Section2 = s2, Section3 = s3,
            Rope = rope, Reel = reel, HookBlock = hook, Grab = grab,
        };
    }
}
