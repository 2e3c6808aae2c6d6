/*
 * Checks two machines that move in fixed steps per frame: a pallet jack, whose forks obey held
 * buttons and an input axis with separate bounds, and a tipping trailer, whose sand stream follows
 * the body angle. The Jack and Trailer helpers build small object trees and hand back the parts to
 * inspect. The tests open a HeadlessHost before building anything, then set input or call a
 * command, advance frames, and read transforms, log lines or particle settings.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class PalletJackAndLoaderTests
{
    /// <summary>
    /// The forks hang under the jack's root, so startY is a local height. minHand and maxHand limit
    /// the axis only; the buttons stop at their own bounds of 2.2 and -0.2.
    /// </summary>
    private static (PalletJack jack, GameObject forks) Jack(float startY, float minHand = -1f, float maxHand = 1f)
    {
        var root = new GameObject("jack");
        var forks = new GameObject("forks", root.Transform);
        forks.Transform.LocalPosition = new Vector3(0f, startY, 0f);
        var j = root.AddComponent<PalletJack>();
        j.lifter = forks;
        j.minHand = minHand;
        j.maxHand = maxHand;
        return (j, forks);
    }

    [Fact]
    public void Up_button_at_its_bound_blocks_the_axis_in_that_step()
    {
        using var host = new HeadlessHost();
        // With maxHand at 5 the axis alone could lift the forks, so a standstill shows that the
        // held button blocks it. After the release one axis step of 0.04 gives 2.24.
        var (j, forks) = Jack(2.2f, maxHand: 5f);
        j.UpPointerDown();
        host.Engine.Axes.Set("PalletHand", 1f);
        host.Frame();
        Assert.Equal(2.2f, forks.Transform.LocalPosition.Y);
        Assert.Equal("Lifter y: 2.2", host.Engine.Log.Lines[^1]);

        j.UpPointerUp();
        host.Frame();
        Assert.Equal(2.24f, forks.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Down_button_at_its_bound_blocks_the_axis_too()
    {
        using var host = new HeadlessHost();
        var (j, forks) = Jack(-0.2f, minHand: -3f);
        j.DownPointerDown();
        host.Engine.Axes.Set("PalletHand", -1f);
        host.Frames(3);
        Assert.Equal(-0.2f, forks.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Both_buttons_cancel_between_the_bounds_and_each_logs_the_world_height()
    {
        using var host = new HeadlessHost();
        var (j, forks) = Jack(1f);
        // Raising the parent by 0.5 separates world from local height: the log reads 1 + 0.5, then
        // 1.04 + 0.5, while the local height returns to 1.
        forks.Transform.Parent!.Position = new Vector3(0f, 0.5f, 0f);
        j.UpPointerDown();
        j.DownPointerDown();
        host.Frame();
        Assert.Equal(1f, forks.Transform.LocalPosition.Y, 5);
        // the down button logs after the up button has already moved the forks
        Assert.Equal("Lifter y: 1.5", host.Engine.Log.Lines[^2]);
        Assert.StartsWith("Lifter y: 1.54", host.Engine.Log.Lines[^1]);
    }

    [Fact]
    public void Buttons_stop_at_most_one_step_past_their_bound()
    {
        using var host = new HeadlessHost();
        var (j, forks) = Jack(2.15f);
        j.UpPointerDown();
        host.Frames(5);
        // The bound is tested before the step: 2.15 goes to 2.19, then to 2.23, and stays there.
        Assert.InRange(forks.Transform.LocalPosition.Y, 2.2f, 2.24f);
        float rest = forks.Transform.LocalPosition.Y;
        host.Frame();
        Assert.Equal(rest, forks.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The axis acts only at full deflection: 0.99 moves nothing, while 1 and -1 move one step of
    /// 0.04.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.04f)]
    [InlineData(1f, 1f, 1f)]        // at maxHand
    [InlineData(1f, 0.99f, 1.03f)]  // strictly below: one step past
    [InlineData(-1f, -1f, -1f)]     // at minHand
    [InlineData(-1f, 0f, -0.04f)]
    [InlineData(0.99f, 0f, 0f)]
    public void Axis_moves_the_forks_between_its_own_bounds(float axis, float startY, float endY)
    {
        using var host = new HeadlessHost();
        var (_, forks) = Jack(startY);
        host.Engine.Axes.Set("PalletHand", axis);
        host.Frame();
        Assert.Equal(endY, forks.Transform.LocalPosition.Y, 5);
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("Lifter y: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limits run from -40, fully tipped, to 0, level. MaxParticles starts at 7, a count the
    /// tipping formula gives in none of these tests, so an untouched stream can be recognised.
    /// </summary>
    private static (Loader loader, GameObject body, GameObject door, ParticleEmitter sand) Trailer(float bodyZ)
    {
        var root = new GameObject("trailer");
        var body = new GameObject("body", root.Transform);
        var door = new GameObject("door", body.Transform);
        var sandObject = new GameObject("sand", body.Transform);
        var sand = sandObject.AddComponent<ParticleEmitter>();
        sand.MaxParticles = 7;
        body.Transform.LocalEulerAngles = new Vector3(0f, 0f, bodyZ);
        var l = root.AddComponent<Loader>();
        l.body = body; l.door = door; l.sandParticles = sand;
        l.minBody = -40f; l.maxBody = 0f;
        return (l, body, door, sand);
    }

    /// <summary>
    /// The count is the angle's share of minBody times 1000: -20 / -40 gives 500. It is stored even
    /// when the stream is hidden, as the -2 row shows.
    /// </summary>
    [Theory]
    [InlineData(-20f, 500, true)]   // half tipped
    [InlineData(-2f, 50, false)]    // 5 %: not more than 50, hidden
    [InlineData(-2.4f, 60, true)]
    [InlineData(-40f, 1000, true)]
    [InlineData(0f, 7, true)]       // level body: left as it was
    [InlineData(12f, 7, true)]      // raised body: left as it was
    public void Sand_stream_follows_the_tipping_share(float angle, int count, bool visible)
    {
        using var host = new HeadlessHost();
        var (l, _, _, sand) = Trailer(0f);
        l.PercentageParticle(angle);
        Assert.Equal(count, sand.MaxParticles);
        Assert.Equal(visible, sand.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tip_command_tips_body_and_door_and_sets_the_stream_from_the_angle_before_the_step()
    {
        using var host = new HeadlessHost();
        var (l, body, door, sand) = Trailer(-20f);
        host.Frame();                     // started: StateBody 0 lowers toward maxBody
        Assert.Equal(-19.6f, JointControl.WrappedAngle(body.Transform, Axis.Z), 3);
        Assert.Equal(0.8f, door.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(500, sand.MaxParticles);

        l.Tip();
        host.Frame();
        Assert.Equal(-20f, JointControl.WrappedAngle(body.Transform, Axis.Z), 3);
        Assert.Equal(0f, JointControl.WrappedAngle(door.Transform, Axis.Z), 3);
        // The angle before this step was -19.6, so the count is about 490. The cast truncates, so
        // the float formula is repeated here instead of a rounded number.
        Assert.Equal((int)(19.6f / 40f * 1000f), sand.MaxParticles);
        Assert.True(sand.GameObject.ActiveSelf);
        Assert.Equal(1, l.StateBody);
    }

    [Fact]
    public void Body_stops_at_its_limits()
    {
        using var host = new HeadlessHost();
        var (l, body, _, sand) = Trailer(-30f);
        host.Frame();
        l.Tip();
        // From -29.6 to -40 takes about 26 steps of 0.4, so 40 frames leave the body at rest.
        host.Frames(40);
        float rest = JointControl.WrappedAngle(body.Transform, Axis.Z);
        // Rounding may leave the body just short of -40 and allow one more step, hence the spare
        // 0.4. The count lags one step behind, so 990, from -39.6, is accepted too.
        Assert.InRange(rest, -40.4f, -40f + 1e-3f);
        int particles = sand.MaxParticles;
        Assert.InRange(particles, 990, 1000);
        host.Frames(3);
        Assert.Equal(rest, JointControl.WrappedAngle(body.Transform, Axis.Z));
        Assert.Equal(particles, sand.MaxParticles);

        l.ToggleTip();
        Assert.Equal(0, l.StateBody);
        // The way back takes about 100 frames, and the body may end up to one step past 0.
        host.Frames(200);
        Assert.InRange(JointControl.WrappedAngle(body.Transform, Axis.Z), 0f, 0.4f);
    }
}
