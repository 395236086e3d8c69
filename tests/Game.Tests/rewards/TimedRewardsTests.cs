/*
 * Checks the timed reward from its stored start time through the countdown to a paid claim, using
 * the component, its panel and the save together. Each test builds a RewardWorld, seeds the store
 * first if it needs a past, loads a TimedScene, then moves time and reads the button, text, wallet
 * and store. Two clocks matter: Seconds and Frames move time within a run, while the device clock
 * moves only when a test sets it or restarts. Seeding must come before Load, because the component
 * works out its remaining time while the scene starts.
 */
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;

namespace CamberCity.Game.Tests.Rewards;

public class TimedRewardsTests
{
    /// <summary>
    /// The one save key that holds the countdown's start; the remaining time is worked out from it.
    /// </summary>
    private static readonly string Key = SaveKeys.TimedRewardsTime;

    /// <summary>
    /// Round-trip format with the invariant culture, so a seeded start keeps its offset and parses
    /// whatever the machine's regional settings.
    /// </summary>
    private static string O(DateTimeOffset t) => t.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// ParseExact throws on a missing or malformed value, so a test that reads the start also
    /// proves it was written in this format.
    /// </summary>
    private static DateTimeOffset Stored(RewardWorld w) =>
        DateTimeOffset.ParseExact(w.Store.GetString(Key), "O", CultureInfo.InvariantCulture);

    [Fact]
    public void TheFirstRun_CountsAFullPeriodFrom01_00_00_AndOffersNoClaimUntilItEnds()
    {
        using var w = new RewardWorld();
        var g = w.Load("Garage", TimedScene.Build());

        Assert.True(g.Timed.isInitialized);
        Assert.Equal("01:00:00", g.Text.Text);
        Assert.Equal(TimeSpan.FromHours(1), g.Timed.timer);
        Assert.Equal(RewardWorld.Morning, Stored(w));
        Assert.False(g.Claim.Interactable);

        // The text drops fractions of a second, so 00:59:58 holds only if Load's own first frame
        // took nothing off the hour.
        w.Seconds(2f);
        Assert.Equal("00:59:58", g.Text.Text);
        Assert.False(g.Claim.Click());
        Assert.Equal(2000, g.Wallet.GetMoney());
    }

    /// <summary>
    /// The period is 3600 s. A start 3540 s ago leaves 60; one 7200 s ago would leave -3600 and is
    /// held at 0; exactly 3600 s is already claimable. A start two hours ahead would leave 10800
    /// and is held at the full 3600, with a log line.
    /// </summary>
    [Theory]
    [InlineData(59 * 60, false, 60)]
    [InlineData(2 * 3600, true, 0)]
    [InlineData(3600, true, 0)]
    [InlineData(-2 * 3600, false, 3600)]
    public void AStoredStart_LeavesThePeriodMinusTheTimeSince_KeptWithinZeroAndThePeriod(int secondsAgo, bool claimable, int secondsLeft)
    {
        using var w = new RewardWorld();
        w.Store.SetString(Key, O(RewardWorld.Morning.AddSeconds(-secondsAgo)));

        var g = w.Load("Garage", TimedScene.Build());

        Assert.Equal(claimable, g.Timed.canClaim);
        Assert.Equal(claimable, g.Claim.Interactable);
        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), g.Timed.timer);
        if (claimable) Assert.Equal(TimeRewardClaim.ReadyText, g.Text.Text);
        if (secondsAgo < 0) Assert.True(w.Logged("lies after now"));
    }

    [Theory]
    [InlineData(1, 2, 3, 0, "01:02:03")]
    [InlineData(26, 0, 0, 0, "01 days 02:00:00")]
    [InlineData(0, 0, 59, 500, "00:00:59")]
    [InlineData(23, 59, 59, 999, "23:59:59")]
    [InlineData(24, 0, 0, 0, "01 days 00:00:00")]
    public void TheRemainingTime_ShowsAsClockFigures_WithTheDaysInFrontFromOneDayOn(int h, int m, int s, int ms, string shown)
    {
        using var w = new RewardWorld();
        var g = w.Load("Garage", TimedScene.Build());
        // Set directly with no frame afterwards, so the countdown can't change the value before it
        // is formatted. Milliseconds are cut, not rounded: 59.5 s shows as 59, and 23:59:59.999
        // does not tip over into a day.
        g.Timed.timer = new TimeSpan(0, h, m, s, ms);

        Assert.Equal(shown, g.Timed.GetFormattedTime());
    }

    [Fact]
    public void WhenTheCountdownRunsOut_TheButtonWakes_ReadyStays_AndAClaimPays200AndStartsAgain()
    {
        using var w = new RewardWorld();
        var g = w.Load("Garage", TimedScene.Build(t => t.maxTime = 2f));
        int raised = 0;
        g.Timed.onCanClaim += () => raised++;

        // 1 s of the 2 s period leaves the button asleep; the next 1.1 s brings the total to 2.1
        // s, just past the end.
        w.Seconds(1f);
        Assert.False(g.Claim.Interactable);
        w.Seconds(1.1f);
        Assert.True(g.Timed.canClaim);
        Assert.Equal(1, raised);
        Assert.True(g.Claim.Interactable);
        Assert.True(g.Notice.ActiveSelf);
        // Three more seconds at zero must not overwrite the ready text with clock figures.
        w.Seconds(3f);
        Assert.Equal(TimeRewardClaim.ReadyText, g.Text.Text);

        var claimedAt = g.Timed.now;
        Assert.True(g.Claim.Click());
        Assert.Equal(2200, g.Wallet.totalMoney);
        Assert.Equal(2200, w.Store.GetInt(SaveKeys.Money));
        Assert.Equal(claimedAt, Stored(w));
        Assert.False(g.Claim.Interactable);
        // One frame takes a sliver off the fresh 2 s, and cutting the fraction shows 1. The second
        // click then has to fail, or the reward would pay twice.
        w.Frames(1);
        Assert.Equal("00:00:01", g.Text.Text);
        Assert.False(g.Claim.Click());
        Assert.Equal(2200, g.Wallet.totalMoney);
    }

    [Fact]
    public void AClaimWhileCounting_IsRefused_AndPaysNothing()
    {
        using var w = new RewardWorld();
        var g = w.Load("Garage", TimedScene.Build());
        var start = w.Store.GetString(Key);

        // Calls the component directly, past the sleeping button, so the refusal has to come from
        // ClaimReward itself. The start must stay too, or a refused claim would restart the wait.
        g.Timed.ClaimReward();

        Assert.Equal(2000, g.Wallet.GetMoney());
        Assert.Equal(start, w.Store.GetString(Key));
        Assert.True(w.Logged("still to go is refused"));
    }

    [Fact]
    public void TheStoredStart_StaysTheCountdownsStart_WhileItRuns()
    {
        using var w = new RewardWorld();
        w.Load("Garage", TimedScene.Build());

        // If the running countdown moved its stored start forward, the time already waited would
        // be lost at the next load.
        w.Seconds(5f);

        Assert.Equal(RewardWorld.Morning, Stored(w));
        Assert.False(w.Store.HasChanges);
    }

    [Fact]
    public void QuittingAndComingBack_ContinuesTheCountdown_WithTheTimeAwayCounted()
    {
        // No using here, because Restart disposes this world before it opens the next one on the
        // same store.
        var w = new RewardWorld();
        w.Load("Garage", TimedScene.Build());
        // These 10 s pass on the virtual clock only. The device clock stays at Morning, so the
        // restart lies exactly 30 minutes after the stored start.
        w.Seconds(10f);

        using var later = w.Restart(TimeSpan.FromMinutes(30));
        var g = later.Load("Garage", TimedScene.Build());

        Assert.Equal(TimeSpan.FromMinutes(30), g.Timed.timer);
        Assert.Equal("00:30:00", g.Text.Text);
    }

    [Fact]
    public void QuittingRightAfterAClaim_AndComingBack_ShowsAFreshFullCountdown()
    {
        var w = new RewardWorld();
        // Three hours is past the one-hour period, so the reward is claimable as soon as the scene
        // loads.
        w.Store.SetString(Key, O(RewardWorld.Morning.AddHours(-3)));
        var g = w.Load("Garage", TimedScene.Build());
        Assert.True(g.Claim.Click());

        using var later = w.Restart(TimeSpan.FromSeconds(1));
        var again = later.Load("Garage", TimedScene.Build());

        // 3600 s less the one second away. Had the claim not replaced the old start, the reward
        // would be ready again here.
        Assert.Equal(TimeSpan.FromSeconds(3599), again.Timed.timer);
        Assert.False(again.Claim.Interactable);
        Assert.Equal(2200, later.Store.GetInt(SaveKeys.Money));
    }

    /// <summary>
    /// Free text, a real date in the wrong format, and a value with the right shape but month 13,
    /// day 45 and hour 99.
    /// </summary>
    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("2025-06-01 09:30")]
    [InlineData("2025-13-45T99:00:00.0000000+02:00")]
    public void ADamagedStoredStart_CountsAsMissing_WithAWarning_AndIsReplaced(string damaged)
    {
        using var w = new RewardWorld();
        w.Store.SetString(Key, damaged);

        var g = w.Load("Garage", TimedScene.Build());

        Assert.Equal(TimeSpan.FromHours(1), g.Timed.timer);
        Assert.Equal("01:00:00", g.Text.Text);
        Assert.True(w.Logged("cannot be read"));
        Assert.Equal(RewardWorld.Morning, Stored(w));
        Assert.DoesNotContain(w.Log.Recent, l => l.Contains("failed in", StringComparison.Ordinal));
    }

    [Fact]
    public void ComingBackFromAPause_ReadsTheDeviceClockAgain()
    {
        using var w = new RewardWorld();
        var g = w.Load("Garage", TimedScene.Build());
        w.Seconds(1f);

        w.Engine.SetPaused(true);
        // Two hours exceed the one-hour period. No virtual time passes meanwhile, so only a fresh
        // look at the device clock can end the countdown.
        w.Device.Now += TimeSpan.FromHours(2);
        w.Engine.SetPaused(false);
        w.Frames(1);

        Assert.True(g.Timed.canClaim);
        Assert.True(g.Claim.Interactable);
        Assert.Equal(TimeRewardClaim.ReadyText, g.Text.Text);
    }

    [Fact]
    public void APanelShownAfterTheStart_LearnsTheStateAtOnce()
    {
        using var w = new RewardWorld();
        w.Store.SetString(Key, O(RewardWorld.Morning.AddMinutes(-20)));
        var g = w.Load("Garage", TimedScene.Build(panelShown: false));
        w.Seconds(1f);
        Assert.Equal(TimedScene.SceneText, g.Text.Text);

        g.PanelObject.SetActive(true);
        w.Frames(1);
        // 40 minutes were left; 1 s and a few frames later the text is a little under 39:59, so
        // only the prefix is compared.
        Assert.StartsWith("00:39:5", g.Text.Text);

        g.PanelObject.SetActive(false);
        g.Timed.timer = TimeSpan.Zero;
        w.Frames(1);
        // No frame runs between showing the panel and the checks, so it must take over the state
        // as it is enabled, not at its next update.
        g.PanelObject.SetActive(true);
        Assert.True(g.Claim.Interactable);
        Assert.Equal(TimeRewardClaim.ReadyText, g.Text.Text);
    }

    [Fact]
    public void ASecondTimedRewardFromTheNextScene_RemovesItself_AndItsPanelAndWalletServeTheFirst()
    {
        using var w = new RewardWorld();
        var first = w.Load("Garage", TimedScene.Build(t => t.maxTime = 60f));
        w.Seconds(20f);
        w.Load("City", s => RewardWorld.Wallet(s));
        w.Seconds(30f);

        var second = w.Load("Garage2", TimedScene.Build(t => t.maxTime = 60f));

        Assert.True(second.Timed.IsDestroyed);
        Assert.False(first.Timed.IsDestroyed);
        Assert.Single(w.Engine.FindObjectsOfType<TimedRewards>());
        // The scene wired this panel to its own component, which is gone; Bound shows that it
        // switched to the survivor.
        Assert.Same(first.Timed, second.Panel.Bound);
        // It kept counting through the other scene: 50 s gone, 10 s to go.
        Assert.InRange(first.Timed.timer.TotalSeconds, 9.9, 10.1);
        Assert.StartsWith("00:00:", second.Text.Text);

        // Runs out the last 10 s with half a second to spare. The payment must reach the second
        // scene's wallet, although the first scene's component makes it.
        w.Seconds(10.5f);
        Assert.True(second.Claim.Click());
        Assert.Equal(2200, second.Wallet.totalMoney);
        Assert.Equal(2200, w.Store.GetInt(SaveKeys.Money));
        Assert.True(w.Logged("the copy from 'Garage2' removes itself"));
    }
}
