/*
 * Checks the order, removal, error handling and clearing of ClassEvent, with and without an
 * argument. The first tests raise events they create themselves, passing a log only where a
 * handler throws. The last two clear by lifetime: the call names no event, so it reaches those of
 * that lifetime beyond the test's own.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Game.Tests.Core;

public class ClassEventTests
{
    [Fact]
    public void A_raise_runs_the_handlers_present_at_its_start_in_subscription_order()
    {
        var e = new ClassEvent<int>("Test.OnSomething");
        var calls = new List<string>();
        Action<int> late = v => calls.Add("late" + v);
        Action<int> second = v => calls.Add("second" + v);
        Action<int> first = null!;
        first = v =>
        {
            calls.Add("first" + v);
            // Changes made while the raise runs count from the next raise only.
            e.Add(late);
            e.Remove(second);
        };
        e.Add(first);
        e.Add(second);

        // The list is [first, second] when the raise starts, so second still runs although first
        // has just removed it. Afterwards the list is [first, late]; with first removed as well,
        // the next raise gives only "late2".
        e.Raise(null, 1);
        Assert.Equal(["first1", "second1"], calls);

        calls.Clear();
        e.Remove(first);
        e.Raise(null, 2);
        Assert.Equal(["late2"], calls);
    }

    [Fact]
    public void Removing_takes_away_the_latest_equal_subscription_only_and_an_empty_raise_does_nothing()
    {
        var e = new ClassEvent("Test.OnTick");
        e.Raise(null);
        int count = 0;
        Action h = () => count++;
        e.Add(h);
        e.Add(h);
        e.Remove(h);
        e.Raise(null);
        Assert.Equal(1, count);
        // The first call removes the one subscription left; the second finds none and must do
        // nothing.
        e.Remove(h);
        e.Remove(h);
        e.Raise(null);
        Assert.Equal(1, count);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_the_event_name_and_the_others_still_run()
    {
        var log = new Log(console: false);
        var e = new ClassEvent<string>("Test.OnText");
        var seen = new List<string>();
        // The throwing handler is added first, so "hello" can reach the second one only if the
        // raise goes on after the exception.
        e.Add(_ => throw new InvalidOperationException("broken listener"));
        e.Add(s => seen.Add(s));
        e.Raise(log, "hello");
        Assert.Equal(["hello"], seen);
        Assert.True(log.Contains("Test.OnText"));
        Assert.True(log.Contains("broken listener"));
    }

    [Fact]
    public void Clearing_a_lifetime_empties_its_events_only()
    {
        var city = new ClassEvent<int>("Test.OnCityThing", EventLifetime.CityScene);
        var game = new ClassEvent<int>("Test.OnGameThing");
        var heard = new List<string>();
        city.Add(n => heard.Add("city " + n));
        game.Add(n => heard.Add("game " + n));

        ClassEvents.Clear(EventLifetime.CityScene);
        city.Raise(null, 1);
        game.Raise(null, 2);

        Assert.Equal(["game 2"], heard);
        Assert.Equal(0, city.Count);
        Assert.Equal(1, game.Count);
    }

    [Fact]
    public void The_scene_clear_empties_every_mission_event_and_keeps_the_games_own()
    {
        var f = new GameFixture();
        Action handler = () => { };
        Game.Missions.ParkingTimer.OnWin += handler;
        Game.Missions.AbstractMission.OnMissionClose += handler;
        // The counter-example: this event belongs to the game and not to a mission, so its handler
        // must still be there when the two mission events are empty.
        Game.Ads.CityAdManager.OnRestartLevel += handler;
        f.Engine.CreateObject("clear").AddComponent<Game.Missions.SceneClear>();
        f.Frames(1);

        f.Engine.Shutdown();

        Assert.True(f.Log.Contains("[info] Z"));
        Assert.Equal(0, Game.Missions.ParkingTimer.OnWinEvent.Count);
        Assert.Equal(0, Game.Missions.AbstractMission.OnMissionCloseEvent.Count);
        Assert.Equal(1, Game.Ads.CityAdManager.OnRestartLevelEvent.Count);
    }
}
