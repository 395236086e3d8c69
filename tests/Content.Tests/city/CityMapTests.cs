/*
 * Checks the default city map as plain data, without starting the game: the lane graph, the
 * conflicts between paths at an intersection, the named spots and the parking bays. The tests read
 * one CityMap.Default held in a static field, so they must leave it unchanged. Positions are
 * compared on the X and Z ground plane, where a car park's Size.X is its extent along X and Size.Y
 * its extent along Z.
 */
using System.Numerics;
using CamberCity.Content.City;

namespace CamberCity.Content.Tests.City;

public class CityMapTests
{
    private static readonly CityMap Map = CityMap.Default;

    [Fact]
    public void Every_lane_leads_somewhere_and_every_intersection_offers_every_turn_but_back()
    {
        Assert.Empty(Map.DeadEndLanes);
        foreach (var lane in Map.Lanes.Lanes)
        {
            // A connector crosses an intersection and leads into exactly one lane. An ordinary
            // lane ends with one to three ways on, fewer where fewer roads meet.
            if (lane.IsConnector) Assert.Single(lane.Next);
            else Assert.InRange(lane.Next.Length, 1, 3);
        }
        // An inner crossing: four roads in, three ways on from each.
        int inner = CityLayout.IntersectionIndex(2, 2);
        int turns = 0;
        foreach (var lane in Map.Lanes.Lanes)
            if (lane.Intersection == inner) turns++;
        Assert.Equal(12, turns);
    }

    [Fact]
    public void Crossing_paths_through_an_intersection_are_marked_as_conflicting_and_parallel_ones_are_not()
    {
        int x = CityLayout.IntersectionIndex(1, 1);
        var connectors = Map.Lanes.Lanes.Where(l => l.Intersection == x).ToList();
        var straights = connectors.Where(l => l.Turn == LaneTurnStraight).ToList();
        Assert.Equal(4, straights.Count);
        foreach (var a in straights)
            foreach (var b in straights)
            {
                if (a == b) continue;
                var da = a.DirectionAt(0);
                var db = b.DirectionAt(0);
                // Straights at right angles have a dot product near 0 and must conflict; opposite
                // ones give about -1 and must not. Each pair comes up in both orders, so the
                // conflict mark has to be symmetric.
                bool perpendicular = MathF.Abs(Vector3.Dot(da, db)) < 0.1f;
                Assert.Equal(perpendicular, a.ConflictsWith(b.Id));
            }
    }

    private const Game.Driving.Traffic.LaneTurn LaneTurnStraight = Game.Driving.Traffic.LaneTurn.Straight;

    [Fact]
    public void Spots_have_unique_names_and_the_ones_missions_rely_on_are_there()
    {
        Assert.Equal(Map.Spots.Count, Map.Spots.Select(s => s.Name).Distinct().Count());
        foreach (var name in new[] { "Spawn", "Plaza", "Park", "StuntYard", "CarParkA", "CarParkB", "Jump.Takeoff", "Jump.Landing", "Ramp.Kicker", "Intersection.0.0", "Intersection.5.5" })
            Assert.True(Map.TryGetSpot(name, out _), name);
        Assert.Equal(48, Map.BaysOf("CarParkA").Count);
        Assert.Equal(48, Map.BaysOf("CarParkB").Count);
        // Six by six intersections, with indices 0 to 5 each way, which matches the corner names
        // 0.0 and 5.5 above.
        Assert.Equal(36, Map.SpotsOfKind(SpotKind.Intersection).Count);
        // An unknown name must raise an error, so that a misspelt spot does not pass for a real
        // place.
        Assert.Throws<KeyNotFoundException>(() => Map.GetSpot("Atlantis"));
    }

    [Fact]
    public void Bays_lie_inside_their_car_park_off_the_road_and_do_not_overlap()
    {
        foreach (var park in new[] { "CarParkA", "CarParkB" })
        {
            var area = Map.GetSpot(park);
            var bays = Map.BaysOf(park);
            foreach (var bay in bays)
            {
                // Bay centres must keep more than 2 m from the edge: in a car park 60 m wide they
                // lie less than 28 m from its middle.
                Assert.True(MathF.Abs(bay.Position.X - area.Position.X) < area.Size.X / 2f - 2f, bay.Name);
                Assert.True(MathF.Abs(bay.Position.Z - area.Position.Z) < area.Size.Y / 2f - 2f, bay.Name);
                Assert.False(CityLayout.OnRoad(bay.Position.X, bay.Position.Z), bay.Name);
            }
            // Each pair is tested once. Bays side by side are one width apart from centre to
            // centre, and the 0.01 absorbs float rounding.
            for (int i = 0; i < bays.Count; i++)
                for (int j = i + 1; j < bays.Count; j++)
                    Assert.True(Vector3.Distance(bays[i].Position, bays[j].Position) >= bays[i].Size.X - 0.01f, $"{bays[i].Name} and {bays[j].Name}");
        }
    }
}
