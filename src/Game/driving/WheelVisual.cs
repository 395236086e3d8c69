using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>Keeps a visible wheel (tyre, brake disc, rims) on its wheel collider's pose: travel, steering and spin.</summary>
public sealed class WheelVisual : Component
{
    public WheelCollider? wheel;

    protected override void Awake()
    {
        if (wheel is null) Log.Warning($"WheelVisual on '{Name}': no wheel collider; the wheel will not turn");
    }

    protected override void LateUpdate()
    {
        if (wheel is null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
