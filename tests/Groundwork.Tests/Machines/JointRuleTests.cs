/*
 * Pins down the rules the joint controllers share: how an axis value becomes a direction, how an
 * angle is wrapped, and when a limited step is accepted. Some tests call the static JointControl
 * methods directly, while others go through ExcavatorCutterControl with only its house assigned,
 * to see the same rules applied frame by frame. The common rule is that the current value is
 * compared strictly with the limit before the step is added, so a joint can overshoot by less than
 * one step and then stands still.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class JointRuleTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(-0.99f, 0)]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(0.5f, 0)]
    public void Axis_state_is_the_value_truncated_toward_zero(float value, int state)
    {
        Assert.Equal(state, JointControl.AxisState(value));
    }

    /// <summary>
    /// Angles above 180 have 360 taken off, so 350 becomes -10 and 180.5 becomes -179.5, while 180
    /// itself stays positive. Limits such as -20..30 can only be compared with an angle in this
    /// form.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(181f, -179f)]
    [InlineData(359f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    public void Wrapped_angle_maps_the_read_back_angle_into_minus_180_to_180(float set, float wrapped)
    {
        using var host = new HeadlessHost();
        var joint = new GameObject("joint");
        joint.Transform.LocalEulerAngles = new Vector3(0f, set, 0f);
        Assert.Equal(wrapped, JointControl.WrappedAngle(joint.Transform, Axis.Y), 4);
    }

    // One controller joint (the cutter's house: local y, limits -20..30, step 0.4) under one held axis value.
    [Theory]
    [InlineData(0.99f, 10f, 1, 10f)]           // less than full deflection moves nothing
    [InlineData(-0.99f, 10f, 1, 10f)]
    [InlineData(1f, 10f, 1, 10.4f)]
    [InlineData(1f, 10f, 5, 12f)]              // one step per physics step
    [InlineData(-1f, 10f, 2, 9.2f)]
    [InlineData(1f, 30f, 3, 30f)]              // equal to the upper limit: refused
    [InlineData(-1f, -20f, 3, 340f)]           // equal to the lower limit: refused (reads back as 340)
    [InlineData(-1f, 350f, 1, 349.6f)]         // 350 reads -10, still above -20
    [InlineData(1f, 29.9f, 1, 30.3f)]          // the test is before the step: lands past the limit
    [InlineData(1f, 29.9f, 4, 30.3f)]          // ...and stays there
    [InlineData(1f, -19.9f + 360f, 1, 340.5f)] // across the seam upward
    [InlineData(-1f, 0.2f, 1, 359.8f)]         // across the seam downward
    public void Limited_joint_step(float axis, float startY, int steps, float endY)
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("cutter");
        var body = new GameObject("body", rig.Transform);
        body.Transform.LocalEulerAngles = new Vector3(0f, startY, 0f);
        var c = rig.AddComponent<ExcavatorCutterControl>();
        // The other joints are left unassigned; a joint that is null is passed over, so the house
        // can be tested alone.
        c.body = body;
        c.minBody = -20f;
        c.maxBody = 30f;
        c.bodyvalue = new Vector3(0f, 0.4f, 0f);
        host.Engine.Axes.Set("ExcvatorBody", axis);
        host.Frames(steps);
        Assert.Equal(endY, body.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// Being past the upper limit blocks only upward steps. The first of the three frames goes from
    /// 29.9 to 30.3 and the other two are refused; downward the angle is compared with the lower
    /// limit of -20, so the joint is free to return.
    /// </summary>
    [Fact]
    public void A_joint_past_its_limit_goes_back_with_the_opposite_axis()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("cutter");
        var body = new GameObject("body", rig.Transform);
        body.Transform.LocalEulerAngles = new Vector3(0f, 29.9f, 0f);
        var c = rig.AddComponent<ExcavatorCutterControl>();
        c.body = body;
        c.minBody = -20f;
        c.maxBody = 30f;
        c.bodyvalue = new Vector3(0f, 0.4f, 0f);
        host.Engine.Axes.Set("ExcvatorBody", 1f);
        host.Frames(3);
        Assert.Equal(30.3f, body.Transform.LocalEulerAngles.Y, 4);
        // The angle field holds the wrapped angle that was read for the limit test, and refused
        // frames update it as well.
        Assert.Equal(30.3f, c.angle, 4);
        host.Engine.Axes.Set("ExcvatorBody", -1f);
        host.Frame();
        Assert.Equal(29.9f, body.Transform.LocalEulerAngles.Y, 4);
        Assert.Equal(-1, c.StateBody);
    }

    /// <summary>
    /// Only the chosen axis is compared with the limit, but the whole step vector is added. The ref
    /// argument receives the angle read before the step, so it is 3 although z ends at 4. A null
    /// joint gives false instead of throwing.
    /// </summary>
    [Fact]
    public void The_step_vector_moves_all_three_components()
    {
        using var host = new HeadlessHost();
        var joint = new GameObject("joint");
        joint.Transform.LocalEulerAngles = new Vector3(1f, 2f, 3f);
        float angle = 0f;
        Assert.True(JointControl.Increase(joint, Axis.Z, new Vector3(0.5f, 0.25f, 1f), 10f, ref angle));
        Assert.Equal(new Vector3(1.5f, 2.25f, 4f), joint.Transform.LocalEulerAngles);
        Assert.Equal(3f, angle);
        Assert.False(JointControl.Increase(null, Axis.Z, Vector3.One, 10f, ref angle));
    }

    [Theory]
    [InlineData(0.5f, 1f, true, 0.6f)]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(1.05f, 1f, false, 1.05f)]
    public void Raw_values_use_the_same_strict_test_without_wrapping(float start, float max, bool moved, float end)
    {
        // The raw variants work on a vector passed by ref, with no transform behind it, so the
        // stored value is compared as it stands.
        var v = new Vector3(0f, start, 0f);
        Assert.Equal(moved, JointControl.IncreaseRaw(ref v, Axis.Y, new Vector3(0f, 0.1f, 0f), max));
        Assert.Equal(end, v.Y, 5);

        // a raw 350 is far above a lower bound of -20: no wrapping
        var s = new Vector3(350f, 0f, 0f);
        // 350 is above 349.5, so the step is taken and leaves 349. That is now below the bound,
        // and the second call returns false.
        Assert.True(JointControl.DecreaseRaw(ref s, Axis.X, new Vector3(1f, 0f, 0f), 349.5f));
        Assert.False(JointControl.DecreaseRaw(ref s, Axis.X, new Vector3(1f, 0f, 0f), 349.5f));
    }
}
