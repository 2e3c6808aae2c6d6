using System.Numerics;

namespace Groundwork.Platform.AdServices;

/// <summary>What banner and native express views share: a strip of the screen showing a house creative.</summary>
public abstract class AdView
{
    private readonly AdPlatform platform;
    private GameObject? strip;
    private bool visible = true;

    protected AdView(string adUnitId, AdSize adSize, AdPosition adPosition)
    {
        platform = AdPlatform.Current;
        AdUnitId = adUnitId;
        Size = adSize;
        Position = adPosition;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public int LoadCount { get; private set; }
    public HouseCreative? Creative { get; private set; }

    /// <summary>Shown unless hidden; a view draws nothing until an ad has loaded.</summary>
    public bool IsVisible => visible && IsLoaded && !IsDestroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
            return;
        LoadCount++;
        platform.RequestFill(c =>
        {
            if (IsDestroyed)
                return;
            Creative = c;
            IsLoaded = true;
            // A strip shows the creative it was built with; a new one is composed for the new creative.
            if (strip != null && !strip.IsDestroyed)
                Objects.Destroy(strip);
            strip = null;
            Refresh();
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message =>
        {
            if (!IsDestroyed)
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        });
    }

    public void Show()
    {
        visible = true;
        Refresh();
    }

    public void Hide()
    {
        visible = false;
        Refresh();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        Refresh();
    }

    /// <summary>The player taps the view: the ad opens its page and the app is left.</summary>
    public void Click()
    {
        if (!IsVisible)
            return;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        if (Creative?.Link != null)
            Application.OpenUrl(Creative.Link);
        OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    private void Refresh()
    {
        if (!IsVisible)
        {
            if (strip != null && !strip.IsDestroyed)
                strip.SetActive(false);
            if (IsDestroyed && strip != null)
                Objects.Destroy(strip);
            return;
        }
        if (strip == null || strip.IsDestroyed)
            strip = BuildStrip();
        strip.SetActive(true);
    }

    /// <summary>Height in reference pixels of the row a banner strip takes at its screen edge.</summary>
    public const float StripHeight = 60f;

    /// <summary>
    /// The strip's size in reference pixels: the ad size at its own aspect, scaled to the strip height; a smart
    /// banner spans the reference width.
    /// </summary>
    public Vector2 StripSize
    {
        get
        {
            float k = StripHeight / Math.Max(1, Size.Height);
            return new Vector2(Size.Width < 0 ? 1280f : Size.Width * k, StripHeight);
        }
    }

    private GameObject BuildStrip()
    {
        // A canvas always covers the whole window, so the canvas is a full-screen layer of its own and the
        // strip is a child pinned to its edge; on the canvas object itself the picture would fill the screen.
        var layer = new GameObject(GetType().Name, platform.Host.Transform);
        AdPlatform.AddRect(layer, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        layer.AddComponent<Canvas>().SortingOrder = platform.Settings.OverlaySortingOrder - 1;
        var go = new GameObject("Strip", layer.Transform);
        (Vector2 anchor, Vector2 offset) = Anchor(Position);
        Vector2 size = StripSize;
        AdPlatform.AddRect(go, anchor, anchor, offset, size);
        // Pivot on the anchor so the strip sits inside the screen edge it is pinned to.
        go.GetComponent<RectTransform>()!.Pivot = anchor;
        go.AddComponent<Image>().Color = new Color(0.1f, 0.11f, 0.14f, 0.96f);
        go.AddComponent<Button>().OnClick.AddListener(Click);

        // Composed for a strip: the creative's picture at its own aspect at the left, its title beside it and a
        // call to install at the right, so a square picture is never smeared across the strip.
        float pad = 4f, pic = size.Y - 2 * pad;
        var picture = new GameObject("Picture", go.Transform);
        AdPlatform.AddRect(picture, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(pad + pic / 2f, 0f), new Vector2(pic, pic));
        var raw = picture.AddComponent<RawImage>();
        raw.Texture = Creative?.Image;
        raw.PreserveAspect = true;
        raw.RaycastTarget = false;

        const float install = 96f;
        var title = new GameObject("Title", go.Transform);
        float textWidth = MathF.Max(0f, size.X - pic - 3 * pad - install - pad);
        AdPlatform.AddRect(title, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2 * pad + pic + textWidth / 2f, 0f), new Vector2(textWidth, size.Y - 2 * pad));
        Label label = title.AddComponent<Label>();
        label.Text = Creative?.Title ?? "";
        label.FontSize = 22f;
        label.Bold = true;
        label.Alignment = TextAlign.Left;
        label.ClipToRect = true;

        var cta = new GameObject("Install", go.Transform);
        AdPlatform.AddRect(cta, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-pad - install / 2f, 0f), new Vector2(install, size.Y - 4 * pad));
        Image ctaBack = cta.AddComponent<Image>();
        ctaBack.Color = new Color(0.2f, 0.65f, 0.3f);
        ctaBack.RaycastTarget = false;
        var ctaText = new GameObject("Text", cta.Transform);
        AdPlatform.AddRect(ctaText, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label ctaLabel = ctaText.AddComponent<Label>();
        ctaLabel.Text = "INSTALL";
        ctaLabel.FontSize = 18f;
        ctaLabel.Bold = true;
        return layer;
    }

    private static (Vector2, Vector2) Anchor(AdPosition p) => p switch
    {
        AdPosition.Bottom => (new Vector2(0.5f, 1f), Vector2.Zero),
        AdPosition.TopLeft => (new Vector2(0f, 0f), Vector2.Zero),
        AdPosition.TopRight => (new Vector2(1f, 0f), Vector2.Zero),
        AdPosition.BottomLeft => (new Vector2(0f, 1f), Vector2.Zero),
        AdPosition.BottomRight => (new Vector2(1f, 1f), Vector2.Zero),
        AdPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        _ => (new Vector2(0.5f, 0f), Vector2.Zero),
    };
}
