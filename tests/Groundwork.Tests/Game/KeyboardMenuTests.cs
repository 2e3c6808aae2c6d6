/*
 * Works the consent screen, main menu and in-game panels by simulated input on a headless host,
 * checking which panel is open, which button has the focus and whether game time runs. Each test
 * builds one Keys fixture, which owns the host and disposes it. A test loads a scene through Menu
 * or by itself, sends keys with Tap, and uses Until or CloseAds where the result takes more
 * frames. Preferences, Time and GameManager are reached statically, so the fixture has to exist
 * before a test touches them.
 */
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>The menus and panels worked by keys only, through the same input frame the window runs.</summary>
public class KeyboardMenuTests
{
    private sealed class Keys : IDisposable
    {
        public readonly HeadlessHost Host;
        public Platform.Engine E => Host.Engine;

        /// <summary>
        /// Without a path the host gets one from NewStorePath, so by default a test does not name a
        /// store to share.
        /// </summary>
        public Keys(string? store = null)
        {
            Host = GameTestKit.Host(store ?? GameTestKit.NewStorePath());
            GameContent.Register(E.Scenes, FlowEndToEndTests.TwoLevels);
            E.Input.AlwaysRun = true;
        }

        /// <summary>
        /// Input runs before the host frame, so a click or axis value made by a key is there when
        /// the scene updates.
        /// </summary>
        public void Frame()
        {
            E.Input.Frame();
            Host.Frame();
        }

        /// <summary>
        /// The first frame handles the tap. By the second the key is up again, so two Taps of one
        /// key count as two presses and the panel or focus change can be checked.
        /// </summary>
        public void Tap(Key k)
        {
            E.Input.Simulated.Tap(k);
            Frame();
            Frame();
        }

        /// <summary>
        /// Checks before each frame and once more after the last, so a condition met by the final
        /// frame still counts. With a frame time of 0.25 s, 1 second gives 4 frames and 5 checks; 0
        /// seconds gives one check and no frame.
        /// </summary>
        public bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds / Host.FrameTime; i++)
            {
                if (done())
                    return true;
                Frame();
            }
            return done();
        }

        /// <summary>
        /// The tests read null as "this panel is closed".
        /// </summary>
        public GameObject? Active(string name) => GameObject.Find(name);

        /// <summary>Closes the ads that came up, as a player does: Escape while one is on top.</summary>
        public void CloseAds()
        {
            // A round with nothing on top still runs a frame instead of ending the loop, so an ad
            // that comes up later in the 40 rounds is closed too.
            for (int i = 0; i < 40; i++)
            {
                if (UiFocus.TopCloser(E.Scenes) != null)
                    Tap(Key.Escape);
                else
                    Frame();
            }
        }

        /// <summary>
        /// Null both when there is no scope on top and when that scope has nothing focused.
        /// </summary>
        public string? Focused => UiFocus.TopScope(E.Scenes)?.Focused?.GameObject.Name;

        public void Menu()
        {
            // The consent flag is stored before the scene loads, so the menu starts as for a
            // player who has already agreed.
            Store.SetInt("PolicyAgreed", 1);
            E.Scenes.LoadSceneNow(MainMenuScene.Name);
            Frame();
            Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Together the cases fix the order PLAY, HELP, MOREGAMES, RATEUS and, last, EXIT. Tab steps
    /// forward as Down does, and Up from PLAY wraps round to EXIT.
    /// </summary>
    [Theory]
    // keys pressed on the main menu, the button focused after them
    [InlineData(new Key[0], "PLAYButton")]
    [InlineData(new[] { Key.Down }, "HELPButton")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, "RATEUSButton")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "MOREGAMESButton")]
    [InlineData(new[] { Key.Up }, "EXITButton")]
    [InlineData(new[] { Key.Down, Key.Up }, "PLAYButton")]
    public void The_main_menu_has_a_focus_order(Key[] keys, string focused)
    {
        using var k = new Keys();
        k.Menu();
        foreach (Key key in keys)
            k.Tap(key);
        Assert.Equal(focused, k.Focused);
        var all = new List<Button>();
        Objects.FindAll(all);
        // Looks at the buttons found in the scene, not just the scope's own record: moving the
        // focus must also clear it on the button that had it.
        Assert.Single(all, b => b.IsFocused);
    }

    [Theory]
    // panel opened by a button of the main menu, then Escape: the panel closes and the main menu is back
    [InlineData("HELPButton", "HelpScreen")]
    [InlineData("PLAYButton", "LevelSelection")]
    [InlineData("EXITButton", "ExitPanel")]
    public void Escape_closes_each_menu_panel(string opener, string panel)
    {
        using var k = new Keys();
        k.Menu();
        // The panel is opened by a direct click, so the case depends on Escape alone and not on
        // the focus order.
        Assert.True(GameObject.Find(opener)!.GetComponent<Button>()!.Click());
        k.Frame();
        Assert.NotNull(k.Active(panel));
        k.Tap(Key.Escape);
        Assert.Null(k.Active(panel));
        Assert.NotNull(k.Active("MainMenu"));
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_to_quit_and_backspace_says_no()
    {
        using var k = new Keys();
        k.Menu();
        k.Tap(Key.Escape);
        Assert.NotNull(k.Active("ExitPanel"));
        // NO has the focus when the dialog opens, so pressing Enter at once does not quit.
        Assert.Equal("NoButton", k.Focused);
        k.Tap(Key.Backspace);
        Assert.Null(k.Active("ExitPanel"));
        Assert.False(k.E.QuitRequested);
    }

    [Fact]
    public void The_exit_dialog_takes_all_input_and_the_menu_beneath_gets_none()
    {
        using var k = new Keys();
        k.Menu();
        k.Tap(Key.Escape);
        Assert.NotNull(k.Active("MainMenu"));
        // A click on PLAY (still drawn beneath) does nothing; Enter presses the dialog's focused NO.
        Button play = GameObject.Find("PLAYButton")!.GetComponent<Button>()!;
        // The rectangle holds X, Y, width (Z) and height (W), so the centre is X + Z / 2: 100 and
        // 40 give 120.
        var r = play.GetComponent<RectTransform>()!.ScreenRect;
        k.E.Input.ClickAt(new System.Numerics.Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
        k.Frame();
        Assert.Null(k.Active("LevelSelection"));
        Assert.NotNull(k.Active("ExitPanel"));
        k.Tap(Key.Enter);
        Assert.Null(k.Active("ExitPanel"));
        Assert.Null(k.Active("LevelSelection"));
    }

    [Fact]
    public void A_keyboard_only_player_reaches_level_one_pauses_resumes_and_goes_back_to_the_menu()
    {
        using var k = new Keys();
        // Starts at the first scene of the build order without storing PolicyAgreed, so the player
        // has to pass the consent screen.
        k.E.Scenes.LoadSceneNow(k.E.Scenes.BuildOrder[0].Name);
        k.Frame();
        k.Tap(Key.Enter); // consent: CONTINUE has the focus
        Assert.True(k.Until(() => k.E.Scenes.Active.Name == MainMenuScene.Name, 5f));
        k.Frame();
        k.CloseAds();
        Assert.Equal("PLAYButton", k.Focused);
        k.Tap(Key.Enter);
        Assert.NotNull(k.Active("LevelSelection"));
        Assert.Equal("Level1", k.Focused);
        k.Tap(Key.Enter);
        // Waits for the manager as well as the scene name, because the steps below need the
        // level's objects to be running.
        Assert.True(k.Until(() => k.E.Scenes.Active.Name == GameplayScene.Name && GameManager.instance != null, 15f));
        k.Frame();
        Assert.Equal(0f, Time.TimeScale);
        k.Tap(Key.Escape); // closes the briefing through its own button
        Assert.Null(k.Active("panelMission"));
        Assert.Equal(1f, Time.TimeScale);
        k.Tap(Key.Escape);
        Assert.NotNull(k.Active("pnPause"));
        Assert.Equal(0f, Time.TimeScale);
        k.CloseAds();
        // The pause panel is modal: a held W drives nothing.
        k.E.Input.Simulated.Press(Key.W);
        k.Frame();
        Assert.Equal(0f, k.E.Axes.Get("Vertical"));
        k.E.Input.Simulated.Release(Key.W);
        k.Tap(Key.Escape);
        Assert.Null(k.Active("pnPause"));
        Assert.Equal(1f, Time.TimeScale);
        k.Tap(Key.Escape);
        k.CloseAds();
        Assert.Equal("RESUME", k.Focused);
        // Resume, show me, reset vehicle, settings, replay, main menu.
        for (int i = 0; i < 5; i++)
            k.Tap(Key.Down);
        // RESUME is the first of the six entries, so five steps down end on the sixth.
        Assert.Equal("MAINMENU", k.Focused);
        k.Tap(Key.Enter);
        Assert.True(k.Until(() => k.E.Scenes.Active.Name == MainMenuScene.Name, 5f));
    }

    [Fact]
    public void Escape_on_an_end_of_level_panel_presses_its_focused_button()
    {
        using var k = new Keys();
        Preferences.Instance.Level = 1;
        k.E.Scenes.LoadSceneNow(GameplayScene.Name);
        k.Frame();
        // Closes the briefing first, which otherwise holds the level paused.
        k.Tap(Key.Escape);
        GameManager gm = GameManager.instance!;
        gm.LevelComplete();
        Assert.True(k.Until(() => gm.pnLevelComplete!.ActiveSelf, 5f));
        k.Frame();
        Assert.Equal("NEXT", k.Focused);
        k.Tap(Key.Escape);
        // The stored level moves from 1 to 2, which shows that Escape pressed NEXT and did not
        // merely hide the panel.
        Assert.Equal(2, Preferences.Instance.Level);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_clicks_once_and_nudges_its_axis_for_one_frame()
    {
        using var k = new Keys();
        Preferences.Instance.Level = 1;
        k.E.Scenes.LoadSceneNow(GameplayScene.Name);
        k.Frame();
        k.Tap(Key.Escape);
        int pauses = 0;
        GameObject.Find("PauseButton")!.GetComponent<Button>()!.OnClick.AddListener(() => pauses++);
        // Checked first because a modal panel would keep the P key from reaching the pause button.
        Assert.True(k.E.Input.Modal == null, "modal: " + k.E.Input.Modal?.Name);
        k.E.Input.Simulated.Tap(Key.P);
        k.Frame();
        Assert.Equal(1, pauses);
        // A further frame without a new tap must not click again.
        k.Frame();
        Assert.Equal(1, pauses);
        k.CloseAds();
        k.Tap(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        k.E.Input.Simulated.Tap(Key.W);
        // Only the input half of the step runs here, so the axis can be read while the tap counts;
        // the host frame below completes the step.
        k.E.Input.Frame();
        Assert.Equal(1f, k.E.Axes.Get("Vertical"));
        k.Host.Frame();
        k.Frame();
        Assert.Equal(0f, k.E.Axes.Get("Vertical"));
    }
}
