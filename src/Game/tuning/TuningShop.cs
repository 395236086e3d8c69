using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>Which comes first when a purchase or a decline hands the screen back.</summary>
public enum PanelOrder
{
    /// <summary>Hide every object of <c>PanelsToDisable</c>, then show <c>PanelAfterApply</c>.</summary>
    HideListThenShow,
    /// <summary>Show <c>PanelAfterApply</c>, then hide every object of <c>PanelsToDisable</c>.</summary>
    ShowThenHideList,
}

/// <summary>
/// What the six tuning shops have in common: the wallet, the camera call after a purchase, the panel switch
/// that ends a purchase or a decline, the price tag and the Apply button that only show during a preview.
/// Each shop keeps its own fields, handlers and variants (price field, panel order); this class
/// only runs the steps they share, in the order they share them.
/// </summary>
/// <remarks>
/// A shop opens when its panel becomes active and closes when it becomes inactive, usually because the
/// panel switch hid it; subclasses subscribe in <see cref="OnEnable"/> and drop exactly their own
/// subscriptions in <see cref="OnDisable"/>, so listeners the scene bound to the same controls survive.
/// </remarks>
public abstract class TuningShop : Component
{
    public T_Money? money;
    public CameraMove? _cameraMove;
    public Transform? _defaultPosition;
    public List<GameObject> PanelsToDisable = new();
    public GameObject? PanelAfterApply;
    public Button? ApplyButton;

    /// <summary>Chime on a purchase and buzz when the money is short, with the wallet's clips.</summary>
    public bool PlaySounds;

    private int _priceShown = int.MinValue;
    private string _priceText = "";

    // The four settings every shop has under its own authored name; a scene may fill them through these.

    /// <summary>The price this shop charges now.</summary>
    public abstract int ShopPrice { get; set; }

    /// <summary>The price label; its parent object is the price container that previews show.</summary>
    public abstract Label? PriceLabel { get; set; }

    /// <summary>The not-enough-money panel.</summary>
    public abstract GameObject? ShortOfMoneyPanel { get; set; }

    /// <summary>The shop's own decline button ("Back" or "Return", as the panel names it).</summary>
    public abstract Button? DeclineButton { get; set; }

    protected abstract PanelOrder PurchaseOrder { get; }
    protected abstract PanelOrder DeclineOrder { get; }

    /// <summary>Whether the shop has found the switch on the car on display.</summary>
    protected abstract bool HasCar { get; }

    /// <summary>Tells the switch to store what the car shows (the purchase's third step).</summary>
    protected abstract void StoreLook();

    /// <summary>Tells the switch to show the stored look again (the decline's first step).</summary>
    protected abstract void RestoreLook();

    /// <summary>A last word before any money moves; a shop that refuses logs why.</summary>
    protected virtual bool CanSell() => true;

    /// <summary>Whether a preview writes the price into the label (the rims' label is scene text).</summary>
    protected virtual bool WritesPrice => true;

    /// <summary>
    /// The purchase: refuse when the balance is below the price (the preview stays, nothing moves),
    /// else deduct, store, switch panels and hand the view point to the garage camera.
    /// </summary>
    protected bool Purchase()
    {
        if (!HasCar)
        {
            Log.Warning($"{GetType().Name} on '{Name}': no car on display to tune; nothing was bought");
            return false;
        }
        if (!CanSell()) return false;
        if (money is null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no wallet is set; nothing was bought");
            return false;
        }
        int price = ShopPrice;
        if (!money.TrySpend(price))
        {
            if (ShortOfMoneyPanel is null) Log.Warning($"{GetType().Name} on '{Name}': {price} needed, {money.totalMoney} held, and no not-enough-money panel to say so");
            else ShortOfMoneyPanel.SetActive(true);
            if (PlaySounds) money.PlayAudio(1);
            return false;
        }
        StoreLook();
        SwitchPanels(PurchaseOrder);
        if (_cameraMove is null) Log.Warning($"{GetType().Name} on '{Name}': no garage camera mover is set; the view stays");
        else _cameraMove.MoveTo(_defaultPosition);
        if (PlaySounds) money.PlayAudio(0);
        return true;
    }

    private Action? _purchaseClick;
    private Action? _declineClick;

    /// <summary>
    /// Binds Apply to the purchase and the decline button to the decline, for one opening of the shop.
    /// A shop that binds Apply only once something is chosen passes false.
    /// </summary>
    protected void BindButtons(bool apply = true)
    {
        _purchaseClick ??= PurchaseClicked;
        _declineClick ??= DeclineAndLeave;
        if (apply) ApplyButton?.OnClick.AddListener(_purchaseClick);
        DeclineButton?.OnClick.AddListener(_declineClick);
    }

    /// <summary>Removes exactly what <see cref="BindButtons"/> added.</summary>
    protected void UnbindButtons()
    {
        if (_purchaseClick is not null) ApplyButton?.OnClick.RemoveListener(_purchaseClick);
        if (_declineClick is not null) DeclineButton?.OnClick.RemoveListener(_declineClick);
    }

    private void PurchaseClicked() => Purchase();

    /// <summary>The decline: the car shows its stored look again and the panels switch back; no money moves.</summary>
    protected void DeclineAndLeave()
    {
        if (HasCar) RestoreLook();
        else Log.Warning($"{GetType().Name} on '{Name}': no car on display to restore");
        SwitchPanels(DeclineOrder);
    }

    private void SwitchPanels(PanelOrder order)
    {
        if (order == PanelOrder.ShowThenHideList) PanelAfterApply?.SetActive(true);
        for (int i = 0; i < PanelsToDisable.Count; i++) PanelsToDisable[i]?.SetActive(false);
        if (order == PanelOrder.HideListThenShow) PanelAfterApply?.SetActive(true);
    }

    /// <summary>The price container is the price label's parent (the label itself when it has none).</summary>
    protected void ShowPrice(bool shown)
    {
        var label = PriceLabel;
        if (label is null) return;
        (label.GameObject.Parent ?? label.GameObject).SetActive(shown);
    }

    protected void ShowApply(bool shown) => ApplyButton?.GameObject.SetActive(shown);

    /// <summary>Opening state: no preview yet, so nothing to buy and no price.</summary>
    protected void HidePurchase()
    {
        ShowPrice(false);
        ShowApply(false);
    }

    /// <summary>A preview is on the car: show the price container and the Apply button, and the price.</summary>
    protected void OfferPurchase()
    {
        ShowPrice(true);
        ShowApply(true);
        if (WritesPrice) WritePrice();
    }

    /// <summary>The price as plain decimal digits; the text is rebuilt only when the price changes.</summary>
    protected void WritePrice()
    {
        var label = PriceLabel;
        if (label is null) return;
        int price = ShopPrice;
        if (price != _priceShown)
        {
            _priceShown = price;
            _priceText = price.ToString(CultureInfo.InvariantCulture);
        }
        label.GameObject.SetActive(true);
        label.Text = _priceText;
    }

    /// <summary>The one active switch of the kind on the car on display, or null with a line in the log.</summary>
    protected T? FindSwitch<T>() where T : Component
    {
        var found = Engine.FindObjectOfType<T>();
        if (found is null) Log.Warning($"{GetType().Name} on '{Name}': no active {typeof(T).Name} in the scene; the shop has no car to tune");
        return found;
    }
}
