/*
 * Serves canned HTTP answers to the tests over a loopback socket. The constructor starts listening
 * and launches AcceptLoop, which hands each connection to its own Serve task; Serve reads the
 * request head, counts the hit, looks up the route, waits if told to, writes the answer and closes
 * the connection. Tests register routes and read hit counts from their own thread while those
 * tasks run, so both tables are concurrent dictionaries keyed by path. Dispose cancels the shared
 * token, which ends the loop and any waiting answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Groundwork.Tests.Ads;

/// <summary>One canned answer of the test server.</summary>
public sealed class Route
{
    public int Status = 200;
    public string ContentType = "application/octet-stream";
    public byte[] Body = Array.Empty<byte>();
    /// <summary>
    /// Waited after the gate has opened and before the first header byte is sent, so the client
    /// sees a silent server.
    /// </summary>
    public int DelayMs;
    public string? Location;
    /// <summary>
    /// Leaves out Content-Length, so the client learns where the body ends from the closing
    /// connection.
    /// </summary>
    public bool OmitLength;
    /// <summary>When set, the answer waits until the gate opens.</summary>
    public ManualResetEventSlim? Gate;
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a free port, answering canned routes, one connection per request.
/// It stops with the test that made it.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<string, Route> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public TestHttpServer()
    {
        // Port 0 lets the system choose a free port. The real number exists only after Start, so
        // Port is read after it.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Replaces any earlier route for the path; requests that have already looked up their route
    /// keep the old one.
    /// </summary>
    public void Set(string path, Route route) => routes[path] = route;

    public void Text(string path, string body, int status = 200) =>
        Set(path, new Route { Status = status, ContentType = "text/xml; charset=utf-8", Body = Encoding.UTF8.GetBytes(body) });

    public void Bytes(string path, byte[] body, string type = "image/png") => Set(path, new Route { ContentType = type, Body = body });

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancellation or a stopped listener surfaces here as an exception and ends the
                // loop.
                return;
            }
            // Not awaited, so a gated or delayed answer does not keep other connections from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? requestLine = await ReadHead(stream);
                if (requestLine == null)
                    return;
                string[] parts = requestLine.Split(' ');
                string path = parts.Length > 1 ? parts[1] : "/";
                // Counted before the gate and the delay, so a request shows up in Hits even if its
                // answer is never delivered. Unknown paths are counted too.
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                Route route = routes.TryGetValue(path, out Route? r) ? r : new Route { Status = 404, Body = Encoding.ASCII.GetBytes("not here") };
                // Blocks this task's thread for at most 20 seconds. If the gate is still closed
                // then, the answer is sent anyway.
                route.Gate?.Wait(TimeSpan.FromSeconds(20), stop.Token);
                if (route.DelayMs > 0)
                    await Task.Delay(route.DelayMs, stop.Token);
                var head = new StringBuilder();
                head.Append($"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\n");
                head.Append($"Content-Type: {route.ContentType}\r\n");
                if (!route.OmitLength)
                    head.Append($"Content-Length: {route.Body.Length}\r\n");
                if (route.Location != null)
                    head.Append($"Location: {route.Location}\r\n");
                head.Append("Connection: close\r\n\r\n");
                byte[] headBytes = Encoding.ASCII.GetBytes(head.ToString());
                await stream.WriteAsync(headBytes, stop.Token);
                await stream.WriteAsync(route.Body, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception)
            {
                // The client went away (time-out, size cap); nothing to answer.
            }
        }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line that ends the head, or 16384 bytes, and returns the
    /// first line, such as "GET /feed.xml HTTP/1.1". It returns null if the client closes before
    /// that, and Serve then sends nothing and counts no hit.
    /// </summary>
    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 16384)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0)
                return null;
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n')
                break;
        }
        string text = Encoding.ASCII.GetString(buffer.ToArray());
        int end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end < 0 ? text : text.Substring(0, end);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelled before the listener stops, so the pending accept and any delayed answers are
        // released. The wait for the loop is limited to two seconds, and the token source is
        // disposed last because the loop still uses it.
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
