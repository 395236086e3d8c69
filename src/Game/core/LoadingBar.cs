using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>Fills the loading screen's bar as the scene switch goes on.</summary>
public sealed class LoadingBar : Component
{
    public SceneLoader? _loader;
    public Image? _fill;

    protected override void OnEnable()
    {
        _loader ??= Engine.FindObjectOfType<SceneLoader>();
        if (_fill is not null) _fill.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (_fill is null || _loader is null) return;
        _fill.FillAmount = _loader.Progress;
    }
}
