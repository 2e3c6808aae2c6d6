using System.Numerics;

namespace Groundwork.Platform.AdServices;

/// <summary>A picture with a title (and optionally a link) that the ad services show when they fill a request.</summary>
public sealed class HouseCreative
{
    public HouseCreative(string title, Texture? image = null, string? link = null)
    {
        Title = title;
        Image = image;
        Link = link;
    }

    public string Title { get; }
    public Texture? Image { get; }
    public string? Link { get; }
}

/// <summary>How the ad services behave; tests and the content set these.</summary>
public sealed class AdPlatformSettings
{
    private float fillRate = 1f;

    /// <summary>Share of load requests that get an ad, 0..1, decided by a running count (never at random).</summary>
    public float FillRate { get => fillRate; set => fillRate = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Game seconds between a load request and its loaded or failed event.</summary>
    public float LoadDelay { get; set; } = 1f;

    public bool UnityAdsSupported { get; set; } = true;

    /// <summary>Game seconds a splash ad stays up unless the player closes it earlier.</summary>
    public float SplashSeconds { get; set; } = 3f;

    /// <summary>The template id that filled custom native ads report; null reports the requested one.</summary>
    public string? NativeTemplateIdOverride { get; set; }

    /// <summary>Where analytics lines go; null keeps them in memory only.</summary>
    public string? AnalyticsFile { get; set; }

    /// <summary>Sorting order of full-screen ads: above every game canvas.</summary>
    public int OverlaySortingOrder { get; set; } = 30000;
}

/// <summary>
/// The ad services of one engine run: house creatives in place of remote fill, the shared objects the ad
/// SDK interfaces hand out, and a hidden object that times loads in game time and owns the full-screen
/// overlays. Everything here runs on the main thread, so events reach their handlers between frame steps.
/// </summary>
public sealed class AdPlatform
{
    private static readonly EngineLocal<AdPlatform?> ofEngine = new();

    private readonly Engine engine;
    private AdServiceHost? host;
    private double fillCredit;
    private int nextCreative;

    private AdPlatform(Engine engine)
    {
        this.engine = engine;
        Analytics = new AnalyticsSink(this);
        if (engine.Options.StorePath != null)
            Settings.AnalyticsFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(engine.Options.StorePath)) ?? ".", "analytics.log");
    }

    public static AdPlatform Current
    {
        get
        {
            Engine e = Engine.Current;
            AdPlatform? p = ofEngine.Get(e);
            if (p == null)
            {
                p = new AdPlatform(e);
                ofEngine.Set(e, p);
            }
            return p;
        }
    }

    public AdPlatformSettings Settings { get; } = new();

    public List<HouseCreative> Creatives { get; } = new();

    public AnalyticsSink Analytics { get; }

    /// <summary>Every load request any service made in this run.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Every full-screen ad shown in this run.</summary>
    public int OverlaysShown { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? Showing { get; private set; }

    internal RewardBasedVideoAd? Rewarded;
    internal string? MobileAdsAppId;
    internal int MobileAdsStarts;
    internal UnityAdsService? Unity;
    internal AppLovinService? AppLovin;
    internal StartAppService? StartApp;

    internal Engine Engine => engine;

    internal AdServiceHost Host
    {
        get
        {
            if (host == null || host.IsDestroyed)
            {
                var go = new GameObject("AdServices");
                Objects.DontDestroyOnLoad(go);
                host = go.AddComponent<AdServiceHost>();
            }
            return host;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, on the main thread.</summary>
    internal void After(float seconds, Action action) => Host.Schedule(seconds, action);

    /// <summary>Answers a load request after the load delay: filled with the next creative, or "No fill".</summary>
    internal void RequestFill(Action<HouseCreative> filled, Action<string> failed)
    {
        LoadRequests++;
        After(Settings.LoadDelay, () =>
        {
            fillCredit += Settings.FillRate;
            if (fillCredit >= 1.0 - 1e-6)
            {
                fillCredit -= 1.0;
                filled(NextCreative());
            }
            else
            {
                failed("No fill");
            }
        });
    }

    private HouseCreative NextCreative()
    {
        if (Creatives.Count == 0)
            return new HouseCreative("Groundwork", Texture.Solid(new Color(0.95f, 0.7f, 0.1f), 8));
        HouseCreative c = Creatives[nextCreative % Creatives.Count];
        nextCreative++;
        return c;
    }

    /// <summary>Puts a full-screen ad on top of everything until the player closes it (or it times out).</summary>
    internal AdOverlay ShowOverlay(HouseCreative creative, Action? closed, Action? clicked, float autoCloseSeconds = 0f)
    {
        Showing?.Close();
        OverlaysShown++;
        var overlay = new AdOverlay(this, creative, closed, clicked);
        Showing = overlay;
        if (autoCloseSeconds > 0f)
            After(autoCloseSeconds, overlay.Close);
        return overlay;
    }

    internal void OverlayClosed(AdOverlay overlay)
    {
        if (Showing == overlay)
            Showing = null;
    }

    internal static void AddRect(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Position = position;
        rt.Size = size;
    }
}

/// <summary>The hidden object of the ad services: game-time timers and the parent of their overlays.</summary>
public sealed class AdServiceHost : Behaviour
{
    private struct Timer
    {
        public double Due;
        public Action Action;
    }

    private readonly List<Timer> timers = new();

    internal void Schedule(float seconds, Action action) =>
        timers.Add(new Timer { Due = Engine.Current.Clock.Time + Math.Max(0f, seconds), Action = action });

    protected override void Update()
    {
        double now = Engine.Current.Clock.Time;
        // Timers added by a firing timer wait at least until the next frame.
        int count = timers.Count;
        int i = 0;
        while (i < count)
        {
            if (timers[i].Due <= now + 1e-6)
            {
                Action a = timers[i].Action;
                timers.RemoveAt(i);
                count--;
                a();
            }
            else
            {
                i++;
            }
        }
    }
}

/// <summary>A full-screen ad: backdrop, the creative, its title and a close button, on its own top canvas.</summary>
public sealed class AdOverlay
{
    private readonly AdPlatform platform;
    private readonly Action? closed;
    private readonly Action? clicked;

    internal AdOverlay(AdPlatform platform, HouseCreative creative, Action? closed, Action? clicked)
    {
        this.platform = platform;
        this.closed = closed;
        this.clicked = clicked;
        Creative = creative;
        Root = new GameObject("AdOverlay", platform.Host.Transform);
        AdPlatform.AddRect(Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Root.AddComponent<Canvas>().SortingOrder = platform.Settings.OverlaySortingOrder;
        Root.AddComponent<CanvasGroup>();
        Root.AddComponent<CloseOnBack>().OnBack.AddListener(Close);

        var backdrop = new GameObject("Backdrop", Root.Transform);
        AdPlatform.AddRect(backdrop, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.85f);

        var picture = new GameObject("Creative", Root.Transform);
        AdPlatform.AddRect(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(480, 480));
        Picture = picture.AddComponent<RawImage>();
        Picture.Texture = creative.Image;
        Picture.PreserveAspect = true;
        Tap = picture.AddComponent<Button>();
        Tap.OnClick.AddListener(Click);

        // House pictures end in a plain band of ground: the call to install sits on it, so the lower part of the
        // screen says what to do rather than showing an empty panel.
        var install = new GameObject("Install", Root.Transform);
        AdPlatform.AddRect(install, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20 + 240 - 56), new Vector2(280, 72));
        install.AddComponent<Image>().Color = new Color(0.2f, 0.65f, 0.3f);
        InstallButton = install.AddComponent<Button>();
        InstallButton.OnClick.AddListener(Click);
        var installText = new GameObject("Caption", install.Transform);
        AdPlatform.AddRect(installText, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label installLabel = installText.AddComponent<Label>();
        installLabel.Text = "INSTALL";
        installLabel.FontSize = 32f;
        installLabel.Bold = true;

        var title = new GameObject("Title", Root.Transform);
        AdPlatform.AddRect(title, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(900, 60));
        Title = title.AddComponent<Label>();
        Title.Text = creative.Title;
        Title.FontSize = 36;
        Title.Bold = true;

        var close = new GameObject("Close", Root.Transform);
        AdPlatform.AddRect(close, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-50, 50), new Vector2(64, 64));
        close.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f, 0.9f);
        CloseButton = close.AddComponent<Button>();
        CloseButton.ClickSound = SynthClips.Click;
        // The back keys close the ad (its layer is a back-closable modal), so its close button shows one.
        CloseButton.KeyHint = KeyTable.KeyLabel(Key.Escape);
        CloseButton.OnClick.AddListener(Close);
        // The cross sits low on the button, clear of the key hint in its top-right corner.
        var x = new GameObject("Caption", close.Transform);
        AdPlatform.AddRect(x, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label cross = x.AddComponent<Label>();
        cross.Text = "X";
        cross.Alignment = TextAlign.Bottom;
    }

    public GameObject Root { get; }
    public HouseCreative Creative { get; }
    public RawImage Picture { get; }
    public Label Title { get; }
    public Button Tap { get; }
    public Button CloseButton { get; }
    public Button InstallButton { get; }
    public bool IsOpen { get; private set; } = true;

    private void Click()
    {
        if (!IsOpen)
            return;
        clicked?.Invoke();
        if (Creative.Link != null)
            Application.OpenUrl(Creative.Link);
        Close();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Objects.Destroy(Root);
        platform.OverlayClosed(this);
        closed?.Invoke();
    }
}
