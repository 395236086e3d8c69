using CamberCity.Content.Ads;
using CamberCity.Content.Cars;
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tuning;

/// <summary>The six shops built into a garage, and the not-enough-money panel they share.</summary>
public sealed record TuningShopSet(
    BodyColorshop Paint,
    GlassColorShop Glass,
    NeonShop Neon,
    RimShop Rims,
    SkinShop Skins,
    UnderstateShop Stance,
    GameObject NotEnoughMoney);

/// <summary>
/// Builds the six tuning shops next to the garage's tuning panel: one entry button per shop in the panel,
/// and per shop a panel with its preview control, the price, Apply and Back. A purchase or a decline closes
/// the shop and brings the tuning panel back.
/// </summary>
public static class TuningShops
{
    /// <summary>Most skins a car carries; the shop shows as many buttons as the car on display has skins.</summary>
    public const int SkinButtons = 10;

    public static readonly IReadOnlyList<string> EntryLabels = ["Paint", "Glass", "Neon", "Rims", "Skins", "Stance"];

    /// <param name="tuningPanel">The garage's "TuningPanel"; the shop panels go beside it on its canvas.</param>
    /// <param name="money">The garage's wallet.</param>
    /// <param name="cameraMove">The garage camera mover the shops call after a purchase.</param>
    /// <param name="defaultPosition">The view point handed to the camera mover after a purchase.</param>
    public static TuningShopSet Build(GameObject tuningPanel, T_Money money, CameraMove? cameraMove, Transform? defaultPosition = null)
    {
        var canvas = tuningPanel.Parent
            ?? throw new ArgumentException("the tuning panel must sit on a canvas for the shops to go beside it", nameof(tuningPanel));
        if (cameraMove is null) tuningPanel.Engine.Log.Warning("TuningShops: no garage camera mover given; purchases will say so in the log");

        var paint = Paint(canvas);
        var glass = Glass(canvas);
        var neon = Neon(canvas);
        var rims = Rims(canvas);
        var skins = Skins(canvas);
        var stance = Stance(canvas);
        // Last, so it draws over the shop that opened it.
        var watchAd = NotEnoughMoney(canvas);

        paint.WatchAd = glass.WatchAd = rims.WatchAd = skins.WatchAd = stance.WatchAd = watchAd;
        neon.WatcAd = watchAd;

        TuningShop[] shops = [paint, glass, neon, rims, skins, stance];
        for (int i = 0; i < shops.Length; i++)
        {
            var shop = shops[i];
            shop.money = money;
            shop._cameraMove = cameraMove;
            shop._defaultPosition = defaultPosition;
            shop.PanelsToDisable.Add(shop.GameObject);
            shop.PanelAfterApply = tuningPanel;
            shop.PlaySounds = true;
        }
        EntryButtons(tuningPanel, shops);
        return new TuningShopSet(paint, glass, neon, rims, skins, stance, watchAd);
    }

    private static void EntryButtons(GameObject tuningPanel, TuningShop[] shops)
    {
        var grid = UiKit.Rect(tuningPanel, "Shops", 0, 196, 460, 3 * 92, Anchor.Top);
        for (int i = 0; i < shops.Length; i++)
        {
            var panel = shops[i].GameObject;
            float x = i % 2 == 0 ? 0 : 236;
            float y = i / 2 * 92;
            UiKit.Button(grid, EntryLabels[i], x, y, 224, 76, () =>
            {
                tuningPanel.SetActive(false);
                panel.SetActive(true);
            }, Anchor.TopLeft, textSize: 32);
        }
    }

    private static BodyColorshop Paint(GameObject canvas)
    {
        var f = ShopPanelKit.Frame(canvas, "PaintShop", "PAINT", "Drag to pick a colour for the body.", TuningPrices.Paint);
        var shop = f.Panel.AddComponent<BodyColorshop>();
        shop.ChangePrice = TuningPrices.Paint;
        shop.Price = f.Price;
        shop.ApplyButton = f.Apply;
        shop.BackButton = f.Back;
        shop.Hue = ShopPanelKit.Picker(f.Panel, ShopPanelKit.ControlTop, 360);
        return shop;
    }

    private static GlassColorShop Glass(GameObject canvas)
    {
        var f = ShopPanelKit.Frame(canvas, "GlassShop", "GLASS TINT", "Pick a tint, then how dark it is.", TuningPrices.Glass);
        var shop = f.Panel.AddComponent<GlassColorShop>();
        shop.ChangePrice = TuningPrices.Glass;
        shop.Price = f.Price;
        shop.ApplyButton = f.Apply;
        shop.ReturnButton = f.Back;
        shop.Hue = ShopPanelKit.Picker(f.Panel, ShopPanelKit.ControlTop, 300);
        shop.AlphaSlider = ShopPanelKit.Slider(f.Panel, "OPACITY", 530, "0%");
        return shop;
    }

    private static NeonShop Neon(GameObject canvas)
    {
        var f = ShopPanelKit.Frame(canvas, "NeonShop", "NEON", "Pick a bright colour for the underglow.", TuningPrices.Neon);
        var shop = f.Panel.AddComponent<NeonShop>();
        shop.ChangePrice = TuningPrices.Neon;
        shop.Price = f.Price;
        shop.ApplyButton = f.Apply;
        shop.ReturnButton = f.Back;
        shop._color = ShopPanelKit.Picker(f.Panel, ShopPanelKit.ControlTop, 340);
        UiKit.Button(f.Panel, "Remove neon (free)", 0, 572, 380, 56, shop.Disable, Anchor.Top, textSize: 28);
        return shop;
    }

    private static RimShop Rims(GameObject canvas)
    {
        var f = ShopPanelKit.Frame(canvas, "RimShop", "RIMS", "Choose a set of rims.", TuningPrices.Rims);
        var shop = f.Panel.AddComponent<RimShop>();
        shop.ChangePrice = TuningPrices.Rims;
        shop.PriceText = f.Price;
        shop.ApplyButton = f.Apply;
        shop.ReturnButton = f.Back;
        shop._ButtonsTransform = ShopPanelKit.ChoiceGrid(f.Panel, 160, CarTuningSlots.RimCount, TuningIcons.Rim, shop.SetRing);
        return shop;
    }

    private static SkinShop Skins(GameObject canvas)
    {
        var f = ShopPanelKit.Frame(canvas, "SkinShop", "SKINS", "Patterns keep their own colour.", TuningPrices.Skins);
        var shop = f.Panel.AddComponent<SkinShop>();
        shop.ChangePrice = TuningPrices.Skins;
        shop.Price = f.Price;
        shop.ApplyButton = f.Apply;
        shop.ReturnButton = f.Back;
        // The shop dresses the buttons in the skins of the car on display when it opens.
        shop._ButtonsTransform = ShopPanelKit.ChoiceGrid(f.Panel, 160, SkinButtons, _ => null, shop.SwitchMaterial);
        return shop;
    }

    private static UnderstateShop Stance(GameObject canvas)
    {
        var f = ShopPanelKit.Frame(canvas, "StanceShop", "STANCE", "Set the ride height and tilt the wheels.", TuningPrices.Stance);
        var shop = f.Panel.AddComponent<UnderstateShop>();
        shop.ApplyPrice = TuningPrices.Stance;
        shop.Price = f.Price;
        shop.ApplyButton = f.Apply;
        shop.BackButton = f.Back;
        shop.SuspensionSlider = ShopPanelKit.Slider(f.Panel, "RIDE HEIGHT", 170, "0.000 m");
        shop.CamberSlider = ShopPanelKit.Slider(f.Panel, "CAMBER", 320, "0.0°");
        return shop;
    }

    /// <summary>The not-enough-money panel over a dimmed screen; it leaves the shop and its preview as they were.</summary>
    private static GameObject NotEnoughMoney(GameObject canvas)
    {
        var cover = UiKit.FullScreen(canvas, "TuningWatchAd");
        UiKit.Fill(cover, new Color(0f, 0f, 0f, 0.55f));
        var panel = UiKit.Panel(cover, "NotEnoughMoney", 0, 0, 780, 400, Anchor.Center);
        UiKit.Text(panel, "NOT ENOUGH MONEY", 0, 36, 700, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        UiKit.Text(panel, "Win missions in the city, or watch a short advertisement for 1,000, to pay for this upgrade.",
            0, 120, 660, 90, 30, Anchor.Top, color: UiKit.TextColor);
        AdOffers.NoMoney(cover, UiKit.Button(panel, AdOffers.WatchAdLabel, -150, -56, 280, 80, null, Anchor.Bottom, primary: true));
        UiKit.Button(panel, "Close", 150, -56, 280, 80, () => cover.SetActive(false), Anchor.Bottom);
        cover.SetActive(false);
        return cover;
    }
}
