using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tutorial;

/// <summary>
/// One tutorial part's zone object. A part ends by switching its zone off wherever the mission inside had got
/// to (won, lost, or still running); this puts the inside back as built, so the next showing of the part is a
/// fresh one: the zone and its switch on, the mission off until the player drives into the zone.
/// </summary>
public sealed class TutorialZone : Component
{
    /// <summary>Shown with the part: the zone the player drives into, and what hides it while the mission runs.</summary>
    public List<GameObject> ShownAtStart = new();
    /// <summary>Off until the zone starts it: the mission object.</summary>
    public GameObject? Mission;

    protected override void OnDisable()
    {
        Mission?.SetActive(false);
        for (int i = 0; i < ShownAtStart.Count; i++) ShownAtStart[i]?.SetActive(true);
    }
}
