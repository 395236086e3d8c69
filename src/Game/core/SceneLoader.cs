using System.Collections;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Core;

/// <summary>
/// Switches scenes behind a loading screen held for at least 1.5 s of real time, and writes the two
/// switches that travel to the next scene through the store.
/// </summary>
public sealed class SceneLoader : Component
{
    public const float HoldSeconds = 1.5f;

    public GameObject? Loader;

    private SceneLoadOperation? _pending;
    private float _startedAt;

    public bool IsSwitching => _pending is { IsDone: false };

    /// <summary>
    /// How far the running switch is, 0..1, for the loading bar: the scene's own load progress and the
    /// hold time, whichever is further behind.
    /// </summary>
    public float Progress
    {
        get
        {
            if (_pending is null) return 0f;
            if (_pending.IsDone) return 1f;
            float held = (Time.UnscaledTime - _startedAt) / HoldSeconds;
            float loaded = _pending.Progress / 0.9f;
            return Math.Clamp(MathF.Min(held, loaded), 0f, 1f);
        }
    }

    public void LoadSceneAsync(string SceneName)
    {
        if (IsSwitching)
        {
            Log.Warning($"scene switch to '{SceneName}' ignored: a switch to '{_pending!.SceneName}' is already under way");
            return;
        }
        var op = Engine.Scenes.LoadSceneAsync(SceneName);
        if (op.Failed) return; // the scene manager has said why; this scene carries on
        _pending = op;
        _startedAt = Time.UnscaledTime;
        Loader?.SetActive(true);
        StartRoutine(HoldThenActivate(op));
    }

    private static IEnumerator HoldThenActivate(SceneLoadOperation op)
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        op.AllowSceneActivation = true;
    }

    /// <summary>Open the garage in the tuning panel next time (true) or normally (false).</summary>
    public void Tuning(bool Active) => Store.SetFlag(SaveKeys.Tuning, Active);

    /// <summary>Whether the next city visit runs with traffic.</summary>
    public void LoadCityTraffic(bool ActiveTraffic) => Store.SetFlag(SaveKeys.IsTrafficMod, ActiveTraffic);
}
