using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>How the on-screen controls show: hidden by default once the player has used a key (on desktop).</summary>
public enum ControlsShown { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// The player's settings and best times, kept in the persistent store under integer keys of their own, beside the
/// progress record (which never sees them) and the consent flag. Each change is written and flushed at once;
/// values read back are put into their ranges, so an edited store cannot break the game.
///
/// Keys (all integers):
///   "settingsMasterVolume", "settingsMusicVolume", "settingsEffectsVolume"   0..100 percent, default 100
///   "settingsFullscreen"                                                        0 or 1, default 0
///   "settingsWindowWidth", "settingsWindowHeight"                               pixels, default 1280 x 720
///   "settingsShowControls"                                                      0 auto, 1 always, 2 never
///   "settingsMouseSensitivity"                                                  20..300 percent, default 100
///   "settingsInvertCamera"                                                      0 or 1, default 0
///   "bestTimeMs" + level number (e.g. "bestTimeMs3")                            milliseconds of game time
///   "keyAxisPos." / "keyAxisNeg." / "keyButton." + name                         a rebound key (Key value)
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
    public const string BestTimePrefix = "bestTimeMs";
    public const string AxisPositivePrefix = "keyAxisPos.";
    public const string AxisNegativePrefix = "keyAxisNeg.";
    public const string ButtonPrefix = "keyButton.";

    /// <summary>Window sizes the settings screen offers.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (1024, 576) };

    private static readonly EngineLocal<PlayerSettings?> ofEngine = new();

    private PlayerSettings() { }

    /// <summary>The settings of the current engine's store, read on first use.</summary>
    public static PlayerSettings Instance
    {
        get
        {
            Engine e = Engine.Current;
            PlayerSettings? s = ofEngine.Get(e);
            if (s == null)
                ofEngine.Set(e, s = new PlayerSettings());
            return s;
        }
    }

    private static KeyValueStore S => Engine.Current.Store;

    private static int Read(string key, int fallback, int min, int max) => Math.Clamp(S.GetInt(key, fallback), min, max);

    private static void Write(string key, int value)
    {
        S.SetInt(key, value);
        S.Flush();
    }

    public int MasterVolume { get => Read(MasterVolumeKey, 100, 0, 100); set { Write(MasterVolumeKey, Math.Clamp(value, 0, 100)); Apply(); } }
    public int MusicVolume { get => Read(MusicVolumeKey, 100, 0, 100); set { Write(MusicVolumeKey, Math.Clamp(value, 0, 100)); Apply(); } }
    public int EffectsVolume { get => Read(EffectsVolumeKey, 100, 0, 100); set { Write(EffectsVolumeKey, Math.Clamp(value, 0, 100)); Apply(); } }
    public bool Fullscreen { get => Read(FullscreenKey, 0, 0, 1) == 1; set { Write(FullscreenKey, value ? 1 : 0); Apply(); } }
    public int WindowWidth => Read(WindowWidthKey, 1280, 640, 7680);
    public int WindowHeight => Read(WindowHeightKey, 720, 360, 4320);
    public ControlsShown ShowControls { get => (ControlsShown)Read(ShowControlsKey, 0, 0, 2); set { Write(ShowControlsKey, (int)value); Apply(); } }
    public int MouseSensitivity { get => Read(MouseSensitivityKey, 100, 20, 300); set { Write(MouseSensitivityKey, Math.Clamp(value, 20, 300)); Apply(); } }
    public bool InvertCamera { get => Read(InvertCameraKey, 0, 0, 1) == 1; set { Write(InvertCameraKey, value ? 1 : 0); Apply(); } }

    public void SetWindowSize(int width, int height)
    {
        S.SetInt(WindowWidthKey, Math.Clamp(width, 640, 7680));
        S.SetInt(WindowHeightKey, Math.Clamp(height, 360, 4320));
        S.Flush();
        Apply();
    }

    /// <summary>The best time of a level in milliseconds, or null when it was never completed.</summary>
    public int? BestTime(int level)
    {
        string key = BestTimePrefix + level;
        if (!S.HasKey(key))
            return null;
        int v = S.GetInt(key);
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
        Write(BestTimePrefix + level, milliseconds);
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
        // The window is the host's until the player chooses one.
        if (S.HasKey(WindowWidthKey) || S.HasKey(FullscreenKey))
            e.App.Window = new WindowRequest(WindowWidth, WindowHeight, Fullscreen);
        OnScreenControlsLook.Mode = (int)ShowControls;
    }

    /// <summary>Formats milliseconds as m:ss.t.</summary>
    public static string FormatTime(int milliseconds)
    {
        int tenths = Math.Max(0, milliseconds) / 100;
        return $"{tenths / 600}:{tenths / 10 % 60:D2}.{tenths % 10}";
    }
}
