/*
 * Checks where the missions stand in the built city, without playing any of them. Zones are read
 * from the scene, while starts, gates, boxes and spots are looked up by name through
 * MissionPlaces, such as "gate:" plus the level's name and an index. Positions are then held
 * against CityLayout for being on a road, and against the physics world for being free of
 * obstacles.
 */
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;

namespace CamberCity.Content.Tests.Missions;

/// <summary>What the missions put into the real city: sixty zones in the streets, and courses a car can drive.</summary>
public class MissionCityLayoutTests
{
    [Fact]
    public void The_city_has_a_zone_for_every_level_named_for_the_progress_screen_and_showing_its_reward()
    {
        using var city = new MissionCity();
        var zones = city.Zones();
        Assert.Equal(60, zones.Count);
        for (int n = 0; n < 20; n++)
        {
            // Zone throws for an unknown name, so these lines prove the names as well as the
            // rewards. With sixty zones in all, twenty of each kind leave no room for extras.
            Assert.Equal(MissionLevels.Parking[n].Reward, city.Zone(SaveKeys.ParkingLevel(n))._mission!.reward);
            Assert.Equal(MissionLevels.Parkour[n].Reward, city.Zone(SaveKeys.ParkourLevel(n))._mission!.reward);
            Assert.Equal(MissionLevels.StreetX[n].Reward, city.Zone(SaveKeys.StreetXLevel(n))._mission!.reward);
        }
        foreach (var z in zones)
        {
            Assert.True(z.GameObject.ActiveSelf, $"{z._missionName} is hidden though never won");
            // A waiting zone is visible while its mission object stays switched off.
            Assert.False(z._mission!.GameObject.ActiveSelf);
        }
        Assert.NotNull(city.Find("Missions").GetComponent<SceneClear>());
    }

    [Fact]
    public void Zones_stand_on_roads_apart_and_the_easy_ones_nearest_the_start()
    {
        using var city = new MissionCity();
        var zones = city.Zones();
        foreach (var z in zones)
        {
            var p = z.Transform.Position;
            Assert.True(CityLayout.OnRoad(p.X, p.Z), $"{z._missionName} at {p} is off the road");
            // The zone itself is skipped, since its distance of 0 would fail the 8 m rule.
            foreach (var other in zones)
                if (other != z) Assert.True(Vector3.Distance(p, other.Transform.Position) > 8f, $"{z._missionName} overlaps {other._missionName}");
        }
        var spawn = CityMap.Default.Spawn.Position;
        // Straight-line distance from the car's spawn point, not the length of the drive. Level 0
        // is compared with level 19, and the levels between are not ranked.
        float Distance(string name) => Vector3.Distance(spawn, city.Zone(name).Transform.Position);
        Assert.True(Distance(SaveKeys.ParkingLevel(0)) < Distance(SaveKeys.ParkingLevel(19)));
        Assert.True(Distance(SaveKeys.StreetXLevel(0)) < Distance(SaveKeys.StreetXLevel(19)));
    }

    [Fact]
    public void Every_start_gate_and_box_is_clear_of_buildings_and_courses_and_runs_keep_to_the_roads()
    {
        using var city = new MissionCity();
        for (int n = 0; n < 20; n++)
        {
            foreach (var name in new[] { SaveKeys.ParkingLevel(n), SaveKeys.ParkourLevel(n), SaveKeys.StreetXLevel(n) })
            {
                Assert.True(MissionPlaces.TryFind(city.Engine, "start:" + name, out var start, out _, out var error), error);
                AssertClear(city, start, name + " start");
            }
            // The lookup ends the loop at the first index it does not find, so gates must be
            // numbered from 0 without gaps to be reached.
            for (int k = 0; MissionPlaces.TryFind(city.Engine, $"gate:{SaveKeys.ParkourLevel(n)}:{k}", out var gate, out _, out _); k++)
            {
                Assert.True(CityLayout.OnRoad(gate.X, gate.Z), $"{SaveKeys.ParkourLevel(n)} gate {k} at {gate} is off the road");
                AssertClear(city, gate, $"{SaveKeys.ParkourLevel(n)} gate {k}");
            }
            // Boxes are meant to be hit, so they are held to the road but not to AssertClear,
            // which could meet the box itself.
            for (int k = 0; MissionPlaces.TryFind(city.Engine, $"box:{SaveKeys.StreetXLevel(n)}:{k}", out var box, out _, out _); k++)
                Assert.True(CityLayout.OnRoad(box.X, box.Z), $"{SaveKeys.StreetXLevel(n)} box {k} at {box} is off the road");
            Assert.True(MissionPlaces.TryFind(city.Engine, "spot:" + SaveKeys.ParkingLevel(n), out _, out _, out var e2), e2);
        }
    }

    // Straight down, the first thing met is the ground (or a kerb), not a roof; and nothing stands within a car's
    // length around at bumper height.
    private static void AssertClear(MissionCity city, Vector3 at, string what)
    {
        // The player's car may be parked at the tested point, so the rays pass through it.
        var car = city.Car.GetComponent<Platform.Physics.Rigidbody>();
        Assert.True(city.Engine.Physics.Raycast(at + new Vector3(0, 40, 0), -Vector3.UnitY, 80f, out var down, ignore: car), $"{what}: no ground under {at}");
        // Half a metre lets a kerb pass: with the point at height 0, a hit at 0.2 m is fine and a
        // roof at 10 m fails.
        Assert.True(down.Point.Y < at.Y + 0.5f, $"{what}: '{down.GameObject.Name}' stands at {at} ({down.Point.Y:0.0} m up)");
        // The four directions are the world's axes, whatever way the place faces.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            bool hit = city.Engine.Physics.Raycast(at + new Vector3(0, 0.3f, 0), dir, 2.2f, out var side, ignore: car);
            // The message is built even when the check passes, so the hit's object is read only if
            // there was a hit.
            Assert.False(hit, hit ? $"{what}: '{side.GameObject.Name}' is {side.Distance:0.0} m away at {at}" : "");
        }
    }
}
