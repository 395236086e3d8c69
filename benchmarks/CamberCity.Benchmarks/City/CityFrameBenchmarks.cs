using BenchmarkDotNet.Attributes;
using CamberCity.Game.Core;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Storage;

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
        _engine = DrivingCity.Start(new KeyValueStore());
        var traffic = _engine.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("no traffic in the city");
        if (traffic.ActiveCars.Count < 20) throw new InvalidOperationException($"only {traffic.ActiveCars.Count} traffic cars");
        DrivingCity.Settle(_engine);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "City frame at 60 fps (traffic, player car)")]
    public void Frame() => _engine.Step(1f / 60f);

    [Benchmark(Description = "City frame with one physics tick (traffic, player car)")]
    public void Tick() => _engine.Step(0.02f);
}
