namespace CamberCity.Game.Tests.Rewards;

public class CountdownAllocationTests
{
    [Fact]
    public void TheGaragesCountdowns_TickingForAMinuteOfFrames_AllocateNothing_AndStillReadAsClocks()
    {
        using var w = new RewardWorld();
        var (timed, daily) = w.Load("Garage", s => (TimedScene.Build()(s), DailyScene.Build()(s)));
        var nextReward = RewardWorld.Label(daily.Window, "NextReward", "");
        daily.Ui.textTimeDue_panel = nextReward;
        daily.ClaimFromTheMenu();
        w.Seconds(3f); // warm-up: first ticks, routines started, label buffers grown

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Seconds(60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Read after the measure: Text makes the string only now, and it reads as the clock.
        Assert.Equal("00:58:57", timed.Text.Text);
        Assert.Equal("23:58:57", daily.MenuText.Text);
        Assert.Equal("Next reward in 23:58:57", nextReward.Text);
    }
}
