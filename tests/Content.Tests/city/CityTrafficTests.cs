/*
 * Runs the city's traffic and checks that it can be switched off, that it flows without collisions
 * or leaving the road, and that it stops for the player's parked car. Cars are read from
 * TrafficSystem.ActiveCars and followed by index, so the tests need that list to keep its order
 * and size during a run. Overlap and Reach compare two cars as rectangles seen from above.
 */
using System.Globalization;
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Tests.City;

public class CityTrafficTests
{
    /// <summary>
    /// Separating axis test: two rectangles are apart if their shadows on any one of their four
    /// side directions do not meet. Two parallel cars 2 m wide with centres 2.5 m apart sideways
    /// are apart, because 2.5 is more than 1 + 1.
    /// </summary>
    private static bool Overlap(TrafficCar a, TrafficCar b)
    {
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        Span<Vector2> axes =
        [
            new(a.Heading.X, a.Heading.Z), new(-a.Heading.Z, a.Heading.X),
            new(b.Heading.X, b.Heading.Z), new(-b.Heading.Z, b.Heading.X),
        ];
        foreach (var axis in axes)
            if (MathF.Abs(Vector2.Dot(d, axis)) > Reach(a, axis) + Reach(b, axis)) return false;
        return true;
    }

    /// <summary>
    /// Half the length of the car's shadow on a unit axis. A car 4 m long and 2 m wide reaches 2
    /// along its heading and 1 across it.
    /// </summary>
    private static float Reach(TrafficCar c, Vector2 axis) =>
        c.Length / 2f * MathF.Abs(Vector2.Dot(new Vector2(c.Heading.X, c.Heading.Z), axis))
        + c.Width / 2f * MathF.Abs(Vector2.Dot(new Vector2(-c.Heading.Z, c.Heading.X), axis));

    [Fact]
    public void Traffic_runs_only_when_chosen_and_moves_through_the_streets()
    {
        using var off = new CityFixture(traffic: false);
        Assert.False(off.Find("TrafficContainer").ActiveSelf);

        using var on = new CityFixture(traffic: true);
        var system = on.Find("TrafficContainer").GetComponent<TrafficSystem>()!;
        Assert.True(system.ActiveCars.Count >= 20);
        var start = system.ActiveCars.Select(c => c.Position).ToArray();
        on.Seconds(20);
        // Measured in a straight line from the start, so a car that circles back close to it would
        // fail.
        for (int i = 0; i < start.Length; i++)
            Assert.True(Vector3.Distance(start[i], system.ActiveCars[i].Position) > 30f, $"car {i} hardly moved");
    }

    [Fact]
    public void Over_a_long_run_no_two_cars_ever_overlap_and_none_leaves_the_road()
    {
        using var f = new CityFixture(traffic: true);
        var system = f.Find("TrafficContainer").GetComponent<TrafficSystem>()!;
        var cars = system.ActiveCars;
        var travelled = new float[cars.Count];
        var last = cars.Select(c => c.Position).ToArray();
        for (int frame = 0; frame < 60 * 180; frame++)
        {
            f.Engine.Step(1f / 60f);
            for (int i = 0; i < cars.Count; i++)
            {
                var p = cars[i].Position;
                // Adds up the path frame by frame, so loops around the blocks count in full,
                // unlike a distance from start to end.
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                if (frame % 10 == 0) Assert.True(CityLayout.OnRoad(p.X, p.Z), $"car {i} off the road at {p}");
                // Starting at i + 1 tests each pair once per frame.
                for (int j = i + 1; j < cars.Count; j++)
                    Assert.False(Overlap(cars[i], cars[j]), $"cars {i} and {j} overlap at {p} after {frame / 60f:0.0} s");
            }
        }
        Assert.All(travelled, d => Assert.True(d > 300f, $"distances: {string.Join(", ", travelled.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))}"));
    }

    [Fact]
    public void Traffic_stops_behind_the_players_car_standing_in_its_lane()
    {
        using var f = new CityFixture(traffic: true);
        var system = f.Find("TrafficContainer").GetComponent<TrafficSystem>()!;
        var car = system.ActiveCars[0];
        var lane = CityMap.Default.Lanes[car.Lane];
        // Park the player's car across the lane ahead of the first traffic car.
        var player = f.Find("SpawnPoint").GetComponent<Game.Driving.VehicleSpawnCity>()!.SpawnedCar!;
        // Normally 25 m ahead of the traffic car, but held 4 m short of the lane's end so that the
        // point stays on this lane.
        float ahead = MathF.Min(lane.Length - 4f, car.Distance + 25f);
        player.Transform.Position = lane.PointAt(ahead) + new Vector3(0, 0.5f, 0);
        player.Transform.Rotation = MathUtil.LookRotation(lane.DirectionAt(ahead), Vector3.UnitY);
        f.Engine.Step(0.02f); // the teleport goes through the next physics step
        f.Seconds(10);
        // Distance is measured along a lane, so the comparison with the parking place below only
        // means something while the car is still on it.
        Assert.Equal(lane.Id, car.Lane);
        Assert.True(car.Speed < 0.1f, $"traffic car still doing {car.Speed} m/s");
        Assert.True(car.Distance < ahead - 3f);
    }
}
