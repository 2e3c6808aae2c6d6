using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level10Tests
{
    /// <summary>
    /// Level 10 comes last here, and the tests of the campaign's end depend on that.
    /// </summary>
    private static ILevelBuilder[] List() => LateLevels.UpTo(new Level9DrillingRig(), new Level10TruckCrane());

    /// <summary>
    /// Joins the runner's last report line with the last 20 log lines, so that a failed assertion
    /// shows both the outcome and what led to it. LastOrDefault gives null when there is no report
    /// line, hence the fallback text.
    /// </summary>
    private static string Report(HeadlessHost host) =>
        (host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)")
        + "\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(20));

    [Fact]
    public void The_script_lifts_the_loads_drives_to_the_drop_off_and_ends_the_campaign()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = List();
        GameContent.Register(host.Engine.Scenes, levels);
        Preferences.Instance.LevelUnlock = 10;

        var success = new SuccessTextProbe();
        int code = AutoplayRunner.Run(host.Engine, 10, dt =>
        {
            host.Engine.Step(dt);
            success.Sample();
        }, levels);

        Assert.True(code == 0, Report(host));
        Assert.Empty(success.Faults);
        Assert.Equal(3, host.Engine.Log.Lines.Count(l => l.StartsWith("Load placed ", StringComparison.Ordinal)));
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
        GameManager gm = GameManager.instance!;
        // The last level of the list: the game-complete panel instead of the level-complete one.
        Assert.True(gm.pnGameComplete!.ActiveSelf);
        Assert.False(gm.pnLevelComplete!.ActiveSelf);
        Assert.Equal(10, Preferences.Instance.LevelUnlock);
    }

    /// <summary>Watches the rope every frame: no link may be NaN or farther from its neighbour than 1.5 link lengths.</summary>
    private sealed class RopeWatch : Behaviour
    {
        public Rope? Rope;
        public AttachOnCollision_QR2? Attach;
        /// <summary>
        /// Widest gap seen between neighbouring links, measured in link lengths: 1 is a gap of
        /// exactly one link length.
        /// </summary>
        public float WorstGap;
        public bool SawNaN;
        public int FramesCarrying;
        public float CarriedRopeEndMass;
        /// <summary>
        /// Frames in which the load was held and still had a live RigidBody of its own.
        /// </summary>
        public int FramesCarryingWithBody;
        public float SlewWhileCarrying;
        /// <summary>
        /// Slew angle on the first carried frame, null until a load is held. It is not reset, so a
        /// second lift would still be measured from the first pick-up.
        /// </summary>
        private float? slewAtPickUp;
        public Transform? Body;

        protected override void LateUpdate()
        {
            // While the rope is missing or switched off nothing is recorded, carrying frames
            // included.
            if (Rope == null || !Rope.GameObject.ActiveInHierarchy)
                return;
            List<RopeLink> links = Rope.Links;
            for (int i = 0; i < links.Count; i++)
            {
                Vector3 p = links[i].Transform.Position;
                if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z))
                    SawNaN = true;
                // The last link has no next one to measure against. MathF.Max passes NaN on, so a
                // NaN position spoils WorstGap as well as setting SawNaN.
                if (i + 1 < links.Count)
                    WorstGap = MathF.Max(WorstGap, Vector3.Distance(p, links[i + 1].Transform.Position) / Rope.LinkLength);
            }
            GameObject? held = Attach?.picked;
            if (held == null)
                return;
            FramesCarrying++;
            // Overwritten on each carried frame, so the test reads the value from the last one. It
            // expects the block's 600 here and 60 on the end link after the block is set down.
            CarriedRopeEndMass = links[0].Body.Mass;
            if (held.GetComponent<RigidBody>() is { IsDestroyed: false })
                FramesCarryingWithBody++;
            float slew = JointControl.WrappedAngle(Body!, Axis.Y);
            slewAtPickUp ??= slew;
            // Keeps the largest turn from the pick-up angle in either direction: picked up at 10
            // and later at -85 gives 95.
            SlewWhileCarrying = MathF.Max(SlewWhileCarrying, MathF.Abs(slew - slewAtPickUp.Value));
        }
    }

    [Fact]
    public void A_block_is_taken_carried_while_slewing_and_set_down_on_a_pad_with_the_rope_whole()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = List();
        GameContent.Register(host.Engine.Scenes, levels);
        RopeWatch? watch = null;
        CraneRig? rig = null;
        // One lift without the finish leaves the other loads in place, so the state right after a
        // single set-down can be checked.
        Autopilot script = Level10Script.Create(10, lifts: 1, finish: false);
        // The crane exists only once the runner has the scene up, so the watch is made in the
        // first step of the run, ahead of the script's steps, and sees the lift from its start.
        var pilot = new Autopilot().Do(ctx =>
        {
            rig = CraneRig.Find(ctx.Manager.vehicle[9])!;
            watch = new GameObject("RopeWatch").AddComponent<RopeWatch>();
            watch.Rope = rig.Rope;
            watch.Attach = rig.Attach;
            watch.Body = rig.Body;
        });
        foreach (AutoStep s in script.Steps)
            pilot.Add(s);
        // The shortened script does not finish the level, so the last step completes it by hand to
        // bring the run to a win.
        pilot.Do(ctx => ctx.Manager.LevelComplete());

        int code = AutoplayRunner.Run(host.Engine, 10, dt => host.Engine.Step(dt), pilot);

        Assert.True(code == 0, Report(host));
        Transform group = GameManager.instance!.levelManager!.Levels[9]!.Transform;
        GameObject block = group.Find("ConcreteBlock1")!.GameObject;
        // Once set down, the block must hang under the level's group again and have a body with
        // its own mass.
        Assert.Same(group, block.Transform.Parent);
        RigidBody body = block.GetComponent<RigidBody>()!;
        Assert.Equal(600f, body.Mass);
        // Set down for good: on the ground on the first pad, and never to be taken again.
        Assert.InRange(block.Transform.Position.Y, 0.3f, 0.5f);
        // Whichever pad is nearest counts as the target. The distance to it uses only X and Z,
        // because the height has its own check above.
        Vector3 pad = Level10TruckCrane.Pads.OrderBy(p => Vector3.Distance(p, block.Transform.Position)).First();
        Assert.True(new Vector2(block.Transform.Position.X - pad.X, block.Transform.Position.Z - pad.Z).Length() < 0.6f, $"block at {block.Transform.Position}");
        Assert.Equal(GameObject.Untagged, block.Tag);
        Assert.False(group.Find("PadGuides")!.GameObject.ActiveSelf);
        Assert.Equal(60f, rig!.Rope.EndLink!.Body.Mass);
        Assert.Equal(1, Objects.FindFirst<Level10LiftSite>()!.Placed);
        // The guide over the yard comes back for the loads still there, not for the one set down.
        Assert.True(group.Find("LoadArrows")!.GameObject.ActiveSelf);
        Assert.False(group.Find("LoadArrows/ArrowConcreteBlock1")!.GameObject.ActiveSelf);
        Assert.True(group.Find("LoadArrows/ArrowFencePosts")!.GameObject.ActiveSelf);

        // These minimums keep the rope checks from passing on a run that hardly carried anything.
        Assert.True(watch!.FramesCarrying > 100);
        Assert.Equal(600f, watch.CarriedRopeEndMass);
        // The body goes at the end of the frame that takes the load.
        Assert.True(watch.FramesCarryingWithBody <= 1, $"{watch.FramesCarryingWithBody} frames carried with a body");
        Assert.True(watch.SlewWhileCarrying > 90f, $"slewed {watch.SlewWhileCarrying} with the load");
        Assert.False(watch.SawNaN);
        Assert.True(watch.WorstGap <= 1.5f, $"a link {watch.WorstGap:0.00} link lengths from its neighbour");
    }

    /// <summary>
    /// Loads level 10 and hands the host to the caller, who must dispose it. The manager is read
    /// only after three frames have let the load happen. No frame runs after the briefing is
    /// closed, so a test sees the state right at the handover.
    /// </summary>
    private static HeadlessHost Start(out GameManager gm)
    {
        HeadlessHost host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, List());
        Preferences.Instance.Level = 10;
        host.Engine.Scenes.LoadScene(GameplayScene.Name);
        host.Frames(3);
        gm = GameManager.instance!;
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        return host;
    }

    [Fact]
    public void The_crane_is_handed_over_with_its_controller_and_every_key_of_the_level_moves_one_thing()
    {
        using HeadlessHost host = Start(out GameManager gm);
        GameObject crane = gm.vehicle[9]!;
        Assert.True(crane.GetComponent<MobileCrane>()!.Enabled);
        Assert.True(crane.GetComponent<VehicleController>()!.PlayerControl);
        Assert.True(gm.controls!.ActiveSelf);
        Assert.True(gm.rcc_cam!.ActiveSelf);
        Assert.Same(crane.Transform, gm.cam!.Target);
        Assert.Equal("Player", crane.Tag);

        LevelKeys keys = gm.levelManager!.Levels[9]!.GetComponent<LevelKeys>()!;
        // The pause and mission keys are checked together with the level's own, since a clash with
        // either would also make one key do two things.
        Assert.Empty(host.Engine.Keyboard.Clashes(keys.axes, keys.buttons.Concat(new[] { GameKeys.Pause, GameKeys.Mission })));
        var holds = new List<AxisHoldButton>();
        gm.pnGamePlay!.GetComponentsInChildren(holds);
        // Feeds the key named in each active button's hint. Its axis must take the button's value,
        // and exactly one keyboard binding may then have a non-zero axis, so a key that moves two
        // things fails.
        foreach (AxisHoldButton h in holds.Where(h => h.IsActiveAndEnabled))
        {
            Key k = KeyTable.ParseKey(h.GetComponent<Button>()!.KeyHint);
            host.Engine.FeedKeys(new KeySet(k));
            Assert.Equal(h.value, host.Engine.Axes.Get(h.axis));
            Assert.Single(host.Engine.Keyboard.Bindings, b => host.Engine.Axes.Get(b.Axis) != 0f);
        }
        host.Engine.FeedKeys(new KeySet());
        // The loop above would also pass with no active buttons at all; this makes sure that at
        // least the hoist button was among them.
        Assert.Contains(holds, h => h.axis == GameKeys.Hoist && h.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("outriggers")]
    [InlineData("boom")]
    [InlineData("telescope")]
    [InlineData("stowed")]
    public void The_crane_drives_only_when_stowed_and_says_why_otherwise(string state)
    {
        using HeadlessHost host = Start(out GameManager gm);
        GameObject crane = gm.vehicle[9]!;
        MobileCrane mc = crane.GetComponent<MobileCrane>()!;
        // Each case puts one part of the crane out of its stowed place and leaves the rest alone.
        // "stowed" matches no case, so the crane stays as it started.
        switch (state)
        {
            case "outriggers":
                crane.GetComponent<CraneOutriggers>()!.btnOutriggers();
                break;
            case "boom":
                mc.lBow!.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
                break;
            case "telescope":
                mc.arm2!.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
                break;
        }
        // Gives the outriggers time to move and the crane time to settle, so that this movement is
        // not counted as driving.
        host.RunFor(3f);
        Vector3 before = crane.Transform.Position;
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(3f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        float moved = Vector3.Distance(before, crane.Transform.Position);
        GameObject reason = gm.pnGamePlay!.Transform.Find("Level10Hud/DriveBlockedHint")!.GameObject;
        if (state == "stowed")
        {
            Assert.True(moved > 5f, $"moved {moved}");
            Assert.False(reason.ActiveSelf);
        }
        else
        {
            // The limit is not zero because the crane may still shift a little under throttle
            // without driving off.
            Assert.True(moved < 0.3f, $"moved {moved}");
            Assert.True(reason.ActiveSelf);
            Assert.Contains("cannot drive", reason.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        }
    }

    /// <summary>Records when the ending's objects change.</summary>
    private sealed class EndingWatch : Behaviour
    {
        public GameObject? Crane, Walker;
        public GameObject?[] Panels = Array.Empty<GameObject?>();
        /// <summary>
        /// Game times in seconds. -1 means not seen yet, and the checks for a negative value make
        /// sure that only the first sighting is kept.
        /// </summary>
        public double Arrived = -1, WalkerIn = -1, Completed = -1;
        /// <summary>
        /// Must be as long as Panels and filled with -1 before the first Update; a 0 would pass for
        /// a time already recorded.
        /// </summary>
        public double[] PanelOn = Array.Empty<double>();

        protected override void Update()
        {
            double now = Time.GameTimeExact;
            if (Arrived < 0 && Crane != null && !Crane.ActiveSelf)
                Arrived = now;
            // The walker counts only once the crane is gone. If it were already off at that
            // moment, both times would be equal, and the test's demand that WalkerIn be later
            // would fail.
            if (WalkerIn < 0 && Walker != null && Arrived >= 0 && !Walker.ActiveSelf)
                WalkerIn = now;
            for (int i = 0; i < Panels.Length; i++)
                if (PanelOn[i] < 0 && Panels[i]!.ActiveSelf)
                    PanelOn[i] = now;
            if (Completed < 0 && GameManager.instance!.isCompleted)
                Completed = now;
        }
    }

    [Fact]
    public void At_the_drop_off_the_crane_goes_the_fence_goes_up_as_the_last_walker_arrives_and_the_level_completes_after_the_delay()
    {
        using HeadlessHost host = Start(out GameManager gm);
        GameObject crane = gm.vehicle[9]!;
        Transform group = gm.levelManager!.Levels[9]!.Transform;
        GameObject dropOff = group.Find("DropOff")!.GameObject;
        Assert.False(dropOff.ActiveSelf);
        // Before the lifts are done the crane drives over the drop-off's place without ending anything.
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(9f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        host.Engine.Axes.Set(VehicleController.BrakeAxis, 1f);
        host.RunFor(3f);
        host.Engine.Axes.Set(VehicleController.BrakeAxis, 0f);
        // The crane must really have gone past the drop-off's place, or the checks that nothing
        // ended would prove nothing.
        Assert.True(crane.Transform.Position.Z > Level10TruckCrane.DropOffPosition.Z + 5f, $"crane at {crane.Transform.Position}");
        Assert.True(crane.ActiveSelf);
        // This line is logged when the crane reaches the open drop-off, as checked further down,
        // so its absence shows that nothing was triggered yet.
        Assert.DoesNotContain("a", host.Engine.Log.Lines);

        // Puts the crane back near its start and facing straight ahead, so that the second drive
        // crosses the drop-off, this time with the lifts done.
        crane.Transform.Position = Level10TruckCrane.CraneStart + new Vector3(0f, 0f, 10f);
        crane.Transform.Rotation = Quaternion.Identity;
        host.RunFor(1f);
        Level10LiftSite job = Objects.FindFirst<Level10LiftSite>()!;
        // Reports the loads as placed without lifting them; one call per load is what opens the
        // drop-off and shows the path to it.
        for (int i = 0; i < Level10TruckCrane.Loads.Length; i++)
            job.LoadPlaced();
        Assert.True(dropOff.ActiveSelf);
        Assert.True(group.Find("PathToDropOff")!.GameObject.ActiveSelf);

        fence f = Objects.FindFirst<fence>(true)!;
        // Added before the drive so that it is already recording when the crane disappears.
        var watch = new GameObject("EndingWatch").AddComponent<EndingWatch>();
        watch.Crane = crane;
        watch.Walker = f.prsn1;
        watch.Panels = f.fences;
        watch.PanelOn = Enumerable.Repeat(-1.0, f.fences.Length).ToArray();
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        Assert.True(host.RunUntil(() => !crane.ActiveSelf, 20f));
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);

        Assert.Contains("a", host.Engine.Log.Lines);
        Assert.True(group.Find("FenceScene")!.GameObject.ActiveSelf);
        Assert.True(group.Find("Level10EndCamera")!.GameObject.ActiveSelf);
        Assert.False(gm.rcc_cam!.ActiveSelf);
        Assert.True(host.RunUntil(() => gm.isCompleted, Level10TruckCrane.DropOffDelay + 1f));
        // Runs on long after the completion, so that a second one would still reach the log and be
        // counted below.
        host.RunFor(45f);

        // The watch sees changes once per frame, so the times are allowed to be 0.03 s off.
        Assert.InRange(watch.Completed - watch.Arrived, Level10TruckCrane.DropOffDelay - 0.03, Level10TruckCrane.DropOffDelay + 0.03);
        Assert.True(watch.WalkerIn > watch.Arrived);
        // Panel i must go up 0.5 * i seconds after the last walker is in: panel 0 together with
        // him, panel 3 after 1.5 s.
        for (int i = 0; i < watch.PanelOn.Length; i++)
            Assert.InRange(watch.PanelOn[i] - watch.WalkerIn, 0.5 * i - 0.03, 0.5 * i + 0.03);
        Assert.True(watch.PanelOn[^1] < watch.Completed, "every panel is up before the level completes");
        Assert.True(f.person2!.ActiveSelf);
        // Counted rather than just looked for, because the completion must run only once.
        Assert.Equal(1, host.Engine.Log.Lines.Count("Level Complete Fun"));
    }

    [Fact]
    public void With_levels_after_it_level_ten_shows_the_level_complete_panel_and_the_last_one_the_game_complete_panel()
    {
        using HeadlessHost host = GameTestKit.Host();
        // With an eleventh level behind it, level 10 is no longer the last, so the two panels must
        // change roles between the two passes.
        ILevelBuilder[] levels = List().Append(new PlaceholderDeliveryLevel(11)).ToArray();
        GameContent.Register(host.Engine.Scenes, levels);
        foreach ((int level, bool last) in new[] { (10, false), (11, true) })
        {
            Preferences.Instance.Level = level;
            host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
            host.Frames(2);
            // Read again in each pass, because the scene is loaded anew for each level.
            GameManager gm = GameManager.instance!;
            gm.LevelComplete();
            host.Frames(2);
            Assert.Equal(last, gm.pnGameComplete!.ActiveSelf);
            Assert.Equal(!last, gm.pnLevelComplete!.ActiveSelf);
        }
    }

    [Fact]
    public void The_level_builds_with_every_reference_set()
    {
        List<string> problems = ContentLintTests.Lint(GameplayScene.Name, LateLevels.WithGameLevels(new Level9DrillingRig(), new Level10TruckCrane()));
        // The problems are listed together in the message, so one failed run names them all.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
