namespace CamberCity.Content.Art;

// The car sounds beside the engine note: the gear clunk, the blow-off, the idle rumble, and the yard's generator.
public static partial class SoundBank
{
    private static float[] MakeGearShift()
    {
        // A dog-box clunk: a short low thump of the driveline, a metallic click as the gear goes home, and a
        // breath of air from the linkage.
        int n = (int)(SampleRate * 0.22);
        var s = new float[n];
        var rng = new Random(31);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double thump = Math.Sin(2 * Math.PI * (95 - 40 * t) * t) * Math.Exp(-t * 38) * 0.9;
            double clickT = t - 0.012;
            double click = clickT < 0 ? 0 : (Math.Sin(2 * Math.PI * 2350 * clickT) * 0.6 + Math.Sin(2 * Math.PI * 3720 * clickT) * 0.35) * Math.Exp(-clickT * 260);
            s[i] = (float)(thump + click);
        }
        var air = new float[n];
        for (int i = 0; i < n; i++) air[i] = (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-i / (double)SampleRate * 30));
        BandPass(air, 3000f, 0.5f);
        for (int i = 0; i < n; i++) s[i] += air[i] * 0.35f;
        FadeEdges(s, 0.0005f, 0.03f);
        Normalize(s, 0.6f);
        return s;
    }

    private static float[] MakeBlowOff()
    {
        // The turbo's valve lets go: a hiss that falls in pitch and flutters as it empties.
        int n = (int)(SampleRate * 0.55);
        var s = new float[n];
        var rng = new Random(37);
        float low = 0f, band = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            float centre = (float)(3400 * Math.Exp(-t * 2.2) + 900);
            float f = 2f * MathF.Sin(MathF.PI * centre / SampleRate);
            float x = (float)(rng.NextDouble() * 2 - 1);
            low += f * band;
            float high = x - low - 0.25f * band;
            band += f * high;
            double env = Math.Min(1, t / 0.012) * Math.Exp(-t * 5.5);
            double flutter = 0.65 + 0.35 * Math.Sin(2 * Math.PI * (26 - 12 * t) * t);
            s[i] = (float)(band * env * flutter);
        }
        FadeEdges(s, 0.001f, 0.06f);
        Normalize(s, 0.55f);
        return s;
    }

    private static float[] MakeIdleRumble()
    {
        // A lumpy idle under the engine note: a deep throb (whole cycles in the second, so it loops) with uneven
        // firing pulses and a little low noise.
        int n = SampleRate;
        var s = new float[n];
        var rng = new Random(41);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = (float)(rng.NextDouble() * 2 - 1);
        LowPass(noise, 180f, passes: 3, circular: true);
        Normalize(noise, 1f);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double w = 2 * Math.PI * 30 * t;
            // Six pulses a second of slightly different strength make the lope; all whole cycles of the second.
            double lope = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 6 * t) * Math.Sin(2 * Math.PI * 2 * t + 0.7);
            double v = Math.Sin(w) * 0.6 + Math.Sin(2 * w + 0.4) * 0.3 + Math.Sin(1.5 * w + 1.1) * 0.18;
            s[i] = (float)(v * lope) + noise[i] * 0.25f;
        }
        Normalize(s, 0.6f);
        return s;
    }

    private static float[] MakeGeneratorHum()
    {
        // A site generator: mains hum with its buzzy upper harmonics and a slow beat between two of them.
        int n = SampleRate;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double w = 2 * Math.PI * 50 * t;
            double v = Math.Sin(w + 1.9) * 0.5 + Math.Sin(2 * w + 0.8) * 0.35 + Math.Sin(3 * w + 0.5) * 0.22 + Math.Sin(4 * w + 1.2) * 0.12
                + Math.Sin(2 * Math.PI * 151 * t + 2.6) * 0.1 + Math.Sin(7 * w + 0.3) * 0.05;
            s[i] = (float)v;
        }
        Normalize(s, 0.5f);
        return s;
    }
}
