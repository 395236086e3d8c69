using CamberCity.Content.Cars;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Rewards;

/// <summary>
/// The pictures of the loot case's prize cards, drawn in code: a bronze coin, a pair of silver ones, a stack of
/// gold, a heap of gold for the biggest cash prize; the car prizes wear the car's own side view.
/// </summary>
public static class LootCaseArt
{
    public const int Width = 220;
    public const int Height = 128;
    private const int Samples = 3;

    private static readonly Color BronzeFace = Color.FromHex("#E8A066"), BronzeSide = Color.FromHex("#9A5A2C");
    private static readonly Color SilverFace = Color.FromHex("#EEF1F5"), SilverSide = Color.FromHex("#98A2B0");
    private static readonly Color GoldFace = Color.FromHex("#FFD54A"), GoldSide = Color.FromHex("#C48A1A");

    private static readonly Lazy<Texture> Bronze = new(() => Coins("prize-500", [(110, 58, 40, 12, BronzeFace, BronzeSide)]));
    private static readonly Lazy<Texture> Silver = new(() => Coins("prize-1000",
        [(88, 66, 34, 10, SilverFace, SilverSide), (132, 52, 34, 10, SilverFace, SilverSide)]));
    private static readonly Lazy<Texture> GoldStack = new(() => Coins("prize-2000",
        [(110, 84, 36, 9, GoldFace, GoldSide), (110, 70, 36, 9, GoldFace, GoldSide), (110, 56, 36, 9, GoldFace, GoldSide), (110, 42, 36, 9, GoldFace, GoldSide)]));
    private static readonly Lazy<Texture> GoldHeap = new(() => Coins("prize-5000",
    [
        (62, 88, 28, 8, GoldFace, GoldSide), (62, 76, 28, 8, GoldFace, GoldSide),
        (158, 88, 28, 8, GoldFace, GoldSide), (158, 76, 28, 8, GoldFace, GoldSide), (158, 64, 28, 8, GoldFace, GoldSide),
        (110, 92, 30, 8, GoldFace, GoldSide), (110, 80, 30, 8, GoldFace, GoldSide), (110, 68, 30, 8, GoldFace, GoldSide),
        (110, 56, 30, 8, GoldFace, GoldSide), (110, 44, 30, 8, GoldFace, GoldSide), (110, 32, 30, 8, GoldFace, GoldSide),
    ]));

    /// <summary>The picture of a cash prize by amount (500, 1000, 2000 or 5000).</summary>
    public static Texture Cash(int amount) => amount switch
    {
        500 => Bronze.Value,
        1000 => Silver.Value,
        2000 => GoldStack.Value,
        _ => GoldHeap.Value,
    };

    /// <summary>The picture of a car prize: the car's own list icon.</summary>
    public static Texture Car(int carId) => CarCatalog.Icon(carId);

    /// <summary>One gold coin face on its own, for the money pickups' pop-up and advertisements.</summary>
    public static Texture Coin => GoldStack.Value;

    private static Texture Coins(string name, (float cx, float cy, float r, float t, Color face, Color side)[] coins)
    {
        var tex = new Texture(name, Width, Height) { Repeat = false };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample(coins, x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                tex.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / (Samples * Samples)) : Color.Clear);
            }
        return tex;
    }

    // The last coin that covers the point is the one on top; a coin is its face ellipse swept down by its thickness.
    private static Color Sample((float cx, float cy, float r, float t, Color face, Color side)[] coins, float x, float y)
    {
        for (int i = coins.Length - 1; i >= 0; i--)
        {
            var (cx, cy, r, t, face, side) = coins[i];
            float u = (x - cx) / r;
            if (u * u > 1f) continue;
            float h = 0.45f * r * MathF.Sqrt(1f - u * u);
            if (y < cy - h || y > cy + t + h) continue;
            float v = (y - cy) / (0.45f * r);
            if (u * u + v * v <= 1f)
            {
                float d = MathF.Sqrt(u * u + v * v);
                // A raised rim, a sunken field and a light from the upper left.
                float shade = d > 0.82f ? 1.08f : d > 0.72f ? 0.82f : 0.96f + 0.12f * (-u - v) * 0.5f;
                return face * shade;
            }
            // The edge: milled ridges that darken towards the sides.
            float ridge = (MathF.Floor((u + 1f) * 14f) % 2f) == 0f ? 1f : 0.86f;
            return side * (ridge * (0.75f + 0.25f * (1f - MathF.Abs(u))));
        }
        return Color.Clear;
    }
}
