using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>Shows a mission's own screen pieces (lap counter, hints) exactly while its mission object is on.</summary>
public sealed class MissionHud : Component
{
    public List<GameObject> Show = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < Show.Count; i++) Show[i]?.SetActive(true);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Show.Count; i++) Show[i]?.SetActive(false);
    }
}
