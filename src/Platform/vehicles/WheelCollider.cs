using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Vehicles;

/// <summary>Where a wheel touches the ground.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, Collider Collider, float Force, float ForwardSlip, float SidewaysSlip);

/// <summary>
/// A ray-cast wheel on a child object of a car (the object's position is the suspension mount). Each physics
/// step it casts from the mount down the car's up axis, and each sub-step it pushes the body with a spring and
/// damper and with tyre forces at the contact point. The wheel spins with its own inertia under motor and brake
/// torque. Units: metres, newtons, newton metres, degrees for angles you set.
/// </summary>
public sealed partial class WheelCollider : Component
{
    /// <summary>Suspension travel a value of zero or less becomes.</summary>
    public const float MinSuspensionDistance = 0.05f;

    private float _radius = 0.34f;
    private float _suspension = 0.23f;
    private float _spring;
    private float _damper;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private float _camber;
    private float _mass = 20f;
    private bool _isFront;
    private string? _deferredComplaint;

    internal WheelSet? Set;

    /// <summary>Tyre radius, metres. Default 0.34.</summary>
    public float Radius
    {
        get => _radius;
        set { if (SetPositive(ref _radius, value, "radius")) Wake(); }
    }

    /// <summary>
    /// Suspension travel below the mount, metres; at rest the wheel sits at half of it (the spring is preloaded
    /// to carry the car there), so it sets the ride height. Zero or less becomes <see cref="MinSuspensionDistance"/>.
    /// Default 0.23.
    /// </summary>
    public float SuspensionDistance
    {
        get => _suspension;
        set
        {
            float v = float.IsFinite(value) && value > 0f ? MathF.Max(value, MinSuspensionDistance) : MinSuspensionDistance;
            if (v == _suspension) return;
            _suspension = v;
            Wake();
        }
    }

    /// <summary>Spring rate, N/m. Zero (the default) tunes it from the load on this wheel to about 1.7 Hz.</summary>
    public float Spring
    {
        get => _spring;
        set { _spring = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; Wake(); }
    }

    /// <summary>Damper rate, N·s/m. Zero (the default) gives about 0.4 of critical damping for the spring.</summary>
    public float Damper
    {
        get => _damper;
        set { _damper = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; Wake(); }
    }

    /// <summary>Drive torque on the axle, N·m; positive drives forward.</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set
        {
            float v = float.IsFinite(value) ? value : 0f;
            if (v == _motorTorque) return;
            _motorTorque = v;
            if (v != 0f) Wake();
        }
    }

    /// <summary>Brake torque, N·m, zero or more; it holds the wheel still up to that torque.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Steering angle in degrees; positive turns the car to its right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, -89f, 89f) : 0f;
            if (v == _steerAngle) return;
            _steerAngle = v;
            Wake();
        }
    }

    /// <summary>
    /// Camber in degrees; positive leans the top of the wheel in towards the car (the stance look the tuning shop sells), negative splays it out. It tilts the drawn wheel and
    /// adds a little sideways thrust (and, past 3°, takes a little grip).
    /// </summary>
    public float Camber
    {
        get => _camber;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, -30f, 30f) : 0f;
            if (v == _camber) return;
            _camber = v;
            Wake();
        }
    }

    /// <summary>Mass of wheel and tyre, kilograms; with the radius it sets how quickly the wheel spins up. Default 20.</summary>
    public float Mass
    {
        get => _mass;
        set => SetPositive(ref _mass, value, "mass");
    }

    /// <summary>Peak tyre friction coefficient. Default 1.05.</summary>
    public float Grip { get; set; } = 1.05f;

    /// <summary>Marks a front wheel. When no wheel of a car is marked, wheels ahead of the centre (local z > 0) are front.</summary>
    public bool IsFront
    {
        get => _isFront;
        set
        {
            _isFront = value;
            Set?.RolesChanged();
        }
    }

    /// <summary>Layers the wheel stands on. Default all.</summary>
    public int LayerMask { get; set; } = ~0;

    private List<Collider>? _ignored;

    /// <summary>
    /// Makes the wheel roll through a collider as if it were not there (or, with <paramref name="ignore"/> false,
    /// stand on it again): the tyre of a car that breaks a prop does not climb its falling pieces. Lasts until undone.
    /// </summary>
    public void IgnoreCollider(Collider other, bool ignore = true)
    {
        if (other is null) return;
        if (ignore)
        {
            _ignored ??= new List<Collider>();
            for (int i = _ignored.Count - 1; i >= 0; i--)
                if (_ignored[i].IsDestroyed) _ignored.RemoveAt(i);
            if (!_ignored.Contains(other)) _ignored.Add(other);
        }
        else _ignored?.Remove(other);
    }

    /// <summary>Whether <see cref="IgnoreCollider"/> has switched the collider off for this wheel.</summary>
    public bool IsIgnoring(Collider other) => _ignored is not null && _ignored.Contains(other);

    // --- read-outs ---

    /// <summary>Whether the wheel touched the ground in the last sub-step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Contact of the last sub-step; only meaningful while <see cref="IsGrounded"/>.</summary>
    public WheelHit GroundHit { get; private set; }

    /// <summary>The last contact, and whether the wheel is on the ground.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = GroundHit;
        return IsGrounded;
    }

    /// <summary>Spin of the wheel, rad/s; positive rolls forward.</summary>
    public float AngularVelocity => _omega;

    /// <summary>Spin of the wheel in revolutions per minute.</summary>
    public float Rpm => AngularVelocity * (60f / (2f * MathF.PI));

    /// <summary>Slip ratio: (rim speed − ground speed) / ground speed; positive spins, negative locks.</summary>
    public float ForwardSlip { get; private set; }

    /// <summary>Slip angle in radians; positive when the tyre slides towards the car's right.</summary>
    public float SidewaysSlip { get; private set; }

    /// <summary>How far the suspension is compressed from full extension, metres.</summary>
    public float Compression { get; private set; }

    /// <summary>Push of the suspension on the car, newtons.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Where the wheel is drawn: at its suspension position, turned by steer, camber and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var mount = Transform.Position;
        var car = Set?.Body;
        var carRot = car is not null && !car.IsDestroyed && car.HasOwner ? car.Transform.Rotation : Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, carRot);
        float hang = Math.Clamp(_suspension - _visualCompression, 0f, _suspension);
        position = mount - up * hang;
        float side = _mountLocal.X >= 0f ? 1f : -1f;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_steerAngle * MathUtil.Deg2Rad);
        var camber = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _camber * side * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        rotation = Quaternion.Normalize(carRot * steer * camber * spin);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var rb = GetComponentInParent<Rigidbody>();
        if (rb is null || !rb.IsActiveAndEnabled)
        {
            Log.Warning($"WheelCollider on '{Name}' has no enabled Rigidbody above it; it does nothing");
            return;
        }
        WheelSet.Join(this, rb);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Set?.Leave(this);
        Set = null;
        IsGrounded = false;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (_deferredComplaint is null) return;
        Log.Warning($"WheelCollider on '{Name}': {_deferredComplaint}");
        _deferredComplaint = null;
    }

    private void Wake() => Set?.Wake();

    private bool SetPositive(ref float field, float value, string what)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            string msg = $"{what} {value} is not positive; it stays {field}";
            if (HasOwner) Log.Warning($"WheelCollider on '{Name}': {msg}");
            else _deferredComplaint = msg;
            return false;
        }
        if (field == value) return false;
        field = value;
        return true;
    }
}
