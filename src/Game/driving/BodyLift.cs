using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// Lifts the drawn body over its wheels by a share of the suspension travel above the stock setting, so the ride
/// height the player buys reads at a glance; the springs alone move it only a few centimetres. The wheels, the
/// colliders and the handling are left as they are.
/// </summary>
public sealed class BodyLift : Component
{
    /// <summary>The wheel whose suspension distance is read (all four share it).</summary>
    public WheelCollider? wheel;
    /// <summary>The drawn parts that move with the body.</summary>
    public List<Transform> parts = new();
    /// <summary>Suspension distance, metres, at which the body sits where it was modelled.</summary>
    public float stockDistance = 0.23f;
    /// <summary>Extra lift per metre of suspension distance above the stock setting.</summary>
    public float gain = 1f;

    private float _shown;

    /// <summary>The lift the body is drawn with now, metres.</summary>
    public float Lift => _shown;

    protected override void LateUpdate()
    {
        if (wheel is null) return;
        float want = gain * MathF.Max(0f, wheel.SuspensionDistance - stockDistance);
        // Eased, so the body rises with the slider instead of jumping.
        float next = _shown + (want - _shown) * MathF.Min(1f, Time.UnscaledDeltaTime * 10f);
        if (MathF.Abs(want - next) < 0.0005f) next = want;
        if (next == _shown) return;
        _shown = next;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i].LocalPosition;
            parts[i].LocalPosition = new System.Numerics.Vector3(p.X, _shown, p.Z);
        }
    }
}
