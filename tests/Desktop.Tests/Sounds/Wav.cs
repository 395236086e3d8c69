namespace CamberCity.Desktop.Tests.Sounds;

/// <summary>
/// A stereo 16-bit WAV read back for listening tests: the mono mix, and a few measures a person would make by ear —
/// loudness over a stretch, the pitch of the lowest steady tone, and short bright knocks.
/// </summary>
internal sealed class Wav
{
    public const int Rate = 44100;

    public Wav(float[] left, float[] right)
    {
        Left = left;
        Right = right;
        Mono = new float[left.Length];
        for (int i = 0; i < left.Length; i++) Mono[i] = (left[i] + right[i]) * 0.5f;
    }

    public float[] Left { get; }
    public float[] Right { get; }
    public float[] Mono { get; }
    public double Seconds => Mono.Length / (double)Rate;

    public static Wav Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, $"{path} is too short to be a WAV file");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(2, BitConverter.ToInt16(b, 22));
        Assert.Equal(Rate, BitConverter.ToInt32(b, 24));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        int data = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, data);
        int n = data / 4;
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            l[i] = BitConverter.ToInt16(b, 44 + 4 * i) / 32767f;
            r[i] = BitConverter.ToInt16(b, 46 + 4 * i) / 32767f;
        }
        return new Wav(l, r);
    }

    public float Peak()
    {
        float p = 0f;
        for (int i = 0; i < Left.Length; i++) p = MathF.Max(p, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return p;
    }

    /// <summary>The loudest sample of either channel in a stretch.</summary>
    public float Peak(double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, Mono.Length), b = Math.Clamp((int)(to * Rate), a, Mono.Length);
        float p = 0f;
        for (int i = a; i < b; i++) p = MathF.Max(p, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return p;
    }

    public double Rms(double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, Mono.Length), b = Math.Clamp((int)(to * Rate), a, Mono.Length);
        double s = 0;
        for (int i = a; i < b; i++) s += Mono[i] * Mono[i];
        return b > a ? Math.Sqrt(s / (b - a)) : 0;
    }

    private float[]? _low;
    private const int Decimate = 10;

    /// <summary>
    /// The pitch (Hz) of the lowest steady tone around a moment: the signal below about 500 Hz, brought down to
    /// 4.4 kHz, and the first strong peak of its autocorrelation over a 0.14 s window, between 25 and 400 Hz.
    /// </summary>
    public double Pitch(double at)
    {
        var d = _low ??= LowBand();
        int rate = Rate / Decimate, w = 600;
        int start = (int)(at * rate) - w / 2;
        int minLag = rate / 400, maxLag = rate / 25;
        if (start < 0 || start + w + maxLag + 1 >= d.Length) return 0;
        var r = new double[maxLag + 2];
        double e0 = 0, best = 0;
        for (int i = 0; i < w; i++) e0 += d[start + i] * d[start + i];
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double s = 0, e1 = 0;
            for (int i = 0; i < w; i++)
            {
                s += d[start + i] * d[start + i + lag];
                e1 += d[start + i + lag] * d[start + i + lag];
            }
            r[lag] = s / Math.Sqrt(e0 * e1 + 1e-12);
            if (lag <= maxLag) best = Math.Max(best, r[lag]);
        }
        // The first peak nearly as strong as the best is the tone itself; later ones are its multiples.
        for (int lag = minLag + 1; lag <= maxLag; lag++)
            if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1]) return rate / (double)lag;
        return 0;
    }

    private float[] LowBand()
    {
        var lp = (float[])Mono.Clone();
        float a = 1f - MathF.Exp(-2f * MathF.PI * 500f / Rate);
        for (int p = 0; p < 4; p++)
        {
            float y = 0;
            for (int i = 0; i < lp.Length; i++)
            {
                y += a * (lp[i] - y);
                lp[i] = y;
            }
        }
        var d = new float[lp.Length / Decimate];
        for (int i = 0; i < d.Length; i++) d[i] = lp[i * Decimate];
        return d;
    }

    private double[]? _bright;

    /// <summary>
    /// How much a short bright knock stands out within a stretch: the loudest 10 ms of the upper band (a second
    /// difference brings out the kilohertz range where clunks and clicks live) against the median of the second
    /// around it.
    /// </summary>
    public double KnockRatio(double from, double to)
    {
        var e = _bright ??= BrightEnvelope();
        int a = Math.Max(0, (int)(from * 100)), b = Math.Min(e.Length, (int)(to * 100));
        double best = 0;
        for (int k = a; k < b; k++)
        {
            var around = new List<double>();
            for (int j = Math.Max(0, k - 50); j < Math.Min(e.Length, k + 50); j++) around.Add(e[j]);
            around.Sort();
            double median = around[around.Count / 2];
            best = Math.Max(best, e[k] / (median + 1e-9));
        }
        return best;
    }

    private double[] BrightEnvelope()
    {
        int w = Rate / 100;
        var e = new double[Mono.Length / w];
        for (int k = 0; k < e.Length; k++)
        {
            double s = 0;
            for (int i = Math.Max(2, k * w); i < (k + 1) * w; i++)
            {
                float h = Mono[i] - 2 * Mono[i - 1] + Mono[i - 2];
                s += h * h;
            }
            e[k] = Math.Sqrt(s / w);
        }
        return e;
    }
}
