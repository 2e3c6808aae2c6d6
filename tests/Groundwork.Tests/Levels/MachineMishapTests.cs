/*
 * Runs levels 3 and 18 headless, presses a pallet jack or a mixer into obstacles with held input
 * axes, and checks that nothing is thrown and that the reset frees the machine. For the jack, a
 * Yard starts the level and records the settled ride height, then Mess poses the jack and leaves
 * an input held while the test watches frames or calls the reset. The mixer test gets its scene
 * from Town and goes through settle, press, release, reset and drive off. An axis keeps its value
 * until it is set again, so inputs are zeroed before a reset is judged.
 */
using System.Numerics;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// Messes a player makes on purpose with held keys on the real levels: a tool pressed against a load, a machine or
/// the ground throws nothing, and the reset (F5) sets the machine upright and clear wherever it got stuck.
/// </summary>
public class MachineMishapTests
{
    /// <summary>
    /// The first four end with an axis still held, so the press goes on after Mess returns.
    /// RearedUnderPallet only poses the jack and holds nothing.
    /// </summary>
    public enum JackMess { ForksUpUnderPalletEnd, ForksDownOntoTrailerBed, ForksUpUnderTrailerSide, RaisedPalletIntoTractor, RearedUnderPallet }

    /// <summary>
    /// Owns the running host but does not dispose it; each test takes Host into a using of its own.
    /// </summary>
    private sealed class Yard
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the level is already up when
        /// the constructor looks its objects up.
        /// </summary>
        public readonly HeadlessHost Host = LevelHost.Start(3);
        public readonly GameObject Jack;
        public readonly PalletJack Lift;
        public readonly ForkCradle Cradle;
        public readonly GameObject Tractor;
        public readonly VehicleRecovery Recovery;
        public readonly float RideY;

        public Yard()
        {
            // The vehicle array is indexed by level minus one. For level 3 the entry sits below
            // the jack, so the parent is the object to move and measure.
            Jack = GameManager.instance!.vehicle[2]!.Transform.Parent!.GameObject;
            Lift = Jack.GetComponent<PalletJack>()!;
            Cradle = Objects.FindFirst<ForkCradle>(true)!;
            Tractor = Objects.FindFirst<Loader>(true)!.GameObject;
            Recovery = Objects.FindFirst<VehicleRecovery>()!;
            // One second lets the jack settle before its height is taken; read earlier, RideY
            // would be a poor zero for the lift checks and for Put.
            Host.RunFor(1f);
            RideY = Jack.Transform.Position.Y;
        }

        /// <summary>
        /// The local Y of this transform is the fork height that the tests set and compare.
        /// </summary>
        public Transform Forks => Lift.lifter!.Transform;

        /// <summary>Sets the jack down at (x, z) heading <paramref name="yaw"/> with its forks at <paramref name="forks"/>, and lets it settle.</summary>
        public void Put(float x, float z, float yaw, float forks)
        {
            Forks.LocalPosition = new Vector3(0f, forks, 0f);
            Jack.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
            Jack.Transform.Position = new Vector3(x, RideY, z);
            Host.RunFor(1.5f);
        }
    }

    /// <summary>
    /// Returns with the input still applied. The caller has to run the frames that let the press
    /// act, and to release the axes before a reset.
    /// </summary>
    private static void Mess(Yard y, JackMess mess)
    {
        // Poses are relative to where the pallet stands now. Yaw 90 faces +X, so an X below the
        // pallet's puts the jack in front of its end, looking at it.
        Vector3 pallet = y.Cradle.pallets[0]!.Transform.Position;
        var axes = y.Host.Engine.Axes;
        switch (mess)
        {
            case JackMess.ForksUpUnderPalletEnd:
                // Fork tips under the near end of the deck, short of the pockets' reach.
                y.Put(pallet.X - 1.3f, pallet.Z, 90f, -0.2f);
                axes.Set("PalletHand", 1f);
                break;
            case JackMess.ForksDownOntoTrailerBed:
                // Same spot as the next case. Only the fork height and the direction differ: from
                // 1.0 the forks press down, from 0.4 they press up.
                y.Put(-1.9f, -3.6f, 90f, 1.0f);
                axes.Set("PalletHand", -1f);
                break;
            case JackMess.ForksUpUnderTrailerSide:
                y.Put(-1.9f, -3.6f, 90f, 0.4f);
                axes.Set("PalletHand", 1f);
                break;
            case JackMess.RaisedPalletIntoTractor:
                y.Put(-2.5f, 1.6f, 90f, -0.2f);
                GameObject p = y.Cradle.pallets[0]!;
                p.Transform.Rotation = y.Jack.Transform.Rotation;
                // Placed in fork space after Put has settled the jack, so the pallet lies on the
                // forks wherever they came to rest.
                p.Transform.Position = y.Forks.TransformPoint(new Vector3(0f, 0.05f, 0.6f));
                y.Host.Frames(2);
                axes.Set("PalletHand", 1f);
                y.Host.RunFor(1.2f);
                axes.Set("PalletHand", 0f);
                // Guards the setup: without a carried pallet, the drive that follows would not
                // test a raised load against the tractor.
                Assert.Same(p, y.Cradle.Carried);
                axes.Set(VehicleController.ThrottleAxis, 1f);
                break;
            case JackMess.RearedUnderPallet:
                // How a jack used to end up: nose up, forks jammed under the end of a pallet.
                y.Put(pallet.X - 1.3f, pallet.Z, 90f, 0.6f);
                // Pitched 40 degrees, the jack's up vector has a Y of about 0.77, already under
                // the 0.93 the no-throw test demands, so this case belongs to the reset test
                // alone.
                y.Jack.Transform.Rotation = Rotations.FromEuler(new Vector3(-40f, 90f, 0f));
                y.Jack.Transform.Position = new Vector3(pallet.X - 1.6f, 0.5f, pallet.Z);
                y.Host.Frames(3);
                break;
        }
    }

    [Theory]
    [InlineData(JackMess.ForksUpUnderPalletEnd)]
    [InlineData(JackMess.ForksDownOntoTrailerBed)]
    [InlineData(JackMess.ForksUpUnderTrailerSide)]
    [InlineData(JackMess.RaisedPalletIntoTractor)]
    public void Forks_pressed_against_a_pallet_the_trailer_or_the_tractor_throw_neither(JackMess mess)
    {
        var y = new Yard();
        using HeadlessHost host = y.Host;
        // Taken before Mess, which itself moves the pallet in the tractor case; that is why the
        // final pallet check covers a single case.
        Vector3 palletAt = y.Cradle.pallets[0]!.Transform.Position;
        float tractorY = y.Tractor.Transform.Position.Y;
        Mess(y, mess);
        // Worst values over the run, so a brief toss counts even if the machine lands upright
        // again. Up starts at 1, the most a unit vector's Y can be; rise starts at 0, so sinking
        // is ignored.
        float jackUp = 1f, tractorUp = 1f, rise = 0f, tractorRise = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            jackUp = MathF.Min(jackUp, y.Jack.Transform.Up.Y);
            tractorUp = MathF.Min(tractorUp, y.Tractor.Transform.Up.Y);
            rise = MathF.Max(rise, y.Jack.Transform.Position.Y - y.RideY);
            tractorRise = MathF.Max(tractorRise, y.Tractor.Transform.Position.Y - tractorY);
        }
        // Up Y is the cosine of the tilt: 0.93 allows about 21 degrees, and the tractor's 0.98
        // about 11.
        Assert.True(jackUp > 0.93f, $"{mess}: the jack tipped (up {jackUp:0.000})");
        Assert.True(rise < 0.12f, $"{mess}: the jack was lifted {rise:0.00} m");
        Assert.True(tractorUp > 0.98f && tractorRise < 0.1f, $"{mess}: the tractor was thrown (up {tractorUp:0.000}, {tractorRise:0.00} m up)");
        if (mess == JackMess.ForksUpUnderPalletEnd)
            Assert.True(Vector3.Distance(palletAt, y.Cradle.pallets[0]!.Transform.Position) < 0.01f, "the pallet stands where it stood");
    }

    [Theory]
    [InlineData(JackMess.ForksUpUnderPalletEnd)]
    [InlineData(JackMess.ForksDownOntoTrailerBed)]
    [InlineData(JackMess.ForksUpUnderTrailerSide)]
    [InlineData(JackMess.RaisedPalletIntoTractor)]
    [InlineData(JackMess.RearedUnderPallet)]
    public void The_reset_sets_the_jack_upright_and_clear_of_what_held_its_forks(JackMess mess)
    {
        var y = new Yard();
        using HeadlessHost host = y.Host;
        Mess(y, mess);
        host.RunFor(2f);
        // Released before the reset, or the held input would press the jack back into trouble
        // while it settles.
        host.Engine.Axes.Set("PalletHand", 0f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        Vector3 before = y.Jack.Transform.Position;
        Assert.True(y.Recovery.ResetVehicle());
        host.RunFor(1.5f);
        Assert.True(y.Jack.Transform.Up.Y > 0.97f, $"{mess}: upright (up {y.Jack.Transform.Up.Y:0.000})");
        Assert.InRange(y.Jack.Transform.Position.Y - y.RideY, -0.1f, 0.1f);
        // Free: the forks go up and down the whole way and the jack drives off.
        float forks = y.Forks.LocalPosition.Y;
        // Picks the direction with room left. Forks at 1.2 go down and must pass 0.5; forks at 0.4
        // go up and must pass 1.1.
        host.Engine.Axes.Set("PalletHand", forks > 1f ? -1f : 1f);
        host.RunFor(0.8f);
        host.Engine.Axes.Set("PalletHand", 0f);
        Assert.True(MathF.Abs(y.Forks.LocalPosition.Y - forks) > 0.7f, $"{mess}: the forks moved only from {forks:0.00} to {y.Forks.LocalPosition.Y:0.00}");
        Assert.True(y.Jack.Transform.Up.Y > 0.97f);
        Vector3 set = y.Jack.Transform.Position;
        // Backs away, since the obstacles lie ahead of the jack's heading.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, -1f);
        host.RunFor(1.5f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        Assert.True(Vector3.Distance(set, y.Jack.Transform.Position) > 0.5f, $"{mess}: the jack drives off");
        Assert.True(Vector3.Distance(before, set) < 8f, "put back near where it was");
    }

    [Fact]
    public void Forks_pressed_against_a_pallet_s_end_still_rise_along_it()
    {
        var y = new Yard();
        using HeadlessHost host = y.Host;
        GameObject pallet = y.Cradle.pallets[0]!;
        Vector3 palletAt = pallet.Transform.Position;
        // Forks at the deck's height, driven into the pallet's end until the tips stop at it.
        y.Put(palletAt.X - 4f, palletAt.Z, 90f, 0f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(4f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        // Confirms contact first: had the jack stopped short, the forks would rise freely and the
        // test would prove nothing. The tip is the point forkLength ahead of the fork origin, with
        // 0.1 m of tolerance.
        Assert.True(y.Forks.TransformPoint(new Vector3(0f, 0f, y.Cradle.forkLength)).X > palletAt.X - Level3GoodsYard.PalletLength / 2f - 0.1f, "the tips are at the pallet's end");
        host.Engine.Axes.Set("PalletHand", 1f);
        host.RunFor(2.5f);
        host.Engine.Axes.Set("PalletHand", 0f);
        // The full height has to be reached despite the contact, with at most 0.05 of overshoot.
        Assert.InRange(y.Forks.LocalPosition.Y, y.Lift.maxHand, y.Lift.maxHand + 0.05f);
        Assert.True(y.Jack.Transform.Up.Y > 0.97f);
        Assert.True(Vector3.Distance(palletAt, pallet.Transform.Position) < 0.01f);
        Assert.Null(y.Cradle.Carried);
    }

    private static (HeadlessHost Host, GameObject Mixer, VehicleRecovery Recovery) Town()
    {
        var (host, _) = LateBonusAutoplayTests.Start(18);
        // Set before the scene is loaded; the briefing is then closed so that play can start.
        Preferences.Instance.Level = 18;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(2);
        return (host, GameManager.instance!.vehicle[17]!, Objects.FindFirst<VehicleRecovery>()!);
    }

    [Theory]
    [InlineData(-90f, 0f)]
    [InlineData(-60f, 0f)]
    [InlineData(-90f, 0.6f)]
    public void The_mixer_driven_into_a_house_wall_is_freed_by_the_reset(float yaw, float steer)
    {
        var (host, mixer, recovery) = Town();
        using var _ = host;
        // On the first street, heading at the house on its west side.
        mixer.Transform.Position = new Vector3(-2f, 0.3f, 2f);
        mixer.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
        host.RunFor(1f);
        var axes = host.Engine.Axes;
        axes.Set(VehicleController.ThrottleAxis, 1f);
        axes.Set(VehicleController.SteerAxis, steer);
        host.RunFor(5f);
        Vector3 against = mixer.Transform.Position;
        // Checked with the throttle still on, so a low speed means the wall is holding the mixer,
        // not that it was left to coast.
        Assert.True(mixer.GetComponent<RigidBody>()!.Velocity.Length() < 0.3f, "held at the wall");
        Assert.True(mixer.Transform.Up.Y > 0.97f, "not climbing the wall");
        axes.Set(VehicleController.ThrottleAxis, 0f);
        axes.Set(VehicleController.SteerAxis, 0f);
        Assert.True(recovery.ResetVehicle());
        host.RunFor(1.5f);
        Vector3 set = mixer.Transform.Position;
        // Measured on the ground plane only, so a change of height cannot pass for having moved
        // off the wall.
        float back = new Vector2(set.X - against.X, set.Z - against.Z).Length();
        Assert.True(back > 1f, $"the reset shows: moved {back:0.00} m off the wall");
        Assert.True(back < 8f, "near where it was");
        Assert.True(mixer.Transform.Up.Y > 0.97f);
        Assert.True(mixer.GetComponent<RigidBody>()!.Velocity.Length() < 0.3f, "at rest");
        // Clear of the wall it drives on again the way it was heading.
        axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(0.6f);
        axes.Set(VehicleController.ThrottleAxis, 0f);
        Vector3 moved = mixer.Transform.Position - set;
        // Projected onto the heading: sliding sideways adds nothing and rolling back counts
        // negative, so only forward travel passes.
        Assert.True(Vector3.Dot(moved, mixer.Transform.Forward) > 0.3f, $"drives ahead after the reset: {moved}");
    }
}
