using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built drilling rig.</summary>
public sealed class DrillingRigParts
{
    public required GameObject Root { get; init; }
    public required RigidBody RigidBody { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The boom at the front of the deck; pitches about local x (positive lowers the tip).</summary>
    public required Transform Boom { get; init; }
    /// <summary>The drill head (cradle and feed beam) at the boom tip; pitches about local x and yaws about local y.</summary>
    public required Transform DrillHead { get; init; }
    /// <summary>The drill rod; spins about its length.</summary>
    public required Transform Bit { get; init; }
    /// <summary>The small trigger at the bit's tip, tagged "DrillBit".</summary>
    public required BoxCollider BitTip { get; init; }
}

public static partial class Machines
{
    public const string DrillBitTag = "DrillBit";

    /// <summary>Boom pivot on the deck and boom length (the boom points along +z at pitch 0).</summary>
    public static readonly Vector3 DrillBoomPivot = new(0f, 2.0f, 1.7f);
    public const float DrillBoomLength = 3.0f;
    /// <summary>The feed hangs this far ahead of the drill head's pivot, so a yaw swings the bit from side to side.</summary>
    public const float DrillFeedOffset = 0.8f;
    /// <summary>The bit's tip under the drill head's pivot with the feed upright.</summary>
    public const float DrillBitBelowHead = 2.0f;

    /// <summary>
    /// A tracked surface drilling rig facing +Z.
    ///
    /// Root "DrillingRig": RigidBody (16 t), VehicleController (skid steer), undercarriage collider; children
    /// "Undercarriage" (two crawler tracks), "Deck" (engine house, cab on the left, hose reel, colliders) and
    /// "Boom", hinged at the front of the deck. At the boom tip "DrillHead" carries the cradle, the feed beam
    /// (mast) with its rotation unit and "Bit", the drill rod that spins about its length; at the bit's end
    /// "BitTip" is a small trigger tagged "DrillBit". Nothing above the deck is solid, so a lowered bit goes
    /// into the ground the way it drills.
    /// </summary>
    public static DrillingRigParts DrillingRig(Vector3 position, float yawDegrees, Transform? parent)
    {
        GameObject root = Build.Root("DrillingRig", position, yawDegrees, parent);
        RigidBody rb = Build.Body(root, 16000f);
        rb.CenterOfMass = new Vector3(0f, 0.8f, -0.3f);
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.SkidSteer = true;
        vehicle.MotorForce = 90000f;
        vehicle.BrakeForce = 160000f;
        vehicle.TopSpeedKmh = 6f;
        vehicle.SkidTurnRate = 0.6f;
        Build.BoxCollider(root, new Vector3(0f, 0.55f, 0f), new Vector3(2.9f, 0.7f, 4.0f));
        Build.TrackSprings(vehicle, root.Transform, 1.15f, 1.5f, -1.5f, 0.45f);

        Transform under = Build.Node("Undercarriage", root.Transform, Vector3.Zero).Transform;
        Track("TrackLeft", under, -1.15f);
        Track("TrackRight", under, 1.15f);
        Build.Box("Frame", under, Palette.TrackGrey, new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 0.4f, 3.2f));

        Transform deck = Build.Node("Deck", root.Transform, new Vector3(0f, 0.9f, 0f)).Transform;
        Color paint = Palette.DrillYellow;
        Build.Box("DeckPlate", deck, Palette.DarkSteel, new Vector3(0f, 0.1f, 0f), new Vector3(2.6f, 0.2f, 4.2f));
        Build.Box("EngineHouse", deck, paint, new Vector3(0.25f, 0.8f, -1.1f), new Vector3(2.1f, 1.2f, 1.9f));
        Build.Box("Grille", deck, Palette.Counterweight, new Vector3(0.25f, 0.8f, -2.06f), new Vector3(1.6f, 0.8f, 0.03f));
        Build.Box("Compressor", deck, Palette.DarkSteel, new Vector3(0.6f, 0.55f, 0.6f), new Vector3(1.2f, 0.7f, 1.1f));
        Build.Visual("HoseReel", deck, Primitives.Cylinder, Palette.Counterweight, new Vector3(0.7f, 1.15f, 0.6f), new Vector3(0.9f, 0.35f, 0.9f), new Vector3(0f, 0f, 90f));
        Build.Visual("Exhaust", deck, Primitives.Cylinder, Palette.Counterweight, new Vector3(0.9f, 1.7f, -1.5f), new Vector3(0.12f, 0.6f, 0.12f));
        Build.Box("Handrail", deck, Palette.HiVisYellow, new Vector3(1.25f, 1.0f, 0.2f), new Vector3(0.05f, 0.05f, 2.6f));
        Cab(deck, new Vector3(-0.75f, 0.2f, 0.5f), paint, 1.1f, 1.7f, 1.5f);
        Build.Box("BoomFoot", deck, paint, new Vector3(0f, 0.75f, 1.65f), new Vector3(0.7f, 0.9f, 0.7f));
        Build.ColliderChild("HouseCollider", deck, new Vector3(0.25f, 0.8f, -1.1f), new Vector3(2.1f, 1.2f, 1.9f));
        Build.ColliderChild("CabCollider", deck, new Vector3(-0.75f, 1.05f, 0.5f), new Vector3(1.1f, 1.7f, 1.5f));

        Transform boom = Build.Node("Boom", root.Transform, DrillBoomPivot).Transform;
        MeshRenderer boomBeam = Build.Box("BoomBeam", boom, paint, new Vector3(0f, 0f, DrillBoomLength / 2f), new Vector3(0.45f, 0.45f, DrillBoomLength + 0.3f));
        Build.Visual("BoomPin", boom, Primitives.Cylinder, Palette.DarkSteel, Vector3.Zero, new Vector3(0.3f, 0.8f, 0.3f), new Vector3(0f, 0f, 90f));
        Build.Box("BoomRam", boom, Palette.Steel, new Vector3(0f, -0.45f, 1.1f), new Vector3(0.16f, 0.16f, 1.8f), new Vector3(-12f, 0f, 0f));
        Build.Box("HoseRun", boom, Palette.Counterweight, new Vector3(0.28f, 0.1f, DrillBoomLength / 2f), new Vector3(0.08f, 0.08f, DrillBoomLength));

        Transform head = Build.Node("DrillHead", boom, new Vector3(0f, 0f, DrillBoomLength)).Transform;
        Build.Box("Cradle", head, Palette.DarkSteel, new Vector3(0f, 0f, DrillFeedOffset / 2f), new Vector3(0.35f, 0.5f, DrillFeedOffset + 0.2f));
        Transform feed = Build.Node("Feed", head, new Vector3(0f, 0f, DrillFeedOffset)).Transform;
        // The feed beam (mast) runs from well above the head down to the foot just over the bit's tip.
        Build.Box("FeedBeam", feed, Palette.DrillRed, new Vector3(0f, 1.0f, 0.1f), new Vector3(0.32f, 5.4f, 0.26f));
        Build.Box("FeedTop", feed, Palette.DarkSteel, new Vector3(0f, 3.75f, 0.1f), new Vector3(0.4f, 0.2f, 0.4f));
        Build.Box("RotationUnit", feed, Palette.Counterweight, new Vector3(0f, 2.8f, -0.15f), new Vector3(0.45f, 0.6f, 0.4f));
        Build.Box("Centraliser", feed, Palette.DarkSteel, new Vector3(0f, -1.55f, -0.15f), new Vector3(0.4f, 0.15f, 0.4f));
        Build.Visual("DustHood", feed, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, -1.8f, -0.15f), new Vector3(0.5f, 0.2f, 0.5f));
        Transform bit = Build.Node("Bit", feed, new Vector3(0f, 0.3f, -0.15f)).Transform;
        Build.Visual("Rod", bit, Primitives.Cylinder, Palette.Steel, new Vector3(0f, -0.1f, 0f), new Vector3(0.09f, 4.4f, 0.09f));
        Build.Visual("Button", bit, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, -2.24f, 0f), new Vector3(0.16f, 0.12f, 0.16f));
        Build.Box("Flute", bit, Palette.DarkSteel, new Vector3(0.05f, -1.0f, 0f), new Vector3(0.03f, 1.6f, 0.03f));
        WheelMover spin = bit.GameObject.AddComponent<WheelMover>();
        spin.Y = true;
        spin.turnSpeed = 12f;
        // The boom and the feed above its foot may not be driven into anything; the bit below goes into the ground, as it drills.
        ToolGuard guard = root.AddComponent<ToolGuard>();
        guard.boxes.Add(new ToolBox(boomBeam.Transform, Vector3.Zero, Vector3.One));
        guard.boxes.Add(new ToolBox(feed, new Vector3(0f, 1.25f, 0.1f), new Vector3(0.32f, 4.9f, 0.26f)));
        BoxCollider tip = Build.ColliderChild("BitTip", bit, new Vector3(0f, -DrillBitBelowHead - 0.3f + 0.1f, 0f), new Vector3(0.25f, 0.25f, 0.25f), isTrigger: true, tag: DrillBitTag);

        return new DrillingRigParts
        {
            Root = root,
            RigidBody = rb,
            Vehicle = vehicle,
            Boom = boom,
            DrillHead = head,
            Bit = bit,
            BitTip = tip,
        };
    }
}
