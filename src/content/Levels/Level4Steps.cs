using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Holds a joint's axis toward a target angle, in whichever direction the target lies when the step begins, until
/// the joint's wrapped angle has reached it. Fails if the joint stops short (a limit) within the time allowed.
/// </summary>
public sealed class JointToStep : AutoStep
{
    private readonly string axis;
    private readonly Func<Transform?> joint;
    private readonly Axis tested;
    private readonly float target;
    private readonly float maxSeconds;
    private float direction;
    private double end;

    public JointToStep(string axis, Func<Transform?> joint, Axis tested, float target, float maxSeconds)
    {
        this.axis = axis;
        this.joint = joint;
        this.tested = tested;
        this.target = target;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"turn {axis} to {target}";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        Transform? t = joint();
        direction = t != null && JointControl.WrappedAngle(t, tested) < target ? 1f : -1f;
        c.Engine.Axes.Set(axis, direction);
    }

    public override bool Tick(AutoplayContext c)
    {
        Transform? t = joint();
        bool reached = t == null || (direction > 0f ? JointControl.WrappedAngle(t, tested) >= target : JointControl.WrappedAngle(t, tested) <= target);
        if (!reached && c.Now < end)
            return false;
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
                Failure = $"{Describe()}: not done within {maxSeconds} s";
            return true;
        }
        Transform? t = vehicle();
        if (t != null)
            c.Engine.Axes.Set(VehicleController.SteerAxis, Steer(t, target()));
        c.Engine.Axes.Set(VehicleController.ThrottleAxis, throttle);
        return false;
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
    public static Autopilot DigAndDump(this Autopilot a, Func<DiggerParts?> d, Func<GameObject?> heap, Func<GameObject?> receiver, Func<GameObject?> controls)
    {
        DiggerPose dig = Level4Kit.DigPose, carry = Level4Kit.CarryPose;
        return a
            .WaitUntil(() => d()?.Control.Enabled == true, 30f)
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
            // Toward the truck until the dump zone hides the controls and turns the machine by itself.
            .HoldUntil("ExcvatorBody", 1f, () => d() == null || !d()!.Control.IsActiveAndEnabled || DumpStarted(), 20f)
            .WaitUntil(() => heap()?.Transform.Parent?.GameObject == receiver(), 20f);

        bool DumpStarted() => controls() is { } panel && !panel.ActiveSelf;
    }

    /// <summary>Whether the heap has been taken into the bucket.</summary>
    public static bool Picked(DiggerParts? d, GameObject? heap) =>
        d != null && heap != null && heap.Transform.Parent == d.HeapHolder.Transform;
}
