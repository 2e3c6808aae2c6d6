/*
 * Runs levels in a headless host and checks which key presses reach the buttons of a panel lying
 * over play. Each test makes a Play, which starts the level, closes the briefing and whatever else
 * offers a closer, and only then listens to the scene's buttons, so Clicked holds just what the
 * test itself caused. Simulated keys take effect as Frame steps the input and the host. Open
 * brings a panel up through GameManager and returns its FocusScope, on which the tests look up
 * buttons by name.
 */
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>
/// The panels that come up over play (level complete, failed, all done, pause) take no key meant for the machine:
/// none for their first half second, none that was held as they came up, and never one of the level's machine keys.
/// </summary>
public class PanelKeyTests
{
    private sealed class Play : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Clicked = new();
        public Platform.Engine E => Host.Engine;
        public GameManager Gm => GameManager.instance!;

        public Play(int level)
        {
            Host = GameTestKit.PlayScene(level);
            E.Input.AlwaysRun = true;
            Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
            // Has to come before the listeners are added: a button pressed by the Escape taps in
            // here would otherwise stand in Clicked and fail the tests that expect it empty.
            CloseAds();
            var all = new List<Button>();
            Objects.FindAll(all, true);
            foreach (Button b in all)
            {
                Button me = b;
                b.OnClick.AddListener(() => Clicked.Add(me.GameObject.Name));
            }
        }

        public void Frame()
        {
            E.Input.Frame();
            Host.Frame();
        }

        public void RunFor(float seconds)
        {
            // The 1e-4 takes up the rounding error of adding FrameTime again and again, which
            // could leave t just short of seconds and run one frame too many.
            for (float t = 0f; t < seconds - 1e-4f; t += Host.FrameTime)
                Frame();
        }

        public void Tap(Key k)
        {
            E.Input.Simulated.Tap(k);
            Frame();
            Frame();
        }

        public void CloseAds()
        {
            // Goes through all 40 rounds instead of stopping at the first with nothing to close,
            // so a closer that comes up some frames later is dealt with too.
            for (int i = 0; i < 40; i++)
            {
                if (UiFocus.TopCloser(E.Scenes) != null)
                    Tap(Key.Escape);
                else
                    Frame();
            }
        }

        /// <summary>Brings the panel up as play does and runs until it is on top.</summary>
        public FocusScope Open(string panel)
        {
            switch (panel)
            {
                // Both names are reached by the same win, and the level decides which panel
                // appears, so the caller has to pair name and level rightly.
                case "pnLevelComplete":
                case "pnGameComplete":
                    Gm.LevelComplete();
                    break;
                case "pnGameOver":
                    Gm.GameOver("the load was lost");
                    break;
                case "pnPause":
                    Gm.btn_pause();
                    break;
            }
            // Stops at the first frame with the panel on top, so a caller's RunFor counts from
            // about the moment it came up; after 100 frames the assert below fails instead.
            for (int i = 0; i < 100 && UiFocus.TopScope(E.Scenes)?.GameObject.Name != panel; i++)
                Frame();
            FocusScope top = UiFocus.TopScope(E.Scenes)!;
            Assert.Equal(panel, top.GameObject.Name);
            return top;
        }

        public void Dispose() => Host.Dispose();
    }

    private static List<Button> ButtonsOf(FocusScope panel)
    {
        var list = new List<Button>();
        panel.GameObject.GetComponentsInChildren(list);
        return list;
    }

    private static Button ButtonOn(FocusScope panel, string name) => ButtonsOf(panel).Single(b => b.GameObject.Name == name);

    [Theory]
    // level, a key its machine uses that is also the key of a button on its end panel, that button
    [InlineData(13, Key.R, "REPLAY")]
    [InlineData(8, Key.N, "NEXT")]
    public void A_machine_key_held_through_the_win_and_pressed_again_presses_nothing(int level, Key key, string button)
    {
        using var p = new Play(level);
        Assert.True(LevelKeys.IsMachineKey(key));
        // Pressed before the win and released a second after the panel is up, so neither the hold
        // nor the release may count as a press of the button.
        p.E.Input.Simulated.Press(key);
        p.RunFor(0.3f);
        FocusScope panel = p.Open("pnLevelComplete");
        p.RunFor(1f);
        p.E.Input.Simulated.Release(key);
        p.Frame();
        Assert.Empty(p.Clicked);
        // Pressed again once the panel has been up a while: still the machine's key, not the button's.
        p.Tap(key);
        Assert.Empty(p.Clicked);
        Assert.Null(UiFocus.ShownKey(ButtonOn(panel, button)));
        Assert.Equal(GameplayScene.Name, p.E.Scenes.Active.Name);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void A_key_pressed_in_the_first_half_second_does_nothing_and_after_it_presses_its_button()
    {
        using var p = new Play(1);
        FocusScope panel = p.Open("pnLevelComplete");
        p.RunFor(0.2f);
        // Each tap takes two frames, so the four add eight frames to the 0.2 s, and all of it has
        // to fit inside QuietSeconds.
        foreach (Key k in new[] { Key.N, Key.Enter, Key.Escape, Key.Down })
            p.Tap(k);
        Assert.Empty(p.Clicked);
        // Down was among the taps, so this also shows that the quiet time holds the focus where it
        // was.
        Assert.Equal("NEXT", panel.Focused?.GameObject.Name);
        p.RunFor(UiKit.QuietSeconds);
        Assert.Equal("N", UiFocus.ShownKey(ButtonOn(panel, "NEXT")));
        p.Tap(Key.N);
        Assert.Equal(new[] { "NEXT" }, p.Clicked);
    }

    [Fact]
    public void The_briefing_reopened_over_an_excavator_level_leaves_H_to_the_bucket()
    {
        // Level 4 digs with an excavator: H curls the bucket back.
        using var p = new Play(4);
        Assert.True(LevelKeys.IsMachineKey(Key.H));
        p.Gm.GetComponent<MissionUI>()!.btnOpenBriefing();
        p.Frame();
        FocusScope briefing = UiFocus.TopScope(p.E.Scenes)!;
        Assert.Equal("panelMission", briefing.GameObject.Name);
        Button showMe = ButtonOn(briefing, "ShowMe");
        Assert.Null(UiFocus.ShownKey(showMe));
        p.Tap(Key.H);
        Assert.Empty(p.Clicked);
        Assert.True(briefing.IsOpen);
    }

    [Theory]
    [InlineData("pnLevelComplete", 8)]
    [InlineData("pnGameOver", 8)]
    [InlineData("pnPause", 8)]
    [InlineData("pnLevelComplete", 13)]
    [InlineData("pnGameOver", 13)]
    [InlineData("pnPause", 13)]
    [InlineData("pnGameComplete", 0)]
    public void No_machine_key_presses_a_button_of_a_panel_over_play(string name, int level)
    {
        // 0 stands for the last level, as levels count from 1; winning that one brings up
        // pnGameComplete.
        if (level == 0)
            level = LevelBuilders.All.Count;
        using var p = new Play(level);
        LevelKeys keysOfLevel = Objects.FindFirst<LevelKeys>()!;
        var machine = new List<Key>();
        KeyTable t = p.E.Keyboard;
        foreach (string a in keysOfLevel.axes)
            machine.AddRange(t.Find(a)!.Keys);
        foreach (string b in keysOfLevel.buttons)
            machine.AddRange(t.FindButton(b)!.Keys);
        machine = machine.Distinct().ToList();
        // With no keys found the loop below would pass without testing anything.
        Assert.NotEmpty(machine);
        FocusScope panel = p.Open(name);
        // Runs past the quiet time first, since within it a tap does nothing whichever key it is.
        p.RunFor(UiKit.QuietSeconds + 0.1f);
        foreach (Key k in machine)
        {
            p.Tap(k);
            Assert.True(p.Clicked.Count == 0, $"{KeyTable.KeyLabel(k)} pressed {string.Join(", ", p.Clicked)} on {name} of level {level}");
        }
        foreach (Button b in ButtonsOf(panel))
            Assert.DoesNotContain(KeyTable.ParseKey(UiFocus.ShownKey(b)), machine);
        // The focus still works it: Enter presses the focused button.
        p.Tap(Key.Enter);
        // The loop left Clicked empty, so the single entry comes from Enter and shows that the
        // panel was taking keys all along.
        Assert.Single(p.Clicked);
    }
}
