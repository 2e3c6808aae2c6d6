using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Prefabs;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>A load is never lost for good: on the real level 11 the crate stays in sight and in reach whatever the player does.</summary>
public class LoadKeepingTests
{
    private sealed class RoofLift
    {
        public readonly HeadlessHost Host = LevelHost.Start(11);
        public readonly GameManager Gm = GameManager.instance!;
        public readonly Transform Body;
        public readonly GameObject Crate;
        public readonly LevelPhases Phases = Objects.FindFirst<LevelPhases>()!;
        public readonly DeliveryTally Tally = Objects.FindFirst<DeliveryTally>()!;
        public readonly Vector3 Roof = Groundwork.Content.Prefabs.Machines.RopeRodSlewAxis + Level11RoofLift.Reach(Level11RoofLift.RoofAngle);
        public readonly Vector3 Home;

        public RoofLift()
        {
            Host.RunFor(2f);
            GameObject crane = Gm.vehicle[10]!;
            Body = crane.Transform.Find("Body")!;
            Crate = crane.Transform.Parent!.Find("Site/" + Level11RoofLift.LoadName)!.GameObject;
            Home = Crate.Transform.Position;
        }

        public float Angle => JointControl.Wrap(Body.LocalEulerAngles.Y);

        public void Hold(string axis, float value, float seconds, Action? each = null)
        {
            Host.Engine.Axes.Set(axis, value);
            for (float t = 0f; t < seconds; t += 0.02f)
            {
                Host.Frame();
                each?.Invoke();
            }
            Host.Engine.Axes.Set(axis, 0f);
        }

        public bool HoldUntil(string axis, float value, Func<bool> done, float seconds, Action? each = null)
        {
            Host.Engine.Axes.Set(axis, value);
            bool ok = Host.RunUntil(() => { each?.Invoke(); return done(); }, seconds);
            Host.Engine.Axes.Set(axis, 0f);
            return ok;
        }

        /// <summary>Takes the crate and lifts it clear (as the player does first).</summary>
        public void TakeAndLift()
        {
            Assert.True(HoldUntil(Level11RoofLift.SlewAxis, -1f, () => Angle >= Level11RoofLift.LoadAngle - 0.3f, 20f));
            Assert.True(HoldUntil(Level11RoofLift.RodAxis, 1f, () => AttachOnCollision_QR2.Picked, 10f));
            Hold(Level11RoofLift.RodAxis, -1f, 3f);
        }

        /// <summary>Nothing may hide the crate: whenever it is over the hut it hangs or lies on the roof, not in it.</summary>
        public void Watch()
        {
            Assert.True(Crate.ActiveInHierarchy, "the crate is switched on");
            Vector3 c = Crate.Transform.Position;
            bool overHut = MathF.Abs(c.X - Roof.X) < 1.9f && MathF.Abs(c.Z - Roof.Z) < 1.9f;
            // The crate's origin is its lifting ring, 0.7 m above its body's middle and 1.05 m above its bottom.
            if (overHut)
                Assert.True(c.Y - 1.05f > Level11RoofLift.RoofHeight - 0.06f, $"the crate went into the hut: ring at {c}");
            if (Phases.ShownHint.Contains("Well done", StringComparison.Ordinal))
                Assert.True(Gm.isCompleted, $"success shown with {Tally.Count} / {Tally.needed} and the level not complete");
        }
    }

    // Slewed on for so many seconds past the crate (the roof is 9 s away), then lowered.
    [Theory]
    [InlineData(9.5f)]
    [InlineData(10f)]
    [InlineData(10.5f)]
    [InlineData(11f)]
    public void A_crate_slewed_past_the_roof_and_lowered_stays_in_sight_and_the_level_is_still_won(float slewSeconds)
    {
        var r = new RoofLift();
        using HeadlessHost host = r.Host;
        r.TakeAndLift();
        r.Hold(Level11RoofLift.SlewAxis, 1f, slewSeconds, r.Watch);
        Assert.True(r.Angle < Level11RoofLift.RoofAngle - 5f, $"slewed past the roof: {r.Angle}");
        r.Hold(Level11RoofLift.RodAxis, 1f, 6f, r.Watch);
        r.Hold(Level11RoofLift.RodAxis, 0f, 3f, r.Watch);
        Assert.False(r.Gm.isOver);

        // Put right (a crate that met the green spot on the way down is in already): up, back over the roof, down.
        if (AttachOnCollision_QR2.Picked)
        {
            r.Hold(Level11RoofLift.RodAxis, -1f, 4f, r.Watch);
            Assert.True(r.HoldUntil(Level11RoofLift.SlewAxis, -1f, () => r.Angle >= Level11RoofLift.RoofAngle - 0.3f, 10f, r.Watch));
            Assert.True(r.HoldUntil(Level11RoofLift.RodAxis, 1f, () => !AttachOnCollision_QR2.Picked, 10f, r.Watch));
            r.Hold(Level11RoofLift.RodAxis, -1f, 2f, r.Watch);
        }
        Assert.True(host.RunUntil(() => { r.Watch(); return r.Gm.isCompleted; }, 10f), $"count {r.Tally.Count}, crate at {r.Crate.Transform.Position}");
        Assert.Contains("Well done", r.Phases.ShownHint);
    }

    public enum Stranding { OnTheGroundOutOfReach, BelowTheWorld, FarAway }

    [Theory]
    [InlineData(Stranding.OnTheGroundOutOfReach)]
    [InlineData(Stranding.BelowTheWorld)]
    [InlineData(Stranding.FarAway)]
    public void A_crate_the_hook_can_no_longer_reach_is_put_back_beside_the_truck(Stranding how)
    {
        var r = new RoofLift();
        using HeadlessHost host = r.Host;
        LoadReturn keep = Objects.FindFirst<LoadReturn>()!;
        Vector3 at = how switch
        {
            Stranding.OnTheGroundOutOfReach => new Vector3(8f, 1.2f, 3f),
            Stranding.BelowTheWorld => new Vector3(3f, -40f, 0f),
            _ => new Vector3(400f, 2f, -300f),
        };
        r.Crate.Transform.Position = at;
        host.RunFor(1f);
        Assert.Equal(0, keep.Returns);
        host.RunFor(4f);
        Assert.Equal(1, keep.Returns);
        Assert.True(Vector3.Distance(r.Home, r.Crate.Transform.Position) < 0.1f, $"back home: {r.Crate.Transform.Position}");
        // And it can be worked there: taken, lifted, set on the roof.
        r.TakeAndLift();
        Assert.True(AttachOnCollision_QR2.Picked);
        Assert.True(r.HoldUntil(Level11RoofLift.SlewAxis, 1f, () => r.Angle <= Level11RoofLift.RoofAngle + 0.3f, 30f));
        Assert.True(r.HoldUntil(Level11RoofLift.RodAxis, 1f, () => !AttachOnCollision_QR2.Picked, 10f));
        Assert.True(host.RunUntil(() => r.Gm.isCompleted, 10f));
    }

    [Fact]
    public void The_reset_puts_a_crate_out_of_the_hook_s_reach_back_at_once_and_leaves_one_in_reach()
    {
        var r = new RoofLift();
        using HeadlessHost host = r.Host;
        LoadReturn keep = Objects.FindFirst<LoadReturn>()!;
        VehicleRecovery recovery = Objects.FindFirst<VehicleRecovery>()!;
        Vector3 inReach = Groundwork.Content.Prefabs.Machines.RopeRodSlewAxis + Level11RoofLift.Reach(180f) + new Vector3(0f, 1.05f, 0f);
        r.Crate.Transform.Position = inReach;
        host.RunFor(0.5f);
        recovery.ResetVehicle();
        host.Frame();
        Assert.Equal(0, keep.Returns);
        r.Crate.Transform.Position = new Vector3(8f, 1.05f, 3f);
        host.RunFor(0.5f);
        recovery.ResetVehicle();
        host.Frame();
        Assert.Equal(1, keep.Returns);
        Assert.True(Vector3.Distance(r.Home, r.Crate.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_crate_lying_where_the_hook_reaches_is_left_where_it_is()
    {
        var r = new RoofLift();
        using HeadlessHost host = r.Host;
        // On the ground at the boom's reach, behind the truck.
        Vector3 at = Groundwork.Content.Prefabs.Machines.RopeRodSlewAxis + Level11RoofLift.Reach(180f) + new Vector3(0f, 1.05f, 0f);
        r.Crate.Transform.Position = at;
        host.RunFor(5f);
        Assert.Equal(0, Objects.FindFirst<LoadReturn>()!.Returns);
        Assert.True(Vector3.Distance(at, r.Crate.Transform.Position) < 0.3f);
    }

    // The main levels whose loads are watched: a stone that leaves play comes back, and the level goes on.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void Stones_thrown_out_of_play_on_a_main_level_come_back_and_the_level_goes_on(int level)
    {
        using HeadlessHost host = LevelHost.Start(level);
        host.RunFor(2f);
        LostLoads watch = Objects.FindFirst<LostLoads>()!;
        Assert.True(watch.putBack);
        PlayArea area = watch.area!;
        var stones = new List<RigidBody>();
        foreach (GameObject? load in watch.loads)
            load?.GetComponentsInChildren(stones);
        Assert.True(stones.Count >= 4, $"level {level} has {stones.Count} stones");
        // Two through the floor, two over the edge and away.
        var thrown = new[] { stones[0], stones[1], stones[2], stones[3] };
        thrown[0].Transform.Position = new Vector3(thrown[0].Transform.Position.X, area.FloorY - 20f, thrown[0].Transform.Position.Z);
        thrown[1].Transform.Position = new Vector3(area.Min.X + 10f, area.FloorY - 5f, area.Min.Y + 10f);
        thrown[2].Transform.Position = new Vector3(area.Max.X + 40f, 2f, area.Max.Y + 40f);
        thrown[3].Transform.Position = new Vector3(area.Min.X - 60f, -3f, (area.Min.Y + area.Max.Y) / 2f);
        host.RunFor(watch.graceSeconds + 2f);
        Assert.False(GameManager.instance!.isOver, GameManager.instance.txtGameOverReason?.Text);
        foreach (RigidBody rb in thrown)
        {
            Assert.True(rb.GameObject.ActiveInHierarchy, $"{rb.GameObject.Name} is still in the level");
            Assert.True(area.Contains(rb.Transform.Position), $"{rb.GameObject.Name} is back in play: {rb.Transform.Position}");
        }
        Assert.True(watch.PutBackCount >= 4);
    }
}

/// <summary>
/// Dead ends on the bonus lifting levels, on the real scenes: a floor panel set down beside its spot leaves the
/// spot free again (level 12), and a plate the magnet pressed into the ground goes back onto its bearers (13).
/// </summary>
public class LiftingDeadEndTests
{
    private static List<Transform> Loads(int level, string name)
    {
        Transform site = GameManager.instance!.levelManager!.Levels[level - 1]!.Transform.Find("Site")!;
        return site.Children.Where(t => t.GameObject.Name == name).ToList();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_floor_spot_switched_off_by_a_drop_comes_back_once_no_panel_lies_on_it(bool panelOnIt)
    {
        using HeadlessHost host = LevelHost.Start(12);
        host.RunFor(0.5f);
        Transform site = GameManager.instance!.levelManager!.Levels[11]!.Transform.Find("Site")!;
        GameObject spot = site.Find("FloorDropZone1")!.GameObject;
        Vector3 at = spot.Transform.Position;
        if (panelOnIt)
        {
            Transform panel = Loads(12, Level12TowerCrane.LoadName)[0];
            // The panel hangs under its ring: set down on the spot, the ring stands this far over it.
            panel.Position = at + new Vector3(0f, Level12TowerCrane.PanelHang + 0.1f, 0f);
            host.RunFor(1f);
        }
        // As a panel let go over the spot leaves it: switched off by the hook's drop.
        spot.SetActive(false);
        host.RunFor(2f);
        Assert.Equal(!panelOnIt, spot.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_plate_pressed_into_the_ground_goes_back_onto_its_bearers(bool byTheReset)
    {
        using HeadlessHost host = LevelHost.Start(13);
        host.RunFor(1f);
        Transform plate = Loads(13, Level13Shipyard.LoadName)[0];
        Vector3 home = plate.Position;
        // Pressed in under its bearers, as a magnet lowered onto it too far leaves it.
        plate.Position = new Vector3(home.X, -0.03f, home.Z);
        host.Frames(2);
        if (byTheReset)
        {
            Objects.FindFirst<VehicleRecovery>()!.ResetVehicle();
            host.Frames(3);
        }
        else
        {
            host.RunFor(3.5f);
        }
        Assert.True(Vector3.Distance(home, plate.Position) < 0.1f, $"the plate lies at {plate.Position}, not back at {home}");
        Assert.False(GameManager.instance!.isOver);
    }
}
