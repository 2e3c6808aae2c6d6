/*
 * Supplies a banner's fields, log texts and feed addresses to PromoWidget, which does the loading,
 * picking and showing. The base class works on the public fields through the overrides: a feed's
 * count lands in countAds, the picked entry in promoText, thumbURL and link. The static counter is
 * common to the banners, so each load moves the rotation on for the next one.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Promo;

/// <summary>A promotion strip beside a screen's own controls; its rotation is counted apart from the icons'.</summary>
public class PromoBanner : PromoWidget
{
    private static readonly PickCounter pickGame = new();

    public string promoText = "";
    public string thumbURL = "";
    public string link = "";
    public Label? bannerText;
    public string crossPromoXMLUrlIOS = GamesFeed.AppStorePromoFeed;
    public string crossPromoXMLUrlWeb = GamesFeed.GooglePlayPromoFeed;
    public string crossPromoXMLUrlAndroid = GamesFeed.GooglePlayPromoFeed;
    public RawImage? promoImage;
    /// <summary>
    /// Rotation size until a feed's count element replaces it; at 3 the counter runs 1, 2, 3, 1.
    /// </summary>
    public int countAds = 3;

    public static double PickGame => pickGame.Value;

    protected override string ErrorPrefix => "Ludra icon ERROR: ";
    protected override string SelfMatchLine => "ludra icon name matched";
    protected override PickCounter Pick => pickGame;
    protected override string FeedAddress => GamesFeed.ChooseAddress(crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid);
    protected override int RotationSize { get => countAds; set => countAds = value; }
    protected override string PickedText { get => promoText; set => promoText = value; }
    protected override string PickedThumb { get => thumbURL; set => thumbURL = value; }
    protected override string PickedLink { get => link; set => link = value; }
    protected override Label? TextWidget => bannerText;
    protected override RawImage? ImageWidget => promoImage;
}
