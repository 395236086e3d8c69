using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Vehicles;

// Engine, gearbox, pedals and steering once per fixed step; limits, anti-roll and aerodynamics per sub-step.
public sealed partial class VehicleController : IWheelDriver
{
    private const float TwoPi = 2f * MathF.PI;
    private const float Driveline = 0.9f;
    /// <summary>Below this speed (m/s) the car counts as stopped: the brake pedal may select reverse.</summary>
    private const float StoppedSpeed = 0.3f;

    private float[] _motorCommand = [];
    private float[] _brakeCommand = [];
    private bool[] _serviceBrake = [];
    private float _steerSmoothed;
    private float _shiftTimer;
    private float _pedalThrottle;
    private float _pedalBrake;
    private float _wheelBase;

    float IWheelDriver.GripFactor => GripFactor;

    bool IWheelDriver.WantsToMove => EngineRunning && _pedalThrottle > 0.01f;

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (_isPlayerControlled && ReadsInput)
        {
            Engine.Ui.ClaimDirections();
            ReadPlayerInput(Input);
        }
        if (!EnsureWheels()) return;
        var body = _body!;
        var wheels = _set!.Wheels;
        if (_motorCommand.Length != wheels.Count)
        {
            _motorCommand = new float[wheels.Count];
            _brakeCommand = new float[wheels.Count];
            _serviceBrake = new bool[wheels.Count];
        }
        _set.EnsureRoles();
        _wheelBase = WheelBase(wheels);
        float dt = Time.FixedDeltaTime;

        var rot = body.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(-Vector3.UnitX, rot);
        var velocity = body.Velocity;
        float fwd = Vector3.Dot(velocity, forward);
        ForwardSpeed = fwd;
        SpeedKmh = MathF.Abs(fwd) * 3.6f;

        ChoosePedals(fwd);
        float driveTorque = EngineRunning ? RunEngine(wheels, dt, fwd) : 0f;
        if (!EngineRunning)
        {
            Rpm = 0f;
            Gear = 0;
        }
        Distribute(wheels, driveTorque, fwd);
        SteerWheels(wheels, dt, fwd, Vector3.Dot(velocity, right));
        IsDrifting = DetectDrift(wheels);
    }

    /// <summary>
    /// The bound pedal keys (W/S by default) or Up/Down, the steering keys (A/D) or Left/Right (the horizontal axis), the
    /// handbrake's key and pad button (Space, south); pad triggers and left stick.
    /// The "back" pedal brakes while the car rolls forward and, once it stands, reverses; the "go" pedal does the
    /// same the other way round.
    /// </summary>
    private void ReadPlayerInput(InputState input)
    {
        bool live = !input.GameplaySuspended;
        float go = live ? MathF.Max(input.GetAction(InputAction.Accelerate) || input.GetKey(Key.Up) ? 1f : 0f, Clamp01(input.RightTrigger)) : 0f;
        float back = live ? MathF.Max(input.GetAction(InputAction.Brake) || input.GetKey(Key.Down) ? 1f : 0f, Clamp01(input.LeftTrigger)) : 0f;
        float fwd = ForwardSpeed;
        if (!Reverse && back > 0.1f && go < 0.05f && fwd < StoppedSpeed) Reverse = true;
        else if (Reverse && go > 0.1f && back < 0.05f && fwd > -StoppedSpeed) Reverse = false;
        if (Reverse)
        {
            Throttle = back;
            Brake = go;
        }
        else
        {
            Throttle = go;
            Brake = back;
        }
        Steer = input.GetAxis("Horizontal");
        Handbrake = input.GetAction(InputAction.Handbrake);
    }

    /// <summary>Pedals as the engine and brakes see them; the gear follows <see cref="Reverse"/> once the car stands.</summary>
    private void ChoosePedals(float fwd)
    {
        if (!EngineRunning)
        {
            // Parked on its brakes: held still, but no brake lamps.
            _pedalThrottle = 0f;
            _pedalBrake = 0f;
            IsBraking = false;
            return;
        }
        if (Gear == 0) Gear = 1;
        if (Reverse && Gear > 0 && fwd < StoppedSpeed)
        {
            Gear = -1;
            _shiftTimer = 0f;
        }
        else if (!Reverse && Gear < 0 && fwd > -StoppedSpeed)
        {
            Gear = 1;
            _shiftTimer = 0f;
        }
        // Asking for the other direction while still rolling brakes first.
        bool wrongWay = (Reverse && Gear > 0) || (!Reverse && Gear < 0);
        _pedalThrottle = wrongWay ? 0f : _throttle;
        _pedalBrake = wrongWay ? MathF.Max(_brake, _throttle) : _brake;
        IsBraking = _pedalBrake > 0.05f || (Handbrake && SpeedKmh > 1f);
    }

    /// <summary>Engine speed from the driven wheels (with a slipping clutch near standstill), gear changes, and the torque it gives.</summary>
    private float RunEngine(List<WheelCollider> wheels, float dt, float fwd)
    {
        float ratio = Gear < 0 ? ReverseRatio : GearRatios.Length == 0 ? 1f : GearRatios[Math.Clamp(Gear, 1, GearRatios.Length) - 1];
        float wheelOmega = DrivenWheelOmega(wheels);
        float wheelRpm = MathF.Abs(wheelOmega) * ratio * FinalDrive * (60f / TwoPi);
        // Shift on road speed, not on a spinning wheel, so wheelspin does not make the box hunt.
        float radius = DrivenWheelRadius(wheels);
        float roadRpm = MathF.Abs(fwd) / radius * ratio * FinalDrive * (60f / TwoPi);

        if (_shiftTimer > 0f) _shiftTimer -= dt;
        else if (Gear >= 1 && GearRatios.Length > 0)
        {
            if (roadRpm > UpshiftRpm && Gear < GearRatios.Length && _pedalThrottle > 0.05f)
            {
                Gear++;
                _shiftTimer = ShiftTime;
            }
            else if (Gear > 1 && roadRpm < DownshiftRpm && roadRpm * GearRatios[Gear - 2] / GearRatios[Gear - 1] < UpshiftRpm * 0.9f)
            {
                Gear--;
                _shiftTimer = ShiftTime * 0.5f;
            }
        }

        float launchRpm = IdleRpm + _pedalThrottle * (0.55f * MaxRpm - IdleRpm);
        float rpm = MathF.Max(wheelRpm, MathF.Max(IdleRpm, SpeedKmh < 15f ? launchRpm : IdleRpm));
        Rpm = MathF.Min(rpm, MaxRpm);
        if (_shiftTimer > 0f || wheelRpm >= MaxRpm) return 0f;

        float torque = EngineTorqueAt(rpm) * _pedalThrottle;
        if (_pedalThrottle < 0.02f && SpeedKmh > 8f)
            torque = -0.15f * PeakTorque * (rpm / MaxRpm); // engine braking, opposing the wheels
        float wheelTorque = torque * ratio * FinalDrive * Driveline;

        // Governor: the drive fades out over the last few km/h before the top speed.
        float limit = Gear < 0 ? MaxReverseSpeedKmh : MaxSpeedKmh;
        float margin = MathF.Max(3f, 0.03f * limit);
        if (torque > 0f) wheelTorque *= Math.Clamp((limit - SpeedKmh) / margin, 0f, 1f);
        return Gear < 0 ? -wheelTorque : wheelTorque;
    }

    /// <summary>Torque at an engine speed: 60 % at idle rising to the peak, then down to 70 % at the limiter.</summary>
    public float EngineTorqueAt(float rpm)
    {
        float peakRpm = Math.Clamp(PeakTorqueRpm, IdleRpm + 1f, MaxRpm - 1f);
        float share = rpm <= peakRpm
            ? 0.6f + 0.4f * SmoothStep(Math.Clamp((rpm - IdleRpm) / (peakRpm - IdleRpm), 0f, 1f))
            : 1f - 0.3f * Math.Clamp((rpm - peakRpm) / (MaxRpm - peakRpm), 0f, 1f);
        return PeakTorque * share;
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);

    private float DrivenWheelOmega(List<WheelCollider> wheels)
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in wheels)
        {
            if (!IsDriven(w)) continue;
            sum += w.Omega;
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    private float DrivenWheelRadius(List<WheelCollider> wheels)
    {
        foreach (var w in wheels)
            if (IsDriven(w)) return w.Radius;
        return wheels.Count > 0 ? wheels[0].Radius : 0.34f;
    }

    private bool IsDriven(WheelCollider w) => Drive switch
    {
        DriveWheels.Front => w.IsFrontResolved,
        DriveWheels.Rear => !w.IsFrontResolved,
        _ => true,
    };

    private void Distribute(List<WheelCollider> wheels, float driveTorque, float fwd)
    {
        int driven = 0;
        foreach (var w in wheels) if (IsDriven(w)) driven++;
        bool holding = !EngineRunning
            || (_pedalThrottle < 0.01f && _pedalBrake < 0.01f && MathF.Abs(fwd) < StoppedSpeed);
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float motor = driven > 0 && IsDriven(w) ? driveTorque / driven : 0f;
            float brakeShare = w.IsFrontResolved ? 1f : RearBrakeRatio;
            float brake = _pedalBrake * BrakeTorque * brakeShare;
            bool service = brake > 0f;
            // A car left standing holds itself on the brakes (and with the engine off, fully).
            if (holding) brake = MathF.Max(brake, (EngineRunning ? 0.5f : 1f) * BrakeTorque * brakeShare);
            if (Handbrake && !w.IsFrontResolved)
            {
                brake = MathF.Max(brake, HandbrakeTorque);
                motor = 0f;
                service = false;
            }
            _motorCommand[i] = motor;
            _brakeCommand[i] = brake;
            _serviceBrake[i] = service;
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
    }

    private void SteerWheels(List<WheelCollider> wheels, float dt, float fwd, float sideways)
    {
        _steerSmoothed = MathUtil.MoveTowards(_steerSmoothed, _steer, SteerSpeed * dt);
        float maxSpeed = MathF.Max(1f, MaxSpeedKmh / 3.6f);
        float t = Math.Clamp(MathF.Abs(fwd) / (0.6f * maxSpeed), 0f, 1f);
        float lockAngle = MaxSteerAngle * (1f + (HighSpeedSteerRatio - 1f) * t);
        if (SteerGripMargin > 0f && _wheelBase > 0f)
        {
            // Past the angle the tyres can hold at this speed more lock only scrubs or spins the car.
            float v = MathF.Max(MathF.Abs(fwd), 1f);
            float gripAngle = MathF.Atan(_wheelBase * 0.85f * 9.81f * GripFactor / (v * v)) * MathUtil.Rad2Deg;
            lockAngle = MathF.Min(lockAngle, MathF.Max(gripAngle * SteerGripMargin, 2f));
        }
        float angle = _steerSmoothed * lockAngle;
        if (fwd > 3f && CounterSteerFactor != 0f)
        {
            // Point the front wheels some way along the direction the car really travels.
            float slide = MathF.Atan2(sideways, fwd) * MathUtil.Rad2Deg;
            if (MathF.Abs(slide) > 2f) angle += CounterSteerFactor * slide;
        }
        angle = Math.Clamp(angle, -MaxSteerAngle, MaxSteerAngle);
        foreach (var w in wheels) w.SteerAngle = w.IsFrontResolved ? angle : 0f;
    }

    private static float WheelBase(List<WheelCollider> wheels)
    {
        float zf = 0f, zr = 0f;
        int nf = 0, nr = 0;
        foreach (var w in wheels)
        {
            if (w.IsFrontResolved) { zf += w.MountLocal.Z; nf++; }
            else { zr += w.MountLocal.Z; nr++; }
        }
        return nf == 0 || nr == 0 ? 0f : MathF.Abs(zf / nf - zr / nr);
    }

    private bool DetectDrift(List<WheelCollider> wheels)
    {
        if (SpeedKmh < DriftMinSpeedKmh) return false;
        float sum = 0f;
        int n = 0;
        foreach (var w in wheels)
        {
            if (w.IsFrontResolved || !w.IsGrounded) continue;
            sum += MathF.Abs(w.SidewaysSlip);
            n++;
        }
        if (n == 0) return IsDrifting;
        float slip = sum / n;
        // A little hysteresis so the flag does not flicker on the edge.
        return slip > (IsDrifting ? 0.75f * DriftSlipAngle : DriftSlipAngle);
    }

    // --- inside each sub-step ---

    void IWheelDriver.BeforeApply(WheelSet set, float h)
    {
        var wheels = set.Wheels;
        AntiRoll(wheels, true, FrontAntiRoll);
        AntiRoll(wheels, false, RearAntiRoll);
        if (_motorCommand.Length != wheels.Count) return;
        float g = 9.81f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            // What the tyre can take, from the load this sub-step (static load when airborne).
            float load = w.IsGrounded ? MathF.Max(0f, w.Load > 0f ? w.Load : w.SprungMass * g) : w.SprungMass * g;
            float capacity = w.Grip * GripFactor * load * w.Radius;
            float brake = _brakeCommand[i];
            if (AntiLock && _serviceBrake[i] && SpeedKmh > 5f) brake = MathF.Min(brake, 0.95f * capacity);
            w.BrakeTorque = brake;
            float motor = _motorCommand[i];
            if (TractionControl && motor != 0f)
            {
                // Never more than the tyre can pass on; much less while it already spins.
                float allowed = 0.95f * capacity;
                if (MathF.Abs(w.ForwardSlip) > 1.5f * WheelCollider.PeakSlipRatio) allowed *= 0.3f;
                motor = MathF.CopySign(MathF.Min(MathF.Abs(motor), allowed), motor);
            }
            w.MotorTorque = motor;
        }
    }

    private static void AntiRoll(List<WheelCollider> wheels, bool front, float stiffness)
    {
        if (stiffness <= 0f) return;
        WheelCollider? left = null, right = null;
        foreach (var w in wheels)
        {
            if (w.IsFrontResolved != front) continue;
            if (w.Side > 0f) left ??= w;
            else right ??= w;
        }
        if (left is null || right is null || !left.IsGrounded || !right.IsGrounded) return;
        float force = (left.Compression - right.Compression) * stiffness;
        left.ExtraSuspensionForce += force;
        right.ExtraSuspensionForce -= force;
    }

    void IWheelDriver.AfterWheels(WheelSet set, float h)
    {
        var body = set.Body;
        var rot = body.BodyRotation;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > 0.5f)
        {
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var impulse = -v * (AirDrag * speed * h) - up * (Downforce * speed * speed * h);
            body.ApplyImpulseRaw(impulse, body.BodyCenter);
            v = body.Velocity;
        }
        // The top speed is a promise: whatever pushed the car past it (a hill), the excess goes, including
        // what gravity will still add in this sub-step.
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float fwd = Vector3.Dot(v, forward);
        float downhill = body.UseGravity ? Vector3.Dot(Engine.Physics.Gravity, forward) * h : 0f;
        float max = MaxSpeedKmh / 3.6f - MathF.Max(0f, downhill);
        float maxBack = MaxReverseSpeedKmh / 3.6f + MathF.Min(0f, downhill);
        if (fwd > max) body.SetVelocityRaw(v - forward * (fwd - max));
        else if (fwd < -maxBack && Gear < 0) body.SetVelocityRaw(v - forward * (fwd + maxBack));
    }
}
