/*
 * Builds two reward clocks and the screens that show them, and joins them by filling in component
 * fields. Build makes the clocks first, then the pop-ups, because the column's panel and button
 * are handed both. DailyButton creates the DailyRewardsInterface, and DailyWindow and RewardPanel
 * then fill in its remaining fields, so it has to run before them. DailyAmounts feeds both the
 * daily clock's rewards and the day cards, which keeps the amounts shown equal to the amounts
 * registered. The windows and pop-ups are built once and start hidden; showing them is only a
 * matter of switching them active.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The garage's free coins and daily row: the timed-reward panel and the daily-reward button in the right-hand
/// column (y 320 to 600 of the reference canvas), the daily window and its reward panel over everything,
/// and the pop-ups that glide in when a reward is ready.
/// </summary>
/// <remarks>
/// The two reward clocks are root objects of their own: they live on across scene changes, and the copies
/// a later garage brings give way to them. The clocks go by the device's calendar unless the game's
/// settings name world-time services.
/// </remarks>
public static class GarageRewardsBuilder
{
    /// <summary>What each day of the row pays, day 1 first.</summary>
    public static readonly IReadOnlyList<int> DailyAmounts = [100, 200, 300, 500, 700, 1000, 1500];

    /// <summary>
    /// The tops are written out rather than derived: the timed panel covers 320 to 470, a gap of 20
    /// follows, and the daily button covers 490 to 600. Changing one height means moving whatever
    /// sits below it.
    /// </summary>
    public const float ColumnTop = 320f;
    public const float ColumnWidth = 420f;
    public const float TimedPanelHeight = 150f;
    public const float DailyButtonTop = 490f;
    public const float DailyButtonHeight = 110f;

    public const string ClaimLabel = "Claim";
    public const string DailyLabel = "Daily reward";
    public const string ClaimDayLabel = "Claim reward";

    private static readonly Color Coin = Color.FromHex("#FFC531");
    private static readonly Color CoinEdge = Color.FromHex("#B8860B");
    private static readonly Color CoinMark = Color.FromHex("#7A5300");
    private static readonly Color CardColor = Color.FromHex("#2B2F3A");
    private static readonly Color CardClaimedColor = Color.FromHex("#1E2620");
    private static readonly Color LockColor = Color.FromHex("#1B221D");
    private static readonly Color ClaimedGreen = Color.FromHex("#2F8A55");
    private static readonly Color ClaimedText = Color.FromHex("#7CD992");
    private static readonly Color Backing = Color.FromHex("#151A22");

    /// <summary>Adds the rewards to the garage: the column goes in <paramref name="view"/>, the window on a canvas of its own.</summary>
    public static void Build(Scene scene, GameObject view, T_Money wallet)
    {
        var settings = GameContent.SettingsOf(scene.Engine);
        var timed = scene.CreateObject("TimedRewards").AddComponent<TimedRewards>();
        timed._Money = wallet;
        var daily = scene.CreateObject("DailyRewards").AddComponent<DailyRewards>();
        // Both clocks take the same time settings, so the timed and the daily reward can't end up
        // on different time sources.
        foreach (var clock in new RewardsBase[] { timed, daily })
        {
            clock.useCloudClock = settings.UseCloudClock;
            clock.cloudClockList = settings.CloudClocks();
        }
        // List order is day order: index 0 is day 1 and pays 100, index 6 is day 7 and pays 1,500.
        // DailyWindow walks the same list for its cards, so entry and card share an index.
        for (int i = 0; i < DailyAmounts.Count; i++) daily.rewards.Add(new Reward("coins", DailyAmounts[i]));

        var overlay = UiKit.Canvas(scene, "RewardsCanvas", 40);
        // The two pop-ups rest one under the other: this one covers 24 to 104 and the next starts
        // at 116, so both can be on screen together without overlapping.
        var timedNotice = Notice(overlay, "FreeCoinsNotice", "Free coins are ready to claim", 24f);
        var dailyNotice = Notice(overlay, "DailyNotice", "Your daily reward is waiting", 116f);

        TimedPanel(view, timed, timedNotice);
        var ui = DailyButton(view, daily, wallet, dailyNotice);
        DailyWindow(overlay, ui);
        RewardPanel(overlay, ui);
    }

    /// <summary>
    /// Builds the free coins panel and hands its button, countdown text, clock and pop-up to a
    /// TimeRewardClaim on the same object. The button gets no click action here.
    /// </summary>
    private static void TimedPanel(GameObject view, TimedRewards timed, GameObject notice)
    {
        var panel = UiKit.Panel(view, "TimedReward", -UiKit.SafeMargin, ColumnTop, ColumnWidth, TimedPanelHeight, Anchor.TopRight);
        UiKit.Text(panel, "FREE COINS", 24, 16, 240, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText);
        // The figure comes from TimedRewards itself, so the panel follows a change to the claim
        // amount.
        CoinAmount(panel, "+" + TimedRewards.ClaimAmount, -20, 16);
        var countdown = UiKit.Text(panel, "--:--:--", 24, -22, 240, 60, 44, Anchor.BottomLeft, TextAlign.Left, bold: true, name: "Countdown");
        var claim = UiKit.Button(panel, ClaimLabel, -20, -22, 140, 60, null, Anchor.BottomRight, primary: true);
        var claimPanel = panel.AddComponent<TimeRewardClaim>();
        claimPanel.ClaimButton = claim;
        claimPanel.textInfo = countdown;
        claimPanel.timedRewards = timed;
        claimPanel.notification = notice;
    }

    /// <summary>
    /// Builds the daily button from a filled rectangle and a Button component, since it carries two
    /// texts and a badge. The DailyRewardsInterface it returns sits on this button, not on the
    /// window, and is still missing the window's fields.
    /// </summary>
    private static DailyRewardsInterface DailyButton(GameObject view, DailyRewards daily, T_Money wallet, GameObject notice)
    {
        var o = UiKit.Rect(view, "DailyReward", -UiKit.SafeMargin, DailyButtonTop, ColumnWidth, DailyButtonHeight, Anchor.TopRight);
        var face = UiKit.Fill(o, UiKit.ButtonColor, ImageStyle.Rounded);
        face.CornerRadius = 12f;
        var button = o.AddComponent<Button>();
        // The button's resting colour is taken from the fill, so the two agree from the start.
        button.NormalColor = face.Color;
        // The first label is the button's name for scripts and focus; the countdown comes second.
        UiKit.Text(o, DailyLabel, 24, 14, 300, 40, 32, Anchor.TopLeft, TextAlign.Left, bold: true, name: "Label");
        var due = UiKit.Text(o, "--:--:--", 24, -14, 300, 44, 34, Anchor.BottomLeft, TextAlign.Left, bold: true, color: Color.Accent, name: "TimeDue");
        var badge = UiKit.Rect(o, "Badge", -24, 0, 64, 64, Anchor.Right);
        // The badge lies on top of the button; without this it could catch clicks meant for the
        // button.
        UiKit.Fill(badge, Color.Accent, ImageStyle.Circle).RaycastTarget = false;
        UiKit.Text(badge, "7", 0, 0, 64, 64, 34, Anchor.Center, bold: true, color: Color.FromHex("#1A1206")).Shadow = false;

        var ui = o.AddComponent<DailyRewardsInterface>();
        ui.dailyRewards = daily;
        ui._money = wallet;
        ui.MenuButton = button;
        ui.textTimeDue_Menu = due;
        ui.notification = notice;
        return ui;
    }

    /// <summary>
    /// Builds the window with its row of day cards and stores its controls in the interface
    /// component. It reads MenuButton, which DailyButton must already have set.
    /// </summary>
    private static void DailyWindow(GameObject overlay, DailyRewardsInterface ui)
    {
        var (window, panel) = Cover(overlay, "DailyWindow", "DailyPanel", 1480, 660);
        UiKit.Text(panel, "DAILY REWARDS", 0, 30, 900, 64, 48, Anchor.Top, bold: true, color: Color.Accent);
        UiKit.Text(panel, "Come back every day for a bigger prize. Miss a day and the row starts again.", 0, 100, 1300, 40, 28, Anchor.Top, color: UiKit.DimText);
        ui.buttonCloseWindow = UiKit.Button(panel, "✕", -20, 20, 64, 64, null, Anchor.TopRight, textSize: 34, name: "CloseWindow");

        // Seven cards of 180, six gaps of 16 and a padding of 10 at each end make 1,376, which
        // fits the 1,480 panel. The height of 300 is a 280 card plus the same padding. The sevens
        // are literal, so a longer or shorter DailyAmounts needs this width and the badge's "7"
        // changed too.
        var row = UiKit.Rect(panel, "Days", 0, -10, 7 * 180 + 6 * 16 + 2 * 10, 300, Anchor.Center);
        var layout = row.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.Spacing = 16f;
        layout.Padding = 10f;
        layout.Scrollable = false;
        ui.dailyRewardsGroup = layout;
        // Days count from 1 while the list counts from 0, hence i + 1.
        for (int i = 0; i < DailyAmounts.Count; i++) ui.dailyRewardsUI.Add(DayCard(row, i + 1, DailyAmounts[i]));

        ui.textTimeDue_panel = UiKit.Text(panel, "", 0, -130, 900, 40, 30, Anchor.Bottom, color: UiKit.TextColor, name: "TimeDuePanel");
        ui.buttonClaim = UiKit.Button(panel, ClaimDayLabel, 0, -30, 360, 84, null, Anchor.Bottom, primary: true, textSize: 36);
        // This button takes exactly the same rectangle as the claim button above, so the two cover
        // each other whenever both are active.
        ui.buttonClose = UiKit.Button(panel, "Close", 0, -30, 360, 84, null, Anchor.Bottom, textSize: 36);
        // Despite the field's name, this is the window's cover and not the canvas, so switching it
        // off leaves the pop-ups and the reward panel alone.
        ui.canvas = window;
        ui.MenuButton!.OnClick.AddListener(() => window.SetActive(true));
        window.SetActive(false);
    }

    /// <summary>
    /// Builds one card with both its looks, open and claimed, and records the parts and colours in
    /// a DailyRewardUI.
    /// </summary>
    private static DailyRewardUI DayCard(GameObject row, int day, int amount)
    {
        var card = UiKit.Rect(row, "Day" + day, 0, 0, 180, 280, Anchor.TopLeft);
        var back = UiKit.Fill(card, CardColor, ImageStyle.Rounded);
        back.CornerRadius = 16f;
        var dayText = UiKit.Text(card, "DAY " + day, 0, 20, 170, 40, 30, Anchor.Top, bold: true);
        CoinIcon(card, 0, -12, 84, Anchor.Center);
        var amountText = UiKit.Text(card, "+" + T_Money.Format(amount), 0, -44, 170, 48, 38, Anchor.Bottom, bold: true, name: "Amount");
        var underline = UiKit.Rect(card, "Underline", 0, -12, 120, 8, Anchor.Bottom);
        UiKit.Fill(underline, Color.Accent, ImageStyle.Rounded).CornerRadius = 4f;
        // A claimed day is covered whole: its name stays, the coin becomes a tick, the amount reads "CLAIMED".
        var lockCover = UiKit.Rect(card, "Lock", 0, 0, 0, 0, Anchor.Center);
        // Created with no size, then stretched over the whole card, so it keeps covering the card
        // if the card's size changes.
        lockCover.GetComponent<UIRect>()!.Stretch();
        UiKit.Fill(lockCover, LockColor, ImageStyle.Rounded).CornerRadius = 16f;
        // The cover hides the card's own texts, so the day is written again at the same place and
        // size. The tick and "CLAIMED" likewise sit where the coin and the amount are, and nothing
        // shifts when the cover appears.
        UiKit.Text(lockCover, "DAY " + day, 0, 20, 170, 40, 30, Anchor.Top, bold: true, color: UiKit.DimText);
        var tick = UiKit.Rect(lockCover, "Tick", 0, -12, 84, 84, Anchor.Center);
        UiKit.Fill(tick, ClaimedGreen, ImageStyle.Circle);
        UiKit.Text(tick, "✓", 0, 2, 84, 84, 54, Anchor.Center, bold: true, color: UiKit.TextColor);
        UiKit.Text(lockCover, "CLAIMED", 0, -44, 170, 48, 28, Anchor.Bottom, bold: true, color: ClaimedText);
        underline.SetActive(false);
        lockCover.SetActive(false);

        var ui = card.AddComponent<DailyRewardUI>();
        ui.day = day;
        ui.reward = new Reward("coins", amount);
        ui.textDay = dayText;
        ui.textReward = amountText;
        ui.imageRewardBackground = back;
        ui.colorUnclaimed = CardColor;
        ui.colorClaim = CardClaimedColor;
        ui.Lock = lockCover;
        ui.Underline = underline;
        // The starting state matches the card as built, with underline and cover both hidden.
        ui.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
        return ui;
    }

    /// <summary>
    /// Builds the panel that announces a claimed reward. It has a cover of its own, separate from
    /// the daily window's, so each can be shown without the other.
    /// </summary>
    private static void RewardPanel(GameObject overlay, DailyRewardsInterface ui)
    {
        var (cover, panel) = Cover(overlay, "DailyRewardPanel", "Claimed", 640, 400);
        UiKit.Text(panel, "REWARD CLAIMED", 0, 34, 580, 60, 44, Anchor.Top, bold: true, color: Color.Accent);
        var box = UiKit.Rect(panel, "Amount", 0, -10, 400, 90, Anchor.Center);
        // The coin spans 40 to 116 and the text starts at 136, ending at 396 inside the 400 box.
        CoinIcon(box, 40, 0, 76, Anchor.Left);
        ui.textReward = UiKit.Text(box, "", 136, 0, 260, 90, 64, Anchor.Left, TextAlign.Left, bold: true, name: "RewardAmount");
        ui.buttonCloseReward = UiKit.Button(panel, "Continue", 0, -32, 300, 80, null, Anchor.Bottom, primary: true, textSize: 34);
        ui.panelReward = cover;
        cover.SetActive(false);
    }

    /// <summary>A pop-up that waits above the top edge and glides down to its spot when shown.</summary>
    private static GameObject Notice(GameObject overlay, string name, string text, float y)
    {
        // An empty rectangle that only marks where the pop-up comes to rest. It shares the
        // pop-up's parent, anchor and size, so their positions compare directly.
        var spot = UiKit.Rect(overlay, name + "Spot", 0, y, 640, 80, Anchor.Top);
        // At -140 with a height of 80, the lower edge is 60 above the top of the screen, so the
        // pop-up starts fully out of sight.
        var notice = UiKit.Panel(overlay, name, 0, -140, 640, 80, Anchor.Top);
        // The pop-up's background lets clicks through to whatever it glides over.
        notice.GetComponent<Image>()!.RaycastTarget = false;
        CoinIcon(notice, 24, 0, 48, Anchor.Left);
        UiKit.Text(notice, text, 40, 0, 540, 60, 30, Anchor.Center, bold: true);
        notice.AddComponent<NotificationAnimation>().target = spot.GetComponent<UIRect>();
        notice.SetActive(false);
        return notice;
    }

    /// <summary>A full-screen dimmed cover that takes every click, with a centred panel on it.</summary>
    private static (GameObject cover, GameObject panel) Cover(GameObject overlay, string name, string panelName, float w, float h)
    {
        // Callers add their content to the returned panel but switch the cover, which takes the
        // dimming, backing and panel with it.
        var cover = UiKit.FullScreen(overlay, name);
        UiKit.Fill(cover, new Color(0f, 0f, 0f, 0.6f));
        // Panels are translucent; over the busy garage a window reads better on a solid backing of the same shape.
        var backing = UiKit.Rect(cover, "Backing", 0, 0, w, h, Anchor.Center);
        UiKit.Fill(backing, Backing, ImageStyle.Rounded).CornerRadius = 14f;
        return (cover, UiKit.Panel(cover, panelName, 0, 0, w, h, Anchor.Center));
    }

    /// <summary>A gold coin with its mark, as the wallet shows it.</summary>
    private static void CoinIcon(GameObject parent, float x, float y, float size, Anchor anchor)
    {
        var coin = UiKit.Rect(parent, "Coin", x, y, size, size, anchor);
        UiKit.Fill(coin, Coin, ImageStyle.Circle).Outline = CoinEdge;
        // The mark scales with the coin, rounded to a whole text size: a coin of 84 gives 50.4, so
        // 50, and one of 32 gives 19.2, so 19.
        UiKit.Text(coin, "$", 0, 0, size, size, MathF.Round(size * 0.6f), Anchor.Center, bold: true, color: CoinMark).Shadow = false;
    }

    /// <summary>
    /// Writes an amount with a coin to its left, both measured from the panel's top right corner.
    /// </summary>
    private static void CoinAmount(GameObject panel, string text, float x, float y)
    {
        UiKit.Text(panel, text, x, y, 80, 36, 30, Anchor.TopRight, TextAlign.Right, bold: true, color: Coin, name: "Amount");
        // The text is 80 wide, so moving 88 left leaves a gap of 8: with x at -20 the text runs
        // from -100 to -20 and the coin ends at -108. The 2 down centres a 32 coin on the 36 high
        // text.
        CoinIcon(panel, x - 88, y + 2, 32, Anchor.TopRight);
    }
}
