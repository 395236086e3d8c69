using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.City;

/// <summary>The whole game headless, entered straight into the city (with or without traffic).</summary>
internal sealed class CityFixture : HeadlessGame
{
    public CityFixture(bool traffic = false, Action<KeyValueStore>? seed = null)
        : base(install: GameContent.Install, seed: TrafficChoice(traffic, seed))
    {
        // The chase camera reloads the city once on the way in; step past that so the scene is the final one.
        Open(GameContent.CityScene, 3);
        Frames(3);
    }

    /// <summary>The garage's choice of traffic as the city reads it, then whatever else the test stores.</summary>
    public static Action<KeyValueStore> TrafficChoice(bool traffic, Action<KeyValueStore>? seed) => store =>
    {
        store.SetFlag(SaveKeys.IsTrafficMod, traffic);
        seed?.Invoke(store);
    };
}

internal static class GameObjectExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this GameObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
