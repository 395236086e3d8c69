using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Missions;

/// <summary>Park the car in the marked spot and hold it there for three seconds. It cannot be lost.</summary>
public sealed class ParkingMission : AbstractMission
{
    public Rigidbody? _car;
    public Transform? _respawnPosition;

    private Action? _win;
    private Action? _deactivate;
    private Action? _storeFlag;

    public override void InstanceDependencies(Rigidbody _car, Transform RespawnPosition, string tag)
    {
        this._car = _car;
        _respawnPosition = RespawnPosition;
        MissionTag = tag;
        GameObject.SetActive(true);
    }

    public override void RestartPosition() => MoveCarTo(_car, _respawnPosition);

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

    private void PayWin() => _reward?.Win();
    private void Deactivate() => GameObject.SetActive(false);
    private void StoreCompleted() => Store.SetInt(MissionTag, SaveKeys.FlagSet);
}
