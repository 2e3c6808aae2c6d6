/*
 * Checks the native ad panel from load to tap, driving it frame by frame through an AdsFixture.
 * Panel() builds the panel on a fresh canvas and returns its AdMobNativeAdvance. Tests change the
 * fixture's ad settings first, because the load begins once frames run, and then advance the host
 * and compare the log with the panel's fields. They cover an ad that arrives, a tap before and
 * after arrival, and a load with no fill.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Game.Ads;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;
using Xunit;

namespace Groundwork.Tests.Ads;

public class NativeAdPanelTests
{
    private static AdMobNativeAdvance Panel() =>
        AdsContent.BuildNativeAdPanel(new GameObject("Canvas").Transform, new Vector2(0.5f, 0.5f), Vector2.Zero).GetComponent<AdMobNativeAdvance>()!;

    /// <summary>
    /// With no override the template id is 10085730, which logs "template 2 displayed", while
    /// 10063170 logs "template 1 displayed". An id that is neither, such as 424242, still has its
    /// assets listed and stored but leaves the panel's picture alone.
    /// </summary>
    [Theory]
    [InlineData(null, "template 2 displayed", true)]
    [InlineData("10063170", "template 1 displayed", true)]
    [InlineData("424242", null, false)]
    public void An_arrived_ad_is_logged_and_shown_by_its_template(string? templateOverride, string? displayedLine, bool shown)
    {
        using var f = new AdsFixture();
        f.Ads.Settings.NativeTemplateIdOverride = templateOverride;
        Texture before = Texture.Solid(Color.Green);
        AdMobNativeAdvance panel = Panel();
        panel.imgMain!.Texture = before;
        f.Host.Frame();
        Assert.Equal(1, MobileAds.InitializeCount);
        Assert.Equal("ca-app-pub-3940256099942544~3347511713", MobileAds.AppId);
        Assert.Contains("Ad ID : " + AdMobNativeAdvance.AdUnitId, f.Log);
        f.Host.RunFor(1f);
        string template = templateOverride ?? "10085730";
        var expected = new List<string>
        {
            "temlate id : " + template,
            "available assets name : Headline",
            "available assets name : MainImage",
            "available assets name : Image2",
        };
        if (displayedLine != null)
            expected.Add(displayedLine);
        // Slicing from the template line proves that the expected lines follow it directly and in
        // this order, with nothing logged in between.
        int start = f.Log.ToList().IndexOf("temlate id : " + template);
        Assert.True(start >= 0);
        Assert.Equal(expected, f.Log.Skip(start).Take(expected.Count).ToList());
        Assert.False(panel.adLoaded);
        Assert.NotNull(panel.mainImageTexture);
        Assert.NotNull(panel.headline);
        if (shown)
            Assert.Same(panel.mainImageTexture, panel.imgMain.Texture);
        else
            Assert.Same(before, panel.imgMain.Texture);
        // Processed once.
        f.Host.Frames(5);
        Assert.Equal(1, f.Count("temlate id : " + template));
    }

    [Fact]
    public void A_tap_before_the_ad_does_nothing_and_after_it_clicks_and_counts_an_impression()
    {
        using var f = new AdsFixture();
        f.Ads.Creatives.Add(new HouseCreative("G", Texture.Solid(Color.Red), "https://play.google.com/store/apps/details?id=n.a"));
        AdMobNativeAdvance panel = Panel();
        f.Host.Frame();
        // The log length is the witness for the early tap: any reaction to it would add a line.
        int lines = f.Log.Count;
        panel.imgMain!.GetComponent<Button>()!.Click();
        Assert.Equal(lines, f.Log.Count);
        f.Host.RunFor(1f);
        panel.imgMain.GetComponent<Button>()!.Click();
        CustomNativeTemplateAd ad = panel.customNativeTemplateAd!;
        Assert.Equal(new[] { "MainImage" }, ad.ClickedAssets);
        Assert.Equal(1, ad.Impressions);
        Assert.Equal("Clicking on native MainImage", f.Log[^1]);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=n.a" }, f.Opened);
    }

    [Fact]
    public void A_failed_load_is_logged_and_the_panel_stays_empty()
    {
        using var f = new AdsFixture();
        // A fill rate of zero makes the request end in the "No fill" failure instead of an ad.
        f.Ads.Settings.FillRate = 0f;
        AdMobNativeAdvance panel = Panel();
        f.Host.RunFor(2f);
        Assert.Equal(1, f.Count("Ad Loader fail event received with message: No fill"));
        Assert.Null(panel.imgMain!.Texture);
        Assert.Null(panel.customNativeTemplateAd);
    }
}
