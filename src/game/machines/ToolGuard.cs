using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// Keeps a machine's jointed tool (bucket, boom, blade, drill boom) out of what it cannot move. Its joints are
/// turned by setting their pose, so nothing in the physics stops them: a bucket curled into the ground, a boom
/// lowered into a wall or a house swung into scenery would pass through it, or, where the part is solid, the
/// solver would throw the machine out of the overlap. A joint step that would carry one of <see cref="boxes"/>
/// into the ground, scenery, a kinematic body or a machine heavier than <see cref="liftableMass"/> is refused
/// (see <see cref="ToolClearance"/>); a step away from it is always allowed. The boxes are drawn a little inside
/// the parts' outlines where the tool works the ground, so a bucket's teeth still bite as deep as the digging goes.
/// </summary>
public class ToolGuard : Behaviour
{
    public readonly List<ToolBox> boxes = new();

    /// <summary>What the tool works into although it would stop it otherwise (the level's rock blocks for a cutter).</summary>
    public Predicate<Collider>? takes;

    /// <summary>A loose body up to this mass does not stop the tool. Negative: the machine's own mass.</summary>
    public float liftableMass = -1f;

    private RigidBody? body;
    private bool bodyFound;

    /// <summary>
    /// Whether turning <paramref name="joint"/> by <paramref name="eulerStep"/> (added to its local Euler angles)
    /// would push a box it carries into something the tool cannot move.
    /// </summary>
    public bool Refuses(Transform joint, Vector3 eulerStep)
    {
        if (!IsActiveAndEnabled)
            return false;
        Quaternion turned = Rotations.FromEuler(joint.LocalEulerAngles + eulerStep);
        return Refuses(joint, turned);
    }

    /// <summary>
    /// Whether setting <paramref name="joint"/>'s local rotation to <paramref name="turned"/> would push a box it
    /// carries into something. A box is in the way once, moved, it would reach more than <see cref="Skin"/> into
    /// something that stops it; in what it already lies that deep (the machine was driven into it) it may move until
    /// it is out.
    /// </summary>
    public bool Refuses(Transform joint, Quaternion turned)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (!bodyFound)
        {
            body = GetComponent<RigidBody>();
            bodyFound = true;
        }
        float mass = liftableMass >= 0f ? liftableMass : body?.Mass ?? 0f;
        Transform? parent = joint.Parent;
        Quaternion parentRotation = parent?.Rotation ?? Quaternion.Identity;
        Quaternion jointTurn = parentRotation * turned * Quaternion.Inverse(joint.Rotation);
        Vector3 scale = joint.LocalScale;
        Vector3 at = joint.LocalPosition;
        for (int i = 0; i < boxes.Count; i++)
        {
            ToolBox b = boxes[i];
            if (b.Part == null || b.Part.GameObject.IsDestroyed || !b.Part.GameObject.ActiveInHierarchy)
                continue;
            if (b.Part != joint && !b.Part.IsChildOf(joint))
                continue;
            Vector3 half = b.Size * Vector3.Abs(b.Part.LossyScale) / 2f - new Vector3(Skin);
            if (!(half.X > 0f && half.Y > 0f && half.Z > 0f))
                continue;
            Vector3 now = b.Part.TransformPoint(b.Center);
            Vector3 inJoint = joint.InverseTransformPoint(now);
            Vector3 local = Vector3.Transform(inJoint * scale, turned) + at;
            Vector3 then = parent != null ? parent.TransformPoint(local) : local;
            if (InTheWay(now, b.Part.Rotation, half, mass, then, jointTurn * b.Part.Rotation))
                return true;
        }
        return false;
    }

    /// <summary>How far (metres) a box may touch into what stops it: its contact with the ground it stands on.</summary>
    public const float Skin = 0.01f;

    // Whether the box moved from (now) to (then) reaches into something that stops it and that it was not already in.
    private bool InTheWay(Vector3 now, Quaternion nowRotation, Vector3 half, float mass, Vector3 then, Quaternion thenRotation)
    {
        List<Collider> hits = hitList ??= new List<Collider>();
        List<Collider> already = alreadyList ??= new List<Collider>();
        hits.Clear();
        Physics.OverlapBox(then, thenRotation, half, hits, Transform);
        bool any = false;
        for (int i = 0; i < hits.Count && !any; i++)
            any = ToolClearance.Stops(hits[i], mass, takes);
        if (!any)
        {
            hits.Clear();
            return false;
        }
        already.Clear();
        Physics.OverlapBox(now, nowRotation, half, already, Transform);
        bool stops = false;
        for (int i = 0; i < hits.Count && !stops; i++)
            stops = ToolClearance.Stops(hits[i], mass, takes) && !already.Contains(hits[i]);
        hits.Clear();
        already.Clear();
        return stops;
    }

    [ThreadStatic]
    private static List<Collider>? hitList;

    [ThreadStatic]
    private static List<Collider>? alreadyList;
}
