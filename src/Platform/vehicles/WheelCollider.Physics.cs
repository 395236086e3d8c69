using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Vehicles;

// The wheel's share of each physics step: one ground ray per world step, then per sub-step the suspension
// push and the tyre forces, applied at once as impulses so the next wheel sees their effect.
public sealed partial class WheelCollider
{
    /// <summary>Part of the travel the wheel sits at when the car rests.</summary>
    internal const float RestFraction = 0.5f;

    /// <summary>Natural frequency (Hz) and damping ratio of an automatically tuned corner.</summary>
    internal const float AutoFrequency = 1.7f;
    internal const float AutoDampingRatio = 0.4f;

    /// <summary>Slip angle (rad) and slip ratio at which the tyre gives its most.</summary>
    internal const float PeakSlipAngle = 0.14f;
    internal const float PeakSlipRatio = 0.12f;

    /// <summary>Share of peak grip left to a tyre sliding well past its peak.</summary>
    internal const float SlidingGrip = 0.78f;

    internal const float RollingResistance = 0.012f;
    internal const float CamberThrust = 0.5f;

    /// <summary>The ray looks this much past full droop, so a wheel finds the ground it will reach within the step.</summary>
    private const float CastMargin = 0.1f;

    private Vector3 _mountLocal;
    private Vector3 _cachedLocalPosition = new(float.NaN);
    private bool _hasHit;
    private Vector3 _hitPoint;
    private Vector3 _hitNormal;
    private Collider? _hitCollider;
    private Rigidbody? _groundBody;

    private Vector3 _up;
    private Vector3 _carForward;
    private Vector3 _contact;
    private float _springForce;
    private float _load;
    private float _omega;
    private float _spin;
    private float _visualCompression;
    private float _lastSlipRatio;

    internal float SprungMass = 300f;
    internal float ExtraSuspensionForce;
    internal bool IsFrontResolved;

    internal Vector3 MountLocal => _mountLocal;
    internal float Side => _mountLocal.X >= 0f ? 1f : -1f;
    internal float Load => _load;
    internal float Omega => _omega;

    internal float EffectiveSpring => _spring > 0f ? _spring : SprungMass * Square(2f * MathF.PI * AutoFrequency);

    internal float EffectiveDamper
    {
        get
        {
            if (_damper > 0f) return _damper;
            return 2f * AutoDampingRatio * MathF.Sqrt(EffectiveSpring * SprungMass);
        }
    }

    private float Inertia => MathF.Max(0.25f, 0.5f * _mass * _radius * _radius);

    private static float Square(float x) => x * x;

    /// <summary>The mount in the car's frame; followed again only when the wheel object itself moves.</summary>
    internal void RefreshMount(Rigidbody car)
    {
        var local = Transform.LocalPosition;
        if (local == _cachedLocalPosition) return;
        _cachedLocalPosition = local;
        _mountLocal = car.Transform.InverseTransformPoint(Transform.Position);
    }

    internal void Cast(PhysicsWorld world, Rigidbody car)
    {
        var mount = car.BodyPointToWorld(_mountLocal);
        var up = Vector3.Transform(Vector3.UnitY, car.BodyRotation);
        _hasHit = world.Raycast(mount, -up, _suspension + _radius + CastMargin, out var hit, LayerMask, car, hitTriggers: false, staticOnly: false, skip: _ignored);
        if (!_hasHit)
        {
            _hitCollider = null;
            _groundBody = null;
            return;
        }
        _hitPoint = hit.Point;
        _hitNormal = hit.Normal;
        _hitCollider = hit.Collider;
        _groundBody = hit.Rigidbody;
    }

    /// <summary>Where the wheel meets the plane of the ground found this step, and the spring and damper push.</summary>
    internal void UpdateContact(Rigidbody car, float gravity)
    {
        ExtraSuspensionForce = 0f;
        _springForce = 0f;
        _load = 0f;
        var rot = car.BodyRotation;
        _up = Vector3.Transform(Vector3.UnitY, rot);
        _carForward = Vector3.Transform(Vector3.UnitZ, rot);
        bool grounded = false;
        if (_hasHit)
        {
            var mount = car.BodyPointToWorld(_mountLocal);
            float denom = -Vector3.Dot(_up, _hitNormal);
            // A wall-like surface under the wheel cannot carry it.
            if (denom < -0.2f)
            {
                float dist = Vector3.Dot(_hitPoint - mount, _hitNormal) / denom;
                float x = _suspension - (dist - _radius);
                if (x > 0f && dist > -_radius)
                {
                    grounded = true;
                    _contact = mount - _up * dist;
                    float k = EffectiveSpring;
                    float c = EffectiveDamper;
                    var rel = car.GetPointVelocity(_contact) - GroundVelocity(_contact);
                    float xDot = -Vector3.Dot(rel, _up);
                    float force = SprungMass * gravity + k * (x - _suspension * RestFraction) + c * xDot;
                    // Past full travel a stiff bump stop takes over so the chassis does not slam the road.
                    if (x > _suspension) force += 4f * k * (x - _suspension) + c * xDot;
                    _springForce = MathF.Max(0f, force);
                    _load = _springForce * MathF.Max(0f, -denom);
                    Compression = x;
                    _visualCompression = MathF.Min(x, _suspension);
                }
            }
        }
        if (!grounded)
        {
            Compression = 0f;
            _visualCompression = 0f;
        }
        IsGrounded = grounded;
    }

    internal void ApplySuspension(Rigidbody car, float h)
    {
        if (!IsGrounded)
        {
            SuspensionForce = 0f;
            return;
        }
        float force = MathF.Max(0f, _springForce + ExtraSuspensionForce);
        SuspensionForce = force;
        _load = force * MathF.Max(0f, Vector3.Dot(_up, _hitNormal));
        if (force <= 0f) return;
        var impulse = _up * (force * h);
        car.ApplyImpulseRaw(impulse, _contact);
        PushGround(-impulse);
    }

    /// <summary>
    /// Tyre forces for one sub-step. Along the wheel the rim and the road are solved together with the wheel's
    /// spin and brake (so a held brake really holds, and a locked wheel really slides); across it the force
    /// follows the grip curve of the slip angle but never more than stops the sideways motion this sub-step.
    /// Both are then kept inside the friction circle.
    /// </summary>
    internal void ApplyTyre(Rigidbody car, float h, Vector3 gravity, float gripScale)
    {
        float inertia = Inertia;
        float brake = _brakeTorque;
        if (!IsGrounded)
        {
            float w = _omega + _motorTorque * h / inertia;
            _omega = Brake(w, brake * h / inertia);
            ForwardSlip = 0f;
            SidewaysSlip = 0f;
            _lastSlipRatio = 0f;
            _spin = WrapAngle(_spin + _omega * h);
            return;
        }

        var n = _hitNormal;
        var heading = Vector3.Transform(_carForward, Quaternion.CreateFromAxisAngle(_up, -_steerAngle * MathUtil.Deg2Rad));
        var f = heading - n * Vector3.Dot(heading, n);
        float fl = f.Length();
        if (fl < 1e-4f) return;
        f /= fl;
        var right = Vector3.Cross(f, n);

        var v = car.GetPointVelocity(_contact) - GroundVelocity(_contact);
        if (car.UseGravity) v += gravity * h;
        float vLong = Vector3.Dot(v, f);
        float vLat = Vector3.Dot(v, right);
        float load = _load;
        float r = _radius;

        float camberAbs = MathF.Abs(_camber);
        float mu = Grip * gripScale * (1f - 0.01f * MathF.Max(0f, camberAbs - 3f));
        mu = MathF.Max(0f, mu);

        // Along the wheel: unknown tyre impulse p (on the car, forward) and brake impulse q on the wheel.
        float mLong = car.EffectiveMass(_contact, f);
        float w0 = _omega + _motorTorque * h / inertia;
        float capacity = (brake + RollingResistance * load * r) * h;
        float invSum = r * r / inertia + (float.IsFinite(mLong) ? 1f / mLong : 0f);
        float u0 = w0 * r - vLong;
        float pFree = u0 / invSum;
        float w1 = w0 - pFree * r / inertia;
        float p, omega;
        if (capacity > 0f && MathF.Abs(w1) * inertia <= capacity)
        {
            float pLock = -vLong * (float.IsFinite(mLong) ? mLong : 0f);
            float q = pLock * r - w0 * inertia;
            if (MathF.Abs(q) <= capacity)
            {
                p = pLock;
                omega = 0f;
            }
            else
            {
                q = MathF.CopySign(capacity, q);
                p = (u0 + r * q / inertia) / invSum;
                omega = w0 + (q - p * r) / inertia;
            }
        }
        else
        {
            float q = capacity > 0f ? -MathF.CopySign(capacity, w1) : 0f;
            p = (u0 + r * q / inertia) / invSum;
            omega = w0 + (q - p * r) / inertia;
        }

        // Across the wheel.
        float slipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 0.5f));
        float mLat = car.EffectiveMass(_contact, right);
        float need = -vLat * (float.IsFinite(mLat) ? mLat : 0f);
        float curve = mu * load * GripCurve(MathF.Abs(slipAngle) / PeakSlipAngle) * h;
        float pLat = Math.Clamp(need, -curve, curve);
        // Camber thrust leans the tyre's grip towards its tilt; it fades out at walking pace so a parked car stays put.
        float thrustScale = Math.Clamp(MathF.Abs(vLong) / 5f, 0f, 1f);
        pLat += Side * (_camber * MathUtil.Deg2Rad) * load * CamberThrust * h * thrustScale;

        // Friction circle: a tyre spinning or locked well past its peak has less to give.
        float slipNorm = MathF.Abs(_lastSlipRatio) / PeakSlipRatio;
        float limit = mu * load * h * (slipNorm <= 1f ? 1f : GripCurve(slipNorm));
        float total = MathF.Sqrt(p * p + pLat * pLat);
        if (total > limit)
        {
            float s = total > 0f ? limit / total : 0f;
            p *= s;
            pLat *= s;
            omega = Brake(w0 - p * r / inertia, capacity / inertia);
        }

        _omega = omega;
        var impulse = f * p + right * pLat;
        car.ApplyImpulseRaw(impulse, _contact);
        PushGround(-impulse);

        float slipRatio = (omega * r - vLong) / MathF.Max(MathF.Abs(vLong), 1f);
        _lastSlipRatio = slipRatio;
        ForwardSlip = slipRatio;
        SidewaysSlip = slipAngle;
        _spin = WrapAngle(_spin + omega * h);
        GroundHit = new WheelHit(_contact, n, _hitCollider!, SuspensionForce, slipRatio, slipAngle);
    }

    /// <summary>Rises to 1 at the peak slip (x = 1), then falls away towards the sliding grip.</summary>
    internal static float GripCurve(float x)
    {
        if (x <= 1f) return x * (2f - x);
        return 1f - (1f - SlidingGrip) * MathF.Min(1f, (x - 1f) * 0.5f);
    }

    /// <summary>Slows a spin towards zero by at most the given change, never past it.</summary>
    private static float Brake(float omega, float maxChange)
    {
        if (maxChange <= 0f) return omega;
        if (MathF.Abs(omega) <= maxChange) return 0f;
        return omega - MathF.CopySign(maxChange, omega);
    }

    private static float WrapAngle(float a)
    {
        const float TwoPi = 2f * MathF.PI;
        if (a > TwoPi || a < -TwoPi) a %= TwoPi;
        return a;
    }

    private Vector3 GroundVelocity(Vector3 point) =>
        _groundBody is { IsBodyActive: true } g ? g.GetPointVelocity(point) : Vector3.Zero;

    private void PushGround(Vector3 impulse)
    {
        if (_groundBody is { IsBodyActive: true, IsKinematic: false } g) g.ApplyImpulseRaw(impulse, _contact);
    }

    /// <summary>Front wheel by mark or by position, resolved now even before the first physics step.</summary>
    internal bool IsFrontResolvedOrMarked()
    {
        if (Set is null) return _isFront || Transform.LocalPosition.Z > 0f;
        Set.EnsureRoles();
        return IsFrontResolved;
    }

    internal void StopSpinning()
    {
        _omega = 0f;
        _lastSlipRatio = 0f;
        ForwardSlip = 0f;
        SidewaysSlip = 0f;
    }
}
