/*
 * Serves video, interstitial and splash ads through house creatives, and logs analytics locally.
 * Games call the static fronts, which look up AdPlatform.Current on every call; the three ad
 * fronts create their service on first use and keep it there, so state lasts as long as that
 * platform. A service asks the platform for a fill and hands the creative to ShowOverlay. Videos
 * and interstitials are stored between those steps and need initialization first, while the splash
 * goes straight from fill to overlay. Analytics requests no ads and only records lines.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Video placements of the second network. A placement becomes ready once its ad has loaded.</summary>
public sealed class UnityAdsService
{
    private readonly AdPlatform platform;
    private readonly Dictionary<string, HouseCreative> ready = new();
    /// <summary>
    /// Placements with a fill pending. A name enters in Load and leaves on success or failure, so
    /// one placement never has two requests open.
    /// </summary>
    private readonly HashSet<string> loading = new();

    internal UnityAdsService(AdPlatform platform) => this.platform = platform;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }
    public List<string> Shown { get; } = new();

    /// <summary>
    /// Calling this again overwrites the id and test mode and raises the count, but requests no
    /// second ad while "video" is ready or loading.
    /// </summary>
    public void Initialize(string gameId, bool testMode)
    {
        InitializeCount++;
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        Load("video");
    }

    private void Load(string placement)
    {
        // loading.Add comes last because it changes the set: it must run only when a request will
        // really follow, or the placement would stay marked as loading.
        if (!IsInitialized || ready.ContainsKey(placement) || !loading.Add(placement))
            return;
        // Both outcomes clear the loading mark. After a failure nothing retries by itself; the
        // next Initialize can request again.
        platform.RequestFill(c =>
        {
            loading.Remove(placement);
            ready[placement] = c;
        }, _ => loading.Remove(placement));
    }

    public bool IsReady(string placement) => ready.ContainsKey(placement);

    public void Show(string placement)
    {
        // Taking the creative out as it is looked up means each fill is shown at most once. A
        // placement that is not ready is ignored and not added to Shown.
        if (!ready.Remove(placement, out HouseCreative? c))
            return;
        Shown.Add(placement);
        // The next ad is requested only from the overlay's callback, so IsReady stays false from
        // here until that new fill arrives.
        platform.ShowOverlay(c, () => Load(placement), null);
    }
}

/// <summary>Static front of the video network, as games call it.</summary>
public static class Advertisement
{
    /// <summary>
    /// The service is stored on the platform, not in a static field, so a new current platform
    /// starts with a fresh one.
    /// </summary>
    private static UnityAdsService S
    {
        get
        {
            AdPlatform p = AdPlatform.Current;
            return p.Unity ??= new UnityAdsService(p);
        }
    }

    public static UnityAdsService Service => S;
    /// <summary>
    /// Read from the settings, so asking does not create the service.
    /// </summary>
    public static bool isSupported => AdPlatform.Current.Settings.UnityAdsSupported;
    public static bool isInitialized => S.IsInitialized;
    public static void Initialize(string gameId, bool testMode = false) => S.Initialize(gameId, testMode);
    public static bool IsReady(string placementId) => S.IsReady(placementId);
    public static void Show(string placementId) => S.Show(placementId);
}

/// <summary>Interstitials of the third network, preloaded per zone (null: the default zone).</summary>
public sealed class AppLovinService
{
    /// <summary>
    /// Key used for a null zone, since a dictionary key cannot be null. Preload, query and show
    /// must all map null the same way, or a preloaded ad would not be found.
    /// </summary>
    private const string DefaultZone = "";
    private readonly AdPlatform platform;
    private readonly Dictionary<string, HouseCreative> preloaded = new();
    private readonly HashSet<string> loading = new();

    internal AppLovinService(AdPlatform platform) => this.platform = platform;

    public string? SdkKey { get; private set; }
    public int SdkKeySetCount { get; private set; }
    public int InitializeCount { get; private set; }
    public bool IsInitialized { get; private set; }
    public int PreloadRequests { get; private set; }
    public int ShownCount { get; private set; }

    /// <summary>
    /// Only records the key and counts the call; preloading is gated by InitializeSdk alone.
    /// </summary>
    public void SetSdkKey(string key)
    {
        SdkKey = key;
        SdkKeySetCount++;
    }

    public void InitializeSdk()
    {
        InitializeCount++;
        IsInitialized = true;
    }

    public void PreloadInterstitial(string? zoneId)
    {
        // Counts calls, not fills: a call made before InitializeSdk, or for a zone already loaded
        // or loading, is counted and then dropped, not queued.
        PreloadRequests++;
        string zone = zoneId ?? DefaultZone;
        if (!IsInitialized || preloaded.ContainsKey(zone) || !loading.Add(zone))
            return;
        platform.RequestFill(c =>
        {
            loading.Remove(zone);
            preloaded[zone] = c;
        }, _ => loading.Remove(zone));
    }

    public bool HasPreloadedInterstitial(string? zoneId) => preloaded.ContainsKey(zoneId ?? DefaultZone);

    /// <summary>
    /// Uses up the zone's creative and requests no replacement, so the caller must preload again
    /// before the next show. Without a preloaded ad it does nothing and ShownCount stays as it was.
    /// </summary>
    public void ShowInterstitial(string? zoneId)
    {
        if (!preloaded.Remove(zoneId ?? DefaultZone, out HouseCreative? c))
            return;
        ShownCount++;
        platform.ShowOverlay(c, null, null);
    }
}

/// <summary>
/// Static front of the interstitial service, which is created on first use and kept by the current
/// platform.
/// </summary>
public static class AppLovin
{
    private static AppLovinService S
    {
        get
        {
            AdPlatform p = AdPlatform.Current;
            return p.AppLovin ??= new AppLovinService(p);
        }
    }

    public static AppLovinService Service => S;
    public static void SetSdkKey(string key) => S.SetSdkKey(key);
    public static void InitializeSdk() => S.InitializeSdk();
    public static void PreloadInterstitial(string? zoneId = null) => S.PreloadInterstitial(zoneId);
    public static bool HasPreloadedInterstitial(string? zoneId = null) => S.HasPreloadedInterstitial(zoneId);
    public static void ShowInterstitial(string? zoneId = null) => S.ShowInterstitial(zoneId);
}

/// <summary>
/// The splash-ad network. It reads its application id, when it starts, from whatever the game registered as
/// <see cref="ApplicationIdSource"/>; without an id it reports no configuration and shows nothing. The splash
/// shows at most once per run however often it is asked for (splash screens ask on every drawing pass).
/// </summary>
public sealed class StartAppService
{
    private readonly AdPlatform platform;
    private bool started;
    private bool reportedMissing;

    internal StartAppService(AdPlatform platform) => this.platform = platform;

    /// <summary>
    /// Static, so a game can register it before any service exists, and it carries over to later
    /// platforms. It must be set before the first Init or ShowSplash, because each service reads it
    /// only once.
    /// </summary>
    public static Func<string?>? ApplicationIdSource { get; set; }

    public string? ApplicationId { get; private set; }
    public bool ConfigurationFound { get; private set; }
    public bool SplashShown { get; private set; }
    public int SplashRequests { get; private set; }
    public AdOverlay? Splash { get; private set; }

    public void Init()
    {
        if (started)
            return;
        started = true;
        string? id = ApplicationIdSource?.Invoke();
        // A null or empty id is stored as null, so ConfigurationFound has a single case to test.
        ApplicationId = string.IsNullOrEmpty(id) ? null : id;
        ConfigurationFound = ApplicationId != null;
    }

    public void ShowSplash()
    {
        SplashRequests++;
        // Makes a separate init call optional; after the first time it returns at once.
        Init();
        if (!ConfigurationFound)
        {
            // Logged once per service, since repeated calls would otherwise fill the log.
            if (!reportedMissing)
            {
                reportedMissing = true;
                platform.Engine.Log.Write("StartApp: no application id configured, no splash ad");
            }
            return;
        }
        if (SplashShown)
            return;
        // Set before the fill arrives, so calls made meanwhile request nothing more. It marks the
        // attempt as used: it stays true when the fill fails or is dropped, and Splash then
        // remains null.
        SplashShown = true;
        // A splash ad belongs to the screen that asked for it: one whose fill comes in after that screen has gone
        // (the player went on to the menu or into a level) is dropped, not thrown over whatever is on now.
        Scene askedFrom = platform.Engine.Scenes.Active;
        platform.RequestFill(c =>
        {
            if (platform.Engine.Scenes.Active != askedFrom)
            {
                platform.Engine.Log.Write("StartApp: splash ad came after its screen closed, not shown");
                return;
            }
            Splash = platform.ShowOverlay(c, null, null, platform.Settings.SplashSeconds);
        }, _ => { });
    }
}

public static class StartAppWrapper
{
    private static StartAppService S
    {
        get
        {
            AdPlatform p = AdPlatform.Current;
            return p.StartApp ??= new StartAppService(p);
        }
    }

    public static StartAppService Service => S;
    public static void init() => S.Init();
    public static void showSplash() => S.ShowSplash();
}

/// <summary>
/// The analytics lines carry the member's name, not its number, so renaming a member changes the
/// log.
/// </summary>
public enum Gender
{
    Male = 0,
    Female = 1,
    Unknown = 2,
}

/// <summary>Analytics kept on this machine: one line per event in a local file, and in memory for tests.</summary>
public sealed class AnalyticsSink
{
    private readonly AdPlatform platform;

    internal AnalyticsSink(AdPlatform platform) => this.platform = platform;

    public List<string> Events { get; } = new();
    public Gender? UserGender { get; private set; }
    public int? UserBirthYear { get; private set; }

    public void CustomEvent(string name)
    {
        Write("event " + name);
    }

    public void SetUserGender(Gender gender)
    {
        UserGender = gender;
        Write("gender " + gender);
    }

    /// <summary>
    /// The invariant culture keeps the line the same on every machine: 1990 gives "birthYear 1990".
    /// </summary>
    public void SetUserBirthYear(int year)
    {
        UserBirthYear = year;
        Write("birthYear " + year.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Write(string line)
    {
        // Memory comes first, so Events holds the line even when no file is set or the write
        // fails.
        Events.Add(line);
        string? path = platform.Settings.AnalyticsFile;
        if (path == null)
            return;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            // A bare file name has no directory part, and CreateDirectory throws on an empty path.
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            File.AppendAllText(path, line + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // I/O and access errors are logged and the game goes on; other exceptions reach the
            // caller.
            platform.Engine.Log.Write("Analytics could not be written: " + e.Message);
        }
    }
}

public static class Analytics
{
    public static AnalyticsSink Sink => AdPlatform.Current.Analytics;
    public static void CustomEvent(string name) => Sink.CustomEvent(name);
    public static void SetUserGender(Gender gender) => Sink.SetUserGender(gender);
    public static void SetUserBirthYear(int year) => Sink.SetUserBirthYear(year);
}
