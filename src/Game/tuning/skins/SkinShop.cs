using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The skins shop: one choice button per skin of the car on display previews that skin, Apply buys the skin
/// chosen last, Return puts the stored skin back in the stored paint.
/// </summary>
/// <remarks>
/// Cars carry different numbers of skins: on opening the shop shows as many choice buttons as the car has
/// skins, each wearing its skin's colour and pattern.
/// </remarks>
public sealed class SkinShop : TuningShop
{
    public GameObject? WatchAd;
    public Label? Price;
    public int ChangePrice;
    public Button? ReturnButton;

    public MaterialLoader? CarMaterialLoader;

    /// <summary>
    /// Shown beside the price while the skin on preview would take the place of paint the car wears in the save
    /// (a skin brings its own colour and stores it as the paint); hidden otherwise. Optional.
    /// </summary>
    public GameObject? PaintNote;

    /// <summary>The choice buttons; entry k is the button of skin k.</summary>
    public List<UIRect> _ButtonsTransform = new();

    private int _chosen;
    private int _buying;
    private bool _applyBound;
    private readonly Action _applyChosen;

    public SkinShop()
    {
        _applyChosen = () => Apply(_chosen);
    }

    public override int ShopPrice { get => ChangePrice; set => ChangePrice = value; }
    public override Label? PriceLabel { get => Price; set => Price = value; }
    public override GameObject? ShortOfMoneyPanel { get => WatchAd; set => WatchAd = value; }
    public override Button? DeclineButton { get => ReturnButton; set => ReturnButton = value; }
    protected override PanelOrder PurchaseOrder => PanelOrder.HideListThenShow;
    protected override PanelOrder DeclineOrder => PanelOrder.HideListThenShow;
    protected override bool HasCar => CarMaterialLoader is not null;

    protected override void OnEnable()
    {
        CarMaterialLoader = FindSwitch<MaterialLoader>();
        DressButtons();
        int stored = CarMaterialLoader is null ? 0 : MaterialLoader.StoredSkin(Store, CarMaterialLoader.CarID);
        ChoiceButtons.Highlight(_ButtonsTransform, stored);
        BindButtons(apply: false);
        HidePurchase();
        PaintNote?.SetActive(false);
    }

    protected override void OnDisable()
    {
        UnbindButtons();
        UnbindApply();
    }

    /// <summary>The choice button of skin <paramref name="index"/>: shows the bare skin on the car.</summary>
    public void SwitchMaterial(int index)
    {
        if (CarMaterialLoader is null) return;
        if (index < 0 || index >= CarMaterialLoader.MaterialsArray.Count)
        {
            Log.Warning($"SkinShop on '{Name}': car {CarMaterialLoader.CarID} has no skin {index}; the choice is ignored");
            return;
        }
        ChoiceButtons.Highlight(_ButtonsTransform, index);
        OfferPurchase();
        PaintNote?.SetActive(ReplacesPaint(index));
        CarMaterialLoader.SwitchMaterial(index);
        // Apply always buys the skin chosen last.
        UnbindApply();
        _chosen = index;
        ApplyButton?.OnClick.AddListener(_applyChosen);
        _applyBound = true;
    }

    /// <summary>Buys skin <paramref name="index"/>.</summary>
    public void Apply(int index)
    {
        _buying = index;
        Purchase();
    }

    public void Decline() => DeclineAndLeave();

    protected override void StoreLook() => CarMaterialLoader!.SaveMaterial(_buying);
    protected override void RestoreLook() => CarMaterialLoader!.DeclineMaterial();

    /// <summary>Whether buying skin <paramref name="index"/> would change the colour the save keeps as the car's paint.</summary>
    private bool ReplacesPaint(int index)
    {
        int id = CarMaterialLoader!.CarID;
        string red = SaveKeys.PerCar(id, SaveKeys.BodyRed);
        if (!Store.HasKey(red)) return false;
        var own = CarMaterialLoader.MaterialsArray[index].Color;
        float r = Store.GetFloat(red), g = Store.GetFloat(SaveKeys.PerCar(id, SaveKeys.BodyGreen)), b = Store.GetFloat(SaveKeys.PerCar(id, SaveKeys.BodyBlue));
        return MathF.Abs(r - own.R) + MathF.Abs(g - own.G) + MathF.Abs(b - own.B) > 0.02f;
    }

    private void UnbindApply()
    {
        if (!_applyBound) return;
        ApplyButton?.OnClick.RemoveListener(_applyChosen);
        _applyBound = false;
    }

    private void DressButtons()
    {
        var skins = CarMaterialLoader?.MaterialsArray;
        for (int k = 0; k < _ButtonsTransform.Count; k++)
        {
            var button = _ButtonsTransform[k];
            if (button is null) continue;
            bool exists = skins is not null && k < skins.Count;
            button.GameObject.SetActive(exists);
            if (!exists) continue;
            var face = button.GetComponent<Image>();
            if (face is null) continue;
            var skin = skins![k];
            face.Texture = skin.Texture;
            face.Color = skin.Color.WithAlpha(1f);
        }
    }
}
