using CamberCity.Content.Scenes;
using CamberCity.Game.Ads;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Ads;

/// <summary>The advertisement buttons of the scenes' panels, wired the same way everywhere.</summary>
public static class AdOffers
{
    public const string WatchAdLabel = "Watch ad";

    /// <summary>
    /// Makes a not-enough-money panel's button show a rewarded advertisement worth 1000; once it is paid the
    /// panel (<paramref name="cover"/>) closes and the shop behind it is as it was.
    /// </summary>
    public static NoMoneyOffer NoMoney(GameObject cover, Button watch)
    {
        var offer = cover.AddComponent<NoMoneyOffer>();
        watch.OnClick.AddListener(offer.WatchAd);
        ReadyLook(watch);
        return offer;
    }

    /// <summary>Greys the button, with a note under it, while no rewarded advertisement is ready.</summary>
    public static AdReadyLook ReadyLook(Button button)
    {
        var rect = button.GetComponent<UIRect>();
        float w = rect?.Size.X ?? 280f, h = rect?.Size.Y ?? 80f;
        var look = button.GameObject.AddComponent<AdReadyLook>();
        look.Button = button;
        look.Note = UiKit.Text(button.GameObject, "", 0, h / 2f + 22f, w + 120f, 36, 26, Anchor.Center, color: UiKit.DimText, name: "Note");
        return look;
    }
}
