using System.Diagnostics;
using CamberCity.Content;
using CamberCity.Content.Art;
using CamberCity.Game.Core;
using CamberCity.Desktop.Audio;
using CamberCity.Desktop.Benchmark;
using CamberCity.Desktop.Input;
using CamberCity.Desktop.Rendering;
using CamberCity.Desktop.Scripting;
using CamberCity.Desktop.UI;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;
using Raylib_cs;

namespace CamberCity.Desktop;

/// <summary>
/// Owns the window and the frame loop: input (or the script) in, one engine step, and inside the engine's draw
/// moment the 3D view, the UI, the sounds and any screenshot asked for.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Everything it owns is made and disposed inside Run.")]
public sealed class Host : IScriptHost
{
    private readonly HostOptions _options;
    private Log _logFile = null!;
    private ILog _log = null!;
    private KeyValueStore _store = null!;
    private Engine _engine = null!;
    private GpuCache? _gpu;
    private SceneRenderer? _renderer;
    private FontCache? _fonts;
    private UiPainter? _painter;
    private AudioBackend? _audio;
    private AudioCapture? _capture;
    private readonly InputBackend _input = new();
    private readonly FrameScene _scene = new();
    private readonly FrameScene _waiting = new();
    private readonly WeakReference<Scene?> _primed = new(null);
    private readonly ScenePreloader _preloader = new();
    private ScriptRunner? _script;
    private FrameBenchmark? _bench;
    private CodeWarmup? _warmup;
    private ScriptContext? _scriptContext;
    private string? _pendingShot;
    private bool _captureFinal;
    private bool _windowOpen;
    private bool _vsyncOn;

    /// <summary>Time a frame spends getting a loading scene ready: the hold's animation drops to no less than about 30 fps.</summary>
    private const double PreloadBudgetSeconds = 0.012;

    public Host(HostOptions options) => _options = options;

    public (bool ok, string error)? ScreenshotResult { get; private set; }

    public void RequestScreenshot(string path)
    {
        _pendingShot = path;
        ScreenshotResult = null;
    }

    public int Run()
    {
        try
        {
            Directory.CreateDirectory(_options.DataDir);
        }
        catch (Exception e)
        {
            SayOnStandardError($"the data folder {_options.DataDir} cannot be made: {e.Message}");
            return ExitCodes.BadArguments;
        }
        _logFile = new Log(SavePaths.LogFile(_options.DataDir));
        _log = _logFile;
        _log.Info($"Camber City starting: data in {_options.DataDir}, window {_options.Width}x{_options.Height}{(_options.FullScreen ? " full screen" : "")}, seed {_options.Seed}");

        if (_options.Benchmark)
        {
            _bench = new FrameBenchmark(_log, _options.Rounds, FrameBenchmark.FramesPerBlock);
            PassTimer.Enabled = _options.Passes;
            FrameAb.Enabled = _options.Ab;
            _script = _bench.LoadScript();
        }
        else if (_options.ScriptPath is { } scriptPath && !TryLoadScript(scriptPath, out int scriptError))
        {
            _logFile.Dispose();
            return scriptError;
        }

        // From the start, beside the main thread: the host's own code and the engine's first (the window, the
        // renderer and the content install wait on them before the boot screen shows), the physics last (the
        // garage's and the city's first steps come only after their holds).
        _warmup = new CodeWarmup(typeof(Host).Assembly, typeof(Engine).Assembly, typeof(GameContent).Assembly, typeof(T_Money).Assembly, typeof(Jitter2.World).Assembly);
        _warmup.Start();
        _store = KeyValueStore.Open(SavePaths.SaveFile(_options.DataDir), _log);
        int exitCode = ExitCodes.Ok;
        try
        {
            _bench?.Note("main");
            var services = ServiceSettings.Load(Path.Combine(_options.DataDir, ServiceSettings.FileName), _log);
            // The benchmark's visit is timed on the real clock: a timed interstitial falling in it (10 s after the
            // start, later on a quick machine, sooner on a busy one) would stop its script at a covered button.
            if (_bench is not null) services = services with { Interstitials = false };
            var calendar = new CalendarClock { Offset = TimeSpan.FromHours(_options.ClockOffsetHours) };
            _engine = new Engine(_store, _log, calendar, _options.Seed, services);
            if (_options.ClockOffsetHours != 0) _log.Info($"calendar clock moved by {_options.ClockOffsetHours:0.###} h: now {calendar.Now:yyyy-MM-dd HH:mm:ss zzz}");
            if (_script is not null) _scriptContext = new ScriptContext(_engine, this);
            OpenWindow();
            _engine.Draw += OnDraw;
            _engine.Ui.Clicked += OnUiClicked;
            _engine.Scenes.ActiveSceneChanged += OnSceneChanged;
            ApplyStoredWindow();
            GameEntry.Start(_engine, _options.Demo, new GameSettings { TimeServices = _options.TimeServices, ArtInBackground = true });
            _bench?.Note("content");
            exitCode = Loop();
            if (_bench is not null && exitCode == ExitCodes.Ok)
            {
                // The log echoes to the console too: one copy of the table on screen, one in the log file.
                _log.Info("benchmark results:\n" + _bench.Report(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            }
            if (_options.ScreenshotPath is not null && !_captureFinal) DrawFinalFrame();
        }
        catch (Exception e)
        {
            _log.Error($"the game stopped on an unexpected error: {e}");
            exitCode = ExitCodes.Crashed;
        }
        finally
        {
            ShutDown();
        }
        return exitCode;
    }

    private bool TryLoadScript(string path, out int code)
    {
        code = ExitCodes.Ok;
        try
        {
            _script = ScriptRunner.Load(File.ReadAllText(path));
            _log.Info($"script {path}: {_script.Current?.ToString() ?? "(empty)"} first");
            return true;
        }
        catch (ScriptException e)
        {
            SayOnStandardError(e.Message);
            _log.Error($"script {path}: {e.Message}");
            code = e.ExitCode;
        }
        catch (IOException e)
        {
            SayOnStandardError($"script {path} cannot be read: {e.Message}");
            code = ExitCodes.ScriptError;
        }
        catch (UnauthorizedAccessException e)
        {
            SayOnStandardError($"script {path} cannot be read: {e.Message}");
            code = ExitCodes.ScriptError;
        }
        return false;
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // A fixed step is for tests and captures: no vsync, no frame cap, as fast as the machine goes.
        _vsyncOn = _options.FixedDt <= 0f && !_options.Benchmark;
        if (_vsyncOn) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Camber City");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        _windowOpen = true;
        _bench?.Note("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        if (_options.FullScreen) Raylib.ToggleFullscreen();
        _engine.Screen.Width = Raylib.GetRenderWidth();
        _engine.Screen.Height = Raylib.GetRenderHeight();
        _engine.Screen.FullScreen = Raylib.IsWindowFullscreen();

        _gpu = new GpuCache(_log);
        bool shadows = System.Environment.GetEnvironmentVariable("CAMBER_SHADOWS") != "0";
        _renderer = new SceneRenderer(_log, _gpu, shadows);
        _bench?.Note("shaders");
        _fonts = new FontCache(_log);
        _painter = new UiPainter(_fonts, _gpu, _log);
        _bench?.Note("fonts");
        if (_options.AudioWavPath is { } wav) _capture = AudioCapture.Open(wav, _log);
        _audio = new AudioBackend(_log, capture: _capture);
        _bench?.Note("audio");
        _bench?.Attach(_engine, new ReferenceFrame(_log));
        _log.Info($"window open: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, shadows {(_renderer.ShadowsEnabled ? "on" : "off")}, audio {(_audio.IsReady ? "on" : "off")}");
    }

    private int Loop()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        double busySeconds = 0;
        double halfway = -1;
        long allocatedAtHalfway = 0;
        while (!Raylib.WindowShouldClose() && !_engine.IsQuitRequested)
        {
            ApplyScreenRequest();
            _warmup?.ReportWhenDone(_log);
            _engine.Ui.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
            _engine.Ui.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());

            // A running script owns the input; the real devices come back once it is done.
            if (_script is { IsFinished: false })
            {
                _script.Tick(_scriptContext!);
                if (_script.IsFinished && _script.ExitCode != ExitCodes.Ok) return ScriptFailed();
            }
            else _input.Read(_engine.Input);

            double now = clock.Elapsed.TotalSeconds;
            float dt = _bench?.FixedDt ?? (_options.FixedDt > 0f ? _options.FixedDt : (float)(now - last));
            last = now;
            if (_options.Frames > 0 && frames + 1 >= _options.Frames && _options.ScreenshotPath is not null)
            {
                _captureFinal = true;
                RequestScreenshot(_options.ScreenshotPath);
            }
            double t0 = clock.Elapsed.TotalSeconds;
            if (_bench?.BeginFrame() == BenchFrame.Reference) _bench.DrawReference(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            else _engine.Step(dt);
            _bench?.EndFrame(_renderer!.Stats);
            busySeconds += clock.Elapsed.TotalSeconds - t0;
            frames++;
            if (frames == HalfwayMark(_options.Frames))
            {
                halfway = clock.Elapsed.TotalSeconds;
                allocatedAtHalfway = GC.GetAllocatedBytesForCurrentThread();
            }
            if (_options.Frames > 0 && frames >= _options.Frames) break;
        }
        double total = clock.Elapsed.TotalSeconds;
        var stats = _renderer!.Stats;
        // The second half of a fixed-length run is past the shader compiles and font atlases: the steady rate.
        long steadyFrames = frames - HalfwayMark(_options.Frames);
        string steady = halfway > 0 && steadyFrames > 0
            ? $", second half {steadyFrames / (total - halfway):0.0} fps and {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalfway) / steadyFrames} bytes allocated a frame"
            : "";
        _log.Info($"{frames} frames in {total:0.00} s ({(total > 0 ? frames / total : 0):0.0} fps{steady}); last frame: {stats.DrawCalls} draw calls, {stats.ShadowDrawCalls} shadow draws, {stats.Triangles} triangles, {stats.Culled} culled, {_painter!.LabelsDrawn} labels");
        LogMemory();

        if (_script is { IsFinished: false })
        {
            _script.Abandon(_engine.IsQuitRequested || Raylib.WindowShouldClose()
                ? "the game closed before the script finished"
                : $"the script had not finished when the {_options.Frames} frames ran out");
            return ScriptFailed();
        }
        if (_script is { ExitCode: not ExitCodes.Ok }) return ScriptFailed();
        if (_captureFinal && ScreenshotResult is { ok: false }) return ExitCodes.Crashed;
        return ExitCodes.Ok;
    }

    // Standard error may be a file on the disk that just filled up: what it could not take is in the log.
    private static void SayOnStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    // What a long session keeps: after a full collection, so that only what is still reachable counts.
    private void LogMemory()
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long process = System.Environment.WorkingSet;
        _log.Info($"memory at exit: {managed / 1048576.0:0.0} MB managed after a full collection, {process / 1048576.0:0.0} MB in the process; " +
                  $"{_gpu!.MeshCount} meshes and {_gpu.TextureCount} textures on the GPU; {_engine.Scenes.ReachableScenes()} of the {_engine.Scenes.ScenesMade} scenes made still reachable");
    }

    private static long HalfwayMark(int frames) => frames >= 20 ? frames / 2 : -1;

    private int ScriptFailed()
    {
        SayOnStandardError(_script!.Error ?? "script failed");
        _log.Error(_script.Error ?? "script failed");
        return _script.ExitCode ?? ExitCodes.ScriptError;
    }

    /// <summary>The window size and mode the player chose in the settings, unless the command line said otherwise.</summary>
    private void ApplyStoredWindow()
    {
        if (_options.SizeGiven || _options.Benchmark) return;
        int size = PlayerSettings.WindowSize(_store, _log);
        bool full = PlayerSettings.FullScreen(_store, _log);
        if (size < 0 && !full) return;
        var (w, h) = size >= 0 ? PlayerSettings.WindowSizes[size] : (_options.Width, _options.Height);
        _engine.Screen.SetResolution(w, h, full);
    }

    /// <summary>Vertical sync and shadows as the settings say; a run on a fixed step never waits for the display.</summary>
    private void ApplyGraphicsSettings()
    {
        var screen = _engine.Screen;
        _renderer!.ShadowsWanted = screen.Shadows;
        bool vsync = screen.VSync && _options.FixedDt <= 0f && !_options.Benchmark;
        if (vsync == _vsyncOn) return;
        _vsyncOn = vsync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _log.Info($"vertical sync {(vsync ? "on" : "off")}");
    }

    private void ApplyScreenRequest()
    {
        ApplyGraphicsSettings();
        var screen = _engine.Screen;
        if (!screen.ResolutionRequested)
        {
            screen.Width = Raylib.GetRenderWidth();
            screen.Height = Raylib.GetRenderHeight();
            return;
        }
        screen.ResolutionRequested = false;
        if (screen.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (!screen.FullScreen && screen.Width >= 64 && screen.Height >= 64) Raylib.SetWindowSize(screen.Width, screen.Height);
        _log.Info($"screen set to {screen.Width}x{screen.Height}{(screen.FullScreen ? " full screen" : "")}");
    }

    private void OnDraw()
    {
        // A scene that is replaced at the start of the next frame would be seen for one frame at most: keep the
        // last picture instead (the loading screen) and spend the time on what comes next.
        if (_engine.Scenes.IsSwitchDue && _pendingShot is null) return;
        Raylib.BeginDrawing();
        try
        {
            DrawFrame();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private void DrawFrame()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _gpu!.BeginFrame();
        PrimeWaitingScene(w, h);
        Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 18, 255));
        _scene.Gather(_engine);
        // Behind an opaque cover (the loading screen of a switch) neither the 3D view nor the canvases under it
        // can be seen: those frames go to the cover alone, and the scene being loaded gets ready sooner.
        int cover = _engine.Ui.OpaqueCoverCanvas();
        if (cover < 0)
        {
            Viewport(w, h, out int vx, out int vy, out int vw, out int vh);
            _renderer!.Draw(_scene, vx, vy, vw, vh, h, _engine.Time.UnscaledTime);
        }
        else _renderer!.Stats = default;
        _painter!.Draw(_engine, Math.Max(0, cover));
        // While a scene waits behind a hold, a few milliseconds a frame go to getting it ready to draw.
        _preloader.Step(_engine.Scenes.Loading, _gpu, _renderer, _painter!, PreloadBudgetSeconds);
        if (PassTimer.Enabled) Rlgl.DrawRenderBatchActive();
        PassTimer.Mark(FramePass.Ui);
        _audio!.Update(_scene, _engine.Time.UnscaledTime, _engine.Mix);
        if (_pendingShot is { } path)
        {
            // Raylib batches 2D drawing until the frame ends; the picture must include it.
            Rlgl.DrawRenderBatchActive();
            _pendingShot = null;
            ScreenshotResult = WriteScreenshot(path);
        }
    }

    /// <summary>
    /// Once a scene waiting behind its hold has everything uploaded, it is drawn once from its own camera into the
    /// frame before it is cleared: the GL driver makes the code for each program and state the first time it draws
    /// with them (tens of milliseconds for a whole city), and that first time now falls inside the hold, not in the
    /// first frame after it. The picture itself is never shown.
    /// </summary>
    private void PrimeWaitingScene(int w, int h)
    {
        var loading = _engine.Scenes.Loading;
        if (loading is null || !_preloader.IsFinished(loading)) return;
        if (_primed.TryGetTarget(out var done) && ReferenceEquals(done, loading)) return;
        _primed.SetTarget(loading);
        _waiting.GatherWaiting(loading);
        try
        {
            // An eighth of the window each way, at the window's aspect: the same programs, states and casters, and
            // the hold's animation loses one frame's worth, not several.
            if (_waiting.Camera is not null) _renderer!.DrawWaiting(_waiting, Math.Max(16, w / 8), Math.Max(9, h / 8), _engine.Time.UnscaledTime);
        }
        finally
        {
            _waiting.Clear();
            // The picture went into a corner of the window: what follows is drawn over all of it again.
            Rlgl.Viewport(0, 0, w, h);
        }
    }

    /// <summary>The 3D view's rectangle: the whole window, or letterboxed to a camera's fixed aspect.</summary>
    private void Viewport(int w, int h, out int x, out int y, out int vw, out int vh)
    {
        x = 0;
        y = 0;
        vw = w;
        vh = h;
        var cam = _scene.Camera;
        if (cam is null || !cam.AspectFixed || cam.Aspect <= 0f) return;
        float window = (float)w / h;
        if (window > cam.Aspect)
        {
            vw = (int)MathF.Round(h * cam.Aspect);
            x = (w - vw) / 2;
        }
        else
        {
            vh = (int)MathF.Round(w / cam.Aspect);
            y = (h - vh) / 2;
        }
    }

    private void DrawFinalFrame()
    {
        if (!_windowOpen || _options.ScreenshotPath is null) return;
        RequestScreenshot(_options.ScreenshotPath);
        OnDraw();
    }

    private (bool ok, string error) WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                _log.Error($"screenshot {path} could not be written");
                return (false, "the image could not be written");
            }
            _log.Info($"screenshot written: {path}");
            return (true, "");
        }
        catch (Exception e)
        {
            _log.Error($"screenshot {path} could not be written: {e.Message}");
            return (false, e.Message);
        }
    }

    // What the renderer and the painter kept for the scene just destroyed goes with it, not some seconds later.
    private void OnSceneChanged(Scene scene)
    {
        _painter?.ForgetDestroyed();
        _gpu?.Sweep();
    }

    private void OnUiClicked(Button button)
    {
        if (button.ClickSound) _audio?.PlayFlat(SoundBank.UiClick, SoundMix.UiClick * _engine.Mix.UiGain);
    }

    private void ShutDown()
    {
        try
        {
            _engine?.Shutdown();
        }
        catch (Exception e)
        {
            _log.Error($"shutting the scenes down failed: {e.GetType().Name}: {e.Message}");
        }
        try
        {
            _audio?.Dispose();
            _capture?.Dispose();
            _painter?.Dispose();
            _fonts?.Dispose();
            _renderer?.Dispose();
            _gpu?.Dispose();
            if (_windowOpen) Raylib.CloseWindow();
        }
        catch (Exception e)
        {
            _log.Error($"closing the window failed: {e.GetType().Name}: {e.Message}");
        }
        _engine?.Dispose();
        _store?.Dispose();
        _log.Info("Camber City closed");
        _logFile.Dispose();
    }
}
