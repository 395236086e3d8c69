using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CamberCity.Platform.Physics;

/// <summary>
/// A walker: an upright capsule moved by code that slides along walls, climbs kerbs up to
/// <see cref="StepOffset"/> and stands on slopes up to <see cref="SlopeLimit"/>. It is not pushed by forces;
/// moving bodies bump into it, triggers see it, ray casts hit it. It ignores the object's rotation and scale.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 4;

    private float _radius = 0.35f;
    private float _height = 1.8f;
    private Vector3 _center = new(0f, 0.9f, 0f);
    private float _verticalSpeed;

    /// <summary>Capsule radius, metres. Default 0.35.</summary>
    public float Radius { get => _radius; set { _radius = Positive(value, _radius); Invalidate(); } }

    /// <summary>Capsule height from end to end, metres. Default 1.8.</summary>
    public float Height { get => _height; set { _height = Positive(value, _height); Invalidate(); } }

    /// <summary>Capsule centre relative to the object's origin. Default (0, 0.9, 0): the origin is at the feet.</summary>
    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }

    /// <summary>Tallest ledge walked onto without jumping, metres. Default 0.3 (a kerb).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope that counts as ground, degrees. Default 45.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept to surfaces so the capsule never starts a move inside one, metres. Default 0.02.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Layers the walker collides with. Default all.</summary>
    public int LayerMask { get; set; } = ~0;

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last move divided by the frame's time, m/s.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool OwnsKinematicBody => true;
    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 scale, bool dynamic) =>
        output.Add(new OwnedCapsule(this, _radius, MathF.Max(0f, _height - 2f * _radius)));

    /// <summary>Moves by a displacement (metres), sliding along what it meets. Returns whether it touched anything.</summary>
    public bool Move(Vector3 displacement)
    {
        if (!JitterMath.IsFinite(displacement))
        {
            Log.Warning($"CharacterMover on '{Name}': displacement {displacement} is not finite; it stays put");
            return false;
        }
        var world = Engine.Physics;
        world.Flush();
        if (!IsActiveAndEnabled)
        {
            Transform.Position += displacement;
            return false;
        }

        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89.9f) * (MathF.PI / 180f));
        var start = Transform.Position + _center;
        var pos = start;
        bool touched = false;
        bool grounded = false;

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            var plain = Slide(world, pos, horizontal, cosSlope, ref touched, ref grounded, out bool blocked);
            pos = plain;
            if (blocked && StepOffset > 0f && displacement.Y <= 1e-4f)
            {
                // Kerbs: lift, go across, come down; keep it only if it got further and stands on ground.
                bool t2 = false, g2 = false;
                var up = Slide(world, start, new Vector3(0f, StepOffset, 0f), cosSlope, ref t2, ref g2, out _);
                var across = Slide(world, up, horizontal, cosSlope, ref t2, ref g2, out _);
                float drop = up.Y - start.Y + SkinWidth * 2f;
                // Coming down onto the kerb's edge counts: the next moves roll the capsule over it.
                bool landed = Sweep(world, across, -Vector3.UnitY, drop, out float d, out var n) && n.Y > 0.05f && d > SkinWidth;
                if (landed)
                {
                    var stepped = across - Vector3.UnitY * MathF.Max(0f, d - SkinWidth);
                    if (Planar(stepped - start) > Planar(plain - start) + 1e-3f)
                    {
                        pos = stepped;
                        grounded = true;
                    }
                }
            }
        }

        if (MathF.Abs(displacement.Y) > 1e-9f)
            pos = Slide(world, pos, new Vector3(0f, displacement.Y, 0f), cosSlope, ref touched, ref grounded, out _);

        if (!grounded && displacement.Y <= 0f
            && Sweep(world, pos, -Vector3.UnitY, SkinWidth * 2f, out _, out var gn) && gn.Y >= cosSlope)
            grounded = true;

        IsGrounded = grounded;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        Transform.Position = pos - _center;
        return touched;
    }

    /// <summary>
    /// Walks at a horizontal velocity (m/s, its y is ignored) for this frame's time, falling under gravity
    /// while not grounded.
    /// </summary>
    public void SimpleMove(Vector3 velocity)
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        _verticalSpeed = IsGrounded ? -1f : _verticalSpeed + Engine.Physics.Gravity.Y * dt;
        Move(new Vector3(velocity.X * dt, _verticalSpeed * dt, velocity.Z * dt));
        if (IsGrounded && _verticalSpeed < 0f) _verticalSpeed = 0f;
    }

    private static float Planar(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private bool Sweep(PhysicsWorld world, Vector3 centre, Vector3 dir, float distance, out float hitDistance, out Vector3 normal) =>
        world.SweepCapsule(_radius, MathF.Max(0f, _height * 0.5f - _radius), centre, dir, distance, OwnBody, LayerMask,
            out hitDistance, out normal, out _);

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 delta, float cosSlope, ref bool touched, ref bool grounded, out bool blocked)
    {
        blocked = false;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = delta.Length();
            if (len < 1e-6f) break;
            var dir = delta / len;
            if (!Sweep(world, pos, dir, len + SkinWidth, out float dist, out var n))
            {
                pos += delta;
                break;
            }
            touched = true;
            float move = MathF.Max(0f, dist - SkinWidth);
            if (move > len) move = len;
            pos += dir * move;
            if (dist <= 0f) pos += n * SkinWidth; // started touching: step back out first
            if (n.Y >= cosSlope) grounded = true;
            else if (MathF.Abs(dir.Y) < 0.5f && n.Y < 0.7f) blocked = true;
            var rest = delta - dir * move;
            delta = rest - n * Vector3.Dot(rest, n);
        }
        return pos;
    }
}
