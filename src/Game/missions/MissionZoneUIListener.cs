using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>The start panel: name and reward of the zone the car stands in, and the button that starts it.</summary>
public sealed class MissionZoneUIListener : Component
{
    public GameObject? _startMissionPanel;
    public Label? _missionName;
    public Label? _missionReward;
    public Button? _startButton;
    /// <summary>The player's best run of the zone's mission; empty when it was never won.</summary>
    public Label? _bestText;

    private Action<Action, string, int>? _enable;
    private Action? _disable;
    // What the start button runs, made once; the zone's own start action is noted beside it.
    private Action? _onStart;
    private Action? _pendingStart;

    protected override void OnEnable()
    {
        _enable ??= EnableMissionStart;
        _disable ??= DisableMissionStart;
        _onStart ??= StartPending;
        MissionZone.OnMissionEnter += _enable;
        MissionZone.OnMissionExit += _disable;
    }

    protected override void OnDisable()
    {
        MissionZone.OnMissionEnter -= _enable;
        MissionZone.OnMissionExit -= _disable;
    }

    public void EnableMissionStart(Action StartButton, string MissionName, int MissionReward)
    {
        if (_missionName is not null) _missionName.Text = MissionName;
        if (_missionReward is not null)
        {
            // Written into the label's own chars: a zone's panel going up makes no string.
            Span<char> digits = stackalloc char[11];
            MissionReward.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
            _missionReward.SetText(digits[..length]);
        }
        // Only a won mission has a best line, so a first visit makes no text here.
        if (_bestText is not null) _bestText.Text = BestTimes.Line(Store, MissionName);
        if (_startButton is null)
        {
            Log.Error($"start panel '{Name}' has no start button; '{MissionName}' cannot be started");
            return;
        }
        // One binding at a time: driving from one zone straight into another must not leave the first one
        // bound, or a single press would start two missions.
        _startButton.OnClick.RemoveAllListeners();
        _pendingStart = StartButton;
        _startButton.OnClick.AddListener(_onStart ??= StartPending);
        _startMissionPanel?.SetActive(true);
    }

    private void StartPending()
    {
        var start = _pendingStart;
        _pendingStart = null;
        start?.Invoke();
        DisableMissionStart();
    }

    public void DisableMissionStart()
    {
        _pendingStart = null;
        _startButton?.OnClick.RemoveAllListeners();
        _startMissionPanel?.SetActive(false);
    }
}
