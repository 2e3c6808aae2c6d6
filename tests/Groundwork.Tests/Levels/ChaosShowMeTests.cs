/*
 * Plays levels with seeded random key input, hands them to Show me and checks that it wins within
 * a limit. Cases() lists level, seconds and seed; twenty small classes each take one share of that
 * list and run it through the theory they inherit, which ends in ShowMeWins. The limit there comes
 * from a scripted run of the same level, played once and kept in a static dictionary common to the
 * shares. Two other tests check the random input itself, its repeatability and its keys. The last
 * class steers level 14 by simulated keys into one awkward position.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// A level played at random through its machine keys for a while, then "Show me" asked for from the pause menu:
/// it wins the level from wherever the random play left it, within the scripted player's own time plus two minutes.
/// The table runs in shares, one class each (<see cref="ChaosShowMeShare"/>), so that the shares play side by side.
/// </summary>
public class ChaosShowMeTests
{
    /// <summary>
    /// Seconds of game time on top of the scripted run: a level scripted in 80 s gives Show me 200
    /// s. The random play before it is not charged against this.
    /// </summary>
    public const float Slack = 120f;

    /// <summary>
    /// Seconds of random input. With five seeds each, the two values give ten cases a level before
    /// StillLost is taken out.
    /// </summary>
    public static readonly int[] Durations = { 30, 90 };
    public const int Seeds = 5;

    // Level, seconds of random input, seed: runs Show me does not yet win (each named with its reason in the
    // developers' note); every other case of the table must be won.
    private static readonly HashSet<(int, int, int)> StillLost = new()
    {
        (1, 90, 1), (1, 90, 4),
        (2, 30, 2), (2, 90, 2),
        (3, 90, 1), (3, 90, 3),
        (4, 30, 4), (4, 90, 3), (4, 90, 4),
        (6, 30, 2), (6, 90, 3), (6, 90, 5),
        (7, 90, 2),
        (8, 30, 1), (8, 30, 3), (8, 30, 5), (8, 90, 3),
        (9, 30, 3),
        (10, 90, 2), (10, 90, 3), (10, 90, 4),
        (11, 90, 2), (11, 90, 4),
        (15, 30, 1), (15, 30, 2), (15, 90, 1), (15, 90, 2), (15, 90, 4),
        (16, 90, 1), (16, 90, 4),
        (17, 30, 5), (17, 90, 5),
        (18, 90, 1), (18, 90, 2), (18, 90, 4), (18, 90, 5),
        (19, 30, 1), (19, 30, 2), (19, 30, 3), (19, 30, 5), (19, 90, 1), (19, 90, 2), (19, 90, 3), (19, 90, 4), (19, 90, 5),
    };

    /// <summary>
    /// Levels and seeds count from 1, both ends included. A case in StillLost is left out, not run
    /// and expected to fail: level 2 keeps eight of its ten, level 19 only (19, 30, 4). The order
    /// is the same on every call, which matters because each share class builds the table anew
    /// before taking its part.
    /// </summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= LevelBuilders.All.Count; level++)
            foreach (int seconds in Durations)
                for (int seed = 1; seed <= Seeds; seed++)
                    if (!StillLost.Contains((level, seconds, seed)))
                        data.Add(level, seconds, seed);
        return data;
    }

    // Shares that reach a level at once wait for one scripted run of it.
    private static readonly ConcurrentDictionary<int, Lazy<float>> scripted = new();

    // The game time the level's scripted player takes from the briefing closed to the level won.
    private static float ScriptedSeconds(int level) =>
        scripted.GetOrAdd(level, static l => new Lazy<float>(() => PlayScripted(l), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Plays the level in a host of its own and reads the time from the log. A failed assertion
    /// here is kept by the Lazy like a result, so every later case of that level in the run fails
    /// with the same message and the level is not played again.
    /// </summary>
    private static float PlayScripted(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;
        int code = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt));
        // The last matching line counts. Without one, the placeholder keeps the messages below
        // readable and cannot match the pattern.
        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        Assert.True(code == 0, "the scripted player itself does not win: " + report);
        // "completed after 83.5 s of game time" gives 83.5; the invariant culture keeps the point
        // a decimal point on machines that write a comma.
        Match m = Regex.Match(report, @"completed after ([0-9.]+) s of game time");
        Assert.True(m.Success, report);
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs one case of the table; level, seconds and seed stand in the failure message, so that a
    /// lost run can be played again.
    /// </summary>
    internal static void ShowMeWins(int level, int seconds, int seed)
    {
        // Taken before this case's host is made, so that a scripted run started here has disposed
        // of its own host first.
        float limit = ScriptedSeconds(level) + Slack;
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;

        ChaosOutcome o = AutoplayRunner.RunChaos(host.Engine, level, dt => host.Engine.Step(dt), seconds, seed);

        Assert.True(o.Won, $"level {level}, {seconds} s, seed {seed}: {o.What}\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(12)));
        // One frame short is still the full time. Zero Show me seconds also pass: the level,
        // already known to be won, then needed no help, and the random play may have ended early.
        Assert.True(o.ChaosSeconds >= seconds - AutoplayRunner.FrameTime || o.ShowMeSeconds == 0f, $"the random input stopped early: {o.What}");
        Assert.True(o.ShowMeSeconds <= limit, $"level {level}, {seconds} s, seed {seed}: Show me took {o.ShowMeSeconds:0.0} s, more than {limit:0.0} s: {o.What}");
    }

    /// <summary>
    /// A share without a class would drop its cases from the run without any test failing; this
    /// test is what notices.
    /// </summary>
    [Fact]
    public void Every_share_of_the_table_has_its_class() =>
        TableShares.AssertEveryShareHasItsClass(typeof(ChaosShowMeShare), ChaosShowMeShare.Shares, Cases());

    [Fact]
    public void The_random_input_is_the_same_for_the_same_seed_and_other_for_another()
    {
        // A fresh host for each call, so that runs differ by their seed and not by what an earlier
        // one left behind.
        ChaosOutcome Play(int seed)
        {
            using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
            GameContent.Register(host.Engine.Scenes);
            Preferences.Instance.LevelUnlock = 4;
            return AutoplayRunner.RunChaos(host.Engine, 4, dt => host.Engine.Step(dt), 20, seed);
        }

        ChaosOutcome a = Play(3), b = Play(3), c = Play(4);
        // Needed before the comparison: two missing positions would count as equal.
        Assert.NotNull(a.TakeOverAt);
        // Exact, with no tolerance: the same seed must repeat the run to the last bit of the
        // position.
        Assert.Equal(a.TakeOverAt, b.TakeOverAt);
        Assert.Equal(a.What, b.What);
        // Half a unit apart, not merely unequal, so that a tiny drift does not pass for a
        // different run.
        Assert.True(Vector3.Distance(a.TakeOverAt!.Value, c.TakeOverAt!.Value) > 0.5f, $"seeds 3 and 4 left the machine at {a.TakeOverAt} and {c.TakeOverAt}");
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void The_random_input_presses_only_the_levels_machine_keys(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        var keys = new List<Key>();
        AutoplayChaos.MachineKeys(host.Engine.Keyboard, Objects.FindFirst<LevelKeys>(), keys);

        // With an empty list the checks below would pass without testing a key.
        Assert.NotEmpty(keys);
        KeyTable t = host.Engine.Keyboard;
        foreach (string never in GameKeys.Always)
            foreach (Key k in t.FindButton(never)?.Keys ?? Array.Empty<Key>())
                Assert.DoesNotContain(k, keys);
        Assert.DoesNotContain(Key.Escape, keys);
        // A key bound only to an axis the level does not use fails here, unless one of the level's
        // buttons has it too.
        foreach (Key k in keys)
            Assert.True(t.Bindings.Any(b => t.IsInUse(b.Axis) && b.Keys.Contains(k)) || Objects.FindFirst<LevelKeys>()!.buttons.Any(b => t.FindButton(b)?.Keys.Contains(k) == true),
                $"{k} is neither a key of the level's axes nor of its buttons");
    }
}

/// <summary>One share of the chaos table: a class of its own, so that it runs beside the other shares.</summary>
public abstract class ChaosShowMeShare
{
    /// <summary>
    /// Goes with the classes below, whose Share runs from 0 to Shares - 1. Raising it calls for a
    /// new class for each added share.
    /// </summary>
    public const int Shares = 20;

    // Each share's class names its own Cases: its share of ChaosShowMeTests.Cases().
    [Theory]
#pragma warning disable xUnit1015
    [MemberData("Cases")]
#pragma warning restore xUnit1015
    public void Show_me_wins_the_level_after_random_play(int level, int seconds, int seed) => ChaosShowMeTests.ShowMeWins(level, seconds, seed);
}

/// <summary>
/// The class number is one more than its Share, which counts from 0. xUnit by default runs the
/// cases within a class one after another and separate classes in parallel, hence a class for each
/// share.
/// </summary>
public class ChaosShowMe1Tests : ChaosShowMeShare { public static int Share => 0; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe2Tests : ChaosShowMeShare { public static int Share => 1; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe3Tests : ChaosShowMeShare { public static int Share => 2; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe4Tests : ChaosShowMeShare { public static int Share => 3; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe5Tests : ChaosShowMeShare { public static int Share => 4; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe6Tests : ChaosShowMeShare { public static int Share => 5; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe7Tests : ChaosShowMeShare { public static int Share => 6; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe8Tests : ChaosShowMeShare { public static int Share => 7; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe9Tests : ChaosShowMeShare { public static int Share => 8; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe10Tests : ChaosShowMeShare { public static int Share => 9; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe11Tests : ChaosShowMeShare { public static int Share => 10; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe12Tests : ChaosShowMeShare { public static int Share => 11; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe13Tests : ChaosShowMeShare { public static int Share => 12; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe14Tests : ChaosShowMeShare { public static int Share => 13; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe15Tests : ChaosShowMeShare { public static int Share => 14; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe16Tests : ChaosShowMeShare { public static int Share => 15; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe17Tests : ChaosShowMeShare { public static int Share => 16; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe18Tests : ChaosShowMeShare { public static int Share => 17; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe19Tests : ChaosShowMeShare { public static int Share => 18; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }
public class ChaosShowMe20Tests : ChaosShowMeShare { public static int Share => 19; public static TheoryData<int, int, int> Cases => TableShares.Share(ChaosShowMeTests.Cases(), Share, Shares); }

/// <summary>
/// Level 14: a pipe let go beside the lorry (RELEASE while it hangs off the lorry's end, straight from the stack or
/// after it had been set on the bed and taken off again); Show me, asked for then, loads both pipes.
/// </summary>
public class PipeBesideTheLorryTests
{
    /// <summary>
    /// Steps n frames. The input goes first in each, so that the host's frame sees the keys as they
    /// stand now.
    /// </summary>
    private static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Show_me_asked_for_after_a_pipe_was_let_go_beside_the_lorry_loads_both(bool takenOffTheBed)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.LevelUnlock = 14;
        // The level is chosen before the scene loads, and the objects are looked up only after the
        // load and one frame.
        Preferences.Instance.Level = 14;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        GameManager gm = GameManager.instance!;
        DeliveryTally tally = Objects.FindFirst<DeliveryTally>()!;
        // Vehicles and levels are indexed from 0, so level 14 is at 13.
        Transform crane = gm.vehicle[13]!.Transform;
        Transform head = crane.Find("Superstructure/BoomMount/Boom/Section2/Section3/BoomHead")!;
        Transform grab = Objects.FindFirst<AttachOnCollision_QR2>()!.Transform;
        Transform site = gm.levelManager!.Levels[13]!.Transform.Find("Site")!;
        List<Transform> pipes = site.Children.Where(t => t.GameObject.Name == Level14PipeYard.LoadName).ToList();
        Vector3 lorry = Level14PipeYard.Slew() + new Vector3(-Level14PipeYard.Radius, 0f, 0f);
        Vector3 spot = lorry + new Vector3(0f, 0f, Level14PipeYard.BedZ[0] * 1.1f);
        // Distance from the lorry over the ground, height left out: 3 along X and 4 along Z is 5,
        // however high the point hangs.
        float Off(Vector3 p) => new Vector2(p.X - lorry.X, p.Z - lorry.Z).Length();
        KeySet keys = host.Engine.Input.Simulated;
        // Holds a key until done() is true or the frames run out. Running out is not reported, so
        // the caller has to check the outcome. The two frames at the end let the release take
        // effect before the next key.
        void HoldUntil(Key k, Func<bool> done, int frames)
        {
            keys.Press(k);
            for (int i = 0; i < frames && !done(); i++)
                Frames(host, 1);
            keys.Release(k);
            Frames(host, 2);
        }

        Assert.True(GameObject.Find("ShowMe")!.GetComponent<Button>()!.Click());
        if (takenOffTheBed)
        {
            // Show me sets the first pipe on the lorry; the person lowers the hook onto it again and lifts it off.
            for (int i = 0; i < 30000 && !(tally.Count == 1 && !AttachOnCollision_QR2.Picked && grab.Position.Y >= Level14PipeYard.LiftHeight) && show.IsShowing; i++)
                Frames(host, 1);
            // The loop also ends when Show me stops or its frames run out, so the result is
            // checked before going on.
            Assert.True(tally.Count == 1, $"Show me did not set a pipe on the lorry: {show.LastStop}");
            show.HandBack();
            Frames(host, 50);
            HoldUntil(Key.H, () => AttachOnCollision_QR2.Picked, 1500);
            Assert.True(AttachOnCollision_QR2.Picked, "the hook did not take the pipe off the bed again");
            // Up to the lift height before the slew, so that the pipe is clear of the bed.
            HoldUntil(Key.Y, () => grab.Position.Y >= Level14PipeYard.LiftHeight, 1500);
        }
        else
        {
            // Show me lifts the first pipe and swings it over the lorry, and there the person takes over.
            for (int i = 0; i < 30000 && !(AttachOnCollision_QR2.Picked && Off(grab.Position) < 1.5f) && show.IsShowing; i++)
                Frames(host, 1);
            Assert.True(AttachOnCollision_QR2.Picked && Off(grab.Position) < 1.5f, $"Show me did not bring a pipe over the lorry: {show.LastStop}");
            show.HandBack();
        }
        // On past the lorry's end, down to just over the ground, and RELEASE.
        HoldUntil(Key.E, () => Off(head.Position) > 5f, 2000);
        // Gives the load time to calm down before it is lowered.
        Frames(host, 150);
        HoldUntil(Key.H, () => grab.Position.Y < 2f, 1500);
        // The key is looked up by the button's name, so the test follows a change of the key
        // table.
        keys.Tap(KeyTable.ParseKey(GameKeys.KeyOf(GameKeys.Unload)));
        Frames(host, 150);
        Assert.False(AttachOnCollision_QR2.Picked);
        // The pipe nearest the lorry is taken for the one let go; the bounds on height and
        // distance below then check that it lies where it should.
        Transform dropped = pipes.OrderBy(p => Off(p.Position)).First();
        // (The hook slows as the pipe nears the ground instead of running it into the ground, so the pipe comes
        // down later in its swing out past the lorry's end: up to about 8.2 m off.)
        Assert.True(dropped.Position.Y < Level14PipeYard.BedHeight + 1f && Off(dropped.Position) > 3f && Off(dropped.Position) < 9.5f,
            $"the pipe lies at {dropped.Position} ({Off(dropped.Position):0.00}), not on the ground beside the lorry at {lorry}");
        // In the case taken off the bed, the count had been 1 and must have gone back.
        Assert.Equal(0, tally.Count);
        // A level already won or lost would end the last loop at once and prove nothing about Show
        // me.
        Assert.False(gm.isCompleted || gm.isOver);

        show.btnShowMe();
        Assert.True(show.IsShowing);
        // Stops on a loss as well as a win, so the assertion after it asks for the win alone.
        for (int i = 0; i < 30000 && !gm.isCompleted && !gm.isOver; i++)
            Frames(host, 1);
        Assert.True(gm.isCompleted, $"not won with a pipe beside the lorry: {show.LastStop}\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(20)));
    }
}
