using CamberCity.Content;
using CamberCity.Desktop.Scripting;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;

namespace CamberCity.Desktop.Tests.Scripting;

/// <summary>
/// The whole game with no window, from the boot screen on, playing a script the way the host does: the script's
/// turn, then a frame of a fixed length. Screenshots are only noted (there is nothing drawn to write).
/// </summary>
public sealed class HeadlessGame : IDisposable, IScriptHost
{
    public HeadlessGame(float dt = 1f / 60f, int seed = 1)
    {
        Dt = dt;
        Log = new Log(console: false);
        Engine = new Engine(new KeyValueStore(), Log, seed: seed);
        GameContent.Install(Engine);
        GameContent.Start(Engine);
        Context = new ScriptContext(Engine, this);
    }

    public float Dt { get; }
    public Engine Engine { get; }
    public Log Log { get; }
    public ScriptContext Context { get; }
    public List<string> Screenshots { get; } = new();
    public int Frames { get; private set; }

    public (bool ok, string error)? ScreenshotResult { get; private set; }

    public void RequestScreenshot(string path)
    {
        Screenshots.Add(path);
        ScreenshotResult = (true, "");
    }

    /// <summary>Plays the script to its end, at most <paramref name="maxFrames"/> frames; the runner tells how it went.</summary>
    public ScriptRunner Run(string script, int maxFrames)
    {
        var runner = ScriptRunner.Load(script);
        while (!runner.IsFinished && Frames < maxFrames && !Engine.IsQuitRequested)
        {
            runner.Tick(Context);
            if (runner.IsFinished) break;
            Engine.Step(Dt);
            Frames++;
        }
        return runner;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.Dispose();
    }
}
