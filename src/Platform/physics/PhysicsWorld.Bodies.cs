/*
 * Flush drains two queues: pending colliders go through Attach, then dirty rigid bodies go through
 * Rebuild. Attach gives a collider a kinematic or static body of its own, or lists it on the
 * nearest rigid body above it, whose shapes are then made only in Rebuild. Detach undoes either
 * case. All of them keep _shapeOwners in step with the live shapes, because contact handling finds
 * colliders by shape id there, and they share _shapeScratch, which is emptied after each use.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

// Turning colliders and rigid bodies into the library's bodies and shapes.
public sealed partial class PhysicsWorld
{
    /// <summary>Builds what was enabled or changed since the last call. Queries call it too.</summary>
    internal void Flush()
    {
        // Both queues stay untouched here, so their entries wait for a later call.
        if (_inStep || _disposed) return;
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                // The flag, not the list, decides: an entry whose flag was cleared is passed over,
                // and a collider listed twice attaches once.
                if (!c.IsPending) continue;
                c.IsPending = false;
                if (c.IsActiveAndEnabled) Attach(c);
            }
            _pending.Clear();
        }
        // Runs after the colliders because Attach marks bodies dirty; a body that gained several
        // colliders is then rebuilt with all of them in place.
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

    /// <summary>
    /// Searches the collider's own object first, then its parents, so the nearest rigid body that
    /// has a library body wins. Null sends the collider to a static body.
    /// </summary>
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
        // A collider that cannot be dynamic becomes static even when it sits beneath a rigid body.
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
        // The local centre is scaled before it is turned: centre (0, 1, 0) at scale 2 without
        // rotation puts the body 2 above the object.
        body.Position = (pos + Vector3.Transform(c.LocalCenter * scale, rot)).ToJ();
        body.Orientation = rot.ToJ();
        // Static bodies need no handler, since the pair filter only lets a pair through when one
        // side is dynamic, and that side raises the event.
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
        c.OwnBodyStamp = c.Transform.ChainStamp;
        c.AttachedRigidbody = null;
        c.IsAttached = true;
    }

    private void Detach(Collider c, bool purgeEvents)
    {
        if (!c.IsAttached) return;
        // Must come before the collider is unhooked; it only queues the exit events, delivery
        // happens later.
        if (purgeEvents) ForgetPairs(c);
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.OwnBody is { } own)
        {
            own.BeginCollide -= _onBeginCollide;
            own.Tag = null;
            if (!_disposed) _world.Remove(own);
            c.OwnBody = null;
            // OwnsKinematicBody must still have the value it had in Attach, or the collider would
            // stay behind in the other list.
            if (c.OwnsKinematicBody) _movers.Remove(c);
            else _statics.Remove(c);
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            if (rb.Body is not null && !_disposed)
                foreach (var s in c.Shapes)
                    if (s.RigidBody == rb.Body) rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            // The remaining colliders need a new centre of mass and a new share of the mass, which
            // the next rebuild works out.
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
        // The caller must have checked that the body exists, as Flush does.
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
        // Sum of each shape's centre times its volume. Volumes 1 at x = 0 and 3 at x = 4 give 12,
        // and 12 / 4 puts the centre at x = 3.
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
                // Triggers keep their shapes for overlap tests but add neither volume nor inertia.
                if (c.IsTrigger) continue;
                wrapped.CalculateMassInertia(out _, out var com, out var m);
                // Written as a negated comparison so that NaN is dropped along with zero and
                // negative values.
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                volume += m;
                weighted += com.ToV() * m;
            }
            _shapeScratch.Clear();
        }
        // The ?? binds last, so CenterOfMassShift is added only to the computed centre; a custom
        // centre is taken as it is.
        var centre = rb.CustomCenterOfMass ?? (volume > 0f ? weighted / volume : Vector3.Zero) + rb.CenterOfMassShift;
        rb.ComLocal = centre;

        var inertia = JSymmetricMatrix.Zero;
        var shift = centre.ToJ();
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes)
            {
                var ts = (OwnedTransformed)s;
                // Moving the shapes first makes the inertia summed below relative to the centre of
                // mass, which is the body's origin.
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
            // The summed inertia belongs to a mass equal to the volume, so it is scaled to the
            // real one: mass 1200 over volume 8 multiplies it by 150.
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
        // The body sits at the centre of mass, not at the object's origin: root (10, 0, 0) with
        // centre (0, 0.5, 0) and no rotation gives (10, 0.5, 0).
        body.Position = (rootPos + Vector3.Transform(centre, rootRot)).ToJ();
        body.Orientation = rootRot.ToJ();
        if (!rb.IsKinematic)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        // These hold the object's pose rather than the body's, and all start equal so no
        // difference from an earlier pose remains.
        rb.PrevPos = rb.CurrPos = rb.WrittenPos = rootPos;
        rb.PrevRot = rb.CurrRot = rb.WrittenRot = rootRot;
    }

    /// <summary>
    /// Solid sphere formula, 2/5 of mass times radius squared, with radius 0.5: a mass of 1000
    /// gives 100 on each diagonal entry and zero elsewhere.
    /// </summary>
    private static JSymmetricMatrix BallInertia(float mass)
    {
        // A 1 m ball: the body of a shapeless or trigger-only rigid body still needs to turn sensibly.
        float i = 0.4f * mass * 0.25f;
        return new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
    }
}
