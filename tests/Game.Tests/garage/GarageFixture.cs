/*
 * Builds the garage scene that the owned-list, shop and main-view tests share. The constructor
 * registers car and button templates and may store a balance; a test then writes ownership and
 * selection to Store, and calls Load, which runs BuildScene and publishes the created objects
 * through the properties. The views and the tests meet in that one store, so save values meant for
 * the first display must be written before Load.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Garage;

/// <summary>
/// A garage in miniature: stand-in car templates "0_Car".."n_Car" (a kinematic body, a controller and its
/// parameters, figures that grow with the id), a button template, and a scene with the owned list, the
/// shop, the main view, a wallet and two parameter panels, built the way a scene builder would.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public const string ButtonTemplate = "TestCarButton";
    public const string SceneName = "TestGarage";

    /// <summary>
    /// With no prices given, car i costs i × 1000, starting at car 1. The default needs a carCount
    /// of at least 1, because Enumerable.Range throws on a negative count; a count of 1 gives an
    /// empty price list.
    /// </summary>
    public GarageFixture(int carCount = 5, IReadOnlyList<int>? prices = null, int? balance = null)
    {
        Game = new GameFixture();
        CarCount = carCount;
        Prices = prices ?? Enumerable.Range(1, carCount - 1).Select(i => i * 1000).ToList();
        // Without a balance the money key is left unset, so a test can start from a store that
        // holds no such value.
        if (balance is { } b) Store.SetInt(SaveKeys.Money, b);
        for (int id = 0; id < carCount; id++)
        {
            // A for loop has one variable shared by its iterations, and the template callback runs
            // later. Without this copy the callbacks would see the final value, carCount, and
            // build cars with the wrong figures. The name can use id directly because it is worked
            // out at once.
            int carId = id;
            Engine.Templates.Register(CarTemplates.Name(id), root => BuildCar(root, carId));
        }
        Engine.Templates.Register(ButtonTemplate, BuildButton);
    }

    public GameFixture Game { get; }
    public Engine Engine => Game.Engine;
    public CamberCity.Platform.Storage.KeyValueStore Store => Game.Store;
    public CamberCity.Platform.Diagnostics.Log Log => Game.Log;
    public int CarCount { get; }
    public IReadOnlyList<int> Prices { get; }

    // What the scene holds once loaded.
    public VehicleSelectGarage Garage { get; private set; } = null!;
    /// <summary>
    /// The scene properties from Garage to Point stay null until Load has run BuildScene, so a test
    /// can't touch them before that.
    /// </summary>
    public VehicleSelectShop Shop { get; private set; } = null!;
    public VehicleSelectMenu Menu { get; private set; } = null!;
    public CarParametrsLoad GarageParameters { get; private set; } = null!;
    public CarParametrsLoad ShopParameters { get; private set; } = null!;
    public T_Money Wallet { get; private set; } = null!;
    public GameObject WatchAd { get; private set; } = null!;
    public GameObject SoldOut { get; private set; } = null!;
    public Button Buy { get; private set; } = null!;
    public Label PriceText { get; private set; } = null!;
    public Transform Point { get; private set; } = null!;

    /// <summary>
    /// The extra 0.6 shows that the panel truncates: car 3 has a mass of 1300.6 and must read
    /// 1300kg, not 1301kg.
    /// </summary>
    public static float MassOf(int id) => 1000f + 100f * id + 0.6f;
    public static float SpeedOf(int id) => 150f + 10f * id;

    /// <summary>
    /// Writes ownership straight to the store, bypassing any purchase. A view that is already
    /// showing has to be hidden and shown again before a test expects the new car in its list.
    /// </summary>
    public void Own(params int[] ids)
    {
        foreach (int id in ids) Store.SetInt(SaveKeys.CarOwned(id), SaveKeys.FlagSet);
    }

    /// <summary>Marks the first run as made, so no gift of car 0 interferes with a hand-made ownership.</summary>
    public void NotFirstRun() => Store.SetInt(SaveKeys.FirstRun, SaveKeys.FlagSet);

    /// <summary>Loads the garage with the chosen views active and runs two frames (wake, then start).</summary>
    public void Load(bool garage = true, bool shop = false, bool menu = false)
    {
        Engine.Scenes.Register(SceneName, scene => BuildScene(scene, garage, shop, menu));
        Engine.Scenes.LoadScene(SceneName);
        Game.Frames(2);
    }

    /// <summary>Every car instance in the scene (cars are the objects tagged "Player" built from a template).</summary>
    public List<GameObject> CarsInScene()
    {
        // Looks at scene roots, so a car parented under another object would not be counted.
        // Destroyed objects are skipped in case they are still listed, which lets tests check that
        // a replaced car is gone.
        var list = new List<GameObject>();
        foreach (var root in Engine.ActiveScene.Roots)
            if (root.Tag == "Player" && !root.IsDestroyed) list.Add(root);
        return list;
    }

    public static List<int> CarIds(List<ButtonLoader> buttons) => buttons.Select(b => b.CarID).ToList();

    private void BuildScene(Scene scene, bool garageOn, bool shopOn, bool menuOn)
    {
        // The spot is away from the origin and turned, so a car that was created but never moved
        // here fails the position check.
        var point = scene.CreateObject("Point", new Vector3(2f, 0f, -1f));
        point.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 0f);
        Point = point.Transform;
        var icons = new List<Texture?>();
        // One icon per car, placed so that the list index equals the car id.
        for (int i = 0; i < CarCount; i++) icons.Add(new Texture("icon" + i, 4, 4));

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var walletObject = canvas.CreateChild("Wallet");
        walletObject.AddComponent<UIRect>();
        Wallet = walletObject.AddComponent<T_Money>();
        Wallet.totalMoneyText = walletObject.CreateChild("Balance").AddComponent<Label>();

        var garageView = canvas.CreateChild("GarageView");
        garageView.AddComponent<UIRect>().Stretch();
        GarageParameters = Panel(garageView);
        Garage = garageView.AddComponent<VehicleSelectGarage>();
        Garage.vehicleCount = CarCount;
        Garage.point = Point;
        Garage.buttonIcons = icons;
        Garage.GarageContent = Row(garageView);
        Garage.ButtonPrefab = ButtonTemplate;
        Garage._parametrsLoad = GarageParameters;
        // The view is switched on or off after its references are set. One that is left off can be
        // activated later by a test through its GameObject.
        garageView.SetActive(garageOn);

        var shopView = canvas.CreateChild("ShopView");
        shopView.AddComponent<UIRect>().Stretch();
        ShopParameters = Panel(shopView);
        var buyObject = shopView.CreateChild("Buy");
        buyObject.AddComponent<UIRect>().At(0, 0, 200, 60);
        buyObject.AddComponent<Image>();
        Buy = buyObject.AddComponent<Button>();
        PriceText = shopView.CreateChild("Price").AddComponent<Label>();
        // The advertisement offer hangs on the canvas, not under the shop view, and starts hidden;
        // the shop tests read its ActiveSelf to see whether a purchase was refused.
        WatchAd = canvas.CreateChild("WatchAd");
        WatchAd.SetActive(false);
        SoldOut = shopView.CreateChild("SoldOut");
        SoldOut.SetActive(false);
        Shop = shopView.AddComponent<VehicleSelectShop>();
        Shop.vehicleCount = CarCount;
        Shop.point = Point;
        Shop.WatchAd = WatchAd;
        Shop.buttonIcons = icons;
        Shop.GarageContent = Row(shopView);
        Shop.ButtonPrefab = ButtonTemplate;
        Shop.Buy = Buy;
        // The shop gets its own copy, so a change it made to the list would not alter Prices.
        // Index 0 belongs to car 1, which means car k is priced at index k - 1.
        Shop.Price = new List<int>(Prices);
        Shop._money = Wallet;
        Shop.PriceText = PriceText;
        Shop._parametrsLoad = ShopParameters;
        Shop.SoldOut = SoldOut;
        shopView.SetActive(shopOn);

        // The main view gets no separate point: its car must appear at this object's own position,
        // which differs from Point so that the two can't be confused.
        var menuObject = scene.CreateObject("MenuSpot", new Vector3(-3f, 0f, 4f));
        Menu = menuObject.AddComponent<VehicleSelectMenu>();
        Menu.vehicleCount = CarCount;
        menuObject.SetActive(menuOn);
    }

    /// <summary>
    /// Makes the container the list buttons go into. Tests count its children to make sure that old
    /// buttons are gone after a rebuild.
    /// </summary>
    private static Transform Row(GameObject view)
    {
        var row = view.CreateChild("Row");
        row.AddComponent<UIRect>().At(0, 0, 1400, 100);
        row.AddComponent<LayoutGroup>().Direction = LayoutDirection.Horizontal;
        return row.Transform;
    }

    /// <summary>
    /// The panel is a child of the view it serves, so it is shown and hidden with it, while the
    /// garage and the shop each keep separate labels to check.
    /// </summary>
    private static CarParametrsLoad Panel(GameObject view)
    {
        var panel = view.CreateChild("Parameters");
        panel.AddComponent<UIRect>();
        var load = panel.AddComponent<CarParametrsLoad>();
        load._maxWeight = 2500;
        load._maxSpeed = 360;
        load._maxMobility = 10000;
        Slider Bar(string name) => panel.CreateChild(name).AddComponent<Slider>();
        Label Text(string name) => panel.CreateChild(name).AddComponent<Label>();
        load._weightSlider = Bar("Weight");
        load._speedSlider = Bar("Speed");
        load._mobilitySlider = Bar("Mobility");
        load._weihtText = Text("WeightText");
        load._speedText = Text("SpeedText");
        load._mobilityText = Text("MobilityText");
        return load;
    }

    private static void BuildCar(GameObject root, int id)
    {
        // This tag is what CarsInScene searches for; without it the car would exist but the tests
        // would count none.
        root.Tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.Mass = MassOf(id);
        body.IsKinematic = true;
        var controller = root.AddComponent<VehicleController>();
        controller.Mass = MassOf(id);
        controller.MaxSpeedKmh = SpeedOf(id);
        // Anti-roll grows with the id while counter-steer stays at 0.5, so mobility is 2000 + 250
        // × id: car 4 gets 6000 × 0.5 = 3000.
        controller.FrontAntiRoll = 4000f + 500f * id;
        controller.CounterSteerFactor = 0.5f;
        var p = root.AddComponent<CarParametrs>();
        p.car = controller;
        p.body = body;
        p.CarName = "Car " + id;
    }

    /// <summary>
    /// Starts at NormalSize, so a button found at HighlightSize must have been enlarged by the list
    /// that owns it. The icon goes on a child so that the root keeps its own Image.
    /// </summary>
    private static void BuildButton(GameObject root)
    {
        root.AddComponent<UIRect>().Size = ButtonLoader.NormalSize;
        root.AddComponent<Image>();
        root.AddComponent<Button>();
        var icon = root.CreateChild("Icon");
        icon.AddComponent<UIRect>().Stretch();
        root.AddComponent<ButtonLoader>().Icon = icon.AddComponent<Image>();
    }

    /// <summary>
    /// Tests hold the fixture with a using declaration, so the engine is released even when an
    /// assertion throws.
    /// </summary>
    public void Dispose() => Engine.Dispose();
}
