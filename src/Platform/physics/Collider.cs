using System.Numerics;
using CamberCity.Platform.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CamberCity.Platform.Physics;

/// <summary>
/// Base of every 3D collider component. A collider on an object with an enabled <see cref="Rigidbody"/>, or
/// on a child of one, is part of that body; a collider with no body above it is static. The physics shapes
/// exist while the component is enabled in an awake scene; they are built at the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps (enter once, leave once) and pushes nothing. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>The body this collider is part of, or null while it is static (or not built yet).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    // --- bookkeeping of the physics world ---
    internal int Id;
    internal bool IsPending;
    internal bool IsAttached;
    internal int IgnoreCount;
    internal RigidBody? OwnBody;
    internal Vector3 OwnBodyPos;
    internal Quaternion OwnBodyRot;
    /// <summary>The transform chain's stamp when the own body was last placed (see <see cref="Objects.Transform.ChainStamp"/>).</summary>
    internal long OwnBodyStamp;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal PhysicsWorld? World;

    /// <summary>A collider that keeps its own kinematic body instead of joining a rigid body (the walker).</summary>
    internal virtual bool OwnsKinematicBody => false;

    /// <summary>Offset of the shapes from the object's origin, in the object's unscaled local frame.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>False for shapes that only work on static bodies (a triangle mesh).</summary>
    internal virtual bool CanBeDynamic => true;

    /// <summary>Adds the collider's shapes, centred on <see cref="LocalCenter"/> and scaled, to the list.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> output, Vector3 scale, bool dynamic);

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.Physics.OnColliderEnabled(this);
    /// <inheritdoc/>
    protected override void OnDisable() => Engine.Physics.OnColliderDisabled(this);

    /// <summary>Shape settings changed: rebuild the shapes at the next physics step.</summary>
    protected void Invalidate() => World?.Invalidate(this);

    /// <summary>Logs a bad setting with context; before the collider is on an object it keeps the line for later.</summary>
    internal void Complain(string message)
    {
        if (ComponentUtil.TryGetEngine(this, out var engine)) engine.Log.Warning($"{GetType().Name} on '{Name}': {message}");
        else _deferredComplaint = message;
    }

    private string? _deferredComplaint;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (_deferredComplaint is null) return;
        Log.Warning($"{GetType().Name} on '{Name}': {_deferredComplaint}");
        _deferredComplaint = null;
    }

    internal static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;
}

/// <summary>What a collision callback is told. The engine reuses the object between callbacks: copy what you keep.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other object relative to this one at the first contact point, in m/s, just before impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>World position of the first contact point.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>The nearest accepted hit of a ray cast.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The hit collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The hit collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
}

internal static class ComponentUtil
{
    /// <summary>The engine of an attached component; false for a component that is not on an object yet.</summary>
    public static bool TryGetEngine(Component c, out Engine engine)
    {
        engine = c.HasOwner ? c.Engine : null!;
        return c.HasOwner;
    }
}
