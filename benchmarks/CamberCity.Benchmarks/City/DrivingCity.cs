using CamberCity.Content;
using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Benchmarks.City;

/// <summary>The city headless with traffic on, its player's car driving circles in the car park.</summary>
internal static class DrivingCity
{
    /// <summary>Loads the city from <paramref name="store"/> (traffic switched on in it) and sets the car circling.</summary>
    public static Platform.Objects.Engine Start(KeyValueStore store)
    {
        store.SetFlag(SaveKeys.IsTrafficMod, true);
        var engine = new Platform.Objects.Engine(store, new Log(console: false));
        GameContent.Install(engine);
        engine.Scenes.LoadScene(GameContent.CityScene);
        for (int i = 0; i < 10; i++) engine.Step(1f / 60f);
        var car = engine.FindObjectOfType<VehicleController>() ?? throw new InvalidOperationException("no player car in the city");
        car.ReadsInput = false;
        car.Throttle = 0.35f;
        car.Steer = 0.6f;
        return engine;
    }

    /// <summary>Past the start-up: every list has grown to its working size, the car is under way.</summary>
    public static void Settle(Platform.Objects.Engine engine)
    {
        for (int i = 0; i < 60 * 20; i++) engine.Step(1f / 60f);
    }
}
