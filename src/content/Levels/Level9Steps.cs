using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Brings a skid-steered machine to stand facing a ground point at a set distance from it, the way a driver lines
/// a rig up: turn on the spot until it faces the point, then creep forward or back, stopping to turn again
/// whenever the heading has drifted. Only full deflections of the driving axes are used, as keys give.
/// </summary>
public sealed class FaceAtDistanceStep : AutoStep
{
    private readonly Func<Transform?> machine;
    private readonly Func<Vector3> point;
    private readonly Func<float> distance;
    private readonly float tolerance;
    private readonly float maxSeconds;
    private double end;
    private int settled;

    public const float AimDegrees = 1.5f;
    public const float DriftDegrees = 4f;

    public FaceAtDistanceStep(Func<Transform?> machine, Func<Vector3> point, Func<float> distance, float tolerance, float maxSeconds)
    {
        this.machine = machine;
        this.point = point;
        this.distance = distance;
        this.tolerance = tolerance;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"line up {distance():0.0} m from {point()}";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        settled = 0;
    }

    public override bool Tick(AutoplayContext c)
    {
        ControlAxes axes = c.Engine.Axes;
        Transform? t = machine();
        if (t == null || c.Now >= end)
        {
            Stop(axes);
            Failure = t == null ? "no machine" : $"{Describe()}: not lined up within {maxSeconds} s";
            return true;
        }
        Vector3 to = point() - t.Position;
        to.Y = 0f;
        float error = HeadingError(t, to);
        float gap = to.Length() - distance();
        bool turning = axes.Get(VehicleController.SteerAxis) != 0f;
        float aim = turning ? AimDegrees : DriftDegrees;
        float steer = 0f, throttle = 0f;
        // Once turning, it turns on to a tighter aim than the drift that starts a turn, so it does not dither.
        if (MathF.Abs(error) > aim && to.Length() > 0.5f)
            steer = MathF.Sign(error);
        else if (MathF.Abs(gap) > tolerance)
            throttle = MathF.Sign(gap);
        axes.Set(VehicleController.SteerAxis, steer);
        axes.Set(VehicleController.ThrottleAxis, throttle);
        settled = steer == 0f && throttle == 0f ? settled + 1 : 0;
        // Long enough for a key let go a moment late to have carried the machine on, and be corrected.
        if (settled < 30)
            return false;
        Stop(axes);
        return true;
    }

    private static void Stop(ControlAxes axes)
    {
        axes.Set(VehicleController.SteerAxis, 0f);
        axes.Set(VehicleController.ThrottleAxis, 0f);
    }

    /// <summary>Degrees to turn right (positive) to face along <paramref name="to"/>.</summary>
    public static float HeadingError(Transform t, Vector3 to)
    {
        Vector3 fwd = t.Forward;
        float error = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(fwd.X, fwd.Z)) * Rotations.Rad2Deg;
        while (error > 180f)
            error -= 360f;
        while (error < -180f)
            error += 360f;
        return error;
    }
}
