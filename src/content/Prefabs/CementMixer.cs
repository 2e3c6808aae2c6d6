using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built cement mixer truck.</summary>
public sealed class CementMixerParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The mixer's controller with its parts and tilt limits set; its three buttons are the level's to give.</summary>
    public required Mixture Mixture { get; init; }
    /// <summary>The drum, spun about its local x (its long axis).</summary>
    public required Transform Drum { get; init; }
    /// <summary>The discharge chute, tilted about its local z; it points back along its local x.</summary>
    public required Transform Chute { get; init; }
    /// <summary>The folding chute extension that swings out when the drum is switched on.</summary>
    public required Transform SwingArm { get; init; }
    /// <summary>The cement stream at the chute's lip (its object starts inactive); its particle count is the flow.</summary>
    public required ParticleEmitter Stream { get; init; }
    /// <summary>The chassis collider tagged "CMixture", a direct child of the root.</summary>
    public required BoxCollider MixtureCollider { get; init; }
    /// <summary>A point on the ground under the stream, in the truck's space, for zones that watch what it pours on.</summary>
    public required Vector3 PourSpot { get; init; }
}

public static partial class Machines
{
    public static readonly Color MixerDrumWhite = Color.FromHex("#E9E6DF");
    public static readonly Color MixerStripe = Color.FromHex("#D2232A");
    public static readonly Color CementGrey = Color.FromHex("#9C9A94");

    /// <summary>The chute's tilt limits: up at rest, down to pour (wrapped degrees of its local z).</summary>
    public const float ChuteRest = 20f, ChutePour = -25f;

    /// <summary>
    /// A six-wheeled cement mixer truck facing +Z: the cab in front, the drum behind it sloping up toward the rear
    /// opening, the hopper and the discharge chute at the back.
    ///
    /// Root "CementMixer": RigidBody, VehicleController on its own tyres, the cab collider and the "Mixture"
    /// controller; direct child "MixtureCollider" (the chassis box, tag "CMixture"); "Chassis", "Wheels", "CabBody";
    /// "DrumFrame" holding "Drum" (the spun drum with its spiral stripes); "ChuteMount" holding "Chute" (tilted
    /// about local z, with "CementStream", an inactive ParticleEmitter pointing down at its lip); "SwingMount"
    /// holding "SwingArm", the folding extension that the controller's tweens swing out and back.
    /// </summary>
    public static CementMixerParts CementMixer(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("CementMixer", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 14000f);
        rb.CenterOfMass = new Vector3(0f, 1.1f, 0f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 50000f;
        vehicle.BrakeForce = 90000f;
        vehicle.TopSpeedKmh = 30f;
        Build.BoxCollider(root, new Vector3(0f, 2.05f, 3.15f), new Vector3(2.4f, 1.5f, 1.45f));
        // Clear of the ground: the truck rides on its tyres, and a low box would catch on the edges of the road pieces.
        BoxCollider chassis = Build.ColliderChild("MixtureCollider", root.Transform, new Vector3(0f, 1.0f, -0.3f),
            new Vector3(2.5f, 0.8f, 7.6f), tag: "CMixture");

        Transform frame = Build.Node("Chassis", root.Transform, Vector3.Zero).Transform;
        Build.Box("RailLeft", frame, Palette.Chassis, new Vector3(-0.45f, 0.95f, -0.3f), new Vector3(0.2f, 0.35f, 7.6f));
        Build.Box("RailRight", frame, Palette.Chassis, new Vector3(0.45f, 0.95f, -0.3f), new Vector3(0.2f, 0.35f, 7.6f));
        Build.Box("Bumper", frame, Palette.Chassis, new Vector3(0f, 0.75f, 3.95f), new Vector3(2.5f, 0.35f, 0.15f));
        Build.Box("Deck", frame, Palette.DarkSteel, new Vector3(0f, 1.15f, -0.6f), new Vector3(2.2f, 0.08f, 6.2f));
        Build.Visual("WaterTank", frame, Primitives.Cylinder, MixerDrumWhite, new Vector3(1.0f, 1.55f, 1.6f), new Vector3(0.5f, 0.9f, 0.5f), new Vector3(90f, 0f, 0f));
        Build.Box("FenderFront", frame, Palette.Chassis, new Vector3(0f, 1.2f, 2.75f), new Vector3(2.6f, 0.08f, 1.3f));
        Build.Box("FenderRear", frame, Palette.Chassis, new Vector3(0f, 1.2f, -2.15f), new Vector3(2.6f, 0.08f, 2.6f));
        Build.Box("Ladder", frame, Palette.Steel, new Vector3(0.95f, 2.0f, -3.6f), new Vector3(0.08f, 1.8f, 0.35f), new Vector3(-12f, 0f, 0f));

        Transform wheelsNode = Build.Node("Wheels", root.Transform, Vector3.Zero).Transform;
        var wheels = new List<Transform>();
        foreach ((string axle, float z) in new[] { ("F", 2.75f), ("M", -1.5f), ("R", -2.8f) })
            foreach ((string side, float x) in new[] { ("L", -1.0f), ("R", 1.0f) })
            {
                Transform w = Build.Node("Wheel" + axle + side, wheelsNode, new Vector3(x, 0.55f, z)).Transform;
                Build.Wheel("Tyre", w, Palette.Tyre, Vector3.Zero, 0.55f, 0.45f);
                Build.Wheel("Hub", w, Palette.Hub, new Vector3(MathF.Sign(x) * 0.23f, 0f, 0f), 0.28f, 0.02f);
                wheels.Add(w);
            }
        vehicle.Wheels.AddRange(wheels);
        vehicle.WheelRadius = 0.55f;

        Transform cab = Build.Node("CabBody", root.Transform, new Vector3(0f, 1.2f, 3.15f)).Transform;
        Build.Box("CabShell", cab, MixerDrumWhite, new Vector3(0f, 0.55f, 0.05f), new Vector3(2.4f, 1.1f, 1.4f));
        Build.Box("CabUpper", cab, MixerDrumWhite, new Vector3(0f, 1.35f, -0.1f), new Vector3(2.3f, 0.5f, 1.1f));
        Build.Box("CabStripe", cab, MixerStripe, new Vector3(0f, 0.75f, 0.05f), new Vector3(2.42f, 0.18f, 1.42f));
        Material glass = MaterialCache.Get(Palette.Glass);
        Build.Visual("Windscreen", cab, Primitives.Box, glass, new Vector3(0f, 1.3f, 0.47f), new Vector3(2.1f, 0.45f, 0.04f));
        Build.Visual("WindowLeft", cab, Primitives.Box, glass, new Vector3(-1.16f, 1.3f, -0.1f), new Vector3(0.04f, 0.4f, 0.9f));
        Build.Visual("WindowRight", cab, Primitives.Box, glass, new Vector3(1.16f, 1.3f, -0.1f), new Vector3(0.04f, 0.4f, 0.9f));
        Build.Box("Grille", cab, Palette.Chassis, new Vector3(0f, 0.5f, 0.76f), new Vector3(1.4f, 0.6f, 0.03f));
        Build.Box("HeadlightLeft", cab, Palette.Light, new Vector3(-0.95f, 0.35f, 0.76f), new Vector3(0.3f, 0.15f, 0.03f));
        Build.Box("HeadlightRight", cab, Palette.Light, new Vector3(0.95f, 0.35f, 0.76f), new Vector3(0.3f, 0.15f, 0.03f));
        Build.Box("MirrorLeft", cab, Palette.Chassis, new Vector3(-1.35f, 1.25f, 0.4f), new Vector3(0.05f, 0.35f, 0.2f));
        Build.Box("MirrorRight", cab, Palette.Chassis, new Vector3(1.35f, 1.25f, 0.4f), new Vector3(0.05f, 0.35f, 0.2f));

        // The drum lies along the truck, its rear end raised; its own x axis is its long axis (the spin axis).
        Transform drumFrame = Build.Node("DrumFrame", root.Transform, new Vector3(0f, 2.35f, -0.7f), new Vector3(0f, 90f, 10f)).Transform;
        Build.Box("PedestalFront", root.Transform, Palette.Chassis, new Vector3(0f, 1.65f, 1.9f), new Vector3(0.9f, 0.9f, 0.3f));
        Build.Box("PedestalRear", root.Transform, Palette.Chassis, new Vector3(0f, 1.85f, -2.9f), new Vector3(1.2f, 1.3f, 0.3f));
        Transform drum = Build.Node("Drum", drumFrame, Vector3.Zero).Transform;
        // Along the drum's x, toward the rear (+x, after the frame's turn): the front cone, the belly, the rear cone.
        Build.Visual("FrontCone", drum, Primitives.Cone, MixerDrumWhite, new Vector3(-2.3f, 0f, 0f), new Vector3(2.0f, 0.9f, 2.0f), new Vector3(0f, 0f, 90f));
        Build.Visual("Belly", drum, Primitives.Cylinder, MixerDrumWhite, new Vector3(-0.5f, 0f, 0f), new Vector3(2.1f, 2.8f, 2.1f), new Vector3(0f, 0f, 90f));
        Build.Visual("RearCone", drum, Primitives.Cone, MixerDrumWhite, new Vector3(1.75f, 0f, 0f), new Vector3(2.1f, 1.7f, 2.1f), new Vector3(0f, 0f, -90f));
        Build.Visual("Opening", drum, Primitives.Cylinder, Palette.DarkSteel, new Vector3(2.65f, 0f, 0f), new Vector3(0.6f, 0.12f, 0.6f), new Vector3(0f, 0f, 90f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            float x = -1.7f + i * 0.4f;
            float r = 1.06f;
            Build.Box("Stripe" + i, drum, MixerStripe, new Vector3(x, MathF.Cos(a * Rotations.Deg2Rad) * r, MathF.Sin(a * Rotations.Deg2Rad) * r),
                new Vector3(0.5f, 0.06f, 0.5f), new Vector3(a, 0f, 0f));
        }
        Build.Box("Hopper", root.Transform, Palette.DarkSteel, new Vector3(0f, 3.15f, -3.7f), new Vector3(0.8f, 0.5f, 0.6f), new Vector3(-25f, 0f, 0f));

        // The discharge chute under the opening; it points back along its local x (its mount is turned about y).
        Transform chuteMount = Build.Node("ChuteMount", root.Transform, new Vector3(0f, 2.45f, -4.0f), new Vector3(0f, 90f, 0f)).Transform;
        Transform chute = Build.Node("Chute", chuteMount, Vector3.Zero, new Vector3(0f, 0f, ChuteRest)).Transform;
        Build.Box("ChuteFloor", chute, Palette.Steel, new Vector3(0.8f, 0f, 0f), new Vector3(1.6f, 0.05f, 0.5f));
        Build.Box("ChuteSideLeft", chute, Palette.Steel, new Vector3(0.8f, 0.1f, -0.25f), new Vector3(1.6f, 0.2f, 0.04f));
        Build.Box("ChuteSideRight", chute, Palette.Steel, new Vector3(0.8f, 0.1f, 0.25f), new Vector3(1.6f, 0.2f, 0.04f));
        // Pointing down out of the lip: local forward turned to down.
        GameObject streamNode = Build.Node("CementStream", chute, new Vector3(1.6f, 0f, 0f));
        streamNode.Transform.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        var stream = streamNode.AddComponent<ParticleEmitter>();
        stream.Color = CementGrey;
        stream.Rate = 70f;
        stream.Lifetime = 2f;
        stream.StartSpeed = 1.2f;
        stream.StartSize = 0.14f;
        stream.SpreadAngle = 28f;
        stream.CollisionEnabled = true;
        stream.Seed = 8;
        stream.MaxParticles = 0;
        streamNode.SetActive(false);

        // The extension, folded up at rest; the controller's tweens swing it out behind the chute and back.
        Transform swingMount = Build.Node("SwingMount", root.Transform, new Vector3(0.7f, 0.6f, -3.9f)).Transform;
        Transform swing = Build.Node("SwingArm", swingMount, new Vector3(0.05f, 0.8f, -1.2f), new Vector3(0f, 90f, 90f)).Transform;
        Build.Box("ExtensionFloor", swing, Palette.Steel, new Vector3(0.7f, 0f, 0f), new Vector3(1.4f, 0.05f, 0.45f));
        Build.Box("ExtensionSideLeft", swing, Palette.Steel, new Vector3(0.7f, 0.08f, -0.22f), new Vector3(1.4f, 0.16f, 0.04f));
        Build.Box("ExtensionSideRight", swing, Palette.Steel, new Vector3(0.7f, 0.08f, 0.22f), new Vector3(1.4f, 0.16f, 0.04f));

        Mixture mixture = root.AddComponent<Mixture>();
        mixture.body = chute.GameObject;
        mixture.body2 = drum.GameObject;
        mixture.body3 = swing.GameObject;
        mixture.particle = stream;
        mixture.minBody = ChutePour;
        mixture.maxBody = ChuteRest;
        mixture.speed = 60f;

        // The lip with the chute down, and the ground under it.
        Vector3 lip = root.Transform.InverseTransformPoint(streamNode.Transform.Position);
        return new CementMixerParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            Mixture = mixture,
            Drum = drum,
            Chute = chute,
            SwingArm = swing,
            Stream = stream,
            MixtureCollider = chassis,
            PourSpot = new Vector3(lip.X, 0f, lip.Z),
        };
    }
}
