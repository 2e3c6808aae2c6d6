/*
 * Checks how the two excavator levels are wired and laid out, mostly on a scene that is built but
 * never played. Those tests create an ExcavatorLevelsScene, find objects by level and path, and
 * compare references, starting states and distances. The digging poses are tested by geometry: the
 * bucket's position in a pose is set against the boxes of the heap and the dump zone. The last two
 * tests build a few bare objects in a host and run the hand-over timer and the heap latch by
 * themselves.
 */
using System.Numerics;
using Groundwork.Content.Levels;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level4Tests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_excavator_is_the_levels_machine_with_its_controller_off_and_every_joint_limited(int level)
    {
        using var s = new ExcavatorLevelsScene();
        GameObject? v = s.Parts.Manager.vehicle[level - 1];
        Assert.NotNull(v);
        Assert.True(v!.Transform.IsChildOf(s.Group(level).Transform));
        ExcavatorControl control = v.GetComponent<ExcavatorControl>()!;
        // The digging controller must start switched off, although the machine already carries its
        // VehicleController.
        Assert.False(control.Enabled);
        Assert.NotNull(v.GetComponent<VehicleController>());
        Assert.NotNull(control.body);
        Assert.NotNull(control.lBow);
        Assert.NotNull(control.arm);
        Assert.NotNull(control.hand);
        // Each joint rests at zero, so zero must lie strictly between its limits or the joint
        // could not move both ways.
        Assert.True(control.minBody < 0 && control.maxBody > 0);
        Assert.True(control.minLBow < 0 && control.maxLBow > 0);
        Assert.True(control.minArm < 0 && control.maxArm > 0);
        Assert.True(control.minHand < 0 && control.maxHand > 0);
        Assert.NotEqual(Vector3.Zero, control.value);
        Assert.NotEqual(Vector3.Zero, control.bodyvalue);
        // The bucket's trigger carries the tag the zones look for, and the bucket's first child is its load.
        Assert.Equal("ExcavatorHand", s.Digger(level).HandTrigger.Tag);
        Assert.True(s.Digger(level).HandTrigger.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal("BucketLoad", control.hand!.Transform.GetChild(0).GameObject.Name);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_heap_and_the_dump_zone_are_wired_to_the_bucket_the_joints_and_the_digging_controls(int level)
    {
        using var s = new ExcavatorLevelsScene();
        DiggerParts d = s.Digger(level);
        GameObject heap = s.Find(level, "StoneHeap").GameObject;
        ExcavatorDetectStones pickUp = heap.GetComponent<ExcavatorDetectStones>()!;
        // The pick-up and the dump must point at the very parts of this level's digger. Both
        // levels have an excavator of the same make-up, so a reference into the other level would
        // go unnoticed without these identity checks.
        Assert.Same(d.HeapHolder, pickUp.hand);
        GameObject zone = pickUp.truckTrigger!;
        // The dump zone stays off at first and is reached through the pick-up's truckTrigger.
        Assert.False(zone.ActiveSelf);
        DetectHand dump = zone.GetComponent<DetectHand>()!;
        Assert.Same(heap, dump.pick);
        Assert.Same(d.Body, dump.ExcavatorBody);
        Assert.Same(d.LBow, dump.ExcavatorArm1);
        Assert.Same(d.Arm, dump.ExcavatorArm2);
        Assert.Same(d.Hand, dump.Hand);
        // The digging panel is one object shared by both levels, unlike the digger and the heap.
        Assert.Same(s.Parts.DiggingControls, dump.Controls);
        Assert.NotNull(zone.GetComponent<MeshRenderer>());
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
        // The stones must start with gravity off and mesh colliders disabled, but not kinematic.
        Geometry.AssertHeld(heap, Level4Kit.HeapStones);
        Assert.True(heap.GetComponent<BoxCollider>()!.IsTrigger);
        // The latch has to hold the same box that detects the bucket, since that is the one it
        // switches off.
        Assert.Same(heap.GetComponent<BoxCollider>(), heap.GetComponent<HeapLatch>()!.trigger);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_digging_pose_reaches_into_the_heap_and_the_carry_pose_lifts_clear_of_it(int level)
    {
        using var s = new ExcavatorLevelsScene();
        DiggerParts d = s.Digger(level);
        BoxCollider heapTrigger = s.Find(level, "StoneHeap").GameObject.GetComponent<BoxCollider>()!;
        // The bucket's trigger reaches at least half a metre into the heap's (its own half height is more than that).
        Assert.True(Geometry.Inside(heapTrigger, Level4Kit.BucketAt(d, Level4Kit.DigPose), 0.5f), "bucket at the dig pose reaches into the heap's trigger");
        // The heap's box is grown by 1.2 m on every side, so the carried bucket's centre must be
        // more than 1.2 m outside it along at least one axis. BucketAt is asked for two poses
        // here, and the last check of this test also shows that it leaves the joints at zero.
        Assert.False(Geometry.Inside(heapTrigger, Level4Kit.BucketAt(d, Level4Kit.CarryPose), 1.2f), "carried bucket is clear of the heap");
        // The poses are reachable: each joint lies within its limits (the autopilot drives there by the controller).
        ExcavatorControl c = d.Control;
        // The pose and the controller use different names for the same joints: Boom is checked
        // against the LBow limits, Stick against arm and Bucket against hand.
        foreach (DiggerPose p in new[] { Level4Kit.DigPose, Level4Kit.CarryPose })
        {
            Assert.InRange(p.Body, c.minBody, c.maxBody);
            Assert.InRange(p.Boom, c.minLBow, c.maxLBow);
            Assert.InRange(p.Stick, c.minArm, c.maxArm);
            Assert.InRange(p.Bucket, c.minHand, c.maxHand);
        }
        // Building read the joints but left them at rest.
        Assert.Equal(new DiggerPose(0f, 0f, 0f, 0f), Level4Kit.PoseOf(d));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_swing_toward_the_dump_meets_the_zone_and_the_dump_turn_carries_the_bucket_out_of_it(int level)
    {
        using var s = new ExcavatorLevelsScene();
        DiggerParts d = s.Digger(level);
        BoxCollider zone = s.Find(level, "DumpZone").GameObject.GetComponent<BoxCollider>()!;
        // Half the diagonal of the bucket's box, which bounds it however it is turned. A box of 2
        // x 1 x 2 has a diagonal of 3 and so a reach of 1.5.
        float bucketReach = Geometry.Reach(d.HandTrigger.GetComponent<BoxCollider>()!);
        // Takes the carry pose and changes only the body's turn, as a swing with a raised bucket
        // does. The bucket's centre must then be inside the zone with no margin.
        Assert.True(Geometry.Inside(zone, Level4Kit.BucketAt(d, Level4Kit.CarryPose with { Body = Level4Kit.DumpZoneYaw })));
        // With the zone grown by the bucket's reach, a centre outside it means that no part of the
        // bucket's trigger still touches the zone.
        Assert.False(Geometry.Inside(zone, Level4Kit.BucketAt(d, Level4Kit.DumpPose), bucketReach), "the dump pose leaves the zone");
        Assert.False(Geometry.Inside(zone, Level4Kit.BucketAt(d, Level4Kit.CarryPose), bucketReach), "the heap's bearing is far from the zone");
    }

    [Fact]
    public void The_dump_pose_holds_the_heap_over_the_truck_bed_above_its_walls()
    {
        using var s = new ExcavatorLevelsScene();
        DiggerParts d = s.Digger(4);
        Transform truck = s.Find(4, "DumpTruck");
        Transform bedCentre = truck.Find("Tipper/BedCentre")!;
        Vector3 heap = Level4Kit.HeapAt(d, Level4Kit.DumpPose);
        // Measured in the bed's own frame: X and Z say how far the heap is off centre, and Y how
        // high it hangs. The lower bound of 1.4 keeps it above the walls and the upper one keeps
        // the drop short.
        Vector3 onBed = bedCentre.InverseTransformPoint(heap);
        Assert.InRange(onBed.X, -0.5f, 0.5f);
        Assert.InRange(onBed.Z, -1.5f, 1.5f);
        Assert.InRange(onBed.Y, 1.4f, 4f);
        // The heap goes to the truck's load holder after the dump, and the truck is not the player's yet.
        DetectHand dump = s.Find(4, "DumpZone").GameObject.GetComponent<DetectHand>()!;
        Assert.Same(truck.Find("Tipper/stones"), dump.loader!.Transform.Parent);
        VehicleController drive = truck.GameObject.GetComponent<VehicleController>()!;
        // The player gets the truck only at the hand-over, so it must not respond to driving
        // before that.
        Assert.False(drive.PlayerControl);
        Assert.Equal("Loader", truck.Find("LoaderCollider")!.GameObject.Tag);
    }

    [Fact]
    public void The_haul_road_leads_from_the_truck_straight_into_the_unloading_bay_which_is_wired_to_the_hand_over()
    {
        using var s = new ExcavatorLevelsScene();
        Transform truck = s.Find(4, "DumpTruck");
        Transform bay = s.Find(4, "UnloadBay");
        Assert.InRange(bay.Position.X - truck.Position.X, -1f, 1f);
        Assert.True(bay.Position.Z - truck.Position.Z > 30f);
        // A dot product above 0.99 keeps the truck's nose within about 8 degrees of +Z, the
        // direction in which the bay lies more than 30 m ahead.
        Assert.True(Vector3.Dot(truck.Forward, Vector3.UnitZ) > 0.99f);

        Level4Destination dest = bay.GameObject.GetComponent<Level4Destination>()!;
        GameObject scripted = dest.animatedTruck!;
        // The animated truck is a second, hidden one. It has no VehicleController because
        // animations move it and the player never drives it.
        Assert.False(scripted.ActiveSelf);
        Assert.Null(scripted.GetComponent<VehicleController>());
        Assert.NotNull(dest.UnloadBody!.GetComponent<AnimationController>());
        Assert.NotNull(dest.unloadANimator!.GetComponent<AnimationController>());
        Assert.True(dest.UnloadBody.Transform.IsChildOf(scripted.Transform));
        StonesHandling load = dest.stones!.GetComponent<StonesHandling>()!;
        Assert.Equal(Level4RoadLevel.TruckStones, load.noOfStones);
        // The load must hold at least as many children as noOfStones promises, or the count would
        // run past the stones there are.
        Assert.True(dest.stones.Transform.ChildCount >= load.noOfStones);
        Assert.Same(s.Parts.CameraRig, dest.origCam);
        Assert.False(dest.ANimCam!.ActiveSelf);
        Assert.NotNull(dest.ANimCam.GetComponent<Camera>());
        // The driven truck and its stones are visible from the start, while the animated truck and
        // its camera are hidden.
        Assert.True(dest.truck!.ActiveSelf);
        Assert.True(dest.Stones!.ActiveSelf);
        // Two fields differ only in the case of the first letter. They must refer to different
        // objects, so take care not to swap them.
        Assert.NotSame(dest.stones, dest.Stones);

        GameObject unload = dest.UnloadButton!;
        Assert.False(unload.ActiveSelf);
        Assert.True(unload.Transform.IsChildOf(s.Parts.GamePlayPanel.Transform));
        // The bay's unload, and the phase row noting the press.
        Assert.Equal(2, unload.GetComponent<Button>()!.OnClick.Count);

        GameObject roller = dest.Roller!;
        Assert.False(roller.ActiveSelf);
        Assert.False(dest.RollerCamera!.ActiveSelf);
        Assert.False(dest.Bajri!.ActiveSelf);
        // The camera's target is already set while both it and the roller are inactive, so showing
        // them is enough.
        Assert.Same(roller.Transform, dest.RollerCamera.GetComponent<FollowCamera>()!.Target);
    }

    [Fact]
    public void The_roller_rolls_along_a_lane_of_enough_hidden_gravel_and_its_wheel_zone_fills_the_bar()
    {
        using var s = new ExcavatorLevelsScene();
        Level4Destination dest = s.Find(4, "UnloadBay").GameObject.GetComponent<Level4Destination>()!;
        GameObject roller = dest.Roller!;
        Groundwork.Game.Machines.RoadRoller follow = roller.GetComponent<Groundwork.Game.Machines.RoadRoller>()!;
        Assert.NotNull(follow.wheel);
        Assert.NotNull(follow.other);
        Assert.NotNull(follow.roller);
        Assert.NotNull(roller.GetComponent<VehicleController>());

        GravelDetectWheel wheel = roller.GetComponentInChildren<GravelDetectWheel>(true)!;
        BoxCollider zone = wheel.GetComponent<BoxCollider>()!;
        Assert.True(zone.IsTrigger);
        // The wheel zone refers to the whole group of level 4, not to the roller or the gravel.
        Assert.Same(s.Group(4), wheel.Level);
        Assert.False(wheel.ProgressBar!.ActiveSelf);
        Assert.Equal(0f, wheel.ProgressChart!.FillAmount);
        Assert.True(wheel.ProgressChart.Transform.IsChildOf(s.Parts.GamePlayPanel.Transform));

        var pieces = new List<GameObject>();
        // Only children tagged Gravel count, so anything else under the same parent does not
        // inflate the number.
        foreach (Transform t in dest.Bajri!.Transform.Children)
            if (t.GameObject.CompareTag("Gravel"))
                pieces.Add(t.GameObject);
        Assert.True(pieces.Count >= 84, $"{pieces.Count} gravel pieces");
        // The zone's box is taken as centred on the roller and unscaled. With a width of 4, for
        // example, a piece may lie up to 2 to either side.
        float zoneHalfWidth = zone.Size.X / 2f;
        foreach (GameObject p in pieces)
        {
            // A piece starts invisible but keeps its trigger, so the wheel can meet it before it
            // is shown.
            Assert.False(p.GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(p.GetComponent<BoxCollider>()!.IsTrigger);
            // Straight ahead of the roller, within the width its wheel zone sweeps.
            Assert.InRange(p.Transform.Position.X - roller.Transform.Position.X, -zoneHalfWidth, zoneHalfWidth);
            Assert.True(p.Transform.Position.Z > roller.Transform.Position.Z);
        }
    }

    [Fact]
    public void The_digging_buttons_are_built_once_for_both_levels_with_their_axes_and_keys()
    {
        using var s = new ExcavatorLevelsScene();
        Transform panel = s.Parts.DiggingControls.Transform;
        var seen = new Dictionary<(string, float), string>();
        foreach (Transform t in panel.Children)
        {
            AxisHoldButton? hold = t.GameObject.GetComponent<AxisHoldButton>();
            // The panel also has children that are not hold buttons, and those are passed over.
            if (hold == null)
                continue;
            // TryAdd returns false for a pair already seen, so two buttons driving the same axis
            // the same way fail here.
            Assert.True(seen.TryAdd((hold.axis, hold.value), t.GameObject.Name), "one button per axis and direction");
            Assert.False(string.IsNullOrEmpty(t.GameObject.GetComponent<Button>()!.KeyHint));
        }
        // Axis names are matched as plain strings, so their spelling has to stay exactly as it is
        // here and on the buttons.
        foreach (string axis in new[] { "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand" })
        {
            Assert.True(seen.ContainsKey((axis, 1f)), axis + " +1");
            Assert.True(seen.ContainsKey((axis, -1f)), axis + " -1");
        }
        // Four axes with two directions make eight. Together with the lookups above, this rules
        // out a button for any other axis or value.
        Assert.Equal(8, seen.Count);
        Assert.NotNull(s.Parts.Manager.cf!.Transform.Find("DiggingHelp"));
    }

    [Fact]
    public void The_hand_over_waits_for_the_stones_to_settle_then_gives_the_truck_and_the_camera_once()
    {
        // The hand-over is put together from bare objects, so no level, stones or physics contact
        // affects its timing.
        using var host = GameTestKit.Host();
        var excavator = new GameObject("Excavator");
        excavator.AddComponent<RigidBody>();
        VehicleController dig = excavator.AddComponent<VehicleController>();
        dig.PlayerControl = true;
        ExcavatorControl control = excavator.AddComponent<ExcavatorControl>();
        var truck = new GameObject("Truck");
        truck.AddComponent<RigidBody>();
        VehicleController drive = truck.AddComponent<VehicleController>();
        FollowCamera cam = new GameObject("Rig").AddComponent<FollowCamera>();
        cam.SetTarget(excavator);
        var hint = new GameObject("Hint");
        hint.SetActive(false);
        Level4Handover h = new GameObject("BedZone").AddComponent<Level4Handover>();
        h.excavator = dig;
        h.excavatorControl = control;
        h.truck = drive;
        h.followCamera = cam;
        h.show.Add(hint);
        host.Frame();

        // Landings are reported by direct calls. The first one starts a wait of about three
        // seconds, and at 2.9 s nothing may have changed yet.
        h.StonesLanded();
        host.RunFor(2.9f);
        Assert.True(dig.PlayerControl);
        Assert.False(drive.PlayerControl);
        // A second landing during the wait must not restart it. Control changes by 3.1 s, whereas
        // a restarted wait would run to about 5.9 s.
        h.StonesLanded();
        host.RunFor(0.2f);
        Assert.False(dig.PlayerControl);
        Assert.False(control.Enabled);
        Assert.True(drive.PlayerControl);
        Assert.Same(truck.Transform, cam.Target);
        Assert.True(hint.ActiveSelf);

        // A later landing (the second stone, or one from a repeated dump) does not take the truck away again.
        drive.PlayerControl = false;
        h.StonesLanded();
        // Four seconds is longer than the whole wait, so a second hand-over would have shown
        // itself by now.
        host.RunFor(4f);
        Assert.False(drive.PlayerControl);
    }

    [Theory]
    [InlineData("ExcavatorHand", false)]
    [InlineData("Stones", true)]
    [InlineData("Untagged", true)]
    public void The_heap_latch_shuts_the_heaps_trigger_at_the_first_touch_of_the_bucket_only(string tag, bool stillOn)
    {
        using var host = GameTestKit.Host();
        var heap = new GameObject("Heap");
        BoxCollider trigger = heap.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        HeapLatch latch = heap.AddComponent<HeapLatch>();
        latch.trigger = trigger;
        // Only the tag varies between the rows, so it alone decides the outcome.
        var other = new GameObject("Other") { Tag = tag };
        BoxCollider touching = other.AddComponent<BoxCollider>();
        host.Frame();
        GameTestKit.Trigger(latch, touching);
        // Stones and untagged objects must leave the trigger on, or the heap would be shut before
        // the bucket reached it.
        Assert.Equal(stillOn, trigger.Enabled);
    }
}
