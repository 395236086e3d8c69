/*
 * Runs the web client against a small HTTP server on the loopback address and checks that answers
 * and failures alike come back as values. Tests register an answer for a path, request it and
 * inspect the response. xUnit creates the class anew for each test, so each has a fresh server and
 * client, and Dispose closes both. The last test goes through an engine, where a finished request
 * becomes visible only during a frame.
 */
using System.Text;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Web;
using CamberCity.Testing;
using static CamberCity.Testing.LoopbackServer;

namespace CamberCity.Platform.Tests.Web;

public class WebClientTests : IDisposable
{
    /// <summary>
    /// The limits are tight to keep the failure cases quick and small: a silent server costs about
    /// a second, and anything over 1024 bytes is too long. The expected messages quote that size.
    /// </summary>
    private static readonly WebClientOptions Quick = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        ReadTimeout = TimeSpan.FromSeconds(1),
        MaxResponseBytes = 1024,
    };

    private readonly LoopbackServer _server = new();
    private readonly WebClient _client = new(Quick);

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public async Task AnAnswer_ComesBackAsText_InItsCharset()
    {
        // The letters outside ASCII would come back garbled if the body were decoded with the
        // wrong charset.
        _server.On("/hello", Answer.Text("grüß dich"));

        var r = await _client.GetTextAsync(_server.Url("/hello"));

        Assert.True(r.Ok, r.Error);
        Assert.Equal((200, "grüß dich", ""), (r.StatusCode, r.Text, r.Error));
    }

    [Fact]
    public async Task ARedirectWithinTheScheme_IsFollowed_OneToAnotherSchemeIsRefused()
    {
        _server.On("/old", Answer.Redirect("/new")).On("/new", Answer.Text("moved here"))
            .On("/secure", Answer.Redirect($"https://127.0.0.1:{_server.Port}/new", 301));

        var followed = await _client.GetTextAsync(_server.Url("/old"));
        var refused = await _client.GetTextAsync(_server.Url("/secure"));

        Assert.Equal("moved here", followed.Text);
        Assert.False(refused.Ok);
        Assert.Contains("redirect from http to https refused", refused.Error);
        // A refused redirect keeps the status of the answer that asked for it.
        Assert.Equal(301, refused.StatusCode);
    }

    /// <summary>
    /// Each path is both registered and requested. The two oversized answers differ in what can be
    /// known: a declared length is reported in full, 4096, while a chunked body can only be said to
    /// exceed the limit.
    /// </summary>
    public static TheoryData<string, Answer, string> Failures() => new()
    {
        { "/500", Answer.Json("{\"error\":true}", 500), "HTTP 500 Internal Server Error" },
        { "/silent", Answer.Silence(), "no answer from 127.0.0.1" },
        { "/declared-huge", new Answer(200, new byte[4096]), "the answer is 4096 bytes, more than the 1024 allowed" },
        { "/streamed-huge", new Answer(200, Encoding.ASCII.GetBytes(new string('x', 50_000)), Chunked: true), "longer than the 1024 bytes allowed" },
        { "/loop", Answer.Redirect("/loop"), "more than 3 redirects" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailure_IsAValueWithItsReason_NeverAnException(string path, Answer answer, string reason)
    {
        _server.On(path, answer);

        var r = await _client.GetTextAsync(_server.Url(path));

        Assert.False(r.Ok);
        // No part of a failed answer's body is handed on, not even the JSON that came with the
        // 500.
        Assert.Equal("", r.Text);
        Assert.Contains(reason, r.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/time", "is not an http or https address")]
    [InlineData("not an address", "is not an http or https address")]
    [InlineData("", "is not an http or https address")]
    public async Task AnAddressThatIsNotHttp_IsRefusedBeforeAnythingIsSent(string url, string reason)
    {
        var r = await _client.GetTextAsync(url);

        Assert.False(r.Ok);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public async Task NoServerListening_IsAFailureWithTheReason()
    {
        int port;
        // Starting and closing a server yields a port that was free a moment ago and has no
        // listener now.
        using (var gone = new LoopbackServer()) port = gone.Port;

        var r = await _client.GetTextAsync($"http://127.0.0.1:{port}/time");

        Assert.False(r.Ok);
        // Status 0 means that no HTTP answer came at all.
        Assert.Equal(0, r.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    [Fact]
    public async Task ARequestFromTheEngine_CompletesOnTheFrameLoop_NotOnThePoolThread()
    {
        _server.On("/time", Answer.Json("{}"));
        using var engine = TestEngine.Create();
        engine.Web = new WebClient(Quick, engine.MainThread);

        var request = engine.Web.Get(_server.Url("/time"));
        // Waits for the network side only, without running a frame. The 30 s bound turns a stuck
        // request into a failed test instead of a hang.
        await engine.Web.WhenIdleAsync().WaitAsync(TimeSpan.FromSeconds(30));

        // The answer is in, but game code sees it only once a frame has run the main-thread queue.
        Assert.False(request.IsDone);
        Assert.Null(request.Response);
        engine.Step(TestEngine.Frame);
        Assert.True(request.IsDone);
        Assert.Equal("{}", request.Response!.Text);
        Assert.Equal(0, engine.Web.Pending);
    }
}
