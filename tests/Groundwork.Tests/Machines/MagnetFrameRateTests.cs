using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Machines;

public class MagnetFrameRateTests
{
    /// <summary>
    /// A weightless plate held on a line toward a fixed magnet point <paramref name="gap"/> m away, so the pull
    /// stays the same while it is measured; returns the speed the plate has after a second of game time.
    /// </summary>
    private static float SpeedAfterOneSecond(float fps, float gap, float mass, float forceFactor)
    {
        using HeadlessHost host = GameTestKit.Host(frameTime: 1f / fps);
        var point = new GameObject("MagnetPoint");
        point.Transform.Position = new Vector3(0f, 10f, 0f);
        var plate = new GameObject("Plate");
        plate.Transform.Position = new Vector3(0f, 10f - gap, 0f);
        plate.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        RigidBody rb = plate.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Drag = 0f;
        Magnet m = plate.AddComponent<Magnet>();
        m.magnet = point;
        m.forceFactor = forceFactor;
        m.distance = gap * 4f;
        // Settle the smoothed frame time at the frame rate first, with the magnet off.
        m.Enabled = false;
        host.RunFor(1f);
        m.Enabled = true;
        host.RunFor(1f);
        return rb.Velocity.Y;
    }

    // The pulls are weak enough that the plate closes under 1 % of the gap in the second measured, so the pull
    // (which grows with the gap) stays what it was at the start.
    [Theory]
    // gap (m), mass (kg), force factor
    [InlineData(1f, 500f, 500f)]
    [InlineData(2f, 20f, 10f)]
    [InlineData(0.5f, 50f, 50f)]
    public void The_pull_per_second_of_game_time_is_the_same_at_30_and_144_frames_per_second(float gap, float mass, float forceFactor)
    {
        float at30 = SpeedAfterOneSecond(30f, gap, mass, forceFactor);
        float at144 = SpeedAfterOneSecond(144f, gap, mass, forceFactor);
        // The force is gap x factor x frame time, given every frame: per second of game time that is the force
        // gap x factor held for one physics step's worth of each second.
        float expected = gap * forceFactor * 0.02f / mass;
        Assert.InRange(at30, expected * 0.94f, expected * 1.03f);
        Assert.InRange(at144, expected * 0.94f, expected * 1.03f);
        Assert.InRange(at144 / at30, 0.98f, 1.02f);
    }
}
