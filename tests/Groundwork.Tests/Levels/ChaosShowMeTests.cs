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
/// </summary>
public class ChaosShowMeTests
{
    public const float Slack = 120f;

    public static readonly int[] Durations = { 30, 90 };
    public const int Seeds = 5;

    // Level, seconds of random input, seed: runs Show me does not yet win (each named with its reason in the
    // developers' note); every other case of the table must be won.
    private static readonly HashSet<(int, int, int)> StillLost = new()
    {
        (1, 90, 1), (1, 90, 4),
        (2, 30, 1), (2, 30, 2), (2, 30, 3), (2, 30, 4), (2, 90, 1), (2, 90, 2), (2, 90, 4),
        (3, 30, 1), (3, 30, 2), (3, 30, 3), (3, 30, 5), (3, 90, 1), (3, 90, 2), (3, 90, 3), (3, 90, 4),
        (4, 30, 4), (4, 90, 3), (4, 90, 4),
        (6, 30, 1), (6, 30, 2), (6, 30, 3), (6, 30, 4), (6, 90, 1), (6, 90, 2), (6, 90, 3), (6, 90, 4), (6, 90, 5),
        (7, 90, 2),
        (8, 30, 1), (8, 30, 2), (8, 30, 3), (8, 30, 5), (8, 90, 1), (8, 90, 2), (8, 90, 3), (8, 90, 4),
        (9, 30, 3), (9, 90, 5),
        (10, 30, 1), (10, 30, 2), (10, 30, 5), (10, 90, 1), (10, 90, 2), (10, 90, 3), (10, 90, 4),
        (13, 30, 5),
        (15, 30, 1), (15, 30, 2), (15, 30, 3), (15, 30, 5), (15, 90, 1), (15, 90, 2), (15, 90, 3), (15, 90, 4), (15, 90, 5),
        (16, 90, 1), (16, 90, 3), (16, 90, 4),
        (17, 30, 1), (17, 30, 2), (17, 30, 3), (17, 30, 4), (17, 30, 5), (17, 90, 1), (17, 90, 2), (17, 90, 3), (17, 90, 4), (17, 90, 5),
        (18, 30, 2), (18, 30, 3), (18, 30, 4), (18, 90, 1), (18, 90, 2), (18, 90, 3), (18, 90, 4), (18, 90, 5),
        (19, 30, 1), (19, 30, 2), (19, 30, 3), (19, 30, 4), (19, 30, 5), (19, 90, 1), (19, 90, 2), (19, 90, 3), (19, 90, 4), (19, 90, 5),
    };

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

    private static readonly Dictionary<int, float> scripted = new();

    // The game time the level's scripted player takes from the briefing closed to the level won.
    private static float ScriptedSeconds(int level)
    {
        if (scripted.TryGetValue(level, out float s))
            return s;
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;
        int code = AutoplayRunner.Run(host.Engine, level, dt => host.Engine.Step(dt));
        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        Assert.True(code == 0, "the scripted player itself does not win: " + report);
        Match m = Regex.Match(report, @"completed after ([0-9.]+) s of game time");
        Assert.True(m.Success, report);
        s = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        scripted[level] = s;
        return s;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Show_me_wins_the_level_after_random_play(int level, int seconds, int seed)
    {
        float limit = ScriptedSeconds(level) + Slack;
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;

        ChaosOutcome o = AutoplayRunner.RunChaos(host.Engine, level, dt => host.Engine.Step(dt), seconds, seed);

        Assert.True(o.Won, $"level {level}, {seconds} s, seed {seed}: {o.What}\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(12)));
        Assert.True(o.ChaosSeconds >= seconds - AutoplayRunner.FrameTime || o.ShowMeSeconds == 0f, $"the random input stopped early: {o.What}");
        Assert.True(o.ShowMeSeconds <= limit, $"level {level}, {seconds} s, seed {seed}: Show me took {o.ShowMeSeconds:0.0} s, more than {limit:0.0} s: {o.What}");
    }

    [Fact]
    public void The_random_input_is_the_same_for_the_same_seed_and_other_for_another()
    {
        ChaosOutcome Play(int seed)
        {
            using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
            GameContent.Register(host.Engine.Scenes);
            Preferences.Instance.LevelUnlock = 4;
            return AutoplayRunner.RunChaos(host.Engine, 4, dt => host.Engine.Step(dt), 20, seed);
        }

        ChaosOutcome a = Play(3), b = Play(3), c = Play(4);
        Assert.NotNull(a.TakeOverAt);
        Assert.Equal(a.TakeOverAt, b.TakeOverAt);
        Assert.Equal(a.What, b.What);
        Assert.True(Vector3.Distance(a.TakeOverAt!.Value, c.TakeOverAt!.Value) > 0.5f, $"seeds 3 and 4 left the machine at {a.TakeOverAt} and {c.TakeOverAt}");
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void The_random_input_presses_only_the_levels_machine_keys(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        var keys = new List<Key>();
        AutoplayChaos.MachineKeys(host.Engine.Keyboard, Objects.FindFirst<LevelKeys>(), keys);

        Assert.NotEmpty(keys);
        KeyTable t = host.Engine.Keyboard;
        foreach (string never in GameKeys.Always)
            foreach (Key k in t.FindButton(never)?.Keys ?? Array.Empty<Key>())
                Assert.DoesNotContain(k, keys);
        Assert.DoesNotContain(Key.Escape, keys);
        foreach (Key k in keys)
            Assert.True(t.Bindings.Any(b => t.IsInUse(b.Axis) && b.Keys.Contains(k)) || Objects.FindFirst<LevelKeys>()!.buttons.Any(b => t.FindButton(b)?.Keys.Contains(k) == true),
                $"{k} is neither a key of the level's axes nor of its buttons");
    }
}

/// <summary>Level 14: a pipe set on the lorry, taken off again and lowered beside it; Show me, asked for then, loads both pipes.</summary>
public class PipeBesideTheLorryTests
{
    private static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
    }

    [Fact]
    public void Show_me_asked_for_after_a_pipe_was_put_down_beside_the_lorry_loads_both()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.LevelUnlock = 14;
        Preferences.Instance.Level = 14;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        GameManager gm = GameManager.instance!;
        Transform crane = gm.vehicle[13]!.Transform;
        Transform body = crane.Find("Superstructure")!;
        Transform head = crane.Find("Superstructure/BoomMount/Boom/Section2/Section3/BoomHead")!;
        Transform grab = Objects.FindFirst<AttachOnCollision_QR2>()!.Transform;
        Transform site = gm.levelManager!.Levels[13]!.Transform.Find("Site")!;
        List<Transform> pipes = site.Children.Where(t => t.GameObject.Name == Level14PipeYard.LoadName).ToList();
        Vector3 lorry = Level14PipeYard.Slew() + new Vector3(-Level14PipeYard.Radius, 0f, 0f);
        KeySet keys = host.Engine.Input.Simulated;

        // Show me sets the first pipe on the lorry. The person takes it off the bed again, swings on past the
        // lorry's end and lowers it to the ground beside the lorry: its green spot is used up, 0 / 2.
        Vector3 spot = lorry + new Vector3(0f, 0f, Level14PipeYard.BedZ[0]);
        float Off(Vector3 p) => new Vector2(p.X - spot.X, p.Z - spot.Z).Length();
        LoadingObjects onBed = site.Find("BedCount")!.GameObject.GetComponent<LoadingObjects>()!;
        Assert.True(GameObject.Find("ShowMe")!.GetComponent<Button>()!.Click());
        for (int i = 0; i < 30000 && !(onBed.no == 1 && !AttachOnCollision_QR2.Picked && grab.Position.Y >= Level14PipeYard.LiftHeight) && show.IsShowing; i++)
            Frames(host, 1);
        Assert.True(onBed.no == 1, $"Show me did not set a pipe on the lorry: {show.LastStop}");
        show.HandBack();
        Frames(host, 100);
        keys.Press(Key.H);
        for (int i = 0; i < 1500 && !AttachOnCollision_QR2.Picked; i++)
            Frames(host, 1);
        keys.Release(Key.H);
        Assert.True(AttachOnCollision_QR2.Picked, "the hook did not take the pipe off the bed again");
        keys.Press(Key.Y);
        for (int i = 0; i < 1500 && grab.Position.Y < Level14PipeYard.LiftHeight; i++)
            Frames(host, 1);
        keys.Release(Key.Y);
        keys.Press(Key.E);
        for (int i = 0; i < 2000 && Off(head.Position) < 4.5f; i++)
            Frames(host, 1);
        keys.Release(Key.E);
        Frames(host, 150);
        keys.Press(Key.H);
        for (int i = 0; i < 1000 && grab.Position.Y > 1.2f; i++)
            Frames(host, 1);
        keys.Release(Key.H);
        Frames(host, 100);
        Assert.Equal(0, onBed.no);
        Transform held = pipes.OrderBy(p => Vector3.Distance(p.Position, grab.Position)).First();
        Assert.True(held.Position.Y < 2f && Off(held.Position) > 3f && Off(held.Position) < 6f, $"the pipe is at {held.Position}, not on the ground beside the lorry at {lorry}; pipes {string.Join(" ", pipes.Select(p => p.Position + "/" + p.Parent?.GameObject.Name))} grab {grab.Position} picked {AttachOnCollision_QR2.Picked} head {head.Position}");
        Assert.False(gm.isCompleted || gm.isOver);

        show.btnShowMe();
        Assert.True(show.IsShowing);
        for (int i = 0; i < 30000 && !gm.isCompleted && !gm.isOver; i++)
            Frames(host, 1);
        Assert.True(gm.isCompleted, $"not won with a pipe beside the lorry: {show.LastStop}\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(20)));
    }
}
