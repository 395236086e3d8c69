using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// Sits at the city's spawn point. When the city starts it creates the car the player chose in the
/// garage ("CarID", car 0 when never chosen) from its "⟨id⟩_Car" template at this spot, points every
/// follower in <see cref="_lookAt"/> at it and hands it to the distance counter.
/// </summary>
public sealed class VehicleSpawnCity : Component
{
    public List<LookAt> _lookAt = new();
    public KilometersCounter? _kilo;

    /// <summary>The car made at start, for whoever needs the player's car after that (missions, bounds).</summary>
    public GameObject? SpawnedCar { get; private set; }

    /// <summary>The car driven when the selected one has no template: every player owns it.</summary>
    public const int FallbackCar = 0;

    protected override void Start()
    {
        int id = Store.SelectedCar(Log);
        if (id != FallbackCar && !Engine.Templates.Contains(CarTemplates.Name(id)))
        {
            // Without this the city had no car to follow, count or put into a mission.
            Log.Warning($"city: selected car {id} has no template '{CarTemplates.Name(id)}'; driving car {FallbackCar} instead");
            id = FallbackCar;
            // The garage then shows the car that was driven, and the counter counts it.
            Store.SetInt(SaveKeys.CarId, id);
        }
        var car = Engine.Templates.Instantiate(CarTemplates.Name(id), Transform.Position, Transform.Rotation);
        if (car is null) return; // the template registry has already logged which one was missing
        SpawnedCar = car;

        var controller = car.GetComponent<VehicleController>();
        if (controller is null)
            Log.Warning($"car template '{CarTemplates.Name(id)}' has no VehicleController; its distances are not counted");

        foreach (var follower in _lookAt)
            if (follower is not null) follower.Target = car.Transform;

        if (_kilo is null) Log.Warning($"spawn point '{Name}' has no KilometersCounter to hand the car to");
        else if (controller is not null) _kilo.Instantiate(controller);
    }
}
