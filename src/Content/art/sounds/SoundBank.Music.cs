using CamberCity.Platform.Audio;

namespace CamberCity.Content.Art;

// Music, written in code: a few bars per scene, looped. Every note that rings past the end of the loop is folded
// back onto its start, so the loop joins without a seam.
public static partial class SoundBank
{
    /// <summary>The garage's loop: a slow lounge groove of electric piano, round bass and brushed drums.</summary>
    public static AudioClip GarageMusic => Get("music-garage", MakeGarageMusic);

    /// <summary>The city's loop: a driving beat with a pulsing bass, pads and a plucked arpeggio.</summary>
    public static AudioClip CityMusic => Get("music-city", MakeCityMusic);

    private static int _warming;

    /// <summary>
    /// Makes every clip and loop on a worker thread, once per process, so the music (the slow one to make) is ready
    /// before the first scene asks for it. A scene that asks sooner waits for that one clip.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warming, 1) != 0) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            _ = GarageMusic;
            _ = CityMusic;
            _ = All;
        });
    }

    /// <summary>Every music loop.</summary>
    public static IReadOnlyList<AudioClip> Music => [GarageMusic, CityMusic];

    /// <summary>Whether the clip is one of the music loops.</summary>
    public static bool IsMusic(AudioClip clip) => clip.Name.StartsWith("music-", StringComparison.Ordinal);

    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any real number).</summary>
    private static float Sin(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        double x = p * SineTableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A loop being written: bars of four beats at a tempo; every write wraps round the end.</summary>
    private sealed class Score(double bpm, int bars)
    {
        public readonly double Beat = 60.0 / bpm;
        public readonly float[] Buffer = new float[(int)Math.Round(bars * 4 * 60.0 / bpm * SampleRate)];

        public int At(double beats) => (int)Math.Round(beats * Beat * SampleRate);

        public void Add(int index, float value)
        {
            var b = Buffer;
            int i = index % b.Length;
            if (i < 0) i += b.Length;
            b[i] += value;
        }
    }

    private static float[] MakeGarageMusic()
    {
        // Am9 | Fmaj7 | Cmaj7 | G6, two bars each, at 86 bpm.
        var song = new Score(86, 8);
        int[][] chords =
        [
            [57, 60, 64, 67, 71], // A C E G B
            [53, 57, 60, 64],     // F A C E
            [48, 55, 59, 64],     // C G B E
            [55, 59, 62, 64],     // G B D E
        ];
        int[] roots = [45, 41, 36, 43];
        var rng = new Random(101);
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar / 2;
            double b0 = bar * 4;
            // Electric piano: the chord on one, and a softer stab on the "and" of two, voiced a little apart.
            foreach (int note in chords[c]) EPiano(song, b0 + 0.02 * (note % 3), Hz(note + 12), 1.8, 0.16);
            foreach (int note in chords[c]) EPiano(song, b0 + 2.5 + 0.015 * (note % 2), Hz(note + 12), 1.0, 0.09);
            // Bass: root on one, fifth before three, root again on the "and" of four.
            Bass(song, b0, Hz(roots[c]), 1.4, 0.5);
            Bass(song, b0 + 2.5, Hz(roots[c] + 7), 0.8, 0.38);
            Bass(song, b0 + 3.5, Hz(roots[c] + (bar % 2 == 0 ? 12 : 10)), 0.45, 0.32);
            // Drums: a soft kick on one and three, a rim on two and four, brushed hats on the swung eighths.
            Kick(song, b0, 0.55);
            Kick(song, b0 + 2, 0.42);
            Rim(song, b0 + 1, 0.22);
            Rim(song, b0 + 3, 0.24);
            for (int e = 0; e < 8; e++)
            {
                double swing = e % 2 == 1 ? 0.16 : 0;
                Hat(song, b0 + e * 0.5 + swing, 0.06 + (e % 2 == 0 ? 0.03 : 0), rng, 0.05);
            }
        }
        // A bell-like line over the last two bars leads back to the top.
        int[] line = [76, 74, 71, 69, 67, 69];
        for (int k = 0; k < line.Length; k++) EPiano(song, 24 + k * 0.75, Hz(line[k] + 12), 0.9, 0.08);
        Normalize(song.Buffer, 0.55f);
        return song.Buffer;
    }

    private static float[] MakeCityMusic()
    {
        // Em | C | G | D, two bars each, at 112 bpm.
        var song = new Score(112, 8);
        int[][] chords =
        [
            [52, 55, 59, 64], // E G B E
            [48, 52, 55, 60], // C E G C
            [55, 59, 62, 67], // G B D G
            [50, 54, 57, 62], // D F# A D
        ];
        int[] roots = [40, 36, 43, 38];
        var rng = new Random(202);
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar / 2;
            double b0 = bar * 4;
            if (bar % 2 == 0) foreach (int note in chords[c]) Pad(song, b0, Hz(note), 8.0, 0.07);
            // Pulsing bass on the eighths, octave jumps on the offbeats.
            for (int e = 0; e < 8; e++) Bass(song, b0 + e * 0.5, Hz(roots[c] + (e % 2 == 1 ? 12 : 0)), 0.42, e % 2 == 0 ? 0.42 : 0.3);
            // A plucked arpeggio up and down the chord on the sixteenths.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int k = 0; k < 16; k++)
            {
                int note = chords[c][order[k % order.Length]] + 12 + (k >= 8 && bar % 2 == 1 ? 12 : 0);
                Pluck(song, b0 + k * 0.25, Hz(note), 0.3, k % 4 == 0 ? 0.13 : 0.09);
            }
            // Drums: kick on one and three with a push before three, snare on two and four, hats on the eighths.
            Kick(song, b0, 0.8);
            Kick(song, b0 + 1.75, 0.45);
            Kick(song, b0 + 2, 0.75);
            Snare(song, b0 + 1, 0.45, rng);
            Snare(song, b0 + 3, 0.5, rng);
            for (int e = 0; e < 8; e++) Hat(song, b0 + e * 0.5, e % 2 == 1 ? 0.1 : 0.06, rng, 0.035);
            if (bar == 7) for (int k = 0; k < 4; k++) Snare(song, b0 + 3 + k * 0.25, 0.18 + 0.06 * k, rng);
        }
        Normalize(song.Buffer, 0.55f);
        return song.Buffer;
    }

    // --- instruments: each writes one note into the score, wrapping round its end ---

    private static void EPiano(Score song, double beat, double freq, double beats, double level)
    {
        // Two-operator FM: the modulator's depth dies away faster than the tone, as a struck tine does.
        int start = song.At(beat);
        int length = (int)((beats * song.Beat + 0.6) * SampleRate);
        double dur = beats * song.Beat;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t * 2.4) * (t < dur ? 1 : Math.Exp(-(t - dur) * 9));
            double index = 1.4 * Math.Exp(-t * 7);
            float mod = Sin(freq * t);
            float v = Sin(freq * t + index * mod * 0.25) + 0.2f * Sin(2 * freq * t);
            song.Add(start + i, (float)(v * env * level));
        }
    }

    private static void Bass(Score song, double beat, double freq, double beats, double level)
    {
        int start = song.At(beat);
        double dur = beats * song.Beat;
        int length = (int)((dur + 0.08) * SampleRate);
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.006) * Math.Exp(-t * 3.2) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.08));
            float v = Sin(freq * t) + 0.35f * Sin(2 * freq * t) + 0.12f * Sin(3 * freq * t);
            song.Add(start + i, (float)(v * env * level));
        }
    }

    private static void Pad(Score song, double beat, double freq, double beats, double level)
    {
        // A soft saw made of a few harmonics, two voices a little apart for width, slow to swell and to fade.
        int start = song.At(beat);
        double dur = beats * song.Beat;
        int length = (int)((dur + 0.5) * SampleRate);
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.6) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.5));
            float v = 0f;
            for (int h = 1; h <= 5; h++) v += (Sin(freq * h * t) + Sin(freq * 1.004 * h * t)) / h;
            song.Add(start + i, (float)(v * 0.5 * env * level));
        }
    }

    private static void Pluck(Score song, double beat, double freq, double seconds, double level)
    {
        int start = song.At(beat);
        int length = (int)(seconds * SampleRate);
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t * 14);
            float v = Sin(freq * t) + 0.45f * Sin(2 * freq * t) * (float)Math.Exp(-t * 20) + 0.2f * Sin(3 * freq * t) * (float)Math.Exp(-t * 30);
            song.Add(start + i, (float)(v * env * level));
        }
    }

    private static void Kick(Score song, double beat, double level)
    {
        int start = song.At(beat);
        int length = (int)(0.35 * SampleRate);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            phase += (48 + 90 * Math.Exp(-t * 30)) / SampleRate;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t * 11);
            song.Add(start + i, (float)(Sin(phase) * env * level));
        }
    }

    private static void Snare(Score song, double beat, double level, Random rng)
    {
        int start = song.At(beat);
        int length = (int)(0.2 * SampleRate);
        float prev = 0f;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float bright = noise - prev; // a first difference: the noise loses its low end
            prev = noise;
            double env = Math.Exp(-t * 22);
            double body = Sin(185 * t) * Math.Exp(-t * 30) * 0.6;
            song.Add(start + i, (float)((bright * 0.5 + body) * env * level));
        }
    }

    private static void Rim(Score song, double beat, double level)
    {
        int start = song.At(beat);
        int length = (int)(0.06 * SampleRate);
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            double v = (Sin(820 * t) * 0.7 + Sin(1640 * t + 0.3) * 0.3) * Math.Exp(-t * 80);
            song.Add(start + i, (float)(v * level));
        }
    }

    private static void Hat(Score song, double beat, double level, Random rng, double seconds)
    {
        int start = song.At(beat);
        int length = (int)(seconds * SampleRate);
        float prev = 0f;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float high = noise - prev;
            prev = noise;
            song.Add(start + i, (float)(high * 0.5 * Math.Exp(-t * (3 / seconds)) * level));
        }
    }
}
