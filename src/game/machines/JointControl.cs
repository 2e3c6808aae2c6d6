using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The one rule every articulated machine steps its joints by. An axis acts only at full deflection (its value
/// truncated toward zero is +1 or -1). A joint moves by a fixed vector per physics step, added to or taken from all
/// three local Euler angles, while its tested angle, mapped into (-180, 180], is strictly inside its limits.
///
/// The limit is tested on the angle before the step and nothing is clamped afterwards: a joint may come to rest up
/// to one step past its limit, from where the same direction is refused and the opposite one always allowed.
/// Mapping into (-180, 180] is what lets limits such as -90..90 work across the 0/360 seam of the read-back angles.
/// </summary>
public static class JointControl
{
    /// <summary>The axis state of a raw value: truncation toward zero, so only exactly +1 or -1 act.</summary>
    public static int AxisState(float value) => (int)value;

    /// <summary>Samples a named axis of the touch controls into an axis state.</summary>
    public static int ReadAxis(string name) => AxisState(ControlInput.GetAxis(name));

    /// <summary>An angle read back in [0, 360) mapped into (-180, 180]; exactly 180 stays 180.</summary>
    public static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    public static float Component(Vector3 v, Axis axis) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };

    /// <summary>The wrapped value of one local Euler component of a joint.</summary>
    public static float WrappedAngle(Transform joint, Axis tested) => Wrap(Component(joint.LocalEulerAngles, tested));

    /// <summary>
    /// Steps the joint up by <paramref name="step"/> if its wrapped angle is strictly below <paramref name="max"/>.
    /// <paramref name="angle"/> receives the angle tested. A missing joint never moves.
    /// </summary>
    public static bool Increase(GameObject? joint, Axis tested, Vector3 step, float max, ref float angle, ToolGuard? guard = null)
    {
        if (joint == null)
            return false;
        Transform t = joint.Transform;
        angle = WrappedAngle(t, tested);
        if (!(angle < max))
            return false;
        // A step the guard refuses is still a step inside the limits: the joint only holds, and nothing is handed on.
        if (guard == null || !guard.Refuses(t, step))
            t.LocalEulerAngles += step;
        return true;
    }

    /// <summary>Steps the joint down by <paramref name="step"/> if its wrapped angle is strictly above <paramref name="min"/>.</summary>
    public static bool Decrease(GameObject? joint, Axis tested, Vector3 step, float min, ref float angle, ToolGuard? guard = null)
    {
        if (joint == null)
            return false;
        Transform t = joint.Transform;
        angle = WrappedAngle(t, tested);
        if (!(angle > min))
            return false;
        if (guard == null || !guard.Refuses(t, -step))
            t.LocalEulerAngles -= step;
        return true;
    }

    /// <summary>
    /// One joint, one axis state: +1 increases toward <paramref name="max"/>, -1 decreases toward
    /// <paramref name="min"/>, anything else leaves the joint alone. Joints whose +1 means decrease swap the call.
    /// </summary>
    public static bool Step(GameObject? joint, int state, Axis tested, Vector3 step, float min, float max, ref float angle, ToolGuard? guard = null)
    {
        if (state == 1)
            return Increase(joint, tested, step, max, ref angle, guard);
        if (state == -1)
            return Decrease(joint, tested, step, min, ref angle, guard);
        return false;
    }

    /// <summary>
    /// The same strictly-inside rule on a raw quantity (a local position or scale), with no wrapping:
    /// adds <paramref name="step"/> when the tested component is strictly below <paramref name="max"/>.
    /// </summary>
    public static bool IncreaseRaw(ref Vector3 value, Axis tested, Vector3 step, float max)
    {
        if (!(Component(value, tested) < max))
            return false;
        value += step;
        return true;
    }

    /// <summary>Takes <paramref name="step"/> away when the tested component is strictly above <paramref name="min"/>.</summary>
    public static bool DecreaseRaw(ref Vector3 value, Axis tested, Vector3 step, float min)
    {
        if (!(Component(value, tested) > min))
            return false;
        value -= step;
        return true;
    }
}
