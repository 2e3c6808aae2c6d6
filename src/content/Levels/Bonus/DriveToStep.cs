using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The autopilot's driving: full throttle toward a point, steering with full key presses while the point lies
/// more than a few degrees off the nose, until the machine is within <paramref name="arrive"/> of it; then it
/// brakes to a stop, or, for a waypoint (<paramref name="stop"/> false), drives straight on to the next step.
/// </summary>
public sealed class DriveToStep(Func<Transform?> machine, Vector3 point, float arrive, float maxSeconds, bool stop = true) : AutoStep
{
    private const float SteerDegrees = 3f;
    private double end;
    private bool braking;
    private readonly BackUpTurn backUp = new();

    /// <summary>
    /// Backs up to turn when the point lies behind or the machine stands stuck against something (a wall it was
    /// left facing), as a person would, instead of pressing on or circling.
    /// </summary>
    public bool BackUp { get; init; }

    public override string Describe() => $"drive to {point}";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        ControlAxes axes = c.Engine.Axes;
        Transform? t = machine();
        if (t == null || c.Now >= end)
        {
            Stop(axes);
            Failure = t == null ? "no machine" : $"{Describe()}: not there within {maxSeconds} s (at {t.Position})";
            return true;
        }
        Vector3 to = point - t.Position;
        to.Y = 0f;
        if (!stop && to.Length() <= arrive)
            return true;
        if (braking || to.Length() <= arrive)
        {
            braking = true;
            axes.Set(VehicleController.ThrottleAxis, 0f);
            axes.Set(VehicleController.SteerAxis, 0f);
            axes.Set(VehicleController.BrakeAxis, 1f);
            RigidBody? rb = t.GameObject.GetComponent<RigidBody>();
            if (rb != null && rb.Velocity.Length() > 0.15f)
                return false;
            Stop(axes);
            return true;
        }
        Vector3 local = t.InverseTransformDirection(to);
        float angle = MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg;
        float moving = t.GameObject.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        if (BackUp && backUp.Backing(c, angle, moving))
        {
            axes.Set(VehicleController.BrakeAxis, 0f);
            return false;
        }
        axes.Set(VehicleController.SteerAxis, angle > SteerDegrees ? 1f : angle < -SteerDegrees ? -1f : 0f);
        // Off the gas through a sharp turn, so a point inside the turning circle is not circled for ever; but never
        // so slow that the steering no longer turns the machine.
        float speed = t.GameObject.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        axes.Set(VehicleController.ThrottleAxis, MathF.Abs(angle) > 25f && speed > 3f ? 0f : 1f);
        axes.Set(VehicleController.BrakeAxis, 0f);
        return false;
    }

    private static void Stop(ControlAxes axes)
    {
        axes.Set(VehicleController.ThrottleAxis, 0f);
        axes.Set(VehicleController.SteerAxis, 0f);
        axes.Set(VehicleController.BrakeAxis, 0f);
    }
}
