using BenchmarkDotNet.Attributes;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.Storage;

/// <summary>Reads and writes of one float key in memory: the per-frame cost game code pays (target: write under 100 ns, no allocation).</summary>
[MemoryDiagnoser]
public class StoreAccessBenchmarks
{
    private const string Key = "car.odometer";
    private KeyValueStore _store = null!;
    private float _value;

    [GlobalSetup]
    public void Setup()
    {
        _store = new KeyValueStore();
        // A store the size of a real save, so the dictionary is not unrealistically small.
        for (var i = 0; i < 500; i++) _store.SetInt("garage.slot" + i, i);
        _store.SetFloat(Key, 1f);
        _store.Commit();
    }

    [Benchmark(Description = "Store write of one float key")]
    public void WriteFloat() => _store.SetFloat(Key, _value += 0.5f);

    [Benchmark(Description = "Store read of one float key")]
    public float ReadFloat() => _store.GetFloat(Key);

    [Benchmark(Description = "Store commit with nothing changed")]
    public bool CommitNothing() => _store.Commit();
}
