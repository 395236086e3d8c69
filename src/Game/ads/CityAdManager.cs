using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Ads;

/// <summary>The subscriber shape of <see cref="CityAdManager.OnGettingRewardZoneIndex"/>: a waiting money zone gives its id.</summary>
public delegate int RewardZonePass();

/// <summary>
/// The city's advertisements: a restart of the street-X run, or the 2000 of a waiting money zone, for a rewarded
/// advertisement watched to the end; and the timed interstitials.
/// </summary>
public sealed class CityAdManager : AdvertisementManager
{
    public const int MoneyZoneReward = 2000;

    private static readonly ClassEvent s_onRestartLevel = new("CityAdManager.OnRestartLevel");
    // Thread-scoped like every class-level event (each test's game has its own), replaced atomically within it.
    private static readonly ThreadScoped<ZoneList> s_rewardZones = new(static () => new ZoneList());

    private sealed class ZoneList
    {
        public RewardZonePass? Handlers;
    }

    public T_Money? _money;
    /// <summary>The kind of the rewarded advertisement being shown.</summary>
    public CityAdCallback _rewardType;
    /// <summary>The kind of the interstitial being shown.</summary>
    public CityAdCallback _interstitialType;

    /// <summary>A level-restart advertisement was watched to the end.</summary>
    public static event Action? OnRestartLevel
    {
        add => s_onRestartLevel.Add(value);
        remove => s_onRestartLevel.Remove(value);
    }

    internal static ClassEvent OnRestartLevelEvent => s_onRestartLevel;

    /// <summary>
    /// Money zones waiting for their advertisement. Raising calls each in subscription order and gives the id of
    /// the one called last. Subscribing and unsubscribing replace the list atomically.
    /// </summary>
    public static event RewardZonePass? OnGettingRewardZoneIndex
    {
        add => Replace(value, add: true);
        remove => Replace(value, add: false);
    }

    // Compare and swap until no other change came between the read and the write.
    private static void Replace(RewardZonePass? handler, bool add)
    {
        var zones = s_rewardZones.Value;
        var seen = zones.Handlers;
        while (true)
        {
            var next = (RewardZonePass?)(add ? Delegate.Combine(seen, handler) : Delegate.Remove(seen, handler));
            var now = Interlocked.CompareExchange(ref zones.Handlers, next, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }

    /// <summary>How many subscriptions are waiting (a zone entered twice counts twice).</summary>
    public static int WaitingZoneCount => s_rewardZones.Value.Handlers?.GetInvocationList().Length ?? 0;

    /// <summary>Drops every waiting zone unpaid.</summary>
    public static void ClearRewardZones() => Interlocked.Exchange(ref s_rewardZones.Value.Handlers, null);

    private static readonly string[] KindNames = Enum.GetNames<CityAdCallback>();

    public override void ShowInterstitial(int type) => ShowInterstitialAd(type);

    public override void ShowRewarded(int type)
    {
        if ((CityAdCallback)type == CityAdCallback.WithoutAction)
        {
            Refuse();
            return;
        }
        ShowRewardedAd(type);
    }

    protected override void RememberInterstitial(int type) => _interstitialType = (CityAdCallback)type;
    protected override void RememberRewarded(int type) => _rewardType = (CityAdCallback)type;

    // The kinds are numbered from 0 in order; any other number is named by its value.
    protected override string KindName(int type) => type >= 0 && type < KindNames.Length ? KindNames[type] : SaveKeys.Number(type);

    protected override void HandleRewardedCompleted() => RewardCallback();
    protected override void HandleInterstitialClosed() => OnInterstitialVideoCompleted();

    protected override void OnDisable()
    {
        Mediation.HideBanner();
        base.OnDisable();
        // The city is going: zones still waiting go with it and must not be called from the next one.
        ClearRewardZones();
    }

    /// <summary>A rewarded advertisement was watched to the end: does what it was shown for, once.</summary>
    public void RewardCallback()
    {
        if (!TakeRewarded()) return;
        var kind = _rewardType;
        switch (kind)
        {
            case CityAdCallback.RestartlevelAction:
                s_onRestartLevel.Raise(Log);
                break;
            case CityAdCallback.MoneyZone:
                PayMoneyZone();
                break;
        }
        Analytics("ad_rewarded_paid", KindName((int)kind));
    }

    /// <summary>An interstitial closed: the wallet is emptied for <see cref="CityAdCallback.NoMoneyAction"/>; waiting zones are dropped for a money zone.</summary>
    public void OnInterstitialVideoCompleted()
    {
        if (!TakeInterstitial()) return;
        switch (_interstitialType)
        {
            case CityAdCallback.NoMoneyAction:
                if (_money is null) Log.Error($"CityAdManager on '{Name}': no wallet is set; the balance was not cleared");
                else _money.ChangeMoney(-_money.GetMoney());
                break;
            case CityAdCallback.MoneyZone:
                ClearRewardZones();
                break;
        }
    }

    // Pays only a zone that waits and has not been collected: every waiting zone hides, the one reached last (the
    // one whose offer is on screen) is the one paid and recorded, and the rest come back with the next city.
    private void PayMoneyZone()
    {
        if (s_rewardZones.Value.Handlers is null)
        {
            Log.Warning("CityAdManager: a money-zone advertisement was watched but no money zone is waiting; nothing is paid");
            return;
        }
        int id = RaiseRewardZone();
        if (id < 0)
        {
            Log.Error("CityAdManager: no waiting money zone gave its id; nothing is paid");
            ClearRewardZones();
            return;
        }
        string key = SaveKeys.Indexed(SaveKeys.ZoneCollected, id);
        if (Store.IsFlagSet(key))
        {
            Log.Warning($"CityAdManager: money zone {id} is already collected; nothing is paid");
            ClearRewardZones();
            return;
        }
        Store.SetFlag(key, true);
        if (_money is null) Log.Error($"CityAdManager on '{Name}': no wallet is set; the {MoneyZoneReward} of money zone {id} was not credited");
        else _money.Credit(MoneyZoneReward);
        Engine.Services.Analytics.LogEvent("money_zone", Platform.Services.AnalyticsField.Of("id", id), Platform.Services.AnalyticsField.Of("amount", MoneyZoneReward));
        RaiseRewardZone();
        ClearRewardZones();
    }

    private int RaiseRewardZone()
    {
        var list = s_rewardZones.Value.Handlers;
        if (list is null) return -1;
        int last = -1;
        foreach (var d in list.GetInvocationList())
        {
            try
            {
                last = ((RewardZonePass)d)();
            }
            catch (Exception e)
            {
                Log.Error($"CityAdManager.OnGettingRewardZoneIndex handler {d.Method.Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        return last;
    }
}
