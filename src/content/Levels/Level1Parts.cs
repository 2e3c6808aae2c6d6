using System.Numerics;
using Groundwork.Game.Core;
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
