using System.Collections;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>
/// The daily row's window and menu: the day cards, the claim button, the reward panel after a claim, the
/// menu button that is usable when a reward is ready and the label that counts down to the next one. It
/// pays the claimed day into the wallet.
/// </summary>
/// <remarks>
/// It lives in its scene while <see cref="dailyRewards"/> may live on across scenes, so it binds to the
/// surviving row and learns its state at once when that has already initialised. A claim is made only
/// when there is a wallet to pay into.
/// </remarks>
public sealed class DailyRewardsInterface : Component
{
    public const string ReadyText = "Ready";

    public GameObject? canvas;
    public string? dailyRewardPrefab;
    public T_Money? _money;
    public bool isDebug;
    public GameObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    public Button? MenuButton;
    public GameObject? panelReward;
    public Label? textReward;
    public Button? buttonCloseReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public Label? textTimeDue_panel;
    public Label? textTimeDue_Menu;
    public LayoutGroup? dailyRewardsGroup;
    public LayoutGroup? scrollRect;
    public bool readyToClaim;
    public List<DailyRewardUI> dailyRewardsUI = new();
    public DailyRewards? dailyRewards;

    /// <summary>A pop-up shown when a reward becomes ready (scene data; optional).</summary>
    public GameObject? notification;

    private DailyRewards? _bound;
    private Routine? _watching;
    private bool _announced;
    private long _shownSecond = long.MinValue;
    private const string NextRewardIn = "Next reward in ";
    private readonly char[] _timeDueChars = NewTimeDueChars();

    private static char[] NewTimeDueChars()
    {
        var chars = new char[NextRewardIn.Length + ClockText.MaxLength];
        NextRewardIn.CopyTo(chars);
        return chars;
    }

    private readonly Action<int> _onClaimPrize;
    private readonly Action<bool, string> _onInitialize;

    public DailyRewardsInterface()
    {
        _onClaimPrize = OnClaimPrize;
        _onInitialize = OnInitialize;
    }

    /// <summary>The row the interface shows, once bound.</summary>
    public DailyRewards? Bound => _bound;

    // Everything that must be in place before the first activation binds and may find a reward ready.
    protected override void Awake()
    {
        canvas?.SetActive(false);
        dailyRewards ??= GetComponent<DailyRewards>();
        if (MenuButton is not null) MenuButton.Interactable = false;
        panelDebug?.SetActive(isDebug);
        buttonClose?.GameObject.SetActive(false);
        buttonClaim?.OnClick.AddListener(Claim);
        buttonCloseReward?.OnClick.AddListener(() =>
        {
            panelReward?.SetActive(false);
            canvas?.SetActive(_bound?.keepOpen ?? false);
        });
        buttonClose?.OnClick.AddListener(CloseWindow);
        buttonCloseWindow?.OnClick.AddListener(CloseWindow);
        buttonAdvanceDay?.OnClick.AddListener(() => Advance(TimeSpan.FromDays(1)));
        buttonAdvanceHour?.OnClick.AddListener(() => Advance(TimeSpan.FromHours(1)));
        buttonReset?.OnClick.AddListener(ResetRow);
        buttonReloadScene?.OnClick.AddListener(() => Engine.Scenes.ReloadActiveScene());
    }

    protected override void OnEnable()
    {
        if (dailyRewards is null)
        {
            Log.Warning($"DailyRewardsInterface on '{Name}': no daily-reward component is set; the menu stays idle");
            return;
        }
        _bound = RewardsBase.Surviving(dailyRewards);
        _bound.onClaimPrize += _onClaimPrize;
        _bound.onInitialize += _onInitialize;
        if (_bound.isErrorConnect) OnInitialize(true, _bound.errorMessage);
        else if (_bound.isInitialized) OnInitialize(false, "");
    }

    protected override void OnDisable()
    {
        if (_bound is not null && !_bound.IsDestroyed)
        {
            _bound.onClaimPrize -= _onClaimPrize;
            _bound.onInitialize -= _onInitialize;
        }
        _bound = null;
        _watching = null;
    }

    /// <summary>Shows the row as it stands: each card's state, the claim or close button, "Ready" in the menu.</summary>
    public void UpdateUI()
    {
        var row = _bound;
        if (row is null) return;
        row.CheckRewards();
        bool available = false;
        for (int i = 0; i < dailyRewardsUI.Count; i++)
        {
            var card = dailyRewardsUI[i];
            if (card.day == row.availableReward)
            {
                card.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                available = true;
            }
            else if (card.day > row.lastReward) card.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
            else card.state = DailyRewardState.CLAIMED;
            card.Refresh();
        }
        buttonClaim?.GameObject.SetActive(available);
        buttonClose?.GameObject.SetActive(!available);
        if (available)
        {
            SnapToReward();
            if (textTimeDue_Menu is not null) textTimeDue_Menu.Text = ReadyText;
            if (textTimeDue_panel is not null) textTimeDue_panel.Text = "Today's reward is ready";
            if (MenuButton is not null) MenuButton.Interactable = true;
            Announce();
        }
        readyToClaim = available;
    }

    /// <summary>Counts the menu label down to the next reward, and shows the row once one is due.</summary>
    public void CheckTimeDifference()
    {
        var row = _bound;
        if (readyToClaim || row is null) return;
        var d = row.GetTimeDifference();
        if (d.TotalSeconds > 0)
        {
            ShowTimeDue(d);
            return;
        }
        readyToClaim = true;
        UpdateUI();
        SnapToReward();
    }

    /// <summary>Scrolls the row so the card after the last claimed one is in view.</summary>
    public void SnapToReward()
    {
        var row = _bound;
        var group = scrollRect ?? dailyRewardsGroup;
        if (row is null || group is null || dailyRewardsUI.Count == 0) return;
        var card = dailyRewardsUI[Math.Min(row.lastReward, dailyRewardsUI.Count - 1)];
        var view = group.GetComponent<UIRect>();
        if (view is null || card.GetComponent<UIRect>() is null) return;
        // Sum what lies before the card in the group's direction, then bring it to the near edge if it is out of view.
        bool horizontal = group.Direction == LayoutDirection.Horizontal;
        float offset = group.Padding;
        foreach (var child in group.GameObject.Children)
        {
            if (child == card.GameObject) break;
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
            offset += (horizontal ? r.Size.X : r.Size.Y) + group.Spacing;
        }
        var size = card.GetComponent<UIRect>()!.Size;
        float length = horizontal ? view.CanvasRect.Width : view.CanvasRect.Height;
        float extent = horizontal ? size.X : size.Y;
        if (offset < group.Scroll) group.Scroll = offset - group.Padding;
        else if (offset + extent > group.Scroll + length) group.Scroll = offset + extent + group.Padding - length;
    }

    private void OnInitialize(bool error, string message)
    {
        if (error)
        {
            Log.Error($"DailyRewardsInterface on '{Name}': the daily row has no clock (error: {error}, {message}); the menu stays unusable");
            return;
        }
        UpdateUI();
        SnapToReward();
        CheckTimeDifference();
        if (_watching is not { IsRunning: true }) _watching = StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (_bound is { IsDestroyed: false } row)
        {
            row.AdvanceTime();
            CheckTimeDifference();
            yield return null;
        }
    }

    private void Claim()
    {
        var row = _bound;
        if (row is null) return;
        if (CurrentWallet() is null)
        {
            Log.Error($"DailyRewardsInterface on '{Name}': there is no wallet in '{Engine.ActiveScene.Name}' to pay into; day {row.availableReward} stays unclaimed");
            return;
        }
        row.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
        // The menu shows the new countdown at once rather than "Ready" for one more frame.
        CheckTimeDifference();
    }

    private void OnClaimPrize(int day)
    {
        var row = _bound;
        if (row is null) return;
        int amount = row.GetReward(day).reward;
        panelReward?.SetActive(true);
        if (textReward is not null) textReward.Text = "+" + T_Money.Format(amount);
        CurrentWallet()?.Credit(amount);
        if (MenuButton is not null) MenuButton.Interactable = false;
        canvas?.SetActive(false);
        _announced = false;
        _shownSecond = long.MinValue;
    }

    private void CloseWindow() => canvas?.SetActive(false);

    private void Advance(TimeSpan by)
    {
        if (_bound is null) return;
        _bound.debugTime += by;
        UpdateUI();
    }

    private void ResetRow()
    {
        if (_bound is null) return;
        _bound.Reset();
        _bound.debugTime = TimeSpan.Zero;
        _bound.lastRewardTime = DateTimeOffset.MinValue;
        readyToClaim = false;
    }

    private T_Money? CurrentWallet()
    {
        if (_money is null || _money.IsDestroyed) _money = Engine.FindObjectOfType<T_Money>();
        return _money;
    }

    private void Announce()
    {
        if (_announced || notification is null) return;
        _announced = true;
        notification.SetActive(true);
    }

    // Whole hours, not the hours of the day: right after a claim the menu reads 24:00:00, not 00:00:00.
    private void ShowTimeDue(TimeSpan d)
    {
        long second = d.Ticks / TimeSpan.TicksPerSecond;
        if (second == _shownSecond) return;
        _shownSecond = second;
        // Both labels copy from one reused buffer: the panel's line is the menu's clock behind its lead-in.
        var chars = _timeDueChars.AsSpan();
        int clock = ClockText.TotalHours(second, chars[NextRewardIn.Length..]);
        if (textTimeDue_Menu is not null) textTimeDue_Menu.SetText(chars.Slice(NextRewardIn.Length, clock));
        if (textTimeDue_panel is not null) textTimeDue_panel.SetText(chars[..(NextRewardIn.Length + clock)]);
    }
}
