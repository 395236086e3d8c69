using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;

namespace CamberCity.Game.Ads;

/// <summary>
/// What the garage's and the city's advertisement managers share: starting the mediation service, the offerwall's
/// "Interstitial" placement, the interstitial timer (10 s of game time after start, then every 90 s), showing
/// an interstitial or a rewarded advertisement when a button asks, and handing each completion to the manager's
/// own pay-out exactly once.
/// </summary>
/// <remarks>
/// A rewarded advertisement and an interstitial each remember their own kind, set when that advertisement is
/// shown and used up by its pay-out: an automatic interstitial that starts while a rewarded one is pending cannot
/// change what the rewarded one pays, and a second completion of one advertisement pays nothing more.
/// The managers hear the service only while active, so a manager that is gone is never called.
/// </remarks>
public abstract class AdvertisementManager : Component
{
    public const float FirstInterstitialSeconds = 10f;
    public const float InterstitialPeriodSeconds = 90f;
    public const string InterstitialPlacement = "Interstitial";
    /// <summary>Both managers write this, after the name of the refused kind.</summary>
    public const string RefusedLine = "Can't be here";

    /// <summary>The offerwall's interstitial placement, made once per manager.</summary>
    public IOfferwallPlacement? inter;
    /// <summary>A second placement that nothing creates; <see cref="ShowOfferwallReward"/> has nothing to show.</summary>
    public IOfferwallPlacement? reward;
    public string output = "";
    public float timeRemaining = FirstInterstitialSeconds;
    public bool timerIsRunning;

    private IAdMediation? _mediation;
    private Action? _onRewarded;
    private Action? _onInterstitial;
    private bool _subscribed;
    private bool _rewardedPending;
    private bool _interstitialPending;

    /// <summary>Whether a rewarded advertisement shown by this manager has not been paid yet.</summary>
    public bool IsRewardedPending => _rewardedPending;

    /// <summary>Whether an interstitial shown by this manager has not closed yet.</summary>
    public bool IsInterstitialPending => _interstitialPending;

    protected IAdMediation Mediation
    {
        get
        {
            if (_mediation is not null) return _mediation;
            var ads = Engine.Services.Ads;
            if (!ads.IsInitialized) ads.Initialize();
            return _mediation = ads;
        }
    }

    protected override void OnEnable()
    {
        _onRewarded ??= HandleRewardedCompleted;
        _onInterstitial ??= HandleInterstitialClosed;
        var ads = Mediation;
        ads.RewardedCompleted += _onRewarded;
        ads.InterstitialClosed += _onInterstitial;
        _subscribed = true;
    }

    protected override void Start()
    {
        timerIsRunning = true;
        if (inter is not null) return;
        inter = Engine.Services.Offerwall.CreatePlacement(InterstitialPlacement);
        inter.RequestContent();
    }

    protected override void OnDisable()
    {
        if (!_subscribed || _mediation is null) return;
        _mediation.RewardedCompleted -= _onRewarded;
        _mediation.InterstitialClosed -= _onInterstitial;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (timerIsRunning)
        {
            // Game time: the timer stands still while the game is frozen.
            if (timeRemaining > 0f) timeRemaining -= Time.DeltaTime;
            else
            {
                Log.Info("Time has run out!");
                timeRemaining = 0f;
                timerIsRunning = false;
                ShowInterstitial(0);
            }
        }
        if (timeRemaining == 0f)
        {
            timeRemaining = InterstitialPeriodSeconds;
            timerIsRunning = true;
        }
    }

    /// <summary>Shows an interstitial that remembers the kind numbered <paramref name="type"/>.</summary>
    public abstract void ShowInterstitial(int type);

    /// <summary>Shows a rewarded advertisement for the kind numbered <paramref name="type"/>, unless the kind is refused.</summary>
    public abstract void ShowRewarded(int type);

    /// <summary>Shows the second offerwall placement when it has content; nothing creates it, so it never has.</summary>
    public void ShowOfferwallReward()
    {
        if (reward is { IsContentReady: true }) reward.ShowContent();
        else Log.Info($"{GetType().Name}: the offerwall's reward placement has nothing to show");
    }

    /// <summary>The refusal both managers share: one error line, nothing shown, nothing requested.</summary>
    protected void Refuse() => Log.Error(nameof(RewardType.WithoutReward) + RefusedLine);

    /// <summary>Keeps the kind numbered <paramref name="type"/> for the interstitial about to be shown.</summary>
    protected abstract void RememberInterstitial(int type);

    /// <summary>Keeps the kind numbered <paramref name="type"/> for the rewarded advertisement about to be shown.</summary>
    protected abstract void RememberRewarded(int type);

    /// <summary>The kind's name, for the log and analytics (made once per kind).</summary>
    protected abstract string KindName(int type);

    /// <summary>
    /// The interstitial steps: the mediation interstitial when one is ready (its kind kept until it closes), else
    /// the offerwall placement's content (which pays nothing); then a new mediation interstitial is asked for
    /// either way.
    /// </summary>
    protected void ShowInterstitialAd(int type)
    {
        if (!ShowIfReady(AdKind.Interstitial, type) && inter is { IsContentReady: true })
        {
            Analytics("ad_offerwall", KindName(type));
            inter.ShowContent();
        }
        Mediation.RequestLoad(AdKind.Interstitial);
    }

    /// <summary>
    /// The rewarded steps after the refusal test: show one when it is ready (its kind kept until it is paid), and
    /// ask for the next one in every case.
    /// </summary>
    protected void ShowRewardedAd(int type)
    {
        if (!ShowIfReady(AdKind.Rewarded, type))
            Log.Info($"{GetType().Name}: no rewarded advertisement is ready yet for {KindName(type)}; one is on its way");
        Mediation.RequestLoad(AdKind.Rewarded);
    }

    /// <summary>Shows a mediation advertisement of the kind when one is ready; answers whether one was.</summary>
    private bool ShowIfReady(AdKind kind, int type)
    {
        var ads = Mediation;
        if (!ads.IsReady(kind)) return false;
        bool rewarded = kind == AdKind.Rewarded;
        // Remembered before the show: a service may complete or close it at once.
        if (rewarded) RememberRewarded(type);
        else RememberInterstitial(type);
        SetPending(rewarded, true);
        if (ads.Show(kind)) Analytics(rewarded ? "ad_rewarded_shown" : "ad_interstitial", KindName(type));
        else SetPending(rewarded, false);
        return true;
    }

    private void SetPending(bool rewarded, bool pending)
    {
        if (rewarded) _rewardedPending = pending;
        else _interstitialPending = pending;
    }

    /// <summary>True once per rewarded advertisement this manager showed: the pay-out uses up what it remembered.</summary>
    protected bool TakeRewarded()
    {
        if (!_rewardedPending)
        {
            Log.Warning($"{GetType().Name}: a rewarded completion came with no rewarded advertisement of ours waiting to be paid; nothing is paid");
            return false;
        }
        _rewardedPending = false;
        return true;
    }

    /// <summary>True once per interstitial this manager showed through mediation.</summary>
    protected bool TakeInterstitial()
    {
        if (!_interstitialPending) return false;
        _interstitialPending = false;
        return true;
    }

    /// <summary>Runs when the service says a rewarded advertisement was watched to the end.</summary>
    protected abstract void HandleRewardedCompleted();

    /// <summary>Runs when the service says an interstitial closed.</summary>
    protected abstract void HandleInterstitialClosed();

    protected void Analytics(string name, string kind) =>
        Engine.Services.Analytics.LogEvent(name, AnalyticsField.Of("kind", kind), AnalyticsField.Of("scene", GameObject.Scene.Name));
}
