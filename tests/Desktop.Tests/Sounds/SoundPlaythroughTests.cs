using System.Globalization;
using System.Text.RegularExpressions;
using CamberCity.Desktop.Tests.Smoke;
using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

namespace CamberCity.Desktop.Tests.Sounds;

/// <summary>
/// The game in a virtual window with no sound device, writing what it plays to a WAV file: the arcade car and then
/// the city car are driven up through the gears and into a barrier, and the file is listened to. Marks in the script
/// say when the gears changed and when the barriers broke, on the same clock as the file.
/// </summary>
public class SoundPlaythroughTests
{
    private const string Script = """
        wait-until-button "Arcade Yard" 60
        click "Arcade Yard"
        wait-until-text "Walk to the car" 30
        wait 1
        walk-to "EntryZone" 0.9 10
        wait-until-text "Press F to drive" 5
        key tap F
        wait-until-text "GEAR 1" 3
        wait 1
        mark yard-go
        key down W
        wait-until-gear 2 10
        mark yard-gear2
        wait-until-gear 3 10
        mark yard-gear3
        wait-until-broken "Barrier1" 20
        mark yard-crash
        wait 0.5
        key up W
        key down Space
        wait 3
        key up Space
        key tap F
        wait-until-text "Press F to drive" 3
        walk-to "Ferry" 1.0 40
        wait-until-aboard "Ferry" 5
        key tap Escape
        click "Back to garage"
        wait-until-button "Free Roam" 30
        click "Free Roam"
        wait-until-button "Ride Stats" 30
        wait 1.5
        place "Intersection.1.1" 270
        wait 0.5
        mark city-go
        key down W
        wait-until-gear 2 10
        mark city-gear2
        wait-until-gear 3 10
        mark city-gear3
        wait-until-broken "BarrierWest" 15
        mark city-crash
        wait 0.5
        key up W
        wait 1
        quit
        """;

    [Fact]
    public void The_recording_of_both_cars_has_the_engine_rising_a_clunk_at_every_shift_a_crash_at_every_hit_and_no_clipping()
    {
        var dir = Path.Combine(Path.GetTempPath(), "camber-sound-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // The music is the player's to switch off; off, the engines are heard alone.
        using (var save = KeyValueStore.Open(Path.Combine(dir, SavePaths.SaveFileName), new Log(console: false)))
        {
            save.SetFloat(SaveKeys.MusicVolume, 0f);
            save.Commit();
        }
        var script = Path.Combine(dir, "sound.txt");
        File.WriteAllText(script, Script);
        var wavPath = Path.Combine(dir, "sound.wav");
        var r = GameProcess.Run(TimeSpan.FromMinutes(6), "--script", script, "--fixed-dt", "0.0166", "--data-dir", dir, "--frames", "20000",
            "--audio-wav", wavPath);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        var marks = Marks(File.ReadAllText(Path.Combine(dir, "camber-city.log")));
        var wav = Wav.Read(wavPath);
        Assert.True(wav.Seconds > marks["city-crash"], $"the recording is {wav.Seconds:0.0} s long but the play went on to {marks["city-crash"]:0.0} s");

        // Within each gear the note climbs: early in the gear against late in it, before the clunk of the next shift.
        AssertRises(wav, "the arcade car in first", marks["yard-go"] + 0.4, marks["yard-gear2"] - 0.5);
        AssertRises(wav, "the arcade car in second", marks["yard-gear2"] + 0.2, marks["yard-gear3"] - 0.5);
        AssertRises(wav, "the city car in first", marks["city-go"] + 0.6, marks["city-gear2"] - 0.2);
        AssertRises(wav, "the city car in second", marks["city-gear2"] + 0.2, marks["city-gear3"] - 0.2);

        // A clunk with every shift: the arcade gearbox plays it as the shift begins, a delay before the new gear shows.
        foreach (var (mark, before) in new[] { ("yard-gear2", 0.6), ("yard-gear3", 0.6), ("city-gear2", 0.3), ("city-gear3", 0.3) })
        {
            double knock = wav.KnockRatio(marks[mark] - before, marks[mark] + 0.1);
            Assert.True(knock > 4, $"no gear clunk at {mark} ({marks[mark]:0.00} s): the brightest knock stands {knock:0.0} times over its surroundings");
        }
        // And none while the arcade car pulls in one gear.
        double quiet = wav.KnockRatio(marks["yard-go"] + 0.4, marks["yard-gear2"] - 0.8);
        Assert.True(quiet < 3, $"a knock while no gear changed ({quiet:0.0})");

        // A crash on every barrier: a bang far louder than the engine was just before it (a gear clunk there or not).
        foreach (var mark in new[] { "yard-crash", "city-crash" })
        {
            var engine = new List<float>();
            for (double t = marks[mark] - 1.0; t < marks[mark] - 0.2; t += 0.05) engine.Add(wav.Peak(t, t + 0.05));
            engine.Sort();
            float before = engine[engine.Count / 2];
            float at = wav.Peak(marks[mark] - 0.15, marks[mark] + 0.3);
            Assert.True(at > 2f * before, $"no crash at {mark} ({marks[mark]:0.00} s): a peak of {at:0.000} against the engine's {before:0.000}");
        }

        float peak = wav.Peak();
        Assert.True(peak < 0.97f, $"the mix peaks at {peak:0.000}: it clips or nearly does");
        Assert.Contains("0 samples clipped", File.ReadAllText(Path.Combine(dir, "camber-city.log")));
    }

    private static void AssertRises(Wav wav, string what, double from, double to)
    {
        Assert.True(to - from > 0.6, $"{what}: the gear lasted too short a time to listen to ({from:0.00} to {to:0.00} s)");
        double early = Median(wav, from, from + 0.3), late = Median(wav, to - 0.3, to);
        Assert.True(early > 0 && late > early * 1.15, $"{what}: the engine note went from {early:0.0} Hz to {late:0.0} Hz");
    }

    // A few readings a tenth of a second apart, so one stray knock does not decide.
    private static double Median(Wav wav, double from, double to)
    {
        var v = new List<double>();
        for (double t = from; t <= to + 1e-6; t += 0.1) v.Add(wav.Pitch(t));
        v.Sort();
        return v[v.Count / 2];
    }

    private static Dictionary<string, double> Marks(string log)
    {
        var marks = new Dictionary<string, double>();
        foreach (Match m in Regex.Matches(log, @"script mark (\S+) at ([0-9.]+) s"))
            marks[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        foreach (var name in new[] { "yard-go", "yard-gear2", "yard-gear3", "yard-crash", "city-go", "city-gear2", "city-gear3", "city-crash" })
            Assert.True(marks.ContainsKey(name), $"the script logged no mark '{name}'\n{log}");
        return marks;
    }
}
