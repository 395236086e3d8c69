using System.Numerics;

namespace CamberCity.Platform.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are computed on demand from the parent chain; nothing is cached, so a moved parent
/// is seen at once by every child.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private static long s_clock;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>
    /// When this transform's own values (or its parent) last changed, on one counter shared by every transform: a
    /// later change anywhere gets a larger number. See <see cref="ChainStamp"/>.
    /// </summary>
    internal long Stamp { get; private set; } = Interlocked.Increment(ref s_clock);

    /// <summary>Notes a change of the local values or of the parent.</summary>
    internal void Touch() => Stamp = Interlocked.Increment(ref s_clock);

    /// <summary>
    /// The latest change of this transform or any of its parents: while it stays the same, so does the world pose,
    /// and a caller that keeps it can skip working the pose out again (a still collider, every physics tick).
    /// </summary>
    internal long ChainStamp
    {
        get
        {
            long s = Stamp;
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
                if (o.Transform.Stamp > s) s = o.Transform.Stamp;
            return s;
        }
    }

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }
    /// <summary>The parent object's transform, or null for a root.</summary>
    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>Position relative to the parent, metres.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>Rotation relative to the parent; kept normalised.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    /// <summary>Scale relative to the parent; (1, 1, 1) by default.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied yaw, pitch, roll.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            var p = Parent;
            return p is null ? local : local * p.LocalToWorld;
        }
    }

    /// <summary>World position, metres; setting it moves the object under its parent accordingly.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Parent;
            return p is null ? _localPosition : Vector3.Transform(_localPosition, p.LocalToWorld);
        }
        set
        {
            var p = Parent;
            if (p is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(p.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation; setting it turns the object under its parent accordingly.</summary>
    public Quaternion Rotation
    {
        get
        {
            var p = Parent;
            return p is null ? _localRotation : Quaternion.Normalize(p.Rotation * _localRotation);
        }
        set
        {
            var p = Parent;
            LocalRotation = p is null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    /// <summary>Scale along the world axes, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var p = Parent;
            return p is null ? _localScale : _localScale * p.LossyScale;
        }
    }

    /// <summary>The world direction the object faces (+z of the object).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>
    /// The object's right hand when it faces <see cref="Forward"/> with <see cref="Up"/> up. The world is
    /// right-handed (as the renderer's), so for an unrotated object right is -x.
    /// </summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);
    /// <summary>The world direction of the object's top (+y of the object).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward (+z) axis points at the target, keeping world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so that +z points at <paramref name="target"/>, with its top towards <paramref name="up"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up);
    }

    /// <summary>Turns the object by Euler angles in degrees, about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>A point of the object's space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>A direction of the object's space in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world point in the object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>A world direction in the object's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
}
