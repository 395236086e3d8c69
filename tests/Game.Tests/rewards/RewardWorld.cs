using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;
using CamberCity.Testing;

namespace CamberCity.Game.Tests.Rewards;

/// <summary>A device clock that stands still until the test moves it.</summary>
internal sealed class ManualDeviceClock : IWallClock
{
    public DateTimeOffset Now { get; set; }
}

/// <summary>
/// A headless game whose device clock stands at a known moment: time within a run moves by frames on the
/// virtual clock, time between runs (or while paused) by moving the device clock. A "run" is one engine;
/// the next run over the same store is what the player sees after quitting and starting again.
/// </summary>
internal sealed class RewardWorld : HeadlessGame
{
    public static readonly DateTimeOffset Morning = new(2025, 6, 1, 9, 30, 0, TimeSpan.FromHours(2));

    public RewardWorld(KeyValueStore? store = null, DateTimeOffset? at = null) : this(store, new ManualDeviceClock { Now = at ?? Morning })
    {
    }

    private RewardWorld(KeyValueStore? store, ManualDeviceClock device) : base(store, clock: device) => Device = device;

    public ManualDeviceClock Device { get; }

    /// <summary>The next run: this one closes as quitting would, then the same save opens with the device clock moved on.</summary>
    public RewardWorld Restart(TimeSpan later)
    {
        Dispose();
        return new RewardWorld(Store, Device.Now + later);
    }

    /// <summary>Makes a scene the active one, built by <paramref name="build"/>, and runs its first frame.</summary>
    public T Load<T>(string name, Func<Scene, T> build)
    {
        T? built = default;
        Engine.Scenes.Register(name, s => built = build(s));
        Engine.Scenes.LoadScene(name);
        Frames(1);
        return built!;
    }

    public bool Logged(string fragment) => Log.Contains(fragment);

    /// <summary>Lines at warning or error level, for "nothing went wrong" checks.</summary>
    public List<string> Complaints() => Log.Recent.Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToList();

    // --- scene pieces ---

    public static T_Money Wallet(Scene s) => s.CreateObject("Wallet").AddComponent<T_Money>();

    public static GameObject Canvas(Scene s)
    {
        var o = s.CreateObject("Canvas");
        o.AddComponent<Canvas>();
        return o;
    }

    public static Button Button(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>();
        var b = o.AddComponent<Button>();
        o.CreateChild("Label").AddComponent<Label>().Text = name;
        return b;
    }

    public static Label Label(GameObject parent, string name, string text)
    {
        var l = parent.CreateChild(name).AddComponent<Label>();
        l.Text = text;
        return l;
    }
}

/// <summary>A scene with a wallet, a timed-reward component and its panel, as the garage wires them.</summary>
internal sealed class TimedScene
{
    public const string SceneText = "--:--:--";

    public required T_Money Wallet { get; init; }
    public required TimedRewards Timed { get; init; }
    public required TimeRewardClaim Panel { get; init; }
    public required Button Claim { get; init; }
    public required Label Text { get; init; }
    public required GameObject Notice { get; init; }

    public static Func<Scene, TimedScene> Build(Action<TimedRewards>? configure = null, bool panelShown = true) => s =>
    {
        var wallet = RewardWorld.Wallet(s);
        var timed = s.CreateObject("TimedRewards").AddComponent<TimedRewards>();
        timed.useCloudClock = false;
        timed._Money = wallet;
        configure?.Invoke(timed);
        var canvas = RewardWorld.Canvas(s);
        var panelObject = canvas.CreateChild("TimedPanel");
        panelObject.AddComponent<UIRect>();
        var claim = RewardWorld.Button(panelObject, "Claim");
        var text = RewardWorld.Label(panelObject, "Countdown", SceneText);
        var notice = canvas.CreateChild("Notice");
        notice.AddComponent<UIRect>();
        notice.SetActive(false);
        var panel = panelObject.AddComponent<TimeRewardClaim>();
        panel.ClaimButton = claim;
        panel.textInfo = text;
        panel.timedRewards = timed;
        panel.notification = notice;
        panelObject.SetActive(panelShown);
        return new TimedScene { Wallet = wallet, Timed = timed, Panel = panel, Claim = claim, Text = text, Notice = notice };
    };

    public GameObject PanelObject => Panel.GameObject;
}

/// <summary>A scene with a wallet, the daily row (a separate, surviving object) and its window, menu button and cards.</summary>
internal sealed class DailyScene
{
    public static readonly int[] Amounts = [100, 200, 300, 500, 700, 1000, 1500];

    public required T_Money Wallet { get; init; }
    public required DailyRewards Daily { get; init; }
    public required DailyRewardsInterface Ui { get; init; }
    public required Button Menu { get; init; }
    public required Label MenuText { get; init; }
    public required GameObject Window { get; init; }
    public required GameObject RewardPanel { get; init; }
    public required Button ClaimButton { get; init; }
    public required Button CloseButton { get; init; }
    public required Button AdvanceDay { get; init; }
    public required GameObject Notice { get; init; }
    public required List<DailyRewardUI> Cards { get; init; }

    public static Func<Scene, DailyScene> Build(Action<DailyRewards>? configure = null, bool withWallet = true, bool uiShown = true) => s =>
    {
        var wallet = withWallet ? RewardWorld.Wallet(s) : null;
        var daily = s.CreateObject("DailyRewards").AddComponent<DailyRewards>();
        daily.useCloudClock = false;
        foreach (var a in Amounts) daily.rewards.Add(new Reward("coins", a));
        configure?.Invoke(daily);

        var canvas = RewardWorld.Canvas(s);
        var menuObject = canvas.CreateChild("Menu");
        menuObject.AddComponent<UIRect>();
        var menu = menuObject.AddComponent<Button>();
        RewardWorld.Label(menuObject, "Label", "Daily reward");
        var menuText = RewardWorld.Label(menuObject, "Due", "--:--:--");
        var window = canvas.CreateChild("Window");
        window.AddComponent<UIRect>();
        var cards = new List<DailyRewardUI>();
        for (int day = 1; day <= Amounts.Length; day++)
        {
            var c = window.CreateChild("Day" + day);
            c.AddComponent<UIRect>();
            var card = c.AddComponent<DailyRewardUI>();
            card.day = day;
            card.Lock = c.CreateChild("Lock");
            card.Underline = c.CreateChild("Underline");
            cards.Add(card);
        }
        var claim = RewardWorld.Button(window, "Claim reward");
        var close = RewardWorld.Button(window, "Close");
        var closeWindow = RewardWorld.Button(window, "CloseWindow");
        var panel = canvas.CreateChild("RewardPanel");
        panel.AddComponent<UIRect>();
        var closeReward = RewardWorld.Button(panel, "Continue");
        panel.SetActive(false);
        var debug = canvas.CreateChild("Debug");
        var advanceDay = RewardWorld.Button(debug, "+1 day");
        var notice = canvas.CreateChild("Notice");
        notice.SetActive(false);

        var ui = menuObject.AddComponent<DailyRewardsInterface>();
        ui.dailyRewards = daily;
        ui._money = wallet;
        ui.canvas = window;
        ui.MenuButton = menu;
        ui.textTimeDue_Menu = menuText;
        ui.panelReward = panel;
        ui.textReward = RewardWorld.Label(panel, "Amount", "");
        ui.buttonCloseReward = closeReward;
        ui.buttonClaim = claim;
        ui.buttonClose = close;
        ui.buttonCloseWindow = closeWindow;
        ui.panelDebug = debug;
        ui.isDebug = true;
        ui.buttonAdvanceDay = advanceDay;
        ui.dailyRewardsUI = cards;
        ui.notification = notice;
        menu.OnClick.AddListener(() => window.SetActive(true));
        menuObject.SetActive(uiShown);
        return new DailyScene
        {
            Wallet = wallet!, Daily = daily, Ui = ui, Menu = menu, MenuText = menuText, Window = window, RewardPanel = panel,
            ClaimButton = claim, CloseButton = close, AdvanceDay = advanceDay, Notice = notice, Cards = cards,
        };
    };

    /// <summary>Opens the window from the menu and claims, as the player would.</summary>
    public void ClaimFromTheMenu()
    {
        Assert.True(Menu.Click(), "the menu button did not take the click");
        Assert.True(ClaimButton.Click(), "the claim button did not take the click");
    }

    public DailyRewardState[] States() => Cards.Select(c => c.state).ToArray();
}
