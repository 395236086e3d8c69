namespace CamberCity.Desktop.Tests.Host;

public class HostOptionsTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        Assert.True(HostOptions.TryParse(
            ["--data-dir", "/tmp/cc", "--size", "800x600", "--fullscreen", "--frames", "120", "--screenshot", "shot.png",
             "--script", "play.txt", "--fixed-dt", "0.0166", "--seed", "-7", "--demo"], out var o, out var error), error);
        Assert.Equal("/tmp/cc", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.FullScreen);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("play.txt"), o.ScriptPath);
        Assert.Equal(0.0166f, o.FixedDt);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Demo);
    }

    [Fact]
    public void TheRewardClockOptions_ShiftTheCalendar_AndListTheTimeServicesInOrder()
    {
        Assert.True(HostOptions.TryParse(
            ["--clock-offset", "-1.5", "--time-service", "http://127.0.0.1:8080/now", "--time-format", "yyyy-MM-dd'T'HH:mmzzz",
             "--time-service", "https://127.0.0.1:8443/time"], out var o, out var error), error);

        Assert.Equal(-1.5, o.ClockOffsetHours);
        Assert.Equal(
            [new CamberCity.Content.TimeService("http://127.0.0.1:8080/now", "yyyy-MM-dd'T'HH:mmzzz"), new CamberCity.Content.TimeService("https://127.0.0.1:8443/time")],
            o.TimeServices);
        Assert.True(HostOptions.TryParse([], out var plain, out _));
        Assert.Equal(0, plain.ClockOffsetHours);
        Assert.Empty(plain.TimeServices);
    }

    [Fact]
    public void Defaults_AreA1280By720WindowInRealTime_SavedInTheUsualPlace()
    {
        Assert.True(HostOptions.TryParse([], out var o, out _));
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(0f, o.FixedDt);
        Assert.Equal(0, o.Frames);
        Assert.Equal(CamberCity.Platform.Storage.SavePaths.DefaultDataDir(), o.DataDir);
    }

    [Theory]
    [InlineData("--size", "1280")]
    [InlineData("--size", "0x720")]
    [InlineData("--size", "axb")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--seed", "1.5")]
    [InlineData("--colour", "red")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--clock-offset", "tomorrow")]
    [InlineData("--clock-offset", "NaN")]
    [InlineData("--clock-offset", "1e12")]
    [InlineData("--time-service", "ftp://127.0.0.1/time")]
    [InlineData("--time-service", "time.example")]
    [InlineData("--time-format", "yyyy-MM-dd")]
    [InlineData("--time-service", "http://127.0.0.1:8080/now", "--time-format")]
    public void BadArguments_AreRefusedWithAReason(params string[] args)
    {
        Assert.False(HostOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void BadArguments_ExitWithUsageAndCodeTwo()
    {
        var stderr = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(ExitCodes.BadArguments, Program.Main(["--frames", "many"]));
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.Contains("--frames needs a positive whole number", captured.ToString());
        Assert.Contains("usage: CamberCity", captured.ToString());
    }
}
