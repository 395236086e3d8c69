using System.Numerics;
using BenchmarkDotNet.Attributes;
using CamberCity.Content.City;
using CamberCity.Game.Core;
using CamberCity.Game.Map;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.City;

/// <summary>
/// The city map's share of a frame: the city frame as <see cref="CityFrameBenchmarks"/> plays it, with a far zone
/// picked so the route is found again twice a second and laid out on both maps and the road; and one route search
/// across the city on its own. Target: no allocation, and the frame within a few per cent of the plain one.
/// </summary>
[MemoryDiagnoser]
public class CityMapBenchmarks
{
    private Platform.Objects.Engine _engine = null!;
    private RouteFinder _finder = null!;
    private Vector3 _from, _to;

    [GlobalSetup(Target = nameof(FrameWithRoute))]
    public void SetupCity()
    {
        var store = new KeyValueStore();
        store.SetString(SaveKeys.MapTarget, SaveKeys.StreetXLevel(12));
        _engine = DrivingCity.Start(store);
        var map = _engine.FindObjectOfType<MapNavigator>() ?? throw new InvalidOperationException("no map in the city");
        DrivingCity.Settle(_engine);
        if (map.Target is null || map.RouteLength <= 0f) throw new InvalidOperationException("no route on the map");
    }

    [GlobalSetup(Target = nameof(Route))]
    public void SetupRoute()
    {
        _finder = new RouteFinder(CityMap.Default.Lanes);
        _from = new Vector3(CityLayout.RoadCentre(0), 0f, -150f);
        _to = new Vector3(CityLayout.RoadCentre(5), 0f, 150f);
    }

    [GlobalCleanup(Target = nameof(FrameWithRoute))]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "City frame at 60 fps with a route on the map")]
    public void FrameWithRoute() => _engine.Step(1f / 60f);

    [Benchmark(Description = "Route across the city on the lanes")]
    public bool Route() => _finder.Find(_from, Vector3.UnitZ, _to);
}
