using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Groundwork.Platform;

/// <summary>Limits every download obeys.</summary>
public sealed class DownloadSettings
{
    /// <summary>Wall-clock limit for one whole fetch, redirects and body included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest text body accepted (feeds are a few kilobytes).</summary>
    public long MaxTextBytes { get; set; } = 256 * 1024;

    /// <summary>Largest image body accepted.</summary>
    public long MaxImageBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Largest image side accepted, checked from the header before decoding.</summary>
    public int MaxImageDimension { get; set; } = 2048;

    public int MaxRedirects { get; set; } = 5;

    /// <summary>
    /// Downloads fetching at once in the whole game; later ones wait their turn. Keeps a feed with many entries
    /// from fanning out into as many parallel fetches and decoded pictures.
    /// </summary>
    public int MaxConcurrent { get; set; } = 4;

    /// <summary>
    /// How long the frame loop may wait, between frames, for downloads in flight to finish. Zero in the game,
    /// which never blocks; tests set it so that a local server's answers arrive on a known frame.
    /// </summary>
    public TimeSpan FrameWait { get; set; } = TimeSpan.Zero;

    /// <summary>
    /// Pixel bytes of decoded pictures kept by address, so a picture shown again is neither fetched nor decoded
    /// again; the least recently used go first. Zero keeps none.
    /// </summary>
    public long ImageCacheBytes { get; set; } = 64L * 1024 * 1024;
}

/// <summary>
/// Runs the downloads of one engine. A started download waits in a queue until the next frame boundary and then
/// fetches on a pool thread, at most <see cref="DownloadSettings.MaxConcurrent"/> at a time; so one cancelled in
/// the same frame it was started never reaches the network. Results are handed to the main thread through a
/// queue drained before each frame step, so completion is seen by sequences like any other wait.
/// </summary>
public sealed class DownloadService
{
    private static readonly EngineLocal<DownloadService?> ofEngine = new();

    private readonly Engine engine;
    private readonly ConcurrentQueue<Action> finished = new();
    private readonly AutoResetEvent finishedSignal = new(false);
    private readonly List<(Download download, Snapshot settings)> waiting = new();
    private readonly ImageCache images = new();
    private int inFlight;
    private int running;

    private DownloadService(Engine engine)
    {
        this.engine = engine;
        engine.BeforeFrameStep += Deliver;
    }

    public DownloadSettings Settings { get; } = new();

    /// <summary>Downloads started and not yet handed back to the main thread (waiting ones included).</summary>
    public int InFlight => Volatile.Read(ref inFlight) + finished.Count;

    /// <summary>Downloads fetching right now.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>The most downloads that were ever fetching at once in this engine.</summary>
    public int PeakRunning { get; private set; }

    /// <summary>Downloads that reached the network or the asset folder.</summary>
    public int Fetched { get; private set; }

    /// <summary>The service of <paramref name="engine"/>, made on first use.</summary>
    public static DownloadService For(Engine engine)
    {
        DownloadService? s = ofEngine.Get(engine);
        if (s == null)
        {
            s = new DownloadService(engine);
            ofEngine.Set(engine, s);
        }
        return s;
    }

    public static DownloadService Current => For(Engine.Current);

    /// <summary>Image downloads answered from the cache of decoded pictures.</summary>
    public int CacheHits { get; private set; }

    internal Download Start(string address, DownloadKind kind)
    {
        var d = new Download(address, kind, this);
        if (kind == DownloadKind.Image && images.TryGet(address, out byte[] body, out Texture picture))
        {
            // Handed over at the next frame boundary like a fetched one, so callers see one order of events.
            CacheHits++;
            finished.Enqueue(() =>
            {
                if (d.CancelRequested)
                    d.CompleteFailed(Download.CancelledError);
                else
                    d.CompleteOk(body, "", picture);
            });
            return d;
        }
        Interlocked.Increment(ref inFlight);
        waiting.Add((d, new Snapshot(Settings, engine.App.AssetFolder)));
        return d;
    }

    /// <summary>
    /// Stops a download: one still waiting is dropped before it fetches anything, one fetching is abandoned. Either
    /// way it ends as failed with "Cancelled", handed over at the next frame boundary like any other result.
    /// </summary>
    internal void Cancel(Download d)
    {
        if (d.IsDone || d.CancelRequested)
            return;
        d.CancelRequested = true;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].download != d)
                continue;
            waiting.RemoveAt(i);
            finished.Enqueue(() => d.CompleteFailed(Download.CancelledError));
            Interlocked.Decrement(ref inFlight);
            return;
        }
        d.Abort();
    }

    // Main thread only: starts waiting downloads while there is room.
    private void StartWaiting()
    {
        int cap = Math.Max(1, Settings.MaxConcurrent);
        while (waiting.Count > 0 && Volatile.Read(ref running) < cap)
        {
            (Download d, Snapshot s) = waiting[0];
            waiting.RemoveAt(0);
            int now = Interlocked.Increment(ref running);
            if (now > PeakRunning)
                PeakRunning = now;
            Fetched++;
            _ = Task.Run(() => Run(d, s));
        }
    }

    private readonly record struct Snapshot(TimeSpan Timeout, long MaxText, long MaxImage, int MaxDimension, int MaxRedirects, string AssetFolder)
    {
        public Snapshot(DownloadSettings s, string assetFolder)
            : this(s.Timeout, s.MaxTextBytes, s.MaxImageBytes, s.MaxImageDimension, s.MaxRedirects, assetFolder) { }
    }

    private async Task Run(Download d, Snapshot s)
    {
        byte[]? body = null;
        string? error;
        Texture? texture = null;
        string text = "";
        try
        {
            long cap = d.Kind == DownloadKind.Image ? s.MaxImage : s.MaxText;
            (body, error) = IsFileAddress(d.Address)
                ? ReadAssetFile(d, s.AssetFolder, cap, s.Timeout)
                : await FetchHttp(d, s, cap).ConfigureAwait(false);
            if (d.AbortToken.IsCancellationRequested)
                (body, error) = (null, Download.CancelledError);
            if (error == null && body != null)
            {
                if (d.Kind == DownloadKind.Image)
                    error = ImageDecoder.TryDecode(body, s.MaxDimension, out texture);
                else
                    text = DecodeText(body);
            }
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        byte[] okBody = body ?? Array.Empty<byte>();
        string? failure = d.AbortToken.IsCancellationRequested ? Download.CancelledError : error;
        if (failure != null)
            texture = null;
        finished.Enqueue(() =>
        {
            // A cancel that came after the body arrived still wins: the caller has moved on.
            if (d.CancelRequested)
                d.CompleteFailed(Download.CancelledError);
            else if (failure != null)
                d.CompleteFailed(failure);
            else
            {
                // Only a whole, decoded picture is kept; failures and cancelled fetches are tried afresh next time.
                if (d.Kind == DownloadKind.Image && texture != null)
                    images.Add(d.Address, okBody, texture, Settings.ImageCacheBytes);
                d.CompleteOk(okBody, text, texture);
            }
        });
        Interlocked.Decrement(ref running);
        Interlocked.Decrement(ref inFlight);
        finishedSignal.Set();
    }

    private void Deliver()
    {
        StartWaiting();
        if (Settings.FrameWait > TimeSpan.Zero)
            WaitAndStart(Settings.FrameWait);
        while (finished.TryDequeue(out Action? complete))
            complete();
    }

    // Waits for the fetches, starting waiting ones as room frees; false when the limit passed first.
    private bool WaitAndStart(TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            StartWaiting();
            if (Volatile.Read(ref running) == 0 && waiting.Count == 0)
                return true;
            TimeSpan left = limit - watch.Elapsed;
            if (left <= TimeSpan.Zero)
                return false;
            finishedSignal.WaitOne(left);
        }
    }

    /// <summary>
    /// Blocks until every started download has finished fetching (results are still handed over by the next frame);
    /// for hosts shutting down and tests. Main thread only.
    /// </summary>
    public bool WaitForAll(TimeSpan limit) => WaitAndStart(limit);

    private static string DecodeText(byte[] body)
    {
        if (body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF)
            return Encoding.UTF8.GetString(body, 3, body.Length - 3);
        return Encoding.UTF8.GetString(body);
    }

    internal static bool IsFileAddress(string address) => address.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    // ---- bundled files ----

    // A bundled file gets the web's limits: its size cap, the time limit and the cancel. Only a regular file is
    // read, opened without waiting; a named pipe in the asset folder would otherwise hold a download slot for ever.
    private static (byte[]?, string?) ReadAssetFile(Download d, string assetFolder, long cap, TimeSpan timeout)
    {
        string? path = AssetPaths.Resolve(d.Address, assetFolder, out string? refusal);
        if (path == null)
            return (null, refusal);
        var info = new FileInfo(path);
        if (!info.Exists)
            return (null, "File not found: " + d.Address);
        if (info.Length > cap)
            return (null, $"Body too large: {info.Length} bytes, the limit is {cap}");
        var watch = Stopwatch.StartNew();
        try
        {
            using FileStream fs = RegularFiles.OpenRegular(path);
            var ms = new MemoryStream((int)Math.Min(Math.Max(info.Length, 0), cap));
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (ms.Length + n > cap)
                    return (null, $"Body too large: more than {cap} bytes");
                if (d.AbortToken.IsCancellationRequested)
                    return (null, Download.CancelledError);
                if (watch.Elapsed > timeout)
                    return (null, "Request timed out");
                ms.Write(buffer, 0, n);
            }
            byte[] bytes = ms.ToArray();
            d.ReportProgress(bytes.Length, bytes.Length);
            return (bytes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "Cannot read " + d.Address + ": " + e.Message);
        }
    }

    // ---- http(s) ----

    // Made on the first web fetch rather than with the service: the client and the networking stack's own set-up
    // cost a run that only reads its own files (a first start, a headless run) several milliseconds.
    private static class Web
    {
        internal static readonly HttpClient Http = CreateClient();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            UseCookies = false,
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Groundwork", "1.0"));
        return client;
    }

    private static async Task<(byte[]?, string?)> FetchHttp(Download d, Snapshot s, long cap)
    {
        if (!AppServices.IsWebAddress(d.Address, out Uri? uri))
            return (null, "Unsupported address: " + d.Address);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(d.AbortToken);
        cts.CancelAfter(s.Timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using HttpResponseMessage response = await Web.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (hop >= s.MaxRedirects)
                        return (null, "Too many redirects");
                    Uri? location = response.Headers.Location;
                    if (location == null)
                        return (null, $"HTTP/1.1 {status} redirect without a location");
                    Uri next = location.IsAbsoluteUri ? location : new Uri(uri!, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return (null, "Redirect to a refused address: " + next.Scheme);
                    if (uri!.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return (null, "Redirect from https to http refused");
                    uri = next;
                    continue;
                }
                if (status < 200 || status > 299)
                    return (null, $"HTTP/1.1 {status} {response.ReasonPhrase}".TrimEnd());
                long? declared = response.Content.Headers.ContentLength;
                if (declared > cap)
                    return (null, $"Body too large: {declared} bytes, the limit is {cap}");
                using Stream stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buffer = new MemoryStream();
                var chunk = new byte[16 * 1024];
                long total = declared ?? -1;
                while (true)
                {
                    int n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
                    if (n == 0)
                        break;
                    if (buffer.Length + n > cap)
                        return (null, $"Body too large: more than {cap} bytes");
                    buffer.Write(chunk, 0, n);
                    d.ReportProgress(buffer.Length, total);
                }
                if (declared.HasValue && buffer.Length != declared.Value)
                    return (null, "Body ended early");
                return (buffer.ToArray(), null);
            }
        }
        catch (OperationCanceledException)
        {
            if (d.AbortToken.IsCancellationRequested)
                return (null, Download.CancelledError);
            return (null, "Request timed out");
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
    }
}

/// <summary>Decoded pictures by address, least recently used first out, within a budget of pixel bytes. Main thread only.</summary>
internal sealed class ImageCache
{
    private readonly record struct Entry(string Address, byte[] Body, Texture Picture);

    private readonly Dictionary<string, LinkedListNode<Entry>> byAddress = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> order = new();
    private long bytes;

    public int Count => byAddress.Count;

    public bool TryGet(string address, out byte[] body, out Texture picture)
    {
        if (byAddress.TryGetValue(address, out LinkedListNode<Entry>? node))
        {
            order.Remove(node);
            order.AddFirst(node);
            body = node.Value.Body;
            picture = node.Value.Picture;
            return true;
        }
        body = Array.Empty<byte>();
        picture = null!;
        return false;
    }

    public void Add(string address, byte[] body, Texture picture, long budget)
    {
        if (byAddress.TryGetValue(address, out LinkedListNode<Entry>? old))
            Remove(old);
        long size = picture.Pixels.LongLength;
        if (size > budget)
            return;
        while (bytes + size > budget && order.Last != null)
            Remove(order.Last);
        byAddress[address] = order.AddFirst(new Entry(address, body, picture));
        bytes += size;
    }

    private void Remove(LinkedListNode<Entry> node)
    {
        order.Remove(node);
        byAddress.Remove(node.Value.Address);
        bytes -= node.Value.Picture.Pixels.LongLength;
    }
}
