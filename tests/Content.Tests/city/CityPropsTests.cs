/*
 * Checks the props placed round the edge of the city: where each one stands, what component it
 * carries, and that the player's car can smash a barrier. The first test walks
 * CityPropsBuilder.Places and finds each built object by its name, using NearestLane for its
 * distance to traffic. The second drives with the W key from an intersection until the barrier
 * reports itself broken.
 */
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.Physics;

namespace CamberCity.Content.Tests.City;

public class CityPropsTests
{
    [Fact]
    public void The_city_props_stand_on_the_verge_clear_of_every_lane_and_mission_zone()
    {
        using var f = new CityFixture();
        // Inactive zones are included, so one that is switched off at the start still keeps its 20
        // m clear.
        var zones = f.Engine.FindObjectsOfType<MissionZone>(includeInactive: true);
        Assert.NotEmpty(zones);
        foreach (var place in CityPropsBuilder.Places)
        {
            var prop = f.Find(place.Name);
            var p = prop.Transform.Position;
            // Off the asphalt: past the ring road's outer kerb, and well clear of every lane the traffic drives.
            Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > CityLayout.HalfExtent + 2f, $"{place.Name} is not on the verge");
            Assert.True(NearestLane(p) > 6f, $"{place.Name} is {NearestLane(p):0.0} m from a lane");
            foreach (var zone in zones)
                Assert.True(Vector3.Distance(zone.Transform.Position, p) > 20f, $"{place.Name} is {Vector3.Distance(zone.Transform.Position, p):0} m from the zone '{zone.GameObject.Name}'");
            // Standing on the verge, not sunk into it.
            Assert.True(f.Engine.Physics.Raycast(p + new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, out var ground));
            // The ray came down 3 m to the side, so it meets the ground beside the prop and not
            // the prop itself.
            Assert.Equal(ground.Point.Y, p.Y, 2);
            // A place is either a spinner, with a Rotation somewhere below it, or breakable, with
            // a DamageItem set to the player's tag.
            if (place.Spinner) Assert.NotNull(prop.GetComponentInChildren<Rotation>());
            else Assert.Equal(CityPropsBuilder.PlayerTag, prop.GetComponent<DamageItem>()!.carTag);
        }
    }

    private static float NearestLane(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var lane in CityMap.Default.Lanes.Lanes)
            for (int i = 1; i < lane.Points.Length; i++)
            {
                var a = lane.Points[i - 1];
                var ab = lane.Points[i] - a;
                // Projects p onto the segment and clamps to its ends, so the nearest point stays
                // on the lane. If two lane points coincide, the floor of 1e-6 avoids dividing by
                // zero and t becomes 0.
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
                var q = a + ab * t;
                best = MathF.Min(best, new Vector2(p.X - q.X, p.Z - q.Z).Length());
            }
        return best;
    }

    [Fact]
    public void Driving_the_players_car_down_the_street_into_the_verge_barrier_smashes_it()
    {
        using var f = new CityFixture();
        var car = f.Engine.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
        var start = CityLayout.IntersectionCentre(1, 1);
        // Yaw 270 faces -X, straight down the street towards BarrierWest.
        car.Teleport(start + new Vector3(0f, 0.3f, 0f), Platform.Objects.MathUtil.FromEuler(0f, 270f, 0f));
        f.Frames(2);
        f.Engine.Input.SetKey(Key.W, true);
        var barrier = f.Find("BarrierWest").GetComponent<DamageItem>()!;
        // Stops as soon as the barrier breaks; the 20 bounds the wait if the car never gets there.
        f.RunUntil(() => barrier.IsBroken, 20f);
        f.Engine.Input.SetKey(Key.W, false);
        // Breaking takes the collider away, so the smashed barrier no longer blocks the road.
        Assert.Null(barrier.GetComponent<BoxCollider>());
    }
}
