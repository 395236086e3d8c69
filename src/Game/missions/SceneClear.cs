using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// Lives in the city scene and, when the scene goes, empties the mission events: they outlive scenes, and a
/// handler of the old city would otherwise still answer on the next visit.
/// </summary>
public sealed class SceneClear : Component
{
    protected override void OnDestroy()
    {
        Log.Info("Z");
        AbstractMission.OnMissionCloseEvent.Clear();
        AbstractMission.OnStartEvent.Clear();
        MissionZone.OnMissionEnterEvent.Clear();
        MissionZone.OnMissionExitEvent.Clear();
        StreetXTimer.OnLoseEvent.Clear();
        ScoreCounter.OnWinEvent.Clear();
        ParkingTimer.OnWinEvent.Clear();
        CheckpointList.OnWinEvent.Clear();
    }
}
