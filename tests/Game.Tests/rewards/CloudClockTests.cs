using System.Text;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Web;
using CamberCity.Testing;
using static CamberCity.Testing.LoopbackServer;

namespace CamberCity.Game.Tests.Rewards;

/// <summary>The reward clocks asking world-time services, served by a small server of the test's own on the loopback address.</summary>
public class CloudClockTests : IDisposable
{
    private const int Retries = 2;

    private static readonly WebClientOptions Quick = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        ReadTimeout = TimeSpan.FromSeconds(1),
        MaxResponseBytes = 4096,
    };

    private static readonly DateTimeOffset Served = new(2024, 5, 1, 12, 34, 56, TimeSpan.FromHours(2));

    private readonly LoopbackServer _server = new();
    private readonly RewardWorld _world = new();

    public CloudClockTests()
    {
        _world.Engine.Web = new WebClient(Quick, _world.Engine.MainThread);
        _server
            .On("/datetime", Answer.Json("""{"datetime":"2024-05-01T12:34:56.123456+02:00","utcOffset":"+02:00","currentFileTime":1.5}"""))
            .On("/current", Answer.Json("""{"currentDateTime":"2024-05-01T10:34+00:00","datetime":"not this one","serviceResponse":null}"""))
            .On("/500", Answer.Json("""{"datetime":"2024-05-01T12:34:56.123456+02:00"}""", 500))
            .On("/silent", Answer.Silence())
            .On("/empty", Answer.Json(""))
            .On("/malformed", Answer.Json("""{"datetime": "2024-05-01T12:34:56.123456+02:00" """))
            .On("/html", Answer.Text("<html><body>Service busy</body></html>"))
            .On("/wrong-type", Answer.Json("""{"datetime": 20240501123456}"""))
            .On("/huge", Answer.Json("{\"datetime\":\"" + new string('9', 100_000) + "\"}"))
            .On("/wrong-format", Answer.Json("""{"datetime":"01/05/2024 12:34"}"""))
            .On("/neither", Answer.Json("""{"utcOffset":"+02:00","timeZoneName":"somewhere"}"""));
    }

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
        GC.SuppressFinalize(this);
    }

    private CloudClock Service(string path, string? format = null) =>
        new() { name = path, url = _server.Url(path), timeFormat = format ?? CloudClock.DefaultTimeFormat };

    private Action<RewardsBase> Cloud(params CloudClock[] services) => r =>
    {
        r.useCloudClock = true;
        r.maxRetries = Retries;
        r.cloudClockList = services.ToList();
    };

    /// <summary>Steps frames, and between them waits (without sleeping) for requests in flight to hand back their answers.</summary>
    private async Task RunUntil(Func<bool> done)
    {
        for (int frame = 0; frame < 5000 && !done(); frame++)
        {
            _world.Frames(1);
            if (_world.Engine.Web.Pending > 0) await _world.Engine.Web.WhenIdleAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        Assert.True(done(), "the reward clock never finished initialising\n" + string.Join("\n", _world.Log.Recent));
    }

    private (TimedScene timed, DailyScene daily) LoadBoth(string path) =>
        _world.Load("Garage", s => (TimedScene.Build(Cloud(Service(path)))(s), DailyScene.Build(Cloud(Service(path)))(s)));

    private void AssertNothingThrew() =>
        Assert.DoesNotContain(_world.Log.Recent, l => l.Contains("failed in", StringComparison.Ordinal) || l.Contains("routine of", StringComparison.Ordinal));

    public static TheoryData<string, string?, DateTimeOffset, string> GoodAnswers() => new()
    {
        { "/datetime", null, Served.AddTicks(1_234_560), "Time Cloud Clock: 2024/05/01 12:34:56" },
        { "/current", "yyyy-MM-dd'T'HH:mmzzz", new DateTimeOffset(2024, 5, 1, 10, 34, 0, TimeSpan.Zero), "Time Cloud Clock: 2024/05/01 10:34:00" },
    };

    [Theory]
    [MemberData(nameof(GoodAnswers))]
    public async Task AGoodAnswer_InitialisesTheClock_WithTheTimeAsServed(string path, string? format, DateTimeOffset expected, string logLine)
    {
        var g = _world.Load("Garage", TimedScene.Build(Cloud(Service(path, format))));

        await RunUntil(() => g.Timed.isInitialized || g.Timed.isErrorConnect);

        Assert.True(g.Timed.isInitialized);
        Assert.False(g.Timed.isErrorConnect);
        var shared = CloudClockBuilder.For(_world.Engine);
        Assert.Equal(CloudClockState.Initialized, shared.currentState);
        Assert.Equal(expected, shared.cloudClockDate);
        Assert.Equal(expected, g.Timed.now);
        Assert.True(_world.Logged(logLine), string.Join("\n", _world.Log.Recent));
        Assert.Equal(1, _server.Hits(path));
        Assert.Empty(_world.Complaints());

        // From here the clock runs on frame time, and the shared time with it.
        _world.Seconds(1f);
        Assert.InRange((g.Timed.now - expected).TotalSeconds, 0.999, 1.001);
        Assert.Equal(g.Timed.now, shared.cloudClockDate);
        Assert.Equal("00:59:59", g.Text.Text);
    }

    [Theory]
    [InlineData("/500", "HTTP 500 Internal Server Error")]
    [InlineData("/silent", "no answer from 127.0.0.1")]
    [InlineData("/empty", "unreadable answer: the text is empty")]
    [InlineData("/malformed", "unreadable answer: not the expected JSON")]
    [InlineData("/html", "unreadable answer: not the expected JSON")]
    [InlineData("/wrong-type", "unreadable answer: not the expected JSON")]
    [InlineData("/huge", "more than the 4096 allowed")]
    [InlineData("/wrong-format", "does not match the format yyyy-MM-dd'T'HH:mm:ss.ffffffzzz")]
    [InlineData("/neither", "the answer has neither currentDateTime nor datetime")]
    public async Task ABadAnswer_IsAFailedAttempt_RetriedThenGivenUp_AndTheRewardNeverCounts(string path, string reason)
    {
        var g = _world.Load("Garage", TimedScene.Build(Cloud(Service(path))));
        (bool error, string message)? told = null;
        g.Timed.onInitialize += (e, m) => told = (e, m);

        await RunUntil(() => g.Timed.isInitialized || g.Timed.isErrorConnect);

        string url = _server.Url(path);
        Assert.True(g.Timed.isErrorConnect);
        Assert.False(g.Timed.isInitialized);
        Assert.Equal(CloudClockState.FailedToInitialize, CloudClockBuilder.For(_world.Engine).currentState);
        Assert.Equal(Retries, _server.Hits(path));
        Assert.True(_world.Logged($"[warning] Error Loading Cloud Clock {url}. Retrying connection 1"));
        Assert.True(_world.Logged($"[warning] Error Loading Cloud Clock {url}. Retrying connection 2"));
        Assert.True(_world.Logged($"[error] Error Loading Cloud Clock: {url} Error:"));
        Assert.Contains(reason, g.Timed.errorMessage);
        Assert.Equal((true, g.Timed.errorMessage), told);
        AssertNothingThrew();

        _world.Seconds(1f);
        Assert.Equal(TimedScene.SceneText, g.Text.Text);
        Assert.False(g.Claim.Interactable);
        Assert.False(g.Claim.Click());
    }

    [Fact]
    public async Task AFirstServiceThatFails_GivesWayToTheSecond()
    {
        var g = _world.Load("Garage", TimedScene.Build(Cloud(Service("/500"), Service("/datetime"))));

        await RunUntil(() => g.Timed.isInitialized || g.Timed.isErrorConnect);

        Assert.True(g.Timed.isInitialized);
        Assert.Equal(Retries, _server.Hits("/500"));
        Assert.Equal(1, _server.Hits("/datetime"));
        Assert.True(_world.Logged($"[error] Error Loading Cloud Clock: {_server.Url("/500")} Error:HTTP 500 Internal Server Error"));
        Assert.True(_world.Logged("[info] Time Cloud Clock: 2024/05/01 12:34:56"));
        Assert.Equal(Served.AddTicks(1_234_560), g.Timed.now);
        AssertNothingThrew();
    }

    [Fact]
    public async Task AServicesKey_NeverReachesTheLog()
    {
        var keyed = new CloudClock { name = "keyed", url = $"http://clock:hunter2@127.0.0.1:{_server.Port}/500?key=s3cret-token" };
        var g = _world.Load("Garage", TimedScene.Build(Cloud(keyed)));

        await RunUntil(() => g.Timed.isErrorConnect || g.Timed.isInitialized);

        Assert.True(_world.Logged($"Error Loading Cloud Clock: http://127.0.0.1:{_server.Port}/500?… Error:"), string.Join("\n", _world.Log.Recent));
        Assert.DoesNotContain(_world.Log.Recent, l => l.Contains("s3cret", StringComparison.Ordinal) || l.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheTimedRewardAndTheDailyRow_ShareOneAnswer()
    {
        var g = LoadBoth("/datetime");

        await RunUntil(() => g.timed.Timed.isInitialized && g.daily.Daily.isInitialized);

        Assert.Equal(1, _server.Hits("/datetime"));
        Assert.Equal(g.timed.Timed.now, g.daily.Daily.now);
        Assert.Equal("Ready", g.daily.MenuText.Text);
    }

    [Fact]
    public async Task WhenTheAskerGoesAwayMidRequest_TheNextOneWaitingAsksAgain()
    {
        var g = LoadBoth("/datetime");
        Assert.Equal(CloudClockState.Initializing, CloudClockBuilder.For(_world.Engine).currentState);

        g.timed.Timed.GameObject.SetActive(false);
        await RunUntil(() => g.daily.Daily.isInitialized || g.daily.Daily.isErrorConnect);

        Assert.True(g.daily.Daily.isInitialized);
        Assert.True(_world.Logged("went away before an answer came; asking again"));
        Assert.Equal(Served.AddTicks(1_234_560), g.daily.Daily.now);
    }

    [Fact]
    public async Task NoServiceConfigured_FailsAtOnce_AndTheDailyMenuStaysUnusable()
    {
        var d = _world.Load("Garage", DailyScene.Build(Cloud()));

        await RunUntil(() => d.Daily.isErrorConnect || d.Daily.isInitialized);

        Assert.True(d.Daily.isErrorConnect);
        Assert.True(_world.Logged("no world-time service is configured"));
        Assert.True(_world.Logged("the daily row has no clock (error: True"));
        Assert.False(d.Menu.Interactable);
        AssertNothingThrew();
    }
}
