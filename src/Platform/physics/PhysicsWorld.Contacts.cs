using System.Numerics;
using System.Runtime.InteropServices;
using CamberCity.Platform.Objects;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CamberCity.Platform.Physics;

// Triggers, collision callbacks and ignored pairs.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
        public Vector3 Point;
    }

    private struct TriggerPair
    {
        public Collider Trigger;
        public Collider Other;
        public int LastSeen;
    }

    private struct ContactCandidate
    {
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
        public Vector3 Point;
    }

    private readonly Dictionary<ulong, TriggerPair> _triggerPairs = new();
    private readonly HashSet<ulong> _ignored = new();
    private HashSet<ulong> _contactsPrev = new();
    private HashSet<ulong> _contactsNow = new();
    private readonly HashSet<ulong> _reported = new();
    private readonly List<ContactCandidate> _candidates = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _eventOrder = new();
    private readonly List<ulong> _keyScratch = new();
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private ArbiterKey _lastBeginKey;
    private int _stepIndex;
    private bool _dispatching;

    private static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.Id, y = (uint)b.Id;
        if (x > y) (x, y) = (y, x);
        return ((ulong)x << 32) | y;
    }

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, resumes) contacts between two colliders. Works before
    /// the colliders are enabled too, and lasts until undone.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null)
        {
            _engine.Log.Error("IgnoreCollision needs two colliders; one was missing, nothing changed");
            return;
        }
        if (a == b) return;
        if (a.Id == 0) a.Id = _nextColliderId++;
        if (b.Id == 0) b.Id = _nextColliderId++;
        var key = PairKey(a, b);
        if (ignore)
        {
            if (!_ignored.Add(key)) return;
            a.IgnoreCount++;
            b.IgnoreCount++;
            if (_inStep || _disposed) return;
            // Contacts already made would otherwise linger until the two part.
            foreach (var sa in a.Shapes)
                foreach (var sb in b.Shapes)
                {
                    ulong i0 = Math.Min(sa.ShapeId, sb.ShapeId), i1 = Math.Max(sa.ShapeId, sb.ShapeId);
                    if (_world.GetArbiter(i0, i1, out var arbiter)) _world.Remove(arbiter);
                }
        }
        else if (_ignored.Remove(key))
        {
            a.IgnoreCount--;
            b.IgnoreCount--;
            WakeOwner(a);
            WakeOwner(b);
        }
    }

    /// <summary>Whether contacts between the two colliders are switched off.</summary>
    public bool IsCollisionIgnored(Collider a, Collider b) =>
        a is not null && b is not null && a.Id != 0 && b.Id != 0 && _ignored.Contains(PairKey(a, b));

    private static void WakeOwner(Collider c)
    {
        var body = c.OwnBody ?? c.AttachedRigidbody?.Body;
        if (body is not null && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    /// <summary>Sits in the library's pair loop: triggers are tested here and never make contacts.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape oa || proxyB is not IOwnedShape ob) return true;
            var sa = (RigidBodyShape)proxyA;
            var sb = (RigidBodyShape)proxyB;
            var ca = oa.Owner;
            var cb = ob.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                world.TestTrigger(sa, ca, sb, cb);
                return false;
            }
            // Static, kinematic and walker bodies never push each other; skip their narrow phase.
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            if (ca.IgnoreCount > 0 && cb.IgnoreCount > 0 && world._ignored.Contains(PairKey(ca, cb))) return false;
            return true;
        }
    }

    /// <summary>
    /// A trigger against anything on another body, a trigger against a trigger included (a car's bumper sensor
    /// in a parking spot), as long as one of the two can move.
    /// </summary>
    private void TestTrigger(RigidBodyShape sa, Collider ca, RigidBodyShape sb, Collider cb)
    {
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return;
        if (ca.IgnoreCount > 0 && cb.IgnoreCount > 0 && _ignored.Contains(PairKey(ca, cb))) return;
        var key = PairKey(ca, cb);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
        if (known && pair.LastSeen == _stepIndex) return; // another piece of the same mesh already overlapped
        ref var da = ref ba.Data;
        ref var db = ref bb.Data;
        if (!NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position)) return;
        if (known)
        {
            pair.LastSeen = _stepIndex;
            return;
        }
        var trigger = ca.IsTrigger ? ca : cb;
        var other = ca.IsTrigger ? cb : ca;
        _triggerPairs.Add(key, new TriggerPair { Trigger = trigger, Other = other, LastSeen = _stepIndex });
        _events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = trigger, B = other });
    }

    /// <summary>After a world step: a known overlap not seen this step has ended, unless nothing could have moved.</summary>
    private void UpdateTriggers()
    {
        if (_triggerPairs.Count == 0) return;
        _keyScratch.Clear();
        foreach (var kv in _triggerPairs)
        {
            var p = kv.Value;
            if (p.LastSeen == _stepIndex) continue;
            // A sleeping car in a static zone is not re-tested by the library; it has not left.
            if (IsResting(p.Trigger) && IsResting(p.Other)) continue;
            _keyScratch.Add(kv.Key);
        }
        foreach (var key in _keyScratch)
        {
            var p = _triggerPairs[key];
            _triggerPairs.Remove(key);
            _events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.Trigger, B = p.Other });
        }
        _keyScratch.Clear();
    }

    private static bool IsResting(Collider c)
    {
        var body = c.OwnBody ?? c.AttachedRigidbody?.Body;
        return body is null || !body.IsActive;
    }

    /// <summary>A collider goes away: its overlaps end now (the other side hears of it), its contacts are forgotten.</summary>
    private void ForgetPairs(Collider c)
    {
        if (_triggerPairs.Count == 0) return;
        _keyScratch.Clear();
        foreach (var kv in _triggerPairs)
            if (kv.Value.Trigger == c || kv.Value.Other == c) _keyScratch.Add(kv.Key);
        foreach (var key in _keyScratch)
        {
            var p = _triggerPairs[key];
            _triggerPairs.Remove(key);
            _events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.Trigger, B = p.Other });
        }
        _keyScratch.Clear();
    }

    /// <summary>The library announces a new shape pair in contact (before the solver, so velocities are the impact's).</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = cd.Key;
        // Both bodies raise the event for the same arbiter, one after the other.
        if (key == _lastBeginKey) return;
        _lastBeginKey = key;
        if (!_shapeOwners.TryGetValue(key.Key1, out var c1) || !_shapeOwners.TryGetValue(key.Key2, out var c2)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var point = b1.Position.ToV();
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) point += cd.Contact0.RelativePosition1.ToV();
        var v1 = PointVelocity(b1, point);
        var v2 = PointVelocity(b2, point);
        _candidates.Add(new ContactCandidate { A = c1, B = c2, RelativeVelocity = v2 - v1, Point = point });
    }

    private static Vector3 PointVelocity(RigidBody b, Vector3 point)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        ref var d = ref b.Data;
        return d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), point - d.Position.ToV());
    }

    /// <summary>
    /// After a world step: which collider pairs touch now. A new shape pair only counts as a new contact when
    /// its colliders were not touching already (a mesh hands over from triangle to triangle).
    /// </summary>
    private void UpdateContacts()
    {
        _lastBeginKey = default;
        if (_candidates.Count == 0 && _contactsPrev.Count == 0 && _world.RawData.Contacts.Length == 0) return;
        _contactsNow.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            _contactsNow.Add(PairKey(c1, c2));
        }
        for (int i = 0; i < _candidates.Count; i++)
        {
            var cand = _candidates[i];
            var key = PairKey(cand.A, cand.B);
            if (_contactsPrev.Contains(key) || !_reported.Add(key)) continue;
            _events.Add(new PendingEvent { Kind = EventKind.CollisionEnter, A = cand.A, B = cand.B, RelativeVelocity = cand.RelativeVelocity, Point = cand.Point });
        }
        _candidates.Clear();
        _reported.Clear();
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
    }

    private void DispatchQueued()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            LeavesFirst();
            // Callbacks may destroy colliders, which queues more leave events: they are handled in this pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        DeliverToSide(e.A, e.Kind, e.B, null);
                        DeliverToSide(e.B, e.Kind, e.A, null);
                        break;
                    case EventKind.CollisionEnter:
                        _collisionA.Collider = e.B;
                        _collisionA.RelativeVelocity = e.RelativeVelocity;
                        _collisionA.Point = e.Point;
                        DeliverToSide(e.A, e.Kind, e.B, _collisionA);
                        _collisionB.Collider = e.A;
                        _collisionB.RelativeVelocity = -e.RelativeVelocity;
                        _collisionB.Point = e.Point;
                        DeliverToSide(e.B, e.Kind, e.A, _collisionB);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            // The two collision objects are reused from event to event; left pointing at the last collider, they
            // kept its whole scene reachable after a switch (a city held on through every garage visit).
            _collisionA.Collider = null!;
            _collisionB.Collider = null!;
            _dispatching = false;
        }
    }

    /// <summary>
    /// What ended is told before what began. A body moved from one zone into another between two steps leaves
    /// the first and enters the second in the same step; heard the other way round, a listener that shows the
    /// last zone entered (one start panel for every mission zone) would take the old zone's leave for the new one.
    /// The order among enters, and among leaves, stays as found.
    /// </summary>
    private void LeavesFirst()
    {
        int leaves = 0;
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind == EventKind.TriggerExit) leaves++;
        if (leaves == 0 || leaves == _events.Count) return;
        _eventOrder.Clear();
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind == EventKind.TriggerExit) _eventOrder.Add(_events[i]);
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind != EventKind.TriggerExit) _eventOrder.Add(_events[i]);
        _events.Clear();
        _events.AddRange(_eventOrder);
        _eventOrder.Clear();
    }

    private void DeliverToSide(Collider self, EventKind kind, Collider other, Collision? collision)
    {
        if (self.IsDestroyed) return;
        if (!self.HasOwner) return;
        var go = self.GameObject;
        Deliver(go, kind, other, collision);
        var rb = self.AttachedRigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go) Deliver(rb.GameObject, kind, other, collision);
    }

    private void Deliver(GameObject go, EventKind kind, Collider other, Collision? collision)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.CallOnTriggerEnter(other); break;
                    case EventKind.TriggerExit: c.CallOnTriggerExit(other); break;
                    default: c.CallOnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                string what = kind switch { EventKind.TriggerEnter => "trigger enter", EventKind.TriggerExit => "trigger exit", _ => "collision enter" };
                _engine.Log.Error($"{c.GetType().Name} on '{go.Name}' failed in {what} with '{other.Name}': {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
