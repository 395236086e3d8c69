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

    public bool IsSwitching => _pending is { IsDone: false };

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
