/*
 * Drives a road roller through simulated time and checks that its drum frame trails the steering
 * while the drum itself spins. The test sets up ground, roller and follow component, then sets the
 * steering and throttle axes and lets the host run between measurements. The phases build on each
 * other: the roller settles, steers while standing, then rolls with the steering released.
 */
using System.Numerics;
using Groundwork.Content.Levels;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

public class RoadRollerDrumTests
{
    /// <summary>
    /// Turns the forward direction into the chassis frame and returns its yaw in degrees: 0 is
    /// straight ahead, positive is towards plus X. A direction of (0.5, 0, 0.866) gives 30.
    /// </summary>
    private static float YawIn(Transform of, Transform chassis)
    {
        Vector3 f = chassis.InverseTransformDirection(of.Forward);
        return MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg;
    }

    [Fact]
    public void The_drum_frame_follows_the_steering_with_a_lag_and_the_drum_spins_as_the_roller_rolls()
    {
        using var host = new HeadlessHost();
        Furniture.Ground(Vector3.Zero, 100f, null);
        RoadRollerParts r = Groundwork.Content.Prefabs.Machines.RoadRoller(Vector3.Zero, 0f, null);
        Level4Kit.StandOnDrums(r);
        var follow = r.Root.AddComponent<global::Groundwork.Game.Machines.RoadRoller>();
        // The component is added in code, so its references are filled in by hand before the first
        // frame runs.
        follow.wheel = r.Wheel.GameObject;
        follow.roller = r.Roller.GameObject;
        follow.other = r.Other.GameObject;
        r.Vehicle.PlayerControl = true;
        host.RunFor(1f);
        Assert.InRange(YawIn(r.Roller, r.Root.Transform), -1f, 1f);

        host.Engine.Axes.Set(VehicleController.SteerAxis, 1f);
        host.RunFor(0.2f);
        float early = YawIn(r.Roller, r.Root.Transform);
        host.RunFor(3f);
        float late = YawIn(r.Roller, r.Root.Transform);
        // Trailing the knuckle (at the full steering angle) and getting there over seconds.
        Assert.InRange(YawIn(r.Wheel, r.Root.Transform), r.Vehicle.MaxSteerAngle - 1f, r.Vehicle.MaxSteerAngle + 1f);
        // With a late yaw of 20, the early one must lie between 0.5 and 10: already moving, but
        // less than halfway.
        Assert.True(early > 0.5f && early < late * 0.5f, $"early {early}, late {late}");
        Assert.True(late > r.Vehicle.MaxSteerAngle * 0.6f, $"late {late}");

        host.Engine.Axes.Set(VehicleController.SteerAxis, 0f);
        // Taken before the throttle is set, as the reference for the spin. The local rotation
        // leaves out turns of the parent frame.
        Quaternion drum = r.Drum.LocalRotation;
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(2f);
        host.Engine.Axes.Clear();
        Assert.True(r.Root.Transform.Position.Z > 1f, "the roller did not move");
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.99 stands for a turn of about 16 degrees.
        Assert.True(Quaternion.Dot(drum, r.Drum.LocalRotation) < 0.99f, "the drum does not spin");
        // The zone under the drum turns with the frame, not with the spin.
        Assert.Same(r.Roller, r.WheelZone.Transform.Parent);
    }
}
