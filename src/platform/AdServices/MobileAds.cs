namespace Groundwork.Platform.AdServices;

/// <summary>Start-up of the mobile ads service.</summary>
public static class MobileAds
{
    // Kept by the run's ad platform: each engine starts the service afresh.
    public static string? AppId => AdPlatform.Current.MobileAdsAppId;
    public static int InitializeCount => AdPlatform.Current.MobileAdsStarts;

    public static void Initialize(string appId)
    {
        AdPlatform p = AdPlatform.Current;
        p.MobileAdsAppId = appId;
        p.MobileAdsStarts++;
    }
}
