/*
 * Gives a test one headless engine and one local HTTP server, with the download and ad settings
 * already adjusted. PromoFeed builds feed XML and, through Picture, registers a picture for each
 * game as it goes; ServeFeed then puts the XML on the server and returns the address to hand to a
 * component. The test runs frames through Settle or RunUntil and reads the outcome from Log,
 * Count, LinesStartingWith or Opened. Routes have to be registered before the frame whose code
 * requests them.
 */
using System.Text;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;

namespace Groundwork.Tests.Ads;

/// <summary>
/// A headless engine whose downloads finish between frames (the frame loop waits for the local server), with
/// a local server and helpers to write feeds and pictures.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public AdsFixture(bool developmentBuild = false, string appId = "com.groundwork.constructionsim")
    {
        Host = new HeadlessHost(new EngineOptions
        {
            ThrowOnComponentException = true,
            EchoLogToConsole = false,
            DevelopmentBuild = developmentBuild,
            AppIdentifier = appId,
        });
        Net = DownloadService.For(Host.Engine);
        // Upper limit on how long a frame waits for downloads. Tests that hold an answer behind a
        // gate lower it to zero or 100 ms, or every frame would sit out the ten seconds.
        Net.Settings.FrameWait = TimeSpan.FromSeconds(10);
        Net.Settings.Timeout = TimeSpan.FromSeconds(5);
        Ads = AdPlatform.Current;
        Ads.Settings.LoadDelay = 0.5f;
        Server = new TestHttpServer();
    }

    public HeadlessHost Host { get; }
    public Groundwork.Platform.Engine Engine => Host.Engine;
    public DownloadService Net { get; }
    public AdPlatform Ads { get; }
    public TestHttpServer Server { get; }
    public IReadOnlyList<string> Log => Host.Engine.Log.Lines;
    /// <summary>
    /// The cast holds while the engine's opener is a RecordingUrlOpener; setting another kind makes
    /// this property throw.
    /// </summary>
    public List<string> Opened => ((RecordingUrlOpener)Host.Engine.App.UrlOpener).Opened;

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);

    /// <summary>Runs frames until nothing is downloading any more (or the limit passes).</summary>
    public void Settle(int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Frame();
            // One idle check is not enough: code that waited for a feed may start its picture
            // download in the following frame. The loop ends after a second frame that also leaves
            // nothing in flight. Reaching maxFrames returns without failing, so callers assert the
            // outcome themselves.
            if (Net.InFlight == 0)
            {
                Host.Frame();
                if (Net.InFlight == 0)
                    return;
            }
        }
    }

    public int Count(string line)
    {
        int n = 0;
        foreach (string l in Log)
            if (l == line)
                n++;
        return n;
    }

    public List<string> LinesStartingWith(string prefix)
    {
        var found = new List<string>();
        foreach (string l in Log)
            if (l.StartsWith(prefix, StringComparison.Ordinal))
                found.Add(l);
        return found;
    }

    /// <summary>Serves a picture of the given size and colour at the path; returns its address.</summary>
    public string Picture(string path, int size = 8, byte red = 200)
    {
        var t = new Texture(size, size);
        // Pixels hold four bytes each in red, green, blue, alpha order. Only red varies, so a test
        // can tell pictures apart by Pixels[0].
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = red;
            t.Pixels[i + 1] = 20;
            t.Pixels[i + 2] = 30;
            t.Pixels[i + 3] = 255;
        }
        Server.Bytes(path, PngWriter.Encode(t));
        return Server.Url(path);
    }

    /// <summary>A promotional feed: a count element (or none) and games (id, link).</summary>
    public string PromoFeed(int? count, params (string id, string link)[] games)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<games>\n");
        if (count.HasValue)
            sb.Append($"  <count id=\"{count.Value}\"/>\n");
        for (int i = 0; i < games.Length; i++)
        {
            // Numbering follows position, not id: the second game gets /img/2.png, red 20 and the
            // title "Game 2" even if its id is "1". Ids and links are inserted unescaped, so they
            // must already be valid XML text.
            string thumb = Picture($"/img/{i + 1}.png", 8, (byte)(10 * (i + 1)));
            sb.Append($"  <game id=\"{games[i].id}\"><promoText>Game {i + 1}</promoText><thumbURL>{thumb}</thumbURL><Link>{games[i].link}</Link></game>\n");
        }
        sb.Append("</games>\n");
        return sb.ToString();
    }

    public string ServeFeed(string path, string xml)
    {
        Server.Text(path, xml);
        return Server.Url(path);
    }

    public void Dispose()
    {
        Server.Dispose();
        Host.Dispose();
    }
}
