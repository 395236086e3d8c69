using System.Net;
using System.Text;

namespace CamberCity.Platform.Web;

/// <summary>
/// The engine's web client: an HTTP GET that returns the answer as text. The request runs on the thread
/// pool, off the frame loop; its outcome is handed back on the synchronization context given at
/// construction (the engine's main-thread queue), so game code reads it between frames like any other
/// state. Failures — no connection, a timeout, a non-2xx status, an answer over the size limit, a
/// redirect to another scheme — come back as a <see cref="WebResponse"/> with the reason; nothing throws.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly SynchronizationContext? _resumeOn;
    private readonly object _lock = new();
    private TaskCompletionSource _idle = NewIdleSignal(completed: true);
    private int _pending;
    private bool _disposed;

    /// <summary>A client with these limits (the defaults when null) that resumes on <paramref name="resumeOn"/>.</summary>
    /// <param name="options">Timeouts and size limit.</param>
    /// <param name="resumeOn">Where <see cref="Get"/> completes its requests; null completes them on the pool thread.</param>
    public WebClient(WebClientOptions? options = null, SynchronizationContext? resumeOn = null)
    {
        Options = options ?? new WebClientOptions();
        _resumeOn = resumeOn;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Options.ConnectTimeout,
            // Redirects are followed by hand so that one to another scheme can be refused.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("CamberCity/1.0");
    }

    /// <summary>The limits this client works within.</summary>
    public WebClientOptions Options { get; }

    /// <summary>Requests started with <see cref="Get"/> whose outcome has not been handed back yet.</summary>
    public int Pending
    {
        get
        {
            lock (_lock) return _pending;
        }
    }

    /// <summary>
    /// Starts a GET and returns at once. The returned request turns <see cref="WebRequest.IsDone"/> on the
    /// resume context (in the game: in the routine phase of a later frame), never earlier.
    /// </summary>
    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        lock (_lock)
        {
            if (_pending++ == 0) _idle = NewIdleSignal(completed: false);
        }
        _ = RunAsync(request);
        return request;
    }

    /// <summary>
    /// A task that completes once every request started with <see cref="Get"/> has handed its outcome to the
    /// resume context (already completed when none is pending). Tests await it between frames instead of sleeping.
    /// </summary>
    public Task WhenIdleAsync()
    {
        lock (_lock) return _idle.Task;
    }

    /// <summary>Fetches <paramref name="url"/> as text. Never throws: every failure is a <see cref="WebResponse"/> with its reason.</summary>
    public async Task<WebResponse> GetTextAsync(string url, CancellationToken cancel = default)
    {
        try
        {
            return await FetchAsync(url, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebResponse.Failure("the request was cancelled");
        }
        catch (Exception e)
        {
            return WebResponse.Failure(Describe(e));
        }
    }

    /// <summary>Stops the client; requests still in flight end as failures.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _http.Dispose();
    }

    private async Task RunAsync(WebRequest request)
    {
        var response = await GetTextAsync(request.Url).ConfigureAwait(false);
        if (_resumeOn is null) request.Complete(response);
        else _resumeOn.Post(static state =>
        {
            var (r, answer) = ((WebRequest, WebResponse))state!;
            r.Complete(answer);
        }, (request, response));
        TaskCompletionSource? idle = null;
        lock (_lock)
        {
            if (--_pending == 0) idle = _idle;
        }
        idle?.TrySetResult();
    }

    private async Task<WebResponse> FetchAsync(string url, CancellationToken cancel)
    {
        if (_disposed) return WebResponse.Failure("the web client is closed");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failure($"'{url}' is not an http or https address");
        string scheme = uri.Scheme;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        for (int hop = 0; ; hop++)
        {
            timer.CancelAfter(Options.ConnectTimeout + Options.ReadTimeout);
            HttpResponseMessage answer;
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                answer = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                return WebResponse.Failure($"no answer from {uri.Authority} within {Seconds(Options.ConnectTimeout + Options.ReadTimeout)}");
            }
            using (answer)
            {
                int status = (int)answer.StatusCode;
                if (IsRedirect(status))
                {
                    var location = answer.Headers.Location;
                    if (location is null) return WebResponse.Failure($"HTTP {status} redirect without an address", status);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != scheme) return WebResponse.Failure($"redirect from {scheme} to {next.Scheme} refused ({next.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)})", status);
                    if (hop >= Options.MaxRedirects) return WebResponse.Failure($"more than {Options.MaxRedirects} redirects", status);
                    uri = next;
                    continue;
                }
                if (status < 200 || status > 299) return WebResponse.Failure($"HTTP {status} {answer.ReasonPhrase}".TrimEnd(), status);
                return await ReadBodyAsync(answer, status, timer, cancel).ConfigureAwait(false);
            }
        }
    }

    private async Task<WebResponse> ReadBodyAsync(HttpResponseMessage answer, int status, CancellationTokenSource timer, CancellationToken cancel)
    {
        int max = Options.MaxResponseBytes;
        if (answer.Content.Headers.ContentLength is long declared && declared > max)
            return WebResponse.Failure($"the answer is {declared} bytes, more than the {max} allowed", status);
        try
        {
            await using var body = await answer.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(max + 1, 16 * 1024)];
            using var kept = new MemoryStream();
            while (true)
            {
                // Each piece of the body gets the read timeout afresh: a slow but steady answer is fine, a stalled one is not.
                timer.CancelAfter(Options.ReadTimeout);
                int n = await body.ReadAsync(buffer, timer.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (kept.Length + n > max) return WebResponse.Failure($"the answer is longer than the {max} bytes allowed", status);
                kept.Write(buffer, 0, n);
            }
            return WebResponse.Success(status, EncodingOf(answer).GetString(kept.GetBuffer(), 0, (int)kept.Length));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResponse.Failure($"the answer stalled for more than {Seconds(Options.ReadTimeout)}", status);
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static Encoding EncodingOf(HttpResponseMessage answer)
    {
        var charset = answer.Content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    private static string Seconds(TimeSpan t) => $"{t.TotalSeconds:0.###} s";

    private static string Describe(Exception e)
    {
        var inner = e.InnerException;
        var text = inner is null || inner.Message == e.Message ? e.Message : e.Message + " (" + inner.Message + ")";
        return e.GetType().Name + ": " + text;
    }

    private static TaskCompletionSource NewIdleSignal(bool completed)
    {
        // Continuations must not run inside the lock or on the thread that finished the request.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (completed) tcs.SetResult();
        return tcs;
    }
}
