/*
 * Keeps the running score of a street-X run. Red and yellow box events feed their score changes
 * into UpdateScore, which redraws the display and raises OnWin once the target is met. Each
 * enabling starts again from 0, and the boxes are heard only while the component is enabled.
 */
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>The street-X score, as a number and a filling bar; reaching the required score wins.</summary>
public sealed class ScoreCounter : Component
{
    public const int DefaultRequiredScore = 10000;

    private static readonly ClassEvent s_onWin = new("ScoreCounter.OnWin", EventLifetime.CityScene);

    /// <summary>The score was updated and is at or above the required score.</summary>
    public static event Action? OnWin
    {
        add => s_onWin.Add(value);
        remove => s_onWin.Remove(value);
    }

    internal static ClassEvent OnWinEvent => s_onWin;

    public int _requiredScore = DefaultRequiredScore;
    public int _currentScore;
    public Image? fillImage;
    public Label? _fillText;
    /// <summary>"/ 10000" beside the score; may be empty.</summary>
    public Label? _requiredText;

    private Action<int>? _update;

    public int CurrentScore => _currentScore;

    protected override void Awake()
    {
        if (_requiredScore <= 0) Log.Warning($"score counter '{Name}' requires {_requiredScore}; any score wins");
    }

    protected override void OnEnable()
    {
        _currentScore = 0;
        // Written only here, so a new _requiredScore must be set before enabling to show;
        // StreetXMission sets it while the counter is off.
        if (_requiredText is not null) _requiredText.Text = "/ " + _requiredScore.ToString(CultureInfo.InvariantCulture);
        _update ??= UpdateScore;
        RedBox.OnPlayerTrigger += _update;
        YellowBox.OnPlayerTrigger += _update;
        UpdateScore(0);
    }

    protected override void OnDisable()
    {
        // CurrentScore reads 0 from here on, so a run's result has to be read before the counter
        // is hidden.
        _currentScore = 0;
        UpdateScore(0);
        RedBox.OnPlayerTrigger -= _update;
        YellowBox.OnPlayerTrigger -= _update;
    }

    public void UpdateScore(int DeltaScore)
    {
        _currentScore += DeltaScore;
        // A red box at 100 points leaves 0, not -50.
        if (_currentScore < 0) _currentScore = 0;
        // The cast avoids integer division: 4500 of 10000 fills 0.45.
        if (fillImage is not null) fillImage.FillAmount = (float)_currentScore / _requiredScore;
        if (_fillText is not null) _fillText.Text = _currentScore.ToString(CultureInfo.InvariantCulture);
        // Raised again by every update at or above the target, not just the first.
        if (_currentScore >= _requiredScore) s_onWin.Raise(Log);
    }

    public void ResetScore()
    {
        _currentScore = 0;
        UpdateScore(0);
    }
}
