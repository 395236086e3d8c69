using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Driving;

// Keeping the car in sight: the authored follow decides where the camera would like to be; this half moves it in
// front of whatever solid stands in the way, eases it back out, keeps it off the ground, and puts it straight behind
// the car whenever the car has been put somewhere else.
public sealed partial class SmoothFollow
{
    /// <summary>Layers that can hide the car. Only colliders that never move count (buildings, ramps, trees), never traffic.</summary>
    public int ObstacleMask = ~0;
    /// <summary>Radius of the ball swept from the car to the camera: the view keeps this much air to a wall.</summary>
    public float CameraRadius = 0.35f;
    /// <summary>Height above the followed object's origin from which the way to the camera is tested (about the roof).</summary>
    public float PivotHeight = 1.2f;
    /// <summary>The closest the camera is pulled in, however tight the street.</summary>
    public float MinDistance = 1.5f;
    /// <summary>Lowest the camera goes above the ground under it.</summary>
    public float GroundClearance = 0.5f;
    /// <summary>How quickly the camera drifts back out once the way is clear: share of the remaining way per second.</summary>
    public float EaseOutRate = 2.5f;

    private Transform? _followed;
    private int _seenTeleports = -1;
    private bool _leftChase;
    private bool _hasFollowPose;
    private Vector3 _followPosition;
    private Quaternion _followRotation = Quaternion.Identity;
    private float _clearShare = 1f;
    private bool _clearAtOnce;

    /// <summary>How far along the way to its wanted place the camera stands now (1 when nothing is in the way).</summary>
    public float ClearShare => _clearShare;

    /// <summary>Times the camera has been put straight behind the car instead of following it.</summary>
    public int Jumps { get; private set; }

    private bool MustJumpBehind() =>
        !_hasFollowPose || _leftChase || target != _followed || CarRigidBody!.TeleportCount != _seenTeleports;

    /// <summary>
    /// Straight behind the target at the resting distance and height, looking at it, with nothing of the easing left:
    /// after the car is teleported (a mission start, a restart, a recovery) gliding after it would show a wall or the
    /// underside of the street for a second or more.
    /// </summary>
    public void JumpBehind()
    {
        if (target is null) return;
        var yawRotation = MathUtil.FromEuler(0f, target.EulerAngles.Y, 0f);
        var lookPoint = target.Position + Vector3.Transform(offset, yawRotation);
        var back = Vector3.Transform(Vector3.UnitZ, yawRotation);
        var pos = lookPoint - back * distance;
        pos.Y = lookPoint.Y + height;
        Transform.Position = pos;
        Transform.LookAt(lookPoint);
        _lookYaw = 0f;
        _lookPitch = 0f;
        _followed = target;
        _seenTeleports = CarRigidBody?.TeleportCount ?? 0;
        _leftChase = false;
        // Whatever stands in the way now is cleared at once, and a clear way is not eased out into either.
        _clearAtOnce = true;
        Jumps++;
    }

    /// <summary>The follow runs on from its own last pose, not from where the camera was pulled in to.</summary>
    private void ResumeFollowPose()
    {
        if (_hasFollowPose) Transform.SetPositionAndRotation(_followPosition, _followRotation);
    }

    private void KeepCarInView(float dt)
    {
        var t = target!;
        var wanted = Transform.Position;
        _followPosition = wanted;
        _followRotation = Transform.Rotation;
        _hasFollowPose = true;

        var pivot = t.Position + new Vector3(0f, PivotHeight, 0f);
        var physics = Engine.Physics;
        // Off the ground first: over a crest or below a ramp the eased height may lag under the surface.
        var probe = new Vector3(wanted.X, pivot.Y, wanted.Z);
        if (physics.Raycast(probe, -Vector3.UnitY, pivot.Y - wanted.Y + GroundClearance + 20f, out var ground, ObstacleMask, CarRigidBody, staticOnly: true))
        {
            float lowest = MathF.Min(ground.Point.Y + GroundClearance, pivot.Y);
            if (wanted.Y < lowest) wanted.Y = lowest;
        }

        var toCamera = wanted - pivot;
        float full = toCamera.Length();
        if (full < 1e-3f) return;
        var dir = toCamera / full;
        float allowed = 1f;
        if (physics.SphereCast(pivot, CameraRadius, dir, full, out var hit, ObstacleMask, CarRigidBody, staticOnly: true))
            allowed = Math.Clamp(MathF.Max(hit.Distance, MinDistance) / full, 0f, 1f);

        if (allowed <= _clearShare || _clearAtOnce) _clearShare = allowed;
        else _clearShare = MathF.Min(allowed, _clearShare + MathF.Max((allowed - _clearShare) * EaseOutRate, 0.15f) * dt);

        _clearAtOnce = false;
        if (_clearShare >= 1f && wanted == _followPosition) return;
        // Still aimed at what the follow aimed at (the car, or the point it orbits when looking round).
        var aim = _followPosition + Transform.Forward * Vector3.Distance(_followPosition, t.Position);
        Transform.Position = pivot + dir * (full * _clearShare);
        Transform.LookAt(aim);
    }
}
