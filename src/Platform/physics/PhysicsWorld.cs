using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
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
    public const int StepsPerTick = 2;
    public const int SubstepsPerStep = 3;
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

    // --- building bodies and shapes ---

    /// <summary>Builds what was enabled or changed since the last call. Queries call it too.</summary>
    internal void Flush()
    {
        if (_inStep || _disposed) return;
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (!c.IsPending) continue;
                c.IsPending = false;
                if (c.IsActiveAndEnabled) Attach(c);
            }
            _pending.Clear();
        }
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                var rb = _dirty[i];
                rb.IsDirty = false;
                if (rb.Body is not null) Rebuild(rb);
            }
            _dirty.Clear();
        }
    }

    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var o = c.GameObject; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Body is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        if (c.OwnsKinematicBody)
        {
            CreateOwnBody(c, MotionType.Kinematic);
            _movers.Add(c);
            return;
        }
        var rb = c.CanBeDynamic ? OwnerOf(c) : null;
        if (rb is not null)
        {
            c.AttachedRigidbody = rb;
            c.IsAttached = true;
            rb.Colliders.Add(c);
            MarkDirty(rb);
            return;
        }
        CreateOwnBody(c, MotionType.Static);
        _statics.Add(c);
    }

    private void CreateOwnBody(Collider c, MotionType motion)
    {
        var t = c.Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        var pos = t.Position;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = motion;
        body.Friction = 0.6f;
        body.AffectedByGravity = false;
        body.Position = (pos + Vector3.Transform(c.LocalCenter * scale, rot)).ToJ();
        body.Orientation = rot.ToJ();
        if (motion != MotionType.Static) body.BeginCollide += _onBeginCollide;
        _shapeScratch.Clear();
        c.CreateShapes(_shapeScratch, scale, dynamic: false);
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _shapeScratch)
        {
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        _shapeScratch.Clear();
        c.OwnBody = body;
        c.OwnBodyPos = pos;
        c.OwnBodyRot = rot;
        c.AttachedRigidbody = null;
        c.IsAttached = true;
    }

    private void Detach(Collider c, bool purgeEvents)
    {
        if (!c.IsAttached) return;
        if (purgeEvents) ForgetPairs(c);
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.OwnBody is { } own)
        {
            own.BeginCollide -= _onBeginCollide;
            own.Tag = null;
            if (!_disposed) _world.Remove(own);
            c.OwnBody = null;
            if (c.OwnsKinematicBody) _movers.Remove(c);
            else _statics.Remove(c);
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            if (rb.Body is not null && !_disposed)
                foreach (var s in c.Shapes)
                    if (s.RigidBody == rb.Body) rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            MarkDirty(rb);
        }
        c.Shapes.Clear();
        c.AttachedRigidbody = null;
        c.IsAttached = false;
    }

    /// <summary>
    /// Re-creates the shapes of a body from its colliders: each collider's shape is placed relative to the
    /// centre of mass (the library's body origin), and the mass is spread over the solid shapes by volume.
    /// </summary>
    private void Rebuild(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var rootPos = t.Position;
        var rootRot = t.Rotation;
        var invRot = Quaternion.Inverse(rootRot);

        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.Colliders)
        {
            foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
        }

        // Shapes in the object's frame first; then find the centre of mass and shift them onto it.
        float volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var relRot = Quaternion.Normalize(invRot * ct.Rotation);
            var relPos = Vector3.Transform(ct.Position - rootPos, invRot);
            var scale = ct.LossyScale;
            _shapeScratch.Clear();
            c.CreateShapes(_shapeScratch, scale, dynamic: true);
            var offset = relPos + Vector3.Transform(c.LocalCenter * scale, relRot);
            var rotM = JitterMath.RotationMatrix(relRot);
            foreach (var prim in _shapeScratch)
            {
                var wrapped = new OwnedTransformed(c, prim, offset.ToJ(), rotM);
                c.Shapes.Add(wrapped);
                if (c.IsTrigger) continue;
                wrapped.CalculateMassInertia(out _, out var com, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                volume += m;
                weighted += com.ToV() * m;
            }
            _shapeScratch.Clear();
        }
        var centre = rb.CustomCenterOfMass ?? (volume > 0f ? weighted / volume : Vector3.Zero) + rb.CenterOfMassShift;
        rb.ComLocal = centre;

        var inertia = JSymmetricMatrix.Zero;
        var shift = centre.ToJ();
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes)
            {
                var ts = (OwnedTransformed)s;
                ts.Translation -= shift;
                _shapeScratch.Add(ts);
                _shapeOwners[ts.ShapeId] = c;
                if (c.IsTrigger) continue;
                ts.CalculateMassInertia(out var si, out _, out var m);
                if (m > 0f && float.IsFinite(m)) inertia += si;
            }
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();

        float mass = rb.Mass;
        if (volume > 0f)
        {
            var scaled = inertia * (mass / volume);
            try
            {
                body.SetMassInertia(scaled, mass);
            }
            catch (ArgumentException)
            {
                _engine.Log.Warning($"Rigidbody on '{rb.Name}': its shapes give no usable inertia; using a ball's");
                body.SetMassInertia(BallInertia(mass), mass);
            }
        }
        else body.SetMassInertia(BallInertia(mass), mass);

        var v = body.Velocity;
        var w = body.AngularVelocity;
        body.Position = (rootPos + Vector3.Transform(centre, rootRot)).ToJ();
        body.Orientation = rootRot.ToJ();
        if (!rb.IsKinematic)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        rb.PrevPos = rb.CurrPos = rb.WrittenPos = rootPos;
        rb.PrevRot = rb.CurrRot = rb.WrittenRot = rootRot;
    }

    private static JSymmetricMatrix BallInertia(float mass)
    {
        // A 1 m ball: the body of a shapeless or trigger-only rigid body still needs to turn sensibly.
        float i = 0.4f * mass * 0.25f;
        return new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
    }

    // --- stepping ---

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        SyncFromTransforms();
        BeginKinematicMoves(dt);

        float h = dt / StepsPerTick;
        for (int i = 0; i < StepsPerTick; i++)
        {
            _inStep = true;
            try
            {
                _world.Step(h, false);
            }
            catch (Exception e)
            {
                if (_stepErrors++ < 5 || _stepErrors % 500 == 0)
                    _engine.Log.Error($"physics step failed ({_stepErrors} so far): {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                _inStep = false;
            }
        }

        EndTick();
        for (int i = 0; i < _steppers.Count; i++) _steppers[i].AfterTick();
        WriteTransforms();
    }

    private void OnPreStep(TimeStep ts)
    {
        _stepIndex++;
        for (int i = 0; i < _steppers.Count; i++) _steppers[i].PreStep(ts.StepDt);
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            var body = rb.Body;
            if (body is null || !body.IsActive) continue;
            ref var d = ref body.Data;
            if (rb.PendingForce != Vector3.Zero) d.Velocity += (rb.PendingForce * (h / rb.Mass)).ToJ();
            if (rb.PendingTorque != Vector3.Zero) d.AngularVelocity += JitterMath.Mul(d.InverseInertiaWorld, rb.PendingTorque * h).ToJ();
        }
        for (int i = 0; i < _steppers.Count; i++) _steppers[i].PreSubStep(h);
    }

    private void OnPostStep(TimeStep ts)
    {
        UpdateTriggers();
        UpdateContacts();
        for (int i = 0; i < _steppers.Count; i++) _steppers[i].PostStep(ts.StepDt);
    }

    /// <summary>Code moved an object by its transform: carry the body (or static collider) along.</summary>
    private void SyncFromTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == rb.WrittenPos && rot == rb.WrittenRot) continue;
            var body = rb.Body!;
            body.Position = (pos + Vector3.Transform(rb.ComLocal, rot)).ToJ();
            body.Orientation = rot.ToJ();
            body.SetActivationState(true);
            rb.PrevPos = rb.CurrPos = rb.WrittenPos = pos;
            rb.PrevRot = rb.CurrRot = rb.WrittenRot = rot;
        }
        SyncOwnBodies(_statics);
        SyncOwnBodies(_movers);
    }

    private static void SyncOwnBodies(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == c.OwnBodyPos && rot == c.OwnBodyRot) continue;
            var body = c.OwnBody!;
            body.Position = (pos + Vector3.Transform(c.LocalCenter * t.LossyScale, rot)).ToJ();
            body.Orientation = rot.ToJ();
            c.OwnBodyPos = pos;
            c.OwnBodyRot = rot;
        }
    }

    private void BeginKinematicMoves(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.WakeRequested = false;
            if (!rb.IsKinematic || (rb.TargetPosition is null && rb.TargetRotation is null)) continue;
            var body = rb.Body!;
            var rot = body.Orientation.ToQ();
            var targetRot = rb.TargetRotation ?? rot;
            var targetCom = (rb.TargetPosition ?? rb.Position) + Vector3.Transform(rb.ComLocal, targetRot);
            body.Velocity = ((targetCom - body.Position.ToV()) / dt).ToJ();
            var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
            if (dq.W < 0f) dq = -dq;
            float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            var w = Vector3.Zero;
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
            }
            body.AngularVelocity = w.ToJ();
        }
    }

    private void EndTick()
    {
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
            rb.HasPendingForce = false;
        }
        _forced.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic || (rb.TargetPosition is null && rb.TargetRotation is null)) continue;
            var body = rb.Body!;
            // Land exactly on the target and stand still until the next move.
            var rot = rb.TargetRotation ?? body.Orientation.ToQ();
            if (rb.TargetPosition is { } p) body.Position = (p + Vector3.Transform(rb.ComLocal, rot)).ToJ();
            body.Orientation = rot.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.TargetPosition = null;
            rb.TargetRotation = null;
        }
    }

    private void WriteTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            rb.PrevPos = rb.CurrPos;
            rb.PrevRot = rb.CurrRot;
            // A body put to sleep at the end of this tick still moved during it.
            bool active = body.IsActive;
            if (active || rb.IsKinematic || rb.WasActive)
            {
                var rot = body.Orientation.ToQ();
                rb.CurrRot = Quaternion.Normalize(rot);
                rb.CurrPos = body.Position.ToV() - Vector3.Transform(rb.ComLocal, rb.CurrRot);
            }
            rb.WasActive = active;
            if (!rb.Interpolate) Write(rb, rb.CurrPos, rb.CurrRot);
        }
        // Interpolated bodies are drawn where this frame's remaining time puts them, before any update reads them.
        ApplyInterpolation(_engine.Time.FixedAccumulator / Clock.FixedStep);
    }

    private static void Write(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        if (pos == rb.WrittenPos && rot == rb.WrittenRot) return;
        var t = rb.Transform;
        t.SetPositionAndRotation(pos, rot);
        // Read back: a child's world pose round-trips through its parent's matrix with rounding.
        rb.WrittenPos = t.Position;
        rb.WrittenRot = t.Rotation;
    }

    internal void DispatchEvents()
    {
        if (_disposed) return;
        DispatchQueued();
    }

    internal void UpdateInterpolation(float alpha)
    {
        if (_disposed) return;
        ApplyInterpolation(alpha);
    }

    private void ApplyInterpolation(float alpha)
    {
        alpha = Math.Clamp(float.IsFinite(alpha) ? alpha : 1f, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolate) continue;
            if (rb.PrevPos == rb.CurrPos && rb.PrevRot == rb.CurrRot)
            {
                Write(rb, rb.CurrPos, rb.CurrRot);
                continue;
            }
            Write(rb, Vector3.Lerp(rb.PrevPos, rb.CurrPos, alpha), Quaternion.Slerp(rb.PrevRot, rb.CurrRot, alpha));
        }
    }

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

/// <summary>Something that acts on bodies at every physics step and sub-step (the vehicle kit's wheels).</summary>
internal interface IPhysicsStepper
{
    /// <summary>Once per world step, before collision detection; ray casts belong here.</summary>
    void PreStep(float dt);

    /// <summary>Once per sub-step, before the solver; apply forces as impulses of force × h.</summary>
    void PreSubStep(float h);

    /// <summary>Once per world step, after it.</summary>
    void PostStep(float dt);

    /// <summary>Once per engine tick, after its world steps; bodies may be put to sleep or changed here.</summary>
    void AfterTick();
}
