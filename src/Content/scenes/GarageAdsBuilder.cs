using CamberCity.Content.Ads;
using CamberCity.Content.Rewards;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The garage's advertisements and loot case: the manager, the two buttons of the column under the wallet
/// (+1,000 for an advertisement, and the loot case), and the loot case window, which takes the whole screen while
/// it is open and brings the garage back, its car list rebuilt with any car just won, when it closes.
/// </summary>
public static class GarageAdsBuilder
{
    public const string GoldLabel = "Watch ad: +1,000";
    public const string LootCaseLabel = "Loot case";
    /// <summary>Top of the column on the reference canvas (below the wallet), and the width of its buttons.</summary>
    public const float ColumnTop = 130f, ColumnWidth = 420f, ButtonHeight = 76f;

    /// <param name="view">The garage's main view, which holds the column and hides while the case is open.</param>
    /// <param name="alsoHidden">More of the garage screen to hide while the case is open (the tabs).</param>
    public static AdManager Build(Scene scene, T_Money wallet, GameObject view, params GameObject[] alsoHidden)
    {
        var manager = scene.CreateObject("AdManager").AddComponent<AdManager>();
        manager._money = wallet;
        var loot = LootCaseBuilder.Build(scene, wallet, manager);
        manager._case = loot.Case;

        var column = UiKit.Rect(view, "AdColumn", -UiKit.SafeMargin, ColumnTop, ColumnWidth, 2 * ButtonHeight + 16, Anchor.TopRight);
        var gold = UiKit.Button(column, GoldLabel, 0, 0, ColumnWidth, ButtonHeight, () => manager.ShowRewarded((int)RewardType.Gold1000), Anchor.Top, textSize: 32);
        Coin(gold.GameObject);
        var look = gold.GameObject.AddComponent<AdReadyLook>();
        look.Button = gold;
        var reward = gold.GameObject.AddComponent<RewardButton>();
        // The label rides a little high and the note sits under it, so the two never meet on a narrow window.
        var label = gold.GameObject.Find("Label")?.GetComponent<UIRect>();
        if (label is not null)
        {
            label.AnchoredPosition = new System.Numerics.Vector2(label.AnchoredPosition.X + 20f, -11f);
            label.Size = new System.Numerics.Vector2(ColumnWidth - 96f, 44f);
        }
        reward.Lock = UiKit.Text(gold.GameObject, "loading…", 20, 24, 200, 26, 22, Anchor.Center, TextAlign.Center, color: UiKit.DimText, name: "Lock").GameObject;
        look.Look = reward;
        var open = UiKit.Button(column, LootCaseLabel, 0, ButtonHeight + 16, ColumnWidth, ButtonHeight, null, Anchor.Top, textSize: 32);
        Badge(open.GameObject);

        open.OnClick.AddListener(() =>
        {
            view.SetActive(false);
            foreach (var o in alsoHidden) o.SetActive(false);
            loot.Window.SetActive(true);
        });
        loot.Close.OnClick.AddListener(() =>
        {
            loot.Window.SetActive(false);
            foreach (var o in alsoHidden) o.SetActive(true);
            view.SetActive(true);
        });
        return manager;
    }

    private static void Coin(GameObject button)
    {
        var coin = UiKit.Rect(button, "Coin", 18, 0, 40, 40, Anchor.Left);
        var face = UiKit.Fill(coin, Color.FromHex("#FFC531"), ImageStyle.Circle);
        face.Outline = Color.FromHex("#B8860B");
        face.RaycastTarget = false;
    }

    // A small accent dot on the loot case button: the case is always worth a look.
    private static void Badge(GameObject button)
    {
        var dot = UiKit.Rect(button, "Badge", 22, 0, 22, 22, Anchor.Left);
        UiKit.Fill(dot, Color.Accent, ImageStyle.Circle).RaycastTarget = false;
    }
}
