/*
 * Drives the house advertisement service inside an engine, counting frames as real time at 60 to
 * the second. Create builds an engine with an in-memory store and short advertisement times;
 * Started goes further, attaches a journal to the service's events, calls Initialize and runs past
 * the load. From there a test shows an advertisement, advances to just before and just after a
 * limit, and checks the journal, the held clock, the interface or the log. An advertisement has to
 * be requested and loaded before Show opens it.
 */
using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Tests.Services;

/// <summary>The house advertisements: readiness on real time, watched to the end or closed early, the game held behind them.</summary>
public class HouseAdServiceTests
{
    /// <summary>
    /// At 60 frames to the second these give 60 frames to load, 120 for an interstitial and 240 for
    /// a rewarded one. The frame counts in the tests are picked around those limits, so changing a
    /// value here means recounting them.
    /// </summary>
    private static readonly ServiceSettings Settings = new() { Interstitials = true, RewardedSeconds = 4f, InterstitialSeconds = 2f, LoadSeconds = 1f, Analytics = false };

    private static Engine Create(out Log log, ServiceSettings? settings = null)
    {
        log = new Log(console: false);
        return new Engine(new KeyValueStore(), log, services: settings ?? Settings);
    }

    /// <summary>A started service with both kinds loaded, and a journal of what it raised.</summary>
    private static Engine Started(out HouseAdService ads, out List<string> journal, out Log log)
    {
        var e = Create(out log);
        ads = e.Services.HouseAds;
        // A lambda may not capture an out parameter, so the handlers write to this local list and
        // journal is pointed at the same one.
        var heard = new List<string>();
        ads.RewardedCompleted += () => heard.Add("rewarded");
        ads.InterstitialClosed += () => heard.Add("closed");
        journal = heard;
        ads.Initialize();
        // 70 frames are about 1.17 s, past the 1 s load, so both kinds are ready on return.
        e.Frames(70);
        return e;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_advertisement_is_ready_a_load_time_of_real_time_after_its_request_even_with_the_game_frozen(float timeScale)
    {
        using var e = Create(out _);
        // At scale 0 game time stands still, so a load counted on game time would not finish in
        // that case.
        e.Time.TimeScale = timeScale;
        var ads = e.Services.HouseAds;
        Assert.False(ads.IsReady(AdKind.Rewarded));
        ads.Initialize();
        // 54 frames are 0.9 s, short of the 1 s load; the 8 below make 62, or 1.03 s.
        e.Frames(54);
        Assert.False(ads.IsReady(AdKind.Rewarded));
        e.Frames(8);
        Assert.True(ads.IsReady(AdKind.Rewarded));
        Assert.True(ads.IsReady(AdKind.Interstitial));

        // Shown, it is used up; the next one comes a load time after the next request, not before.
        ads.Show(AdKind.Rewarded);
        ads.Close();
        Assert.False(ads.IsReady(AdKind.Rewarded));
        ads.RequestLoad(AdKind.Rewarded);
        e.Frames(54);
        ads.RequestLoad(AdKind.Rewarded); // asking again does not push it back
        // 62 frames after the first request but 8 after the second: being ready here proves that
        // the first one's timing was kept.
        e.Frames(8);
        Assert.True(ads.IsReady(AdKind.Rewarded));
    }

    [Fact]
    public void With_interstitials_off_none_is_ever_ready_and_the_log_says_why_once()
    {
        using var e = Create(out var log, Settings with { Interstitials = false });
        var ads = e.Services.HouseAds;
        ads.Initialize();
        // A second request on top of the one from Initialize, so that a line logged per request
        // would show up twice.
        ads.RequestLoad(AdKind.Interstitial);
        e.Frames(120);
        Assert.False(ads.IsReady(AdKind.Interstitial));
        Assert.True(ads.IsReady(AdKind.Rewarded));
        Assert.Single(log.Recent, l => l.Contains("interstitials are off", StringComparison.Ordinal));

        ads.Show(AdKind.Interstitial);
        Assert.False(ads.IsShowing);
        Assert.True(log.Contains("not ready"));
    }

    [Fact]
    public void A_rewarded_one_watched_to_the_end_completes_once_on_real_time_while_the_game_behind_it_stands_still()
    {
        using var e = Started(out var ads, out var journal, out _);
        // Half speed tells the two clocks apart: 250 frames are 4.17 s of real time but 2.08 s at
        // this scale, too little to finish a 4 s advertisement. It also gives closing a value
        // other than 1 to leave in place.
        e.Time.TimeScale = 0.5f;
        float gameTime = e.Time.TimeSinceStart;

        ads.Show(AdKind.Rewarded);
        Assert.True(ads.IsShowing);
        Assert.True(e.Time.IsHeld);
        e.Frames(230); // 3.8 s of the 4
        Assert.Empty(journal);
        Assert.Equal(gameTime, e.Time.TimeSinceStart);
        e.Frames(20);
        Assert.Equal(["rewarded"], journal);
        // Watched, it waits on screen for the player to close it, and pays nothing more meanwhile.
        e.Frames(300);
        Assert.True(ads.IsShowing);
        Assert.Equal(["rewarded"], journal);
        Assert.NotNull(e.Ui.FindButton("Close"));

        e.Ui.FindButton("Close")!.Click();
        Assert.False(ads.IsShowing);
        Assert.False(e.Time.IsHeld);
        Assert.Equal(0.5f, e.Time.TimeScale);
        Assert.Equal(["rewarded"], journal);
        e.Frames(6);
        Assert.True(e.Time.TimeSinceStart > gameTime);
    }

    [Fact]
    public void A_rewarded_one_skipped_before_its_end_pays_nothing_and_frees_the_game()
    {
        using var e = Started(out var ads, out var journal, out var log);

        ads.Show(AdKind.Rewarded);
        e.Frames(120);
        Assert.True(ads.SecondsLeft is > 1.9f and < 2.1f, $"{ads.SecondsLeft} s left");
        e.Ui.FindButton("Skip")!.Click();
        // 400 frames are 6.7 s, well past the moment the reward would have come, so a countdown
        // still running after the skip would be caught.
        e.Frames(400);

        Assert.Empty(journal);
        Assert.False(ads.IsShowing);
        Assert.False(e.Time.IsHeld);
        Assert.True(log.Contains("no reward"));
    }

    [Fact]
    public void An_interstitial_closes_by_itself_at_its_end_and_says_so_once()
    {
        using var e = Started(out var ads, out var journal, out _);

        ads.Show(AdKind.Interstitial);
        // 1.83 s of the 2; the next 20 frames bring it to 2.17 s, when it has closed with no
        // click.
        e.Frames(110);
        Assert.True(ads.IsShowing);
        e.Frames(20);
        Assert.False(ads.IsShowing);
        Assert.Equal(["closed"], journal);
        e.Frames(200);
        Assert.Equal(["closed"], journal);
    }

    [Fact]
    public void While_one_is_on_screen_the_game_below_takes_no_click_and_shows_no_text_and_no_second_one_opens()
    {
        using var e = Create(out var log);
        var canvas = e.CreateObject("GameCanvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = e.CreateObject("Buy", canvas);
        buttonObject.AddComponent<UIRect>().At(0, 0, 300, 100, 0.5f, 0.5f);
        buttonObject.AddComponent<Image>();
        var buy = buttonObject.AddComponent<Button>();
        var label = e.CreateObject("Label", buttonObject);
        label.AddComponent<UIRect>().Stretch();
        label.AddComponent<Label>().Text = "Buy";
        var ads = e.Services.HouseAds;
        ads.Initialize();
        e.Frames(70);
        Assert.Same(buy, e.Ui.FindButton("Buy"));

        ads.Show(AdKind.Rewarded);
        e.Frames(1);
        Assert.Null(e.Ui.FindButton("Buy"));
        Assert.False(e.Ui.AnyTextContains("Buy"));
        // No button is hit, yet the point counts as over the interface, so a caller can tell a
        // covered click from one on the open game.
        Assert.Null(e.Ui.HitTest(new Vector2(960, 540), out bool overUi, out _));
        Assert.True(overUi);
        // Initialize loaded both kinds, so the refusal comes from the advertisement on screen and
        // not from a missing load.
        ads.Show(AdKind.Interstitial);
        Assert.Equal(AdKind.Rewarded, ads.Showing);
        Assert.True(log.Contains("already on screen"));

        ads.Close();
        e.Frames(1);
        Assert.Same(buy, e.Ui.HitTest(new Vector2(960, 540), out _, out _));
    }

    [Fact]
    public void An_offerwall_placement_shows_a_house_interstitial_that_pays_nothing_and_is_used_up()
    {
        using var e = Create(out var log);
        var ads = e.Services.HouseAds;
        var journal = new List<string>();
        ads.RewardedCompleted += () => journal.Add("rewarded");
        ads.InterstitialClosed += () => journal.Add("closed");
        var placement = e.Services.Offerwall.CreatePlacement("Interstitial");
        Assert.False(placement.IsContentReady);
        // Initialize is not called in this test: the placement's own request is what starts the
        // load, ready after 62 frames or 1.03 s.
        placement.RequestContent();
        e.Frames(62);
        Assert.True(placement.IsContentReady);

        placement.ShowContent();
        Assert.Equal(AdKind.Interstitial, ads.Showing);
        Assert.False(placement.IsContentReady);
        // 3.3 s, past the 2 s length, so it has closed by itself. The journal stays empty, since
        // an interstitial opened through a placement does not raise InterstitialClosed either.
        e.Frames(200);
        Assert.False(ads.IsShowing);
        Assert.Empty(journal);
        placement.ShowContent();
        Assert.False(ads.IsShowing);
        Assert.True(log.Contains("no content ready"));
    }

    [Fact]
    public void Each_advertisement_shows_the_next_creative_and_a_failing_listener_does_not_stop_the_others()
    {
        using var e = Create(out var log);
        var ads = e.Services.HouseAds;
        ads.Creatives.Add(new HouseAdCreative("FIRST", "one", "a", null, CamberCity.Platform.Rendering.Color.Accent));
        ads.Creatives.Add(new HouseAdCreative("SECOND", "two", "b", null, CamberCity.Platform.Rendering.Color.White));
        int heard = 0;
        // The throwing listener is added first: in a plain event call its exception would keep the
        // second one from running.
        ads.RewardedCompleted += () => throw new InvalidOperationException("broken listener");
        ads.RewardedCompleted += () => heard++;
        ads.Initialize();
        e.Frames(70);

        ads.Show(AdKind.Rewarded);
        e.Frames(1);
        Assert.True(e.Ui.AnyTextContains("FIRST"));
        e.Frames(250);
        Assert.Equal(1, heard);
        Assert.True(log.Contains("broken listener"));
        ads.Close();
        ads.RequestLoad(AdKind.Rewarded);
        e.Frames(70);
        ads.Show(AdKind.Rewarded);
        e.Frames(1);
        Assert.True(e.Ui.AnyTextContains("SECOND"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Creatives_made_on_a_worker_replace_the_list_when_shown_and_a_failed_job_leaves_the_plain_card_and_is_logged(bool fails)
    {
        using var e = Create(out var log);
        var ads = e.Services.HouseAds;
        ads.CreativesFrom(() => fails
            ? throw new InvalidOperationException("picture broke")
            : [new HouseAdCreative("MADE LATER", "from the worker", "w", null, CamberCity.Platform.Rendering.Color.Accent)]);
        ads.Initialize();
        e.Frames(70);
        // The job runs on the thread pool; the frame loop never waits for it, only this test does.
        Assert.True(SpinWait.SpinUntil(() => !ads.CreativesMaking, TimeSpan.FromSeconds(10)));
        Assert.Empty(ads.Creatives); // taken over on the main thread only, when one is wanted

        ads.Show(AdKind.Rewarded);
        e.Frames(1);
        // With fails true the list stays empty and the plain card is drawn; with false the job's
        // one creative has been taken over. Using fails as the expected value lets the same lines
        // check both cases.
        Assert.Equal(fails, e.Ui.AnyTextContains("CAMBER CITY"));
        Assert.Equal(!fails, e.Ui.AnyTextContains("MADE LATER"));
        Assert.Equal(fails, log.Contains("picture broke"));
        Assert.Equal(fails ? 0 : 1, ads.Creatives.Count);
        Assert.False(ads.CreativesPending);
    }
}
