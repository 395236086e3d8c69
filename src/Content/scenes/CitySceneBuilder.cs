using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Scenes;

/// <summary>What the city scene was built with, for whoever adds to it (the missions).</summary>
public sealed class CityContext
{
    public required Scene Scene { get; init; }
    public required CityMap Map { get; init; }
    /// <summary>The empty object under which mission zones and levels belong.</summary>
    public required GameObject Missions { get; init; }
    public required VehicleSpawnCity Spawn { get; init; }
    public required KilometersCounter Counter { get; init; }
    public required VehicleDashboard Dashboard { get; init; }
    public required GameObject TrafficContainer { get; init; }
    public required TrafficSystem Traffic { get; init; }
    public required WorldBounds Bounds { get; init; }
    public required GameObject Canvas { get; init; }
    public required T_Money Wallet { get; init; }
    public required SceneLoader Loader { get; init; }
}

/// <summary>
/// The city: the streets at golden hour, the player's car at the spawn point with its distance counter
/// and dashboard, the chase camera, the traffic, the way back to the garage, and the missions under
/// their own "Missions" object.
/// </summary>
public static class CitySceneBuilder
{
    public static void Build(Scene scene) => Build(scene, null);

    /// <param name="extras">Runs last, with everything in place (missions included), to add more.</param>
    public static void Build(Scene scene, Action<CityContext>? extras) => Build(scene, extras, streetLife: true);

    /// <param name="extras">Runs last, with everything in place, to add more.</param>
    /// <param name="streetLife">The city's sixty missions and its advertisements and money zones; a scene on the
    /// same streets with missions of its own (the tutorial) leaves them out.</param>
    public static void Build(Scene scene, Action<CityContext>? extras, bool streetLife)
    {
        var map = CityMap.Default;
        Lighting(scene);
        var city = CityBuilder.Build(scene, map);
        // M is the map's key here; the music goes off and on with N.
        SceneMusic.Add(scene, Art.SoundBank.CityMusic, Art.SoundMix.CityMusic).toggleKey = Platform.Input.Key.N;

        var dashboard = scene.CreateObject("Dashboard").AddComponent<VehicleDashboard>();
        var counter = scene.CreateObject("KilometersCounter").AddComponent<KilometersCounter>();
        counter._inputs = dashboard;

        var spot = map.Spawn;
        var spawnObject = scene.CreateObject("SpawnPoint", spot.Position + new Vector3(0, 0.5f, 0));
        spawnObject.Transform.Rotation = spot.Rotation;
        var spawn = spawnObject.AddComponent<VehicleSpawnCity>();
        spawn._kilo = counter;
        spawn._lookAt.AddRange(city.Followers);

        var bounds = scene.CreateObject("WorldBounds").AddComponent<WorldBounds>();
        bounds.Min = map.PlayMin;
        bounds.Max = map.PlayMax;
        bounds.SpawnPoint = spawnObject.Transform;

        // The camera starts behind the car, looking at it, so the first frame is already the chase view.
        var cam = scene.CreateObject("ChaseCamera", spot.Position + new Vector3(0, 5, 0) - spot.Forward * 10f);
        cam.Transform.LookAt(spot.Position);
        // Past the fog's end there is nothing to see: stop drawing there.
        cam.AddComponent<Camera>().FarClip = 500f;
        cam.AddComponent<SmoothFollow>();
        cam.AddComponent<DrawDistanceSetting>();

        var trafficRoot = scene.CreateObject("TrafficContainer");
        var traffic = CityTraffic.Build(trafficRoot, map);
        scene.CreateObject("TrafficLoader").AddComponent<TrafficLoader>().TrafficContainer = trafficRoot;

        var missions = scene.CreateObject("Missions");

        var loaderScreen = UiKit.LoadingScreen(scene);
        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        loader.Loader = loaderScreen;
        var canvas = UiKit.Canvas(scene, "CityCanvas");
        var wallet = UiKit.Wallet(canvas, Art.SoundBank.Purchase, Art.SoundBank.Refusal);
        UiKit.Button(canvas, "Garage", UiKit.SafeMargin, UiKit.SafeMargin, 240, 72, () =>
        {
            loader.Tuning(false);
            loader.LoadSceneAsync(GameContent.GarageScene);
        }, Anchor.TopLeft);
        Speedometer(canvas, dashboard);
        RideStats(canvas);
        RecoveryUi.Build(scene, canvas, map.Lanes, traffic);
        // The map marks the city's missions; a scene with missions of its own (the tutorial) goes without.
        var minimap = streetLife ? Map.CityMapBuilder.Minimap(canvas) : null;
        PauseMenuBuilder.Build(scene, loader);

        var context = new CityContext
        {
            Scene = scene,
            Map = map,
            Missions = missions,
            Spawn = spawn,
            Counter = counter,
            Dashboard = dashboard,
            TrafficContainer = trafficRoot,
            Traffic = traffic,
            Bounds = bounds,
            Canvas = canvas,
            Wallet = wallet,
            Loader = loader,
        };
        if (streetLife) MissionSetup.Build(context);
        CityPropsBuilder.Build(context);
        if (streetLife) Ads.CityAdsBuilder.Build(context);
        // After the missions and the money pickups, so the map finds them all.
        if (minimap is not null) Map.CityMapBuilder.Build(context, minimap);
        extras?.Invoke(context);
    }

    /// <summary>Late afternoon: one warm sun low in the south-west, a deep blue sky fading to a glowing horizon.</summary>
    private static void Lighting(Scene scene) => GoldenHour.City.Light(scene);

    /// <summary>Speed, gear and revs, bottom right.</summary>
    private static void Speedometer(GameObject canvas, VehicleDashboard dashboard)
    {
        var panel = UiKit.Panel(canvas, "Speedometer", -UiKit.SafeMargin, -UiKit.SafeMargin, 440, 210, Anchor.BottomRight);
        var hud = panel.AddComponent<SpeedometerHud>();
        hud.Dashboard = dashboard;
        hud.SpeedText = UiKit.Text(panel, "0", -120, 18, 260, 110, 96, Anchor.TopRight, TextAlign.Right, bold: true, name: "Speed");
        UiKit.Text(panel, "km/h", -24, 58, 90, 40, 28, Anchor.TopRight, TextAlign.Left, color: UiKit.DimText, name: "Unit");
        var gear = UiKit.Rect(panel, "Gear", 28, 24, 96, 96, Anchor.TopLeft);
        UiKit.Fill(gear, new Color(1, 1, 1, 0.08f), ImageStyle.Circle).Outline = Color.Accent;
        hud.GearText = UiKit.Text(gear, "N", 0, 0, 96, 96, 56, Anchor.Center, bold: true, color: Color.Accent, name: "GearText");
        var barBack = UiKit.Rect(panel, "RevBar", 0, -52, 392, 18, Anchor.Bottom);
        UiKit.Fill(barBack, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 9;
        var barFill = UiKit.Rect(barBack, "Fill", 0, 0, 392, 18, Anchor.Left);
        var fill = UiKit.Fill(barFill, Color.Accent, ImageStyle.Rounded);
        fill.CornerRadius = 9;
        fill.FillAmount = 0f;
        hud.RpmFill = fill;
        hud.RpmText = UiKit.Text(panel, "0 rpm", 0, -12, 392, 36, 28, Anchor.Bottom, TextAlign.Right, color: UiKit.DimText, name: "Rpm");
    }

    /// <summary>The totals of the current car, behind a button; they are read each time the panel opens.</summary>
    private static void RideStats(GameObject canvas)
    {
        var panel = UiKit.Panel(canvas, "RideStats", UiKit.SafeMargin, 40, 560, 440, Anchor.Left);
        UiKit.Text(panel, "RIDE STATS", 0, 28, 500, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        var values = panel.AddComponent<RideDashboardValue>();
        values._driveText = Row(panel, "Driven", 120);
        values._driftText = Row(panel, "Drifted", 190);
        values._jumpText = Row(panel, "Airborne", 260);
        UiKit.Button(panel, "Close", 0, -28, 240, 64, () => panel.SetActive(false), Anchor.Bottom);
        panel.SetActive(false);
        UiKit.Button(canvas, "Ride Stats", UiKit.SafeMargin, UiKit.SafeMargin + 88, 240, 64, () => panel.SetActive(!panel.ActiveSelf), Anchor.TopLeft, textSize: 30);
    }

    private static Label Row(GameObject panel, string name, float y)
    {
        UiKit.Text(panel, name, 40, y, 240, 56, 34, Anchor.TopLeft, TextAlign.Left, color: UiKit.DimText, name: name + "Label");
        return UiKit.Text(panel, RideDashboardValue.Format(0f), -40, y, 260, 56, 38, Anchor.TopRight, TextAlign.Right, bold: true, name: name + "Value");
    }
}
