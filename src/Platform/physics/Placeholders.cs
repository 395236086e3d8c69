/*
 * Holds plain data shapes for bodies, colliders and ray hits, with no simulation behind them:
 * properties only store what they are given, and the one effect on the scene is that the two move
 * methods write straight to the transform.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.Physics;

// PLACEHOLDERS so the rest of the game builds while the physics layer is being written.
// The physics layer replaces them: delete this file as soon as the real types exist.

public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public bool Interpolate { get; set; }
    /// <summary>
    /// Only stored: nothing in this class turns it into movement, and AddForce leaves it unchanged.
    /// </summary>
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public Vector3 CenterOfMass { get; set; }
    public void AddForce(Vector3 force) { }
    /// <summary>
    /// Takes effect during the call, whatever IsKinematic says, with no glide over a tick.
    /// </summary>
    public void MovePosition(Vector3 p) => Transform.Position = p;
    /// <summary>
    /// The quaternion is passed on as given, not normalised here.
    /// </summary>
    public void MoveRotation(Quaternion q) => Transform.Rotation = q;
    public void Sleep() { }
    public void WakeUp() { }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
    public bool Convex { get; set; }
}

/// <summary>
/// A default value has Distance 0 and null references, so Distance alone cannot tell a hit from
/// none.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public Rigidbody? Rigidbody;
}

public sealed class Collider2D : Component
{
}
