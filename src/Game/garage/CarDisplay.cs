using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Garage;

/// <summary>Puts a car from its template on a display spot with the engine off, as every garage view does.</summary>
internal static class CarDisplay
{
    public static GameObject? Show(Component owner, int carId, Vector3 position, Quaternion rotation)
    {
        var car = owner.Engine.Templates.Instantiate(CarTemplates.Name(carId), position, rotation);
        if (car is null) return null; // the template registry has logged which name was missing
        var controller = car.GetComponent<VehicleController>();
        if (controller is null) owner.Log.Warning($"{owner.GetType().Name}: car {carId} has no vehicle controller; it cannot be silenced");
        else
        {
            controller.StopEngine();
            // A car on show is nobody's to drive: the keys must not steer it and no dashboard may take it for the player's.
            controller.IsPlayerControlled = false;
        }
        return car;
    }

    public static GameObject? Show(Component owner, int carId, Transform? point)
    {
        if (point is null)
        {
            owner.Log.Error($"{owner.GetType().Name} on '{owner.Name}': no display point is set; car {carId} is not shown");
            return null;
        }
        return Show(owner, carId, point.Position, point.Rotation);
    }

    public static CarParametrs? ParametersOf(GameObject? car) => car?.GetComponent<CarParametrs>();
}
