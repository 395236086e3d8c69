using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The neon shop: the picker previews an underglow colour on the car on display, Apply buys it, Return
/// brings the stored neon back, and the free removal switches the neon off.
/// </summary>
/// <remarks>
/// Only a colour that glows can be bought: while the picker is on a colour below the darkness limit the car
/// keeps what it showed and neither Apply nor the price shows.
/// </remarks>
public sealed class NeonShop : TuningShop
{
    public GameObject? WatcAd;
    public Label? Price;
    public ColorPicker? _color;
    public Button? ReturnButton;

    public NeonSwitch? Neon;
    public int ChangePrice;

    private readonly Action<Color> _onPicked;

    public NeonShop()
    {
        _onPicked = OnPicked;
    }

    public override int ShopPrice { get => ChangePrice; set => ChangePrice = value; }
    public override Label? PriceLabel { get => Price; set => Price = value; }
    public override GameObject? ShortOfMoneyPanel { get => WatcAd; set => WatcAd = value; }
    public override Button? DeclineButton { get => ReturnButton; set => ReturnButton = value; }
    protected override PanelOrder PurchaseOrder => PanelOrder.ShowThenHideList;
    protected override PanelOrder DeclineOrder => PanelOrder.ShowThenHideList;
    protected override bool HasCar => Neon is not null;

    protected override void OnEnable()
    {
        Neon = FindSwitch<NeonSwitch>();
        if (Neon is not null && _color is not null) _color.Color = Neon.NeonColor;
        BindButtons();
        HidePurchase();
        _color?.OnValueChanged.AddListener(_onPicked);
    }

    protected override void OnDisable()
    {
        Neon = null;
        _color?.OnValueChanged.RemoveListener(_onPicked);
        UnbindButtons();
    }

    private void OnPicked(Color _)
    {
        if (Neon is null || _color is null) return;
        var picked = _color.Color;
        if (picked.ApproximatelyEquals(Neon.NeonColor)) return;
        if (!Neon.SetNeon(picked.R, picked.G, picked.B, true))
        {
            HidePurchase();
            return;
        }
        OfferPurchase();
    }

    public void ApplyChanges() => Purchase();

    public void Decline() => DeclineAndLeave();

    /// <summary>
    /// The free removal: the neon goes off and is stored off. The colour bought before stays stored, even
    /// when another colour was being previewed.
    /// </summary>
    public void Disable()
    {
        HidePurchase();
        if (Neon is null)
        {
            Log.Warning($"NeonShop on '{Name}': no car on display to take the neon off");
            return;
        }
        Neon.ForgetPreviewColour();
        Neon.Apply(false);
        Neon.SetNeon(0f, 0f, 0f, false);
    }

    protected override bool CanSell()
    {
        var c = Neon!.NeonColor;
        if (Neon.IsOn && NeonSwitch.Glows(c.R, c.G, c.B)) return true;
        Log.Info($"NeonShop: car {Neon.CarID} shows no neon to buy; nothing was charged");
        HidePurchase();
        return false;
    }

    protected override void StoreLook() => Neon!.Apply(true);
    protected override void RestoreLook() => Neon!.Decline();
}
