using CamberCity.Game.Core;

namespace CamberCity.Game.Rewards;

/// <summary>
/// The free reward: 200 after a countdown of <see cref="maxTime"/> seconds. The start of the running
/// countdown is kept in the store, so the countdown goes on in real time between runs.
/// </summary>
/// <remarks>
/// The remaining time is kept within [0, period]: a stored start in the future (the device clock was set
/// back) gives a full period rather than a countdown longer than the period. A claim pays only while the
/// reward is claimable; the new start is stored before the money is paid.
/// </remarks>
public sealed class TimedRewards : RewardsBase
{
    /// <summary>What one claim pays.</summary>
    public const int ClaimAmount = 200;

    public DateTimeOffset lastRewardTime;
    public TimeSpan timer;
    public float maxTime = 3600f;
    public bool isRewardRandom;
    public List<Reward> rewards = new();
    public event Action? onCanClaim;
#pragma warning disable CS0067 // Part of the component's surface for scenes; the claim here never picks a prize.
    public event Action<int>? onClaimPrize;
#pragma warning restore CS0067
    public bool canClaim;
    public T_Money? _Money;

    private DateTimeOffset _storedStart;
    private bool _hasStoredStart;
    private long _formattedSecond = long.MinValue;
    private readonly char[] _formattedChars = new char[ClockText.MaxLength];
    private int _formattedLength;
    private string? _formatted;

    public string StoreKey => SaveKeys.Instance(SaveKeys.TimedRewardsTime, instanceId);

    private TimeSpan Period => TimeSpan.FromSeconds(float.IsFinite(maxTime) && maxTime > 0f ? maxTime : 0f);

    /// <summary>Advances "now" and the countdown by the frame's real time (once a frame, whoever calls).</summary>
    public void TickTime()
    {
        if (!AdvanceNow(out var dt) || canClaim) return;
        timer -= dt;
        TestCountdown();
    }

    /// <summary>Pays <see cref="ClaimAmount"/> into the wallet and starts a new countdown; refused unless claimable.</summary>
    public void ClaimReward()
    {
        if (!isInitialized || !canClaim)
        {
            Log.Warning($"TimedRewards {instanceId}: a claim with {GetFormattedTime()} still to go is refused");
            return;
        }
        var wallet = CurrentWallet(ref _Money);
        if (wallet is null)
        {
            Log.Error($"TimedRewards {instanceId}: there is no wallet in '{Engine.ActiveScene.Name}' to pay into; the reward stays ready");
            return;
        }
        WriteStart(now);
        timer = Period;
        canClaim = false;
        wallet.Credit(ClaimAmount);
    }

    /// <summary>The remaining time: "01:02:03" under a day, "01 days 02:00:00" from a day on.</summary>
    public string GetFormattedTime()
    {
        var chars = FormattedTime;
        if (_formatted is null || !_formatted.AsSpan().SequenceEqual(chars)) _formatted = new string(chars);
        return _formatted;
    }

    /// <summary>
    /// <see cref="GetFormattedTime"/>'s text as chars in a buffer the countdown reuses (written again once a
    /// second), for a label's <see cref="CamberCity.Platform.UI.Label.SetText"/>: a ticking countdown makes no string.
    /// </summary>
    public ReadOnlySpan<char> FormattedTime
    {
        get
        {
            long second = timer.Ticks / TimeSpan.TicksPerSecond;
            if (second != _formattedSecond)
            {
                _formattedSecond = second;
                _formattedLength = ClockText.WithDays(second, _formattedChars);
            }
            return _formattedChars.AsSpan(0, _formattedLength);
        }
    }

    protected override void Tick() => TickTime();

    protected override void OnClockReady()
    {
        LoadCountdown();
        RaiseInitialize(false, "");
        TestCountdown();
    }

    protected override void OnPauseChanged()
    {
        LoadCountdown();
        TestCountdown();
    }

    protected override void TakeOver(RewardsBase copy)
    {
        if (copy is TimedRewards t && t._Money is not null) _Money = t._Money;
    }

    private void LoadCountdown()
    {
        if (!TryReadStoredTime(StoreKey, out var start))
        {
            timer = Period;
            return;
        }
        lastRewardTime = start;
        _storedStart = start;
        _hasStoredStart = true;
        timer = start - now + Period;
        if (timer > Period)
        {
            Log.Info($"TimedRewards {instanceId}: the stored start {FormatStoredTime(start)} lies after now ({FormatStoredTime(now)}); a full period is left");
            timer = Period;
        }
        else if (timer < TimeSpan.Zero) timer = TimeSpan.Zero;
    }

    private void TestCountdown()
    {
        if (timer <= TimeSpan.Zero)
        {
            canClaim = true;
            Raise(onCanClaim, nameof(onCanClaim), static h => ((Action)h)());
            return;
        }
        WriteStart(now + (timer - Period));
    }

    // "Now" and the countdown move by the same amount each frame, so the start stays put while it runs:
    // the key is written when it changes, not every frame.
    private void WriteStart(DateTimeOffset start)
    {
        if (_hasStoredStart && start == _storedStart && start.Offset == _storedStart.Offset) return;
        _storedStart = start;
        _hasStoredStart = true;
        Store.SetString(StoreKey, FormatStoredTime(start));
    }
}
