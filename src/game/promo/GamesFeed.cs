using System.Collections;
using System.Globalization;
using Groundwork.Platform;

namespace Groundwork.Game.Promo;

/// <summary>A feed that cannot be processed: a missing attribute or child, or an id that is not a 16-bit number.</summary>
public sealed class GamesFeedException : Exception
{
    public GamesFeedException(string message) : base(message) { }
}

/// <summary>
/// The rotation position of one kind of promotion consumer. Every component of the kind shares it for the
/// whole run; a new engine run starts again from 0.
/// </summary>
public sealed class PickCounter
{
    private readonly EngineLocal<double> position = new();

    public double Value { get => position.Value; set => position.Value = value; }
}

/// <summary>What a promotional consumer exposes to the shared rotating pick.</summary>
public interface IPromoPick
{
    string PromoText { set; }
    string ThumbURL { set; }
    string Link { get; set; }

    /// <summary>The picked entry promotes the running app: reload for the next position.</summary>
    void SelfMatched();

    /// <summary>The picked entry is another game: fetch its image.</summary>
    void StartImageStep();
}

/// <summary>Reading of the games feed shared by the promotion consumers and the server ad switch.</summary>
public static class GamesFeed
{
    /// <summary>Bundled offline feeds, inside the game's asset folder.</summary>
    public const string AppStorePromoFeed = "file:ads/promo-appstore.xml";
    public const string GooglePlayPromoFeed = "file:ads/promo-googleplay.xml";
    public const string GeneralGamesFeed = "file:ads/games.xml";
    public const string ServerAdsFeed = "file:ads/serverads.xml";

    public static string ChooseAddress(string? ios, string? web, string? android) => Application.Platform switch
    {
        PlatformKind.Android => android ?? "",
        PlatformKind.IPhone => ios ?? "",
        _ => web ?? "",
    };

    /// <summary>A decimal id as a signed 16-bit number; white space around it and a leading sign are accepted.</summary>
    public static short ParseId(string? text, string element)
    {
        if (text == null)
            throw new GamesFeedException($"'{element}' has no id attribute");
        if (!short.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out short id))
            throw new GamesFeedException($"'{element}' id '{text}' is not a 16-bit integer");
        return id;
    }

    /// <summary>The text of the element's first child of that name.</summary>
    public static string Child(XmlFeedElement game, string name)
    {
        XmlFeedElement? child = game.SelectFirst(name);
        if (child == null)
            throw new GamesFeedException($"game entry has no '{name}'");
        return child.Value.Text;
    }

    /// <summary>Parses a finished feed download; on failure logs the consumer's prefix with the reason.</summary>
    public static XmlFeed? Read(Download download, string errorPrefix)
    {
        try
        {
            return XmlFeed.Parse(download.Bytes);
        }
        catch (XmlFeedException e)
        {
            Log.Write(errorPrefix + LogText.Escape(e.Message));
            return null;
        }
    }

    /// <summary>
    /// The load routine every consumer shares: fetch the feed from <paramref name="address"/>, log a download or
    /// processing failure with the consumer's prefix, otherwise run its count and game steps and then
    /// <paramref name="completed"/> (which a failure skips).
    /// </summary>
    public static IEnumerator Load(string address, string errorPrefix, Action<List<XmlFeedElement>> processCount,
        Action<List<XmlFeedElement>> processGames, Action? completed = null)
    {
        Download feed = Download.FetchText(address);
        yield return feed;
        if (feed.Error != null)
        {
            Log.Write(errorPrefix + LogText.Escape(feed.Error));
            yield break;
        }
        XmlFeed? doc = Read(feed, errorPrefix);
        if (doc == null)
            yield break;
        try
        {
            processCount(doc.Select("games/count"));
            processGames(doc.Select("games/game"));
        }
        catch (GamesFeedException e)
        {
            Log.Write(errorPrefix + LogText.Escape(e.Message));
            yield break;
        }
        completed?.Invoke();
    }

    /// <summary>
    /// Whether a consumer whose pick was the running app itself may reload for the next game. A feed whose every
    /// reachable entry is this app would reload for ever; one full rotation in a row is enough, then it stops with a
    /// log line. <paramref name="inRow"/> counts the reloads and is cleared by an image step.
    /// </summary>
    public static bool MayReloadAfterSelfMatch(ref int inRow, int countAds, string errorPrefix)
    {
        if (inRow >= Math.Max(1, countAds))
        {
            Log.Write(errorPrefix + "every game in the rotation is this app, stopped reloading");
            inRow = 0;
            return false;
        }
        inRow++;
        return true;
    }

    /// <summary>Every <c>count</c> sets the rotation size; the last one wins, none keeps it.</summary>
    public static int CountFrom(List<XmlFeedElement> counts, int countAds)
    {
        foreach (XmlFeedElement c in counts)
            countAds = ParseId(c.Attribute("id"), "count");
        return countAds;
    }

    /// <summary>
    /// The rotating pick: advance the counter of the consumer's kind once (wrapping to 1 after the rotation
    /// size), then take every entry whose id equals it.
    /// </summary>
    public static void PickRotating(List<XmlFeedElement> games, PickCounter pickGame, int countAds, IPromoPick consumer)
    {
        pickGame.Value = pickGame.Value < countAds ? pickGame.Value + 1 : 1;
        double pick = pickGame.Value;
        foreach (XmlFeedElement game in games)
        {
            if (ParseId(game.Attribute("id"), "game") != pick)
                continue;
            consumer.PromoText = Child(game, "promoText");
            consumer.ThumbURL = Child(game, "thumbURL");
            consumer.Link = Child(game, "Link");
            if (consumer.Link.Contains(Application.Identifier, StringComparison.Ordinal))
            {
                consumer.SelfMatched();
                return;
            }
            consumer.StartImageStep();
        }
    }
}
