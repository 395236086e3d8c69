using System.Numerics;
using CamberCity.Content.Ads;
using CamberCity.Content.Art;
using CamberCity.Content.Cars;
using CamberCity.Content.Tuning;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The garage: a showroom round the car on display, the wallet, the owned-car and shop tabs with their
/// parameter panels, and the ways out to the city and the tuning shops.
/// </summary>
/// <remarks>
/// Three views share the display spot and each brings its own car when shown: "My cars" (the owned list
/// and the ways out), "Shop" (the cars for sale), and the tuning view (the selected car for the shops).
/// </remarks>
public static class GarageSceneBuilder
{
    public const string CarButtonTemplate = "GarageCarButton";

    /// <summary>Prices of cars 1 to 10: the first is within a new player's 2000, the prizes cost a season of missions.</summary>
    public static readonly IReadOnlyList<int> CarPrices = [1500, 3000, 5000, 8000, 12000, 17000, 24000, 32000, 45000, 60000];

    // Bar maxima, a little above the best car so even it leaves some bar to spare.
    public const int MaxWeight = 2500;
    public const int MaxSpeed = 360;
    public const int MaxMobility = 10000;

    private static readonly Color TabIdle = UiKit.ButtonColor;

    public static void Build(Scene scene)
    {
        scene.Engine.Templates.Register(CarButtonTemplate, BuildCarButton);
        var room = ShowroomBuilder.Build(scene);
        SceneMusic.Add(scene, SoundBank.GarageMusic, SoundMix.GarageMusic);

        var loaderScreen = UiKit.LoadingScreen(scene);
        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        loader.Loader = loaderScreen;
        // First, so the views it hides are hidden before any of them wakes.
        var tune = scene.CreateObject("TuneAwake").AddComponent<TuneAwake>();

        PauseMenuBuilder.Build(scene, loader: null);
        var canvas = UiKit.Canvas(scene, "GarageCanvas");
        var wallet = UiKit.Wallet(canvas, SoundBank.Purchase, SoundBank.Refusal);
        UiKit.Text(canvas, "CAMBER CITY", UiKit.SafeMargin, UiKit.SafeMargin, 600, 70, 56, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent);

        var icons = CarCatalog.Icons();
        // Owned cars show as the save has them tuned; each picture is drawn once a run and again only when it changes.
        for (int id = 0; id < CarCatalog.CarCount; id++)
            if (CarOwnership.IsOwned(scene.Engine.Store, id)) icons[id] = CarIcons.Tuned(id, CarIcons.StoredLook(scene.Engine.Store, id));
        // The car on the turntable comes from its template as the garage wakes: have its parts made while the garage loads.
        CarCatalog.Preload(scene, scene.Engine.Store.GetInt(SaveKeys.CarId));
        // And its reflection in the turntable.
        room.Reflection.Prepare(scene.PreloadMeshes);

        // --- My cars ---
        var garageView = UiKit.Rect(canvas, "GarageView", 0, 0, 0, 0, Anchor.Center);
        garageView.GetComponent<UIRect>()!.Stretch();
        var garageParams = ParameterPanel(garageView);
        var garageRow = CarRow(garageView, "OwnedCars", "MY CARS");
        var garage = garageView.AddComponent<VehicleSelectGarage>();
        garage.vehicleCount = CarCatalog.CarCount;
        garage.point = room.CarPoint;
        garage.buttonIcons = icons;
        garage.GarageContent = garageRow;
        garage.ButtonPrefab = CarButtonTemplate;
        garage._parametrsLoad = garageParams;
        // The owned cars' pictures follow their tuning: the car on the spot is drawn again as it wears it.
        var pictures = garageView.AddComponent<ShownCarIcon>();
        pictures.garage = garage;
        pictures.draw = car =>
        {
            var slots = car.GetComponent<CarTuningSlots>();
            if (slots is null) return null;
            return (slots.CarId, CarIcons.Tuned(slots.CarId, CarIcons.LookOf(slots)));
        };

        // Five buttons in 420 px, clear of the rewards column above (which ends at y = 600).
        var main = UiKit.Rect(garageView, "MainMenu", -UiKit.SafeMargin, -UiKit.SafeMargin, 420, 420, Anchor.BottomRight);
        UiKit.Button(main, "Drive", 0, 0, 420, 84, () =>
        {
            loader.LoadCityTraffic(true);
            loader.LoadSceneAsync(GameContent.CityScene);
        }, Anchor.Top, primary: true, textSize: 40);
        UiKit.Button(main, "Free Roam", 0, 92, 420, 76, () =>
        {
            loader.LoadCityTraffic(false);
            loader.LoadSceneAsync(GameContent.CityScene);
        }, Anchor.Top);
        GarageYardBuilder.Build(main, loader, 176);
        var tuneButton = UiKit.Button(main, "Tuning", 0, 260, 420, 76, null, Anchor.Top);
        var progressButton = UiKit.Button(main, "Progress", 0, 344, 420, 76, null, Anchor.Top);
        GarageRewardsBuilder.Build(scene, garageView, wallet);
        Tutorial.TutorialOfferBuilder.Build(garageView, loader);

        // --- Shop ---
        var shopView = UiKit.Rect(canvas, "ShopView", 0, 0, 0, 0, Anchor.Center);
        shopView.GetComponent<UIRect>()!.Stretch();
        var shopParams = ParameterPanel(shopView);
        var shopRow = CarRow(shopView, "CarsForSale", "FOR SALE");
        var sale = UiKit.Panel(shopView, "Sale", -UiKit.SafeMargin, -UiKit.SafeMargin, 420, 236, Anchor.BottomRight);
        UiKit.Text(sale, "PRICE", 28, 22, 360, 40, 28, Anchor.TopLeft, TextAlign.Left, color: UiKit.DimText);
        var priceBox = UiKit.Rect(sale, "PriceBox", 28, 62, 364, 64, Anchor.TopLeft);
        var coin = UiKit.Rect(priceBox, "Coin", 0, 0, 48, 48, Anchor.Left);
        UiKit.Fill(coin, Color.FromHex("#FFC531"), ImageStyle.Circle).Outline = Color.FromHex("#B8860B");
        UiKit.Text(coin, "$", 0, 0, 48, 48, 30, Anchor.Center, TextAlign.Center, bold: true, color: Color.FromHex("#7A5300"));
        var priceText = UiKit.Text(priceBox, "", 64, 0, 300, 64, 52, Anchor.Left, TextAlign.Left, bold: true, name: "Price");
        var buy = UiKit.Button(sale, "Buy", 0, -24, 364, 84, null, Anchor.Bottom, primary: true, textSize: 40);
        var soldOut = UiKit.Panel(shopView, "SoldOut", UiKit.SafeMargin, -UiKit.SafeMargin, 1400, 150, Anchor.BottomLeft);
        UiKit.Text(soldOut, "Every car in Camber City is yours", 0, -22, 1300, 56, 40, Anchor.Center, bold: true, color: Color.Accent);
        UiKit.Text(soldOut, "Tune them in the garage, or take one for a drive.", 0, 32, 1300, 44, 30, Anchor.Center, color: UiKit.DimText);
        soldOut.SetActive(false);

        var shop = shopView.AddComponent<VehicleSelectShop>();
        shop.vehicleCount = CarCatalog.CarCount;
        shop.point = room.CarPoint;
        shop.buttonIcons = icons;
        shop.GarageContent = shopRow;
        shop.ButtonPrefab = CarButtonTemplate;
        shop.Buy = buy;
        shop.Price = new List<int>(CarPrices);
        shop._money = wallet;
        shop.PriceText = priceText;
        shop.PriceContainer = priceBox;
        shop._parametrsLoad = shopParams;
        shop.SoldOut = soldOut;
        shopView.SetActive(false);

        // --- tabs ---
        var tabs = UiKit.Rect(canvas, "Tabs", UiKit.SafeMargin, 116, 460, 64, Anchor.TopLeft);
        var mine = UiKit.Button(tabs, "My cars", 0, 0, 224, 64, null, Anchor.Left, primary: true, textSize: 30);
        var forSale = UiKit.Button(tabs, "Shop", 236, 0, 224, 64, null, Anchor.Left, textSize: 30);
        mine.OnClick.AddListener(() =>
        {
            shopView.SetActive(false);
            garageView.SetActive(true);
            ShowTab(mine, forSale);
        });
        forSale.OnClick.AddListener(() =>
        {
            garageView.SetActive(false);
            shopView.SetActive(true);
            ShowTab(forSale, mine);
        });

        // A bought car's moment: the garage view takes it over, drops it onto the spot and names it.
        var flourish = NewCarBanner(canvas, garage);
        shop.OnCarBought += id =>
        {
            shopView.SetActive(false);
            garageView.SetActive(true);
            ShowTab(mine, forSale);
            flourish.Play(id, CarCatalog.Design(id).Name);
        };

        GarageAdsBuilder.Build(scene, wallet, garageView, tabs);

        // --- progress: the share won and every level, with the way to it on the map ---
        MissionListBuilder.Build(canvas, progressButton, loader);

        // Last on the canvas, so it draws over everything and takes every click while it is open.
        shop.WatchAd = NotEnoughMoney(canvas, wallet);

        // --- tuning: its own canvas, with the selected car on show while it is open ---
        var tuning = UiKit.Canvas(scene, "TuningView");
        var tunePanel = UiKit.Panel(tuning, "TuningPanel", UiKit.SafeMargin, 0, 520, 620, Anchor.Left);
        UiKit.Text(tunePanel, "TUNING", 0, 24, 480, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        UiKit.Text(tunePanel, "Pick a shop to change the look of your car.", 0, 100, 460, 80, 28, Anchor.Top, color: UiKit.DimText);
        var back = UiKit.Button(tunePanel, "Back", 0, -28, 300, 72, null, Anchor.Bottom);
        TuningShops.Build(tunePanel, wallet, room.Orbit.GetComponent<CameraMove>(), room.Orbit.Transform);
        var menuCar = tuning.CreateChild("MenuCarSpot");
        menuCar.Transform.Position = room.CarPoint.Position;
        menuCar.Transform.Rotation = room.CarPoint.Rotation;
        menuCar.AddComponent<VehicleSelectMenu>().vehicleCount = CarCatalog.CarCount;

        tune.StartObject.Add(garageView);
        tune.StartObject.Add(tabs);
        tune.TunePanel = tuning;
        // In the tuning view the car sits in the free space right of the panels, not half behind them.
        var frame = tuning.AddComponent<FrameBesidePanel>();
        frame.orbit = room.Orbit;
        frame.shift = TuningFraming(room.Camera);
        tuneButton.OnClick.AddListener(() =>
        {
            loader.Tuning(true);
            garageView.SetActive(false);
            tabs.SetActive(false);
            tuning.SetActive(true);
        });
        back.OnClick.AddListener(() =>
        {
            loader.Tuning(false);
            tuning.SetActive(false);
            tabs.SetActive(true);
            ShowTab(mine, forSale);
            garageView.SetActive(true);
        });
    }

    /// <summary>
    /// The sideways slide that centres the car between the shop panels' right edge and the screen's, as a share of
    /// the camera's distance (on the 16:9 reference canvas).
    /// </summary>
    public static float TuningFraming(Camera camera)
    {
        const float panelRight = UiKit.SafeMargin + 560f;
        float middle = (panelRight + 1920f) / 2f;
        float ndc = (middle - 960f) / 960f;
        return ndc * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * (1920f / 1080f);
    }

    private static void ShowTab(Button on, Button off)
    {
        Style(on, true);
        Style(off, false);
    }

    private static void Style(Button tab, bool active)
    {
        var face = tab.GetComponent<Image>();
        var color = active ? Color.Accent : TabIdle;
        if (face is not null) face.Color = color;
        tab.NormalColor = color;
        var label = tab.GetComponentInChildren<Label>();
        if (label is not null)
        {
            label.Color = active ? Color.FromHex("#1A1206") : UiKit.TextColor;
            label.Shadow = !active;
        }
    }

    /// <summary>One list button: a rounded face with the car's picture on it, sized by the list (110 × 64, chosen 121 × 70.4).</summary>
    private static void BuildCarButton(GameObject root)
    {
        var rect = root.AddComponent<UIRect>();
        rect.Size = ButtonLoader.NormalSize;
        var face = UiKit.Fill(root, Color.FromHex("#343946"), ImageStyle.Rounded);
        face.CornerRadius = 10f;
        var button = root.AddComponent<Button>();
        button.NormalColor = face.Color;
        var icon = root.CreateChild("Icon");
        icon.AddComponent<UIRect>().Stretch(3f);
        var picture = icon.AddComponent<Image>();
        picture.RaycastTarget = false;
        root.AddComponent<ButtonLoader>().Icon = picture;
    }

    /// <summary>The row of car buttons along the bottom; returns the container the buttons go in.</summary>
    private static Transform CarRow(GameObject view, string name, string caption)
    {
        var panel = UiKit.Panel(view, name + "Panel", UiKit.SafeMargin, -UiKit.SafeMargin, 1400, 150, Anchor.BottomLeft);
        UiKit.Text(panel, caption, 24, 10, 400, 34, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText);
        var row = UiKit.Rect(panel, name, 0, 18, 1380, 96, Anchor.Center);
        var layout = row.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.Spacing = 12f;
        layout.Padding = 12f;
        return row.Transform;
    }

    /// <summary>Weight, top speed and mobility of the car on display, as bars with figures.</summary>
    private static CarParametrsLoad ParameterPanel(GameObject view)
    {
        var panel = UiKit.Panel(view, "Parameters", UiKit.SafeMargin, 212, 520, 360, Anchor.TopLeft);
        var load = panel.AddComponent<CarParametrsLoad>();
        load._nameText = UiKit.Text(panel, "", 28, 20, 470, 60, 46, Anchor.TopLeft, TextAlign.Left, bold: true, name: "CarName");
        load._maxWeight = MaxWeight;
        load._maxSpeed = MaxSpeed;
        load._maxMobility = MaxMobility;
        (load._weightSlider, load._weightFill, load._weihtText) = Bar(panel, "WEIGHT", 100);
        (load._speedSlider, load._speedFill, load._speedText) = Bar(panel, "TOP SPEED", 184);
        (load._mobilitySlider, load._mobilityFill, load._mobilityText) = Bar(panel, "MOBILITY", 268);
        return load;
    }

    private static (Slider, Image, Label) Bar(GameObject panel, string caption, float y)
    {
        UiKit.Text(panel, caption, 28, y, 260, 36, 28, Anchor.TopLeft, TextAlign.Left, color: UiKit.DimText);
        var value = UiKit.Text(panel, "", -28, y, 220, 36, 30, Anchor.TopRight, TextAlign.Right, bold: true, name: caption + " value");
        var track = UiKit.Rect(panel, caption + " bar", 28, y + 44, 464, 16, Anchor.TopLeft);
        UiKit.Fill(track, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 8;
        // The slider keeps the figure and its maximum; the picture shows it, so there is no knob to drag.
        var slider = track.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Enabled = false;
        var fillObject = UiKit.Rect(track, "Fill", 0, 0, 464, 16, Anchor.Left);
        var fill = UiKit.Fill(fillObject, Color.Accent, ImageStyle.Rounded);
        fill.CornerRadius = 8;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return (slider, fill, value);
    }

    /// <summary>The banner that names a car just bought, under the reward notice between the parameter panel and the offers column.</summary>
    private static NewCarFlourish NewCarBanner(GameObject canvas, VehicleSelectGarage garage)
    {
        var banner = UiKit.Panel(canvas, "NewCarBanner", 0, 212, 640, 120, Anchor.Top);
        UiKit.Text(banner, "NEW CAR", 0, 10, 600, 40, 30, Anchor.Top, bold: true, color: Color.Accent, name: "Caption");
        var name = UiKit.Text(banner, "", 0, 48, 600, 60, 48, Anchor.Top, bold: true, name: "CarName");
        banner.SetActive(false);
        var flourish = canvas.AddComponent<NewCarFlourish>();
        flourish.garage = garage;
        flourish.banner = banner;
        flourish.carName = name;
        return flourish;
    }

    /// <summary>The line under a not-enough-money title that says how much is missing, written as the panel opens.</summary>
    public static Label Shortfall(GameObject panel, T_Money wallet)
    {
        var label = UiKit.Text(panel, "", 0, 96, 700, 48, 38, Anchor.Top, bold: true, name: "Shortfall");
        var text = label.GameObject.AddComponent<ShortfallText>();
        text.money = wallet;
        text.label = label;
        return label;
    }

    /// <summary>The not-enough-money panel over a dimmed screen, offering a rewarded advertisement.</summary>
    private static GameObject NotEnoughMoney(GameObject canvas, T_Money wallet)
    {
        var cover = UiKit.FullScreen(canvas, "WatchAd");
        UiKit.Fill(cover, new Color(0f, 0f, 0f, 0.55f));
        var panel = UiKit.Panel(cover, "NotEnoughMoney", 0, 0, 780, 440, Anchor.Center);
        UiKit.Text(panel, "NOT ENOUGH MONEY", 0, 30, 700, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        Shortfall(panel, wallet);
        UiKit.Text(panel, "Watch a short advertisement for 1,000 toward this car.", 0, 150, 660, 90, 30, Anchor.Top, color: UiKit.TextColor);
        AdOffers.NoMoney(cover, UiKit.Button(panel, AdOffers.WatchAdLabel, -150, -56, 280, 80, null, Anchor.Bottom, primary: true));
        UiKit.Button(panel, "Close", 150, -56, 280, 80, () => cover.SetActive(false), Anchor.Bottom);
        cover.SetActive(false);
        return cover;
    }
}
