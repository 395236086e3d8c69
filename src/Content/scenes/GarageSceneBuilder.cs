using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>The garage: a showroom around the selected car, the wallet, and the ways out to the city and the tuning shops.</summary>
public static class GarageSceneBuilder
{
    public static void Build(Scene scene)
    {
        BuildShowroom(scene);

        var loaderScreen = UiKit.LoadingScreen(scene);
        var loaderObject = scene.CreateObject("SceneLoader");
        var loader = loaderObject.AddComponent<SceneLoader>();
        loader.Loader = loaderScreen;

        var canvas = UiKit.Canvas(scene, "GarageCanvas");
        UiKit.Wallet(canvas, null, null);
        UiKit.Text(canvas, "CAMBER CITY", UiKit.SafeMargin, UiKit.SafeMargin, 600, 70, 56, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent);

        // The normal view: the way into the city and to the shops.
        var main = UiKit.Rect(canvas, "MainMenu", -UiKit.SafeMargin, -UiKit.SafeMargin, 420, 420, Anchor.BottomRight);
        UiKit.Button(main, "Drive", 0, 0, 420, 84, () =>
        {
            loader.LoadCityTraffic(true);
            loader.LoadSceneAsync(GameContent.CityScene);
        }, Anchor.Top, primary: true, textSize: 40);
        UiKit.Button(main, "Free Roam", 0, 100, 420, 76, () =>
        {
            loader.LoadCityTraffic(false);
            loader.LoadSceneAsync(GameContent.CityScene);
        }, Anchor.Top);

        var tunePanel = UiKit.Panel(canvas, "TuningPanel", UiKit.SafeMargin, 0, 520, 620, Anchor.Left);
        UiKit.Text(tunePanel, "TUNING", 0, 24, 480, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        UiKit.Text(tunePanel, "Pick a shop to change the look of your car.", 0, 100, 460, 80, 28, Anchor.Top, color: UiKit.DimText);

        var progress = UiKit.Panel(canvas, "ProgressPanel", 0, 0, 720, 360, Anchor.Center);
        UiKit.Text(progress, "CITY PROGRESS", 0, 30, 640, 60, 44, Anchor.Top, bold: true, color: Color.Accent);
        var barBack = UiKit.Rect(progress, "BarBack", 0, 10, 600, 36, Anchor.Center);
        UiKit.Fill(barBack, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 18;
        var barFill = UiKit.Rect(barBack, "BarFill", 0, 0, 600, 36, Anchor.Left);
        var fill = UiKit.Fill(barFill, Color.Accent, ImageStyle.Rounded);
        fill.CornerRadius = 18;
        var percentText = UiKit.Text(progress, "0%", 0, 70, 300, 60, 44, Anchor.Center, bold: true);
        var pl = progress.AddComponent<ProgressLoader>();
        pl._fillImage = fill;
        pl._text = percentText;
        UiKit.Button(progress, "Close", 0, -28, 240, 64, () => progress.SetActive(false), Anchor.Bottom);
        progress.SetActive(false);

        var tuneButton = UiKit.Button(main, "Tuning", 0, 192, 420, 76, null, Anchor.Top);
        UiKit.Button(main, "Progress", 0, 284, 420, 76, () => progress.SetActive(true), Anchor.Top);
        UiKit.Button(tunePanel, "Back", 0, -28, 300, 72, null, Anchor.Bottom);

        var tune = scene.CreateObject("TuneAwake").AddComponent<TuneAwake>();
        tune.StartObject.Add(main);
        tune.TunePanel = tunePanel;
        tuneButton.OnClick.AddListener(() =>
        {
            loader.Tuning(true);
            main.SetActive(false);
            tunePanel.SetActive(true);
        });
        tunePanel.Find("Back")!.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            loader.Tuning(false);
            tunePanel.SetActive(false);
            main.SetActive(true);
        });
    }

    private static void BuildShowroom(Scene scene)
    {
        var env = scene.CreateObject("Environment").AddComponent<Platform.Rendering.Environment>();
        env.SkyTop = Color.FromHex("#1B2030");
        env.SkyHorizon = Color.FromHex("#3B3F4C");
        env.Ground = Color.FromHex("#2A2A30");
        env.Ambient = Color.FromHex("#8A90A8");
        env.AmbientIntensity = 0.55f;
        env.FogStart = 40;
        env.FogEnd = 120;
        env.ShowSun = false;
        env.Clouds = false;

        var sun = scene.CreateObject("KeyLight");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 140f, 0f);
        var key = sun.AddComponent<Light>();
        key.Color = Color.FromHex("#FFF1DD");
        key.Intensity = 1.1f;

        foreach (var (x, z, c) in new[] { (4f, 3f, "#FFB070"), (-4f, 3f, "#9EC8FF"), (0f, -5f, "#FFFFFF") })
        {
            var spot = scene.CreateObject("Spot", new Vector3(x, 5f, z));
            spot.Transform.LookAt(Vector3.Zero);
            var l = spot.AddComponent<Light>();
            l.Kind = LightKind.Spot;
            l.Color = Color.FromHex(c);
            l.Intensity = 2.2f;
            l.Range = 14f;
            l.SpotAngle = 60f;
        }

        var mb = new MeshBuilder();
        mb.AddDisc(new Vector3(0, 0.01f, 0), 3.6f, 64, Color.FromHex("#4A4D57"), Color.FromHex("#2C2E35"));
        mb.AddCylinderY(new Vector3(0, -0.05f, 0), 3.7f, 3.7f, 0.06f, 64, Color.FromHex("#FF9827"), capTop: false);
        mb.AddBox(new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40), Color.FromHex("#1F2026"));
        mb.AddBox(new Vector3(0, 4, -9), new Vector3(30, 8, 0.3f), Color.FromHex("#2A2D36"));
        mb.AddBox(new Vector3(-12, 4, 0), new Vector3(0.3f, 8, 30), Color.FromHex("#262932"));
        mb.AddBox(new Vector3(12, 4, 0), new Vector3(0.3f, 8, 30), Color.FromHex("#262932"));
        for (int i = -3; i <= 3; i++)
            mb.AddBox(new Vector3(i * 3.5f, 6.5f, -8.8f), new Vector3(2.6f, 0.12f, 0.1f), Color.White);
        var room = scene.CreateObject("Showroom");
        var rr = room.AddComponent<MeshRenderer>();
        rr.Mesh = mb.Build("showroom");
        rr.Material = new Material("Floor", Color.White) { Glossiness = 0.7f };
        var stripes = new MeshBuilder();
        for (int i = -3; i <= 3; i++)
            stripes.AddBox(new Vector3(i * 3.5f, 6.5f, -8.7f), new Vector3(2.6f, 0.12f, 0.05f), Color.White);
        var glow = scene.CreateObject("LightStrips").AddComponent<MeshRenderer>();
        glow.Mesh = stripes.Build("strips");
        glow.Material = new Material("Strip", Color.White) { Emission = Color.FromHex("#FFE2B8"), Unlit = true };

        var cam = scene.CreateObject("GarageCamera", new Vector3(5.5f, 2.2f, 6.5f));
        cam.Transform.LookAt(new Vector3(0, 0.7f, 0));
        cam.AddComponent<Camera>().FieldOfView = 45f;

        var spotObj = scene.CreateObject("CarSpot");
        spotObj.AddComponent<ShowroomCar>();
    }
}

/// <summary>Puts the selected car on the display spot (until the garage's own selection takes over).</summary>
internal sealed class ShowroomCar : Component
{
    protected override void Start()
    {
        int id = Store.GetInt(SaveKeys.CarId);
        Engine.Templates.Instantiate(Cars.CarCatalog.TemplateName(id), Transform.Position, MathUtil.FromEuler(0, 30, 0));
    }
}
