using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Tests;

/// <summary>A headless engine over an in-memory store, with its log at hand.</summary>
internal sealed class GameFixture
{
    public const float Frame = 1f / 60f;

    public GameFixture(KeyValueStore? store = null, ServiceSettings? services = null)
    {
        Store = store ?? new KeyValueStore();
        Log = new Log(console: false);
        Engine = new Engine(Store, Log, services: services);
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public Log Log { get; }

    public void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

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
}
