/*
 * Tests the main menu and level selection logic on a small hand-built menu instead of the real
 * scene. The nested Menu class wires MainMenuUI and LevelSelection to bare panels, buttons and
 * lock images, some of them deliberately in the opposite state to the one a test expects. A test
 * creates the host first, stores any preferences, builds the Menu and runs a frame, then calls the
 * button handlers directly. Results are read from panel states, the store, the log and the click
 * sound.
 */
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class MenuTests
{
    private sealed class Menu
    {
        public readonly MainMenuUI Ui;
        public readonly LevelSelection Selection;
        public readonly Texture Lock = Texture.Solid(Color.Red);
        /// <summary>
        /// One texture per button, at the same index as the button; the tests compare them by
        /// reference, not by colour.
        /// </summary>
        public readonly List<Texture?> Locks = new();

        public Menu(int buttons, bool multipleLocks = false)
        {
            var root = new GameObject("Menu");
            // Inactive while the references are filled in, so the components start only when the
            // whole menu is wired.
            root.SetActive(false);
            Ui = root.AddComponent<MainMenuUI>();
            Ui.BtnClickClip = new AudioClip("click", new short[100]);
            Ui.MainMenu = new GameObject("MainMenu");
            Ui.panelLevel = Off("panelLevel");
            Ui.helpScreen = Off("help");
            Ui.exit_Panel = Off("exit");
            // Starts visible, unlike the other panels, so a test can see that the menu hides it
            // when no prompt is due.
            Ui.rate_Us_Panel = new GameObject("rate");
            Ui.PromoIcon.Add(Off("p1"));
            Ui.PromoIcon.Add(Off("p2"));
            Selection = Ui.panelLevel.AddComponent<LevelSelection>();
            // Also starts visible: opening the level panel has to hide it.
            Selection.pleaseWait = new GameObject("wait");
            Selection.mainMenu = Ui.MainMenu;
            Selection.levelSelection = Ui.panelLevel;
            Selection.lockSprite = Lock;
            Selection.multipleLocks = multipleLocks;
            for (int i = 0; i < buttons; i++)
            {
                var b = new GameObject("Level" + (i + 1), Ui.panelLevel.Transform).AddComponent<Button>();
                // LockOf looks this child up by its name, so the two must agree.
                new GameObject("lock", b.Transform).AddComponent<Image>();
                Selection.levels.Add(b);
                Locks.Add(Texture.Solid(new Color(i / 10f, 0, 0)));
                Selection.multipleLockSprite.Add(Locks[i]);
            }
            root.SetActive(true);
        }

        public Image LockOf(int i) => Selection.levels[i]!.Transform.Find("lock")!.GameObject.GetComponent<Image>()!;
    }

    private static GameObject Off(string name)
    {
        var g = new GameObject(name);
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// With 3 unlocked, levels 1 to 3 are open and 4 and 5 locked. A stored 0 still opens level 1,
    /// as the Math.Max below expects.
    /// </summary>
    [Theory]
    // unlocked, multiple locks
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(0, false)]
    public void Buttons_above_the_unlocked_level_are_disabled_and_show_their_lock(int unlocked, bool multiple)
    {
        using var host = GameTestKit.Host();
        Preferences.Instance.LevelUnlock = unlocked;
        var m = new Menu(5, multiple);
        host.Frame();
        m.Ui.btn_Play();
        host.Frame();
        int open = Math.Max(1, unlocked);
        for (int i = 0; i < 5; i++)
        {
            bool isOpen = i < open;
            Assert.Equal(isOpen, m.Selection.levels[i]!.Enabled);
            Assert.Equal(!isOpen, m.LockOf(i).GameObject.ActiveSelf);
            // With multiple locks each button shows its own texture; otherwise they share one.
            if (!isOpen)
                Assert.Same(multiple ? m.Locks[i] : m.Lock, m.LockOf(i).Sprite);
        }
        Assert.False(m.Selection.pleaseWait!.ActiveSelf);
        // The click is made in each case, but its result matters only while level 5 is locked;
        // with 5 unlocked the right side is false and the check passes either way.
        Assert.False(m.Selection.levels[4]!.Click() && open < 5);
    }

    [Fact]
    public void Choosing_a_level_saves_it_before_the_loading_scene_is_requested()
    {
        using var host = GameTestKit.Host();
        // An empty scene under this name gives the level choice something to load.
        host.Engine.Scenes.Register("LoadingScene", _ => { });
        Preferences.Instance.LevelUnlock = 3;
        var m = new Menu(5);
        host.Frame();
        m.Ui.btn_Play();
        host.Frame();
        m.Selection.btnSelectLevel(2);
        // Read before the next frame: the level is in the store while the old scene is still
        // active, and the loading scene takes over only in the frame below.
        Assert.Equal(2, host.Engine.Store.GetInt("level"));
        Assert.True(m.Selection.pleaseWait!.ActiveSelf);
        Assert.True(m.Ui.srcBtnClick!.IsPlaying);
        host.Frame();
        Assert.Equal("LoadingScene", host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_seventh_menu_start_after_a_fresh_install_logs_eight_and_the_prompt()
    {
        string path = GameTestKit.NewStorePath();
        // Each round is a new host on the same store, as a restart of the game. The counter reads
        // 1 when absent and goes up by one a start, so visit 1 logs 2, visit 7 logs 8 and brings
        // the prompt, and visit 8 logs 9 without it.
        for (int visit = 1; visit <= 8; visit++)
        {
            using var host = GameTestKit.Host(path);
            var m = new Menu(1);
            host.Frame();
            // The counter is taken as the last log line that is a plain number.
            Assert.Equal((visit + 1).ToString(), host.Engine.Log.Lines.Last(l => int.TryParse(l, out _)));
            bool prompt = (visit + 1) % 8 == 0;
            Assert.Equal(prompt, host.Engine.Log.Lines.Contains("in rateus"));
            Assert.Equal(prompt, m.Ui.rate_Us_Panel!.ActiveSelf);
        }
    }

    [Fact]
    public void The_menu_switches_the_audio_pause_off_and_runs_at_time_scale_one()
    {
        using var host = GameTestKit.Host();
        // Puts the engine in the state a paused level could leave behind, before the menu exists.
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
        var m = new Menu(1);
        host.Frame();
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(m.Ui.PromoIcon, p => Assert.True(p!.ActiveSelf));
        Assert.False(m.Ui.rate_Us_Panel!.ActiveSelf);
    }

    [Fact]
    public void Menu_buttons_switch_their_panels_and_click()
    {
        using var host = GameTestKit.Host();
        var opener = new RecordingUrlOpener();
        host.Engine.App.UrlOpener = opener;
        var m = new Menu(1);
        host.Frame();
        MainMenuUI ui = m.Ui;
        (Action press, Func<bool> expect)[] steps =
        {
            (ui.btn_help, () => !ui.MainMenu!.ActiveSelf && ui.helpScreen!.ActiveSelf),
            (ui.btn_help_Back, () => ui.MainMenu!.ActiveSelf && !ui.helpScreen!.ActiveSelf),
            (ui.btn_Exit, () => ui.MainMenu!.ActiveSelf && ui.exit_Panel!.ActiveSelf),
            (ui.btn_Exit_No, () => ui.MainMenu!.ActiveSelf && !ui.exit_Panel!.ActiveSelf),
            (ui.btn_Play, () => !ui.MainMenu!.ActiveSelf && ui.panelLevel!.ActiveSelf),
            (m.Selection.btn_back, () => ui.MainMenu!.ActiveSelf && !ui.panelLevel!.ActiveSelf),
            (() => { ui.rate_Us_Panel!.SetActive(true); ui.btn_rate_Later(); }, () => ui.MainMenu!.ActiveSelf && !ui.rate_Us_Panel!.ActiveSelf),
        };
        // The steps share one menu and run in order, each from the state the one before left. The
        // exit dialog differs from help and level selection: the main menu stays active beneath
        // it.
        foreach ((Action press, Func<bool> expect) in steps)
        {
            // Silenced before each press, so a playing sound must come from this press and not
            // from the last.
            ui.srcBtnClick!.Stop();
            press();
            Assert.True(expect());
            Assert.True(ui.srcBtnClick.IsPlaying);
            Assert.Same(ui.BtnClickClip, ui.srcBtnClick.Clip);
        }
        // Checked first, so the request seen afterwards can only come from the Yes button.
        Assert.False(host.Engine.QuitRequested);
        ui.btn_Exit_Yes();
        Assert.True(host.Engine.QuitRequested);
    }
}
