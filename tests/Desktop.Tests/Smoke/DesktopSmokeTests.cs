namespace CamberCity.Desktop.Tests.Smoke;

/// <summary>The real executable in a real (virtual) window: it starts, draws the game, saves, and quits cleanly.</summary>
public class DesktopSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [Fact]
    public void Game_Runs120Frames_AndWritesAPictureWithSomethingInIt()
    {
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "shots", "shot.png");
        var r = GameProcess.Run(Timeout, "--frames", "120", "--fixed-dt", "0.0166", "--size", "1280x720", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + r.Stdout);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        AssertNotBlank(png);

        var log = File.ReadAllText(Path.Combine(dir, "camber-city.log"));
        Assert.Contains("screenshot written", log);
        Assert.Contains("120 frames", log);
        Assert.True(File.Exists(Path.Combine(dir, "save.db")), "no save file beside the log");
    }

    [Fact]
    public void Script_ClicksThroughTheGarage_AndChecksWhatIsShown()
    {
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "progress.png");
        var script = Path.Combine(dir, "progress.txt");
        File.WriteAllText(script, $"""
            # The garage opens after the boot screen.
            wait-until-button "Progress" 30
            click "Progress"
            wait-until-text "CITY PROGRESS" 5
            expect-text "2,000"
            screenshot "{shot}"
            click "Close"
            wait 0.2
            expect-no-text "CITY PROGRESS"
            quit
            """);
        var r = GameProcess.Run(Timeout, "--script", script, "--fixed-dt", "0.0166", "--data-dir", dir, "--frames", "3000");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = Png.Read(shot);
        AssertNotBlank(png);
        AssertShowsTheAccent(png);
    }

    [Fact]
    public void Script_FailedCheck_ExitsWithThreeAndTheLine()
    {
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "fail.txt");
        File.WriteAllText(script, "wait-until-button \"Drive\" 30\nexpect-text \"a text nobody wrote\"\nquit\n");
        var r = GameProcess.Run(Timeout, "--script", script, "--fixed-dt", "0.0166", "--data-dir", dir, "--frames", "3000");

        Assert.True(r.ExitCode == ExitCodes.ExpectationFailed, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("script line 2: no visible text contains \"a text nobody wrote\"", r.Stderr);
    }

    [Fact]
    public void A_sound_server_that_cannot_be_reached_is_one_warning_and_no_noise_from_the_sound_libraries()
    {
        var dir = GameProcess.TempDir();
        // Set, but nothing listens there: the sound libraries try every device they know of, and say so.
        var r = GameProcess.RunWith(Timeout, new Dictionary<string, string> { ["PULSE_SERVER"] = "tcp:127.0.0.1:9" },
            "--frames", "30", "--fixed-dt", "0.0166", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // The virtual display's own wrapper may complain about its clean-up on a busy machine; that is not the game.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("xvfb-run", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[warning] no audio device; the game runs silently"], lines);
    }

    [Fact]
    public void Benchmark_PlaysItsVisit_AndReportsEveryScene()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(TimeSpan.FromSeconds(300), "--benchmark", "--rounds", "1", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // What the figures are is for docs/performance.md; here only that each scene was drawn and measured.
        foreach (var scene in new[] { "garage", "paint shop", "city with traffic" })
            Assert.Matches($@"(?m)^{scene} +[1-9][0-9]* +[0-9]+ \(\+ *[0-9]+\) +[0-9.]+ +[0-9.]+ +[0-9.]+ ", r.Stdout);
        Assert.Contains("launch -> first garage frame drawn:", r.Stdout);
        Assert.Contains("click \"Drive\" -> last frame of the switch:", r.Stdout);
        // Every variant of the lit program the visit drew with (near and far from the fog, lit per pixel or not) compiled.
        Assert.DoesNotContain("did not compile", r.Stdout + r.Stderr);
    }

    /// <summary>The UI is drawn over the 3D view: its accent orange (the title, the selected tab, Drive) is in the picture.</summary>
    private static void AssertShowsTheAccent(Png png)
    {
        int accent = 0, samples = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                uint c = png.PixelAt(x, y);
                int r = (int)(c >> 24) & 0xFF, g = (int)(c >> 16) & 0xFF, b = (int)(c >> 8) & 0xFF;
                samples++;
                if (Math.Abs(r - 0xFF) < 24 && Math.Abs(g - 0x98) < 24 && Math.Abs(b - 0x27) < 30) accent++;
            }
        Assert.True(accent > samples / 500, $"only {accent} of {samples} samples in the accent orange: is the UI drawn?");
    }

    private static void AssertNotBlank(Png png)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < png.Height; y += 3)
            for (int x = 0; x < png.Width; x += 3)
            {
                var c = png.PixelAt(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        int samples = counts.Values.Sum();
        // Even the plain boot screen has a few hundred shades from its anti-aliased title; a blank frame has one or two.
        Assert.True(counts.Count > 100, $"only {counts.Count} distinct colours: the picture looks blank");
        Assert.True(counts.Values.Max() < samples * 0.97, "one colour covers nearly all of the picture");
    }
}
