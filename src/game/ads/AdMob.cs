/*
 * Holds the current ad object of each kind in a public field, null until the first request. A
 * request for a banner, native express view or interstitial destroys the previous object, stores a
 * new one and starts loading it; the show and hide methods then act on whatever the field holds.
 * Rewarded video differs: its object is the service's shared instance, which is never destroyed
 * here and which no method here shows. Loading finishes later, so callers request ahead of the
 * moment they want to show. Events end in the log, except that a loaded native view may also be
 * hidden.
 */
using System.Globalization;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;

namespace Groundwork.Game.Ads;

/// <summary>
/// Wraps the mobile ads service for the sequencer: creates and loads the banner, native express view,
/// interstitials and rewarded video, shows and hides them, and logs every event it listens to. It decides
/// nothing: when to request and when to show is the sequencer's business.
/// </summary>
public class AdMob
{
    /// <summary>
    /// The four sample ids replace the caller's ids in development builds; see UnitFor.
    /// </summary>
    public const string SampleBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string SampleNativeExpressUnit = "ca-app-pub-3940256099942544/2177258514";
    public const string SampleInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string SampleRewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    public BannerView? bannerView;
    public NativeExpressAdView? nativeExpressAdView;
    public InterstitialAd? interstitial;
    /// <summary>
    /// Kept apart from interstitial so that both can be loaded at once and a request for one does
    /// not destroy the other.
    /// </summary>
    public InterstitialAd? houseInterstitial;
    public RewardBasedVideoAd? rewardBasedVideo;
    /// <summary>
    /// Read only at the moment a native view finishes loading. Setting it later does not hide a
    /// view that is already up; HideAdmobNative does that.
    /// </summary>
    public bool hideNative;

    // Device hashes of the studio's test phones. No request carries them; kept for whoever debugs on them.
    public string note5 = "3F2C6A0E9B7D41C58E0A2B64D1F79C35";
    public string lgg2 = "A81D4E7F20C3B9658D1E0F4A7B2C6E93";
    public string s6 = "5C0B9E2A7D13F486B2E9A0C5D7F1348E";
    public string tab = "E4A7C1D09B3F652E8A1C4D7B0F92E6A3";
    public string lgg3 = "0D9F3B6E1A4C7285F0B3D6E9A2C5F718";
    public string lgg3b = "70B2E5A8D1F4C3069E2B5D8A1F4C7E30B";

    /// <summary>
    /// Every request passes its id through here. In a development build RequestBanner("x", ...)
    /// loads SampleBannerUnit and "x" is ignored; in other builds "x" is used as given.
    /// </summary>
    private static string UnitFor(string given, string sample) => Application.IsDevelopmentBuild ? sample : given;

    /// <summary>
    /// Nothing is set on the builder, so every ad kind is requested without extra parameters.
    /// </summary>
    private static AdRequest EmptyRequest() => new AdRequest.Builder().Build();

    public void RequestBanner(string adID, AdSize adSize, AdPosition adPosition)
    {
        // The field is about to be overwritten, and after that this class could no longer hide or
        // destroy the old banner.
        bannerView?.Destroy();
        bannerView = new BannerView(UnitFor(adID, SampleBannerUnit), adSize, adPosition);
        // Handlers go on before LoadAd so that no result can arrive unheard. The view is new on
        // each request, so each handler is attached to it once.
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        bannerView.LoadAd(EmptyRequest());
    }

    /// <summary>
    /// Does nothing before the first RequestBanner, as does HideAdmobBanner.
    /// </summary>
    public void ShowAdmobBanner() => bannerView?.Show();

    public void HideAdmobBanner() => bannerView?.Hide();

    public void RequestNativeExpressAdView(string adID, AdPosition adPosition)
    {
        nativeExpressAdView?.Destroy();
        // The size is fixed here, while RequestBanner leaves it to its caller.
        nativeExpressAdView = new NativeExpressAdView(UnitFor(adID, SampleNativeExpressUnit), new AdSize(360, 320), adPosition);
        // The only event with a handler of its own for this view, because that handler applies
        // hideNative; the other four are shared with the banner.
        nativeExpressAdView.OnAdLoaded += HandleOnAdLoadedNative;
        nativeExpressAdView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        nativeExpressAdView.OnAdOpening += HandleOnAdOpened;
        nativeExpressAdView.OnAdClosed += HandleOnAdClosed;
        nativeExpressAdView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        nativeExpressAdView.LoadAd(EmptyRequest());
    }

    public void ShowAdmobNative() => nativeExpressAdView?.Show();

    public void HideAdmobNative() => nativeExpressAdView?.Hide();

    public void RequestInterstitial(string adUnitId)
    {
        // Interstitials get no event handlers, so a failed load leaves no line from this class;
        // the outcome is seen only through IsLoaded when showing.
        interstitial?.Destroy();
        interstitial = new InterstitialAd(UnitFor(adUnitId, SampleInterstitialUnit));
        interstitial.LoadAd(EmptyRequest());
    }

    /// <summary>
    /// Returns true only when a loaded ad was told to show. False covers never requested, still
    /// loading and failed alike, so the caller can turn to another network. It does not request the
    /// next ad.
    /// </summary>
    public bool ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }
        return false;
    }

    public void RequestHouseInterstitial(string adUnitId)
    {
        // Destroys only the house ad. In a development build both interstitials load from the same
        // sample unit, but they remain separate objects.
        houseInterstitial?.Destroy();
        houseInterstitial = new InterstitialAd(UnitFor(adUnitId, SampleInterstitialUnit));
        houseInterstitial.LoadAd(EmptyRequest());
    }

    /// <summary>
    /// Follows the same rule as ShowInterstitial, on the house ad's field.
    /// </summary>
    public bool ShowHouseInterstitial()
    {
        if (houseInterstitial != null && houseInterstitial.IsLoaded())
        {
            houseInterstitial.Show();
            return true;
        }
        return false;
    }

    public void RequestRewardBasedVideo(string adUnitId)
    {
        // The shared instance takes its unit id in LoadAd rather than on construction, so one
        // object can serve requests for different units.
        rewardBasedVideo = RewardBasedVideoAd.Instance;
        // Subscribed on every request, as the shared object expects of each caller: n requests, n calls per event.
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        rewardBasedVideo.LoadAd(EmptyRequest(), UnitFor(adUnitId, SampleRewardedUnit));
    }

    public void HandleOnAdLoadedNative(object? sender, EventArgs args)
    {
        Log.Write("OnAdLoaded event received.");
        // Covers a load that completes after the caller has decided the view should stay out of
        // sight: hiding it earlier would not have covered this arrival.
        if (hideNative)
            nativeExpressAdView?.Hide();
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log.Write("OnAdLoaded event received.");

    /// <summary>
    /// Receives failures of both the banner and the native express view. The sender is not logged,
    /// so the line alone does not tell which of them failed.
    /// </summary>
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Write("Interstitial Failed to load: " + LogText.Escape(args.Message));

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Write("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args) => Log.Write("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Write("HandleAdLeftApplication event received");

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + LogText.Escape(args.Message));

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoClosed event received");

    /// <summary>
    /// Only logs; granting the reward is not done here. The invariant culture keeps the amount's
    /// format the same on every device, and the type is escaped because it comes from outside the
    /// game.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) =>
        Log.Write("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + LogText.Escape(args.Type));

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Write("HandleRewardBasedVideoLeftApplication event received");
}
