/*
 * Runs missions in a headless city and checks what the player would see and what gets saved.
 * TwoParkings builds a MissionWorld with two parking missions; a test then moves the car into a
 * zone, presses buttons through Click, lets frames pass so that physics and delayed work happen,
 * and reads the panels, the wallet and the store. The mission events are static and building a
 * world empties them, so a test subscribes its counters only after TwoParkings returns. Each world
 * is disposed at the end so that its handlers do not outlive the test.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Tests.Missions;

/// <summary>
/// The life cycle every mission kind shares, shown with parking missions: zones, the start panel, the
/// in-game menu, the win panel's binding, closing, and the clean-up when the city goes.
/// </summary>
public class MissionFrameworkTests
{
    /// <summary>
    /// Zone boxes are 6 m square, so with their centres 20 m apart the car can stand in only one at
    /// a time.
    /// </summary>
    private static readonly Vector3 ZoneA = new(0, 0, 0);
    private static readonly Vector3 ZoneB = new(20, 0, 0);
    private static readonly Vector3 SpotA = new(0, 0, 40);
    private static readonly Vector3 SpotB = new(20, 0, 40);

    /// <summary>
    /// Holds what the scene builder makes. The fields are null until the builder has run, and
    /// loading the same scene again overwrites them with the new objects.
    /// </summary>
    private sealed class Two
    {
        public ParkingMission A = null!, B = null!;
        public MissionZone ZoneA = null!, ZoneB = null!;
        public ParkingTimer Timer = null!;
    }

    /// <summary>Two parking missions, "Parking Level 0" (reward 1500) and "Parking Level 1" (reward 300), with spots 40 m north of their zones.</summary>
    private static MissionWorld TwoParkings(out Two two, Action<Platform.Storage.KeyValueStore>? seed = null, bool traffic = false)
    {
        // A lambda cannot capture an out parameter, so the builder fills this local and it is
        // handed out once the world stands.
        var t = new Two();
        var world = new MissionWorld(w =>
        {
            // Both spots share this one countdown. That works because a spot is a child of its
            // mission, and the mission object stays inactive until it is started.
            t.Timer = ParkingTests.Countdown(w);
            t.A = w.AddMission<ParkingMission>("Parking A", 1500);
            t.B = w.AddMission<ParkingMission>("Parking B", 300);
            ParkingTests.Spot(t.A.GameObject, SpotA, t.Timer);
            ParkingTests.Spot(t.B.GameObject, SpotB, t.Timer);
            // The last argument is the spawn point, 15 m south of the spot. For A the car starts
            // at (0, 0.5, 25), outside both the zone and the spot, which covers z 37 to 43.
            t.ZoneA = w.AddZone(t.A, "Parking Level 0", ZoneA, SpotA + new Vector3(0, 0.5f, -15));
            t.ZoneB = w.AddZone(t.B, "Parking Level 1", ZoneB, SpotB + new Vector3(0, 0.5f, -15));
        }, seed, traffic);
        two = t;
        return world;
    }

    [Fact]
    public void Entering_a_zone_shows_its_name_and_plain_reward_and_leaving_hides_the_panel()
    {
        using var w = TwoParkings(out _);
        Assert.False(w.StartPanel.ActiveSelf);
        w.Place(ZoneA + new Vector3(0, 0.5f, 0));
        Assert.True(w.StartPanel.ActiveSelf);
        Assert.Equal("Parking Level 0", w.StartName.Text);
        Assert.Equal("1500", w.StartReward.Text);

        // Thirty metres south is clear of both zones, so this move is an exit. The button's
        // handler must go with the panel, hence the count of 0 below.
        w.Place(new Vector3(0, 0.5f, -30));
        Assert.False(w.StartPanel.ActiveSelf);
        Assert.Equal(0, w.StartButton.OnClick.Count);
    }

    [Fact]
    public void Only_the_cars_own_body_opens_a_zone()
    {
        int enters = 0;
        using var w = TwoParkings(out _);
        MissionZone.OnMissionEnter += (_, _, _) => enters++;

        // A crate with a body but no controller rolls through: nothing.
        var crate = w.Scene.CreateObject("Crate", new Vector3(0, 0.5f, -30));
        var body = crate.AddComponent<Rigidbody>();
        // Without gravity the crate keeps its height of 0.5 m, inside the zone box, which reaches
        // from the ground to 3 m.
        body.UseGravity = false;
        crate.AddComponent<BoxCollider>();
        w.Frames(2);
        w.Place(crate, ZoneA + new Vector3(0, 0.5f, 0));
        Assert.Equal(0, enters);
        Assert.False(w.StartPanel.ActiveSelf);

        // The car enters once, though its bumper markers cross the zone too.
        w.Place(ZoneA + new Vector3(0, 0.5f, 0));
        Assert.Equal(1, enters);
    }

    [Fact]
    public void Entering_again_binds_afresh_and_one_press_starts_the_mission_once()
    {
        int starts = 0;
        using var w = TwoParkings(out var two);
        AbstractMission.OnStart += (_, _) => starts++;
        w.Place(ZoneA + new Vector3(0, 0.5f, 0));
        w.Place(new Vector3(0, 0.5f, -30));
        w.Place(ZoneA + new Vector3(0, 0.5f, 0));
        // The car has entered twice by now. A count of 2 would mean the first entry's handler
        // survived, and one press would start the mission twice.
        Assert.Equal(1, w.StartButton.OnClick.Count);

        Assert.True(w.StartButton.Click());
        Assert.False(w.StartButton.Click()); // the panel went with the first press
        w.Frames(3);
        Assert.Equal(1, starts);
        Assert.True(two.A.GameObject.ActiveSelf);
        // The mission object is called "Parking A"; the tag is the name of the zone that started
        // it, which is also the key a win is stored under.
        Assert.Equal("Parking Level 0", two.A.MissionTag);
    }

    [Fact]
    public void After_one_zone_the_next_shows_its_own_name_and_reward_and_its_press_starts_its_own_mission()
    {
        using var w = TwoParkings(out var two);
        w.Place(ZoneA + new Vector3(0, 0.5f, 0));
        Assert.Equal("1500", w.StartReward.Text);
        // The car jumps from A straight into B, so leaving one and entering the other fall within
        // one Place call. The panel must end up open with B's data, not closed by A's exit.
        w.Place(ZoneB + new Vector3(0, 0.5f, 0));
        Assert.True(w.StartPanel.ActiveSelf);
        Assert.Equal("Parking Level 1", w.StartName.Text);
        Assert.Equal("300", w.StartReward.Text);
        // Back into the first zone: its own name and reward again, not the last ones shown.
        w.Place(ZoneA + new Vector3(0, 0.5f, 0));
        Assert.Equal("Parking Level 0", w.StartName.Text);
        Assert.Equal("1500", w.StartReward.Text);
        w.Place(ZoneB + new Vector3(0, 0.5f, 0));
        // Four entries have bound the button by now and only the last binding may remain; a
        // leftover from A would start the wrong mission as well.
        Assert.Equal(1, w.StartButton.OnClick.Count);

        Assert.True(w.StartButton.Click());
        w.Frames(3);
        Assert.True(two.B.GameObject.ActiveSelf);
        Assert.False(two.A.GameObject.ActiveSelf);
        Assert.Equal("Parking Level 1", two.B.MissionTag);
    }

    [Fact]
    public void Starting_clears_the_streets_binds_the_menu_and_puts_the_car_at_the_spawn_point()
    {
        using var w = TwoParkings(out var two);
        w.StartFromZone(two.ZoneA);

        Assert.True(w.InGameMenu.ActiveSelf);
        Assert.False(w.Container.GameObject.ActiveSelf);
        // The zones are checked one by one because they sit beside the container, not under it:
        // hiding the container alone would leave them active.
        Assert.False(two.ZoneA.GameObject.ActiveSelf);
        Assert.False(two.ZoneB.GameObject.ActiveSelf);
        Assert.False(w.MoneyZones.ActiveSelf);
        Assert.False(w.Traffic.ActiveSelf);
        Assert.True(w.RestartButton.GameObject.ActiveSelf);
        Assert.True(w.CloseButton.GameObject.ActiveSelf);
        // Each button needs exactly one handler: with two, a press would act twice, and with none
        // it would do nothing.
        Assert.Equal(1, w.RestartButton.OnClick.Count);
        Assert.Equal(1, w.CloseButton.OnClick.Count);
        Assert.Equal(1, w.CloseWinButton.OnClick.Count);
        Assert.Equal(1, w.CloseLoseButton.OnClick.Count);

        // StartFromZone runs three frames after the press, enough for the car to be moved and left
        // free to drive. It has no gravity, so it should still be within a centimetre of the spawn
        // point.
        var spawn = two.ZoneA._spawnPoint!.Position;
        Assert.True(Vector3.Distance(spawn, w.Car.Transform.Position) < 0.01f, $"car at {w.Car.Transform.Position}, spawn at {spawn}");
        Assert.False(w.CarBody.IsKinematic);
    }

    /// <summary>
    /// The rows are no stored traffic choice, a stored 0 and a stored 3. Only the last brings
    /// traffic back, so a missing key counts as off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Closing_from_the_menu_pays_nothing_and_brings_zones_money_and_the_chosen_traffic_back(int? trafficFlag, bool trafficBack)
    {
        using var w = TwoParkings(out var two, seed: s =>
        {
            if (trafficFlag is { } v) s.SetInt(SaveKeys.IsTrafficMod, v);
        });
        // Guards the null row: if building the city had written a default, the row would no longer
        // test a missing key.
        if (trafficFlag is null) Assert.False(w.Fixture.Store.HasKey(SaveKeys.IsTrafficMod));
        w.StartFromZone(two.ZoneA);
        int before = w.Balance;

        Assert.True(w.CloseButton.Click());
        w.Frames(2);

        Assert.Equal(before, w.Balance);
        // A win is stored under the zone's name, so the missing key shows that closing did not
        // count as one.
        Assert.False(w.Fixture.Store.HasKey("Parking Level 0"));
        Assert.False(two.A.GameObject.ActiveSelf);
        Assert.False(w.InGameMenu.ActiveSelf);
        Assert.True(w.Container.GameObject.ActiveSelf);
        Assert.True(two.ZoneA.GameObject.ActiveSelf);
        Assert.True(w.MoneyZones.ActiveSelf);
        Assert.Equal(trafficBack, w.Traffic.ActiveSelf);
    }

    [Fact]
    public void A_won_zone_stays_hidden_at_start_and_whenever_the_zones_come_back()
    {
        // The win is seeded before the scene loads, as one saved on an earlier visit would be, so
        // the zone must already be hidden when the city first appears.
        using var w = TwoParkings(out var two, seed: s => s.SetInt("Parking Level 0", SaveKeys.FlagSet));
        Assert.False(two.ZoneA.GameObject.ActiveSelf);
        Assert.True(two.ZoneB.GameObject.ActiveSelf);

        // Starting B hides both zones and closing it brings them back; that return must respect
        // the stored win instead of switching every zone on.
        w.StartFromZone(two.ZoneB);
        w.CloseButton.Click();
        w.Frames(2);
        Assert.False(two.ZoneA.GameObject.ActiveSelf);
        Assert.True(two.ZoneB.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_win_pays_the_reward_the_start_panel_and_the_win_panel_showed()
    {
        using var w = TwoParkings(out var two);
        Assert.Equal(7, w.Reward._rewardAmount); // what the scene gave the shared panels
        int before = w.Balance;
        w.StartFromZone(two.ZoneA);
        // The win panel's text is set when the mission starts, before the panel opens, and shows
        // the mission's 1500 instead of the scene's 7.
        Assert.Equal("1500", w.RewardText.Text);

        ParkingTests.ParkIn(w, SpotA);
        // The countdown takes three seconds, and 3.2 leaves a margin for it to finish. From the
        // starting 5000 the balance becomes 6500, in the wallet and in the store.
        w.Seconds(3.2f);

        Assert.True(w.WinPanel.ActiveSelf);
        Assert.Equal(before + 1500, w.Balance);
        Assert.Equal(before + 1500, w.Fixture.Store.GetInt(SaveKeys.Money));
    }

    [Fact]
    public void A_mission_closed_from_the_menu_leaves_no_close_behind_for_the_next_one()
    {
        int closes = 0;
        using var w = TwoParkings(out var two);
        AbstractMission.OnMissionClose += () => closes++;

        w.StartFromZone(two.ZoneA);
        w.CloseButton.Click();
        w.Frames(2);
        Assert.Equal(1, closes);

        w.StartFromZone(two.ZoneB);
        // A was closed from the menu, so the win panel's button was never pressed for it. Its
        // handler must be gone all the same; with two, the press below would run A's close along
        // with B's.
        Assert.Equal(1, w.CloseWinButton.OnClick.Count);
        ParkingTests.ParkIn(w, SpotB);
        w.Seconds(3.2f);
        Assert.True(w.WinPanel.ActiveSelf);

        Assert.True(w.CloseWinButton.Click());
        w.Frames(2);
        // Only B's close ran: one more close, the panel gone, the zones back with B's hidden for good.
        Assert.Equal(2, closes);
        Assert.False(w.WinPanel.ActiveSelf);
        Assert.True(w.Container.GameObject.ActiveSelf);
        Assert.True(two.ZoneA.GameObject.ActiveSelf);
        Assert.False(two.ZoneB.GameObject.ActiveSelf);
        Assert.Equal(0, w.CloseWinButton.OnClick.Count);
    }

    [Fact]
    public void Restart_freezes_the_car_for_one_turn_of_the_loop_then_places_it_even_if_the_mission_closed_meanwhile()
    {
        using var w = TwoParkings(out var two);
        w.StartFromZone(two.ZoneA);
        var spawn = two.ZoneA._spawnPoint!.Position;
        var away = new Vector3(5, 0.5f, 30);
        w.Place(away);
        // Rolling, so the drawn pose is between two physics steps when the button is pressed.
        w.CarBody.Velocity = new Vector3(3, 0, 0);
        w.Frames(5);
        var rolling = w.Car.Transform.Position;

        // The press only freezes the car where it is drawn; the move to the spawn point waits for
        // the next frame. That is why the first checks come before any frame is run.
        Assert.True(w.RestartButton.Click());
        Assert.True(w.CarBody.IsKinematic);
        Assert.True(Vector3.Distance(rolling, w.Car.Transform.Position) < 0.01f);
        w.Frames(1);
        Assert.False(w.CarBody.IsKinematic);
        Assert.True(Vector3.Distance(spawn, w.Car.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, w.CarBody.Velocity);
        // The car is smoothed between physics steps; it stays where it was put, and smoothing comes back.
        w.Frames(4);
        Assert.True(Vector3.Distance(spawn, w.CarBody.Position) < 0.01f);
        Assert.True(Vector3.Distance(spawn, w.Car.Transform.Position) < 0.01f);
        Assert.True(w.CarBody.Interpolate);

        // Here the mission closes before the next frame. Its object is inactive when the delayed
        // placing falls due, yet the placing must still run, or the car would stay kinematic.
        w.Place(away);
        w.RestartButton.Click();
        w.CloseButton.Click();
        w.Frames(1);
        Assert.False(two.A.GameObject.ActiveSelf);
        Assert.False(w.CarBody.IsKinematic);
        Assert.True(Vector3.Distance(spawn, w.Car.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_rolling_car_put_somewhere_stays_there_though_it_is_drawn_between_physics_steps()
    {
        using var w = TwoParkings(out _);
        w.Place(new Vector3(5, 0.5f, 30));
        w.CarBody.Velocity = new Vector3(3, 0, 0);
        w.Frames(5);
        var to = new Vector3(-20, 0.5f, 10);
        // Teleport is called directly because Place would run three frames and could hide a
        // wrongly drawn pose. If the old pose were still blended in, the car would be drawn
        // somewhere between the two points.
        w.CarBody.Teleport(to, Quaternion.Identity);
        // A short frame with no physics step in it: only the drawn pose is updated.
        w.Engine.Step(0.005f);
        Assert.True(Vector3.Distance(to, w.Car.Transform.Position) < 0.01f, $"drawn at {w.Car.Transform.Position}");
        w.Frames(4);
        Assert.True(Vector3.Distance(to, w.CarBody.Position) < 0.01f, $"body at {w.CarBody.Position}");
        Assert.Equal(Vector3.Zero, w.CarBody.Velocity);
        Assert.True(w.CarBody.Interpolate);
    }

    [Fact]
    public void Leaving_the_city_writes_Z_and_empties_the_mission_events()
    {
        var w = TwoParkings(out _);
        int stray = 0;
        // What a component that forgot to unsubscribe would leave behind.
        AbstractMission.OnMissionClose += () => stray++;
        AbstractMission.OnStart += (_, _) => stray++;
        MissionZone.OnMissionEnter += (_, _, _) => stray++;
        MissionZone.OnMissionExit += () => stray++;
        StreetXTimer.OnLose += () => stray++;
        ScoreCounter.OnWin += () => stray++;
        ParkingTimer.OnWin += () => stray++;
        CheckpointList.OnWin += () => stray++;

        // The new scene holds one plain object, so nothing in it subscribes again and blurs the
        // counts.
        w.Engine.Scenes.Register("elsewhere", s => s.CreateObject("nothing"));
        w.Engine.Scenes.LoadScene("elsewhere");
        w.Frames(2);

        Assert.Equal(1, w.LogCount("Z"));
        // Zero means the test's own handlers went too, not just those that components remove for
        // themselves.
        Assert.Equal(0, AbstractMission.OnMissionCloseEvent.Count);
        Assert.Equal(0, AbstractMission.OnStartEvent.Count);
        Assert.Equal(0, MissionZone.OnMissionEnterEvent.Count);
        Assert.Equal(0, MissionZone.OnMissionExitEvent.Count);
        Assert.Equal(0, StreetXTimer.OnLoseEvent.Count);
        Assert.Equal(0, ScoreCounter.OnWinEvent.Count);
        Assert.Equal(0, ParkingTimer.OnWinEvent.Count);
        Assert.Equal(0, CheckpointList.OnWinEvent.Count);
        // Emptying the events must not raise them: leaving the city is no win, loss or close.
        Assert.Equal(0, stray);
        w.Dispose();
    }

    [Fact]
    public void A_second_visit_to_the_city_runs_every_handler_once()
    {
        var w = TwoParkings(out _);
        int stray = 0;
        // Stands for a handler left over from the first visit; the win below would raise it if
        // leaving had not emptied the event.
        ParkingTimer.OnWin += () => stray++;
        w.Engine.Scenes.Register("elsewhere", s => s.CreateObject("nothing"));
        w.Engine.Scenes.LoadScene("elsewhere");
        w.Frames(2);

        // Back in: the builder fills the world's fields with the new scene's objects.
        w.Engine.Scenes.LoadScene(MissionWorld.SceneName);
        w.Frames(2);
        // Read only now, because loading the city again made a new wallet and Balance goes through
        // the current one.
        int before = w.Balance;
        // Zones are listed in the order they were added, so index 0 is A, whose spot is at SpotA.
        var zone = w.Container._missions[0];
        w.Place(zone.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.Equal(1, w.StartButton.OnClick.Count);
        w.StartButton.Click();
        w.Frames(3);
        ParkingTests.ParkIn(w, SpotA);
        w.Seconds(3.2f);

        // A win handler bound twice would pay 3000 here.
        Assert.Equal(before + 1500, w.Balance);
        Assert.Equal(0, stray);
        // Leaving the city writes Z, and that has happened once. The count is taken before
        // Dispose, which tears the scene down as leaving does.
        Assert.Equal(1, w.LogCount("Z"));
        w.Dispose();
    }
}
