using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Vehicles;

/// <summary>
/// The operations the game asks of a car, safe to call with no car: then they change nothing and log an
/// error saying what was asked.
/// </summary>
public static class VehicleKit
{
    /// <summary>Whether the collider is on a car (an object carrying, or under, a vehicle controller).</summary>
    public static bool IsVehicle(Collider? collider) => FindVehicle(collider) is not null;

    /// <summary>Whether the object is a car or a part of one.</summary>
    public static bool IsVehicle(GameObject? obj) => FindVehicle(obj) is not null;

    /// <summary>The car the collider belongs to, or null.</summary>
    public static VehicleController? FindVehicle(Collider? collider)
    {
        if (collider is null || !collider.HasOwner) return null;
        return FindVehicle(collider.GameObject);
    }

    /// <summary>The car the object belongs to (its controller on it or above it), or null.</summary>
    public static VehicleController? FindVehicle(GameObject? obj) => obj?.GetComponentInParent<VehicleController>();

    /// <summary>Sets the front suspension travel (metres) of a car; without a car an error is logged.</summary>
    public static void SetFrontSuspensionDistance(VehicleController? car, float distance, ILog log)
    {
        if (IsMissing(car)) { Report(log, $"set the front suspension distance to {distance}"); return; }
        car!.SetFrontSuspensionDistance(distance);
    }

    /// <summary>Sets the rear suspension travel (metres) of a car; without a car an error is logged.</summary>
    public static void SetRearSuspensionDistance(VehicleController? car, float distance, ILog log)
    {
        if (IsMissing(car)) { Report(log, $"set the rear suspension distance to {distance}"); return; }
        car!.SetRearSuspensionDistance(distance);
    }

    /// <summary>Sets the front camber (degrees) of a car; without a car an error is logged.</summary>
    public static void SetFrontCamber(VehicleController? car, float degrees, ILog log)
    {
        if (IsMissing(car)) { Report(log, $"set the front camber to {degrees}"); return; }
        car!.SetFrontCamber(degrees);
    }

    /// <summary>Sets the rear camber (degrees) of a car; without a car an error is logged.</summary>
    public static void SetRearCamber(VehicleController? car, float degrees, ILog log)
    {
        if (IsMissing(car)) { Report(log, $"set the rear camber to {degrees}"); return; }
        car!.SetRearCamber(degrees);
    }

    /// <summary>Wakes a car so that changed settings take effect; without a car an error is logged.</summary>
    public static void Reapply(VehicleController? car, ILog log)
    {
        if (IsMissing(car)) { Report(log, "re-apply the car's settings"); return; }
        car!.Reapply();
    }

    // The message is only built when there is something to say: the setters run every frame a slider moves.
    private static bool IsMissing(VehicleController? car) => car is null || car.IsDestroyed;

    private static void Report(ILog log, string what) =>
        log.Error($"vehicle kit: asked to {what} but there is no car; nothing changed");
}
