using System.Collections;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Core;

/// <summary>
/// The boot scene's loader: starts loading the garage at once but lets it replace the boot screen only
/// after at least two seconds of real time, so the title is seen however fast the load is.
/// </summary>
public sealed class PreLoader : Component
{
    public const string GarageScene = "GarageMain";
    public const float HoldSeconds = 2.0f;

    private SceneLoadOperation? _pending;

    public SceneLoadOperation? Pending => _pending;

    protected override void Start() => StartRoutine(Boot());

    private IEnumerator Boot()
    {
        _pending = Engine.Scenes.LoadSceneAsync(GarageScene);
        if (_pending.Failed) yield break;
        yield return new WaitForSecondsRealtime(HoldSeconds);
        _pending.AllowSceneActivation = true;
    }
}
