using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>Pieces the crane prefabs share: beams between two points, lattice sections and hook blocks.</summary>
public static class CraneKit
{
    public static readonly Color CraneYellow = Color.FromHex("#F4B400");
    public static readonly Color CraneRed = Color.FromHex("#C8102E");
    public static readonly Color CraneWhite = Color.FromHex("#EDEDED");
    public static readonly Color CabBlue = Color.FromHex("#1E4FA3");
    public static readonly Color Rope = Color.FromHex("#2A2A2A");
    public static readonly Color Concrete = Color.FromHex("#B8B4AC");
    public static readonly Color PlateSteel = Color.FromHex("#4B4F54");
    public static readonly Color Primer = Color.FromHex("#A4452C");
    public static readonly Color HullGrey = Color.FromHex("#6D7B86");
    public static readonly Color HullRed = Color.FromHex("#8E1B1B");

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/> (parent space), square in section.</summary>
    /// <summary>What <see cref="HookHoist"/> builds: the reel's node, its rope and controller, the hook block and the grab.</summary>
    public readonly record struct Hoist(GameObject Node, Rope Rope, RopeController Reel, Transform HookBlock, AttachOnCollision_QR2 Grab);

    /// <summary>
    /// A rope reel at <paramref name="at"/> under <paramref name="parent"/> with a hook block on the rope's end and a
    /// trigger sphere at the hook's tip that picks up what it touches.
    /// </summary>
    public static Hoist HookHoist(Transform parent, Vector3 at, float linkLength, int links, int minLinks, int maxLinks,
        float thickness, float maxSpeed, float hookScale, float hookDepth)
    {
        GameObject node = Build.Node("Hoist", parent, at);
        Rope rope = node.AddComponent<Rope>();
        rope.LinkLength = linkLength;
        rope.InitialLinkCount = links;
        rope.MinLinkCount = minLinks;
        rope.MaxLinkCount = maxLinks;
        rope.Thickness = thickness;
        RopeController reel = node.AddComponent<RopeController>();
        reel.minJointCount = minLinks;
        reel.maxSpeed = maxSpeed;
        reel.acceleration = 3f;
        reel.dampening = 4f;
        Transform hook = HookBlock("HookBlock", node.Transform, hookScale, hookDepth / hookScale);
        rope.Hook = hook.GameObject;
        GameObject grabObject = Build.Node("Grab", hook, new Vector3(0f, -hookDepth, 0f));
        var sphere = grabObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.35f;
        sphere.IsTrigger = true;
        return new Hoist(node, rope, reel, hook, grabObject.AddComponent<AttachOnCollision_QR2>());
    }

    public static MeshRenderer Beam(string name, Transform parent, Color color, Vector3 from, Vector3 to, float thickness)
        => Beam(name, parent, color, from, to, new Vector2(thickness, thickness));

    public static MeshRenderer Beam(string name, Transform parent, Color color, Vector3 from, Vector3 to, Vector2 section)
    {
        Vector3 d = to - from;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y / MathF.Max(len, 1e-6f), -1f, 1f)) * Rotations.Rad2Deg;
        return Build.Box(name, parent, color, (from + to) * 0.5f, new Vector3(section.X, section.Y, len), new Vector3(pitch, yaw, 0f));
    }

    /// <summary>
    /// A lattice girder along +Z from the parent-space point <paramref name="start"/>: four chords at the corners
    /// of a <paramref name="width"/> x <paramref name="height"/> section (bottom at <paramref name="start"/>) and
    /// zigzag braces on its sides, the way tower-crane jibs and gantry girders are built.
    /// </summary>
    public static void Lattice(string name, Transform parent, Color color, Vector3 start, float length, float width, float height, float chord = 0.12f, bool triangular = false)
    {
        Transform g = Build.Node(name, parent, start).Transform;
        float hw = width / 2f;
        Vector3[] corners = triangular
            ? new[] { new Vector3(-hw, 0f, 0f), new Vector3(hw, 0f, 0f), new Vector3(0f, height, 0f) }
            : new[] { new Vector3(-hw, 0f, 0f), new Vector3(hw, 0f, 0f), new Vector3(hw, height, 0f), new Vector3(-hw, height, 0f) };
        for (int i = 0; i < corners.Length; i++)
            Beam("Chord" + i, g, color, corners[i], corners[i] + new Vector3(0f, 0f, length), chord);
        int bays = Math.Max(1, (int)MathF.Round(length / MathF.Max(0.5f, height)));
        float bay = length / bays;
        for (int side = 0; side < corners.Length; side++)
        {
            Vector3 a = corners[side], b = corners[(side + 1) % corners.Length];
            for (int k = 0; k < bays; k++)
            {
                Vector3 z0 = new(0f, 0f, k * bay), z1 = new(0f, 0f, (k + 1) * bay);
                bool even = k % 2 == 0;
                Beam($"Brace{side}_{k}", g, color, (even ? a : b) + z0, (even ? b : a) + z1, chord * 0.6f);
            }
        }
    }

    /// <summary>
    /// A hook block: a yellow block with a sheave and a steel hook below it. Its origin is the rope's end; the
    /// hook's tip sits <paramref name="hookDepth"/> below.
    /// </summary>
    public static Transform HookBlock(string name, Transform parent, float scale = 1f, float hookDepth = 0.7f)
    {
        Transform h = Build.Node(name, parent, Vector3.Zero).Transform;
        float s = scale;
        Build.Box("Block", h, CraneYellow, new Vector3(0f, -0.25f * s, 0f), new Vector3(0.45f, 0.5f, 0.28f) * s);
        Build.Wheel("Sheave", h, Palette.DarkSteel, new Vector3(0f, -0.05f * s, 0f), 0.16f * s, 0.3f * s);
        Build.Box("Stripe", h, Palette.Counterweight, new Vector3(0f, -0.35f * s, 0f), new Vector3(0.46f, 0.08f, 0.29f) * s);
        Build.Visual("Shank", h, Primitives.Cylinder, Palette.Steel, new Vector3(0f, -0.55f * s, 0f), new Vector3(0.07f, 0.2f, 0.07f) * s);
        Build.Box("HookBack", h, Palette.Steel, new Vector3(0f, (-hookDepth + 0.1f) * s, -0.06f * s), new Vector3(0.06f, 0.16f, 0.06f) * s);
        Build.Box("HookBow", h, Palette.Steel, new Vector3(0f, -hookDepth * s, 0f), new Vector3(0.06f, 0.06f, 0.18f) * s);
        Build.Box("HookTip", h, Palette.Steel, new Vector3(0f, (-hookDepth + 0.06f) * s, 0.08f * s), new Vector3(0.06f, 0.12f, 0.05f) * s);
        return h;
    }

    /// <summary>Diagonal black-and-yellow warning bands on a counterweight or bumper face.</summary>
    public static void WarningBands(Transform parent, Vector3 centre, Vector2 size, int bands = 4)
    {
        Transform n = Build.Node("WarningBands", parent, centre).Transform;
        Build.Box("Back", n, CraneYellow, Vector3.Zero, new Vector3(size.X, size.Y, 0.02f));
        for (int i = 0; i < bands; i++)
        {
            float x = -size.X / 2f + (i + 0.5f) * size.X / bands;
            Build.Box("Band" + i, n, Palette.Counterweight, new Vector3(x, 0f, -0.005f), new Vector3(size.X / bands * 0.45f, size.Y * 1.1f, 0.02f), new Vector3(0f, 0f, 40f));
        }
    }
}
