/*
 * Puts the player's car in contact with, inside, or in the way of a traffic car and checks how the
 * two get apart again. Each test picks its car with CarOnOpenRoad, so there is enough lane for the
 * manoeuvre, and then advances the engine in fixed steps. PlayerInCity.Overlap is the common
 * measure: positive is depth in metres, negative means a gap. The worst value is kept over the
 * whole run, because a brief overlap would be missed by a check at the end.
 */
using System.Numerics;
using CamberCity.Game.Driving.Traffic;

namespace CamberCity.Content.Tests.City;

/// <summary>The player's car among the traffic in the real city: solid contact, separation, making room, queues.</summary>
public class TrafficContactTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_car_driven_into_the_back_of_a_stopped_traffic_car_at_30_kmh_stays_out_of_it_and_reverses_away_within_3_s()
    {
        using var p = new PlayerInCity(traffic: true);
        // The 20 m ahead leave room for the roadblock 8 m on, and the 25 m behind leave room for
        // the player's run-up of 12 m.
        var car = p.CarOnOpenRoad(behind: 25f, ahead: 20f);
        var lane = PlayerInCity.Map.Lanes[car.Lane];
        p.Roadblock(lane, car.Distance + 8f);
        p.Seconds(4f);
        Assert.True(car.Speed < 0.2f, $"the traffic car should stand at the roadblock, it does {car.Speed:0.0} m/s");

        p.PlaceOnLane(lane, car.Distance - 12f);
        p.Engine.Step(Step);
        // 30 km/h is about 8.3 m/s, set only after the step that carries out the placement.
        p.Body.Velocity = lane.DirectionAt(car.Distance) * (30f / 3.6f);
        p.Driver.Throttle = 0.3f;
        // A baseline, so that contacts counted earlier in the run cannot satisfy the check.
        int contactsBefore = p.Traffic.PlayerContacts;
        // Starts at minus infinity because Overlap is negative while the cars are apart; starting
        // at zero would hide that.
        float deepest = float.NegativeInfinity;
        for (int i = 0; i < 100; i++)
        {
            p.Engine.Step(Step);
            deepest = MathF.Max(deepest, p.Overlap(car));
        }
        Assert.True(p.Traffic.PlayerContacts > contactsBefore, "the two cars never touched");
        Assert.True(deepest < 0.15f, $"the player's car went {deepest:0.00} m into the traffic car");
        var atContact = p.Car.Transform.Position;

        p.Driver.Throttle = 0f;
        p.Driver.Reverse = true;
        p.Driver.Throttle = 1f;
        // 150 steps of 0.02 s are the 3 s allowed for backing away.
        for (int i = 0; i < 150; i++)
        {
            p.Engine.Step(Step);
            deepest = MathF.Max(deepest, p.Overlap(car));
        }
        float back = Vector3.Distance(atContact, p.Car.Transform.Position);
        Assert.True(back > 3f, $"in 3 s of reverse the car got only {back:0.0} m back");
        Assert.True(p.Overlap(car) < -1f, "it should be well clear of the traffic car");
        Assert.True(deepest < 0.15f, $"the cars went {deepest:0.00} m into each other");
        Assert.True(p.Car.Transform.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(-3.4f, 0f, 0f)]    // nose in its tail
    [InlineData(3.4f, 0f, 180f)]   // nose to nose
    [InlineData(0f, 1.2f, 0f)]     // alongside, half a car wide in
    [InlineData(-2.5f, 0.5f, 60f)] // skewed into its tail corner
    public void A_player_car_found_inside_a_traffic_car_is_out_within_a_few_steps_and_stays_out(float along, float side, float yaw)
    {
        using var p = new PlayerInCity(traffic: true);
        var car = p.CarOnOpenRoad(behind: 25f, ahead: 20f);
        // The horizontal direction at right angles to the heading: a heading of (0, 0, 1) gives
        // (1, 0, 0).
        var left = new Vector3(car.Heading.Z, 0f, -car.Heading.X);
        p.Body.Teleport(car.Position + car.Heading * along + left * side + new Vector3(0f, 0.1f, 0f),
            Platform.Objects.MathUtil.LookRotation(car.Heading, Vector3.UnitY) * Platform.Objects.MathUtil.FromEuler(0f, yaw, 0f));
        // Guards the setup. If the cars' sizes changed and they started apart, the loop below
        // would end at once and the test would pass without testing anything.
        Assert.True(p.Overlap(car) > 0.3f, "the test should start with the two cars inside each other");

        int steps = 0;
        // The cap of 50 steps ends the loop if the cars stay stuck, and the failure message can
        // then report the depth left. Passing takes at most 10 steps, or 0.2 s.
        while (p.Overlap(car) > 0.02f && steps < 50)
        {
            p.Engine.Step(Step);
            steps++;
        }
        Assert.True(steps <= 10, $"still {p.Overlap(car):0.00} m inside after {steps} physics steps");
        float worst = float.NegativeInfinity;
        for (int i = 0; i < 60; i++)
        {
            p.Engine.Step(Step);
            worst = MathF.Max(worst, p.Overlap(car));
        }
        Assert.True(worst < 0.05f, $"they came back {worst:0.00} m into each other");
        Assert.True(p.Car.Transform.Up.Y > 0.8f, "the player's car was knocked over");
    }

    [Fact]
    public void Traffic_queued_behind_a_parked_player_car_moves_again_within_10_s_and_never_touches_it()
    {
        using var p = new PlayerInCity(traffic: true);
        var first = p.CarOnOpenRoad(behind: 8f, ahead: 40f);
        var lane = PlayerInCity.Map.Lanes[first.Lane];
        // The car is chosen with more than 40 m of lane ahead, so parking 22 m on leaves over 18 m
        // beyond the player's car for getting past.
        float parkedAt = first.Distance + 22f;
        p.PlaceOnLane(lane, parkedAt);
        p.Engine.Step(Step);

        // For each car, the time and lane distance of its first stop. The second dictionary holds
        // how long it took to get going again.
        var stoppedAt = new Dictionary<TrafficCar, (float time, float distance)>();
        var movedAgainAfter = new Dictionary<TrafficCar, float>();
        float worst = float.NegativeInfinity;
        for (float t = 0f; t < 40f; t += Step)
        {
            p.Engine.Step(Step);
            foreach (var c in p.Traffic.ActiveCars)
            {
                if (Vector3.Distance(c.Position, p.Car.Transform.Position) > 40f) continue;
                worst = MathF.Max(worst, p.Overlap(c));
                // Stops and restarts are followed only on the player's lane and behind the parked
                // car. The overlap above is taken first, so cars passing alongside are still
                // measured.
                if (c.Lane != lane.Id || c.Distance > parkedAt) continue;
                if (!stoppedAt.ContainsKey(c) && c.Speed < 0.05f && t > 1f) stoppedAt[c] = (t, c.Distance);
                // Moving on means more than 2 m past the stopping point, which ignores creeping. A
                // car that stops at 6 s and is over 2 m further at 11 s has waited 5 s.
                if (stoppedAt.TryGetValue(c, out var stop) && !movedAgainAfter.ContainsKey(c) && c.Distance > stop.distance + 2f)
                    movedAgainAfter[c] = t - stop.time;
            }
        }
        Assert.True(stoppedAt.ContainsKey(first), "the first car never stopped behind the player's car");
        Assert.True(movedAgainAfter.ContainsKey(first), "the first car never moved on again");
        foreach (var (c, wait) in movedAgainAfter)
            Assert.True(wait <= 10f, $"'{c.Name}' stood {wait:0.0} s behind the player's car");
        // Distances compare only within one lane, so having left the lane counts as being past as
        // well.
        Assert.True(first.Lane != lane.Id || first.Distance > parkedAt + 5f, "the first car should be past the player's car by now");
        Assert.True(worst < 0.02f, $"a traffic car went {worst:0.00} m into the parked car");
    }

    [Fact]
    public void A_traffic_car_waiting_behind_the_player_backs_off_while_the_player_reverses_towards_it()
    {
        using var p = new PlayerInCity(traffic: true);
        var car = p.CarOnOpenRoad(behind: 8f, ahead: 40f);
        var lane = PlayerInCity.Map.Lanes[car.Lane];
        p.PlaceOnLane(lane, car.Distance + 22f);
        p.Seconds(8f);
        // The precondition for backing off: the car has to be standing in the queue, not already
        // on its way around the player.
        Assert.True(car.Speed < 0.05f && !car.IsPassing, "the traffic car should be waiting behind the player's car");
        float waitingAt = car.Distance;
        var from = p.Car.Transform.Position;

        p.Driver.Reverse = true;
        p.Driver.Throttle = 1f;
        float worst = float.NegativeInfinity;
        for (int i = 0; i < 200; i++)
        {
            p.Engine.Step(Step);
            worst = MathF.Max(worst, p.Overlap(car));
        }
        // Lane distance grows in the driving direction, so backing off shows as a fall below the
        // waiting point.
        Assert.True(waitingAt - car.Distance > 1.5f, $"the traffic car backed off only {waitingAt - car.Distance:0.0} m");
        Assert.True(Vector3.Distance(from, p.Car.Transform.Position) > 4f, "the player's car should have got some way back");
        Assert.True(worst < 0.15f, $"the cars went {worst:0.00} m into each other");
    }

    [Theory]
    [InlineData(1f, 45f)]   // its left flank, from behind
    [InlineData(-1f, 45f)]  // its right flank, from behind
    [InlineData(1f, 80f)]   // nearly square into its side
    public void A_traffic_car_with_the_players_nose_pushed_into_its_flank_from_behind_drives_on_and_leaves_it(float sideSign, float angle)
    {
        using var p = new PlayerInCity(traffic: true);
        var car = p.CarOnOpenRoad(behind: 25f, ahead: 20f);
        var left = new Vector3(car.Heading.Z, 0f, -car.Heading.X);
        float a = angle * MathF.PI / 180f;
        // Nose turned in towards the traffic car, the player's centre beside and a little behind its middle.
        var facing = Vector3.Normalize(car.Heading * MathF.Cos(a) - left * (sideSign * MathF.Sin(a)));
        var rotation = Platform.Objects.MathUtil.LookRotation(facing, Vector3.UnitY);
        void PlaceAt(float side) =>
            p.Body.Teleport(car.Position - car.Heading * 1f + left * (sideSign * side) + new Vector3(0f, 0.1f, 0f), rotation);
        // Closed in until the nose all but touches the flank.
        float side = 6f;
        // Moves in by 2 cm at a time until the gap is 5 cm or less, with 0.5 m as the floor that
        // ends the search. No engine step runs in between, so the traffic car stays put while the
        // gap is measured.
        PlaceAt(side);
        while (p.Overlap(car) < -0.05f && side > 0.5f) PlaceAt(side -= 0.02f);
        var startedAt = car.Position;

        p.Driver.Throttle = 1f;
        float worst = float.NegativeInfinity;
        for (int i = 0; i < 200; i++)
        {
            p.Engine.Step(Step);
            worst = MathF.Max(worst, p.Overlap(car));
        }
        float gone = Vector3.Distance(car.Position, startedAt);
        Assert.True(gone > 5f, $"the traffic car got only {gone:0.0} m on in 4 s");
        Assert.True(worst < 0.15f, $"the cars went {worst:0.00} m into each other");
        Assert.True(p.Car.Transform.Up.Y > 0.8f, "the player's car was knocked over");
    }
}
