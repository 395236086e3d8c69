using System.Numerics;
using BenchmarkDotNet.Attributes;
using CamberCity.Content;
using CamberCity.Content.City;
using CamberCity.Game.Core;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.City;

/// <summary>The traffic's own share of a physics tick: one step of the 60 city cars (lanes, gaps, junctions, rays).</summary>
[MemoryDiagnoser]
public class TrafficStepBenchmarks
{
    private Platform.Objects.Engine _engine = null!;
    private TrafficSystem _traffic = null!;

    [GlobalSetup(Target = nameof(Step))]
    public void Setup() => Start(playerInTraffic: false);

    /// <summary>
    /// The player's car parked in a lane just ahead of a traffic car: the cars near it check its outline, the strip
    /// ahead and each step, and the ones held up queue, back off and go round.
    /// </summary>
    [GlobalSetup(Target = nameof(StepAroundPlayer))]
    public void SetupAroundPlayer() => Start(playerInTraffic: true);

    private void Start(bool playerInTraffic)
    {
        var store = new KeyValueStore();
        store.SetFlag(SaveKeys.IsTrafficMod, true);
        _engine = new Platform.Objects.Engine(store, new Log(console: false));
        GameContent.Install(_engine);
        _engine.Scenes.LoadScene(GameContent.CityScene);
        for (int i = 0; i < 6; i++) _engine.Step(1f / 60f);
        _traffic = _engine.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("no traffic in the city");
        if (playerInTraffic)
        {
            var car = _engine.FindWithTag("Player")?.GetComponent<Rigidbody>() ?? throw new InvalidOperationException("no player car");
            var first = _traffic.ActiveCars[0];
            var lane = CityMap.Default.Lanes[first.Lane];
            float s = MathF.Min(lane.Length - 12f, first.Distance + 14f);
            car.Teleport(lane.PointAt(s) + new Vector3(0f, 0.1f, 0f), MathUtil.LookRotation(lane.DirectionAt(s), Vector3.UnitY));
        }
        for (int i = 0; i < 60 * 10; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "Traffic step, 60 cars")]
    public void Step() => _traffic.Step(0.02f);

    [Benchmark(Description = "Traffic step, 60 cars, the player's car parked in a lane among them")]
    public void StepAroundPlayer() => _traffic.Step(0.02f);
}
