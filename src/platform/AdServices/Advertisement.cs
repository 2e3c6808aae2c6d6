/*
 * Forwards static calls to the UnityAdsService held by the current engine's AdPlatform, so the
 * service's state belongs to one engine run.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Static front of the video network, as games call it.</summary>
public static class Advertisement
{
    private static UnityAdsService S
    {
        get
        {
            AdPlatform p = AdPlatform.Current;
            // Created on first use and kept on the platform, so later calls reach the same
            // service.
            return p.Unity ??= new UnityAdsService(p);
        }
    }

    public static UnityAdsService Service => S;
    public static bool isSupported => AdPlatform.Current.Settings.UnityAdsSupported;
    public static bool isInitialized => S.IsInitialized;
    public static void Initialize(string gameId, bool testMode = false) => S.Initialize(gameId, testMode);
    public static bool IsReady(string placementId) => S.IsReady(placementId);
    public static void Show(string placementId) => S.Show(placementId);
}
