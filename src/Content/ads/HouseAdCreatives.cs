using CamberCity.Content.Cars;
using CamberCity.Content.Rewards;
using CamberCity.Content.Tuning;
using CamberCity.Game.Ads;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Services;

namespace CamberCity.Content.Ads;

/// <summary>
/// What the house advertisements show: the game's own cars, shops and tips, with pictures drawn by the game, and
/// the start of the push and analytics services with the application ids from the settings.
/// </summary>
public static class HouseAdCreatives
{
    public static void Register(Engine engine)
    {
        var list = engine.Services.HouseAds.Creatives;
        list.Clear();
        list.AddRange(Make());
    }

    /// <summary>
    /// The same, made on a worker thread: drawing the pictures takes about half a second, which would otherwise
    /// stand before the boot screen's first frame. The service takes them over on the main thread once they are made.
    /// </summary>
    public static void RegisterInBackground(Engine engine)
    {
        engine.Services.HouseAds.Creatives.Clear();
        engine.Services.HouseAds.CreativesFrom(Make);
    }

    // Every picture here is made once per process behind a thread-safe lazy, so the garage asking for a car's icon
    // while this runs gets the one being drawn, not a second copy.
    private static List<HouseAdCreative> Make()
    {
        var list = new List<HouseAdCreative>(8);
        list.Add(CarAd(10, "The fastest thing on four wheels in Camber City.", "In the shop now"));
        list.Add(new HouseAdCreative("NEON UNDERGLOW", "Light up the street under your car, in any colour.", "Tuning › Neon", NeonPicture.Value, Color.FromHex("#33D6FF")));
        list.Add(new HouseAdCreative("TIP · FREE MONEY", "Gold coins float over the roads: drive through one for 200.", "Free Roam · look for the coins", LootCaseArt.Coin, Color.FromHex("#FFC531")));
        list.Add(CarAd(8, "A long bonnet, a big heart and room for the weekend.", "In the shop now"));
        list.Add(new HouseAdCreative("FIFTEEN SETS OF RIMS", "Spokes, discs, turbines: change the whole look for a few coins.", "Tuning › Rims", TuningIcons.Rim(6), Color.FromHex("#C9D2E0")));
        list.Add(new HouseAdCreative("TIP · STREET-X", "Yellow boxes are worth 450 each; red ones cost you 150.", "Forty seconds. Go.", CarCatalog.Icon(6), Color.Accent));
        list.Add(CarAd(7, "Light, loud and made for jumps.", "Win it in the loot case"));
        list.Add(new HouseAdCreative("TIP · THE LOOT CASE", "Every card is a prize, and four of them are cars.", "Garage › Loot case", LootCaseArt.Cash(5000), Color.FromHex("#B36BFF")));
        return list;
    }

    /// <summary>Puts the component that starts push notifications and analytics into a scene, with the ids from the settings.</summary>
    public static PluginsInit AddPluginsInit(Scene scene)
    {
        var init = scene.CreateObject("PluginsInit").AddComponent<PluginsInit>();
        var settings = scene.Engine.Services.Settings;
        init._pushAppID = settings.PushAppId;
        init._analyticsAppID = settings.AnalyticsAppId;
        return init;
    }

    private static HouseAdCreative CarAd(int carId, string body, string tagline)
    {
        var d = CarCatalog.Design(carId);
        return new HouseAdCreative(d.Name.ToUpperInvariant() + " · " + d.Kind, body, tagline, CarCatalog.Icon(carId), Brighten(d.Paint));
    }

    // A paint dark enough for a car can be too dark for a glow: lift it towards its own hue.
    private static Color Brighten(Color c)
    {
        c.ToHsv(out float h, out float s, out float v);
        return Color.FromHsv(h, MathF.Min(1f, s + 0.1f), MathF.Max(v, 0.8f));
    }

    private static readonly Lazy<Texture> NeonPicture = new(DrawNeon, LazyThreadSafetyMode.ExecutionAndPublication);

    // A car's shadow over a pool of cyan light.
    private static Texture DrawNeon()
    {
        const int w = 220, h = 128;
        var t = new Texture("ad-neon", w, h) { Repeat = false };
        var car = CarCatalog.Icon(3);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x - w / 2f) / (w * 0.48f), v = (y - h * 0.86f) / (h * 0.16f);
                float glow = MathF.Max(0f, 1f - (u * u + v * v));
                var light = new Color(0.2f, 0.85f, 1f, glow * 0.9f);
                int i = (y * w + x) * 4;
                float a = car.Pixels[i + 3] / 255f;
                var paint = new Color(car.Pixels[i] / 255f, car.Pixels[i + 1] / 255f, car.Pixels[i + 2] / 255f);
                var c = Color.Lerp(light, paint.WithAlpha(1f), a);
                t.SetPixel(x, y, c.WithAlpha(MathF.Max(light.A, a)));
            }
        return t;
    }
}
