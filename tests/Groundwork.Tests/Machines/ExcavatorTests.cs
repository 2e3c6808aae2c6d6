/*
 * Checks three excavator controllers by holding named input axes and reading the joint angles
 * after a counted number of frames. A test opens a HeadlessHost, builds a tree of nested
 * GameObjects, adds a controller with limits and step vectors, sets values in host.Engine.Axes and
 * then runs frames. An axis keeps its value until it is set again, and at the host's default frame
 * time one frame gives one joint step, so expected angles are frames times step. Rig builds the
 * tree for ExcavatorControl, while the compact and cutter tests build smaller trees of their own.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class ExcavatorTests
{
    /// <summary>
    /// Degrees added per frame at full deflection. Only z is non-zero, so a boom with a limit of 2
    /// needs exactly four frames to reach it.
    /// </summary>
    private static readonly Vector3 Step = new(0f, 0f, 0.5f);

    private sealed class Rig
    {
        public readonly GameObject Root = new("excavator");
        public readonly GameObject Body, Boom, Stick, Bucket;

        /// <summary>
        /// Each part is the child of the one before it, so a turning boom carries the stick and
        /// bucket along in world space but leaves their local angles alone. That lets a test tell
        /// which joint was really stepped.
        /// </summary>
        public Rig()
        {
            Body = new GameObject("body", Root.Transform);
            Boom = new GameObject("boom", Body.Transform);
            Stick = new GameObject("stick", Boom.Transform);
            Bucket = new GameObject("bucket", Stick.Transform);
        }

        /// <summary>
        /// Adds the controller with every joint assigned and limits symmetric by default. Only the
        /// upper boom and forearm limits are parameters, because they decide when motion is handed
        /// over. The component is returned so that a test can set further fields before it runs the
        /// first frame.
        /// </summary>
        public ExcavatorControl Full(float boomMax = 2f, float armMax = 10f)
        {
            var c = Root.AddComponent<ExcavatorControl>();
            c.body = Body;
            c.lBow = Boom;
            c.arm = Stick;
            c.hand = Bucket;
            c.minBody = -90f; c.maxBody = 90f;
            c.minLBow = -2f; c.maxLBow = boomMax;
            c.minArm = -10f; c.maxArm = armMax;
            c.minHand = -40f; c.maxHand = 40f;
            c.value = Step;
            // The house has its own step vector, about y, so its motion is independent of the z
            // step used by the other joints.
            c.bodyvalue = new Vector3(0f, 0.4f, 0f);
            return c;
        }
    }

    /// <summary>
    /// Reads a joint as a signed angle. Euler angles read back from 0 to 360, so a boom lowered to
    /// -2 would otherwise compare as 358.
    /// </summary>
    private static float Z(GameObject g) => JointControl.WrappedAngle(g.Transform, Axis.Z);

    /// <summary>
    /// Four steps of 0.5 bring the boom to 2. The limit test is strict, so in the fifth frame the
    /// boom is refused and the same axis moves the forearm instead. From 0.5 the forearm needs five
    /// more steps to reach 3, and the rest of the 20 frames must change nothing.
    /// </summary>
    [Fact]
    public void Boom_axis_raises_the_boom_to_its_limit_then_hands_over_to_the_forearm()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Full(boomMax: 2f, armMax: 3f);
        host.Engine.Axes.Set("ExcvatorArm", 1f);

        host.Frames(4);
        Assert.Equal(2f, Z(rig.Boom), 4);
        Assert.Equal(0f, Z(rig.Stick), 4);

        host.Frame();
        Assert.Equal(2f, Z(rig.Boom), 4);
        Assert.Equal(0.5f, Z(rig.Stick), 4);

        host.Frames(20);
        Assert.Equal(2f, Z(rig.Boom), 4);
        Assert.Equal(3f, Z(rig.Stick), 4); // forearm stops at its own limit
    }

    /// <summary>
    /// The mirror case at the lower limit: four of the six frames take the boom to -2, and the
    /// remaining two give the forearm -0.5 each.
    /// </summary>
    [Fact]
    public void Lowering_past_the_boom_limit_lowers_the_forearm()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Full();
        host.Engine.Axes.Set("ExcvatorArm", -1f);
        host.Frames(6);
        Assert.Equal(-2f, Z(rig.Boom), 4);
        Assert.Equal(-1f, Z(rig.Stick), 4);
    }

    // Boom at its limit, boom and forearm axes both held the same way: the forearm gets two steps,
    // each with its own limit test.
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(1f, 9.8f, 10.3f)]   // second step refused: the first one already passed the limit
    [InlineData(1f, 10f, 10f)]
    public void Hand_over_and_forearm_axis_together_step_the_forearm_twice(float axis, float stickStart, float stickEnd)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        // The boom starts exactly at the limit that matches the sign of the axis (2 or -2), so it
        // refuses its step in the first frame and the hand-over happens at once.
        rig.Boom.Transform.LocalEulerAngles = new Vector3(0f, 0f, 2f * axis);
        rig.Stick.Transform.LocalEulerAngles = new Vector3(0f, 0f, stickStart);
        rig.Full();
        host.Engine.Axes.Set("ExcvatorArm", axis);
        host.Engine.Axes.Set("ExcvatorForeArm", axis);
        host.Frame();
        Assert.Equal(2f * axis, Z(rig.Boom), 4);
        Assert.Equal(stickEnd, Z(rig.Stick), 4);
    }

    /// <summary>
    /// The bucket gets the step vector doubled: 1 degree a frame against 0.5 for the forearm, so
    /// three frames give 3 and 1.5. Reversing its axis takes the same doubled step back, from 3 to
    /// 2.
    /// </summary>
    [Fact]
    public void Bucket_moves_twice_as_fast_as_the_forearm()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Full();
        host.Engine.Axes.Set("ExcvatorForeArm", 1f);
        host.Engine.Axes.Set("ExcvatorHand", 1f);
        host.Frames(3);
        Assert.Equal(1.5f, Z(rig.Stick), 4);
        Assert.Equal(3f, Z(rig.Bucket), 4);
        host.Engine.Axes.Set("ExcvatorHand", -1f);
        host.Frame();
        Assert.Equal(2f, Z(rig.Bucket), 4);
    }

    /// <summary>
    /// Five steps of 0.4 against the axis sign give -2 on y, well inside the limits of -90 and 90,
    /// so no limit plays a part.
    /// </summary>
    [Fact]
    public void House_swings_about_local_y_and_the_projector_follows_its_point()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        var c = rig.Full();
        var point = new GameObject("point", rig.Bucket.Transform);
        // The offset from the bucket matters: a point lying on the swing axis would not move when
        // the house turns, and the lag of the projector could not be seen.
        point.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var projector = new GameObject("projector");
        c.projector = projector;
        c.pos = point;
        host.Engine.Axes.Set("ExcvatorBody", -1f);
        host.Frames(5);
        Assert.Equal(-2f, JointControl.WrappedAngle(rig.Body.Transform, Axis.Y), 4);
        Assert.Equal(-1, c.StateBody);
        // the projector is placed before the joints step, so it sits where the point was at the start of the step
        Vector3 before = point.Transform.Position;
        host.Frame();
        // Proves that the point moved in this frame. Without it the next check would also pass for
        // a projector that is simply level with a motionless point.
        Assert.NotEqual(before, point.Transform.Position);
        Assert.Equal(before, projector.Transform.Position);
    }

    /// <summary>
    /// The load loses its rigid body, becomes a child of the holder and takes the position of the
    /// seat, and the bucket collider is off meanwhile. The two waits bracket the 5 s mark: after
    /// one frame and 4.9 s the collider is still off, and 0.2 s later it is back on.
    /// </summary>
    [Fact]
    public void Pick_up_routine_seats_the_load_and_restores_the_bucket_collider_after_5_s()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        var c = rig.Full();
        var bucketShape = rig.Bucket.AddComponent<BoxCollider>();
        var holder = new GameObject("holder", rig.Bucket.Transform);
        var seat = new GameObject("seat", rig.Bucket.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, -1f, 0.5f);
        var load = new GameObject("load");
        load.AddComponent<RigidBody>();
        c.handObj = holder;
        c.objPosition = seat;
        c.pickObject = load;

        c.PickUp();
        host.Frame();
        Assert.False(bucketShape.Enabled);
        Assert.Null(load.GetComponent<RigidBody>());
        Assert.Same(holder.Transform, load.Transform.Parent);
        Assert.Equal(seat.Transform.Position, load.Transform.Position);
        host.RunFor(4.9f);
        Assert.False(bucketShape.Enabled);
        host.RunFor(0.2f);
        Assert.True(bucketShape.Enabled);
    }

    /// <summary>
    /// Here the house axis is recorded in StateBody but turns nothing. The large y step of 5 would
    /// show up clearly if any joint or the root received it.
    /// </summary>
    [Fact]
    public void Compact_excavator_turns_boom_and_forearm_about_x_and_ignores_the_house_axis()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("compact");
        var boom = new GameObject("boom", root.Transform);
        var stick = new GameObject("stick", boom.Transform);
        var bucket = new GameObject("bucket", stick.Transform);
        var c = root.AddComponent<CompactExcavatorControl>();
        c.lBow = boom; c.arm = stick; c.hand = bucket;
        c.minLBow = -2f; c.maxLBow = 1f;
        c.minArm = -10f; c.maxArm = 10f;
        c.minHand = -40f; c.maxHand = 40f;
        // Both x and z are non-zero because the boom and forearm are limited on x and the bucket
        // on z. With either component at zero, one of the checks below could not see any motion.
        c.value = new Vector3(0.5f, 0f, 0.5f);
        c.bodyvalue = new Vector3(0f, 5f, 0f);

        host.Engine.Axes.Set("ExcvatorBody", 1f);
        host.Frames(3);
        Assert.Equal(1, c.StateBody);
        Assert.Equal(Vector3.Zero, root.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, boom.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, stick.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, bucket.Transform.LocalEulerAngles);

        // boom tested on x: limit 1 reached after two steps, then the forearm takes over
        host.Engine.Axes.Set("ExcvatorArm", 1f);
        host.Frames(3);
        Assert.Equal(1f, boom.Transform.LocalEulerAngles.X, 4);
        Assert.Equal(0.5f, stick.Transform.LocalEulerAngles.X, 4);

        // the bucket is still tested on z, with the doubled step
        host.Engine.Axes.Set("ExcvatorArm", 0f);
        host.Engine.Axes.Set("ExcvatorHand", 1f);
        host.Frame();
        Assert.Equal(1f, bucket.Transform.LocalEulerAngles.Z, 4);
    }

    /// <summary>
    /// If the limit were read on z, 50 would count as past 5, the boom would be refused and the
    /// step would go to the forearm. Read on x, the boom stands at 0 and takes the step of 1
    /// itself.
    /// </summary>
    [Fact]
    public void Compact_boom_limit_is_read_on_x_not_z()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("compact");
        var boom = new GameObject("boom", root.Transform);
        var stick = new GameObject("stick", boom.Transform);
        boom.Transform.LocalEulerAngles = new Vector3(0f, 0f, 50f); // far past the limit on z only
        var c = root.AddComponent<CompactExcavatorControl>();
        c.lBow = boom; c.arm = stick;
        c.minLBow = -5f; c.maxLBow = 5f;
        c.minArm = -5f; c.maxArm = 5f;
        c.value = new Vector3(1f, 0f, 0f);
        host.Engine.Axes.Set("ExcvatorArm", 1f);
        host.Frame();
        Assert.Equal(1f, boom.Transform.LocalEulerAngles.X, 4);
        Assert.Equal(0f, stick.Transform.LocalEulerAngles.X, 4);
    }

    /// <summary>
    /// The boom gets to 1 in two frames and then stays there for the other eight, with the forearm
    /// untouched. The same is checked at the lower limit, where four steps lead from 1 to -1.
    /// </summary>
    [Fact]
    public void Cutter_boom_at_its_limit_does_not_pass_the_motion_to_the_forearm()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("cutter");
        var body = new GameObject("body", root.Transform);
        var boom = new GameObject("boom", body.Transform);
        var stick = new GameObject("stick", boom.Transform);
        var c = root.AddComponent<ExcavatorCutterControl>();
        c.body = body; c.lBow = boom; c.arm = stick;
        c.minLBow = -1f; c.maxLBow = 1f;
        c.minArm = -10f; c.maxArm = 10f;
        c.value = Step;
        host.Engine.Axes.Set("ExcvatorArm", 1f);
        host.Frames(10);
        Assert.Equal(1f, Z(boom), 4);
        Assert.Equal(0f, Z(stick), 4);
        host.Engine.Axes.Set("ExcvatorArm", -1f);
        host.Frames(10);
        Assert.Equal(-1f, Z(boom), 4);
        Assert.Equal(0f, Z(stick), 4);
        // Shows that the forearm can move on its own axis, so the zeros above come from the
        // missing hand-over and not from a joint that is set up wrongly.
        host.Engine.Axes.Set("ExcvatorForeArm", 1f);
        host.Frame();
        Assert.Equal(0.5f, Z(stick), 4);
    }

    /// <summary>
    /// Both axes stay held throughout, so the single step after enabling also shows that the
    /// disabled frames were not saved up: the boom is at 0.5, not at 3.
    /// </summary>
    [Fact]
    public void Nothing_moves_while_the_controller_is_disabled()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        var c = rig.Full();
        c.Enabled = false;
        host.Engine.Axes.Set("ExcvatorArm", 1f);
        host.Engine.Axes.Set("ExcvatorBody", 1f);
        host.Frames(5);
        Assert.Equal(0f, Z(rig.Boom));
        Assert.Equal(0f, rig.Body.Transform.LocalEulerAngles.Y);
        c.Enabled = true;
        host.Frame();
        Assert.Equal(0.5f, Z(rig.Boom), 4);
    }
}
