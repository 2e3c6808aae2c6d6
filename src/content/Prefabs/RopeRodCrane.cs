using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class RopeRodCraneParts
{
    public required GameObject Root { get; init; }
    /// <summary>The crane controller, switched off until the level hands the crane over.</summary>
    public required MobileCran Crane { get; init; }
    /// <summary>The slewing superstructure.</summary>
    public required Transform Body { get; init; }
    /// <summary>The tip of the fixed boom, where the rope rod hangs from.</summary>
    public required Transform BoomTip { get; init; }
    /// <summary>The rope rod; its local scale y is the length of rope paid out.</summary>
    public required Transform Rod { get; init; }
    /// <summary>The hook block that follows the rod's end.</summary>
    public required Transform HookBlock { get; init; }
    /// <summary>The pick-up device under the hook (a trigger); taken loads ride at its origin.</summary>
    public required AttachOnCollision_QR2 Grab { get; init; }
}

public static partial class Machines
{
    public const float RopeRodTipHeight = 7.4f;
    public const float RopeRodReach = 5f;
    public const float RopeRodHookDepth = 0.75f;
    /// <summary>The slewing axis' offset from the truck's origin (on the rear of the bed).</summary>
    public static readonly Vector3 RopeRodSlewAxis = new(0f, 0f, -1.7f);

    /// <summary>
    /// A small truck-mounted crane facing +Z, parked on its outriggers: a two-axle blue truck, a turret on the
    /// rear of its bed with an orange fixed boom that reaches <see cref="RopeRodReach"/> m out at
    /// <see cref="RopeRodTipHeight"/> m, and a rope rod hanging from the boom tip whose length (local scale y)
    /// the controller changes. The hook block follows the rod's end and carries the pick-up device.
    ///
    /// Root "RopeRodCrane" (kinematic body, chassis colliders, MobileCran switched off); "Body" (slews about its
    /// local y); "Body/BoomTip/RopeRod/RodEnd"; "HookBlock" (a child of the root) with "Grab" (sphere trigger,
    /// AttachOnCollision_QR2).
    /// </summary>
    public static RopeRodCraneParts RopeRodCrane(Vector3 position, float yawDegrees, Transform? parent, string slewAxis, string rodAxis)
    {
        GameObject root = Build.Root("RopeRodCrane", position, yawDegrees, parent);
        Build.Body(root, 9000f, kinematic: true);
        Build.BoxCollider(root, new Vector3(0f, 1.0f, 0f), new Vector3(2.4f, 1.0f, 7.2f));
        Build.BoxCollider(root, new Vector3(0f, 2.1f, 2.75f), new Vector3(2.3f, 1.4f, 1.5f));

        CarrierChassis(root.Transform, 7.2f, new[] { 2.4f, -2.2f }, CraneKit.CabBlue, 2.75f, 0.5f);
        Transform frame = root.Transform.Find("Chassis")!;
        Build.Box("Bed", frame, Palette.DarkSteel, new Vector3(0f, 1.25f, -1.2f), new Vector3(2.4f, 0.12f, 4.2f));
        foreach (float z in new[] { 1.2f, -3.2f })
            foreach (float side in new[] { -1f, 1f })
            {
                Build.Box("OutriggerBeam", frame, CraneKit.CraneYellow, new Vector3(side * 1.45f, 0.9f, z), new Vector3(0.9f, 0.2f, 0.25f));
                Build.Box("OutriggerLeg", frame, CraneKit.CraneYellow, new Vector3(side * 1.85f, 0.5f, z), new Vector3(0.18f, 0.8f, 0.18f));
                Build.Box("OutriggerPad", frame, Palette.Counterweight, new Vector3(side * 1.85f, 0.05f, z), new Vector3(0.5f, 0.1f, 0.5f));
            }

        Transform body = Build.Node("Body", root.Transform, RopeRodSlewAxis + new Vector3(0f, 1.3f, 0f)).Transform;
        Color paint = Palette.TruckOrange;
        Build.Visual("Turret", body, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.2f, 0f), new Vector3(1.3f, 0.4f, 1.3f));
        Build.Box("Column", body, paint, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 1.6f, 0.6f));
        Build.Box("Seat", body, Palette.Chassis, new Vector3(0.6f, 0.65f, -0.2f), new Vector3(0.45f, 0.5f, 0.45f));
        Build.Box("ControlStand", body, Palette.DarkSteel, new Vector3(0.6f, 1.05f, 0.15f), new Vector3(0.4f, 0.35f, 0.1f));
        Build.Box("Counterweight", body, Palette.Counterweight, new Vector3(0f, 0.7f, -0.65f), new Vector3(0.9f, 0.7f, 0.4f));
        Vector3 pivot = new(0f, 1.8f, 0.1f);
        Vector3 tip = new(0f, RopeRodTipHeight - RopeRodSlewAxis.Y - 1.3f, RopeRodReach);
        CraneKit.Beam("Boom", body, paint, pivot, tip, new Vector2(0.45f, 0.5f));
        CraneKit.Beam("BoomRam", body, Palette.Steel, new Vector3(0f, 0.6f, 0.35f), pivot + (tip - pivot) * 0.45f, 0.14f);
        Build.Visual("BoomPin", body, Primitives.Cylinder, Palette.DarkSteel, pivot, new Vector3(0.25f, 0.7f, 0.25f), new Vector3(0f, 0f, 90f));
        Transform boomTip = Build.Node("BoomTip", body, tip).Transform;
        Build.Wheel("TipSheave", boomTip, Palette.DarkSteel, new Vector3(0f, 0.05f, 0f), 0.22f, 0.2f);
        Build.Box("TipHead", boomTip, paint, new Vector3(0f, 0.15f, 0.05f), new Vector3(0.5f, 0.35f, 0.5f));

        Transform rod = Build.Node("RopeRod", boomTip, Vector3.Zero).Transform;
        rod.LocalScale = new Vector3(1f, 2f, 1f);
        Build.Visual("Rope", rod, Primitives.Cylinder, CraneKit.Rope, new Vector3(0f, -0.5f, 0f), new Vector3(0.05f, 1f, 0.05f));
        Transform rodEnd = Build.Node("RodEnd", rod, new Vector3(0f, -1f, 0f)).Transform;

        Transform hook = CraneKit.HookBlock("HookBlock", root.Transform, 1f, RopeRodHookDepth - 0.05f);
        hook.Position = rodEnd.Position;
        GameObject grabObject = Build.Node("Grab", hook, new Vector3(0f, -RopeRodHookDepth, 0f));
        grabObject.AddComponent<SphereCollider>().Radius = 0.3f;
        grabObject.GetComponent<SphereCollider>()!.IsTrigger = true;
        AttachOnCollision_QR2 grab = grabObject.AddComponent<AttachOnCollision_QR2>();

        MobileCran crane = root.AddComponent<MobileCran>();
        crane.body = body.GameObject;
        crane.minBody = -170f;
        crane.maxBody = 170f;
        crane.cranRod = rod.GameObject;
        crane.minrod = 0.6f;
        crane.maxrod = 6.2f;
        crane.rope = hook.GameObject;
        crane.position = rodEnd.GameObject;
        crane.bodycontroll = slewAxis;
        crane.RopeTrollycontroll = rodAxis;
        crane.Enabled = false;

        return new RopeRodCraneParts { Root = root, Crane = crane, Body = body, BoomTip = boomTip, Rod = rod, HookBlock = hook, Grab = grab };
    }

    /// <summary>
    /// A truck's frame, wheels and cab facing +Z under a crane: "Chassis" (rails, bumper, fuel tank), "Wheels"
    /// (a pair per axle position in <paramref name="axles"/>) and "Cab" at <paramref name="cabZ"/>.
    /// </summary>
    internal static List<Transform> CarrierChassis(Transform root, float length, float[] axles, Color cabPaint, float cabZ, float wheelRadius)
    {
        Transform frame = Build.Node("Chassis", root, Vector3.Zero).Transform;
        Build.Box("RailLeft", frame, Palette.Chassis, new Vector3(-0.45f, 0.95f, 0f), new Vector3(0.2f, 0.35f, length - 0.4f));
        Build.Box("RailRight", frame, Palette.Chassis, new Vector3(0.45f, 0.95f, 0f), new Vector3(0.2f, 0.35f, length - 0.4f));
        Build.Box("Bumper", frame, Palette.Chassis, new Vector3(0f, 0.7f, length / 2f), new Vector3(2.4f, 0.3f, 0.15f));
        Build.Visual("FuelTank", frame, Primitives.Cylinder, Palette.DarkSteel, new Vector3(-1.0f, 0.85f, cabZ - 1.6f), new Vector3(0.5f, 0.9f, 0.5f), new Vector3(90f, 0f, 0f));
        Transform wheelsNode = Build.Node("Wheels", root, Vector3.Zero).Transform;
        var wheels = new List<Transform>();
        for (int a = 0; a < axles.Length; a++)
            foreach ((string side, float x) in new[] { ("L", -1.0f), ("R", 1.0f) })
            {
                Transform w = Build.Node("Wheel" + a + side, wheelsNode, new Vector3(x, wheelRadius, axles[a])).Transform;
                Build.Wheel("Tyre", w, Palette.Tyre, Vector3.Zero, wheelRadius, 0.42f);
                Build.Wheel("Hub", w, Palette.Hub, new Vector3(MathF.Sign(x) * 0.22f, 0f, 0f), wheelRadius * 0.5f, 0.02f);
                Build.Box("Fender", w, Palette.Chassis, new Vector3(0f, wheelRadius + 0.08f, 0f), new Vector3(0.5f, 0.06f, wheelRadius * 2.3f));
                wheels.Add(w);
            }
        Transform cab = Build.Node("Cab", root, new Vector3(0f, 1.15f, cabZ)).Transform;
        Build.Box("CabShell", cab, cabPaint, new Vector3(0f, 0.6f, 0f), new Vector3(2.3f, 1.2f, 1.4f));
        Build.Box("CabUpper", cab, cabPaint, new Vector3(0f, 1.4f, -0.1f), new Vector3(2.25f, 0.45f, 1.15f));
        Material glass = MaterialCache.Get(Palette.Glass);
        Build.Visual("Windscreen", cab, Primitives.Box, glass, new Vector3(0f, 1.3f, 0.51f), new Vector3(2.05f, 0.5f, 0.04f));
        Build.Visual("WindowLeft", cab, Primitives.Box, glass, new Vector3(-1.16f, 1.3f, -0.05f), new Vector3(0.04f, 0.45f, 0.9f));
        Build.Visual("WindowRight", cab, Primitives.Box, glass, new Vector3(1.16f, 1.3f, -0.05f), new Vector3(0.04f, 0.45f, 0.9f));
        Build.Box("Grille", cab, Palette.Chassis, new Vector3(0f, 0.5f, 0.71f), new Vector3(1.4f, 0.55f, 0.03f));
        Build.Box("HeadlightLeft", cab, Palette.Light, new Vector3(-0.9f, 0.35f, 0.71f), new Vector3(0.3f, 0.15f, 0.03f));
        Build.Box("HeadlightRight", cab, Palette.Light, new Vector3(0.9f, 0.35f, 0.71f), new Vector3(0.3f, 0.15f, 0.03f));
        Build.Box("Beacon", cab, Palette.HiVisOrange, new Vector3(0f, 1.7f, -0.2f), new Vector3(0.25f, 0.12f, 0.25f));
        Build.Box("MirrorLeft", cab, Palette.Chassis, new Vector3(-1.3f, 1.2f, 0.35f), new Vector3(0.05f, 0.35f, 0.2f));
        Build.Box("MirrorRight", cab, Palette.Chassis, new Vector3(1.3f, 1.2f, 0.35f), new Vector3(0.05f, 0.35f, 0.2f));
        return wheels;
    }
}
