using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Drives the level's machine through a list of ground points with closed-loop steering: every frame it steers
/// toward the next point in proportion to the heading error and eases off the throttle in bends and above a
/// cruising speed. Done when the machine has been taken away (switched off) by the zone at the end.
/// </summary>
public sealed class Level1DriveStep : AutoStep
{
    private readonly Vector2[] points;
    private readonly float maxSeconds;
    private GameObject? machine;
    private VehicleController? controller;
    private int next;
    private double end;

    public Level1DriveStep(Vector2[] points, float maxSeconds)
    {
        this.points = points;
        this.maxSeconds = maxSeconds;
    }

    /// <summary>A point counts as passed within this distance (metres), or once it lies behind the machine.</summary>
    public float ReachRadius { get; init; } = 5f;

    /// <summary>Heading error (degrees) that gives full steering lock.</summary>
    public float FullLockError { get; init; } = 25f;

    public float CruiseKmh { get; init; } = 28f;
    public float BendKmh { get; init; } = 16f;

    public int NextPoint => next;

    public override string Describe() => $"drive through {points.Length} points";

    public override void Begin(AutoplayContext c)
    {
        machine = c.Manager.vehicle[0];
        controller = machine?.GetComponent<VehicleController>();
        next = 0;
        end = c.Now + maxSeconds;
    }

    public override bool Tick(AutoplayContext c)
    {
        ControlAxes axes = c.Engine.Axes;
        if (machine == null || controller == null)
        {
            Failure = "no machine to drive";
            return true;
        }
        if (!machine.ActiveInHierarchy)
        {
            Release(axes);
            return true;
        }
        if (c.Now >= end)
        {
            Release(axes);
            Failure = $"{Describe()}: not arrived within {maxSeconds} s (next point {next})";
            return true;
        }

        Transform t = machine.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        Vector3 f3 = t.Forward;
        var forward = new Vector2(f3.X, f3.Z);
        while (next < points.Length - 1 && Passed(pos, forward, points[next]))
            next++;

        Vector2 to = points[next] - pos;
        float error = SignedAngle(forward, to);
        float steer = Math.Clamp(error / FullLockError, -1f, 1f);
        float limit = MathF.Abs(error) > 12f ? BendKmh : CruiseKmh;
        float speed = controller.SpeedKmh;
        float throttle = speed < limit ? 1f : 0f;
        float brake = speed > limit + 6f ? 1f : 0f;
        axes.Set(VehicleController.SteerAxis, steer);
        axes.Set(VehicleController.ThrottleAxis, throttle);
        axes.Set(VehicleController.BrakeAxis, brake);
        return false;
    }

    private bool Passed(Vector2 pos, Vector2 forward, Vector2 point)
    {
        Vector2 d = point - pos;
        return d.Length() < ReachRadius || Vector2.Dot(d, forward) < 0f;
    }

    /// <summary>Degrees to turn from <paramref name="from"/> to <paramref name="to"/> on the ground; positive is to the right.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // Heading measured from +z toward +x, so turning right (toward +x from +z) is positive.
        float a = MathF.Atan2(from.X, from.Y);
        float b = MathF.Atan2(to.X, to.Y);
        float d = (b - a) * Rotations.Rad2Deg;
        while (d > 180f) d -= 360f;
        while (d <= -180f) d += 360f;
        return d;
    }

    private static void Release(ControlAxes axes)
    {
        axes.Set(VehicleController.SteerAxis, 0f);
        axes.Set(VehicleController.ThrottleAxis, 0f);
        axes.Set(VehicleController.BrakeAxis, 0f);
    }
}
