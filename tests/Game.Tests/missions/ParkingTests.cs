/*
 * Checks parking itself: the two bumper markers, the three-second countdown and the fine for
 * hitting an obstacle. Spot, Countdown and ParkIn also serve MissionFrameworkTests. World sets up
 * one mission with a spot, a barrier and two fine panels; a test goes through StartFromZone first,
 * since spot and barrier are children of the mission and inactive until it starts. From then on
 * the car's position sets the flags in ParkingPlace, both flags together run the ParkingTimer, and
 * a full count leads to the win, the reward and the stored flag.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Missions;

public class ParkingTests
{
    /// <summary>Spot 3 m wide and 6 m long: with the car centred both markers (±2 m) are inside.</summary>
    internal static ParkingPlace Spot(GameObject mission, Vector3 at, ParkingTimer timer)
    {
        var spot = mission.CreateChild("Spot");
        spot.Transform.Position = at;
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 6f);
        // Raised by 1 m so that the box spans y 0 to 2. The car's marker boxes reach 1.9 m from
        // its centre and this box 3 m, so a centred car has 1.1 m to spare at each end.
        box.Center = new Vector3(0, 1f, 0);
        var place = spot.AddComponent<ParkingPlace>();
        place._timer = timer;
        return place;
    }

    internal static ParkingTimer Countdown(MissionWorld w)
    {
        // The canvas must exist already, so this is called from the scene builder, after the
        // common objects are made.
        var o = w.Scene.Find("Canvas")!.CreateChild("Countdown");
        o.AddComponent<UIRect>();
        var timer = o.AddComponent<ParkingTimer>();
        timer.Timer = o.CreateChild("Digit").AddComponent<Label>();
        // Hidden until a count runs; the tests read this object's active state as whether one is
        // running.
        o.SetActive(false);
        return timer;
    }

    /// <summary>Both markers inside the spot.</summary>
    internal static void ParkIn(MissionWorld w, Vector3 spot) => w.Place(spot + new Vector3(0, 0.5f, 0));

    private static readonly Vector3 ZoneAt = new(0, 0, 0);
    private static readonly Vector3 SpotAt = new(0, 0, 40);

    private sealed class Level
    {
        public ParkingMission Mission = null!;
        public ParkingPlace Place = null!;
        public ParkingTimer Timer = null!;
        public MissionZone Zone = null!;
        public GameObject Notice = null!, AdsPanel = null!;
    }

    private static MissionWorld World(out Level level, Action<Platform.Storage.KeyValueStore>? seed = null, bool twoBumpers = false)
    {
        var l = new Level();
        // Inside the builder w is the lambda's own parameter, the world still being constructed;
        // the outer w is assigned only when the constructor returns.
        var w = new MissionWorld(w =>
        {
            l.Timer = Countdown(w);
            l.Mission = w.AddMission<ParkingMission>("Parking", 400);
            l.Place = Spot(l.Mission.GameObject, SpotAt, l.Timer);
            l.Zone = w.AddZone(l.Mission, "Parking Level 4", ZoneAt, SpotAt + new Vector3(0, 0.5f, -15));
            l.Notice = w.Scene.Find("Canvas")!.CreateChild("FineNotice");
            l.AdsPanel = w.Scene.Find("Canvas")!.CreateChild("AdsPanel");
            l.Notice.SetActive(false);
            l.AdsPanel.SetActive(false);
            // A barrier beside the way in.
            var barrier = l.Mission.GameObject.CreateChild("Barrier");
            // The barrier covers x 9 to 11 and z 19.75 to 20.25, clear of the straight way from
            // the spawn point at z 25 to the spot, so only a test that aims at it hits it.
            barrier.Transform.Position = new Vector3(10, 0, 20);
            var box = barrier.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.5f, 0);
            box.Size = new Vector3(2f, 1f, 0.5f);
            var fine = barrier.AddComponent<ItemParkingCollider>();
            fine._money = w.Money;
            fine._notificationPanel = l.Notice;
            fine._adsPanel = l.AdsPanel;
            // Done in the builder, so the extra colliders are on the car before the scene wakes.
            if (twoBumpers) w.UseCar(TwinBumperCar(w));
        }, seed);
        level = l;
        return w;
    }

    [Fact]
    public void Both_markers_in_the_spot_count_3_2_1_on_screen_and_win_three_seconds_later()
    {
        using var w = World(out var l);
        int before = w.Balance;
        w.StartFromZone(l.Zone);
        Assert.False(l.Timer.GameObject.ActiveSelf);

        ParkIn(w, SpotAt);
        Assert.True(l.Timer.GameObject.ActiveSelf);
        Assert.Equal("3", l.Timer.Timer!.Text);
        // Time since parking, leaving out ParkIn's own few frames: 1.02 s shows 2, 2.02 s shows 1,
        // 2.92 s is not yet a win and 3.07 s is.
        w.Seconds(1.02f);
        Assert.Equal("2", l.Timer.Timer.Text);
        w.Seconds(1.0f);
        Assert.Equal("1", l.Timer.Timer.Text);
        w.Seconds(0.9f);
        Assert.False(w.WinPanel.ActiveSelf);
        w.Seconds(0.15f);

        Assert.True(w.WinPanel.ActiveSelf);
        Assert.False(w.InGameMenu.ActiveSelf);
        Assert.Equal(before + 400, w.Balance);
        Assert.Equal(SaveKeys.FlagSet, w.Fixture.Store.GetInt("Parking Level 4"));
        Assert.False(l.Mission.GameObject.ActiveSelf);
        Assert.False(l.Timer.GameObject.ActiveSelf);

        // Closing the panel brings the city back without this zone.
        w.CloseWinButton.Click();
        w.Frames(2);
        Assert.True(w.Container.GameObject.ActiveSelf);
        Assert.False(l.Zone.GameObject.ActiveSelf);
        Assert.Equal(before + 400, w.Balance);
    }

    [Fact]
    public void One_marker_alone_starts_nothing()
    {
        using var w = World(out var l);
        w.StartFromZone(l.Zone);
        // Centre 2.5 m short of the spot's middle: the front marker (+2 m) is in, the back one (-2 m) is not.
        w.Place(SpotAt + new Vector3(0, 0.5f, -2.5f));
        // With the car's centre at z 37.5 the markers sit at 39.3 and 35.7, while the spot covers
        // 37 to 43.
        Assert.True(l.Place.FrontTrigger);
        Assert.False(l.Place.BackTrigger);
        // Longer than the countdown, so one started by mistake would have ended in a win.
        w.Seconds(5f);
        Assert.False(l.Timer.GameObject.ActiveSelf);
        Assert.False(w.WinPanel.ActiveSelf);
    }

    [Fact]
    public void A_marker_leaving_stops_the_countdown_and_coming_back_starts_it_again_from_3()
    {
        using var w = World(out var l);
        w.StartFromZone(l.Zone);
        ParkIn(w, SpotAt);
        w.Seconds(1.5f);
        Assert.Equal("2", l.Timer.Timer!.Text);

        w.Place(SpotAt + new Vector3(0, 0.5f, -2.5f));
        Assert.False(l.Timer.GameObject.ActiveSelf);
        // The old count had about 1.5 s left, so these 3 s would have finished it had it only been
        // hidden.
        w.Seconds(3f);
        Assert.False(w.WinPanel.ActiveSelf);

        ParkIn(w, SpotAt);
        Assert.Equal("3", l.Timer.Timer.Text);
        // 2.9 s and then 0.2 s straddle the full three seconds, which shows that the earlier 1.5 s
        // was not carried over.
        w.Seconds(2.9f);
        Assert.False(w.WinPanel.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(w.WinPanel.ActiveSelf);
    }

    [Fact]
    public void Closing_during_the_countdown_stops_it_and_stores_nothing()
    {
        using var w = World(out var l);
        int before = w.Balance;
        w.StartFromZone(l.Zone);
        ParkIn(w, SpotAt);
        // About one second is left when the mission closes; the 3 s after it would let a surviving
        // countdown win and store the flag.
        w.Seconds(2f);
        w.CloseButton.Click();
        w.Seconds(3f);
        Assert.False(l.Timer.GameObject.ActiveSelf);
        Assert.False(w.WinPanel.ActiveSelf);
        Assert.False(w.Fixture.Store.HasKey("Parking Level 4"));
        Assert.Equal(before, w.Balance);
    }

    [Fact]
    public void Markers_inside_when_the_mission_closed_do_not_count_on_the_next_start()
    {
        using var w = World(out var l);
        w.StartFromZone(l.Zone);
        ParkIn(w, SpotAt);
        w.CloseButton.Click();
        w.Frames(2);

        // The car returns to the zone while the spot is inactive, so the new start must not rely
        // on the spot having seen the markers leave.
        w.StartFromZone(l.Zone);
        // Only the front marker goes in now. A back flag left from the last round would complete
        // the pair and start the count.
        w.Place(SpotAt + new Vector3(0, 0.5f, -2.5f));
        w.Seconds(4f);
        Assert.False(l.Timer.GameObject.ActiveSelf);
        Assert.False(w.WinPanel.ActiveSelf);
    }

    /// <summary>Drives into the barrier, then backs off clear of it, as many times as asked.</summary>
    private static void BumpTheBarrier(MissionWorld w, int times)
    {
        for (int i = 0; i < times; i++)
        {
            // From z 15 the hull's nose is at 17.1 and the barrier's face at 19.75; at 6 m/s the
            // gap of 2.65 m takes about 0.44 s, well within the second that follows.
            w.Place(new Vector3(10, 0.5f, 15));
            w.CarBody.Velocity = new Vector3(0, 0, 6);
            w.Seconds(1f);
            // The contact has to end here, or the next round would not be a new bump.
            w.Place(new Vector3(10, 0.5f, 10));
        }
    }

    /// <summary>The test car with two solid bumper boxes side by side at the nose, on the body as the real cars' parts are.</summary>
    private static GameObject TwinBumperCar(MissionWorld w)
    {
        var car = w.Car;
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var bumper = car.CreateChild("Bumper");
            // With the car at x 10 the boxes cover 9.1 to 9.9 and 10.1 to 10.9, both within the
            // barrier's width and with their fronts level.
            bumper.Transform.LocalPosition = new Vector3(x, 0.5f, 2.2f);
            bumper.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.4f);
        }
        return car;
    }

    /// <summary>
    /// From 250, one bump leaves 150 and two leave 50. A fine per collider would already give 50 in
    /// the second row, and ignoring repeats for good would leave 150 in the third.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 150)]
    [InlineData(true, 1, 150)]
    [InlineData(true, 2, 50)]
    public void One_bump_is_one_fine_however_many_of_the_cars_colliders_touch_the_obstacle(bool twoBumpers, int bumps, int expected)
    {
        // The seed runs after the world has stored its default balance, so 250 replaces the 5000.
        using var w = World(out var l, seed: s => s.SetInt(SaveKeys.Money, 250), twoBumpers: twoBumpers);
        w.StartFromZone(l.Zone);
        // Square on: the hull and both bumpers meet the barrier in the same physics step.
        BumpTheBarrier(w, bumps);
        Assert.Equal(expected, w.Balance);
    }

    /// <summary>
    /// A balance of 101 is fined and drops to 1; exactly 100 stays and opens the ads panel instead.
    /// 250 falls to 150, still above 100, and then to 50.
    /// </summary>
    [Theory]
    [InlineData(101, 1, 1, true)]
    [InlineData(100, 1, 100, false)]
    [InlineData(250, 2, 50, true)]
    public void A_bump_fines_100_only_from_a_balance_above_100(int balance, int bumps, int expected, bool fined)
    {
        using var w = World(out var l, seed: s => s.SetInt(SaveKeys.Money, balance));
        w.StartFromZone(l.Zone);
        BumpTheBarrier(w, bumps);
        Assert.Equal(expected, w.Balance);
        // The store must agree with the wallet, or the fine would be lost on the next load.
        Assert.Equal(expected, w.Fixture.Store.GetInt(SaveKeys.Money));
        Assert.Equal(fined, l.Notice.ActiveSelf);
        Assert.Equal(!fined, l.AdsPanel.ActiveSelf);
    }
}
