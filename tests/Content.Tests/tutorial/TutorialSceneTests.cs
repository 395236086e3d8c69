/*
 * Plays the tutorial from different saves and checks the panels, the active zone, the car's place
 * and control, and the stored index along the way. An index of 0 to 2 names the part to play, and
 * 3 or more opens the second part. Where a test covers a later visit, it either seeds the index or
 * calls Enter again on the same store. TutorialCity does the driving, and its helpers let frames
 * pass after a click or a move, so the assertions can follow directly.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;

namespace CamberCity.Content.Tests.Tutorial;

/// <summary>The tutorial played headless on the real tutorial scene, as a new and as a returning player.</summary>
public class TutorialSceneTests
{
    private const string Welcome = "TutorialWelcome";
    private const string Continue = "TutorialContinue";
    private const string Restart = "TutorialRestart";
    private const string SecondPart = "TutorialSecondPart";

    private static string Intro(int part) => "TutorialIntro" + part;

    /// <summary>
    /// Compares X and Z only, so the car's height above the point doesn't count; 1 unit of ground
    /// distance already fails.
    /// </summary>
    private static void AssertAtSpawn(TutorialCity g, int part)
    {
        var spawn = g.Tutorial._spawnPoints[part].Position;
        var at = g.Car.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(spawn.X, 0, spawn.Z)) < 1f, $"car at {at}, spawn point {part} at {spawn}");
    }

    [Fact]
    public void A_first_run_welcomes_with_the_car_held_and_no_zone_then_begins_parkour_at_its_spawn_point()
    {
        using var g = new TutorialCity();

        Assert.True(g.Shows(Welcome));
        Assert.Equal(0, g.Index);
        Assert.False(g.Controller.IsPlayerControlled);
        // -1 means that no zone is up: parkour's opens only after the welcome is dismissed.
        Assert.Equal(-1, g.ActivePart());

        g.Click("Let's drive", 5);
        Assert.False(g.Shows(Welcome));
        Assert.Equal(0, g.ActivePart());
        Assert.True(g.Shows(Intro(0)));
        AssertAtSpawn(g, 0);
        Assert.False(g.Controller.IsPlayerControlled);

        g.Click("Go");
        Assert.True(g.Controller.IsPlayerControlled);
        Assert.False(g.Shows(Intro(0)));
        Assert.Equal(0, g.Index);
    }

    [Fact]
    public void Each_win_stores_the_next_part_and_the_third_opens_the_second_part_on_this_and_every_later_visit()
    {
        using var g = new TutorialCity();
        g.Click("Let's drive");
        // Taken before the win, so the difference is the mission's reward alone, 200 for parkour.
        int money = g.Money;

        g.WinParkour();
        Assert.Equal(1, g.Index);
        Assert.True(g.Shows(Continue));
        // The mission's own win panel stays out of it; its reward is paid all the same.
        Assert.False(g.Shows("CityCanvas/MissionUI/WinPanel"));
        Assert.Equal(money + 200, g.Money);

        g.Click("Continue", 5);
        Assert.False(g.Shows(Continue));
        Assert.False(g.Tutorial._missionZone[0].ActiveSelf);
        Assert.False(g.Shows(Intro(0)));
        Assert.Equal(1, g.ActivePart());
        Assert.True(g.Shows(Intro(1)));
        AssertAtSpawn(g, 1);

        g.WinParking();
        Assert.Equal(2, g.Index);
        g.Click("Continue", 5);
        Assert.Equal(2, g.ActivePart());
        AssertAtSpawn(g, 2);

        g.WinStreetX();
        Assert.Equal(3, g.Index);
        g.Click("Continue", 5);
        Assert.Equal(-1, g.ActivePart());
        Assert.True(g.Shows(SecondPart));
        // Free play: the car drives again.
        Assert.True(g.Controller.IsPlayerControlled);

        // Reopens the scene on the same store, so it has to learn from the saved 3 that the first
        // part is done.
        g.Enter();
        Assert.True(g.Shows(SecondPart));
        Assert.False(g.Shows(Welcome));
        Assert.Equal(-1, g.ActivePart());
        Assert.Equal(3, g.Index);
    }

    /// <summary>
    /// The case 0 is the subtle one: a first run also reads 0 once it has begun, yet shows the
    /// welcome, so a stored 0 must be told from a missing key.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_returning_player_begins_the_stored_part_directly_without_the_welcome(int stored)
    {
        using var g = new TutorialCity(seed: s => s.SetInt(SaveKeys.TutorialPassIndex, stored));

        Assert.False(g.Shows(Welcome));
        Assert.Equal(stored, g.ActivePart());
        Assert.True(g.Shows(Intro(stored)));
        AssertAtSpawn(g, stored);
        Assert.False(g.Controller.IsPlayerControlled);
        Assert.Equal(stored, g.Index);
    }

    /// <summary>
    /// 3 is the value the third win stores; 9 checks a value above it, which must be kept as it is
    /// and not brought down to 3.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void A_finished_first_part_opens_the_second_part_at_once(int stored)
    {
        using var g = new TutorialCity(seed: s => s.SetInt(SaveKeys.TutorialPassIndex, stored));
        Assert.True(g.Shows(SecondPart));
        Assert.False(g.Shows(Welcome));
        Assert.Equal(-1, g.ActivePart());
        Assert.Equal(stored, g.Index);
    }

    [Fact]
    public void Resuming_at_parking_and_winning_it_moves_on_to_street_x()
    {
        // Starting at 1 shows that parking doesn't rely on parkour having been won in the same
        // visit.
        using var g = new TutorialCity(seed: s => s.SetInt(SaveKeys.TutorialPassIndex, 1));
        g.WinParking();
        Assert.Equal(2, g.Index);
        g.Click("Continue", 5);
        Assert.Equal(2, g.ActivePart());
    }

    [Fact]
    public void A_second_win_of_the_same_kind_in_one_visit_does_not_advance_the_index_again()
    {
        using var g = new TutorialCity();
        g.Click("Let's drive");
        g.WinParkour();
        Assert.Equal(1, g.Index);

        // The course reports every further pass of its finish as a win, as long as its panel is not closed.
        var finish = g.Level("Parkour Level 0").Find("Course/Gates")!.Children[^1];
        // The car stands at the finish after the win, so it is first moved 30 units away; putting
        // it back then makes a new pass.
        g.Place(g.Car.Transform.Position + new Vector3(0, 0, 30), 0);
        g.Place(finish.Transform);
        g.Seconds(0.3f);
        Assert.Equal(1, g.Index);

        // Nor once the next part is under way.
        g.Click("Continue", 5);
        g.Place(finish.Transform);
        g.Seconds(0.3f);
        Assert.Equal(1, g.Index);
        Assert.Equal(1, g.ActivePart());
    }

    [Fact]
    public void A_lost_street_x_run_shows_the_restart_panel_keeps_the_index_and_restart_gives_the_part_again_without_the_intro()
    {
        using var g = new TutorialCity(seed: s => s.SetInt(SaveKeys.TutorialPassIndex, 2));
        // Counted before the mission starts, so it leaves out the run's own handlers; a higher
        // count after a restart would mean that the lost run left some behind.
        int handlersAtBegin = ClassEvents.HandlerCount();
        g.StartPart(2);
        g.Seconds(StreetXTimer.Seconds + 1.5f);

        Assert.True(g.Shows(Restart));
        Assert.False(g.Shows("CityCanvas/MissionUI/LosePanel"));
        Assert.Equal(2, g.Index);

        g.Click("Try again", 5);
        Assert.False(g.Shows(Restart));
        Assert.False(g.Shows("CityCanvas/MissionUI/InGameMenu"));
        Assert.Equal(2, g.ActivePart());
        Assert.False(g.Shows(Intro(2)));
        Assert.True(g.Controller.IsPlayerControlled);
        AssertAtSpawn(g, 2);
        Assert.True(g.ZoneOf(2).GameObject.ActiveInHierarchy);
        Assert.False(g.Level("StreetX Level 0").ActiveSelf);
        // The part begins as it did the first time: nothing of the lost run is still listening.
        Assert.Equal(handlersAtBegin, ClassEvents.HandlerCount());

        // Lost twice, then won: one win, one step on.
        g.StartPart(2);
        g.Seconds(StreetXTimer.Seconds + 1.5f);
        g.Click("Try again", 5);
        Assert.Equal(handlersAtBegin, ClassEvents.HandlerCount());
        g.WinStreetX();
        Assert.Equal(3, g.Index);
        Assert.True(g.Shows(Continue));
        Assert.False(g.Shows(Restart));
    }

    [Fact]
    public void Skip_on_the_welcome_stores_the_tutorial_as_done_and_opens_the_second_part()
    {
        using var g = new TutorialCity();
        g.Click("Skip", 3);

        Assert.Equal(3, g.Index);
        Assert.False(g.Shows(Welcome));
        Assert.True(g.Shows(SecondPart));
        Assert.Equal(-1, g.ActivePart());
        Assert.True(g.Controller.IsPlayerControlled);

        // A second visit shows that the skip was saved and didn't just change the running scene.
        g.Enter();
        Assert.True(g.Shows(SecondPart));
    }

    [Fact]
    public void A_tutorial_switched_off_mid_part_leaves_the_mission_events_and_the_payout_to_the_mission()
    {
        using var g = new TutorialCity(seed: s => s.SetInt(SaveKeys.TutorialPassIndex, 1));
        // With the tutorial off, the win must still pay 200 but neither raise the index nor open
        // the tutorial's Continue panel.
        g.Tutorial.GameObject.SetActive(false);
        g.Frames(2);
        int money = g.Money;

        // The zone is still found, because Tutorial keeps its reference to the object that was
        // switched off and ZoneOf goes through it.
        g.WinParking();

        Assert.Equal(money + 200, g.Money);
        Assert.Equal(1, g.Index);
        Assert.False(g.Shows(Continue));
    }
}
