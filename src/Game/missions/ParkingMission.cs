using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>Park the car in the marked spot and hold it there for three seconds. It cannot be lost.</summary>
public sealed class ParkingMission : AbstractMission
{
    private Action? _win;
    private Action? _deactivate;
    private Action? _storeFlag;

    protected override void OnEnable()
    {
        _win ??= PayWin;
        _deactivate ??= Deactivate;
        _storeFlag ??= StoreCompleted;
        StartMission();
        RestartPosition();
        // The order matters: the mission switches itself off before the flag is stored, and the flag is
        // still stored because a raise runs every handler it began with.
        ParkingTimer.OnWin += _win;
        ParkingTimer.OnWin += _deactivate;
        ParkingTimer.OnWin += _storeFlag;
    }

    protected override void OnDisable()
    {
        ParkingTimer.OnWin -= _win;
        ParkingTimer.OnWin -= _deactivate;
        ParkingTimer.OnWin -= _storeFlag;
    }

    private void Deactivate() => GameObject.SetActive(false);
}
