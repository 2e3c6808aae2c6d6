using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class TippingTrailerParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required Transform Trailer { get; init; }
    /// <summary>The tipping body; a negative local Euler z lifts its front (tips it).</summary>
    public required Transform Body { get; init; }
    /// <summary>The tail door, hinged at its top; a negative local Euler z swings it open outward.</summary>
    public required Transform Door { get; init; }
    /// <summary>The sand stream at the tail; its object starts inactive.</summary>
    public required ParticleEmitter SandParticles { get; init; }
    /// <summary>Recommended tipping limits (degrees, wrapped): fully tipped and lowered.</summary>
    public required float MinBody { get; init; }
    public required float MaxBody { get; init; }
}

public static partial class Machines
{
    /// <summary>
    /// A farm tractor (green) towing a grey tipping trailer of sand, facing +Z; one rigid body for both.
    ///
    /// Root "TippingTractor": RigidBody, VehicleController, colliders; "Tractor" (bonnet, cab with glass, big rear
    /// and small front tyres); "Trailer" (drawbar, chassis, four wheels) with "BodyHinge" at the trailer's rear,
    /// turned 90° about Y so that the tipping axis is the hinge's local Z; under it "Body" (floor, sides,
    /// headboard and sand load) and, hinged at the body's top rear, "DoorHinge" (turned 180° so the door opens
    /// outward on negative z) → "Door"; "SandStream" (ParticleEmitter, inactive) under the body at the tail.
    /// </summary>
    public static TippingTrailerParts TippingTrailer(Vector3 position, float yawDegrees, Transform? parent, bool blueTractor = false)
    {
        GameObject root = Build.Root("TippingTractor", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 9000f);
        rb.CenterOfMass = new Vector3(0f, 0.9f, -1.5f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 35000f;
        vehicle.BrakeForce = 60000f;
        vehicle.TopSpeedKmh = 30f;
        Build.BoxCollider(root, new Vector3(0f, 1.1f, 1.6f), new Vector3(2.2f, 2.2f, 3.6f));
        Build.BoxCollider(root, new Vector3(0f, 0.75f, -3.6f), new Vector3(2.4f, 1.5f, 4.6f));

        Color paint = blueTractor ? Palette.BusStripe : Palette.TractorGreen;
        Transform tractor = Build.Node("Tractor", root.Transform, Vector3.Zero).Transform;
        Build.Box("Bonnet", tractor, paint, new Vector3(0f, 1.2f, 2.4f), new Vector3(1.0f, 0.8f, 1.8f));
        Build.Box("Grille", tractor, Palette.Chassis, new Vector3(0f, 1.2f, 3.31f), new Vector3(0.8f, 0.6f, 0.03f));
        Build.Box("Frame", tractor, Palette.Chassis, new Vector3(0f, 0.75f, 1.6f), new Vector3(0.8f, 0.4f, 3.4f));
        Build.Visual("Exhaust", tractor, Primitives.Cylinder, Palette.Chassis, new Vector3(0.35f, 2.0f, 2.9f), new Vector3(0.1f, 0.9f, 0.1f));
        Transform cab = Machines.Cab(tractor, new Vector3(0f, 1.2f, 0.75f), paint, 1.5f, 1.6f, 1.4f);
        cab.GameObject.Name = "TractorCab";
        foreach (float x in new[] { -1f, 1f })
        {
            Build.Wheel("RearTyre", tractor, Palette.Tyre, new Vector3(x * 0.95f, 0.8f, 0.6f), 0.8f, 0.5f);
            Build.Wheel("RearHub", tractor, Palette.LineYellow, new Vector3(x * 1.21f, 0.8f, 0.6f), 0.4f, 0.02f);
            Build.Wheel("FrontTyre", tractor, Palette.Tyre, new Vector3(x * 0.8f, 0.45f, 2.7f), 0.45f, 0.3f);
            Build.Wheel("FrontHub", tractor, Palette.LineYellow, new Vector3(x * 0.96f, 0.45f, 2.7f), 0.22f, 0.02f);
            Build.Box("Fender", tractor, paint, new Vector3(x * 0.95f, 1.65f, 0.6f), new Vector3(0.55f, 0.06f, 1.3f));
        }

        Transform trailer = Build.Node("Trailer", root.Transform, new Vector3(0f, 0f, -1.3f)).Transform;
        Build.Box("Drawbar", trailer, Palette.Chassis, new Vector3(0f, 0.6f, 0.2f), new Vector3(0.15f, 0.15f, 1.2f));
        Build.Box("TrailerFrame", trailer, Palette.Chassis, new Vector3(0f, 0.85f, -2.3f), new Vector3(1.2f, 0.25f, 4.4f));
        foreach ((string n, float z) in new[] { ("Front", -1.7f), ("Rear", -3.0f) })
            foreach (float x in new[] { -1f, 1f })
            {
                Build.Wheel("Tyre" + n, trailer, Palette.Tyre, new Vector3(x * 1.0f, 0.5f, z), 0.5f, 0.35f);
                Build.Wheel("Hub" + n, trailer, Palette.Hub, new Vector3(x * 1.18f, 0.5f, z), 0.22f, 0.02f);
            }

        const float length = 4.4f, width = 2.3f, height = 0.9f, floorTop = 0.12f;
        Transform hinge = Build.Node("BodyHinge", trailer, new Vector3(0f, 1.0f, -4.5f), new Vector3(0f, 90f, 0f)).Transform;
        // Body space: -X runs forward along the trailer, +Y up, Z across.
        Transform body = Build.Node("Body", hinge, Vector3.Zero).Transform;
        Build.Box("BodyFloor", body, Palette.TrailerGrey, new Vector3(-length / 2f, floorTop / 2f, 0f), new Vector3(length, floorTop, width));
        Build.Box("BodySideLeft", body, Palette.TrailerGrey, new Vector3(-length / 2f, floorTop + height / 2f, -width / 2f), new Vector3(length, height, 0.06f));
        Build.Box("BodySideRight", body, Palette.TrailerGrey, new Vector3(-length / 2f, floorTop + height / 2f, width / 2f), new Vector3(length, height, 0.06f));
        Build.Box("Headboard", body, Palette.TrailerGrey, new Vector3(-length, floorTop + height / 2f + 0.1f, 0f), new Vector3(0.06f, height + 0.2f, width));
        Build.Visual("SandLoad", body, Primitives.Sphere, Palette.Sand, new Vector3(-length / 2f, floorTop + height * 0.55f, 0f), new Vector3(length - 0.2f, height * 0.9f, width - 0.15f));
        Transform doorHinge = Build.Node("DoorHinge", body, new Vector3(0.03f, floorTop + height, 0f), new Vector3(0f, 180f, 0f)).Transform;
        Transform door = Build.Node("Door", doorHinge, Vector3.Zero).Transform;
        Build.Box("DoorPlate", door, Palette.TrailerGrey, new Vector3(0f, -height / 2f, 0f), new Vector3(0.06f, height, width));
        Build.Box("DoorLatch", door, Palette.Chassis, new Vector3(-0.05f, -height + 0.1f, 0f), new Vector3(0.05f, 0.08f, width * 0.8f));

        GameObject sand = Build.Node("SandStream", body, new Vector3(0.2f, floorTop + 0.2f, 0f), new Vector3(0f, 90f, 0f));
        var emitter = sand.AddComponent<ParticleEmitter>();
        emitter.Color = Palette.Sand;
        emitter.MaxParticles = 0;
        emitter.Rate = 400f;
        emitter.Lifetime = 1.5f;
        emitter.StartSpeed = 1.2f;
        emitter.StartSize = 0.09f;
        emitter.SpreadAngle = 25f;
        emitter.Seed = 5;
        sand.SetActive(false);
        Sounds.Engine(root, EngineCharacter.Diesel, reverseAlarm: true);
        Sounds.Hydraulics(root, [body, door]);
        Sounds.Pour(emitter);

        return new TippingTrailerParts
        {
            Root = root, RigidBody = rb, Vehicle = vehicle, Trailer = trailer, Body = body, Door = door,
            SandParticles = emitter, MinBody = -45f, MaxBody = 0f,
        };
    }
}
