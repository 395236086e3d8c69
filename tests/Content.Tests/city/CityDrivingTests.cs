/*
 * Drives the spawned player car by setting its controls directly and checks the distance totals
 * the game stores for ground, drifting and airborne travel. Drive opens the city and returns the
 * fixture with the car's controller and body; each test then owns that fixture and disposes it
 * through a using. The tests hold throttle, steering or handbrake over stepped time and read the
 * totals back from the store. Totals are in kilometres, so 0.01 stands for 10 m.
 */
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.City;

/// <summary>The player's real car in the real city: what a player does and what the totals make of it.</summary>
public class CityDrivingTests
{
    private static (CityFixture f, VehicleController car, Rigidbody body) Drive()
    {
        var f = new CityFixture();
        var car = f.Find("SpawnPoint").GetComponent<VehicleSpawnCity>()!.SpawnedCar!;
        var controller = car.GetComponent<VehicleController>()!;
        // Turned off so that polled input cannot overwrite the throttle, steering and handbrake
        // the tests set.
        controller.ReadsInput = false;
        return (f, controller, car.GetComponent<Rigidbody>()!);
    }

    [Fact]
    public void Driving_off_the_spawn_point_adds_to_the_ground_total_only()
    {
        var (f, car, body) = Drive();
        using var _ = f;
        var start = body.Transform.Position;
        car.Throttle = 1f;
        f.Seconds(3);
        Assert.True(car.SpeedKmh > 30f, $"the car does {car.SpeedKmh} km/h");
        Assert.True(Vector3.Distance(start, body.Transform.Position) > 15f);
        Assert.True(f.Store.GetFloat("0TraveledKM") > 0.01f);
        // Compared to three decimals, so a hop of less than about half a metre while pulling away
        // is forgiven.
        Assert.Equal(0f, f.Store.GetFloat("0JumpKM"), 3);
    }

    [Fact]
    public void A_handbrake_turn_at_speed_on_the_ring_road_counts_as_drifting()
    {
        var (f, car, body) = Drive();
        using var _ = f;
        // The long straight along the south edge of the city, heading east.
        var start = CityLayout.IntersectionCentre(0, 0) + new Vector3(15f, 0.4f, CityLayout.LaneWidth / 2f);
        body.Transform.SetPositionAndRotation(start, CityMap.Default.GetSpot("Spawn").Rotation);
        f.Engine.Step(0.02f);
        car.Throttle = 1f;
        f.Seconds(6);
        Assert.True(car.SpeedKmh > 50f, $"only {car.SpeedKmh} km/h");
        // Read after the straight run, so that the comparison at the end sees only what the
        // handbrake turn added.
        float drift = f.Store.GetFloat("0DriftKM");
        car.Throttle = 0.3f;
        car.Steer = 1f;
        car.Handbrake = true;
        bool drifted = false;
        // Ninety frames are 1.5 s. The flag is gathered over all of them because the slide may be
        // over before the last one.
        for (int i = 0; i < 90; i++)
        {
            f.Engine.Step(1f / 60f);
            drifted |= car.IsDrifting;
        }
        Assert.True(drifted, "the car never drifted");
        Assert.True(f.Store.GetFloat("0DriftKM") > drift, "the drift total did not grow");
    }

    [Fact]
    public void The_gap_jump_in_the_stunt_yard_carries_a_car_over_from_the_entrance_and_counts_as_airborne()
    {
        var (f, car, body) = Drive();
        using var _ = f;
        var takeoff = CityMap.Default.GetSpot("Jump.Takeoff");
        var landing = CityMap.Default.GetSpot("Jump.Landing");
        // Roll in through the yard's entrance at town speed and floor it.
        var from = takeoff.Position - takeoff.Forward * 27f + new Vector3(0, 0.4f, 0);
        body.Transform.SetPositionAndRotation(from, takeoff.Rotation);
        f.Engine.Step(0.02f);
        // A rolling start of 7 m/s, about 25 km/h, for the 27 m run-up to the takeoff spot.
        body.Velocity = takeoff.Forward * 7f;
        car.Throttle = 1f;
        float highest = 0f, launch = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Engine.Step(1f / 60f);
            highest = MathF.Max(highest, body.Transform.Position.Y);
            // Overwritten each frame until the car has passed the takeoff's length, so it ends as
            // the speed at the lip. It only feeds the failure messages.
            if (Vector3.Dot(body.Transform.Position - takeoff.Position, takeoff.Forward) < takeoff.Size.Y) launch = car.SpeedKmh;
        }
        Assert.True(highest > 1.6f, $"the car never left the ground (highest {highest:0.00} m, {launch:0} km/h at the lip)");
        Assert.True(f.Store.GetFloat("0JumpKM") > 0.005f, $"airborne total {f.Store.GetFloat("0JumpKM")}");
        // It came down beyond the gap, on its wheels.
        float along = Vector3.Dot(body.Transform.Position - takeoff.Position, takeoff.Forward);
        // The landing's point is projected onto the takeoff's forward axis, so that it and the
        // car's distance are measured from one origin along one line.
        float gapEnd = Vector3.Dot(landing.Position + landing.Forward * landing.Size.Y - takeoff.Position, takeoff.Forward);
        Assert.True(along > gapEnd, $"the car is {along:0.0} m along, the gap ends at {gapEnd:0.0} m ({launch:0} km/h at the lip)");
        Assert.True(body.Transform.Up.Y > 0.8f, "the car landed on its roof");
        // A world-bounds reset would move the car and make the distance above meaningless.
        Assert.Equal(0, f.Find("WorldBounds").GetComponent<WorldBounds>()!.Resets);
    }
}
