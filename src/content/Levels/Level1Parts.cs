using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>The primitive-built pieces of the stone-delivery site: blocks, trucks, stones, textures.</summary>
internal static class Level1Parts
{
    public static readonly Color Grass = new(0.38f, 0.55f, 0.27f);
    public static readonly Color Dirt = new(0.58f, 0.46f, 0.32f);
    public static readonly Color Asphalt = new(0.23f, 0.23f, 0.25f);
    public static readonly Color RoadLine = new(0.95f, 0.92f, 0.8f);
    public static readonly Color DumpYellow = new(0.96f, 0.7f, 0.08f);
    public static readonly Color CabWhite = new(0.92f, 0.92f, 0.9f);
    public static readonly Color Steel = new(0.45f, 0.47f, 0.5f);
    public static readonly Color DarkSteel = new(0.2f, 0.21f, 0.23f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    public static readonly Color Glass = new(0.35f, 0.55f, 0.7f);
    public static readonly Color Stone = new(0.6f, 0.56f, 0.5f);
    public static readonly Color SafetyOrange = new(1f, 0.45f, 0.05f);
    public static readonly Color HiVis = new(0.85f, 1f, 0.1f);
    public static readonly Color Skin = new(0.85f, 0.65f, 0.5f);
    public static readonly Color Wood = new(0.45f, 0.3f, 0.17f);
    public static readonly Color Leaves = new(0.2f, 0.45f, 0.2f);
    public static readonly Color Water = new(0.25f, 0.5f, 0.7f);
    public static readonly Color ZoneGreen = new(0.2f, 0.85f, 0.3f, 0.55f);

    /// <summary>
    /// A part at a local pose. The mesh sits on an unscaled child so that children of the part keep their own
    /// sizes; a box collider of the same size goes on the part itself when asked for.
    /// </summary>
    public static GameObject Block(Transform parent, string name, Vector3 localPosition, Vector3 size, Color color,
        bool collider = false, Mesh? mesh = null, Vector3? euler = null, Vector3? meshEuler = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (euler is Vector3 e)
            go.Transform.LocalEulerAngles = e;
        var visual = new GameObject("Mesh", go.Transform);
        visual.Transform.LocalScale = size;
        if (meshEuler is Vector3 me)
            visual.Transform.LocalEulerAngles = me;
        MeshRenderer r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Box;
        r.Material = new Material(color);
        if (collider)
            go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static MeshRenderer RendererOf(GameObject block) => block.Transform.Find("Mesh")!.GameObject.GetComponent<MeshRenderer>()!;

    /// <summary>A wheel whose axle is the part's local x axis (so a turn about x rolls it).</summary>
    public static GameObject Wheel(Transform parent, string name, Vector3 localPosition, float radius, float width)
    {
        var wheel = new GameObject(name, parent);
        wheel.Transform.LocalPosition = localPosition;
        Block(wheel.Transform, "Tyre", Vector3.Zero, new Vector3(radius * 2, width, radius * 2), Tyre, mesh: Primitives.Cylinder, meshEuler: new Vector3(0, 0, 90));
        // A light hub stripe makes the spin visible.
        Block(wheel.Transform, "Hub", Vector3.Zero, new Vector3(width * 1.05f, radius * 1.2f, radius * 0.3f), Steel);
        return wheel;
    }

    /// <summary>
    /// The body of a three-axle dump truck facing +z with its origin on the ground between the wheels: chassis,
    /// cab, bumper and six wheels. The bed is added by the caller (fixed on the player's truck, tipping on the
    /// scripted one).
    /// </summary>
    public static GameObject TruckBody(Transform parent, string name, Color cabPaint, out List<GameObject> wheels)
    {
        var truck = new GameObject(name, parent);
        Transform t = truck.Transform;
        Block(t, "Frame", new Vector3(0, 0.95f, -0.3f), new Vector3(1.6f, 0.35f, 6.6f), DarkSteel);
        GameObject cab = Block(t, "Cab", new Vector3(0, 2.05f, 2.55f), new Vector3(2.5f, 1.9f, 1.7f), cabPaint);
        Block(cab.Transform, "Windscreen", new Vector3(0, 0.35f, 0.86f), new Vector3(2.2f, 0.8f, 0.04f), Glass);
        Block(cab.Transform, "SideWindowL", new Vector3(-1.26f, 0.35f, 0.15f), new Vector3(0.04f, 0.7f, 1.0f), Glass);
        Block(cab.Transform, "SideWindowR", new Vector3(1.26f, 0.35f, 0.15f), new Vector3(0.04f, 0.7f, 1.0f), Glass);
        Block(cab.Transform, "Beacon", new Vector3(0, 1.05f, -0.3f), new Vector3(0.3f, 0.18f, 0.3f), SafetyOrange, mesh: Primitives.Cylinder);
        Block(t, "Bumper", new Vector3(0, 0.7f, 3.45f), new Vector3(2.5f, 0.35f, 0.2f), DarkSteel);
        Block(t, "Grille", new Vector3(0, 1.35f, 3.42f), new Vector3(1.6f, 0.6f, 0.06f), DarkSteel);
        Block(t, "FuelTank", new Vector3(-0.95f, 0.85f, 1.1f), new Vector3(0.45f, 0.5f, 1.1f), Steel, mesh: Primitives.Cylinder, meshEuler: new Vector3(90, 0, 0));
        wheels = new List<GameObject>();
        float[] axles = { 2.45f, -1.3f, -2.7f };
        for (int a = 0; a < axles.Length; a++)
            for (int side = -1; side <= 1; side += 2)
                wheels.Add(Wheel(t, $"Wheel{a}{(side < 0 ? "L" : "R")}", new Vector3(side * 1.1f, 0.55f, axles[a]), 0.55f, 0.5f));
        return truck;
    }

    /// <summary>The open box of a dump bed: floor, two sides and a front wall, each a collider.</summary>
    public static GameObject BedBox(Transform parent, string name, Vector3 localPosition, Color paint, bool colliders)
    {
        GameObject bed = new(name, parent);
        bed.Transform.LocalPosition = localPosition;
        Transform b = bed.Transform;
        Block(b, "Floor", new Vector3(0, 0.1f, 0), new Vector3(2.5f, 0.2f, 4.4f), paint, colliders);
        Block(b, "SideL", new Vector3(-1.2f, 0.75f, 0), new Vector3(0.1f, 1.1f, 4.4f), paint, colliders);
        Block(b, "SideR", new Vector3(1.2f, 0.75f, 0), new Vector3(0.1f, 1.1f, 4.4f), paint, colliders);
        Block(b, "Front", new Vector3(0, 0.85f, 2.2f), new Vector3(2.5f, 1.3f, 0.12f), paint, colliders);
        Block(b, "CanopyLip", new Vector3(0, 1.45f, 2.45f), new Vector3(2.5f, 0.1f, 0.6f), paint);
        return bed;
    }

    /// <summary>
    /// A heap of <paramref name="count"/> stones under a holder with <see cref="StonesHandling"/>: each stone is
    /// its own body with a mesh collider, so the holder can freeze and release them.
    /// </summary>
    public static GameObject StoneLoad(Transform parent, string name, Vector3 localPosition, int count)
    {
        var holder = new GameObject(name, parent);
        holder.Transform.LocalPosition = localPosition;
        StonesHandling handling = holder.AddComponent<StonesHandling>();
        for (int i = 0; i < count; i++)
        {
            int layer = i / 6;
            int k = i % 6;
            float size = 0.62f + 0.08f * ((i * 7) % 3);
            var stone = new GameObject("Stone" + i, holder.Transform) { Tag = "Stones" };
            stone.Transform.LocalPosition = new Vector3((k % 3 - 1) * 0.72f, 0.36f + layer * 0.62f, (k / 3 - 0.5f) * 1.6f + (layer == 0 ? 0f : 0.4f));
            stone.Transform.LocalEulerAngles = new Vector3(i * 23 % 360, i * 47 % 360, 0);
            stone.Transform.LocalScale = new Vector3(size, size * 0.8f, size);
            MeshRenderer r = stone.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Sphere;
            r.Material = new Material(i % 2 == 0 ? Stone : new Color(0.52f, 0.49f, 0.45f));
            RigidBody body = stone.AddComponent<RigidBody>();
            body.Mass = 60f;
            stone.AddComponent<MeshCollider>().Mesh = Primitives.Sphere;
        }
        handling.noOfStones = count;
        return holder;
    }

    /// <summary>A person of primitives: legs, hi-vis vest, head and a hard hat.</summary>
    public static GameObject Worker(Transform parent, string name, Vector3 position, Color vest, Color hat)
    {
        var w = new GameObject(name, parent);
        w.Transform.Position = position;
        Transform t = w.Transform;
        Block(t, "Legs", new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.9f, 0.25f), new Color(0.2f, 0.25f, 0.4f));
        Block(t, "Body", new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.65f, 0.3f), vest);
        Block(t, "Head", new Vector3(0, 1.7f, 0), new Vector3(0.26f, 0.28f, 0.26f), Skin, mesh: Primitives.Sphere);
        Block(t, "HardHat", new Vector3(0, 1.86f, 0), new Vector3(0.34f, 0.12f, 0.34f), hat, mesh: Primitives.Sphere);
        return w;
    }

    /// <summary>An amber chevron on the ground whose tip points along its local +z.</summary>
    public static GameObject Chevron(Transform parent, string name, Vector3 position)
    {
        var arrow = new GameObject(name, parent);
        arrow.Transform.Position = position;
        Block(arrow.Transform, "Head", new Vector3(0, 0, 0.3f), new Vector3(1.6f, 1.2f, 0.08f), DumpYellow, mesh: Primitives.Cone, meshEuler: new Vector3(90, 0, 0));
        Block(arrow.Transform, "Tail", new Vector3(0, 0, -0.6f), new Vector3(0.5f, 0.06f, 1.0f), DumpYellow);
        return arrow;
    }

    /// <summary>A camera object at a position looking at a point.</summary>
    public static GameObject CameraAt(Transform parent, string name, Vector3 position, Vector3 lookAt, int priority, bool active)
    {
        var cam = new GameObject(name, parent);
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>().Priority = priority;
        cam.SetActive(active);
        return cam;
    }

    /// <summary>Euler angles of a view from <paramref name="from"/> toward <paramref name="to"/>, for pose keys.</summary>
    public static Vector3 LookEuler(Vector3 from, Vector3 to) => Rotations.ToEuler(Rotations.LookRotation(to - from, Vector3.UnitY));

    /// <summary>Diagonal dark stripes on rubber: a belt texture whose movement shows when it scrolls.</summary>
    public static Texture BeltTexture()
    {
        const int n = 32;
        var t = new Texture(n, n, null, "belt");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, (y / 4) % 2 == 0 ? new Color(0.16f, 0.16f, 0.17f) : new Color(0.3f, 0.3f, 0.31f));
        return t;
    }

    /// <summary>Soft ripples for the settling pond.</summary>
    public static Texture RippleTexture()
    {
        const int n = 64;
        var t = new Texture(n, n, null, "ripples");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float v = 0.5f + 0.25f * MathF.Sin(x * 0.39f) + 0.25f * MathF.Sin((x + y) * 0.2f);
                t.SetPixel(x, y, new Color(0.75f + 0.25f * v, 0.85f + 0.15f * v, 1f));
            }
        return t;
    }

    /// <summary>A low machine hum for the live site.</summary>
    public static AudioClip SiteHum()
    {
        const int rate = 22050;
        var samples = new short[rate];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = i / (float)rate;
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * 50f * s) * 1600f + MathF.Sin(2f * MathF.PI * 100f * s) * 700f + MathF.Sin(2f * MathF.PI * 151f * s) * 300f);
        }
        return new AudioClip("site-hum", samples, rate);
    }

    public static void AddWheelSpin(IEnumerable<GameObject> wheels, float degreesPerFrame)
    {
        foreach (GameObject w in wheels)
        {
            WheelMover m = w.AddComponent<WheelMover>();
            m.X = true;
            m.turnSpeed = degreesPerFrame;
        }
    }
}
