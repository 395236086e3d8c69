using CamberCity.Game.Ads;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// Forty seconds in a street full of boxes: yellow ones score, red ones cost. Reaching the required score
/// wins; the clock running out loses, and a watched restart advertisement gives the run again.
/// </summary>
public sealed class StreetXMission : AbstractMission
{
    public StreetXTimer? _timer;
    public ScoreCounter? _counter;
    /// <summary>The run's boxes; all of them come back at the start and at every retry.</summary>
    public List<GameObject> _props = new();
    /// <summary>This street's target; the score display is shared by every street. 0 keeps the display's own.</summary>
    public int RequiredScore;

    private Action? _win;
    private Action? _close;
    private Action? _lose;
    private Action? _loss;
    private Action? _restartMission;

    protected override void OnEnable()
    {
        _win ??= OnScoreReached;
        _close ??= OnClosed;
        _lose ??= ShowLose;
        _loss ??= OnTimeUp;
        _restartMission ??= RestartMission;
        if (_timer is null || _counter is null)
            Log.Error($"street-X '{Name}' has no {(_timer is null ? "countdown" : "score counter")}; the run cannot end");

        ApplyRequiredScore();
        StartMission();
        RestartPosition();
        ShowPropsAfterTheCar();
        ScoreCounter.OnWin += _win;
        _counter?.GameObject.SetActive(true);
        AbstractMission.OnMissionClose += _close;
        StreetXTimer.OnLose += _lose;
        StreetXTimer.OnLose += _loss;
        _timer?.GameObject.SetActive(true);
        CityAdManager.OnRestartLevel += _restartMission;
    }

    protected override void OnDisable()
    {
        ScoreCounter.OnWin -= _win;
        AbstractMission.OnMissionClose -= _close;
        StreetXTimer.OnLose -= _lose;
        StreetXTimer.OnLose -= _loss;
        CityAdManager.OnRestartLevel -= _restartMission;
    }

    /// <summary>The retry after a loss: fresh countdown, score 0, every box back, the car at the start.</summary>
    public void RestartMission()
    {
        BeginRun();
        ApplyRequiredScore();
        _timer?.GameObject.SetActive(true);
        _counter?.GameObject.SetActive(true);
        RestartPosition();
        ShowPropsAfterTheCar();
    }

    protected override int RunScore => _counter?.CurrentScore ?? -1;

    private void ApplyRequiredScore()
    {
        if (RequiredScore > 0 && _counter is not null && !_counter.GameObject.ActiveSelf) _counter._requiredScore = RequiredScore;
    }

    // The boxes come back once the car has been put at the start: brought back first, the ones where the car
    // stood after the last run would be smashed by it before it is moved.
    private void ShowPropsAfterTheCar() => Engine.MainThread.Post(static s => ((StreetXMission)s!).ShowProps(), this);

    private void ShowProps()
    {
        for (int i = 0; i < _props.Count; i++) _props[i]?.SetActive(true);
    }

    private void OnScoreReached()
    {
        PayWin();
        _timer?.GameObject.SetActive(false);
        _counter?.GameObject.SetActive(false);
        StoreCompleted();
    }

    private void OnClosed()
    {
        if (_timer is null || _counter is null) return;
        _timer.GameObject.SetActive(false);
        _counter.GameObject.SetActive(false);
    }

    private void ShowLose() => _reward?.Lose();

    private void OnTimeUp() => _counter?.GameObject.SetActive(false);
}
