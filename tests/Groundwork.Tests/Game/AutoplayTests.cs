/*
 * Runs scripted levels through AutoplayRunner in a headless host, then checks its exit code, its
 * log lines and the state the run left behind. Play registers a small list of levels and lets the
 * runner step the engine; ButtonLevel is won by its HUD button, and DrivenPlaceholder adds a fake
 * drive to a content level. GameManager.instance, ControlInput and Preferences are read after the
 * run, so the host is disposed only once the assertions are done. One test leaves the runner out
 * and presses the on-screen buttons itself.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests.Game;

public class AutoplayTests
{
    /// <summary>Records the throttle it sees each frame.</summary>
    private sealed class ThrottleProbe : Behaviour
    {
        /// <summary>
        /// Starts at 0 and only rises, so a negative axis leaves no trace here.
        /// </summary>
        public float MaxSeen;
        public double HeldSeconds;

        protected override void Update()
        {
            float v = ControlInput.GetAxis("Vertical");
            MaxSeen = Math.Max(MaxSeen, v);
            // A frame counts in full once the axis is past half, so the sum can miss the scripted
            // hold by a frame or so. The test allows 0.05 s either way on a hold of 2 s.
            if (v > 0.5f)
                HeldSeconds += Time.DeltaTime;
        }
    }

    /// <summary>A level finished by a HUD button, optionally with a countdown.</summary>
    private sealed class ButtonLevel : ILevelBuilder
    {
        /// <summary>
        /// Null builds the level without a countdown, so nothing in it runs out.
        /// </summary>
        private readonly int? timerSeconds;
        /// <summary>
        /// A factory and not a finished script, so each CreateAutopilot call can hand out a fresh
        /// Autopilot.
        /// </summary>
        private readonly Func<Autopilot> script;

        public ButtonLevel(int level, Func<Autopilot> script, int? timerSeconds = null)
        {
            Level = level;
            this.script = script;
            this.timerSeconds = timerSeconds;
        }

        public int Level { get; }
        public int Priority => 0;

        public void Build(LevelContext c)
        {
            var machine = new GameObject("Machine", c.Root);
            machine.AddComponent<VehicleController>();
            machine.AddComponent<ThrottleProbe>();
            c.SetVehicle(machine);
            c.Briefing = "Press finish";
            // The manager is looked up when the button is pressed, not while the level is being
            // built.
            UiKit.Button(c.Hud.Transform, "FinishButton", "FINISH", Vector2.Zero, new Vector2(200, 80), () => GameManager.instance!.LevelComplete());
            if (timerSeconds is int s)
            {
                Timer t = new GameObject("Timer", c.Root).AddComponent<Timer>();
                t.seconds = s;
                t.Level = c.Group;
                t.timerText = UiKit.Text(c.Hud.Transform, "TimerText", "", Vector2.Zero, new Vector2(100, 40));
            }
        }

        public Autopilot CreateAutopilot() => script();
    }

    /// <summary>
    /// Returns the runner's exit code: 0 for a finished level, 1 for a failed one. The host comes
    /// back still open so that the caller can look at the engine, and the caller must dispose it.
    /// </summary>
    private static int Play(ILevelBuilder[] levels, int level, out HeadlessHost host)
    {
        host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, levels);
        // A lambda may not capture an out parameter, so the step callback uses this local copy.
        HeadlessHost h = host;
        return AutoplayRunner.Run(host.Engine, level, dt => h.Engine.Step(dt), levels);
    }

    [Fact]
    public void A_script_that_finishes_the_level_succeeds_after_holding_its_axes_in_game_time()
    {
        var levels = new ILevelBuilder[]
        {
            new PlaceholderDeliveryLevel(1),
            new ButtonLevel(2, () => new Autopilot().Hold("Vertical", 1f, 2f).Wait(1f).Press("FinishButton")),
        };
        int code = Play(levels, 2, out HeadlessHost host);
        using (host)
        {
            Assert.Equal(0, code);
            ThrottleProbe probe = Objects.FindFirst<ThrottleProbe>()!;
            Assert.Equal(1f, probe.MaxSeen);
            Assert.InRange(probe.HeldSeconds, 1.95, 2.05);
            // The hold has to let go of its axis; nothing later in the script sets it back to 0.
            Assert.Equal(0f, ControlInput.GetAxis("Vertical"));
            Assert.True(GameManager.instance!.isCompleted);
            Assert.Equal(2, Preferences.Instance.Level);
            Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("Autoplay level 2: success", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autoplay_from_the_first_scene_works_for_fresh_and_returning_players(bool agreedBefore)
    {
        var levels = new ILevelBuilder[] { new ButtonLevel(1, () => new Autopilot().Press("FinishButton")) };
        using HeadlessHost host = GameTestKit.Host();
        // Stored before the first scene is loaded, so that scene already finds the answer.
        if (agreedBefore)
            Store.SetInt("PolicyAgreed", 1);
        GameContent.Register(host.Engine.Scenes, levels);
        // Starts from the first scene of the build order, which Play does not do, so the runner
        // has to reach the level from there.
        host.Engine.Scenes.LoadSceneNow(host.Engine.Scenes.BuildOrder[0].Name);
        int code = AutoplayRunner.Run(host.Engine, 1, dt => host.Engine.Step(dt), levels);
        Assert.Equal(0, code);
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("Autoplay level 1: success", StringComparison.Ordinal));
    }

    // The returning player passes the splash screen, whose ad asks for a fill; the run must not change by it (the
    // rock cutter's script is the one that noticed: an ad over the level swallowed its keys for three seconds).
    [Fact]
    public void A_returning_players_autoplay_is_the_same_run_as_a_fresh_players()
    {
        // Plays level 15 of the registered game content and returns the runner's last log line
        // about it. A new store path for each call keeps the agreement stored by one run out of
        // the other.
        string Play(bool agreedBefore)
        {
            using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
            if (agreedBefore)
                Store.SetInt("PolicyAgreed", 1);
            GameContent.Register(host.Engine.Scenes);
            host.Engine.Scenes.LoadSceneNow(host.Engine.Scenes.BuildOrder[0].Name);
            int code = AutoplayRunner.Run(host.Engine, 15, dt => host.Engine.Step(dt));
            string result = host.Engine.Log.Lines.Last(l => l.StartsWith("Autoplay level 15", StringComparison.Ordinal));
            Assert.True(code == 0, result);
            return result;
        }

        // Compares the whole line, including the seconds it reports, so a run that succeeds but
        // takes a different time also fails the test.
        Assert.Equal(Play(agreedBefore: false), Play(agreedBefore: true));
    }

    [Fact]
    public void A_level_that_fails_first_is_a_failure_even_if_the_script_completes_it_later()
    {
        // The countdown ends after 1 s and the button is pressed after 5 s, so the loss comes
        // about four seconds before the completion.
        var levels = new ILevelBuilder[] { new ButtonLevel(1, () => new Autopilot().Wait(5f).Press("FinishButton"), timerSeconds: 1) };
        int code = Play(levels, 1, out HeadlessHost host);
        using (host)
        {
            Assert.Equal(1, code);
            Assert.True(GameManager.instance!.isOver);
            Assert.Contains(host.Engine.Log.Lines, l => l == "Autoplay level 1: failure, the level failed");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_level_that_does_not_exist_fails_at_once(int level)
    {
        // Only level 1 exists, so 0 falls below the list and 3 above it.
        var levels = new ILevelBuilder[] { new ButtonLevel(1, () => new Autopilot()) };
        int code = Play(levels, level, out HeadlessHost host);
        using (host)
        {
            Assert.Equal(1, code);
            // No frame was stepped: the level is refused before the engine runs.
            Assert.Equal(0, host.Engine.Clock.FrameCount);
        }
    }

    [Fact]
    public void A_missing_button_fails_the_step()
    {
        var levels = new ILevelBuilder[] { new ButtonLevel(1, () => new Autopilot().Press("NoSuchButton", 2f)) };
        int code = Play(levels, 1, out HeadlessHost host);
        using (host)
        {
            Assert.Equal(1, code);
            Assert.Contains(host.Engine.Log.Lines, l => l.Contains("press NoSuchButton", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_level_never_ended_fails_after_six_hundred_seconds_of_game_time()
    {
        // An empty script neither wins nor loses the level, so only the runner's own time limit
        // can end the run.
        var levels = new ILevelBuilder[] { new ButtonLevel(1, () => new Autopilot()) };
        int code = Play(levels, 1, out HeadlessHost host);
        using (host)
        {
            Assert.Equal(1, code);
            Assert.False(GameManager.instance!.isCompleted);
            Assert.InRange(host.Engine.Clock.Time, 600.0, 620.0);
        }
    }

    [Fact]
    public void The_on_screen_hold_buttons_feed_their_axes_while_held()
    {
        using var host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, FlowEndToEndTests.TwoLevels);
        // The gameplay scene builds the level stored here, so this has to come before the load.
        Preferences.Instance.Level = 2;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        Button go = GameObject.Find("Accelerate")!.GetComponent<Button>()!;
        Button left = GameObject.Find("SteerLeft")!.GetComponent<Button>()!;
        Assert.True(go.Press());
        Assert.True(left.Press());
        Assert.Equal(1f, ControlInput.GetAxis("Vertical"));
        Assert.Equal(-1f, ControlInput.GetAxis("Horizontal"));
        go.Release(true);
        Assert.Equal(0f, ControlInput.GetAxis("Vertical"));
        // The left button is still held at this point. Hiding the controls must clear its axis
        // without a Release call.
        GameManager.instance!.controls!.SetActive(false);
        Assert.Equal(0f, ControlInput.GetAxis("Horizontal"));
    }

    /// <summary>Stands in for the vehicle physics: drives the truck straight ahead on the throttle and reports the zone.</summary>
    private sealed class FakeDrive : Behaviour
    {
        public Groundwork.Game.Objectives.DestinationPoint? Zone;
        /// <summary>
        /// Makes the trigger fire once, although the truck may go on driving inside the zone.
        /// </summary>
        private bool arrived;

        protected override void Update()
        {
            VehicleController vc = GetComponent<VehicleController>()!;
            // The truck moves only under player control with the throttle held, so the script's
            // own input has to bring it to the zone.
            if (!vc.PlayerControl || ControlInput.GetAxis("Vertical") <= 0f)
                return;
            Transform.Position += new Vector3(0, 0, 10f * Time.DeltaTime);
            // The front is taken as 3.2 ahead of the truck's origin and the zone's near edge as 5
            // before its centre. With a zone at Z 100, the trigger fires once the origin reaches
            // 91.8.
            if (!arrived && Transform.Position.Z + 3.2f >= PlaceholderDeliveryLevel.ZonePosition.Z - 5f)
            {
                arrived = true;
                GameTestKit.Trigger(Zone!, Transform.Find("Chassis")!.GameObject.GetComponent<Collider>()!);
            }
        }
    }

    private sealed class DrivenPlaceholder : ILevelBuilder
    {
        private readonly PlaceholderDeliveryLevel inner;

        public DrivenPlaceholder(int level) => inner = new PlaceholderDeliveryLevel(level);

        public int Level => inner.Level;
        public int Priority => 0;

        public void Build(LevelContext c)
        {
            // The inner level goes first: it makes the vehicle and the UnloadZone that the next
            // lines look up. The vehicle list counts from 0, so level 1 is at index 0.
            inner.Build(c);
            FakeDrive drive = c.Manager.vehicle[Level - 1]!.AddComponent<FakeDrive>();
            drive.Zone = c.Root.Find("UnloadZone")!.GameObject.GetComponent<Groundwork.Game.Objectives.DestinationPoint>();
        }

        public Autopilot CreateAutopilot() => inner.CreateAutopilot();
    }

    /// <summary>
    /// The 9 in each sum is the drive, and the lower bound takes it off again. Level 1 adds up to
    /// 69 and may take 60 to 70.5 s; level 2 adds up to 27.5 and may take 18.5 to 29 s.
    /// </summary>
    [Theory]
    [InlineData(1, 41.5 + 9 + 18.5)]
    [InlineData(2, 9 + 18.5)]
    public void The_placeholder_script_plays_its_level_through(int level, double about)
    {
        var levels = new ILevelBuilder[] { new DrivenPlaceholder(1), new DrivenPlaceholder(2) };
        int code = Play(levels, level, out HeadlessHost host);
        using (host)
        {
            Assert.Equal(0, code);
            // Only completing the newest unlocked level (level 1 on a fresh store) unlocks the next.
            Assert.Equal(level == 1 ? 2 : 1, Preferences.Instance.LevelUnlock);
            string line = host.Engine.Log.Lines.Last(l => l.StartsWith("Autoplay level", StringComparison.Ordinal));
            // The seconds are the fifth word from the end of the log line, so adding or removing a
            // word after them breaks this parse.
            double seconds = double.Parse(line.Split(' ')[^5], System.Globalization.CultureInfo.InvariantCulture);
            // The truck drives for real now, so only the scripted parts (opening, unloading) bound it from below.
            Assert.InRange(seconds, about - 9, about + 1.5);
        }
    }
}
