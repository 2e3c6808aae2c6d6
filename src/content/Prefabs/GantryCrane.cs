using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class GantryCraneParts
{
    public required GameObject Root { get; init; }
    /// <summary>The controller, switched off until the level hands the crane over; its camera is the level's.</summary>
    public required ShipBuildingCrane Crane { get; init; }
    /// <summary>The gantry that travels along the rails (local z).</summary>
    public required Transform Gantry { get; init; }
    /// <summary>The trolley that crosses the girder (local x).</summary>
    public required Transform Trolley { get; init; }
    /// <summary>The hoist; its local scale y is the length of rope paid out.</summary>
    public required Transform Hoist { get; init; }
    public required Transform MagnetHead { get; init; }
    /// <summary>The point under the magnet head that plates are pulled to.</summary>
    public required Transform MagnetPoint { get; init; }
}

public static partial class Machines
{
    public const float GantryHeight = 16f;
    public const float GantrySpan = 26f;
    public const float GantryTrolleyReach = 10.5f;

    /// <summary>
    /// A red-and-white shipyard gantry crane on rails along Z: two legged frames on rail bogies carry a box girder
    /// across X at <see cref="GantryHeight"/> m, with the cab under one end; the yellow trolley runs on the girder
    /// and lowers a round lifting magnet on its hoist. The rails run from <paramref name="railStart"/> to
    /// <paramref name="railEnd"/> (local z of the gantry).
    ///
    /// Root "GantryCrane" (rails); "Gantry" (travels on local z) with "Trolley" (crosses on local x) and
    /// "Trolley/Hoist" (scaled in y) ending in "RopeEnd"; "MagnetHead" (a child of the root, kept at the rope
    /// end) with "MagnetPoint" under it.
    /// </summary>
    public static GantryCraneParts GantryCrane(Vector3 position, Transform? parent, float railStart, float railEnd, float startZ)
    {
        GameObject root = Build.Root("GantryCrane", position, 0f, parent);
        float half = GantrySpan / 2f;
        float railLength = railEnd - railStart + 12f;
        float railMid = (railStart + railEnd) / 2f;
        foreach (float x in new[] { -half, half })
        {
            Build.Box("RailBed", root.Transform, CraneKit.Concrete, new Vector3(x, 0.1f, railMid), new Vector3(1.2f, 0.2f, railLength), isStatic: true);
            Build.Box("Rail", root.Transform, Palette.Steel, new Vector3(x, 0.27f, railMid), new Vector3(0.18f, 0.14f, railLength), isStatic: true);
            Build.Box("RailStop", root.Transform, Palette.BarrierRed, new Vector3(x, 0.6f, railMid + railLength / 2f - 0.3f), new Vector3(0.8f, 0.8f, 0.4f), isStatic: true);
            Build.Box("RailStopBack", root.Transform, Palette.BarrierRed, new Vector3(x, 0.6f, railMid - railLength / 2f + 0.3f), new Vector3(0.8f, 0.8f, 0.4f), isStatic: true);
        }

        Transform gantry = Build.Node("Gantry", root.Transform, new Vector3(0f, 0f, startZ)).Transform;
        Color red = CraneKit.CraneRed, white = CraneKit.CraneWhite;
        foreach (float x in new[] { -half, half })
        {
            Build.Box("Bogie", gantry, Palette.DarkSteel, new Vector3(x, 0.75f, 0f), new Vector3(1.0f, 0.8f, 6.5f));
            for (int w = 0; w < 4; w++)
                Build.Wheel("RailWheel", gantry, Palette.Counterweight, new Vector3(x, 0.55f, -2.4f + w * 1.6f), 0.35f, 0.25f);
            Build.Box("SillBeam", gantry, red, new Vector3(x, 1.5f, 0f), new Vector3(1.2f, 0.8f, 6f));
            float inward = x < 0 ? 1.2f : -1.2f;
            foreach (float z in new[] { -2.6f, 2.6f })
                CraneKit.Beam("Leg", gantry, red, new Vector3(x, 1.9f, z), new Vector3(x + inward * 0.2f, GantryHeight - 0.8f, z * 0.25f), 0.9f);
            CraneKit.Beam("LegBrace", gantry, white, new Vector3(x, 5f, -2.1f), new Vector3(x, 5f, 2.1f), 0.35f);
            CraneKit.Beam("LegBraceHigh", gantry, white, new Vector3(x + inward * 0.1f, 10f, -1.3f), new Vector3(x + inward * 0.1f, 10f, 1.3f), 0.35f);
        }
        Build.Box("Girder", gantry, red, new Vector3(0f, GantryHeight, -0.9f), new Vector3(GantrySpan + 3f, 1.6f, 0.9f));
        Build.Box("GirderBack", gantry, red, new Vector3(0f, GantryHeight, 0.9f), new Vector3(GantrySpan + 3f, 1.6f, 0.9f));
        Build.Box("GirderStripe", gantry, white, new Vector3(0f, GantryHeight - 0.2f, -1.36f), new Vector3(GantrySpan + 3f, 0.4f, 0.02f));
        Build.Box("Walkway", gantry, Palette.DarkSteel, new Vector3(0f, GantryHeight + 0.85f, 0f), new Vector3(GantrySpan + 3f, 0.08f, 2.9f));
        Transform cab = Build.Node("Cab", gantry, new Vector3(-half + 2f, GantryHeight - 2.3f, -1.4f)).Transform;
        Build.Box("CabShell", cab, white, Vector3.Zero, new Vector3(2.2f, 2.0f, 1.8f));
        Build.Visual("CabGlass", cab, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(0f, 0.1f, -0.91f), new Vector3(2.0f, 1.3f, 0.04f));
        Build.Visual("CabFloorGlass", cab, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(0f, -1.01f, -0.3f), new Vector3(1.6f, 0.04f, 1.0f));
        Build.Box("Sign", gantry, white, new Vector3(0f, GantryHeight + 1.6f, 0f), new Vector3(8f, 1.4f, 0.15f));
        Build.Box("SignBand", gantry, red, new Vector3(0f, GantryHeight + 1.6f, -0.09f), new Vector3(7.4f, 0.5f, 0.02f));

        Transform trolley = Build.Node("Trolley", gantry, new Vector3(0f, GantryHeight, 0f)).Transform;
        Build.Box("House", trolley, CraneKit.CraneYellow, new Vector3(0f, 1.8f, 0f), new Vector3(3.2f, 1.6f, 3.4f));
        Build.Box("Roof", trolley, Palette.DarkSteel, new Vector3(0f, 2.65f, 0f), new Vector3(3.3f, 0.1f, 3.5f));
        Build.Box("Frame", trolley, Palette.DarkSteel, new Vector3(0f, 0.95f, 0f), new Vector3(3.4f, 0.3f, 3.6f));
        Build.Wheel("Drum", trolley, CraneKit.Rope, new Vector3(0f, 1.6f, 1.2f), 0.5f, 2.2f);
        Build.Box("Underslung", trolley, Palette.DarkSteel, new Vector3(0f, -1.0f, 0f), new Vector3(1.0f, 0.4f, 1.0f));

        Transform hoist = Build.Node("Hoist", trolley, new Vector3(0f, -1.2f, 0f)).Transform;
        hoist.LocalScale = new Vector3(1f, 6f, 1f);
        foreach (float x in new[] { -0.25f, 0.25f })
            Build.Visual("Rope", hoist, Primitives.Cylinder, CraneKit.Rope, new Vector3(x, -0.5f, 0f), new Vector3(0.06f, 1f, 0.06f));
        Transform ropeEnd = Build.Node("RopeEnd", hoist, new Vector3(0f, -1f, 0f)).Transform;

        Transform head = Build.Node("MagnetHead", root.Transform, Vector3.Zero).Transform;
        Build.Box("Spreader", head, CraneKit.CraneYellow, new Vector3(0f, -0.15f, 0f), new Vector3(0.9f, 0.3f, 0.5f));
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * Rotations.Deg2Rad;
            CraneKit.Beam("Chain" + i, head, Palette.DarkSteel, new Vector3(0f, -0.25f, 0f), new Vector3(MathF.Cos(a) * 0.8f, -0.85f, MathF.Sin(a) * 0.8f), 0.05f);
        }
        Build.Visual("MagnetDisc", head, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, -1.0f, 0f), new Vector3(1.9f, 0.35f, 1.9f));
        Build.Visual("MagnetRim", head, Primitives.Cylinder, CraneKit.CraneRed, new Vector3(0f, -0.95f, 0f), new Vector3(2.0f, 0.12f, 2.0f));
        Build.Visual("MagnetFace", head, Primitives.Cylinder, Palette.Steel, new Vector3(0f, -1.18f, 0f), new Vector3(1.7f, 0.02f, 1.7f));
        // No collider: the head is moved by its rope end, and a solid head driven down onto a plate lying on the
        // ground would punch it through the ground. The magnet holds its plate a hand's width under the face.
        head.Position = ropeEnd.Position;
        Transform magnetPoint = Build.Node("MagnetPoint", head, new Vector3(0f, -1.3f, 0f)).Transform;

        ShipBuildingCrane crane = root.AddComponent<ShipBuildingCrane>();
        crane.body1 = gantry.GameObject;
        crane.body2 = trolley.GameObject;
        crane.rope = hoist.GameObject;
        crane.followpoint = ropeEnd.GameObject;
        crane.follower = head.GameObject;
        crane.body1_min = new Vector3(0f, 0f, railStart);
        crane.body1_max = new Vector3(0f, 0f, railEnd);
        crane.body2_min = new Vector3(-GantryTrolleyReach, GantryHeight, 0f);
        crane.body2_max = new Vector3(GantryTrolleyReach, GantryHeight, 0f);
        crane.rope_min = new Vector3(1f, 1.5f, 1f);
        crane.rope_max = new Vector3(1f, GantryHeight - 2.6f, 1f);
        crane.rope_direction = Vector3.UnitY;
        crane.Enabled = false;

        return new GantryCraneParts { Root = root, Crane = crane, Gantry = gantry, Trolley = trolley, Hoist = hoist, MagnetHead = head, MagnetPoint = magnetPoint };
    }
}
