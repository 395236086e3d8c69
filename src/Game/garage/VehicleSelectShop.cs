using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Garage;

/// <summary>
/// The car shop: lists the cars not owned yet, shows the chosen one with its price and figures, and buys it
/// with the wallet. A bought car is owned for good and becomes the selected car; the list is then built
/// again without it.
/// </summary>
/// <remarks>
/// When nothing is left to buy the list is empty: there is no car to show, the price and the Buy button
/// are hidden and <see cref="SoldOut"/> says so, instead of anything reaching for a first entry that is not there.
/// </remarks>
public sealed class VehicleSelectShop : Component
{
    public int vehicleCount;
    public Transform? point;
    public GameObject? WatchAd;
    public List<Texture?> buttonIcons = new();
    public Transform? GarageContent;
    /// <summary>Name of the template of one list button (it carries a <see cref="ButtonLoader"/>).</summary>
    public string ButtonPrefab = "";
    public List<ButtonLoader> Prefabs = new();
    public Button? Buy;
    /// <summary>Price[k] is the price of car id k + 1; car 0 is never sold.</summary>
    public List<int> Price = new();
    public T_Money? _money;
    public Label? PriceText;
    public CarParametrsLoad? _parametrsLoad;

    /// <summary>Shown instead of the list, price and Buy button once every car is owned.</summary>
    public GameObject? SoldOut;
    /// <summary>The price label's container (coin and figure); hidden with the price. Defaults to the label's own object.</summary>
    public GameObject? PriceContainer;

    private GameObject? CurrentCar;
    private bool _started;

    /// <summary>Raised once a car is bought and the shop is built again without it, with the bought car's id.</summary>
    public event Action<int>? OnCarBought;

    public GameObject? ShownCar => CurrentCar;

    /// <summary>Car id that the Buy button buys now, or -1 when nothing is on sale.</summary>
    public int CarOnSale { get; private set; } = -1;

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
        WatchAd?.SetActive(false);
        RemoveCar();
    }

    private void Build()
    {
        CarOwnership.GrantStarterCar(Store);
        Buy?.OnClick.RemoveAllListeners();
        CarList.Clear(Engine, Prefabs);
        RemoveCar();
        CarOnSale = -1;

        int next = 0;
        for (int i = 0; i < vehicleCount; i++)
        {
            if (CarOwnership.IsOwned(Store, i)) continue;
            var button = CarList.CreateButton(this, ButtonPrefab, GarageContent, buttonIcons, i);
            if (button is null) continue;
            int position = next;
            button.Button?.OnClick.AddListener(() => SelectCar(position));
            next++;
            Prefabs.Add(button);
            button.SetHighlighted(false);
        }

        bool soldOut = Prefabs.Count == 0;
        SoldOut?.SetActive(soldOut);
        SetSaleVisible(!soldOut);
        if (soldOut) return;
        Offer(0);
    }

    /// <summary>Shows the car of the list button at <paramref name="id"/> (a position in the list) with its price.</summary>
    public void SelectCar(int id)
    {
        if (id < 0 || id >= Prefabs.Count)
        {
            Log.Warning($"VehicleSelectShop: no list button at position {id} ({Prefabs.Count} buttons)");
            return;
        }
        Buy?.OnClick.RemoveAllListeners();
        Offer(id);
    }

    private void Offer(int position)
    {
        var button = Prefabs[position];
        int carId = button.CarID;
        CarList.Highlight(Prefabs, position);
        if (Buy is not null)
        {
            Buy.GameObject.SetActive(true);
            Buy.OnClick.AddListener(() => BuyCar(carId));
        }
        CarOnSale = carId;
        if (PriceText is not null) PriceText.Text = TryPrice(carId, out int price) ? price.ToString(CultureInfo.InvariantCulture) : "";
        RemoveCar();
        CurrentCar = CarDisplay.Show(this, carId, point);
        _parametrsLoad?.SetValue(CarDisplay.ParametersOf(CurrentCar));
    }

    /// <summary>Buys car <paramref name="ID"/> when the balance covers its price; otherwise offers an advertisement.</summary>
    public void BuyCar(int ID)
    {
        if (_money is null)
        {
            Log.Error($"VehicleSelectShop on '{Name}': no wallet set; car {ID} cannot be bought");
            return;
        }
        if (CarOwnership.IsOwned(Store, ID))
        {
            // A stale binding (or a double press) must never charge twice for the same car.
            Log.Warning($"VehicleSelectShop: car {ID} is already owned; nothing charged");
            return;
        }
        if (!TryPrice(ID, out int price)) return;
        if (!_money.TrySpend(price))
        {
            WatchAd?.SetActive(true);
            _money.PlayAudio(1);
            return;
        }
        Store.SetInt(SaveKeys.CarOwned(ID), SaveKeys.FlagSet);
        Store.SetInt(SaveKeys.CarId, ID);
        _money.PlayAudio(0);
        Log.Info($"car {ID} bought for {price}");

        Buy?.OnClick.RemoveAllListeners();
        CarList.Clear(Engine, Prefabs);
        RemoveCar();
        Build();
        OnCarBought?.Invoke(ID);
    }

    private bool TryPrice(int carId, out int price)
    {
        int index = carId - 1;
        if (index >= 0 && index < Price.Count)
        {
            price = Price[index];
            return true;
        }
        price = 0;
        Log.Error($"VehicleSelectShop: car {carId} has no price ({Price.Count} prices for cars 1..{Price.Count}); it is not for sale");
        return false;
    }

    private void SetSaleVisible(bool visible)
    {
        Buy?.GameObject.SetActive(visible);
        var price = PriceContainer ?? PriceText?.GameObject;
        price?.SetActive(visible);
        if (_parametrsLoad is not null && _parametrsLoad.GameObject != GameObject) _parametrsLoad.GameObject.SetActive(visible);
    }

    private void RemoveCar()
    {
        if (CurrentCar is null) return;
        Engine.Destroy(CurrentCar);
        CurrentCar = null;
    }
}
