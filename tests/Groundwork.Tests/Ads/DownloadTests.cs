/*
 * Drives text and image downloads against the fixture's server and against files in an asset
 * folder, and checks how success, failure, refusal, cancelling and caching look to the caller.
 * Each test creates its own AdsFixture, then starts a fetch and steps frames with Host.Frame or
 * RunUntil, because a finished answer shows on the Download only after a frame has run. Assertions
 * then read IsDone, Error, Text or Texture, and Progress. Tests that need files build a uniquely
 * named folder under the temp path and delete it in a finally block.
 */
using System.Text;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Ads;

public class DownloadTests
{
    /// <summary>
    /// WaitForAll waits for the background work without running a frame, so the assertions before
    /// Host.Frame see the undelivered state and those after it the delivered one. RunUntil would
    /// hide that difference because it steps frames itself.
    /// </summary>
    [Fact]
    public void A_text_body_arrives_on_the_main_thread_between_frames_with_progress_one()
    {
        using var f = new AdsFixture();
        f.Server.Text("/feed.xml", "<games/>");
        Download d = Download.FetchText(f.Server.Url("/feed.xml"));
        Assert.True(f.Net.WaitForAll(TimeSpan.FromSeconds(60)));
        // Finished in the background, but nothing is visible until the frame loop hands it over.
        Assert.False(d.IsDone);
        Assert.True(d.KeepWaiting);
        f.Host.Frame();
        Assert.True(d.IsDone);
        Assert.Null(d.Error);
        Assert.Equal("<games/>", d.Text);
        Assert.Equal(1f, d.Progress);
    }

    [Fact]
    public void A_timed_sequence_waits_for_the_download_without_blocking_frames()
    {
        using var f = new AdsFixture();
        f.Net.Settings.FrameWait = TimeSpan.Zero;
        // The route holds its answer until the gate is set, so the download is certain to be
        // pending during the ten frames below, and a null Result there does not depend on timing.
        var gate = new ManualResetEventSlim(false);
        f.Server.Set("/slow", new Route { Body = Encoding.UTF8.GetBytes("late"), Gate = gate });
        var waiter = new GameObject("w").AddComponent<Waiter>();
        // Address is set after AddComponent, which works only because Start is not called inside
        // it. Were Start to run there, the coroutine would fetch the empty default.
        waiter.Address = f.Server.Url("/slow");
        f.Host.Frames(10);
        Assert.Equal(10, Time.FrameCount);
        Assert.Null(waiter.Result);
        gate.Set();
        Assert.True(f.Net.WaitForAll(TimeSpan.FromSeconds(60)));
        f.Host.Frames(2);
        Assert.Equal("late", waiter.Result);
    }

    private sealed class Waiter : Behaviour
    {
        public string Address = "";
        public string? Result;

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            Download d = Download.FetchText(Address);
            yield return d;
            Result = d.Text;
        }
    }

    /// <summary>
    /// The first value names both the case and the path requested, the second is the start of the
    /// expected error. A new row needs a matching route in the test; 404 has none, so the server's
    /// answer to an unknown path is what gets tested.
    /// </summary>
    public static TheoryData<string, string> FailingAnswers => new()
    {
        { "404", "HTTP/1.1 404" },
        { "500", "HTTP/1.1 500" },
        { "slow", "Request timed out" },
        { "big-declared", "Body too large" },
        { "big-chunked", "Body too large" },
        { "redirect-loop", "Too many redirects" },
        { "redirect-file", "Redirect to a refused address" },
    };

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public void Failures_end_done_with_an_error_text_and_no_body(string kind, string errorStart)
    {
        using var f = new AdsFixture();
        // Long enough for a local answer on a busy machine; the slow one is held far beyond it.
        f.Net.Settings.Timeout = TimeSpan.FromSeconds(2);
        f.Net.Settings.MaxTextBytes = 1000;
        f.Server.Text("/500", "broken", 500);
        f.Server.Set("/slow", new Route { Body = Encoding.UTF8.GetBytes("<games/>"), DelayMs = 30_000 });
        f.Server.Set("/big-declared", new Route { Body = new byte[5000] });
        // Nothing announces the size here, so the 1000-byte limit has to be applied to the 5000
        // bytes as they are read.
        f.Server.Set("/big-chunked", new Route { Body = new byte[5000], OmitLength = true });
        // Redirects to itself, so only a limit on hops can end it.
        f.Server.Set("/redirect-loop", new Route { Status = 302, Location = "/redirect-loop" });
        f.Server.Set("/redirect-file", new Route { Status = 302, Location = "file:///etc/passwd" });
        Download d = Download.FetchText(f.Server.Url("/" + kind));
        Assert.True(f.RunUntil(() => d.IsDone, 10));
        Assert.NotNull(d.Error);
        Assert.StartsWith(errorStart, d.Error);
        Assert.Equal("", d.Text);
        // The 500 answer delivers its whole body, yet progress must stay below one, the value that
        // stands for success.
        Assert.True(d.Progress < 1f);
    }

    [Fact]
    public void A_redirect_within_the_hop_limit_is_followed()
    {
        using var f = new AdsFixture();
        // Two hops: /old gives a relative Location and /mid an absolute one, so both forms have to
        // be resolved.
        f.Server.Set("/old", new Route { Status = 301, Location = "/mid" });
        f.Server.Set("/mid", new Route { Status = 302, Location = f.Server.Url("/new") });
        f.Server.Text("/new", "here");
        Download d = Download.FetchText(f.Server.Url("/old"));
        Assert.True(f.RunUntil(() => d.IsDone, 10));
        Assert.Null(d.Error);
        Assert.Equal("here", d.Text);
    }

    [Theory]
    [InlineData("ftp://example.invalid/feed.xml")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("not an address")]
    public void Other_schemes_are_refused_with_an_error(string address)
    {
        using var f = new AdsFixture();
        // FetchText has to return a Download even for an empty or unparsable address; the refusal
        // arrives as Error after frames have run, not as an exception here.
        Download d = Download.FetchText(address);
        Assert.True(f.RunUntil(() => d.IsDone, 5));
        Assert.NotNull(d.Error);
    }

    [Fact]
    public void File_addresses_are_served_only_from_inside_the_asset_folder()
    {
        using var f = new AdsFixture();
        string root = Path.Combine(Path.GetTempPath(), "gw-assets-" + Guid.NewGuid().ToString("N"));
        // The asset folder lies one level below root, so secret.txt is outside it and a single ../
        // reaches it, while deleting root still removes everything.
        string assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "ads"));
        File.WriteAllText(Path.Combine(assets, "ads", "feed.xml"), "inside");
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        // Both links have paths inside the asset folder but lead out of it: escape turns a
        // directory step into root, link.txt turns the last step into secret.txt. A check of the
        // path text alone would let them through.
        Directory.CreateSymbolicLink(Path.Combine(assets, "escape"), root);
        File.CreateSymbolicLink(Path.Combine(assets, "ads", "link.txt"), Path.Combine(root, "secret.txt"));
        try
        {
            f.Engine.App.AssetFolder = assets;
            // Paths count by where they end up. ads/../ads/feed.xml folds back inside and is
            // served; ads/%2E%2E/%2E%2E/secret.txt unescapes to ads/../../secret.txt, which is
            // root's secret.txt, and is refused. The missing file would lie inside the folder and
            // still has to end with an error.
            var cases = new (string address, bool ok)[]
            {
                ("file:ads/feed.xml", true),
                ("file://" + Path.Combine(assets, "ads", "feed.xml"), true),
                ("file:ads/../ads/feed.xml", true),
                ("file:../secret.txt", false),
                ("file:ads/%2E%2E/%2E%2E/secret.txt", false),
                ("file://" + Path.Combine(root, "secret.txt"), false),
                ("file:escape/secret.txt", false),
                ("file:ads/link.txt", false),
                ("file:ads/missing.xml", false),
                ("file:/etc/passwd", false),
            };
            var downloads = new List<Download>();
            foreach ((string address, bool _) in cases)
                downloads.Add(Download.FetchText(address));
            Assert.True(f.RunUntil(() => downloads.TrueForAll(d => d.IsDone), 5));
            for (int i = 0; i < cases.Length; i++)
            {
                Download d = downloads[i];
                if (cases[i].ok)
                {
                    Assert.Null(d.Error);
                    Assert.Equal("inside", d.Text);
                }
                else
                {
                    Assert.NotNull(d.Error);
                    Assert.DoesNotContain("outside", d.Text);
                }
            }
        }
        finally
        {
            // Recursive deletion removes a symbolic link itself and does not follow it, so the
            // escape link back to root causes no loop.
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_named_pipe_among_the_assets_is_refused_and_frees_its_download_slot(bool writer)
    {
        using var f = new AdsFixture();
        // With a single slot, games.xml can finish only after the pipe's download has given the
        // slot back.
        f.Net.Settings.MaxConcurrent = 1;
        string assets = Path.Combine(Path.GetTempPath(), "gw-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "ads"));
        string pipe = Path.Combine(assets, "ads", "feed.xml");
        // The pipe has to exist before the fetch starts, hence the wait. Opening a pipe for
        // reading blocks while nobody writes, and with the feeder below a read would not reach an
        // end; the two rows cover these cases.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe))
            mk.WaitForExit();
        File.WriteAllText(Path.Combine(assets, "ads", "games.xml"), "<games/>");
        // A writer that streams into the pipe as long as anyone reads it.
        System.Diagnostics.Process? feeder = writer
            ? System.Diagnostics.Process.Start("sh", new[] { "-c", "while :; do echo '<games>'; done > \"$0\"", pipe })
            : null;
        try
        {
            f.Engine.App.AssetFolder = assets;
            Download piped = Download.FetchText("file:ads/feed.xml");
            Download after = Download.FetchText("file:ads/games.xml");
            Assert.True(f.RunUntil(() => piped.IsDone && after.IsDone, 5));
            Assert.NotNull(piped.Error);
            Assert.Contains("not a regular file", piped.Error);
            Assert.Null(after.Error);
            Assert.Equal("<games/>", after.Text);
        }
        finally
        {
            if (feeder != null)
            {
                // The shell blocks on opening the pipe until a reader comes, so it may still be
                // running here. If a reader came and went, it may have ended by itself, and the
                // kill is skipped.
                if (!feeder.HasExited)
                    feeder.Kill();
                feeder.WaitForExit();
                feeder.Dispose();
            }
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void An_asset_folder_reached_through_a_link_still_serves_its_own_files()
    {
        using var f = new AdsFixture();
        string root = Path.Combine(Path.GetTempPath(), "gw-assets-" + Guid.NewGuid().ToString("N"));
        string real = Path.Combine(root, "real");
        Directory.CreateDirectory(real);
        File.WriteAllText(Path.Combine(real, "feed.xml"), "via link");
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        string linked = Path.Combine(root, "assets");
        // The files really live in root/real, so a containment check has to resolve the folder as
        // well as the file; comparing root/real/feed.xml with root/assets would refuse the
        // folder's own files.
        Directory.CreateSymbolicLink(linked, real);
        try
        {
            f.Engine.App.AssetFolder = linked;
            Download inside = Download.FetchText("file:feed.xml");
            Download outside = Download.FetchText("file:../secret.txt");
            Assert.True(f.RunUntil(() => inside.IsDone && outside.IsDone, 5));
            Assert.Equal("via link", inside.Text);
            Assert.NotNull(outside.Error);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void An_image_decodes_into_a_texture_and_bad_pictures_fail()
    {
        using var f = new AdsFixture();
        f.Net.Settings.MaxImageDimension = 64;
        string good = f.Picture("/good.png", 16, 250);
        // 65 is one past the limit of 64, the smallest size that must be refused.
        string huge = f.Picture("/huge.png", 65);
        f.Server.Bytes("/junk.png", Encoding.ASCII.GetBytes("this is not a picture at all"));
        Download a = Download.FetchImage(good);
        Download b = Download.FetchImage(huge);
        Download c = Download.FetchImage(f.Server.Url("/junk.png"));
        Assert.True(f.RunUntil(() => a.IsDone && b.IsDone && c.IsDone, 10));
        Assert.Null(a.Error);
        Assert.Equal(1f, a.Progress);
        Assert.NotNull(a.Texture);
        Assert.Equal(16, a.Texture!.Width);
        // 250 is the red passed to Picture; 20 and 30 are the green and blue the fixture paints.
        Assert.Equal(new Color(250 / 255f, 20 / 255f, 30 / 255f), a.Texture.GetPixel(3, 5));
        Assert.StartsWith("Picture too large", b.Error);
        Assert.Null(b.Texture);
        Assert.NotNull(c.Error);
        Assert.Null(c.Texture);
        Assert.True(c.Progress < 1f);
    }

    [Fact]
    public void A_picture_fetched_again_comes_from_the_cache_done_with_the_same_pixels()
    {
        using var f = new AdsFixture();
        string address = f.Picture("/p.png", 8, 120);
        Download first = Download.FetchImage(address);
        Assert.True(f.RunUntil(() => first.IsDone, 10));
        Assert.Null(first.Error);

        Download again = Download.FetchImage(address);
        // Like any other answer it is handed over between frames, not inside the call.
        Assert.False(again.IsDone);
        // One frame is enough, since no request goes out: Hits stays at 1 and CacheHits rises to
        // 1.
        f.Host.Frame();
        Assert.True(again.IsDone);
        Assert.Null(again.Error);
        Assert.Equal(1f, again.Progress);
        Assert.Equal(first.Texture!.Pixels, again.Texture!.Pixels);
        Assert.Equal(first.Bytes, again.Bytes);
        Assert.Equal(1, f.Server.Hits("/p.png"));
        Assert.Equal(1, f.Net.CacheHits);
    }

    public static TheoryData<string> UncachedEnds => new() { "404", "junk", "cancelled" };

    [Theory]
    [MemberData(nameof(UncachedEnds))]
    public void A_picture_that_did_not_arrive_whole_is_fetched_afresh_next_time(string how)
    {
        using var f = new AdsFixture();
        var gate = new ManualResetEventSlim(false);
        switch (how)
        {
            case "404":
                f.Server.Text("/p.png", "gone", 404);
                break;
            case "junk":
                f.Server.Bytes("/p.png", Encoding.ASCII.GetBytes("not a picture"));
                break;
            case "cancelled":
                var t = new Texture(8, 8);
                // The body is a valid picture, so the cancellation alone keeps it from being
                // cached.
                f.Server.Set("/p.png", new Route { ContentType = "image/png", Body = PngWriter.Encode(t), Gate = gate });
                break;
        }
        Download first = Download.FetchImage(f.Server.Url("/p.png"));
        if (how == "cancelled")
        {
            // Cancelling waits until the request has reached the server. A download cancelled
            // earlier might never send one, and the total of two hits below would not hold. The
            // gate opens only after Cancel, so the answer cannot win the race.
            Assert.True(f.RunUntil(() => f.Server.Hits("/p.png") == 1, 10));
            first.Cancel();
            gate.Set();
        }
        Assert.True(f.RunUntil(() => first.IsDone, 10));
        Assert.NotNull(first.Error);

        // Replaces the route at the same address with a good picture; red 60 in the result shows
        // that it came from this second fetch.
        f.Picture("/p.png", 8, 60);
        Download again = Download.FetchImage(f.Server.Url("/p.png"));
        Assert.True(f.RunUntil(() => again.IsDone, 10));
        Assert.Null(again.Error);
        Assert.Equal(new Color(60 / 255f, 20 / 255f, 30 / 255f), again.Texture!.GetPixel(1, 1));
        Assert.Equal(2, f.Server.Hits("/p.png"));
        Assert.Equal(0, f.Net.CacheHits);
    }
}
