using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// Holds the city's mission zones and the money pickups: shown together when no mission runs, hidden
/// together while one does.
/// </summary>
public sealed class MissionContainer : Component
{
    public List<MissionZone> _missions = new();
    public GameObject? _moneyContainer;

    protected override void OnEnable()
    {
        // Each zone decides for itself whether it stays (a won mission's zone switches itself off again).
        for (int i = 0; i < _missions.Count; i++) _missions[i]?.GameObject.SetActive(true);
        _moneyContainer?.SetActive(true);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _missions.Count; i++) _missions[i]?.GameObject.SetActive(false);
        _moneyContainer?.SetActive(false);
    }
}
