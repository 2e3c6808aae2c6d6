/*
 * Keeps at most one ready interstitial per zone. InitializeSdk has to come first, because earlier
 * preloads are counted but request nothing; a fill is then stored until ShowInterstitial uses it
 * up, so another showing needs another preload.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Interstitials of the third network, preloaded per zone (null: the default zone).</summary>
public sealed class AppLovinService
{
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
        PreloadRequests++;
        string zone = zoneId ?? DefaultZone;
        // Add comes last so that a zone is marked as loading only when a request follows. Two
        // quick preloads of one zone raise PreloadRequests by 2 but ask for one fill.
        if (!IsInitialized || preloaded.ContainsKey(zone) || !loading.Add(zone))
            return;
        platform.RequestFill(c =>
        {
            loading.Remove(zone);
            // Success and failure both clear the loading mark, so a zone without a fill can be
            // tried again.
            preloaded[zone] = c;
        }, _ => loading.Remove(zone));
    }

    public bool HasPreloadedInterstitial(string? zoneId) => preloaded.ContainsKey(zoneId ?? DefaultZone);

    public void ShowInterstitial(string? zoneId)
    {
        if (!preloaded.Remove(zoneId ?? DefaultZone, out HouseCreative? c))
            return;
        ShownCount++;
        platform.ShowOverlay(c, null, null);
    }
}
