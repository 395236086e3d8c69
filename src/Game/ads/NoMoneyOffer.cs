using CamberCity.Platform.Objects;

namespace CamberCity.Game.Ads;

/// <summary>
/// The advertisement a not-enough-money panel offers: its button shows a rewarded advertisement of the garage
/// manager, and once that is paid the panel closes, leaving the shop that opened it as it was (the same car or
/// the same preview still on show), so the player can try again with the money earned.
/// </summary>
public sealed class NoMoneyOffer : Component
{
    /// <summary>The garage's manager; when unset, the one active in the scene is used.</summary>
    public AdManager? _adManager;
    public RewardType Reward = RewardType.Gold1000;

    private Action<RewardType>? _onRewarded;
    private AdManager? _listening;

    protected override void OnEnable()
    {
        _adManager ??= Engine.FindObjectOfType<AdManager>();
        if (_adManager is null) return;
        _onRewarded ??= OnRewarded;
        _adManager.Rewarded += _onRewarded;
        _listening = _adManager;
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.Rewarded -= _onRewarded;
        _listening = null;
    }

    /// <summary>Bound to the panel's advertisement button.</summary>
    public void WatchAd()
    {
        if (_adManager is null)
        {
            Log.Error($"not-enough-money panel '{Name}': there is no advertisement manager in the scene; no advertisement can be shown");
            return;
        }
        _adManager.ShowRewarded((int)Reward);
    }

    private void OnRewarded(RewardType kind)
    {
        if (kind == Reward) GameObject.SetActive(false);
    }
}
