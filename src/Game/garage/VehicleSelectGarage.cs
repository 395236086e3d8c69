using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Garage;

/// <summary>
/// The owned-car list: one icon button per owned car in id order; choosing one makes it the selected car
/// ("CarID") and puts it on the display spot with its figures in the parameter panel.
/// </summary>
/// <remarks>
/// The list is built when the view first starts. It is built again each time the view is shown anew,
/// because a purchase in the shop (or a prize) may have added a car since; and the car on display leaves
/// with the view, so that only one car ever stands on the spot.
/// </remarks>
public sealed class VehicleSelectGarage : Component
{
    public int vehicleCount;
    public Transform? point;
    public List<Texture?> buttonIcons = new();
    public Transform? GarageContent;
    /// <summary>Name of the template of one list button (it carries a <see cref="ButtonLoader"/>).</summary>
    public string ButtonPrefab = "";
    public List<ButtonLoader> Prefabs = new();
    public CarParametrsLoad? _parametrsLoad;

    private GameObject? CurrentCar;
    private bool _started;

    public GameObject? ShownCar => CurrentCar;

    protected override void Start()
    {
        _started = true;
        Build();
    }

    protected override void OnEnable()
    {
        if (_started) Build();
    }

    protected override void OnDisable()
    {
        RemoveCar();
    }

    private void Build()
    {
        // The grant belongs to the main view, but this list may start first: without it a fresh save has no car.
        CarOwnership.GrantStarterCar(Store);
        CarList.Clear(Engine, Prefabs);
        RemoveCar();

        int selected = CarOwnership.OwnedSelection(Store, vehicleCount, Log);
        int next = 0;
        for (int i = 0; i < vehicleCount; i++)
        {
            if (!CarOwnership.IsOwned(Store, i)) continue;
            var button = CarList.CreateButton(this, ButtonPrefab, GarageContent, buttonIcons, i);
            if (button is null) continue;
            int position = next;
            button.Button?.OnClick.AddListener(() => SelectCar(position));
            next++;
            Prefabs.Add(button);
            button.SetHighlighted(false);
            if (i == selected)
            {
                CurrentCar = CarDisplay.Show(this, i, point);
                button.SetHighlighted(true);
            }
        }
        if (CurrentCar is not null) _parametrsLoad?.SetValue(CarDisplay.ParametersOf(CurrentCar));
    }

    /// <summary>Chooses the car of the list button at <paramref name="id"/> (a position in the list, not a car id).</summary>
    public void SelectCar(int id)
    {
        if (id < 0 || id >= Prefabs.Count)
        {
            Log.Warning($"VehicleSelectGarage: no list button at position {id} ({Prefabs.Count} buttons)");
            return;
        }
        CarList.Highlight(Prefabs, -1);
        int carId = Prefabs[id].CarID;
        Store.SetInt(SaveKeys.CarId, carId);
        Prefabs[id].SetHighlighted(true);
        RemoveCar();
        CurrentCar = CarDisplay.Show(this, carId, point);
        _parametrsLoad?.SetValue(CarDisplay.ParametersOf(CurrentCar));
    }

    private void RemoveCar()
    {
        if (CurrentCar is null) return;
        Engine.Destroy(CurrentCar);
        CurrentCar = null;
    }
}
