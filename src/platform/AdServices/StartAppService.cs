namespace Groundwork.Platform.AdServices;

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
        ApplicationId = string.IsNullOrEmpty(id) ? null : id;
        ConfigurationFound = ApplicationId != null;
    }

    public void ShowSplash()
    {
        SplashRequests++;
        Init();
        if (!ConfigurationFound)
        {
            if (!reportedMissing)
            {
                reportedMissing = true;
                platform.Engine.Log.Write("StartApp: no application id configured, no splash ad");
            }
            return;
        }
        if (SplashShown)
            return;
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
