using CamberCity.Platform.Audio;

namespace CamberCity.Content.Art;

/// <summary>
/// Every sound of the game, synthesised on first use and kept. Levels are set here, once, so the mix holds together:
/// the engine sits highest, effects below it, UI sounds quietest; nothing reaches <see cref="MaxPeak"/>.
/// Loops (<see cref="EngineLoop"/>, <see cref="TyreSqueal"/>) hold whole cycles of every tone and circularly filtered noise, so they join without a seam; they are meant for
/// <c>AudioSource.Loop</c>, with <c>Pitch</c> following the revs or the slip.
/// </summary>
public static partial class SoundBank
{
    public const int SampleRate = 44100;
    public const float MaxPeak = 0.9f;

    /// <summary>The engine note at pitch 1 (about 1,700 rpm of a four-cylinder): the firing frequency in Hz.</summary>
    public const float EngineFiringHz = 56f;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new();

    public static AudioClip EngineLoop => Get("engine-loop", MakeEngineLoop);
    public static AudioClip TyreSqueal => Get("tyre-squeal", MakeTyreSqueal);
    public static AudioClip Crash => Get("crash", MakeCrash);
    public static AudioClip UiClick => Get("ui-click", MakeUiClick);
    public static AudioClip Purchase => Get("purchase", MakePurchase);
    public static AudioClip Refusal => Get("refusal", MakeRefusal);
    public static AudioClip Win => Get("win", MakeWin);
    public static AudioClip Lose => Get("lose", MakeLose);
    public static AudioClip CountdownTick => Get("countdown-tick", MakeCountdownTick);
    public static AudioClip CountdownGo => Get("countdown-go", MakeCountdownGo);
    public static AudioClip Checkpoint => Get("checkpoint", MakeCheckpoint);
    public static AudioClip BoxSmash => Get("box-smash", MakeBoxSmash);
    public static AudioClip Coin => Get("coin", MakeCoin);
    public static AudioClip GearShift => Get("gear-shift", MakeGearShift);
    public static AudioClip BlowOff => Get("blow-off", MakeBlowOff);
    public static AudioClip IdleRumble => Get("idle-rumble", MakeIdleRumble);
    public static AudioClip GeneratorHum => Get("generator-hum", MakeGeneratorHum);

    /// <summary>Every clip by name, made now (for a loading screen, or a test that checks them all).</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        EngineLoop, TyreSqueal, Crash, UiClick, Purchase, Refusal, Win, Lose, CountdownTick, CountdownGo, Checkpoint, BoxSmash, Coin,
        GearShift, BlowOff, IdleRumble, GeneratorHum,
    ];

    /// <summary>Names of the clips that are seamless loops.</summary>
    public static bool IsLoop(AudioClip clip) => clip.Name is "engine-loop" or "tyre-squeal" or "idle-rumble" or "generator-hum" || IsMusic(clip);

    private static AudioClip Get(string name, Func<float[]> make)
    {
        // One lock per clip: a long one being made (the music) never holds up a short one.
        if (Cache.TryGetValue(name, out var made)) return made.Value;
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, make(), SampleRate), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    // --- loops ---

    private static float[] MakeEngineLoop()
    {
        // Half a second holds a whole number of cycles of the firing frequency and of its half (the uneven
        // cylinder that gives the note its burble), so the loop joins without a seam.
        int n = SampleRate / 2;
        var s = new float[n];
        double f = EngineFiringHz;
        var rng = new Random(11);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = (float)(rng.NextDouble() * 2 - 1);
        LowPass(noise, 900f, passes: 2, circular: true);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double w = 2 * Math.PI * f * t;
            double v = Math.Sin(w) * 0.55 + Math.Sin(2 * w + 0.6) * 0.32 + Math.Sin(3 * w + 1.3) * 0.16
                + Math.Sin(4 * w + 0.2) * 0.10 + Math.Sin(6 * w + 2.1) * 0.05 + Math.Sin(0.5 * w) * 0.18;
            // Each firing pulse roughens the note a little.
            double pulse = 0.75 + 0.25 * Math.Sin(w);
            s[i] = (float)(v * pulse) + noise[i] * 0.35f * (float)pulse;
        }
        Normalize(s, 0.7f);
        return s;
    }

    private static float[] MakeTyreSqueal()
    {
        int n = SampleRate; // one second
        var s = new float[n];
        var rng = new Random(23);
        for (int i = 0; i < n; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        BandPass(s, 1800f, 0.35f, circular: true);
        // A tonal whine that wavers, as rubber does, in whole cycles over the second.
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double wobble = Math.Sin(2 * Math.PI * 5 * t) * 18;
            s[i] = s[i] * 0.6f + (float)(Math.Sin(2 * Math.PI * 1400 * t + wobble / 5) * 0.25 + Math.Sin(2 * Math.PI * 2800 * t + wobble / 3) * 0.08);
        }
        Normalize(s, 0.55f);
        return s;
    }

    // --- effects ---

    private static float[] MakeCrash()
    {
        int n = (int)(SampleRate * 0.7);
        var s = new float[n];
        var rng = new Random(5);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            s[i] = noise * (float)Math.Exp(-t * 7) + (float)(Math.Sin(2 * Math.PI * 55 * t * (1 - t * 0.4)) * Math.Exp(-t * 9) * 0.9);
        }
        LowPass(s, 1400f, passes: 2);
        // A little crunch of metal on top, short and higher.
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            s[i] += (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-t * 30) * 0.25);
        }
        FadeEdges(s, 0.001f, 0.05f);
        Normalize(s, 0.8f);
        return s;
    }

    private static float[] MakeBoxSmash()
    {
        int n = (int)(SampleRate * 0.4);
        var s = new float[n];
        var rng = new Random(7);
        for (int i = 0; i < n; i++) s[i] = (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-i / (double)SampleRate * 14));
        BandPass(s, 700f, 0.6f);
        // Hollow knocks of the planks: a few low, quickly damped tones.
        double[] knocks = [0.0, 0.045, 0.11];
        double[] freqs = [180, 240, 150];
        for (int k = 0; k < knocks.Length; k++)
            for (int i = (int)(knocks[k] * SampleRate); i < n; i++)
            {
                double t = i / (double)SampleRate - knocks[k];
                s[i] += (float)(Math.Sin(2 * Math.PI * freqs[k] * t) * Math.Exp(-t * 40) * 0.7);
            }
        FadeEdges(s, 0.001f, 0.04f);
        Normalize(s, 0.65f);
        return s;
    }

    // --- UI and rewards ---

    private static float[] MakeUiClick()
    {
        int n = (int)(SampleRate * 0.035);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            s[i] = (float)(Math.Sin(2 * Math.PI * 1900 * t) * Math.Exp(-t * 160) + Math.Sin(2 * Math.PI * 950 * t) * Math.Exp(-t * 90) * 0.4);
        }
        FadeEdges(s, 0.0005f, 0.008f);
        Normalize(s, 0.3f);
        return s;
    }

    private static float[] MakePurchase()
    {
        // Two bright bell notes, a fifth apart, with a sparkle of upper partials.
        var s = new float[(int)(SampleRate * 0.9)];
        Bell(s, 0.0, 1318.5, 0.9, 4.5);   // E6
        Bell(s, 0.09, 1975.5, 0.8, 4.0);  // B6
        Bell(s, 0.18, 2637.0, 0.35, 6.0); // E7
        FadeEdges(s, 0.001f, 0.08f);
        Normalize(s, 0.5f);
        return s;
    }

    private static float[] MakeRefusal()
    {
        int n = (int)(SampleRate * 0.38);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double v = 0;
            // A soft square (odd harmonics only) on two slightly detuned low notes: a buzz, not a bang.
            for (int h = 1; h <= 9; h += 2)
                v += (Math.Sin(2 * Math.PI * 130 * h * t) + Math.Sin(2 * Math.PI * 136 * h * t)) / h;
            double env = Math.Min(1, t / 0.01) * (t < 0.3 ? 1 : Math.Max(0, 1 - (t - 0.3) / 0.08));
            s[i] = (float)(v * env);
        }
        LowPass(s, 1800f, passes: 1);
        FadeEdges(s, 0.002f, 0.02f);
        Normalize(s, 0.42f);
        return s;
    }

    private static float[] MakeWin()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5]; // C5 E5 G5 C6, rising
        var s = new float[(int)(SampleRate * 1.1)];
        for (int k = 0; k < notes.Length; k++) Pluck(s, k * 0.11, notes[k], k == notes.Length - 1 ? 0.65 : 0.3, 0.8, bright: true);
        FadeEdges(s, 0.001f, 0.1f);
        Normalize(s, 0.55f);
        return s;
    }

    private static float[] MakeLose()
    {
        double[] notes = [392.0, 329.63, 261.63, 196.0]; // G4 E4 C4 G3, falling
        var s = new float[(int)(SampleRate * 1.2)];
        for (int k = 0; k < notes.Length; k++) Pluck(s, k * 0.16, notes[k], k == notes.Length - 1 ? 0.7 : 0.35, 0.8, bright: false);
        FadeEdges(s, 0.001f, 0.12f);
        Normalize(s, 0.5f);
        return s;
    }

    private static float[] MakeCountdownTick()
    {
        var s = new float[(int)(SampleRate * 0.12)];
        Pluck(s, 0, 880, 0.1, 1.0, bright: true);
        FadeEdges(s, 0.0005f, 0.02f);
        Normalize(s, 0.42f);
        return s;
    }

    private static float[] MakeCountdownGo()
    {
        var s = new float[(int)(SampleRate * 0.45)];
        Pluck(s, 0, 1760, 0.35, 1.0, bright: true);
        Pluck(s, 0, 880, 0.35, 0.5, bright: false);
        FadeEdges(s, 0.0005f, 0.05f);
        Normalize(s, 0.5f);
        return s;
    }

    private static float[] MakeCheckpoint()
    {
        var s = new float[(int)(SampleRate * 0.6)];
        Bell(s, 0, 1568.0, 1.0, 6.0);  // G6
        Bell(s, 0.06, 2093.0, 0.6, 7.0); // C7
        FadeEdges(s, 0.0005f, 0.06f);
        Normalize(s, 0.48f);
        return s;
    }

    private static float[] MakeCoin()
    {
        var s = new float[(int)(SampleRate * 0.32)];
        // The classic two-step up: a short note and a held one a fourth higher, square-ish but soft.
        SoftSquare(s, 0.0, 0.06, 987.77, 0.8);   // B5
        SoftSquare(s, 0.06, 0.26, 1318.5, 0.8);  // E6
        FadeEdges(s, 0.0005f, 0.05f);
        Normalize(s, 0.4f);
        return s;
    }

    // --- building blocks ---

    private static void Bell(float[] s, double start, double freq, double level, double decay)
    {
        double[] partials = [1, 2.0, 2.76, 5.4];
        double[] gains = [1, 0.45, 0.3, 0.12];
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            double t = (i - from) / (double)SampleRate;
            double v = 0;
            for (int p = 0; p < partials.Length; p++) v += Math.Sin(2 * Math.PI * freq * partials[p] * t) * gains[p] * Math.Exp(-t * decay * (1 + p * 0.6));
            s[i] += (float)(v * level * Math.Min(1, t / 0.002));
        }
    }

    private static void Pluck(float[] s, double start, double freq, double length, double level, bool bright)
    {
        int from = (int)(start * SampleRate);
        int to = Math.Min(s.Length, from + (int)((length + 0.35) * SampleRate));
        for (int i = from; i < to; i++)
        {
            double t = (i - from) / (double)SampleRate;
            double env = Math.Min(1, t / 0.004) * (t < length ? Math.Exp(-t * 3) : Math.Exp(-length * 3) * Math.Exp(-(t - length) * 14));
            double v = bright
                ? Math.Sin(2 * Math.PI * freq * t) + Math.Sin(4 * Math.PI * freq * t) * 0.3 + Math.Sin(6 * Math.PI * freq * t) * 0.12
                : Triangle(freq * t) + Math.Sin(2 * Math.PI * freq * 0.5 * t) * 0.2;
            s[i] += (float)(v * env * level);
        }
    }

    private static void SoftSquare(float[] s, double start, double length, double freq, double level)
    {
        int from = (int)(start * SampleRate);
        int to = Math.Min(s.Length, from + (int)(length * SampleRate));
        for (int i = from; i < to; i++)
        {
            double t = (i - from) / (double)SampleRate;
            double v = Math.Sin(2 * Math.PI * freq * t) + Math.Sin(6 * Math.PI * freq * t) / 3 + Math.Sin(10 * Math.PI * freq * t) / 5;
            double env = Math.Min(1, t / 0.003) * Math.Min(1, (length - t) / 0.01) * (0.7 + 0.3 * Math.Exp(-t * 12));
            s[i] += (float)(v * env * level);
        }
    }

    private static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>
    /// One-pole low-pass, once more per extra pass for a steeper slope. A circular run treats the buffer as a loop:
    /// a first lap only settles the filter, so the second lap's output ends exactly where it begins.
    /// </summary>
    private static void LowPass(float[] s, float cutoffHz, int passes, bool circular = false)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        for (int p = 0; p < passes; p++)
        {
            float y = 0f;
            if (circular)
                for (int i = 0; i < s.Length; i++) y += a * (s[i] - y);
            for (int i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                s[i] = y;
            }
        }
    }

    /// <summary>A resonant band-pass (state-variable filter) around <paramref name="centerHz"/>.</summary>
    private static void BandPass(float[] s, float centerHz, float damping, bool circular = false)
    {
        float f = 2f * MathF.Sin(MathF.PI * centerHz / SampleRate);
        float low = 0f, band = 0f;
        if (circular)
            for (int i = 0; i < s.Length; i++)
            {
                low += f * band;
                band += f * (s[i] - low - damping * band);
            }
        for (int i = 0; i < s.Length; i++)
        {
            low += f * band;
            float high = s[i] - low - damping * band;
            band += f * high;
            s[i] = band;
        }
    }

    private static void FadeEdges(float[] s, float inSeconds, float outSeconds)
    {
        int fin = Math.Max(1, (int)(inSeconds * SampleRate)), fout = Math.Max(1, (int)(outSeconds * SampleRate));
        for (int i = 0; i < Math.Min(fin, s.Length); i++) s[i] *= i / (float)fin;
        for (int i = 0; i < Math.Min(fout, s.Length); i++) s[s.Length - 1 - i] *= i / (float)fout;
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
