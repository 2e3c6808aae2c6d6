/*
 * Covers a bus errand in two halves: pickpoint, where workers board, and droppoint, where they are
 * delivered and the level completes. The Pickup and Dropoff classes build a wired scene for each
 * half, with the objects set to the state opposite to what the zone should bring about, so each
 * switch can be seen. Tests then send entries through Zones with tagged colliders and check the
 * active flags, the bus controls, the log and, for the drop-off, the completion time. A
 * HeadlessHost is opened before the scene is built.
 */
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class ErrandTests
{
    private static GameManager Manager() => new GameObject("GameManager").AddComponent<GameManager>();

    /// <summary>
    /// Starts away from both zones, at (3, 0, 3), so that being moved onto a zone can be told from
    /// never having moved.
    /// </summary>
    private static GameObject Bus()
    {
        var bus = new GameObject("bus") { Tag = "Player" };
        bus.AddComponent<RigidBody>();
        bus.AddComponent<VehicleController>().PlayerControl = true;
        bus.Transform.Position = new Vector3(3f, 0f, 3f);
        return bus;
    }

    /// <summary>
    /// Inactive and with both components disabled, so a test can tell that the zone switched them
    /// on.
    /// </summary>
    private static GameObject Worker(string name)
    {
        var w = new GameObject(name) { Tag = "labour" };
        w.AddComponent<AnimationController>().Enabled = false;
        w.AddComponent<PathFollower>().Enabled = false;
        w.SetActive(false);
        return w;
    }

    /// <summary>
    /// Shared by both zones. Position must match exactly, while rotation gets a small tolerance: a
    /// dot product of 0.9999 allows about 1.6 degrees between the two orientations.
    /// </summary>
    private static void AssertTakenAway(GameObject bus, Transform zone)
    {
        Assert.False(bus.GetComponent<VehicleController>()!.Enabled);
        Assert.Equal(BodyConstraints.FreezeAll, bus.GetComponent<RigidBody>()!.Constraints);
        Assert.Equal(zone.Position, bus.Transform.Position);
        Assert.True(Quaternion.Dot(zone.Rotation, bus.Transform.Rotation) > 0.9999f);
    }

    private sealed class Pickup
    {
        /// <summary>
        /// The outer class has to be named here, because the field Bus hides the outer method of
        /// the same name.
        /// </summary>
        public readonly GameObject Bus = ErrandTests.Bus();
        public readonly GameObject PickSet = new("pick set"), Drop = new("drop"), Path = new("path"), Path1 = new("path1");
        public readonly GameObject Cam = new("rcc cam"), Cam1 = new("boarding cam"), Effect = new("effect");
        /// <summary>
        /// Four workers are made but only the first three go into Zone.labour. The fourth serves as
        /// a stray whom the zone does not know.
        /// </summary>
        public readonly GameObject[] Workers = { Worker("w1"), Worker("w2"), Worker("w3"), Worker("w4") };
        public readonly pickpoint Zone;

        public Pickup(int total)
        {
            Drop.SetActive(false);
            Path1.SetActive(false);
            Cam1.SetActive(false);
            var zoneObject = new GameObject("pick zone");
            zoneObject.Transform.Position = new Vector3(-5f, 0f, 12f);
            // A quarter turn that the bus does not share, so the rotation check in AssertTakenAway
            // proves something.
            zoneObject.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
            Zone = zoneObject.AddComponent<pickpoint>();
            Zone.bus = Bus; Zone.pick = PickSet; Zone.drop = Drop; Zone.path = Path; Zone.path1 = Path1;
            Zone.rcc_cam = Cam; Zone.cam1 = Cam1; Zone.effect = Effect;
            Zone.labour = new GameObject?[] { Workers[0], Workers[1], Workers[2] };
            Zone.total = total;
        }
    }

    [Fact]
    public void Bus_arrival_freezes_the_bus_and_sends_the_workers_walking()
    {
        using var host = new HeadlessHost();
        var p = new Pickup(3);
        Zones.Enter(p.Zone, p.Bus.AddComponent<BoxCollider>());
        AssertTakenAway(p.Bus, p.Zone.Transform);
        Assert.False(p.Effect.ActiveSelf);
        Assert.False(p.Cam.ActiveSelf);
        Assert.True(p.Cam1.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(p.Workers[i].ActiveSelf);
            Assert.True(p.Workers[i].GetComponent<AnimationController>()!.Enabled);
            Assert.True(p.Workers[i].GetComponent<PathFollower>()!.Enabled);
        }
        // Not in Zone.labour, so the bus arrival must leave this one alone.
        Assert.False(p.Workers[3].ActiveSelf);
        // The pick set goes away only when the last worker has boarded, not when the bus arrives.
        Assert.True(p.PickSet.ActiveSelf);
    }

    [Fact]
    public void Third_worker_of_three_releases_the_bus_and_a_fourth_releases_nothing_further()
    {
        using var host = new HeadlessHost();
        var p = new Pickup(3);
        Zones.Enter(p.Zone, p.Bus.AddComponent<BoxCollider>());
        // The first two workers are hidden as they board, but the bus stays locked until the count
        // reaches total.
        for (int i = 0; i < 2; i++)
        {
            Zones.Enter(p.Zone, p.Workers[i].AddComponent<BoxCollider>());
            Assert.False(p.Workers[i].ActiveSelf);
            Assert.False(p.Drop.ActiveSelf);
            Assert.False(p.Bus.GetComponent<VehicleController>()!.Enabled);
        }
        Zones.Enter(p.Zone, p.Workers[2].AddComponent<BoxCollider>());
        Assert.Equal(3, p.Zone.count);
        Assert.True(p.Bus.GetComponent<VehicleController>()!.Enabled);
        Assert.Equal(BodyConstraints.None, p.Bus.GetComponent<RigidBody>()!.Constraints);
        Assert.True(p.Drop.ActiveSelf);
        Assert.False(p.PickSet.ActiveSelf);
        Assert.False(p.Path.ActiveSelf);
        Assert.True(p.Path1.ActiveSelf);
        Assert.True(p.Cam.ActiveSelf);
        Assert.False(p.Cam1.ActiveSelf);
        // Each boarding worker logs the running count, and the bus arrival adds no line of its
        // own.
        Assert.Equal(new[] { "1", "2", "3" }, host.Engine.Log.Lines.ToArray());

        // the drop-off takes the bus away later; a stray fourth worker must not hand it back
        p.Bus.GetComponent<VehicleController>()!.Enabled = false;
        // The released state is undone by hand here, since a second release would otherwise change
        // nothing that could be seen.
        p.Cam.SetActive(false);
        p.Drop.SetActive(false);
        p.Workers[3].SetActive(true);
        Zones.Enter(p.Zone, p.Workers[3].AddComponent<BoxCollider>());
        // The count runs on past total and the worker is still hidden; only the release must not
        // happen again.
        Assert.Equal(4, p.Zone.count);
        Assert.False(p.Workers[3].ActiveSelf);
        Assert.False(p.Bus.GetComponent<VehicleController>()!.Enabled);
        Assert.False(p.Cam.ActiveSelf);
        Assert.False(p.Drop.ActiveSelf);
        Assert.Equal("4", host.Engine.Log.Lines[^1]);
    }

    [Fact]
    public void Workers_arriving_before_the_bus_count_as_well()
    {
        using var host = new HeadlessHost();
        var p = new Pickup(2);
        // The bus never enters in this test. The drop set must still appear at the second worker,
        // and the bus, never frozen, must still be drivable.
        Zones.Enter(p.Zone, p.Workers[0].AddComponent<BoxCollider>());
        Zones.Enter(p.Zone, p.Workers[1].AddComponent<BoxCollider>());
        Assert.True(p.Drop.ActiveSelf);
        Assert.True(p.Bus.GetComponent<VehicleController>()!.Enabled);
    }

    private sealed class Dropoff
    {
        public readonly GameManager Manager = ErrandTests.Manager();
        public readonly GameObject Bus = ErrandTests.Bus();
        public readonly GameObject Fnc = new("fence"), Path = new("path"), Effect = new("effect"), Cam = new("rcc cam"), L10Cam = new("l10 cam");
        public readonly GameObject[] Workers;
        public readonly droppoint Zone;

        /// <summary>
        /// The worker count may be 0; the zone must then still finish the level, which one of the
        /// theory rows checks.
        /// </summary>
        public Dropoff(int workers, float gameover)
        {
            Fnc.SetActive(false);
            L10Cam.SetActive(false);
            Workers = new GameObject[workers];
            for (int i = 0; i < workers; i++)
                Workers[i] = Worker("w" + i);
            var zoneObject = new GameObject("drop zone");
            zoneObject.Transform.Position = new Vector3(40f, 0f, -8f);
            Zone = zoneObject.AddComponent<droppoint>();
            Zone.bus = Bus; Zone.fnc = Fnc; Zone.path = Path; Zone.effect = Effect; Zone.rcc_cam = Cam; Zone.l10cam = L10Cam;
            Zone.labour = Workers;
            Zone.gameover = gameover;
        }
    }

    /// <summary>
    /// Level 10 has its own ending: the fence and the l10 camera come on while the path, the usual
    /// camera and the bus go off. Other levels keep the opposite state. The delay is the same for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 3)]
    [InlineData(3, 10)]
    [InlineData(1, 10)]
    public void Drop_off_completes_gameover_seconds_after_arrival(int workers, int level)
    {
        using var host = new HeadlessHost();
        // Set before the scene is built, so the level is in place whenever the zone reads it.
        Preferences.Instance.Level = level;
        var d = new Dropoff(workers, 4f);
        host.Frame();
        // A stone comes in first and must be ignored, which the still active effect shows.
        Zones.Enter(d.Zone, Zones.Body("stone", "Stones"));
        Assert.True(d.Effect.ActiveSelf);
        Zones.Enter(d.Zone, d.Bus.AddComponent<BoxCollider>());
        AssertTakenAway(d.Bus, d.Zone.Transform);
        Assert.False(d.Effect.ActiveSelf);
        Assert.Equal("a", host.Engine.Log.Lines[^1]);
        foreach (GameObject w in d.Workers)
        {
            Assert.True(w.ActiveSelf);
            Assert.True(w.GetComponent<AnimationController>()!.Enabled);
        }
        bool ending10 = level == 10;
        Assert.Equal(ending10, d.L10Cam.ActiveSelf);
        Assert.Equal(ending10, d.Fnc.ActiveSelf);
        Assert.Equal(!ending10, d.Path.ActiveSelf);
        Assert.Equal(!ending10, d.Cam.ActiveSelf);
        Assert.Equal(!ending10, d.Bus.ActiveSelf);

        // Brackets the 4 s delay: not complete at 3.96 s, complete by 4.02 s. The log line must
        // appear exactly once.
        host.RunFor(3.96f);
        Assert.False(d.Manager.isCompleted);
        host.RunFor(0.06f);
        Assert.True(d.Manager.isCompleted);
        Assert.Single(host.Engine.Log.Lines, "Level Complete Fun");
    }

    [Fact]
    public void Drop_off_ignores_other_tags()
    {
        using var host = new HeadlessHost();
        var d = new Dropoff(2, 1f);
        Zones.Enter(d.Zone, Zones.Body("worker", "labour"));
        // Twice the 1 s delay, so a completion wrongly started by the worker would have shown by
        // now.
        host.RunFor(2f);
        Assert.False(d.Manager.isCompleted);
        Assert.True(d.Bus.GetComponent<VehicleController>()!.Enabled);
        Assert.False(d.Workers[0].ActiveSelf);
    }
}
