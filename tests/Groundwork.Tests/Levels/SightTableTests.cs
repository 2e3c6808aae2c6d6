using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Groundwork.Tests.Levels;

/// <summary>
/// The sight table: every level played by its scripted player, headless, and measured at 1280x720, 800x450 and
/// 1920x1080 in one run (the scene is the same at all three, the screen is laid out for each): the tool, the load and
/// the goal must be in sight and uncovered in at least 95 % of the frames (every fourth frame of play is looked at, 80 ms apart).
/// The suite plays each level once without jitter; <c>bench sight table</c> adds the seeds 1-3 (the whole table,
/// 76 runs, takes over two minutes one after another, as the suite runs).
/// </summary>
public abstract class SightTable
{
    public const double Needed = 95.0;

    public static readonly Vector2[] Sizes = { new(1280, 720), new(800, 450), new(1920, 1080) };

    [Flags]
    public enum Held { None = 0, Tool = 1, Load = 2, Goal = 4, All = 7 }

    /// <summary>
    /// What each level already keeps in sight at every size and seed. The rest is work in progress; its figures
    /// are printed by every run (and by <c>bench sight LEVEL</c>).
    /// </summary>
    public static readonly Dictionary<int, Held> Holds = new()
    {
        [1] = Held.Tool | Held.Goal,
        [2] = Held.Tool | Held.Load,
        [6] = Held.Tool,
        [7] = Held.Tool,
        [8] = Held.Tool,
        [9] = Held.Tool,
        [12] = Held.Tool,
        [13] = Held.Tool,
        [16] = Held.Goal,
        [17] = Held.All,
        [18] = Held.Tool | Held.Load,
        [19] = Held.Tool | Held.Load,
    };

    private readonly ITestOutputHelper output;

    protected SightTable(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels() => GameTestKit.EveryLevel();

    // The table in three classes, so that they run side by side: 1-6, 7-12, and 13 to the last level.
    public static TheoryData<int> Levels(int first, int last)
    {
        var data = new TheoryData<int>();
        for (int level = first; level <= Math.Min(last, LevelBuilders.All.Count); level++)
            data.Add(level);
        return data;
    }

    protected void Measure(int level, int? seed)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath(), AutoplayRunner.FrameTime);
        GameContent.Register(host.Engine.Scenes);
        var meter = new SightMeter(host.Engine, Sizes) { Stride = 4 };
        bool declared = false;
        int code = AutoplayRunner.Run(host.Engine, level, _ =>
        {
            host.Frame();
            meter.Frame();
            if (!declared && meter.InPlay())
                declared = Objects.FindFirst<LevelSight>() != null;
        }, LevelBuilders.All, seed);
        Assert.True(code == 0, string.Join("\n", host.Engine.Log.Lines.TakeLast(10)));
        Assert.True(declared, $"level {level} declares no tool, load and goal to be seen (LevelSight)");

        Held held = Holds.GetValueOrDefault(level);
        var failures = new List<string>();
        foreach (SightMeter.Figures f in meter.All)
        {
            Assert.True(f.Frames > 0, "no frame of play was measured");
            output.WriteLine($"{f.Size.X}x{f.Size.Y} seed {seed?.ToString() ?? "none"}: {f.Line(level)}");
            if (held.HasFlag(Held.Tool) && f.Tool < Needed)
                failures.Add($"{f.Size.X}x{f.Size.Y}: tool {f.Tool:0.0} %");
            if (held.HasFlag(Held.Load) && f.Load < Needed)
                failures.Add($"{f.Size.X}x{f.Size.Y}: load {f.Load:0.0} %");
            if (held.HasFlag(Held.Goal) && f.Goal < Needed)
                failures.Add($"{f.Size.X}x{f.Size.Y}: goal {f.Goal:0.0} %");
        }
        Assert.True(failures.Count == 0, $"level {level}, seed {seed?.ToString() ?? "none"}: " + string.Join("; ", failures)
            + "\n" + string.Join("\n", meter.All.Select(f => f.Line(level))));
    }
}

public class SightTableTests : SightTable
{
    public SightTableTests(ITestOutputHelper output) : base(output) { }

    [Theory]
    [MemberData(nameof(Levels), 1, 6)]
    public void The_tool_load_and_goal_are_in_sight(int level) => Measure(level, null);
}

public class SightTableMiddleLevelsTests : SightTable
{
    public SightTableMiddleLevelsTests(ITestOutputHelper output) : base(output) { }

    [Theory]
    [MemberData(nameof(Levels), 7, 12)]
    public void The_tool_load_and_goal_are_in_sight(int level) => Measure(level, null);
}

public class SightTableLastLevelsTests : SightTable
{
    public SightTableLastLevelsTests(ITestOutputHelper output) : base(output) { }

    [Theory]
    [MemberData(nameof(Levels), 13, int.MaxValue)]
    public void The_tool_load_and_goal_are_in_sight(int level) => Measure(level, null);
}
