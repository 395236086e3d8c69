using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// Drive the course's checkpoints in order, lap after lap; the final point on the last lap wins. The restart
/// button brings the car back to the last checkpoint passed.
/// </summary>
public sealed class ParkourMission : AbstractMission
{
    private Action<Transform>? _setRespawn;
    private Action? _win;
    private Action? _storeFlag;
    private bool _paid;

    public void SetRespawn(Transform resp) => _respawnPosition = resp;

    protected override void OnEnable()
    {
        _setRespawn ??= SetRespawn;
        _win ??= PayWinOnce;
        _storeFlag ??= StoreCompleted;
        _paid = false;
        RestartPosition();
        StartMission();
        CheckpointBase.OnCheckpointPassedPoint += _setRespawn;
        CheckpointList.OnWin += _win;
        CheckpointList.OnWin += _storeFlag;
    }

    protected override void OnDisable()
    {
        CheckpointBase.OnCheckpointPassedPoint -= _setRespawn;
        CheckpointList.OnWin -= _win;
        CheckpointList.OnWin -= _storeFlag;
    }

    // The final point stays up until the panel is closed and the course reports every pass of it as a win;
    // the course pays for the first one only.
    private void PayWinOnce()
    {
        if (_paid) return;
        _paid = true;
        PayWin();
    }
}
