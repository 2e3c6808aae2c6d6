/*
 * Parses small documents held in strings or bytes with XmlFeed and reads them back through Select,
 * SelectFirst, Attribute and Text. The first tests fix how paths and names match and how text is
 * put together. The later ones feed it malformed, oversized and DTD-bearing input, where a refusal
 * has to surface as XmlFeedException. The tests share no state, and the one about external DTDs
 * runs a local server only to count the requests that reach it.
 */
using System.Text;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

public class XmlFeedTests
{
    [Fact]
    public void Paths_select_children_by_exact_name_and_attributes_by_name()
    {
        XmlFeed feed = XmlFeed.Parse("<games><count id=\"2\"/><game id=\"1\"><Link>a &amp; b</Link><link>lower</link></game><game id=\" 2 \"><x><Link>deep</Link></x></game><other><game id=\"9\"/></other></games>");
        Assert.Single(feed.Select("games/count"));
        // The path names the root and then steps through direct children, so the game with id 9
        // under "other" is not among the two found.
        List<XmlFeedElement> games = feed.Select("games/game");
        Assert.Equal(2, games.Count);
        Assert.Equal("1", games[0].Attribute("id"));
        Assert.Equal(" 2 ", games[1].Attribute("id"));
        Assert.Null(games[0].Attribute("ID"));
        Assert.Equal("a & b", games[0].SelectFirst("Link")!.Value.Text);
        // The second game does hold a Link, but inside x, and SelectFirst looks only at direct
        // children.
        Assert.Null(games[1].SelectFirst("Link"));
        Assert.Empty(feed.Select("Games/game"));
        Assert.Empty(feed.Select("other/game"));
    }

    [Fact]
    public void Text_content_concatenates_all_text_with_references_resolved()
    {
        // Four pieces join in document order: "Crane ", "Rush" from the nested b, " HD " with
        // &#72; read as H, and "<3>" taken literally from the CDATA section.
        XmlFeed feed = XmlFeed.Parse("<games><game><promoText>Crane <b>Rush</b> &#72;D <![CDATA[<3>]]></promoText></game></games>");
        Assert.Equal("Crane Rush HD <3>", feed.Select("games/game")[0].SelectFirst("promoText")!.Value.Text);
    }

    [Fact]
    public void The_declared_encoding_is_honoured()
    {
        // In Latin-1 the ú is a single byte that is not valid UTF-8 here, so the text survives
        // only if the parser obeys the declaration.
        byte[] latin1 = Encoding.Latin1.GetBytes("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><games><game><promoText>Grúa</promoText></game></games>");
        Assert.Equal("Grúa", XmlFeed.Parse(latin1).Select("games/game")[0].SelectFirst("promoText")!.Value.Text);
    }

    [Theory]
    [InlineData("<games><game></games>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    public void Malformed_documents_are_refused(string text)
    {
        Assert.Throws<XmlFeedException>(() => XmlFeed.Parse(text));
    }

    [Theory]
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE games>\n<games><game id=\"1\"><promoText>A &amp; B &#x41;&lt;</promoText></game></games>", "A & B A<")]
    [InlineData("<!DOCTYPE games [<!ELEMENT games ANY>]><games><game id=\"1\"><promoText>&quot;x&apos;</promoText></game></games>", "\"x'")]
    public void A_doctype_is_read_past_and_predefined_entities_still_resolve(string text, string expected)
    {
        XmlFeed feed = XmlFeed.Parse(text);
        Assert.Equal(expected, feed.Select("games/game")[0].SelectFirst("promoText")!.Value.Text);
    }

    [Fact]
    public void Entities_declared_in_a_dtd_are_never_expanded()
    {
        // A billion-laughs style declaration: expanding it is what must never happen.
        string text = "<!DOCTYPE games [<!ENTITY a \"boom\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><games><game><promoText>&b;</promoText></game></games>";
        // Expanding b would give eight copies of "boom". The reference makes the whole parse fail,
        // and the message must not carry the replacement text either.
        var e = Assert.Throws<XmlFeedException>(() => XmlFeed.Parse(text));
        Assert.DoesNotContain("boom", e.Message);
    }

    [Fact]
    public void An_external_dtd_or_entity_is_never_fetched()
    {
        using var server = new TestHttpServer();
        server.Text("/evil.dtd", "<!ENTITY x \"fetched\">");
        server.Text("/x.txt", "fetched");
        XmlFeed feed = XmlFeed.Parse($"<!DOCTYPE games SYSTEM \"{server.Url("/evil.dtd")}\"><games><count id=\"3\"/></games>");
        Assert.Single(feed.Select("games/count"));
        Assert.Throws<XmlFeedException>(() => XmlFeed.Parse(
            $"<!DOCTYPE games [<!ENTITY x SYSTEM \"{server.Url("/x.txt")}\">]><games>&x;</games>"));
        // Gives a request started in the background time to arrive; counting at once could read
        // zero too early.
        Thread.Sleep(100);
        Assert.Equal(0, server.Hits("/evil.dtd"));
        Assert.Equal(0, server.Hits("/x.txt"));
    }

    [Fact]
    public void Documents_over_the_size_cap_are_refused()
    {
        // The text is 5015 characters long, 5000 spaces and 15 for the tags, so it falls between
        // the two caps.
        string big = "<games>" + new string(' ', 5000) + "</games>";
        Assert.Throws<XmlFeedException>(() => XmlFeed.Parse(big, 1000));
        Assert.NotNull(XmlFeed.Parse(big, 10000).Root);
    }
}
