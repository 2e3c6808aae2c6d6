/*
 * Forwards the game's splash calls to the StartAppService kept by the current platform, creating
 * it on first use.
 */
namespace Groundwork.Platform.AdServices;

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
