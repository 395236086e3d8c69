using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Garage;

/// <summary>
/// Keeps the owned-car list's pictures as the cars are tuned: whenever the garage view puts a car on the spot
/// (after choosing it, or coming back from the tuning shops), its picture is drawn again from what it wears,
/// once it has settled, and the list button and the list's icon take it. Nothing is drawn on other frames.
/// </summary>
public sealed class ShownCarIcon : Component
{
    public VehicleSelectGarage? garage;
    /// <summary>Draws the picture of a car on show; answers its car id and the picture, or null for no picture.</summary>
    public Func<GameObject, (int carId, Texture icon)?>? draw;
    /// <summary>Frames to wait after a car appears, so its stored look is on before it is drawn.</summary>
    public int settleFrames = 2;

    private GameObject? _drawn;
    private GameObject? _waiting;
    private int _wait;

    protected override void LateUpdate()
    {
        if (garage is null || draw is null) return;
        var car = garage.ShownCar;
        if (car is null || ReferenceEquals(car, _drawn)) return;
        if (!ReferenceEquals(car, _waiting))
        {
            _waiting = car;
            _wait = settleFrames;
        }
        if (_wait-- > 0) return;
        _drawn = car;
        _waiting = null;
        var result = draw(car);
        if (result is not { } r) return;
        if (r.carId >= 0 && r.carId < garage.buttonIcons.Count) garage.buttonIcons[r.carId] = r.icon;
        foreach (var button in garage.Prefabs)
            if (button.CarID == r.carId) button.SetIcon(r.icon);
    }
}
