using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// A pit of loose stones for measuring and checking the engine at scale: a ground, a floor walled on four sides,
/// and the stones in rows and layers above it, each a rock hull with a body and a renderer (one mesh and one
/// material, so they are drawn as one instanced batch). Built into the current scene; the stones fall when the
/// physics steps. With <see cref="StonePitStirrer"/> they are kicked up again every few seconds, so that they
/// keep tumbling instead of going to sleep.
/// </summary>
public static class StonePit
{
    /// <summary>Stones per row and per layer are worked out from the count: this many layers.</summary>
    public const int Layers = 4;

    /// <summary>Distance between stones in a row, a column and a layer, in metres.</summary>
    public const float Spacing = 0.45f;

    /// <summary>Height of the walls above the floor.</summary>
    public const float WallHeight = 1.6f;

    /// <summary>Height of the floor's top; the ground lies under it.</summary>
    public const float FloorTop = 0f;

    // Made once for the process: engines in parallel tests build pits side by side.
    private static readonly Mesh RockMesh = MakeRock();

    /// <summary>The stones' mesh: an icosahedron squashed to 0.4 x 0.3 x 0.36 m.</summary>
    public static Mesh Rock => RockMesh;

    /// <summary>Stones along one side of a layer for <paramref name="count"/> stones.</summary>
    public static int Side(int count) => Math.Max(2, (int)Math.Ceiling(Math.Sqrt(count / (double)Layers)));

    /// <summary>Half the floor's width inside the walls.</summary>
    public static float HalfWidth(int count) => Side(count) * Spacing / 2f + 0.3f;

    /// <summary>Where stone <paramref name="i"/> of <paramref name="count"/> starts: rows, then layers from 0.5 m up.</summary>
    public static Vector3 StartPosition(int i, int count)
    {
        int side = Side(count);
        int layer = i / (side * side), inLayer = i % (side * side);
        int x = inLayer % side, z = inLayer / side;
        // Every other layer is shifted by half a gap, so stones land on the gaps of the layer below.
        float shift = (layer % 2) * Spacing * 0.5f;
        return new Vector3((x - (side - 1) / 2f) * Spacing + shift, FloorTop + 0.5f + layer * Spacing, (z - (side - 1) / 2f) * Spacing + shift);
    }

    /// <summary>Builds the pit with <paramref name="count"/> stones under <paramref name="parent"/> (or at the top); returns the stones' bodies.</summary>
    public static List<RigidBody> Build(int count, Material? stoneMaterial = null, Material? wallMaterial = null, Transform? parent = null)
    {
        var root = new GameObject("StonePit", parent);
        float half = HalfWidth(count);
        Slab("Ground", root.Transform, new Vector3(0f, FloorTop - 0.5f, 0f), new Vector3(half * 2f + 40f, 1f, half * 2f + 40f), wallMaterial);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? -1f : 1f;
            Vector3 size = alongX ? new Vector3(half * 2f + 0.4f, WallHeight, 0.2f) : new Vector3(0.2f, WallHeight, half * 2f + 0.4f);
            Vector3 at = alongX ? new Vector3(0f, FloorTop + WallHeight / 2f, sign * (half + 0.1f)) : new Vector3(sign * (half + 0.1f), FloorTop + WallHeight / 2f, 0f);
            Slab("Wall", root.Transform, at, size, wallMaterial);
        }

        var stones = new GameObject("Stones", root.Transform);
        var bodies = new List<RigidBody>(count);
        Mesh mesh = Rock;
        for (int i = 0; i < count; i++)
        {
            var stone = new GameObject("Stone", stones.Transform) { Tag = "Stones" };
            stone.Transform.Position = StartPosition(i, count);
            stone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 1.1f);
            stone.AddComponent<MeshCollider>().Mesh = mesh;
            if (stoneMaterial != null)
            {
                var look = stone.AddComponent<MeshRenderer>();
                look.Mesh = mesh;
                look.Material = stoneMaterial;
            }
            RigidBody rb = stone.AddComponent<RigidBody>();
            rb.Mass = 20f;
            bodies.Add(rb);
        }
        return bodies;
    }

    // A box of scenery, drawn when it has a material: a unit box scaled to its size.
    private static void Slab(string name, Transform parent, Vector3 centre, Vector3 size, Material? material)
    {
        var slab = new GameObject(name, parent);
        slab.Transform.Position = centre;
        slab.Transform.LocalScale = size;
        slab.AddComponent<BoxCollider>().Size = Vector3.One;
        if (material == null)
            return;
        var look = slab.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Box;
        look.Material = material;
        look.IsStatic = true;
    }

    private static Mesh MakeRock()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] idx =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var verts = new Vector3[corners.Length];
        var normals = new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 d = Vector3.Normalize(corners[i]);
            verts[i] = d * new Vector3(0.2f, 0.15f, 0.18f);
            normals[i] = d;
        }
        return new Mesh("rock", verts, normals, new Vector2[verts.Length], idx);
    }
}

/// <summary>
/// Kicks every stone of a pit up and sideways every <see cref="Interval"/> seconds of game time, the same kicks in
/// every run, so the heap keeps falling and tumbling.
/// </summary>
public sealed class StonePitStirrer : Behaviour
{
    /// <summary>Seconds of game time between kicks.</summary>
    public float Interval { get; set; } = 2.5f;

    /// <summary>The stones to kick.</summary>
    public List<RigidBody> Stones { get; set; } = new();

    private float wait;
    private int round;

    protected override void Start() => wait = Interval;

    protected override void FixedUpdate()
    {
        wait -= Time.FixedDeltaTime;
        if (wait > 0f)
            return;
        wait += Interval;
        round++;
        for (int i = 0; i < Stones.Count; i++)
        {
            float a = i * 1.37f + round * 0.61f;
            Stones[i].AddForce(new Vector3(MathF.Sin(a) * 1.2f, 3f + MathF.Cos(a * 0.7f), MathF.Sin(a * 1.9f) * 1.2f), ForceMode.VelocityChange);
        }
    }
}
