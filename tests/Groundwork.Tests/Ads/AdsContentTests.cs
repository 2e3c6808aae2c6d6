/*
 * Checks the offline ad content end to end: the bundled promo feeds against the drawn pictures,
 * the sequencer prefab, the promo icons and the house creatives. Most scene tests register a scene
 * that calls AdsContent.BuildSequencer, load it at once, and reach the result through
 * ZentrikSdk.Instance. Downloads finish over later frames, so Settle or RunUntil has to come
 * before anything that depends on a feed or a picture. ShowSequence then asks for an ad at a
 * numbered moment, and the tests read Ads.Showing, the promotion, the opened links and the log.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

/// <summary>The bundled offline feeds and pictures, and the prefabs built from them.</summary>
public class AdsContentTests
{
    public static TheoryData<string> BundledPromoFeeds => new() { GamesFeed.AppStorePromoFeed, GamesFeed.GooglePlayPromoFeed, GamesFeed.GeneralGamesFeed };

    [Theory]
    [MemberData(nameof(BundledPromoFeeds))]
    public void Every_bundled_promo_feed_reads_and_its_pictures_are_the_studios_drawings(string address)
    {
        using var f = new AdsFixture();
        Download feed = Download.FetchText(address);
        Assert.True(f.RunUntil(() => feed.IsDone));
        Assert.Null(feed.Error);
        XmlFeed doc = XmlFeed.Parse(feed.Bytes);
        // A list's length is never -1, so if that value comes back the comparison below fails.
        int count = GamesFeed.CountFrom(doc.Select("games/count"), -1);
        List<XmlFeedElement> games = doc.Select("games/game");
        Assert.Equal(count, games.Count);
        var ids = new HashSet<short>();
        foreach (XmlFeedElement game in games)
        {
            // Add returns false for an id already seen, so a duplicate fails here.
            Assert.True(ids.Add(GamesFeed.ParseId(game.Attribute("id"), "game")));
            string link = GamesFeed.Child(game, "Link");
            Assert.True(AppServices.IsWebAddress(link, out Uri? uri));
            Assert.Equal("https", uri!.Scheme);
            // A feed must not advertise the running game itself, so its identifier may not occur
            // in a link.
            Assert.DoesNotContain(f.Engine.App.Identifier, link);
            string title = GamesFeed.Child(game, "promoText");
            // Single throws unless exactly one studio game has this title, which ties each feed
            // entry to one drawing.
            StudioGame drawn = PromoArt.Games.Single(g => g.Title == title);
            string thumb = GamesFeed.Child(game, "thumbURL");
            Assert.Equal("file:ads/" + drawn.ImageFile, thumb);
            Download image = Download.FetchImage(thumb);
            Assert.True(f.RunUntil(() => image.IsDone));
            Assert.Null(image.Error);
            // Compares with a fresh drawing pixel by pixel, so a change to PromoArt.Draw also
            // needs the bundled images made again.
            Assert.Equal(PromoArt.Draw(drawn).Pixels, image.Texture!.Pixels);
        }
        // With the duplicate check above, this makes the ids exactly 1 to count with no gaps; a
        // count of 3 needs 1, 2 and 3 in whatever order.
        Assert.Equal(Enumerable.Range(1, count).Select(i => (short)i), ids.OrderBy(i => i));
    }

    [Fact]
    public void The_sequencer_prefab_runs_offline_with_the_promotion_in_every_moment()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("Splash", _ => AdsContent.BuildSequencer());
        f.Engine.Scenes.Register("MainMenu", _ => { });
        f.Engine.Scenes.LoadSceneNow("Splash");
        ZentrikSdk sdk = ZentrikSdk.Instance!;
        Assert.Equal(3, sdk.adSequences.Length);
        // Each moment can reach the promotion, either as a listed network or as the failover, so
        // there is something to show offline.
        Assert.All(sdk.adSequences, s => Assert.True(s.adSequence.Contains(AdNetwork.TAVRININTERSTITIAL) || s.failOver == AdNetwork.TAVRININTERSTITIAL));
        Assert.NotNull(sdk.crossPromo);
        Assert.True(sdk.crossPromo!.Transform.IsChildOf(sdk.Transform));
        Assert.NotNull(sdk.adMob.bannerView);
        Assert.NotNull(TavrinServerAds.Instance);

        f.Settle();
        // The sequencer has to outlive the splash scene: the same sdk reference is used after this
        // load.
        f.Engine.Scenes.LoadSceneNow("MainMenu");
        f.Settle();
        Assert.True(sdk.crossPromo.network);
        Assert.Contains("Bundle Identifier matched", f.Log);
        Assert.True(TavrinServerAds.Instance!.adsEnabling);

        // Moment 1 shows the promotion on its third request.
        for (int i = 0; i < 2; i++)
        {
            ZentrikSdk.Instance!.ShowSequence(1);
            Assert.False(sdk.crossPromo.IsShown);
        }
        ZentrikSdk.Instance!.ShowSequence(1);
        Assert.True(sdk.crossPromo.IsShown);
        Assert.StartsWith("file:ads/promo-", sdk.crossPromo.thumbURL);
        Assert.Equal(sdk.crossPromo.promoText, sdk.crossPromo.txtTitle!.Text);

        // Tapping the picture opens one store link and also closes the promotion.
        Assert.True(sdk.crossPromo.imgPromo512!.GetComponent<Button>()!.Click());
        Assert.Single(f.Opened);
        Assert.StartsWith("https://play.google.com/store/apps/details?id=com.groundworkstudio.", f.Opened[0]);
        Assert.False(sdk.crossPromo.IsShown);
        Assert.Empty(f.LinesStartingWith(CrossPromo.ErrorPrefix));
    }

    /// <summary>
    /// Both moments leave three requests between ads and differ only in the first one: 3, then 6, 9
    /// and 12, against 4, then 7 and 10. The next would be 15 and 13, past the 12 calls made.
    /// </summary>
    [Theory]
    // Which requests of a run (1-based) put a full-screen ad up; the player closes each one.
    [InlineData(1, new[] { 3, 6, 9, 12 })]
    [InlineData(2, new[] { 4, 7, 10 })]
    public void Level_start_and_pause_moments_show_an_ad_on_at_most_every_third_request(int moment, int[] expected)
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("Splash", _ => AdsContent.BuildSequencer());
        f.Engine.Scenes.LoadSceneNow("Splash");
        f.Settle();
        ZentrikSdk sdk = ZentrikSdk.Instance!;
        var shown = new List<int>();
        for (int call = 1; call <= 12; call++)
        {
            sdk.ShowSequence(moment);
            bool any = f.Ads.Showing != null || sdk.crossPromo!.IsShown;
            if (any)
                shown.Add(call);
            // Whatever was shown must be closed before the next call, or it would be counted again
            // there. Settle then gives the next ad time to load.
            f.Ads.Showing?.Close();
            if (sdk.crossPromo!.IsShown)
                sdk.crossPromo.closePromoGame();
            f.Settle();
        }
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_promotion_close_button_hides_it_and_loads_the_next_game()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("Splash", _ => AdsContent.BuildSequencer());
        f.Engine.Scenes.LoadSceneNow("Splash");
        f.Settle();
        CrossPromo promo = ZentrikSdk.Instance!.crossPromo!;
        string first = promo.promoText;
        promo.showLudraAds();
        Assert.True(promo.IsShown);
        promo.GameObject.Transform.Find("Close")!.GameObject.GetComponent<Button>()!.Click();
        Assert.False(promo.IsShown);
        // The next game is fetched after closing, so the text is compared only once that load has
        // settled.
        f.Settle();
        Assert.NotEqual(first, promo.promoText);
        Assert.Empty(f.Opened);
    }

    [Fact]
    public void Offline_promo_icons_show_consecutive_studio_games()
    {
        using var f = new AdsFixture();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var icons = new List<PromoIcon>();
        for (int i = 0; i < 2; i++)
            icons.Add(AdsContent.BuildPromoIcon(canvas.Transform, new Vector2(1f, 0f), new Vector2(-100, 100 + 200 * i), "PromoIcon" + i).GetComponent<PromoIcon>()!);
        Assert.True(f.RunUntil(() => icons.TrueForAll(i => i.IsVisible)));
        Assert.NotEqual(icons[0].promoText, icons[1].promoText);
        Assert.All(icons, i => Assert.NotNull(i.promoImage!.Texture));
        // A tap opens the link and hides the icon at once. The icon must then come back without
        // further input, which the RunUntil below waits for.
        icons[0].GetComponent<Button>()!.Click();
        Assert.Single(f.Opened);
        Assert.False(icons[0].IsVisible);
        Assert.True(f.RunUntil(() => icons[0].IsVisible));
        Assert.Empty(f.LinesStartingWith("ICON ERROR: "));
    }

    [Fact]
    public void The_house_creatives_are_the_studios_games_with_https_links()
    {
        using var f = new AdsFixture();
        AdsContent.InstallHouseCreatives();
        // The second call is deliberate: installing again must not add the creatives twice, so the
        // count still equals the number of games.
        AdsContent.InstallHouseCreatives();
        Assert.Equal(PromoArt.Games.Length, f.Ads.Creatives.Count);
        Assert.All(f.Ads.Creatives, c => Assert.StartsWith("https://", c.Link));
    }
}

public class TestPromoTests
{
    [Fact]
    public void The_test_component_asks_for_the_splash_when_created_and_the_main_menu_moment_on_show()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("Test", _ =>
        {
            AdsContent.BuildSequencer();
            new GameObject("tester").AddComponent<TestPromo>();
        });
        f.Engine.Scenes.LoadSceneNow("Test");
        // Read before any frame is run by the test, so the splash request has to come from
        // creating the component, not from Show.
        Assert.Equal(1, Groundwork.Platform.AdServices.StartAppWrapper.Service.SplashRequests);
        f.Settle();
        ZentrikSdk sdk = ZentrikSdk.Instance!;
        var tester = Objects.FindFirst<TestPromo>()!;
        tester.Show();
        // The first Show uses up the moment's IsFirst state. After the second the count stands at
        // 1, not 2.
        Assert.False(sdk.adSequences[0].IsFirst);
        tester.Show();
        Assert.Equal(1, sdk.adSequences[0].Count);
        Assert.Contains("ADMOBINTERSTITIAL", f.Log);
    }
}

public class FirstSceneTests
{
    /// <summary>
    /// Woke is set in Awake alone, so it tells whether the engine woke the object.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public bool Woke;
        protected override void Awake() => Woke = true;
    }

    [Fact]
    public void Objects_built_after_the_sequencer_in_the_first_scene_still_wake()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("First", _ =>
        {
            AdsContent.BuildSequencer();
            new GameObject("a").AddComponent<Marker>();
            new GameObject("b").AddComponent<Marker>();
        });
        f.Engine.Scenes.LoadSceneNow("First");
        var markers = new List<Marker>();
        Objects.FindAll(markers);
        Assert.Equal(2, markers.Count);
        Assert.All(markers, m => Assert.True(m.Woke));
        // The sequencer ends up in the persistent scene although it was built in "First". That
        // move happens amid the objects being built, and must not make the engine skip the two
        // markers that follow.
        Assert.Equal(SceneManager.PersistentSceneName, ZentrikSdk.Instance!.GameObject.Scene.Name);
    }
}
