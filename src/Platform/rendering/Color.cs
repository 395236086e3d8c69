using System.Globalization;

namespace CamberCity.Platform.Rendering;

/// <summary>A colour as four floats, r g b a, normally each 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color White = new(1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>Fully transparent black.</summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>Opaque pure red.</summary>
    public static readonly Color Red = new(1, 0, 0);
    /// <summary>Opaque pure green.</summary>
    public static readonly Color Green = new(0, 1, 0);
    /// <summary>Opaque pure blue.</summary>
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>Opaque yellow.</summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    /// <summary>Opaque middle grey.</summary>
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>The game's accent orange, #FF9827.</summary>
    public static readonly Color Accent = FromHex("#FF9827");

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else gives white.</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return White;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; false (and white) for anything else.</summary>
    public static bool TryParseHex(string hex, out Color color)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        color = White;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)) return false;
        color = FromHex(hex);
        return true;
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Channel by channel from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Scales red, green and blue; alpha stays.</summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
    /// <summary>Multiplies channel by channel, alpha included.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The game's colour equality: the sum of the squares of the four channel differences is below 1e-10.
    /// </summary>
    public bool ApproximatelyEquals(Color o)
    {
        float dr = R - o.R, dg = G - o.G, db = B - o.B, da = A - o.A;
        return dr * dr + dg * dg + db * db + da * da < 9.99999944e-11f;
    }

    /// <summary>HSV (each 0..1) to RGB.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    /// <summary>Hue, saturation and value, each 0..1.</summary>
    public void ToHsv(out float h, out float s, out float v)
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B));
        v = max;
        float d = max - min;
        s = max <= 0 ? 0 : d / max;
        if (d <= 1e-6f) { h = 0; return; }
        if (max == R) h = (G - B) / d / 6f;
        else if (max == G) h = ((B - R) / d + 2f) / 6f;
        else h = ((R - G) / d + 4f) / 6f;
        if (h < 0) h += 1f;
    }

    /// <inheritdoc/>
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
