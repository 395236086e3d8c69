using System.Numerics;
using System.Runtime.CompilerServices;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
/// <summary>Which wheels the engine drives.</summary>
public enum DriveWheels
{
#pragma warning disable CS1591 // each is named for itself
    Rear, Front, All,
#pragma warning restore CS1591
}

/// <summary>
/// Drives a car made of a <see cref="Rigidbody"/> and four or more <see cref="WheelCollider"/> children: engine
/// with a torque curve, automatic gearbox with reverse, brakes with anti-lock, handbrake, speed-sensitive
/// steering with counter-steer assist, anti-roll bars, downforce and drag. While <see cref="IsPlayerControlled"/>
/// and <see cref="ReadsInput"/> it reads the player's keys and pad each fixed step; otherwise code sets
/// <see cref="Throttle"/>, <see cref="Brake"/>, <see cref="Steer"/> and <see cref="Handbrake"/>.
/// Every setting has a default for an ordinary 1.2 t hatchback; each car template sets its own.
/// </summary>
public sealed partial class VehicleController : Component
{
    private static readonly ConditionalWeakTable<Engine, List<VehicleController>> Registry = new();

    private float _mass = 1200f;
    private Vector3 _centerOfMassOffset = new(0f, -0.2f, 0f);
    private bool _isPlayerControlled = true;
    private float _throttle, _brake, _steer;
    private Rigidbody? _body;
    private WheelSet? _set;
    private bool _warnedSetup;

    // --- settings ---

    /// <summary>Mass in kilograms, given to the car's rigid body. Default 1200.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                if (HasOwner) Log.Warning($"VehicleController on '{Name}': mass {value} is not positive; it stays {_mass}");
                return;
            }
            _mass = value;
            if (_body is not null) _body.Mass = value;
        }
    }

    /// <summary>Peak engine torque, N·m. Default 200.</summary>
    public float PeakTorque { get; set; } = 200f;

    /// <summary>Engine speed of the peak torque, rpm. Default 4200.</summary>
    public float PeakTorqueRpm { get; set; } = 4200f;

    /// <summary>Rev limit, rpm. Default 6800.</summary>
    public float MaxRpm { get; set; } = 6800f;

    /// <summary>Engine speed at idle, rpm. Default 900.</summary>
    public float IdleRpm { get; set; } = 900f;

    /// <summary>Forward gear ratios, first gear first. Default six gears.</summary>
    public float[] GearRatios { get; set; } = [3.3f, 2.1f, 1.5f, 1.15f, 0.92f, 0.78f];

    /// <summary>Reverse gear ratio. Default 3.2.</summary>
    public float ReverseRatio { get; set; } = 3.2f;

    /// <summary>Final drive ratio, applied after every gear. Default 3.9.</summary>
    public float FinalDrive { get; set; } = 3.9f;

    /// <summary>The automatic gearbox changes up here and down below <see cref="DownshiftRpm"/>.</summary>
    public float UpshiftRpm { get; set; } = 6000f;

    /// <summary>The automatic gearbox changes down below this engine speed, rpm. Default 3000.</summary>
    public float DownshiftRpm { get; set; } = 3000f;

    /// <summary>Seconds without drive during a change. Default 0.2.</summary>
    public float ShiftTime { get; set; } = 0.2f;

    /// <summary>Which wheels the engine drives. Default rear.</summary>
    public DriveWheels Drive { get; set; } = DriveWheels.Rear;

    /// <summary>Top speed in km/h; the car never goes faster forward. Default 180.</summary>
    public float MaxSpeedKmh { get; set; } = 180f;

    /// <summary>Top speed in reverse, km/h. Default 30.</summary>
    public float MaxReverseSpeedKmh { get; set; } = 30f;

    /// <summary>Brake torque per front wheel at full pedal, N·m. Default 1800.</summary>
    public float BrakeTorque { get; set; } = 1800f;

    /// <summary>Rear brake torque as a share of the front's. Default 0.6.</summary>
    public float RearBrakeRatio { get; set; } = 0.6f;

    /// <summary>Torque per rear wheel of the handbrake, N·m; enough to lock them. Default 3000.</summary>
    public float HandbrakeTorque { get; set; } = 3000f;

    /// <summary>Keeps the service brakes just under locking the wheels. Default true.</summary>
    public bool AntiLock { get; set; } = true;

    /// <summary>Keeps the drive just under spinning the wheels. Default true.</summary>
    public bool TractionControl { get; set; } = true;

    /// <summary>Steering lock at walking pace, degrees. Default 35.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Share of the lock left at 60 % of top speed and above. Default 0.25.</summary>
    public float HighSpeedSteerRatio { get; set; } = 0.25f;

    /// <summary>
    /// Caps the lock at this multiple of the angle the tyres can hold at the current speed, so full steering at
    /// speed turns hard instead of spinning the car. Zero switches the cap off. Default 1.3.
    /// </summary>
    public float SteerGripMargin { get; set; } = 1.3f;

    /// <summary>How fast the wheel follows the steering input, full lock per second. Default 5.</summary>
    public float SteerSpeed { get; set; } = 5f;

    /// <summary>Assist that turns the front wheels into a slide, as a share of the slide angle. Default 0.5.</summary>
    public float CounterSteerFactor { get; set; } = 0.5f;

    /// <summary>Front anti-roll bar, N per metre of travel difference. Default 6000.</summary>
    public float FrontAntiRoll { get; set; } = 6000f;

    /// <summary>Rear anti-roll bar, N per metre of travel difference. Default 3000.</summary>
    public float RearAntiRoll { get; set; } = 3000f;

    /// <summary>Downforce, N per (m/s)². Default 0.8.</summary>
    public float Downforce { get; set; } = 0.8f;

    /// <summary>Air drag, N per (m/s)². Default 0.42.</summary>
    public float AirDrag { get; set; } = 0.42f;

    /// <summary>Shift of the centre of mass from the centre of the car's colliders (lower is steadier). Default 0.2 m down.</summary>
    public Vector3 CenterOfMassOffset
    {
        get => _centerOfMassOffset;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _centerOfMassOffset = value;
            if (_body is not null) _body.CenterOfMassShift = value;
        }
    }

    /// <summary>Multiplies every tyre's grip. Default 1.</summary>
    public float GripFactor { get; set; } = 1f;

    /// <summary>Rear slip angle (radians) above which the car counts as drifting. Default 0.2 (about 11°).</summary>
    public float DriftSlipAngle { get; set; } = 0.2f;

    /// <summary>Below this speed, km/h, the car never counts as drifting. Default 20.</summary>
    public float DriftMinSpeedKmh { get; set; } = 20f;

    // --- inputs ---

    /// <summary>Accelerator, 0..1; stays 0 while the engine is off.</summary>
    public float Throttle { get => _throttle; set => _throttle = EngineRunning ? Clamp01(value) : 0f; }

    /// <summary>Brake pedal, 0..1; held once stopped it reverses.</summary>
    public float Brake { get => _brake; set => _brake = Clamp01(value); }

    /// <summary>Steering, -1 (left) .. 1 (right).</summary>
    public float Steer { get => _steer; set => _steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    /// <summary>Handbrake: locks the rear wheels while held.</summary>
    public bool Handbrake { get; set; }

    /// <summary>
    /// Selects reverse: the throttle then drives backwards. Taken once the car is nearly stopped. The player's
    /// keys set it themselves (brake held at a standstill reverses; the accelerator at a standstill goes forward).
    /// </summary>
    public bool Reverse { get; set; }

    /// <summary>The player's car. While false the car ignores the player's driving input (and its inputs are released).</summary>
    public bool IsPlayerControlled
    {
        get => _isPlayerControlled;
        set
        {
            if (_isPlayerControlled == value) return;
            _isPlayerControlled = value;
            if (!value) ReleaseInputs();
        }
    }

    /// <summary>Read keys and pad each fixed step (when also player controlled). Default true.</summary>
    public bool ReadsInput { get; set; } = true;

    // --- read-outs ---

    /// <summary>Dashboard speed, km/h, never negative.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the car's heading, m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Engine speed, rpm; 0 while the engine is off.</summary>
    public float Rpm { get; private set; }

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Whether the engine runs; a stopped engine gives no drive and ignores the throttle.</summary>
    public bool EngineRunning { get; private set; } = true;

    /// <summary>Whether the rear slides beyond <see cref="DriftSlipAngle"/> above <see cref="DriftMinSpeedKmh"/>.</summary>
    public bool IsDrifting { get; private set; }

    /// <summary>Whether reverse is selected.</summary>
    public bool IsReversing => Gear < 0;

    /// <summary>Brake lights: the brake pedal (or the handbrake) is on.</summary>
    public bool IsBraking { get; private set; }

    /// <summary>The car's wheels (those under its rigid body).</summary>
    public IReadOnlyList<WheelCollider> Wheels => CurrentSet?.Wheels ?? (IReadOnlyList<WheelCollider>)Array.Empty<WheelCollider>();

    private WheelSet? CurrentSet => _set ?? _body?.WheelData as WheelSet;

    /// <summary>The car's physics body (on the same object), once the controller is enabled.</summary>
    public Rigidbody? Body => _body;

    // --- operations ---

    /// <summary>Engine off: no drive and no throttle input; the brakes hold the car still.</summary>
    public void StopEngine()
    {
        EngineRunning = false;
        _throttle = 0f;
        Gear = 0;
        Rpm = 0f;
    }

    /// <summary>Engine on again after <see cref="StopEngine"/>: first gear, idle revs.</summary>
    public void StartEngine()
    {
        if (EngineRunning) return;
        EngineRunning = true;
        Gear = 1;
        Rpm = IdleRpm;
        Reapply();
    }

    /// <summary>True only when every wheel touches the ground; a car without wheels counts as grounded.</summary>
    public bool AllWheelsGrounded() => CurrentSet is not { } set || set.AllGrounded();

    /// <summary>Sets the suspension travel (metres) of every front wheel and wakes the car.</summary>
    public void SetFrontSuspensionDistance(float distance)
    {
        foreach (var w in Wheels) if (w.IsFrontResolvedOrMarked()) w.SuspensionDistance = distance;
        Reapply();
    }

    /// <summary>Every wheel that is not a front wheel.</summary>
    public void SetRearSuspensionDistance(float distance)
    {
        foreach (var w in Wheels) if (!w.IsFrontResolvedOrMarked()) w.SuspensionDistance = distance;
        Reapply();
    }

    /// <summary>Sets the camber (degrees) of every front wheel and wakes the car.</summary>
    public void SetFrontCamber(float degrees)
    {
        foreach (var w in Wheels) if (w.IsFrontResolvedOrMarked()) w.Camber = degrees;
        Reapply();
    }

    /// <summary>Sets the camber (degrees) of every rear wheel and wakes the car.</summary>
    public void SetRearCamber(float degrees)
    {
        foreach (var w in Wheels) if (!w.IsFrontResolvedOrMarked()) w.Camber = degrees;
        Reapply();
    }

    /// <summary>Wakes the car so that changed settings take effect at once.</summary>
    public void Reapply()
    {
        if (_body is not null)
        {
            _body.Mass = _mass;
            _body.CenterOfMassShift = _centerOfMassOffset;
            _body.WakeUp();
        }
        CurrentSet?.Wake();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var list = Registry.GetOrCreateValue(Engine);
        if (!list.Contains(this)) list.Add(this);
        _body = GetComponent<Rigidbody>();
        if (_body is null)
        {
            Log.Warning($"VehicleController on '{Name}' needs a Rigidbody on the same object; the car will not drive");
            return;
        }
        _body.Mass = _mass;
        _body.CenterOfMassShift = _centerOfMassOffset;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Registry.TryGetValue(Engine, out var list)) list.Remove(this);
        if (_set is not null && _set.Driver == this) _set.Driver = null;
        _set = null;
    }

    /// <summary>The first enabled controller flagged as the player's, in the engine's scenes.</summary>
    internal static VehicleController? FindPlayer(Engine engine)
    {
        if (!Registry.TryGetValue(engine, out var list)) return null;
        foreach (var c in list)
            if (c.IsPlayerControlled && c.IsActiveAndEnabled) return c;
        return null;
    }

    private bool EnsureWheels()
    {
        if (_set is null && _body?.WheelData is WheelSet set)
        {
            _set = set;
            set.Driver = this;
        }
        if (_set is not null && _set.Driver != this) _set.Driver = this;
        if (!_warnedSetup && (_body is null || _set is null || _set.Wheels.Count < 4))
        {
            _warnedSetup = true;
            Log.Warning($"VehicleController on '{Name}' has {(_set?.Wheels.Count ?? 0)} wheels{(_body is null ? " and no Rigidbody" : "")}; a car needs a Rigidbody and four WheelColliders");
        }
        return _set is not null && _body is not null;
    }

    private void ReleaseInputs()
    {
        _throttle = 0f;
        _brake = 0f;
        _steer = 0f;
        Handbrake = false;
        Reverse = false;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
