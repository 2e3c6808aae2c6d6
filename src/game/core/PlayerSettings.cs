using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>How the on-screen controls show: hidden by default once the player has used a key (on desktop).</summary>
public enum ControlsShown { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// The player's settings in the settings file (<see cref="Engine.Settings"/>), and the best times in the
/// persistent store beside the progress record (which never sees them) and the consent flag. Each change is
/// written and flushed at once; values read back are put into their ranges, so an edited file cannot break the
/// game. Settings that an earlier version kept in the store are read from it once, moved to the settings file
/// and taken out of the store (only once the settings file holds them).
///
/// Settings keys (all integers):
///   "settingsMasterVolume", "settingsMusicVolume", "settingsEffectsVolume"   0..100 percent, default 100
///   "settingsFullscreen"                                                        0 or 1, default 0
///   "settingsWindowWidth", "settingsWindowHeight"                               pixels, default 1280 x 720
///   "settingsShowControls"                                                      0 auto, 1 always, 2 never
///   "settingsMouseSensitivity"                                                  20..300 percent, default 100
///   "settingsInvertCamera"                                                      0 or 1, default 0
///   "settingsVSync"                                                             0 or 1, default 1
///   "settingsFrameCap"                                                          30, 60, 120 or 0 (none), default 60
///   "keyRole." + the role's default key                                         a rebound key (Key value)
///   "padRole." + the role's default pad button                                  a rebound pad button (PadButton value)
/// Store keys: "bestTimeMs" + level number (e.g. "bestTimeMs3"), milliseconds of game time.
/// </summary>
public sealed class PlayerSettings
{
    public const string MasterVolumeKey = "settingsMasterVolume";
    public const string MusicVolumeKey = "settingsMusicVolume";
    public const string EffectsVolumeKey = "settingsEffectsVolume";
    public const string FullscreenKey = "settingsFullscreen";
    public const string WindowWidthKey = "settingsWindowWidth";
    public const string WindowHeightKey = "settingsWindowHeight";
    public const string ShowControlsKey = "settingsShowControls";
    public const string MouseSensitivityKey = "settingsMouseSensitivity";
    public const string InvertCameraKey = "settingsInvertCamera";
    public const string VSyncKey = "settingsVSync";
    public const string FrameCapKey = "settingsFrameCap";
    public const string BestTimePrefix = "bestTimeMs";
    public const string KeyRolePrefix = "keyRole.";
    public const string PadRolePrefix = "padRole.";

    private static readonly string[] SettingsKeys =
    {
        MasterVolumeKey, MusicVolumeKey, EffectsVolumeKey, FullscreenKey, WindowWidthKey, WindowHeightKey,
        ShowControlsKey, MouseSensitivityKey, InvertCameraKey, VSyncKey, FrameCapKey,
    };

    /// <summary>The frame caps the settings offer; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    private static readonly EngineLocal<PlayerSettings?> ofEngine = new();

    private PlayerSettings() { }

    /// <summary>The settings of the current engine, read on first use (moving any left in the store).</summary>
    public static PlayerSettings Instance
    {
        get
        {
            Engine e = Engine.Current;
            PlayerSettings? s = ofEngine.Get(e);
            if (s == null)
            {
                ofEngine.Set(e, s = new PlayerSettings());
                MoveFromStore(e.Store, e.Settings, e.Log);
            }
            return s;
        }
    }

    /// <summary>The settings file of the current engine, once anything an earlier version left in the store is in it.</summary>
    public static KeyValueStore File
    {
        get
        {
            _ = Instance;
            return Engine.Current.Settings;
        }
    }

    /// <summary>Whether a store key is a setting (it belongs in the settings file), not progress.</summary>
    public static bool IsSettingsKey(string key) =>
        Array.IndexOf(SettingsKeys, key) >= 0
        || key.StartsWith(KeyRolePrefix, StringComparison.Ordinal)
        || key.StartsWith(PadRolePrefix, StringComparison.Ordinal);

    /// <summary>
    /// Moves the settings an earlier version kept in the store into the settings file. A setting the file holds
    /// already is newer and stays; the store gives up its copies only after the file is saved, so a failed save
    /// loses nothing and the move is tried again at the next start. A settings file kept in memory only (tests)
    /// never takes settings out of a store file.
    /// </summary>
    public static void MoveFromStore(KeyValueStore store, KeyValueStore settings, DiagnosticLog log)
    {
        if (settings.Path == null && store.Path != null)
            return;
        List<string>? found = null;
        foreach (string k in store.Keys)
            if (IsSettingsKey(k))
                (found ??= new List<string>()).Add(k);
        if (found == null)
            return;
        int taken = 0;
        foreach (string k in found)
            if (!settings.HasKey(k))
            {
                settings.SetInt(k, store.GetInt(k));
                taken++;
            }
        settings.Flush();
        if (!settings.LastFlushSucceeded)
            return;
        foreach (string k in found)
            store.DeleteKey(k);
        store.Flush();
        log.Write($"Moved {found.Count} settings from the store to the settings file ({taken} new there)");
    }

    private static KeyValueStore S => Engine.Current.Settings;

    private static int Read(string key, int fallback, int min, int max) => Math.Clamp(S.GetInt(key, fallback), min, max);

    private static void Write(string key, int value)
    {
        S.SetInt(key, value);
        S.Flush();
    }

    public int MasterVolume { get => Read(MasterVolumeKey, 100, 0, 100); set { Write(MasterVolumeKey, Math.Clamp(value, 0, 100)); Apply(); } }
    public int MusicVolume { get => Read(MusicVolumeKey, 100, 0, 100); set { Write(MusicVolumeKey, Math.Clamp(value, 0, 100)); Apply(); } }
    public int EffectsVolume { get => Read(EffectsVolumeKey, 100, 0, 100); set { Write(EffectsVolumeKey, Math.Clamp(value, 0, 100)); Apply(); } }
    public bool Fullscreen
    {
        get => Read(FullscreenKey, 0, 0, 1) == 1;
        set
        {
            Write(FullscreenKey, value ? 1 : 0);
            Apply();
            Engine.Current.App.AskWindow(size: false);
        }
    }
    public int WindowWidth => Read(WindowWidthKey, 1280, 640, 7680);
    public int WindowHeight => Read(WindowHeightKey, 720, 360, 4320);
    public ControlsShown ShowControls { get => (ControlsShown)Read(ShowControlsKey, 0, 0, 2); set { Write(ShowControlsKey, (int)value); Apply(); } }
    public int MouseSensitivity { get => Read(MouseSensitivityKey, 100, 20, 300); set { Write(MouseSensitivityKey, Math.Clamp(value, 20, 300)); Apply(); } }
    public bool InvertCamera { get => Read(InvertCameraKey, 0, 0, 1) == 1; set { Write(InvertCameraKey, value ? 1 : 0); Apply(); } }
    public bool VSync { get => Read(VSyncKey, 1, 0, 1) == 1; set { Write(VSyncKey, value ? 1 : 0); Apply(); } }

    /// <summary>Frames a second at most (30, 60 or 120), or 0 for no cap; a value edited to anything else reads as 60.</summary>
    public int FrameCap
    {
        get
        {
            int v = S.GetInt(FrameCapKey, 60);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : 60;
        }
        set
        {
            Write(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 60);
            Apply();
        }
    }

    /// <summary>Whether the window is fullscreen now: the window's own state, or the setting without a window.</summary>
    public bool FullscreenNow => Engine.Current.App.WindowNow?.Fullscreen ?? Fullscreen;

    /// <summary>The window's size now: the real one, or the stored one without a window.</summary>
    public (int Width, int Height) WindowSizeNow =>
        Engine.Current.App.WindowNow is WindowRequest w ? (w.Width, w.Height) : (WindowWidth, WindowHeight);

    /// <summary>The sizes the settings offer: those the monitor takes, or the presets up to 1920 x 1080 without a window.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes =>
        Engine.Current.App.WindowSizes ?? (headlessSizes ??= WindowPlacement.Sizes(MonitorArea.Whole(0, 0, 1920, 1080)));

    private static List<(int Width, int Height)>? headlessSizes;

    public void SetWindowSize(int width, int height)
    {
        S.SetInt(WindowWidthKey, Math.Clamp(width, 640, 7680));
        S.SetInt(WindowHeightKey, Math.Clamp(height, 360, 4320));
        S.Flush();
        Apply();
        Engine.Current.App.AskWindow(size: true);
    }

    /// <summary>
    /// The settings row: the next offered window size up or down from the window's size now. A size is asked of a
    /// window, so a fullscreen one becomes a window of that size.
    /// </summary>
    public void StepWindowSize(int step)
    {
        bool full = FullscreenNow;
        (int w, int h) = WindowPlacement.Step(WindowSizes, full ? (WindowWidth, WindowHeight) : WindowSizeNow, full ? 0 : step);
        if (full)
            S.SetInt(FullscreenKey, 0);
        SetWindowSize(w, h);
    }

    /// <summary>The fullscreen key and the settings row are one setting: it turns the window's real state over and saves it.</summary>
    public void ToggleFullscreen() => Fullscreen = !FullscreenNow;

    private static readonly Action toggle = () => Instance.ToggleFullscreen();

    /// <summary>The best time of a level in milliseconds, or null when it was never completed.</summary>
    public int? BestTime(int level)
    {
        string key = BestTimePrefix + level;
        KeyValueStore store = Engine.Current.Store;
        if (!store.HasKey(key))
            return null;
        int v = store.GetInt(key);
        return v > 0 ? v : null;
    }

    /// <summary>
    /// Keeps <paramref name="milliseconds"/> as the level's best time if it beats the one kept by at least the
    /// tenth of a second the panels show (so a new best never reads the same as the old one); true if it did.
    /// </summary>
    public bool OfferTime(int level, int milliseconds)
    {
        if (milliseconds <= 0)
            return false;
        int? best = BestTime(level);
        if (best != null && best.Value / 100 <= milliseconds / 100)
            return false;
        Engine.Current.Store.SetInt(BestTimePrefix + level, milliseconds);
        Engine.Current.Store.Flush();
        return true;
    }

    /// <summary>Puts the settings into the running engine: sound volumes, camera look, window and controls.</summary>
    public void Apply()
    {
        Engine e = Engine.Current;
        e.Audio.MasterVolume = MasterVolume / 100f;
        e.Audio.MusicVolume = MusicVolume / 100f;
        e.Audio.EffectsVolume = EffectsVolume / 100f;
        e.Look.Sensitivity = MouseSensitivity / 100f;
        e.Look.InvertY = InvertCamera;
        // The window is the host's until the player chooses one; a width of 0 asks for fullscreen or not only,
        // keeping the window's size (the command line's, or the one it was opened at).
        if (S.HasKey(WindowWidthKey) || S.HasKey(FullscreenKey))
            e.App.Window = new WindowRequest(S.HasKey(WindowWidthKey) ? WindowWidth : 0, S.HasKey(WindowWidthKey) ? WindowHeight : 0, Fullscreen);
        e.App.ToggleFullscreen = toggle;
        e.App.FrameRate = new FrameRateRequest(VSync, FrameCap);
        OnScreenControlsLook.Mode = (int)ShowControls;
    }

    /// <summary>Formats milliseconds as m:ss.t.</summary>
    public static string FormatTime(int milliseconds)
    {
        int tenths = Math.Max(0, milliseconds) / 100;
        return $"{tenths / 600}:{tenths / 10 % 60:D2}.{tenths % 10}";
    }
}
