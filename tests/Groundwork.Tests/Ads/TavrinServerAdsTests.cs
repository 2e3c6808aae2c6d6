/*
 * Tests the switch that reads a server feed and decides whether ads stay on. Feed() writes the
 * XML, Switch() creates the component with its address, and the fixture then runs until the single
 * read has settled. The component starts with ads enabled and steps a counter through the entries
 * looking for this app's bundle id, so results are judged by adsEnabling together with the logged
 * positions and matches. Unreadable feeds must leave ads on, and a second instance must give way
 * to the first.
 */
using System.Text;
using Groundwork.Game.Ads;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

public class TavrinServerAdsTests
{
    private const string App = "com.groundwork.constructionsim";

    /// <summary>
    /// A null count leaves the count element out. Values are inserted as they are, so a leading
    /// space in " false" reaches the component, and characters special to XML would break the feed.
    /// </summary>
    private static string Feed(int? count, params (string id, string bundle, string enabled)[] games)
    {
        var sb = new StringBuilder("<games>");
        if (count.HasValue)
            sb.Append($"<count id=\"{count}\"/>");
        foreach ((string id, string bundle, string enabled) in games)
            sb.Append($"<game id=\"{id}\"><bundleId>{bundle}</bundleId><adsEnabled>{enabled}</adsEnabled></game>");
        return sb.Append("</games>").ToString();
    }

    private static TavrinServerAds Switch(string address)
    {
        var go = new GameObject("server");
        var ads = go.AddComponent<TavrinServerAds>();
        ads.crossPromoXMLUrlWeb = address;
        return ads;
    }

    [Fact]
    public void The_walk_finds_this_app_at_position_2_and_switches_ads_off()
    {
        using var f = new AdsFixture();
        TavrinServerAds ads = Switch(f.ServeFeed("/ads.xml", Feed(5, ("1", "com.other.one", "true"), ("2", App, "false"))));
        // Ads are on before any frame has run, so a slow or failed read cannot turn them off.
        Assert.True(ads.adsEnabling);
        f.Settle();
        Assert.False(ads.adsEnabling);
        Assert.Equal("false", ads.adsValue);
        // Entry 1 belongs to another app, so the walk logs the default and moves on; entry 2
        // matches and ends it.
        Assert.Equal(new[] { "id : 1", "finding next game id", "game not found so enablind default ads true", "id : 2", "Bundle Identifier matched" },
            f.Log.Where(l => l.StartsWith("id : ") || l.Contains("game") || l.Contains("matched")).ToArray());
        Assert.Same(ads, TavrinServerAds.Instance);
    }

    /// <summary>
    /// Each row holds the feed, the expected adsEnabling and the number of match lines. The match
    /// count separates an entry that was found but did not say "false" from one that was never
    /// matched.
    /// </summary>
    public static TheoryData<string, bool, int> Walks => new()
    {
        // Only the exact text "false" switches ads off.
        { Feed(3, ("1", App, "False")), true, 1 },
        { Feed(3, ("1", App, "no")), true, 1 },
        { Feed(3, ("1", App, " false")), true, 1 },
        { Feed(3, ("1", App, "false")), false, 1 },
        // The counter stops at the rotation size: entry 2 is never examined.
        { Feed(1, ("1", "com.other.one", "true"), ("2", App, "false")), true, 0 },
        // No entry for the app at all.
        { Feed(3, ("1", "com.other.one", "false"), ("2", "com.other.two", "false")), true, 0 },
        // Beyond the rotation size only entries whose id equals it are examined.
        { Feed(2, ("1", "a", "true"), ("2", "b", "true"), ("2", App, "false")), false, 1 },
        // The bundle id only has to contain the app's identifier, case-sensitively.
        { Feed(3, ("1", "prefix." + App + ".suffix", "false")), false, 1 },
        { Feed(3, ("1", App.ToUpperInvariant(), "false")), true, 0 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Switch_walk_cases(string feed, bool expected, int matches)
    {
        using var f = new AdsFixture();
        TavrinServerAds ads = Switch(f.ServeFeed("/ads.xml", feed));
        f.Settle();
        Assert.Equal(expected, ads.adsEnabling);
        Assert.Equal(matches, f.Count("Bundle Identifier matched"));
    }

    [Fact]
    public void The_counter_never_wraps_and_logs_each_position()
    {
        using var f = new AdsFixture();
        Switch(f.ServeFeed("/ads.xml", Feed(2, ("1", "a", "true"), ("2", "b", "true"), ("3", "c", "true"), ("4", "d", "true"))));
        f.Settle();
        // With a rotation of 2 and four entries the counter goes 1, 2 and then stays at 2, logging
        // once per entry. Entries 3 and 4 are therefore compared with id 2 and do not match.
        Assert.Equal(new[] { "id : 1", "id : 2", "id : 2", "id : 2" }, f.LinesStartingWith("id : "));
        Assert.Equal(2.0, TavrinServerAds.PickGame);
    }

    [Theory]
    [InlineData("404")]
    [InlineData("malformed")]
    [InlineData("missing-child")]
    public void A_feed_that_cannot_be_read_leaves_ads_enabled(string kind)
    {
        // The "404" case has no branch below because an unregistered path already gets that
        // answer.
        using var f = new AdsFixture();
        if (kind == "malformed")
            f.Server.Text("/ads.xml", "<games><game id=\"1\">");
        else if (kind == "missing-child")
            f.Server.Text("/ads.xml", $"<games><game id=\"1\"><adsEnabled>false</adsEnabled></game></games>");
        TavrinServerAds ads = Switch(f.Server.Url("/ads.xml"));
        f.Settle();
        Assert.True(ads.adsEnabling);
        Assert.Single(f.LinesStartingWith("Ludra icon ERROR: "));
    }

    [Fact]
    public void A_second_switch_destroys_its_own_object_and_the_feed_is_read_once()
    {
        using var f = new AdsFixture();
        string url = f.ServeFeed("/ads.xml", Feed(3, ("1", App, "false")));
        TavrinServerAds first = Switch(url);
        // Both switches exist before the feed is read. The later one destroys its own object, so
        // the surviving instance makes the one request.
        TavrinServerAds second = Switch(url);
        f.Settle();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, TavrinServerAds.Instance);
        Assert.Equal(1, f.Server.Hits("/ads.xml"));
        // More frames would expose a repeated read, as the hit count must still be 1.
        f.Host.Frames(20);
        Assert.Equal(1, f.Server.Hits("/ads.xml"));
    }
}
