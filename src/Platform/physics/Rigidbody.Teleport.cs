using System.Numerics;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

/// <summary>Something that keeps state of its own about a body's motion (the vehicle kit's wheels) and must hear of a jump.</summary>
internal interface ITeleportFollower
{
    /// <summary>The body was put somewhere else at rest; forget whatever motion was carried over.</summary>
    void Teleported();
}

// The one way code moves a body somewhere else: missions, the car recovery, the world's edge, scripts.
public sealed partial class Rigidbody
{
    /// <summary>
    /// How many times <see cref="Teleport"/> has moved this body. Whoever follows the body (a chase camera)
    /// compares it with the count it saw last and jumps along instead of gliding after it.
    /// </summary>
    public int TeleportCount { get; private set; }

    /// <summary>
    /// Puts the body at an object pose at once, at rest: both velocities become zero, a pending kinematic move is
    /// dropped, the physics sees the new pose straight away (queries in the same frame find it there) and the
    /// object is drawn there from this frame on, also when it is drawn between physics steps. Wheels under the
    /// body stop turning. Counts in <see cref="TeleportCount"/>. A non-finite pose is logged and ignored.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!JitterMath.IsFinite(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Complain($"teleport to {position} / {rotation} is not a usable pose; ignored");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        TargetPosition = null;
        TargetRotation = null;
        if (Body is not null)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            World?.TakePose(this);
        }
        TeleportCount++;
        if (WheelData is ITeleportFollower follower) follower.Teleported();
    }
}
