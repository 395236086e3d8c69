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

        var paint = Panel(canvas, PaintPanel);
        var glass = Panel(canvas, GlassPanel);
        var neon = Panel(canvas, NeonPanel);
        var rims = Panel(canvas, RimPanel);
        var skins = Panel(canvas, SkinPanel);
        var stance = Panel(canvas, StancePanel);
        // Last, so it draws over the shop that opened it.
        var watchAd = NotEnoughMoney(canvas, money);

        TuningShop[] shops = [paint, glass, neon, rims, skins, stance];
        for (int i = 0; i < shops.Length; i++)
        {
            var shop = shops[i];
            shop.money = money;
            shop.ShortOfMoneyPanel = watchAd;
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

    /// <summary>One shop's panel: what the frame says, what the shop charges, and the controls under the title.</summary>
    private sealed record ShopPanel<T>(string Name, string Title, string Hint, int Price, Action<T, GameObject> Controls)
        where T : TuningShop, new();

    private static readonly ShopPanel<BodyColorshop> PaintPanel = new("PaintShop", "PAINT", "Drag to pick a colour for the body.",
        TuningPrices.Paint, (shop, panel) => shop.Hue = ShopPanelKit.Picker(panel, ShopPanelKit.ControlTop, 360));

    private static readonly ShopPanel<GlassColorShop> GlassPanel = new("GlassShop", "GLASS TINT", "Pick a tint, then how dark it is.",
        TuningPrices.Glass, (shop, panel) =>
        {
            shop.Hue = ShopPanelKit.Picker(panel, ShopPanelKit.ControlTop, 300);
            shop.AlphaSlider = ShopPanelKit.Slider(panel, "OPACITY", 530, "0%");
        });

    private static readonly ShopPanel<NeonShop> NeonPanel = new("NeonShop", "NEON", "Pick a bright colour for the underglow.",
        TuningPrices.Neon, (shop, panel) =>
        {
            shop._color = ShopPanelKit.Picker(panel, ShopPanelKit.ControlTop, 340);
            UiKit.Button(panel, "Remove neon (free)", 0, 572, 380, 56, shop.Disable, Anchor.Top, textSize: 28);
        });

    private static readonly ShopPanel<RimShop> RimPanel = new("RimShop", "RIMS", "Choose a set of rims.",
        TuningPrices.Rims, (shop, panel) => shop._ButtonsTransform = ShopPanelKit.ChoiceGrid(panel, 160, CarTuningSlots.RimCount, TuningIcons.Rim, shop.SetRing));

    // The shop dresses the buttons in the skins of the car on display when it opens.
    private static readonly ShopPanel<SkinShop> SkinPanel = new("SkinShop", "SKINS", "Patterns keep their own colour.",
        TuningPrices.Skins, (shop, panel) => shop._ButtonsTransform = ShopPanelKit.ChoiceGrid(panel, 160, SkinButtons, _ => null, shop.SwitchMaterial));

    private static readonly ShopPanel<UnderstateShop> StancePanel = new("StanceShop", "STANCE", "Set the ride height and tilt the wheels.",
        TuningPrices.Stance, (shop, panel) =>
        {
            shop.SuspensionSlider = ShopPanelKit.Slider(panel, "RIDE HEIGHT", 170, "0.000 m");
            shop.CamberSlider = ShopPanelKit.Slider(panel, "CAMBER", 320, "0.0°");
        });

    /// <summary>Builds one shop from its row: the shared frame, the shop on it with its price and buttons, then its own controls.</summary>
    private static T Panel<T>(GameObject canvas, ShopPanel<T> row) where T : TuningShop, new()
    {
        var f = ShopPanelKit.Frame(canvas, row.Name, row.Title, row.Hint, row.Price);
        var shop = f.Panel.AddComponent<T>();
        shop.ShopPrice = row.Price;
        shop.PriceLabel = f.Price;
        shop.ApplyButton = f.Apply;
        shop.DeclineButton = f.Back;
        if (shop is SkinShop skins)
        {
            f.Note.GetComponent<Label>()!.Text = "This skin replaces your paint";
            skins.PaintNote = f.Note;
        }
        row.Controls(shop, f.Panel);
        // A shop worked with a colour picker says how to work it with the keys and the pad too.
        if (f.Panel.GetComponentInChildren<ColorPicker>(includeInactive: true) is { } picker)
        {
            var hint = f.Panel.AddComponent<PickerHint>();
            hint.hint = f.Panel.Find("Hint")!.GetComponent<Label>();
            hint.picker = picker;
            hint.pointerText = row.Hint;
        }
        return shop;
    }

    /// <summary>The not-enough-money panel over a dimmed screen; it leaves the shop and its preview as they were.</summary>
    private static GameObject NotEnoughMoney(GameObject canvas, T_Money money)
    {
        var cover = UiKit.FullScreen(canvas, "TuningWatchAd");
        UiKit.Fill(cover, new Color(0f, 0f, 0f, 0.55f));
        var panel = UiKit.Panel(cover, "NotEnoughMoney", 0, 0, 780, 440, Anchor.Center);
        UiKit.Text(panel, "NOT ENOUGH MONEY", 0, 30, 700, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        GarageSceneBuilder.Shortfall(panel, money);
        UiKit.Text(panel, "Win missions in the city, or watch a short advertisement for 1,000, to pay for this upgrade.",
            0, 150, 660, 90, 30, Anchor.Top, color: UiKit.TextColor);
        AdOffers.NoMoney(cover, UiKit.Button(panel, AdOffers.WatchAdLabel, -150, -56, 280, 80, null, Anchor.Bottom, primary: true));
        UiKit.Button(panel, "Close", 150, -56, 280, 80, () => cover.SetActive(false), Anchor.Bottom);
        cover.SetActive(false);
        return cover;
    }
}
