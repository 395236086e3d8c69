using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;

namespace CamberCity.Content.Tests.City;

/// <summary>The whole game headless, entered straight into the city (with or without traffic).</summary>
internal sealed class CityFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public CityFixture(bool traffic = false, Action<KeyValueStore>? seed = null)
    {
        Store = new KeyValueStore();
        Store.SetFlag(SaveKeys.IsTrafficMod, traffic);
        seed?.Invoke(Store);
        Log = new Log(console: false);
        Engine = new Engine(Store, Log);
        GameContent.Install(Engine);
        Engine.Scenes.LoadScene(GameContent.CityScene);
        // The chase camera reloads the city once on the way in; step past that so the scene is the final one.
        Frames(3);
        Frames(3);
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public Log Log { get; }
    public Scene Scene => Engine.ActiveScene;

    public void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    public GameObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the city");

    public void Dispose() => Engine.Dispose();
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
