using System.Numerics;
using CamberCity.Platform.Objects;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

/// <summary>
/// Makes an object a moving body: gravity, forces, collisions. Its colliders are the ones on the object and
/// its children (down to the next body). After each physics step the object's transform follows the body;
/// moving the transform from code teleports the body. Units: kilograms, metres, seconds, radians.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _customCenterOfMass;
    private string? _deferredComplaint;

    // --- bookkeeping of the physics world ---
    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal Vector3 ComLocal;
    internal readonly List<Collider> Colliders = new();
    internal bool IsDirty;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingForce;
    internal Vector3? TargetPosition;
    internal Quaternion? TargetRotation;
    internal bool WakeRequested;
    internal Vector3 PrevPos, CurrPos, WrittenPos;
    /// <summary>The transform chain's change stamp when the pose was last written or taken (0: never).</summary>
    internal long WrittenStamp;
    internal Quaternion PrevRot = Quaternion.Identity, CurrRot = Quaternion.Identity, WrittenRot = Quaternion.Identity;
    internal bool WasActive = true;

    /// <summary>Per-body data the vehicle kit keeps (its wheels); the physics layer only carries it.</summary>
    internal object? WheelData;

    /// <summary>Mass in kilograms, spread over the solid colliders by volume. Default 1; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Complain($"mass {value} is not positive; it stays {_mass}");
                return;
            }
            if (_mass == value) return;
            _mass = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Linear drag per second (velocity shrinks by 1/(1 + drag·dt) each step). Default 0.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>. Default 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Whether gravity pulls the body. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is moved only by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>, its
    /// transform or its velocity), pushes dynamic bodies and triggers triggers, but feels no force. Default false.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else World?.MarkDirty(this);
            Body.SetActivationState(true);
        }
    }

    private bool _continuous;

    /// <summary>
    /// Sweeps the body between steps so that a small, fast piece does not pass through what it should hit.
    /// Costs more per step; meant for light debris and projectiles. Default false.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Bounciness in knocks, 0 (none) to 1 (all the speed comes back); of two bodies that meet the bouncier one counts.
    /// Default 0.
    /// </summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Body is not null) Body.Restitution = _restitution;
        }
    }

    private float _restitution;

    /// <summary>Draw the object between the last two physics steps instead of at the latest one. Default false.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Linear velocity of the centre of mass, world space, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Complain($"velocity {value} is not finite; ignored"); return; }
            _velocity = value;
            if (Body is null) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Angular velocity, world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Complain($"angular velocity {value} is not finite; ignored"); return; }
            _angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local frame (metres). By default the volume-weighted centre of the solid
    /// colliders; setting it pins it there until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Flush();
            return _customCenterOfMass ?? ComLocal;
        }
        set
        {
            if (!JitterMath.IsFinite(value)) { Complain($"centre of mass {value} is not finite; ignored"); return; }
            _customCenterOfMass = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = null;
        World?.MarkDirty(this);
    }

    internal Vector3? CustomCenterOfMass => _customCenterOfMass;

    /// <summary>Moves the automatic centre of mass (the vehicle kit lowers a car's with it).</summary>
    internal Vector3 CenterOfMassShift
    {
        get => _centerOfMassShift;
        set
        {
            if (_centerOfMassShift == value) return;
            _centerOfMassShift = value;
            World?.MarkDirty(this);
        }
    }

    private Vector3 _centerOfMassShift;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            return Body is null ? Transform.TransformPoint(CenterOfMass) : Body.Position.ToV();
        }
    }

    /// <summary>Where the physics has the object now (its origin, not the centre of mass); may lead the drawn pose.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null) return Transform.Position;
            var rot = Body.Orientation.ToQ();
            return Body.Position.ToV() - Vector3.Transform(ComLocal, rot);
        }
    }

    /// <summary>The body's world rotation as the physics has it (the transform's while the body is not in the world).</summary>
    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToQ();

    /// <summary>True while the body rests and the physics skips it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive && !WakeRequested;

    /// <summary>Puts the body (and whatever rests on it) to sleep now; velocities become zero.</summary>
    public void Sleep()
    {
        if (Body is null || World is null) return;
        World.ForceSleep(this);
    }

    /// <summary>Wakes the body for the next physics step.</summary>
    public void WakeUp()
    {
        if (Body is null || Body.IsActive) return;
        Body.SetActivationState(true);
        WakeRequested = true;
    }

    /// <summary>Adds a force (newtons) at the centre of mass for the next physics tick.</summary>
    public void AddForce(Vector3 force)
    {
        if (!JitterMath.IsFinite(force)) { Complain($"force {force} is not finite; ignored"); return; }
        if (Body is null || _isKinematic || force == Vector3.Zero) return;
        PendingForce += force;
        MarkForced();
    }

    /// <summary>Adds a force (newtons) at a world point for the next physics tick; off the centre it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(position)) { Complain($"force {force} at {position} is not finite; ignored"); return; }
        if (Body is null || _isKinematic || force == Vector3.Zero) return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(position - Body.Position.ToV(), force);
        MarkForced();
    }

    /// <summary>Adds a torque (newton metres, world space) for the next physics tick.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!JitterMath.IsFinite(torque)) { Complain($"torque {torque} is not finite; ignored"); return; }
        if (Body is null || _isKinematic || torque == Vector3.Zero) return;
        PendingTorque += torque;
        MarkForced();
    }

    /// <summary>Changes the velocity at once by impulse / mass (newton seconds), at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!JitterMath.IsFinite(impulse)) { Complain($"impulse {impulse} is not finite; ignored"); return; }
        if (Body is null || _isKinematic) return;
        var j = impulse.ToJ();
        Body.ApplyImpulse(j, true);
        WakeRequested = true;
    }

    /// <summary>Impulse (newton seconds) at a world point: changes both velocities at once.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 position)
    {
        if (!JitterMath.IsFinite(impulse) || !JitterMath.IsFinite(position)) { Complain($"impulse {impulse} at {position} is not finite; ignored"); return; }
        if (Body is null || _isKinematic) return;
        var j = impulse.ToJ();
        var p = position.ToJ();
        Body.ApplyImpulse(j, p, true);
        WakeRequested = true;
    }

    /// <summary>Kinematic bodies: glide to this object position during the next physics tick, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) { Complain($"target {position} is not finite; ignored"); return; }
        if (!_isKinematic)
        {
            Complain("MovePosition is for kinematic bodies; the body was teleported instead");
            Transform.Position = position;
            return;
        }
        TargetPosition = position;
    }

    /// <summary>Kinematic bodies: turn to this rotation during the next physics tick.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic)
        {
            Complain("MoveRotation is for kinematic bodies; the body was turned at once instead");
            Transform.Rotation = rotation;
            return;
        }
        TargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Velocity of the body at a world point (linear plus angular), m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return _velocity;
        ref var d = ref Body.Data;
        return d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), worldPoint - d.Position.ToV());
    }

    // --- for the vehicle kit: substep-accurate state and impulses, no wake-ups ---

    internal bool IsBodyActive => Body is not null && Body.IsActive;

    internal Vector3 BodyCenter => Body!.Data.Position.ToV();

    internal Quaternion BodyRotation => Body!.Data.Orientation.ToQ();

    /// <summary>Object-space point to world space using the body's current pose.</summary>
    internal Vector3 BodyPointToWorld(Vector3 local)
    {
        ref var d = ref Body!.Data;
        var rot = d.Orientation.ToQ();
        return d.Position.ToV() + Vector3.Transform(local - ComLocal, rot);
    }

    internal void ApplyImpulseRaw(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is null || _isKinematic) return;
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Body.ApplyImpulse(j, p, false);
    }

    /// <summary>Mass felt by an impulse along <paramref name="dir"/> (unit) at <paramref name="worldPoint"/>.</summary>
    internal float EffectiveMass(Vector3 worldPoint, Vector3 dir)
    {
        if (Body is null || _isKinematic) return float.PositiveInfinity;
        ref var d = ref Body.Data;
        var r = worldPoint - d.Position.ToV();
        var rn = Vector3.Cross(r, dir);
        float inv = 1f / _mass + Vector3.Dot(rn, JitterMath.Mul(d.InverseInertiaWorld, rn));
        return inv > 1e-9f ? 1f / inv : float.PositiveInfinity;
    }

    /// <summary>Below these speeds (m/s, rad/s) for a second the library may put the body to sleep by itself.</summary>
    internal void SetSleepThresholds(float linear, float angular)
    {
        if (Body is not null) Body.DeactivationThreshold = (angular, linear);
    }

    /// <summary>The velocities the body starts with when it next enters the world.</summary>
    internal void KeepVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal void SetVelocityRaw(Vector3 velocity)
    {
        if (Body is null) return;
        Body.Data.Velocity = velocity.ToJ();
    }

    private void MarkForced()
    {
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            World?.AddForced(this);
        }
    }

    internal void ApplyDamping()
    {
        if (Body is null) return;
        // The library damps once per world step; turn per-second drag into that.
        float h = PhysicsWorld.WorldStepDt;
        float lin = 1f - 1f / (1f + _drag * h);
        float ang = 1f - 1f / (1f + _angularDrag * h);
        Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal void Complain(string message)
    {
        if (ComponentUtil.TryGetEngine(this, out var engine)) engine.Log.Warning($"Rigidbody on '{Name}': {message}");
        else _deferredComplaint = message;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (_deferredComplaint is null) return;
        Log.Warning($"Rigidbody on '{Name}': {_deferredComplaint}");
        _deferredComplaint = null;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.Physics.OnRigidbodyEnabled(this);
    /// <inheritdoc/>
    protected override void OnDisable() => Engine.Physics.OnRigidbodyDisabled(this);
}
