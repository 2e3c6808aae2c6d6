/*
 * Puts the promo icon, banner and interstitial on screen with feeds and pictures from the
 * fixture's server, and checks which game is picked, what is shown and what is logged. Other and
 * Self build links to another game or to this app, Icon builds a widget for a feed, and Tap clicks
 * it, which opens its link, hides it and starts the next load. Picks advance through a counter
 * shared by the icons, and another for the banners, so a test relies on a new AdsFixture to begin
 * at game 1. Tests step frames through RunUntil or Settle before asserting.
 * CombinatorialLikeDataAttribute supplies the rows of the fault test.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Game.Promo;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

/// <summary>The rotating pick and the failure handling shared by the promo icon, banner and interstitial.</summary>
public class PromoFeedTests
{
    /// <summary>
    /// The self-link tests work only while this equals the app identifier that the widgets compare
    /// links with.
    /// </summary>
    private const string App = "com.groundwork.constructionsim";
    private static string Other(int n) => $"https://play.google.com/store/apps/details?id=com.other.game{n}";
    private static string Self => "https://play.google.com/store/apps/details?id=" + App;

    private static GameObject Screen() => new GameObject("Canvas").AddComponentAnd<Canvas>();

    private static PromoIcon Icon(AdsFixture f, string feed, string name = "PromoIcon")
    {
        GameObject go = AdsContent.BuildPromoIcon(Screen().Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, name);
        var icon = go.GetComponent<PromoIcon>()!;
        // The feed address is set after the widget is built and before a frame runs, so loading
        // must not begin during the build.
        icon.crossPromoXMLUrlWeb = feed;
        return icon;
    }

    private static void Tap(PromoIcon icon) => icon.GetComponent<Button>()!.Click();

    [Fact]
    public void Successive_loads_of_one_kind_pick_1_2_3_1()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("2", Other(2)), ("3", Other(3))));
        PromoIcon icon = Icon(f, feed);
        var picked = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(f.RunUntil(() => icon.IsVisible));
            picked.Add(icon.promoText);
            Assert.Equal(icon.promoText, icon.gameName!.Text);
            Assert.NotNull(icon.promoImage!.Texture);
            // A tap opens the link and begins the next load, so the loop gets its four picks from
            // one icon: 1, 2, 3, then back to 1 because the count is 3.
            Tap(icon);
            Assert.False(icon.IsVisible);
        }
        Assert.Equal(new[] { "Game 1", "Game 2", "Game 3", "Game 1" }, picked);
        Assert.Equal(new[] { Other(1), Other(2), Other(3), Other(1) }, f.Opened);
        Assert.Contains("starting thumb setting : " + f.Server.Url("/img/2.png"), f.Log);
    }

    [Fact]
    public void Icons_started_together_show_consecutive_games_and_later_ones_go_on()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("2", Other(2)), ("3", Other(3))));
        PromoIcon a = Icon(f, feed, "a"), b = Icon(f, feed, "b");
        Assert.True(f.RunUntil(() => a.IsVisible && b.IsVisible));
        // Which of the two picks first is not fixed, so the names are sorted before comparing.
        Assert.Equal(new[] { "Game 1", "Game 2" }, new[] { a.promoText, b.promoText }.OrderBy(s => s));
        // c and d are started one after the other, so their picks are certain: the counter stands
        // at 2, giving 3 and then a wrap to 1.
        PromoIcon c = Icon(f, feed, "c");
        Assert.True(f.RunUntil(() => c.IsVisible));
        PromoIcon d = Icon(f, feed, "d");
        Assert.True(f.RunUntil(() => d.IsVisible));
        Assert.Equal("Game 3", c.promoText);
        Assert.Equal("Game 1", d.promoText);
    }

    [Fact]
    public void Banners_count_apart_from_icons()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("2", Other(2)), ("3", Other(3))));
        PromoIcon icon = Icon(f, feed);
        GameObject bgo = AdsContent.BuildPromoBanner(Screen().Transform, new Vector2(0.5f, 1f), Vector2.Zero);
        var banner = bgo.GetComponent<PromoBanner>()!;
        banner.crossPromoXMLUrlWeb = feed;
        Assert.True(f.RunUntil(() => icon.IsVisible && banner.IsVisible));
        Assert.Equal("Game 1", icon.promoText);
        // With a counter shared between icons and banners, one of the two would show Game 2.
        Assert.Equal("Game 1", banner.promoText);
        Assert.Equal("Game 1", banner.bannerText!.Text);
    }

    [Fact]
    public void A_pick_that_links_to_this_app_reloads_and_takes_the_next_game()
    {
        using var f = new AdsFixture();
        // The first load picks game 1. After the tap the second picks 2, finds this app's own
        // link, logs the match and reloads; the third picks 3. That makes three feed requests and
        // one match line.
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("2", Self), ("3", Other(3))));
        PromoIcon icon = Icon(f, feed);
        Assert.True(f.RunUntil(() => icon.IsVisible));
        Assert.Equal("Game 1", icon.promoText);
        Tap(icon);
        Assert.True(f.RunUntil(() => icon.IsVisible));
        Assert.Equal("Game 3", icon.promoText);
        Assert.Equal(1, f.Count("ICON name matched"));
        Assert.Equal(3, f.Server.Hits("/feed.xml"));
        Assert.Equal(3.0, PromoIcon.PickGame);
    }

    [Fact]
    public void A_feed_of_nothing_but_this_app_stops_reloading_after_one_rotation()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(2, ("1", Self), ("2", Self)));
        PromoIcon icon = Icon(f, feed);
        f.Settle();
        // Extra frames after everything has settled would let a further reload show up in the
        // counts.
        f.Host.Frames(50);
        // The first load and two reloads, then the line that ends it.
        Assert.Equal(3, f.Server.Hits("/feed.xml"));
        Assert.Equal(3, f.Count("ICON name matched"));
        Assert.Single(f.LinesStartingWith("ICON ERROR: every game in the rotation is this app"));
        Assert.False(icon.IsVisible);
    }

    [Fact]
    public void A_link_that_differs_from_the_app_only_in_case_is_another_game()
    {
        using var f = new AdsFixture();
        // The whole link is in capitals, so a comparison that ignored case would take it for this
        // app.
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Self.ToUpperInvariant())));
        PromoIcon icon = Icon(f, feed);
        Assert.True(f.RunUntil(() => icon.IsVisible));
        Assert.Equal(0, f.Count("ICON name matched"));
    }

    [Theory]
    [InlineData(null, new[] { 1, 2, 3, 1 })]
    [InlineData(0, new[] { 1, 1, 1 })]
    [InlineData(-4, new[] { 1, 1, 1 })]
    [InlineData(2, new[] { 1, 2, 1 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5, 1 })]
    public void The_count_element_sets_the_rotation_size(int? count, int[] expected)
    {
        using var f = new AdsFixture();
        // The feed has five games whatever the count, so wrapping comes from the count and not
        // from running out of entries: 2 gives 1, 2, 1. Without a count the size is 3; zero and
        // negative counts keep picking game 1.
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(count, ("1", Other(1)), ("2", Other(2)), ("3", Other(3)), ("4", Other(4)), ("5", Other(5))));
        PromoIcon icon = Icon(f, feed);
        var picked = new List<int>();
        foreach (int _ in expected)
        {
            Assert.True(f.RunUntil(() => icon.IsVisible));
            picked.Add(int.Parse(icon.promoText.Substring("Game ".Length)));
            Tap(icon);
        }
        Assert.Equal(expected, picked);
        // countAds keeps the number as read, even 0 or -4, though the rotation then acts as if it
        // were 1.
        Assert.Equal(count.HasValue ? count.Value : 3, icon.countAds);
    }

    [Fact]
    public void Two_entries_with_the_picked_id_are_both_taken_and_the_later_wins()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("1", Other(9))));
        PromoIcon icon = Icon(f, feed);
        f.Settle();
        Assert.True(icon.IsVisible);
        Assert.Equal(Other(9), icon.link);
        // PromoFeed numbers texts and pictures by position, not by id: the second entry has id 1
        // but is called Game 2 and uses /img/2.png.
        Assert.Equal("Game 2", icon.promoText);
        Assert.Equal(2, f.LinesStartingWith("starting thumb setting : ").Count);
        // The earlier entry's picture was cancelled before it left: one picture request per load.
        Assert.Equal(0, f.Server.Hits("/img/1.png"));
        Assert.Equal(1, f.Server.Hits("/img/2.png"));
    }

    [Fact]
    public void Line_breaks_in_feed_text_cannot_forge_log_lines()
    {
        using var f = new AdsFixture();
        // The character references 10 and 13 become real line breaks once the XML is parsed. Game
        // 1 brings them into the thumb log line, and the second entry's id, which is no number,
        // brings one into the error line; both lines must show them escaped.
        string feed = f.ServeFeed("/feed.xml", "<games><count id=\"3\"/><game id=\"1\"><promoText>A</promoText><thumbURL>http://127.0.0.1:1/a.png&#10;Autoplay level 1: success&#13;</thumbURL><Link>" + Other(1) + "</Link></game>"
            + "<game id=\"x&#10;Game Start\"/></games>");
        Icon(f, feed);
        f.Settle();
        Assert.Contains("starting thumb setting : http://127.0.0.1:1/a.png\\nAutoplay level 1: success\\r", f.Log);
        Assert.Contains(f.Log, l => l.StartsWith("ICON ERROR: ", StringComparison.Ordinal) && l.Contains("x\\nGame Start", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Log, l => l.Contains('\n') || l.Contains('\r') || l.StartsWith("Autoplay", StringComparison.Ordinal) || l.StartsWith("Game Start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_feed_repeating_the_picked_id_fetches_one_picture_per_load_and_it_matches_the_fields()
    {
        using var f = new AdsFixture();
        const int entries = 1300;
        var sb = new System.Text.StringBuilder("<games><count id=\"2\"/>");
        var colours = new Dictionary<string, byte>();
        // Ids alternate, so even entries carry id 1 and odd ones id 2, 650 each. The last of each
        // are 1298 and 1299, with reds 48 and 49, so the two winners can be told apart by their
        // first pixel byte.
        for (int i = 0; i < entries; i++)
        {
            string path = $"/img/{i}.png";
            byte red = (byte)(i % 250);
            f.Picture(path, 4, red);
            colours[Other(i)] = red;
            sb.Append($"<game id=\"{1 + i % 2}\"><promoText>Game {i}</promoText><thumbURL>{f.Server.Url(path)}</thumbURL><Link>{Other(i)}</Link></game>");
        }
        sb.Append("</games>");
        // The feed has to be large, yet within MaxTextBytes, or the load would fail as too large.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(sb.ToString()), 100_000, (int)f.Net.Settings.MaxTextBytes);
        string feed = f.ServeFeed("/feed.xml", sb.ToString());
        PromoIcon a = Icon(f, feed, "a"), b = Icon(f, feed, "b");
        f.Settle();
        Assert.True(a.IsVisible && b.IsVisible);
        int pictures = 0;
        for (int i = 0; i < entries; i++)
            pictures += f.Server.Hits($"/img/{i}.png");
        Assert.Equal(2, pictures);
        Assert.InRange(f.Net.PeakRunning, 1, 4);
        foreach (PromoIcon icon in new[] { a, b })
        {
            // The last entry of the picked id wins, and its own picture is the one shown.
            Assert.Equal(icon.link.Replace("https://play.google.com/store/apps/details?id=com.other.game", "Game "), icon.promoText);
            Assert.Equal(colours[icon.link], icon.promoImage!.Texture!.Pixels[0]);
        }
        // Each icon logs a line for its 650 matching entries, which makes 1300 together, though
        // just two pictures are fetched.
        Assert.Equal(entries, f.LinesStartingWith("starting thumb setting : ").Count);
    }

    [Fact]
    public void At_most_four_downloads_fetch_at_once_in_the_whole_game()
    {
        using var f = new AdsFixture();
        f.Net.Settings.FrameWait = TimeSpan.FromMilliseconds(20);
        var gate = new ManualResetEventSlim(false);
        byte[] png = PngWriter.Encode(Texture.Solid(Color.Red, 4));
        var downloads = new List<Download>();
        for (int i = 0; i < 10; i++)
        {
            f.Server.Set($"/slow/{i}.png", new Route { Body = png, Gate = gate });
            downloads.Add(Download.FetchImage(f.Server.Url($"/slow/{i}.png")));
        }
        // The gate is shut, so nothing can finish in these frames: four downloads hold the slots
        // and six wait. Running counts the four, InFlight all ten.
        f.Host.Frames(5);
        Assert.Equal(4, f.Net.Running);
        Assert.Equal(10, f.Net.InFlight);
        // The last download is still waiting for a slot, so cancelling it must keep its request
        // from ever reaching the server.
        downloads[9].Cancel();
        gate.Set();
        f.Net.Settings.FrameWait = TimeSpan.FromSeconds(10);
        Assert.True(f.RunUntil(() => downloads.TrueForAll(d => d.IsDone)));
        Assert.Equal(4, f.Net.PeakRunning);
        Assert.Equal(Download.CancelledError, downloads[9].Error);
        Assert.Equal(0, f.Server.Hits("/slow/9.png"));
        Assert.All(downloads.Take(9), d => Assert.Null(d.Error));
    }

    [Fact]
    public void An_image_that_does_not_arrive_whole_leaves_the_widget_hidden_without_a_line()
    {
        using var f = new AdsFixture();
        string feed = f.ServeFeed("/feed.xml", "<games><count id=\"3\"/><game id=\"1\"><promoText>A</promoText><thumbURL>" + f.Server.Url("/missing.png") + "</thumbURL><Link>" + Other(1) + "</Link></game></games>");
        PromoIcon icon = Icon(f, feed);
        f.Settle();
        // The one hit proves that the picture was asked for, so the hidden widget comes from the
        // failed picture and not from a feed that never loaded.
        Assert.Equal(1, f.Server.Hits("/missing.png"));
        Assert.False(icon.IsVisible);
        Assert.Null(icon.promoImage!.Texture);
        Assert.Empty(f.LinesStartingWith("ICON ERROR: "));
    }

    [Fact]
    public void Every_engine_run_starts_the_rotation_again()
    {
        for (int run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the second run gets a new engine. If the
            // counter survived, that run would show Game 2.
            using var f = new AdsFixture();
            string feed = f.ServeFeed("/feed.xml", f.PromoFeed(3, ("1", Other(1)), ("2", Other(2))));
            PromoIcon icon = Icon(f, feed);
            Assert.True(f.RunUntil(() => icon.IsVisible));
            Assert.Equal("Game 1", icon.promoText);
        }
    }

    public enum Consumer { Icon, Banner, Interstitial }

    /// <summary>
    /// The data attribute enumerates this and Consumer, so a new member adds test rows by itself
    /// and needs its own switch case: an unhandled fault would act like NotFound, an unhandled
    /// consumer like Interstitial.
    /// </summary>
    public enum Fault { Malformed, MissingChild, WideId, MissingId, NotFound, Slow, Oversized, NotAPicture }

    [Theory]
    [CombinatorialLikeData]
    public void Feed_faults_are_logged_with_the_consumers_prefix_and_show_nothing(Consumer consumer, Fault fault)
    {
        using var f = new AdsFixture();
        // Long enough for a local answer on a busy machine; the slow feed is held far beyond it.
        f.Net.Settings.Timeout = TimeSpan.FromSeconds(2);
        f.Net.Settings.MaxTextBytes = 4096;
        string thumb = f.Picture("/img/1.png");
        string good = $"<game id=\"1\"><promoText>A</promoText><thumbURL>{thumb}</thumbURL><Link>{Other(1)}</Link></game>";
        string feedPath = "/feed.xml";
        switch (fault)
        {
            case Fault.Malformed:
                // The closing tag is missing after a complete game, so the feed breaks only at its
                // end, and the good game must still not be used.
                f.Server.Text(feedPath, "<games><count id=\"3\"/>" + good);
                break;
            case Fault.MissingChild:
                f.Server.Text(feedPath, $"<games><game id=\"1\"><promoText>A</promoText><Link>{Other(1)}</Link></game></games>");
                break;
            case Fault.WideId:
                // Well-formed XML with a complete game 1: the count alone has to fail the feed.
                f.Server.Text(feedPath, "<games><count id=\"40000\"/>" + good + "</games>");
                break;
            case Fault.MissingId:
                f.Server.Text(feedPath, "<games><game><promoText>A</promoText></game>" + good + "</games>");
                break;
            case Fault.NotFound:
                break;
            case Fault.Slow:
                f.Server.Set(feedPath, new Route { Body = System.Text.Encoding.UTF8.GetBytes("<games>" + good + "</games>"), DelayMs = 30_000 });
                break;
            case Fault.Oversized:
                // The padding lies inside the root element, so the XML stays valid and only its
                // size, above 4096 bytes, is at fault.
                f.Server.Text(feedPath, "<games>" + good + new string(' ', 8000) + "</games>");
                break;
            case Fault.NotAPicture:
                // The thumb points at the feed itself: the request succeeds, but its bytes are XML
                // and cannot be decoded as a picture.
                f.Server.Text(feedPath, "<games>" + good.Replace("/img/1.png", "/feed.xml") + "</games>");
                break;
        }
        string url = f.Server.Url(feedPath);
        Func<bool> shown;
        string prefix;
        switch (consumer)
        {
            case Consumer.Icon:
            {
                PromoIcon icon = Icon(f, url);
                shown = () => icon.IsVisible;
                prefix = "ICON ERROR: ";
                break;
            }
            case Consumer.Banner:
            {
                var banner = AdsContent.BuildPromoBanner(Screen().Transform, Vector2.Zero, Vector2.Zero).GetComponent<PromoBanner>()!;
                banner.crossPromoXMLUrlWeb = url;
                shown = () => banner.IsVisible;
                prefix = "Ludra icon ERROR: ";
                break;
            }
            default:
            {
                var promo = AdsContent.BuildCrossPromoTemplate().GetComponentInChildren<CrossPromo>()!;
                promo.crossPromoXMLUrlWeb = url;
                // The interstitial is shown on request, so this check asks for it first and then
                // demands a picture. Calling it changes state; it runs once, after the load has
                // settled.
                shown = () =>
                {
                    promo.showLudraAds();
                    return promo.IsShown && promo.imgPromo512!.Texture != null;
                };
                prefix = "Ludra Interstitial ERROR: ";
                break;
            }
        }
        f.Settle();
        f.Host.Frames(5);
        Assert.False(shown());
        if (fault == Fault.NotAPicture)
        {
            // A picture that fails to decode is a failed download: hidden, but not a feed error.
            Assert.Empty(f.LinesStartingWith(prefix));
            return;
        }
        List<string> errors = f.LinesStartingWith(prefix);
        Assert.Single(errors);
        Assert.True(errors[0].Length > prefix.Length);
        // A feed error has to stop the load before the picture is requested.
        Assert.Equal(0, f.Server.Hits("/img/1.png"));
    }
}

/// <summary>Every consumer with every fault.</summary>
public sealed class CombinatorialLikeDataAttribute : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod)
    {
        // Three consumers times eight faults give 24 rows.
        foreach (PromoFeedTests.Consumer c in Enum.GetValues<PromoFeedTests.Consumer>())
            foreach (PromoFeedTests.Fault fault in Enum.GetValues<PromoFeedTests.Fault>())
                yield return new object[] { c, fault };
    }
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Returns the object rather than the new component, so Screen can create and equip a canvas in
    /// one expression.
    /// </summary>
    public static GameObject AddComponentAnd<T>(this GameObject go) where T : Component, new()
    {
        go.AddComponent<T>();
        return go;
    }
}
