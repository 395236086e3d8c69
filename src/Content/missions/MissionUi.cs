/*
 * Builds the mission interface under a single "MissionUI" object and hands back references to the
 * parts that mission code drives. Build calls one helper per piece; each helper lays out its
 * labels and buttons, wires them into a listener, timer or counter component, and leaves the
 * visible panel inactive. The in-game menu has to exist before the result panels, because their
 * callback holds a reference to it. One AudioSource on the root is shared by the result callback
 * and both timers. Level builders then pass the pieces on, as ParkourBuilder does with the lap
 * panel and its label.
 */
using CamberCity.Content.Art;
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Missions;

/// <summary>The screen pieces every mission shares, placed on the city canvas. Built hidden; the missions show them.</summary>
internal sealed class MissionUi
{
    public const string StartLabel = "Start";
    public const string RestartLabel = "Restart";
    public const string CloseLabel = "Close";
    public const string WinCloseLabel = "Continue";
    public const float StreetXClockHeight = 112f;
    /// <summary>
    /// The bar's top is the clock's top margin plus its height plus a gap of 28, so it follows when
    /// the clock's height changes. Both panels hang from the top edge, which keeps the gap the same
    /// on any canvas.
    /// </summary>
    public const float StreetXBarTop = UiKit.SafeMargin + StreetXClockHeight + 28f;
    public const string LoseCloseLabel = "Back to city";

    private static readonly Color Coin = Color.FromHex("#FFC531");
    private static readonly Color Bad = Color.FromHex("#FF5A4E");

    /// <summary>
    /// Required members make the compiler reject a MissionUi built with a piece left out, so a new
    /// piece must also be set in Build.
    /// </summary>
    public required MissionZoneUIListener StartPanel { get; init; }
    public required GameObject InGameMenu { get; init; }
    public required MissionRewardCallback Reward { get; init; }
    public required ParkingTimer ParkingTimer { get; init; }
    public required GameObject ParkingHint { get; init; }
    public required GameObject FineNotice { get; init; }
    public required GameObject NoMoneyNotice { get; init; }
    public required GameObject LapPanel { get; init; }
    public required Label LapText { get; init; }
    public required StreetXTimer StreetXTimer { get; init; }
    public required ScoreCounter ScoreCounter { get; init; }
    public required AudioSource Audio { get; init; }

    public static MissionUi Build(GameObject canvas, T_Money money)
    {
        var root = canvas.CreateChild("MissionUI");
        // It sits on the root, which is not switched off here, rather than on a panel that gets
        // hidden. The volume below therefore applies to ticks and result sounds alike.
        var audio = root.AddComponent<AudioSource>();
        audio.Volume = 0.7f;

        var startPanel = BuildStartPanel(root);
        var menu = BuildInGameMenu(root);
        var reward = BuildResultPanels(root, menu, money, audio);
        var (parkingTimer, parkingHint) = BuildParkingCountdown(root, audio);
        // The amount is fixed text, not read from the code that charges the fine, so the two have
        // to be kept in step by hand.
        var fine = Notice(root, "FineNotice", "Fine  −100", "Mind the cones and the parked cars", Bad);
        var noMoney = Notice(root, "NoMoneyNotice", "Not enough money for the fine", "Win a mission to fill the wallet", Bad);
        var (lapPanel, lapText) = BuildLapCounter(root);
        var (timer, counter) = BuildStreetXHud(root, audio);

        return new MissionUi
        {
            StartPanel = startPanel,
            InGameMenu = menu,
            Reward = reward,
            ParkingTimer = parkingTimer,
            ParkingHint = parkingHint,
            FineNotice = fine,
            NoMoneyNotice = noMoney,
            LapPanel = lapPanel,
            LapText = lapText,
            StreetXTimer = timer,
            ScoreCounter = counter,
            Audio = audio,
        };
    }

    private static MissionZoneUIListener BuildStartPanel(GameObject root)
    {
        // The listener stays on while the city runs; only its panel comes and goes.
        var holder = root.CreateChild("MissionStart");
        var panel = UiKit.Panel(holder, "StartMissionPanel", 0, -150, 820, 230, Anchor.Bottom);
        UiKit.Text(panel, "MISSION", 36, 24, 400, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent, name: "Kind");
        // Left empty because name, reward and best result differ by mission; the listener receives
        // these labels below and the caption texts stay fixed.
        var name = UiKit.Text(panel, "", 36, 60, 460, 64, 50, Anchor.TopLeft, TextAlign.Left, bold: true, name: "MissionName");
        UiKit.Text(panel, "Reward", 36, -36, 150, 48, 32, Anchor.BottomLeft, TextAlign.Left, color: UiKit.DimText, name: "RewardCaption");
        CoinIcon(panel, 186, -40, 44, Anchor.BottomLeft);
        var amount = UiKit.Text(panel, "", 240, -34, 260, 52, 42, Anchor.BottomLeft, TextAlign.Left, bold: true, color: Coin, name: "MissionReward");
        var start = UiKit.Button(panel, StartLabel, -36, 0, 260, 96, null, Anchor.Right, primary: true, textSize: 44);
        var best = UiKit.Text(panel, "", -36, 20, 460, 40, 28, Anchor.TopRight, TextAlign.Right, color: Color.Accent, name: "MissionBest");
        // It goes on the holder, since a component on the panel would be switched off along with
        // it.
        var listener = holder.AddComponent<MissionZoneUIListener>();
        listener._bestText = best;
        listener._startMissionPanel = panel;
        listener._missionName = name;
        listener._missionReward = amount;
        listener._startButton = start;
        // Driven into a zone, one Enter or A starts the mission (after a Tab when the wheel has hidden the ring).
        panel.AddComponent<FocusOnShow>().Target = start;
        panel.SetActive(false);
        return listener;
    }

    private static GameObject BuildInGameMenu(GameObject root)
    {
        // Below the city's own Garage and Ride Stats buttons.
        var menu = UiKit.Rect(root, "InGameMenu", UiKit.SafeMargin, 208, 440, 80, Anchor.TopLeft);
        // Two buttons of 212 in a menu 440 wide leave a gap of 16 between them; widening a button
        // or its label has to respect that.
        var restart = UiKit.Button(menu, RestartLabel, 0, 0, 212, 76, null, Anchor.Left);
        var close = UiKit.Button(menu, CloseLabel, 0, 0, 212, 76, null, Anchor.Right);
        // This Close gives the mission up: Escape mid-run pauses instead of throwing the run away.
        close.IsBack = false;
        var listener = menu.AddComponent<MissionUIListener>();
        listener._restartButton = restart;
        listener._closeButton = close;
        // The buttons are switched off separately from the menu, so activating the menu alone
        // shows neither. Each one has to be activated too.
        restart.GameObject.SetActive(false);
        close.GameObject.SetActive(false);
        menu.SetActive(false);
        return menu;
    }

    private static MissionRewardCallback BuildResultPanels(GameObject root, GameObject menu, T_Money money, AudioSource audio)
    {
        var win = UiKit.Panel(root, "WinPanel", 0, -40, 820, 520, Anchor.Center);
        UiKit.Text(win, "MISSION COMPLETE", 0, 50, 760, 80, 64, Anchor.Top, bold: true, color: Color.Accent, name: "Title");
        UiKit.Text(win, "Reward", 0, 150, 760, 44, 32, Anchor.Top, color: UiKit.DimText, name: "RewardCaption");
        // The horizontal offsets of the coin and the amount are only starting positions, as
        // CoinAmountRow is given both to arrange as a pair.
        var coin = CoinIcon(win, -120, 208, 60, Anchor.Top);
        var rewardText = UiKit.Text(win, "", 60, 200, 300, 76, 64, Anchor.Top, TextAlign.Left, bold: true, color: Coin, name: "RewardAmount");
        // Coin and amount as one centred pair with air between them, however many figures the reward has.
        var pair = win.AddComponent<CoinAmountRow>();
        pair.coin = coin.GetComponent<UIRect>();
        pair.amount = rewardText;
        var runText = UiKit.Text(win, "", 0, 286, 780, 44, 28, Anchor.Top, color: UiKit.TextColor, name: "RunTime");
        var closeWin = UiKit.Button(win, WinCloseLabel, 0, -40, 340, 90, null, Anchor.Bottom, primary: true, textSize: 40);
        win.AddComponent<FocusOnShow>().Target = closeWin;
        win.SetActive(false);

        // Both texts on this panel are fixed. Unlike the win panel, it gives the callback no label
        // to fill, only the panel itself and its button.
        var lose = UiKit.Panel(root, "LosePanel", 0, -40, 820, 400, Anchor.Center);
        UiKit.Text(lose, "Time has run out!", 0, 56, 760, 80, 60, Anchor.Top, bold: true, color: Bad, name: "Title");
        UiKit.Text(lose, "The boxes were faster this time.", 0, 150, 760, 48, 32, Anchor.Top, color: UiKit.DimText, name: "Hint");
        var closeLose = UiKit.Button(lose, LoseCloseLabel, 0, -40, 360, 90, null, Anchor.Bottom, textSize: 40);
        lose.AddComponent<FocusOnShow>().Target = closeLose;
        lose.SetActive(false);

        // The callback lives on the root because both panels start inactive and it has to outlast
        // either of them being hidden.
        var binder = root.AddComponent<MissionRewardCallback>();
        binder._winPanel = win;
        binder._losePanel = lose;
        // The menu is passed in so that the callback can reach it along with the panels; this is
        // why BuildInGameMenu runs first.
        binder._InGameMenu = menu;
        binder._closeWinButton = closeWin;
        binder._closeLoseButton = closeLose;
        binder._rewardText = rewardText;
        // The label named "RunTime" is what the callback knows as _bestText, so look for its
        // wording under that name.
        binder._bestText = runText;
        binder._money = money;
        binder._audio = audio;
        binder._winClip = SoundBank.Win;
        binder._loseClip = SoundBank.Lose;
        return binder;
    }

    private static (ParkingTimer, GameObject) BuildParkingCountdown(GameObject root, AudioSource audio)
    {
        var hint = UiKit.Panel(root, "ParkingHint", 0, UiKit.SafeMargin, 760, 84, Anchor.Top);
        // The 3 s here and the "3" on the disc are only text. No duration is passed to
        // ParkingTimer in this method, so changing the hold time means changing these as well.
        UiKit.Text(hint, "Park inside the glowing lines and hold for 3 s", 0, 0, 720, 60, 32, Anchor.Center, name: "Text");
        hint.SetActive(false);

        var box = UiKit.Rect(root, "ParkingCountdown", 0, 150, 220, 260, Anchor.Top);
        // The disc takes the top 200 of the box's 260 and the caption the bottom 44, which leaves
        // 16 between them.
        var disc = UiKit.Rect(box, "Disc", 0, 0, 200, 200, Anchor.Top);
        UiKit.Fill(disc, new Color(0.08f, 0.09f, 0.12f, 0.85f), ImageStyle.Circle).Outline = Color.FromHex("#33FF5A");
        var digit = UiKit.Text(disc, "3", 0, 0, 200, 200, 130, Anchor.Center, bold: true, color: Color.FromHex("#33FF5A"), name: "Digit");
        UiKit.Text(box, "Hold it there", 0, 0, 320, 44, 30, Anchor.Bottom, name: "Caption");
        // The timer component is on the box that is hidden below, so its own GameObject is the
        // whole countdown, disc and caption included. ParkingBuilder hands it to each level's
        // ParkingPlace.
        var timer = box.AddComponent<ParkingTimer>();
        timer.Timer = digit;
        timer._audio = audio;
        timer._tickClip = SoundBank.CountdownTick;
        box.SetActive(false);
        return (timer, hint);
    }

    private static (GameObject, Label) BuildLapCounter(GameObject root)
    {
        var panel = UiKit.Panel(root, "LapCounter", 0, UiKit.SafeMargin, 460, 120, Anchor.Top);
        var lap = UiKit.Text(panel, "Lap 1/1", 0, 12, 420, 60, 50, Anchor.Top, bold: true, name: "Lap");
        UiKit.Text(panel, "Drive through the glowing gate", 0, -10, 420, 36, 26, Anchor.Bottom, color: UiKit.DimText, name: "Hint");
        panel.SetActive(false);
        // Panel and label are returned separately because they go to different owners:
        // ParkourBuilder adds the panel to the mission's MissionHud and gives the label to
        // CheckpointList as its LapText.
        return (panel, lap);
    }

    private static (StreetXTimer, ScoreCounter) BuildStreetXHud(GameObject root, AudioSource audio)
    {
        // The clock above, the score bar under it with clear air between, at every window size.
        var clock = UiKit.Panel(root, "StreetXTimer", 0, UiKit.SafeMargin, 240, StreetXClockHeight, Anchor.Top);
        // Right-aligned against the left-aligned "s", so the figures grow to the left and the unit
        // stays put when the count drops from two digits to one.
        var seconds = UiKit.Text(clock, "40", -20, 0, 150, 100, 80, Anchor.Center, TextAlign.Right, bold: true, name: "Seconds");
        UiKit.Text(clock, "s", 70, 10, 40, 60, 40, Anchor.Center, TextAlign.Left, color: UiKit.DimText, name: "Unit");
        var timer = clock.AddComponent<StreetXTimer>();
        timer.Timer = seconds;
        timer._audio = audio;
        timer._tickClip = SoundBank.CountdownTick;
        clock.SetActive(false);

        var bar = UiKit.Panel(root, "StreetXScore", 0, StreetXBarTop, 760, 88, Anchor.Top);
        var track = UiKit.Rect(bar, "Track", 24, 0, 440, 30, Anchor.Left);
        // A radius of 15 is half the track's height of 30, which gives fully round ends. The fill
        // uses the same radius to match, so change height and both radii together.
        UiKit.Fill(track, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 15f;
        // A child of the track with the same size, anchored left. It is built at full width, and
        // the counter gets its image to show progress with.
        var fillObject = UiKit.Rect(track, "Fill", 0, 0, 440, 30, Anchor.Left);
        var fill = UiKit.Fill(fillObject, Color.FromHex("#FFD21F"), ImageStyle.Rounded);
        fill.CornerRadius = 15f;
        // The score ends 160 from the right edge and the required figure starts 150 from it, so
        // the two read as one "0 / 10000" with a gap of 10 wherever the score's digits begin.
        var score = UiKit.Text(bar, "0", -160, 0, 130, 60, 44, Anchor.Right, TextAlign.Right, bold: true, name: "Score");
        var required = UiKit.Text(bar, "/ 10000", -20, 4, 130, 50, 28, Anchor.Right, TextAlign.Left, color: UiKit.DimText, name: "Required");
        var counter = bar.AddComponent<ScoreCounter>();
        counter.fillImage = fill;
        counter._fillText = score;
        counter._requiredText = required;
        bar.SetActive(false);
        return (timer, counter);
    }

    /// <summary>
    /// Builds a two-line message whose title takes the tint. Both notices use the same position and
    /// size, so they would cover each other if shown together. ParkingBuilder hands the pair to the
    /// collider script on every parked car and cone.
    /// </summary>
    private static GameObject Notice(GameObject root, string name, string title, string hint, Color tint)
    {
        var panel = UiKit.Panel(root, name, 0, 300, 700, 120, Anchor.Top);
        UiKit.Text(panel, title, 0, 14, 660, 56, 44, Anchor.Top, bold: true, color: tint, name: "Title");
        UiKit.Text(panel, hint, 0, -12, 660, 36, 26, Anchor.Bottom, color: UiKit.DimText, name: "Hint");
        panel.AddComponent<MissionNotice>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Shared by the start and win panels. The sign's text size is 0.62 of the coin's, so it scales
    /// along: a coin of 60 gets text of 37.2. The object is returned because the win panel needs
    /// its UIRect for the centred pair.
    /// </summary>
    private static GameObject CoinIcon(GameObject parent, float x, float y, float size, Anchor anchor)
    {
        var coin = UiKit.Rect(parent, "Coin", x, y, size, size, anchor);
        UiKit.Fill(coin, Coin, ImageStyle.Circle).Outline = Color.FromHex("#B8860B");
        UiKit.Text(coin, "$", 0, 0, size, size, size * 0.62f, Anchor.Center, bold: true, color: Color.FromHex("#7A5300"));
        return coin;
    }
}
