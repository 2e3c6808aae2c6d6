/*
 * Tests AdMob's requests, shows and log lines against the simulated ad service, and how banners
 * and pictures are laid out and drawn. A test makes a fixture, sends a request, runs the host so
 * that game time passes and the load ends, then reads the ad object, the log or Ads.Showing.
 * Settings.FillRate and Creatives have to be set before the request they are meant to affect. The
 * layout tests go on to run UiLayout.Prepare and then UiDrawList.Build over the same canvas list,
 * and measure the rectangles that come out.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;
using Xunit;

namespace Groundwork.Tests.Ads;

public class AdMobTests
{
    public enum Format { Banner, NativeExpress, Interstitial, HouseInterstitial, Rewarded }

    /// <summary>
    /// Reads the unit straight after the request with no frame run between, so the unit must be
    /// settled when the request is made, not when the ad loads. Rewarded takes the default arm.
    /// </summary>
    private static string RequestAndReadUnit(AdMob adMob, Format format)
    {
        switch (format)
        {
            case Format.Banner:
                adMob.RequestBanner("given-unit", AdSize.Banner, AdPosition.Top);
                return adMob.bannerView!.AdUnitId;
            case Format.NativeExpress:
                adMob.RequestNativeExpressAdView("given-unit", AdPosition.Center);
                return adMob.nativeExpressAdView!.AdUnitId;
            case Format.Interstitial:
                adMob.RequestInterstitial("given-unit");
                return adMob.interstitial!.AdUnitId;
            case Format.HouseInterstitial:
                adMob.RequestHouseInterstitial("given-unit");
                return adMob.houseInterstitial!.AdUnitId;
            default:
                adMob.RequestRewardBasedVideo("given-unit");
                return adMob.rewardBasedVideo!.AdUnitId!;
        }
    }

    /// <summary>
    /// The caller's unit is used only outside development builds. In a development build each
    /// format gets its sample unit, and the two interstitial formats share one.
    /// </summary>
    [Theory]
    [InlineData(Format.Banner, true, "ca-app-pub-3940256099942544/6300978111")]
    [InlineData(Format.NativeExpress, true, "ca-app-pub-3940256099942544/2177258514")]
    [InlineData(Format.Interstitial, true, "ca-app-pub-3940256099942544/1033173712")]
    [InlineData(Format.HouseInterstitial, true, "ca-app-pub-3940256099942544/1033173712")]
    [InlineData(Format.Rewarded, true, "ca-app-pub-3940256099942544/5224354917")]
    [InlineData(Format.Banner, false, "given-unit")]
    [InlineData(Format.NativeExpress, false, "given-unit")]
    [InlineData(Format.Interstitial, false, "given-unit")]
    [InlineData(Format.HouseInterstitial, false, "given-unit")]
    [InlineData(Format.Rewarded, false, "given-unit")]
    public void Development_builds_request_the_sample_units(Format format, bool development, string expectedUnit)
    {
        using var f = new AdsFixture(developmentBuild: development);
        Assert.Equal(expectedUnit, RequestAndReadUnit(new AdMob(), format));
    }

    /// <summary>
    /// The rewarded ad is one shared instance, so a second request makes no new object. Two
    /// requests must leave two loaded lines in the log, one for each.
    /// </summary>
    [Fact]
    public void Each_rewarded_request_subscribes_again_so_events_run_once_per_request()
    {
        using var f = new AdsFixture();
        var adMob = new AdMob();
        adMob.RequestRewardBasedVideo("u");
        adMob.RequestRewardBasedVideo("u");
        f.Host.RunFor(1f);
        Assert.Equal(2, f.Count("HandleRewardBasedVideoLoaded event received"));
        Assert.Same(RewardBasedVideoAd.Instance, adMob.rewardBasedVideo);
    }

    [Fact]
    public void An_interstitial_shows_only_once_it_has_loaded_and_only_once()
    {
        using var f = new AdsFixture();
        var adMob = new AdMob();
        // Nothing has been requested yet, so both shows must return false rather than throw.
        Assert.False(adMob.ShowInterstitial());
        Assert.False(adMob.ShowHouseInterstitial());
        adMob.RequestInterstitial("u");
        // Requested but still loading: no time has run since the request, so the show is refused
        // and nothing goes on screen.
        Assert.False(adMob.ShowInterstitial());
        Assert.Null(f.Ads.Showing);
        f.Host.RunFor(1f);
        Assert.True(adMob.ShowInterstitial());
        Assert.NotNull(f.Ads.Showing);
        // The first ad is still up and no new request was made, so a second show is refused.
        Assert.False(adMob.ShowInterstitial());
        // Interstitials have no subscribed events: nothing is logged for them.
        Assert.Empty(f.LinesStartingWith("OnAdLoaded"));
        Assert.Empty(f.LinesStartingWith("HandleAd"));
    }

    [Fact]
    public void A_new_request_replaces_the_held_interstitial()
    {
        using var f = new AdsFixture();
        var adMob = new AdMob();
        adMob.RequestInterstitial("u");
        // Kept so that the old object can be checked after the second request. It has finished
        // loading by then, and must be destroyed all the same.
        InterstitialAd first = adMob.interstitial!;
        f.Host.RunFor(1f);
        adMob.RequestInterstitial("u");
        Assert.NotSame(first, adMob.interstitial);
        Assert.True(first.IsDestroyed);
        // The replacement has had no time to load, and the loaded ad it replaced must not be shown
        // in its stead.
        Assert.False(adMob.ShowInterstitial());
    }

    /// <summary>
    /// With hideNative set the view ends up hidden, but the load itself still runs: the loaded line
    /// is expected once in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_native_express_view_with_hide_native_is_hidden_as_soon_as_it_loads(bool hideNative, bool visible)
    {
        using var f = new AdsFixture();
        var adMob = new AdMob { hideNative = hideNative };
        adMob.RequestNativeExpressAdView("u", AdPosition.Bottom);
        // The request takes no size, so the 360 by 320 view is AdMob's own choice.
        Assert.Equal(360, adMob.nativeExpressAdView!.Size.Width);
        Assert.Equal(320, adMob.nativeExpressAdView.Size.Height);
        f.Host.RunFor(1f);
        Assert.Equal(1, f.Count("OnAdLoaded event received."));
        Assert.Equal(visible, adMob.nativeExpressAdView.IsVisible);
    }

    [Fact]
    public void Load_failures_reach_the_log_only()
    {
        using var f = new AdsFixture();
        // A rate of 0 fills no request, so both loads below fail with "No fill".
        f.Ads.Settings.FillRate = 0f;
        var adMob = new AdMob();
        adMob.RequestBanner("u", AdSize.SmartBanner, AdPosition.Top);
        adMob.RequestRewardBasedVideo("u");
        // Asks for the banner while its load is still pending. The load then fails, so this
        // earlier call must not leave an empty banner visible.
        adMob.ShowAdmobBanner();
        f.Host.RunFor(1f);
        // This is the line a failed banner writes, despite its wording; no interstitial is
        // requested in this test. The rewarded failure has a line of its own.
        Assert.Equal(1, f.Count("Interstitial Failed to load: No fill"));
        Assert.Equal(1, f.Count("HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
        Assert.False(adMob.bannerView!.IsVisible);
    }

    [Fact]
    public void Banner_taps_log_opening_leaving_and_closing_and_open_the_creatives_link()
    {
        using var f = new AdsFixture();
        // Added before the request so that the banner has a creative, and with it a link, to open
        // when tapped.
        f.Ads.Creatives.Add(new HouseCreative("Game", Texture.Solid(Color.Red), "https://play.google.com/store/apps/details?id=a.b"));
        var adMob = new AdMob();
        adMob.RequestBanner("u", AdSize.Banner, AdPosition.Top);
        f.Host.RunFor(1f);
        adMob.bannerView!.Click();
        // The filter keeps log order, so the sequence is checked as well as the lines. The first
        // comes from the load and the other three from the tap, with no frame run after it.
        Assert.Equal(new[] { "OnAdLoaded event received.", "HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosed event received" },
            f.Log.Where(l => l.StartsWith("OnAd") || l.StartsWith("HandleAd")).ToArray());
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=a.b" }, f.Opened);
    }

    [Fact]
    public void A_full_screen_ad_sits_on_a_canvas_above_the_game_until_closed()
    {
        using var f = new AdsFixture();
        // Gives the game a high canvas of its own. The ad's sorting order has to beat 500, not
        // just the default.
        new GameObject("hud").AddComponent<Canvas>().SortingOrder = 500;
        var adMob = new AdMob();
        adMob.RequestInterstitial("u");
        f.Host.RunFor(1f);
        Assert.True(adMob.ShowInterstitial());
        AdOverlay overlay = f.Ads.Showing!;
        Assert.True(overlay.Root.GetComponent<Canvas>()!.SortingOrder > 500);
        Assert.NotNull(overlay.Picture.Texture);
        overlay.CloseButton.Click();
        // The checks follow a frame, so the overlay has to be gone by the next frame, not within
        // the click itself.
        f.Host.Frame();
        Assert.True(overlay.Root.IsDestroyed);
        Assert.Null(f.Ads.Showing);
    }

    /// <summary>
    /// Filled loads are the rate times the requests: 0.5 of 4 is 2, and 0.25 of 8 is 2. The exact
    /// counts hold only because filling goes by count and not by chance.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4, 2)]
    [InlineData(0.25f, 8, 2)]
    [InlineData(1f, 3, 3)]
    [InlineData(0f, 3, 0)]
    public void Fill_follows_the_configured_rate_by_count(float rate, int requests, int filled)
    {
        using var f = new AdsFixture();
        f.Ads.Settings.FillRate = rate;
        var ads = new List<InterstitialAd>();
        for (int i = 0; i < requests; i++)
        {
            var ad = new InterstitialAd("u");
            ad.LoadAd(new AdRequest.Builder().Build());
            ads.Add(ad);
        }
        f.Host.RunFor(0.4f);
        // Nothing is loaded at 0.4 seconds, and all that will fill is loaded by 0.6. The
        // one-second runs in the other tests rely on this delay.
        Assert.DoesNotContain(ads, a => a.IsLoaded());
        f.Host.RunFor(0.2f);
        Assert.Equal(filled, ads.Count(a => a.IsLoaded()));
    }

    [Fact]
    public void Loads_wait_in_game_time_and_stand_still_while_paused()
    {
        using var f = new AdsFixture();
        var ad = new InterstitialAd("u");
        ad.LoadAd(new AdRequest.Builder().Build());
        Time.TimeScale = 0f;
        // Two seconds would be ample for a load, but at a time scale of 0 no game time passes. The
        // load then still needs its own wait once time runs again.
        f.Host.RunFor(2f);
        Assert.False(ad.IsLoaded());
        Time.TimeScale = 1f;
        f.Host.RunFor(0.6f);
        Assert.True(ad.IsLoaded());
    }
}

/// <summary>
/// Rectangles here are Vector4 values: X and Y are the top left corner, Z the width and W the
/// height. Y grows downwards, so a 60 high strip at the bottom of a 720 high window starts at 660.
/// </summary>
public class BannerLayoutTests
{
    /// <summary>
    /// Each strip is 60 high, and a fixed size gets its width from its aspect. Leaderboard: 60 *
    /// 728 / 90 = 485.33, centred at (1280 - 485.33) / 2 = 397.33. Banner: 60 * 320 / 50 = 384, so
    /// its right-hand strip starts at 1280 - 384 = 896. SmartBanner spans the window.
    /// </summary>
    [Theory]
    // Ad size, position, expected strip in a 1280x720 window (x, y, width, height).
    [InlineData("SmartBanner", AdPosition.Top, 0f, 0f, 1280f, 60f)]
    [InlineData("SmartBanner", AdPosition.Bottom, 0f, 660f, 1280f, 60f)]
    [InlineData("Leaderboard", AdPosition.Top, 397.33f, 0f, 485.33f, 60f)]
    [InlineData("Banner", AdPosition.BottomRight, 896f, 660f, 384f, 60f)]
    public void A_shown_banner_is_a_strip_at_its_own_aspect_at_its_edge(string sizeName, AdPosition position, float x, float y, float w, float h)
    {
        using var f = new AdsFixture();
        Texture square = Texture.Solid(Color.Red, 16);
        f.Ads.Creatives.Add(new HouseCreative("Harbor Crane Rush", square, "https://play.google.com/store/apps/details?id=a.b"));
        // The size travels as a name because attribute arguments must be constants, which AdSize
        // values are not. An unknown name falls to SmartBanner.
        AdSize size = sizeName switch { "Leaderboard" => AdSize.Leaderboard, "Banner" => AdSize.Banner, _ => AdSize.SmartBanner };
        var adMob = new AdMob();
        adMob.RequestBanner("u", size, position);
        f.Host.RunFor(1f);
        adMob.ShowAdmobBanner();
        f.Host.Frame();

        var canvases = new List<Canvas>();
        UiLayout.Prepare(f.Host.Engine.Scenes, new System.Numerics.Vector2(1280, 720), canvases);
        Canvas layer = Assert.Single(canvases, c => c.GameObject.Name == nameof(BannerView));
        System.Numerics.Vector4 strip = layer.Transform.Find("Strip")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(x, strip.X, 0.5f);
        Assert.Equal(y, strip.Y, 0.5f);
        Assert.Equal(w, strip.Z, 0.5f);
        Assert.Equal(h, strip.W, 0.5f);
        // A size without a positive width has no aspect of its own to compare, so the check is
        // left out for it.
        if (size.Width > 0)
            Assert.Equal(size.Width / (float)size.Height, strip.Z / strip.W, 2);

        // The square picture is drawn square inside the strip, and the title is text beside it.
        var list = new UiDrawList();
        list.Build(canvases);
        // Found by texture identity, so the creative's own picture must be drawn exactly once.
        UiCommand picture = Assert.Single(list.Commands, c => c.Texture == square);
        Assert.Equal(picture.Rect.Z, picture.Rect.W, 1);
        Assert.True(picture.Rect.W <= strip.W);
        Assert.Contains(list.Commands, c => c.Kind == UiCommandKind.Text && c.Text == "Harbor Crane Rush");
    }

    /// <summary>
    /// The smaller of the two scales wins in the 200 by 100 box. For 128 by 32 they are 200 / 128 =
    /// 1.56 and 100 / 32 = 3.13, so 1.56 gives 200 by 50. For 32 by 128 the height limits it: 100 /
    /// 128 = 0.78 gives 25 by 100.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 100f, 100f)]
    [InlineData(128, 32, 200f, 50f)]
    [InlineData(32, 128, 25f, 100f)]
    public void A_picture_of_any_aspect_is_fitted_not_stretched(int texW, int texH, float drawnW, float drawnH)
    {
        using var f = new AdsFixture();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Pic", canvas.Transform);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Size = new System.Numerics.Vector2(200, 100);
        var raw = go.AddComponent<RawImage>();
        raw.Texture = new Texture(texW, texH);
        raw.PreserveAspect = true;
        var canvases = new List<Canvas>();
        UiLayout.Prepare(f.Host.Engine.Scenes, new System.Numerics.Vector2(1280, 720), canvases);
        var list = new UiDrawList();
        list.Build(canvases);
        UiCommand drawn = Assert.Single(list.Commands, c => c.Source == raw);
        Assert.Equal(drawnW, drawn.Rect.Z, 1);
        Assert.Equal(drawnH, drawn.Rect.W, 1);
        // Centred in its box.
        Assert.Equal(rt.ScreenRect.X + rt.ScreenRect.Z / 2, drawn.Rect.X + drawn.Rect.Z / 2, 1);
        Assert.Equal(rt.ScreenRect.Y + rt.ScreenRect.W / 2, drawn.Rect.Y + drawn.Rect.W / 2, 1);
    }
}
