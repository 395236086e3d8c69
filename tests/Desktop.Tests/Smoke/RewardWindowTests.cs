/*
 * Plays the game twice on one data folder to show that reward progress survives a restart and
 * follows the calendar. The first script claims day 1 and checks the saved money and day. The
 * second starts with the clock 30 hours ahead and claims both the free coins and day 2. The order
 * matters, since the second run starts from the save the first one left.
 */
namespace CamberCity.Desktop.Tests.Smoke;

/// <summary>The free coins and the daily row in the real window, over two runs with the calendar moved on between them.</summary>
public class RewardWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    [Fact]
    public void ClaimingDay1_ThenComingBack30HoursLater_OffersDay2_AndTheFreeCoins()
    {
        var dir = GameProcess.TempDir();
        var today = Path.Combine(dir, "today.txt");
        File.WriteAllText(today, """
            wait-until-button "Daily reward" 30
            expect-text "00:59:"
            click "Daily reward"
            wait-until-text "DAILY REWARDS" 5
            click "Claim reward"
            wait-until-text "REWARD CLAIMED" 5
            expect-key "Money" 2100
            expect-key "LastReward" 1
            click "Continue"
            click "Close"
            wait 1.2
            expect-no-text "DAILY REWARDS"
            expect-text "23:59:"
            quit
            """);
        // At 0.0166 s a frame, 3000 frames are about 50 s of game time, which leaves room for the
        // 30 s the first wait may take.
        var first = GameProcess.Run(Timeout, "--script", today, "--fixed-dt", "0.0166", "--data-dir", dir, "--frames", "3000");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stdout}\n{first.Stderr}");

        var tomorrow = Path.Combine(dir, "tomorrow.txt");
        // The sums build on the 2100 saved by the first run: the free coins add 200 to make 2300,
        // and day 2 adds another 200 to make 2500.
        File.WriteAllText(tomorrow, """
            wait-until-button "Daily reward" 30
            wait-until-button "Claim" 2
            click "Claim"
            expect-key "Money" 2300
            click "Daily reward"
            wait-until-text "DAILY REWARDS" 5
            click "Claim reward"
            wait-until-text "REWARD CLAIMED" 5
            expect-key "LastReward" 2
            expect-key "Money" 2500
            quit
            """);
        // Thirty hours is past the countdown of just under 24 that the first run ended on.
        var second = GameProcess.Run(Timeout, "--script", tomorrow, "--fixed-dt", "0.0166", "--data-dir", dir, "--frames", "3000", "--clock-offset", "30");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stdout}\n{second.Stderr}");

        var log = File.ReadAllText(Path.Combine(dir, "camber-city.log"));
        Assert.Contains("calendar clock moved by 30 h", log);
        Assert.Contains("ID 0 Reward [Reward { unit = coins, reward = 200, sprite =  }] Claimed!", log);
    }
}
