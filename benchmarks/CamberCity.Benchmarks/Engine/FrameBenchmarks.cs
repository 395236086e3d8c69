using BenchmarkDotNet.Attributes;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.Engine;

/// <summary>What one frame of the engine costs with nothing (or very little) in it.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Platform.Objects.Engine _empty = null!;
    private Platform.Objects.Engine _busy = null!;

    private sealed class Ticker : Component
    {
        public float Sum;
        protected override void Update() => Sum += Time.DeltaTime;
        protected override void FixedUpdate() => Sum += Time.FixedDeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Platform.Objects.Engine(new KeyValueStore(), new Log(console: false));
        _empty.Step(1f / 60f);
        _busy = new Platform.Objects.Engine(new KeyValueStore(), new Log(console: false));
        for (int i = 0; i < 200; i++) _busy.CreateObject("o" + i).AddComponent<Ticker>();
        for (int i = 0; i < 10; i++) _busy.Step(1f / 60f);
    }

    /// <summary>An empty headless frame (target: under 20 µs, no allocation).</summary>
    [Benchmark]
    public void EmptyFrame() => _empty.Step(1f / 60f);

    /// <summary>A frame with 200 components that update and take fixed steps.</summary>
    [Benchmark]
    public void Frame200Components() => _busy.Step(1f / 60f);
}
