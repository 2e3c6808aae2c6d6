using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built bulldozer.</summary>
public sealed class BulldozerParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The push arm, hinged at the track frames; a positive local x turn lowers the blade.</summary>
    public required Transform Arm { get; init; }
    /// <summary>The blade at the front of the arm; a positive local x turn tips its top forward.</summary>
    public required Transform Blade { get; init; }
    /// <summary>The blade's contact trigger along its cutting edge, tagged "Buld".</summary>
    public required BoxCollider Contact { get; init; }
    /// <summary>Arm limits (raised, lowered) and blade tilt limits, wrapped degrees.</summary>
    public required Vector2 ArmLimits { get; init; }
    public required Vector2 BladeLimits { get; init; }
    /// <summary>Recommended step of arm and blade per physics step.</summary>
    public required Vector3 Value { get; init; }
}

public static partial class Machines
{
    public const float DozerBladeWidth = 3.4f;

    /// <summary>
    /// A crawler bulldozer facing +Z, in machine yellow.
    ///
    /// Root "Bulldozer" (tag "Player"): RigidBody (16 t), skid-steer VehicleController standing on four springs at
    /// the track rollers, the body collider; "Undercarriage" with two tracks; "Body" with the engine hood, the
    /// radiator grille, the exhaust and the cab with its roll-over frame; a rear ripper. "PushArm", hinged low at
    /// the track frames, holds "Blade" at its front: the curved moldboard with its cutting edge and, along that
    /// edge, "BladeContact", a trigger tagged "Buld" that the piles and the waiting workers feel. With the arm at 0
    /// the cutting edge skims the ground; turning the arm negative lifts it.
    /// </summary>
    public static BulldozerParts Bulldozer(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("Bulldozer", position, yawDegrees, parent);
        root.Tag = "Player";
        RigidBody rb = Build.Body(root, 16000f);
        rb.CenterOfMass = new Vector3(0f, 0.8f, 0f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.SkidSteer = true;
        vehicle.MotorForce = 110000f;
        vehicle.BrakeForce = 180000f;
        vehicle.TopSpeedKmh = 9f;
        // Kept a hand's breadth off the ground: the machine rides on its springs.
        Build.BoxCollider(root, new Vector3(0f, 0.9f, -0.2f), new Vector3(2.9f, 1.4f, 4.0f));
        Build.TrackSprings(vehicle, root.Transform, 1.15f, 1.5f, -1.6f, 0.45f);

        Transform under = Build.Node("Undercarriage", root.Transform, Vector3.Zero).Transform;
        Track("TrackLeft", under, -1.15f);
        Track("TrackRight", under, 1.15f);
        Build.Box("TrackFrame", under, Palette.TrackGrey, new Vector3(0f, 0.55f, 0f), new Vector3(1.7f, 0.4f, 3.2f));

        Transform body = Build.Node("Body", root.Transform, Vector3.Zero).Transform;
        Build.Box("Deck", body, Palette.ExcavatorYellow, new Vector3(0f, 1.05f, -0.3f), new Vector3(2.2f, 0.5f, 3.6f));
        Build.Box("Hood", body, Palette.ExcavatorYellow, new Vector3(0f, 1.6f, 0.7f), new Vector3(1.5f, 0.7f, 1.9f));
        Build.Box("Grille", body, Palette.Counterweight, new Vector3(0f, 1.55f, 1.66f), new Vector3(1.3f, 0.6f, 0.04f));
        Build.Visual("Exhaust", body, Primitives.Cylinder, Palette.Counterweight, new Vector3(0.45f, 2.25f, 1.2f), new Vector3(0.14f, 0.7f, 0.14f));
        Build.Visual("AirIntake", body, Primitives.Cylinder, Palette.Counterweight, new Vector3(-0.45f, 2.1f, 1.0f), new Vector3(0.2f, 0.4f, 0.2f));
        Build.Box("FenderLeft", body, Palette.ExcavatorYellow, new Vector3(-1.15f, 0.9f, -0.2f), new Vector3(0.7f, 0.06f, 3.8f));
        Build.Box("FenderRight", body, Palette.ExcavatorYellow, new Vector3(1.15f, 0.9f, -0.2f), new Vector3(0.7f, 0.06f, 3.8f));
        Build.Box("FuelTank", body, Palette.ExcavatorYellow, new Vector3(0f, 1.5f, -1.9f), new Vector3(1.9f, 0.5f, 0.5f));
        Transform cab = Cab(body, new Vector3(0f, 1.3f, -0.9f), Palette.ExcavatorYellow, width: 1.6f, height: 1.7f, length: 1.5f);
        Build.Box("RopsBar", cab, Palette.Counterweight, new Vector3(0f, 1.78f, -0.7f), new Vector3(1.7f, 0.08f, 0.1f));
        Build.Visual("Beacon", cab, Primitives.Sphere, Palette.HiVisOrange, new Vector3(0.6f, 1.8f, 0.5f), new Vector3(0.16f, 0.16f, 0.16f));
        Build.Box("HeadlightLeft", body, Palette.Light, new Vector3(-0.55f, 2.05f, 1.62f), new Vector3(0.22f, 0.14f, 0.05f));
        Build.Box("HeadlightRight", body, Palette.Light, new Vector3(0.55f, 2.05f, 1.62f), new Vector3(0.22f, 0.14f, 0.05f));

        // The ripper at the back: a frame and one shank with its tooth.
        Transform ripper = Build.Node("Ripper", root.Transform, new Vector3(0f, 0.8f, -2.3f)).Transform;
        Build.Box("RipperFrame", ripper, Palette.ExcavatorYellow, new Vector3(0f, 0f, -0.3f), new Vector3(1.6f, 0.25f, 0.6f));
        Build.Box("Shank", ripper, Palette.Counterweight, new Vector3(0f, -0.35f, -0.55f), new Vector3(0.16f, 0.8f, 0.2f));
        Build.Box("RipperTooth", ripper, Palette.DarkSteel, new Vector3(0f, -0.72f, -0.45f), new Vector3(0.14f, 0.12f, 0.35f), new Vector3(20f, 0f, 0f));

        // The push arm: two beams outside the tracks from their pivots back at the frame to the blade, and the lift rams.
        Transform arm = Build.Node("PushArm", root.Transform, new Vector3(0f, 0.6f, -0.3f)).Transform;
        const float armReach = 2.75f;
        foreach (float x in new[] { -1.55f, 1.55f })
        {
            Build.Box("ArmBeam", arm, Palette.ExcavatorYellow, new Vector3(x, 0f, armReach / 2f), new Vector3(0.2f, 0.3f, armReach));
            Build.Visual("ArmPin", arm, Primitives.Cylinder, Palette.DarkSteel, new Vector3(x, 0f, 0f), new Vector3(0.26f, 0.3f, 0.26f), new Vector3(0f, 0f, 90f));
            Build.Box("LiftRam", arm, Palette.Steel, new Vector3(x * 0.55f, 0.75f, armReach - 0.6f), new Vector3(0.12f, 0.12f, 1.6f), new Vector3(-38f, 0f, 0f));
        }

        Transform blade = Build.Node("Blade", arm, new Vector3(0f, 0.1f, armReach + 0.1f)).Transform;
        // The moldboard curves back from the cutting edge up to the top lip: three slats at rising angles.
        Build.Box("MoldLow", blade, Palette.ExcavatorYellow, new Vector3(0f, -0.35f, 0.1f), new Vector3(DozerBladeWidth, 0.5f, 0.12f), new Vector3(-15f, 0f, 0f));
        Build.Box("MoldMid", blade, Palette.ExcavatorYellow, new Vector3(0f, 0.1f, 0f), new Vector3(DozerBladeWidth, 0.5f, 0.12f));
        Build.Box("MoldTop", blade, Palette.ExcavatorYellow, new Vector3(0f, 0.55f, 0.08f), new Vector3(DozerBladeWidth, 0.45f, 0.12f), new Vector3(18f, 0f, 0f));
        Build.Box("CuttingEdge", blade, Palette.DarkSteel, new Vector3(0f, -0.62f, 0.2f), new Vector3(DozerBladeWidth, 0.1f, 0.14f));
        foreach (float x in new[] { -1f, 1f })
            Build.Box("EndBit", blade, Palette.DarkSteel, new Vector3(x * (DozerBladeWidth / 2f - 0.05f), -0.2f, 0.15f), new Vector3(0.1f, 0.9f, 0.3f));
        Build.Box("BladeBack", blade, Palette.Counterweight, new Vector3(0f, 0f, -0.12f), new Vector3(DozerBladeWidth - 0.4f, 0.6f, 0.1f));
        // The blade's outline, less a couple of centimetres under its cutting edge that it may scrape into the ground.
        ToolGuard guard = root.AddComponent<ToolGuard>();
        guard.boxes.Add(new ToolBox(blade, new Vector3(0f, 0.05f, 0.1f), new Vector3(DozerBladeWidth, 1.3f, 0.4f)));
        BoxCollider contact = Build.ColliderChild("BladeContact", blade, new Vector3(0f, -0.35f, 0.35f),
            new Vector3(DozerBladeWidth, 0.6f, 0.7f), isTrigger: true, tag: "Buld");

        return new BulldozerParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            Arm = arm,
            Blade = blade,
            Contact = contact,
            ArmLimits = new Vector2(-14f, 0f),
            BladeLimits = new Vector2(-15f, 15f),
            Value = new Vector3(0.3f, 0f, 0f),
        };
    }
}
