using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Driving;

/// <summary>Scales the camera's far clip on its object by the player's draw distance setting, from the scene's own.</summary>
public sealed class DrawDistanceSetting : Component
{
    private float _baseFarClip = -1f;
    private readonly Action _onChanged;

    public DrawDistanceSetting() => _onChanged = Apply;

    protected override void OnEnable()
    {
        PlayerSettings.OnChanged += _onChanged;
        Apply();
    }

    protected override void OnDisable() => PlayerSettings.OnChanged -= _onChanged;

    private void Apply()
    {
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        if (_baseFarClip < 0f) _baseFarClip = cam.FarClip;
        cam.FarClip = _baseFarClip * PlayerSettings.DrawDistanceScale[PlayerSettings.DrawDistance(Store, Log)];
    }
}
