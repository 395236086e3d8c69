namespace CamberCity.Game.Ads;

/// <summary>What a city advertisement does; buttons pass it to <see cref="CityAdManager"/> as its number.</summary>
public enum CityAdCallback
{
    /// <summary>Refused before anything is shown.</summary>
    WithoutAction = 0,
    /// <summary>An interstitial closing empties the wallet. No shipped button asks for it.</summary>
    NoMoneyAction = 1,
    /// <summary>Pays nothing either way.</summary>
    CashZoneAction = 2,
    /// <summary>Rewarded: the street-X run starts again.</summary>
    RestartlevelAction = 3,
    /// <summary>Rewarded: +2000 for the waiting money zone, which is then collected.</summary>
    MoneyZone = 4,
}
