using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built dump truck.</summary>
public sealed class DumpTruckParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    /// <summary>Null on the scripted copy.</summary>
    public VehicleController? Vehicle { get; init; }
    /// <summary>The chassis collider tagged "Loader", a direct child of the root; null on the scripted copy.</summary>
    public BoxCollider? Loader { get; init; }
    /// <summary>The tipping body, hinged at its rear; it tips by a negative local Euler x.</summary>
    public required Transform Tipper { get; init; }
    /// <summary>On the tipper: the tipping clip, off until unloading starts.</summary>
    public required AnimationController TipAnimation { get; init; }
    /// <summary>The holder of the load; its first <see cref="StoneCount"/> children are the stones.</summary>
    public required GameObject Stones { get; init; }
    public required int StoneCount { get; init; }
    /// <summary>A node at the middle of the bed floor's top face (tipper space).</summary>
    public required Transform BedCentre { get; init; }
    /// <summary>Inner size of the bed: width (x), wall height above the floor (y), length (z).</summary>
    public required Vector3 BedInnerSize { get; init; }
    public required Transform[] Wheels { get; init; }
    /// <summary>A dust cloud at the tail of the bed for unloading; its object starts inactive.</summary>
    public required ParticleEmitter Dust { get; init; }
}

public static partial class Machines
{
    public const float DumpTruckTipAngle = 50f;
    public const float DumpTruckTipSeconds = 4f;
    internal static readonly Vector3 TipperHinge = new(0f, 1.3f, -3.75f);
    internal static readonly Vector3 BedInner = new(2.2f, 1.1f, 5.0f);

    /// <summary>
    /// A six-wheeled rigid dump truck facing +Z, loaded with <paramref name="stoneCount"/> loose stones.
    ///
    /// Root "DumpTruck": RigidBody, VehicleController, cab collider; direct child "LoaderCollider" (the chassis
    /// box, tag "Loader"); "Chassis" and "Wheels" (six cylinders); "CabBody" (orange cab with glass);
    /// "Tipper", hinged at the rear of the bed, with the bed's plates and colliders, an AnimationController
    /// whose clip tips it 50° (local x from 0 to -50, front up) and which starts disabled, and "stones": the
    /// holder of the stones, each "Stone{i}" tagged "Stones" with a RigidBody and a convex MeshCollider; and
    /// "Dust", an inactive ParticleEmitter at the tail.
    /// </summary>
    public static DumpTruckParts DumpTruck(Vector3 position, float yawDegrees, Transform? parent, int stoneCount = 108, int seed = 7)
        => BuildDumpTruck("DumpTruck", position, yawDegrees, parent, stoneCount, seed, drivable: true);

    /// <summary>
    /// The scripted copy shown while unloading: the same body, tipper and stones, on a kinematic RigidBody, with
    /// no VehicleController and no "Loader" tag (it appears inside the destination zone and must not trigger it).
    /// </summary>
    public static DumpTruckParts AnimatedDumpTruck(Vector3 position, float yawDegrees, Transform? parent, int stoneCount = 108, int seed = 7)
        => BuildDumpTruck("AnimatedDumpTruck", position, yawDegrees, parent, stoneCount, seed, drivable: false);

    private static DumpTruckParts BuildDumpTruck(string name, Vector3 position, float yaw, Transform? parent, int stoneCount, int seed, bool drivable)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(stoneCount);
        GameObject root = Build.Root(name, position, yaw, parent);
        RigidBody rb = Build.Body(root, 12000f, kinematic: !drivable);
        rb.CenterOfMass = new Vector3(0f, 1.0f, 0f);
        VehicleController? vehicle = null;
        if (drivable)
        {
            vehicle = root.AddComponent<VehicleController>();
            vehicle.MotorForce = 45000f;
            vehicle.BrakeForce = 80000f;
            vehicle.TopSpeedKmh = 45f;
        }
        Build.BoxCollider(root, new Vector3(0f, 2.05f, 3.15f), new Vector3(2.4f, 1.5f, 1.45f));
        BoxCollider chassis = Build.ColliderChild("LoaderCollider", root.Transform, new Vector3(0f, 0.65f, 0f),
            new Vector3(2.5f, 1.3f, 8.0f), tag: drivable ? "Loader" : GameObject.Untagged);

        Transform frame = Build.Node("Chassis", root.Transform, Vector3.Zero).Transform;
        Build.Box("RailLeft", frame, Palette.Chassis, new Vector3(-0.45f, 0.95f, -0.2f), new Vector3(0.2f, 0.35f, 7.6f));
        Build.Box("RailRight", frame, Palette.Chassis, new Vector3(0.45f, 0.95f, -0.2f), new Vector3(0.2f, 0.35f, 7.6f));
        Build.Box("Bumper", frame, Palette.Chassis, new Vector3(0f, 0.75f, 3.95f), new Vector3(2.5f, 0.35f, 0.15f));
        Build.Visual("FuelTank", frame, Primitives.Cylinder, Palette.DarkSteel, new Vector3(-1.0f, 0.85f, 1.4f), new Vector3(0.5f, 1.0f, 0.5f), new Vector3(90f, 0f, 0f));
        Build.Box("FenderFront", frame, Palette.Chassis, new Vector3(0f, 1.2f, 2.75f), new Vector3(2.6f, 0.08f, 1.3f));
        Build.Box("FenderRear", frame, Palette.Chassis, new Vector3(0f, 1.2f, -2.15f), new Vector3(2.6f, 0.08f, 2.6f));

        Transform wheelsNode = Build.Node("Wheels", root.Transform, Vector3.Zero).Transform;
        var wheels = new List<Transform>();
        foreach ((string axle, float z) in new[] { ("F", 2.75f), ("M", -1.5f), ("R", -2.8f) })
        {
            foreach ((string side, float x) in new[] { ("L", -1.0f), ("R", 1.0f) })
            {
                Transform w = Build.Node("Wheel" + axle + side, wheelsNode, new Vector3(x, 0.55f, z)).Transform;
                Build.Wheel("Tyre", w, Palette.Tyre, Vector3.Zero, 0.55f, 0.45f);
                Build.Wheel("Hub", w, Palette.Hub, new Vector3(MathF.Sign(x) * 0.23f, 0f, 0f), 0.28f, 0.02f);
                wheels.Add(w);
            }
        }
        // The axles are the drive's spring points, so the truck stands and drives on its own tyres.
        if (vehicle != null)
        {
            vehicle.Wheels.AddRange(wheels);
            vehicle.WheelRadius = 0.55f;
        }

        Transform cab = Build.Node("CabBody", root.Transform, new Vector3(0f, 1.2f, 3.15f)).Transform;
        Build.Box("CabShell", cab, Palette.TruckOrange, new Vector3(0f, 0.55f, 0.05f), new Vector3(2.4f, 1.1f, 1.4f));
        Build.Box("CabUpper", cab, Palette.TruckOrange, new Vector3(0f, 1.35f, -0.1f), new Vector3(2.3f, 0.5f, 1.1f));
        Material glass = MaterialCache.Get(Palette.Glass);
        Build.Visual("Windscreen", cab, Primitives.Box, glass, new Vector3(0f, 1.3f, 0.47f), new Vector3(2.1f, 0.45f, 0.04f));
        Build.Visual("WindowLeft", cab, Primitives.Box, glass, new Vector3(-1.16f, 1.3f, -0.1f), new Vector3(0.04f, 0.4f, 0.9f));
        Build.Visual("WindowRight", cab, Primitives.Box, glass, new Vector3(1.16f, 1.3f, -0.1f), new Vector3(0.04f, 0.4f, 0.9f));
        Build.Box("Grille", cab, Palette.Chassis, new Vector3(0f, 0.5f, 0.76f), new Vector3(1.4f, 0.6f, 0.03f));
        Build.Box("HeadlightLeft", cab, Palette.Light, new Vector3(-0.95f, 0.35f, 0.76f), new Vector3(0.3f, 0.15f, 0.03f));
        Build.Box("HeadlightRight", cab, Palette.Light, new Vector3(0.95f, 0.35f, 0.76f), new Vector3(0.3f, 0.15f, 0.03f));
        Build.Box("MirrorLeft", cab, Palette.Chassis, new Vector3(-1.35f, 1.25f, 0.4f), new Vector3(0.05f, 0.35f, 0.2f));
        Build.Box("MirrorRight", cab, Palette.Chassis, new Vector3(1.35f, 1.25f, 0.4f), new Vector3(0.05f, 0.35f, 0.2f));
        Build.Visual("Exhaust", cab, Primitives.Cylinder, Palette.DarkSteel, new Vector3(1.05f, 1.6f, -0.65f), new Vector3(0.12f, 1.0f, 0.12f));

        TipperBuild tb = Tipper(root.Transform, Palette.TruckOrange, stoneCount, seed);
        if (vehicle != null)
            Sounds.Engine(root, EngineCharacter.Diesel, reverseAlarm: true);
        Sounds.Hydraulics(root, [tb.Tipper]);
        Sounds.Pour(tb.Dust, 0.5f);

        return new DumpTruckParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            Loader = drivable ? chassis : null,
            Tipper = tb.Tipper,
            TipAnimation = tb.Animation,
            Stones = tb.Stones,
            StoneCount = stoneCount,
            BedCentre = tb.BedCentre,
            BedInnerSize = BedInner,
            Wheels = wheels.ToArray(),
            Dust = tb.Dust,
        };
    }

    private readonly record struct TipperBuild(Transform Tipper, AnimationController Animation, GameObject Stones, Transform BedCentre, ParticleEmitter Dust);

    private static TipperBuild Tipper(Transform root, Color paint, int stoneCount, int seed)
    {
        Transform tipper = Build.Node("Tipper", root, TipperHinge).Transform;
        const float floor = 0.15f, wall = 0.1f;
        float w = BedInner.X, h = BedInner.Y, l = BedInner.Z;
        float zMid = 0.1f + l / 2f;
        Build.Box("Floor", tipper, paint, new Vector3(0f, floor / 2f, zMid), new Vector3(w + 2 * wall, floor, l + 0.2f));
        Build.Box("SideLeft", tipper, paint, new Vector3(-(w + wall) / 2f, floor + h / 2f, zMid), new Vector3(wall, h, l + 0.2f));
        Build.Box("SideRight", tipper, paint, new Vector3((w + wall) / 2f, floor + h / 2f, zMid), new Vector3(wall, h, l + 0.2f));
        Build.Box("Headboard", tipper, paint, new Vector3(0f, floor + h / 2f + 0.15f, 0.1f + l + wall / 2f), new Vector3(w + 2 * wall, h + 0.3f, wall));
        Build.Box("Canopy", tipper, paint, new Vector3(0f, floor + h + 0.3f, 0.1f + l + 0.45f), new Vector3(w + 2 * wall, 0.08f, 0.8f));
        Build.Box("TailLip", tipper, paint, new Vector3(0f, floor + 0.12f, 0.05f), new Vector3(w, 0.24f, 0.1f));
        foreach (float x in new[] { -0.45f, 0.45f })
            Build.Box("Runner", tipper, Palette.Chassis, new Vector3(x, -0.08f, zMid), new Vector3(0.16f, 0.16f, l));
        for (int i = 0; i < 4; i++)
        {
            float z = 0.6f + i * (l - 0.8f) / 3f;
            Build.Box("RibLeft" + i, tipper, paint, new Vector3(-(w / 2f + wall + 0.04f), floor + h / 2f, z), new Vector3(0.08f, h, 0.12f));
            Build.Box("RibRight" + i, tipper, paint, new Vector3(w / 2f + wall + 0.04f, floor + h / 2f, z), new Vector3(0.08f, h, 0.12f));
        }

        Transform colliders = Build.Node("BedColliders", tipper, Vector3.Zero).Transform;
        Build.ColliderChild("FloorCollider", colliders, new Vector3(0f, floor / 2f, zMid), new Vector3(w + 2 * wall, floor, l + 0.2f));
        Build.ColliderChild("SideLeftCollider", colliders, new Vector3(-(w + wall) / 2f, floor + h / 2f, zMid), new Vector3(wall, h, l + 0.2f));
        Build.ColliderChild("SideRightCollider", colliders, new Vector3((w + wall) / 2f, floor + h / 2f, zMid), new Vector3(wall, h, l + 0.2f));
        Build.ColliderChild("HeadboardCollider", colliders, new Vector3(0f, floor + h / 2f, 0.1f + l + wall / 2f), new Vector3(w + 2 * wall, h, wall));
        Build.ColliderChild("TailLipCollider", colliders, new Vector3(0f, floor + 0.12f, 0.05f), new Vector3(w, 0.24f, 0.1f));

        Transform bedCentre = Build.Node("BedCentre", tipper, new Vector3(0f, floor, zMid)).Transform;

        GameObject stones = Build.Node("stones", tipper, new Vector3(0f, floor, 0.1f));
        FillWithStones(stones.Transform, stoneCount, new Vector3(w, h, l), seed);

        GameObject dust = Build.Node("Dust", tipper, new Vector3(0f, floor + 0.3f, -0.2f), new Vector3(0f, 180f, 0f));
        var emitter = dust.AddComponent<ParticleEmitter>();
        emitter.Color = Palette.StoneLight.WithAlpha(0.5f);
        emitter.Rate = 60f;
        emitter.Lifetime = 2.5f;
        emitter.StartSpeed = 0.8f;
        emitter.StartSize = 0.35f;
        emitter.GravityModifier = -0.05f;
        emitter.SpreadAngle = 40f;
        emitter.MaxParticles = 200;
        emitter.Seed = seed;
        dust.SetActive(false);

        var anim = tipper.GameObject.AddComponent<AnimationController>();
        anim.Clip = new PoseClip("Tip", false, new PoseTrack("",
            new PoseKey(0f, TipperHinge, Vector3.Zero, Vector3.One),
            new PoseKey(DumpTruckTipSeconds, TipperHinge, new Vector3(-DumpTruckTipAngle, 0f, 0f), Vector3.One)));
        anim.Enabled = false;
        return new TipperBuild(tipper, anim, stones, bedCentre, emitter);
    }

    /// <summary>
    /// Lays stones in rows inside a box whose floor starts at the holder's origin: x across (centred), y up,
    /// z forward from 0 to <paramref name="inner"/>.Z. Layers go on above the walls if there are many stones.
    /// </summary>
    internal static void FillWithStones(Transform holder, int count, Vector3 inner, int seed)
    {
        const float pitchX = 0.37f, pitchY = 0.38f, pitchZ = 0.41f;
        int cols = Math.Max(1, (int)(inner.X / pitchX));
        int rows = Math.Max(1, (int)(inner.Z / pitchZ));
        var rng = new Random(seed);
        Mesh[] variants = StoneVariants(seed);
        for (int i = 0; i < count; i++)
        {
            int layer = i / (cols * rows), inLayer = i % (cols * rows);
            int row = inLayer / cols, col = inLayer % cols;
            var p = new Vector3(
                (col - (cols - 1) / 2f) * pitchX + Jitter(rng, 0.01f),
                pitchY * (layer + 0.5f) + 0.02f,
                (row + 0.5f) * (inner.Z / rows) + Jitter(rng, 0.01f));
            Stone("Stone" + i, holder, p, variants[rng.Next(variants.Length)], rng);
        }
    }

    internal static Mesh[] StoneVariants(int seed)
    {
        var rng = new Random(seed * 31 + 5);
        var meshes = new Mesh[8];
        for (int i = 0; i < meshes.Length; i++)
        {
            float s = 0.24f + 0.06f * (float)rng.NextDouble();
            meshes[i] = MeshKit.Rock(seed * 101 + i, new Vector3(s, s * (0.75f + 0.2f * (float)rng.NextDouble()), s));
        }
        return meshes;
    }

    internal static GameObject Stone(string name, Transform holder, Vector3 localPosition, Mesh mesh, Random rng)
    {
        GameObject go = Build.Node(name, holder, localPosition, new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));
        go.Tag = "Stones";
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = MaterialCache.Get(rng.Next(2) == 0 ? Palette.Stone : Palette.StoneLight);
        Build.Body(go, 28f);
        Sounds.Stone(go);
        var c = go.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        c.Convex = true;
        return go;
    }

    private static float Jitter(Random rng, float amount) => ((float)rng.NextDouble() * 2f - 1f) * amount;
}
