using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tuning;

/// <summary>
/// Keeps a shop panel honest before the first change: the price is in view from the moment the shop opens, and a
/// greyed Apply with a word on what it waits for stands where the real one appears once there is something to buy.
/// The shop still decides when its price container and Apply button show; this only fills the gaps they leave.
/// </summary>
public sealed class ApplyStandIn : Component
{
    /// <summary>The shop's Apply button.</summary>
    public GameObject? apply;
    /// <summary>The shop's price container.</summary>
    public GameObject? price;
    /// <summary>Shown while Apply is hidden: the greyed button and its note.</summary>
    public GameObject? waiting;
    /// <summary>Shown while the price container is hidden: the same price, as it will be charged.</summary>
    public GameObject? priceStandIn;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (waiting is not null && apply is not null && waiting.ActiveSelf == apply.ActiveSelf) waiting.SetActive(!apply.ActiveSelf);
        if (priceStandIn is not null && price is not null && priceStandIn.ActiveSelf == price.ActiveSelf) priceStandIn.SetActive(!price.ActiveSelf);
    }
}
