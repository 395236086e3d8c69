using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>Where the car stands on the running course: the checkpoint due next and the laps done.</summary>
public sealed class CarCheckpointController : Component
{
    public int CurrentCheckpoint { get; private set; }
    public int CurrentLap { get; private set; }

    public void Restart()
    {
        CurrentCheckpoint = 0;
        CurrentLap = 0;
    }

    public void NewCheckpoint(int Checkpointindex) => CurrentCheckpoint = Checkpointindex;

    public void NewLap() => CurrentLap++;
}
