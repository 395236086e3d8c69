using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Garage;

/// <summary>
/// The garage's main view of the selected car: makes the first-run gift of car 0 and shows the selected
/// car at this component's own place, engine off. Leaving the view takes the car away; coming back shows
/// the selection afresh (it may have changed, or been tuned, meanwhile).
/// </summary>
public sealed class VehicleSelectMenu : Component
{
    /// <summary>Number of car ids, to fall back to an owned car when "CarID" names one the player lacks; 0 skips the check.</summary>
    public int vehicleCount;

    private GameObject? _currentCar;
    private bool _started;

    public GameObject? CurrentCar => _currentCar;

    protected override void Start()
    {
        _started = true;
        Show();
    }

    protected override void OnEnable()
    {
        if (_started) Show();
    }

    protected override void OnDisable() => Hide();

    private void Show()
    {
        CarOwnership.GrantStarterCar(Store);
        int carId = vehicleCount > 0
            ? CarOwnership.OwnedSelection(Store, vehicleCount, Log)
            : Store.SelectedCar(Log);
        Hide();
        if (carId < 0) return;
        _currentCar = CarDisplay.Show(this, carId, Transform.Position, Transform.Rotation);
    }

    private void Hide()
    {
        if (_currentCar is null) return;
        Engine.Destroy(_currentCar);
        _currentCar = null;
    }
}
