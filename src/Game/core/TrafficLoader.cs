using CamberCity.Platform.Objects;

namespace CamberCity.Game.Core;

/// <summary>Switches the city's traffic on exactly when the player chose the city with traffic.</summary>
public sealed class TrafficLoader : Component
{
    public GameObject? TrafficContainer;

    protected override void Start() => Apply(this, TrafficContainer);

    /// <summary>The same rule again, for whoever brings the traffic back (a closed mission).</summary>
    public static void Apply(Component from, GameObject? trafficContainer) =>
        trafficContainer?.SetActive(from.Store.IsFlagSet(SaveKeys.IsTrafficMod));
}
