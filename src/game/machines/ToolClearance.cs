using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// Whether a tool (forks, a hook's load, a bucket) may take its next step. A tool moved by setting its pose is
/// driven by no force, so nothing in the physics stops it: pushed into the ground or into something that cannot
/// give way, the solver throws the machine or the other body out of the overlap instead. The step is refused
/// when the slab the tool's boxes would sweep into holds a solid collider that is not part of the machine and that
/// the tool cannot move: the ground and scenery, a kinematic body, or a dynamic body heavier than
/// <c>liftableMass</c>, unless the caller says the tool takes it (<c>takes</c>).
/// </summary>
public static class ToolClearance
{
    /// <summary>How far ahead of a face something already counts as in the way (metres).</summary>
    public const float Skin = 0.005f;

    /// <summary>How far in from the side faces the swept slab starts (metres): more than a resting contact sinks in.</summary>
    public const float SideRim = 0.02f;

    // One list per thread: engines stepped side by side (the tests) each run on their own thread.
    [ThreadStatic]
    private static List<Collider>? hitList;

    /// <summary>
    /// Whether moving every box of <paramref name="tool"/> by <paramref name="step"/> (world) would push into a
    /// body the tool cannot move. Colliders under <paramref name="machine"/> never count.
    /// </summary>
    public static bool Blocked(List<BoxCollider> tool, Vector3 step, Transform machine, float liftableMass, Predicate<Collider>? takes = null)
    {
        float len = step.Length();
        if (!(len > 1e-6f))
            return false;
        for (int i = 0; i < tool.Count; i++)
        {
            BoxCollider box = tool[i];
            if (box == null || box.IsDestroyed || !box.IsActiveAndEnabled)
                continue;
            if (SlabBlocked(box, step, machine, liftableMass, takes))
                return true;
        }
        return false;
    }

    private static bool SlabBlocked(BoxCollider box, Vector3 step, Transform machine, float liftableMass, Predicate<Collider>? takes)
    {
        Transform t = box.Transform;
        Quaternion rot = t.Rotation;
        Vector3 half = box.Size * Vector3.Abs(t.LossyScale) / 2f;
        Vector3 centre = t.TransformPoint(box.Center);
        // The face the step leads with: the box axis the step runs most along.
        Vector3 local = Vector3.Transform(step, Quaternion.Inverse(rot));
        Vector3 a = Vector3.Abs(local);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float along = axis == 0 ? local.X : axis == 1 ? local.Y : local.Z;
        float faceHalf = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
        float depth = MathF.Abs(along) + Skin;
        float sign = MathF.Sign(along);
        Vector3 dir = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 slabHalf = half;
        if (axis == 0) slabHalf.X = depth / 2f;
        else if (axis == 1) slabHalf.Y = depth / 2f;
        else slabHalf.Z = depth / 2f;
        // Sideways the slab is as wide as the box moved across by the step's other parts, less a rim: what only
        // touches a side face (forks pressed against a pallet's end) is not in the way of a move along it.
        slabHalf += (Vector3.Abs(local) / 2f - new Vector3(SideRim)) * (Vector3.One - dir);
        slabHalf = Vector3.Max(slabHalf, new Vector3(0.001f));
        Vector3 slabCentre = centre + Vector3.Transform(dir * sign * (faceHalf + depth / 2f) + (local - dir * along) / 2f, rot);

        List<Collider> hits = hitList ??= new List<Collider>();
        hits.Clear();
        Physics.OverlapBox(slabCentre, rot, slabHalf, hits, machine);
        bool blocked = false;
        for (int i = 0; i < hits.Count && !blocked; i++)
            blocked = Stops(hits[i], liftableMass, takes);
        hits.Clear();
        return blocked;
    }

    /// <summary>
    /// Whether a solid collider stops a tool: the ground and scenery, a kinematic or frozen body, or a loose body
    /// heavier than <paramref name="liftableMass"/>, unless <paramref name="takes"/> says the tool takes it up.
    /// </summary>
    public static bool Stops(Collider c, float liftableMass, Predicate<Collider>? takes)
    {
        if (takes != null && takes(c))
            return false;
        RigidBody? rb = c.AttachedRigidBody;
        return rb == null || rb.IsKinematic || (rb.Constraints & BodyConstraints.FreezePosition) != 0 || rb.Mass > liftableMass;
    }
}
