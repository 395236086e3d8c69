/*
 * Runs physics with one or two test cars and checks that VehicleDashboard mirrors the
 * player-controlled car, or shows zero once that car is destroyed. Throttle is set straight on the
 * cars, and e.Seconds advances the simulation before the readings.
 */
using System.Numerics;
using CamberCity.Platform.Tests.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Platform.Tests.Vehicles;

/// <summary>The dashboard shows the player's car, whichever cars drive around it.</summary>
public class DashboardTests
{
    [Fact]
    public void Dashboard_reads_the_player_car_and_not_the_traffic()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e, size: 4000f);
        var traffic = TestCar.Build(e, new Vector3(10f, 0.3f, 0f), name: "traffic");
        var player = TestCar.Build(e, new Vector3(0f, 0.3f, 0f), configure: c => c.IsPlayerControlled = true, name: "player");
        // Input reading is off so that the throttle the test sets is what drives the car.
        player.ReadsInput = false;
        var dash = e.CreateObject("dashboard").AddComponent<VehicleDashboard>();
        e.Seconds(1f);

        // Traffic was built first and is the one moving, so picking the first or the fastest car
        // would fail.
        traffic.Throttle = 1f;
        e.Seconds(3f);
        Assert.Same(player, dash.Current);
        Assert.Equal(0f, dash.SpeedKmh);

        player.Throttle = 1f;
        e.Seconds(3f);
        // Exact equality: the dashboard passes the values on without smoothing or lag.
        Assert.Equal(player.SpeedKmh, dash.SpeedKmh);
        Assert.True(dash.SpeedKmh > 20f);
        Assert.Equal(player.Gear, dash.Gear);
        Assert.Equal(player.Rpm, dash.Rpm);
        Assert.True(dash.Rpm > player.IdleRpm);
    }

    [Fact]
    public void With_no_player_car_the_dashboard_shows_zero()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var car = TestCar.Build(e, new Vector3(0f, 0.3f, 0f), configure: c => c.IsPlayerControlled = true);
        car.ReadsInput = false;
        var dash = e.CreateObject("dashboard").AddComponent<VehicleDashboard>();
        car.Throttle = 1f;
        e.Seconds(2f);
        // The reading must be above zero first, or the zero after Destroy would prove nothing.
        Assert.True(dash.SpeedKmh > 5f);

        e.Destroy(car.GameObject);
        e.Seconds(0.1f);

        Assert.False(dash.HasCar);
        Assert.Equal(0f, dash.SpeedKmh);
        Assert.Equal(0, dash.Gear);
    }
}
