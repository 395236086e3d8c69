using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>
/// The in-game mission menu: binds its restart and close buttons to the mission that starts while the menu
/// is up, and takes itself away when that mission closes.
/// </summary>
public sealed class MissionUIListener : Component
{
    public Button? _restartButton;
    public Button? _closeButton;

    private Action<Action, Action>? _instance;
    private Action? _onClose;

    protected override void OnEnable()
    {
        _instance ??= InstanceButton;
        _onClose ??= HideMenu;
        AbstractMission.OnStart += _instance;
        AbstractMission.OnMissionClose += _onClose;
    }

    protected override void OnDisable()
    {
        AbstractMission.OnMissionClose -= _onClose;
        // Shown and hidden again without a mission starting: do not stay bound for the next showing.
        AbstractMission.OnStart -= _instance;
        _restartButton?.OnClick.RemoveAllListeners();
        _closeButton?.OnClick.RemoveAllListeners();
        _restartButton?.GameObject.SetActive(false);
        _closeButton?.GameObject.SetActive(false);
    }

    public void InstanceButton(Action restart, Action close)
    {
        if (_restartButton is not null)
        {
            _restartButton.OnClick.RemoveAllListeners();
            _restartButton.OnClick.AddListener(restart);
            // Every kind can put the car back, so every kind gets the button.
            _restartButton.GameObject.SetActive(true);
        }
        if (_closeButton is not null)
        {
            _closeButton.OnClick.RemoveAllListeners();
            _closeButton.OnClick.AddListener(close);
            _closeButton.GameObject.SetActive(true);
        }
        AbstractMission.OnStart -= _instance;
    }

    private void HideMenu() => GameObject.SetActive(false);
}
