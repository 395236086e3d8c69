using CamberCity.Platform.Objects;

namespace CamberCity.Game.Garage;

/// <summary>While its object is shown, slides the garage view so the car stands beside the panels, not behind them.</summary>
public sealed class FrameBesidePanel : Component
{
    public CameraRotate? orbit;
    /// <summary>The slide, as a share of the camera's distance (see <see cref="CameraRotate.framingShift"/>).</summary>
    public float shift;

    protected override void OnEnable()
    {
        if (orbit is not null) orbit.framingShift = shift;
    }

    protected override void OnDisable()
    {
        if (orbit is not null) orbit.framingShift = 0f;
    }
}
