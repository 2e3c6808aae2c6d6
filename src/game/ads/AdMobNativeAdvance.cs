/*
 * Passes a loaded ad from the ad service's event to the panel's frame update. Start initializes
 * the service and requests an ad; the loaded handler only stores the ad and raises adLoaded; the
 * next Update reads the ad's assets, fills the image and lowers the flag. The ad object itself
 * stays in its field afterwards, which is what AdClicked needs to report a tap.
 */
using System.Globalization;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;

namespace Groundwork.Game.Ads;

/// <summary>
/// A panel showing one custom native template ad: loads it when the panel starts, puts its image into
/// <see cref="imgMain"/> on the frame after it arrives, and forwards a tap on the image as a click.
/// </summary>
public class AdMobNativeAdvance : Behaviour
{
    public const string SampleAppId = "ca-app-pub-3940256099942544~3347511713";

    /// <summary>
    /// Means that an ad has arrived and has not yet been put on the panel, so it is false again
    /// once the ad is displayed.
    /// </summary>
    public bool adLoaded;
    public CustomNativeTemplateAd? customNativeTemplateAd;
    public const int NATIVE_AD_TEMPLATE_1 = 10063170;
    public const int NATIVE_AD_TEMPLATE_2 = 10085730;
    public Texture? mainImageTexture;
    public string? headline;
    public const string AdUnitId = "ca-app-pub-3940256099942544/3986624511";
    /// <summary>
    /// Same number as NATIVE_AD_TEMPLATE_2, so the loader asks for that template; Update still
    /// accepts either of the two.
    /// </summary>
    public const string TemplateId = "10085730";
    public RawImage? imgMain;

    protected override void Start()
    {
        MobileAds.Initialize(SampleAppId);
        adLoaded = false;
        RequestNativeAd();
    }

    public void RequestNativeAd()
    {
        AdLoader loader = new AdLoader.Builder(AdUnitId).ForCustomNativeAd(TemplateId).Build();
        loader.OnCustomNativeTemplateAdLoaded += HandleCustomNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        loader.LoadAd(new AdRequest.Builder().Build());
        Log.Write("Ad ID : " + loader.AdUnitId);
    }

    public void HandleCustomNativeAdLoaded(object? sender, CustomNativeEventArgs args)
    {
        customNativeTemplateAd = args.NativeAd;
        adLoaded = true;
    }

    public void HandleNativeAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Write("Ad Loader fail event received with message: " + LogText.Escape(args.Message));

    protected override void Update()
    {
        // Most frames end here. Work is done once per arrival, and a further RequestNativeAd leads
        // to another pass when its ad loads.
        if (!adLoaded || customNativeTemplateAd == null)
            return;
        CustomNativeTemplateAd ad = customNativeTemplateAd;
        mainImageTexture = ad.GetTexture2D("Image2");
        // Kept in the field only; no control on the panel is given the headline.
        headline = ad.GetText("Headline");
        string templateId = ad.GetCustomTemplateId();
        Log.Write("temlate id : " + LogText.Escape(templateId));
        foreach (string asset in ad.GetAvailableAssetNames())
            Log.Write("available assets name : " + LogText.Escape(asset));
        if (templateId == NATIVE_AD_TEMPLATE_1.ToString(CultureInfo.InvariantCulture))
        {
            if (imgMain != null)
                imgMain.Texture = mainImageTexture;
            Log.Write("template 1 displayed");
        }
        else if (templateId == NATIVE_AD_TEMPLATE_2.ToString(CultureInfo.InvariantCulture))
        {
            Log.Write("template 2 displayed");
            if (imgMain != null)
                imgMain.Texture = mainImageTexture;
        }
        // Also reached for an unknown template id: the image is then left as it was and the ad is
        // not examined again.
        adLoaded = false;
    }

    public void AdClicked()
    {
        // A tap before the first ad has arrived is ignored.
        if (customNativeTemplateAd == null)
            return;
        customNativeTemplateAd.PerformClick("MainImage");
        customNativeTemplateAd.RecordImpression();
        Log.Write("Clicking on native MainImage");
    }
}
