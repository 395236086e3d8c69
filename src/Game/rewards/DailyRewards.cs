using CamberCity.Game.Core;

namespace CamberCity.Game.Rewards;

/// <summary>
/// The row of daily rewards: which day can be claimed now, and the claims kept in the store. A day becomes
/// claimable 24 hours after the previous claim; coming back within the following day offers the next day
/// of the row, and the row starts again at day 1 after its last day or after a missed day.
/// </summary>
/// <remarks>
/// Sound rules where a plain reading would go wrong: a claim time after "now" (the clock was set back)
/// counts as no day passed; with <see cref="resetPrize"/> off a missed day continues the row rather than
/// offering nothing; a stored day beyond the row counts as the row completed; a stored time that cannot
/// be read counts as never claimed. A claim is stored before anyone is told (and paid).
/// </remarks>
public sealed class DailyRewards : RewardsBase
{
    public static readonly TimeSpan Day = TimeSpan.FromHours(24);

    public List<Reward> rewards = new();
    public DateTimeOffset lastRewardTime = DateTimeOffset.MinValue;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;
    public bool resetPrize = true;
    public event Action<int>? onClaimPrize;
    public TimeSpan debugTime;

    private int _warnedDay;

    public string LastRewardKey => SaveKeys.Instance(SaveKeys.LastReward, instanceId);
    public string LastRewardTimeKey => SaveKeys.Instance(SaveKeys.LastRewardTime, instanceId);
    public string DebugTimeKey => SaveKeys.Instance(SaveKeys.DebugTime, instanceId);

    /// <summary>Moves "now" on by this frame's real time (once a frame, whoever calls).</summary>
    public void AdvanceTime() => AdvanceNow(out _);

    /// <summary>Works out <see cref="availableReward"/> (0 = nothing today) from the stored claim and "now".</summary>
    public void CheckRewards()
    {
        lastReward = StoredDay();
        if (!TryReadStoredTime(LastRewardTimeKey, out var claimed))
        {
            lastRewardTime = DateTimeOffset.MinValue;
            availableReward = 1;
            return;
        }
        lastRewardTime = claimed;
        double hours = (now + debugTime - lastRewardTime).TotalHours;
        long days = hours > 0 ? (long)(hours / 24.0) : 0;
        if (days == 0) availableReward = 0;
        else if (days == 1 || !resetPrize)
        {
            if (lastReward >= rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else availableReward = lastReward + 1;
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
        }
    }

    /// <summary>Claims <see cref="availableReward"/>: stores it, logs it and raises <see cref="onClaimPrize"/>.</summary>
    public void ClaimPrize()
    {
        int day = availableReward;
        if (day < 1) Log.Error("Error! The player is trying to claim the same reward twice.");
        else if (day > rewards.Count) Log.Error($"DailyRewards {instanceId}: day {day} has no entry in the row of {rewards.Count}; the claim is refused");
        else
        {
            Store.SetInt(LastRewardKey, day);
            Store.SetString(LastRewardTimeKey, FormatStoredTime(now + debugTime));
            Store.SetInt(DebugTimeKey, (int)debugTime.TotalHours);
            Log.Info("ID " + instanceId + " Reward [" + GetReward(day) + "] Claimed!");
            Raise(onClaimPrize, nameof(onClaimPrize), h => ((Action<int>)h)(day));
        }
        CheckRewards();
    }

    /// <summary>The time until a claim is due, 24 hours after the last one; far below zero before any claim.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime - now - debugTime + Day;

    /// <summary>The entry of a 1-based day; <see cref="Reward.None"/>, with a log line, outside the row.</summary>
    public Reward GetReward(int day)
    {
        if (day >= 1 && day <= rewards.Count) return rewards[day - 1];
        Log.Error($"DailyRewards {instanceId}: there is no day {day} in the row of {rewards.Count}");
        return Reward.None;
    }

    /// <summary>Forgets every claim (debug only): the keys go back to their never-claimed values.</summary>
    public void Reset()
    {
        // The store keeps keys for ever; these values read the same as missing ones.
        Store.SetInt(LastRewardKey, 0);
        Store.SetString(LastRewardTimeKey, "");
        Store.SetInt(DebugTimeKey, 0);
        Log.Info($"DailyRewards {instanceId}: the row was reset");
    }

    protected override void Tick() => AdvanceNow(out _);

    protected override void OnClockReady()
    {
        debugTime = TimeSpan.FromHours(Store.GetInt(DebugTimeKey, 0));
        CheckRewards();
        RaiseInitialize(false, "");
    }

    protected override void OnPauseChanged() => CheckRewards();

    private int StoredDay()
    {
        int day = Store.GetInt(LastRewardKey, 0);
        if (day >= 0 && day <= rewards.Count) return day;
        if (day != _warnedDay)
        {
            _warnedDay = day;
            Log.Warning($"DailyRewards {instanceId}: the stored day {day} is outside the row of {rewards.Count}; the row goes on from day 1");
        }
        // Beyond the row: the row is complete. Below it: nothing was claimed.
        return day < 0 ? 0 : rewards.Count;
    }
}
