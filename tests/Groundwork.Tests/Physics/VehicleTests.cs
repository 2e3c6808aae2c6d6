/*
 * Drives a simulated truck through input axes and checks speed, braking, steering, the follow
 * camera and the wheel visuals. A shared helper builds the truck; the tests then set axes on the
 * host's engine, run simulated time and read the result from the controller or its transform. Axis
 * values stay set until they are changed, and several tests depend on that to show that the truck
 * ignores a throttle that is still pressed. The truck starts out facing +Z, so X shows sideways
 * drift and turning.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class VehicleTests
{
    /// <summary>
    /// Builds the truck with its collider and rigid body in place before the controller is added.
    /// It does not switch player control on; tests that want the axes to count do that themselves.
    /// </summary>
    internal static VehicleController Truck(Vector3 at, bool skid = false)
    {
        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.Transform.Position = at;
        var box = truck.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 1.6f, 6f);
        // A box 1.6 high centred at 0.8 has its underside at the transform's origin, so the
        // truck's Y is the clearance below the body.
        box.Center = new Vector3(0f, 0.8f, 0f);
        var rb = truck.AddComponent<RigidBody>();
        rb.Mass = 8000f;
        var v = truck.AddComponent<VehicleController>();
        v.SkidSteer = skid;
        return v;
    }

    [Fact]
    public void Full_throttle_reaches_a_steady_speed_near_the_top_speed_and_releasing_stops_within_a_few_metres()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(2000f);
        var v = Truck(new Vector3(0, 1, 0));
        v.PlayerControl = true;
        host.RunFor(1f);
        Assert.True(v.IsGrounded);
        float restY = v.Transform.Position.Y;
        // A rest height above zero shows that the body is carried clear of the ground and is not
        // lying on it.
        Assert.InRange(restY, 0.2f, 0.9f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(25f);
        // The speed is checked as a share of the controller's own top speed, so this still holds
        // if that setting changes.
        Assert.InRange(v.SpeedKmh, v.TopSpeedKmh * 0.93f, v.TopSpeedKmh * 1.05f);
        float before = v.SpeedKmh;
        host.RunFor(2f);
        // Two more seconds must change the speed by no more than 1.5 km/h, which tells a steady
        // speed from one still climbing.
        Assert.InRange(v.SpeedKmh, before - 1.5f, before + 1.5f);
        // A dot product of 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(v.Transform.Up, Vector3.UnitY) > 0.98f);
        Assert.Equal(0f, v.Transform.Position.X, 0);

        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        Vector3 released = v.Transform.Position;
        host.RunFor(4f);
        Assert.True(v.SpeedKmh < 0.5f, $"speed {v.SpeedKmh}");
        // The lower limit rules out stopping dead, the upper one rolling on for too long.
        Assert.InRange(Vector3.Distance(released, v.Transform.Position), 1f, 10f);
    }

    [Fact]
    public void Without_player_control_the_axes_do_nothing_and_a_moving_truck_coasts_to_rest()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(2000f);
        var v = Truck(new Vector3(0, 1, 0));
        // The throttle stays fully on for the rest of this test, so whether the truck moves
        // depends only on player control and the engine.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(2f);
        Assert.True(v.SpeedKmh < 0.5f);
        // Sets 8 m/s, or 28.8 km/h, directly on the body, so there is a speed to lose without the
        // controller having driven.
        v.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8f);
        host.RunFor(3f);
        Assert.True(v.SpeedKmh < 0.5f);
        Assert.True(v.Transform.Position.Z > 2f);

        v.PlayerControl = true;
        v.StopEngine();
        host.RunFor(2f);
        Assert.True(v.SpeedKmh < 0.5f, "a stopped engine does not drive");
        v.StartEngine();
        host.RunFor(2f);
        // Nothing but the engine has changed since the last check, so the throttle that was held
        // all along now takes effect.
        Assert.True(v.SpeedKmh > 3f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void Steering_turns_in_a_circle_without_tipping(bool skid, float steer)
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(2000f);
        var v = Truck(new Vector3(0, 1, 0), skid);
        v.PlayerControl = true;
        host.RunFor(1f);
        // A skid-steered truck is tested turning on the spot, so it gets no throttle; the other
        // kind has to roll in order to turn.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, skid ? 0f : 1f);
        host.Engine.Axes.Set(VehicleController.SteerAxis, steer);
        float minX = float.MaxValue, maxX = float.MinValue;
        float startYaw = v.Transform.EulerAngles.Y;
        for (int i = 0; i < 1500; i++)
        {
            host.Frame();
            // The span of X over the run gives the diameter once the truck has gone round, without
            // fitting a circle.
            minX = MathF.Min(minX, v.Transform.Position.X);
            maxX = MathF.Max(maxX, v.Transform.Position.X);
            Assert.True(Vector3.Dot(v.Transform.Up, Vector3.UnitY) > 0.95f, "stays upright");
        }
        if (skid)
        {
            Assert.True(maxX - minX < 1f, "turns on the spot");
            Assert.NotEqual(startYaw, v.Transform.EulerAngles.Y, 0);
        }
        else
        {
            float diameter = maxX - minX;
            Assert.InRange(diameter, 10f, 80f);
            // Starting at X 0 and heading along +Z, a right turn swings out to positive X and a
            // left turn to negative X.
            Assert.True(steer > 0 ? maxX > 5f : minX < -5f, "turns toward the steered side");
        }
    }

    [Fact]
    public void Same_inputs_give_the_same_run()
    {
        Vector3 Run()
        {
            using var host = new HeadlessHost();
            PhysicsFixtures.Ground(2000f);
            var v = Truck(new Vector3(0, 1, 0));
            v.PlayerControl = true;
            host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
            host.Engine.Axes.Set(VehicleController.SteerAxis, 0.4f);
            host.RunFor(8f);
            return v.Transform.Position;
        }
        // The end positions must match exactly, so anything in the drive that varies between runs
        // shows up here.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Follow_camera_sits_behind_and_above_and_third_person_is_further()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(2000f);
        var v = Truck(new Vector3(0, 1, 0));
        var rig = new GameObject("Rig");
        var cam = rig.AddComponent<FollowCamera>();
        cam.SetTarget(v);
        host.Frames(2);
        Vector3 rel = rig.Transform.Position - v.Transform.Position;
        // The truck faces +Z, so a camera behind it has a negative relative Z.
        Assert.True(rel.Z < -5f && rel.Y > 2f, $"behind and above: {rel}");
        float d1 = rel.Length();
        cam.Mode = CameraMode.ThirdPerson;
        // The camera gets 3 s to reach its new distance before it is measured.
        host.RunFor(3f);
        float d2 = (rig.Transform.Position - v.Transform.Position).Length();
        Assert.True(d2 > d1 * 1.3f);
        // A dot product above 0.95 means the truck lies within about 18 degrees of the camera's
        // view direction.
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(v.Transform.Position - rig.Transform.Position)) > 0.95f);
    }
}

public class VehicleHandOverTests
{
    /// <summary>
    /// Takes the truck away from the player in three ways while it rolls at full throttle. Each has
    /// to brake it, including switching the component off, where the controller can no longer count
    /// on its normal updates.
    /// </summary>
    [Theory]
    [InlineData("control off")]
    [InlineData("disabled")]
    [InlineData("engine stopped")]
    public void A_rolling_truck_taken_from_the_player_brakes_to_rest_within_a_few_metres(string how)
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(2000f);
        var v = VehicleTests.Truck(new Vector3(0, 1, 0));
        v.PlayerControl = true;
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(8f);
        Assert.True(v.SpeedKmh > 15f);
        switch (how)
        {
            case "control off": v.PlayerControl = false; break;
            case "disabled": v.Enabled = false; break;
            default: v.StopEngine(); break;
        }
        Vector3 at = v.Transform.Position;
        host.RunFor(3f);
        Assert.True(v.SpeedKmh < 0.5f, $"{how}: {v.SpeedKmh} km/h");
        Assert.True(Vector3.Distance(at, v.Transform.Position) < 8f);
        // The axis still reads full throttle, so the stop came from the hand-over and not from the
        // input being reset.
        Assert.Equal(1f, host.Engine.Axes.Get(VehicleController.ThrottleAxis));
    }
}

public class WheelVisualTests
{
    [Fact]
    public void Wheel_visuals_hold_the_truck_up_spin_with_the_speed_and_the_front_ones_steer()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(2000f);
        var v = VehicleTests.Truck(new Vector3(0, 1, 0));
        var wheels = new List<Transform>();
        // The order matters to the checks below: index 0 is the left front wheel and index 2 the
        // left rear one.
        foreach (var (x, z) in new[] { (-1.2f, 2f), (1.2f, 2f), (-1.2f, -2f), (1.2f, -2f) })
        {
            var w = new GameObject("Wheel", v.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            wheels.Add(w.Transform);
        }
        v.Wheels = wheels;
        v.WheelRadius = 0.5f;
        v.PlayerControl = true;
        host.RunFor(1.5f);
        Assert.InRange(wheels[0].Position.Y, 0.4f, 0.6f); // wheel centres rest one radius above the ground
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.Engine.Axes.Set(VehicleController.SteerAxis, 1f);
        host.Frames(10);
        Quaternion frontA = wheels[0].LocalRotation, rearA = wheels[2].LocalRotation;
        host.Frames(5);
        // Equal unit quaternions have a dot product of 1; falling below 0.99999 takes a turn of
        // roughly half a degree.
        Assert.True(Quaternion.Dot(rearA, wheels[2].LocalRotation) < 0.99999f, "rear wheel spins");
        Vector3 frontForward = Vector3.Transform(Vector3.UnitZ, wheels[0].LocalRotation);
        Vector3 rearForward = Vector3.Transform(Vector3.UnitZ, wheels[2].LocalRotation);
        Assert.True(frontForward.X > 0.4f, $"front wheel steered right: {frontForward}");
        // Spinning about the axle keeps a wheel's forward vector in the YZ plane, so its X stays
        // zero however far it rolls. Only steering gives it an X part, as on the front wheel
        // above.
        Assert.True(MathF.Abs(rearForward.X) < 1e-3f);
        Assert.NotEqual(frontA, wheels[0].LocalRotation);
    }
}
