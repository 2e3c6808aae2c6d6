using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Promo;

/// <summary>
/// The game's own full-screen interstitial: one of the studio's other games, picked in rotation from the games
/// feed, with its title and large image; a tap opens its store page. It loads itself in the background and
/// stays hidden until the sequencer asks it to show.
/// </summary>
public class CrossPromo : Behaviour, IPromoPick
{
    public const string SettingsHeading = "Ludra Cross Promo v1.6";
    public const string ErrorPrefix = "Ludra Interstitial ERROR: ";
    public const string SelfMatchLine = "name matched intersitial";

    private static readonly PickCounter pickGame = new();

    public string promoText = "";
    public string thumbURL = "";
    public string link = "";
    [Groundwork.Game.Ads.SettingsHeader(SettingsHeading)]
    public string crossPromoXMLUrlIOS = GamesFeed.AppStorePromoFeed;
    public string crossPromoXMLUrlWeb = GamesFeed.GooglePlayPromoFeed;
    public string crossPromoXMLUrlAndroid = GamesFeed.GooglePlayPromoFeed;
    public Download? www;
    public Canvas? thisCanv;
    public Label? txtTitle;
    public RawImage? imgPromo512;
    public bool network;
    public int countAds = 3;

    private int selfMatchesInRow;
    private readonly List<Canvas> canvases = new();

    /// <summary>The rotation position all promo interstitials share.</summary>
    public static double PickGame => pickGame.Value;

    protected override void Start() => StartCoroutine(LoadRoutine());

    private IEnumerator LoadRoutine()
    {
        thisCanv = Transform.Parent?.GameObject.GetComponent<Canvas>();
        if (txtTitle == null)
            txtTitle = GameObject.Find("_t8t_title")?.GetComponent<Label>();
        if (imgPromo512 == null)
            imgPromo512 = GameObject.Find("_promo512")?.GetComponent<RawImage>();
        if (thisCanv == null)
        {
            Log.Write(ErrorPrefix + "the promotion's parent has no canvas");
            yield break;
        }

        RaiseAboveEveryCanvas();
        thisCanv.Enabled = false;
        SetAlpha(0f);

        yield return GamesFeed.Load(GamesFeed.ChooseAddress(crossPromoXMLUrlIOS, crossPromoXMLUrlWeb, crossPromoXMLUrlAndroid), ErrorPrefix, ProcessGamesCount, ProcessGames, () => network = true);
    }

    // Canvases made after the load (the banner's appears when its ad arrives) would otherwise sort above the
    // promotion, so it rises again each time it shows.
    private void RaiseAboveEveryCanvas()
    {
        if (thisCanv == null)
            return;
        canvases.Clear();
        Objects.FindAll(canvases);
        foreach (Canvas c in canvases)
            if (c.SortingOrder >= thisCanv.SortingOrder)
                thisCanv.SortingOrder = c.SortingOrder + 1;
        canvases.Clear();
    }

    public void ProcessGamesCount(List<XmlFeedElement> counts) => countAds = GamesFeed.CountFrom(counts, countAds);

    public void ProcessGames(List<XmlFeedElement> games) => GamesFeed.PickRotating(games, pickGame, countAds, this);

    string IPromoPick.PromoText { set => promoText = value; }
    string IPromoPick.ThumbURL { set => thumbURL = value; }
    string IPromoPick.Link { get => link; set => link = value; }

    void IPromoPick.SelfMatched()
    {
        Log.Write(SelfMatchLine);
        if (GamesFeed.MayReloadAfterSelfMatch(ref selfMatchesInRow, countAds, ErrorPrefix))
            StartCoroutine(LoadRoutine());
    }

    void IPromoPick.StartImageStep()
    {
        selfMatchesInRow = 0;
        StartCoroutine(ImageStep());
    }

    private IEnumerator ImageStep()
    {
        // Only the latest picture is kept, so the one before it is not worth fetching on.
        if (www != null && !www.IsDone)
            www.Cancel();
        Download image = Download.FetchImage(thumbURL);
        www = image;
        if (txtTitle != null)
            txtTitle.Text = promoText;
        yield return image;
    }

    public void requestLudraAds() => StartCoroutine(LoadRoutine());

    public void showLudraAds()
    {
        if (!network)
            return;
        if (www == null || !www.IsDone)
        {
            Log.Write("no ads available");
            return;
        }
        if (thisCanv != null)
        {
            RaiseAboveEveryCanvas();
            thisCanv.Enabled = true;
        }
        if (imgPromo512 != null)
            imgPromo512.Texture = www.Texture;
        SetAlpha(1f);
    }

    public void goPromoGame()
    {
        Application.OpenUrl(link);
        closePromoGame();
    }

    public void closePromoGame()
    {
        SetAlpha(0f);
        if (thisCanv != null)
            thisCanv.Enabled = false;
        StartCoroutine(LoadRoutine());
    }

    /// <summary>Shown to the player: canvas on and fully opaque.</summary>
    public bool IsShown => thisCanv != null && thisCanv.Enabled && GetComponent<CanvasGroup>()?.Alpha == 1f;

    private void SetAlpha(float alpha)
    {
        CanvasGroup? group = GetComponent<CanvasGroup>();
        if (group != null)
            group.Alpha = alpha;
    }
}
