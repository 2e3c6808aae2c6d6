/*
 * Checks the player's settings, key roles and best times through the same static entry points the
 * game uses, PlayerSettings.Instance and KeyRoles, with a headless host running. Run starts a host
 * on a store path; disposing it and calling Run again with the same path stands for a restart.
 * Tests look both at the value read back and at what it did to the engine, such as volume, look,
 * window and key table. The last tests start a level through LevelHost and look at the panels and
 * controls shown there.
 */
using Groundwork.Content;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Levels;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>Settings, rebound keys and best times in the store; what a restart brings back.</summary>
public class SettingsTests
{
    /// <summary>
    /// Call this before touching PlayerSettings or KeyRoles, as their static members work on the
    /// running host. No scene is loaded, only registered.
    /// </summary>
    private static HeadlessHost Run(string store)
    {
        HeadlessHost h = GameTestKit.Host(store);
        GameContent.Register(h.Engine.Scenes);
        return h;
    }

    [Fact]
    public void A_fresh_store_has_the_defaults_and_they_reach_the_engine()
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        PlayerSettings s = PlayerSettings.Instance;
        Assert.Equal((100, 100, 100), (s.MasterVolume, s.MusicVolume, s.EffectsVolume));
        Assert.False(s.Fullscreen);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(ControlsShown.Auto, s.ShowControls);
        Assert.Equal(100, s.MouseSensitivity);
        Assert.False(s.InvertCamera);
        Assert.Null(s.BestTime(1));
        // The width and height read as 1280 x 720, yet nothing is asked of the host until a window
        // setting is stored.
        Assert.Null(host.Engine.App.Window);
        Assert.Equal(Key.E, KeyRoles.Current(Key.E));
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Settings_and_rebound_keys_survive_a_restart()
    {
        string store = GameTestKit.NewStorePath();
        // The block disposes the first host before the second starts, so the second can only know
        // what was saved under the path.
        using (HeadlessHost first = Run(store))
        {
            PlayerSettings s = PlayerSettings.Instance;
            s.MasterVolume = 60;
            s.MusicVolume = 30;
            s.EffectsVolume = 90;
            s.Fullscreen = true;
            s.SetWindowSize(1600, 900);
            s.ShowControls = ControlsShown.Never;
            s.MouseSensitivity = 150;
            s.InvertCamera = true;
            Assert.True(KeyRoles.Rebind(Key.E, Key.L));
        }
        using HeadlessHost second = Run(store);
        PlayerSettings t = PlayerSettings.Instance;
        Assert.Equal((60, 30, 90), (t.MasterVolume, t.MusicVolume, t.EffectsVolume));
        Assert.True(t.Fullscreen);
        Assert.Equal((1600, 900), (t.WindowWidth, t.WindowHeight));
        Assert.Equal(ControlsShown.Never, t.ShowControls);
        Assert.Equal(150, t.MouseSensitivity);
        Assert.True(t.InvertCamera);
        // Applied to the new run: sound, look, window, and the key table (every swing axis moved to L).
        Assert.Equal(0.6f, second.Engine.Audio.MasterVolume, 3);
        Assert.Equal(1.5f, second.Engine.Look.Sensitivity, 3);
        Assert.True(second.Engine.Look.InvertY);
        Assert.Equal(new WindowRequest(1600, 900, true), second.Engine.App.Window);
        KeyTable table = second.Engine.Keyboard;
        // A role is named by its default key, so rebinding E moves both the excavator's and the
        // crane's swing. Q is a role of its own and stays on the other side.
        Assert.Equal(new[] { Key.L }, table.Find(GameKeys.ExcavatorBody)!.Positive);
        Assert.Equal(new[] { Key.L }, table.Find(GameKeys.CraneBody)!.Positive);
        Assert.Equal(new[] { Key.Q }, table.Find(GameKeys.ExcavatorBody)!.Negative);
    }

    [Theory]
    // role, chosen key, the role that had the key and gets the old one
    [InlineData(Key.E, Key.Q, Key.Q)]
    [InlineData(Key.U, Key.P, Key.P)]
    [InlineData(Key.W, Key.L, Key.None)]
    public void A_key_taken_from_another_role_swaps_and_reset_gives_the_defaults_back(Key role, Key chosen, Key other)
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        Assert.True(KeyRoles.Rebind(role, chosen));
        Assert.Equal(chosen, KeyRoles.Current(role));
        // In the first row E takes Q, so the role Q must now be on E. In the last row L belonged
        // to no role, there is nothing to swap, and other is None.
        if (other != Key.None)
            Assert.Equal(role, KeyRoles.Current(other));
        var all = KeyRoles.All.Select(r => KeyRoles.Current(r.Default)).ToList();
        // Whatever was swapped, no two roles may share a key.
        Assert.Equal(all.Count, all.Distinct().Count());

        KeyRoles.ResetToDefaults();
        Assert.All(KeyRoles.All, r => Assert.Equal(r.Default, KeyRoles.Current(r.Default)));
        // Reset removes the stored entries instead of writing the defaults over them.
        Assert.DoesNotContain(host.Engine.Settings.Keys, k => k.StartsWith(KeyRoles.StorePrefix, StringComparison.Ordinal));
        // Matters most for the row that moved W to L: W is back in first place, with Up still
        // beside it.
        Assert.Equal(new[] { Key.W, Key.Up }, host.Engine.Keyboard.Find(GameKeys.Throttle)!.Positive);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F1)]
    public void Keys_the_menus_and_the_window_keep_cannot_be_taken(Key reserved)
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        // A refused key is reported by false, and the role keeps the key it had.
        Assert.False(KeyRoles.Rebind(Key.E, reserved));
        Assert.Equal(Key.E, KeyRoles.Current(Key.E));
    }

    [Fact]
    public void The_progress_record_is_byte_for_byte_what_it_is_without_the_settings()
    {
        // Makes the same progress in a fresh store, with or without settings changed in between,
        // and returns the record as text read by a second host. LevelUnlock is set after the
        // settings, so a progress write that follows them is covered too.
        static string Record(bool withSettings)
        {
            string path = GameTestKit.NewStorePath();
            using (HeadlessHost h = Run(path))
            {
                Preferences.Instance.Level = 3;
                if (withSettings)
                {
                    PlayerSettings.Instance.MasterVolume = 40;
                    PlayerSettings.Instance.OfferTime(3, 61000);
                    KeyRoles.Rebind(Key.E, Key.L);
                }
                Preferences.Instance.LevelUnlock = 4;
            }
            string[] recordKeys = { "level", "levelUnlock", "score", "rateUs", "control", "swordSelected", "sword1Unlock", "sword2Unlock" };
            using HeadlessHost again = GameTestKit.Host(path);
            // An absent key is written as a dash, so a key that only one of the two stores holds
            // shows up as a difference.
            return string.Join(";", recordKeys.Select(k => k + "=" + (again.Engine.Store.HasKey(k) ? again.Engine.Store.GetInt(k).ToString() : "-")));
        }
        Assert.Equal(Record(false), Record(true));
    }

    /// <summary>
    /// Times are compared in whole tenths, cut off and not rounded: 73090 and 73010 ms both read
    /// 73.0, so the second is no better, while 72990 reads 72.9 and is. A run of 0 ms is never
    /// taken as a time.
    /// </summary>
    [Theory]
    // earlier best (ms, or 0 for none), new run, kept best, whether it counted as a new best
    [InlineData(0, 90000, 90000, true)]
    [InlineData(90000, 80000, 80000, true)]
    [InlineData(80000, 95000, 80000, false)]
    [InlineData(80000, 80000, 80000, false)]
    // A run that reads the same to the tenth shown is not a new best.
    [InlineData(73090, 73010, 73090, false)]
    [InlineData(73090, 72990, 72990, true)]
    [InlineData(0, 0, 0, false)]
    public void A_best_time_is_kept_only_when_better(int before, int run, int kept, bool better)
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        PlayerSettings s = PlayerSettings.Instance;
        if (before > 0)
            s.OfferTime(2, before);
        Assert.Equal(better, s.OfferTime(2, run));
        Assert.Equal(kept == 0 ? null : kept, s.BestTime(2));
        // Best times are kept by level, so the one offered for level 2 must not appear under level
        // 3.
        Assert.Null(s.BestTime(3));
    }

    /// <summary>
    /// The numbers are written straight to the settings store, past the property setters, so it is
    /// the reading that must bring them into range: 500 reads as 100, -4 as 20 and 9 as 2.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.MasterVolumeKey, 500, 100)]
    [InlineData(PlayerSettings.MouseSensitivityKey, -4, 20)]
    [InlineData(PlayerSettings.ShowControlsKey, 9, 2)]
    public void Values_edited_out_of_range_in_the_store_are_read_in_range(string key, int stored, int read)
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        host.Engine.Settings.SetInt(key, stored);
        PlayerSettings s = PlayerSettings.Instance;
        // The last arm takes whatever key is not named above it, so a row for another setting
        // needs an arm of its own.
        int got = key switch
        {
            PlayerSettings.MasterVolumeKey => s.MasterVolume,
            PlayerSettings.MouseSensitivityKey => s.MouseSensitivity,
            _ => (int)s.ShowControls,
        };
        Assert.Equal(read, got);
    }

    [Fact]
    public void The_level_complete_panel_shows_the_time_and_the_best_time_of_the_level()
    {
        using HeadlessHost host = LevelHost.Start(2);
        host.RunFor(20f);
        GameManager.instance!.LevelComplete();
        host.Frame();
        LevelStopwatch watch = Objects.FindFirst<LevelStopwatch>()!;
        // Timed from the end of the watched opening (5 s in, when the first task shows) to the completion at 20 s.
        Assert.InRange(watch.LastTime, 14500, 15500);
        // This is the level's first finish, so the time just made is also the best time.
        Assert.Equal(watch.LastTime, PlayerSettings.Instance.BestTime(2));
        Assert.StartsWith("Time 0:15", watch.text!.Text);
        Assert.EndsWith("First finish: your best time", watch.text.Text);
    }

    [Fact]
    public void The_pause_menu_lists_every_key_of_the_level()
    {
        using HeadlessHost host = LevelHost.Start(4);
        // The list is read from the label in the menu, so the pause has to be opened and given a
        // frame first.
        GameManager.instance!.btn_pause();
        host.Frame();
        string keys = Objects.FindFirst<KeyListLabel>()!.Shown;
        foreach (string k in new[] { "F1", "F11", "F5", "C", "Esc", "Q", "E", "R", "F", "T", "G", "Y", "H", "W", "S", "P", "M" })
            Assert.Contains(k, keys);
        Assert.Contains("reset", keys);
        Assert.Contains("swing", keys);
    }

    [Fact]
    public void Hidden_controls_keep_working_and_stay_switched_as_the_game_switches_them()
    {
        using HeadlessHost host = LevelHost.Start(2);
        PlayerSettings.Instance.ShowControls = ControlsShown.Never;
        host.Frame();
        AxisHoldButton go = GameObject.Find("Accelerate")!.GetComponent<AxisHoldButton>()!;
        Assert.True(go.GameObject.ActiveInHierarchy);
        // Never hides the button by making it transparent. It stays active, so it goes on working,
        // and whether the controls are active is left for the game to switch.
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(GameManager.instance!.controls!.ActiveSelf);
        PlayerSettings.Instance.ShowControls = ControlsShown.Always;
        // The setting reaches the button on the next frame, so look at Alpha only after one has
        // run.
        host.Frame();
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
    }
}
