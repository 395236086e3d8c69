using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>
/// Pays the card a spin rested on and shows it on the reward panel: cash into the wallet, or a car into the
/// garage for good. A card whose tag matches no prize shows its picture and pays nothing.
/// </summary>
public sealed class ClaimReward : Component
{
    /// <summary>The loot case's cars, by prize: "Car1", "Car2", "Car3", "CAR_RARE".</summary>
    public static readonly IReadOnlyList<int> CarPrizeIds = [7, 8, 9, 10];

    public Label? InfoText;
    public Label? Label;
    public GameObject? RewardPanel;
    public Image? RewardIcon;
    public T_Money? _money;
    /// <summary>Names shown for the car prizes, in the order of <see cref="CarPrizeIds"/> (the scene gives the catalogue's names).</summary>
    public List<string> CarNames = new();

    private Action<string, Image?>? _claim;

    protected override void OnEnable()
    {
        _claim ??= RewardClaim;
        CaseScroll.OnRewardClaim += _claim;
    }

    protected override void OnDisable() => CaseScroll.OnRewardClaim -= _claim;

    public void RewardClaim(string tag, Image? image)
    {
        switch (tag)
        {
            case "500Gold": Cash(500); break;
            case "1000Gold": Cash(1000); break;
            case "2000Gold": Cash(2000); break;
            case "5000Gold": Cash(5000); break;
            case "Car1": Car(0, "NEW CAR"); break;
            case "Car2": Car(1, "NEW CAR"); break;
            case "Car3": Car(2, "NEW CAR"); break;
            case "CAR_RARE": Car(3, "RARE CAR"); break;
            default:
                Log.Warning($"loot case: the card '{tag}' is no prize; nothing is paid");
                break;
        }
        if (RewardIcon is not null) RewardIcon.Texture = image?.Texture;
        RewardPanel?.SetActive(true);
    }

    private void Cash(int amount)
    {
        if (InfoText is not null) InfoText.Text = SaveKeys.Number(amount);
        if (Label is not null) Label.Text = "CASH";
        if (_money is null) Log.Error($"loot case: no wallet is set; the {amount} won was not credited");
        else _money.Credit(amount);
        Engine.Services.Analytics.LogEvent("case_prize", AnalyticsField.Of("prize", "cash"), AnalyticsField.Of("amount", amount));
    }

    private void Car(int prize, string label)
    {
        int carId = CarPrizeIds[prize];
        string key = SaveKeys.CarOwned(carId);
        bool owned = Store.IsFlagSet(key);
        Store.SetFlag(key, true);
        if (InfoText is not null) InfoText.Text = prize < CarNames.Count ? CarNames[prize] : "CAR " + SaveKeys.Number(carId);
        if (Label is not null) Label.Text = owned ? "ALREADY IN YOUR GARAGE" : label;
        Engine.Services.Analytics.LogEvent("case_prize", AnalyticsField.Of("prize", "car"), AnalyticsField.Of("car", carId), AnalyticsField.Of("owned", owned ? "yes" : "no"));
    }
}
