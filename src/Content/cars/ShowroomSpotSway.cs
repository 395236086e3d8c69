using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Cars;

/// <summary>
/// Lets a showroom spot light drift: its aim wanders slowly round a small ellipse about the point it is set on,
/// so the pools of light on the floor and the highlights on the paint move a little, as a showroom's do.
/// </summary>
public sealed class ShowroomSpotSway : Component
{
    /// <summary>The point the light is aimed at when at rest.</summary>
    public Vector3 Aim;
    /// <summary>How far the aim wanders across and along, metres.</summary>
    public Vector2 Reach = new(0.6f, 0.4f);
    /// <summary>Seconds for one round.</summary>
    public float Period = 9f;
    /// <summary>Where in its round this light starts, 0 to 1, so spots do not move in step.</summary>
    public float Phase;

    /// <summary>Where the light is aimed at this frame.</summary>
    public Vector3 AimNow { get; private set; }

    protected override void Start() => Turn();

    protected override void Update() => Turn();

    private void Turn()
    {
        float a = (Time.TimeSinceStart / MathF.Max(0.1f, Period) + Phase) * MathF.Tau;
        // A figure of eight rather than a circle: the pool slows and turns back instead of orbiting.
        AimNow = Aim + new Vector3(MathF.Sin(a) * Reach.X, 0f, MathF.Sin(2f * a) * Reach.Y);
        Transform.LookAt(AimNow);
    }
}
