/*
 * Checks the sound path without a sound card, by mixing known tones to a WAV file and measuring
 * what comes back. Record drives an AudioCapture frame by frame and returns the finished file as a
 * Wav, whose level, pitch and peak the tests compare with figures worked out from the tones. The
 * placement tests call AudioBackend.Place directly with a source in a headless game. The last test
 * uses no capture file: it weighs the peaks of the real sound bank by the mix levels.
 */
using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Desktop.Audio;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Diagnostics;
using CamberCity.Testing;

namespace CamberCity.Desktop.Tests.Sounds;

/// <summary>The software mix that the WAV capture writes: what it plays, where it puts it, how loud, how high.</summary>
public class AudioCaptureTests
{
    /// <summary>
    /// Makes a sine that starts at zero and peaks at the given level. A clip joins up cleanly when
    /// looped only if hz times seconds is a whole number, as with 110 Hz for 0.1 s, which is 11
    /// cycles.
    /// </summary>
    private static AudioClip Tone(double hz, double seconds = 1.0, float level = 0.5f)
    {
        var s = new float[(int)(seconds * Wav.Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = level * (float)Math.Sin(2 * Math.PI * hz * i / Wav.Rate);
        return new AudioClip($"tone {hz}", s, Wav.Rate);
    }

    private static string TempWav() => Path.Combine(Path.GetTempPath(), "camber-capture-" + Guid.NewGuid().ToString("N")[..8] + ".wav");

    /// <summary>Runs a capture on a clock of 60 frames a second and reads back what it wrote.</summary>
    private static Wav Record(Action<AudioCapture, int> frame, int frames, Log? log = null)
    {
        var path = TempWav();
        // Open returns null when the file cannot be written; here the path is a fresh name in the
        // temp folder.
        var capture = AudioCapture.Open(path, log ?? new Log(console: false))!;
        // The callback runs before Render, so what frame i asks for is heard from (i - 1)/60 s on.
        // Counting from 1 makes 60 frames exactly one second.
        for (int i = 1; i <= frames; i++)
        {
            frame(capture, i);
            capture.Render(i / 60.0);
        }
        // The capture is disposed before the read, so that the file is complete.
        capture.Dispose();
        return Wav.Read(path);
    }

    /// <summary>
    /// Root mean square over from up to but not including to, which must be the larger. A steady
    /// sine gives its peak divided by the square root of 2, so 0.5 measures about 0.354.
    /// </summary>
    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / (to - from));
    }

    [Fact]
    public void The_file_is_as_long_as_the_clock_ran_and_a_loop_plays_on_at_its_pitch_without_a_gap()
    {
        var tone = Tone(110, seconds: 0.1); // a loop of whole cycles
        var voice = new object();
        // Only frame 1 restarts the voice; the later calls update it while it plays. The pitch
        // doubles after frame 60, so the first second is at 110 Hz and the second at 220.
        var wav = Record((c, i) => c.SetVoice(voice, tone, loop: true, restart: i == 1, gain: 1f, pan: 0f, pitch: i <= 60 ? 1f : 2f), 120);
        Assert.Equal(2.0, wav.Seconds, 3);
        // Each pitch is taken in the middle of its second, away from the change, and compared to
        // the whole hertz.
        Assert.Equal(110, wav.Pitch(0.5), 0);
        Assert.Equal(220, wav.Pitch(1.5), 0);
        // No stretch of a frame's length falls silent anywhere.
        for (int k = 0; k < 119; k++) Assert.True(Rms(wav.Mono, k * 735, (k + 1) * 735) > 0.1, $"silent frame {k}");
    }

    /// <summary>
    /// The expected gains are the cosine and sine of (pan + 1) times 45 degrees: a pan of -0.5
    /// gives 22.5 degrees, so 0.9239 and 0.3827. Their squares add up to 1, which keeps the power
    /// steady as a sound moves across.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-0.5f, 0.9239f, 0.3827f)]
    public void A_pan_shares_the_sound_between_the_speakers_at_equal_power(float pan, float left, float right)
    {
        var (l, r) = AudioCapture.PanGains(pan);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
        Assert.Equal(1f, l * l + r * r, 3);
    }

    [Fact]
    public void A_sound_on_the_left_is_louder_in_the_left_speaker_and_a_stopped_voice_is_silent()
    {
        var tone = Tone(440);
        var voice = new object();
        var wav = Record((c, i) =>
        {
            if (i <= 30) c.SetVoice(voice, tone, loop: true, restart: false, gain: 1f, pan: -0.8f, pitch: 1f);
            else if (i == 31) c.StopVoice(voice);
        }, 60);
        // A quarter of a second, well within the half second for which the voice plays.
        int half = Wav.Rate / 4;
        // By the equal-power rule a pan of -0.8 makes the left about 6 times the right, so 3
        // leaves a wide margin.
        Assert.True(Rms(wav.Left, 0, half) > 3 * Rms(wav.Right, 0, half));
        // The voice stops at 0.5 s; measuring from 0.55 s leaves a short while for it to die away.
        Assert.True(Rms(wav.Mono, (int)(0.55 * Wav.Rate), Wav.Rate - 10) < 1e-4);
    }

    [Fact]
    public void One_shots_play_once_on_top_of_each_other_and_a_clip_that_does_not_loop_ends()
    {
        var shot = Tone(880, seconds: 0.2);
        var wav = Record((c, i) =>
        {
            // The first shot sounds from 0.083 to 0.283 s and the second from 0.133 to 0.333 s, so
            // they overlap between 0.133 and 0.283 s.
            if (i == 6) c.OneShot(shot, 0.5f, 0f, 1f);
            if (i == 9) c.OneShot(shot, 0.5f, 0f, 1f);
            // The voice is set in this one frame only and must play on by itself, from 0.483 to
            // 0.683 s.
            if (i == 30) c.SetVoice(new object(), shot, loop: false, restart: true, gain: 1f, pan: 0f, pitch: 1f);
        }, 60);
        // A sound asked for in a frame starts with the stretch that frame mixes: frame 6 mixes 5/60 to 6/60 s.
        int F(double s) => (int)(s * Wav.Rate);
        Assert.True(Rms(wav.Mono, F(0), F(0.08)) < 1e-4);
        // The first window lies before the second shot begins, the other inside the overlap. The
        // shots start 0.05 s apart, 44 whole cycles at 880 Hz, so their waves add up instead of
        // cancelling.
        double alone = Rms(wav.Mono, F(0.09), F(0.13)), both = Rms(wav.Mono, F(0.14), F(0.28));
        Assert.True(both > alone * 1.2, $"two one-shots at once ({both}) should be louder than one ({alone})");
        Assert.True(Rms(wav.Mono, F(0.34), F(0.47)) < 1e-4, "both one-shots have ended");
        Assert.True(Rms(wav.Mono, F(0.5), F(0.68)) > 0.1);
        Assert.True(Rms(wav.Mono, F(0.69), F(0.99)) < 1e-4, "the voice played its clip once");
    }

    [Fact]
    public void What_would_go_past_full_scale_is_cut_there_counted_and_logged()
    {
        // At the centre gain of 0.7071 one tone peaks near 0.64, but two in step reach about 1.27
        // before any other scaling.
        var loud = Tone(100, level: 0.9f);
        var log = new Log(console: false);
        var wav = Record((c, i) =>
        {
            if (i == 1) c.OneShot(loud, 1f, 0f, 1f);
            if (i == 1) c.OneShot(loud, 1f, 0f, 1f);
        }, 30, log);
        Assert.True(wav.Peak() >= 0.999f);
        // The last condition rules out a report of zero, so the log must name a real count.
        Assert.Contains(log.Recent, l => l.Contains("audio capture") && l.Contains("samples clipped") && !l.Contains(" 0 samples clipped"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_game_without_a_capture_and_says_why()
    {
        var log = new Log(console: false);
        // An ordinary file stands where the path needs a folder, so opening fails whatever rights
        // the user running the test has.
        var blocker = TempWav();
        File.WriteAllText(blocker, "a file where a folder should be");
        Assert.Null(AudioCapture.Open(Path.Combine(blocker, "sound.wav"), log));
        Assert.Contains(log.Recent, l => l.Contains("cannot be written"));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]      // heard everywhere: full level, centred
    [InlineData(1f, 1f, -1f)]     // fully positional, beside the listener on the left
    [InlineData(0.5f, 1f, -0.5f)]
    public void A_source_is_panned_to_its_side_of_the_listener_as_far_as_its_blend_allows(float blend, float gain, float pan)
    {
        using var game = new HeadlessGame();
        var source = game.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.SpatialBlend = blend;
        // The listener faces +z, so his right hand is -x; the source stands 3 m to his left.
        source.Transform.Position = new Vector3(3f, 0f, 0f);
        // The listener is at the origin and the third argument is his right hand. The source at x
        // = 3 lies 3 m against that direction, which gives a pan of -1 at full blend and half of
        // that at 0.5.
        AudioBackend.Place(source, Vector3.Zero, -Vector3.UnitX, out float g, out float p);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Far_away_a_source_fades_to_nothing_and_close_up_it_sits_in_the_middle_of_the_head()
    {
        using var game = new HeadlessGame();
        var source = game.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        // Negative x is the listener's right, so this source must come out at a pan of 1.
        source.Transform.Position = new Vector3(-60f, 0f, 0f);
        AudioBackend.Place(source, Vector3.Zero, -Vector3.UnitX, out float far, out float right);
        Assert.InRange(far, 0.05f, 0.2f);
        Assert.Equal(1f, right, 3);
        source.Transform.Position = new Vector3(500f, 0f, 0f);
        AudioBackend.Place(source, Vector3.Zero, -Vector3.UnitX, out float gone, out _);
        // Compared exactly: at 500 m the gain must be zero, not merely small.
        Assert.Equal(0f, gone);
        // At 0.2 m the direction would still say fully left; the pan has to shrink towards the
        // middle, or a source passing through the head would jump from ear to ear.
        source.Transform.Position = new Vector3(0.2f, 0f, 0f);
        AudioBackend.Place(source, Vector3.Zero, -Vector3.UnitX, out float near, out float inside);
        Assert.Equal(1f, near, 3);
        Assert.True(MathF.Abs(inside) < 0.15f);
    }

    [Fact]
    public void The_mix_keeps_headroom_and_the_ui_sits_under_the_engines()
    {
        Assert.InRange(SoundMix.Master, 0.5f, 0.95f);
        // The highest sample times its mix level is the loudest the sound can get, so these
        // compare peaks and not perceived loudness.
        float engine = SoundBank.EngineLoop.Samples.Max(MathF.Abs) * SoundMix.ArcadeEngine;
        float click = SoundBank.UiClick.Samples.Max(MathF.Abs) * SoundMix.UiClick;
        float purchase = SoundBank.Purchase.Samples.Max(MathF.Abs) * SoundMix.UiEffects;
        float music = SoundBank.CityMusic.Samples.Max(MathF.Abs) * SoundMix.CityMusic;
        Assert.True(click < engine && purchase < engine && music < engine, $"engine {engine}, click {click}, purchase {purchase}, city music {music}");
        // A full engine, a crash, a clunk and the music all at one instant stay inside full scale.
        float crash = SoundBank.Crash.Samples.Max(MathF.Abs) * SoundMix.Crash;
        float shift = SoundBank.GearShift.Samples.Max(MathF.Abs) * SoundMix.GearShift;
        // Adding the peaks assumes they all fall on the same sample with the same sign, the worst
        // case for centred sounds. The left gain of a centred pan, 0.7071, is what each speaker
        // receives.
        float worst = (engine + crash + shift + music) * SoundMix.Master * AudioCapture.PanGains(0f).left;
        Assert.True(worst < 1f, $"everything at once peaks at {worst}");
    }
}
