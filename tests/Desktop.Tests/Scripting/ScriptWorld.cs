using System.Numerics;
using CamberCity.Desktop.Scripting;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;
using CamberCity.Testing;

namespace CamberCity.Desktop.Tests.Scripting;

/// <summary>
/// A headless engine with a small menu (a "Start" button that writes "Started!" and a save key), stepped at a fixed
/// 1/60 s the way the host steps it: the script's turn, then the frame.
/// </summary>
public sealed class ScriptWorld : IDisposable, IScriptHost
{
    public const float Dt = 1f / 60f;

    public ScriptWorld(bool withMenu = true)
    {
        _game = new HeadlessGame();
        Engine.Scenes.Register("menu", scene =>
        {
            if (!withMenu) return;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var status = canvas.CreateChild("Status");
            status.AddComponent<UIRect>().At(0, -200, 400, 60);
            var label = status.AddComponent<Label>();
            label.Text = "Ready";
            var button = canvas.CreateChild("Start");
            button.AddComponent<UIRect>().At(0, 0, 300, 80);
            button.AddComponent<Image>();
            var b = button.AddComponent<Button>();
            var text = button.CreateChild("Label");
            text.AddComponent<UIRect>().Stretch();
            text.AddComponent<Label>().Text = "Start";
            b.OnClick.AddListener(() =>
            {
                label.Text = "Started!";
                Engine.Store.SetInt("starts", Engine.Store.GetInt("starts") + 1);
            });
            Recorder = scene.CreateObject("Recorder").AddComponent<KeyRecorder>();
        });
        Engine.Scenes.LoadScene("menu");
        Engine.Step(Dt);
        Context = new ScriptContext(Engine, this);
    }

    private readonly HeadlessGame _game;

    public Engine Engine => _game.Engine;
    public ScriptContext Context { get; }
    public KeyRecorder? Recorder { get; private set; }
    public List<string> Screenshots { get; } = new();
    public bool ScreenshotsFail { get; set; }
    public int Frames { get; private set; }

    public (bool ok, string error)? ScreenshotResult { get; private set; }

    public void RequestScreenshot(string path)
    {
        Screenshots.Add(path);
        ScreenshotResult = ScreenshotsFail ? (false, "disk full") : (true, "");
    }

    /// <summary>Runs the script to its end (or until the engine quits), at most <paramref name="maxFrames"/> frames.</summary>
    public ScriptRunner Run(ScriptRunner runner, int maxFrames = 5000)
    {
        while (!runner.IsFinished && Frames < maxFrames && !Engine.IsQuitRequested)
        {
            runner.Tick(Context);
            if (runner.IsFinished) break;
            Engine.Step(Dt);
            Frames++;
        }
        return runner;
    }

    public ScriptRunner Run(string script, int maxFrames = 5000) => Run(ScriptRunner.Load(script), maxFrames);

    public void Dispose() => _game.Dispose();
}

/// <summary>Remembers, frame by frame, what the game saw of a key and the pointer.</summary>
public sealed class KeyRecorder : Component
{
    public readonly List<(bool down, bool pressed, bool released)> F = new();
    public readonly List<bool> W = new();
    public readonly List<Vector2> Pointer = new();

    protected override void Update()
    {
        F.Add((Input.GetKey(Key.F), Input.GetKeyDown(Key.F), Input.GetKeyUp(Key.F)));
        W.Add(Input.GetKey(Key.W));
        Pointer.Add(Input.PointerPosition);
    }
}
