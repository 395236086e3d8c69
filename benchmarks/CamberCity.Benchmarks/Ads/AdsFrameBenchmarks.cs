using BenchmarkDotNet.Attributes;
using CamberCity.Content;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;

namespace CamberCity.Benchmarks.Ads;

/// <summary>
/// The garage headless with the loot case open and its strip of 80 cards spinning (one 0.02 s tick: the strip
/// moves, brakes and casts the centre ray), and the garage under a house advertisement (one 1/60 s frame, the
/// countdown on real time). Target: no allocation in steady state, a tick well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class AdsFrameBenchmarks
{
    private Platform.Objects.Engine _spinning = null!;
    private Platform.Objects.Engine _watching = null!;
    private CaseScroll _strip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _spinning = Garage(out var log);
        _spinning.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        Click(_spinning, "Loot case");
        Click(_spinning, "Spin");
        _strip = _spinning.FindObjectOfType<CaseScroll>() ?? throw new InvalidOperationException("no loot case strip: " + string.Join(" | ", log.Recent));

        _watching = Garage(out _);
        for (int i = 0; i < 60 * 4; i++) _watching.Step(1f / 60f);
        Click(_watching, "Watch ad: +1,000");
        if (!_watching.Services.HouseAds.IsShowing) throw new InvalidOperationException("no advertisement on screen");
        for (int i = 0; i < 60; i++) _watching.Step(1f / 60f);
    }

    private static Platform.Objects.Engine Garage(out Log log)
    {
        log = new Log(console: false);
        var engine = new Platform.Objects.Engine(new KeyValueStore(), log, services: ServiceSettings.Headless);
        GameContent.Install(engine);
        engine.Scenes.LoadScene(GameContent.GarageScene);
        for (int i = 0; i < 10; i++) engine.Step(1f / 60f);
        return engine;
    }

    private static void Click(Platform.Objects.Engine engine, string label)
    {
        var button = engine.Ui.FindButton(label) ?? throw new InvalidOperationException($"no button \"{label}\"");
        button.Click();
        for (int i = 0; i < 3; i++) engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _spinning.Dispose();
        _watching.Dispose();
    }

    [Benchmark(Description = "Garage tick with the loot case strip spinning (80 cards)")]
    public void Spin()
    {
        // Kept in its fast throw: put back at the start whenever it has come to rest.
        if (!_strip.IsCaseOpened || _strip.Speed > -1000f)
        {
            _strip.ResetToDefault();
            _strip.IsCaseOpened = true;
            _strip.VelocityDown = 1400f * _strip.WidthFactor;
        }
        _spinning.Step(0.02f);
    }

    [Benchmark(Description = "Garage frame under a house advertisement")]
    public void Advertisement() => _watching.Step(1f / 60f);
}
