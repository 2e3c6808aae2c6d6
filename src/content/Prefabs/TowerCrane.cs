using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class TowerCraneParts
{
    public required GameObject Root { get; init; }
    /// <summary>The slider controller, switched off until the level hands the crane over; its sliders are the level's.</summary>
    public required CraneControll Crane { get; init; }
    /// <summary>The slewing part on top of the mast (jib, counter-jib, cab); it turns about its local y.</summary>
    public required Transform Slewing { get; init; }
    /// <summary>The trolley; its local z is its distance out along the jib.</summary>
    public required Transform Trolley { get; init; }
    /// <summary>The hoist rope under the trolley, reeled by its controller.</summary>
    public required Rope Rope { get; init; }
    public required RopeController Reel { get; init; }
    public required Transform HookBlock { get; init; }
    /// <summary>The pick-up device under the hook; taken loads hang at its origin.</summary>
    public required AttachOnCollision_QR2 Grab { get; init; }
}

public static partial class Machines
{
    public const float TowerJibHeight = 21f;
    public const float TowerJibLength = 58f;
    public const float TowerRopeLinkLength = 0.5f;
    public const float TowerHookDepth = 0.9f;

    /// <summary>
    /// A yellow hammerhead tower crane: a concrete footing, a lattice mast, the slewing unit with the operator's
    /// cab, a 58 m lattice jib along +Z (the trolley runs on it, between 3 and 56 m out as the controller allows)
    /// and a counter-jib with its concrete counterweights, a tower head with pendant ties, and a hoist rope of
    /// physical links under the trolley ending in a hook block with the pick-up device.
    ///
    /// Root "TowerCrane"; "Mast"; "Slewing" (turns about local y) with "Jib/Trolley/Hoist" (Rope, RopeController)
    /// and the hook block "Hoist/.../HookBlock/Grab" (sphere trigger, AttachOnCollision_QR2).
    /// </summary>
    public static TowerCraneParts TowerCrane(Vector3 position, float yawDegrees, Transform? parent, float startTrolley, int ropeLinks)
    {
        GameObject root = Build.Root("TowerCrane", position, yawDegrees, parent);
        Color paint = CraneKit.CraneYellow;
        Build.Box("Footing", root.Transform, CraneKit.Concrete, new Vector3(0f, 0.3f, 0f), new Vector3(5f, 0.6f, 5f));
        Build.BoxCollider(root, new Vector3(0f, 0.3f, 0f), new Vector3(5f, 0.6f, 5f));
        Build.BoxCollider(root, new Vector3(0f, TowerJibHeight / 2f, 0f), new Vector3(1.7f, TowerJibHeight, 1.7f));

        Transform mast = Build.Node("Mast", root.Transform, new Vector3(0f, 0.6f, 0f)).Transform;
        const float mastWidth = 1.6f;
        float mastHeight = TowerJibHeight - 2.4f;
        CraneKit.Lattice("MastLattice", mast, paint, new Vector3(0f, 0f, -mastWidth / 2f), mastHeight, mastWidth, mastWidth, 0.14f);
        // The lattice is built along z; the mast stands it up.
        mast.Find("MastLattice")!.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        mast.Find("MastLattice")!.LocalPosition = new Vector3(0f, 0f, mastWidth / 2f);

        Transform slewing = Build.Node("Slewing", root.Transform, new Vector3(0f, TowerJibHeight - 1.8f, 0f)).Transform;
        Build.Visual("SlewRing", slewing, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.15f, 0f), new Vector3(2.2f, 0.3f, 2.2f));
        Build.Box("Turntable", slewing, paint, new Vector3(0f, 0.7f, 0f), new Vector3(2.0f, 0.8f, 2.0f));
        Transform cab = Build.Node("Cab", slewing, new Vector3(1.5f, 0.5f, 1.2f)).Transform;
        Build.Box("CabShell", cab, CraneKit.CraneWhite, new Vector3(0f, 0.8f, 0f), new Vector3(1.3f, 1.6f, 1.6f));
        Build.Visual("CabGlass", cab, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(0f, 0.9f, 0.81f), new Vector3(1.2f, 1.2f, 0.04f));
        Build.Visual("CabSide", cab, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(0.66f, 0.9f, 0.1f), new Vector3(0.04f, 1.0f, 1.2f));

        // Tower head with the pendant ties to both jibs.
        Vector3 apex = new(0f, 7.5f, 0f);
        foreach (float x in new[] { -0.7f, 0.7f })
            foreach (float z in new[] { -0.7f, 0.7f })
                CraneKit.Beam("HeadLeg", slewing, paint, new Vector3(x, 1.1f, z), apex, 0.16f);
        Build.Box("HeadTop", slewing, paint, apex, new Vector3(0.5f, 0.4f, 0.5f));

        Transform jib = Build.Node("Jib", slewing, new Vector3(0f, 1.1f, 0f)).Transform;
        CraneKit.Lattice("JibLattice", jib, paint, new Vector3(0f, 0f, 1f), TowerJibLength - 1f, 1.4f, 1.5f, 0.12f, triangular: true);
        Build.Box("JibTip", jib, CraneKit.CraneRed, new Vector3(0f, 0.75f, TowerJibLength), new Vector3(1.5f, 1.5f, 0.3f));
        CraneKit.Beam("TieFar", slewing, Palette.DarkSteel, apex, new Vector3(0f, 2.6f, TowerJibLength * 0.66f), 0.07f);
        CraneKit.Beam("TieNear", slewing, Palette.DarkSteel, apex, new Vector3(0f, 2.6f, TowerJibLength * 0.33f), 0.07f);

        Transform counter = Build.Node("CounterJib", slewing, new Vector3(0f, 1.1f, 0f)).Transform;
        CraneKit.Lattice("CounterLattice", counter, paint, new Vector3(0f, 0f, -14f), 13f, 1.6f, 0.9f, 0.12f);
        Build.Box("Walkway", counter, Palette.DarkSteel, new Vector3(0f, 0.95f, -7.5f), new Vector3(1.4f, 0.06f, 12f));
        for (int i = 0; i < 4; i++)
            Build.Box("Counterweight" + i, counter, CraneKit.Concrete, new Vector3(0f, -0.6f, -13.4f + i * 0.8f), new Vector3(2.6f, 2.0f, 0.7f));
        Build.Box("HoistWinch", counter, Palette.DarkSteel, new Vector3(0f, 1.4f, -9f), new Vector3(1.4f, 0.9f, 1.2f));
        Build.Wheel("WinchDrum", counter, CraneKit.Rope, new Vector3(0f, 1.4f, -10f), 0.45f, 1.2f);
        CraneKit.Beam("TieBack", slewing, Palette.DarkSteel, apex, new Vector3(0f, 2.0f, -13f), 0.07f);

        Transform trolley = Build.Node("Trolley", jib, new Vector3(0f, 0f, startTrolley)).Transform;
        Build.Box("Frame", trolley, Palette.DarkSteel, new Vector3(0f, -0.1f, 0f), new Vector3(1.6f, 0.3f, 1.4f));
        foreach (float x in new[] { -0.7f, 0.7f })
            foreach (float z in new[] { -0.45f, 0.45f })
                Build.Wheel("Roller", trolley, Palette.Steel, new Vector3(x, 0.12f, z), 0.16f, 0.12f);
        Build.Wheel("Sheave", trolley, Palette.Steel, new Vector3(0f, -0.35f, 0f), 0.22f, 0.3f);

        CraneKit.Hoist h = CraneKit.HookHoist(trolley, new Vector3(0f, -0.5f, 0f), TowerRopeLinkLength, ropeLinks, 4,
            (int)(TowerJibHeight / TowerRopeLinkLength), thickness: 0.08f, maxSpeed: 3f, hookScale: 1.4f, hookDepth: TowerHookDepth);
        Rope rope = h.Rope;
        RopeController reel = h.Reel;
        Transform hook = h.HookBlock;
        AttachOnCollision_QR2 grab = h.Grab;

        CraneControll crane = root.AddComponent<CraneControll>();
        crane.rotateArm = slewing.GameObject;
        crane.extenderArm = trolley.GameObject;
        crane.Enabled = false;

        return new TowerCraneParts { Root = root, Crane = crane, Slewing = slewing, Trolley = trolley, Rope = rope, Reel = reel, HookBlock = hook, Grab = grab };
    }
}
