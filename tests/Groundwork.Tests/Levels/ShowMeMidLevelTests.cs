using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// "Show me" asked for part-way through a level: the phases already done are not played again, the script picks
/// up at the one the level stands in and wins from there.
/// </summary>
public class ShowMeMidLevelTests
{
    private const int MaxFrames = 30000;

    private static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
    }

    // The level, and the phase it stands in when the person (here: a first showing handed back) asks again.
    public static TheoryData<int, string> Phases() => new()
    {
        { 1, "unload" },
        { 2, "to-site" },
        { 3, "tip" },
        { 3, "to-bay" },
        { 4, "dump" },
        { 4, "drive" },
        { 5, "dump" },
        { 4, "roll" },
        { 6, "piles" },
        { 8, "pour" },
        { 17, "haul" },
        { 19, "land" },
        { 7, "scoop2" },
        { 9, "hole3" },
        { 11, "set-1" },
        { 12, "take-2" },
        { 18, "drive" },
        { 13, "take-2" },
        { 14, "set-2" },
        { 10, "reach2" },
        { 10, "carry2" },
        { 10, "stow" },
        { 10, "drive" },
    };

    [Fact]
    public void Every_share_of_the_table_has_its_class() =>
        TableShares.AssertEveryShareHasItsClass(typeof(ShowMeMidLevelShare), ShowMeMidLevelShare.Shares, Phases());

    // Run in shares, one class each (ShowMeMidLevelShare), so that they play side by side.
    internal static void ShowMeMidLevelWins(int level, string phase)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        GameManager gm = GameManager.instance!;
        LevelPhases row = gm.levelManager!.Levels[level - 1]!.GetComponent<LevelPhases>()!;
        int target = row.Phases.ToList().FindIndex(p => p.Name == phase);
        Assert.True(target > 0, $"level {level} has no phase '{phase}'");

        // The phases before it get done (by a first showing, handed back as soon as the level reaches the phase).
        Assert.True(GameObject.Find("ShowMe")!.GetComponent<Button>()!.Click());
        for (int i = 0; i < MaxFrames && row.Current < target && show.IsShowing; i++)
            Frames(host, 1);
        Assert.True(row.Current == target, $"the first showing did not reach '{phase}' (stopped: {show.LastStop}, phase {row.CurrentPhase?.Name})");
        show.HandBack();
        Assert.False(show.IsShowing);
        // The person looks around for a moment before asking again.
        Frames(host, 30);
        Assert.False(gm.isCompleted || gm.isOver);
        string standing = row.CurrentPhase!.Name;

        show.btnShowMe();
        Assert.True(show.IsShowing);
        Assert.True(show.StartedAt > 0, "the script started again from its first step");
        Assert.Equal(standing, ((PhaseMark)Script(level).Steps[show.StartedAt]).Phase);
        for (int i = 0; i < MaxFrames && !gm.isCompleted && !gm.isOver; i++)
            Frames(host, 1);
        Assert.True(gm.isCompleted, $"not won from '{phase}': {show.LastStop}\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(25)));
    }

    // Loading is one phase for both pallets: the script must fetch the pallet still in the yard, not the first again.
    [Fact]
    public void Show_me_asked_for_after_one_pallet_is_on_the_trailer_fetches_the_other_and_wins()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.Level = 3;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        ShowMe show = Objects.FindFirst<ShowMe>()!;
        GameManager gm = GameManager.instance!;
        TrailerStraps straps = Objects.FindFirst<TrailerStraps>()!;

        Assert.True(GameObject.Find("ShowMe")!.GetComponent<Button>()!.Click());
        for (int i = 0; i < MaxFrames && straps.Loaded < 1 && show.IsShowing; i++)
            Frames(host, 1);
        Assert.True(straps.Loaded == 1, $"the first showing did not load a pallet (stopped: {show.LastStop})");
        show.HandBack();
        Frames(host, 30);

        show.btnShowMe();
        Assert.True(show.IsShowing);
        for (int i = 0; i < MaxFrames && !gm.isCompleted && !gm.isOver; i++)
            Frames(host, 1);
        Assert.True(gm.isCompleted, $"not won after one pallet: {show.LastStop}\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(25)));
    }

    private static Autopilot Script(int level) => LevelBuilders.All[level - 1].CreateAutopilot();

    [Fact]
    public void The_script_picks_up_at_the_latest_marked_phase_already_reached()
    {
        var script = new Autopilot().Do(_ => { }).Phase("b").Wait(1f).Phase("d").Wait(1f);
        string[] phases = { "a", "b", "c", "d", "e" };
        Assert.Equal(0, script.ResumeAt(phases, 0));
        Assert.Equal(1, script.ResumeAt(phases, 1));
        Assert.Equal(1, script.ResumeAt(phases, 2));
        Assert.Equal(3, script.ResumeAt(phases, 3));
        Assert.Equal(3, script.ResumeAt(phases, 4));
        Assert.Equal(0, new Autopilot().Wait(1f).ResumeAt(phases, 3));
    }
}

/// <summary>One share of the mid-level table: a class of its own, so that it runs beside the other shares.</summary>
public abstract class ShowMeMidLevelShare
{
    public const int Shares = 3;

    // Each share's class names its own Cases: its share of ShowMeMidLevelTests.Phases().
    [Theory]
#pragma warning disable xUnit1015
    [MemberData("Cases")]
#pragma warning restore xUnit1015
    public void Show_me_asked_for_mid_level_picks_up_at_the_phase_the_level_is_in_and_wins(int level, string phase) =>
        ShowMeMidLevelTests.ShowMeMidLevelWins(level, phase);
}

public class ShowMeMidLevel1Tests : ShowMeMidLevelShare { public static int Share => 0; public static TheoryData<int, string> Cases => TableShares.Share(ShowMeMidLevelTests.Phases(), Share, Shares); }
public class ShowMeMidLevel2Tests : ShowMeMidLevelShare { public static int Share => 1; public static TheoryData<int, string> Cases => TableShares.Share(ShowMeMidLevelTests.Phases(), Share, Shares); }
public class ShowMeMidLevel3Tests : ShowMeMidLevelShare { public static int Share => 2; public static TheoryData<int, string> Cases => TableShares.Share(ShowMeMidLevelTests.Phases(), Share, Shares); }
