using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Holds a joint's axis toward a target angle, in whichever direction the target lies when the step begins, until
/// the joint's wrapped angle has reached it. Fails if the joint stops short (a limit) within the time allowed; a
/// step that <c>mayStopShort</c> only brings the joint as near as it goes (a tool held by what it would push into
/// stands still) and ends without failing once the joint has stood for a moment.
/// </summary>
public sealed class JointToStep : AutoStep
{
    private const float StandSeconds = 0.6f;
    private readonly string axis;
    private readonly Func<Transform?> joint;
    private readonly Axis tested;
    private readonly float target;
    private readonly float maxSeconds;
    private readonly bool mayStopShort;
    private float direction;
    private double end;
    private float lastAngle;
    private double movedAt;

    public JointToStep(string axis, Func<Transform?> joint, Axis tested, float target, float maxSeconds, bool mayStopShort = false)
    {
        this.axis = axis;
        this.joint = joint;
        this.tested = tested;
        this.target = target;
        this.maxSeconds = maxSeconds;
        this.mayStopShort = mayStopShort;
    }

    public override string Describe() => $"turn {axis} to {target}";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        Transform? t = joint();
        direction = t != null && JointControl.WrappedAngle(t, tested) < target ? 1f : -1f;
        lastAngle = t != null ? JointControl.WrappedAngle(t, tested) : 0f;
        movedAt = c.Now;
        c.Engine.Axes.Set(axis, direction);
    }

    public override bool Tick(AutoplayContext c)
    {
        Transform? t = joint();
        bool reached = t == null || (direction > 0f ? JointControl.WrappedAngle(t, tested) >= target : JointControl.WrappedAngle(t, tested) <= target);
        if (t != null && MathF.Abs(JointControl.WrappedAngle(t, tested) - lastAngle) > 0.01f)
        {
            lastAngle = JointControl.WrappedAngle(t, tested);
            movedAt = c.Now;
        }
        bool stands = mayStopShort && c.Now - movedAt >= StandSeconds;
        if (!reached && !stands && c.Now < end)
            return false;
        if (stands)
            reached = true;
        c.Engine.Axes.Set(axis, 0f);
        if (!reached)
            Failure = $"{Describe()}: stopped at {JointControl.WrappedAngle(t!, tested):0.0}";
        return true;
    }
}

/// <summary>
/// Drives a vehicle at a throttle while steering toward a world point on the ground plane, until a condition
/// holds (or fails after the time allowed). The steering is proportional to the heading error.
/// </summary>
public sealed class DriveTowardStep : AutoStep
{
    private readonly Func<Transform?> vehicle;
    private readonly Func<Vector3> target;
    private readonly float throttle;
    private readonly Func<bool> done;
    private readonly float maxSeconds;
    private double end;

    public DriveTowardStep(Func<Transform?> vehicle, Func<Vector3> target, float throttle, Func<bool> done, float maxSeconds)
    {
        this.vehicle = vehicle;
        this.target = target;
        this.throttle = throttle;
        this.done = done;
        this.maxSeconds = maxSeconds;
    }

    private readonly BackUpTurn backUp = new();

    /// <summary>
    /// Backs up to turn when the point lies behind, or when the machine stands stuck against something, as a
    /// person would, instead of circling or pressing on.
    /// </summary>
    public bool BackUp { get; init; }

    public override string Describe() => $"drive toward {target()}";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        bool met = done();
        if (met || c.Now >= end)
        {
            c.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
            c.Engine.Axes.Set(VehicleController.SteerAxis, 0f);
            if (!met)
                Failure = $"{Describe()}: not done within {maxSeconds} s (at {vehicle()?.Position})";
            return true;
        }
        Transform? t = vehicle();
        if (t != null && BackUp && Backing(c, t))
            return false;
        if (t != null)
            c.Engine.Axes.Set(VehicleController.SteerAxis, Steer(t, target()));
        c.Engine.Axes.Set(VehicleController.ThrottleAxis, throttle);
        return false;
    }

    private bool Backing(AutoplayContext c, Transform t)
    {
        Vector3 local = t.InverseTransformDirection(target() - t.Position);
        float along = Vector3.Dot(t.GameObject.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero, t.Forward);
        return backUp.Backing(c, MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg, along);
    }

    /// <summary>Steering (-1..1, + turns right) toward a point: the heading error in degrees over 20, clamped.</summary>
    public static float Steer(Transform t, Vector3 target)
    {
        Vector3 to = target - t.Position;
        Vector3 fwd = t.Forward;
        float want = MathF.Atan2(to.X, to.Z);
        float have = MathF.Atan2(fwd.X, fwd.Z);
        float error = (want - have) * 180f / MathF.PI;
        while (error > 180f)
            error -= 360f;
        while (error < -180f)
            error += 360f;
        return Math.Clamp(error / 20f, -1f, 1f);
    }
}

/// <summary>The excavator part of both excavator levels' scripts: dig the heap, carry it, swing over the dump zone.</summary>
public static class DiggerScript
{
    public static readonly string[] DiggingAxes = { "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand" };

    public static Autopilot Joint(this Autopilot a, Func<DiggerParts?> d, string axis, Func<DiggerParts, GameObject> joint, Axis tested, float target, float maxSeconds = 15f) =>
        a.Add(new JointToStep(axis, () => d() is { } x ? joint(x).Transform : null, tested, target, maxSeconds));

    /// <summary>
    /// Turns to the heap, lowers the bucket into it, waits for the heap to ride in the bucket, lifts to carry and
    /// swings toward the receiving vehicle until the dump zone takes over, then waits for the stones to go.
    /// </summary>
    public static Autopilot DigAndDump(this Autopilot a, Func<DiggerParts?> d, Func<GameObject?> heap, Func<GameObject?> receiver, Func<GameObject?> controls, Vector3 home, float homeYaw)
    {
        DiggerPose dig = Level4Kit.DigPose, carry = Level4Kit.CarryPose;
        return a
            .WaitUntil(() => d()?.Control.Enabled == true, 30f)
            // The heap and the dump zone lie where the machine was built: back there first, from wherever it was
            // driven, with the boom up clear of the ground and of whatever stands by.
            .OnlyIf(() => ReturnToStep.Off(d()?.Root.Transform, home, homeYaw), p => p
                .Joint(d, "ExcvatorArm", x => x.LBow, Axis.Z, carry.Boom)
                .Add(new ReturnToStep(() => d()?.Root.Transform, home, homeYaw, 60f)))
            // Every digging control starts released. Touching each axis once here (within one step, so nothing
            // moves) has the input keep its slot from the start instead of making it at the first hold.
            .Do(ctx =>
            {
                foreach (string axis in DiggingAxes)
                {
                    ctx.Engine.Axes.Set(axis, 1f);
                    ctx.Engine.Axes.Set(axis, 0f);
                }
            })
            .Joint(d, "ExcvatorBody", x => x.Body, Axis.Y, dig.Body)
            .Joint(d, "ExcvatorHand", x => x.Hand, Axis.Z, dig.Bucket)
            .Joint(d, "ExcvatorForeArm", x => x.Arm, Axis.Z, dig.Stick)
            .Joint(d, "ExcvatorArm", x => x.LBow, Axis.Z, dig.Boom)
            // The heap then rides into the bowl over 2 s while the arm comes up.
            .WaitUntil(() => Picked(d(), heap()), 10f)
            .Phase("dump")
            .Joint(d, "ExcvatorArm", x => x.LBow, Axis.Z, carry.Boom)
            .Joint(d, "ExcvatorForeArm", x => x.Arm, Axis.Z, carry.Stick)
            .Joint(d, "ExcvatorHand", x => x.Hand, Axis.Z, carry.Bucket)
            // Driven off with the heap in the bucket: back to the spot, the bucket up.
            .OnlyIf(() => ReturnToStep.Off(d()?.Root.Transform, home, homeYaw), p => p.Add(new ReturnToStep(() => d()?.Root.Transform, home, homeYaw, 60f)))
            // Toward the truck until the dump zone hides the controls and turns the machine by itself.
            .HoldUntil("ExcvatorBody", 1f, () => d() == null || !d()!.Control.IsActiveAndEnabled || DumpStarted(), 20f)
            .WaitUntil(() => heap()?.Transform.Parent?.GameObject == receiver(), 20f);

        bool DumpStarted() => controls() is { } panel && !panel.ActiveSelf;
    }

    /// <summary>Whether the heap has been taken into the bucket.</summary>
    public static bool Picked(DiggerParts? d, GameObject? heap) =>
        d != null && heap != null && heap.Transform.Parent == d.HeapHolder.Transform;
}

/// <summary>
/// Brings a skid-steered machine (tracks) back onto a spot and heading from wherever it stands: it turns on the
/// spot toward the spot, drives there (backing up when the spot lies a little behind), then turns on the spot to
/// the heading and stands. A level laid out around the machine's own place (the heap under its bucket, the dump
/// zone on its swing) is worked from there again.
/// </summary>
public sealed class ReturnToStep : AutoStep
{
    // The machine turns about a point a little off its origin: nearer than this it cannot be steered onto the spot.
    public const float Near = 0.45f, Square = 0.8f;
    private readonly Func<Transform?> machine;
    private readonly Vector3 spot;
    private readonly float yaw;
    private readonly float maxSeconds;
    private double end;
    private bool aligning;

    public ReturnToStep(Func<Transform?> machine, Vector3 spot, float yaw, float maxSeconds)
    {
        this.machine = machine;
        this.spot = spot;
        this.yaw = yaw;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"back onto {spot} heading {yaw}";

    /// <summary>Whether the machine stands clearly off the spot or the heading (a metre, ten degrees).</summary>
    public static bool Off(Transform? t, Vector3 spot, float yaw)
    {
        if (t == null)
            return false;
        Vector3 to = spot - t.Position;
        to.Y = 0f;
        return to.Length() > 1f || MathF.Abs(Wrap(yaw - Heading(t))) > 10f;
    }

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        aligning = false;
    }

    public override bool Tick(AutoplayContext c)
    {
        ControlAxes axes = c.Engine.Axes;
        Transform? t = machine();
        if (t == null || c.Now >= end)
        {
            Set(axes, 0f, 0f, 0f);
            Failure = t == null ? "no machine" : $"{Describe()}: not there within {maxSeconds} s (at {t.Position}, heading {Heading(t):0.0})";
            return true;
        }
        Vector3 to = spot - t.Position;
        to.Y = 0f;
        float dist = to.Length();
        RigidBody? rb = t.GameObject.GetComponent<RigidBody>();
        float speed = rb?.Velocity.Length() ?? 0f;
        float spin = MathF.Abs(rb?.AngularVelocity.Y ?? 0f);
        // Turning on the spot walks the machine a little: it goes back to the spot only once that is well off.
        if (aligning && dist > 2.5f * Near)
            aligning = false;
        if (!aligning && dist <= Near)
            aligning = true;
        if (aligning)
        {
            float err = Wrap(yaw - Heading(t));
            if (MathF.Abs(err) <= Square)
            {
                Set(axes, 0f, 0f, 1f);
                if (speed > 0.05f || spin > 0.02f)
                    return false;
                Set(axes, 0f, 0f, 0f);
                return true;
            }
            // Near the heading only short turns, so the machine does not swing past it.
            Set(axes, 0f, MathF.Sign(err) * (MathF.Abs(err) > 10f ? 1f : 0.35f), 0f);
            return false;
        }
        float bearing = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        float ahead = Wrap(bearing - Heading(t));
        // A spot a little behind is backed onto rather than turned round for.
        bool back = MathF.Abs(ahead) > 120f && dist < 4f;
        float off = back ? Wrap(ahead + 180f) : ahead;
        if (MathF.Abs(off) > 8f)
        {
            Set(axes, 0f, MathF.Sign(off) * (MathF.Abs(off) > 25f ? 1f : 0.4f), speed > 0.5f ? 1f : 0f);
            return false;
        }
        // Tracks crawl on a part throttle: full drive until the last half metre.
        float throttle = dist > 0.6f ? 1f : 0.5f;
        Set(axes, back ? -throttle : throttle, Math.Clamp(off / 10f, -1f, 1f) * (back ? -1f : 1f), 0f);
        return false;
    }

    private static float Heading(Transform t)
    {
        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f)
            a -= 360f;
        else if (a < -180f)
            a += 360f;
        return a;
    }

    private static void Set(ControlAxes axes, float throttle, float steer, float brake)
    {
        axes.Set(VehicleController.ThrottleAxis, throttle);
        axes.Set(VehicleController.SteerAxis, steer);
        axes.Set(VehicleController.BrakeAxis, brake);
    }
}
