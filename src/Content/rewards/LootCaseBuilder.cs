using System.Globalization;
using CamberCity.Content.Cars;
using CamberCity.Content.Scenes;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Rewards;

/// <summary>One prize of the loot case as the scene lays it out: its tag, its chance, its card.</summary>
public sealed record LootPrize(string Tag, float Chance, string Caption, string Title, Texture Picture, Color Card);

/// <summary>What the loot case window is made of, for the garage that opens it.</summary>
public sealed record LootCaseParts(GameObject Window, CaseStartAnDrop Case, CaseScroll Strip, ClaimReward Claim, Button Close);

/// <summary>
/// The garage's loot case: a full-screen window with the strip of 80 cards sliding under a centre mark, the
/// button that earns a spin by an advertisement, the spin button, and the panel that shows what was won.
/// </summary>
public static class LootCaseBuilder
{
    public const string TemplatePrefix = "Prize.";
    public const float CardWidth = 220f, CardHeight = 260f, CardGap = 12f;
    public const string AdRollLabel = "Watch ad to spin";
    public const string RollLabel = "Spin";
    public const string CollectLabel = "Collect";
    public const string CloseLabel = "Close";

    /// <summary>
    /// The eight prizes and their chances, in 256ths so the running sums are exact: cash is common, the four cars
    /// (7 to 10) are rare, car 10 rarest of all. The chances add up to exactly 1.
    /// </summary>
    public static IReadOnlyList<LootPrize> Prizes { get; } =
    [
        new("500Gold", 96 / 256f, "CASH", "500", LootCaseArt.Cash(500), Color.FromHex("#3C4452")),
        new("1000Gold", 64 / 256f, "CASH", "1,000", LootCaseArt.Cash(1000), Color.FromHex("#2E6B4A")),
        new("2000Gold", 48 / 256f, "CASH", "2,000", LootCaseArt.Cash(2000), Color.FromHex("#2C5A8C")),
        new("5000Gold", 24 / 256f, "CASH", "5,000", LootCaseArt.Cash(5000), Color.FromHex("#6A3A96")),
        new("Car1", 14 / 256f, "CAR", CarCatalog.Design(7).Name, LootCaseArt.Car(7), Color.FromHex("#9A3A2E")),
        new("Car2", 6 / 256f, "CAR", CarCatalog.Design(8).Name, LootCaseArt.Car(8), Color.FromHex("#9A3A2E")),
        new("Car3", 3 / 256f, "CAR", CarCatalog.Design(9).Name, LootCaseArt.Car(9), Color.FromHex("#9A3A2E")),
        new("CAR_RARE", 1 / 256f, "RARE CAR", CarCatalog.Design(10).Name, LootCaseArt.Car(10), Color.FromHex("#B8862A")),
    ];

    public static LootCaseParts Build(Scene scene, T_Money wallet, AdManager ads)
    {
        RegisterCards(scene.Engine);

        var window = UiKit.Canvas(scene, "LootCase", 50);
        window.GetComponent<Canvas>()!.BlocksInputBelow = true;
        var cover = UiKit.FullScreen(window, "Cover");
        UiKit.Fill(cover, new Color(0.03f, 0.035f, 0.05f, 0.9f));
        UiKit.Text(cover, "LOOT CASE", 0, 70, 1200, 90, 76, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        UiKit.Text(cover, "Watch an advertisement to earn a spin. Every card is a prize.", 0, 170, 1400, 48, 32, Anchor.Top, color: UiKit.DimText, name: "Hint");
        var close = UiKit.Button(cover, CloseLabel, -UiKit.SafeMargin, UiKit.SafeMargin, 220, 72, null, Anchor.TopRight);

        // The case proper: the strip in its window. A respin switches this object off and on, strip and all.
        var caseObject = UiKit.Rect(cover, "Case", 0, 0, 1800, 300, Anchor.Center);
        var frame = UiKit.Rect(caseObject, "Viewport", 0, 0, 1800, 300, Anchor.Center);
        UiKit.Fill(frame, new Color(0f, 0f, 0f, 0.45f), ImageStyle.Rounded).CornerRadius = 18f;
        frame.AddComponent<RectMask>();
        var strip = UiKit.Rect(frame, "Strip", 0, 0, CaseStartAnDrop.CardCount * (CardWidth + CardGap), CardHeight, Anchor.Left);
        var scroll = strip.AddComponent<CaseScroll>();
        var drop = caseObject.AddComponent<CaseStartAnDrop>();
        drop.ContentTransform = strip.Transform;
        drop.CardPitch = CardWidth + CardGap;
        foreach (var p in Prizes)
        {
            drop.Prizes.Add(TemplatePrefix + p.Tag);
            drop.Probability.Add(p.Chance);
        }
        scroll.caseStartAnDrop = drop;
        Marker(cover);

        var adRoll = UiKit.Button(cover, AdRollLabel, 0, 250, 520, 96, null, Anchor.Center, primary: true, textSize: 40);
        var note = UiKit.Text(adRoll.GameObject, "", 0, 70, 520, 40, 28, Anchor.Center, color: UiKit.DimText, name: "Note");
        var look = adRoll.GameObject.AddComponent<AdReadyLook>();
        look.Button = adRoll;
        look.Note = note;
        adRoll.OnClick.AddListener(() => ads.ShowRewarded((int)RewardType.Case));
        var roll = UiKit.Button(cover, RollLabel, 0, 250, 520, 96, scroll.StartSpin, Anchor.Center, primary: true, textSize: 44);
        scroll.StartSpinButton = roll;
        scroll.SpinningText = "Spinning…";
        drop.AdRollButton = adRoll.GameObject;
        drop.RollButton = roll.GameObject;
        UiKit.Text(cover, OddsLine(), 0, -40, 1700, 40, 28, Anchor.Bottom, color: UiKit.DimText, name: "Odds");

        var claim = window.AddComponent<ClaimReward>();
        claim._money = wallet;
        for (int i = 0; i < ClaimReward.CarPrizeIds.Count; i++) claim.CarNames.Add(CarCatalog.Design(ClaimReward.CarPrizeIds[i]).Name);
        RewardPanel(cover, claim);

        window.SetActive(false);
        return new LootCaseParts(window, drop, scroll, claim, close);
    }

    /// <summary>The mark the winning card stops under: an accent line down the middle with a cap at each end.</summary>
    private static void Marker(GameObject cover)
    {
        var line = UiKit.Rect(cover, "CentreMark", 0, 0, 6, 330, Anchor.Center);
        UiKit.Fill(line, Color.Accent).RaycastTarget = false;
        foreach (float y in (float[])[-170f, 170f])
        {
            var cap = UiKit.Rect(cover, "CentreCap", 0, y, 28, 28, Anchor.Center);
            UiKit.Fill(cap, Color.Accent, ImageStyle.Circle).RaycastTarget = false;
        }
    }

    private static void RewardPanel(GameObject cover, ClaimReward claim)
    {
        // Over a dimmed case, so what was won is all there is to see until it is collected.
        var holder = UiKit.FullScreen(cover, "RewardPanel");
        UiKit.Fill(holder, new Color(0f, 0f, 0f, 0.75f));
        var panel = UiKit.Panel(holder, "Reward", 0, 0, 760, 640, Anchor.Center);
        UiKit.Text(panel, "YOU WON", 0, 36, 700, 70, 58, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        var iconRect = UiKit.Rect(panel, "RewardIcon", 0, 130, 440, 256, Anchor.Top);
        var icon = iconRect.AddComponent<Image>();
        icon.RaycastTarget = false;
        claim.RewardIcon = icon;
        claim.InfoText = UiKit.Text(panel, "", 0, 390, 700, 76, 62, Anchor.Top, bold: true, name: "InfoText");
        claim.Label = UiKit.Text(panel, "", 0, 462, 700, 44, 32, Anchor.Top, color: UiKit.DimText, name: "Label");
        UiKit.Button(panel, CollectLabel, 0, -28, 320, 84, () => holder.SetActive(false), Anchor.Bottom, primary: true, textSize: 38);
        claim.RewardPanel = holder;
        holder.SetActive(false);
    }

    private static string OddsLine()
    {
        float cars = 0f;
        foreach (var p in Prizes)
            if (p.Caption != "CASH") cars += p.Chance;
        return string.Create(CultureInfo.InvariantCulture,
            $"Cash from 500 to 5,000 · a car on about 1 spin in {MathF.Round(1f / cars):0} · {Prizes[^1].Title} on 1 in {MathF.Round(1f / Prizes[^1].Chance):0}");
    }

    /// <summary>The card of each prize, as a template the strip makes copies of.</summary>
    private static void RegisterCards(Engine engine)
    {
        foreach (var prize in Prizes)
        {
            var p = prize;
            engine.Templates.Register(TemplatePrefix + p.Tag, root => BuildCard(root, p));
        }
    }

    private static void BuildCard(GameObject root, LootPrize p)
    {
        root.Tag = p.Tag;
        root.Layer = CaseScroll.PrizeLayer;
        var rect = root.AddComponent<UIRect>();
        rect.Size = new(CardWidth, CardHeight);
        var face = UiKit.Fill(root, p.Card, ImageStyle.Rounded);
        face.CornerRadius = 16f;
        face.Outline = p.Tag == "CAR_RARE" ? Color.FromHex("#FFE08A") : new Color(1f, 1f, 1f, 0.18f);
        root.AddComponent<Collider2D>();

        var shine = UiKit.Rect(root, "Shine", 0, 6, CardWidth - 12, 110, Anchor.Top);
        var gloss = UiKit.Fill(shine, new Color(1f, 1f, 1f, 0.07f), ImageStyle.Rounded);
        gloss.CornerRadius = 12f;
        gloss.RaycastTarget = false;

        var iconObject = UiKit.Rect(root, CaseScroll.IconName, 0, 26, 200, 116, Anchor.Top);
        var icon = iconObject.AddComponent<Image>();
        icon.Texture = p.Picture;
        icon.RaycastTarget = false;

        UiKit.Text(root, p.Caption, 0, -70, CardWidth - 16, 32, 26, Anchor.Bottom, color: new Color(1f, 1f, 1f, 0.7f), name: "Caption");
        UiKit.Text(root, p.Title, 0, -22, CardWidth - 16, 46, p.Title.Length > 8 ? 30 : 40, Anchor.Bottom, bold: true, name: "Prize");
    }
}
