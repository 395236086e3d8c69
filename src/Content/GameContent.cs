using System.Runtime.CompilerServices;
using CamberCity.Content.Scenes;
using CamberCity.Platform.Objects;

namespace CamberCity.Content;

/// <summary>Everything the game is made of, registered with an engine: scenes by name and object templates.</summary>
public static class GameContent
{
    public const string BootScene = "Boot";
    public const string GarageScene = "GarageMain";
    public const string CityScene = "City";
    public const string YardScene = "Yard";
    public const string TutorialScene = "Tutorial";

    private static readonly ConditionalWeakTable<Engine, GameSettings> Settings = new();

    public static void Install(Engine engine) => Install(engine, null);

    /// <summary>Installs the game with settings from outside the save (world-time services); the defaults when null.</summary>
    public static void Install(Engine engine, GameSettings? settings)
    {
        settings ??= GameSettings.Default;
        Settings.AddOrUpdate(engine, settings);
        engine.Scenes.Register(BootScene, BootSceneBuilder.Build);
        engine.Scenes.Register(GarageScene, GarageSceneBuilder.Build);
        // The chase camera loads the city once more as it starts (once per entry): its second copy is built behind the hold.
        engine.Scenes.Register(CityScene, CitySceneBuilder.Build, reloadsOnEntry: true);
        engine.Scenes.Register(YardScene, YardSceneBuilder.Build);
        // On the city's streets, with the city's chase camera and so its reload on entry.
        engine.Scenes.Register(TutorialScene, Tutorial.TutorialSceneBuilder.Build, reloadsOnEntry: true);
        Cars.CarCatalog.Register(engine);
        Art.SoundBank.WarmUp();
        if (settings.ArtInBackground) Ads.HouseAdCreatives.RegisterInBackground(engine);
        else Ads.HouseAdCreatives.Register(engine);
    }

    /// <summary>The settings the engine's content was installed with.</summary>
    public static GameSettings SettingsOf(Engine engine) => Settings.TryGetValue(engine, out var s) ? s : GameSettings.Default;

    /// <summary>Puts up what every scene shares and loads the boot scene; it becomes active with the engine's next frame.</summary>
    public static void Start(Engine engine)
    {
        SaveNoticeBuilder.Build(engine);
        engine.Scenes.LoadScene(BootScene);
    }
}
