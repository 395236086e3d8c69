using BenchmarkDotNet.Attributes;
using CamberCity.Content;
using CamberCity.Game.Core;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.City;

/// <summary>The traffic's own share of a physics tick: one step of the 60 city cars (lanes, gaps, junctions, rays).</summary>
[MemoryDiagnoser]
public class TrafficStepBenchmarks
{
    private Platform.Objects.Engine _engine = null!;
    private TrafficSystem _traffic = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new KeyValueStore();
        store.SetFlag(SaveKeys.IsTrafficMod, true);
        _engine = new Platform.Objects.Engine(store, new Log(console: false));
        GameContent.Install(_engine);
        _engine.Scenes.LoadScene(GameContent.CityScene);
        for (int i = 0; i < 60 * 10; i++) _engine.Step(1f / 60f);
        _traffic = _engine.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("no traffic in the city");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "Traffic step, 60 cars")]
    public void Step() => _traffic.Step(0.02f);
}
