/*
 * Builds ready-made scenery as trees of game objects: ground, roads, fences, containers, stone
 * heaps, trigger zones, conveyors and scripted cameras. A builder makes a root at the given
 * position, hangs its parts from it in local metres with y = 0 as the ground, and adds colliders
 * apart from the drawn shapes. It then returns the root, the camera, or a parts object holding the
 * pieces a caller needs later. The methods share no fields, so calls are independent; StoneHeap
 * gets its layout from MoundSlots, TriggerZone its sign from PointingArrow and Conveyor its
 * stripes from BeltTexture. Random shapes come from a seed, so the order of the draws matters.
 */
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>A stone heap: its object carries the trigger; its first <see cref="StoneCount"/> children are stones.</summary>
public sealed class HeapParts
{
    public required GameObject Root { get; init; }
    public required BoxCollider Trigger { get; init; }
    /// <summary>
    /// The count asked for, not the number of places in the mound. Children from this index on are
    /// not stones: "HeapBase" comes right after them.
    /// </summary>
    public required int StoneCount { get; init; }
    /// <summary>
    /// Radius and Height describe the mound the stones were fitted into, after any growth. The
    /// places fill from the bottom, so the topmost stone can lie well below Height.
    /// </summary>
    public required float Radius { get; init; }
    public required float Height { get; init; }
}

/// <summary>A trigger zone: the box trigger and renderer on its own object, child 0 the ground marker with its sign.</summary>
public sealed class ZoneParts
{
    public required GameObject Root { get; init; }
    public required BoxCollider Trigger { get; init; }
    public required MeshRenderer Renderer { get; init; }
    /// <summary>
    /// A child of Root apart from the trigger and its renderer, so the sign can be switched off
    /// while the zone keeps detecting.
    /// </summary>
    public required GameObject Marker { get; init; }
}

/// <summary>
/// The belt renderer sits on the tilted "Frame" child, while the legs hang upright from Root. Move
/// the whole conveyor through Root.
/// </summary>
public sealed class ConveyorParts
{
    public required GameObject Root { get; init; }
    /// <summary>The belt surface; its material is its own so its texture offset can scroll.</summary>
    public required MeshRenderer Belt { get; init; }
}

/// <summary>Never-moving level furniture. Everything here is marked static for the renderer.</summary>
public static class Furniture
{
    /// <summary>A large ground plane with a static box collider whose top face is y = 0.</summary>
    public static GameObject Ground(Vector3 position, float size, Transform? parent, bool dirt = false)
    {
        GameObject root = Build.Root("Ground", position, 0f, parent);
        Build.Visual("Surface", root.Transform, Primitives.Plane, dirt ? Palette.Dirt : Palette.Grass, Vector3.Zero, new Vector3(size, 1f, size), isStatic: true);
        // The box is 1 thick and centred at -0.5, so it spans y = -1 to 0 and its top meets the
        // drawn plane. The depth gives falling bodies more to hit than a thin sheet would.
        Build.BoxCollider(root, new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
        return root;
    }

    /// <summary>A straight asphalt road along local Z, with edge lines and a dashed centre line.</summary>
    public static GameObject Road(Vector3 position, float yawDegrees, float length, Transform? parent, float width = 7f, bool yellowCentre = false)
    {
        GameObject root = Build.Root("Road", position, yawDegrees, parent);
        Transform t = root.Transform;
        Build.Box("Asphalt", t, Palette.Asphalt, new Vector3(0f, 0.01f, 0f), new Vector3(width, 0.02f, length), isStatic: true);
        // Paint is centred at 0.022 and 0.005 thick, so its top is at 0.0245 against 0.02 for the
        // asphalt. Without that small lift the two surfaces would flicker through each other.
        Build.Box("EdgeLeft", t, Palette.LineWhite, new Vector3(-width / 2f + 0.25f, 0.022f, 0f), new Vector3(0.15f, 0.005f, length), isStatic: true);
        Build.Box("EdgeRight", t, Palette.LineWhite, new Vector3(width / 2f - 0.25f, 0.022f, 0f), new Vector3(0.15f, 0.005f, length), isStatic: true);
        // One dash for each full 6 m, and at least one on a shorter road. A 20 m road gives
        // (int)3.33 = 3 dashes.
        int dashes = Math.Max(1, (int)(length / 6f));
        for (int i = 0; i < dashes; i++)
        {
            // Splits the length into equal cells and centres a dash in each, so the pattern is
            // symmetric at both ends. For 20 m and 3 dashes the centres are -6.67, 0 and 6.67, and
            // the 3 m dashes leave gaps of 3.67 m.
            float z = -length / 2f + (i + 0.5f) * length / dashes;
            Build.Box("Dash" + i, t, yellowCentre ? Palette.LineYellow : Palette.LineWhite, new Vector3(0f, 0.022f, z), new Vector3(0.15f, 0.005f, 3f), isStatic: true);
        }
        return root;
    }

    /// <summary>A bed of loose gravel along local Z, slightly raised, with dirt shoulders.</summary>
    public static GameObject GravelBed(Vector3 position, float yawDegrees, float length, Transform? parent, float width = 6f)
    {
        GameObject root = Build.Root("GravelBed", position, yawDegrees, parent);
        Build.Box("Bed", root.Transform, Palette.Gravel, new Vector3(0f, 0.015f, 0f), new Vector3(width, 0.03f, length), isStatic: true);
        // Each shoulder is 0.8 wide and centred 0.4 outside the bed, so it touches the edge
        // without overlapping. The whole strip is therefore width + 1.6 across, 7.6 m by default.
        Build.Box("ShoulderLeft", root.Transform, Palette.Dirt, new Vector3(-width / 2f - 0.4f, 0.01f, 0f), new Vector3(0.8f, 0.02f, length), isStatic: true);
        Build.Box("ShoulderRight", root.Transform, Palette.Dirt, new Vector3(width / 2f + 0.4f, 0.01f, 0f), new Vector3(0.8f, 0.02f, length), isStatic: true);
        return root;
    }

    /// <summary>
    /// A mound of stones. The heap object has one box trigger; children 0..count-1 are stones tagged "Stones",
    /// each with a RigidBody and a convex MeshCollider. A held heap (the default, for a heap the bucket picks up)
    /// has gravity off and colliders disabled until the dump releases the stones; otherwise they rest under physics.
    /// </summary>
    public static HeapParts StoneHeap(Vector3 position, Transform? parent, int count = 108, int seed = 11, bool held = true)
    {
        // Zero is allowed: the first mound already suffices, and the result is a base and a
        // trigger without stones.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        GameObject root = Build.Root("StoneHeap", position, 0f, parent);
        // Small stones, so that a heap of a hundred fits the bucket it is scooped into.
        const float pitch = 0.12f;
        float radius = 0.6f, height = 0.55f;
        List<Vector3> slots;
        // Grows the mound until it has a place for each stone. With the defaults the first try is
        // enough: its layers hold 69, 52, 37, 16 and 1 places, 175 in all, so 108 stones fill the
        // lowest layer and 39 places of the second.
        while (true)
        {
            slots = MoundSlots(radius, height, pitch);
            if (slots.Count >= count)
                break;
            radius += 0.1f;
            height += 0.05f;
        }
        // One generator serves the mesh sizes, the choice of mesh and Machines.Stone, in that
        // order. Adding, removing or moving a draw changes the look of the heap for a given seed.
        var rng = new Random(seed);
        // The stones share six meshes instead of having one each. The mesh seeds are seed * 13 +
        // i, so 143 to 148 for seed 11; the factor 13 keeps heaps with neighbouring seeds from
        // reusing each other's shapes.
        var variants = new Mesh[6];
        for (int i = 0; i < variants.Length; i++)
        {
            // Gives a size from 0.085 to about 0.1, below the 0.12 grid pitch, so that
            // neighbouring stones start with a little space between them.
            float s = 0.085f + 0.015f * (float)rng.NextDouble();
            variants[i] = MeshKit.Rock(seed * 13 + i, new Vector3(s, s * 0.85f, s));
        }
        for (int i = 0; i < count; i++)
        {
            GameObject stone = Machines.Stone("Stone" + i, root.Transform, slots[i], variants[rng.Next(variants.Length)], rng);
            stone.GetComponent<RigidBody>()!.Mass = 4f;
            // Both switches are needed: without gravity a stone does not fall, and without a
            // collider it does not push against its neighbours or the bucket. Code that releases a
            // stone has to turn both back on.
            if (held)
            {
                stone.GetComponent<RigidBody>()!.UseGravity = false;
                stone.GetComponent<MeshCollider>()!.Enabled = false;
            }
        }
        // Added after the stones so that they keep child indices 0 to count-1. It is a flattened
        // sphere that fills the gaps low in the heap.
        Build.Visual("HeapBase", root.Transform, Primitives.Sphere, Palette.Stone, new Vector3(0f, 0.05f, 0f), new Vector3(radius * 2.1f, 0.25f, radius * 2.1f));
        // The trigger reaches 0.2 past the mound on each side and runs from y = -0.2 to height +
        // 0.4, so for the default heap up to 0.95. A bucket therefore enters it slightly before
        // touching the stones.
        BoxCollider trigger = Build.BoxCollider(root, new Vector3(0f, height / 2f + 0.1f, 0f), new Vector3(radius * 2f + 0.4f, height + 0.6f, radius * 2f + 0.4f), isTrigger: true);
        return new HeapParts { Root = root, Trigger = trigger, StoneCount = count, Radius = radius, Height = height };
    }

    /// <summary>Grid points inside a paraboloid mound, lowest layer first and nearest the middle first.</summary>
    private static List<Vector3> MoundSlots(float radius, float height, float pitch)
    {
        var slots = new List<Vector3>();
        // One step more than the radius needs, so that the half-pitch shift of odd layers cannot
        // lose points on the negative side. The circle test below drops the surplus.
        int n = (int)(radius / pitch) + 1;
        // The loop ends when a layer's centre would lie above the mound. For height 0.55 and pitch
        // 0.12 the layers are at 0.06, 0.18, 0.30, 0.42 and 0.54.
        for (int layer = 0; ; layer++)
        {
            float y = pitch * (layer + 0.5f);
            if (y > height)
                break;
            // Solves y = height * (1 - (r / radius)²) for r, the mound's radius at this layer. The
            // break above keeps the root's argument from going negative. At y = 0.06 in the
            // default mound, r is about 0.57.
            float r = radius * MathF.Sqrt(1f - y / height);
            var ring = new List<Vector3>();
            for (int i = -n; i <= n; i++)
                for (int k = -n; k <= n; k++)
                {
                    // Odd layers shift by half a pitch in x and z, so their stones sit over the
                    // hollows of the layer below instead of in columns.
                    float x = i * pitch + (layer % 2) * pitch / 2f, z = k * pitch + (layer % 2) * pitch / 2f;
                    if (x * x + z * z <= r * r)
                        ring.Add(new Vector3(x, y, z));
                }
            // The caller takes only the first places, so a partly filled top layer gathers round
            // the middle. Places at equal distance have no promised order among themselves.
            ring.Sort((a, b) => (a.X * a.X + a.Z * a.Z).CompareTo(b.X * b.X + b.Z * b.Z));
            slots.AddRange(ring);
        }
        return slots;
    }

    /// <summary>A steel hopper bin on legs: open top with walls (colliders), a funnel and an outlet node.</summary>
    public static GameObject Hopper(Vector3 position, float yawDegrees, Transform? parent, float size = 3f)
    {
        GameObject root = Build.Root("Hopper", position, yawDegrees, parent);
        Transform t = root.Transform;
        // The walls start at 2.2, where the legs end. For size 3 they are 2.1 high and the rim is
        // at 4.3.
        float h = size * 0.7f, top = 2.2f + h, wall = 0.1f;
        // Turned half round about X so the tip points down, from the wall base at 2.2 to the
        // outlet at 1.0.
        Build.Visual("Funnel", t, Primitives.Cone, Palette.Steel, new Vector3(0f, 1.6f, 0f), new Vector3(size, 1.2f, size), new Vector3(180f, 0f, 0f), isStatic: true);
        foreach ((string n, Vector3 c, Vector3 s) in new[]
        {
            ("WallFront", new Vector3(0f, 2.2f + h / 2f, size / 2f), new Vector3(size, h, wall)),
            ("WallBack", new Vector3(0f, 2.2f + h / 2f, -size / 2f), new Vector3(size, h, wall)),
            ("WallLeft", new Vector3(-size / 2f, 2.2f + h / 2f, 0f), new Vector3(wall, h, size)),
            ("WallRight", new Vector3(size / 2f, 2.2f + h / 2f, 0f), new Vector3(wall, h, size)),
        })
        {
            Build.Box(n, t, Palette.Steel, c, s, isStatic: true);
            // Uses the same centre and size as the drawn wall. Four thin boxes leave the inside
            // hollow, so material can drop in, which a single box round the bin would prevent.
            Build.ColliderChild(n + "Collider", t, c, s);
        }
        Build.Box("Rim", t, Palette.DarkSteel, new Vector3(0f, top, 0f), new Vector3(size + 0.2f, 0.08f, size + 0.2f), isStatic: true);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                var c = new Vector3(sx * (size / 2f - 0.1f), 1.1f, sz * (size / 2f - 0.1f));
                Build.Box("Leg", t, Palette.DarkSteel, c, new Vector3(0.15f, 2.2f, 0.15f), isStatic: true);
                Build.ColliderChild("LegCollider", t, c, new Vector3(0.15f, 2.2f, 0.15f));
            }
        // A flat floor with its top at 2.2, level with the foot of the walls. Stones come to rest
        // there and do not enter the drawn funnel below.
        Build.ColliderChild("Floor", t, new Vector3(0f, 2.15f, 0f), new Vector3(size, 0.1f, size));
        Build.Node("Outlet", t, new Vector3(0f, 1.0f, 0f));
        Build.Node("Mouth", t, new Vector3(0f, top + 0.5f, 0f));
        return root;
    }

    /// <summary>
    /// A box trigger of <paramref name="size"/> standing on the ground. The zone object carries the trigger and its
    /// own translucent renderer; child 0 "Marker" is the painted plate with a flag and an arrow above it.
    /// </summary>
    public static ZoneParts TriggerZone(string name, Vector3 position, float yawDegrees, Vector3 size, Transform? parent, Color? color = null)
    {
        Color c = color ?? Palette.ZoneGreen;
        GameObject root = Build.Root(name, position, yawDegrees, parent);
        // Must stay the first child made, because callers may rely on the marker being child 0.
        GameObject marker = Build.Node("Marker", root.Transform, Vector3.Zero);
        // The plate is 0.3 more opaque than the zone colour, capped at 1: an alpha of 0.25 becomes
        // 0.55 and 0.8 becomes 1.
        Build.Visual("Plate", marker.Transform, Primitives.Box, c.WithAlpha(Math.Min(1f, c.A + 0.3f)), new Vector3(0f, 0.03f, 0f), new Vector3(size.X, 0.02f, size.Z), isStatic: true);
        Transform flag = Build.Node("Flag", marker.Transform, new Vector3(size.X / 2f, 0f, size.Z / 2f)).Transform;
        Build.Visual("Pole", flag, Primitives.Cylinder, Palette.LineWhite, new Vector3(0f, 1.25f, 0f), new Vector3(0.06f, 2.5f, 0.06f), isStatic: true);
        Build.Box("Cloth", flag, c.WithAlpha(1f), new Vector3(-0.35f, 2.2f, 0f), new Vector3(0.7f, 0.45f, 0.02f), isStatic: true);
        // The arrow's origin is its tip, so the tip hovers 1.5 above the top of the box whatever
        // the zone's height.
        GameObject arrow = PointingArrow(new Vector3(0f, size.Y + 1.5f, 0f), 0f, marker.Transform, c.WithAlpha(1f));
        arrow.Name = "Arrow";

        var r = root.AddComponent<MeshRenderer>();
        // The size goes into the mesh and not into the root's scale, because a scaled root would
        // also stretch the marker, flag and arrow below it. The mesh and the trigger share one
        // centre and size, so what is seen is what detects.
        r.Mesh = SizedMeshes.Box(new Vector3(0f, size.Y / 2f, 0f), size);
        // Alpha is capped at 0.2 so that even an opaque zone colour leaves the inside visible; a
        // fainter colour keeps its own alpha.
        r.Material = MaterialCache.Get(c.WithAlpha(Math.Min(c.A, 0.2f)));
        r.IsStatic = true;
        r.CastShadows = false;
        BoxCollider trigger = Build.BoxCollider(root, new Vector3(0f, size.Y / 2f, 0f), size, isTrigger: true);
        return new ZoneParts { Root = root, Trigger = trigger, Renderer = r, Marker = marker };
    }

    /// <summary>A bright arrow pointing down at its position's spot: a cone head under a box shaft.</summary>
    public static GameObject PointingArrow(Vector3 position, float yawDegrees, Transform? parent, Color? color = null)
    {
        Color c = color ?? Palette.Arrow;
        GameObject root = Build.Root("PointingArrow", position, yawDegrees, parent);
        // The upturned cone is 0.7 high and centred at 0.35, which puts its tip on the root's
        // origin. The shaft starts at 0.7, where the cone ends.
        Build.Visual("Head", root.Transform, Primitives.Cone, c, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f), new Vector3(180f, 0f, 0f));
        Build.Box("Shaft", root.Transform, c, new Vector3(0f, 1.1f, 0f), new Vector3(0.3f, 0.8f, 0.3f));
        return root;
    }

    /// <summary>A parking bay painted on the ground: three sides and a stop bar, open toward -Z.</summary>
    public static GameObject ParkingBay(Vector3 position, float yawDegrees, Transform? parent, float width = 4f, float length = 10f)
    {
        GameObject root = Build.Root("ParkingBay", position, yawDegrees, parent);
        Transform t = root.Transform;
        // At this height the paint clears a road's asphalt, whose top is 0.02, so a bay can be
        // laid over a Road at the same level.
        const float line = 0.15f, y = 0.025f;
        Build.Box("LineLeft", t, Palette.LineWhite, new Vector3(-width / 2f, y, 0f), new Vector3(line, 0.005f, length), isStatic: true);
        Build.Box("LineRight", t, Palette.LineWhite, new Vector3(width / 2f, y, 0f), new Vector3(line, 0.005f, length), isStatic: true);
        // Wider by one line width, so that it closes the outer corners with the side lines, which
        // are centred on the bay's edges.
        Build.Box("LineEnd", t, Palette.LineWhite, new Vector3(0f, y, length / 2f), new Vector3(width + line, 0.005f, line), isStatic: true);
        Build.Box("StopBar", t, Palette.LineYellow, new Vector3(0f, y, length / 2f - 0.6f), new Vector3(width * 0.6f, 0.005f, 0.3f), isStatic: true);
        return root;
    }

    /// <summary>A run of fence panels along local X; children "Panel0".. in order, each posts, rails and mesh.</summary>
    public static GameObject Fence(Vector3 position, float yawDegrees, Transform? parent, int panels = 5, float panelWidth = 2.5f, bool hidden = false)
    {
        GameObject root = Build.Root("Fence", position, yawDegrees, parent);
        for (int i = 0; i < panels; i++)
        {
            // The run starts at the root and extends toward +X; it is not centred. Five panels of
            // 2.5 have centres from 1.25 to 11.25 and end at 12.5.
            Transform p = Build.Node("Panel" + i, root.Transform, new Vector3((i + 0.5f) * panelWidth, 0f, 0f)).Transform;
            Build.Box("PostLeft", p, Palette.DarkSteel, new Vector3(-panelWidth / 2f + 0.05f, 1.0f, 0f), new Vector3(0.08f, 2.0f, 0.08f));
            Build.Box("PostRight", p, Palette.DarkSteel, new Vector3(panelWidth / 2f - 0.05f, 1.0f, 0f), new Vector3(0.08f, 2.0f, 0.08f));
            Build.Box("RailTop", p, Palette.FenceWire, new Vector3(0f, 1.95f, 0f), new Vector3(panelWidth - 0.1f, 0.05f, 0.05f));
            Build.Box("RailBottom", p, Palette.FenceWire, new Vector3(0f, 0.1f, 0f), new Vector3(panelWidth - 0.1f, 0.05f, 0.05f));
            Build.Box("Mesh", p, Palette.FenceWire.WithAlpha(0.45f), new Vector3(0f, 1.0f, 0f), new Vector3(panelWidth - 0.1f, 1.8f, 0.01f));
            Build.Box("Foot", p, Palette.Counterweight, new Vector3(-panelWidth / 2f + 0.05f, 0.06f, 0f), new Vector3(0.25f, 0.12f, 0.6f));
            // The collider is on the panel's own object, so switching the panel on or off takes
            // its drawing and its blocking together.
            Build.BoxCollider(p.GameObject, new Vector3(0f, 1.0f, 0f), new Vector3(panelWidth, 2.0f, 0.1f));
            if (hidden)
                p.GameObject.SetActive(false);
        }
        // Called once after the loop, since the panel parts are not flagged static as they are
        // made.
        Build.MarkStatic(root);
        return root;
    }

    /// <summary>A tree: a trunk with a cone crown (fir) or a sphere crown (leafy), sized by a seeded random.</summary>
    public static GameObject Tree(Vector3 position, Transform? parent, int seed = 1, bool fir = false)
    {
        var rng = new Random(seed);
        // Scales the whole tree by 0.8 to 1.3. This draw comes before the yaw; swapping them would
        // change each seeded tree.
        float s = 0.8f + 0.5f * (float)rng.NextDouble();
        GameObject root = Build.Root("Tree", position, rng.Next(360), parent);
        Build.Visual("Trunk", root.Transform, Primitives.Cylinder, Palette.Trunk, new Vector3(0f, 1.2f * s, 0f), new Vector3(0.35f * s, 2.4f * s, 0.35f * s), isStatic: true);
        if (fir)
        {
            Build.Visual("Crown", root.Transform, Primitives.Cone, Palette.Leaves, new Vector3(0f, 3.6f * s, 0f), new Vector3(2.6f * s, 4f * s, 2.6f * s), isStatic: true);
        }
        else
        {
            Build.Visual("Crown", root.Transform, Primitives.Sphere, Palette.Leaves, new Vector3(0f, 3.3f * s, 0f), new Vector3(2.8f * s, 2.5f * s, 2.8f * s), isStatic: true);
            Build.Visual("CrownTop", root.Transform, Primitives.Sphere, Palette.Leaves, new Vector3(0.3f * s, 4.1f * s, 0.2f * s), new Vector3(1.7f * s, 1.5f * s, 1.7f * s), isStatic: true);
        }
        // Covers the trunk only, a little wider than drawn (radius 0.2 against 0.175 at scale 1).
        // The crown gets no collider here.
        var trunk = root.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.2f * s;
        trunk.Height = 2.4f * s;
        trunk.Center = new Vector3(0f, 1.2f * s, 0f);
        return root;
    }

    /// <summary>A 20-foot shipping container (6.06 x 2.59 x 2.44 m) along local Z, doors at +Z.</summary>
    public static GameObject Container(Vector3 position, float yawDegrees, Transform? parent, bool orange = false)
    {
        Color c = orange ? Palette.ContainerOrange : Palette.ContainerBlue;
        GameObject root = Build.Root("Container", position, yawDegrees, parent);
        Transform t = root.Transform;
        const float w = 2.44f, h = 2.59f, l = 6.06f;
        Build.Box("Shell", t, c, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, l), isStatic: true);
        for (int i = 0; i < 14; i++)
        {
            // Places 14 ribs over 13 equal gaps, 0.3 in from each end: from -2.73 to 2.73 in steps
            // of 0.42.
            float z = -l / 2f + 0.3f + i * (l - 0.6f) / 13f;
            Build.Box("RibLeft" + i, t, c, new Vector3(-w / 2f - 0.02f, h / 2f, z), new Vector3(0.04f, h - 0.2f, 0.12f), isStatic: true);
            Build.Box("RibRight" + i, t, c, new Vector3(w / 2f + 0.02f, h / 2f, z), new Vector3(0.04f, h - 0.2f, 0.12f), isStatic: true);
        }
        Build.Box("DoorLine", t, Palette.Counterweight, new Vector3(0f, h / 2f, l / 2f + 0.01f), new Vector3(0.03f, h - 0.2f, 0.01f), isStatic: true);
        foreach (float x in new[] { -0.9f, -0.5f, 0.5f, 0.9f })
            Build.Box("Bar", t, Palette.Steel, new Vector3(x, h / 2f, l / 2f + 0.02f), new Vector3(0.04f, h - 0.3f, 0.03f), isStatic: true);
        // Matches the shell alone; the ribs and door bars stand up to about 0.04 outside it.
        Build.BoxCollider(root, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, l));
        return root;
    }

    /// <summary>
    /// A fixed camera looking from <paramref name="position"/> at <paramref name="lookAt"/> (both in the parent's
    /// space), for scripted views such as an unloading shot. Starts inactive unless <paramref name="active"/>.
    /// </summary>
    public static Camera SiteCamera(string name, Vector3 position, Vector3 lookAt, Transform? parent, int priority = 10, bool active = false)
    {
        GameObject root = Build.Root(name, position, 0f, parent);
        // LookAt takes a world point, while the argument is in the parent's space, so it is
        // converted first. Without a parent the two spaces are the same.
        Vector3 target = parent == null ? lookAt : parent.TransformPoint(lookAt);
        root.Transform.LookAt(target);
        var cam = root.AddComponent<Camera>();
        cam.Priority = priority;
        cam.FieldOfView = 55f;
        // Set last, after the camera is aimed and configured, so that an active one starts with
        // its final priority and view. To use an inactive one, activate the camera's object.
        root.SetActive(active);
        return cam;
    }

    /// <summary>A site office cabin: a container-sized box with a door and windows on its +X side, doors at +Z.</summary>
    public static GameObject SiteOffice(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("SiteOffice", position, yawDegrees, parent);
        Transform t = root.Transform;
        const float w = 2.44f, h = 2.7f, l = 6.06f;
        Build.Box("Shell", t, Palette.LineWhite, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, l), isStatic: true);
        Build.Box("Roof", t, Palette.ContainerBlue, new Vector3(0f, h + 0.05f, 0f), new Vector3(w + 0.1f, 0.1f, l + 0.1f), isStatic: true);
        Build.Box("Skirt", t, Palette.ContainerBlue, new Vector3(0f, 0.1f, 0f), new Vector3(w + 0.02f, 0.2f, l + 0.02f), isStatic: true);
        Build.Box("Door", t, Palette.ContainerBlue, new Vector3(w / 2f + 0.01f, 1.05f, 1.8f), new Vector3(0.03f, 2.0f, 0.9f), isStatic: true);
        Material glass = MaterialCache.Get(Palette.Glass);
        // The windows are 1.0 wide along z and end at 1.1, which leaves 0.25 before the door's
        // edge at 1.35.
        foreach (float z in new[] { -2.0f, -0.6f, 0.6f })
            Build.Visual("Window", t, Primitives.Box, glass, new Vector3(w / 2f + 0.01f, 1.6f, z), new Vector3(0.03f, 0.8f, 1.0f), isStatic: true);
        Build.Box("Step", t, Palette.DarkSteel, new Vector3(w / 2f + 0.35f, 0.12f, 1.8f), new Vector3(0.7f, 0.24f, 1.1f), isStatic: true);
        // One box for the shell; the roof edge and the step lie outside it.
        Build.BoxCollider(root, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, l));
        return root;
    }

    /// <summary>A traffic cone with a reflective band; a light loose body unless <paramref name="fixedInPlace"/>.</summary>
    public static GameObject TrafficCone(Vector3 position, Transform? parent, bool fixedInPlace = false)
    {
        GameObject root = Build.Root("TrafficCone", position, 0f, parent);
        Build.Box("Base", root.Transform, Palette.Counterweight, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f), isStatic: fixedInPlace);
        Build.Visual("Cone", root.Transform, Primitives.Cone, Palette.ConeOrange, new Vector3(0f, 0.39f, 0f), new Vector3(0.34f, 0.7f, 0.34f), isStatic: fixedInPlace);
        Build.Visual("Band", root.Transform, Primitives.Cylinder, Palette.LineWhite, new Vector3(0f, 0.42f, 0f), new Vector3(0.19f, 0.1f, 0.19f), isStatic: fixedInPlace);
        Build.BoxCollider(root, new Vector3(0f, 0.37f, 0f), new Vector3(0.3f, 0.74f, 0.3f));
        // Only a loose cone gets a body, and only a fixed one is flagged static above. The two
        // must stay opposite, since a static part is not expected to move.
        if (!fixedInPlace)
            Build.Body(root, 3f);
        return root;
    }

    /// <summary>A red-and-white road barrier (jersey profile) along local X.</summary>
    public static GameObject Barrier(Vector3 position, float yawDegrees, Transform? parent, float length = 2f)
    {
        GameObject root = Build.Root("Barrier", position, yawDegrees, parent);
        // The cross-section, listed round its outline: 0.6 wide at the foot, narrowing to 0.24 at
        // 0.3 up and 0.16 at the top, 0.8 high.
        Vector2[] profile = { new(-0.3f, 0f), new(0.3f, 0f), new(0.12f, 0.3f), new(0.08f, 0.8f), new(-0.08f, 0.8f), new(-0.12f, 0.3f) };
        Mesh jersey = MeshKit.Prism("jersey", profile, length / 4f);
        // Four blocks share one mesh a quarter of the length long, turned 90 degrees so that the
        // extrusion runs along X. For length 2 the centres are -0.75, -0.25, 0.25 and 0.75,
        // starting with red.
        for (int i = 0; i < 4; i++)
            Build.Visual("Block" + i, root.Transform, jersey, i % 2 == 0 ? Palette.BarrierRed : Palette.LineWhite,
                new Vector3(-length / 2f + (i + 0.5f) * length / 4f, 0f, 0f), Vector3.One, new Vector3(0f, 90f, 0f), isStatic: true);
        Build.BoxCollider(root, new Vector3(0f, 0.4f, 0f), new Vector3(length, 0.8f, 0.5f));
        return root;
    }

    /// <summary>A shallow puddle: a translucent water plane just above the ground.</summary>
    public static GameObject Puddle(Vector3 position, Vector2 size, Transform? parent)
    {
        GameObject root = Build.Root("Puddle", position, 0f, parent);
        // A sphere flattened to 0.01 gives a rounded outline; size.Y is the extent along z. Its
        // top is lower than a Road's asphalt at 0.02, so a puddle on a road needs a raised
        // position.
        Build.Visual("Water", root.Transform, Primitives.Sphere, Palette.Water, new Vector3(0f, 0.005f, 0f), new Vector3(size.X, 0.01f, size.Y), isStatic: true);
        return root;
    }

    /// <summary>A conveyor along local Z rising by <paramref name="rise"/>; the belt has its own material to scroll.</summary>
    public static ConveyorParts Conveyor(Vector3 position, float yawDegrees, Transform? parent, float length = 8f, float width = 1f, float rise = 2f)
    {
        GameObject root = Build.Root("Conveyor", position, yawDegrees, parent);
        // Negative because a positive turn about X would lower the +Z end. For rise 2 over length
        // 8 the tilt is about -14 degrees.
        float pitch = -MathF.Atan2(rise, length) * Rotations.Rad2Deg;
        Transform frame = Build.Node("Frame", root.Transform, new Vector3(0f, 1.0f + rise / 2f, 0f), new Vector3(pitch, 0f, 0f)).Transform;
        // The sloping length, so that the tilted belt still covers the full length on the ground:
        // about 8.25 for 8 by 2.
        float run = MathF.Sqrt(length * length + rise * rise);
        // The material must not be shared: scrolling its offset would otherwise move the belts of
        // other conveyors too.
        MeshRenderer belt = Build.Visual("Belt", frame, Primitives.Plane, MaterialCache.Unique(Palette.Belt, "belt"), new Vector3(0f, 0.16f, 0f), new Vector3(width, 1f, run));
        belt.Material!.MainTexture = BeltTexture();
        // Repeats the texture once per metre of belt, so the stripes keep their spacing on a
        // conveyor of any length.
        belt.Material.MainTextureScale = new Vector2(1f, run);
        Build.Box("SideLeft", frame, Palette.Steel, new Vector3(-width / 2f - 0.05f, 0.1f, 0f), new Vector3(0.08f, 0.25f, run), isStatic: true);
        Build.Box("SideRight", frame, Palette.Steel, new Vector3(width / 2f + 0.05f, 0.1f, 0f), new Vector3(0.08f, 0.25f, run), isStatic: true);
        Build.Wheel("DrumHead", frame, Palette.DarkSteel, new Vector3(0f, 0.05f, run / 2f), 0.15f, width, isStatic: true);
        Build.Wheel("DrumTail", frame, Palette.DarkSteel, new Vector3(0f, 0.05f, -run / 2f), 0.15f, width, isStatic: true);
        Build.BoxCollider(frame.GameObject, new Vector3(0f, 0.1f, 0f), new Vector3(width, 0.15f, run));
        for (int i = 0; i < 3; i++)
        {
            float z = -length / 2f + 0.5f + i * (length - 1f) / 2f;
            // The height of the frame's centre line above this leg. The legs hang from the root,
            // so they stay upright and need their own heights: with the defaults 1.125, 2 and
            // 2.875 at z = -3.5, 0 and 3.5.
            float top = 1.0f + rise / 2f + (z / length) * rise;
            Build.Box("Leg" + i, root.Transform, Palette.DarkSteel, new Vector3(0f, top / 2f, z), new Vector3(width + 0.2f, top, 0.1f), isStatic: true);
        }
        return new ConveyorParts { Root = root, Belt = belt };
    }

    /// <summary>
    /// Makes a new 8 by 8 texture on each call. Two of its eight rows are lighter, which gives one
    /// light stripe across the belt per repeat and makes the scrolling visible.
    /// </summary>
    private static Texture BeltTexture()
    {
        var t = new Texture(8, 8, null, "belt");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, y < 2 ? new Color(0.35f, 0.35f, 0.35f) : new Color(0.12f, 0.12f, 0.12f));
        return t;
    }
}
