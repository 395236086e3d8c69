using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>
/// The pictures the cars wear, drawn in code: patterned skins, the underglow and the contact shadow.
/// A skin is laid over the body by its texture coordinates: u runs along the car (0 at the tail, 1 at the
/// nose); v runs across the top (0.5 down the middle) and from 0.1 to 0.4 up the sides.
/// </summary>
public static class CarTextures
{
    private static readonly Lazy<Texture> CamoTexture = new(() => Camo(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> CarbonTexture = new(() => Carbon(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> GlowTexture = new(() => SoftRectangle("neon-glow", Color.White, 1f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> ShadowTexture = new(() => SoftRectangle("car-shadow", Color.Black, 0.72f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture>[] StripeTextures = PerCar(s => Stripes(s));
    private static readonly Lazy<Texture>[] FlameTextures = PerCar(s => Flames(s));
    private static readonly Lazy<Texture> TwoToneTexture = new(() => TwoTone(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> SweepTexture = new(() => Sweep(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> GlassTexture = new(() => GlassFilm(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture CamoSkin => CamoTexture.Value;
    public static Texture CarbonSkin => CarbonTexture.Value;
    public static Texture Glow => GlowTexture.Value;
    public static Texture Shadow => ShadowTexture.Value;
    public static Texture StripeSkin(int carId) => StripeTextures[carId].Value;
    public static Texture FlameSkin(int carId) => FlameTextures[carId].Value;

    // Two of the three paint skins are drawn in greys that the player's colour multiplies, so each keeps its own
    // look in any paint beside the plain gloss: a dark lower half, a sweep down the flanks.
    public static Texture TwoToneSkin => TwoToneTexture.Value;
    public static Texture SweepSkin => SweepTexture.Value;

    /// <summary>
    /// What the window tint is drawn through: its alpha scales the tint's opacity, so the slider's 23 % to 100 %
    /// reads as light to dark smoked glass and the cabin still shows faintly at the darkest.
    /// </summary>
    public static Texture GlassTint => GlassTexture.Value;
    public const float GlassFilmOpacity = 0.8f;

    /// <summary>The pictures of one car's skins 1 to 6, in skin order (skin 0 is the plain paint).</summary>
    public static Texture[] SkinsOf(int carId) => [TwoToneSkin, SweepSkin, StripeSkin(carId), CamoSkin, CarbonSkin, FlameSkin(carId)];

    private static Lazy<Texture>[] PerCar(Func<CarDesign, Texture> make)
    {
        var list = new Lazy<Texture>[CarDesigns.All.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var design = CarDesigns.All[i];
            list[i] = new Lazy<Texture>(() => make(design), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return list;
    }

    /// <summary>Twin racing stripes over hood, roof and tail in the car's own colours, and a pinstripe down each side.</summary>
    private static Texture Stripes(CarDesign design)
    {
        const int size = 256;
        var t = new Texture("stripes" + design.Id, size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            float d = MathF.Abs(v - 0.5f);
            // Mirrored about the middle of the top, so a line low on the flank is a matching pair over the hood.
            float m = MathF.Min(v, 1f - v);
            bool stripe = (d > 0.035f && d < 0.13f) || (m > 0.17f && m < 0.2f);
            bool edge = (MathF.Abs(d - 0.035f) < 0.004f || MathF.Abs(d - 0.13f) < 0.004f) && v > 0.42f;
            var c = stripe ? design.Stripe : design.Paint;
            if (edge) c = Color.Lerp(design.Paint, design.Stripe, 0.5f);
            for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>Two-tone: the paint above, charcoal along the sills and round the lower edges, split by a bright line.</summary>
    private static Texture TwoTone()
    {
        const int size = 128;
        var t = new Texture("skin-twotone", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            float m = MathF.Min((y + 0.5f) / size, 1f - (y + 0.5f) / size);
            var c = m < 0.2f ? new Color(0.16f, 0.16f, 0.18f) : Color.White;
            if (MathF.Abs(m - 0.2f) < 0.008f) c = new Color(0.55f, 0.55f, 0.55f);
            for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A fade from the paint at the nose to a deep shade at the tail, cut by three dark slashes down each flank.</summary>
    private static Texture Sweep()
    {
        const int size = 256;
        var t = new Texture("skin-sweep", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            float m = MathF.Min((y + 0.5f) / size, 1f - (y + 0.5f) / size);
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float k = 0.45f + 0.55f * MathF.Pow(u, 0.7f);
                // Slashes leaning back, on the flanks only (low v is low on the side).
                float slant = u + (m - 0.1f) * 0.9f;
                float band = slant * 9f % 1f;
                if (m > 0.11f && m < 0.36f && u > 0.25f && u < 0.72f && band < 0.32f) k *= 0.22f;
                t.SetPixel(x, y, new Color(k, k, k));
            }
        }
        return t;
    }

    /// <summary>The window film: white, so the tint's colour shows as chosen, with a darker band across the top of the screen.</summary>
    private static Texture GlassFilm()
    {
        const int size = 8;
        var t = new Texture("glass-film", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, Color.White.WithAlpha(GlassFilmOpacity));
        return t;
    }

    /// <summary>Flames licking back from the nose, and shorter ones from the tail, over a near-black body.</summary>
    private static Texture Flames(CarDesign design)
    {
        const int size = 256;
        var t = new Texture("flames" + design.Id, size, size) { Repeat = false };
        var baseColor = Color.Lerp(new Color(0.04f, 0.04f, 0.05f), design.Paint, 0.12f);
        var yellow = Color.FromHex("#FFE45C");
        var orange = Color.FromHex("#FF8A1F");
        var red = Color.FromHex("#D7261E");
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            float reach = 0.20f + 0.13f * (0.5f + 0.5f * MathF.Sin(v * 47f + design.Id)) + 0.06f * MathF.Sin(v * 113f + 2f * design.Id);
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float back = 1f - u;
                // Shorter licks forward from the tail, so the chase camera sees the skin too.
                float tailReach = 0.45f * reach;
                Color c;
                if (back <= reach) c = Flame(back / reach);
                else if (u <= tailReach) c = Flame(u / tailReach);
                else c = baseColor;
                t.SetPixel(x, y, c);
            }
        }
        return t;

        Color Flame(float f)
        {
            var c = f < 0.45f ? Color.Lerp(yellow, orange, f / 0.45f) : Color.Lerp(orange, red, (f - 0.45f) / 0.55f);
            return f > 0.93f ? Color.Lerp(red, baseColor, 0.55f) : c;
        }
    }

    /// <summary>Woodland camouflage: soft-edged blotches of four colours, tiling.</summary>
    private static Texture Camo()
    {
        const int size = 256, cells = 46;
        var t = new Texture("camo", size, size);
        var rng = new Random(20260);
        var points = new (float x, float y, int c)[cells];
        for (int i = 0; i < cells; i++) points[i] = (rng.NextSingle() * size, rng.NextSingle() * size, rng.Next(4));
        Color[] palette = [Color.FromHex("#4B5A32"), Color.FromHex("#2E3A22"), Color.FromHex("#7A6A48"), Color.FromHex("#9C9670")];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Wobble the lookup so the cells do not read as straight-edged polygons.
                float wx = x + 9f * MathF.Sin(y * 0.07f) + 5f * MathF.Sin(y * 0.19f + x * 0.05f);
                float wy = y + 9f * MathF.Sin(x * 0.06f) + 5f * MathF.Sin(x * 0.17f + y * 0.04f);
                int best = 0;
                float bestD = float.MaxValue;
                for (int i = 0; i < cells; i++)
                {
                    float dx = MathF.Abs(wx - points[i].x), dy = MathF.Abs(wy - points[i].y);
                    dx = MathF.Min(dx, size - dx);
                    dy = MathF.Min(dy, size - dy);
                    float dd = dx * dx + dy * dy;
                    if (dd < bestD)
                    {
                        bestD = dd;
                        best = i;
                    }
                }
                t.SetPixel(x, y, palette[points[best].c]);
            }
        return t;
    }

    /// <summary>A two-by-two twill weave of carbon fibre.</summary>
    private static Texture Carbon()
    {
        const int size = 512, cell = 4;
        var t = new Texture("carbon", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cx = x / cell, cy = y / cell;
                bool warp = ((cx + cy) / 2) % 2 == 0;
                float along = warp ? (x % cell) / (float)cell : (y % cell) / (float)cell;
                float sheen = 0.5f + 0.5f * MathF.Sin(along * MathF.PI);
                float g = warp ? 0.09f + 0.07f * sheen : 0.05f + 0.04f * sheen;
                t.SetPixel(x, y, new Color(g, g, g * 1.08f));
            }
        return t;
    }

    /// <summary>A rectangle whose alpha fades out toward its rounded edges (underglow, contact shadow).</summary>
    private static Texture SoftRectangle(string name, Color color, float peak)
    {
        const int w = 64, h = 128;
        var t = new Texture(name, w, h) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = MathF.Abs((x + 0.5f) / w * 2f - 1f);
                float v = MathF.Abs((y + 0.5f) / h * 2f - 1f);
                float du = MathF.Max(0f, u - 0.55f) / 0.45f, dv = MathF.Max(0f, v - 0.7f) / 0.3f;
                float d = MathF.Min(1f, MathF.Sqrt(du * du + dv * dv));
                float a = peak * (1f - d * d) * (1f - d * 0.3f);
                t.SetPixel(x, y, color.WithAlpha(MathF.Max(0f, a)));
            }
        return t;
    }
}
