/*
 * Lets the player tune ride height and wheel tilt on the displayed car before paying. Opening
 * finds the car's UnderstateCar and loads its current pair into the sliders; each slider event
 * then offers the purchase and passes the slider to that component, which changes the wheels at
 * once. The previewed values live in UnderstateCar, so buying stores its pair and declining makes
 * it reread the save.
 */
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The stance shop: a suspension slider (0.23 to 0.3 m) and a camber slider (0 to 15 degrees) previewed on
/// the car on display; Apply buys both values, Back applies the stored pair again.
/// </summary>
public sealed class UnderstateShop : TuningShop
{
    /// <summary>
    /// Equals UnderstateCar.DefaultSuspension, so the slider cannot go below the default height,
    /// though a stored value may be as low as 0.05.
    /// </summary>
    public const float MinSuspension = 0.23f;
    public const float MaxSuspension = 0.3f;
    public const float MinCamber = 0f;
    public const float MaxCamber = 15f;

    public UnderstateCar? CarUnderstate;
    public int ApplyPrice;
    public Label? Price;
    public GameObject? WatchAd;
    public Slider? SuspensionSlider;
    public Slider? CamberSlider;
    public Button? BackButton;

    private readonly Action<float> _onSuspension;
    private readonly Action<float> _onCamber;

    public UnderstateShop()
    {
        _onSuspension = OnSuspension;
        _onCamber = OnCamber;
    }

    public override int ShopPrice { get => ApplyPrice; set => ApplyPrice = value; }
    public override Label? PriceLabel { get => Price; set => Price = value; }
    public override GameObject? ShortOfMoneyPanel { get => WatchAd; set => WatchAd = value; }
    public override Button? DeclineButton { get => BackButton; set => BackButton = value; }
    protected override PanelOrder PurchaseOrder => PanelOrder.ShowThenHideList;
    protected override PanelOrder DeclineOrder => PanelOrder.ShowThenHideList;
    protected override bool HasCar => CarUnderstate is not null;

    protected override void OnEnable()
    {
        CarUnderstate = FindSwitch<UnderstateCar>();
        if (SuspensionSlider is not null)
        {
            // Limits and opening values are set before the listeners are added below, so opening
            // the shop does not itself count as a preview.
            SuspensionSlider.MinValue = MinSuspension;
            SuspensionSlider.MaxValue = MaxSuspension;
            if (CarUnderstate is not null) SuspensionSlider.Value = CarUnderstate.CurrentUnderstate;
        }
        if (CamberSlider is not null)
        {
            CamberSlider.MinValue = MinCamber;
            CamberSlider.MaxValue = MaxCamber;
            if (CarUnderstate is not null) CamberSlider.Value = CarUnderstate.CurrentCamber;
        }
        BindButtons();
        HidePurchase();
        SuspensionSlider?.OnValueChanged.AddListener(_onSuspension);
        CamberSlider?.OnValueChanged.AddListener(_onCamber);
    }

    protected override void OnDisable()
    {
        // Without this, reopening would add the handlers again and one movement would run them
        // twice.
        SuspensionSlider?.OnValueChanged.RemoveListener(_onSuspension);
        CamberSlider?.OnValueChanged.RemoveListener(_onCamber);
        UnbindButtons();
    }

    // Every value change is a preview, even one back to where the slider opened.
    private void OnSuspension(float _)
    {
        // The event's argument is ignored because SetUnderstate reads the value from the slider
        // itself.
        if (CarUnderstate is null || SuspensionSlider is null) return;
        OfferPurchase();
        CarUnderstate.SetUnderstate(SuspensionSlider);
    }

    private void OnCamber(float _)
    {
        if (CarUnderstate is null || CamberSlider is null) return;
        OfferPurchase();
        CarUnderstate.SetCamber(CamberSlider);
    }

    public void ApplyChanges() => Purchase();

    public void Decline() => DeclineAndLeave();

    /// <summary>
    /// Stores the car's values, not the sliders': a stored camber of 20 stays 20 if only suspension
    /// was moved.
    /// </summary>
    protected override void StoreLook() => CarUnderstate!.Apply();
    protected override void RestoreLook() => CarUnderstate!.Decline();
}
