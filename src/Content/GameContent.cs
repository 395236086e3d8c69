using CamberCity.Content.Scenes;
using CamberCity.Platform.Objects;

namespace CamberCity.Content;

/// <summary>Everything the game is made of, registered with an engine: scenes by name and object templates.</summary>
public static class GameContent
{
    public const string BootScene = "Boot";
    public const string GarageScene = "GarageMain";
    public const string CityScene = "City";

    public static void Install(Engine engine)
    {
        engine.Scenes.Register(BootScene, BootSceneBuilder.Build);
        engine.Scenes.Register(GarageScene, GarageSceneBuilder.Build);
        engine.Scenes.Register(CityScene, CitySceneBuilder.Build);
        Cars.CarCatalog.Register(engine);
        Ads.HouseAdCreatives.Register(engine);
    }

    /// <summary>Loads the boot scene; it becomes active with the engine's next frame.</summary>
    public static void Start(Engine engine) => engine.Scenes.LoadScene(BootScene);
}
