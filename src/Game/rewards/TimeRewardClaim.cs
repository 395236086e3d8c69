using System.Collections;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>
/// The timed reward's panel: the remaining time, refreshed every frame while the panel shows, and the claim
/// button, usable only once the countdown has run out ("Ready").
/// </summary>
/// <remarks>
/// It binds to the timed-reward component that survives (a scene's own copy gives way to the one kept from
/// an earlier scene), and when it binds after that component has finished initialising — the panel was
/// hidden, or the component came from an earlier scene — it learns the state at once instead of waiting
/// for a notice that has already gone out.
/// </remarks>
public sealed class TimeRewardClaim : Component
{
    public const string ReadyText = "Ready";

    public Button? ClaimButton;
    public Label? textInfo;
    public TimedRewards? timedRewards;

    /// <summary>A pop-up shown when the reward becomes ready (scene data; optional).</summary>
    public GameObject? notification;

    private TimedRewards? _bound;
    private Routine? _counting;
    private bool _announced;
    private readonly Action _onCanClaim;
    private readonly Action<bool, string> _onInitialize;

    public TimeRewardClaim()
    {
        _onCanClaim = OnCanClaim;
        _onInitialize = OnInitialize;
    }

    /// <summary>The component the panel shows, once bound.</summary>
    public TimedRewards? Bound => _bound;

    // Set up before the first activation binds, so that learning "claimable" at once is not undone.
    protected override void Awake()
    {
        if (ClaimButton is null) return;
        ClaimButton.Interactable = false;
        ClaimButton.OnClick.AddListener(Claim);
    }

    protected override void OnEnable() => Bind();

    protected override void OnDisable()
    {
        if (_bound is not null && !_bound.IsDestroyed)
        {
            _bound.onCanClaim -= _onCanClaim;
            _bound.onInitialize -= _onInitialize;
        }
        _bound = null;
        _counting = null;
    }

    private void Bind()
    {
        if (timedRewards is null)
        {
            Log.Warning($"TimeRewardClaim on '{Name}': no timed-reward component is set; the panel stays idle");
            return;
        }
        _bound = RewardsBase.Surviving(timedRewards);
        _bound.onCanClaim += _onCanClaim;
        _bound.onInitialize += _onInitialize;
        if (ClaimButton is not null) ClaimButton.Interactable = _bound.canClaim;
        if (_bound.isErrorConnect) OnInitialize(true, _bound.errorMessage);
        else if (_bound.isInitialized) OnInitialize(false, "");
        if (_bound.canClaim) OnCanClaim();
    }

    private void Claim()
    {
        _bound?.ClaimReward();
        if (ClaimButton is not null) ClaimButton.Interactable = false;
        if (_bound is { canClaim: false }) _announced = false;
    }

    private void OnInitialize(bool error, string message)
    {
        if (error || _counting is { IsRunning: true }) return;
        _counting = StartRoutine(Count());
    }

    private void OnCanClaim()
    {
        if (ClaimButton is not null) ClaimButton.Interactable = true;
        if (textInfo is not null) textInfo.Text = ReadyText;
        if (_announced || notification is null) return;
        _announced = true;
        notification.SetActive(true);
    }

    private IEnumerator Count()
    {
        while (_bound is { IsDestroyed: false } timed)
        {
            timed.TickTime();
            if (timed.timer > TimeSpan.Zero && textInfo is not null) textInfo.SetText(timed.FormattedTime);
            yield return null;
        }
    }
}
