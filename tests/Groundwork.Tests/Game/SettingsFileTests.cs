using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>
/// The settings file beside the store: what a start reads from a store an earlier version filled, from the file,
/// from both and from a damaged file; and the settings rows showing the window as it is.
/// </summary>
public class SettingsFileTests
{
    private static readonly string[] RecordKeys = { "level", "levelUnlock", "score", "rateUs", "control", "swordSelected", "sword1Unlock", "sword2Unlock" };

    private static HeadlessHost Run(string store)
    {
        HeadlessHost h = GameTestKit.Host(store);
        GameContent.Register(h.Engine.Scenes);
        return h;
    }

    private static void Write(string path, string kind, params (string Key, int Value)[] entries)
    {
        var f = new KeyValueStore(path, new DiagnosticLog { EchoToConsole = false }, kind);
        foreach ((string k, int v) in entries)
            f.SetInt(k, v);
        f.Flush();
        Assert.True(f.LastFlushSucceeded);
    }

    private static Dictionary<string, int> Read(string path)
    {
        var f = new KeyValueStore(path, new DiagnosticLog { EchoToConsole = false });
        return f.Keys.ToDictionary(k => k, k => f.GetInt(k));
    }

    // What an earlier version's store held: the progress record, the consent flag, a best time and settings.
    private static readonly (string, int)[] OldStore =
    {
        ("level", 3), ("levelUnlock", 4), ("score", 0), ("rateUs", 2), ("control", 2), ("swordSelected", 1), ("sword1Unlock", 0), ("sword2Unlock", 0),
        ("PolicyAgreed", 1), (PlayerSettings.BestTimePrefix + "2", 61000),
        (PlayerSettings.MasterVolumeKey, 40), (PlayerSettings.MusicVolumeKey, 20), (PlayerSettings.WindowWidthKey, 1600), (PlayerSettings.WindowHeightKey, 900),
        (KeyRoles.StorePrefix + Key.E, (int)Key.L),
    };

    [Theory]
    // what is on disk before the start; master and music volume, the key of the E role and the window width read after it
    [InlineData("store only", 40, 20, Key.L, 1600)]
    [InlineData("file only", 70, 100, Key.E, 1280)]
    // The file is the newer: its value stays; what only the store had is taken.
    [InlineData("both", 70, 20, Key.L, 1600)]
    // A damaged file is moved aside and what the store still had comes over.
    [InlineData("damaged file and store", 40, 20, Key.L, 1600)]
    [InlineData("damaged file", 100, 100, Key.E, 1280)]
    public void Settings_are_read_from_the_file_and_moved_there_once_from_a_store(string disk, int master, int music, Key e, int width)
    {
        string store = GameTestKit.NewStorePath();
        string settings = GameTestKit.SettingsBeside(store)!;
        bool oldStore = disk is "store only" or "both" or "damaged file and store";
        if (oldStore)
            Write(store, "store", OldStore);
        else
            Write(store, "store", OldStore.Where(kv => !PlayerSettings.IsSettingsKey(kv.Item1)).ToArray());
        if (disk is "file only" or "both")
            Write(settings, "settings", (PlayerSettings.MasterVolumeKey, 70));
        if (disk.StartsWith("damaged", StringComparison.Ordinal))
        {
            Write(settings, "settings", (PlayerSettings.MasterVolumeKey, 70));
            byte[] bytes = File.ReadAllBytes(settings);
            bytes[bytes.Length / 2] ^= 0x5a;
            File.WriteAllBytes(settings, bytes);
        }
        Dictionary<string, int> before = Read(store);

        using (HeadlessHost host = Run(store))
        {
            PlayerSettings s = PlayerSettings.Instance;
            Assert.Equal((master, music, width), (s.MasterVolume, s.MusicVolume, s.WindowWidth));
            Assert.Equal(e, KeyRoles.Current(Key.E));
            Assert.Equal(e, host.Engine.Keyboard.Find(GameKeys.ExcavatorBody)!.Positive[0]);
            Assert.Equal(master / 100f, host.Engine.Audio.MasterVolume, 3);
            if (disk.StartsWith("damaged", StringComparison.Ordinal))
            {
                Assert.NotNull(host.Engine.Settings.MovedAsidePath);
                Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith($"The settings file '{settings}' could not be read (", StringComparison.Ordinal));
            }
            Assert.Equal(oldStore, host.Engine.Log.Lines.Any(l => l.StartsWith("Moved ", StringComparison.Ordinal) && l.Contains("settings from the store", StringComparison.Ordinal)));
        }

        // The store keeps the progress record, the consent flag and the best time as they were, and no setting.
        Dictionary<string, int> after = Read(store);
        foreach (string k in RecordKeys.Append("PolicyAgreed").Append(PlayerSettings.BestTimePrefix + "2"))
            Assert.Equal(before[k], after[k]);
        Assert.DoesNotContain(after.Keys, PlayerSettings.IsSettingsKey);
        // The settings are in the file, read back by a plain store reader (a whole, checked file).
        Dictionary<string, int> file = Read(settings);
        if (master != 100)
            Assert.Equal(master, file[PlayerSettings.MasterVolumeKey]);
        if (e != Key.E)
            Assert.Equal((int)e, file[KeyRoles.StorePrefix + Key.E]);
        Assert.DoesNotContain(file.Keys, k => RecordKeys.Contains(k) || k == "PolicyAgreed" || k.StartsWith(PlayerSettings.BestTimePrefix, StringComparison.Ordinal));

        // Moved once: the next start finds nothing to move and the same settings.
        using (HeadlessHost again = Run(store))
        {
            Assert.DoesNotContain(again.Engine.Log.Lines, l => l.StartsWith("Moved ", StringComparison.Ordinal));
            Assert.Equal((master, music), (PlayerSettings.Instance.MasterVolume, PlayerSettings.Instance.MusicVolume));
        }
    }

    [Fact]
    public void A_setting_changed_in_play_goes_to_the_file_not_the_store()
    {
        string store = GameTestKit.NewStorePath();
        using (HeadlessHost host = Run(store))
        {
            Preferences.Instance.Level = 2;
            PlayerSettings.Instance.EffectsVolume = 30;
            PlayerSettings.Instance.FrameCap = 120;
            PlayerSettings.Instance.VSync = false;
            Assert.True(KeyRoles.Rebind(Key.R, Key.K));
            Assert.Equal(new FrameRateRequest(false, 120), host.Engine.App.FrameRate);
        }
        Dictionary<string, int> file = Read(GameTestKit.SettingsBeside(store)!);
        Assert.Equal(30, file[PlayerSettings.EffectsVolumeKey]);
        Assert.Equal(120, file[PlayerSettings.FrameCapKey]);
        Assert.Equal(0, file[PlayerSettings.VSyncKey]);
        Assert.Equal((int)Key.K, file[KeyRoles.StorePrefix + Key.R]);
        Assert.DoesNotContain(Read(store).Keys, PlayerSettings.IsSettingsKey);
        using HeadlessHost again = Run(store);
        Assert.Equal(new FrameRateRequest(false, 120), again.Engine.App.FrameRate);
    }

    [Theory]
    [InlineData(45, 60)]
    [InlineData(0, 0)]
    [InlineData(30, 30)]
    public void A_frame_cap_edited_to_another_value_reads_as_60(int stored, int read)
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        host.Engine.Settings.SetInt(PlayerSettings.FrameCapKey, stored);
        Assert.Equal(read, PlayerSettings.Instance.FrameCap);
    }

    private static string Value(string row) => GameObject.Find(row + "Value")!.GetComponent<Label>()!.Text;

    private static void Press(string name) => Assert.True(GameObject.Find(name)!.GetComponent<Button>()!.Click(), name);

    [Fact]
    public void The_window_rows_show_the_window_as_it_is_and_the_fullscreen_key_is_the_saved_setting()
    {
        string store = GameTestKit.NewStorePath();
        using (HeadlessHost host = Run(store))
        {
            AppServices app = host.Engine.App;
            // What a desktop host reports: a window opened at 800x450 from the command line, on a 1920x1080 monitor.
            app.WindowNow = new WindowRequest(800, 450, false);
            app.WindowSizes = WindowPlacement.Sizes(new MonitorArea(0, 0, 1920, 1080, 0, 30, 1920, 1050));
            Store.SetInt("PolicyAgreed", 1);
            host.Engine.Scenes.LoadSceneNow(MainMenuScene.Name);
            host.Frames(2);
            Press("SETTINGSButton");
            host.Frame();
            Assert.Equal(("OFF", "800 x 450"), (Value("Fullscreen"), Value("Windowsize")));

            // F11: the host hands it to the game, which saves it as the row's setting and asks the host for it.
            int asks = app.WindowAsks;
            app.ToggleFullscreen!();
            Assert.True(PlayerSettings.Instance.Fullscreen);
            Assert.Equal(asks + 1, app.WindowAsks);
            Assert.False(app.WindowSizeAsked);
            // Only the mode is asked: the window keeps the command line's size under it.
            Assert.Equal(new WindowRequest(0, 0, true), app.Window);
            app.WindowNow = new WindowRequest(1920, 1080, true);
            host.Frame();
            Assert.Equal(("ON", "1920 x 1080"), (Value("Fullscreen"), Value("Windowsize")));

            // The row turns the same setting back.
            Press("FullscreenMore");
            Assert.False(PlayerSettings.Instance.Fullscreen);
            app.WindowNow = new WindowRequest(800, 450, false);
            host.Frame();
            Assert.Equal("OFF", Value("Fullscreen"));

            // The window's edge dragged: the row reads the new size; the next size up is an offered one.
            app.WindowNow = new WindowRequest(1500, 800, false);
            host.Frame();
            Assert.Equal("1500 x 800", Value("Windowsize"));
            Press("WindowsizeMore");
            Assert.Equal(new WindowRequest(1600, 900, false), app.Window);
            Assert.True(app.WindowSizeAsked);
            app.WindowSizeAsked = false;
            // Another setting changed re-reads the request but asks for nothing.
            asks = app.WindowAsks;
            PlayerSettings.Instance.MasterVolume = 50;
            Assert.Equal(asks, app.WindowAsks);
            // Never a size this monitor cannot take: up from the largest goes round to the smallest.
            app.WindowNow = new WindowRequest(1920, 1080, false);
            Press("WindowsizeMore");
            Assert.Equal(new WindowRequest(1024, 576, false), app.Window);
        }
        using HeadlessHost next = Run(store);
        Assert.Equal(new WindowRequest(1024, 576, false), next.Engine.App.Window);
    }

    [Fact]
    public void The_size_row_of_a_fullscreen_window_asks_for_a_window()
    {
        using HeadlessHost host = Run(GameTestKit.NewStorePath());
        AppServices app = host.Engine.App;
        PlayerSettings.Instance.SetWindowSize(1600, 900);
        PlayerSettings.Instance.Fullscreen = true;
        app.WindowNow = new WindowRequest(1920, 1080, true);
        app.WindowSizes = WindowPlacement.Sizes(MonitorArea.Whole(0, 0, 1920, 1080));
        PlayerSettings.Instance.StepWindowSize(1);
        Assert.Equal(new WindowRequest(1600, 900, false), app.Window);
    }
}
