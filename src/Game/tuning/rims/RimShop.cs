using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The rims shop: one choice button per rim model shows that rim on the car on display, Apply buys the
/// chosen rim, Return puts the stored one back. The chosen button is the larger one.
/// </summary>
public sealed class RimShop : TuningShop
{
    public T_Rings? _rings;
    public GameObject? WatchAd;
    public int ChangePrice;
    public int CurrentRingIndex;

    /// <summary>The price label; its text is scene data, the shop only shows and hides its container.</summary>
    public Label? PriceText;
    public Button? ReturnButton;

    /// <summary>The choice buttons; entry k is the button of rim k.</summary>
    public List<UIRect> _ButtonsTransform = new();

    public override int ShopPrice { get => ChangePrice; set => ChangePrice = value; }
    public override Label? PriceLabel { get => PriceText; set => PriceText = value; }
    public override GameObject? ShortOfMoneyPanel { get => WatchAd; set => WatchAd = value; }
    public override Button? DeclineButton { get => ReturnButton; set => ReturnButton = value; }
    protected override PanelOrder PurchaseOrder => PanelOrder.HideListThenShow;
    protected override PanelOrder DeclineOrder => PanelOrder.HideListThenShow;
    protected override bool HasCar => _rings is not null;
    protected override bool WritesPrice => false;

    protected override void OnEnable()
    {
        _rings = FindSwitch<T_Rings>();
        CurrentRingIndex = _rings is null ? 0 : T_Rings.StoredRim(Store, _rings.carID);
        ChoiceButtons.Highlight(_ButtonsTransform, CurrentRingIndex);
        HidePurchase();
        BindButtons();
    }

    protected override void OnDisable()
    {
        UnbindButtons();
    }

    /// <summary>The choice button of rim <paramref name="index"/>: shows that rim alone on the car.</summary>
    public void SetRing(int index)
    {
        if (index < 0 || index >= T_Rings.RimCount)
        {
            Log.Warning($"RimShop on '{Name}': there is no rim {index}; the choice is ignored");
            return;
        }
        OfferPurchase();
        ChoiceButtons.Reset(_ButtonsTransform);
        CurrentRingIndex = index;
        ChoiceButtons.Highlight(_ButtonsTransform, index);
        if (_rings is null) return;
        for (int id = 0; id < T_Rings.RimCount; id++) _rings.SetRing(id, id == index);
    }

    public void Apply() => Purchase();

    public void Decline() => DeclineAndLeave();

    protected override void StoreLook() => Store.SetInt(SaveKeys.PerCar(_rings!.carID, SaveKeys.RingId), CurrentRingIndex);

    protected override void RestoreLook()
    {
        for (int id = 0; id < T_Rings.RimCount; id++) _rings!.SetRing(id, id == T_Rings.StoredRim(Store, _rings.carID));
    }
}
