using System.Numerics;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Groundwork.Tests.Levels;
using Xunit;

namespace Groundwork.Tests.Content;

/// <summary>The key list beside the pause menu, per level: every key the level uses, each with its action in words.</summary>
public class KeyListTests
{
    // Names of the table that are plain words and say what they do.
    private static readonly string[] PlainWords = { "Brake", "Pause" };

    private sealed record Shown(List<(string Keys, string Words)> Lines, List<(string Name, string Key)> OnScreen, List<string> HeldAxes, List<string> Declared, List<string> TableNames, Label List);

    private static Shown Open(int level)
    {
        using HeadlessHost host = LevelHost.Start(level);
        GameManager gm = GameManager.instance!;
        // Levels 1 and 2 hand the machine over after their opening.
        host.RunFor(level <= 2 ? 50f : 3f);
        var onScreen = new List<(string, string)>();
        var held = new List<string>();
        var buttons = new List<Button>();
        gm.pnGamePlay!.GetComponentsInChildren(buttons, true);
        foreach (Button b in buttons)
        {
            if (string.IsNullOrEmpty(b.KeyHint))
                continue;
            string? hud = HudOf(b.Transform);
            // The level's own controls count even while hidden (some show only where they act); shared ones while on.
            if (hud != null ? hud != "Level" + level + "Hud" : !b.GameObject.ActiveInHierarchy)
                continue;
            onScreen.Add((b.GameObject.Name, b.KeyHint!));
            if (b.GameObject.GetComponent<AxisHoldButton>() is { } hold && !held.Contains(hold.axis))
                held.Add(hold.axis);
        }
        gm.btn_pause();
        host.Frame();
        var lines = new List<(string, string)>();
        foreach (string line in Objects.FindFirst<KeyListLabel>()!.Shown.Split('\n'))
        {
            int gap = line.IndexOf("   ", StringComparison.Ordinal);
            Assert.True(gap > 0, "a key list line without its keys: " + line);
            lines.Add((line[..gap], line[(gap + 3)..]));
        }
        LevelKeys declared = gm.levelManager!.Levels[level - 1]!.GetComponent<LevelKeys>()!;
        var names = new List<string>();
        foreach (AxisKeys a in host.Engine.Keyboard.Bindings)
            names.Add(a.Axis);
        foreach (ButtonKeys b in host.Engine.Keyboard.Buttons)
            names.Add(b.Name);
        return new Shown(lines, onScreen, held, new List<string>(declared.axes), names, Objects.FindFirst<KeyListLabel>()!.label!);
    }

    private static string? HudOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.GameObject.Name.StartsWith("Level", StringComparison.Ordinal) && t.GameObject.Name.EndsWith("Hud", StringComparison.Ordinal))
                return t.GameObject.Name;
        return null;
    }

    private static IEnumerable<string> KeysOf(string keys) =>
        keys.Split(new[] { " / ", "," }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void The_key_list_names_every_key_of_the_level_with_its_action_in_words(int level)
    {
        Shown s = Open(level);
        foreach ((string keys, string words) in s.Lines)
        {
            foreach (string name in s.TableNames)
                if (Array.IndexOf(PlainWords, name) < 0)
                    Assert.False(string.Equals(words, name, StringComparison.OrdinalIgnoreCase), $"level {level}: \"{keys}   {words}\" names its keys by the table's name {name}");
            // Two sets of keys, two actions: "W,Up / S,Down   thrust up / down".
            if (keys.Contains(" / ", StringComparison.Ordinal))
                Assert.True(words.Contains(" / ", StringComparison.Ordinal), $"level {level}: \"{keys}   {words}\" does not say what each of its keys does");
        }
        // Every key on the level's controls is in the list, and every held control's axis is the level's, so its keys work.
        var listed = s.Lines.SelectMany(l => KeysOf(l.Keys)).ToHashSet();
        foreach ((string name, string key) in s.OnScreen)
            Assert.True(listed.Contains(key), $"level {level}: the key {key} of {name} is not in the key list");
        foreach (string axis in s.HeldAxes)
            Assert.Contains(axis, s.Declared);
        // Each entry on one line of its panel, and the whole list inside it.
        Vector2 box = s.List.GetComponent<RectTransform>()!.Size;
        foreach ((string keys, string words) in s.Lines)
            Assert.True(UiTextMetrics.Width(keys + "   " + words, s.List.FontSize) <= box.X, $"level {level}: \"{keys}   {words}\" runs onto a second line");
        Assert.True(s.Lines.Count * UiTextMetrics.LineHeight(s.List.FontSize) <= box.Y, $"level {level}: {s.Lines.Count} lines overflow the key list");
    }

    [Theory]
    // level, words the list must hold, words it must not
    [InlineData(11, new[] { "slew left / right", "hook up / down", "release the crate" }, new[] { "rodcrane", "swing", "unload" })]
    [InlineData(12, new[] { "slew left / right", "trolley out / in", "hook up / down", "release the panel" }, new[] { "reach", "unload" })]
    [InlineData(13, new[] { "travel forward / back", "trolley left / right", "hoist up / down", "magnet on / off" }, new[] { "swing", "slew", "reach" })]
    [InlineData(14, new[] { "slew left / right", "boom up / down", "boom sections out / in", "hook up / down", "release the pipe" }, new[] { "unload" })]
    [InlineData(17, new[] { "uncouple the trailer" }, new[] { "unload" })]
    [InlineData(19, new[] { "thrust up / down", "hover (landing burn)" }, new[] { "spacehover", "gas" })]
    [InlineData(4, new[] { "swing left / right", "boom up / down", "stick in / out", "bucket curl / tip out", "unload" }, new[] { "slew" })]
    public void Each_machine_s_keys_are_named_by_its_own_motions(int level, string[] present, string[] absent)
    {
        Shown s = Open(level);
        string all = string.Join("\n", s.Lines.Select(l => l.Words));
        foreach (string p in present)
            Assert.Contains(p, all);
        foreach (string a in absent)
            Assert.DoesNotContain(a, all, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Keys_listed_in_the_order_their_words_name_them()
    {
        // Q is left and E right on every slewing machine, whichever sign of its axis turns it left.
        foreach (int level in new[] { 4, 11, 12, 14 })
        {
            Shown s = Open(level);
            Assert.Contains(s.Lines, l => l.Keys == "Q / E" && l.Words.EndsWith("left / right", StringComparison.Ordinal));
            Assert.Contains(s.Lines, l => l.Keys == "Y / H" && (l.Words == "hook up / down" || l.Words == "bucket curl / tip out"));
        }
    }
}
