using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The glass tint shop: a picker for the tint colour and a slider for its opacity, both previewed on the
/// car on display; Apply buys the shown tint, Return brings the stored one back.
/// </summary>
/// <remarks>
/// The opacity slider opens at the opacity the glass on display shows (its stored tint, or the tint its
/// template gave it), so the first touch of the slider moves from what the player sees; it never goes below
/// 0.23, so the glass always stays a little see-through.
/// </remarks>
public sealed class GlassColorShop : TuningShop
{
    public const float MinOpacity = 0.23f;
    public const float MaxOpacity = 1f;
    public const float OpacityWhenNoneStored = 0.5f;

    public GlassColorSwitch? carGlass;
    public int ChangePrice;
    public Label? Price;
    public ColorPicker? Hue;
    public Slider? AlphaSlider;
    public GameObject? WatchAd;
    public Button? ReturnButton;

    private readonly Action<Color> _onPicked;
    private readonly Action<float> _onOpacity;

    public GlassColorShop()
    {
        _onPicked = OnPicked;
        _onOpacity = OnOpacity;
    }

    public override int ShopPrice { get => ChangePrice; set => ChangePrice = value; }
    public override Label? PriceLabel { get => Price; set => Price = value; }
    public override GameObject? ShortOfMoneyPanel { get => WatchAd; set => WatchAd = value; }
    public override Button? DeclineButton { get => ReturnButton; set => ReturnButton = value; }
    protected override PanelOrder PurchaseOrder => PanelOrder.HideListThenShow;
    protected override PanelOrder DeclineOrder => PanelOrder.ShowThenHideList;
    protected override bool HasCar => carGlass is not null;

    protected override void OnEnable()
    {
        carGlass = FindSwitch<GlassColorSwitch>();
        if (carGlass is not null && Hue is not null) Hue.Color = carGlass.color;
        BindButtons();
        HidePurchase();
        Hue?.OnValueChanged.AddListener(_onPicked);
        if (AlphaSlider is not null)
        {
            AlphaSlider.MinValue = MinOpacity;
            AlphaSlider.MaxValue = MaxOpacity;
            // Read from the selected car's key with 0.5 for a car never tinted, the slider opened at 0.5 on glass
            // showing its built-in 0.55, and the first touch changed the glass.
            AlphaSlider.Value = carGlass is not null ? carGlass.color.A : StoredOpacityOfSelectedCar();
            AlphaSlider.OnValueChanged.AddListener(_onOpacity);
        }
    }

    // Only when no glass is on display (nothing to preview on then): what the selected car has stored.
    private float StoredOpacityOfSelectedCar() =>
        Store.GetFloat(SaveKeys.PerCar(Store.GetInt(SaveKeys.CarId), SaveKeys.Alpha), OpacityWhenNoneStored);

    protected override void OnDisable()
    {
        carGlass = null;
        Hue?.OnValueChanged.RemoveListener(_onPicked);
        UnbindButtons();
        AlphaSlider?.OnValueChanged.RemoveListener(_onOpacity);
    }

    private void OnPicked(Color _)
    {
        if (carGlass is null || Hue is null) return;
        var picked = Hue.Color;
        if (picked.ApproximatelyEquals(carGlass.color)) return;
        OfferPurchase();
        carGlass.SwithcColor(picked.R, picked.G, picked.B);
    }

    // Every move of the slider is a preview, even back to where it opened.
    private void OnOpacity(float _)
    {
        if (carGlass is null || AlphaSlider is null) return;
        OfferPurchase();
        carGlass.SwitchAlpha(AlphaSlider.Value);
    }

    public void ApplyChanges() => Purchase();

    public void Decline() => DeclineAndLeave();

    protected override void StoreLook() => carGlass!.Apply();
    protected override void RestoreLook() => carGlass!.Decline();
}
