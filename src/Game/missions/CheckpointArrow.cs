using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// An arrow floating over the player's car that points at the checkpoint due next. It lives with its
/// course: shown while the course runs.
/// </summary>
public sealed class CheckpointArrow : Component
{
    public CheckpointList? Course;
    /// <summary>Height of the arrow above the car's origin, in metres.</summary>
    public float Height = 2.8f;

    private Transform? _car;

    protected override void OnEnable() => _car = null;

    protected override void LateUpdate()
    {
        // The car is found once per showing; it does not change during a mission.
        _car ??= Engine.FindWithTag(CheckpointBase.PlayerTag)?.Transform;
        var next = Course?.Next;
        if (_car is null || next is null) return;
        var from = _car.Position + new Vector3(0, Height, 0);
        Transform.Position = from;
        var to = next.Transform.Position;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }
}
