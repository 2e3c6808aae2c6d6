/*
 * Checks the first level against a headless engine, from the wiring of its scene to a full
 * autopilot run with real physics. The tests that need the loaded scene build a Play, which
 * registers the levels, loads the scene and keeps handles to the manager, the level group and the
 * truck. They then advance simulated time through the host, fire triggers by hand and assert on
 * scene state. The briefing holds time still, so a test that needs the opening to run must close
 * it first. DistanceToRoad is the common yardstick for the two layout tests.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests.Levels;

public class Level1Tests
{
    /// <summary>
    /// Owns the host, so a test must dispose its Play, here through a using declaration. The
    /// handles are taken once in the constructor and are not refreshed if the scene changes.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public readonly HeadlessHost Host = GameTestKit.Host();
        public readonly GameManager Gm;
        public readonly MissionUI Mission;
        public readonly GameObject Group;
        public readonly GameObject Truck;

        public Play()
        {
            // A second level so that completing this one has a level to unlock.
            GameContent.Register(Host.Engine.Scenes, new ILevelBuilder[] { new Level1StoneDelivery(), new PlaceholderDeliveryLevel(2) });
            // The chosen level is set before the scene loads, and one frame runs before the
            // handles are read. Level numbers start at 1 while the manager's arrays start at 0, so
            // level 1 is Levels[0] and vehicle[0] below.
            Preferences.Instance.Level = 1;
            Host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
            Host.Frame();
            Gm = GameManager.instance!;
            Mission = Objects.FindFirst<MissionUI>(true)!;
            Group = Gm.levelManager!.Levels[0]!;
            Truck = Gm.vehicle[0]!;
        }

        /// <summary>
        /// The path is relative to the level group. The null-forgiving marks only quiet the
        /// compiler: a wrong path throws here, while a missing component comes back as null and
        /// fails where the caller uses it.
        /// </summary>
        public T In<T>(string path) where T : Component => Group.Transform.Find(path)!.GameObject.GetComponent<T>()!;

        public GameObject Obj(string path) => Group.Transform.Find(path)!.GameObject;

        /// <summary>The camera that shows: the active, enabled one of highest priority.</summary>
        public Camera ShownCamera()
        {
            // Cameras that are disabled, or that sit under an inactive parent, are left out. The
            // comparison is strict, so on equal priority the first one found stays. With no camera
            // showing the result is null despite its non-null type.
            var all = new List<Camera>();
            Objects.FindAll(all);
            Camera? best = null;
            foreach (Camera c in all)
                if (c.Enabled && c.GameObject.ActiveInHierarchy && (best == null || c.Priority > best.Priority))
                    best = c;
            return best!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_stone_delivery_is_the_level_one_of_the_game()
    {
        Assert.IsType<Level1StoneDelivery>(LevelBuilders.All[0]);
        // The real level must outrank the placeholder, which is also a builder for a delivery
        // level.
        Assert.True(new Level1StoneDelivery().Priority > new PlaceholderDeliveryLevel().Priority);
    }

    [Fact]
    public void The_truck_carries_a_loader_collider_and_a_stone_load_it_can_freeze()
    {
        using var p = new Play();
        Assert.NotNull(p.Truck.GetComponent<RigidBody>());
        Assert.NotNull(p.Truck.GetComponent<VehicleController>());
        // The player must not have control yet, because the opening hands the truck over later.
        Assert.False(p.Truck.GetComponent<VehicleController>()!.PlayerControl);
        Assert.Same(p.Group.Transform, p.Truck.Transform.Parent);

        Collider? loader = null;
        // Only direct children of the truck are searched, so moving the loader collider deeper in
        // the hierarchy fails this test. If several children carry the tag, the last one is
        // checked.
        foreach (Transform child in p.Truck.Transform.Children)
            if (child.GameObject.CompareTag("Loader"))
                loader = child.GameObject.GetComponent<Collider>();
        Assert.NotNull(loader);
        Assert.False(loader!.IsTrigger);

        StonesHandling load = p.Truck.GetComponentInChildren<StonesHandling>()!;
        // The upper bound keeps GetChild(i) in range in the loop below, and the lower bound stops
        // that loop from passing without checking a stone.
        Assert.InRange(load.noOfStones, 1, load.Transform.ChildCount);
        for (int i = 0; i < load.noOfStones; i++)
        {
            // The stones are the first noOfStones children of the load, so another kind of child
            // placed ahead of them would be taken for a stone.
            GameObject stone = load.Transform.GetChild(i).GameObject;
            Assert.NotNull(stone.GetComponent<RigidBody>());
            Assert.NotNull(stone.GetComponent<MeshCollider>());
            Assert.True(stone.CompareTag("Stones"));
        }
        Assert.Equal(Level1StoneDelivery.Briefing, p.Mission.missions[0]);
    }

    [Fact]
    public void The_manager_knows_every_piece_of_the_opening()
    {
        using var p = new Play();
        GameManager gm = p.Gm;
        foreach (GameObject? car in new[] { gm.Car1, gm.Car2, gm.Car3 })
        {
            AnimationController anim = car!.GetComponent<AnimationController>()!;
            // A clip of two seconds or less is rejected, and a car without a clip fails here as
            // well.
            Assert.True(anim.Clip!.Length > 2f);
            Assert.True(car.Transform.IsChildOf(p.Group.Transform));
        }
        // The follow camera's priority is the baseline. The shown camera is the one of highest
        // priority, so the two opening cameras must exceed it to take the picture while the follow
        // camera is also on.
        int follow = gm.rcc_cam!.GetComponent<Camera>()!.Priority;
        Assert.True(gm.Car3_Cam!.GetComponent<Camera>()!.Priority > follow);
        Assert.True(gm.talk_cam!.GetComponent<Camera>()!.Priority > follow);
        Assert.NotNull(gm.b1!.GetComponent<movetoward>()!.target);
        Assert.NotNull(gm.b2!.GetComponentInChildren<Texttyping>(true));
        // The starting state of the opening: the walkers, the route and the later cameras are off,
        // while the first car and both tp objects are on. The timeline test depends on these being
        // switched later.
        Assert.False(gm.b1.ActiveSelf || gm.b2.ActiveSelf || gm.path!.ActiveSelf || gm.Car3_Cam.ActiveSelf || gm.talk_cam.ActiveSelf);
        Assert.True(gm.tp1!.ActiveSelf && gm.tp2!.ActiveSelf);
        Assert.True(gm.Car1!.ActiveSelf);
        Assert.False(gm.Car2!.ActiveSelf || gm.Car3!.ActiveSelf);
    }

    [Fact]
    public void The_arrows_follow_the_road_and_lead_into_the_unloading_zone()
    {
        using var p = new Play();
        DestinationPoint point = p.In<DestinationPoint>("UnloadZone");
        BoxCollider zone = point.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(zone.IsTrigger);
        // The bay centre is moved into the zone's own axes, so the check holds however the zone is
        // turned. Only X and Z are compared, each against half the box size.
        Vector3 local = point.Transform.InverseTransformPoint(Level1StoneDelivery.BayCentre + new Vector3(0, 1, 0));
        Assert.True(MathF.Abs(local.X) < zone.Size.X / 2 && MathF.Abs(local.Z) < zone.Size.Z / 2);

        var arrows = new List<PointingArrow>();
        // Child order is taken as the order along the road, so inserting an arrow means placing it
        // at the right spot among its siblings. Children without a PointingArrow are skipped.
        foreach (Transform child in p.Gm.path!.Transform.Children)
            if (child.GameObject.GetComponent<PointingArrow>() is PointingArrow a)
                arrows.Add(a);
        Assert.True(arrows.Count >= 8);
        for (int i = 0; i < arrows.Count; i++)
        {
            Vector3 at = arrows[i].Transform.Position;
            // Height is dropped and the distance is measured on the ground plane to the middle of
            // the route.
            Assert.True(DistanceToRoad(new Vector2(at.X, at.Z)) < 3.75f, $"arrow {i} at {at} is off the road");
            Transform target = arrows[i].Target!;
            // The arrows form a chain: arrow i aims at arrow i + 1, and the last aims at something
            // inside the unloading zone.
            if (i + 1 < arrows.Count)
                Assert.Same(arrows[i + 1].Transform, target);
            else
                Assert.True(target.IsChildOf(point.Transform));
            // Each arrow already points along the road toward its target.
            Vector3 to = Vector3.Normalize(target.Position - at);
            // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
            // allows an error of about 8 degrees.
            Assert.True(Vector3.Dot(arrows[i].Transform.Forward, to) > 0.99f);
        }
        Assert.True(DistanceToRoad(new Vector2(p.Truck.Transform.Position.X, p.Truck.Transform.Position.Z)) < 1f);
    }

    [Fact]
    public void Nothing_solid_stands_on_the_haul_road_before_the_bay()
    {
        using var p = new Play();
        var colliders = new List<Collider>();
        // Inactive objects are included, so an obstacle that only appears later in the level is
        // caught too.
        p.Group.GetComponentsInChildren(colliders, includeInactive: true);
        int checkedSolid = 0;
        foreach (Collider col in colliders)
        {
            Transform t = col.Transform;
            // Triggers do not block, and the truck, the two opening sets and the ground are
            // expected on or under the road. The ground is recognised by its name, so renaming it
            // would make this test measure it as an obstacle.
            if (col.IsTrigger || t.IsChildOf(p.Truck.Transform) || t.IsChildOf(p.Gm.tp1!.Transform) || t.IsChildOf(p.Gm.tp2!.Transform) || t.GameObject.Name == "Ground")
                continue;
            Vector3 at = t.TransformPoint(col.Center);
            // The surroundings of the bay are exempt: from 6 m before its centre onward in X and
            // less than 12 m to either side in Z. A collider 5 m before the centre and 3 m aside
            // is skipped, while one 7 m before it is measured.
            if (at.X > Level1StoneDelivery.BayCentre.X - 6f && MathF.Abs(at.Z - Level1StoneDelivery.BayCentre.Z) < 12f)
                continue;
            // Counting the measured colliders keeps the test from passing on an empty scene or on
            // exemptions that swallow everything.
            checkedSolid++;
            Assert.True(DistanceToRoad(new Vector2(at.X, at.Z)) > 4.5f, $"{t.GameObject.Name} at {at} is in the way");
        }
        Assert.True(checkedSolid > 10);
    }

    /// <summary>
    /// Returns the shortest ground distance from a point, given as X and Z, to the route's line
    /// segments. Successive route points must differ: a segment of zero length divides 0 by 0, and
    /// the NaN passes through Math.Min into the result.
    /// </summary>
    private static float DistanceToRoad(Vector2 q)
    {
        float best = float.MaxValue;
        Vector2[] r = Level1StoneDelivery.Route;
        for (int i = 0; i + 1 < r.Length; i++)
        {
            Vector2 ab = r[i + 1] - r[i];
            // Projects the point onto the segment and clamps to its ends. For a segment from (0,0)
            // to (10,0) and the point (12,3), the raw value 1.2 becomes 1, so the distance runs to
            // (10,0) and is about 3.6.
            float t = Math.Clamp(Vector2.Dot(q - r[i], ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(q, r[i] + ab * t));
        }
        return best;
    }

    [Fact]
    public void The_clock_and_the_fuel_leave_a_wide_margin_for_the_drive()
    {
        using var p = new Play();
        Timer timer = p.Gm.path!.GetComponentInChildren<Timer>(true)!;
        Petrol petrol = p.Gm.path.GetComponentInChildren<Petrol>(true)!;
        Assert.Same(p.Group, timer.Level);
        Assert.Same(p.Truck.GetComponent<VehicleController>(), petrol.rcc);
        Assert.True(petrol.FuelNeedle!.Transform.IsChildOf(p.Gm.pnGamePlay!.Transform));

        // Fuel use is per metre whatever the speed: needle degrees = km/h / 5 * 80 * factor per second.
        float road = 0f;
        // Adds up the straight legs between waypoints, so the length ignores any rounding of
        // corners.
        for (int i = 0; i + 1 < Level1StoneDelivery.Waypoints.Length; i++)
            road += Vector2.Distance(Level1StoneDelivery.Waypoints[i], Level1StoneDelivery.Waypoints[i + 1]);
        // A speed of v m/s is 3.6 v km/h. Dividing the degrees per second by v cancels the speed
        // and leaves 57.6 times the factor in degrees per metre.
        float degreesPerMetre = 3.6f / 5f * 80f * petrol.factor;
        float needle = Rotations.Wrap360(petrol.FuelNeedle.Transform.EulerAngles.Z);
        // The needle must stay under 30 degrees after one trip, starting from its present angle.
        Assert.True(needle + road * degreesPerMetre < 0.5f * 60f, $"the drive uses {road * degreesPerMetre} degrees");
        // The bar reads empty at 80 degrees, as the tank bar cases show, so even three trips must
        // end below that.
        Assert.True(needle + 3f * road * degreesPerMetre < 80f, "a driver who goes the road three times over still has fuel");
        // A 10 km/h crawl down the whole road still leaves more than half the clock.
        Assert.True(timer.seconds > 2 * road / (10f / 3.6f));
    }

    [Fact]
    public void The_opening_hands_over_the_truck_at_forty_one_and_a_half_seconds_and_the_clock_starts_then()
    {
        using var p = new Play();
        GameManager gm = p.Gm;
        VehicleController vc = p.Truck.GetComponent<VehicleController>()!;
        Timer timer = gm.path!.GetComponentInChildren<Timer>(true)!;
        Assert.Equal(0f, Time.TimeScale);
        // Time scale is 0 while the briefing is open, so three seconds of running must leave the
        // first car's clip at its start.
        p.Host.RunFor(3f);
        Assert.True(gm.Car1!.ActiveSelf);
        Assert.Equal(0f, gm.Car1.GetComponent<AnimationController>()!.PlayTime);

        p.Mission.btnCloseBriefing();
        double start = p.Host.Engine.Clock.Time;
        // Targets count from the closing of the briefing, not from the previous call, so they must
        // be given in rising order. The small tolerance absorbs rounding in the summed steps, and
        // the second argument limits the wait to one second past the target.
        void RunTo(double t) => p.Host.RunUntil(() => p.Host.Engine.Clock.Time - start >= t - 1e-4, (float)t + 1f);

        RunTo(2);
        Assert.Same(gm.tp1, p.ShownCamera().Transform.Parent!.GameObject);
        // The change of cars is pinned between two samples, 4.4 and 4.6 seconds. The later pairs
        // at 21.4 and 21.6 and at 41.4 and 41.6 bracket their events in the same way.
        RunTo(4.4);
        Assert.True(gm.Car1.ActiveSelf);
        Assert.False(gm.Car2!.ActiveSelf);
        RunTo(4.6);
        Assert.False(gm.Car1.ActiveSelf);
        Assert.True(gm.Car2.ActiveSelf);
        RunTo(10);
        Assert.True(gm.Car3!.ActiveSelf);
        Assert.Same(gm.Car3_Cam, p.ShownCamera().GameObject);
        RunTo(21.4);
        Assert.False(gm.talk_cam!.ActiveSelf);
        // The third car's animation has already been switched off before the talk camera takes
        // over.
        Assert.False(gm.Car3.GetComponent<AnimationController>()!.Enabled);
        Assert.True(gm.b1!.ActiveSelf);
        RunTo(21.6);
        Assert.True(gm.talk_cam.ActiveSelf && gm.b2!.ActiveSelf);
        Assert.Same(gm.talk_cam, p.ShownCamera().GameObject);
        RunTo(30);
        // The foreman has walked up to the truck and is talking.
        Assert.True(Vector3.Distance(gm.b1.Transform.Position, gm.b1.GetComponent<movetoward>()!.target!.Position) < 0.01f);
        Texttyping words = gm.b2.GetComponentInChildren<Texttyping>()!;
        Assert.NotEmpty(words.m_partialText);
        Assert.Equal(words.m_partialText, words.GameObject.GetComponent<Label>()!.Text);
        RunTo(41.4);
        Assert.False(vc.PlayerControl);
        // The clock still holds its full value just before the hand-over, which shows that the
        // opening costs the player no time.
        Assert.Equal(Level1StoneDelivery.TimerSeconds, timer.seconds);
        RunTo(41.6);
        Assert.True(vc.PlayerControl);
        Assert.True(gm.path.ActiveSelf && gm.controls!.ActiveSelf);
        Assert.False(gm.tp1!.ActiveSelf || gm.tp2!.ActiveSelf || gm.talk_cam.ActiveSelf);
        Assert.Same(gm.rcc_cam, p.ShownCamera().GameObject);
        Assert.Same(p.Truck.Transform, gm.cam!.Target);
        RunTo(42.6);
        Assert.Equal(Level1StoneDelivery.TimerSeconds - 1, timer.seconds);
        // The label trails the counter by one: after the first tick the counter is one lower while
        // the text still shows the full time.
        Assert.Equal(Level1StoneDelivery.TimerSeconds.ToString(), timer.timerText!.Text);
    }

    [Fact]
    public void The_road_cut_scene_runs_its_twenty_seconds_beside_the_opening()
    {
        using var p = new Play();
        Level1CutSceneControllert cut = Objects.FindFirst<Level1CutSceneControllert>(true)!;
        Assert.False(cut.Environmentlive!.ActiveSelf);
        // The sound source sits on the object the cut scene calls level and stays disabled until
        // the scene ends.
        AudioSource hum = cut.level!.GetComponent<AudioSource>()!;
        Assert.False(hum.Enabled);
        p.Mission.btnCloseBriefing();
        p.Host.RunFor(19.9f);
        Assert.True(cut.Cutscene2!.ActiveSelf && cut.BrokenPatches!.ActiveSelf);
        Assert.False(cut.AnimationCamera!.ActiveSelf || cut.cutscenetext!.ActiveSelf || cut.Stones!.ActiveSelf);
        // Brings the total to 20.1 seconds, so the switch must fall between 19.9 and 20.1.
        p.Host.RunFor(0.2f);
        Assert.True(hum.Enabled && cut.Environmentlive.ActiveSelf && cut.Camera!.ActiveSelf);
        Assert.False(cut.Cutscene2.ActiveSelf || cut.BrokenPatches.ActiveSelf);
        // The fallback view never hides the opening cameras.
        Assert.NotSame(cut.Camera, p.ShownCamera().GameObject);
    }

    [Fact]
    public void Arriving_swaps_in_the_tipping_truck_and_unloading_completes_the_level_after_eighteen_and_a_half_seconds()
    {
        using var p = new Play();
        p.Mission.btnCloseBriefing();
        GameManager gm = p.Gm;
        VehicleController vc = p.Truck.GetComponent<VehicleController>()!;
        // The limit of 42 seconds leaves half a second beyond the hand-over at 41.5.
        Assert.True(p.Host.RunUntil(() => vc.PlayerControl, 42f));
        p.Host.RunFor(1f);

        Collider loader = p.Truck.Transform.Find("LoaderCollider")!.GameObject.GetComponent<Collider>()!;
        Petrol petrol = gm.path!.GetComponentInChildren<Petrol>()!;
        // The triggers are fired by hand with the truck's own loader collider, so nothing has to
        // be driven. The ring comes first and marks the fuel gauge as reached, then the zone swaps
        // the trucks.
        GameTestKit.Trigger(p.In<OnTriggerAndCollision>("ArrivalRing"), loader);
        Assert.True(petrol.reached);
        DestinationPoint point = p.In<DestinationPoint>("UnloadZone");
        GameTestKit.Trigger(point, loader);
        Assert.False(p.Truck.ActiveSelf);
        Assert.True(point.animatedTruck!.ActiveSelf && point.message!.ActiveSelf);
        Assert.False(point.origTruck!.ActiveSelf);
        Assert.Same(point.ANimCam, p.ShownCamera().GameObject);

        p.Host.Frame();
        Button unload = GameObject.Find("UnloadButton")!.GetComponent<Button>()!;
        Assert.True(unload.Click());
        double pressed = p.Host.Engine.Clock.Time;
        Assert.True(point.UnloadBody!.GetComponent<AnimationController>()!.Enabled);
        StonesHandling load = point.stones!.GetComponent<StonesHandling>()!;
        RigidBody first = load.Transform.GetChild(0).GameObject.GetComponent<RigidBody>()!;
        // Waits until the first stone is released to physics and more than 6 seconds have passed
        // since the press. The level must still be open at that point.
        Assert.True(p.Host.RunUntil(() => !first.IsKinematic && first.UseGravity && p.Host.Engine.Clock.Time - pressed > 6, 8f));
        Assert.False(gm.isCompleted);
        Assert.True(p.Host.RunUntil(() => gm.isCompleted, 13f));
        // The time counts from the button press, and the window of 0.15 seconds leaves room for
        // the frame step.
        Assert.InRange(p.Host.Engine.Clock.Time - pressed, 18.45, 18.6);
        Assert.False(gm.isOver);
        Assert.False(p.Group.ActiveSelf);
        Assert.Equal(2, Preferences.Instance.LevelUnlock);
    }

    [Fact]
    public void The_view_button_joins_the_controls_twelve_seconds_into_the_drive_and_switches_the_follow_view()
    {
        using var p = new Play();
        p.Mission.btnCloseBriefing();
        VehicleController vc = p.Truck.GetComponent<VehicleController>()!;
        Assert.True(p.Host.RunUntil(() => vc.PlayerControl, 42f));
        // The total reaches 11.8 seconds and then 12.2 after the hand-over, so the button must
        // appear between the two.
        p.Host.RunFor(11.8f);
        Assert.Null(GameObject.Find("ViewButton"));
        p.Host.RunFor(0.4f);
        Button view = GameObject.Find("ViewButton")!.GetComponent<Button>()!;
        CameraMode before = p.Gm.cam!.Mode;
        Assert.True(view.Click());
        Assert.NotEqual(before, p.Gm.cam.Mode);
        // A second press must restore the first mode, so the button is expected to toggle between
        // two views. Adding a third would break this check.
        Assert.True(view.Click());
        Assert.Equal(before, p.Gm.cam.Mode);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 45f)]
    [InlineData(0f, 1f, -1f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, -1f, 90f)]
    [InlineData(0f, 1f, -0.001f, -1f, -179.94f)]
    public void Headings_turn_right_toward_plus_x(float fx, float fz, float tx, float tz, float expected)
    {
        // Vectors are (X, Z), and turning toward +X from +Z is positive. The last case points
        // almost straight back but a hair to the left, so it gives 180 - 0.06 with a minus sign.
        // Results are compared to one decimal place.
        Assert.Equal(expected, Level1DriveStep.SignedAngle(new Vector2(fx, fz), new Vector2(tx, tz)), 1);
    }

    [Fact]
    public void The_autopilot_drives_the_level_through_with_the_real_physics()
    {
        using var host = GameTestKit.Host();
        IReadOnlyList<ILevelBuilder> levels = LevelBuilders.All;
        Assert.IsType<Level1StoneDelivery>(levels[0]);
        // With a single level registered, finishing it would have nothing to unlock, so a
        // placeholder second level is added.
        if (levels.Count < 2)
            levels = new ILevelBuilder[] { levels[0], new PlaceholderDeliveryLevel(2) };
        GameContent.Register(host.Engine.Scenes, levels);
        // Guards the later check: if level 2 were already unlocked, the final value of 2 would
        // prove nothing.
        Assert.Equal(1, Preferences.Instance.LevelUnlock);
        int code = AutoplayRunner.Run(host.Engine, 1, dt => host.Engine.Step(dt), levels);
        // The last matching log line becomes the failure message. Last throws if the run logged no
        // such line.
        string last = host.Engine.Log.Lines.Last(l => l.StartsWith("Autoplay level", StringComparison.Ordinal));
        Assert.True(code == 0, last);
        Assert.Equal(2, Preferences.Instance.LevelUnlock);

        GameManager gm = GameManager.instance!;
        Assert.False(gm.isOver);
        // The truck was driven into the bay (the zone took it there), its load frozen on the bed all the way.
        GameObject truck = gm.vehicle[0]!;
        Assert.False(truck.ActiveSelf);
        Vector3 end = truck.Transform.Position;
        // The truck stops where the zone switched it off, so it must lie at most 12 m before the
        // bay centre in X and 3 m to either side in Z.
        Assert.InRange(end.X, Level1StoneDelivery.BayCentre.X - 12f, Level1StoneDelivery.BayCentre.X);
        Assert.InRange(end.Z, Level1StoneDelivery.BayCentre.Z - 3f, Level1StoneDelivery.BayCentre.Z + 3f);
        StonesHandling load = truck.GetComponentInChildren<StonesHandling>(true)!;
        for (int i = 0; i < load.noOfStones; i++)
        {
            Transform stone = load.Transform.GetChild(i);
            Assert.True(stone.GameObject.GetComponent<RigidBody>()!.IsKinematic);
            // The position is relative to the load object, so the limits describe the bed wherever
            // the truck stands.
            Vector3 local = stone.LocalPosition;
            Assert.True(MathF.Abs(local.X) < 1.2f && local.Y > -0.05f && local.Y < 1.3f && local.Z > -0.1f && local.Z < 5.2f, $"stone {i} left the bed: {local}");
        }
        // The tipped load lies on the ground behind the scripted truck.
        DestinationPoint point = Objects.FindFirst<DestinationPoint>(true)!;
        // These stones belong to the scripted truck and are separate from the load checked above.
        Transform tipped = point.stones!.Transform;
        int down = 0;
        for (int i = 0; i < tipped.ChildCount; i++)
        {
            Vector3 at = tipped.GetChild(i).Position;
            if (at.Y < 0.6f && at.X > Level1StoneDelivery.BayCentre.X + 2f)
                down++;
        }
        // At least two thirds must be down, written with whole numbers to avoid rounding: of 12
        // stones, 8 pass because 24 >= 24.
        Assert.True(down * 3 >= tipped.ChildCount * 2, $"only {down} of {tipped.ChildCount} stones came out");
        Petrol petrol = gm.path!.GetComponentInChildren<Petrol>(true)!;
        Assert.False(petrol.fuelEmpty);
        // Driving used fuel, and the bar shows it, with most of the tank still there.
        float used = petrol.FuelNeedle!.Transform.EulerAngles.Z;
        Assert.InRange(used, 5f, 40f);
        Image tank = Objects.FindFirst<Level1FuelBar>(true)!.bar!;
        // The bar falls by 1/80 per degree, so needle angles from 5 to 40 give fills from about
        // 0.94 down to 0.5, in line with the range above.
        Assert.InRange(tank.FillAmount, 0.5f, 0.95f);
    }

    /// <summary>
    /// The fill is 1 - angle / 80, held between 0 and 1: 70 degrees gives 0.125 and 95 gives 0. An
    /// angle of 359.5 is half a degree below zero and must read as full, not empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(40f, 0.5f, false)]
    [InlineData(70f, 0.125f, true)]
    [InlineData(95f, 0f, true)]
    [InlineData(359.5f, 1f, false)]
    public void The_tank_bar_reads_the_needle(float needleZ, float fill, bool warning)
    {
        using var host = GameTestKit.Host();
        var gauge = new GameObject("Gauge");
        var needle = new GameObject("Needle", gauge.Transform);
        needle.Transform.EulerAngles = new Vector3(0, 0, needleZ);
        Image bar = new GameObject("Bar", gauge.Transform).AddComponent<Image>();
        Level1FuelBar shown = gauge.AddComponent<Level1FuelBar>();
        shown.needle = needle;
        shown.bar = bar;
        // The needle and bar are assigned before this frame, which is when the component reads the
        // one and updates the other.
        host.Frame();
        Assert.Equal(fill, bar.FillAmount, 3);
        Assert.Equal(warning ? shown.low : shown.full, bar.Color);
    }
}
