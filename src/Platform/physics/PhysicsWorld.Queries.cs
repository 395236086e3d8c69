using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

// Ray casts and sweeps. The filters are made once; each call leaves its settings in fields, so a cast
// allocates nothing.
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private int _queryMask;
    private RigidBody? _queryIgnore;
    private bool _queryTriggers;
    private bool _queryStaticOnly;
    private List<Collider>? _querySkip;

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/> metres.
    /// <paramref name="layerMask"/> keeps colliders whose object's layer bit is set; <paramref name="ignore"/>
    /// skips one body's colliders; triggers are skipped unless <paramref name="hitTriggers"/>; with
    /// <paramref name="staticOnly"/> only colliders that never move count.
    /// The direction need not be unit length; a zero direction or distance hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = ~0, Rigidbody? ignore = null, bool hitTriggers = false, bool staticOnly = false) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, ignore, hitTriggers, staticOnly, skip: null);

    /// <summary>The same cast, passing over the colliders in <paramref name="skip"/> as well (a wheel's ignored pieces).</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask, Rigidbody? ignore, bool hitTriggers, bool staticOnly, List<Collider>? skip)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !JitterMath.IsFinite(origin) || !float.IsFinite(len)) return false;
        Flush();
        var dir = direction / len;
        _rayPre ??= RayFilter;
        BeginQuery(layerMask, ignore?.Body, hitTriggers, staticOnly);
        _querySkip = skip is { Count: > 0 } ? skip : null;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var normal, out var lambda);
        EndQuery();
        if (!found || proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit(origin + dir * lambda, UnitNormal(normal, dir, faceMotion: false), lambda, owned.Owner);
        return true;
    }

    // Each query leaves its settings here for the filter, which the library calls back without state of ours.
    private void BeginQuery(int layerMask, RigidBody? ignore, bool triggers, bool staticOnly)
    {
        _queryMask = layerMask;
        _queryIgnore = ignore;
        _queryTriggers = triggers;
        _queryStaticOnly = staticOnly;
    }

    private void EndQuery()
    {
        _queryIgnore = null;
        _queryStaticOnly = false;
        _querySkip = null;
    }

    /// <summary>A hit's normal made unit length (against the motion when it has none); sweeps want it facing the motion back.</summary>
    private static Vector3 UnitNormal(JVector normal, Vector3 dir, bool faceMotion)
    {
        var n = normal.ToV();
        float nl = n.Length();
        n = nl > 1e-9f ? n / nl : -dir;
        return faceMotion && Vector3.Dot(n, dir) > 0f ? -n : n;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) => Accept(proxy);

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape owned) return false;
        var c = owned.Owner;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (((1 << (c.GameObject.Layer & 31)) & _queryMask) == 0) return false;
        if (_querySkip is not null && _querySkip.Contains(c)) return false;
        var body = ((RigidBodyShape)proxy).RigidBody;
        if (_queryStaticOnly && body.MotionType != MotionType.Static) return false;
        return _queryIgnore is null || body != _queryIgnore;
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> metres from <paramref name="origin"/> along
    /// <paramref name="direction"/> (need not be unit length) and reports the first collider it would touch within
    /// <paramref name="maxDistance"/>: <see cref="RaycastHit.Distance"/> is how far the ball's centre gets, 0 when it
    /// starts touching. Triggers never stop it; <paramref name="layerMask"/> and <paramref name="ignore"/> work as in
    /// <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, Rigidbody?, bool, bool)"/>; with <paramref name="staticOnly"/> only colliders that never move count (buildings,
    /// ramps), not bodies, kinematic movers or walkers.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = ~0, Rigidbody? ignore = null, bool staticOnly = false)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || !JitterMath.IsFinite(origin) || !float.IsFinite(len) || !float.IsFinite(radius))
            return false;
        Flush();
        var dir = direction / len;
        _sweepPre ??= SweepFilter;
        BeginQuery(layerMask, ignore?.Body, triggers: false, staticOnly);
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        var pos = origin.ToJ();
        var d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastSphere(radius, pos, d, max, _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        EndQuery();
        if (!found || proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit(pointB.ToV(), UnitNormal(normal, dir, faceMotion: true), lambda, owned.Owner);
        return true;
    }

    /// <summary>
    /// Sweeps an upright capsule (radius, half length of the straight part, centre) along a unit direction.
    /// Triggers never stop it. The normal returned faces against the motion.
    /// </summary>
    internal bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 dir, float distance,
        RigidBody? ignore, int layerMask, out float hitDistance, out Vector3 normal, out Collider? collider)
    {
        hitDistance = distance;
        normal = Vector3.Zero;
        collider = null;
        if (_disposed || !(distance > 0f)) return false;
        Flush();
        _sweepPre ??= SweepFilter;
        BeginQuery(layerMask, ignore, triggers: false, staticOnly: false);
        var orientation = JQuaternion.Identity;
        var pos = centre.ToJ();
        var d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, pos, d, distance, _sweepPre, null,
            out var proxy, out _, out _, out var n, out var lambda);
        EndQuery();
        if (!found || proxy is not IOwnedShape owned) return false;
        hitDistance = lambda;
        normal = UnitNormal(n, dir, faceMotion: true);
        collider = owned.Owner;
        return true;
    }

    private bool SweepFilter(IDynamicTreeProxy proxy) => Accept(proxy);
}
