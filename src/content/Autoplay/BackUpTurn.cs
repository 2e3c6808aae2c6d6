using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// A driving step's way out of a dead end, as a person would take it: when the point lies well behind the machine,
/// or the machine has stood still for a while (pressed against a wall it was left facing), it reverses for a moment
/// with the wheels turned, then the step drives on. One per driving step; it keeps the step's timing state.
/// </summary>
public sealed class BackUpTurn
{
    private const float BehindDegrees = 110f;
    private const float MovingSpeed = 0.4f;
    private const double StuckSeconds = 1.5;

    private double backUntil = -1, slowSince = -1;
    private float backSteer;

    /// <summary>
    /// Call each tick before steering ahead. <paramref name="bearingDegrees"/> is where the point lies off the nose
    /// (+ right), <paramref name="speed"/> how fast the machine moves. True while backing: steering and throttle are
    /// set for it and the step should do nothing else this tick.
    /// </summary>
    public bool Backing(AutoplayContext c, float bearingDegrees, float speed)
    {
        slowSince = speed > MovingSpeed || c.Now < backUntil ? -1 : slowSince < 0 ? c.Now : slowSince;
        bool stuck = slowSince >= 0 && c.Now - slowSince > StuckSeconds;
        if (c.Now >= backUntil && (MathF.Abs(bearingDegrees) > BehindDegrees || stuck))
        {
            // Reversing, the nose swings against the steering: steer away from the side the point lies on.
            backUntil = c.Now + (stuck ? 2.5 : 1.5);
            backSteer = bearingDegrees >= 0f ? -1f : 1f;
            slowSince = -1;
        }
        if (c.Now >= backUntil)
            return false;
        c.Engine.Axes.Set(VehicleController.SteerAxis, backSteer);
        c.Engine.Axes.Set(VehicleController.ThrottleAxis, -1f);
        return true;
    }
}
