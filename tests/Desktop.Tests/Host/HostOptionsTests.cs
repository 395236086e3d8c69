/*
 * Exercises the host's command line at two levels. The parsing tests call HostOptions.TryParse
 * directly and look at either the resulting options or the error text, covering defaults, accepted
 * limits and refusals. The exit-code tests go through Program.Main instead, swapping Console.Error
 * for a StringWriter to read what a user would see, then restoring it. Since Console.Error belongs
 * to the whole process, the restore sits in a finally block so that a failing run cannot leave
 * later output captured.
 */
namespace CamberCity.Desktop.Tests.Host;

public class HostOptionsTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        // All the options go through one call, so an option that took too many or too few
        // arguments would upset those after it. The seed of -7 also shows that a leading dash does
        // not stop a token from being read as a value. Passing error as the assertion message
        // makes a refusal explain itself.
        Assert.True(HostOptions.TryParse(
            ["--data-dir", "/tmp/cc", "--size", "800x600", "--fullscreen", "--frames", "120", "--screenshot", "shot.png",
             "--script", "play.txt", "--fixed-dt", "0.0166", "--seed", "-7", "--demo", "--audio-wav", "heard.wav"], out var o, out var error), error);
        Assert.Equal("/tmp/cc", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.FullScreen);
        Assert.Equal(120, o.Frames);
        // The relative file names are expected back as full paths, resolved against the current
        // directory at the time of the test.
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("play.txt"), o.ScriptPath);
        Assert.Equal(0.0166f, o.FixedDt);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Demo);
        Assert.Equal(Path.GetFullPath("heard.wav"), o.AudioWavPath);
    }

    [Fact]
    public void TheRewardClockOptions_ShiftTheCalendar_AndListTheTimeServicesInOrder()
    {
        // A --time-format belongs to the --time-service before it. Here the first service gets the
        // format and the second, which has none after it, must equal a TimeService built from its
        // address alone. The negative, fractional offset shows that hours may go backwards and
        // need not be whole.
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
    public void Benchmark_IsReadWithItsRounds_AndStartsFromAnEmptySaveOfItsOwn()
    {
        // --passes stands directly before --size, so it must act as a bare switch and not consume
        // the next token.
        Assert.True(HostOptions.TryParse(["--benchmark", "--rounds", "3", "--passes", "--size", "1920x1080"], out var o, out var error), error);
        Assert.True(o.Benchmark);
        Assert.True(o.Passes);
        Assert.Equal(3, o.Rounds);
        // With no --data-dir, a benchmark must get a folder under the temp path, which keeps it
        // away from the player's usual save.
        Assert.NotEqual(CamberCity.Platform.Storage.SavePaths.DefaultDataDir(), o.DataDir);
        Assert.StartsWith(Path.GetTempPath(), o.DataDir);

        Assert.True(HostOptions.TryParse(["--benchmark", "--data-dir", "/tmp/bench"], out var kept, out _));
        // An explicit --data-dir wins over the benchmark's temp folder, and leaving out --rounds
        // gives 7.
        Assert.Equal("/tmp/bench", kept.DataDir);
        Assert.Equal(7, kept.Rounds);
    }

    [Fact]
    public void Defaults_AreA1280By720WindowInRealTime_SavedInTheUsualPlace()
    {
        Assert.True(HostOptions.TryParse([], out var o, out _));
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // A fixed step of 0 stands for real time here, although passing --fixed-dt 0 explicitly is
        // refused as out of range.
        Assert.Equal(0f, o.FixedDt);
        Assert.Equal(0, o.Frames);
        Assert.Equal(CamberCity.Platform.Storage.SavePaths.DefaultDataDir(), o.DataDir);
        Assert.Null(o.AudioWavPath);
    }

    /// <summary>
    /// The size rows step one pixel outside each limit: 319 and 7681 for width, 199 and 4321 for
    /// height. NaN needs its own rows because ordinary range comparisons with it are false. Other
    /// rows leave out a value, give a --time-format with no service before it, or combine
    /// --benchmark with --script or --demo.
    /// </summary>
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
    [InlineData("--size", "16384x16384")]
    [InlineData("--size", "7681x720")]
    [InlineData("--size", "1280x4321")]
    [InlineData("--size", "319x240")]
    [InlineData("--size", "320x199")]
    [InlineData("--fixed-dt", "1e-30")]
    [InlineData("--fixed-dt", "0.0009")]
    [InlineData("--fixed-dt", "0.11")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--fixed-dt", "Infinity")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--screenshot", "shots/")]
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
    [InlineData("--rounds", "0")]
    [InlineData("--rounds", "many")]
    [InlineData("--benchmark", "--script", "play.txt")]
    [InlineData("--benchmark", "--demo")]
    [InlineData("--audio-wav")]
    public void BadArguments_AreRefusedWithAReason(params string[] args)
    {
        Assert.False(HostOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// These are the accepting side of the limits refused above: both ends of each range are
    /// inclusive, and the .png ending is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("--size", "320x200")]
    [InlineData("--size", "7680x4320")]
    [InlineData("--fixed-dt", "0.001")]
    [InlineData("--fixed-dt", "0.1")]
    [InlineData("--screenshot", "shot.PNG")]
    public void Values_at_the_ends_of_the_ranges_are_taken(params string[] args)
    {
        Assert.True(HostOptions.TryParse(args, out _, out var error), error);
    }

    [Theory]
    [InlineData("--size", "16384x16384", "--size needs a width of 320 to 7680 and a height of 200 to 4320")]
    [InlineData("--fixed-dt", "1e-30", "--fixed-dt needs seconds from 0.001 to 0.1")]
    [InlineData("--screenshot", "(folder)", "is a folder; --screenshot needs a file name ending in .png")]
    public void Out_of_range_values_and_a_folder_for_the_screenshot_exit_with_two_before_the_game_starts(string option, string value, string message)
    {
        // The unique folder serves two purposes: it holds the data path that must not appear, and
        // it replaces the "(folder)" marker, so the screenshot case names a directory that really
        // exists.
        var folder = Path.Combine(Path.GetTempPath(), "camber-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var dataDir = Path.Combine(folder, "data");
        var stderr = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        int code;
        bool dataDirMade;
        try
        {
            code = Program.Main([option, value == "(folder)" ? folder : value, "--data-dir", dataDir]);
            // This has to be read before the finally block, which deletes the parent folder and
            // would make the answer false whatever Main had done.
            dataDirMade = Directory.Exists(dataDir);
        }
        finally
        {
            // Standard error is put back before the delete, so a delete that throws still leaves
            // the console restored.
            Console.SetError(stderr);
            Directory.Delete(folder, recursive: true);
        }
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(message, captured.ToString());
        // Refused before the game starts: not even the data folder was made.
        Assert.False(dataDirMade);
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
