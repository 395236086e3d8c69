using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tutorial;

/// <summary>
/// An arrow floating over the player's car that points where the tutorial wants it to go (a zone, a parking
/// spot). It lives with what it points at: shown while its object is.
/// </summary>
public sealed class TutorialMarker : Component
{
    public const string PlayerTag = "Player";

    public Transform? Target;
    /// <summary>Height of the arrow above the car's origin, in metres.</summary>
    public float Height = 3.2f;
    /// <summary>Nearer than this the arrow has done its job and hides under the car's roof line.</summary>
    public float HideWithin = 7f;

    private Transform? _car;

    protected override void OnEnable() => _car = null;

    protected override void LateUpdate()
    {
        _car ??= Engine.FindWithTag(PlayerTag)?.Transform;
        if (_car is null || Target is null) return;
        var from = _car.Position + new Vector3(0, Height, 0);
        var to = Target.Position;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        // Close by, the zone itself is the marker: the arrow sinks out of sight rather than spinning on the spot.
        Transform.Position = flat.LengthSquared() < HideWithin * HideWithin ? from - new Vector3(0, 50f, 0) : from;
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }
}
