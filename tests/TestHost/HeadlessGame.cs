using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;

namespace CamberCity.Testing;

/// <summary>
/// One game with no window: the engine over an in-memory store (or one handed in, to play a restart on the
/// same save), a quiet log kept for assertions, whatever content the test installs, and frames stepped on
/// the virtual clock. Every test world derives from it or holds one.
/// </summary>
/// <remarks>
/// Building one first resets the thread's game-wide state (class-level events, the counted car), so a test
/// starts from nothing whatever an earlier test on the same thread left behind; tests on other threads keep
/// their own, which is what lets test groups run side by side.
/// </remarks>
public class HeadlessGame : IDisposable
{
    /// <summary>One frame at 60 frames per second, the step tests use unless they say otherwise.</summary>
    public const float Frame = 1f / 60f;

    /// <param name="store">The save to play on; a fresh in-memory one when not given.</param>
    /// <param name="install">Registers scenes and templates (for example the game's content) before anything runs.</param>
    /// <param name="seed">Writes keys into the save before the engine exists, as an earlier session would have.</param>
    /// <param name="clock">The device's calendar clock as the test sets it; the real one when not given.</param>
    /// <param name="services">The outside services' settings; the headless ones (no interstitials, no analytics) when not given.</param>
    public HeadlessGame(KeyValueStore? store = null, Action<Engine>? install = null, Action<KeyValueStore>? seed = null, IWallClock? clock = null,
        ServiceSettings? services = null)
    {
        ThreadScopes.ResetCurrentThread();
        Store = store ?? new KeyValueStore();
        seed?.Invoke(Store);
        Log = new Log(console: false);
        Engine = new Engine(Store, Log, clock, services: services);
        install?.Invoke(Engine);
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public Log Log { get; }
    public Scene Scene => Engine.ActiveScene;

    public void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

    /// <summary>Steps whole frames covering the time (a thousandth of a frame of rounding is forgiven).</summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>Steps frames until the condition holds, returning the real seconds it took; fails after a limit.</summary>
    public float RunUntil(Func<bool> condition, float limitSeconds = 10f, float dt = Frame)
    {
        float start = Engine.Time.UnscaledTime;
        while (!condition())
        {
            Engine.Step(dt);
            if (Engine.Time.UnscaledTime - start > limitSeconds) throw new TimeoutException("condition not met in " + limitSeconds + " s");
        }
        return Engine.Time.UnscaledTime - start;
    }

    /// <summary>Switches to a registered scene and steps the frames it needs to settle.</summary>
    public void Open(string scene, int frames)
    {
        Engine.Scenes.LoadScene(scene);
        Frames(frames);
    }

    /// <summary>An object of the active scene by name, or a failure naming what was looked for.</summary>
    public GameObject Find(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the scene '{Scene.Name}'");

    /// <summary>Clicks the first visible button with the label, as a player would; false when there is none or it refused.</summary>
    public bool ClickButton(string label) => Engine.Ui.FindButton(label)?.Click() ?? false;

    /// <summary>Clicks a visible button as the player would, then steps frames; a missing or refusing button is a failure.</summary>
    public void Press(string label, int framesAfter = 1)
    {
        var button = Engine.Ui.FindButton(label) ?? throw new InvalidOperationException($"no visible button \"{label}\"");
        if (!button.Click()) throw new InvalidOperationException($"\"{label}\" did not take the click");
        Frames(framesAfter);
    }

    public bool TextShown(string text) => Engine.Ui.AnyTextContains(text);

    /// <summary>Tears the scenes down as leaving the game would (their clean-up runs), then the engine.</summary>
    public virtual void Dispose()
    {
        Engine.Shutdown();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
