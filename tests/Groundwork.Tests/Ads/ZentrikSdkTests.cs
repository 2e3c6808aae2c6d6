/*
 * Checks the ad sequencer from outside: a test sets up moments (a rotation of networks, a failover
 * and a skip-first flag), asks for them by index, and reads what was logged, shown and requested.
 * An AdsFixture comes first, since it holds the engine, the log and the ad settings. The Sequencer
 * helper then builds and wakes the component, and the host is stepped so that requested ads can
 * arrive. Log checks take a mark before the call and compare only the lines after it. Other tests
 * cover banners, splash ads, store links, analytics and the life of the single instance.
 */
using Groundwork.Content;
using Groundwork.Game.Ads;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;
using Xunit;

namespace Groundwork.Tests.Ads;

public class ZentrikSdkTests
{
    /// <summary>
    /// Must equal the identifier the fixture's engine reports by default, because the store link
    /// cases append it to the addresses they expect.
    /// </summary>
    private const string App = "com.groundwork.constructionsim";

    /// <summary>A sequencer configured before it wakes, as a scene would have it.</summary>
    private static ZentrikSdk Sequencer(Action<ZentrikSdk> configure)
    {
        var go = new GameObject("ZentrikSDK");
        // Switching the object on wakes the component, so it stays off until the ids and moments
        // are in place; waking it earlier would initialise it with nothing configured.
        go.SetActive(false);
        var sdk = go.AddComponent<ZentrikSdk>();
        sdk.gpAdmobBannerID = "banner-unit";
        sdk.gpAdmobInterstitialID = "interstitial-unit";
        sdk.gpAdmobRewardedID = "rewarded-unit";
        sdk.gpUnityAdsID = "unity-game";
        sdk.gpApplovinSdkKey = "applovin-key";
        sdk.gpMoreFunURL = "https://play.google.com/store/apps/developer?id=Studio";
        sdk.gpStartAppApplicationID = "startapp-id";
        // Runs after the defaults, so a test can override them, as the splash test does with its
        // own StartApp id, and still before the object wakes.
        configure(sdk);
        go.SetActive(true);
        return sdk;
    }

    private static AdSequence Moment(AdNetwork failOver, bool skipFirst, params AdNetwork[] rotation) => new(failOver, skipFirst, rotation);

    /// <summary>The lines a request wrote, from the mark on.</summary>
    private static List<string> Since(AdsFixture f, int mark) => f.Log.Skip(mark).ToList();

    /// <summary>
    /// Needs an overlay on screen, or the access throws. The frame after the click lets the engine
    /// act on it before the test goes on.
    /// </summary>
    private static void CloseOverlay(AdsFixture f)
    {
        f.Ads.Showing!.CloseButton.Click();
        f.Host.Frame();
    }

    /// <summary>
    /// Traces a rotation of two with the first request skipped. Request 1 only uses up the skip:
    /// nothing is logged and the index stays 0. Request 2 plays entry 0 and logs 1, request 3 plays
    /// entry 1 and logs 0 after wrapping, and request 4 plays entry 0 again. The number logged is
    /// thus the index already moved on, not the entry being played.
    /// </summary>
    [Fact]
    public void Skip_first_rotation_admob_then_empty()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.EMPTY, true, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.EMPTY) });
        // Gives the interstitial requested at start-up time to load; request 2 needs it ready.
        f.Host.RunFor(1f);

        int mark = f.Log.Count;
        sdk.ShowSequence(0);
        Assert.Empty(Since(f, mark));
        Assert.Equal(0, sdk.adSequences[0].Count);
        Assert.Null(f.Ads.Showing);

        mark = f.Log.Count;
        sdk.ShowSequence(0);
        Assert.Equal(new[] { "1", "ADMOBINTERSTITIAL" }, Since(f, mark));
        Assert.NotNull(f.Ads.Showing);
        CloseOverlay(f);
        // The shown interstitial is used up, so the one that request 4 shows needs time to load.
        f.Host.RunFor(1f);

        mark = f.Log.Count;
        sdk.ShowSequence(0);
        Assert.Equal(new[] { "0", "EMPTY" }, Since(f, mark));
        Assert.Null(f.Ads.Showing);

        sdk.ShowSequence(0);
        Assert.Equal(1, sdk.adSequences[0].Count);
        Assert.NotNull(f.Ads.Showing);
        Assert.Equal(2, f.Ads.OverlaysShown);
    }

    /// <summary>
    /// Moving on from the only entry wraps the index back to 0, so the three requests log 0 and
    /// name the same network. The lines are counted, not compared in order, because a Unity request
    /// writes further lines as well.
    /// </summary>
    [Fact]
    public void A_rotation_of_one_keeps_its_index_at_zero_and_asks_the_same_network()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.EMPTY, false, AdNetwork.UNITYADS) });
        int mark = f.Log.Count;
        for (int i = 0; i < 3; i++)
            sdk.ShowSequence(0);
        List<string> lines = Since(f, mark);
        Assert.Equal(3, lines.Count(l => l == "UNITYADS"));
        Assert.Equal(3, lines.Count(l => l == "0"));
        Assert.Equal(0, sdk.adSequences[0].Count);
    }

    /// <summary>
    /// With a fill rate of 0 no interstitial loads, so the request fails, and its failover names
    /// the very network that failed. No "fail over result" line may follow, which shows that the
    /// failover was not tried.
    /// </summary>
    [Fact]
    public void A_failover_equal_to_the_failed_network_is_only_logged()
    {
        using var f = new AdsFixture();
        f.Ads.Settings.FillRate = 0f;
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.ADMOBINTERSTITIAL, false, AdNetwork.ADMOBINTERSTITIAL) });
        f.Host.RunFor(1f);
        // Taken after the requests made at start-up, so the one extra load expected below belongs
        // to the failed attempt alone.
        int requests = f.Ads.LoadRequests;
        int mark = f.Log.Count;
        sdk.ShowSequence(0);
        Assert.Equal(new[] { "0", "ADMOBINTERSTITIAL", "Failed: ADMOBINTERSTITIAL" }, Since(f, mark));
        Assert.Equal(requests + 1, f.Ads.LoadRequests);
    }

    [Fact]
    public void Failover_to_an_interstitial_with_one_loaded_ad_shows_it_then_requests_twice_more()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.ADMOBINTERSTITIAL, false, AdNetwork.APPLOVIN) });
        f.Host.RunFor(1f);
        // Guards the set-up: the case only means something if an interstitial is ready before the
        // failover asks for it.
        Assert.True(sdk.adMob.interstitial!.IsLoaded());
        int requests = f.Ads.LoadRequests;
        int mark = f.Log.Count;
        sdk.ShowSequence(0);
        // The failover reports False even though its ad came on screen, so the result line alone
        // does not tell whether the player saw an ad; the overlay count does.
        Assert.Equal(new[] { "0", "APPLOVIN", "Failed: APPLOVIN", "fail over result False" }, Since(f, mark));
        Assert.Equal(1, f.Ads.OverlaysShown);
        // One AppLovin preload and three fresh interstitials.
        Assert.Equal(requests + 4, f.Ads.LoadRequests);
        // Read as a total without a baseline, unlike the load count above, so it is not limited to
        // what ShowSequence did.
        Assert.Equal(2, AppLovin.Service.PreloadRequests);
    }

    /// <summary>
    /// Nothing fills, so the rewarded video fails and the promotion takes its place. The result
    /// True ends the failover there, where the interstitial failover above logs False.
    /// </summary>
    [Fact]
    public void Failover_to_the_promotion_stops_after_the_second_attempt()
    {
        using var f = new AdsFixture();
        f.Ads.Settings.FillRate = 0f;
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", "https://play.google.com/store/apps/details?id=x.y")));
        ZentrikSdk sdk = Sequencer(s =>
        {
            s.CrossPromo = TemplateWithFeed(feed);
            s.adSequences = new[] { Moment(AdNetwork.TAVRININTERSTITIAL, false, AdNetwork.ADMOBREWARDEDVIDEO) };
        });
        // The promotion depends on its feed, so pending work is run out before the moment is asked
        // for.
        f.Settle();
        int mark = f.Log.Count;
        sdk.ShowSequence(0);
        // Rewarded video callbacks write to the same log; they are filtered out so that only the
        // sequencer's own lines are compared, in order.
        Assert.Equal(new[] { "0", "ADMOBREWARDEDVIDEO", "Failed: ADMOBREWARDEDVIDEO", "fail over result True" },
            Since(f, mark).Where(l => !l.StartsWith("HandleRewardBasedVideo")).ToArray());
        Assert.True(sdk.crossPromo!.IsShown);
    }

    /// <summary>
    /// The template is switched off before the lookup, so the search must include inactive objects
    /// (the true argument) to find the promotion. The feed address has to be on the template before
    /// the sequencer wakes, which is why this is called from the configure step.
    /// </summary>
    private static GameObject TemplateWithFeed(string feed)
    {
        GameObject template = AdsContent.BuildCrossPromoTemplate();
        template.SetActive(false);
        template.GetComponentInChildren<Groundwork.Game.Promo.CrossPromo>(true)!.crossPromoXMLUrlWeb = feed;
        return template;
    }

    /// <summary>
    /// Without the wait, the video requested at start-up has not loaded and the network fails; the
    /// EMPTY failover then logs True although nothing is shown. After a second the video is ready,
    /// so it is shown and the lines end before any failure.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "0", "UNITYADS", "Please use admob mediation", "Failed: UNITYADS", "fail over result True" })]
    [InlineData(true, new[] { "0", "UNITYADS", "Please use admob mediation" })]
    public void Unity_video_ready_or_not(bool waitForReady, string[] expected)
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.EMPTY, false, AdNetwork.UNITYADS) });
        if (waitForReady)
            f.Host.RunFor(1f);
        int mark = f.Log.Count;
        sdk.ShowSequence(0);
        Assert.Equal(expected, Since(f, mark));
        Assert.Equal(waitForReady ? 1 : 0, Advertisement.Service.Shown.Count);
    }

    /// <summary>
    /// A store outside the named values, here 7, opens neither link, so its expected list stays
    /// empty. For the named stores the rating link comes first and the configured developer page
    /// second.
    /// </summary>
    [Theory]
    [InlineData(AndroidStore.Google, "https://play.google.com/store/apps/details?id=" + App)]
    [InlineData(AndroidStore.Amazon, "http://www.amazon.com/gp/mas/dl/android?p=" + App)]
    [InlineData((AndroidStore)7, null)]
    public void Store_links_use_the_running_apps_identifier(AndroidStore store, string? rateLink)
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.StoreName = store);
        sdk.RateUs();
        sdk.MoreFun();
        var expected = new List<string>();
        if (rateLink != null)
        {
            expected.Add(rateLink);
            expected.Add("https://play.google.com/store/apps/developer?id=Studio");
        }
        Assert.Equal(expected, f.Opened);
    }

    /// <summary>
    /// The identifier changes after the sequencer woke, so the link has to read it at the call
    /// instead of keeping a copy. It is also escaped: &amp; becomes %26 and = becomes %3D, which
    /// keeps the whole text inside the one id parameter.
    /// </summary>
    [Fact]
    public void The_rating_link_follows_the_identifier_the_platform_reports_at_run_time()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(_ => { });
        f.Engine.App.Identifier = "com.studio.other&x=1";
        sdk.RateUs();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.studio.other%26x%3D1" }, f.Opened);
    }

    /// <summary>
    /// Sizes 5 and -1 lie outside the named values on either side; they must leave no banner view
    /// behind, and showing the banner must still not throw.
    /// </summary>
    [Theory]
    [InlineData(BannerSize.Banner, "Banner")]
    [InlineData(BannerSize.Leaderboard, "Leaderboard")]
    [InlineData(BannerSize.SmartBanner, "SmartBanner")]
    [InlineData((BannerSize)5, null)]
    [InlineData((BannerSize)(-1), null)]
    public void The_banner_is_requested_once_and_only_for_a_known_size(BannerSize size, string? sdkSize)
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s =>
        {
            s.admobBannerSize = size;
            s.admobBannerPosition = AdPosition.Bottom;
        });
        // True for the unknown sizes too, so this flag is no proof that a banner view exists.
        Assert.True(sdk.initAdmobBanner);
        sdk.ShowBanner();
        f.Host.RunFor(1f);
        if (sdkSize == null)
        {
            Assert.Null(sdk.adMob.bannerView);
            return;
        }
        BannerView banner = sdk.adMob.bannerView!;
        Assert.Equal(sdkSize, banner.Size.Name);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal("banner-unit", banner.AdUnitId);
        Assert.True(banner.IsVisible);
        // Hiding and showing again switches the same view, so the load count must still be 1 at
        // the end.
        sdk.HideBanner();
        Assert.False(banner.IsVisible);
        sdk.ShowBanner();
        Assert.True(banner.IsVisible);
        Assert.Equal(1, banner.LoadCount);
    }

    /// <summary>
    /// Counting rotations and failovers together, the moments name each of the four networks twice.
    /// AppLovin is set up at both mentions, while Unity is initialised once and each AdMob format
    /// requested once.
    /// </summary>
    [Fact]
    public void Initialisation_requests_each_admob_format_once_and_applovin_for_every_mention()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[]
        {
            Moment(AdNetwork.ADMOBINTERSTITIAL, true, AdNetwork.APPLOVIN, AdNetwork.ADMOBINTERSTITIAL),
            Moment(AdNetwork.UNITYADS, true, AdNetwork.ADMOBREWARDEDVIDEO, AdNetwork.APPLOVIN, AdNetwork.UNITYADS),
            Moment(AdNetwork.ADMOBREWARDEDVIDEO, false, AdNetwork.EMPTY),
        });
        Assert.True(sdk.initialized);
        Assert.Equal(2, AppLovin.Service.SdkKeySetCount);
        Assert.Equal(2, AppLovin.Service.InitializeCount);
        Assert.Equal("applovin-key", AppLovin.Service.SdkKey);
        Assert.Equal(1, Advertisement.Service.InitializeCount);
        Assert.Equal("unity-game", Advertisement.Service.GameId);
        Assert.False(Advertisement.Service.TestMode);
        Assert.Equal(1, RewardBasedVideoAd.Instance.LoadCount);
        Assert.Equal("interstitial-unit", sdk.adMob.interstitial!.AdUnitId);
        Assert.Equal("rewarded-unit", sdk.admobRewardedID);
        Assert.True(sdk.initAdmobInterstitial && sdk.initAdmobRewarded);
        Assert.Equal(AppServices.SleepNever, f.Engine.App.SleepTimeout);
        // Banner, interstitial, rewarded video, unity video.
        Assert.Equal(4, f.Ads.LoadRequests);
    }

    /// <summary>
    /// The support setting has to be in place before the sequencer is built, since networks are
    /// initialised as it wakes.
    /// </summary>
    [Fact]
    public void Unity_ads_are_not_initialised_where_unsupported()
    {
        using var f = new AdsFixture();
        f.Ads.Settings.UnityAdsSupported = false;
        Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.UNITYADS, false, AdNetwork.UNITYADS) });
        Assert.Equal(0, Advertisement.Service.InitializeCount);
    }

    /// <summary>
    /// With three moments the valid ids are 0 to 2, so 3 is the first past the end. Id 2 is valid
    /// but has an empty rotation, and it too must log nothing.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_id_naming_no_moment_does_nothing(int id)
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[]
        {
            Moment(AdNetwork.EMPTY, false, AdNetwork.EMPTY), Moment(AdNetwork.EMPTY, false, AdNetwork.EMPTY), Moment(AdNetwork.EMPTY, false),
        });
        int mark = f.Log.Count;
        sdk.ShowSequence(id);
        sdk.ShowSequence(2);
        Assert.Empty(Since(f, mark));
    }

    [Fact]
    public void A_second_sequencer_destroys_its_own_object_and_instance_is_per_run()
    {
        using (var f = new AdsFixture())
        {
            ZentrikSdk first = Sequencer(_ => { });
            ZentrikSdk second = Sequencer(_ => { });
            // The frame gives the second object's destruction time to take effect before it is
            // checked.
            f.Host.Frame();
            Assert.True(second.GameObject.IsDestroyed);
            Assert.False(second.initialized);
            Assert.Same(first, ZentrikSdk.Instance);
            Assert.Same(SceneManagerTestView.Persistent(f), first.GameObject.Scene);
        }
        // A fresh engine must start without an instance, so one run cannot leak its sequencer into
        // the next.
        using (new AdsFixture())
        {
            Assert.Null(ZentrikSdk.Instance);
        }
    }

    /// <summary>
    /// With three entries and no skip, the first request moves the index to 1 and the one after
    /// both scene loads moves it to 2. A sequencer rebuilt by a load would stand at 1.
    /// </summary>
    [Fact]
    public void The_sequencer_survives_scene_loads_and_keeps_its_rotation()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("A", _ => { });
        f.Engine.Scenes.Register("B", _ => { });
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.EMPTY, false, AdNetwork.EMPTY, AdNetwork.EMPTY, AdNetwork.EMPTY) });
        sdk.ShowSequence(0);
        f.Engine.Scenes.LoadSceneNow("A");
        f.Engine.Scenes.LoadSceneNow("B");
        Assert.Same(sdk, ZentrikSdk.Instance);
        ZentrikSdk.Instance!.ShowSequence(0);
        Assert.Equal(2, sdk.adSequences[0].Count);
    }

    [Fact]
    public void Gender_and_age_reach_analytics_as_a_birth_year()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(_ => { });
        sdk.SetGenderAge(Gender.Female, 30);
        // Only the year is derived, by plain subtraction; month and day play no part.
        int year = DateTime.Now.Year - 30;
        Assert.Equal(Gender.Female, f.Ads.Analytics.UserGender);
        Assert.Equal(year, f.Ads.Analytics.UserBirthYear);
        Assert.Contains("Gender set : Female Birth year: " + year, f.Log);
        sdk.LogScreen("MainMenu");
        Assert.Contains("event MainMenu", f.Ads.Analytics.Events);
    }

    [Fact]
    public void Analytics_lines_go_to_a_local_file()
    {
        using var f = new AdsFixture();
        // The unique name keeps runs that go side by side from writing to one file, which matters
        // because the whole content is compared below.
        string path = Path.Combine(Path.GetTempPath(), "gw-analytics-" + Guid.NewGuid().ToString("N") + ".log");
        f.Ads.Settings.AnalyticsFile = path;
        try
        {
            Sequencer(_ => { }).SetGenderAge(Gender.Male, 20);
            Assert.Equal(new[] { "gender Male", "birthYear " + (DateTime.Now.Year - 20) }, File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("startapp-id", 1)]
    [InlineData("", 0)]
    public void The_splash_ad_shows_once_when_configured(string appId, int overlays)
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.gpStartAppApplicationID = appId);
        // Five calls over five frames must lead to one overlay at most and, where no configuration
        // was found, to one log line instead of five.
        for (int i = 0; i < 5; i++)
        {
            sdk.ShowSplashAd();
            f.Host.Frame();
        }
        f.Host.RunFor(1f);
        Assert.Equal(appId.Length > 0, StartAppWrapper.Service.ConfigurationFound);
        Assert.Equal(overlays, f.Ads.OverlaysShown);
        Assert.Equal(appId.Length > 0 ? 0 : 1, f.LinesStartingWith("StartApp: no application id").Count);
        if (overlays > 0)
        {
            // The splash closes by itself: just past its set duration nothing may be showing,
            // though nobody clicked.
            f.Host.RunFor(f.Ads.Settings.SplashSeconds + 0.1f);
            Assert.Null(f.Ads.Showing);
        }
    }

    [Fact]
    public void A_splash_ad_that_is_filled_after_its_screen_closed_is_dropped()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.gpStartAppApplicationID = "startapp-id");
        sdk.ShowSplashAd();
        f.Host.Frame();
        // The player is on to the next screen before the fill comes in.
        f.Host.Engine.Scenes.Register("Next", _ => { });
        f.Host.Engine.Scenes.LoadSceneNow("Next");
        // Runs half a second past the load delay, so an empty screen means that the ad was
        // dropped, not that it is still on its way.
        f.Host.RunFor(f.Ads.Settings.LoadDelay + 0.5f);
        Assert.Equal(0, f.Ads.OverlaysShown);
        Assert.Null(f.Ads.Showing);
        Assert.Single(f.LinesStartingWith("StartApp: splash ad came after its screen closed"));
    }

    [Fact]
    public void A_shown_rewarded_video_is_requested_again_and_grants_nothing_to_the_game()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(s => s.adSequences = new[] { Moment(AdNetwork.EMPTY, false, AdNetwork.ADMOBREWARDEDVIDEO) });
        f.Host.RunFor(1f);
        sdk.ShowSequence(0);
        Assert.NotNull(f.Ads.Showing);
        CloseOverlay(f);
        // Opened while one request had subscribed; closed after the re-request made it two.
        Assert.Equal(1, f.Count("HandleRewardBasedVideoOpened event received"));
        Assert.Equal(1, f.Count("HandleRewardBasedVideoStarted event received"));
        // One video closed once writes this line twice, so the lines must not be read as a count
        // of rewards.
        Assert.Equal(2, f.Count("HandleRewardBasedVideoRewarded event received for 10 coins"));
        Assert.Equal(2, f.Count("HandleRewardBasedVideoClosed event received"));
        // One load at start-up and one made after the video was shown.
        Assert.Equal(2, RewardBasedVideoAd.Instance.LoadCount);
    }

    /// <summary>
    /// Both calls answer true with no overlay shown, so the answer says nothing about a ready ad.
    /// </summary>
    [Fact]
    public void The_unused_unity_rewarded_calls_answer_true_and_show_nothing()
    {
        using var f = new AdsFixture();
        ZentrikSdk sdk = Sequencer(_ => { });
        Assert.True(sdk.isUnityRewardedAvailable());
        Assert.True(sdk.ShowUnityRewardedAd());
        Assert.Contains("Please use admob mediation", f.Log);
        Assert.Null(f.Ads.Showing);
    }
}

/// <summary>
/// Gives the instance test the scene that a surviving sequencer must have been moved to.
/// </summary>
internal static class SceneManagerTestView
{
    public static Scene Persistent(AdsFixture f) => f.Engine.Scenes.Persistent;
}
