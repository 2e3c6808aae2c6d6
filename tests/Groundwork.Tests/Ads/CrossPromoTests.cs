/*
 * Checks how CrossPromo reads a feed, picks a game, fetches its picture and answers showLudraAds,
 * judged by its fields, the log, the opened addresses and the server's hit counts. Each test
 * creates its own fixture, serves a feed, builds the component and runs frames until the load has
 * reached the wanted stage. To stop a load halfway, a test puts a gate on a route and shortens
 * FrameWait, so that frames go on while the answer is held. Within one engine the first load picks
 * id 1 and the next one id 2, which several tests count on.
 */
using System.Text;
using Groundwork.Content;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

public class CrossPromoTests
{
    private const string App = "com.groundwork.constructionsim";
    private static string Other(int n) => $"https://play.google.com/store/apps/details?id=com.other.game{n}";

    /// <summary>
    /// The feed address is set after the component exists but before any frame runs, so the load
    /// that begins with the frames sees it.
    /// </summary>
    private static CrossPromo Promo(string feed)
    {
        var promo = AdsContent.BuildCrossPromoTemplate().GetComponentInChildren<CrossPromo>()!;
        promo.crossPromoXMLUrlWeb = feed;
        return promo;
    }

    [Fact]
    public void Before_the_first_feed_a_show_request_does_nothing_and_logs_nothing()
    {
        using var f = new AdsFixture();
        var gate = new ManualResetEventSlim(false);
        // The gate holds the feed itself, so nothing has been read when the show request comes.
        // PromoFeed still registers /img/1.png as a side effect.
        f.Server.Set("/feed.xml", new Route { Body = Encoding.UTF8.GetBytes(f.PromoFeed(3, ("1", Other(1)))), Gate = gate });
        f.Net.Settings.FrameWait = TimeSpan.Zero;
        CrossPromo promo = Promo(f.Server.Url("/feed.xml"));
        f.Host.Frames(3);
        // Counted after the frames, so lines logged while starting up do not matter and the
        // comparison covers the show request alone.
        int lines = f.Log.Count;
        promo.showLudraAds();
        Assert.False(promo.IsShown);
        Assert.Equal(lines, f.Log.Count);
        // Releases the held answer so the server is not left waiting on the gate when the fixture
        // is disposed.
        gate.Set();
    }

    [Fact]
    public void While_the_image_is_pending_a_show_request_logs_no_ads_available()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1))));
        var gate = new ManualResetEventSlim(false);
        byte[] png = PngWriter.Encode(Texture.Solid(Color.Red, 4));
        // Replaces the picture route that PromoFeed registered, so it has to come after the feed
        // is built; the other way round, the ungated picture would win.
        f.Server.Set("/img/1.png", new Route { Body = png, Gate = gate });
        CrossPromo promo = Promo(feed);
        // Long enough for the local feed to arrive, while frames give up waiting for the gated
        // picture after 100 ms.
        f.Net.Settings.FrameWait = TimeSpan.FromMilliseconds(100);
        // The network flag turns true once the feed has been read, although the picture is still
        // held. From then on a refused show request logs a line, unlike before the first feed.
        Assert.True(f.RunUntil(() => promo.network));
        // The title is set when the image step starts, before the picture arrives.
        Assert.Equal("Game 1", promo.txtTitle!.Text);
        promo.showLudraAds();
        Assert.Equal(1, f.Count("no ads available"));
        Assert.False(promo.IsShown);
        gate.Set();
        f.Net.Settings.FrameWait = TimeSpan.FromSeconds(10);
        Assert.True(f.RunUntil(() => promo.www!.IsDone));
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Assert.Same(promo.www!.Texture, promo.imgPromo512!.Texture);
    }

    [Fact]
    public void Showing_twice_leaves_it_shown_once_and_the_canvas_sorts_above_every_other()
    {
        using var f = new AdsFixture();
        // The lower canvas is added last. Sorting just above the most recent canvas would give
        // something like 8 and fail; the promotion has to pass the highest order, 40.
        new GameObject("hud").AddComponent<Canvas>().SortingOrder = 40;
        new GameObject("dialog").AddComponent<Canvas>().SortingOrder = 7;
        CrossPromo promo = Promo(f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)))));
        f.Settle();
        Assert.True(promo.thisCanv!.SortingOrder > 40);
        // Loading raises the canvas but leaves it disabled until a show request.
        Assert.False(promo.thisCanv.Enabled);
        promo.showLudraAds();
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Assert.True(promo.thisCanv.Enabled);
        Assert.Equal(0, f.Count("no ads available"));
    }

    [Fact]
    public void Every_showing_of_a_run_sorts_above_the_banner_that_appeared_after_the_promotion_loaded()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("First", _ => AdsContent.BuildSequencer());
        f.Engine.Scenes.LoadSceneNow("First");
        Groundwork.Game.Ads.ZentrikSdk sdk = Groundwork.Game.Ads.ZentrikSdk.Instance!;
        f.Host.Frame();
        // The promotion has raised itself; the banner's canvas only comes with its ad.
        Assert.False(sdk.adMob.bannerView!.IsVisible);
        f.Settle();
        // One second of frames outlasts the fixture's LoadDelay of 0.5, so the banner's ad has
        // arrived by the next check.
        f.Host.RunFor(1f);
        Assert.True(sdk.adMob.bannerView.IsVisible);
        var canvases = new List<Canvas>();
        // Closing at the end of a round starts the next load and Settle finishes it, so the second
        // round shows a newly loaded promotion with the banner already present.
        for (int showing = 0; showing < 2; showing++)
        {
            CrossPromo promo = sdk.crossPromo!;
            promo.showLudraAds();
            Assert.True(promo.IsShown);
            UiLayout.CollectCanvases(f.Engine.Scenes, canvases);
            Assert.Same(promo.thisCanv, canvases[^1]);
            // The close button is what a tap on it reaches.
            UiLayout.Prepare(f.Engine.Scenes, new System.Numerics.Vector2(1280, 720), canvases);
            Button close = promo.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;
            System.Numerics.Vector4 r = close.GetComponent<RectTransform>()!.ScreenRect;
            // ScreenRect holds x, y, width and height in X, Y, Z and W, so this point is the
            // button's centre. A canvas lying above the promotion would be picked instead of the
            // button.
            Assert.Same(close, UiPointer.Pick(canvases, new System.Numerics.Vector2(r.X + r.Z / 2, r.Y + r.W / 2)).Button);
            close.Click();
            f.Settle();
        }
    }

    [Fact]
    public void Of_two_entries_with_the_picked_id_only_the_later_ones_picture_is_fetched_and_shown_with_its_title()
    {
        using var f = new AdsFixture();
        // Both entries have id 1, but PromoFeed numbers by position, so the later one has
        // /img/2.png, the title "Game 2" and red 20, the value expected in Pixels[0] below.
        CrossPromo promo = Promo(f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("1", Other(2)))));
        f.Settle();
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Assert.Equal("Game 2", promo.txtTitle!.Text);
        Assert.Equal(Other(2), promo.link);
        // Zero hits show that the picture request waits until the feed's entries have been gone
        // through, rather than starting at the first match.
        Assert.Equal(0, f.Server.Hits("/img/1.png"));
        Assert.Equal(1, f.Server.Hits("/img/2.png"));
        Assert.Equal(20, promo.imgPromo512!.Texture!.Pixels[0]);
    }

    [Fact]
    public void After_closing_and_before_the_next_feed_the_previous_game_shows_again()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("2", Other(2))));
        CrossPromo promo = Promo(feed);
        f.Settle();
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Texture? first = promo.imgPromo512!.Texture;

        var gate = new ManualResetEventSlim(false);
        // Holds the feed that closing requests, leaving the component between two loads with the
        // previous game still in place.
        f.Server.Set("/feed.xml", new Route { Body = Encoding.UTF8.GetBytes(f.PromoFeed(3, ("1", Other(1)), ("2", Other(2)))), Gate = gate });
        f.Net.Settings.FrameWait = TimeSpan.Zero;
        promo.GameObject.Child("Close").GetComponent<Button>()!.Click();
        Assert.False(promo.IsShown);
        f.Host.Frames(2);
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        // Same object as before closing: the old picture stays usable until a new one has arrived.
        Assert.Same(first, promo.imgPromo512.Texture);
        Assert.Equal("Game 1", promo.txtTitle!.Text);
        // A click on the picture opens the game's link and also hides the promotion.
        promo.GameObject.Child("_promo512").GetComponent<Button>()!.Click();
        Assert.Equal(new[] { Other(1) }, f.Opened);
        Assert.False(promo.IsShown);

        // With the feed released, the pending load finishes and moves on to id 2, which brings a
        // different title and texture.
        gate.Set();
        f.Net.Settings.FrameWait = TimeSpan.FromSeconds(10);
        f.Settle();
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Assert.Equal("Game 2", promo.promoText);
        Assert.NotSame(first, promo.imgPromo512.Texture);
    }

    [Fact]
    public void A_first_pick_of_this_app_reloads_with_network_already_set()
    {
        using var f = new AdsFixture();
        // App equals the fixture's default application identifier, so the entry with id 1 points
        // at the running app. The component logs the match and loads again, which picks id 2.
        string self = "https://play.google.com/store/apps/details?id=" + App;
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", self), ("2", Other(2))));
        var gate = new ManualResetEventSlim(false);
        f.Server.Set("/img/2.png", new Route { Body = PngWriter.Encode(Texture.Solid(Color.Blue, 4)), Gate = gate });
        CrossPromo promo = Promo(feed);
        f.Net.Settings.FrameWait = TimeSpan.FromMilliseconds(100);
        Assert.True(f.RunUntil(() => promo.network));
        Assert.Equal(1, f.Count("name matched intersitial"));
        // The first feed already set network, while game 2's picture is held by the gate. The
        // request is therefore refused with a log line, not silently as before any feed.
        promo.showLudraAds();
        Assert.Equal(1, f.Count("no ads available"));
        gate.Set();
        f.Net.Settings.FrameWait = TimeSpan.FromSeconds(10);
        f.Settle();
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Assert.Equal(Other(2), promo.link);
    }

    [Fact]
    public void Title_and_image_widgets_are_found_by_name_when_not_set()
    {
        using var f = new AdsFixture();
        GameObject root = AdsContent.BuildCrossPromoTemplate();
        var promo = root.GetComponentInChildren<CrossPromo>()!;
        Label title = promo.txtTitle!;
        RawImage image = promo.imgPromo512!;
        // Cleared before the first frame, so the component has to look the widgets up itself; the
        // saved references prove that it finds the same two.
        promo.txtTitle = null;
        promo.imgPromo512 = null;
        promo.crossPromoXMLUrlWeb = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1))));
        f.Settle();
        Assert.Same(title, promo.txtTitle);
        Assert.Same(image, promo.imgPromo512);
        Assert.Equal("Game 1", title.Text);
    }

    [Fact]
    public void A_failed_image_still_counts_as_done_and_shows_the_title()
    {
        using var f = new AdsFixture();
        // No route exists for /gone.png, so the picture download ends in an error. The feed also
        // has no count element, and the game with id 1 is picked all the same.
        string feed = f.ServeFeed("/feed.xml", "<games><game id=\"1\"><promoText>T</promoText><thumbURL>" + f.Server.Url("/gone.png") + "</thumbURL><Link>" + Other(1) + "</Link></game></games>");
        CrossPromo promo = Promo(feed);
        f.Settle();
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        Assert.Equal("T", promo.txtTitle!.Text);
        // The failed picture adds no line with the component's error prefix to the log.
        Assert.Empty(f.LinesStartingWith(CrossPromo.ErrorPrefix));
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// The null-forgiving mark checks nothing at run time, so a name that is not found fails here
    /// with a NullReferenceException.
    /// </summary>
    public static GameObject Child(this GameObject go, string name) => go.Transform.Find(name)!.GameObject;
}
