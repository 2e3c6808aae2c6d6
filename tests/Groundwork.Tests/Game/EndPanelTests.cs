/*
 * Ends levels in a headless host and checks what the end panels say and which best times are
 * stored. Losses are forced through the component that watches for them: FailureTable lists the
 * kinds for each level and Kinds ties each kind to its component type. Wins come from calling
 * LevelComplete directly or from letting Show me play the level. Earlier best times are offered
 * before the win, because the run is judged against what is stored then, and a frame is run after
 * a win before the panel is read.
 */
using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Levels;
using Xunit;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests.Game;

/// <summary>What the panels that end a level say: why it failed, the time, the best time, and a Show me finish.</summary>
public class EndPanelTests
{
    /// <summary>Every way a level of the game can be lost, per level (the table test checks it is all of them).</summary>
    public static TheoryData<int, string> Failures()
    {
        // Gives one test case per table row, so a new row in FailureTable is both played here and
        // compared with the built levels by the table test.
        var data = new TheoryData<int, string>();
        foreach ((int level, string kind) in FailureTable)
            data.Add(level, kind);
        return data;
    }

    /// <summary>
    /// One row per level and kind, so a level with two ways to lose has two rows. A level without a
    /// row, such as 4, is expected to have no such component at all.
    /// </summary>
    private static readonly (int Level, string Kind)[] FailureTable =
    {
        // On the main levels only the clock and the fuel gauge end a level: a load that leaves play is put back.
        (1, "clock"), (1, "fuel"), (2, "clock"), (3, "clock"), (9, "clock"), (10, "clock"),
        (11, "clock"), (12, "clock"), (13, "clock"), (14, "clock"), (15, "clock"), (16, "clock"),
        (17, "clock"), (17, "trailer"), (18, "clock"), (19, "clock"), (19, "crash"),
    };

    /// <summary>
    /// The load kind has no row above, but it stays in this list so that the table test notices a
    /// level whose LostLoads does not put its loads back.
    /// </summary>
    private static readonly (string Kind, Type Component)[] Kinds =
    {
        ("clock", typeof(Timer)), ("fuel", typeof(Petrol)), ("load", typeof(LostLoads)),
        ("trailer", typeof(TrailerDelivery)), ("crash", typeof(LiftOffCourse)),
    };

    [Fact]
    public void The_failure_table_holds_every_way_each_level_can_be_lost()
    {
        for (int level = 1; level <= Groundwork.Content.Scenes.LevelBuilders.All.Count; level++)
        {
            using HeadlessHost host = LevelHost.Start(level);
            GameObject group = GameManager.instance!.levelManager!.Levels[level - 1]!;
            var found = new List<string>();
            foreach ((string kind, Type type) in Kinds)
            {
                var all = new List<Behaviour>();
                // Inactive objects are included, because some watchers are switched on only later
                // in the level.
                group.GetComponentsInChildren(all, true);
                // A LostLoads that puts its loads back cannot lose the level, so it is not
                // counted.
                if (all.Any(b => type.IsInstanceOfType(b) && !(b is LostLoads { putBack: true })))
                    found.Add(kind);
            }
            // Both sides are sorted, so the order of rows and kinds does not matter. A kind is
            // found once per level however many components it has, so a row entered twice would
            // fail.
            Assert.Equal(FailureTable.Where(f => f.Level == level).Select(f => f.Kind).OrderBy(k => k), found.OrderBy(k => k));
        }
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_says_on_its_panel_why_the_level_was_lost(int level, string kind)
    {
        using HeadlessHost host = LevelHost.Start(level);
        GameManager gm = GameManager.instance!;
        GameObject group = gm.levelManager!.Levels[level - 1]!;
        // Fails unless the level holds exactly one such component, so the case below cannot change
        // the wrong one.
        T Find<T>() where T : Behaviour
        {
            var list = new List<T>();
            group.GetComponentsInChildren(list, true);
            return Assert.Single(list);
        }
        // Some clocks and gauges start only when the machine is handed over after an opening.
        Type watched = Kinds.Single(k => k.Kind == kind).Component;
        // The type is known only at run time here, so all behaviours are collected and filtered,
        // which the generic Find cannot do.
        var watchers = new List<Behaviour>();
        group.GetComponentsInChildren(watchers, true);
        Behaviour watcher = watchers.Single(watched.IsInstanceOfType);
        Assert.True(host.RunUntil(() => watcher.GameObject.ActiveInHierarchy, 90f));
        host.Frames(2);
        string expected;
        switch (kind)
        {
            case "clock":
                Find<Timer>().seconds = 0;
                expected = "Time ran out before the job was done";
                break;
            case "fuel":
                Petrol p = Find<Petrol>();
                // Turning the needle is enough to bring the loss; no fuel has to be burnt.
                p.FuelNeedle!.Transform.EulerAngles = new Vector3(0f, 0f, 85f);
                expected = "The truck ran out of fuel before it reached the site";
                break;
            case "load":
                foreach (GameObject? load in Find<LostLoads>().loads)
                {
                    var parts = new List<RigidBody>();
                    load!.GetComponentsInChildren(parts);
                    // A load without a body would leave the loop below nothing to move, and the
                    // test would only time out later.
                    Assert.NotEmpty(parts);
                    foreach (RigidBody rb in parts)
                        rb.Transform.Position = new Vector3(0f, -500f, 0f);
                }
                expected = level == 1 ? "The stones fell off the truck, out of the site" : "The stones fell out of the site";
                break;
            case "trailer":
                TrailerDelivery d = Find<TrailerDelivery>();
                // The loss is a trailer let go after it was coupled. The frame in between lets the
                // delivery see the coupling; without it, only the uncoupled state would ever be
                // seen.
                d.coupling!.isConnect = true;
                host.Frame();
                d.coupling.isConnect = false;
                expected = TrailerDelivery.AbandonedReason;
                break;
            case "crash":
                LiftOffCourse course = Find<LiftOffCourse>();
                // The craft is first lifted clear and given three frames in the air, then thrown
                // down, so that its landing counts as a touchdown.
                course.craft!.Transform.Position += new Vector3(0f, 4f, 0f);
                host.Frames(3);
                course.craft.Velocity = new Vector3(0f, -20f, 0f);
                // Only the start of the reason, as the measured speed follows it; this is why the
                // check below uses StartsWith.
                expected = "The ship came down too hard: ";
                break;
            default:
                throw new ArgumentException(kind);
        }
        // The kind is the failure message, so a timeout names the case that did not end the level.
        Assert.True(host.RunUntil(() => gm.isOver, 5f), kind);
        host.Frame();
        Assert.True(gm.pnGameOver!.ActiveSelf);
        Assert.False(gm.pnLevelComplete!.ActiveSelf);
        Assert.True(gm.txtGameOverReason!.GameObject.ActiveInHierarchy);
        Assert.StartsWith(expected, gm.txtGameOverReason.Text);
        Assert.Contains("Level failed: " + gm.txtGameOverReason.Text, host.Engine.Log.Lines);
    }

    [Fact]
    public void The_crash_reason_gives_the_touchdown_speed_and_the_safe_one()
    {
        using HeadlessHost host = LevelHost.Start(19);
        LiftOffCourse course = Objects.FindFirst<LiftOffCourse>()!;
        course.craft!.Transform.Position += new Vector3(0f, 4f, 0f);
        host.Frames(3);
        course.craft.Velocity = new Vector3(0f, -20f, 0f);
        Assert.True(host.RunUntil(() => course.Crashed, 5f));
        string reason = GameManager.instance!.txtGameOverReason!.Text;
        // The speed at impact need not be the 20 given above, so the text is compared with the
        // speed the course measured, to one decimal.
        Assert.Contains(course.TouchdownSpeed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m/s", reason);
        Assert.Contains("slower than 7 m/s", reason);
    }

    /// <summary>
    /// In the 20040 row the run lasts 19980 to 20020 ms, which is a little faster than the best.
    /// Both read 0:20.0, so it is not a new best and 20040 stays stored.
    /// </summary>
    public static TheoryData<int, int, bool, string, int> BestTimeCases => new()
    {
        // best kept before (0: none), seconds played, Show me at the end, the panel's time line, best kept after
        // (0: none, -1: the run's own time)
        { 0, 20, false, "Time 0:20.0     First finish: your best time", -1 },
        { 30000, 20, false, "Time 0:20.0     NEW BEST! (was 0:30.0)", -1 },
        { 15000, 20, false, "Time 0:20.0     Best 0:15.0", 15000 },
        { 20040, 20, false, "Time 0:20.0     Best 0:20.0", 20040 },
        { 0, 20, true, "Time 0:20.0     No best time yet", 0 },
        { 30000, 20, true, "Time 0:20.0     Best 0:30.0", 30000 },
    };

    [Theory]
    [MemberData(nameof(BestTimeCases))]
    public void The_level_complete_panel_reads_the_run_against_the_best_time(int before, int seconds, bool showMe, string line, int after)
    {
        // Level 11 has no opening: the clock runs from the closed briefing.
        using HeadlessHost host = LevelHost.Start(11);
        host.Engine.Input.AlwaysRun = true;
        if (before > 0)
            PlayerSettings.Instance.OfferTime(11, before);
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        GameManager gm = GameManager.instance!;
        // Show me plays the last second where it takes part, 19 s and then 1 s, so the total is 20
        // s in every row.
        host.RunFor(seconds - (showMe ? 1f : 0f));
        if (showMe)
        {
            show.btnShowMe();
            host.RunFor(1f);
            Assert.True(show.IsShowing);
        }
        gm.LevelComplete();
        host.Frame();
        LevelStopwatch watch = Objects.FindFirst<LevelStopwatch>()!;
        // Game time from the closed briefing to the completion, to the frame.
        Assert.InRange(watch.LastTime, seconds * 1000 - 20, seconds * 1000 + 20);
        Assert.Equal(line, watch.text!.Text);
        Assert.Equal(showMe ? LevelStopwatch.ShownMark : "", watch.shownText!.Text);
        // Decodes the last column: 0 expects no stored time, -1 the time just measured, and any
        // other value that time itself.
        Assert.Equal(after == 0 ? null : after < 0 ? watch.LastTime : after, PlayerSettings.Instance.BestTime(11));
        Assert.True(gm.pnLevelComplete!.ActiveSelf);
    }

    [Fact]
    public void A_run_show_me_only_began_sets_no_best_time_and_says_so()
    {
        using HeadlessHost host = LevelHost.Start(11);
        host.Engine.Input.AlwaysRun = true;
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        show.btnShowMe();
        host.RunFor(2f);
        // The player takes over after 2 s and plays the other 10 s, yet the run still counts as
        // helped.
        show.HandBack();
        Assert.False(show.IsShowing);
        host.RunFor(10f);
        GameManager.instance!.LevelComplete();
        host.Frame();
        LevelStopwatch watch = Objects.FindFirst<LevelStopwatch>()!;
        Assert.Equal(LevelStopwatch.HelpedMark, watch.shownText!.Text);
        Assert.Null(PlayerSettings.Instance.BestTime(11));
    }

    [Fact]
    public void A_level_won_by_show_me_unlocks_the_next_one_says_it_was_shown_and_keeps_no_time()
    {
        using HeadlessHost host = LevelHost.Start(11);
        host.Engine.Input.AlwaysRun = true;
        // Completing a level opens the next one only if it is the newest unlocked, so 11 is set
        // for the win to give 12.
        Preferences.Instance.LevelUnlock = 11;
        PlayerSettings.Instance.OfferTime(10, 50000);
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        GameManager gm = GameManager.instance!;
        show.btnShowMe();
        // Gives up after 3000 frames, which is 50 s at 60 frames a second, and stops early on a
        // win or a loss.
        for (int i = 0; i < 60 * 50 && !gm.isCompleted && !gm.isOver; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
        // The message tells where Show me last stopped if the level was not won.
        Assert.True(gm.isCompleted, show.LastStop);
        host.Frame();
        Assert.Equal(12, Preferences.Instance.LevelUnlock);
        Assert.True(gm.pnLevelComplete!.ActiveSelf);
        LevelStopwatch watch = Objects.FindFirst<LevelStopwatch>()!;
        Assert.True(watch.ByShowMe);
        Assert.Equal(LevelStopwatch.ShownMark, watch.shownText!.Text);
        Assert.True(watch.shownText.GameObject.ActiveInHierarchy);
        Assert.StartsWith("Time ", watch.text!.Text);
        Assert.EndsWith("No best time yet", watch.text.Text);
        // Nothing of the store's times changed: none for this level, the other level's kept.
        Assert.Null(PlayerSettings.Instance.BestTime(11));
        Assert.Equal(50000, PlayerSettings.Instance.BestTime(10));
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("Level time ", StringComparison.Ordinal) && l.EndsWith("(Show me helped: not counted)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_complete_panel_shows_the_time_and_the_best_time_as_the_level_complete_panel_does()
    {
        using HeadlessHost host = LevelHost.Start(19);
        // 90000 ms reads as 1:30.0, so the run of 12 s beats it and the old time shows up in the
        // panel's line.
        PlayerSettings.Instance.OfferTime(19, 90000);
        host.RunFor(12f);
        GameManager gm = GameManager.instance!;
        gm.LevelComplete();
        host.Frame();
        LevelStopwatch watch = Objects.FindFirst<LevelStopwatch>()!;
        Assert.True(gm.pnGameComplete!.ActiveSelf);
        Assert.False(gm.pnLevelComplete!.ActiveSelf);
        Assert.True(watch.finalText!.GameObject.ActiveInHierarchy);
        Assert.Equal("Time 0:12.0     NEW BEST! (was 1:30.0)", watch.finalText.Text);
        // The same line is written to both panels, although only the game complete panel is
        // showing.
        Assert.Equal(watch.text!.Text, watch.finalText.Text);
        Assert.Equal("", watch.finalShownText!.Text);
    }

    [Fact]
    public void Level_1s_panel_time_is_game_time_from_the_hand_over_while_the_shift_clock_runs_four_times_as_fast()
    {
        using HeadlessHost host = LevelHost.Start(1);
        GameManager gm = GameManager.instance!;
        Petrol petrol = Objects.FindFirst<Petrol>(true)!;
        // Waits for both the hand-over and the gauge, so that the opening counts neither in the
        // shift clock's start value nor in the 30 s.
        Assert.True(host.RunUntil(() => gm.Recovery().Controlled != null && petrol.GameObject.ActiveInHierarchy, 90f));
        int shift = petrol.timer;
        host.RunFor(30f);
        gm.LevelComplete();
        host.Frame();
        LevelStopwatch watch = Objects.FindFirst<LevelStopwatch>()!;
        Assert.InRange(watch.LastTime, 29500, 30500);
        // The shift clock shows about two minutes for the half-minute: four of its seconds a second, each tick a
        // little late as it waits for the first frame after its quarter second.
        Assert.InRange(petrol.timer - shift, 110, 121);
        // The space at the end makes the whole time match, not just its first digits.
        Assert.StartsWith("Time " + PlayerSettings.FormatTime(watch.LastTime) + " ", watch.text!.Text);
    }
}

/// <summary>
/// Gives the tests a short way from the manager to its VehicleRecovery.
/// </summary>
internal static class RecoveryLookup
{
    /// <summary>
    /// The component is looked up on the manager's own object at each call. The ! only quiets the
    /// compiler, so a manager without one still gives null.
    /// </summary>
    public static VehicleRecovery Recovery(this GameManager gm) => gm.GetComponent<VehicleRecovery>()!;
}
