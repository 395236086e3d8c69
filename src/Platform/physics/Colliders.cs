using System.Numerics;
using CamberCity.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

/// <summary>A box, <see cref="Size"/> metres along the object's axes, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local frame, metres. Default zero.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; Invalidate(); } }

    /// <summary>Full extents in metres, before the object's scale. Default one metre each.</summary>
    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; Invalidate(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 scale, bool dynamic)
    {
        var s = Vector3.Abs(_size * scale);
        if (!(s.X > 0f && s.Y > 0f && s.Z > 0f) || !JitterMath.IsFinite(s))
        {
            Complain($"box size {s} is not positive; using 1 cm where it is not");
            s = new Vector3(Positive(s.X, 0.01f), Positive(s.Y, 0.01f), Positive(s.Z, 0.01f));
        }
        output.Add(new OwnedBox(this, s.ToJ()));
    }
}

/// <summary>A ball of <see cref="Radius"/> metres at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the box in the object's space, metres.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; Invalidate(); } }

    /// <summary>Radius in metres, scaled by the largest axis of the object's scale. Default 0.5.</summary>
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Invalidate(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 scale, bool dynamic)
    {
        var a = Vector3.Abs(scale);
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (!(r > 0f) || !float.IsFinite(r))
        {
            Complain($"sphere radius {r} is not positive; using 1 cm");
            r = 0.01f;
        }
        output.Add(new OwnedSphere(this, r));
    }
}

/// <summary>
/// A capsule standing along the object's y axis: <see cref="Height"/> from end to end (caps included),
/// <see cref="Radius"/> around. A height below two radii makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Centre of the sphere in the object's space, metres.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; Invalidate(); } }

    /// <summary>Radius in metres. Default 0.5.</summary>
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Invalidate(); } }

    /// <summary>Total height in metres, caps included. Default 2.</summary>
    public float Height { get => _height; set { if (_height == value) return; _height = value; Invalidate(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 scale, bool dynamic)
    {
        var a = Vector3.Abs(scale);
        float r = _radius * MathF.Max(a.X, a.Z);
        float h = _height * a.Y;
        if (!(r > 0f) || !float.IsFinite(r))
        {
            Complain($"capsule radius {r} is not positive; using 1 cm");
            r = 0.01f;
        }
        float length = float.IsFinite(h) ? MathF.Max(0f, h - 2f * r) : 0f;
        output.Add(new OwnedCapsule(this, r, length));
    }
}

/// <summary>
/// Collides with a mesh. <see cref="Convex"/>: the convex hull of its vertices (works on moving bodies);
/// otherwise the triangles themselves, which only static colliders may use (on a body the hull is used).
/// Triangles are one-sided: counter-clockwise seen from the side they face.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    /// <summary>The mesh whose triangles collide; null collides with nothing.</summary>
    public Mesh? Mesh { get => _mesh; set { if (_mesh == value) return; _mesh = value; Invalidate(); } }

    /// <summary>Collide with the mesh's convex hull (may move with a body) instead of its triangles (static only).</summary>
    public bool Convex { get => _convex; set { if (_convex == value) return; _convex = value; Invalidate(); } }

    /// <summary>Call after changing the mesh's arrays in place, so the physics shapes follow.</summary>
    public void Refresh() => Invalidate();

    internal override bool CanBeDynamic => _convex;

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 scale, bool dynamic)
    {
        var mesh = _mesh;
        if (mesh is null || mesh.Positions.Length < 3 || mesh.Indices.Length < 3)
        {
            Complain(mesh is null ? "no mesh set; it collides with nothing" : $"mesh '{mesh.Name}' has no triangles; it collides with nothing");
            return;
        }
        var vertices = new JVector[mesh.Positions.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = (mesh.Positions[i] * scale).ToJ();

        if (_convex || dynamic)
        {
            if (!_convex) Complain($"mesh '{mesh.Name}' is on a moving body, so its convex hull is used");
            try
            {
                var hull = ShapeHelper.Tessellate(vertices);
                output.Add(new OwnedHull(this, hull));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Complain($"mesh '{mesh.Name}' has no volume for a convex hull ({e.Message}); it collides with nothing");
            }
            return;
        }

        int triangles = mesh.Indices.Length / 3;
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(vertices, mesh.Indices.AsSpan(0, triangles * 3), ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            Complain($"mesh '{mesh.Name}' has bad indices ({e.Message}); it collides with nothing");
            return;
        }
        for (int i = 0; i < tm.Indices.Length; i++) output.Add(new OwnedTriangle(this, tm, i));
    }
}
