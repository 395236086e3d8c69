/*
 * Declares the vehicle types with settings that can be stored and read back, but no driving
 * simulation behind them. The components' read-outs have private setters that nothing calls, apart
 * from the engine flag, which StopEngine and StartEngine switch. VehicleKit is the static way in:
 * it finds the controller that owns a collider, and its setters check only that a car was given.
 */
using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Vehicles;

// PLACEHOLDERS so the rest of the game builds while the vehicle kit is being written.
// The vehicle kit replaces them: delete this file as soon as the real types exist.

public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.35f;
    public float SuspensionDistance { get; set; } = 0.2f;
    public float Spring { get; set; } = 35000f;
    public float Damper { get; set; } = 4500f;
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    public float SteerAngle { get; set; }
    public float Camber { get; set; }
    public bool IsFront { get; set; }
    /// <summary>
    /// Stays false, since nothing in the class sets it.
    /// </summary>
    public bool IsGrounded { get; private set; }
    /// <summary>
    /// Both values come straight from the component's own transform, so SteerAngle, Camber and
    /// SuspensionDistance do not move the reported pose.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }
}

public sealed class VehicleController : Component
{
    public float MaxSpeedKmh { get; set; } = 180f;
    public float CounterSteerFactor { get; set; } = 1f;
    public float FrontAntiRoll { get; set; } = 1f;
    /// <summary>
    /// The pedal and steering inputs are stored as given: no range is enforced, and StopEngine
    /// leaves them alone.
    /// </summary>
    public float Throttle { get; set; }
    public float Brake { get; set; }
    public float Steer { get; set; }
    public bool Handbrake { get; set; }
    public bool IsPlayerControlled { get; set; } = true;
    public bool ReadsInput { get; set; } = true;
    public float SpeedKmh { get; private set; }
    public float ForwardSpeed { get; private set; }
    public float Rpm { get; private set; }
    public int Gear { get; private set; }
    public bool EngineRunning { get; private set; } = true;
    public bool IsDrifting { get; private set; }
    public bool IsReversing { get; private set; }
    public bool IsBraking { get; private set; }
    /// <summary>
    /// Changes the flag alone; Rpm and Gear keep their values.
    /// </summary>
    public void StopEngine() => EngineRunning = false;
    public void StartEngine() => EngineRunning = true;
    /// <summary>
    /// A constant answer: no wheel's IsGrounded is consulted.
    /// </summary>
    public bool AllWheelsGrounded() => true;
    /// <summary>
    /// Accepts the distance and discards it, so callers see no change on any wheel.
    /// </summary>
    public void SetFrontSuspensionDistance(float d) { }
    public void SetRearSuspensionDistance(float d) { }
    public void SetFrontCamber(float a) { }
    public void SetRearCamber(float a) { }
    public void Reapply() { }
}

public sealed class VehicleDashboard : Component
{
    public float SpeedKmh { get; private set; }
    public int Gear { get; private set; }
    public float Rpm { get; private set; }
}

public static class VehicleKit
{
    public static bool IsVehicle(Collider c) => c.GetComponentInParent<VehicleController>() is not null;
    /// <summary>
    /// Null when no controller is found from the collider upwards, so callers must check before
    /// use.
    /// </summary>
    public static VehicleController? FindVehicle(Collider c) => c.GetComponentInParent<VehicleController>();
    /// <summary>
    /// A missing car is logged as an error rather than thrown. With a car present the call does
    /// nothing, and d is not passed on.
    /// </summary>
    public static void SetFrontSuspensionDistance(VehicleController? car, float d, ILog log) { if (car is null) log.Error("no car"); }
    public static void SetRearSuspensionDistance(VehicleController? car, float d, ILog log) { if (car is null) log.Error("no car"); }
    public static void SetFrontCamber(VehicleController? car, float a, ILog log) { if (car is null) log.Error("no car"); }
    public static void SetRearCamber(VehicleController? car, float a, ILog log) { if (car is null) log.Error("no car"); }
    public static void Reapply(VehicleController? car, ILog log) { if (car is null) log.Error("no car"); }
}
