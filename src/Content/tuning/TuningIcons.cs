/*
 * Paints a small square picture for each rim design on the processor, with no image files. Rim
 * hands out a picture and draws it on its first request; later requests get the same texture.
 * DrawRim walks the pixels and averages nine samples in each, and Sample colours a point by its
 * distance from the centre, asking Spoke or Hole about the zone between cap and lip.
 */
using CamberCity.Content.Cars;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tuning;

/// <summary>Pictures for the rim choice buttons, drawn from the rim designs: tyre, lip, spokes and centre cap.</summary>
public static class TuningIcons
{
    public const int Size = 64;

    private static readonly Lazy<Texture>[] Rims = CreateRims();

    public static Texture Rim(int k) => Rims[k].Value;

    private static Lazy<Texture>[] CreateRims()
    {
        var list = new Lazy<Texture>[WheelBuilder.RimCount];
        for (int i = 0; i < list.Length; i++)
        {
            // The drawing runs long after the loop, so it needs its own copy; capturing i would
            // leave every entry reading RimCount, one past the last design.
            int k = i;
            list[i] = new Lazy<Texture>(() => DrawRim(WheelBuilder.Rims[k], "rim-icon" + k), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return list;
    }

    private static Texture DrawRim(RimDesign d, string name)
    {
        var t = new Texture(name, Size, Size) { Repeat = false };
        const int ss = 3; // samples per side, for smooth edges
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = (x + (sx + 0.5f) / ss) / Size * 2f - 1f;
                        float v = (y + (sy + 0.5f) / ss) / Size * 2f - 1f;
                        // The stretch puts the tyre's edge at 1/1.04, about 0.96 of the half
                        // width, leaving roughly one clear pixel around it.
                        var c = Sample(d, u * 1.04f, v * 1.04f);
                        // Colours are weighted by alpha and divided by its sum below, so clear
                        // samples thin the edge without tinting it.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                t.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / (ss * ss)) : Color.Clear);
            }
        return t;
    }

    private static Color Sample(RimDesign d, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 1f) return Color.Clear;
        if (r > 0.8f) return new Color(0.09f, 0.09f, 0.1f) * (0.8f + 0.4f * (1f - r) / 0.2f);
        if (r > 0.72f) return d.Lip;
        if (r < 0.17f) return d.Cap;
        float angle = MathF.Atan2(v, u);
        bool face = d.Style switch
        {
            RimStyle.Disc => !Hole(angle, r, d.Spokes),
            RimStyle.Mesh => Spoke(angle + r * 1.2f, r, d.Spokes, 0.05f) || Spoke(angle - r * 1.2f, r, d.Spokes, 0.05f),
            RimStyle.Turbine => Spoke(angle + r * 1.6f, r, d.Spokes, 0.08f),
            RimStyle.Split or RimStyle.Twin => Spoke(angle + 0.09f, r, d.Spokes, 0.04f) || Spoke(angle - 0.09f, r, d.Spokes, 0.04f),
            RimStyle.Steel => r < 0.5f || Spoke(angle, r, d.Spokes, 0.14f),
            RimStyle.DeepDish => r > 0.62f || Spoke(angle, r, d.Spokes, 0.06f),
            _ => Spoke(angle, r, d.Spokes, d.Spokes > 12 ? 0.035f : 0.075f),
        };
        // Between the spokes: the dark brake behind the rim.
        return face ? d.Face * (0.85f + 0.3f * r) : new Color(0.16f, 0.16f, 0.18f);
    }

    private static bool Spoke(float angle, float r, int spokes, float halfWidth)
    {
        float step = MathF.Tau / Math.Max(1, spokes);
        // Atan2 gives negative angles and % keeps the sign, hence the second wrap. With 5 spokes
        // the step is 72°: -10° becomes 62°, and the nearer spoke is 10° away. Multiplying by r
        // turns that into a length, so spokes keep their width from hub to lip.
        float off = ((angle % step) + step) % step;
        float d = MathF.Min(off, step - off) * r;
        return d < halfWidth;
    }

    private static bool Hole(float angle, float r, int holes)
    {
        if (r < 0.38f || r > 0.6f) return false;
        float step = MathF.Tau / Math.Max(1, holes);
        float off = ((angle % step) + step) % step - step / 2f;
        return MathF.Abs(off * r) < 0.07f;
    }
}
