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
        List<XmlFeedElement> games = feed.Select("games/game");
        Assert.Equal(2, games.Count);
        Assert.Equal("1", games[0].Attribute("id"));
        Assert.Equal(" 2 ", games[1].Attribute("id"));
        Assert.Null(games[0].Attribute("ID"));
        Assert.Equal("a & b", games[0].SelectFirst("Link")!.Value.Text);
        Assert.Null(games[1].SelectFirst("Link"));
        Assert.Empty(feed.Select("Games/game"));
        Assert.Empty(feed.Select("other/game"));
    }

    [Fact]
    public void Text_content_concatenates_all_text_with_references_resolved()
    {
        XmlFeed feed = XmlFeed.Parse("<games><game><promoText>Crane <b>Rush</b> &#72;D <![CDATA[<3>]]></promoText></game></games>");
        Assert.Equal("Crane Rush HD <3>", feed.Select("games/game")[0].SelectFirst("promoText")!.Value.Text);
    }

    [Fact]
    public void The_declared_encoding_is_honoured()
    {
        byte[] latin1 = Encoding.Latin1.GetBytes("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><games><game><promoText>Grúa</promoText></game></games>");
        Assert.Equal("Grúa", XmlFeed.Parse(latin1).Select("games/game")[0].SelectFirst("promoText")!.Value.Text);
    }

    [Theory]
    [InlineData("<!DOCTYPE games [<!ENTITY x \"boom\">]><games>&x;</games>")]
    [InlineData("<!DOCTYPE games SYSTEM \"http://127.0.0.1:1/evil.dtd\"><games/>")]
    [InlineData("<games><game></games>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    public void Dtds_and_malformed_documents_are_refused(string text)
    {
        Assert.Throws<XmlFeedException>(() => XmlFeed.Parse(text));
    }

    [Fact]
    public void Documents_over_the_size_cap_are_refused()
    {
        string big = "<games>" + new string(' ', 5000) + "</games>";
        Assert.Throws<XmlFeedException>(() => XmlFeed.Parse(big, 1000));
        Assert.NotNull(XmlFeed.Parse(big, 10000).Root);
    }
}
