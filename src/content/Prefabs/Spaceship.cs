using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class SpaceshipParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required SpaceShipControls Controls { get; init; }
    public required ParticleEmitter FlameLeft { get; init; }
    public required ParticleEmitter FlameRight { get; init; }
}

public static partial class Machines
{
    public const float ShipHeight = 11.5f;

    /// <summary>
    /// A small crewed rocket on four landing legs, standing with its base at <paramref name="position"/>. Its root
    /// is turned so that its forward axis points straight up (the thruster pushes along forward); the body is
    /// built in the child "Hull", turned back, so the parts below are laid out upright. The body may only move up
    /// and down and never turns: the flight is a climb and a landing. The thruster starts switched off.
    /// </summary>
    public static SpaceshipParts Spaceship(Vector3 position, Transform? parent, string gasAxis)
    {
        GameObject root = Build.Root("Spaceship", position, 0f, parent);
        root.Transform.LocalRotation = Rotations.FromEuler(-90f, 0f, 0f);
        RigidBody rb = Build.Body(root, 4000f);
        // Air drag, so a climb and a burn settle to steady speeds a player can read and hold.
        rb.Drag = 0.3f;
        rb.Constraints = BodyConstraints.FreezeRotation | BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
        rb.CenterOfMass = new Vector3(0f, 0f, 4f);

        Transform hull = Build.Node("Hull", root.Transform, Vector3.Zero, new Vector3(90f, 0f, 0f)).Transform;
        Color white = Palette.CraneWhite, red = Palette.CraneRed;
        Build.Visual("Body", hull, Primitives.Cylinder, white, new Vector3(0f, 5.0f, 0f), new Vector3(2.2f, 7.0f, 2.2f));
        Build.Visual("Band", hull, Primitives.Cylinder, red, new Vector3(0f, 7.9f, 0f), new Vector3(2.24f, 0.5f, 2.24f));
        Build.Visual("Nose", hull, Primitives.Cone, red, new Vector3(0f, 10.0f, 0f), new Vector3(2.2f, 3.0f, 2.2f));
        Build.Visual("Skirt", hull, Primitives.Cone, Palette.DarkSteel, new Vector3(0f, 1.2f, 0f), new Vector3(2.6f, 1.2f, 2.6f), new Vector3(180f, 0f, 0f));
        Build.Visual("Bell", hull, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 0.9f, 1.2f));
        Build.Visual("Window", hull, Primitives.Cylinder, Palette.Glass, new Vector3(0f, 8.6f, 1.05f), new Vector3(0.7f, 0.1f, 0.7f), new Vector3(90f, 0f, 0f));
        Build.Box("Hatch", hull, Palette.Steel, new Vector3(0f, 6.2f, 1.1f), new Vector3(0.8f, 1.4f, 0.05f));
        for (int i = 0; i < 4; i++)
        {
            float yaw = 45f + i * 90f;
            Quaternion q = Rotations.FromEuler(0f, yaw, 0f);
            Vector3 outward = Vector3.Transform(Vector3.UnitZ, q);
            Transform fin = Build.Node("Fin" + i, hull, outward * 1.3f + new Vector3(0f, 2.6f, 0f), new Vector3(0f, yaw, 0f)).Transform;
            Build.Box("Plate", fin, red, Vector3.Zero, new Vector3(0.12f, 2.4f, 1.1f));
            Transform leg = Build.Node("Leg" + i, hull, outward * 1.6f + new Vector3(0f, 0.9f, 0f), new Vector3(0f, yaw, 0f)).Transform;
            Build.Box("Strut", leg, Palette.DarkSteel, new Vector3(0f, 0f, 0f), new Vector3(0.16f, 1.9f, 0.16f), new Vector3(-20f, 0f, 0f));
            Build.Visual("Foot", leg, Primitives.Cylinder, Palette.Steel, new Vector3(0f, -0.9f, 0.35f), new Vector3(0.6f, 0.08f, 0.6f));
        }
        // One box collider around body and legs, resting on the feet; the root's local z is world up.
        Build.BoxCollider(root, new Vector3(0f, 0f, 5.8f), new Vector3(3.2f, 3.2f, 11.6f));

        ParticleEmitter Flame(string name, float x)
        {
            GameObject node = Build.Node(name, hull, new Vector3(x, 0.3f, 0f), new Vector3(90f, 0f, 0f));
            ParticleEmitter e = node.AddComponent<ParticleEmitter>();
            e.Color = new Color(1f, 0.55f, 0.12f, 0.9f);
            e.Rate = 160f;
            e.Lifetime = 0.6f;
            e.StartSpeed = 14f;
            e.StartSize = 0.45f;
            e.SpreadAngle = 9f;
            e.GravityModifier = 0f;
            e.MaxParticles = 140;
            e.Seed = name.Length;
            e.Emitting = false;
            return e;
        }
        ParticleEmitter left = Flame("FlameLeft", -0.3f), right = Flame("FlameRight", 0.3f);

        AudioSource roar = root.AddComponent<AudioSource>();
        roar.Clip = SynthClips.Thruster;
        roar.Loop = true;
        roar.Spatial = true;
        roar.MinDistance = 20f;
        roar.MaxDistance = 250f;

        SpaceShipControls controls = root.AddComponent<SpaceShipControls>();
        controls.gas = gasAxis;
        controls.rb = rb;
        controls.particle1 = left;
        controls.particle2 = right;
        controls.speed = 13f;
        controls.Enabled = false;
        return new SpaceshipParts { Root = root, RigidBody = rb, Controls = controls, FlameLeft = left, FlameRight = right };
    }
}
