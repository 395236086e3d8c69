using BenchmarkDotNet.Attributes;
using CamberCity.Content;
using CamberCity.Game.Core;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Benchmarks.City;

/// <summary>
/// The city scene headless with traffic on and the player's car driving circles in the car park:
/// one frame at 60 fps (what the game pays per frame; about one physics tick in every 1.2 frames) and
/// one frame of exactly one 0.02 s physics tick. Target: a 1/60 s frame under ~830 µs (20× real time)
/// and no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBenchmarks
{
    private Platform.Objects.Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new KeyValueStore();
        store.SetFlag(SaveKeys.IsTrafficMod, true);
        _engine = new Platform.Objects.Engine(store, new Log(console: false));
        GameContent.Install(_engine);
        _engine.Scenes.LoadScene(GameContent.CityScene);
        for (int i = 0; i < 10; i++) _engine.Step(1f / 60f);
        var car = _engine.FindObjectOfType<VehicleController>() ?? throw new InvalidOperationException("no player car in the city");
        car.ReadsInput = false;
        car.Throttle = 0.35f;
        car.Steer = 0.6f;
        var traffic = _engine.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("no traffic in the city");
        if (traffic.ActiveCars.Count < 20) throw new InvalidOperationException($"only {traffic.ActiveCars.Count} traffic cars");
        // Past the start-up: every list has grown to its working size, the car is under way.
        for (int i = 0; i < 60 * 20; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "City frame at 60 fps (traffic, player car)")]
    public void Frame() => _engine.Step(1f / 60f);

    [Benchmark(Description = "City frame with one physics tick (traffic, player car)")]
    public void Tick() => _engine.Step(0.02f);
}
