using System.Numerics;
using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;

namespace Groundwork.Content;

/// <summary>
/// Prefab builders of the advertising and promotion layer. The sequencer object belongs in the first scene;
/// promo icons, banners and the native panel go on the canvases of the screens that show them.
/// </summary>
public static class AdsContent
{
    /// <summary>The studio's page of other games (the more-games button).</summary>
    public const string MoreGamesPage = "https://play.google.com/store/apps/developer?id=Groundwork+Studio";

    /// <summary>
    /// The sequencer object for the first scene: <see cref="ZentrikSdk"/> with the three ad moments, the server
    /// ad switch and, under it, the switched-off promotional interstitial template. Also gives the ad services
    /// the studio's house creatives to fill with. It is a root object: it moves itself out of its scene to
    /// survive loads, and would take any parent with it.
    /// </summary>
    public static GameObject BuildSequencer()
    {
        InstallHouseCreatives();
        var go = new GameObject("ZentrikSDK");
        GameObject template = BuildCrossPromoTemplate(go.Transform);
        template.SetActive(false);

        // The switch is added first so that it is registered before the sequencer's own set-up runs.
        go.AddComponent<TavrinServerAds>();
        var sdk = go.AddComponent<ZentrikSdk>();
        sdk.StoreName = AndroidStore.Google;
        // A leaderboard strip at the top centre leaves the ends of the ad row to the promo tiles.
        sdk.admobBannerSize = BannerSize.Leaderboard;
        sdk.admobBannerPosition = AdPosition.Top;
        sdk.gpMoreFunURL = MoreGamesPage;
        sdk.gpAdmobBannerID = "ca-app-pub-7261950373625180/4150113021";
        sdk.gpAdmobInterstitialID = "ca-app-pub-7261950373625180/6803746214";
        sdk.gpAdmobRewardedID = "ca-app-pub-7261950373625180/2271508830";
        sdk.gpUnityAdsID = "3184521";
        sdk.gpStartAppApplicationID = "203841977";
        sdk.gpApplovinSdkKey = "gw7Xq2JrK9mT4vB1nL8sD3fH6yP0cZ5aE2uR7iO4wQ9tY1xN3kM8bV6jG0hF5dS2";
        sdk.CrossPromo = template;
        sdk.adSequences = new[]
        {
            // 0: main menu. The first visit of a run shows nothing; then AdMob and the promotion take turns.
            new AdSequence(AdNetwork.TAVRININTERSTITIAL, true, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.TAVRININTERSTITIAL),
            // 1: level start, right after the briefing appears. 2: pause, level complete, game over. A player meets a
            // full-screen ad on at most every third request of each: the first request of a run is skipped and two
            // empty turns follow every ad.
            new AdSequence(AdNetwork.TAVRININTERSTITIAL, true, AdNetwork.EMPTY, AdNetwork.TAVRININTERSTITIAL, AdNetwork.EMPTY),
            new AdSequence(AdNetwork.TAVRININTERSTITIAL, true, AdNetwork.EMPTY, AdNetwork.EMPTY, AdNetwork.ADMOBINTERSTITIAL),
        };
        return go;
    }

    /// <summary>The house creatives the ad services fill with: the studio's own games.</summary>
    public static void InstallHouseCreatives()
    {
        List<HouseCreative> creatives = AdPlatform.Current.Creatives;
        if (creatives.Count > 0)
            return;
        foreach (StudioGame game in PromoArt.Games)
            creatives.Add(new HouseCreative(game.Title, PromoArt.Draw(game), game.StoreLink));
    }

    /// <summary>
    /// The promotional interstitial: a canvas parent, under it the object with <see cref="CrossPromo"/> and a
    /// canvas group, the title "_t8t_title", the image "_promo512" that opens the game when tapped, and a
    /// close button.
    /// </summary>
    public static GameObject BuildCrossPromoTemplate(Transform? parent = null)
    {
        var root = new GameObject("CrossPromoCanvas", parent);
        Stretch(root);
        root.AddComponent<Canvas>().SortingOrder = 100;

        var promoGo = new GameObject("CrossPromo", root.Transform);
        Stretch(promoGo);
        var group = promoGo.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var promo = promoGo.AddComponent<CrossPromo>();
        promoGo.AddComponent<CloseOnBack>().OnBack.AddListener(promo.closePromoGame);

        var backdrop = new GameObject("Backdrop", promoGo.Transform);
        Stretch(backdrop);
        backdrop.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.1f, 0.92f);

        var title = new GameObject("_t8t_title", promoGo.Transform);
        Place(title, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1000, 70));
        var label = title.AddComponent<Label>();
        label.FontSize = 40;
        label.Bold = true;
        label.ClipToRect = true;
        promo.txtTitle = label;

        var image = new GameObject("_promo512", promoGo.Transform);
        Place(image, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(512, 512));
        promo.imgPromo512 = image.AddComponent<RawImage>();
        // Feeds give a picture of any shape; it is fitted, never stretched.
        promo.imgPromo512.PreserveAspect = true;
        // Resolved when tapped: copies of this template share their buttons' listener lists.
        image.AddComponent<Button>().OnClick.AddListener(static () => Objects.FindFirst<CrossPromo>()?.goPromoGame());

        // The picture's lower part is its ground, a plain band: the call to open the game sits on it, so the
        // screen's lower half says what to do instead of showing an empty panel.
        var install = new GameObject("Install", promoGo.Transform);
        Place(install, new Vector2(0.5f, 0.5f), new Vector2(0, 30 + 256 - 60), new Vector2(300, 76));
        install.AddComponent<Image>().Color = new Color(0.2f, 0.65f, 0.3f);
        install.AddComponent<Button>().OnClick.AddListener(static () => Objects.FindFirst<CrossPromo>()?.goPromoGame());
        var installText = new GameObject("Caption", install.Transform);
        Stretch(installText);
        Label installLabel = installText.AddComponent<Label>();
        installLabel.Text = "INSTALL";
        installLabel.FontSize = 34f;
        installLabel.Bold = true;

        var close = new GameObject("Close", promoGo.Transform);
        Place(close, new Vector2(1f, 0f), new Vector2(-60, 60), new Vector2(72, 72));
        close.AddComponent<Image>().Color = new Color(0.85f, 0.2f, 0.2f);
        Button closeButton = close.AddComponent<Button>();
        closeButton.ClickSound = SynthClips.Click;
        // Escape (and Backspace, B) close the promotion, so the button shows the back key like every other one.
        closeButton.KeyHint = KeyTable.KeyLabel(Key.Escape);
        closeButton.OnClick.AddListener(static () => Objects.FindFirst<CrossPromo>()?.closePromoGame());
        var x = new GameObject("X", close.Transform);
        Stretch(x);
        x.AddComponent<Label>().Text = "X";
        return root;
    }

    /// <summary>
    /// A promo icon tile (canvas group, image, game name, tap button) at a position of its parent canvas.
    /// Screens switch it on when they start; build one per icon rather than copying a built one.
    /// </summary>
    /// <param name="tile">Side of the picture in reference pixels; the caption scales with it.</param>
    public static GameObject BuildPromoIcon(Transform parent, Vector2 anchor, Vector2 position, string name = "PromoIcon", float tile = 150f)
    {
        float k = tile / 150f;
        var go = new GameObject(name, parent);
        Place(go, anchor, position, new Vector2(150, 180) * k);
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        var icon = go.AddComponent<PromoIcon>();
        icon.promoImage = AddTile(go, new Vector2(150, 150) * k, -15f * k);
        icon.gameName = AddCaption(go, new Vector2(0, 80) * k, new Vector2(170, 30) * k, MathF.Max(11f, 18f * k));
        go.AddComponent<Button>().OnClick.AddListener(icon.goPromoGame);
        return go;
    }

    /// <summary>A promo banner strip (canvas group, image, text, tap button).</summary>
    public static GameObject BuildPromoBanner(Transform parent, Vector2 anchor, Vector2 position, string name = "PromoBanner")
    {
        var go = new GameObject(name, parent);
        Place(go, anchor, position, new Vector2(480, 100));
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        go.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        var banner = go.AddComponent<PromoBanner>();
        var imageGo = new GameObject("Image", go.Transform);
        Place(imageGo, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(90, 90));
        banner.promoImage = imageGo.AddComponent<RawImage>();
        banner.promoImage.PreserveAspect = true;
        banner.bannerText = AddCaption(go, new Vector2(50, 0), new Vector2(360, 80), 26);
        go.AddComponent<Button>().OnClick.AddListener(banner.goPromoGame);
        return go;
    }

    /// <summary>A panel showing one custom native ad; tapping its image sends the click.</summary>
    public static GameObject BuildNativeAdPanel(Transform parent, Vector2 anchor, Vector2 position)
    {
        var go = new GameObject("NativeAdPanel", parent);
        Place(go, anchor, position, new Vector2(360, 320));
        go.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f);
        var panel = go.AddComponent<AdMobNativeAdvance>();
        var imageGo = new GameObject("MainImage", go.Transform);
        Place(imageGo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 280));
        panel.imgMain = imageGo.AddComponent<RawImage>();
        panel.imgMain.PreserveAspect = true;
        imageGo.AddComponent<Button>().OnClick.AddListener(panel.AdClicked);
        return go;
    }

    /// <summary>
    /// A promo icon for the ad row at a screen's top edge: the picture at the left of a low tile and the game's
    /// name beside it, in <see cref="PromoSlots.IconSize"/>.
    /// </summary>
    public static GameObject BuildPromoRowIcon(Transform parent, Vector2 anchor, Vector2 position, string name)
    {
        Vector2 size = PromoSlots.IconSize;
        var go = new GameObject(name, parent);
        Place(go, anchor, position, size);
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        Image back = go.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.11f, 0.14f, 0.85f);
        var icon = go.AddComponent<PromoIcon>();
        float pic = size.Y - 6f;
        var imageGo = new GameObject("Image", go.Transform);
        Place(imageGo, new Vector2(0f, 0.5f), new Vector2(3f + pic / 2f, 0f), new Vector2(pic, pic));
        icon.promoImage = imageGo.AddComponent<RawImage>();
        icon.promoImage.PreserveAspect = true;
        float textWidth = size.X - pic - 12f;
        var textGo = new GameObject("Text", go.Transform);
        Place(textGo, new Vector2(0f, 0.5f), new Vector2(pic + 8f + textWidth / 2f, 0f), new Vector2(textWidth, size.Y - 4f));
        icon.gameName = textGo.AddComponent<Label>();
        // 16 keeps the pixel font whole (10 px) in the smallest window.
        icon.gameName.FontSize = 16f;
        icon.gameName.Alignment = TextAlign.Left;
        // The name comes from the feed: however long, it stays on its tile.
        icon.gameName.ClipToRect = true;
        go.AddComponent<Button>().OnClick.AddListener(icon.goPromoGame);
        return go;
    }

    private static RawImage AddTile(GameObject parent, Vector2 size, float offsetY = -15f)
    {
        var go = new GameObject("Image", parent.Transform);
        Place(go, new Vector2(0.5f, 0.5f), new Vector2(0, offsetY), size);
        RawImage raw = go.AddComponent<RawImage>();
        raw.PreserveAspect = true;
        return raw;
    }

    private static Label AddCaption(GameObject parent, Vector2 position, Vector2 size, float fontSize)
    {
        var go = new GameObject("Text", parent.Transform);
        Place(go, new Vector2(0.5f, 0.5f), position, size);
        var label = go.AddComponent<Label>();
        label.FontSize = fontSize;
        return label;
    }

    private static void Stretch(GameObject go)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Position = Vector2.Zero;
        rt.Size = Vector2.Zero;
    }

    private static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Position = position;
        rt.Size = size;
    }
}
