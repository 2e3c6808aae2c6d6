/*
 * Uses reflection to pin down the field names and field order of the ad and promotion types, the
 * numbering of three enumerations and some defaults of AdSequence and ZentrikSdk. Each row of
 * Orders is a type with its expected fields, which Fields_keep_their_names_and_order compares with
 * what the type declares. Renaming, removing or moving a listed field fails its row, while a field
 * that is not listed passes unnoticed.
 */
using System.Reflection;
using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Xunit;

namespace Groundwork.Tests.Ads;

/// <summary>Saved configurations and settings views rely on these fields keeping their names and order.</summary>
public class FieldOrderTests
{
    /// <summary>
    /// Names stand in declaration order and must match fields, not properties: an auto-property's
    /// backing field has a different name and would count as missing.
    /// </summary>
    public static TheoryData<Type, string[]> Orders => new()
    {
        { typeof(AdSequence), new[] { "count", "adSequence", "failOver", "skipFirst", "isFirst" } },
        { typeof(ZentrikSdk), new[]
            {
                "StoreName", "adSequences", "admobBannerSize", "admobBannerPosition", "gpMoreFunURL", "gpAdmobBannerID",
                "gpAdmobInterstitialID", "gpAdmobRewardedID", "gpUnityAdsID", "gpStartAppApplicationID", "gpApplovinSdkKey", "CrossPromo",
                "initialized", "moreFunURL", "admobBannerID", "admobInterstitialID", "admobRewardedID", "unityAdsID", "applovinSdkKey",
                "initAdmobBanner", "initAdmobInterstitial", "initAdmobRewarded", "crossPromo", "adMob",
            } },
        { typeof(AdMob), new[] { "bannerView", "nativeExpressAdView", "interstitial", "houseInterstitial", "rewardBasedVideo", "hideNative", "note5", "lgg2", "s6", "tab", "lgg3", "lgg3b" } },
        { typeof(TavrinServerAds), new[] { "adsEnabling", "adsValue", "crossPromoXMLUrlIOS", "crossPromoXMLUrlWeb", "crossPromoXMLUrlAndroid", "countAds" } },
        { typeof(AdMobNativeAdvance), new[] { "adLoaded", "customNativeTemplateAd", "mainImageTexture", "headline", "imgMain" } },
        { typeof(CrossPromo), new[] { "promoText", "thumbURL", "link", "crossPromoXMLUrlIOS", "crossPromoXMLUrlWeb", "crossPromoXMLUrlAndroid", "www", "thisCanv", "txtTitle", "imgPromo512", "network", "countAds" } },
        { typeof(PromoBanner), new[] { "promoText", "thumbURL", "link", "bannerText", "crossPromoXMLUrlIOS", "crossPromoXMLUrlWeb", "crossPromoXMLUrlAndroid", "promoImage", "countAds" } },
        { typeof(PromoIcon), new[] { "promoText", "thumbURL", "link", "gameName", "crossPromoXMLUrlIOS", "crossPromoXMLUrlWeb", "crossPromoXMLUrlAndroid", "promoImage", "countAds" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Fields_keep_their_names_and_order(Type type, string[] expected)
    {
        // DeclaredOnly leaves out inherited fields, and the filter drops unlisted ones without
        // disturbing the order of the rest. If b were renamed, an expected a, b, c would be met by
        // a, c and fail. The test relies on GetFields returning fields in declaration order.
        string[] declared = type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => expected.Contains(f.Name))
            .Select(f => f.Name)
            .ToArray();
        Assert.Equal(expected, declared);
        // GetElementType gives null for a generic list, so adSequences has to remain an array of
        // AdSequence.
        Assert.Equal(typeof(AdSequence), typeof(ZentrikSdk).GetField("adSequences")!.FieldType.GetElementType());
    }


    [Theory]
    [InlineData(typeof(AdNetwork), new[] { "EMPTY", "ADMOBINTERSTITIAL", "TAVRININTERSTITIAL", "ADMOBREWARDEDVIDEO", "APPLOVIN", "UNITYADS" })]
    [InlineData(typeof(BannerSize), new[] { "Banner", "MediumRectangle", "IABBanner", "Leaderboard", "SmartBanner" })]
    [InlineData(typeof(AndroidStore), new[] { "Google", "Amazon" })]
    public void Enumerations_number_their_values_from_zero_in_order(Type type, string[] names)
    {
        // GetName returns null where no member has the value i, so a gap or a changed start fails
        // here. The count check below catches additions at the end: a third AndroidStore would
        // give 3 against 2.
        for (int i = 0; i < names.Length; i++)
            Assert.Equal(names[i], Enum.GetName(type, i));
        Assert.Equal(names.Length, Enum.GetValues(type).Length);
    }

    [Fact]
    public void A_new_moment_skips_its_first_request_and_reads_first_once()
    {
        using var host = new Groundwork.Platform.HeadlessHost();
        var moment = new AdSequence();
        Assert.True(moment.skipFirst);
        Assert.Equal(0, moment.Count);
        // Reading IsFirst changes it: the first read returns true and clears it, so the second
        // returns false. Code that needs the answer twice has to keep it in a variable.
        Assert.True(moment.IsFirst);
        Assert.False(moment.IsFirst);
        // Checks the default on a freshly added component, before anything has configured it.
        Assert.Equal(Groundwork.Platform.AdServices.AdPosition.Top, new Groundwork.Platform.GameObject("x").AddComponent<ZentrikSdk>().admobBannerPosition);
    }
}
