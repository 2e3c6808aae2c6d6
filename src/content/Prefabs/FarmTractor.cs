using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class FarmTractorParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required Connectable Coupling { get; init; }
    /// <summary>The hitch pin at the back, where a drawbar eye is taken.</summary>
    public required Transform Hitch { get; init; }
}

public sealed class DrawbarTrailerParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required CharacterJoint Joint { get; init; }
    /// <summary>The drawbar eye's collider, on the trailer's root: touching it with a hitch couples the trailer.</summary>
    public required BoxCollider Eye { get; init; }
    public required Transform EyePoint { get; init; }
}

public static partial class Machines
{
    public const float HitchHeight = 0.75f;

    /// <summary>
    /// A green farm tractor facing +Z: big rear wheels, small front ones, a cab and a bonnet, and a hitch at the
    /// back at <see cref="HitchHeight"/>. Its root carries the coupling (<see cref="Connectable"/>), which takes
    /// trailers tagged <paramref name="trailerTag"/>.
    /// </summary>
    public static FarmTractorParts FarmTractor(Vector3 position, float yawDegrees, Transform? parent, string trailerTag)
    {
        GameObject root = Build.Root("FarmTractor", position, yawDegrees, parent);
        root.Tag = "Player";
        RigidBody rb = Build.Body(root, 4500f);
        rb.CenterOfMass = new Vector3(0f, 0.7f, 1.0f);
        VehicleController vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 30000f;
        vehicle.BrakeForce = 45000f;
        vehicle.TopSpeedKmh = 22f;
        Build.BoxCollider(root, new Vector3(0f, 1.0f, 0.9f), new Vector3(1.9f, 1.3f, 3.4f));

        Color paint = Palette.TractorGreen;
        Transform body = Build.Node("Body", root.Transform, Vector3.Zero).Transform;
        Build.Box("Bonnet", body, paint, new Vector3(0f, 1.25f, 1.75f), new Vector3(0.95f, 0.8f, 1.8f));
        Build.Box("Grille", body, Palette.Chassis, new Vector3(0f, 1.25f, 2.66f), new Vector3(0.75f, 0.6f, 0.03f));
        Build.Box("Frame", body, Palette.Chassis, new Vector3(0f, 0.75f, 1.0f), new Vector3(0.8f, 0.4f, 3.2f));
        Build.Visual("Exhaust", body, Primitives.Cylinder, Palette.Chassis, new Vector3(0.32f, 2.05f, 2.2f), new Vector3(0.1f, 0.9f, 0.1f));
        Transform cab = Cab(body, new Vector3(0f, 1.25f, 0.0f), paint, 1.5f, 1.6f, 1.4f);
        cab.GameObject.Name = "TractorCab";
        var springs = new List<Transform>();
        foreach (float x in new[] { -1f, 1f })
        {
            Build.Wheel("RearTyre", body, Palette.Tyre, new Vector3(x * 0.95f, 0.8f, 0f), 0.8f, 0.5f);
            Build.Wheel("RearHub", body, Palette.LineYellow, new Vector3(x * 1.21f, 0.8f, 0f), 0.4f, 0.02f);
            Build.Wheel("FrontTyre", body, Palette.Tyre, new Vector3(x * 0.8f, 0.45f, 2.05f), 0.45f, 0.3f);
            Build.Wheel("FrontHub", body, Palette.LineYellow, new Vector3(x * 0.96f, 0.45f, 2.05f), 0.22f, 0.02f);
            Build.Box("Fender", body, paint, new Vector3(x * 0.95f, 1.65f, 0f), new Vector3(0.55f, 0.06f, 1.3f));
            springs.Add(Build.Node("SpringRear", root.Transform, new Vector3(x * 0.9f, 0.6f, 0f)).Transform);
            springs.Add(Build.Node("SpringFront", root.Transform, new Vector3(x * 0.8f, 0.6f, 2.05f)).Transform);
        }
        vehicle.Wheels.AddRange(springs);
        vehicle.WheelRadius = 0.6f;

        // The drawbar: a short beam back to the pin, with its own collider, so the hitch is what meets a trailer.
        Build.Box("Drawbar", body, Palette.Chassis, new Vector3(0f, HitchHeight, -0.9f), new Vector3(0.22f, 0.12f, 1.0f));
        Transform hitch = Build.Node("Hitch", root.Transform, new Vector3(0f, HitchHeight, -1.45f)).Transform;
        Build.Visual("Pin", hitch, Primitives.Cylinder, Palette.Steel, Vector3.Zero, new Vector3(0.12f, 0.3f, 0.12f));
        Build.ColliderChild("HitchCollider", root.Transform, new Vector3(0f, HitchHeight, -1.3f), new Vector3(0.4f, 0.25f, 0.35f));

        Connectable coupling = root.AddComponent<Connectable>();
        coupling.connectedTag = trailerTag;
        return new FarmTractorParts { Root = root, RigidBody = rb, Vehicle = vehicle, Coupling = coupling, Hitch = hitch };
    }

    /// <summary>
    /// A single-axle drawbar trailer loaded with hay bales, its drawbar pointing +Z. Its root is tagged
    /// <paramref name="tag"/> and holds the joint that a coupling connects; until then the joint pins the eye where
    /// it stands (as a parking stand would). Its tyres slide on the ground and <see cref="TrailerAxle"/> gives
    /// them their grip, so it runs after whatever pulls it.
    /// </summary>
    public static DrawbarTrailerParts DrawbarTrailer(Vector3 position, float yawDegrees, Transform? parent, string tag)
    {
        GameObject root = Build.Root("HayTrailer", position, yawDegrees, parent);
        root.Tag = tag;
        RigidBody rb = Build.Body(root, 1800f);
        rb.Drag = 0.2f;
        rb.AngularDrag = 1.5f;
        rb.CenterOfMass = new Vector3(0f, 1.0f, 0.1f);

        const float bedLength = 4.2f, bedWidth = 2.1f, bedHeight = 1.0f;
        Transform body = Build.Node("Body", root.Transform, Vector3.Zero).Transform;
        Build.Box("Bed", body, Palette.CraneRed, new Vector3(0f, bedHeight, 0f), new Vector3(bedWidth, 0.15f, bedLength));
        Build.Box("SideLeft", body, Palette.CraneRed, new Vector3(-bedWidth / 2f, bedHeight + 0.3f, 0f), new Vector3(0.06f, 0.5f, bedLength));
        Build.Box("SideRight", body, Palette.CraneRed, new Vector3(bedWidth / 2f, bedHeight + 0.3f, 0f), new Vector3(0.06f, 0.5f, bedLength));
        for (int i = 0; i < 6; i++)
        {
            float x = (i % 2 == 0 ? -0.48f : 0.48f), z = -1.4f + (i / 2) * 1.4f;
            Build.Box("Bale" + i, body, Palette.Sand, new Vector3(x, bedHeight + 0.5f, z), new Vector3(0.9f, 0.8f, 1.2f));
        }
        foreach (float x in new[] { -1f, 1f })
        {
            Build.Wheel("Tyre", body, Palette.Tyre, new Vector3(x * 1.2f, 0.55f, 0f), 0.55f, 0.35f);
            Build.Wheel("Hub", body, Palette.Hub, new Vector3(x * 1.39f, 0.55f, 0f), 0.25f, 0.02f);
        }
        Build.Box("Drawbar", body, Palette.Chassis, new Vector3(0f, 0.85f, bedLength / 2f + 0.7f), new Vector3(0.16f, 0.12f, 1.4f), new Vector3(6f, 0f, 0f));
        Build.Visual("EyeRing", body, Primitives.Cylinder, Palette.Steel, new Vector3(0f, HitchHeight, bedLength / 2f + 1.45f), new Vector3(0.3f, 0.06f, 0.3f));
        Build.Box("Stand", body, Palette.DarkSteel, new Vector3(0f, 0.42f, bedLength / 2f + 0.5f), new Vector3(0.1f, 0.6f, 0.1f));

        BoxCollider bed = Build.ColliderChild("BedCollider", root.Transform, new Vector3(0f, bedHeight + 0.4f, 0f), new Vector3(bedWidth, 0.95f, bedLength), tag: "Loader");
        BoxCollider tyres = Build.ColliderChild("TyreCollider", root.Transform, new Vector3(0f, 0.55f, 0f), new Vector3(2.4f, 1.1f, 1.1f));
        tyres.Friction = 0f;
        BoxCollider stand = Build.ColliderChild("StandCollider", root.Transform, new Vector3(0f, 0.25f, bedLength / 2f + 0.5f), new Vector3(0.3f, 0.3f, 0.3f));
        stand.Friction = 0f;
        bed.Friction = 0f;

        Transform eyePoint = Build.Node("Eye", root.Transform, new Vector3(0f, HitchHeight, bedLength / 2f + 1.45f)).Transform;
        BoxCollider eye = Build.BoxCollider(root, new Vector3(0f, HitchHeight, bedLength / 2f + 1.45f), new Vector3(0.5f, 0.3f, 0.4f));
        eye.Friction = 0f;
        CharacterJoint joint = root.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0f, HitchHeight, bedLength / 2f + 1.45f);
        joint.SwingLimit = 180f;

        TrailerAxle axle = root.AddComponent<TrailerAxle>();
        axle.axle = new Vector3(0f, 0.2f, 0f);
        return new DrawbarTrailerParts { Root = root, RigidBody = rb, Joint = joint, Eye = eye, EyePoint = eyePoint };
    }
}
