/*
 * Gives the six tuning shops one common face for the tests. ShopDriver.For picks a driver by name;
 * the generic base builds the shop's panel on the rig and fills in the shared fields, and each
 * sealed driver adds its own controls and turns Preview into moves of them. Shown reads the car's
 * live parts and Stored reads the save, both as text in one format, so plain equality compares
 * them. A driver is built while its panel is inactive, and the caller activates the panel to enter
 * the shop.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Tuning;

/// <summary>
/// Plays one shop the way a player does (enter, preview, Apply, Back) and reads what the car shows and what
/// the save holds, so the steps every shop shares can be checked once for all six.
/// </summary>
internal abstract class ShopDriver
{
    public abstract TuningShop Shop { get; }
    public abstract GameObject Panel { get; }
    public abstract GameObject PriceTag { get; }
    public abstract Button ApplyButton { get; }
    public abstract Button BackButton { get; }
    public abstract int Price { get; }

    /// <summary>Makes the n-th preview (n = 1, 2, 3 give three different looks).</summary>
    public abstract void Preview(int n);

    /// <summary>What the car shows now, in a form that compares by value.</summary>
    public abstract string Shown();

    /// <summary>What the save holds for the car, in the same form as <see cref="Shown"/>.</summary>
    public abstract string Stored();

    /// <summary>
    /// Both parts must be active: a visible Apply button without its price tag, or the reverse, is
    /// not an offer.
    /// </summary>
    public bool OffersPurchase => ApplyButton.GameObject.ActiveSelf && PriceTag.ActiveSelf;

    /// <summary>
    /// Each call builds another panel and shop on the rig, so asking twice for one name gives two
    /// panels. A name without a case throws.
    /// </summary>
    public static ShopDriver For(string shop, TuningRig rig) => shop switch
    {
        "paint" => new PaintDriver(rig),
        "glass" => new GlassDriver(rig),
        "neon" => new NeonDriver(rig),
        "rims" => new RimDriver(rig),
        "skins" => new SkinDriver(rig),
        "stance" => new StanceDriver(rig),
        _ => throw new ArgumentException(shop),
    };

    /// <summary>
    /// Each name here needs a matching case in For, or the tests that run over this list throw.
    /// </summary>
    public static readonly TheoryData<string> All = new() { "paint", "glass", "neon", "rims", "skins", "stance" };

    /// <summary>
    /// The R format keeps enough digits to tell any two different floats apart, so comparing the
    /// texts is as strict as comparing the numbers.
    /// </summary>
    protected static string Rgb(Color c) => $"{c.R:R} {c.G:R} {c.B:R}";
    protected static string Rgba(Color c) => $"{c.R:R} {c.G:R} {c.B:R} {c.A:R}";
}

internal abstract class ShopDriver<T> : ShopDriver where T : TuningShop, new()
{
    protected readonly TuningRig Rig;
    protected readonly ShopUi<T> Ui;
    /// <summary>
    /// Kept apart from the shop's own field, so an expected balance is worked out from the figure
    /// passed in even if the shop's price changes.
    /// </summary>
    private readonly int _price;

    /// <param name="price">What the shop charges; the shop's own price field is set through the shared setting.</param>
    protected ShopDriver(TuningRig rig, int price)
    {
        Rig = rig;
        _price = price;
        // The shop comes back with its panel inactive, and the lines below fill in what the rig
        // leaves open. This body runs before the derived constructors, so they can rely on Ui.
        Ui = rig.Shop<T>();
        Ui.Shop.PriceLabel = Ui.Price;
        Ui.Shop.DeclineButton = Ui.Back;
        Ui.Shop.ShortOfMoneyPanel = rig.WatchAd;
        Ui.Shop.ShopPrice = price;
    }

    public override int Price => _price;

    public override TuningShop Shop => Ui.Shop;
    public override GameObject Panel => Ui.Panel;
    public override GameObject PriceTag => Ui.PriceTag;
    public override Button ApplyButton => Ui.Apply;
    public override Button BackButton => Ui.Back;
}

internal sealed class PaintDriver : ShopDriver<BodyColorshop>
{
    /// <summary>
    /// Previews 1 to 3 use indexes 0 to 2, and any other number throws. None of the colours equals
    /// the factory paint, so on a fresh car each preview differs from the stored look.
    /// </summary>
    private static readonly Color[] Looks = [new(0.1f, 0.9f, 0.2f), new(0.9f, 0.8f, 0.1f), new(0.2f, 0.3f, 1f)];
    private readonly ColorPicker _picker;

    public PaintDriver(TuningRig rig) : base(rig, 400)
    {
        _picker = TuningRig.Picker(Ui.Panel);
        Ui.Shop.Hue = _picker;
    }

    public override void Preview(int n) => _picker.Color = Looks[n - 1];
    public override string Shown() => Rgba(Rig.BodyColor);
    public override string Stored() => Rgba(Rig.Paint.StoredColor());
}

internal sealed class GlassDriver : ShopDriver<GlassColorShop>
{
    private readonly ColorPicker _picker;
    private readonly Slider _opacity;

    public GlassDriver(TuningRig rig) : base(rig, 250)
    {
        _picker = TuningRig.Picker(Ui.Panel);
        _opacity = TuningRig.Slider(Ui.Panel, "Opacity");
        Ui.Shop.Hue = _picker;
        Ui.Shop.AlphaSlider = _opacity;
    }

    public Slider Opacity => _opacity;
    public ColorPicker Picker => _picker;

    /// <summary>
    /// Preview 2 moves only the opacity slider; the others set a red or a blue tint and pass on the
    /// alpha the picker already has, so the colour they ask for carries no change of opacity.
    /// </summary>
    public override void Preview(int n)
    {
        if (n == 2) _opacity.Value = 0.8f;
        else _picker.Color = n == 1 ? new Color(0.9f, 0.2f, 0.2f, _picker.Color.A) : new Color(0.2f, 0.2f, 0.9f, _picker.Color.A);
    }

    public override string Shown() => Rgba(Rig.GlassRenderer.Materials[0].Color);

    /// <summary>
    /// A part missing from the save falls back to the authored tint. Before the first purchase the
    /// result is therefore 0.1, 0.13, 0.17 and 0.55, the tint the glass material is built with.
    /// </summary>
    public override string Stored()
    {
        var s = Rig.Store;
        var a = TuningRig.AuthoredTint;
        int id = TuningRig.CarId;
        return Rgba(new Color(
            s.GetFloat(SaveKeys.PerCar(id, SaveKeys.GlassRed), a.R),
            s.GetFloat(SaveKeys.PerCar(id, SaveKeys.GlassGreen), a.G),
            s.GetFloat(SaveKeys.PerCar(id, SaveKeys.GlassBlue), a.B),
            s.GetFloat(SaveKeys.PerCar(id, SaveKeys.Alpha), a.A)));
    }
}

internal sealed class NeonDriver : ShopDriver<NeonShop>
{
    private static readonly Color[] Looks = [new(1f, 0.1f, 0.6f), new(0.1f, 1f, 0.4f), new(0.2f, 0.6f, 1f)];
    private readonly ColorPicker _picker;

    public NeonDriver(TuningRig rig) : base(rig, 600)
    {
        _picker = TuningRig.Picker(Ui.Panel);
        Ui.Shop._color = _picker;
    }

    public ColorPicker Picker => _picker;
    public override void Preview(int n) => _picker.Color = Looks[n - 1];

    /// <summary>
    /// An inactive neon object gives "off" whatever colour its material holds. Alpha is left out
    /// because Stored reads only red, green and blue.
    /// </summary>
    public override string Shown() =>
        Rig.NeonObject.ActiveSelf ? "on " + Rgb(Rig.NeonMaterial.GetColor(Material.BaseColorProperty)) : "off";

    public override string Stored()
    {
        var s = Rig.Store;
        int id = TuningRig.CarId;
        // Any value other than 1 counts as off, and the colour keys are then ignored.
        if (s.GetInt(SaveKeys.PerCar(id, SaveKeys.NeonIsUsed)) != 1) return "off";
        return "on " + Rgb(new Color(s.GetFloat(SaveKeys.PerCar(id, SaveKeys.NeonR)), s.GetFloat(SaveKeys.PerCar(id, SaveKeys.NeonG)),
            s.GetFloat(SaveKeys.PerCar(id, SaveKeys.NeonB))));
    }
}

internal sealed class RimDriver : ShopDriver<RimShop>
{
    public RimDriver(TuningRig rig) : base(rig, 500)
    {
        Ui.Shop._ButtonsTransform = TuningRig.ChoiceButtons(Ui.Panel, T_Rings.RimCount, Ui.Shop.SetRing);
    }

    public List<UIRect> Buttons => Ui.Shop._ButtonsTransform;
    /// <summary>
    /// Previews 1, 2 and 3 click buttons 4, 5 and 6. This steers clear of rim 0, which a car with
    /// an empty save wears and which would make a preview look like the stored state.
    /// </summary>
    public override void Preview(int n) => Buttons[n + 3].GetComponent<Button>()!.Click();
    /// <summary>
    /// Two sets showing at once would give a text such as "4,5", and none gives an empty text, so
    /// neither can match the single number from Stored.
    /// </summary>
    public override string Shown() => string.Join(",", Rig.ShownRims());
    public override string Stored() => T_Rings.StoredRim(Rig.Store, TuningRig.CarId).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

internal sealed class SkinDriver : ShopDriver<SkinShop>
{
    public SkinDriver(TuningRig rig) : base(rig, 800)
    {
        // Five buttons are made for a car with three skins, which leaves two that the shop has to
        // hide.
        Ui.Shop._ButtonsTransform = TuningRig.ChoiceButtons(Ui.Panel, 5, Ui.Shop.SwitchMaterial);
    }

    public List<UIRect> Buttons => Ui.Shop._ButtonsTransform;
    /// <summary>
    /// Previews 1 and 3 both choose skin 1, and preview 2 chooses skin 2. None picks skin 0, the
    /// one worn with an empty save, so each preview still differs from the stored look.
    /// </summary>
    public override void Preview(int n) => Buttons[n == 2 ? 2 : 1].GetComponent<Button>()!.Click();

    public override string Shown()
    {
        // Reads only the first body slot; SkinTests checks that the other slot follows.
        var m = Rig.Body.Materials[0];
        return m.Name + " " + Rgb(m.Color);
    }

    public override string Stored()
    {
        var skin = Rig.Skins.MaterialsArray[MaterialLoader.StoredSkin(Rig.Store, TuningRig.CarId)];
        // A paint skin shows the stored paint; a pattern keeps its own colour.
        return skin.Name + " " + Rgb(skin.Texture is null ? Rig.Paint.StoredColor() : skin.Color);
    }
}

internal sealed class StanceDriver : ShopDriver<UnderstateShop>
{
    public StanceDriver(TuningRig rig) : base(rig, 350)
    {
        Suspension = TuningRig.Slider(Ui.Panel, "Suspension");
        Camber = TuningRig.Slider(Ui.Panel, "Camber");
        Ui.Shop.SuspensionSlider = Suspension;
        Ui.Shop.CamberSlider = Camber;
    }

    public Slider Suspension { get; }
    public Slider Camber { get; }

    /// <summary>
    /// Previews 1 and 3 set the suspension to 0.27 and 0.3, and preview 2 sets the camber to 9. All
    /// three lie inside the slider ranges of 0.23 to 0.3 and 0 to 15, so none is clamped.
    /// </summary>
    public override void Preview(int n)
    {
        if (n == 2) Camber.Value = 9f;
        else Suspension.Value = n == 1 ? 0.27f : 0.3f;
    }

    public override string Shown() => $"{Rig.Stance.CurrentUnderstate:R} {Rig.Stance.CurrentCamber:R}";

    /// <summary>
    /// The fallbacks 0.23 and 0 are the stance of a car with nothing stored, so this equals Shown
    /// until something is previewed.
    /// </summary>
    public override string Stored() =>
        $"{Rig.Store.GetFloat(SaveKeys.PerCar(TuningRig.CarId, SaveKeys.Suspension), 0.23f):R} {Rig.Store.GetFloat(SaveKeys.PerCar(TuningRig.CarId, SaveKeys.Camber), 0f):R}";
}
