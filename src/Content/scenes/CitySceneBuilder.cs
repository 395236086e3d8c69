using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>The city: streets to drive, traffic, and the way back to the garage.</summary>
public static class CitySceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Environment").AddComponent<Platform.Rendering.Environment>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(28f, 235f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFD9A8");
        light.Intensity = 1.25f;

        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), Color.FromHex("#5C8A3A"), bottom: false);
        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = mb.Build("ground");
        ground.Material = new Material("Ground", Color.White) { Glossiness = 0.05f };

        var traffic = scene.CreateObject("TrafficContainer");
        scene.CreateObject("TrafficLoader").AddComponent<TrafficLoader>().TrafficContainer = traffic;

        var cam = scene.CreateObject("ChaseCamera", new Vector3(0, 5, -10));
        cam.AddComponent<Camera>();
        cam.AddComponent<SmoothFollow>();

        var spawn = scene.CreateObject("SpawnPoint", new Vector3(0, 0.6f, 0));
        spawn.AddComponent<CitySpawn>();

        var loaderScreen = UiKit.LoadingScreen(scene);
        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        loader.Loader = loaderScreen;
        var canvas = UiKit.Canvas(scene, "CityCanvas");
        UiKit.Wallet(canvas, null, null);
        UiKit.Button(canvas, "Garage", UiKit.SafeMargin, UiKit.SafeMargin, 240, 72, () =>
        {
            loader.Tuning(false);
            loader.LoadSceneAsync(GameContent.GarageScene);
        }, Anchor.TopLeft);
    }
}

/// <summary>Creates the selected car at this spot when the city starts.</summary>
internal sealed class CitySpawn : Component
{
    protected override void Start()
    {
        int id = Store.GetInt(SaveKeys.CarId);
        Engine.Templates.Instantiate(Cars.CarCatalog.TemplateName(id), Transform.Position, Transform.Rotation);
    }
}
