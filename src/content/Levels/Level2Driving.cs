using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// An autopilot step that drives a machine along ground waypoints (x, z) with the driving axes, steering at the
/// next waypoint and keeping to a speed, and stops with the brake at the last one. It reads the machine's pose
/// every frame, so it corrects itself instead of relying on timings. Driving backwards steers the tail at the
/// waypoints. Used by the bus errand and the goods yard.
/// </summary>
public sealed class RouteDriver : AutoStep
{
    private readonly Func<AutoplayContext, GameObject?> machine;
    private readonly Vector2[] points;
    private readonly float speed;
    private readonly bool reverse;
    private readonly float maxSeconds;
    private readonly float passRadius;
    private readonly float maxSteerDegrees;
    private readonly Func<AutoplayContext, bool>? until;
    private int next;
    private double end;
    private bool stopping;
    private readonly BackUpTurn backUp = new();

    /// <summary>
    /// Forward routes only: backs up to turn when the next point lies behind, or when the machine stands stuck
    /// against something, as a person would, instead of circling or pressing on.
    /// </summary>
    public bool BackUp { get; init; }

    /// <param name="speed">Cruise speed in m/s.</param>
    /// <param name="passRadius">A waypoint other than the last counts as reached this close.</param>
    /// <param name="maxSteerDegrees">The machine's full steering angle; a heading error this large steers fully.</param>
    /// <param name="until">Ends the drive early (a zone took the machine, say).</param>
    public RouteDriver(Func<AutoplayContext, GameObject?> machine, IEnumerable<Vector2> points, float speed, bool reverse = false, float maxSeconds = 120f, float passRadius = 2.5f, float maxSteerDegrees = 30f, Func<AutoplayContext, bool>? until = null)
    {
        this.machine = machine;
        this.points = points.ToArray();
        if (this.points.Length == 0)
            throw new ArgumentException("A route needs at least one point.", nameof(points));
        this.speed = speed;
        this.reverse = reverse;
        this.maxSeconds = maxSeconds;
        this.passRadius = passRadius;
        this.maxSteerDegrees = maxSteerDegrees;
        this.until = until;
    }

    /// <summary>Where the machine was when the drive ended.</summary>
    public Vector3 EndPosition { get; private set; }

    public override string Describe() => $"drive {(reverse ? "back " : "")}to ({points[^1].X}, {points[^1].Y})";

    public override void Begin(AutoplayContext c)
    {
        next = 0;
        stopping = false;
        end = c.Now + maxSeconds;
    }

    public override bool Tick(AutoplayContext c)
    {
        GameObject? go = machine(c);
        ControlAxes axes = c.Engine.Axes;
        if (go == null)
        {
            Failure = Describe() + ": no machine";
            Let(axes);
            return true;
        }
        if (c.Now >= end)
        {
            Failure = $"{Describe()}: not there within {maxSeconds} s (at {go.Transform.Position})";
            Let(axes);
            return true;
        }
        Transform t = go.Transform;
        Vector3 pos = t.Position;
        if (until != null && until(c))
        {
            EndPosition = pos;
            Let(axes);
            return true;
        }
        RigidBody? rb = go.GetComponent<RigidBody>();
        Vector3 v = rb?.Velocity ?? Vector3.Zero;
        float along = Vector3.Dot(v, t.Forward);

        if (stopping)
        {
            axes.Set(VehicleController.ThrottleAxis, 0f);
            axes.Set(VehicleController.SteerAxis, 0f);
            axes.Set(VehicleController.BrakeAxis, 1f);
            if (MathF.Abs(along) < 0.05f && new Vector2(v.X, v.Z).Length() < 0.1f)
            {
                EndPosition = pos;
                Let(axes);
                return true;
            }
            return false;
        }

        // Skip every waypoint already within reach; the last one is reached when it is beside or behind the machine.
        while (next < points.Length - 1 && Distance(pos, points[next]) < passRadius)
            next++;
        Vector2 target = points[next];
        Vector3 local = t.InverseTransformDirection(new Vector3(target.X - pos.X, 0f, target.Y - pos.Z));
        float ahead = reverse ? -local.Z : local.Z;
        bool last = next == points.Length - 1;
        float distance = Distance(pos, target);
        if (last && (ahead <= 0.02f || distance < 0.05f))
        {
            stopping = true;
            axes.Set(VehicleController.ThrottleAxis, 0f);
            axes.Set(VehicleController.BrakeAxis, 1f);
            return false;
        }

        if (BackUp && !reverse && backUp.Backing(c, MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg, along))
        {
            axes.Set(VehicleController.BrakeAxis, 0f);
            return false;
        }
        float heading = MathF.Atan2(local.X, MathF.Abs(local.Z) < 1e-4f ? 1e-4f : MathF.Abs(local.Z));
        if (ahead < 0f)
            heading = MathF.Sign(local.X) * MathF.PI / 2f;
        float steer = heading / (maxSteerDegrees * MathF.PI / 180f);
        axes.Set(VehicleController.SteerAxis, Math.Clamp(steer, -1f, 1f));

        // Slow down for the last point so the brake stops close to it; slow down when the heading is far off.
        float wanted = speed;
        if (last)
            wanted = MathF.Min(wanted, MathF.Max(0.4f, MathF.Sqrt(2f * 2.5f * MathF.Max(0f, ahead - 0.1f))));
        wanted *= Math.Clamp(1.2f - MathF.Abs(heading), 0.35f, 1f);
        float moving = reverse ? -along : along;
        axes.Set(VehicleController.BrakeAxis, moving > wanted + 1.5f ? 1f : 0f);
        axes.Set(VehicleController.ThrottleAxis, moving < wanted ? (reverse ? -1f : 1f) : 0f);
        return false;
    }

    private static float Distance(Vector3 pos, Vector2 p) => new Vector2(p.X - pos.X, p.Y - pos.Z).Length();

    private static void Let(ControlAxes axes)
    {
        axes.Set(VehicleController.ThrottleAxis, 0f);
        axes.Set(VehicleController.SteerAxis, 0f);
        axes.Set(VehicleController.BrakeAxis, 0f);
    }
}
