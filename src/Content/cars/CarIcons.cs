using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Core;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>How a car is dressed, as far as its picture shows it: the body's colour and pattern, and the rims' colours.</summary>
public readonly record struct CarLook(Color Paint, Texture? Skin, Color RimFace, Color RimCap)
{
    public static CarLook Factory(CarDesign s) => new(s.Paint, null, new Color(0.79f, 0.8f, 0.83f), new Color(0.25f, 0.25f, 0.27f));
}

/// <summary>
/// The list-button pictures: each car drawn side on, facing right, from the same outlines its body is
/// built from, in its factory paint, or as tuned. All cars share one scale, so a pickup looks bigger than a hatchback.
/// </summary>
public static class CarIcons
{
    public const int Width = 220;
    public const int Height = 128;
    private const int Samples = 3;
    private const float LongestCar = 5.5f;

    private static readonly Lazy<Texture>[] Icons = Create();

    public static Texture Get(int carId) => Icons[carId].Value;

    private static readonly Texture?[] TunedIcons = new Texture?[CarDesigns.All.Count];
    private static readonly CarLook[] TunedLooks = new CarLook[CarDesigns.All.Count];

    /// <summary>
    /// Car <paramref name="carId"/>'s picture as tuned: one texture per car for the whole run, drawn again (and its
    /// version bumped, so the host uploads it again) only when the look differs from the one it shows.
    /// </summary>
    public static Texture Tuned(int carId, CarLook look)
    {
        var tex = TunedIcons[carId];
        if (tex is not null && TunedLooks[carId] == look) return tex;
        var fresh = Draw(CarCatalog.Shape(carId), look);
        if (tex is null) tex = TunedIcons[carId] = new Texture("icon-tuned" + carId, Width, Height) { Repeat = false };
        Buffer.BlockCopy(fresh.Pixels, 0, tex.Pixels, 0, fresh.Pixels.Length);
        tex.Version++;
        TunedLooks[carId] = look;
        return tex;
    }

    /// <summary>
    /// What car <paramref name="carId"/> wears by the save: its skin's picture, the stored paint over it (the factory
    /// paint, or white for a pattern, while none is stored) and the stored rim set. It is what the car shows once it
    /// wakes, so the list can show it tuned before the car is ever put on the spot.
    /// </summary>
    public static CarLook StoredLook(IKeyValueStore store, int carId)
    {
        var design = CarDesigns.All[carId];
        int skin = Math.Clamp(store.GetInt(SaveKeys.PerCar(carId, SaveKeys.BodyMaterial)), 0, SkinCount - 1);
        var paint = skin < PaintSkins ? design.Paint : Color.White;
        string red = SaveKeys.PerCar(carId, SaveKeys.BodyRed);
        if (store.HasKey(red))
            paint = new Color(store.GetFloat(red), store.GetFloat(SaveKeys.PerCar(carId, SaveKeys.BodyGreen)), store.GetFloat(SaveKeys.PerCar(carId, SaveKeys.BodyBlue)));
        var rim = WheelBuilder.Rims[Math.Clamp(store.GetInt(SaveKeys.PerCar(carId, SaveKeys.RingId)), 0, WheelBuilder.RimCount - 1)];
        return new CarLook(paint, skin == 0 ? null : CarTextures.SkinsOf(carId)[skin - 1], rim.Face, rim.Cap);
    }

    private const int SkinCount = 7, PaintSkins = 3;

    /// <summary>What a car on show wears: its body material's colour and pattern and the rim set that is shown.</summary>
    public static CarLook LookOf(CarTuningSlots slots)
    {
        var design = CarDesigns.All[slots.CarId];
        var look = CarLook.Factory(design);
        var body = slots.BodyRenderer;
        if (body is not null && body.Materials.Count > 0)
        {
            var m = body.Materials[0];
            look = look with { Paint = m.HasProperty(Material.BaseColorProperty) ? m.GetColor(Material.BaseColorProperty) : m.Color, Skin = m.Texture };
        }
        for (int k = 0; k < CarTuningSlots.RimCount; k++)
        {
            var set = slots.Ring(k);
            if (set.Count == 0 || !set[0].ActiveSelf) continue;
            var rim = WheelBuilder.Rims[k];
            look = look with { RimFace = rim.Face, RimCap = rim.Cap };
            break;
        }
        return look;
    }

    private static Lazy<Texture>[] Create()
    {
        var list = new Lazy<Texture>[CarDesigns.All.Count];
        for (int i = 0; i < list.Length; i++)
        {
            int id = i;
            list[i] = new Lazy<Texture>(() => Draw(CarCatalog.Shape(id), CarLook.Factory(CarDesigns.All[id])), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return list;
    }

    private static Texture Draw(CarShape shape, CarLook look)
    {
        var s = shape.Design;
        var tex = new Texture("icon" + s.Id, Width, Height) { Repeat = false };
        float scale = (Width - 12f) / LongestCar;
        float ground = Height - 16f;
        float zMid = (shape.ZMin + shape.ZMax) / 2f;

        var glassLine = Poly2.Inset(shape.Cabin, 0.075f);
        var sealLine = Poly2.Inset(shape.Cabin, 0.045f);
        var glassTop = Color.FromHex("#6F8799");
        var glassBottom = Color.FromHex("#1E2A36");
        float yTop = shape.YMax;

        var accum = new Vector4[Width];
        var rows = new List<float>[4];
        for (int i = 0; i < rows.Length; i++) rows[i] = new List<float>();

        for (int py = 0; py < Height; py++)
        {
            Array.Clear(accum);
            for (int sy = 0; sy < Samples; sy++)
            {
                float y = (ground - (py + (sy + 0.5f) / Samples)) / scale;
                Crossings(shape.SideProfile, y, rows[0]);
                Crossings(shape.Cabin, y, rows[1]);
                Crossings(sealLine, y, rows[2]);
                Crossings(glassLine, y, rows[3]);
                for (int px = 0; px < Width; px++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float z = zMid + (px + (sx + 0.5f) / Samples - Width / 2f) / scale;
                        accum[px] += Shade(shape, z, y, rows, look, glassTop, glassBottom, yTop);
                    }
            }
            for (int px = 0; px < Width; px++)
            {
                var c = accum[px] / (Samples * Samples);
                // Colours were summed premultiplied; undo it for the picture.
                float a = c.W;
                var rgb = a > 1e-4f ? new Vector3(c.X, c.Y, c.Z) / a : Vector3.Zero;
                tex.SetPixel(px, py, new Color(rgb.X, rgb.Y, rgb.Z, a));
            }
        }
        return tex;
    }

    private static Vector4 Shade(CarShape sh, float z, float y, List<float>[] rows, CarLook look, Color glassTop, Color glassBottom, float yTop)
    {
        var s = sh.Design;
        var paint = Paint(sh, look, z, y);
        // Wheels sit in front of the arches.
        foreach (float axle in new[] { s.FrontAxle, s.RearAxle })
        {
            float d = MathF.Sqrt((z - axle) * (z - axle) + (y - s.WheelRadius) * (y - s.WheelRadius));
            float rim = s.WheelRadius * s.RimRatio;
            if (d <= s.WheelRadius)
            {
                if (d < rim * 0.22f) return Solid(look.RimCap);
                if (d < rim)
                {
                    float k = 0.75f + 0.35f * (1f - (y - (s.WheelRadius - rim)) / (2f * rim));
                    return Solid(Lit(look.RimFace, k));
                }
                return Solid(d > s.WheelRadius - 0.03f ? new Color(0.13f, 0.13f, 0.14f) : new Color(0.07f, 0.07f, 0.075f));
            }
        }
        bool inBody = Inside(rows[0], z);
        bool inCabin = Inside(rows[1], z);
        if (inCabin && !inBody)
        {
            if (Inside(rows[3], z))
            {
                float k = Math.Clamp((y - sh.CabinBaseY) / MathF.Max(0.1f, yTop - sh.CabinBaseY), 0f, 1f);
                return Solid(Color.Lerp(glassBottom, glassTop, k * k));
            }
            if (Inside(rows[2], z)) return Solid(new Color(0.06f, 0.06f, 0.07f));
            return Solid(Lit(paint, 0.95f));
        }
        if (inBody)
        {
            if (NearLight(s.HeadY, s.Head == HeadLightStyle.Slim || s.Head == HeadLightStyle.Slit ? 0.035f : 0.06f, sh.ZMax, z, y, front: true))
                return Solid(new Color(1f, 0.97f, 0.86f));
            if (NearLight(s.TailY, 0.05f, sh.ZMin, z, y, front: false)) return Solid(new Color(0.9f, 0.08f, 0.06f));
            if (y < s.GroundClearance + 0.075f) return Solid(new Color(0.08f, 0.08f, 0.085f));
            float k = Math.Clamp((y - s.GroundClearance) / MathF.Max(0.1f, sh.TopHeight(z) - s.GroundClearance), 0f, 1f);
            // A highlight along the shoulder, darker toward the sills: a painted body catching the light.
            float light = 0.62f + 0.3f * k + 0.25f * MathF.Exp(-MathF.Pow((k - 0.78f) / 0.08f, 2));
            return Solid(Lit(paint, light));
        }
        // A soft shadow on the ground under the car.
        if (y < 0.05f && y > -0.06f && z > sh.ZMin - 0.1f && z < sh.ZMax + 0.1f)
            return new Vector4(0, 0, 0, 0.35f * (1f - MathF.Abs(y) / 0.06f));
        return Vector4.Zero;
    }

    /// <summary>The body's colour at a point of its side: the paint, times the skin's picture there when it has one.</summary>
    private static Color Paint(CarShape sh, CarLook look, float z, float y)
    {
        var skin = look.Skin;
        if (skin is null) return look.Paint;
        // The side panels' texture coordinates, as the body is built with them.
        float u = Math.Clamp((z - sh.ZMin) / sh.Length, 0f, 1f);
        float v = Math.Clamp(0.1f + 0.3f * y / sh.YMax, 0f, 1f);
        int px = Math.Min(skin.Width - 1, (int)(u * skin.Width)), py = Math.Min(skin.Height - 1, (int)(v * skin.Height));
        int i = (py * skin.Width + px) * 4;
        var p = look.Paint;
        return new Color(p.R * skin.Pixels[i] / 255f, p.G * skin.Pixels[i + 1] / 255f, p.B * skin.Pixels[i + 2] / 255f);
    }

    private static bool NearLight(float lightY, float halfH, float endZ, float z, float y, bool front)
    {
        if (MathF.Abs(y - lightY) > halfH) return false;
        return front ? z > endZ - 0.09f : z < endZ + 0.09f;
    }

    private static Color Lit(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k));

    private static Vector4 Solid(Color c) => new(c.R, c.G, c.B, 1f);

    private static void Crossings(List<Vector2> poly, float y, List<float> into)
    {
        into.Clear();
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            if ((a.Y <= y && b.Y > y) || (b.Y <= y && a.Y > y))
                into.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
        }
        into.Sort();
    }

    private static bool Inside(List<float> crossings, float z)
    {
        int count = 0;
        foreach (float c in crossings)
        {
            if (c > z) break;
            count++;
        }
        return (count & 1) == 1;
    }
}
