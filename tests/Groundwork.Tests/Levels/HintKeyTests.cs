using System.Numerics;
using System.Text.RegularExpressions;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// Every step has a cue: on levels 10 to 19 each phase's hint names the key of what it asks for, read from the
/// key table, and so does the briefing; neither writes a key by hand, and a key rebound while the level runs
/// shows at once in the hint and in the briefing opened again.
/// </summary>
public class HintKeyTests
{
    public static TheoryData<int> LateLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 10; level <= 19; level++)
            data.Add(level);
        return data;
    }

    private static readonly Regex Mark = new("\u27e6([^\u27e7]+)\u27e7");

    // A key as a text writes it by hand: "(Q)", "(Q/E)", "Q/E", "Hold W", "with U", "(Space)".
    private static readonly Regex HandWritten = new(@"\((?:[A-Z]|Space)(?:/[A-Z])?\)|\b[A-Z]/[A-Z]\b|\b(?:Hold|with|press|Press|key) (?:[A-Z]|Space)\b");

    private static readonly Key[] Spare = { Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F12, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };

    private static List<string> Hints(GameObject group)
    {
        var texts = new List<string>();
        LevelPhases? phases = group.GetComponent<LevelPhases>();
        if (phases != null)
            foreach (LevelPhase p in phases.Phases)
                if (p.Hint != null)
                    texts.Add(p.Hint);
        LiftHints? lift = group.GetComponentInChildren<LiftHints>(true);
        if (lift != null)
            texts.AddRange(new[] { lift.whenEmpty, lift.whenHolding });
        return texts;
    }

    [Theory]
    [MemberData(nameof(LateLevels))]
    public void Hints_and_the_briefing_name_the_keys_of_the_table_also_after_a_rebind(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        MissionUI mission = Objects.FindFirst<MissionUI>(true)!;
        GameObject group = GameManager.instance!.levelManager!.Levels[level - 1]!;
        string briefing = mission.missions[level - 1];
        List<string> hints = Hints(group);
        Assert.NotEmpty(hints);
        IEnumerable<string> waits = group.GetComponent<LevelPhases>()?.Phases.Where(p => p.WaitingHint != null).Select(p => p.WaitingHint!) ?? Enumerable.Empty<string>();
        foreach (string t in hints.Append(briefing).Concat(waits))
        {
            string bare = Mark.Replace(t, "");
            Assert.False(HandWritten.IsMatch(bare), $"a key written by hand in \"{bare}\"");
        }
        foreach (string h in hints)
            Assert.True(KeyText.HasMarks(h), $"no key named in the hint \"{h}\"");
        Assert.True(KeyText.HasMarks(briefing), "the briefing names no key");

        // Rebind every key the texts name to a spare one, while the level is up.
        KeyTable keys = host.Engine.Keyboard;
        var named = hints.Append(briefing).SelectMany(t => Mark.Matches(t).Select(m => m.Groups[1].Value)).Distinct().ToList();
        var label = new Dictionary<string, string>();
        int next = 0;
        foreach (string name in named)
        {
            Key k = Spare[next++];
            char end = name[^1];
            AxisKeys? axis = end is '+' or '-' ? keys.Find(name[..^1]) : null;
            if (axis != null)
                keys.Bind(axis.Axis, end == '+' ? new[] { k } : axis.Positive, end == '-' ? new[] { k } : axis.Negative, axis.Pad, axis.Analog);
            else
            {
                ButtonKeys button = keys.FindButton(name) ?? throw new Xunit.Sdk.XunitException("no key row " + name);
                keys.BindButton(name, new[] { k }, button.Pad);
            }
            label[name] = KeyTable.KeyLabel(k);
        }

        mission.btnOpenBriefing();
        string shownBriefing = mission.txtMission!.Text;
        foreach (Match m in Mark.Matches(briefing))
            Assert.Contains(label[m.Groups[1].Value], shownBriefing);
        Assert.False(KeyText.HasMarks(shownBriefing));

        mission.btnCloseBriefing();
        host.Frames(3);
        LevelPhases? phases = group.GetComponent<LevelPhases>();
        string? template = phases?.CurrentPhase?.Hint;
        string shown = phases?.ShownHint ?? "";
        if (template == null)
        {
            LiftHints lift = group.GetComponentInChildren<LiftHints>(true)!;
            template = lift.whenEmpty;
            shown = lift.hint!.Text;
        }
        Assert.False(KeyText.HasMarks(shown));
        foreach (Match m in Mark.Matches(template))
            Assert.Contains(label[m.Groups[1].Value], shown);
    }

    /// <summary>
    /// Each step's hint (and what it says while the level waits on something) stands on at most two lines of its
    /// hint line at 1280x720, at the size the line sets it in that place, with the keys filled in.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void A_step_s_hint_stands_on_two_lines_at_most_at_1280x720(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(3);
        var size = new Vector2(1280, 720);
        var canvases = new List<Canvas>();
        UiLayout.Prepare(host.Engine.Scenes, size, canvases);
        float scale = UiLayout.ScaleFor(size, UiLayout.Reference);
        GameObject group = GameManager.instance!.levelManager!.Levels[level - 1]!;
        var texts = new List<(string Text, Label Line)>();
        if (group.GetComponent<LevelPhases>() is { } phases)
        {
            var labels = new List<Label>();
            Objects.FindAll(labels, includeInactive: true);
            Label line = labels.First(l => l.GameObject.Name == "PhaseHint" && IsOf(l, level));
            foreach (LevelPhase p in phases.Phases)
            {
                if (p.Hint != null)
                    texts.Add((p.Hint, line));
                if (p.WaitingHint != null)
                    texts.Add((p.WaitingHint, line));
            }
        }
        if (group.GetComponentInChildren<LiftHints>(true) is { hint: { } liftLine } lift)
            texts.AddRange(new[] { (lift.whenEmpty, liftLine), (lift.whenHolding, liftLine) });
        var failures = new List<string>();
        foreach ((string written, Label line) in texts)
        {
            string text = KeyText.Fill(written);
            Vector4 r = line.GetComponent<RectTransform>()!.ScreenRect;
            string was = line.Text;
            line.Text = text;
            float px = line.FontSizeFor(new Vector2(r.Z, r.W) / scale) * scale;
            line.Text = was;
            int lines = text.Split('\n').Sum(para => UiTextMetrics.Wrap(para, r.Z, px).Count);
            if (lines > 2)
                failures.Add($"{lines} lines at {px:0} px in {r.Z:0} px: \"{text}\"");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool IsOf(Label l, int level)
    {
        for (Transform? t = l.Transform; t != null; t = t.Parent)
            if (t.GameObject.Name == "Level" + level + "Hud")
                return true;
        return false;
    }

    [Theory]
    [InlineData(17, "release", "out of the bay")]
    [InlineData(18, "park", "The drum has stopped")]
    public void A_step_that_waits_on_something_not_done_names_it(int level, string phase, string says)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(3);
        LevelPhase p = GameManager.instance!.levelManager!.Levels[level - 1]!.GetComponent<LevelPhases>()!.Phases.Single(x => x.Name == phase);
        // At the start the trailer stands outside the bay and the drum is still.
        Assert.True(p.Waiting!());
        Assert.Contains(says, KeyText.Fill(p.WaitingHint!));
        Assert.False(KeyText.HasMarks(KeyText.Fill(p.WaitingHint!)));
        if (level == 18)
        {
            // The drum turns once it has swung in, a second after ON.
            Objects.FindFirst<Groundwork.Game.Machines.Mixture>()!.On();
            Assert.True(host.RunUntil(() => !p.Waiting!(), 3f));
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(14)]
    public void A_load_lowered_into_the_ground_on_the_hook_is_named_and_how_to_get_it_out(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.RunFor(1f);
        DeliveryTally tally = Objects.FindFirst<DeliveryTally>()!;
        LevelPhases phases = GameManager.instance!.levelManager!.Levels[level - 1]!.GetComponent<LevelPhases>()!;
        var boxes = new List<BoxCollider>();
        phases.GameObject.GetComponentsInChildren(boxes);
        BoxCollider load = boxes.First(b => b.GameObject.Name == tally.zones[0]!.objectName);
        GameTestKit.Trigger(tally.grab!, load);
        host.RunFor(0.4f);
        Assert.Equal("set-1", phases.CurrentPhase!.Name);
        string up = host.Engine.Keyboard.AxisLabel(GameKeys.Hoist, true);
        void HoldCentreAt(float y)
        {
            for (int i = 0; i < 5; i++)
            {
                Vector3 p = load.Transform.Position;
                load.Transform.Position = new Vector3(p.X, y - load.Center.Y, p.Z);
                host.Frame();
            }
        }
        HoldCentreAt(-0.4f);
        Assert.StartsWith("The " + tally.loadWord + " on the hook is down in the ground: lift it (" + up + ")", phases.ShownHint);
        HoldCentreAt(2f);
        Assert.DoesNotContain("down in the ground", phases.ShownHint);
    }

    [Fact]
    public void The_magnet_switched_on_over_no_plate_does_not_move_the_hint_on_and_says_why()
    {
        using HeadlessHost host = GameTestKit.PlayScene(13);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.RunFor(1f);
        LevelPhases phases = GameManager.instance!.levelManager!.Levels[12]!.GetComponent<LevelPhases>()!;
        Assert.Equal("take-1", phases.CurrentPhase!.Name);
        MagnetSwitch magnet = Objects.FindFirst<MagnetSwitch>()!;
        magnet.SetOn(true);
        host.RunFor(1f);
        Assert.Equal("take-1", phases.CurrentPhase!.Name);
        Assert.StartsWith("The magnet is on but holds no plate", phases.ShownHint);
        magnet.SetOn(false);
        host.Frames(2);
        Assert.DoesNotContain("holds no plate", phases.ShownHint);
    }
}

/// <summary>Watches the hint lines of a level played through: no success text may show before the level is complete.</summary>
internal sealed class SuccessTextProbe
{
    private static readonly Regex Success = new(@"well done|loaded!|are in the|are on the|sorted!|complete", RegexOptions.IgnoreCase);
    public readonly List<string> Faults = new();

    public void Sample()
    {
        GameManager? gm = GameManager.instance;
        if (gm == null || gm.isCompleted || gm.levelManager == null)
            return;
        GameObject? group = gm.levelManager.Levels.FirstOrDefault(g => g != null && g.ActiveSelf);
        if (group == null)
            return;
        string shown = group.GetComponent<LevelPhases>()?.ShownHint ?? "";
        Label? lift = group.GetComponentInChildren<LiftHints>()?.hint;
        if (lift != null && lift.GameObject.ActiveInHierarchy)
            shown += " " + lift.Text;
        if (Success.IsMatch(shown) && Faults.Count < 5)
            Faults.Add(shown);
    }
}
