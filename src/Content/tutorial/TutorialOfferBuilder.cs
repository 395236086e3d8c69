using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Tutorial;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tutorial;

/// <summary>The garage's card that leads a new player into the tutorial, under the car's parameters on the left.</summary>
public static class TutorialOfferBuilder
{
    public const string ButtonLabel = "Tutorial";

    public static GameObject Build(GameObject view, SceneLoader loader)
    {
        var card = UiKit.Panel(view, "TutorialOffer", UiKit.SafeMargin, 590, 560, 290, Anchor.TopLeft);
        card.GetComponent<Image>()!.Outline = Color.Accent;
        var offer = card.AddComponent<TutorialOffer>();
        offer.CarCount = Cars.CarCatalog.CarCount;
        offer.Title = UiKit.Text(card, "NEW IN CAMBER CITY?", 28, 22, 500, 44, 34, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent, name: "Title");
        offer.Line = UiKit.Text(card, "", 28, 76, 504, 40, 28, Anchor.TopLeft, TextAlign.Left, name: "Line");
        // A line of 504 px holds about 34 characters at 28 px; the second half goes below.
        offer.SecondLine = UiKit.Text(card, "", 28, 114, 504, 40, 28, Anchor.TopLeft, TextAlign.Left, name: "Line2");
        UiKit.Button(card, ButtonLabel, 28, -28, 300, 84, () =>
        {
            loader.LoadCityTraffic(false);
            loader.LoadSceneAsync(GameContent.TutorialScene);
        }, Anchor.BottomLeft, primary: true, textSize: 38);
        return card;
    }
}
