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

    protected override void OnEnable()
    {
        _enable ??= EnableMissionStart;
        _disable ??= DisableMissionStart;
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
        if (_missionReward is not null) _missionReward.Text = MissionReward.ToString(CultureInfo.InvariantCulture);
        if (_bestText is not null) _bestText.Text = BestTimes.Line(Store, MissionName);
        if (_startButton is null)
        {
            Log.Error($"start panel '{Name}' has no start button; '{MissionName}' cannot be started");
            return;
        }
        // One binding at a time: driving from one zone straight into another must not leave the first one
        // bound, or a single press would start two missions.
        _startButton.OnClick.RemoveAllListeners();
        _startButton.OnClick.AddListener(() =>
        {
            StartButton();
            DisableMissionStart();
        });
        _startMissionPanel?.SetActive(true);
    }

    public void DisableMissionStart()
    {
        _startButton?.OnClick.RemoveAllListeners();
        _startMissionPanel?.SetActive(false);
    }
}
