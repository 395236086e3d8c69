namespace CamberCity.Game.Rewards;

/// <summary>How a day card of the daily row shows.</summary>
public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE = 0,
    UNCLAIMED_UNAVAILABLE = 1,
    CLAIMED = 2,
}
