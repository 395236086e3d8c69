using System.Numerics;
using CamberCity.Platform.Objects;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

/// <summary>
/// The scene's rigid-body world. Each 0.02 s engine tick runs <see cref="StepsPerTick"/> world steps of
/// <see cref="WorldStepDt"/> seconds, each split into <see cref="SubstepsPerStep"/> sub-steps, on the calling
/// thread only, so a scenario played twice gives the same positions bit for bit. Gravity is -9.81 m/s² on y.
/// Bodies and shapes are created when their components are enabled and removed when they are disabled;
/// the physics library itself stays behind this class.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>World steps per fixed step of 0.02 s.</summary>
    public const int StepsPerTick = 2;
    /// <summary>Sub-steps of every world step.</summary>
    public const int SubstepsPerStep = 3;
    /// <summary>Length of one world step, seconds.</summary>
    public const float WorldStepDt = 0.01f;

    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _movers = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Rigidbody> _dirty = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly List<IPhysicsStepper> _steppers = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextColliderId = 1;
    private bool _inStep;
    private bool _disposed;
    private int _stepErrors;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = SubstepsPerStep,
            SolverIterations = (6, 2),
            BroadPhaseFilter = new PairFilter(this),
        };
        _world.PreStep += OnPreStep;
        _world.PreSubStep += OnPreSubStep;
        _world.PostStep += OnPostStep;
        _onBeginCollide = OnBeginCollide;
    }

    /// <summary>Gravity in m/s².</summary>
    public Vector3 Gravity => _world.Gravity.ToV();

    /// <summary>Bodies the world holds for our components (static, moving and walkers), for leak checks.</summary>
    internal int BodyCount => _world.RigidBodies.Count - 1;

    internal int ShapeCount => _shapeOwners.Count;

    // --- lifecycle hooks from the components ---

    internal void OnColliderEnabled(Collider c)
    {
        if (_disposed) return;
        c.World = this;
        if (c.Id == 0) c.Id = _nextColliderId++;
        Queue(c);
    }

    internal void OnColliderDisabled(Collider c)
    {
        if (c.IsPending) c.IsPending = false;
        Detach(c, purgeEvents: true);
    }

    internal void Invalidate(Collider c)
    {
        if (!c.IsAttached && !c.IsPending) return;
        if (c.AttachedRigidbody is { } rb && !c.OwnsKinematicBody && c.CanBeDynamic && rb.Body is not null)
        {
            // Same body, new shape sizes: rebuild the body's shapes, keep the contact state.
            MarkDirty(rb);
            return;
        }
        Detach(c, purgeEvents: false);
        Queue(c);
    }

    private void Queue(Collider c)
    {
        if (c.IsPending) return;
        c.IsPending = true;
        _pending.Add(c);
    }

    internal void OnRigidbodyEnabled(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        rb.World = this;
        var t = rb.Transform;
        // Velocities set before the body existed carry over.
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = 0.4f;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.BeginCollide += _onBeginCollide;
        rb.Body = body;
        rb.ComLocal = Vector3.Zero;
        rb.ApplyDamping();
        body.SetMassInertia(rb.Mass);
        if (!rb.IsKinematic)
        {
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
        }
        rb.PrevPos = rb.CurrPos = rb.WrittenPos = t.Position;
        rb.PrevRot = rb.CurrRot = rb.WrittenRot = t.Rotation;
        _bodies.Add(rb);
        MarkDirty(rb);

        // Colliders below that were static (or on a body further up) now belong to this body.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (!c.IsActiveAndEnabled || c.OwnsKinematicBody || c.IsPending) continue;
            if (c.IsAttached && c.AttachedRigidbody == rb) continue;
            if (c.IsAttached && OwnerOf(c) != rb) continue;
            Detach(c, purgeEvents: true);
            Queue(c);
        }
        _colliderScratch.Clear();
    }

    internal void OnRigidbodyDisabled(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // Switched off, a body stops; switched on again it starts at rest.
        rb.KeepVelocities(Vector3.Zero, Vector3.Zero);
        // Its colliders fall back to a body further up, or become static, at the next flush.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c, purgeEvents: true);
            if (c.IsActiveAndEnabled) Queue(c);
        }
        rb.Body = null;
        body.BeginCollide -= _onBeginCollide;
        body.Tag = null;
        if (!_disposed) _world.Remove(body);
        _bodies.Remove(rb);
        _dirty.Remove(rb);
        if (rb.HasPendingForce) { rb.HasPendingForce = false; _forced.Remove(rb); }
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        rb.IsDirty = false;
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.IsDirty || rb.Body is null) return;
        rb.IsDirty = true;
        _dirty.Add(rb);
    }

    internal void AddForced(Rigidbody rb) => _forced.Add(rb);

    internal void AddStepper(IPhysicsStepper s)
    {
        if (!_steppers.Contains(s)) _steppers.Add(s);
    }

    internal void RemoveStepper(IPhysicsStepper s) => _steppers.Remove(s);

    internal void ForceSleep(Rigidbody rb)
    {
        if (rb.Body is null || _inStep) return;
        rb.WakeRequested = false;
        if (!rb.Body.IsActive) return;
        _world.ForceSleepIsland(rb.Body.Island);
    }

    /// <summary>Releases the physics library's world.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _bodies) rb.Body = null;
        foreach (var c in _statics) c.OwnBody = null;
        foreach (var c in _movers) c.OwnBody = null;
        _bodies.Clear();
        _statics.Clear();
        _movers.Clear();
        _world.Dispose();
    }
}
