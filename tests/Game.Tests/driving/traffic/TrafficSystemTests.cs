/*
 * Drives traffic cars along the lane graphs of TrafficScene and checks their speed, spacing,
 * stopping, hiding and flow through a crossing. TrafficScene.Run loads the scene and steps one
 * frame, so ActiveCars is already filled when a test gets the system. Tests rely on that list
 * keeping the order in which the cars were placed. Those that look for a worst moment step and
 * inspect frame by frame, while the others let seconds pass and examine the end state.
 */
using System.Numerics;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Tests.Driving.Traffic;

public class TrafficSystemTests
{
    /// <summary>
    /// Bumper to bumper: distances are taken at the cars' centres, so half of each length comes
    /// off. Two 4.3 m cars at 10 and 40 are 25.7 m apart. It only makes sense when both are on the
    /// same lane.
    /// </summary>
    private static float Gap(TrafficCar behind, TrafficCar ahead) =>
        ahead.Distance - behind.Distance - (behind.Length + ahead.Length) / 2f;

    [Fact]
    public void A_car_follows_its_lane_up_to_the_limit_and_through_the_crossing_onto_the_next_road()
    {
        var lanes = TrafficScene.Crossroads(arm: 150f);
        // Crossroads adds an outgoing and then an incoming lane for each arm, so even numbers up
        // to 6 lead away from the crossing and odd ones up to 7 lead to it.
        var (f, system, _) = TrafficScene.Run(lanes, (1, 10f)); // heading south on the north arm, towards the crossing
        var car = system.ActiveCars[0];
        float top = 0f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 60 * 60; i++)
        {
            f.Engine.Step(1f / 60f);
            top = MathF.Max(top, car.Speed);
            seen.Add(car.Lane);
            // Always on its lane: the centre never strays from the lane's line by more than the rounding of a bend.
            var lane = lanes[car.Lane];
            Assert.True(Vector3.Distance(car.Position, lane.PointAt(car.Distance)) < 1.2f, $"car off lane {car.Lane} at {car.Position}");
        }
        // Road lanes are limited to 12, so the car must come near that and overshoot by no more
        // than 0.5.
        Assert.InRange(top, 10f, 12.5f);
        // Connectors inside the crossing carry intersection 0; the turn-backs at the arm ends
        // carry 1 to 4.
        Assert.Contains(seen, l => lanes[l].Intersection == 0);
        // Six lanes are the approach, a connector, the road out, its turn-back, the road in and a
        // second connector, which means the car entered the crossing twice.
        Assert.True(seen.Count >= 6, $"the car should have gone round, it saw lanes {string.Join(",", seen)}");
        Assert.Equal(car.Position, car.Transform.Position, new Vector3Near(0.05f));
    }

    [Fact]
    public void A_faster_car_closes_up_and_keeps_its_distance_behind_a_slower_one()
    {
        // The first car listed is the one in front, at 40 m. The road is 2000 m long so that a
        // minute at 12 m/s, 720 m, stays well short of its end.
        var (f, system, _) = TrafficScene.Run(TrafficScene.Straight(2000f), (0, 40f), (0, 10f));
        var slow = system.ActiveCars[0];
        var fast = system.ActiveCars[1];
        // Replaces the values Run gave the cars, so that the leader is clearly the slower one.
        slow.Temper = 0.5f;
        fast.Temper = 1f;
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 60; i++)
        {
            f.Engine.Step(1f / 60f);
            // Tracked every frame, because a brief close approach while braking would not show in
            // the final gap.
            closest = MathF.Min(closest, Gap(fast, slow));
        }
        Assert.Equal(slow.Speed, fast.Speed, 1);
        // The gap settles near the standstill gap plus a time gap at the common speed.
        float expected = system.StandstillGap + slow.Speed * system.TimeHeadway;
        Assert.InRange(Gap(fast, slow), expected * 0.8f, expected * 1.3f);
        Assert.True(closest > system.HardGap, $"closest approach {closest}");
    }

    [Fact]
    public void A_car_stops_behind_an_obstacle_in_its_lane_and_drives_on_when_it_is_gone()
    {
        var (f, system, _) = TrafficScene.Run(TrafficScene.Straight(), (0, 10f));
        var car = system.ActiveCars[0];
        var crate = f.Engine.ActiveScene.CreateObject("crate", new Vector3(-TrafficScene.HalfLane, 0.6f, 90f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        f.Frames(60 * 20);
        float front = car.Position.Z + car.Length / 2f;
        Assert.True(car.Speed < 0.05f, $"still moving at {car.Speed}");
        // The crate is centred at z = 90 and 1.2 m deep, so its near face is at 89.4.
        Assert.InRange(89.4f - front, system.HardGap, 4f);
        Assert.True(car.IsBraking);

        f.Engine.Destroy(crate);
        f.Frames(60 * 3);
        Assert.True(car.Speed > 3f && car.Position.Z > 90f, $"car at {car.Position} doing {car.Speed}");
    }

    [Fact]
    public void A_car_stops_behind_the_players_car_and_follows_it_when_it_drives_off()
    {
        var (f, system, _) = TrafficScene.Run(TrafficScene.Straight(), (0, 10f));
        var car = system.ActiveCars[0];
        // Set 0.4 m off the lane's centre line, so the car must react to a player who is not
        // exactly in line.
        var player = f.Engine.ActiveScene.CreateObject("player", new Vector3(-TrafficScene.HalfLane - 0.4f, 0, 120f));
        player.Tag = "Player"; // no collider: the traffic sees the player by its tag, not only by its ray
        f.Frames(60 * 20);
        Assert.True(car.Speed < 0.05f);
        // There is no collider to measure, so the player's rear comes from the half length the
        // system itself assumes.
        float gap = player.Transform.Position.Z - system.PlayerHalfLength - (car.Position.Z + car.Length / 2f);
        Assert.InRange(gap, system.HardGap, 4f);

        // X goes from -2.15 to 1.45, which is 3.2 m to the side of the car's line.
        player.Transform.Position += new Vector3(3.6f, 0, 0); // moved over into the other lane
        f.Frames(60 * 2);
        Assert.True(car.Speed > 2f);
    }

    [Fact]
    public void Cars_vanish_with_their_root_and_carry_on_from_where_they_were()
    {
        var (f, system, root) = TrafficScene.Run(TrafficScene.Crossroads(), (1, 10f), (3, 20f), (5, 30f));
        f.Frames(60 * 3);
        var cars = system.ActiveCars;
        var where = new (int lane, float distance)[cars.Count];
        // Copies the values, since the car objects go on changing once the root is shown again.
        for (int i = 0; i < cars.Count; i++) where[i] = (cars[i].Lane, cars[i].Distance);

        root.SetActive(false);
        f.Frames(60 * 3);
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.False(cars[i].GameObject.ActiveInHierarchy);
            Assert.Equal(where[i], (cars[i].Lane, cars[i].Distance));
        }
        // A ray through where a hidden car stands finds nothing: it is out of the physics world too.
        var c0 = cars[0];
        // The ray starts 5 m up and ends 0.5 m above the car's position, inside the height of its
        // box (0.2 to 1.4), so a collider still present would be hit. The mask admits only layer
        // 9, the cars' layer.
        Assert.False(f.Engine.Physics.Raycast(c0.Position + new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f, out _, 1 << 9));

        root.SetActive(true);
        f.Frames(60);
        for (int i = 0; i < cars.Count; i++)
            Assert.True(cars[i].Lane != where[i].lane || cars[i].Distance > where[i].distance + 1f, $"car {i} did not carry on");
    }

    [Fact]
    public void Cars_never_overlap_and_keep_flowing_through_a_busy_crossroads()
    {
        var lanes = TrafficScene.Crossroads(70f);
        var start = new List<(int, float)>();
        // The eight road lanes get two cars each, 28 m apart, which makes 16 cars.
        for (int k = 0; k < 8; k++)
        {
            start.Add((k, 12f));
            start.Add((k, 40f));
        }
        var (f, system, _) = TrafficScene.Run(lanes, start.ToArray());
        var cars = system.ActiveCars;
        var crossings = new int[cars.Count];
        var wasInside = new bool[cars.Count];
        for (int frame = 0; frame < 60 * 240; frame++)
        {
            f.Engine.Step(1f / 60f);
            for (int i = 0; i < cars.Count; i++)
            {
                bool inside = lanes[cars[i].Lane].Intersection == 0;
                // Counts entries, not frames spent inside, so a car waiting in the crossing scores
                // once.
                if (inside && !wasInside[i]) crossings[i]++;
                wasInside[i] = inside;
                // Starting at i + 1 tests each pair once, 120 pairs a frame.
                for (int j = i + 1; j < cars.Count; j++)
                    Assert.False(TrafficScene.Overlap(cars[i], cars[j]),
                        $"cars {i} ({cars[i]}, lane {cars[i].Lane}) and {j} (lane {cars[j].Lane}) overlap at {f.Engine.Time.TimeSinceStart:0.00} s");
            }
            Assert.True(system.HoldersAt(0) <= cars.Count);
        }
        // Four minutes: every car has been through the crossing several times (nobody is stuck).
        Assert.All(crossings, n => Assert.True(n >= 3, $"crossings per car: {string.Join(",", crossings)}"));
    }

    [Fact]
    public void A_car_placed_on_a_lane_that_does_not_exist_is_left_out_and_logged()
    {
        // Straight has a single lane, number 0, so 42 matches nothing; the valid car must still
        // run.
        var (f, system, _) = TrafficScene.Run(TrafficScene.Straight(), (0, 10f), (42, 0f));
        Assert.Single(system.ActiveCars);
        Assert.Contains(f.Log.Recent, l => l.Contains("lane 42"));
    }
}
