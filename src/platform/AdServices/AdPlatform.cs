using System.Numerics;

namespace Groundwork.Platform.AdServices;

/// <summary>
/// The ad services of one engine run: house creatives in place of remote fill, the shared objects the ad
/// SDK interfaces hand out, and a hidden object that times loads in game time and owns the full-screen
/// overlays. Everything here runs on the main thread, so events reach their handlers between frame steps.
/// </summary>
public sealed class AdPlatform
{
    private static readonly EngineLocal<AdPlatform?> ofEngine = new();

    private readonly Engine engine;
    private AdServiceHost? host;
    private double fillCredit;
    private int nextCreative;

    private AdPlatform(Engine engine)
    {
        this.engine = engine;
        Analytics = new AnalyticsSink(this);
        if (engine.Options.StorePath != null)
            Settings.AnalyticsFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(engine.Options.StorePath)) ?? ".", "analytics.log");
    }

    public static AdPlatform Current
    {
        get
        {
            Engine e = Engine.Current;
            AdPlatform? p = ofEngine.Get(e);
            if (p == null)
            {
                p = new AdPlatform(e);
                ofEngine.Set(e, p);
            }
            return p;
        }
    }

    public AdPlatformSettings Settings { get; } = new();

    public List<HouseCreative> Creatives { get; } = new();

    public AnalyticsSink Analytics { get; }

    /// <summary>Every load request any service made in this run.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Every full-screen ad shown in this run.</summary>
    public int OverlaysShown { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? Showing { get; private set; }

    internal RewardBasedVideoAd? Rewarded;
    internal string? MobileAdsAppId;
    internal int MobileAdsStarts;
    internal UnityAdsService? Unity;
    internal AppLovinService? AppLovin;
    internal StartAppService? StartApp;

    internal Engine Engine => engine;

    internal AdServiceHost Host
    {
        get
        {
            if (host == null || host.IsDestroyed)
            {
                var go = new GameObject("AdServices");
                Objects.DontDestroyOnLoad(go);
                host = go.AddComponent<AdServiceHost>();
            }
            return host;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, on the main thread.</summary>
    internal void After(float seconds, Action action) => Host.Schedule(seconds, action);

    /// <summary>Answers a load request after the load delay: filled with the next creative, or "No fill".</summary>
    internal void RequestFill(Action<HouseCreative> filled, Action<string> failed)
    {
        LoadRequests++;
        After(Settings.LoadDelay, () =>
        {
            fillCredit += Settings.FillRate;
            if (fillCredit >= 1.0 - 1e-6)
            {
                fillCredit -= 1.0;
                filled(NextCreative());
            }
            else
            {
                failed("No fill");
            }
        });
    }

    private HouseCreative NextCreative()
    {
        if (Creatives.Count == 0)
            return new HouseCreative("Groundwork", Texture.Solid(new Color(0.95f, 0.7f, 0.1f), 8));
        HouseCreative c = Creatives[nextCreative % Creatives.Count];
        nextCreative++;
        return c;
    }

    /// <summary>Puts a full-screen ad on top of everything until the player closes it (or it times out).</summary>
    internal AdOverlay ShowOverlay(HouseCreative creative, Action? closed, Action? clicked, float autoCloseSeconds = 0f)
    {
        Showing?.Close();
        OverlaysShown++;
        var overlay = new AdOverlay(this, creative, closed, clicked);
        Showing = overlay;
        if (autoCloseSeconds > 0f)
            After(autoCloseSeconds, overlay.Close);
        return overlay;
    }

    internal void OverlayClosed(AdOverlay overlay)
    {
        if (Showing == overlay)
            Showing = null;
    }

    internal static void AddRect(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Position = position;
        rt.Size = size;
    }
}
