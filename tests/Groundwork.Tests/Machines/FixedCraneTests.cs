/*
 * Checks three machines that move in straight lines or slew: a tower crane worked by two sliders,
 * a shipbuilding gantry worked by named axes, and a robot hand worked by named axes. Tower, Gantry
 * and Arm each build a small tree, wire the controller and return the parts that a test reads, and
 * they are called after the HeadlessHost has been opened. The tests set sliders or axes, run
 * frames and compare local positions, angles or scales. Expected steps are speed times frame time,
 * with 0.02 s for a default frame.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class FixedCraneTests
{
    /// <summary>
    /// Both sliders start at 0.5, their rest value, so a test sees motion only from the slider it
    /// changes. The trolley hangs under the jib and its local z is the reach, which slewing does
    /// not alter.
    /// </summary>
    private static (CraneControll crane, GameObject jib, GameObject trolley, Slider rotate, Slider extend) Tower(float trolleyZ)
    {
        var root = new GameObject("tower");
        var jib = new GameObject("jib", root.Transform);
        var trolley = new GameObject("trolley", jib.Transform);
        trolley.Transform.LocalPosition = new Vector3(0f, 0f, trolleyZ);
        var rotate = new GameObject("rotateSlider").AddComponent<Slider>();
        var extend = new GameObject("extendSlider").AddComponent<Slider>();
        rotate.Value = 0.5f;
        extend.Value = 0.5f;
        var crane = root.AddComponent<CraneControll>();
        crane.rotateArm = jib; crane.extenderArm = trolley;
        crane.rotateSlider = rotate; crane.extendSlider = extend;
        return (crane, jib, trolley, rotate, extend);
    }

    /// <summary>
    /// The slider gives only a direction, so 0.51 and 1 move the trolley equally far. The band is
    /// tested on the position before the step: running out is allowed from 3 up to 55, and running
    /// in is allowed up to 56. A trolley at 55.05 can therefore come back but not go further out,
    /// and one at 2.9 cannot run out at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 10f)]      // rest: nothing moves
    [InlineData(0.51f, 10f, 10.1f)]   // barely out: full speed, 5 units/s for 0.02 s
    [InlineData(1f, 10f, 10.1f)]
    [InlineData(0.49f, 10f, 9.9f)]
    [InlineData(0f, 10f, 9.9f)]
    [InlineData(1f, 55f, 55.1f)]      // 55 still inside the outward band
    [InlineData(1f, 55.05f, 55.05f)]  // past it: refused
    [InlineData(0f, 56f, 55.9f)]      // inward band reaches 56
    [InlineData(0f, 56.05f, 56.05f)]
    [InlineData(0f, 3.05f, 3f)]       // retraction stops at the inner end
    [InlineData(0f, 3f, 3f)]
    [InlineData(1f, 3f, 3.1f)]        // and from there the trolley can run out again
    [InlineData(1f, 2.9f, 2.9f)]
    public void Trolley_runs_by_direction_only_inside_its_bands(float slider, float startZ, float expectedZ)
    {
        using var host = new HeadlessHost();
        var (_, _, trolley, _, extend) = Tower(startZ);
        extend.Value = slider;
        host.Frame();
        Assert.Equal(expectedZ, trolley.Transform.LocalPosition.Z, 3);
    }

    /// <summary>
    /// The jib turns opposite to the slider, by 0.1 degree a frame: above 0.5 the angle falls,
    /// below 0.5 it rises. As with the trolley, the distance from 0.5 does not change the speed.
    /// </summary>
    [Theory]
    [InlineData(0.51f, 10f, 9.9f)]
    [InlineData(0.49f, 10f, 10.1f)]
    [InlineData(0.5f, 10f, 10f)]
    [InlineData(1f, 0f, 359.9f)]   // slewing has no limit and wraps through the seam
    public void Jib_slews_against_the_slider_without_limit(float slider, float startY, float expectedY)
    {
        using var host = new HeadlessHost();
        var (_, jib, _, rotate, _) = Tower(10f);
        jib.Transform.LocalEulerAngles = new Vector3(0f, startY, 0f);
        rotate.Value = slider;
        host.Frame();
        Assert.Equal(expectedY, jib.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Reset_puts_both_sliders_to_rest_and_stops_the_crane()
    {
        using var host = new HeadlessHost();
        var (crane, jib, trolley, rotate, extend) = Tower(10f);
        rotate.Value = 1f;
        extend.Value = 1f;
        // One frame at full slider sets the crane moving first, so the standstill afterwards is
        // the effect of Reset.
        host.Frame();
        crane.Reset();
        Assert.Equal(0.5f, rotate.Value);
        Assert.Equal(0.5f, extend.Value);
        float z = trolley.Transform.LocalPosition.Z;
        float y = jib.Transform.LocalEulerAngles.Y;
        host.Frames(5);
        // Compared without a tolerance, since a crane at rest must not drift even by a rounding
        // error over the five frames.
        Assert.Equal(z, trolley.Transform.LocalPosition.Z);
        Assert.Equal(y, jib.Transform.LocalEulerAngles.Y);
    }

    /// <summary>
    /// The parts are nested as carriage, trolley and rope, so their local positions stay
    /// independent of each other. The camera is left unrotated, which makes its forward +z and its
    /// right +x, and these are the directions in which body1 and body2 travel.
    /// </summary>
    private static (ShipBuildingCrane crane, GameObject body1, GameObject body2, GameObject rope) Gantry()
    {
        var root = new GameObject("gantry");
        var body1 = new GameObject("body1", root.Transform);
        var body2 = new GameObject("body2", body1.Transform);
        var rope = new GameObject("rope", body2.Transform);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var crane = root.AddComponent<ShipBuildingCrane>();
        crane.body1 = body1; crane.body2 = body2; crane.rope = rope; crane.cam = cam;
        // The one-argument Vector3 constructor fills all three components, so these bounds are
        // cubes around the parent's origin.
        crane.body1_min = new Vector3(-10f); crane.body1_max = new Vector3(10f);
        crane.body2_min = new Vector3(-1f); crane.body2_max = new Vector3(1f);
        // The rope is bounded by scale, not position. The minimum and maximum are both 1 on x and
        // z, which pins those two, and only y can grow from 1 to 3.
        crane.rope_min = new Vector3(1f); crane.rope_max = new Vector3(1f, 3f, 1f);
        crane.rope_direction = Vector3.UnitY;
        crane.speed = 2f;
        crane.body1_axis = "g1"; crane.body2_axis = "g2"; crane.rope_axis = "g3";
        return (crane, body1, body2, rope);
    }

    /// <summary>
    /// A full axis gives 2 units/s for 0.02 s, which is 0.04, and other values scale that in
    /// proportion. Both parts are driven with the same input so that one frame checks both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.04f)]
    [InlineData(0.5f, 0.02f)]    // used as a float: half deflection, half speed
    [InlineData(-0.25f, -0.01f)]
    [InlineData(0f, 0f)]
    public void Gantry_carriage_speed_follows_the_axis_value(float input, float expectedStep)
    {
        using var host = new HeadlessHost();
        var (crane, body1, body2, _) = Gantry();
        host.Engine.Axes.Set("g1", input);
        host.Engine.Axes.Set("g2", input);
        host.Frame();
        Assert.Equal(input, crane.body1_input);
        Assert.Equal(expectedStep, body1.Transform.LocalPosition.Z, 4);   // camera forward
        Assert.Equal(expectedStep, body2.Transform.LocalPosition.X, 4);   // camera right
    }

    /// <summary>
    /// At 2 units/s three seconds would cover 6 units, far more than either range, so the values
    /// end on the bounds themselves. The rope is first driven down against its minimum of 1 and
    /// then up to its maximum of 3.
    /// </summary>
    [Fact]
    public void Gantry_motion_stays_on_the_faces_of_its_boxes()
    {
        using var host = new HeadlessHost();
        var (_, _, body2, rope) = Gantry();
        host.Engine.Axes.Set("g2", 1f);
        host.Engine.Axes.Set("g3", -1f);
        host.RunFor(3f);
        Assert.Equal(1f, body2.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, rope.Transform.LocalScale.Y, 4);
        host.Engine.Axes.Set("g3", 1f);
        host.RunFor(3f);
        Assert.Equal(3f, rope.Transform.LocalScale.Y, 4);
        Assert.Equal(new Vector3(1f, 3f, 1f), rope.Transform.LocalScale);
    }

    /// <summary>
    /// The follower is not a child of the carriage, so it keeps up only because the crane places
    /// it. Exact equality after the last frame means that it is placed after the carriage has
    /// moved; otherwise it would trail by 0.04.
    /// </summary>
    [Fact]
    public void Gantry_follower_keeps_to_its_point()
    {
        using var host = new HeadlessHost();
        var (crane, body1, _, _) = Gantry();
        var point = new GameObject("point", body1.Transform);
        point.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        var follower = new GameObject("follower");
        crane.followpoint = point; crane.follower = follower;
        host.Engine.Axes.Set("g1", 1f);
        host.Frames(10);
        Assert.Equal(point.Transform.Position, follower.Transform.Position);
        // Ten frames of 0.04 give about 0.4, so this rules out a pass in which nothing moved.
        Assert.True(follower.Transform.Position.Z > 0.3f);
    }

    /// <summary>
    /// The point stays at the root's origin and is the centre of the sphere that limits the hand.
    /// The six numbers form the box, and Right and Back are the negative ends of their axes.
    /// </summary>
    private static (RobotArmControl arm, GameObject hand) Arm(Vector3 handAt)
    {
        var root = new GameObject("robot");
        var hand = new GameObject("hand", root.Transform);
        var point = new GameObject("point", root.Transform);
        hand.Transform.LocalPosition = handAt;
        var arm = root.AddComponent<RobotArmControl>();
        arm.hand = hand; arm.point = point;
        arm.Up = 1f; arm.Down = -1f; arm.Left = 1f; arm.Right = -1f; arm.Front = 1f; arm.Back = -1f;
        arm.updown = "ud"; arm.leftright = "lr"; arm.forback = "fb";
        return (arm, hand);
    }

    /// <summary>
    /// A full deflection moves the hand 0.1 in one frame. Each case also expects zero on the two
    /// other axes, so a step that leaks into the wrong component fails.
    /// </summary>
    [Theory]
    [InlineData("ud", 1f, 0f, 0.1f, 0f)]
    [InlineData("ud", -1f, 0f, -0.1f, 0f)]
    [InlineData("ud", 0.9f, 0f, 0f, 0f)]     // truncated: only a full deflection acts
    [InlineData("lr", 1f, 0f, 0f, -0.1f)]    // +1 goes toward Right, on z
    [InlineData("lr", -1f, 0f, 0f, 0.1f)]
    [InlineData("fb", 1f, 0.1f, 0f, 0f)]
    [InlineData("fb", -1f, -0.1f, 0f, 0f)]
    public void Robot_hand_steps_along_each_axis(string axis, float value, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (_, hand) = Arm(Vector3.Zero);
        host.Engine.Axes.Set(axis, value);
        host.Frame();
        Vector3 p = hand.Transform.LocalPosition;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    /// <summary>
    /// The next position is what gets tested: the hand at 0.45 would go to 0.55, so it is refused
    /// although it is still inside. Repeating the frame shows that refused steps do not add up.
    /// </summary>
    [Fact]
    public void Robot_hand_whose_next_step_leaves_the_sphere_stays_put()
    {
        using var host = new HeadlessHost();
        var (_, hand) = Arm(new Vector3(0f, 0.45f, 0f));
        host.Engine.Axes.Set("ud", 1f);
        host.Frames(3);
        Assert.Equal(new Vector3(0f, 0.45f, 0f), hand.Transform.LocalPosition);
    }

    [Fact]
    public void Robot_rejected_up_step_rides_along_with_an_accepted_forward_step()
    {
        using var host = new HeadlessHost();
        var (arm, hand) = Arm(new Vector3(0.3f, 0.35f, 0f));
        arm.radius = 0.5f;
        host.Engine.Axes.Set("ud", 1f);
        host.Engine.Axes.Set("fb", -1f);
        host.Frame();
        // up: (0.3, 0.45) is 0.54 from the centre, refused; back: (0.2, 0.45) is 0.49, accepted with the up step in it
        Vector3 p = hand.Transform.LocalPosition;
        Assert.Equal(0.2f, p.X, 4);
        Assert.Equal(0.45f, p.Y, 4);
    }

    [Fact]
    public void Robot_hand_respects_its_box()
    {
        using var host = new HeadlessHost();
        var (arm, hand) = Arm(Vector3.Zero);
        // Such a large sphere never refuses a step here, which leaves the box as the only limit
        // under test.
        arm.radius = 100f;
        host.Engine.Axes.Set("ud", 1f);
        host.RunFor(1f);
        // stops up to one step past the limit
        Assert.InRange(hand.Transform.LocalPosition.Y, 1f, 1.1001f);
    }
}
