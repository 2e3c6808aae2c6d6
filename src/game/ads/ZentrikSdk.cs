using Groundwork.Platform;

namespace Groundwork.Game.Ads;

/// <summary>
/// The one entry point through which the game asks for advertising. Lives in the first scene, registers itself
/// class-wide, survives scene loads; a second copy destroys its own object. With no ad moment and no banner
/// configured every call is harmless: an unknown sequence id does nothing and the store links go through the
/// safe address opener.
/// </summary>
public class ZentrikSdk : Behaviour
{
    private static ZentrikSdk? _instance;
    private static int _instanceGeneration;

    public string gpMoreFunURL = "";

    public bool initialized;
    public string moreFunURL = "";

    /// <summary>The live sequencer, found in the loaded scenes when none is registered; runs its set-up once.</summary>
    public static ZentrikSdk? Instance
    {
        get
        {
            if (_instance != null && (_instance.IsDestroyed || _instanceGeneration != Engine.Current.Generation))
                _instance = null;
            if (_instance == null)
            {
                ZentrikSdk? found = Objects.FindFirst<ZentrikSdk>();
                if (found != null)
                {
                    Register(found);
                    Objects.DontDestroyOnLoad(found.GameObject);
                }
            }
            _instance?.initialize();
            return _instance;
        }
    }

    private static void Register(ZentrikSdk sdk)
    {
        _instance = sdk;
        _instanceGeneration = Engine.Current.Generation;
    }

    protected override void Awake()
    {
        Application.SleepTimeout = AppServices.SleepNever;
        if (_instance != null && !_instance.IsDestroyed && _instanceGeneration == Engine.Current.Generation && _instance != this)
        {
            Objects.Destroy(GameObject);
            return;
        }
        Register(this);
        initialize();
        Objects.DontDestroyOnLoad(GameObject);
    }

    public void initialize()
    {
        if (initialized)
            return;
        moreFunURL = gpMoreFunURL;
        initialized = true;
    }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void ShowSequence(int sequenceId) { }

    public void ShowSplashAd() { }

    public void MoreFun() => Application.OpenUrl(moreFunURL);

    public void RateUs() => Application.OpenUrl("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(Application.Identifier));
}
