using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Scenes;

/// <summary>The garage's way to the arcade yard: one button in the main menu column.</summary>
public static class GarageYardBuilder
{
    public const string ButtonLabel = "Arcade Yard";

    /// <param name="menu">The main menu column.</param>
    /// <param name="loader">The garage's scene loader.</param>
    /// <param name="y">Where the button sits below the column's top, reference pixels.</param>
    public static void Build(GameObject menu, SceneLoader loader, float y) =>
        UiKit.Button(menu, ButtonLabel, 0, y, 420, 76, () =>
        {
            loader.Tuning(false);
            loader.LoadSceneAsync(GameContent.YardScene);
        }, Anchor.Top);
}
