using CamberCity.Content.Scenes;
using CamberCity.Game.Ads;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Ads;

/// <summary>
/// The city's advertisements: the manager, the money zones with their offer panel and pick-up pop-up, and the
/// retry by advertisement on the lose panel of a street-X run. The city scene calls it once, after the missions.
/// </summary>
public static class CityAdsBuilder
{
    public const string NoThanksLabel = "No thanks";
    public const string RetryLabel = "Retry: watch ad";

    public static CityAdManager Build(CityContext city)
    {
        var scene = city.Scene;
        var manager = scene.CreateObject("CityAdManager").AddComponent<CityAdManager>();
        manager._money = city.Wallet;

        var offer = OfferPanel(city.Canvas, manager);
        var popUp = PopUp(city.Canvas);
        var zones = MoneyZonesBuilder.Build(scene, city.Map.Spots, city.Wallet, offer, popUp);
        // The missions hide the money with their zones while one runs.
        var container = city.Missions.GetComponentInChildren<MissionContainer>(includeInactive: true);
        if (container is null) scene.Engine.Log.Warning("city advertisements: no mission container; the money zones stay out during missions");
        else container._moneyContainer = zones;

        RetryOnLose(city.Canvas, manager);
        return manager;
    }

    /// <summary>What an advertisement zone offers when the car drives in: 2,000 for watching, or no thanks.</summary>
    private static GameObject OfferPanel(GameObject canvas, CityAdManager manager)
    {
        var panel = UiKit.Panel(canvas, "MoneyZoneOffer", 0, -150, 860, 240, Anchor.Bottom);
        UiKit.Text(panel, "MONEY ZONE", 36, 24, 400, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: MoneyZonesBuilder.AdZoneColor, name: "Kind");
        var coin = UiKit.Rect(panel, "Coin", 36, 70, 60, 60, Anchor.TopLeft);
        UiKit.Fill(coin, MoneyZonesBuilder.CoinColor, ImageStyle.Circle).Outline = Color.FromHex("#B8860B");
        UiKit.Text(coin, "$", 0, 0, 60, 60, 38, Anchor.Center, bold: true, color: Color.FromHex("#7A5300"));
        UiKit.Text(panel, "2,000", 110, 64, 300, 72, 64, Anchor.TopLeft, TextAlign.Left, bold: true, color: MoneyZonesBuilder.CoinColor, name: "Amount");
        UiKit.Text(panel, "for watching a short advertisement", 36, -28, 460, 40, 28, Anchor.BottomLeft, TextAlign.Left, color: UiKit.DimText, name: "Hint");
        var watch = UiKit.Button(panel, AdOffers.WatchAdLabel, -36, -44, 280, 84, () => manager.ShowRewarded((int)CityAdCallback.MoneyZone), Anchor.Right, primary: true, textSize: 36);
        AdOffers.ReadyLook(watch);
        UiKit.Button(panel, NoThanksLabel, -36, 54, 280, 64, () => panel.SetActive(false), Anchor.Right, textSize: 28);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>"+200" under the wallet for a moment after a pickup.</summary>
    private static GameObject PopUp(GameObject canvas)
    {
        var panel = UiKit.Panel(canvas, "MoneyPopUp", -UiKit.SafeMargin, 124, 330, 84, Anchor.TopRight);
        UiKit.Text(panel, "+" + Game.Ads.MoneyFreeZone.Reward, 20, 0, 150, 70, 52, Anchor.Left, TextAlign.Left, bold: true, color: MoneyZonesBuilder.CoinColor, name: "Amount");
        UiKit.Text(panel, "money pickup", -20, 4, 160, 40, 26, Anchor.Right, TextAlign.Right, color: UiKit.DimText, name: "Caption");
        panel.AddComponent<MissionNotice>().HoldSeconds = 1.8f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The lose panel gains a second way out: watch an advertisement and the run starts again.</summary>
    private static void RetryOnLose(GameObject canvas, CityAdManager manager)
    {
        var lose = canvas.Transform.GameObject.Find("MissionUI/LosePanel");
        if (lose is null)
        {
            canvas.Engine.Log.Warning("city advertisements: no lose panel; a lost street-X run cannot be retried by advertisement");
            return;
        }
        var back = lose.Find("Back to city")?.GetComponent<UIRect>();
        if (back is not null) back.AnchoredPosition = new System.Numerics.Vector2(-200, back.AnchoredPosition.Y);
        UiKit.Text(lose, "Watch an advertisement to try again with a fresh 40 seconds.", 0, 206, 760, 40, 28, Anchor.Top, color: UiKit.DimText, name: "RetryHint");
        var retry = lose.AddComponent<RetryOffer>();
        retry._adManager = manager;
        var button = UiKit.Button(lose, RetryLabel, 200, -40, 360, 90, retry.WatchAd, Anchor.Bottom, primary: true, textSize: 36);
        AdOffers.ReadyLook(button);
    }
}
