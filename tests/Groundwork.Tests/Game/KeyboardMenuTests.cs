/*
 * Works the menus and the panels over play with simulated keys, a window's key set or a simulated
 * gamepad, and checks which button has the focus, which one is pressed and what a panel keeps from
 * the layers beneath. The nested Keys class owns the headless host and runs each input frame
 * before the matching host frame. Open brings a named panel to the top, Shown lists its visible
 * buttons, and PressedBy tries a key on them without letting it click. Panels that come up by
 * themselves ignore keys at first, so tests wait UiKit.QuietSeconds before using them.
 */
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>The menus and panels worked by keys only, through the same input frame the window runs.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// Owns the host for one test; disposing it ends the engine, so it has to outlive every object
    /// the test looks up.
    /// </summary>
    private sealed class Keys : IDisposable
    {
        public readonly HeadlessHost Host;
        public Platform.Engine E => Host.Engine;

        /// <summary>
        /// Without a given path each instance gets a new store, so unlocked levels, consent and key
        /// bindings do not carry over between tests.
        /// </summary>
        public Keys(string? store = null, int levels = 2)
        {
            Host = GameTestKit.Host(store ?? GameTestKit.NewStorePath());
            var list = new List<ILevelBuilder>();
            for (int i = 1; i <= levels; i++)
                list.Add(new PlaceholderDeliveryLevel(i));
            // Two levels use the pair shared with the end-to-end tests; any other count uses the
            // placeholder levels made above.
            GameContent.Register(E.Scenes, levels == 2 ? FlowEndToEndTests.TwoLevels : list);
            E.Input.AlwaysRun = true;
        }

        /// <summary>
        /// Input goes first, so what a key presses is already in effect when the game's own frame
        /// runs.
        /// </summary>
        public void Frame()
        {
            E.Input.Frame();
            Host.Frame();
        }

        /// <summary>
        /// The first frame carries the tap and the second is already without it, so the next call
        /// starts with the key up and with the panels and focus updated.
        /// </summary>
        public void Tap(Key k)
        {
            E.Input.Simulated.Tap(k);
            Frame();
            Frame();
        }

        /// <summary>
        /// The condition is tested before each frame and once after the last, so one that already
        /// holds costs no time. Frames are counted, not game time, so this also ends while the game
        /// is paused: 5 s at 0.02 s a frame is about 250 frames. A condition that is always false
        /// makes it a plain wait.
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
        /// Tests read null as "closed", so this relies on the search passing over objects that are
        /// switched off.
        /// </summary>
        public GameObject? Active(string name) => GameObject.Find(name);

        /// <summary>A key pressed in one frame and let go in the next, as the window reports it (a key stays pressed for its whole frame).</summary>
        public void WindowTap(Key k)
        {
            // The press and the release fall in separate frames, and a third frame without either
            // lets the result show.
            var win = new KeySet();
            win.Press(k);
            WindowFrame(win);
            win.Release(k);
            WindowFrame(win);
            WindowFrame(win);
        }

        /// <summary>A key pressed and let go inside one frame of the window (a quick tap): the frame sees both.</summary>
        public void WindowQuickTap(Key k)
        {
            // Down and up both happen before the first frame, so code that only looks at whether
            // the key is held now would miss it.
            var win = new KeySet();
            win.Tap(k);
            WindowFrame(win);
            WindowFrame(win);
        }

        /// <summary>
        /// The canvases are laid out first so the input works on this frame's layout. The key set
        /// is ended last, because its presses and releases have to stay readable until both the
        /// input and the game have run.
        /// </summary>
        private void WindowFrame(KeySet win)
        {
            var laid = new List<Canvas>();
            UiLayout.Prepare(E.Scenes, UiLayout.Reference, laid);
            E.Input.Frame(laid, win, null, System.Numerics.Vector2.Zero, false, false, false);
            Host.Frame();
            win.EndFrame();
        }

        /// <summary>Closes the ads that came up, as a player does: Escape while one is on top.</summary>
        public void CloseAds()
        {
            // All forty rounds are run even if nothing is up, since an ad may appear some frames
            // later. Escape is sent only while something on top can be closed by it; otherwise it
            // would reach the panel beneath and close or pause that.
            for (int i = 0; i < 40; i++)
            {
                if (UiFocus.TopCloser(E.Scenes) != null)
                    Tap(Key.Escape);
                else
                    Frame();
            }
        }

        /// <summary>
        /// Gives null both when no panel takes the focus and when the top one has nothing focused.
        /// </summary>
        public string? Focused => UiFocus.TopScope(E.Scenes)?.Focused?.GameObject.Name;

        public void Menu()
        {
            // Consent is stored beforehand, so the menu comes up as it does for a player who has
            // already agreed.
            Store.SetInt("PolicyAgreed", 1);
            E.Scenes.LoadSceneNow(MainMenuScene.Name);
            Frame();
            Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Tab steps like Down: one step from PLAY is HELP, two is MOREGAMES, three is RATEUS. The
    /// order is a ring, so Up from PLAY lands on EXIT.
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
        // The search covers every active button, so a button that kept its focus mark after the
        // focus moved on would show up as a second one.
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
        // The panel is opened by a direct click, so a failure here points at Escape and not at the
        // keys that lead to the panel.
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
        // The dialog opens on NO, so an Enter pressed straight away declines.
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
        // The rectangle holds its corner in X and Y and its size in Z and W, so the click lands in
        // the middle of PLAY.
        var r = play.GetComponent<RectTransform>()!.ScreenRect;
        k.E.Input.ClickAt(new System.Numerics.Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
        k.Frame();
        Assert.Null(k.Active("LevelSelection"));
        Assert.NotNull(k.Active("ExitPanel"));
        // Had Enter gone to the menu it would have pressed PLAY, so the level selection is checked
        // as well as the dialog.
        k.Tap(Key.Enter);
        Assert.Null(k.Active("ExitPanel"));
        Assert.Null(k.Active("LevelSelection"));
    }

    [Fact]
    public void A_keyboard_only_player_reaches_level_one_pauses_resumes_and_goes_back_to_the_menu()
    {
        using var k = new Keys();
        // A new player starts in the first scene of the build order, which asks for consent before
        // the menu.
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
        // The manager's instance is waited for along with the scene's name, because the later
        // steps need both.
        Assert.True(k.Until(() => k.E.Scenes.Active.Name == GameplayScene.Name && GameManager.instance != null, 15f));
        k.Frame();
        // The briefing stops the clock while it is up, and closing it has to start the clock
        // again.
        Assert.Equal(0f, Time.TimeScale);
        k.Tap(Key.Escape); // closes the briefing through its own button
        Assert.Null(k.Active("panelMission"));
        Assert.Equal(1f, Time.TimeScale);
        k.Tap(Key.Escape);
        Assert.NotNull(k.Active("pnPause"));
        Assert.Equal(0f, Time.TimeScale);
        // An ad may lie over the pause panel, and it would take the keys meant for the panel.
        k.CloseAds();
        // The pause panel is modal: a held W drives nothing.
        k.E.Input.Simulated.Press(Key.W);
        k.Frame();
        Assert.Equal(0f, k.E.Axes.Get("Vertical"));
        // The key is let go before the panel closes, or play would resume with W held down.
        k.E.Input.Simulated.Release(Key.W);
        k.Tap(Key.Escape);
        Assert.Null(k.Active("pnPause"));
        Assert.Equal(1f, Time.TimeScale);
        // The Escape before this one resumed play, so this one pauses again, with the focus back
        // on the first button.
        k.Tap(Key.Escape);
        k.CloseAds();
        Assert.Equal("RESUME", k.Focused);
        // Resume, show me, reset vehicle, settings, replay, main menu.
        for (int i = 0; i < 5; i++)
            k.Tap(Key.Down);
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
        // The briefing covers the start of play, so it has to be closed before the level can be
        // ended.
        k.Tap(Key.Escape);
        GameManager gm = GameManager.instance!;
        gm.LevelComplete();
        Assert.True(k.Until(() => gm.pnLevelComplete!.ActiveSelf, 5f));
        k.Frame();
        Assert.Equal("NEXT", k.Focused);
        // Keys reach a panel that came up by itself only after its first half second.
        k.Until(() => false, UiKit.QuietSeconds);
        k.Tap(Key.Escape);
        // The stored level went from 1 to 2, which shows that Escape pressed NEXT here instead of
        // leaving the panel.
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
        // P reaches the pause button only with no modal panel up, so a leftover briefing is
        // reported by name here and not as a miscount below.
        Assert.True(k.E.Input.Modal == null, "modal: " + k.E.Input.Modal?.Name);
        k.E.Input.Simulated.Tap(Key.P);
        k.Frame();
        Assert.Equal(1, pauses);
        // A further frame without a new tap must not click again.
        k.Frame();
        Assert.Equal(1, pauses);
        k.CloseAds();
        // P has paused the game, so play is resumed first; the pause panel would keep W from its
        // axis.
        k.Tap(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        k.E.Input.Simulated.Tap(Key.W);
        // The input frame is run alone so the axis can be read while the tap is in force. The host
        // frame after it completes the same step, and the next full frame must bring the axis back
        // to 0.
        k.E.Input.Frame();
        Assert.Equal(1f, k.E.Axes.Get("Vertical"));
        k.Host.Frame();
        k.Frame();
        Assert.Equal(0f, k.E.Axes.Get("Vertical"));
    }

    // ---------------------------------------------------------------- every button's own key

    /// <summary>Opens a panel the way a player gets to it and returns it (the topmost panel).</summary>
    private static FocusScope Open(Keys k, string panel)
    {
        // Fails with the button's name if the click was not accepted, so a broken way in is not
        // mistaken for a fault of the panel.
        void Click(string name) => Assert.True(GameObject.Find(name)!.GetComponent<Button>()!.Click(), name);
        // Leaves the briefing up, since that is the panel one of the cases wants; the others close
        // it with Escape.
        void Play(int level)
        {
            Preferences.Instance.LevelUnlock = 2;
            Preferences.Instance.Level = level;
            k.E.Scenes.LoadSceneNow(GameplayScene.Name);
            k.Frame();
            k.CloseAds();
        }
        // Closes the briefing, ends the level and waits for the panel. Closing ads then takes at
        // least forty frames, 0.8 s at 0.02 s each, which also outlasts the first half second in
        // which such a panel ignores keys.
        void End(Action end, string shown)
        {
            k.Tap(Key.Escape);
            end();
            Assert.True(k.Until(() => GameObject.Find(shown) != null, 5f), shown);
            k.CloseAds();
        }
        switch (panel)
        {
            case "PrivacyPolicy":
                k.E.Scenes.LoadSceneNow(k.E.Scenes.BuildOrder[0].Name);
                k.Frame();
                break;
            case "MainMenu":
                k.Menu();
                break;
            case "HelpScreen":
                k.Menu();
                Click("HELPButton");
                break;
            case "ExitPanel":
                k.Menu();
                Click("EXITButton");
                break;
            case "RateUsPanel":
                k.Menu();
                Objects.FindFirst<MainMenuUI>()!.rate_Us_Panel!.SetActive(true);
                // It comes up by itself, so it takes keys only after its first half second.
                k.Until(() => false, UiKit.QuietSeconds);
                break;
            case "LevelSelection page 1":
            case "LevelSelection page 2":
                // Twelve unlocked levels leave no tile of either page locked, so each can be tried
                // by its key.
                Preferences.Instance.LevelUnlock = 12;
                k.Menu();
                Click("PLAYButton");
                k.Frame();
                // The name ends in the page as a player counts it, while ShowPage counts from 0.
                Objects.FindFirst<LevelPages>()!.ShowPage(panel.EndsWith('1') ? 0 : 1);
                break;
            case "SettingsPanel":
                k.Menu();
                Click("SETTINGSButton");
                break;
            case "KeysPanel":
                k.Menu();
                Click("SETTINGSButton");
                k.Frame();
                Click("KeysButton");
                break;
            case "PadPanel":
                k.Menu();
                Click("SETTINGSButton");
                k.Frame();
                Click("GamepadButton");
                break;
            case "panelMission":
                Play(1);
                break;
            case "pnGamePlay":
                Play(1);
                k.Tap(Key.Escape);
                break;
            // The first Escape closes the briefing and the second one pauses.
            case "pnPause":
                Play(1);
                k.Tap(Key.Escape);
                k.Tap(Key.Escape);
                k.CloseAds();
                break;
            case "pnLevelComplete":
                Play(1);
                End(() => GameManager.instance!.LevelComplete(), panel);
                break;
            case "pnGameOver":
                Play(1);
                End(() => GameManager.instance!.GameOver("test"), panel);
                break;
            case "pnGameComplete":
                // Level 2 is the last of two, so the same completion that ends level 1 with the
                // level-complete panel ends the whole game here.
                Play(2);
                End(() => GameManager.instance!.LevelComplete(), panel);
                break;
            default:
                throw new ArgumentException(panel);
        }
        k.Frame();
        FocusScope top = UiFocus.TopScope(k.E.Scenes)!;
        // The words after the first space only choose the page: "LevelSelection page 2" is checked
        // against an object named LevelSelection. Anything else on top, such as an ad, fails here.
        Assert.Equal(panel.Split(' ')[0], top.GameObject.Name);
        return top;
    }

    /// <summary>Every button of the panel that can be seen, usable or not (a locked level tile still shows its key).</summary>
    private static List<Button> Shown(FocusScope scope)
    {
        var all = new List<Button>();
        scope.GameObject.GetComponentsInChildren(all);
        // A button can be active and still be fully transparent, or sit where this panel's keys do
        // not reach; neither kind counts as shown.
        return all.FindAll(b => UiLayout.EffectiveAlpha(b.GameObject) > 0f && UiFocus.KeyReaches(b, scope));
    }

    /// <summary>
    /// Holds <paramref name="key"/> for a frame and returns the buttons it pressed; the press is then let go
    /// without clicking, so the panel stays as it is for the next key.
    /// </summary>
    private static List<Button> PressedBy(Keys k, Key key)
    {
        var all = new List<Button>();
        // Buttons that are switched off are watched too, so a key that reaches a hidden or covered
        // panel is caught.
        Objects.FindAll(all, true);
        var pressed = new List<Button>();
        // A press can be seen twice, by its event and by the pressed state after the frame, so a
        // button already listed is not added again.
        void Note(Button b) { if (!pressed.Contains(b)) pressed.Add(b); }
        var listeners = new List<(Button, Action)>();
        foreach (Button b in all)
        {
            Button me = b;
            Action a = () => Note(me);
            b.OnPress.AddListener(a);
            listeners.Add((b, a));
        }
        k.E.Input.Simulated.Press(key);
        // Only the input runs here and no host frame, so the game does not move on between the
        // press and the release.
        k.E.Input.Frame();
        foreach (Button b in all)
            if (b.IsPressed)
                Note(b);
        var wasOn = new List<Button>();
        foreach (Button b in pressed)
            if (b.Interactable)
            {
                // A button that cannot be used when the key is let go does not click. Only those
                // that were usable are remembered, so a locked tile is not opened when they are
                // switched back.
                b.Interactable = false;
                wasOn.Add(b);
            }
        k.E.Input.Simulated.Release(key);
        k.E.Input.Frame();
        // They are switched back only after the frame with the release has run; any earlier and
        // the release would click.
        foreach (Button b in wasOn)
            b.Interactable = true;
        // The listeners are taken off again, because this runs once per key on the same buttons.
        foreach ((Button b, Action a) in listeners)
            b.OnPress.RemoveListener(a);
        return pressed;
    }

    /// <summary>
    /// Each name has to match a case in Open, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Panels() => new()
    {
        "PrivacyPolicy", "MainMenu", "HelpScreen", "ExitPanel", "RateUsPanel", "LevelSelection page 1", "LevelSelection page 2",
        "SettingsPanel", "KeysPanel", "PadPanel", "panelMission", "pnGamePlay", "pnPause", "pnLevelComplete", "pnGameOver", "pnGameComplete",
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_button_of_a_panel_shows_its_own_key_and_that_key_presses_it_alone(string panel)
    {
        // Twelve levels fill both pages of the level selection. The other panels use two, so that
        // level 2 is the last one and can end the game.
        using var k = new Keys(levels: panel.StartsWith("LevelSelection", StringComparison.Ordinal) ? 12 : 2);
        FocusScope scope = Open(k, panel);
        List<Button> buttons = Shown(scope);
        Assert.NotEmpty(buttons);
        var owner = new Dictionary<Key, string>();
        // A panel over play leaves the machine's keys to it: a button whose key drives the machine shows none.
        var left = buttons.FindAll(b => !scope.Accepts(KeyTable.ParseKey(b.KeyHint)));
        foreach (Button b in left)
        {
            Assert.Null(UiFocus.ShownKey(b));
            // Not showing the key is only half of it: pressing it must not work the button either.
            Assert.Empty(PressedBy(k, KeyTable.ParseKey(b.KeyHint)));
        }
        buttons.RemoveAll(left.Contains);
        foreach (Button b in buttons)
        {
            Key key = KeyTable.ParseKey(b.KeyHint);
            Assert.True(key != Key.None, $"{panel}: {b.GameObject.Name} shows no key");
            Assert.Equal(b.KeyHint, UiFocus.ShownKey(b));
            Assert.Equal("", Groundwork.Tests.Content.KeyTableTests.CaptionProblem(b));
            // Adding fails when another button of the panel already has the key, and the message
            // names both.
            Assert.True(owner.TryAdd(key, b.GameObject.Name), $"{panel}: {b.GameObject.Name} and {owner.GetValueOrDefault(key)} share {b.KeyHint}");
            // Escape may only belong to the back button. Where the focus can be moved by keys, the
            // keys that move it and Backspace are taken, so a button showing one of them would
            // compete with the navigation.
            if (key == Key.Escape)
                Assert.True(b == scope.BackButton, $"{panel}: {b.GameObject.Name} shows Esc but is not the back button");
            else if (scope.Navigable)
                Assert.False(UiPointerRouter.IsNavigatorKey(key, scope) || key == Key.Backspace, $"{panel}: {b.GameObject.Name} has the focus key {b.KeyHint}");
        }
        // A panel that can be up during play takes its keys from the machines: none of them moves anything.
        bool inPlay = k.E.Scenes.Active.Name == GameplayScene.Name && scope.Modal;
        foreach (Button b in buttons)
        {
            Key key = KeyTable.ParseKey(b.KeyHint);
            // Escape is tried at the end because it may close the panel the other keys are tested
            // on. A button that cannot be used, such as a locked tile, may show its key but has no
            // press to check.
            if (key == Key.Escape || !UiFocus.CanUse(b))
                continue;
            List<Button> pressed = PressedBy(k, key);
            Assert.True(pressed.Count == 1 && pressed[0] == b,
                $"{panel}: {b.KeyHint} pressed [{string.Join(", ", pressed.Select(p => p.GameObject.Name))}], not {b.GameObject.Name}");
            if (inPlay)
                foreach (AxisKeys a in k.E.Keyboard.Bindings)
                    Assert.True(k.E.Axes.Get(a.Axis) == 0f, $"{panel}: {b.KeyHint} moved {a.Axis}");
        }
        // Escape presses the back button, and only it.
        if (scope.BackButton != null && UiFocus.CanUse(scope.BackButton))
        {
            var clicked = new List<string>();
            var all = new List<Button>();
            Objects.FindAll(all, true);
            foreach (Button b in all)
            {
                Button me = b;
                b.OnPress.AddListener(() => clicked.Add(me.GameObject.Name));
            }
            // This is a whole tap with host frames, unlike the trials above, so the panel may
            // really close; nothing after it needs the panel.
            k.Tap(Key.Escape);
            Assert.Equal(new[] { scope.BackButton.GameObject.Name }, clicked);
        }
    }

    [Theory]
    // panel beneath, the modal opened over it
    [InlineData("MainMenu", "ExitPanel")]
    [InlineData("MainMenu", "RateUsPanel")]
    [InlineData("pnGamePlay", "pnPause")]
    [InlineData("pnGamePlay", "panelMission")]
    public void The_keys_of_a_panel_beneath_a_modal_do_nothing(string beneath, string modal)
    {
        using var k = new Keys();
        FocusScope below = Open(k, beneath);
        // The keys are read while the lower panel is still on top, as its buttons no longer count
        // as shown once the modal covers it. Escape is left out because it is the modal's own way
        // back.
        var keys = Shown(below).Select(b => KeyTable.ParseKey(b.KeyHint)).Where(key => key is not (Key.None or Key.Escape)).ToList();
        Assert.NotEmpty(keys);
        switch (modal)
        {
            case "ExitPanel":
                k.Tap(Key.Escape);
                break;
            case "RateUsPanel":
                Objects.FindFirst<MainMenuUI>()!.rate_Us_Panel!.SetActive(true);
                break;
            case "pnPause":
                // The play panel is switched on again beneath the pause menu, so what keeps its keys out is the modal.
                GameManager.instance!.btn_pause();
                GameManager.instance.pnGamePlay!.SetActive(true);
                k.CloseAds();
                break;
            case "panelMission":
                GameManager.instance!.GetComponent<MissionUI>()!.btnOpenBriefing();
                break;
        }
        k.Frame();
        Assert.Equal(modal, UiFocus.TopScope(k.E.Scenes)!.GameObject.Name);
        foreach (Key key in keys)
        {
            List<Button> pressed = PressedBy(k, key);
            // The modal may use the same key for a button of its own, so a press inside it is
            // allowed and only one outside it fails.
            Assert.True(pressed.TrueForAll(b => UiFocus.Within(b.GameObject, UiFocus.TopModal(k.E.Scenes)!)),
                $"{KeyTable.KeyLabel(key)} pressed {string.Join(", ", pressed.Select(p => p.GameObject.Name))} beneath {modal}");
        }
    }

    [Fact]
    public void The_keys_screen_picks_a_role_by_its_key_and_the_next_key_goes_to_that_role_only()
    {
        using var k = new Keys();
        Open(k, "KeysPanel");
        KeysPanel panel = Objects.FindFirst<KeysPanel>()!;
        k.WindowTap(Key.W);
        Assert.Equal(Key.W, panel.Waiting);
        // E is the key of another role; while waiting it is the answer, not a press of that role's button.
        k.WindowTap(Key.E);
        Assert.Equal(Key.None, panel.Waiting);
        Assert.Equal(Key.E, KeyRoles.Current(Key.W));
        // Taking a key that another role has swaps the two: E now does what W did, and W what E
        // did, so neither role is left without a key.
        Assert.Equal(Key.W, KeyRoles.Current(Key.E));
        // The button's object keeps the name of its role, KeyW, while the hint on it follows the
        // new key.
        Assert.Equal("E", GameObject.Find("KeyW")!.GetComponent<Button>()!.KeyHint);
        // One more frame makes sure that the E which gave the answer does not go on to press a
        // role's button and start another wait.
        k.Frame();
        Assert.Equal(Key.None, panel.Waiting);
        // Space picks the brake's role here; Escape cancels a wait without leaving the screen.
        k.WindowTap(Key.Space);
        Assert.Equal(Key.Space, panel.Waiting);
        k.WindowTap(Key.Escape);
        Assert.Equal(Key.None, panel.Waiting);
        Assert.NotNull(GameObject.Find("KeysPanel"));
        Assert.Equal(Key.Space, KeyRoles.Current(Key.Space));
        // Delete puts every role back; the menu keys never moved.
        Assert.Equal("P", k.E.Keyboard.ButtonLabel(GameKeys.MenuPlay));
        k.WindowTap(Key.Delete);
        Assert.Equal(Key.W, KeyRoles.Current(Key.W));
        Assert.Equal("W", GameObject.Find("KeyW")!.GetComponent<Button>()!.KeyHint);
    }

    [Fact]
    public void The_rate_us_prompt_opens_on_later_before_a_key_reaches_the_menu_and_takes_none_for_half_a_second()
    {
        using var k = new Keys();
        Store.SetInt("PolicyAgreed", 1);
        // The seventh visit so far: this one is the eighth, which offers the prompt.
        Preferences.Instance.RateUs = 7;
        // No frame is run after the load, because the prompt appears in the first one and the
        // listeners have to be attached before it.
        k.E.Scenes.LoadSceneNow(MainMenuScene.Name);
        var clicked = new List<string>();
        var all = new List<Button>();
        // The prompt's buttons are still switched off at this point, so the search has to include
        // inactive objects.
        Objects.FindAll(all, true);
        foreach (Button b in all)
        {
            Button me = b;
            b.OnClick.AddListener(() => clicked.Add(me.GameObject.Name));
        }
        // P to play, pressed in the menu's very first frame, as the prompt comes up.
        k.WindowQuickTap(Key.P);
        Assert.NotNull(k.Active("RateUsPanel"));
        Assert.NotNull(k.Active("MainMenu"));
        Assert.Null(k.Active("LevelSelection"));
        Assert.Equal("LaterButton", k.Focused);
        // Keys of its first half second do nothing, the prompt's own included.
        k.Tap(Key.Enter);
        k.Tap(Key.R);
        Assert.Empty(clicked);
        Assert.NotNull(k.Active("RateUsPanel"));
        k.Until(() => false, UiKit.QuietSeconds);
        k.Tap(Key.Enter);
        Assert.Equal(new[] { "LaterButton" }, clicked);
        Assert.Null(k.Active("RateUsPanel"));
        Assert.NotNull(k.Active("MainMenu"));
        // The next key is the menu's: P plays.
        k.Tap(Key.P);
        Assert.NotNull(k.Active("LevelSelection"));
    }

    [Fact]
    public void A_locked_level_tile_says_what_opens_it()
    {
        using var k = new Keys(levels: 5);
        Preferences.Instance.LevelUnlock = 2;
        k.Menu();
        Assert.True(GameObject.Find("PLAYButton")!.GetComponent<Button>()!.Click());
        k.Frame();
        List<Button?> tiles = Objects.FindFirst<LevelSelection>()!.levels;
        for (int level = 1; level <= 5; level++)
        {
            GameObject why = tiles[level - 1]!.Transform.Find("lock/LockedText")!.GameObject;
            // With 2 levels open, tiles 3 to 5 are locked, and tile 3 reads "opens after level 2".
            // The text exists under open tiles too but is switched off there.
            Assert.Equal(level > 2, why.ActiveInHierarchy);
            if (level > 2)
                Assert.Equal("opens after level " + (level - 1), why.GetComponent<Label>()!.Text);
        }
    }

    /// <summary>
    /// The first row is a link that gets opened. The second is one that is not, and the note then
    /// spells it out so the player can still use it.
    /// </summary>
    [Theory]
    [InlineData("https://groundwork-games.example/privacy-policy", "The privacy policy is opening in your browser.")]
    [InlineData("mailto:privacy", "Could not open the privacy policy here; it is at mailto:privacy")]
    public void The_privacy_policy_button_says_whether_the_policy_opened(string link, string said)
    {
        using var k = new Keys();
        PrivacyPolicyController.PrivacyPolicyLink = link;
        Open(k, "PrivacyPolicy");
        k.Tap(Key.P);
        Assert.Equal(said, GameObject.Find("PrivacyNote")!.GetComponent<Label>()!.Text);
        // The button only reports and does not count as consent, so the panel stays up in both
        // cases.
        Assert.NotNull(k.Active("PrivacyPolicy"));
    }

    [Theory]
    // the role's key, the new key: each tapped inside one frame, as a quick tap reaches the window
    [InlineData(Key.R, Key.O)]
    [InlineData(Key.Space, Key.J)]
    [InlineData(Key.W, Key.E)]
    public void On_the_keys_screen_a_quick_tap_of_the_roles_key_then_of_the_new_key_rebinds_it(Key role, Key chosen)
    {
        using var k = new Keys();
        Open(k, "KeysPanel");
        KeysPanel panel = Objects.FindFirst<KeysPanel>()!;
        k.WindowQuickTap(role);
        Assert.Equal(role, panel.Waiting);
        // Picking a role only starts the wait; its key stays as it was until the second tap.
        Assert.Equal(role, KeyRoles.Current(role));
        k.WindowQuickTap(chosen);
        Assert.Equal(Key.None, panel.Waiting);
        Assert.Equal(chosen, KeyRoles.Current(role));
        // The object is found by the role's default key, KeyR for example, and its hint must read
        // the chosen key, O.
        Assert.Equal(KeyTable.KeyLabel(chosen), GameObject.Find("Key" + role)!.GetComponent<Button>()!.KeyHint);
    }

    /// <summary>
    /// The count starts at the button focused on opening: on the pause panel, two steps from RESUME
    /// pass the second button and land on RESETVEHICLE.
    /// </summary>
    [Theory]
    // panel, d-pad downs, the button A presses then
    [InlineData("MainMenu", 1, "HELPButton")]
    [InlineData("pnPause", 2, "RESETVEHICLE")]
    [InlineData("pnLevelComplete", 1, "REPLAY")]
    public void With_buttons_showing_their_keys_the_pad_still_presses_by_focus_and_A(string panel, int downs, string pressed)
    {
        using var k = new Keys();
        Open(k, panel);
        var pad = new SimulatedGamepad();
        k.E.Input.Plug(pad);
        // The button is down for one frame and up for the next. Without the frame in between, a
        // second push would look like the same one still held, and the click would lack its
        // release.
        void Push(Action<bool> button)
        {
            button(true);
            k.Frame();
            button(false);
            k.Frame();
        }
        for (int i = 0; i < downs; i++)
            Push(v => pad.DpadDown = v);
        Assert.Equal(pressed, k.Focused);
        var clicked = new List<string>();
        var all = new List<Button>();
        Objects.FindAll(all, true);
        foreach (Button b in all)
        {
            Button me = b;
            b.OnClick.AddListener(() => clicked.Add(me.GameObject.Name));
        }
        Push(v => pad.South = v);
        // Clicks on every button were recorded, so this also shows that the pad's A pressed
        // nothing besides the focused one.
        Assert.Equal(new[] { pressed }, clicked);
    }
}
