using System.Diagnostics;
using System.Globalization;
using System.Text;
using CamberCity.Desktop.Rendering;
using CamberCity.Desktop.Scripting;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;

namespace CamberCity.Desktop.Benchmark;

/// <summary>What the host draws this frame while the benchmark runs.</summary>
internal enum BenchFrame { Game, Reference }

/// <summary>
/// The frame benchmark (<c>--benchmark</c>): plays the game by a built-in script in the real window and, for the
/// garage, a tuning shop and the city with traffic while driving, alternates blocks of the game's own frames with
/// blocks of a reference frame: one merged mesh of the same number of triangles through the same window and GL
/// state (<see cref="ReferenceFrame"/>). A block of each makes a round, and each round gives one ratio, so a
/// machine that gets busier or quieter during the run moves both sides of a ratio together. It also times the
/// launch to the first garage frame and the switch from "Drive" to the city's last loading frame, on the real
/// clock, and the bytes allocated per game frame.
/// </summary>
internal sealed class FrameBenchmark
{
    public const string GarageScene = "GarageMain";
    /// <summary>Timed frames in each block of game or reference frames.</summary>
    public const int FramesPerBlock = 40;

    /// <summary>The visit: garage, the paint shop with a colour picked, then the city with traffic, driven.</summary>
    public const string Script = """
        wait-until-button "Drive" 60
        wait 1.5
        bench-measure "garage"
        click "Tuning"
        wait 0.4
        click "Paint"
        wait 0.3
        mouse drag 200 420 330 300 0.3
        wait 1
        bench-measure "paint shop"
        click "Back"
        wait 0.3
        click "Back"
        wait 0.5
        bench-switch "Drive" "Garage"
        autopilot on 45
        wait 4
        bench-measure "city with traffic"
        quit
        """;

    private readonly ILog _log;
    private readonly long _created = Stopwatch.GetTimestamp();
    private readonly double _launchOffset;
    private readonly int _rounds;
    private readonly int _framesPerBlock;
    private readonly int _warmFrames;
    private readonly List<SceneResult> _results = new();

    private Engine? _engine;
    private ReferenceFrame? _reference;
    private long _frameStart;
    private double _cpuStart;
    private long _allocStart;

    // Launch.
    private double _firstFrameAt = -1;
    private double _garageFrameAt = -1;
    private double _garageFrameCost;

    // A scene switch being timed.
    private string? _switchTarget;
    private double _switchClickAt;
    private double _switchLastFrameAt;
    private int _switchActivations;
    private int _seenActivations;
    private readonly List<(string name, double seconds, int activations)> _switches = new();

    private readonly List<(string scene, string passes)> _passes = new();
    private readonly List<string> _abLines = new();
    private readonly List<(string what, double at)> _startup = new();
    private readonly List<(double at, double cost, string scene)> _slowFrames = new();

    /// <summary>Notes a moment of the start-up, for the report.</summary>
    public void Note(string what) => _startup.Add((what, Now));

    private static string PassLine()
    {
        var sb = new StringBuilder();
        for (var p = FramePass.Game; p < FramePass.Count; p++)
            sb.Append(CultureInfo.InvariantCulture, $" {p.ToString().ToLowerInvariant()} {PassTimer.Milliseconds(p):0.00}");
        return sb.ToString();
    }

    // A measurement under way.
    private Measurement? _m;

    public FrameBenchmark(ILog log, int rounds, int framesPerBlock)
    {
        _log = log;
        _rounds = rounds;
        _framesPerBlock = framesPerBlock;
        _warmFrames = Math.Max(5, framesPerBlock / 4);
        try
        {
            // The runtime starts before our first line; the launch counts from the process's start.
            _launchOffset = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _log.Warning($"benchmark: the process start time is not available ({e.Message}); the launch counts from the host's start");
        }
    }

    /// <summary>Seconds since the process started.</summary>
    private double Now => _launchOffset + Stopwatch.GetElapsedTime(_created).TotalSeconds;

    /// <summary>The game steps by this much per frame while a measurement runs, and on the real clock otherwise.</summary>
    public float? FixedDt => _m is null ? null : 1f / 60f;

    public bool IsMeasuring => _m is not null;

    public ScriptRunner LoadScript()
    {
        var registry = GameScriptCommands.AddTo(BuiltInScriptCommands.AddTo(new ScriptCommandRegistry()));
        registry.Register("bench-measure", "bench-measure \"name\"", a =>
        {
            a.Expect(1, 1, "bench-measure \"name\"");
            return new MeasureStep(this, a.Text(0));
        });
        registry.Register("bench-switch", "bench-switch \"button\" \"button in the next scene\"", a =>
        {
            a.Expect(2, 2, "bench-switch \"button\" \"button in the next scene\"");
            return new SwitchStep(this, a.Text(0), a.Text(1));
        });
        return ScriptRunner.Load(Script, registry);
    }

    public void Attach(Engine engine, ReferenceFrame reference)
    {
        _engine = engine;
        _reference = reference;
        engine.Scenes.ActiveSceneChanged += _ => _seenActivations++;
    }

    /// <summary>Called before each frame: what to draw.</summary>
    public BenchFrame BeginFrame()
    {
        var kind = _m is { IsReferencePhase: true } ? BenchFrame.Reference : BenchFrame.Game;
        if (kind == BenchFrame.Game) FrameAb.Next();
        if (_m is not null && kind == BenchFrame.Game) PassTimer.BeginFrame();
        _frameStart = Stopwatch.GetTimestamp();
        _cpuStart = ThreadCpu.Seconds();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        return kind;
    }

    /// <summary>Called after each frame with the renderer's counts of the game frame (or of the reference).</summary>
    public void EndFrame(in RenderStats stats)
    {
        PassTimer.Mark(FramePass.Present);
        double end = Now;
        double cost = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_firstFrameAt < 0) _firstFrameAt = end;
        // Stalls outside the measurements are what the player sees as hitches: say where they were.
        if ((cost > 0.1 || (_switchTarget is not null && cost > 0.05)) && _m is null && _slowFrames.Count < 40)
            _slowFrames.Add((end, cost, _engine?.Scenes.ActiveScene.Name ?? ""));
        if (_garageFrameAt < 0 && _engine?.Scenes.ActiveScene.Name == GarageScene)
        {
            _garageFrameAt = end;
            _garageFrameCost = cost;
        }
        if (_switchTarget is not null && _seenActivations != _switchActivations)
        {
            _switchActivations = _seenActivations;
            _switchLastFrameAt = end;
        }
        _m?.Record(cost, ThreadCpu.Seconds() - _cpuStart, allocated, stats);
    }

    /// <summary>The reference frame for the running measurement.</summary>
    public void DrawReference(int width, int height) => _reference!.Draw(_m!.ReferenceTriangles, width, height);

    public int ReferenceTriangles => _m?.ReferenceTriangles ?? 0;

    // --- the steps the script runs ---

    private sealed class MeasureStep(FrameBenchmark bench, string name) : IScriptStep
    {
        private bool _started;

        public StepStatus Tick(ScriptContext c)
        {
            if (!_started)
            {
                _started = true;
                bench._m = new Measurement(name, bench._rounds, bench._framesPerBlock, bench._warmFrames);
                PassTimer.Reset();
                bench._log.Info($"benchmark: measuring {name}");
                return StepStatus.Running;
            }
            if (!bench._m!.IsDone) return StepStatus.Running;
            bench._results.Add(bench._m.Result());
            if (bench._m.AbLine() is { } ab) bench._abLines.Add(ab);
            if (PassTimer.Enabled) bench._passes.Add((name, PassLine()));
            bench._m = null;
            return StepStatus.Done;
        }
    }

    private sealed class SwitchStep(FrameBenchmark bench, string button, string arrived) : IScriptStep
    {
        private const float GiveUpAfter = 60f;
        private readonly ClickStep _click = new(button);
        private float _clickedAt = -1f;
        private float _settleFrom = -1f;
        private int _activationsAtClick;

        public StepStatus Tick(ScriptContext c)
        {
            if (_clickedAt < 0f)
            {
                _clickedAt = c.Now;
                bench._switchTarget = button;
                _activationsAtClick = bench._switchActivations = bench._seenActivations;
                bench._switchClickAt = bench.Now;
                bench._switchLastFrameAt = -1;
                _click.Tick(c);
                return StepStatus.Running;
            }
            if (c.Now - _clickedAt > GiveUpAfter) throw new ScriptStepFailed($"the switch after \"{button}\" did not end within {GiveUpAfter:0} s");
            // Done once the next scene's button is there and no further activation has come for two seconds.
            if (c.Engine.Ui.FindButton(arrived) is null || bench._switchLastFrameAt < 0) return StepStatus.Running;
            if (_settleFrom < 0f || bench._switchActivations != bench._seenActivations) _settleFrom = c.Now;
            if (c.Now - _settleFrom < 2f) return StepStatus.Running;
            bench._switches.Add((button, bench._switchLastFrameAt - bench._switchClickAt, bench._seenActivations - _activationsAtClick));
            bench._switchTarget = null;
            return StepStatus.Done;
        }
    }

    // --- results ---

    private readonly record struct SceneResult(
        string Name, int Triangles, int DrawCalls, int ShadowDraws, double GameMs, double ReferenceMs,
        double Ratio, double RatioMin, double RatioMax, long BytesPerFrame, long WorstBytesPerFrame, int FramesThatAllocated, int FramesTimed, double MainThreadMs, double ReferenceMainThreadMs);

    /// <summary>The report: a table of the scenes, the launch and the switches.</summary>
    public string Report(int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"frame benchmark at {width}x{height}: {_rounds} rounds of {_framesPerBlock} game frames and {_framesPerBlock} reference frames per scene (medians)");
        sb.AppendLine("scene               triangles  draws(+shadow)  game ms  reference ms  ratio  (min-max)     bytes/frame (worst block, frames that allocated)");
        foreach (var r in _results)
            sb.AppendLine(inv, $"{r.Name,-19} {r.Triangles,9}  {r.DrawCalls,5} (+{r.ShadowDraws,3})   {r.GameMs,7:0.00}  {r.ReferenceMs,12:0.00}  {r.Ratio,5:0.00}  ({r.RatioMin:0.00}-{r.RatioMax:0.00})  {r.BytesPerFrame,6} ({r.WorstBytesPerFrame}, {r.FramesThatAllocated} of {r.FramesTimed})");
        foreach (var r in _results)
            sb.AppendLine(inv, $"{r.Name}: the main thread busy {r.MainThreadMs:0.00} ms of its {r.GameMs:0.00} ms game frame (its own CPU time), the reference's {r.ReferenceMainThreadMs:0.00} of {r.ReferenceMs:0.00} ms");
        foreach (var line in _abLines) sb.AppendLine(line);
        foreach (var (scene, passes) in _passes)
            sb.AppendLine(inv, $"passes of {scene} (ms per frame, each closed by a GL finish):{passes}");
        if (_startup.Count > 0)
        {
            sb.Append("start-up (s from the process start):");
            foreach (var (what, at) in _startup) sb.Append(inv, $" {what} {at:0.000};");
            sb.AppendLine();
        }
        if (_slowFrames.Count > 0)
        {
            sb.Append("frames over 100 ms outside the measurements, over 50 ms in a switch (ended at s, took ms, scene):");
            foreach (var (at, cost, scene) in _slowFrames) sb.Append(inv, $" {at:0.000} {cost * 1000:0} {scene};");
            sb.AppendLine();
        }
        if (_garageFrameAt >= 0)
            sb.AppendLine(inv, $"launch -> first garage frame drawn: {_garageFrameAt:0.000} s from the process start, {_garageFrameAt - _firstFrameAt:0.000} s from the boot screen's first frame (at {_firstFrameAt:0.000} s, where the hold starts); the garage's first frame took {_garageFrameCost * 1000:0} ms");
        foreach (var (name, seconds, activations) in _switches)
            sb.AppendLine(inv, $"click \"{name}\" -> last frame of the switch: {seconds:0.000} s ({activations} scene activations)");
        return sb.ToString();
    }

    /// <summary>Rounds of game frames then reference frames, each block after a few frames of warm-up.</summary>
    private sealed class Measurement
    {
        private readonly int _rounds, _frames, _warm;
        private readonly double[] _game, _reference, _cpu, _cpuMedians, _refCpu, _refCpuMedians;
        private readonly int[] _triangles;
        private readonly double[] _ratios;
        private readonly double[] _gameMedians, _refMedians;
        private readonly long[] _bytes;
        private int _round, _index, _drawCalls, _shadowDraws, _allocatingFrames;
        private bool _referencePhase;
        private long _blockBytes;

        public Measurement(string name, int rounds, int frames, int warm)
        {
            Name = name;
            _rounds = rounds;
            _frames = frames;
            _warm = warm;
            _game = new double[frames];
            _cpu = new double[frames];
            _refCpu = new double[frames];
            _refCpuMedians = new double[rounds];
            _cpuMedians = new double[rounds];
            _reference = new double[frames];
            _triangles = new int[frames];
            _ratios = new double[rounds];
            _gameMedians = new double[rounds];
            _refMedians = new double[rounds];
            _bytes = new long[rounds];
        }

        // With --ab: the game frames that had FrameAb.On and those that had not, (seconds, main thread seconds).
        private readonly List<(double frame, double cpu)> _abOn = new(), _abOff = new();

        public string Name { get; }
        public bool IsDone => _round >= _rounds;
        public bool IsReferencePhase => _referencePhase;
        public int ReferenceTriangles { get; private set; }

        public void Record(double seconds, double cpu, long allocated, in RenderStats stats)
        {
            if (IsDone) return;
            int timed = _index - _warm;
            _index++;
            if (!_referencePhase)
            {
                if (timed >= 0)
                {
                    _game[timed] = seconds;
                    _cpu[timed] = cpu;
                    (FrameAb.On ? _abOn : _abOff).Add((seconds, cpu));
                    _triangles[timed] = stats.Triangles;
                    _blockBytes += allocated;
                    if (allocated > 0) _allocatingFrames++;
                    _drawCalls = stats.DrawCalls;
                    _shadowDraws = stats.ShadowDrawCalls;
                }
                if (timed + 1 < _frames) return;
                Array.Sort(_triangles);
                ReferenceTriangles = _triangles[_frames / 2];
                _bytes[_round] = _blockBytes / _frames;
                _blockBytes = 0;
                _referencePhase = true;
                _index = 0;
                return;
            }
            if (timed >= 0)
            {
                _reference[timed] = seconds;
                _refCpu[timed] = cpu;
            }
            if (timed + 1 < _frames) return;
            double g = Median(_game), r = Median(_reference);
            _gameMedians[_round] = g;
            _cpuMedians[_round] = Median(_cpu);
            _refCpuMedians[_round] = Median(_refCpu);
            _refMedians[_round] = r;
            _ratios[_round] = g / r;
            _round++;
            _referencePhase = false;
            _index = 0;
        }

        /// <summary>The marked frames against the others, when --ab is on: medians of both and their ratio.</summary>
        public string? AbLine()
        {
            if (!FrameAb.Enabled || _abOn.Count == 0 || _abOff.Count == 0) return null;
            double on = Median(_abOn.Select(f => f.frame).ToArray()), off = Median(_abOff.Select(f => f.frame).ToArray());
            double onCpu = Median(_abOn.Select(f => f.cpu).ToArray()), offCpu = Median(_abOff.Select(f => f.cpu).ToArray());
            return string.Create(CultureInfo.InvariantCulture,
                $"A/B {Name}: on {on * 1000:0.000} ms, off {off * 1000:0.000} ms ({_abOn.Count} and {_abOff.Count} frames), on / off {on / off:0.000}; main thread on {onCpu * 1000:0.000}, off {offCpu * 1000:0.000} ms");
        }

        public SceneResult Result()
        {
            var ratios = (double[])_ratios.Clone();
            Array.Sort(ratios);
            long worst = 0, sum = 0;
            foreach (long b in _bytes)
            {
                worst = Math.Max(worst, b);
                sum += b;
            }
            return new SceneResult(Name, ReferenceTriangles, _drawCalls, _shadowDraws, Median(_gameMedians) * 1000, Median(_refMedians) * 1000,
                Median(_ratios), ratios[0], ratios[^1], sum / _rounds, worst, _allocatingFrames, _rounds * _frames, Median(_cpuMedians) * 1000, Median(_refCpuMedians) * 1000);
        }

        private static double Median(double[] values)
        {
            var copy = (double[])values.Clone();
            Array.Sort(copy);
            int n = copy.Length;
            return n % 2 == 1 ? copy[n / 2] : (copy[n / 2 - 1] + copy[n / 2]) / 2;
        }
    }
}

/// <summary>The calling thread's own CPU time (Linux), or 0 where the clock is not there.</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static bool _missing;

    public static double Seconds()
    {
        if (_missing) return 0;
        try
        {
            return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return 0;
        }
    }
}

/// <summary>
/// Every other game frame of a benchmark run with <c>--ab</c>: a change under test reads <see cref="On"/> and does
/// its new thing only then, and the report gives the medians of both halves of each scene's game frames. Both
/// halves run through the same seconds of the same run, so a machine getting busier or quieter moves them together:
/// a difference of a percent or two shows, where separate runs of two builds scatter by ten.
/// </summary>
internal static class FrameAb
{
    private static long _frame;

    public static bool Enabled { get; set; }

    /// <summary>True on every other game frame of a run with --ab (see <see cref="Next"/>); always false without it.</summary>
    public static bool On { get; private set; }

    /// <summary>
    /// Moves to the next game frame. Plain odd and even would not do: at 60 frames a second the game's 0.02 s physics
    /// ticks skip one frame in six, always one of the same parity, so one half would carry every physics step and
    /// the other miss one in three. Flipping the parity after every six frames puts the skipped frame in each half in
    /// turn; each six still holds three of each.
    /// </summary>
    public static void Next()
    {
        long n = _frame++;
        On = Enabled && ((n + n / 6) & 1) == 1;
    }
}
