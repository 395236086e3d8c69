namespace CamberCity.Game.Ads;

/// <summary>What a garage advertisement pays; buttons pass it to <see cref="AdManager"/> as its number.</summary>
public enum RewardType : byte
{
    /// <summary>Rewarded: one loot-case spin.</summary>
    Case = 0,
    /// <summary>Rewarded: +1000.</summary>
    Gold1000 = 1,
    /// <summary>Pays nothing either way.</summary>
    Fuel = 2,
    /// <summary>Refused before anything is shown.</summary>
    WithoutReward = 3,
    /// <summary>An interstitial closing: +500.</summary>
    Gold500 = 4,
}
