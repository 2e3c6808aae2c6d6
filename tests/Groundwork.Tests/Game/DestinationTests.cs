/*
 * Checks the zones that end or advance a level when a vehicle drives in, along with the stones and
 * the loading counter they work with. Most tests build a zone, run a frame so its components have
 * started, then send the trigger event by hand through GameTestKit instead of relying on physics.
 * Waits are split around each expected moment to pin it down to about a tenth of a second.
 * Unloader holds the truck, cameras, stones and other objects that the two unloading destinations
 * switch.
 */
using System.Numerics;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class DestinationTests
{
    /// <summary>
    /// Inactive by default, which suits objects that a destination is expected to switch on.
    /// </summary>
    private static GameObject Obj(string name, bool active = false)
    {
        var g = new GameObject(name);
        g.SetActive(active);
        return g;
    }

    /// <summary>
    /// Runs the same steps on two zone types: one accepts the Loader tag and glides for 2 s, the
    /// other accepts CMixture and glides for 1 s. Both complete the level 3 s after entry, whatever
    /// the glide takes.
    /// </summary>
    [Theory]
    [InlineData(false, "Loader", 2f)]
    [InlineData(true, "CMixture", 1f)]
    public void A_park_zone_glides_the_vehicle_in_and_completes_three_seconds_after_entry(bool mixer, string tag, float glide)
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        var level = new GameObject("Level");
        var zoneObject = new GameObject("Zone", level.Transform);
        // Moved and turned away from the vehicle's start, so that the glide has both a distance
        // and a rotation to cover.
        zoneObject.Transform.Position = new Vector3(10, 0, 20);
        zoneObject.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var marker = new GameObject("Marker", zoneObject.Transform);
        Behaviour zone = mixer ? zoneObject.AddComponent<Level8DestinationPoint>() : zoneObject.AddComponent<Destination>();
        // The two zone types are handled through Behaviour, which has no Level, so each needs its
        // own cast.
        if (zone is Destination d) d.Level = level; else ((Level8DestinationPoint)zone).Level = level;
        (GameObject vehicle, Collider collider) = GameTestKit.Vehicle(tag);
        host.Frame();

        GameTestKit.Trigger(zone, collider);
        // Control is taken and the body frozen at the moment of entry, before any frame runs, so
        // neither the player nor physics works against the glide.
        Assert.False(vehicle.GetComponent<VehicleController>()!.PlayerControl);
        Assert.Equal(BodyConstraints.FreezeAll, vehicle.GetComponent<RigidBody>()!.Constraints);
        // The mixer zone hides its marker child on entry; the other zone leaves it showing.
        Assert.Equal(!mixer, marker.ActiveSelf);
        host.RunFor(glide - 0.1f);
        Assert.True(Vector3.Distance(vehicle.Transform.Position, zoneObject.Transform.Position) > 0.01f);
        // The waits reach 0.02 s past the glide, and the next one ends at 2.92 s after entry
        // whatever the glide was, so the last 0.1 s crosses the 3 s mark.
        host.RunFor(0.12f);
        Assert.True(Vector3.Distance(vehicle.Transform.Position, zoneObject.Transform.Position) < 0.001f);
        // The dot product of two unit quaternions is 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(vehicle.Transform.Rotation, zoneObject.Transform.Rotation) > 0.9999f);
        host.RunFor(2.9f - glide);
        Assert.False(rig.Gm.isCompleted);
        Assert.True(level.ActiveSelf);
        host.RunFor(0.1f);
        Assert.True(rig.Gm.isCompleted);
        Assert.False(level.ActiveSelf);
    }

    /// <summary>
    /// The tag must match exactly: CMixture is valid for another zone type and loader differs from
    /// Loader in case alone, yet both are ignored.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("CMixture")]
    [InlineData("loader")]
    public void Another_tag_entering_a_delivery_zone_changes_nothing(string tag)
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        var level = new GameObject("Level");
        var zoneObject = new GameObject("Zone", level.Transform);
        zoneObject.Transform.Position = new Vector3(5, 0, 0);
        Destination zone = zoneObject.AddComponent<Destination>();
        zone.Level = level;
        DestinationPoint point = new GameObject("Point", level.Transform).AddComponent<DestinationPoint>();
        point.animatedTruck = Obj("anim");
        (GameObject vehicle, Collider collider) = GameTestKit.Vehicle(tag);
        host.Frame();
        GameTestKit.Trigger(zone, collider);
        GameTestKit.Trigger(point, collider);
        host.RunFor(5f);
        Assert.Equal(Vector3.Zero, vehicle.Transform.Position);
        Assert.True(vehicle.GetComponent<VehicleController>()!.PlayerControl);
        Assert.True(vehicle.ActiveSelf);
        Assert.False(point.animatedTruck.ActiveSelf);
        Assert.False(rig.Gm.isCompleted);
    }

    [Fact]
    public void Two_loader_colliders_complete_the_level_once_three_seconds_after_the_first()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        var level = new GameObject("Level");
        Destination zone = new GameObject("Zone", level.Transform).AddComponent<Destination>();
        zone.Level = level;
        (GameObject vehicle, Collider first) = GameTestKit.Vehicle("Loader");
        // A second collider of the same vehicle with the accepted tag, as when two parts of one
        // machine enter the zone in turn.
        var second = new GameObject("Part2", vehicle.Transform) { Tag = "Loader" }.AddComponent<BoxCollider>();
        host.Frame();
        GameTestKit.Trigger(zone, first);
        host.RunFor(1f);
        GameTestKit.Trigger(zone, second);
        // This is 3.05 s after the first entry but only 2.05 s after the second, so the delay must
        // run from the first.
        host.RunFor(2.05f);
        Assert.True(rig.Gm.isCompleted);
        Assert.False(level.ActiveSelf);
        // Passes the moment, 4 s after the first entry, when a delay begun by the second collider
        // would have completed the level again.
        host.RunFor(2f);
        Assert.Equal(1, host.Engine.Log.Lines.Count("Level Complete Fun"));
    }

    /// <summary>
    /// Shared set-up for the unloading tests. Objects begin in the state opposite to the one
    /// expected later, for example OrigCam on and AnimCam off.
    /// </summary>
    private sealed class Unloader
    {
        public readonly GameObject Level = new("Level");
        public readonly GameObject Vehicle;
        public readonly Collider Collider;
        public readonly GameObject Body, Gate, StonesObject, AnimTruck, OrigCam, AnimCam, Button, Message, OrigTruck, Truck, Stones2, Roller, RollerCam, Bajri;
        public readonly StonesHandling Stones;

        public Unloader()
        {
            (Vehicle, Collider) = GameTestKit.Vehicle("Loader", "PlayerTruck");
            Body = Obj("Body", true);
            // Disabled at first, so that an enabled animation shows that the unloading has started
            // it.
            Body.AddComponent<AnimationController>().Enabled = false;
            Gate = Obj("Gate", true);
            Gate.AddComponent<AnimationController>().Enabled = false;
            StonesObject = Obj("Stones", true);
            Stones = StonesObject.AddComponent<StonesHandling>();
            for (int i = 0; i < 3; i++)
            {
                // The stones must be direct children, because both StonesHandling and Released
                // reach them through the parent.
                var s = new GameObject("Stone" + i, StonesObject.Transform);
                s.AddComponent<RigidBody>();
                s.AddComponent<MeshCollider>();
            }
            Stones.noOfStones = 3;
            AnimTruck = Obj("AnimTruck");
            OrigCam = Obj("OrigCam", true);
            AnimCam = Obj("AnimCam");
            Button = Obj("UnloadButton");
            Message = Obj("Message");
            OrigTruck = Obj("OrigTruck", true);
            Truck = Obj("Truck", true);
            Stones2 = Obj("Stones2", true);
            Roller = Obj("Roller");
            // The level four destination gives the player control of the roller, so the roller
            // needs this component.
            Roller.AddComponent<VehicleController>();
            RollerCam = Obj("RollerCam");
            Bajri = Obj("Bajri");
        }

        /// <summary>
        /// True when none of the three stones is kinematic. That also holds before they first
        /// freeze, so a test must wait more than five seconds before reading it as a release.
        /// </summary>
        public bool Released => Enumerable.Range(0, 3).All(i => !StonesObject.Transform.GetChild(i).GameObject.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_unloading_destination_swaps_the_truck_and_completes_eighteen_and_a_half_seconds_after_the_press()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        var u = new Unloader();
        DestinationPoint p = new GameObject("Point", u.Level.Transform).AddComponent<DestinationPoint>();
        (p.UnloadBody, p.UnloadButton, p.stones, p.animatedTruck, p.unloadANimator, p.origCam, p.ANimCam, p.Level, p.message, p.origTruck) =
            (u.Body, u.Button, u.StonesObject, u.AnimTruck, u.Gate, u.OrigCam, u.AnimCam, u.Level, u.Message, u.OrigTruck);
        // Lets the stones pass their five-second settling time and freeze, so that a later release
        // can be told apart.
        host.RunFor(6f);
        Assert.False(u.Released);
        GameTestKit.Trigger(p, u.Collider);
        Assert.True(u.AnimTruck.ActiveSelf && u.Message.ActiveSelf && u.AnimCam.ActiveSelf && u.Button.ActiveSelf);
        Assert.False(u.OrigTruck.ActiveSelf || u.Vehicle.ActiveSelf || u.OrigCam.ActiveSelf);
        // Arrival alone starts no unloading, however long the player waits; it needs the call to
        // Unload.
        host.RunFor(10f);
        Assert.False(u.Body.GetComponent<AnimationController>()!.Enabled);

        p.Unload();
        Assert.True(u.Body.GetComponent<AnimationController>()!.Enabled);
        (float wait, Func<bool> state)[] steps =
        {
            (1.45f, () => !u.Gate.GetComponent<AnimationController>()!.Enabled),
            (0.1f, () => u.Gate.GetComponent<AnimationController>()!.Enabled && !u.Released),
            (4.9f, () => u.Message.ActiveSelf && !u.Released),
            (0.1f, () => !u.Message.ActiveSelf && u.Released && !rig.Gm.isCompleted),
            (11.9f, () => !rig.Gm.isCompleted && u.Level.ActiveSelf),
            (0.1f, () => rig.Gm.isCompleted && !u.Level.ActiveSelf && u.Button.ActiveSelf),
        };
        // The waits add up to 1.45, 1.55, 6.45, 6.55, 18.45 and 18.55 s after the press. The gate
        // therefore moves at 1.5 s, the stones fall and the message goes at 6.5 s, and the level
        // completes at 18.5 s.
        foreach ((float wait, Func<bool> state) in steps)
        {
            host.RunFor(wait);
            Assert.True(state());
        }
    }

    [Fact]
    public void Pressing_unload_twice_completes_once()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        var u = new Unloader();
        DestinationPoint p = new GameObject("Point", u.Level.Transform).AddComponent<DestinationPoint>();
        (p.UnloadBody, p.stones, p.unloadANimator, p.Level, p.message) = (u.Body, u.StonesObject, u.Gate, u.Level, u.Message);
        host.Frame();
        p.Unload();
        host.RunFor(1f);
        p.Unload();
        // Ends 19.6 s after the first press and 18.6 s after the second, so both have had their
        // full 18.5 s and a double completion would show in the log.
        host.RunFor(18.6f);
        Assert.True(rig.Gm.isCompleted);
        Assert.Equal(1, host.Engine.Log.Lines.Count("Level Complete Fun"));
    }

    [Fact]
    public void The_level_four_destination_hands_over_to_the_roller_after_fourteen_and_a_half_seconds()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 4, 4);
        var u = new Unloader();
        // The fields stones and Stones differ only in case: the first takes the pile with the
        // StonesHandling component, the second a separate object that is switched off at the
        // handover.
        Level4Destination p = new GameObject("Point", u.Level.Transform).AddComponent<Level4Destination>();
        (p.UnloadBody, p.UnloadButton, p.stones, p.truck, p.Stones, p.Roller, p.RollerCamera, p.Bajri, p.animatedTruck, p.origCam, p.ANimCam, p.unloadANimator) =
            (u.Body, u.Button, u.StonesObject, u.Truck, u.Stones2, u.Roller, u.RollerCam, u.Bajri, u.AnimTruck, u.OrigCam, u.AnimCam, u.Gate);
        host.RunFor(6f);
        GameTestKit.Trigger(p, u.Collider);
        Assert.True(u.AnimTruck.ActiveSelf && u.AnimCam.ActiveSelf && u.Button.ActiveSelf);
        Assert.False(u.Truck.ActiveSelf || u.Vehicle.ActiveSelf || u.OrigCam.ActiveSelf);
        p.Unload();
        // Counted from the press, the stones are released between 2.45 and 2.55 s and the roller
        // takes over between 14.45 and 14.55 s.
        host.RunFor(2.45f);
        Assert.False(u.Released);
        host.RunFor(0.1f);
        Assert.True(u.Released);
        host.RunFor(11.9f);
        Assert.False(u.Roller.ActiveSelf);
        host.RunFor(0.1f);
        Assert.True(u.Roller.ActiveSelf && u.RollerCam.ActiveSelf && u.Bajri.ActiveSelf);
        Assert.True(u.Roller.GetComponent<VehicleController>()!.PlayerControl);
        Assert.False(u.AnimTruck.ActiveSelf || u.AnimCam.ActiveSelf || u.Stones2.ActiveSelf || u.Button.ActiveSelf);
        // Unloading is not the end of this level: it stays open for the roller, so no completion
        // may follow.
        host.RunFor(10f);
        Assert.False(rig.Gm.isCompleted);
        Assert.True(u.Level.ActiveSelf);
    }

    [Theory]
    // release at, noOfStones, released after the request, frozen again at 5 s
    [InlineData(2f, 3, true, true)]
    [InlineData(6f, 3, true, false)]
    [InlineData(6f, 0, false, false)]
    [InlineData(6f, 9, true, false)]
    public void Stones_settle_five_seconds_then_freeze_until_released(float releaseAt, int count, bool released, bool refrozen)
    {
        using var host = GameTestKit.Host();
        var u = new Unloader();
        // Set before the first frame. A count of 0 freezes nothing, and 9 is more than the three
        // children, which must be handled without an error.
        u.Stones.noOfStones = count;
        host.Frame();
        RigidBody first = u.StonesObject.Transform.GetChild(0).GameObject.GetComponent<RigidBody>()!;
        MeshCollider firstCollider = first.GameObject.GetComponent<MeshCollider>()!;
        host.RunFor(releaseAt);
        bool frozenBefore = first.IsKinematic;
        Assert.Equal(releaseAt > 5f && count > 0, frozenBefore);
        // A request flag: StonesHandling acts on it in the next frame and clears it itself.
        u.Stones.isUnload = true;
        host.Frame();
        Assert.False(u.Stones.isUnload);
        // The conditional covers the whole "released or not frozen" test, so a kinematic stone is
        // expected only if it was frozen and not released.
        Assert.Equal(released || !frozenBefore ? false : true, first.IsKinematic);
        if (released)
            Assert.True(first.UseGravity && firstCollider.Enabled);
        // A release at 2 s does not cancel the settling, so the stones still freeze at 5 s. After
        // a release at 6 s that moment has passed and they stay free.
        host.RunFor(5f);
        Assert.Equal(refrozen, first.IsKinematic);
    }

    [Fact]
    public void The_loading_zone_counts_by_exact_name_and_may_go_below_its_start()
    {
        using var host = GameTestKit.Host();
        LoadingObjects zone = new GameObject("Zone").AddComponent<LoadingObjects>();
        zone.objectName = "Brick";
        // The count goes 1, 2 on entry, 1 on exit, then 0 and -1 after two more exits; it is not
        // held at zero.
        zone.no = 1;
        var brick = new GameObject("Brick");
        var glow = new GameObject("Glow", brick.Transform);
        Collider brickCollider = brick.AddComponent<BoxCollider>();
        // Differs from the wanted name in case only and must not be counted.
        Collider other = new GameObject("brick").AddComponent<BoxCollider>();
        Collider bare = new GameObject("Brick").AddComponent<BoxCollider>();
        host.Frame();
        GameTestKit.Trigger(zone, brickCollider);
        Assert.Equal(2, zone.no);
        Assert.Same(brick, zone.gameobject);
        Assert.False(glow.ActiveSelf);
        GameTestKit.Trigger(zone, other);
        Assert.Equal(2, zone.no);
        GameTestKit.TriggerExit(zone, brickCollider);
        Assert.True(glow.ActiveSelf);
        // This collider never entered, yet its exits count because its name matches. It has no
        // child to show, and the zone still remembers the brick that came in.
        GameTestKit.TriggerExit(zone, bare);
        GameTestKit.TriggerExit(zone, bare);
        Assert.Equal(-1, zone.no);
        Assert.Same(brick, zone.gameobject);
    }

    [Fact]
    public void A_loader_collider_without_a_vehicle_parent_is_ignored_by_the_park_but_still_completes()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        var level = new GameObject("Level");
        Destination zone = new GameObject("Zone", level.Transform).AddComponent<Destination>();
        zone.Level = level;
        // Carries the accepted tag but has no VehicleController on itself or above it. The tag is
        // enough to start the 3 s completion, while the glide needs a vehicle.
        var loose = new GameObject("Loose") { Tag = "Loader" };
        Collider collider = loose.AddComponent<BoxCollider>();
        host.Frame();
        GameTestKit.Trigger(zone, collider);
        host.RunFor(3.1f);
        Assert.Equal(Vector3.Zero, loose.Transform.Position);
        Assert.True(rig.Gm.isCompleted);
    }
}
