using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class RoadRollerParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The steered front knuckle: turned about y by the steering (no visuals); the drum follows its heading.</summary>
    public required Transform Wheel { get; init; }
    /// <summary>The heading carrier between the knuckle and the drum (no visuals).</summary>
    public required Transform Other { get; init; }
    /// <summary>The drum's steering frame with the yoke: its rotation trails the knuckle's heading.</summary>
    public required Transform Roller { get; init; }
    /// <summary>The steel drum inside the frame, spun about its local x as the roller rolls.</summary>
    public required Transform Drum { get; init; }
    /// <summary>The trigger under the drum where gravel, broken road and stones are detected.</summary>
    public required BoxCollider WheelZone { get; init; }
}

public static partial class Machines
{
    /// <summary>
    /// A single-drum road roller facing +Z: the steel drum in front, the engine body and cab behind on two tyres.
    ///
    /// Root "RoadRoller": RigidBody, VehicleController, body colliders; "Body" (yellow-orange frame, hood, canopy
    /// cab, rear tyres, the hitch); "Wheel" (the steered knuckle, turned by <see cref="RollerDrumDrive"/> with
    /// the steering); "Other" (heading carrier at the drum); "Roller" (the drum's steering frame: the yoke, "Drum" —
    /// the steel cylinder across X with its end plates, spun as the roller moves — and "WheelZone", a box trigger
    /// at the drum's contact patch reaching slightly below the ground).
    /// </summary>
    public static RoadRollerParts RoadRoller(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("RoadRoller", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 10000f);
        rb.CenterOfMass = new Vector3(0f, 0.9f, 0f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 40000f;
        vehicle.BrakeForce = 70000f;
        vehicle.TopSpeedKmh = 12f;
        Build.BoxCollider(root, new Vector3(0f, 0.75f, -1.2f), new Vector3(2.1f, 1.5f, 3.0f));
        const float drumRadius = 0.75f, drumWidth = 2.1f, drumZ = 1.6f;
        Build.BoxCollider(root, new Vector3(0f, drumRadius, drumZ), new Vector3(drumWidth, drumRadius * 2f, drumRadius * 2f));

        Transform body = Build.Node("Body", root.Transform, Vector3.Zero).Transform;
        Build.Box("Frame", body, Palette.RollerYellow, new Vector3(0f, 0.9f, -1.3f), new Vector3(1.9f, 0.8f, 2.8f));
        Build.Box("Hood", body, Palette.RollerYellow, new Vector3(0f, 1.45f, -2.0f), new Vector3(1.7f, 0.5f, 1.4f));
        Build.Box("Grille", body, Palette.Chassis, new Vector3(0f, 1.3f, -2.72f), new Vector3(1.4f, 0.5f, 0.03f));
        Build.Box("Step", body, Palette.Chassis, new Vector3(-1.0f, 0.5f, -0.5f), new Vector3(0.15f, 0.1f, 0.6f));
        foreach (float x in new[] { -0.98f, 0.98f })
        {
            Build.Wheel("Tyre", body, Palette.Tyre, new Vector3(x, 0.7f, -1.7f), 0.7f, 0.55f);
            Build.Wheel("Hub", body, Palette.Hub, new Vector3(x + MathF.Sign(x) * 0.28f, 0.7f, -1.7f), 0.3f, 0.02f);
        }
        Transform cab = Build.Node("Cab", body, new Vector3(0f, 1.3f, -0.7f)).Transform;
        Build.Box("Seat", cab, Palette.Chassis, new Vector3(0f, 0.3f, 0f), new Vector3(0.55f, 0.5f, 0.5f));
        Build.Box("Console", cab, Palette.Chassis, new Vector3(0f, 0.45f, 0.55f), new Vector3(0.6f, 0.6f, 0.2f));
        foreach (float sx in new[] { -0.8f, 0.8f })
            foreach (float sz in new[] { -0.6f, 0.6f })
                Build.Box("Post", cab, Palette.Chassis, new Vector3(sx, 1.0f, sz), new Vector3(0.08f, 2.0f, 0.08f));
        Build.Box("Canopy", cab, Palette.RollerYellow, new Vector3(0f, 2.02f, 0f), new Vector3(1.8f, 0.08f, 1.4f));
        Build.Visual("Beacon", cab, Primitives.Sphere, Palette.HiVisOrange, new Vector3(0f, 2.15f, 0f), new Vector3(0.18f, 0.18f, 0.18f));

        Build.Box("Hitch", body, Palette.Chassis, new Vector3(0f, 0.85f, 0.4f), new Vector3(0.6f, 0.4f, 0.6f));
        Transform wheel = Build.Node("Wheel", root.Transform, new Vector3(0f, drumRadius, drumZ)).Transform;
        Transform other = Build.Node("Other", root.Transform, new Vector3(0f, drumRadius, drumZ)).Transform;
        Transform roller = Build.Node("Roller", root.Transform, new Vector3(0f, drumRadius, drumZ)).Transform;
        // The yoke turns with the drum about the drum's middle.
        Build.Box("YokeTop", roller, Palette.RollerYellow, new Vector3(0f, 0.85f, -0.3f), new Vector3(drumWidth + 0.3f, 0.2f, 1.0f));
        foreach (float x in new[] { -1f, 1f })
            Build.Box("YokeSide", roller, Palette.RollerYellow, new Vector3(x * (drumWidth / 2f + 0.1f), 0.35f, -0.3f), new Vector3(0.15f, 1.0f, 0.6f));
        Transform drum = Build.Node("Drum", roller, Vector3.Zero).Transform;
        Build.Wheel("DrumShell", drum, Palette.Steel, Vector3.Zero, drumRadius, drumWidth);
        Build.Wheel("PlateLeft", drum, Palette.DarkSteel, new Vector3(-drumWidth / 2f - 0.01f, 0f, 0f), drumRadius * 0.6f, 0.03f);
        Build.Wheel("PlateRight", drum, Palette.DarkSteel, new Vector3(drumWidth / 2f + 0.01f, 0f, 0f), drumRadius * 0.6f, 0.03f);
        // A bolt ring on each end plate, so the spin can be seen.
        foreach (float x in new[] { -1f, 1f })
            for (int i = 0; i < 6; i++)
            {
                float a = i * 60f * Rotations.Deg2Rad;
                Build.Box("Bolt", drum, Palette.Counterweight, new Vector3(x * (drumWidth / 2f + 0.03f), MathF.Cos(a) * drumRadius * 0.45f, MathF.Sin(a) * drumRadius * 0.45f), new Vector3(0.04f, 0.08f, 0.08f));
            }
        GameObject zone = Build.Node("WheelZone", roller, new Vector3(0f, -drumRadius + 0.1f, 0f));
        BoxCollider zoneTrigger = Build.BoxCollider(zone, Vector3.Zero, new Vector3(drumWidth, 0.5f, 0.9f), isTrigger: true);

        RollerDrumDrive drive = root.AddComponent<RollerDrumDrive>();
        drive.vehicle = vehicle;
        drive.knuckle = wheel;
        drive.drum = drum;
        drive.drumRadius = drumRadius;

        return new RoadRollerParts { Root = root, RigidBody = rb, Vehicle = vehicle, Wheel = wheel, Other = other, Roller = roller, Drum = drum, WheelZone = zoneTrigger };
    }
}

/// <summary>
/// The road roller's front: turns the knuckle with the steering (the drum's frame trails it through the roller
/// component) and spins the drum inside its frame by the distance the machine rolls.
/// </summary>
public class RollerDrumDrive : Behaviour
{
    public VehicleController? vehicle;
    public Transform? knuckle;
    public Transform? drum;
    public float drumRadius = 0.75f;

    private float spin;
    private Vector3 last;
    private bool started;

    protected override void Update()
    {
        if (vehicle != null && knuckle != null)
            knuckle.LocalEulerAngles = new Vector3(0f, vehicle.SteerInput * vehicle.MaxSteerAngle, 0f);
        if (drum == null)
            return;
        Vector3 at = Transform.Position;
        if (started && drumRadius > 0f)
        {
            float rolled = Vector3.Dot(at - last, Transform.Forward);
            spin = (spin + rolled / drumRadius * Rotations.Rad2Deg) % 360f;
            drum.LocalEulerAngles = new Vector3(spin, 0f, 0f);
        }
        last = at;
        started = true;
    }
}
