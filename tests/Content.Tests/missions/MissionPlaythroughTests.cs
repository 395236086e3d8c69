/*
 * Plays missions from zone to result in a headless city and checks the panels, the wallet, the
 * stored keys and which zones are active. A test builds its own MissionCity, starts through a
 * zone, then moves the car to named objects such as "spot:", "gate:" or "box:" followed by the
 * mission's key. Time passes through the city's Frames and Seconds calls, so a check on a panel or
 * zone has to come after enough of them. The SaveKeys string serves as zone name, object name
 * suffix and save key alike.
 */
using System.Numerics;
using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Tests.Missions;

/// <summary>
/// The missions played in the real city with the player's real car, headless, as a new player would: drive
/// into a zone, press Start, do the task, read the money and the save.
/// </summary>
public class MissionPlaythroughTests
{
    /// <summary>
    /// Sets the car down on the level's spot with the heading Find returns for it, so no steering
    /// is involved. The caller still has to let the hold time pass.
    /// </summary>
    private static void ParkIn(MissionCity city, int level)
    {
        var spot = city.Find("spot:" + SaveKeys.ParkingLevel(level), out float heading);
        city.Place(spot, heading);
    }

    [Fact]
    public void A_parking_level_is_won_by_standing_in_the_spot_for_three_seconds_and_its_zone_is_gone_after()
    {
        using var city = new MissionCity();
        // Balances are compared with this reading, so the test does not depend on what a new
        // player starts with.
        int before = city.Wallet.totalMoney;
        var zone = city.Zone(SaveKeys.ParkingLevel(0));
        city.StartFromZone(zone);
        var start = city.Find("start:" + SaveKeys.ParkingLevel(0), out _);
        Assert.True(Vector3.Distance(start, city.Car.Transform.Position) < 1f, $"the car is at {city.Car.Transform.Position}, not at the start {start}");
        Assert.True(city.Engine.Ui.AnyTextContains("hold for 3 s"));

        ParkIn(city, 0);
        Assert.True(city.Engine.Ui.AnyTextContains("3"));
        // A little over the 3 s hold, which leaves room for the frames around its start and end.
        city.Seconds(3.2f);

        Assert.True(city.Engine.Ui.AnyTextContains("MISSION COMPLETE"));
        int reward = MissionLevels.Parking[0].Reward;
        Assert.Equal(before + reward, city.Wallet.totalMoney);
        Assert.Equal(before + reward, city.Store.GetInt(SaveKeys.Money));
        Assert.True(city.Store.IsFlagSet(SaveKeys.ParkingLevel(0)));
        Assert.True(city.Click("Continue"));
        city.Frames(2);
        // The zone was looked up before the win, so the same object can be checked now that it is
        // switched off.
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.True(city.Zone(SaveKeys.ParkingLevel(1)).GameObject.ActiveSelf);
        Assert.Equal(1, ProgressLoader.CountWon(city.Store));
    }

    [Fact]
    public void The_real_cars_bumper_trigger_markers_are_seen_by_the_spot_and_one_alone_is_not_enough()
    {
        using var city = new MissionCity();
        city.StartFromZone(city.Zone(SaveKeys.ParkingLevel(0)));
        var place = city.Engine.FindObjectOfType<ParkingPlace>()!;
        // Half in: the nose over the spot's far half, the tail still in the aisle.
        var spot = city.Find("spot:" + SaveKeys.ParkingLevel(0), out float heading);
        var along = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, heading, 0));
        // Sets the car 4.5 m short of the spot along its heading, so the front marker is inside
        // and the back one is not.
        city.Place(spot - along * 4.5f, heading);
        Assert.True(place.FrontTrigger);
        Assert.False(place.BackTrigger);
        // Longer than the 3 s hold, so a missing win comes from the back marker and not from too
        // little time.
        city.Seconds(4f);
        Assert.False(city.Engine.Ui.AnyTextContains("MISSION COMPLETE"));

        ParkIn(city, 0);
        Assert.True(place.FrontTrigger && place.BackTrigger);
    }

    [Fact]
    public void A_parkour_course_driven_in_order_wins_at_the_finish_and_a_gate_out_of_turn_counts_for_nothing()
    {
        using var city = new MissionCity();
        int before = city.Wallet.totalMoney;
        string name = SaveKeys.ParkourLevel(0);
        city.StartFromZone(city.Zone(name));
        var record = city.Engine.FindObjectOfType<CarCheckpointController>()!;
        Assert.True(city.Engine.Ui.AnyTextContains("Lap 1/1"));

        // The second gate first: it is not shown, and driving through where it stands does nothing.
        city.DriveThrough($"gate:{name}:1");
        Assert.Equal(0, record.CurrentCheckpoint);

        int gates = MissionLevels.Parkour[0].Checkpoints;
        // One pass over the gates is enough because this level has a single lap, as "Lap 1/1"
        // shows. The check before each gate proves that the win comes with the last one and no
        // sooner.
        for (int k = 0; k < gates; k++)
        {
            Assert.False(city.Engine.Ui.AnyTextContains("MISSION COMPLETE"), $"won before gate {k}");
            city.DriveThrough($"gate:{name}:{k}");
        }
        Assert.True(city.Engine.Ui.AnyTextContains("MISSION COMPLETE"));
        int reward = MissionLevels.Parkour[0].Reward;
        Assert.Equal(before + reward, city.Wallet.totalMoney);
        Assert.True(city.Store.IsFlagSet(name));

        // Once more through the finish before closing: no second payment.
        city.DriveThrough($"gate:{name}:{gates - 1}");
        Assert.Equal(before + reward, city.Wallet.totalMoney);
    }

    [Fact]
    public void A_street_x_run_is_won_by_smashing_yellow_boxes_and_another_is_lost_when_the_40_seconds_run_out()
    {
        using var city = new MissionCity();
        int before = city.Wallet.totalMoney;
        string won = SaveKeys.StreetXLevel(0);
        city.StartFromZone(city.Zone(won));
        Assert.True(city.Engine.Ui.AnyTextContains("40"));
        Assert.True(city.Engine.Ui.AnyTextContains("/ 10000"));
        int smashed = 0;
        // The panel is asked before each box, so the loop stops at the box that wins and smashed
        // holds the exact number needed.
        for (int k = 0; !city.Engine.Ui.AnyTextContains("MISSION COMPLETE"); k++)
        {
            Assert.True(k < MissionLevels.StreetX[0].YellowBoxes, "every yellow box smashed and still no win");
            city.Place(city.Find($"box:{won}:{k}", out float heading), heading, frames: 2);
            smashed++;
        }
        // The 23rd box reaches 10000 and the 22nd does not. WindowPlaythroughTests also places the
        // car on 23 boxes, so a change to the box score or the target touches both tests.
        Assert.Equal(23, smashed);
        Assert.Equal(before + MissionLevels.StreetX[0].Reward, city.Wallet.totalMoney);
        Assert.True(city.Click("Continue"));
        city.Frames(2);
        Assert.False(city.Zone(won).GameObject.ActiveSelf);

        string lost = SaveKeys.StreetXLevel(1);
        city.StartFromZone(city.Zone(lost));
        // One box gives this run some score but no win, so it can end only on the clock.
        city.Place(city.Find($"box:{lost}:0", out float h0), h0, frames: 2);
        city.Seconds(39.5f);
        Assert.False(city.Engine.Ui.AnyTextContains("Time has run out!"));
        // Brings the waiting to 40.2 s, just past the limit; the 39.5 s before it had to leave the
        // run alive.
        city.Seconds(0.7f);
        Assert.True(city.Engine.Ui.AnyTextContains("Time has run out!"));
        Assert.True(city.Click("Back to city"));
        city.Frames(2);
        // A lost run leaves no key at all, which is stricter than a flag that is not set.
        Assert.False(city.Store.HasKey(lost));
        Assert.True(city.Zone(lost).GameObject.ActiveSelf);
        Assert.Equal(before + MissionLevels.StreetX[0].Reward, city.Wallet.totalMoney);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void After_a_parkour_win_and_Continue_the_next_zone_driven_into_offers_its_start(int level, bool driveIn)
    {
        // Parkour level 1 finishes inside another mission's zone, so the car comes back from the win panel
        // standing in that zone; from there it goes to the next mission.
        using var city = new MissionCity();
        string name = SaveKeys.ParkourLevel(level);
        city.StartFromZone(city.Zone(name));
        int gates = MissionLevels.Parkour[level].Checkpoints;
        // Each gate is visited once, so this wins only a level with a single lap. A level with
        // MaxLaps above 0 would need the loop run again for each further lap.
        for (int k = 0; k < gates; k++)
        {
            city.Place(city.Find($"gate:{name}:{k}", out float h), h, frames: 6);
        }
        Assert.True(city.Engine.Ui.AnyTextContains("MISSION COMPLETE"));
        city.Seconds(2f);
        Assert.True(city.Click("Continue"));
        city.Seconds(1f);

        string next = SaveKeys.ParkingLevel(2);
        var zone = city.Find("zone:" + next, out float heading);
        if (driveIn)
        {
            var along = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, heading, 0));
            // Starts 20 m short of the zone and facing it, so the car enters by moving and does
            // not appear inside it.
            city.Place(zone - along * 20f, heading);
            city.DriveTo(zone);
            city.Frames(3);
        }
        else city.Place(zone, heading);

        Assert.NotNull(city.Engine.Ui.FindButton("Start"));
        // The panel must name the new mission, not the one whose zone the car stood in after the
        // win.
        Assert.True(city.Engine.Ui.AnyTextContains(next));
        Assert.True(city.Click("Start"));
        city.Frames(3);
        Assert.True(city.Engine.Ui.AnyTextContains("hold for 3 s"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_from_the_in_game_menu_pays_nothing_and_brings_zones_and_the_chosen_traffic_back(bool traffic)
    {
        // Both settings are needed: with traffic off, a Close that simply switched traffic on
        // would fail the last comparison of trafficRoot.
        using var city = new MissionCity(traffic);
        var trafficRoot = city.Find("TrafficContainer");
        Assert.Equal(traffic, trafficRoot.ActiveSelf);
        int before = city.Wallet.totalMoney;
        var zone = city.Zone(SaveKeys.ParkourLevel(3));
        city.StartFromZone(zone);
        // A running mission hides the traffic and the zones of other missions; the checks after
        // Close expect both back.
        Assert.False(trafficRoot.ActiveSelf);
        Assert.False(city.Zone(SaveKeys.ParkingLevel(0)).GameObject.ActiveSelf);

        Assert.True(city.Click("Close"));
        city.Frames(2);
        Assert.Equal(before, city.Wallet.totalMoney);
        Assert.False(city.Store.HasKey(SaveKeys.ParkourLevel(3)));
        Assert.True(zone.GameObject.ActiveSelf);
        Assert.True(city.Zone(SaveKeys.ParkingLevel(0)).GameObject.ActiveSelf);
        Assert.Equal(traffic, trafficRoot.ActiveSelf);
        // With the mission closed its menu must be gone too, and the Restart button stands for
        // that menu.
        Assert.Null(city.Engine.Ui.FindButton("Restart"));
    }
}
