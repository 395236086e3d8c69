/*
 * Plays the free coins and the daily row through their buttons and checks countdowns, payouts and
 * saved values. Open starts a game at a chosen moment; disposing it and opening another on the
 * same KeyValueStore at a later moment stands for a restart, so only the store carries over. Timed
 * and DailyUi look up the view in the current scene, and Bound leads from it to the rewards object
 * behind it. That split matters when the scene changes, because the rewards objects outlive the
 * garage while the views and the wallet are found afresh.
 */
using CamberCity.Content.Scenes;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Garage;

/// <summary>The garage's free coins and daily row, played through its buttons on a calendar the test moves.</summary>
public class GarageRewardsTests
{
    /// <summary>
    /// A wall clock that stands still unless Now is set. Running frames does not move it, so a
    /// countdown that falls within one game is driven by the game's own time.
    /// </summary>
    private sealed class Device(DateTimeOffset now) : IWallClock
    {
        public DateTimeOffset Now { get; set; } = now;
    }

    /// <summary>
    /// The offset is written out, so the moment does not depend on the time zone of the machine
    /// running the tests.
    /// </summary>
    private static readonly DateTimeOffset Evening = new(2025, 10, 4, 19, 0, 0, TimeSpan.FromHours(1));

    private static GarageFixture Open(DateTimeOffset at, KeyValueStore? store = null, GameSettings? settings = null) =>
        new(clock: new Device(at), store: store, settings: settings);

    /// <summary>
    /// Looks the view up at each call, so after a scene change it reads the binding of the new
    /// garage, not the old one.
    /// </summary>
    private static TimedRewards Timed(GarageFixture g) => g.Find("TimedReward").GetComponent<TimeRewardClaim>()!.Bound!;
    private static DailyRewardsInterface DailyUi(GarageFixture g) => g.Find("DailyReward").GetComponent<DailyRewardsInterface>()!;
    private static string Countdown(GarageFixture g) => g.Find("TimedReward").Find("Countdown")!.GetComponent<Label>()!.Text;
    private static string MenuDue(GarageFixture g) => DailyUi(g).textTimeDue_Menu!.Text;

    /// <summary>
    /// Goes through the whole claim, from the menu button to the closed panel. A day must be ready,
    /// or the first click finds no button. Closing at the end matters, because callers go on to
    /// click things in the garage behind.
    /// </summary>
    private static void ClaimDay(GarageFixture g)
    {
        g.Click(GarageRewardsBuilder.DailyLabel);
        Assert.True(g.TextShown("DAILY REWARDS"));
        g.Click(GarageRewardsBuilder.ClaimDayLabel);
        Assert.True(g.TextShown("REWARD CLAIMED"));
        g.Click("Continue");
        g.Click("Close");
        Assert.False(g.TextShown("DAILY REWARDS"));
    }

    [Fact]
    public void AFreshStart_CountsTheFreeCoinsDownFromAnHour_AndOffersDay1()
    {
        using var g = Open(Evening);

        var timed = Timed(g);
        // Opening the scene already runs a few frames, so slightly less than the full hour may
        // remain and the text may have ticked over to 00:59:59.
        Assert.InRange(timed.timer.TotalSeconds, 3599.9, 3600);
        Assert.Contains(Countdown(g), new[] { "01:00:00", "00:59:59" });
        Assert.False(g.Find("TimedReward").Find("Claim")!.GetComponent<Button>()!.Interactable);
        Assert.Equal("Ready", MenuDue(g));
        Assert.NotNull(g.Engine.Ui.FindButton(GarageRewardsBuilder.DailyLabel));
        Assert.Equal(1, DailyUi(g).Bound!.availableReward);
        Assert.False(timed.useCloudClock);
        Assert.Empty(timed.cloudClockList);
    }

    [Fact]
    public void ClaimingDay1_Adds100_AndTheMenuCountsDownFrom24Hours_ThenTheCountdownsGoOnAfterARestart()
    {
        var store = new KeyValueStore();
        using (var first = Open(Evening, store))
        {
            ClaimDay(first);
            // The starting 2,000 plus 100 for day 1, checked in the wallet and then in the store,
            // since the restart below reads only the store.
            Assert.Equal(2100, first.Wallet.totalMoney);
            Assert.Equal(2100, store.GetInt(SaveKeys.Money));
            Assert.Equal(1, store.GetInt(SaveKeys.LastReward));
            first.Seconds(1f);
            Assert.StartsWith("23:59:5", MenuDue(first));
            Assert.Null(first.Engine.Ui.FindButton(GarageRewardsBuilder.DailyLabel));
        }

        using var later = Open(Evening + TimeSpan.FromSeconds(30 * 60 + 10), store);
        // The second game opens 1,810 seconds after the first, so 3,600 - 1,810 = 1,790 seconds
        // remain of the free coins' hour. The daily wait of 24 hours shrinks by the same amount,
        // to 23.5 hours less 10 seconds.
        Assert.InRange(Timed(later).timer.TotalSeconds, 1789.5, 1790.5);
        Assert.InRange(DailyUi(later).Bound!.GetTimeDifference().TotalSeconds, 23.5 * 3600 - 10.5, 23.5 * 3600 - 9.5);
        Assert.StartsWith("00:29:", Countdown(later));
        Assert.StartsWith("23:29:", MenuDue(later));
        Assert.Equal(2100, later.Wallet.totalMoney);
    }

    /// <summary>
    /// Both cases are past the 24-hour wait. After 30 hours the row goes on to day 2; after 50 the
    /// run is broken and it offers day 1 again.
    /// </summary>
    [Theory]
    [InlineData(30, 2)]
    [InlineData(50, 1)]
    public void BackHoursAfterClaimingDay1_TheRowOffersTheNextDay_OrStartsAgain(int hours, int day)
    {
        var store = new KeyValueStore();
        using (var first = Open(Evening, store))
        {
            ClaimDay(first);
        }

        using var back = Open(Evening.AddHours(hours), store);

        Assert.Equal("Ready", MenuDue(back));
        Assert.Equal(day, DailyUi(back).Bound!.availableReward);
        Assert.Equal(DailyRewardState.UNCLAIMED_AVAILABLE, DailyUi(back).dailyRewardsUI[day - 1].state);
        Assert.Equal(TimeRewardClaim.ReadyText, Countdown(back));
        ClaimBoth(back, day);
        // Three payouts on top of the starting 2,000: day 1 from the first game, the free coins,
        // and the day just claimed. Days count from 1 and the amounts from index 0, hence day - 1.
        Assert.Equal(2100 + TimedRewards.ClaimAmount + GarageRewardsBuilder.DailyAmounts[day - 1], store.GetInt(SaveKeys.Money));
        Assert.Equal(day, store.GetInt(SaveKeys.LastReward));
    }

    /// <summary>
    /// Takes the free coins before the daily reward, then checks that the free coins' button has
    /// gone and that the day is marked claimed. Both rewards must be ready when it is called.
    /// </summary>
    private static void ClaimBoth(GarageFixture g, int day)
    {
        g.Click(GarageRewardsBuilder.ClaimLabel);
        ClaimDay(g);
        Assert.True(g.Engine.Ui.FindButton(GarageRewardsBuilder.ClaimLabel) is null, "the free coins can be claimed twice");
        Assert.Equal(DailyRewardState.CLAIMED, DailyUi(g).dailyRewardsUI[day - 1].state);
    }

    [Fact]
    public void TheRewards_LiveOnThroughADrive_AndTheGarageWeComeBackToPaysIntoItsOwnWallet()
    {
        using var g = Open(Evening);
        var timed = Timed(g);
        var daily = DailyUi(g).Bound!;

        g.Click("Free Roam");
        g.Seconds(4f);
        Assert.Equal(GameContent.CityScene, g.Engine.ActiveScene.Name);
        // Read through the reference taken in the garage, which shows that the same object keeps
        // counting in the city. Two seconds are run and at least 1.9 must have gone, leaving room
        // for frame rounding.
        var remaining = timed.timer;
        g.Seconds(2f);
        Assert.True(timed.timer < remaining - TimeSpan.FromSeconds(1.9), "the free coins stood still during the drive");
        g.Engine.Scenes.LoadScene(GameContent.GarageScene);
        g.Frames(3);

        // Loading the garage again must not leave a second set of rewards beside the surviving
        // one, and the new views must bind to the survivors.
        Assert.Single(g.Engine.FindObjectsOfType<TimedRewards>());
        Assert.Single(g.Engine.FindObjectsOfType<DailyRewards>());
        Assert.Same(timed, Timed(g));
        Assert.Same(daily, DailyUi(g).Bound);
        Assert.Equal("Ready", MenuDue(g));
        ClaimDay(g);
        // The wallet is looked up again here, so this is the one in the reloaded garage.
        Assert.Equal(2100, g.Wallet.totalMoney);
    }

    [Fact]
    public void TheColumn_SitsInItsAllottedPlace_TopRightFrom320To600()
    {
        using var g = Open(Evening);
        var timed = g.Find("TimedReward").GetComponent<UIRect>()!.CanvasRect;
        var daily = g.Find("DailyReward").GetComponent<UIRect>()!.CanvasRect;

        foreach (var r in new[] { timed, daily })
        {
            // The column's right edge keeps a 32-unit margin on a canvas 1920 wide. Y grows
            // downwards, so the last check puts the free coins above the daily row.
            Assert.Equal(1920 - 32, r.Right, 1);
            Assert.Equal(420, r.Width, 1);
            Assert.InRange(r.Y, 320, 600);
            Assert.InRange(r.Bottom, 320, 600);
        }
        Assert.True(timed.Bottom <= daily.Y);
    }

    [Fact]
    public void AConfiguredTimeService_TurnsTheCloudClockOn_ForBothRewards()
    {
        var settings = new GameSettings { TimeServices = [new TimeService("http://127.0.0.1:9/time", "yyyy-MM-dd'T'HH:mmzzz")] };
        using var g = Open(Evening, settings: settings);

        foreach (var clock in g.Engine.FindObjectsOfType<RewardsBase>())
        {
            Assert.True(clock.useCloudClock);
            var service = Assert.Single(clock.cloudClockList);
            // The clock entry's name is the host of the configured address, without scheme, port
            // or path, while the address and format pass through unchanged.
            Assert.Equal(("127.0.0.1", "http://127.0.0.1:9/time", "yyyy-MM-dd'T'HH:mmzzz"), (service.name, service.url, service.timeFormat));
        }
    }
}
