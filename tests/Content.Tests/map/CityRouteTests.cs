using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Map;

namespace CamberCity.Content.Tests.Map;

/// <summary>The route along the lanes, on the real city's lane graph.</summary>
public class CityRouteTests
{
    private static readonly CityMap City = CityMap.Default;

    public static TheoryData<string, float, float, float, float> Trips => new()
    {
        // name, from x, from z, to x, to z (on roads; the to-points are mid-block on a road)
        { "along the same street", CityLayout.RoadCentre(2) + 2f, -100f, CityLayout.RoadCentre(2), 60f },
        { "across the city", CityLayout.RoadCentre(0), -150f, CityLayout.RoadCentre(5), 150f },
        { "round the corner", CityLayout.RoadCentre(1), 0f, 60f, CityLayout.RoadCentre(3) },
        { "behind the car", CityLayout.RoadCentre(3) - 2f, 40f, CityLayout.RoadCentre(3), -40f },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_route_runs_on_the_roads_in_small_steps_from_the_car_to_the_target_and_no_shorter_than_the_crow_flies(
        string trip, float fx, float fz, float tx, float tz)
    {
        var finder = new RouteFinder(City.Lanes);
        var from = new Vector3(fx, 0f, fz);
        var to = new Vector3(tx, 0f, tz);
        Assert.True(finder.Find(from, Vector3.UnitZ, to), trip);
        var pts = finder.Points;
        Assert.Equal(from, pts[0]);
        Assert.Equal(to, pts[^1]);
        float length = 0f;
        for (int i = 1; i < pts.Length; i++)
        {
            float step = Vector3.Distance(pts[i - 1], pts[i]);
            length += step;
            // Lanes are straight between intersections; no step jumps over a block.
            Assert.True(step < CityLayout.Pitch + 1f, $"{trip}: a {step:0} m jump at point {i}");
            Assert.True(CityLayout.OnRoad(pts[i].X, pts[i].Z), $"{trip}: point {i} {pts[i]} is off the road");
        }
        Assert.Equal(length, finder.Length, 1);
        Assert.True(length >= Vector3.Distance(from, to) - 0.5f);
        // A route that went round the city would be a fault: the grid's detour is at most two blocks each way.
        Assert.True(length <= ManhattanDistance(from, to) + 4f * CityLayout.Pitch, $"{trip}: {length:0} m");
    }

    [Fact]
    public void A_car_facing_away_from_a_target_ahead_on_its_street_is_sent_round_the_block_rather_than_the_wrong_way()
    {
        var finder = new RouteFinder(City.Lanes);
        float x = CityLayout.RoadCentre(2);
        // The right-hand lane heading north is at x - 1.75 or x + 1.75; try both headings on the same spot.
        var from = new Vector3(x, 0f, -60f);
        var to = new Vector3(x, 0f, 0f);
        Assert.True(finder.Find(from, Vector3.UnitZ, to));
        float towards = finder.Length;
        Assert.True(finder.Points[1].Z > from.Z, "facing the target, the route should start ahead");
        Assert.True(finder.Find(from, -Vector3.UnitZ, to));
        float away = finder.Length;
        Assert.True(finder.Points[1].Z < from.Z, "facing away, the route should start the way the car faces");
        Assert.True(towards < 70f, $"{towards:0} m going the right way");
        Assert.True(away > towards + CityLayout.Pitch, $"{away:0} m round the block against {towards:0} m straight on");
    }

    [Fact]
    public void Every_intersection_can_be_reached_from_the_spawn()
    {
        var finder = new RouteFinder(City.Lanes);
        var spawn = City.Spawn;
        var sites = City.Spots;
        int reached = 0;
        foreach (var s in sites)
        {
            if (s.Kind != SpotKind.Intersection) continue;
            Assert.True(finder.Find(spawn.Position, spawn.Forward, s.Position), $"no way to {s.Name}");
            reached++;
        }
        Assert.Equal(CityLayout.Roads * CityLayout.Roads, reached);
    }

    private static float ManhattanDistance(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);
}
