using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>Turns a zone's icon slowly and bobs it, so a mission zone catches the eye down the street.</summary>
public sealed class ZoneBeacon : Component
{
    public float DegreesPerSecond = 60f;
    public float BobHeight = 0.25f;
    public float BobPerSecond = 0.5f;

    private float _baseY;

    protected override void Awake() => _baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        var p = Transform.LocalPosition;
        p.Y = _baseY + BobHeight * MathF.Sin(t * BobPerSecond * MathF.Tau);
        Transform.LocalPosition = p;
        Transform.LocalRotation = MathUtil.FromEuler(0f, t * DegreesPerSecond, 0f);
    }
}
