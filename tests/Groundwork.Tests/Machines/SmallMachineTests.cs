/*
 * Checks the turning parts of a road roller, a bulldozer and a driller by running frames and
 * measuring angles. The roller tests mostly compare whole rotations through AngleBetween, because
 * the drum closes in on its goal gradually. The bulldozer and driller tests set input axes and
 * read single joint angles against step sizes and limits. Poses and axes are set before the frames
 * that should react to them.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class SmallMachineTests
{
    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle between them: 60 degrees
    /// gives 0.866, Acos gives 30, and doubling gives 60 again. The absolute value is needed
    /// because q and -q are the same rotation, and the cap because a value rounded above 1 would
    /// make Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * Rotations.Rad2Deg;
    }

    private static (RoadRoller roller, GameObject wheel, GameObject drum, GameObject other) Roller()
    {
        var root = new GameObject("roller");
        var wheel = new GameObject("wheel", root.Transform);
        var drum = new GameObject("drum", root.Transform);
        var other = new GameObject("carrier", root.Transform);
        var r = root.AddComponent<RoadRoller>();
        r.wheel = wheel; r.roller = drum; r.other = other;
        return (r, wheel, drum, other);
    }

    [Fact]
    public void Roller_drum_goes_a_physics_step_share_of_the_way_each_step_and_converges()
    {
        using var host = new HeadlessHost();
        var (_, wheel, drum, other) = Roller();
        Quaternion target = Rotations.FromEuler(0f, 60f, 0f);
        // Wheel and carrier both start at the target, so only the drum still has to turn.
        wheel.Transform.Rotation = target;
        other.Transform.Rotation = target;

        host.Frame();
        // nlerp by 0.02 toward 60 degrees: a little over one degree, well short of the whole turn
        float first = AngleBetween(drum.Transform.Rotation, Quaternion.Identity);
        // The blend gives Y = 0.02 * 0.5 = 0.01 and W of about 0.997, which is roughly 1.15
        // degrees.
        Assert.InRange(first, 1.0f, 1.25f);
        Assert.Equal(60f, AngleBetween(other.Transform.Rotation, Quaternion.Identity), 2);

        float previous = AngleBetween(drum.Transform.Rotation, target);
        for (int i = 0; i < 49; i++)
        {
            host.Frame();
            float left = AngleBetween(drum.Transform.Rotation, target);
            Assert.True(left < previous);
            previous = left;
        }
        // after 1 s roughly 0.98^50 of the turn is still left
        Assert.InRange(previous, 60f * 0.3f, 60f * 0.42f);
        // That makes 250 steps in all, and 0.98^250 leaves about 0.4 of the 60 degrees.
        host.RunFor(4f);
        Assert.True(AngleBetween(drum.Transform.Rotation, target) < 0.5f);
    }

    [Fact]
    public void Roller_carrier_keeps_only_the_wheel_heading()
    {
        using var host = new HeadlessHost();
        var (_, wheel, _, other) = Roller();
        // The wheel is turned about all three axes, but a pure heading has X and Z of 0 in its
        // quaternion.
        wheel.Transform.Rotation = Rotations.FromEuler(20f, 30f, 10f);
        host.RunFor(3f);
        Quaternion q = other.Transform.Rotation;
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Z, 5);
        Assert.True(q.Y > 0f);
    }

    [Fact]
    public void Roller_carrier_turned_half_round_over_a_straight_wheel_stays_finite()
    {
        using var host = new HeadlessHost();
        var (_, _, drum, other) = Roller();
        // A half turn about Y has W near 0, while the straight wheel has X, Y and Z of 0. Mixing
        // their components can give a quaternion of almost no length, and normalising that would
        // yield NaN.
        other.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        host.Frames(3);
        Assert.False(float.IsNaN(other.Transform.Rotation.W));
        Assert.False(float.IsNaN(drum.Transform.Rotation.W));
    }

    [Theory]
    [InlineData(1f, 1f, -0.5f, 0.5f)]   // arm axis +1 lowers the arm, blade axis +1 raises the blade
    [InlineData(-1f, -1f, 0.5f, -0.5f)]
    [InlineData(1f, 0f, -0.5f, 0f)]
    [InlineData(0f, 1f, 0f, 0.5f)]
    [InlineData(0.99f, -0.99f, 0f, 0f)]
    public void Dozer_arm_and_blade_have_opposite_signs(float armAxis, float bladeAxis, float armX, float bladeX)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("dozer");
        var arm = new GameObject("arm", root.Transform);
        var blade = new GameObject("blade", arm.Transform);
        var d = root.AddComponent<BullDozerControls>();
        d.arm = arm; d.hand = blade;
        // The limits lie far beyond a single step of 0.5, so they cannot affect the result.
        d.minArm = -10f; d.maxArm = 10f; d.minHand = -10f; d.maxHand = 10f;
        d.value = new Vector3(0.5f, 0f, 0f);
        host.Engine.Axes.Set("BulldozerArm", armAxis);
        host.Engine.Axes.Set("BulldozerHand", bladeAxis);
        host.Frame();
        Assert.Equal(armX, JointControl.WrappedAngle(arm.Transform, Axis.X), 4);
        Assert.Equal(bladeX, JointControl.WrappedAngle(blade.Transform, Axis.X), 4);
    }

    /// <summary>
    /// Arm and drill get different limits, 4 and 2 degrees, so a test can tell which of them
    /// stopped a movement.
    /// </summary>
    private static (Driller d, GameObject arm, GameObject drill) Rig()
    {
        var root = new GameObject("driller");
        var arm = new GameObject("arm", root.Transform);
        var drill = new GameObject("drill", arm.Transform);
        var d = root.AddComponent<Driller>();
        d.arm = arm; d.drill = drill;
        d.arm_min_limit = -4f; d.arm_max_limit = 4f;
        d.drill_min_limit = -2f; d.drill_max_limit = 2f;
        d.arm_ver = "DrillArm";
        d.drill_hor = "DrillYaw";
        return (d, arm, drill);
    }

    [Fact]
    public void Driller_arm_pitch_hands_over_to_the_drill_head_then_stops()
    {
        using var host = new HeadlessHost();
        var (_, arm, drill) = Rig();
        host.Engine.Axes.Set("DrillArm", 1f);
        // Two frames take the arm to -4 with the drill still at 0. In the third the same input
        // moves the drill to -2, and then both are at their limits.
        host.Frames(2);
        Assert.Equal(-4f, JointControl.WrappedAngle(arm.Transform, Axis.X), 4);
        Assert.Equal(0f, JointControl.WrappedAngle(drill.Transform, Axis.X), 4);
        host.Frames(1);
        Assert.Equal(-2f, JointControl.WrappedAngle(drill.Transform, Axis.X), 4);
        host.Frames(5);
        Assert.Equal(-4f, JointControl.WrappedAngle(arm.Transform, Axis.X), 4);
        Assert.Equal(-2f, JointControl.WrappedAngle(drill.Transform, Axis.X), 4);
    }

    [Fact]
    public void Driller_yaw_uses_the_drill_limits_and_overwrites_outside_poses()
    {
        using var host = new HeadlessHost();
        var (_, _, drill) = Rig();
        host.Engine.Axes.Set("DrillYaw", -1f);
        host.Frames(4);
        Assert.Equal(-2f, JointControl.WrappedAngle(drill.Transform, Axis.Y), 4);
        // This pose has no yaw, yet the next step ends at -2 + 2 = 0. So the driller counts from a
        // yaw it keeps itself and writes the whole angle vector, which also wipes out the 45
        // degrees.
        drill.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        host.Engine.Axes.Set("DrillYaw", 1f);
        host.Frame();
        Assert.Equal(new Vector3(0f, 0f, 0f), drill.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Driller_ignores_its_axes_while_it_may_not_be_controlled()
    {
        using var host = new HeadlessHost();
        var (d, arm, drill) = Rig();
        d.canControll = false;
        host.Engine.Axes.Set("DrillArm", 1f);
        host.Engine.Axes.Set("DrillYaw", 1f);
        host.Frames(3);
        Assert.Equal(Vector3.Zero, arm.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, drill.Transform.LocalEulerAngles);
        // The held axis value must not reach the input field either while control is off.
        Assert.Equal(0, d.arm_input);
    }
}
