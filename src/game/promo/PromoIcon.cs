/*
 * Supplies an icon's fields, log texts and feed addresses to PromoWidget, whose load routine fills
 * promoText, thumbURL and link from the picked entry and shows the tile once its picture is there.
 * The overrides are the base class's only way to these fields, so a field and its override must
 * change together.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Promo;

/// <summary>A small promotion tile; the icons of a screen show consecutive games because they share one counter.</summary>
public class PromoIcon : PromoWidget
{
    /// <summary>
    /// With a rotation of 3, four icons loading in turn in a new run pick ids 1, 2, 3 and 1.
    /// </summary>
    private static readonly PickCounter pickGame = new();

    public string promoText = "";
    public string thumbURL = "";
    public string link = "";
    public Label? gameName;
    public string crossPromoXMLUrlIOS = GamesFeed.GeneralGamesFeed;
    public string crossPromoXMLUrlWeb = GamesFeed.GooglePlayPromoFeed;
    public string crossPromoXMLUrlAndroid = GamesFeed.GeneralGamesFeed;
    public RawImage? promoImage;
    public int countAds = 3;

    public static double PickGame => pickGame.Value;

    protected override string ErrorPrefix => "ICON ERROR: ";
    protected override string SelfMatchLine => "ICON name matched";
    protected override PickCounter Pick => pickGame;
    protected override string FeedAddress => GamesFeed.ChooseAddress(crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid);
    protected override int RotationSize { get => countAds; set => countAds = value; }
    protected override string PickedText { get => promoText; set => promoText = value; }
    protected override string PickedThumb { get => thumbURL; set => thumbURL = value; }
    protected override string PickedLink { get => link; set => link = value; }
    protected override Label? TextWidget => gameName;
    protected override RawImage? ImageWidget => promoImage;
}
