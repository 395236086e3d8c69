/*
 * Speaks just enough HTTP/1.1 over raw TCP for a test to control the framing, status and timing a
 * client sees. The constructor binds the listener and starts one accept loop, which hands each
 * connection to its own task; that task reads the request head, counts the path, finds its route
 * and writes the answer. Test code and connection tasks share the route and hit tables, hence the
 * concurrent dictionaries. Call On before the client sends, because a route is looked up once per
 * request. A single cancellation source ends the accept loop, reads, writes and holds.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CamberCity.Testing;

/// <summary>
/// A tiny HTTP server on the loopback address for web tests (the web client's and the world-time clock's): each path answers as the test says, and a
/// path that holds keeps the connection open without a word until the server is disposed. Counts requests
/// per path. One connection, one answer, then it closes.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<string, Func<Answer>> _routes = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        // The real number exists only after Start, so Port is read after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync();
    }

    public int Port { get; }

    public string Url(string path) => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}{path}");

    /// <summary>
    /// The key is the request target exactly as sent, query included, so "/a?x=1" is counted apart
    /// from "/a". Paths without a route are counted too.
    /// </summary>
    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    public LoopbackServer On(string path, Answer answer) => On(path, () => answer);

    /// <summary>
    /// The factory runs once per request on the connection's task, so answers can change from call
    /// to call, and simultaneous requests may run it concurrently. Registering a path again
    /// replaces its route. If the factory throws, the connection closes without an answer.
    /// </summary>
    public LoopbackServer On(string path, Func<Answer> answer)
    {
        _routes[path] = answer;
        return this;
    }

    /// <summary>What a path answers.</summary>
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/json", bool Hold = false,
        bool Chunked = false, bool DeclareLength = true, IReadOnlyDictionary<string, string>? Headers = null)
    {
        public static Answer Json(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
        public static Answer Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");
        /// <summary>
        /// Status 0 never reaches the wire, because Hold is checked before anything is written.
        /// </summary>
        public static Answer Silence() => new(0, [], Hold: true);
        public static Answer Redirect(string location, int status = 302) =>
            new(status, [], Headers: new Dictionary<string, string> { ["Location"] = location });
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a held connection does not keep later ones from being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPathAsync(stream);
                // Counted before the answer is made, so a factory that reads Hits on its first
                // request already sees 1, and held requests count as well.
                _hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
                var answer = _routes.TryGetValue(path, out var make) ? make() : Answer.Text("no such path", 404);
                if (answer.Hold)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await WriteAsync(stream, answer);
            }
            catch (Exception)
            {
                // The client went away or the server is stopping; either way this connection is done.
            }
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The head may arrive over several reads, so the whole text is searched each time and a
        // blank line split between two reads is still found.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // "GET /a?x=1 HTTP/1.1" yields "/a?x=1"; a client that closes without sending anything
        // yields "/".
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    private async Task WriteAsync(NetworkStream stream, Answer a)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {a.Status} {Reason(a.Status)}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Type: {a.ContentType}\r\n");
        head.Append("Connection: close\r\n");
        // Chunked wins over DeclareLength. With both off, only the closing connection marks the
        // end of the body.
        if (a.Chunked) head.Append("Transfer-Encoding: chunked\r\n");
        else if (a.DeclareLength) head.Append(CultureInfo.InvariantCulture, $"Content-Length: {a.Body.Length}\r\n");
        if (a.Headers is not null)
            foreach (var (k, v) in a.Headers) head.Append(CultureInfo.InvariantCulture, $"{k}: {v}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
        if (!a.Chunked)
        {
            await stream.WriteAsync(a.Body, _stop.Token);
            return;
        }
        const int piece = 8192;
        // A 20000-byte body goes out as chunks of 8192, 8192 and 3616 bytes, with hex sizes 2000,
        // 2000 and E20. An empty body skips straight to the terminating zero chunk.
        for (int at = 0; at < a.Body.Length; at += piece)
        {
            int n = Math.Min(piece, a.Body.Length - at);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("X", CultureInfo.InvariantCulture) + "\r\n"), _stop.Token);
            await stream.WriteAsync(a.Body.AsMemory(at, n), _stop.Token);
            await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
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
        // Held connections and the accept loop end on the cancellation; nothing here waits for them.
        _stop.Cancel();
        _listener.Stop();
        // The accept loop still uses the token source, so it is disposed only once that loop has
        // finished.
        _ = _accepting.ContinueWith(static (_, cts) => ((CancellationTokenSource)cts!).Dispose(), _stop, TaskScheduler.Default);
    }
}
