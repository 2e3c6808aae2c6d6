using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Promo;

/// <summary>
/// What the promo banner and the promo icon share: hidden until the picked game's image has fully arrived, a
/// tap opens its store link and loads the next game. The two differ only in names, texts and feed defaults,
/// so each keeps its own fields and hands them to this routine.
/// </summary>
public abstract class PromoWidget : Behaviour, IPromoPick
{
    private int selfMatchesInRow;

    // The one picture this widget waits for. Each image step cancels the one before, so a feed that repeats the
    // picked id many times fetches one picture, and the picture always belongs to the fields shown with it.
    private Download? image;

    protected abstract string ErrorPrefix { get; }
    protected abstract string SelfMatchLine { get; }
    protected abstract PickCounter Pick { get; }
    protected abstract string FeedAddress { get; }
    protected abstract int RotationSize { get; set; }
    protected abstract string PickedText { get; set; }
    protected abstract string PickedThumb { get; set; }
    protected abstract string PickedLink { get; set; }
    protected abstract Label? TextWidget { get; }
    protected abstract RawImage? ImageWidget { get; }

    protected override void Start() => StartCoroutine(LoadRoutine());

    private IEnumerator LoadRoutine()
    {
        CancelImage();
        SetAlpha(0f);
        yield return GamesFeed.Load(FeedAddress, ErrorPrefix, ProcessGamesCount, ProcessGames);
    }

    public void ProcessGamesCount(List<XmlFeedElement> counts) => RotationSize = GamesFeed.CountFrom(counts, RotationSize);

    public void ProcessGames(List<XmlFeedElement> games) => GamesFeed.PickRotating(games, Pick, RotationSize, this);

    string IPromoPick.PromoText { set => PickedText = value; }
    string IPromoPick.ThumbURL { set => PickedThumb = value; }
    string IPromoPick.Link { get => PickedLink; set => PickedLink = value; }

    void IPromoPick.SelfMatched()
    {
        Log.Write(SelfMatchLine);
        if (GamesFeed.MayReloadAfterSelfMatch(ref selfMatchesInRow, RotationSize, ErrorPrefix))
            StartCoroutine(LoadRoutine());
    }

    void IPromoPick.StartImageStep()
    {
        selfMatchesInRow = 0;
        Log.Write("starting thumb setting : " + LogText.Escape(PickedThumb));
        CancelImage();
        image = Download.FetchImage(PickedThumb);
        StartCoroutine(ImageStep(image, PickedText));
    }

    private IEnumerator ImageStep(Download download, string text)
    {
        yield return download;
        if (download != image)
            yield break;
        image = null;
        if (download.Progress != 1f)
            yield break;
        if (ImageWidget != null)
            ImageWidget.Texture = download.Texture;
        if (TextWidget != null)
            TextWidget.Text = text;
        SetAlpha(1f);
    }

    private void CancelImage()
    {
        image?.Cancel();
        image = null;
    }

    // A widget switched off (or left with its scene) stops waiting, which frees its place among the downloads.
    protected override void OnDisable() => CancelImage();

    public void goPromoGame()
    {
        Application.OpenUrl(PickedLink);
        StartCoroutine(LoadRoutine());
    }

    /// <summary>Visible to the player: the canvas group is fully opaque.</summary>
    public bool IsVisible => GetComponent<CanvasGroup>()?.Alpha == 1f;

    private void SetAlpha(float alpha)
    {
        CanvasGroup? group = GetComponent<CanvasGroup>();
        if (group != null)
            group.Alpha = alpha;
    }
}
