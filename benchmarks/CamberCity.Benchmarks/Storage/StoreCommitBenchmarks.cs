/*
 * Times `KeyValueStore.Commit` against a file on disk: setup seeds and commits 100 float keys, and
 * each benchmark writes new values from a shared counter before committing.
 */
using BenchmarkDotNet.Attributes;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.Storage;

/// <summary>
/// The end-of-frame commit to a real save file in a temp folder (WAL, synchronous=NORMAL, background checkpoints on),
/// with 1 and with 100 changed keys (target: 100 keys under 2 ms).
/// </summary>
[MemoryDiagnoser]
public class StoreCommitBenchmarks
{
    private string _dir = null!;
    private Log _log = null!;
    private KeyValueStore _store = null!;
    private string[] _keys = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "camber-bench-" + Guid.NewGuid().ToString("N"));
        _log = new Log(console: false);
        _store = KeyValueStore.Open(SavePaths.SaveFile(_dir), _log);
        // With no file behind the store the commits would have no disk work to time, so setup
        // stops with the log's recent lines.
        if (_store.File is null) throw new InvalidOperationException(string.Join(" | ", _log.Recent));
        _keys = new string[100];
        for (var i = 0; i < _keys.Length; i++)
        {
            // i = 37 gives "car3.tuning7".
            _keys[i] = "car" + (i / 10) + ".tuning" + (i % 10);
            _store.SetFloat(_keys[i], i);
        }
        _store.SetString("player.name", "Zoë");
        // Flushes the seeding, so the first timed commit carries only its own changes.
        _store.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before the delete below, since Windows refuses to remove open files.
        _store.Dispose();
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "Store commit of 1 changed key")]
    public bool Commit1()
    {
        // Incremented first, so the value differs from the last one written and the commit has a
        // change to save.
        _store.SetFloat(_keys[0], ++_frame);
        return _store.Commit();
    }

    [Benchmark(Description = "Store commit of 100 changed keys")]
    public bool Commit100()
    {
        var frame = ++_frame;
        foreach (var key in _keys) _store.SetFloat(key, frame);
        return _store.Commit();
    }
}
