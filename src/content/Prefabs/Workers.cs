using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class WorkerParts
{
    public required GameObject Root { get; init; }
    /// <summary>The walk cycle (looping); disabled until the worker is sent walking.</summary>
    public required AnimationController Animation { get; init; }
    /// <summary>Disabled until the worker is sent walking; its points are set by the level.</summary>
    public required PathFollower Path { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required CapsuleCollider Collider { get; init; }
    public required Transform ArmLeft { get; init; }
    public required Transform ArmRight { get; init; }
    public required Transform LegLeft { get; init; }
    public required Transform LegRight { get; init; }
}

public static class People
{
    public const float WalkCycleSeconds = 1.0f;
    public const float SwingDegrees = 25f;

    /// <summary>
    /// A site worker about 1.8 m tall facing +Z: trousers, a hi-vis vest over the body, a head and a hard hat.
    ///
    /// Root "Worker" (tag given, "labour" by default): kinematic RigidBody and a CapsuleCollider; children
    /// "Torso", "Head" (with "HardHat"), and the limb pivots "ArmLeft", "ArmRight" (at the shoulders) and
    /// "LegLeft", "LegRight" (at the hips), each swinging about local X in the looping walk clip of the
    /// AnimationController. AnimationController and PathFollower start disabled.
    /// </summary>
    public static WorkerParts Worker(Vector3 position, float yawDegrees, Transform? parent, string tag = "labour", bool yellowVest = false, int seed = 1)
    {
        GameObject root = Build.Root("Worker", position, yawDegrees, parent);
        root.Tag = tag;
        RigidBody rb = Build.Body(root, 80f, kinematic: true, gravity: false);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);

        var rng = new Random(seed);
        Color vest = yellowVest ? Palette.HiVisYellow : Palette.HiVisOrange;
        Transform t = root.Transform;
        Build.Visual("Torso", t, Primitives.Capsule, vest, new Vector3(0f, 1.25f, 0f), new Vector3(0.42f, 0.3f, 0.26f));
        Build.Box("Stripe", t, Palette.LineWhite, new Vector3(0f, 1.15f, 0f), new Vector3(0.43f, 0.05f, 0.27f));
        Transform head = Build.Node("Head", t, new Vector3(0f, 1.62f, 0f)).Transform;
        Build.Visual("Face", head, Primitives.Sphere, Palette.Skin, Vector3.Zero, new Vector3(0.22f, 0.24f, 0.22f));
        Build.Visual("HardHat", head, Primitives.Sphere, rng.Next(4) == 0 ? Palette.LineWhite : Palette.HardHat, new Vector3(0f, 0.07f, 0f), new Vector3(0.26f, 0.16f, 0.27f));
        Build.Box("Brim", head, Palette.HardHat, new Vector3(0f, 0.06f, 0.1f), new Vector3(0.24f, 0.02f, 0.1f));

        Transform Limb(string name, float x, float y, float length, float width, Color c)
        {
            Transform pivot = Build.Node(name, t, new Vector3(x, y, 0f)).Transform;
            Build.Visual(name + "Mesh", pivot, Primitives.Capsule, c, new Vector3(0f, -length / 2f, 0f), new Vector3(width, length / 2f, width));
            return pivot;
        }
        Transform armL = Limb("ArmLeft", -0.27f, 1.45f, 0.62f, 0.11f, vest);
        Transform armR = Limb("ArmRight", 0.27f, 1.45f, 0.62f, 0.11f, vest);
        Transform legL = Limb("LegLeft", -0.11f, 0.92f, 0.9f, 0.15f, Palette.Trousers);
        Transform legR = Limb("LegRight", 0.11f, 0.92f, 0.9f, 0.15f, Palette.Trousers);

        var anim = root.AddComponent<AnimationController>();
        anim.Clip = WalkClip(armL, armR, legL, legR);
        anim.Enabled = false;
        var path = root.AddComponent<PathFollower>();
        path.Speed = 1.4f;
        path.Enabled = false;
        return new WorkerParts { Root = root, Animation = anim, Path = path, RigidBody = rb, Collider = capsule, ArmLeft = armL, ArmRight = armR, LegLeft = legL, LegRight = legR };
    }

    /// <summary>Legs and arms swing in opposition about local X; each limb track is keyed in its own pose.</summary>
    private static PoseClip WalkClip(Transform armL, Transform armR, Transform legL, Transform legR)
    {
        PoseTrack Swing(Transform limb, float sign)
        {
            Vector3 p = limb.LocalPosition;
            float q = WalkCycleSeconds / 4f;
            return new PoseTrack(limb.GameObject.Name,
                new PoseKey(0f, p, Vector3.Zero, Vector3.One),
                new PoseKey(q, p, new Vector3(sign * SwingDegrees, 0f, 0f), Vector3.One),
                new PoseKey(2 * q, p, Vector3.Zero, Vector3.One),
                new PoseKey(3 * q, p, new Vector3(-sign * SwingDegrees, 0f, 0f), Vector3.One),
                new PoseKey(4 * q, p, Vector3.Zero, Vector3.One));
        }
        return new PoseClip("Walk", true, Swing(legL, 1f), Swing(legR, -1f), Swing(armL, -1f), Swing(armR, 1f));
    }
}
