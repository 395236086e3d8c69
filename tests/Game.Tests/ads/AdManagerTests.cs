/*
 * Sends the garage's and the city's advertisement managers through rewarded and interstitial
 * advertisements and compares the wallet, the save, the waiting zones and the log with what each
 * kind should give. The usual path is to build an AdWorld, let the loads finish, ask a manager for
 * a kind, run frames until the advertisement ends and then assert. SlowMediation replaces the
 * house service where the test itself must choose when callbacks arrive. Waiting zones are counted
 * statically on CityAdManager, so each world has to be disposed to clear them.
 */
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Tests.Missions;
using CamberCity.Platform.Services;

namespace CamberCity.Game.Tests.Ads;

/// <summary>What the garage's and the city's managers pay, and when they refuse, on the engine's house advertisements.</summary>
public class AdManagerTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases name their manager by string and it is
    /// looked up once the world exists. Every name other than "garage" gives the city's.
    /// </summary>
    private static AdvertisementManager Manager(AdWorld w, string which) => which == "garage" ? w.Garage : w.City;

    /// <summary>
    /// Kinds are passed as ints because each manager has its own enum for them. The format matters
    /// too: Gold500 pays nothing here but 500 as an interstitial, and Gold1000 the other way round.
    /// The city's MoneyZone row, for example, must end at 730 + 2000 = 2730.
    /// </summary>
    [Theory]
    [InlineData("garage", (int)RewardType.Case, 0, true, 0)]
    [InlineData("garage", (int)RewardType.Gold1000, 1000, false, 0)]
    [InlineData("garage", (int)RewardType.Fuel, 0, false, 0)]
    [InlineData("garage", (int)RewardType.Gold500, 0, false, 0)]
    [InlineData("city", (int)CityAdCallback.RestartlevelAction, 0, false, 1)]
    [InlineData("city", (int)CityAdCallback.CashZoneAction, 0, false, 0)]
    [InlineData("city", (int)CityAdCallback.NoMoneyAction, 0, false, 0)]
    [InlineData("city", (int)CityAdCallback.MoneyZone, 2000, false, 0)]
    public void A_rewarded_advertisement_watched_to_the_end_pays_its_kind_once(string manager, int kind, int paid, bool spin, int restarts)
    {
        int restarted = 0;
        using var w = new AdWorld(world => world.AddAdZone(1, new(0, 0, 0)));
        CityAdManager.OnRestartLevel += () => restarted++;
        // A zone waits, so that a money-zone advertisement has something to pay.
        w.DriveThrough(w.Zones.Children[0].Children[0].GetComponent<MoneyAdZone>()!);
        w.LetLoad();

        Manager(w, manager).ShowRewarded(kind);
        Assert.Equal(AdKind.Rewarded, w.Ads.Showing);
        w.WatchToTheEnd();
        w.Frames(5);

        Assert.Equal(AdWorld.StartBalance + paid, w.Balance);
        Assert.Equal(AdWorld.StartBalance + paid, w.Fixture.Store.GetInt(SaveKeys.Money));
        Assert.Equal(spin, w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        Assert.Equal(restarts, restarted);
    }

    /// <summary>
    /// The NoMoneyAction row expects the wallet to be emptied: 730 - 730 = 0.
    /// </summary>
    [Theory]
    [InlineData("garage", (int)RewardType.Gold500, 500)]
    [InlineData("garage", (int)RewardType.Case, 0)]
    [InlineData("garage", (int)RewardType.Gold1000, 0)]
    [InlineData("city", (int)CityAdCallback.NoMoneyAction, -AdWorld.StartBalance)]
    [InlineData("city", (int)CityAdCallback.CashZoneAction, 0)]
    [InlineData("city", (int)CityAdCallback.MoneyZone, 0)]
    public void An_interstitial_pays_its_kind_when_it_closes(string manager, int kind, int paid)
    {
        using var w = new AdWorld(world => world.AddAdZone(1, new(0, 0, 0)));
        w.DriveThrough(w.Zones.Children[0].Children[0].GetComponent<MoneyAdZone>()!);
        // The car has already left the trigger again, so this also shows that a zone goes on
        // waiting after the car has gone.
        Assert.Equal(1, CityAdManager.WaitingZoneCount);
        w.LetLoad();

        Manager(w, manager).ShowInterstitial(kind);
        Assert.Equal(AdKind.Interstitial, w.Ads.Showing);
        // No Close call is needed: an interstitial ends by itself after its 1 s, which these 1.2 s
        // cover.
        w.Seconds(AdWorld.Quick.InterstitialSeconds + 0.2f);

        Assert.False(w.Ads.IsShowing);
        Assert.Equal(AdWorld.StartBalance + paid, w.Balance);
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        // A money-zone interstitial drops the waiting zones unpaid; nothing else touches them.
        Assert.Equal(kind == (int)CityAdCallback.MoneyZone && manager == "city" ? 0 : 1, CityAdManager.WaitingZoneCount);
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.Indexed(SaveKeys.ZoneCollected, 1)));
    }

    [Theory]
    [InlineData("garage", 3)]
    [InlineData("garage", 259)] // only the low eight bits count: 259 is WithoutReward too
    [InlineData("city", 0)]
    public void A_refused_kind_shows_nothing_and_writes_only_its_line(string manager, int kind)
    {
        using var w = new AdWorld();
        // An advertisement is made ready first, so that only the kind can be the reason why
        // nothing shows.
        w.LetLoad();
        Manager(w, manager).ShowRewarded(kind);
        w.Frames(3);

        Assert.False(w.Ads.IsShowing);
        Assert.True(w.LogContains("[error] WithoutRewardCan't be here"));
        Assert.False(Manager(w, manager).IsRewardedPending);
    }

    [Fact]
    public void With_nothing_ready_a_rewarded_request_shows_nothing_and_asks_for_one()
    {
        using var w = new AdWorld();
        w.Ads.Close();
        w.Garage.ShowRewarded((int)RewardType.Gold1000);
        Assert.False(w.Ads.IsShowing);
        Assert.True(w.LogContains("no rewarded advertisement is ready yet"));
        w.LetLoad();
        Assert.True(w.Ads.IsReady(AdKind.Rewarded));
    }

    [Fact]
    public void A_rewarded_advertisement_pays_what_it_was_shown_for_even_when_an_interstitial_is_asked_for_meanwhile()
    {
        using var w = new AdWorld();
        w.LetLoad();
        w.Garage.ShowRewarded((int)RewardType.Gold1000);
        // The automatic interstitial comes due while the rewarded one is still on screen: it remembers its own kind.
        w.Garage.ShowInterstitial(0);
        Assert.Equal(AdKind.Rewarded, w.Ads.Showing);
        // The interstitial is dropped, not queued: the rewarded one keeps the screen and nothing
        // is left pending.
        Assert.False(w.Garage.IsInterstitialPending);
        w.WatchToTheEnd();

        Assert.Equal(AdWorld.StartBalance + AdManager.RewardedGold, w.Balance);
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
    }

    /// <summary>A mediation service that shows whatever it is asked to and calls back only when the test says so.</summary>
    private sealed class SlowMediation : IAdMediation
    {
        public bool IsInitialized { get; private set; }
        public List<AdKind> Shown { get; } = new();
        public void Initialize() => IsInitialized = true;
        public bool IsReady(AdKind kind) => true;
        /// <summary>
        /// Accepts a second advertisement while the first is still unfinished, which the house
        /// service refuses in the test above. That overlap is what the test below needs.
        /// </summary>
        public bool Show(AdKind kind)
        {
            Shown.Add(kind);
            return true;
        }
        public void RequestLoad(AdKind kind) { }
        public void HideBanner() { }
        public event Action? RewardedCompleted;
        public event Action? InterstitialClosed;
        public void CompleteRewarded() => RewardedCompleted?.Invoke();
        public void CloseInterstitial() => InterstitialClosed?.Invoke();
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("city")]
    public void A_timed_interstitial_that_starts_before_a_rewarded_completion_arrives_does_not_change_what_it_pays(string manager)
    {
        var slow = new SlowMediation();
        // The service is swapped inside the configure callback because that runs before the scene
        // wakes, so it is in place before the managers start.
        using var w = new AdWorld(world => world.Engine.Services.Ads = slow);
        int restarted = 0;
        CityAdManager.OnRestartLevel += () => restarted++;
        var m = Manager(w, manager);
        m.ShowRewarded(manager == "garage" ? (int)RewardType.Gold1000 : (int)CityAdCallback.RestartlevelAction);
        // The timer's interstitial starts while the rewarded one's completion is still on its way.
        m.ShowInterstitial(0);
        Assert.Equal([AdKind.Rewarded, AdKind.Interstitial], slow.Shown);

        // The completion arrives, then the interstitial closes, then the completion comes again.
        // The garage must end at 730 + 1000 = 1730: the interstitial's kind 0 changes nothing and
        // the repeated completion finds nothing left to pay.
        slow.CompleteRewarded();
        slow.CloseInterstitial();
        slow.CompleteRewarded();

        Assert.Equal(AdWorld.StartBalance + (manager == "garage" ? AdManager.RewardedGold : 0), w.Balance);
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        Assert.Equal(manager == "city" ? 1 : 0, restarted);
    }

    [Fact]
    public void A_completion_that_comes_again_pays_nothing_more()
    {
        using var w = new AdWorld();
        w.LetLoad();
        w.Garage.ShowRewarded((int)RewardType.Gold1000);
        w.WatchToTheEnd();
        // The handlers are called directly, as a service that reports twice would do. The garage
        // has already been paid for this show and the city has shown nothing, so neither has a
        // payout open.
        w.Garage.OnRewardedVideoCompleted();
        w.City.RewardCallback();

        Assert.Equal(AdWorld.StartBalance + AdManager.RewardedGold, w.Balance);
        Assert.True(w.LogContains("nothing is paid"));
    }

    [Fact]
    public void A_rewarded_advertisement_closed_early_pays_nothing()
    {
        using var w = new AdWorld();
        w.LetLoad();
        w.Garage.ShowRewarded((int)RewardType.Gold1000);
        // Only 1 s of the 2 s is watched. The full length then runs after the close, so that a
        // reward still being counted down would show up in the balance.
        w.Seconds(AdWorld.Quick.RewardedSeconds / 2f);
        w.Ads.Close();
        w.Seconds(AdWorld.Quick.RewardedSeconds);

        Assert.Equal(AdWorld.StartBalance, w.Balance);
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
    }

    [Fact]
    public void A_manager_that_is_gone_is_not_called()
    {
        using var w = new AdWorld();
        w.LetLoad();
        w.Garage.ShowRewarded((int)RewardType.Gold1000);
        // The manager is switched off while its advertisement is on screen. The completion must
        // then neither pay nor log an error, although the advertisement itself runs to its end.
        w.Garage.GameObject.SetActive(false);
        w.WatchToTheEnd();

        Assert.Equal(AdWorld.StartBalance, w.Balance);
        Assert.False(w.LogContains("[error]"));
    }

    [Fact]
    public void The_interstitial_timer_runs_on_game_time_first_after_10_s_then_every_90_s()
    {
        using var w = new AdWorld(world =>
        {
            // With the city's manager off, the lines counted below can come only from the garage's
            // timer.
            world.City.GameObject.SetActive(false);
            world.Engine.Time.TimeScale = 0f;
        });
        w.Seconds(30f);
        Assert.Equal(0, w.LogCount("Time has run out!"));
        Assert.Equal(AdvertisementManager.FirstInterstitialSeconds, w.Garage.timeRemaining, 0.001f);

        w.Fixture.Engine.Time.TimeScale = 1f;
        // The two steps bracket the 10 s mark: nothing is on screen at 9.8 s, and one interstitial
        // is by 10.2 s.
        w.Seconds(9.8f);
        Assert.False(w.Ads.IsShowing);
        w.Seconds(0.4f);
        Assert.Equal(1, w.LogCount("Time has run out!"));
        Assert.Equal(AdKind.Interstitial, w.Ads.Showing);
        w.Seconds(AdWorld.Quick.InterstitialSeconds + 0.2f);
        Assert.False(w.Ads.IsShowing);

        // 90 s of game time from the first; the advertisement itself held the game, so it does not count.
        w.Seconds(89.6f);
        Assert.Equal(1, w.LogCount("Time has run out!"));
        w.Seconds(0.6f);
        Assert.Equal(2, w.LogCount("Time has run out!"));
        Assert.Equal(AdKind.Interstitial, w.Ads.Showing);
    }
}
