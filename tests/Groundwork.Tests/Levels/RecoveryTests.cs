/*
 * Checks how VehicleRecovery rights a machine, and what the speedometer shows, by playing real
 * levels headless. The bus tests go through Driving, which starts level 2 and waits until the
 * player has the bus; the test then owns the returned host and disposes it. From there a test
 * disturbs the bus, parks it or drives it, runs game time so that the components can react, and
 * reads the result from the body, the controller, the reset count or the speedometer.
 */
using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>Putting the player's machine back on its wheels, on the real level 2 bus.</summary>
public class RecoveryTests
{
    public enum Mishap { UpsideDown, OnItsSide, BelowTheGround, OutOfBounds, FarOutOfBounds }

    /// <summary>
    /// Fails early if the bus is not yet the machine under recovery, so a change in the opening's
    /// length shows up here and not as a puzzling failure later. Vehicles are indexed from 0, so
    /// level 2's bus is at 1.
    /// </summary>
    private static (HeadlessHost host, GameObject bus, VehicleRecovery recovery) Driving()
    {
        HeadlessHost host = LevelHost.Start(2);
        // The opening hands the bus over after 13 s.
        host.RunFor(13.5f);
        GameObject bus = GameManager.instance!.vehicle[1]!;
        VehicleRecovery recovery = Objects.FindFirst<VehicleRecovery>()!;
        Assert.Same(bus.GetComponent<VehicleController>(), recovery.Controlled);
        return (host, bus, recovery);
    }

    /// <summary>
    /// The two tipped cases call ResetVehicle themselves, as a player would; the other three only
    /// move the bus and rely on recovery to act unasked during the run that follows.
    /// </summary>
    [Theory]
    [InlineData(Mishap.UpsideDown)]
    [InlineData(Mishap.OnItsSide)]
    [InlineData(Mishap.BelowTheGround)]
    [InlineData(Mishap.OutOfBounds)]
    [InlineData(Mishap.FarOutOfBounds)]
    public void The_machine_is_back_upright_at_rest_on_the_ground_inside_the_area_within_two_seconds(Mishap mishap)
    {
        (HeadlessHost host, GameObject bus, VehicleRecovery recovery) = Driving();
        using HeadlessHost _ = host;
        Transform t = bus.Transform;
        RigidBody rb = bus.GetComponent<RigidBody>()!;
        PlayArea area = recovery.Area!;
        Vector3 start = t.Position;
        switch (mishap)
        {
            case Mishap.UpsideDown:
                t.Rotation = Rotations.AngleAxis(180f, Vector3.UnitZ) * t.Rotation;
                // Turned over about its origin, the body hangs below it: lift it clear of the ground first.
                t.Position += new Vector3(0, 4.5f, 0);
                host.RunFor(1.5f);
                // Guards the set-up: had the bus rolled back onto its wheels by itself, the
                // upright check at the end would prove nothing.
                Assert.True(t.Up.Y < -0.5f, $"the bus lies on its roof before the reset: up {t.Up} at {t.Position}");
                Assert.True(recovery.ResetVehicle());
                break;
            case Mishap.OnItsSide:
                t.Rotation = Rotations.AngleAxis(90f, Vector3.UnitZ) * t.Rotation;
                t.Position += new Vector3(0, 3f, 0);
                host.RunFor(1.5f);
                Assert.True(recovery.ResetVehicle());
                break;
            case Mishap.BelowTheGround:
                t.Position = new Vector3(start.X, -30f, start.Z);
                break;
            case Mishap.OutOfBounds:
                t.Position = new Vector3(area.Max.X + 5f, 1f, start.Z);
                break;
            case Mishap.FarOutOfBounds:
                // The area is a flat rectangle whose Y is the world's Z, hence Max.Y in the third
                // place. This case combines outside, below ground and moving, so the reset must
                // also take away the speed.
                t.Position = new Vector3(area.Min.X - 400f, -60f, area.Max.Y + 300f);
                rb.Velocity = new Vector3(30f, -20f, 0f);
                break;
        }
        host.RunFor(2f);
        Assert.True(recovery.Resets >= 1);
        // An up vector with Y above 0.97 allows a lean of about 14 degrees.
        Assert.True(t.Up.Y > 0.97f, $"upright: up {t.Up}");
        Assert.True(rb.Velocity.Length() < 0.3f, $"at rest: {rb.Velocity}");
        Assert.True(area.Contains(t.Position), $"inside the area: {t.Position}");
        Assert.InRange(t.Position.Y, -0.2f, 2f);
        Assert.True(bus.GetComponent<VehicleController>()!.PlayerControl);
        // The out-of-bounds cases are left out because they put the bus far from its start on
        // purpose.
        if (mishap is Mishap.UpsideDown or Mishap.OnItsSide or Mishap.BelowTheGround)
            Assert.True(new Vector2(t.Position.X - start.X, t.Position.Z - start.Z).Length() < 8f, "near where it was");
    }

    [Fact]
    public void A_machine_a_stop_has_parked_and_frozen_stays_as_the_stop_left_it()
    {
        (HeadlessHost host, GameObject bus, VehicleRecovery recovery) = Driving();
        using HeadlessHost _ = host;
        pickpoint stop = Objects.FindFirst<pickpoint>(true)!;
        GameTestKit.Trigger(stop, LevelHost.Tagged(bus, "Player"));
        RigidBody rb = bus.GetComponent<RigidBody>()!;
        // Taken after the trigger, so the comparison below is with where the stop left the bus.
        Vector3 parked = bus.Transform.Position;
        Assert.Equal(BodyConstraints.FreezeAll, rb.Constraints);

        Assert.Null(recovery.Controlled);
        // A refused reset returns false; the second of play after it shows that recovery does not
        // step in unasked either.
        Assert.False(recovery.ResetVehicle());
        host.RunFor(1f);
        Assert.Equal(BodyConstraints.FreezeAll, rb.Constraints);
        Assert.False(bus.GetComponent<VehicleController>()!.Enabled);
        Assert.True(Vector3.Distance(parked, bus.Transform.Position) < 0.01f, $"{parked} -> {bus.Transform.Position}");
        Assert.Equal(0, recovery.Resets);
    }

    [Fact]
    public void Before_the_player_has_the_machine_reset_does_nothing()
    {
        using HeadlessHost host = LevelHost.Start(1);
        VehicleRecovery recovery = Objects.FindFirst<VehicleRecovery>()!;
        GameObject truck = GameManager.instance!.vehicle[0]!;
        // No time has passed since the level started, so the player has not been given a machine
        // yet.
        Assert.False(recovery.ResetVehicle());
        host.RunFor(0.5f);
        Assert.Equal(0, recovery.Resets);
    }

    [Fact]
    public void The_speedometer_shows_the_driven_machine_speed()
    {
        (HeadlessHost host, GameObject bus, VehicleRecovery _) = Driving();
        using HeadlessHost h = host;
        Speedometer speed = Objects.FindFirst<Speedometer>()!;
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(3f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        // Read without another frame after the throttle is released, so the controller and the
        // speedometer are compared at the same moment. A speed of 27.8 accepts 24 to 30.
        float kmh = bus.GetComponent<VehicleController>()!.SpeedKmh;
        Assert.True(kmh > 5f);
        Assert.InRange(speed.Shown, (int)kmh - 3, (int)kmh + 3);
    }

    // A zone that parks the machine at the end takes it out of the player's hands while it stays in the world
    // (level 7's depot): its speed stays in sight until it goes.
    [Fact]
    public void The_speed_stays_shown_while_a_parked_machine_is_still_there_and_goes_with_it()
    {
        (HeadlessHost host, GameObject bus, VehicleRecovery _) = Driving();
        using HeadlessHost h = host;
        Speedometer speed = Objects.FindFirst<Speedometer>()!;
        host.Frames(2);
        Assert.True(speed.Shown >= 0);
        // Only control is taken away here; the bus stays active, so a reading of 0 or more is
        // still expected. Deactivating it is what brings the reading to -1.
        bus.GetComponent<VehicleController>()!.PlayerControl = false;
        host.Frames(2);
        Assert.True(speed.Shown >= 0);
        bus.SetActive(false);
        host.Frames(2);
        Assert.Equal(-1, speed.Shown);
    }
}
