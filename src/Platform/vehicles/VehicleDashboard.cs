using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Vehicles;

/// <summary>
/// The player's car on the dashboard: speed (km/h, never negative), gear and engine speed of the enabled
/// <see cref="VehicleController"/> flagged as player controlled, or of <see cref="Car"/> when a scene sets one.
/// With no such car it reads zero.
/// </summary>
public sealed class VehicleDashboard : Component
{
    private VehicleController? _found;

    /// <summary>The car to show; when null the player's car is found by its flag.</summary>
    public VehicleController? Car { get; set; }

    /// <summary>The player car's dashboard speed, km/h; 0 with no car.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>The player car's gear: -1 reverse, 0 neutral, 1.. forward; 0 with no car.</summary>
    public int Gear { get; private set; }

    /// <summary>The player car's engine speed, rpm; 0 with no car.</summary>
    public float Rpm { get; private set; }

    /// <summary>Whether there is a player car to read.</summary>
    public bool HasCar => Current is not null;

    /// <summary>The car the dashboard shows now.</summary>
    public VehicleController? Current
    {
        get
        {
            if (Car is { IsDestroyed: false }) return Car;
            if (_found is null || !_found.IsActiveAndEnabled || !_found.IsPlayerControlled) _found = VehicleController.FindPlayer(Engine);
            return _found;
        }
    }

    /// <inheritdoc/>
    protected override void Update() => Refresh();

    /// <inheritdoc/>
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var car = Current;
        SpeedKmh = car is null ? 0f : MathF.Max(0f, car.SpeedKmh);
        Gear = car?.Gear ?? 0;
        Rpm = car?.Rpm ?? 0f;
    }
}
