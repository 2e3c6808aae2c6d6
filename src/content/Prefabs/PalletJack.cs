using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class PalletJackParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The fork carriage; it moves along its local Y, 0 being the lowered pose.</summary>
    public required Transform Lifter { get; init; }
    public required BoxCollider[] ForkColliders { get; init; }
    /// <summary>Recommended axis limits of the lifter's local y (metres).</summary>
    public required float MinHand { get; init; }
    public required float MaxHand { get; init; }
}

public sealed class PalletParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    /// <summary>The goods box strapped on the pallet (part of the pallet's body).</summary>
    public required Transform Goods { get; init; }
}

public static partial class Machines
{
    /// <summary>Height of the fork's underside above the ground with the lifter at local y 0.</summary>
    public const float ForkBase = 0.24f;
    public const float ForkThickness = 0.05f, ForkLength = 1.15f, ForkWidth = 0.16f, ForkSpan = 0.4f;

    /// <summary>
    /// A powered pallet stacker facing +Z: red drive unit and operator platform at the back, a steel mast, and
    /// the forks reaching forward.
    ///
    /// Root "PalletJack": RigidBody, VehicleController, drive unit collider; "Chassis" (red frame, wheels,
    /// handle, mast); "Lifter" (a direct child at local y 0, moved along its local Y): carriage plate and two
    /// forks, each fork and the carriage with its own BoxCollider so a pallet can rest on them and the carriage stops it. At lifter y -0.2 the forks' tops are
    /// low enough to slide under a pallet's deck; the carriage reaches 2.2 m along the mast.
    /// </summary>
    /// <param name="forkSpan">Distance between the forks' middles (set to suit the pallets' pockets).</param>
    public static PalletJackParts PalletJack(Vector3 position, float yawDegrees, Transform? parent, float forkSpan = ForkSpan)
    {
        GameObject root = Build.Root("PalletJack", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 900f);
        rb.CenterOfMass = new Vector3(0f, 0.4f, -0.4f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.MotorForce = 6000f;
        vehicle.BrakeForce = 9000f;
        vehicle.TopSpeedKmh = 8f;
        Build.BoxCollider(root, new Vector3(0f, 0.6f, -0.55f), new Vector3(0.8f, 1.2f, 0.7f));

        Transform chassis = Build.Node("Chassis", root.Transform, Vector3.Zero).Transform;
        Build.Box("DriveUnit", chassis, Palette.PalletRed, new Vector3(0f, 0.55f, -0.55f), new Vector3(0.8f, 1.0f, 0.7f));
        Build.Box("Cover", chassis, Palette.Chassis, new Vector3(0f, 1.07f, -0.55f), new Vector3(0.82f, 0.05f, 0.72f));
        Build.Box("Platform", chassis, Palette.Chassis, new Vector3(0f, 0.12f, -1.1f), new Vector3(0.7f, 0.08f, 0.45f));
        Build.Box("Tiller", chassis, Palette.PalletRed, new Vector3(0f, 1.25f, -0.8f), new Vector3(0.08f, 0.5f, 0.08f), new Vector3(-20f, 0f, 0f));
        Build.Box("Handle", chassis, Palette.Chassis, new Vector3(0f, 1.48f, -0.88f), new Vector3(0.45f, 0.06f, 0.08f));
        Build.Wheel("DriveWheel", chassis, Palette.Tyre, new Vector3(0f, 0.12f, -0.55f), 0.12f, 0.12f);
        foreach (float x in new[] { -1f, 1f })
        {
            Build.Box("Mast", chassis, Palette.DarkSteel, new Vector3(x * 0.32f, 1.35f, -0.12f), new Vector3(0.08f, 2.7f, 0.12f));
            Build.Box("Leg", chassis, Palette.PalletRed, new Vector3(x * 0.45f, 0.06f, 0.45f), new Vector3(0.1f, 0.1f, 1.0f));
            Build.Wheel("LoadWheel", chassis, Palette.Steel, new Vector3(x * 0.45f, 0.05f, 0.85f), 0.05f, 0.08f);
        }
        Build.Box("MastTop", chassis, Palette.DarkSteel, new Vector3(0f, 2.68f, -0.12f), new Vector3(0.72f, 0.06f, 0.12f));

        Transform lifter = Build.Node("Lifter", root.Transform, Vector3.Zero).Transform;
        float carriageWidth = MathF.Max(0.7f, forkSpan + ForkWidth + 0.04f);
        Build.Box("Carriage", lifter, Palette.DarkSteel, new Vector3(0f, ForkBase + 0.35f, -0.02f), new Vector3(carriageWidth, 0.7f, 0.06f));
        var forks = new BoxCollider[2];
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * forkSpan / 2f;
            var centre = new Vector3(x, ForkBase + ForkThickness / 2f, ForkLength / 2f);
            var size = new Vector3(ForkWidth, ForkThickness, ForkLength);
            // Dark forks stand out against a grey yard floor, so the driver sees where they point.
            Build.Box(i == 0 ? "ForkLeft" : "ForkRight", lifter, Palette.Chassis, centre, size);
            forks[i] = Build.ColliderChild(i == 0 ? "ForkLeftCollider" : "ForkRightCollider", lifter, centre, size);
        }
        // The carriage is the forks' back stop: a pallet slid onto them comes up against it, not into the mast.
        Build.ColliderChild("CarriageCollider", lifter, new Vector3(0f, ForkBase + 0.35f, -0.02f), new Vector3(carriageWidth, 0.7f, 0.06f));
        Sounds.Engine(root, EngineCharacter.Electric);
        Sounds.Hydraulics(root, [lifter], "PalletHand");
        return new PalletJackParts { Root = root, RigidBody = rb, Vehicle = vehicle, Lifter = lifter, ForkColliders = forks, MinHand = -0.2f, MaxHand = 1.8f };
    }

    /// <summary>
    /// A 1.2 x 0.8 m wooden pallet (length along Z) with a goods box: RigidBody; deck and stringer colliders leave
    /// fork pockets between the stringers, so the forks enter from ±Z.
    /// </summary>
    public static PalletParts Pallet(Vector3 position, float yawDegrees, Transform? parent, string tag = GameObject.Untagged, float goodsHeight = 0.8f)
    {
        GameObject root = Build.Root("Pallet", position, yawDegrees, parent);
        root.Tag = tag;
        RigidBody rb = Build.Body(root, 25f + 200f * goodsHeight);
        const float w = 0.8f, l = 1.2f, stringer = 0.1f, deck = 0.022f;
        foreach (float x in new[] { -0.35f, 0f, 0.35f })
        {
            var c = new Vector3(x, stringer / 2f, 0f);
            var s = new Vector3(0.1f, stringer, l);
            Build.Box("Stringer", root.Transform, Palette.Wood, c, s);
            Build.BoxCollider(root, c, s);
        }
        for (int i = 0; i < 5; i++)
            Build.Box("Board" + i, root.Transform, Palette.Wood, new Vector3(-w / 2f + 0.08f + i * (w - 0.16f) / 4f, stringer + deck / 2f, 0f), new Vector3(0.14f, deck, l));
        Build.BoxCollider(root, new Vector3(0f, stringer + deck / 2f, 0f), new Vector3(w, deck, l));
        Transform goods = Build.Node("Goods", root.Transform, new Vector3(0f, stringer + deck, 0f)).Transform;
        Build.Box("Box", goods, Palette.Cardboard, new Vector3(0f, goodsHeight / 2f, 0f), new Vector3(w - 0.05f, goodsHeight, l - 0.1f));
        Build.Box("Strap", goods, Palette.Chassis, new Vector3(0f, goodsHeight / 2f, 0f), new Vector3(w - 0.03f, goodsHeight + 0.01f, 0.05f));
        Build.BoxCollider(goods.GameObject, new Vector3(0f, goodsHeight / 2f, 0f), new Vector3(w - 0.05f, goodsHeight, l - 0.1f));
        Sounds.Impacts(root, SynthClips.Impact, 0.7f, Sounds.LoadPriority, minSpeed: 0.8f);
        return new PalletParts { Root = root, RigidBody = rb, Goods = goods };
    }
}
