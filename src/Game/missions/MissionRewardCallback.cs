using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>
/// The win and lose panels every mission shares. A starting mission tells it the reward and how to close;
/// a win shows the panel and pays, a loss shows the other panel.
/// </summary>
public sealed class MissionRewardCallback : Component
{
    /// <summary>What a win credits: the reward of the mission that started last.</summary>
    public int _rewardAmount;
    public GameObject? _winPanel;
    public GameObject? _losePanel;
    public GameObject? _InGameMenu;
    public Button? _closeWinButton;
    public Button? _closeLoseButton;
    public Label? _rewardText;
    public T_Money? _money;
    /// <summary>The run's time against the best, on the win panel.</summary>
    public Label? _bestText;

    public AudioSource? _audio;
    public AudioClip? _winClip;
    public AudioClip? _loseClip;

    public void Instance(int RewardCount, Action OnClose)
    {
        if (_rewardText is not null) _rewardText.Text = RewardCount.ToString(CultureInfo.InvariantCulture);
        // The panels serve every mission, so the amount paid must be the one this mission showed.
        _rewardAmount = RewardCount;
        // A mission closed from the in-game menu never pressed these buttons; its close must not linger
        // and run again when the next mission's panel is closed.
        RemoveCloseBindings();
        if (_closeWinButton is not null)
            _closeWinButton.OnClick.AddListener(() =>
            {
                OnClose();
                RemoveCloseBindings();
                _winPanel?.SetActive(false);
            });
        if (_closeLoseButton is not null)
            _closeLoseButton.OnClick.AddListener(() =>
            {
                OnClose();
                RemoveCloseBindings();
                _InGameMenu?.SetActive(false);
                _losePanel?.SetActive(false);
            });
    }

    /// <summary>Writes the won run's time, and whether it beat the best, onto the win panel.</summary>
    public void ShowRun(RunResult run)
    {
        if (_bestText is null) return;
        if (!(run.Seconds > 0f))
        {
            _bestText.Text = "";
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        string line = run.IsNewBest
            ? (run.HadBest ? "New best time " + BestTimes.Format(run.Seconds) + "  (was " + BestTimes.Format(run.PreviousBest) + ")" : "Best time " + BestTimes.Format(run.Seconds))
            : "Time " + BestTimes.Format(run.Seconds) + "   ·   best " + BestTimes.Format(run.PreviousBest);
        if (run.Score >= 0) line += "   ·   score " + run.Score.ToString("N0", inv) + " (best " + run.BestScore.ToString("N0", inv) + ")";
        _bestText.Text = line;
    }

    public void Win()
    {
        _winPanel?.SetActive(true);
        _InGameMenu?.SetActive(false);
        if (_money is null) Log.Error($"win panel '{Name}' has no wallet; {_rewardAmount} was not credited");
        else _money.Credit(_rewardAmount);
        _audio?.PlayOneShot(_winClip);
    }

    public void Lose()
    {
        _losePanel?.SetActive(true);
        _audio?.PlayOneShot(_loseClip);
    }

    protected override void OnDisable() => RemoveCloseBindings();

    private void RemoveCloseBindings()
    {
        _closeWinButton?.OnClick.RemoveAllListeners();
        _closeLoseButton?.OnClick.RemoveAllListeners();
    }
}
