using System.Collections;
using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Time;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// The yard's arcade car: it drives its four wheel colliders itself (0 and 1 steer, 2 and 3 drive), with a torque
/// factor per gear that its <see cref="VehicleAudio"/> picks, brake and reverse lights, road smoke at speed, a
/// steering wheel that turns with the front wheels, and K to put it back on its wheels.
/// </summary>
/// <remarks>
/// Each frame drives with the speed measured the frame before, then measures. The steering limit is the full
/// <see cref="maxSteer"/> up to 30 mph and shrinks as 30 / speed above it; a gear past the end of
/// <see cref="gearsPower"/> uses the last entry. The rotation K restores is recorded every 7 s while the car
/// stands the right way up, so a car that has lain on its roof for a while still comes back upright.
/// </remarks>
public sealed class Car_Controller : Component
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Throttle within this of zero coasts on light brakes.</summary>
    public const float CoastBand = 0.07f;

    /// <summary>Seconds between snapshots of the rotation that K restores.</summary>
    public const float RotationSnapshotPeriod = 7f;

    /// <summary>Least upward lean of the car (cosine of its tilt) for a snapshot to count as upright.</summary>
    public const float UprightCosine = 0.7f;

    public bool canControl;
    public List<WheelCollider> Wheel_Colliders = new();
    public List<Transform> Wheel_Transforms = new();
    public Transform? steeringWheel;
    public GameObject? driverModel;
    public Transform? com;

    public float enginePower = 1400f;
    public float brakePower = 1400f;
    public List<float> gearsPower = new();
    public float maxSteer = 43f;
    public float maxSpeed = 74f;
    public float smokeSpeedLimit = 30f;

    public float currentSpeed;
    public float throttleInput;
    public float steerInput;
    public bool handBrake;
    public Vector3 velocity;
    public Vector3 localVel;
    public bool isReversing;
    public bool isGrounded;

    public List<Light> brakeLights = new();
    public List<Light> reverseLights = new();
    public ParticleEmitter? roadParticle;

    public Quaternion lastRotation = Quaternion.Identity;
    public int currentGear;

    private Rigidbody? _body;
    private bool _warnedNoGears;
    private static readonly WaitForSeconds Snapshot = new(RotationSnapshotPeriod);

    /// <summary>Sets the driving input; the next frame drives with it.</summary>
    public void Move(float motor, float steer, bool hand)
    {
        throttleInput = motor;
        steerInput = steer;
        handBrake = hand;
    }

    /// <summary>Parks the car: the rear wheels brake fully with no drive; brake lights on, reverse lights off.</summary>
    public void StopCar()
    {
        for (int i = 2; i <= 3 && i < Wheel_Colliders.Count; i++)
        {
            Wheel_Colliders[i].BrakeTorque = brakePower;
            Wheel_Colliders[i].MotorTorque = 0f;
        }
        LightIntensity(0, 1f);
        LightIntensity(1, 0f);
    }

    /// <summary>Type 0 sets every brake light to the intensity, any other type every reverse light.</summary>
    public void LightIntensity(int type, float value)
    {
        var lights = type == 0 ? brakeLights : reverseLights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is not null) lights[i].Intensity = value;
    }

    /// <summary>The steering limit at a speed (mph): the full angle up to 30 mph, then shrinking as 30 / speed.</summary>
    public static float SteerLimit(float maxSteerDegrees, float speedMph)
    {
        float speed = MathF.Abs(speedMph);
        return speed > 30f ? maxSteerDegrees * 30f / speed : maxSteerDegrees;
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null) Log.Warning($"Car_Controller on '{Name}': no rigid body; the car cannot drive");
        if (Wheel_Colliders.Count < 4) Log.Warning($"Car_Controller on '{Name}': {Wheel_Colliders.Count} wheel colliders, four are needed");
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (_body is not null)
        {
            _body.Interpolate = true;
            if (com is not null) _body.CenterOfMass = com.LocalPosition;
        }
        while (true)
        {
            if (Transform.Up.Y >= UprightCosine) lastRotation = Transform.Rotation;
            yield return Snapshot;
        }
    }

    protected override void Update()
    {
        if (canControl) Drive();
        if (roadParticle is not null) roadParticle.Emitting = currentSpeed >= smokeSpeedLimit;
        if (Input.GetKeyDown(Key.K)) Transform.Rotation = lastRotation;
        Measure();
        PlaceWheels();
        if (steeringWheel is not null && Wheel_Colliders.Count > 0)
        {
            // Our world is right-handed, so the wheel turns the way the car does with a positive roll about its axis.
            steeringWheel.Rotation = Transform.Rotation * MathUtil.FromEuler(10f, 0f, Wheel_Colliders[0].SteerAngle * 1.1f);
        }
    }

    private void Drive()
    {
        if (_body is not null) _body.Drag = currentSpeed >= maxSpeed ? 0.3f : 0.1f;

        float torque = Math.Clamp(enginePower * throttleInput * GearFactor(), -0.5f * enginePower, enginePower);
        for (int i = 2; i <= 3 && i < Wheel_Colliders.Count; i++) Wheel_Colliders[i].MotorTorque = torque;

        float limit = SteerLimit(maxSteer, currentSpeed);
        float steer = Math.Clamp(steerInput * maxSteer, -limit, limit);
        for (int i = Math.Min(1, Wheel_Colliders.Count - 1); i >= 0; i--) Wheel_Colliders[i].SteerAngle = steer;

        bool movingForwards = localVel.Z > 0.05f;
        if (handBrake)
        {
            SetBrakes(2, 3, brakePower);
            LightIntensity(0, 1f);
        }
        else if (throttleInput >= -CoastBand && throttleInput <= CoastBand)
        {
            SetBrakes(0, 3, brakePower / 30f);
            LightIntensity(0, 0f);
        }
        else if ((throttleInput < 0f && movingForwards) || (throttleInput > 0f && isReversing))
        {
            SetBrakes(0, 1, MathF.Abs(throttleInput) * brakePower);
            SetBrakes(2, 3, brakePower * MathF.Abs(throttleInput * 0.5f));
            LightIntensity(0, 1f);
        }
        else
        {
            SetBrakes(0, 3, 0f);
            LightIntensity(0, 0f);
        }

        LightIntensity(1, 0f);
        if (isReversing && throttleInput < 0f)
        {
            LightIntensity(0, 0f);
            LightIntensity(1, 1f);
        }
    }

    /// <summary>The torque factor of the current gear; a gear past the table's end uses its last entry.</summary>
    private float GearFactor()
    {
        if (gearsPower.Count == 0)
        {
            if (!_warnedNoGears) Log.Warning($"Car_Controller on '{Name}': no gear powers are set; every gear pulls at full power");
            _warnedNoGears = true;
            return 1f;
        }
        return gearsPower[Math.Clamp(currentGear, 0, gearsPower.Count - 1)];
    }

    private void SetBrakes(int from, int to, float torque)
    {
        for (int i = from; i <= to && i < Wheel_Colliders.Count; i++) Wheel_Colliders[i].BrakeTorque = torque;
    }

    private void Measure()
    {
        if (_body is null) return;
        velocity = _body.Velocity;
        currentSpeed = velocity.Length() * MphPerMetrePerSecond;
        localVel = Transform.InverseTransformDirection(velocity);
        isReversing = localVel.Z < 0f;
        isGrounded = Wheel_Colliders.Count > 0 && Wheel_Colliders[0].IsGrounded;
    }

    private void PlaceWheels()
    {
        int n = Math.Min(Wheel_Colliders.Count, Wheel_Transforms.Count);
        for (int i = 0; i < n; i++)
        {
            if (Wheel_Transforms[i] is null) continue;
            Wheel_Colliders[i].GetWorldPose(out var position, out var rotation);
            Wheel_Transforms[i].SetPositionAndRotation(position, rotation);
        }
    }
}
