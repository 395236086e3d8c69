using System.Numerics;
using CamberCity.Platform.Time;
using Jitter2;
using Jitter2.LinearMath;

namespace CamberCity.Platform.Physics;

// One engine tick: transforms in, world steps with their callbacks, transforms out.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        // With nothing that can move, a world step finds nothing new: skip its fixed cost (menus, boot).
        if (_bodies.Count == 0 && _movers.Count == 0) return;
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
        SyncBodiesFromTransforms();
        SyncOwnBodies(_statics);
        SyncOwnBodies(_movers);
    }

    private void SyncBodiesFromTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            // Nothing on the chain changed since the pose was written: it is the one the body has (working the
            // world pose out of the chain for every car, twice a frame, was most of this loop).
            long stamp = t.ChainStamp;
            if (stamp == rb.WrittenStamp) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == rb.WrittenPos && rot == rb.WrittenRot)
            {
                rb.WrittenStamp = stamp;
                continue;
            }
            MoveBody(rb, pos, rot);
        }
    }

    /// <summary>A body teleported by code: the library's body takes its transform's pose now, not at the next step.</summary>
    internal void TakePose(Rigidbody rb)
    {
        if (_inStep || _disposed || rb.Body is null) return;
        var t = rb.Transform;
        MoveBody(rb, t.Position, t.Rotation);
    }

    private static void MoveBody(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var body = rb.Body!;
        body.Data.Orientation = rot.ToJ();
        body.Position = (pos + Vector3.Transform(rb.ComLocal, rot)).ToJ();
        body.SetActivationState(true);
        // Drawn where it was put: nothing in between the old pose and the new one.
        rb.PrevPos = rb.CurrPos = rb.WrittenPos = pos;
        rb.PrevRot = rb.CurrRot = rb.WrittenRot = rot;
        rb.WrittenStamp = rb.Transform.ChainStamp;
    }

    private static void SyncOwnBodies(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.Transform;
            // Nothing on the way from the root changed: the pose is the one the body has (most colliders, most ticks).
            long stamp = t.ChainStamp;
            if (stamp == c.OwnBodyStamp) continue;
            c.OwnBodyStamp = stamp;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == c.OwnBodyPos && rot == c.OwnBodyRot) continue;
            var body = c.OwnBody!;
            body.Data.Orientation = rot.ToJ();
            body.Position = (pos + Vector3.Transform(c.LocalCenter * t.LossyScale, rot)).ToJ();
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
            var com = rb.TargetPosition is { } p ? (p + Vector3.Transform(rb.ComLocal, rot)).ToJ() : body.Position;
            body.Data.Orientation = rot.ToJ();
            // A body that glided this tick is where its steps took it to within rounding, and its shapes were placed
            // in the broad phase at the end of the last step: the exact pose goes into its data alone (through the
            // setter it cost a tree update per car and tick, a seventh of the city's frame). One that did not take
            // part in the steps (asleep) goes through the setter, which places its shapes and wakes it.
            if (body.IsActive) body.Data.Position = com;
            else body.Position = com;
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
        rb.WrittenStamp = t.ChainStamp;
    }

    internal void DispatchEvents()
    {
        if (_disposed) return;
        DispatchQueued();
    }

    internal void UpdateInterpolation(float alpha)
    {
        if (_disposed || _inStep) return;
        // A body that code moved by its transform since the last write goes where it was put; drawing the
        // old in-between pose over it would undo the move whenever a frame has no physics step. Only bodies
        // are drawn in between; static colliders moved by code follow at the next step.
        SyncBodiesFromTransforms();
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
}
