using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// Lives in the city scene and, when the scene goes, empties the mission events (every class-level event made
/// with <see cref="EventLifetime.CityScene"/>): they outlive scenes, and a handler of the old city would
/// otherwise still answer on the next visit.
/// </summary>
public sealed class SceneClear : Component
{
    protected override void OnDestroy()
    {
        Log.Info("Z");
        ClassEvents.Clear(EventLifetime.CityScene);
    }
}
