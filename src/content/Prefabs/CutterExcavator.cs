using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The parts of a built cutter excavator.</summary>
public sealed class CutterExcavatorParts
{
    public required GameObject Root { get; init; }
    public required VehicleController Vehicle { get; init; }
    /// <summary>The controller of swing, boom and stick, set up and switched off until the hand-over.</summary>
    public required ExcavatorCutterControl Control { get; init; }
    /// <summary>The cutter head at the stick's tip; its drums turn about its local z.</summary>
    public required Transform Head { get; init; }
    /// <summary>The trigger around the drums, tagged <see cref="Machines.CutterTag"/>.</summary>
    public required BoxCollider HeadTrigger { get; init; }
}

public static partial class Machines
{
    public const string CutterTag = "CutterHead";
    public static readonly Color CutterOrange = Color.FromHex("#E35B12");

    /// <summary>Where the cutter head's axle sits in the stick's frame: a little past the stick's tip, along the stick.</summary>
    public static readonly Vector3 CutterAxle = new(-0.35f, -3.35f, 0f);

    /// <summary>
    /// The excavator with a transverse rock cutter in place of its bucket: a gearbox on the stick's tip with a
    /// drum of picks on either side, turning across the machine. Same house, boom, stick and drive as the digging
    /// excavator; its "Bucket" joint is kept bare (nothing drives it) so the stick keeps its hydraulics sound.
    /// Root "Excavator" gets the <see cref="ExcavatorCutterControl"/> (off) and a <see cref="CutterDrum"/>.
    /// </summary>
    public static CutterExcavatorParts CutterExcavator(Vector3 position, float yawDegrees, Transform? parent)
    {
        ExcavatorParts p = Excavator(position, yawDegrees, parent);
        Transform bare = p.Hand;
        while (bare.ChildCount > 0)
            Objects.DestroyImmediate(bare.GetChild(0).GameObject);

        Transform stick = p.Arm;
        Segment("CutterMount", stick, new Vector2(-0.3f, -2.7f), new Vector2(CutterAxle.X, CutterAxle.Y + 0.2f), 0.4f, 0.42f, Palette.ExcavatorYellow);
        Transform head = Build.Node("CutterHead", stick, CutterAxle).Transform;
        Build.Box("Gearbox", head, CutterOrange, new Vector3(0f, 0.15f, 0f), new Vector3(0.75f, 0.8f, 0.5f));
        Build.Box("Motor", head, Palette.DarkSteel, new Vector3(0.1f, 0.65f, 0f), new Vector3(0.45f, 0.35f, 0.42f));
        var drums = new List<Transform?>();
        foreach (float side in new[] { -1f, 1f })
        {
            Transform drum = Build.Node(side < 0 ? "DrumRight" : "DrumLeft", head, new Vector3(0f, 0f, side * 0.6f)).Transform;
            Build.Visual("Core", drum, Primitives.Cylinder, CutterOrange, Vector3.Zero, new Vector3(0.78f, 0.62f, 0.78f), new Vector3(90f, 0f, 0f));
            Build.Visual("Rim", drum, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0f, side * 0.32f), new Vector3(0.86f, 0.05f, 0.86f), new Vector3(90f, 0f, 0f));
            // Picks: steel teeth in three staggered rings, each pointing out from the drum's axis.
            for (int ring = 0; ring < 3; ring++)
                for (int k = 0; k < 7; k++)
                {
                    float a = k * (360f / 7f) + ring * 17f;
                    float r = a * Rotations.Deg2Rad;
                    Vector3 at = new(MathF.Cos(r) * 0.43f, MathF.Sin(r) * 0.43f, (ring - 1) * 0.2f);
                    Build.Visual("Pick", drum, Primitives.Cone, Palette.Steel, at, new Vector3(0.09f, 0.16f, 0.09f), new Vector3(0f, 0f, a - 90f));
                }
            drums.Add(drum);
        }
        BoxCollider trigger = Build.ColliderChild("CutterTrigger", head, Vector3.Zero, new Vector3(1.1f, 1.1f, 1.9f), isTrigger: true, tag: CutterTag);
        // The bare bucket joint has no outline; the head's drums take its place, a little inside the picks.
        ToolGuard guard = p.Root.GetComponent<ToolGuard>()!;
        guard.boxes.RemoveAll(b => b.Part == bare);
        guard.boxes.Add(new ToolBox(head, Vector3.Zero, new Vector3(0.8f, 0.8f, 1.6f)));

        ExcavatorCutterControl control = p.Root.AddComponent<ExcavatorCutterControl>();
        control.body = p.Body.GameObject;
        control.lBow = p.LBow.GameObject;
        control.arm = p.Arm.GameObject;
        control.guard = guard;
        ExcavatorLimits l = p.Limits;
        control.minBody = l.minBody;
        control.maxBody = l.maxBody;
        control.minLBow = l.minLBow;
        control.maxLBow = l.maxLBow;
        control.minArm = l.minArm;
        control.maxArm = l.maxArm;
        control.minHand = l.minHand;
        control.maxHand = l.maxHand;
        control.value = p.Value;
        control.bodyvalue = p.BodyValue;
        // The tool point: the head itself, as a bucket's load point is for the digging excavator.
        control.handObj = head.GameObject;
        control.objPosition = head.GameObject;
        control.Enabled = false;
        CutterDrum spin = p.Root.AddComponent<CutterDrum>();
        spin.drums = drums;
        spin.controller = control;

        // Stand the tracks on their rollers, as the digging excavator does.
        Build.TrackSprings(p.Vehicle, p.Root.Transform, 1.25f, 1.6f, -1.6f, 0.45f);
        BoxCollider? under = p.Root.GetComponent<BoxCollider>();
        if (under != null)
        {
            under.Center += new Vector3(0f, 0.1f, 0f);
            under.Size -= new Vector3(0f, 0.2f, 0f);
        }
        return new CutterExcavatorParts { Root = p.Root, Vehicle = p.Vehicle, Control = control, Head = head, HeadTrigger = trigger };
    }
}
