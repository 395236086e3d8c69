/*
 * Checks a seven-card daily reward row through a loaded scene: which day it offers after a given
 * gap, what a claim pays and saves, and what the menu shows. A test that needs a past writes the
 * last claimed day and its time to the store before it loads the scene, because the row has
 * already decided by the time Load returns. ClaimFromTheMenu then makes the claim, and the
 * assertions compare wallet, stored keys and cards. The wallet starts at 2000, and an
 * availableReward of 0 means nothing is due.
 */
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using static CamberCity.Game.Rewards.DailyRewardState;

namespace CamberCity.Game.Tests.Rewards;

public class DailyRewardsTests
{
    /// <summary>
    /// The round-trip format keeps every tick and the offset, so a stored claim time can be
    /// compared as an exact string in any culture.
    /// </summary>
    private static string O(DateTimeOffset t) => t.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>A save whose last claim of <paramref name="day"/> was <paramref name="hoursAgo"/> hours before the morning.</summary>
    private static RewardWorld ClaimedBefore(int day, double hoursAgo)
    {
        var w = new RewardWorld();
        w.Store.SetInt(SaveKeys.LastReward, day);
        // A negative hoursAgo puts the claim ahead of the clock: -30 stores the morning plus 30
        // hours.
        w.Store.SetString(SaveKeys.LastRewardTime, O(RewardWorld.Morning.AddHours(-hoursAgo)));
        return w;
    }

    [Fact]
    public void AFirstStart_OffersDay1_UnderlinedWithTheClaimButton_AndTheMenuSaysReady()
    {
        using var w = new RewardWorld();
        var d = w.Load("Garage", DailyScene.Build());

        // Days count from 1 and cards from 0, so day 1 is Cards[0]; 0 is kept for "nothing due".
        Assert.Equal(1, d.Daily.availableReward);
        Assert.Equal([UNCLAIMED_AVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE], d.States());
        Assert.True(d.Cards[0].Underline!.ActiveSelf);
        Assert.False(d.Cards[0].Lock!.ActiveSelf);
        Assert.True(d.ClaimButton.GameObject.ActiveSelf);
        Assert.False(d.CloseButton.GameObject.ActiveSelf);
        Assert.Equal("Ready", d.MenuText.Text);
        Assert.True(d.Menu.Interactable);
        Assert.True(d.Notice.ActiveSelf);
        Assert.False(d.Window.ActiveSelf);
    }

    [Fact]
    public void ClaimingDay1_Pays100_StoresTheClaim_LocksTheCard_AndTheMenuCountsDownFrom24Hours()
    {
        using var w = new RewardWorld();
        var d = w.Load("Garage", DailyScene.Build());

        d.ClaimFromTheMenu();

        Assert.Equal(2100, d.Wallet.totalMoney);
        Assert.Equal(2100, w.Store.GetInt(SaveKeys.Money));
        Assert.Equal(1, w.Store.GetInt(SaveKeys.LastReward));
        Assert.Equal(O(d.Daily.now), w.Store.GetString(SaveKeys.LastRewardTime));
        Assert.Equal(0, w.Store.GetInt(SaveKeys.DebugTime));
        // The log names the card by its index, 0, while the store holds the day, 1.
        Assert.True(w.Logged("ID 0 Reward [Reward { unit = coins, reward = 100, sprite =  }] Claimed!"));
        Assert.Equal(CLAIMED, d.Cards[0].state);
        Assert.True(d.Cards[0].Lock!.ActiveSelf);
        Assert.False(d.Menu.Interactable);
        Assert.True(d.RewardPanel.ActiveSelf);
        Assert.False(d.Window.ActiveSelf);
        // A day-wrapping hour format would show a full day as 00:00:00, so the text has to count
        // total hours.
        Assert.Equal("24:00:00", d.MenuText.Text);
        w.Seconds(1f);
        Assert.Equal("23:59:59", d.MenuText.Text);

        // Closing the reward panel brings the window back, with nothing to claim and its close button.
        Assert.True(d.Ui.buttonCloseReward!.Click());
        Assert.True(d.Window.ActiveSelf);
        Assert.False(d.ClaimButton.GameObject.ActiveSelf);
        Assert.True(d.CloseButton.Click());
        Assert.False(d.Window.ActiveSelf);
    }

    [Fact]
    public void TheClaim_IsStoredBeforeTheRowTellsAnyoneToPay()
    {
        using var w = new RewardWorld();
        var d = w.Load("Garage", DailyScene.Build());
        (int day, string time)? seenAtPayout = null;
        // The handler copies the store while the event is being raised. If the payout were
        // announced first, the pair would hold the values from before the claim; if it were never
        // announced, it would stay null.
        d.Daily.onClaimPrize += _ => seenAtPayout = (w.Store.GetInt(SaveKeys.LastReward), w.Store.GetString(SaveKeys.LastRewardTime));

        d.ClaimFromTheMenu();

        Assert.Equal((1, O(d.Daily.now)), seenAtPayout);
    }

    /// <summary>
    /// The next day opens at 24 hours exactly: after day 2, 23.9 hours offers nothing and 24 offers
    /// day 3. With resetPrize on, a gap of 50 hours drops back to day 1; with it off, day 3 still
    /// waits. Day 7 wraps to 1 either way, stored days outside 1 to 7 start afresh, and a claim
    /// time in the future offers nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 30, true, 3)]
    [InlineData(2, 50, true, 1)]
    [InlineData(2, 23.9, true, 0)]
    [InlineData(2, 24, true, 3)]
    [InlineData(2, -30, true, 0)]
    [InlineData(2, 50, false, 3)]
    [InlineData(7, 30, true, 1)]
    [InlineData(7, 50, false, 1)]
    [InlineData(9, 30, true, 1)]
    [InlineData(-4, 30, true, 1)]
    public void BackSomeHoursAfterAClaim_TheRowOffersTheRightDay(int claimedDay, double hoursAgo, bool resetPrize, int offered)
    {
        using var w = ClaimedBefore(claimedDay, hoursAgo);

        var d = w.Load("Garage", DailyScene.Build(r => r.resetPrize = resetPrize));

        Assert.Equal(offered, d.Daily.availableReward);
        Assert.Equal(offered > 0, d.Menu.Interactable);
        if (offered > 0) Assert.Equal("Ready", d.MenuText.Text);
        else Assert.Matches(@"^\d{2,}:\d{2}:\d{2}$", d.MenuText.Text);
        if (offered > 0) Assert.Equal(UNCLAIMED_AVAILABLE, d.Cards[offered - 1].state);
        if (claimedDay is 9 or -4) Assert.True(w.Logged("is outside the row of 7"));
    }

    [Fact]
    public void TheLastDayOfTheRow_ThenTheNextDay_StartsAgainAtDay1_PayingDay1()
    {
        // With day 6 claimed 30 hours ago, the claim below is for day 7, the last card.
        var w = ClaimedBefore(6, 30);
        var d = w.Load("Garage", DailyScene.Build());
        d.ClaimFromTheMenu();
        Assert.Equal(2000 + 1500, d.Wallet.totalMoney);
        Assert.Equal(7, w.Store.GetInt(SaveKeys.LastReward));

        // 25 hours clears the 24-hour wait. The later total, 3500 + 100 = 3600, shows that the
        // money carried over and that the wrapped row pays day 1's amount.
        using var tomorrow = w.Restart(TimeSpan.FromHours(25));
        var next = tomorrow.Load("Garage", DailyScene.Build());
        Assert.Equal(1, next.Daily.availableReward);
        Assert.Equal([UNCLAIMED_AVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE, UNCLAIMED_UNAVAILABLE], next.States());
        next.ClaimFromTheMenu();
        Assert.Equal(3600, next.Wallet.totalMoney);
        Assert.Equal(1, tomorrow.Store.GetInt(SaveKeys.LastReward));
    }

    [Fact]
    public void ClaimingWithNothingDue_WritesTheTwiceClaimedLine_AndPaysNothing()
    {
        using var w = ClaimedBefore(3, 2);
        var d = w.Load("Garage", DailyScene.Build());
        // Kept to show that a refused claim leaves the time alone; rewriting it would start the
        // 24-hour wait again.
        var stored = w.Store.GetString(SaveKeys.LastRewardTime);

        // Called directly, because the menu button cannot be pressed while nothing is due.
        d.Daily.ClaimPrize();

        Assert.True(w.Logged("[error] Error! The player is trying to claim the same reward twice."));
        Assert.Equal(2000, d.Wallet.GetMoney());
        Assert.Equal(3, w.Store.GetInt(SaveKeys.LastReward));
        Assert.Equal(stored, w.Store.GetString(SaveKeys.LastRewardTime));
    }

    [Fact]
    public void TheDebugAdvance_MovesTheDecisionADayOn_WithoutWaiting_AndTheOffsetIsStoredWithTheNextClaim()
    {
        using var w = new RewardWorld();
        var d = w.Load("Garage", DailyScene.Build());
        d.ClaimFromTheMenu();
        Assert.Equal(0, d.Daily.availableReward);

        Assert.True(d.AdvanceDay.Click());

        Assert.Equal(2, d.Daily.availableReward);
        Assert.Equal(UNCLAIMED_AVAILABLE, d.Cards[1].state);
        Assert.Equal("Ready", d.MenuText.Text);
        d.ClaimFromTheMenu();
        Assert.Equal(24, w.Store.GetInt(SaveKeys.DebugTime));
        // The saved time includes the debug offset, which now does not. The offset has to be saved
        // with it: without it, the claim would lie a day ahead of the clock after a restart, and
        // the row would offer nothing.
        Assert.Equal(O(d.Daily.now + TimeSpan.FromHours(24)), w.Store.GetString(SaveKeys.LastRewardTime));
        Assert.Equal(2300, d.Wallet.totalMoney);
    }

    [Fact]
    public void WhenTheNextDayComesWhilePlaying_TheMenuTurnsReady_AndThePopupGlidesIn()
    {
        // Two seconds short of 24 hours, so the wait ends while the scene is running and no reload
        // can make the decision.
        using var w = ClaimedBefore(1, 24 - 2.0 / 3600);
        var d = w.Load("Garage", DailyScene.Build());
        Assert.Equal("00:00:02", d.MenuText.Text);
        Assert.False(d.Menu.Interactable);
        Assert.False(d.Notice.ActiveSelf);

        w.Seconds(2.5f);

        Assert.Equal("Ready", d.MenuText.Text);
        Assert.True(d.Menu.Interactable);
        Assert.Equal(2, d.Daily.availableReward);
        Assert.True(d.Notice.ActiveSelf);
    }

    [Fact]
    public void ADamagedClaimTime_CountsAsNeverClaimed_WithAWarning()
    {
        using var w = new RewardWorld();
        // Day 4 alone would lead to day 5; with an unreadable time the stored day is ignored too,
        // and the row offers day 1.
        w.Store.SetInt(SaveKeys.LastReward, 4);
        w.Store.SetString(SaveKeys.LastRewardTime, "Tuesday, I think");

        var d = w.Load("Garage", DailyScene.Build());

        Assert.Equal(1, d.Daily.availableReward);
        Assert.True(d.Menu.Interactable);
        Assert.True(w.Logged("cannot be read"));
        Assert.True(d.Daily.GetTimeDifference() < TimeSpan.Zero);
    }

    [Fact]
    public void WithNoWalletAnywhere_TheClaimIsRefused_AndNothingIsStored()
    {
        using var w = new RewardWorld();
        var d = w.Load("Garage", DailyScene.Build(withWallet: false));

        d.ClaimFromTheMenu();

        // Since a claim is stored before it is paid, the wallet has to be checked earlier still,
        // or the day would be used up with nobody to pay it.
        Assert.False(w.Store.HasKey(SaveKeys.LastReward));
        Assert.Equal(1, d.Daily.availableReward);
        Assert.True(w.Logged("no wallet"));
    }

    [Fact]
    public void TheRowFromAnEarlierScene_Survives_AndTheNextScenesMenuLearnsItAtOnce_AndPaysIntoItsWallet()
    {
        using var w = new RewardWorld();
        var first = w.Load("Garage", DailyScene.Build());
        first.ClaimFromTheMenu();
        // This scene has a wallet but no reward row or menu, so the first row has to outlive a
        // scene that knows nothing of it.
        w.Load("City", s => RewardWorld.Wallet(s));
        w.Seconds(1f);
        first.Daily.debugTime = TimeSpan.FromDays(1);

        var second = w.Load("Garage2", DailyScene.Build());

        // The second scene's own row gives way to the surviving one, and its menu binds to that.
        // Two live rows could each offer the same day.
        Assert.True(second.Daily.IsDestroyed);
        Assert.Same(first.Daily, second.Ui.Bound);
        Assert.Equal(2, first.Daily.availableReward);
        Assert.Equal("Ready", second.MenuText.Text);
        second.ClaimFromTheMenu();
        Assert.Equal(2100 + 200, second.Wallet.totalMoney);
        Assert.Equal(2, w.Store.GetInt(SaveKeys.LastReward));
    }
}
