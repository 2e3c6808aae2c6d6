/*
 * Checks the bus errand level by running the gameplay scene headless and reading the live objects.
 * LevelHost boots the scene and offers collider lookups, which the goods yard tests use too;
 * Level2BusErrandTests holds the checks themselves. Nobody drives the bus here: a test hands a
 * collider to a zone through GameTestKit.Trigger, then advances time with Frame or RunFor and
 * asserts on either side of a timer. The level choice and the running game are reached through
 * Preferences.Instance and GameManager.instance, so a test must start its host before it looks
 * anything up.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>Starts the real gameplay scene on one level, as the loading screen would, and closes the briefing.</summary>
internal static class LevelHost
{
    /// <summary>
    /// The level goes into the preferences before the scene loads, and two frames run before the
    /// briefing is looked up and closed; one more frame lets the closing take effect. So level time
    /// has already advanced a few frames when a test begins. The caller owns the returned host and
    /// must dispose it.
    /// </summary>
    public static HeadlessHost Start(int level)
    {
        HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frame();
        return host;
    }

    /// <summary>
    /// Fails the test unless exactly one collider under the root, the root itself included, carries
    /// the tag. A second tagged collider is therefore an error, not a choice between two.
    /// </summary>
    public static Collider Tagged(GameObject root, string tag)
    {
        var found = new List<Collider>();
        Collect(root.Transform, tag, found);
        Assert.Single(found);
        return found[0];
    }

    /// <summary>
    /// Walks depth first by child index without looking at the active state, so hidden objects
    /// count as well. A tagged object without a collider is passed over, but its children are still
    /// searched.
    /// </summary>
    private static void Collect(Transform t, string tag, List<Collider> found)
    {
        if (t.GameObject.Tag == tag && t.GameObject.GetComponent<Collider>() is { } c)
            found.Add(c);
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), tag, found);
    }

    /// <summary>Whether a world point lies inside a box collider (in the collider object's own axes).</summary>
    public static bool Inside(BoxCollider box, Vector3 world, float slack = 0f)
    {
        // Taking off the box's centre makes the test symmetric, so one absolute value per axis
        // covers both faces. A point exactly on a face counts as inside.
        Vector3 local = box.Transform.InverseTransformPoint(world) - box.Center;
        // Slack is added to the half size, so the box grows by it on both sides: a 4 m side with
        // 0.5 slack accepts local values from -2.5 to 2.5.
        Vector3 half = box.Size / 2f + new Vector3(slack);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}

public class Level2BusErrandTests
{
    [Fact]
    public void The_real_level_2_is_the_bus_errand()
    {
        // The list counts from zero while levels count from one, so level 2 is entry 1; the
        // vehicle and mission arrays below are indexed the same way.
        ILevelBuilder b = LevelBuilders.All[1];
        Assert.IsType<Level2BusErrand>(b);
        Assert.True(b.Priority > 0);
    }

    [Fact]
    public void The_bus_is_handed_over_with_the_third_person_camera_and_one_player_collider()
    {
        using HeadlessHost host = LevelHost.Start(2);
        GameManager gm = GameManager.instance!;
        GameObject bus = gm.vehicle[1]!;
        Assert.NotNull(bus.GetComponent<RigidBody>());
        Assert.True(bus.GetComponent<VehicleController>()!.PlayerControl);
        Assert.True(gm.controls!.ActiveSelf);
        Assert.Equal(CameraMode.ThirdPerson, gm.cam!.Mode);
        Assert.Same(bus.Transform, gm.rcc_cam!.GetComponent<FollowCamera>()!.Target);
        Collider player = LevelHost.Tagged(bus, "Player");
        // The tagged collider must sit on a direct child of the bus, not on the bus object that
        // holds the rigid body.
        Assert.Same(bus.Transform, player.Transform.Parent);
        Assert.False(string.IsNullOrWhiteSpace(Objects.FindFirst<MissionUI>(true)!.missions[1]));
    }

    /// <summary>
    /// The samples fall at about 6 s and 13.2 s, the second just past the opening's 13 s. At the
    /// first the crew's text is up and the stop still hidden; at the second the stop and follow
    /// camera are back and the cutscene object has switched itself off.
    /// </summary>
    [Fact]
    public void The_opening_hides_the_stop_and_the_follow_camera_for_13_seconds()
    {
        using HeadlessHost host = LevelHost.Start(2);
        GameManager gm = GameManager.instance!;
        pickpoint stop = Objects.FindFirst<pickpoint>(true)!;
        Level2Cutscene cut = Objects.FindFirst<Level2Cutscene>(true)!;
        Assert.Same(stop.GameObject, cut.Destination);
        Assert.Same(gm.rcc_cam, cut.CameraRig);
        Assert.False(stop.GameObject.ActiveInHierarchy);
        Assert.False(gm.rcc_cam!.ActiveSelf);
        host.RunFor(6f);
        Assert.True(cut.labour2Text!.ActiveInHierarchy);
        Assert.False(stop.GameObject.ActiveInHierarchy);
        host.RunFor(7.2f);
        Assert.True(stop.GameObject.ActiveInHierarchy);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.False(cut.GameObject.ActiveSelf);
        // The opening's camera went with it: only the follow camera is left to show the bus.
        Assert.Null(GameObject.Find("IntroCamera"));
    }

    [Fact]
    public void Zones_wiring_matches_the_route()
    {
        using HeadlessHost host = LevelHost.Start(2);
        GameManager gm = GameManager.instance!;
        pickpoint stop = Objects.FindFirst<pickpoint>(true)!;
        droppoint drop = Objects.FindFirst<droppoint>(true)!;
        Assert.Same(gm.vehicle[1], stop.bus);
        Assert.Same(gm.vehicle[1], drop.bus);
        Assert.Same(drop.GameObject, stop.drop);
        Assert.Same(gm.rcc_cam, stop.rcc_cam);
        Assert.Equal(stop.labour.Length, stop.total);
        Assert.False(drop.GameObject.ActiveSelf);
        Assert.False(stop.path1!.ActiveSelf);
        // The drop-off's delay in seconds before the level completes; the errand test waits on
        // either side of it, so it has to be above zero.
        Assert.True(drop.gameover > 0f);

        BoxCollider pickBox = stop.GetComponent<BoxCollider>()!;
        Assert.True(pickBox.IsTrigger);
        foreach (GameObject? w in stop.labour)
        {
            Assert.Equal("labour", w!.Tag);
            Assert.False(w.ActiveSelf);
            PathFollower walk = w.GetComponent<PathFollower>()!;
            Assert.NotNull(w.GetComponent<AnimationController>());
            // Every walker's way ends inside the stop's trigger, so everyone boards.
            Assert.True(LevelHost.Inside(pickBox, walk.Points[^1].Position + new Vector3(0, 0.9f, 0)), w.Name + " walks to " + walk.Points[^1].Position);
            // Walkers start outside the trigger and end inside it, so each crosses its edge on the
            // way. The 0.9 m lift matters because Inside checks height too, and the raw positions
            // are the walkers' own origins.
            Assert.False(LevelHost.Inside(pickBox, w.Transform.Position + new Vector3(0, 0.9f, 0)));
        }
        Assert.All(drop.labour, w => Assert.NotNull(w!.GetComponent<AnimationController>()));

        // The stops are on the road the bus drives: the bus's path runs through both triggers.
        Assert.True(LevelHost.Inside(pickBox, new Vector3(0f, 1.5f, Level2BusErrand.PickUp.Z + 5f)));
        BoxCollider dropBox = drop.GetComponent<BoxCollider>()!;
        // Here the bus travels along X, so the sample is shifted 5 m along X, where the pick-up
        // sample was shifted along Z.
        Assert.True(LevelHost.Inside(dropBox, new Vector3(Level2BusErrand.DropOff.X + 5f, 1.5f, 110f)));
    }

    /// <summary>
    /// Plays the errand as a chain: arrival, boarding, hand-back, drop-off, completion. Zones react
    /// within the trigger call, but the phases are only read after a further frame, so the frames
    /// between the steps are needed.
    /// </summary>
    [Fact]
    public void The_errand_takes_the_bus_for_boarding_gives_it_back_with_the_camera_and_completes_after_the_drop_off()
    {
        using HeadlessHost host = LevelHost.Start(2);
        GameManager gm = GameManager.instance!;
        // The stop is inactive during the opening, so the test waits until that is over before
        // touching its zone.
        host.RunFor(13.2f);
        GameObject bus = gm.vehicle[1]!;
        VehicleController vc = bus.GetComponent<VehicleController>()!;
        Collider player = LevelHost.Tagged(bus, "Player");
        pickpoint stop = Objects.FindFirst<pickpoint>(true)!;
        droppoint drop = Objects.FindFirst<droppoint>(true)!;

        LevelPhases phases = Objects.FindFirst<LevelPhases>()!;
        Assert.Equal("to-stop", phases.CurrentPhase!.Name);
        Assert.Contains("green bus stop", phases.ShownHint);
        Assert.Same(stop.Transform, phases.Marker!.Goal);
        Assert.NotNull(GameObject.Find("WaitingCrew"));
        // Trigger reaches one behaviour at a time, so the contact is passed to each behaviour on
        // the stop, as a real contact would concern them all.
        foreach (Behaviour zone in stop.GameObject.Components.OfType<Behaviour>())
            GameTestKit.Trigger(zone, player);
        host.Frame();
        Assert.Equal("boarding", phases.CurrentPhase!.Name);
        Assert.Contains("boarding", phases.ShownHint);
        Assert.Null(phases.Marker!.Goal);
        Assert.Null(GameObject.Find("WaitingCrew"));
        Assert.False(vc.Enabled);
        Assert.Equal(BodyConstraints.FreezeAll, bus.GetComponent<RigidBody>()!.Constraints);
        // Position is compared exactly: the bus is placed on the stop's own origin and then
        // frozen, not left where it touched the zone.
        Assert.Equal(stop.Transform.Position, bus.Transform.Position);
        Assert.False(gm.rcc_cam!.ActiveSelf);
        Assert.True(stop.cam1!.ActiveSelf);
        Assert.All(stop.labour, w => Assert.True(w!.GetComponent<PathFollower>()!.Enabled && w.ActiveSelf));

        // The bus must stay locked until the last worker is in. With three workers the check runs
        // at 0, 1 and 2 aboard, and the third contact releases it. No frame passes inside the
        // loop, so the walkers cannot board by themselves and upset the count.
        for (int i = 0; i < stop.labour.Length; i++)
        {
            Assert.False(vc.Enabled);
            GameTestKit.Trigger(stop, stop.labour[i]!.GetComponent<Collider>()!);
        }
        // No frame has run since the last contact, so the controls, the camera and the drop-off
        // zone must all be switched within that very call.
        Assert.True(vc.Enabled);
        Assert.True(vc.PlayerControl);
        Assert.Equal(BodyConstraints.None, bus.GetComponent<RigidBody>()!.Constraints);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.Same(bus.Transform, gm.rcc_cam.GetComponent<FollowCamera>()!.Target);
        Assert.False(stop.cam1.ActiveSelf);
        Assert.True(drop.GameObject.ActiveInHierarchy);
        Assert.True(stop.path1!.ActiveSelf);
        Assert.False(stop.GameObject.ActiveSelf);
        host.Frame();
        Assert.Equal("to-site", phases.CurrentPhase!.Name);
        Assert.Same(drop.Transform, phases.Marker!.Goal);
        Assert.DoesNotContain("boarding", phases.ShownHint);

        GameTestKit.Trigger(drop, player);
        Assert.All(drop.labour, w => Assert.True(w!.ActiveSelf && w.GetComponent<AnimationController>()!.Enabled));
        // Stops 0.1 s short of the delay, then steps 0.2 s to land 0.1 s beyond it, which pins the
        // completion time to that gap.
        host.RunFor(drop.gameover - 0.1f);
        Assert.False(gm.isCompleted);
        host.RunFor(0.2f);
        Assert.True(gm.isCompleted);
    }

    [Fact]
    public void The_gate_fades_to_black_and_opens_its_barrier_behind_the_black()
    {
        using HeadlessHost host = LevelHost.Start(2);
        GameManager gm = GameManager.instance!;
        OnTriggerAndCollision gate = GameObject.Find("GateZone")!.GetComponent<OnTriggerAndCollision>()!;
        Assert.True(gate.useTag && gate.usefade);
        Assert.Equal("Player", gate.otherTag);
        GameObject closed = GameObject.Find("BarrierClosed")!;
        Image black = gm.blackscreen!.GetComponent<Image>()!;
        // The gate stands on the road between the corner and the drop-off.
        Assert.InRange(gate.Transform.Position.X, Level2BusErrand.Corner.X + 10f, Level2BusErrand.DropOff.X - 10f);

        // Samples at 0.9 s, 1.1 s and 2.6 s after the contact. The barrier must still stand at the
        // first, be gone under a nearly opaque screen at the second, and the view be clear at the
        // third, so the player does not see it vanish.
        GameTestKit.Trigger(gate, LevelHost.Tagged(gm.vehicle[1]!, "Player"));
        host.RunFor(0.9f);
        Assert.True(closed.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(closed.ActiveSelf);
        Assert.True(black.Color.A > 0.95f);
        host.RunFor(1.5f);
        Assert.True(black.Color.A < 0.05f);
    }

    [Fact]
    public void Through_the_gate_a_caption_covers_the_fade_the_bus_is_set_down_past_the_posts_and_is_back_in_hand_with_the_view()
    {
        using HeadlessHost host = LevelHost.Start(2);
        GameManager gm = GameManager.instance!;
        GameObject bus = gm.vehicle[1]!;
        GameObject zone = GameObject.Find("GateZone")!;
        Level2GatePass pass = zone.GetComponent<Level2GatePass>()!;
        Label caption = pass.caption!.GetComponent<Label>()!;
        Image black = gm.blackscreen!.GetComponent<Image>()!;
        VehicleController drive = bus.GetComponent<VehicleController>()!;
        Assert.False(caption.GameObject.ActiveInHierarchy);

        Collider body = LevelHost.Tagged(bus, "Player");
        // Two components share the gate zone: one fades the screen, the other shows the caption
        // and moves the bus. Both need the contact, or the bus would be moved in plain sight or
        // the fade pass without a caption.
        GameTestKit.Trigger(zone.GetComponent<OnTriggerAndCollision>()!, body);
        GameTestKit.Trigger(pass, body);
        host.RunFor(0.5f);
        Assert.True(caption.GameObject.ActiveInHierarchy);
        Assert.Equal(Level2BusErrand.GateCaption, caption.Text);
        // Drawn over the black screen: a child of it.
        Assert.Same(gm.blackscreen.Transform, caption.Transform.Parent);

        host.RunFor(0.6f);
        Assert.True(black.Color.A > 0.95f);
        // At 1.1 s the screen is black and the bus already stands at the far mark with its
        // controller off; control returns only once the picture is back, checked at 2.6 s.
        Assert.True(pass.Holding);
        Assert.False(drive.Enabled);
        Transform through = GameObject.Find("ThroughGate")!.Transform;
        Assert.True(Vector3.Distance(bus.Transform.Position, through.Position) < 0.5f);
        Assert.True(bus.Transform.Position.X > Level2BusErrand.Gate.X + 2f);

        host.RunFor(1.5f);
        Assert.True(black.Color.A < 0.05f);
        Assert.False(pass.Holding);
        Assert.True(drive.Enabled);
        Assert.False(caption.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_tool_cart_is_the_horse_that_starts_the_foremans_talk()
    {
        using HeadlessHost host = LevelHost.Start(2);
        animationl1 talk = Objects.FindFirst<animationl1>(true)!;
        GameObject cart = GameObject.Find("ToolCart")!;
        Assert.Equal("Horse", cart.Tag);
        PathFollower walk = cart.GetComponent<PathFollower>()!;
        Assert.True(walk.Enabled);
        // The cart's path has to end in the talk's trigger, since its arrival is what starts the
        // scene; the contact itself is then given by hand instead of waiting for the walk.
        Assert.True(LevelHost.Inside(talk.GetComponent<BoxCollider>()!, walk.Points[^1].Position + new Vector3(0, 1f, 0)));
        Assert.True(talk.canvas!.ActiveInHierarchy);

        GameTestKit.Trigger(talk, cart.GetComponent<Collider>()!);
        Assert.False(talk.talking!.ActiveSelf);
        Assert.True(talk.talking1!.ActiveSelf);
        // The first figure is swapped for a second one in the same spot, so the positions must
        // match or the foreman would seem to jump.
        Assert.Equal(talk.talking.Transform.Position, talk.talking1.Transform.Position);
        // By 5.1 s after the contact the talk's canvas has closed and the third figure has taken
        // over.
        host.RunFor(5.1f);
        Assert.False(talk.canvas.ActiveSelf);
        Assert.True(talk.talking2!.ActiveSelf);
    }
}
