/*
 * Serves the game's numbered ad moments, and looks after the banner, the store links and a few
 * analytics calls. Callers enter through Instance, which finds the component if none is registered
 * and runs initialize, so ids are copied and the first ads requested before they get the object.
 * ShowSequence takes the next network from the moment's rotation and showAdNetwork passes it to
 * the matching Show method; a false result leads to ShowFailover. Each AdSequence holds its own
 * rotation position, while the init flags and working ids live on the component.
 */
using System.Globalization;
using System.Numerics;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;

namespace Groundwork.Game.Ads;

/// <summary>
/// The one entry point through which the game asks for advertising. Lives in the first scene, registers itself
/// class-wide, survives scene loads; a second copy destroys its own object. It initialises every network its
/// ad moments name once, keeps the banner, and serves each moment from its rotation with a failover. Nothing
/// here reports failure to a caller: an ad that cannot be shown leaves the caller's flow as it was.
/// </summary>
public class ZentrikSdk : Behaviour
{
    public const string SettingsBanner = "ZentrikSDK Version 1.0";
    public const string SettingsBannerDetail = "29 Mar 2019, Google Mobile Ads V3.8.0, EU-GDPR, Start App";

    // The registered copy of each engine's run.
    private static readonly EngineLocal<ZentrikSdk?> registered = new();

    private static ZentrikSdk? _instance { get => registered.Value; set => registered.Value = value; }

    [SettingsHeader(SettingsBanner)]
    [SettingsHeader(SettingsBannerDetail)]
    public AndroidStore StoreName = AndroidStore.Google;
    /// <summary>
    /// The array position is the id passed to ShowSequence. GameManager uses 1 when a level starts
    /// and 2 for pause, completion and game over, so reordering the entries changes which rotation
    /// those moments get.
    /// </summary>
    public AdSequence[] adSequences = Array.Empty<AdSequence>();

    [SettingsHeader("Admob Banner")]
    public BannerSize admobBannerSize = BannerSize.SmartBanner;
    public AdPosition admobBannerPosition = AdPosition.Top;

    [SettingsHeader("Google Play")]
    public string gpMoreFunURL = "";
    [SettingsLabel("Google Play: Admob Banner ID")]
    public string gpAdmobBannerID = "";
    [SettingsLabel("Google Play: Admob Interstitial ID")]
    public string gpAdmobInterstitialID = "";
    /// <summary>
    /// This value ends up in admobRewardedID, the id used for reward-based video requests.
    /// </summary>
    [SettingsLabel("Google Play: Admob House Interstitial ID")]
    public string gpAdmobRewardedID = "";
    [SettingsLabel("Google Play: Unity Ads ID")]
    public string gpUnityAdsID = "";
    [SettingsLabel("Google Play: StartApp Application ID")]
    public string gpStartAppApplicationID = "";
    public string gpApplovinSdkKey = "";
    public GameObject? CrossPromo;

    public bool initialized;
    /// <summary>
    /// These working copies are filled from the gp fields by initialize and are what the requests
    /// read. Changing a gp id after set-up has no effect on them.
    /// </summary>
    public string moreFunURL = "";
    public string admobBannerID = "";
    public string admobInterstitialID = "";
    public string admobRewardedID = "";
    public string unityAdsID = "";
    public string applovinSdkKey = "";
    public bool initAdmobBanner;
    public bool initAdmobInterstitial;
    public bool initAdmobRewarded;
    public CrossPromo? crossPromo;
    public AdMob adMob = new();

    /// <summary>
    /// The delegate reads Instance when it is called, not here, so the id comes from the copy
    /// registered at that moment and the call may itself trigger set-up. With no sequencer in the
    /// loaded scenes it yields null.
    /// </summary>
    static ZentrikSdk()
    {
        // The splash network reads its application id from the live sequencer when it starts.
        StartAppService.ApplicationIdSource = static () => Instance?.gpStartAppApplicationID;
    }

    /// <summary>The live sequencer, found in the loaded scenes when none is registered; runs its set-up once.</summary>
    public static ZentrikSdk? Instance
    {
        get
        {
            // A destroyed copy has to be dropped first, or the search below would be skipped and
            // callers would be handed a dead object.
            if (_instance != null && _instance.IsDestroyed)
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
            // Runs on each read but returns at once when set-up is complete. A caller that arrives
            // before Awake still gets a prepared object, and Awake then finds itself registered
            // and has nothing left to initialize.
            _instance?.initialize();
            return _instance;
        }
    }

    private static void Register(ZentrikSdk sdk)
    {
        _instance = sdk;
    }

    protected override void Awake()
    {
        Application.SleepTimeout = AppServices.SleepNever;
        // Reads _instance rather than Instance, because Instance would search the scenes and could
        // register and set up a copy in the middle of this check.
        ZentrikSdk? registeredCopy = _instance;
        if (registeredCopy != null && !registeredCopy.IsDestroyed && registeredCopy != this)
        {
            // Leaving before initialize means a duplicate requests no ads of its own. The whole
            // object is destroyed, including other components on it.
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
        // The copying comes before any request, since the initializers below send these ids.
        applovinSdkKey = gpApplovinSdkKey;
        moreFunURL = gpMoreFunURL;
        admobBannerID = gpAdmobBannerID;
        admobInterstitialID = gpAdmobInterstitialID;
        admobRewardedID = gpAdmobRewardedID;
        unityAdsID = gpUnityAdsID;

        if (CrossPromo != null)
        {
            GameObject copy = Objects.Instantiate(CrossPromo, Vector3.Zero, Quaternion.Identity, Transform);
            // The template is kept switched off so that only copies run.
            if (!copy.ActiveSelf)
                copy.SetActive(true);
            // The argument true includes inactive children in the search. If the copy holds no
            // such component, crossPromo is null and showTavrinInterstitial shows nothing.
            crossPromo = copy.GetComponentInChildren<CrossPromo>(true);
        }

        initializeAdmobBanner();
        foreach (AdSequence sequence in adSequences)
        {
            if (sequence == null)
                continue;
            foreach (AdNetwork network in sequence.adSequence)
                initAdNetwork(network);
            // The failover may be a network that no rotation names, so it needs its own set-up.
            // The AdMob initializers keep a flag, so a network listed in several moments is
            // requested only once here.
            initAdNetwork(sequence.failOver);
        }
        initialized = true;
    }

    public void initializeAdmobBanner()
    {
        if (initAdmobBanner)
            return;
        AdSize? size = admobBannerSize switch
        {
            BannerSize.Banner => AdSize.Banner,
            BannerSize.MediumRectangle => AdSize.MediumRectangle,
            BannerSize.IABBanner => AdSize.IABBanner,
            BannerSize.Leaderboard => AdSize.Leaderboard,
            BannerSize.SmartBanner => AdSize.SmartBanner,
            _ => null,
        };
        // A size outside the enum leaves null and sends no request, yet the flag below is still
        // set, so later calls do not try again.
        if (size != null)
            adMob.RequestBanner(admobBannerID, size, admobBannerPosition);
        initAdmobBanner = true;
    }

    /// <summary>
    /// EMPTY and TAVRININTERSTITIAL have no case because they need no network set-up; the latter
    /// uses the crossPromo copy made in initialize.
    /// </summary>
    public void initAdNetwork(AdNetwork network)
    {
        switch (network)
        {
            case AdNetwork.ADMOBINTERSTITIAL:
                initializeAdmobInterstitial();
                break;
            case AdNetwork.ADMOBREWARDEDVIDEO:
                initializeAdmobRewardedVideo();
                break;
            case AdNetwork.APPLOVIN:
                initializeApplovin();
                break;
            case AdNetwork.UNITYADS:
                initializeUnityAds();
                break;
        }
    }

    public void initializeAdmobInterstitial()
    {
        if (initAdmobInterstitial)
            return;
        adMob.RequestInterstitial(admobInterstitialID);
        initAdmobInterstitial = true;
    }

    public void initializeAdmobRewardedVideo()
    {
        if (initAdmobRewarded)
            return;
        adMob.RequestRewardBasedVideo(admobRewardedID);
        initAdmobRewarded = true;
    }

    public void initializeUnityAds()
    {
        if (Advertisement.isSupported && !Advertisement.isInitialized)
            Advertisement.Initialize(unityAdsID, false);
    }

    public void initializeApplovin()
    {
        AppLovin.SetSdkKey(applovinSdkKey);
        AppLovin.InitializeSdk();
    }

    public void ShowBanner()
    {
        // Without a banner view there is nothing to show, so the call is ignored.
        if (adMob?.bannerView == null)
            return;
        initializeAdmobBanner();
        adMob.ShowAdmobBanner();
    }

    public void HideBanner()
    {
        if (adMob?.bannerView != null)
            adMob.HideAdmobBanner();
    }

    public void ShowSequence(int sequenceId)
    {
        if (sequenceId < 0 || sequenceId >= adSequences.Length)
            return;
        AdSequence sequence = adSequences[sequenceId];
        if (sequence == null || sequence.adSequence.Length == 0)
            return;
        // Count can be set from outside, so a value beyond the rotation is brought back to its
        // first entry before indexing.
        if (sequence.Count < 0 || sequence.Count >= sequence.adSequence.Length)
            sequence.Count = 0;
        AdNetwork network = sequence.adSequence[sequence.Count];
        // IsFirst clears itself when read, and is read only if skipFirst is set. The skipped
        // request returns before Count moves, so the next request still gets the first entry.
        if (sequence.skipFirst && sequence.IsFirst)
            return;
        // Advances whether or not the ad can be shown. With three entries, Count 2 serves the last
        // one and becomes (2 + 1) % 3 = 0. The log line below prints this new position, not the
        // one being served.
        sequence.Count = (sequence.Count + 1) % sequence.adSequence.Length;
        Log.Write(sequence.Count.ToString(CultureInfo.InvariantCulture));
        Log.Write(network.ToString());
        if (!showAdNetwork(network))
            ShowFailover(network, sequence.failOver);
    }

    public bool showAdNetwork(AdNetwork network)
    {
        switch (network)
        {
            case AdNetwork.ADMOBINTERSTITIAL:
                return ShowAdmobInterstitial();
            case AdNetwork.TAVRININTERSTITIAL:
                return showTavrinInterstitial();
            case AdNetwork.ADMOBREWARDEDVIDEO:
                return ShowAdmobRewardedVideo();
            case AdNetwork.APPLOVIN:
                return ShowApplovin();
            case AdNetwork.UNITYADS:
                return ShowUnityAd();
            default:
                // EMPTY lands here and counts as served, so a moment meant to stay empty does not
                // fall through to the failover.
                return true;
        }
    }

    public void ShowFailover(AdNetwork current, AdNetwork failOver)
    {
        Log.Write("Failed: " + current);
        // This network has just reported that it had no ad, so it is not asked again.
        if (failOver == current)
            return;
        showAdNetwork(failOver);
        bool second = showAdNetwork(failOver);
        Log.Write("fail over result " + (second ? "True" : "False"));
        if (!second)
            showAdNetwork(failOver);
    }

    public bool ShowAdmobInterstitial()
    {
        bool shown = adMob.ShowInterstitial();
        // Requests the next ad whether or not one was shown, so a failed attempt also prepares for
        // the next moment. The result is taken first and is not affected by it.
        adMob.RequestInterstitial(admobInterstitialID);
        return shown;
    }

    public bool showTavrinInterstitial()
    {
        // Reports true even when crossPromo is null, so this network does not lead to a failover.
        crossPromo?.showLudraAds();
        return true;
    }

    public bool ShowAdmobRewardedVideo()
    {
        bool shown = false;
        RewardBasedVideoAd? video = adMob.rewardBasedVideo;
        if (video != null && video.IsLoaded())
        {
            video.Show();
            shown = true;
        }
        adMob.RequestRewardBasedVideo(admobRewardedID);
        return shown;
    }

    public bool ShowApplovin()
    {
        bool shown = false;
        AppLovin.PreloadInterstitial();
        if (AppLovin.HasPreloadedInterstitial())
        {
            AppLovin.ShowInterstitial();
            shown = true;
        }
        // Preloads again in both cases, so that the next moment can find an ad waiting.
        AppLovin.PreloadInterstitial();
        return shown;
    }

    public bool ShowUnityAd()
    {
        bool shown = false;
        if (Advertisement.IsReady("video"))
        {
            Advertisement.Show("video");
            shown = true;
        }
        Log.Write("Please use admob mediation");
        return shown;
    }

    public void ShowSplashAd() => StartAppWrapper.showSplash();

    public void MoreFun()
    {
        if (StoreName == AndroidStore.Google || StoreName == AndroidStore.Amazon)
            Application.OpenUrl(moreFunURL);
    }

    public void RateUs()
    {
        // Escaping keeps the identifier a single query value in either store address.
        string id = Uri.EscapeDataString(Application.Identifier);
        if (StoreName == AndroidStore.Google)
            Application.OpenUrl("https://play.google.com/store/apps/details?id=" + id);
        else if (StoreName == AndroidStore.Amazon)
            Application.OpenUrl("http://www.amazon.com/gp/mas/dl/android?p=" + id);
    }

    public void LogScreen(string title) => Analytics.CustomEvent(title);

    public void SetGenderAge(Gender gender, int age)
    {
        Analytics.SetUserGender(gender);
        // Only the year is derived, from the local clock: age 30 gives the current year minus 30.
        int birthYear = DateTime.Now.Year - age;
        Analytics.SetUserBirthYear(birthYear);
        Log.Write("Gender set : " + gender + " Birth year: " + birthYear.ToString(CultureInfo.InvariantCulture));
    }

    public bool isUnityRewardedAvailable() => true;

    public bool ShowUnityRewardedAd()
    {
        Log.Write("Please use admob mediation");
        return true;
    }
}
