using CamberCity.Game.Core;
using CamberCity.Game.Rewards;

namespace CamberCity.Game.Ads;

/// <summary>
/// The garage's advertisements: +1000 or a loot-case spin for a rewarded advertisement watched to the end, +500
/// when an interstitial that asked for it closes, and the timed interstitials.
/// </summary>
public sealed class AdManager : AdvertisementManager
{
    public const int RewardedGold = 1000;
    public const int InterstitialGold = 500;

    /// <summary>The loot case, whose spin buttons change when a spin is earned.</summary>
    public CaseStartAnDrop? _case;
    public T_Money? _money;
    /// <summary>The kind of the rewarded advertisement being shown.</summary>
    public RewardType _rewardType;
    /// <summary>The kind of the interstitial being shown.</summary>
    public RewardType _interstitialType;

    /// <summary>A rewarded advertisement of this manager was paid, with its kind (the not-enough-money panels listen).</summary>
    public event Action<RewardType>? Rewarded;

    private static readonly string[] KindNames = MakeNames();

    public override void ShowInterstitial(int type) => ShowInterstitialAd(type);

    public override void ShowRewarded(int type)
    {
        if ((RewardType)(byte)type == RewardType.WithoutReward)
        {
            Refuse();
            return;
        }
        ShowRewardedAd(type);
    }

    // Only the low eight bits name a kind.
    protected override void RememberInterstitial(int type) => _interstitialType = (RewardType)(byte)type;
    protected override void RememberRewarded(int type) => _rewardType = (RewardType)(byte)type;
    protected override string KindName(int type) => KindNames[(byte)type];

    private static string[] MakeNames()
    {
        var names = new string[256];
        for (int i = 0; i < names.Length; i++) names[i] = ((RewardType)(byte)i).ToString();
        return names;
    }

    protected override void HandleRewardedCompleted() => OnRewardedVideoCompleted();
    protected override void HandleInterstitialClosed() => OnInterstitialVideoCompleted();

    /// <summary>A rewarded advertisement was watched to the end: pays what it was shown for, once.</summary>
    public void OnRewardedVideoCompleted()
    {
        if (!TakeRewarded()) return;
        var kind = _rewardType;
        switch (kind)
        {
            case RewardType.Gold1000:
                if (_money is null) Log.Error($"AdManager on '{Name}': no wallet is set; the {RewardedGold} earned by an advertisement was not credited");
                else _money.Credit(RewardedGold);
                break;
            case RewardType.Case:
                Store.SetFlag(SaveKeys.RollCanBeTurned, true);
                if (_case is null) Log.Warning($"AdManager on '{Name}': no loot case is set; the spin is stored and shows when the case opens");
                else _case.RollCheck();
                break;
        }
        Analytics("ad_rewarded_paid", KindName((int)kind));
        Rewarded?.Invoke(kind);
    }

    /// <summary>An interstitial closed: +500 when it was shown for that, otherwise nothing.</summary>
    public void OnInterstitialVideoCompleted()
    {
        if (!TakeInterstitial()) return;
        if (_interstitialType != RewardType.Gold500) return;
        if (_money is null) Log.Error($"AdManager on '{Name}': no wallet is set; the {InterstitialGold} of an interstitial was not credited");
        else _money.Credit(InterstitialGold);
    }
}
