using CamberCity.Content;
using CamberCity.Desktop.Demo;
using CamberCity.Platform.Objects;

namespace CamberCity.Desktop;

/// <summary>Installs the game's scenes and templates and loads the first scene; or the renderer's test scene.</summary>
internal static class GameEntry
{
    public static void Start(Engine engine, bool demo, GameSettings? settings = null)
    {
        if (demo)
        {
            DemoScene.Install(engine);
            engine.Scenes.LoadScene(DemoScene.Name);
            return;
        }
        GameContent.Install(engine, settings);
        GameContent.Start(engine);
    }
}
