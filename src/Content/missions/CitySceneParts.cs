using CamberCity.Content.City;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Missions;

/// <summary>
/// What the missions need from the city scene: the wallet, the traffic root, the money pickups (may be null
/// until they exist), the city canvas, the "Missions" root object, and the city map's named places
/// (intersections, car-park bays, the spawn).
/// </summary>
public sealed record CitySceneParts(
    T_Money Money,
    GameObject TrafficContainer,
    GameObject? MoneyContainer,
    GameObject Canvas,
    GameObject MissionsRoot,
    IReadOnlyList<CitySpot> Spots);
