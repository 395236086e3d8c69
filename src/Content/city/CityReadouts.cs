using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.City;

/// <summary>What scripted play may read off the running city without knowing the game's own types.</summary>
public static class CityReadouts
{
    /// <summary>Knocks between the player's car and the traffic so far; null when the scene has no traffic.</summary>
    public static int? TrafficContacts(Engine engine) => engine.FindObjectOfType<TrafficSystem>()?.PlayerContacts;
}
