/*
 * Gives games a static entry to the current engine's AppLovinService. Zone ids pass through
 * unchanged, null included, and the service maps null to its default zone.
 */
namespace Groundwork.Platform.AdServices;

public static class AppLovin
{
    private static AppLovinService S
    {
        get
        {
            AdPlatform p = AdPlatform.Current;
            // The platform owns the instance, so it lasts as long as that engine's platform.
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
