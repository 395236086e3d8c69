using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The body paint shop: the picker previews a colour on the car on display, Apply buys it, Back brings the
/// stored paint back.
/// </summary>
/// <remarks>
/// Whether the body can be painted is decided for the car on display when the shop opens, from the skin it
/// wears: a patterned skin keeps its own look, so the picker moves but nothing is offered. Apply shows only
/// once a preview differs from the paint already bought, and a purchase of that same colour is refused.
/// </remarks>
public sealed class BodyColorshop : TuningShop
{
    public BodyColorSwitch? carBody;
    public int ChangePrice;
    public Label? Price;
    public GameObject? WatchAd;
    public ColorPicker? Hue;
    public Button? BackButton;

    private bool _canPaint;
    private readonly Action<Color> _onPicked;

    public BodyColorshop()
    {
        _onPicked = OnPicked;
    }

    /// <summary>Whether the car on display takes paint, as decided when the shop opened.</summary>
    public bool CanPaint => _canPaint;

    public override int ShopPrice { get => ChangePrice; set => ChangePrice = value; }
    public override Label? PriceLabel { get => Price; set => Price = value; }
    public override GameObject? ShortOfMoneyPanel { get => WatchAd; set => WatchAd = value; }
    public override Button? DeclineButton { get => BackButton; set => BackButton = value; }
    protected override PanelOrder PurchaseOrder => PanelOrder.HideListThenShow;
    protected override PanelOrder DeclineOrder => PanelOrder.ShowThenHideList;
    protected override bool HasCar => carBody is not null;

    protected override void OnEnable()
    {
        carBody = FindSwitch<BodyColorSwitch>();
        _canPaint = carBody is not null && carBody.TakesPaint;
        if (carBody is not null && Hue is not null) Hue.Color = carBody.color;
        HidePurchase();
        BindButtons();
        Hue?.OnValueChanged.AddListener(_onPicked);
    }

    protected override void OnDisable()
    {
        carBody = null;
        Hue?.OnValueChanged.RemoveListener(_onPicked);
        UnbindButtons();
    }

    private void OnPicked(Color _)
    {
        if (carBody is null || Hue is null) return;
        var picked = Hue.Color;
        if (picked.ApproximatelyEquals(carBody.color)) return;
        if (!_canPaint) return;
        carBody.SwithcColor(picked.R, picked.G, picked.B);
        // Back on the paint already bought: there is nothing to sell.
        if (carBody.color.ApproximatelyEquals(carBody.StoredColor())) HidePurchase();
        else OfferPurchase();
    }

    public void ApplyChanges() => Purchase();

    public void DecklineChanges() => DeclineAndLeave();

    protected override bool CanSell()
    {
        if (!carBody!.color.ApproximatelyEquals(carBody.StoredColor())) return true;
        Log.Info($"BodyColorshop: car {carBody.CarID} already wears {carBody.color}; nothing was charged");
        HidePurchase();
        return false;
    }

    protected override void StoreLook() => carBody!.Apply();
    protected override void RestoreLook() => carBody!.Decline();
}
