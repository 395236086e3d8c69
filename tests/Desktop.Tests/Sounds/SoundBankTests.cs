/*
 * Checks the sound bank's clips by measuring their samples: peak, RMS loudness, the step across a
 * loop's join and pitch from zero crossings. The theories are handed a clip's name and look the
 * clip up in the bank, while the facts compare particular clips with each other. Rms and
 * DominantHz turn sample arrays into single numbers for those comparisons. The tests keep no state
 * between them, so their order does not matter.
 */
using CamberCity.Content.Art;

namespace CamberCity.Desktop.Tests.Sounds;

public class SoundBankTests
{
    /// <summary>
    /// Names rather than clips are the test data, so a failing case is reported by name; Single
    /// then also fails if two clips share one.
    /// </summary>
    public static TheoryData<string> ClipNames => new(SoundBank.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_IsAudible_AndNeverClips(string name)
    {
        var clip = SoundBank.All.Single(c => c.Name == name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.02f, 2f);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak < SoundBank.MaxPeak, $"{name} peaks at {peak}");
        Assert.True(peak > 0.1f, $"{name} is nearly silent ({peak})");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [InlineData("engine-loop")]
    [InlineData("tyre-squeal")]
    [InlineData("idle-rumble")]
    [InlineData("generator-hum")]
    [InlineData("music-garage")]
    [InlineData("music-city")]
    public void Loops_JoinWithoutASeam(string name)
    {
        // The music has to be joined on, since SoundBank.All does not hold it. A name found in
        // both lists would make Single throw.
        var clip = SoundBank.All.Concat(SoundBank.Music).Single(c => c.Name == name);
        var s = clip.Samples;
        Assert.True(SoundBank.IsLoop(clip));
        // The step from the last sample back to the first looks like any step inside the loop: a click would stand
        // out above nearly all of them.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // With 1,001 samples there are 1,000 sorted steps and this reads index 990, leaving nine
        // larger ones above it.
        float typicalHigh = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalHigh, $"seam {seam} vs 99th percentile step {typicalHigh}");
    }

    [Theory]
    [InlineData("ui-click")]
    [InlineData("countdown-tick")]
    [InlineData("purchase")]
    [InlineData("refusal")]
    public void UiSounds_SitBelowTheEngine(string name)
    {
        var ui = SoundBank.All.Single(c => c.Name == name);
        Assert.True(Rms(ui.Samples) < Rms(SoundBank.EngineLoop.Samples));
        Assert.True(ui.Samples.Max(MathF.Abs) < SoundBank.EngineLoop.Samples.Max(MathF.Abs));
    }

    [Fact]
    public void Arpeggios_RiseForAWin_AndFallForALoss()
    {
        Assert.True(DominantHz(SoundBank.Win.Samples, 0.0, 0.1) < DominantHz(SoundBank.Win.Samples, 0.35, 0.45));
        Assert.True(DominantHz(SoundBank.Lose.Samples, 0.0, 0.14) > DominantHz(SoundBank.Lose.Samples, 0.5, 0.62));
    }

    [Fact]
    public void Music_LoopsForBarsAndStaysUnderTheEngine()
    {
        foreach (var music in SoundBank.Music)
        {
            Assert.InRange(music.Length, 12f, 30f);
            Assert.All(music.Samples, v => Assert.True(float.IsFinite(v)));
            Assert.True(music.Samples.Max(MathF.Abs) < SoundBank.MaxPeak);
            Assert.True(Rms(music.Samples) > 0.03f, $"{music.Name} is nearly silent");
            Assert.DoesNotContain(music, SoundBank.All);
        }
        // A bar of music sounds different from the next: it is music, not one note held.
        var city = SoundBank.CityMusic.Samples;
        // Both windows last 2 s, where one zero crossing more or less moves the result by 0.25 Hz.
        Assert.NotEqual(DominantHz(city, 0.0, 2.0), DominantHz(city, 4.3, 6.3));
    }

    [Fact]
    public void Clips_AreMadeOnce()
    {
        Assert.Same(SoundBank.EngineLoop, SoundBank.EngineLoop);
        Assert.Same(SoundBank.UiClick, SoundBank.All.Single(c => c.Name == "ui-click"));
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    // Zero crossings over a window are enough to tell which way a run of notes goes.
    private static double DominantHz(float[] s, double from, double to)
    {
        // The window must end within the clip, or the loop reads past the array. A full wave
        // crosses zero twice, so 88 crossings in 0.1 s give 440 Hz.
        int a = (int)(from * SoundBank.SampleRate), b = (int)(to * SoundBank.SampleRate);
        int crossings = 0;
        for (int i = a + 1; i < b; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / (to - from);
    }
}
