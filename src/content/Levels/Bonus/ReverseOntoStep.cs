using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The autopilot's reversing onto a drawbar: backs slowly so that the machine's hitch follows the line the
/// drawbar points along (from <paramref name="eye"/> out along <paramref name="along"/>), steering toward a point
/// on that line a little behind the hitch, until <paramref name="done"/> holds. Fails when the hitch has passed
/// the eye off to one side, or after the time allowed, so the script can line up again.
/// </summary>
public sealed class ReverseOntoStep(Func<Transform?> machine, Func<Transform?> hitch, Func<Vector3> eye, Func<Vector3> along, Func<bool> done, float maxSeconds) : AutoStep
{
    private const float LookBehind = 2.5f, SteerDegrees = 2f, Creep = 1.2f;
    private double end;

    public override string Describe() => "reverse onto the drawbar";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        ControlAxes axes = c.Engine.Axes;
        Transform? t = machine();
        Transform? h = hitch();
        if (done())
        {
            Stop(axes);
            return true;
        }
        if (t == null || h == null || c.Now >= end)
        {
            Stop(axes);
            Failure = t == null ? "no machine" : $"{Describe()}: not coupled within {maxSeconds} s (hitch at {h?.Position})";
            return true;
        }
        Vector3 e = eye(), a = along();
        a.Y = 0f;
        a = Vector3.Normalize(a);
        Vector3 fromEye = h.Position - e;
        fromEye.Y = 0f;
        float ahead = Vector3.Dot(fromEye, a);
        float aside = (fromEye - a * ahead).Length();
        if (ahead < -0.6f || (ahead < 0.8f && aside > 0.6f))
        {
            Stop(axes);
            Failure = $"{Describe()}: the hitch missed the eye ({aside:0.0} m aside)";
            return true;
        }
        Vector3 aim = e + a * MathF.Max(0f, ahead - LookBehind);
        Vector3 local = t.InverseTransformPoint(new Vector3(aim.X, t.Position.Y, aim.Z));
        // Reversing, the tail goes the way the wheels are turned: steer to the side the aim lies on.
        float bearing = MathF.Atan2(local.X, -local.Z) * Rotations.Rad2Deg;
        axes.Set(VehicleController.SteerAxis, bearing > SteerDegrees ? 1f : bearing < -SteerDegrees ? -1f : 0f);
        float speed = t.GameObject.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        axes.Set(VehicleController.ThrottleAxis, speed < Creep ? -0.6f : 0f);
        axes.Set(VehicleController.BrakeAxis, 0f);
        return false;
    }

    private static void Stop(ControlAxes axes)
    {
        axes.Set(VehicleController.ThrottleAxis, 0f);
        axes.Set(VehicleController.SteerAxis, 0f);
        axes.Set(VehicleController.BrakeAxis, 1f);
    }
}

/// <summary>
/// The autopilot's coupling from wherever the tractor stands: round the trailer if it is behind it, out ahead of
/// the drawbar and straight along it, then back onto the eye (<see cref="ReverseOntoStep"/>); a run that misses
/// the eye lines up again, until <paramref name="done"/> holds or the time allowed is up.
/// </summary>
public sealed class CoupleStep(Func<Transform?> machine, Func<Transform?> hitch, Func<Transform?> trailer, Func<Vector3> eye, Func<bool> done, float maxSeconds) : AutoStep
{
    private const float Near = 5f, Far = 13f, Aside = 6f;
    private readonly List<AutoStep> plan = new();
    private int index;
    private bool begun;
    private double end;
    private int tries;

    public override string Describe() => index < plan.Count ? "couple: " + plan[index].Describe() : "couple the trailer";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        tries = 0;
        Plan(lined: true);
    }

    // A fresh run: straight back onto the eye when the tractor already stands on the drawbar's line, facing along
    // it; otherwise out ahead of the drawbar first.
    private void Plan(bool lined)
    {
        plan.Clear();
        index = 0;
        begun = false;
        Transform? t = machine(), h = hitch(), tr = trailer();
        if (t == null || h == null || tr == null)
            return;
        Vector3 e = eye(), a = Along(tr);
        Vector3 fromEye = h.Position - e;
        fromEye.Y = 0f;
        float ahead = Vector3.Dot(fromEye, a);
        float aside = (fromEye - a * ahead).Length();
        Vector3 facing = t.Forward;
        facing.Y = 0f;
        bool onLine = ahead > 0.3f && ahead < 16f && aside < 0.35f && Vector3.Dot(Vector3.Normalize(facing), a) > 0.995f;
        if (!(lined && onLine))
        {
            Vector3 side = Vector3.Cross(Vector3.UnitY, a);
            Vector3 fromTrailer = t.Position - tr.Position;
            fromTrailer.Y = 0f;
            if (Vector3.Dot(fromTrailer, a) < 2f)
            {
                float s = Vector3.Dot(fromTrailer, side) >= 0f ? 1f : -1f;
                plan.Add(new DriveToStep(machine, tr.Position + side * s * Aside + a * 2f, 2.5f, 30f, stop: false) { BackUp = true });
            }
            plan.Add(new DriveToStep(machine, e + a * Near, 2f, 30f, stop: false) { BackUp = true });
            plan.Add(new DriveToStep(machine, e + a * Far, 1f, 30f));
        }
        plan.Add(new ReverseOntoStep(machine, hitch, eye, () => Along(trailer()), done, 30f));
    }

    private static Vector3 Along(Transform? trailer)
    {
        Vector3 a = trailer?.Forward ?? Vector3.UnitZ;
        a.Y = 0f;
        return a.LengthSquared() > 1e-6f ? Vector3.Normalize(a) : Vector3.UnitZ;
    }

    public override bool Tick(AutoplayContext c)
    {
        if (done())
            return true;
        if (c.Now >= end || plan.Count == 0)
        {
            Failure = $"couple the trailer: not coupled within {maxSeconds} s after {tries} runs";
            return true;
        }
        AutoStep step = plan[index];
        if (!begun)
        {
            step.Begin(c);
            begun = true;
        }
        if (!step.Tick(c))
            return false;
        if (step.Failure != null || index == plan.Count - 1)
        {
            tries++;
            Plan(lined: false);
            return false;
        }
        index++;
        begun = false;
        return false;
    }
}
