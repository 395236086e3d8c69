/*
 * Drives catalogue cars at full throttle over a flat floor and checks distance, drift, lean, wheel
 * contact and speed. Each run has its own fixture and follows one order: place the car just above
 * the floor, let it settle for 1.5 seconds, then hold the throttle for 5.
 */
using System.Numerics;
using CamberCity.Content.Cars;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.Cars;

public class CarDrivingTests
{
    public static TheoryData<int> AllCars() => CarTemplateTests.AllCars();

    [Theory]
    [MemberData(nameof(AllCars))]
    public void FullThrottleForFiveSeconds_DrivesStraightAheadAndStaysUpright(int id)
    {
        using var f = new CarFixture();
        f.Ground();
        var car = f.Car(id, new Vector3(0, 0.05f, 0));
        var controller = car.GetComponent<VehicleController>()!;
        // Player control is switched off so that the throttle set by the test is the one in force.
        controller.IsPlayerControlled = false;
        f.Seconds(1.5f);
        Assert.True(controller.AllWheelsGrounded(), "the car should settle on its four wheels");
        // Measured after settling, so the small drop onto the wheels does not count as movement.
        var start = car.Transform.Position;

        controller.Throttle = 1f;
        f.Seconds(5f);

        var moved = car.Transform.Position - start;
        Assert.True(moved.Z > 15f, $"car {id} only went {moved.Z:0.0} m forward in 5 s");
        Assert.True(MathF.Abs(moved.X) < 1.5f, $"car {id} drifted {moved.X:0.00} m sideways");
        Assert.True(car.Transform.Up.Y > 0.97f, $"car {id} leans: up is {car.Transform.Up}");
        Assert.True(controller.AllWheelsGrounded());
        Assert.InRange(controller.SpeedKmh, 30f, CarCatalog.Design(id).MaxSpeedKmh);
    }

    [Fact]
    public void TheCarsAccelerateDifferently()
    {
        var speeds = new List<float>();
        foreach (int id in new[] { 0, 5, 10 })
        {
            using var f = new CarFixture();
            f.Ground();
            var car = f.Car(id, new Vector3(0, 0.05f, 0));
            var controller = car.GetComponent<VehicleController>()!;
            controller.IsPlayerControlled = false;
            f.Seconds(1.5f);
            controller.Throttle = 1f;
            f.Seconds(5f);
            speeds.Add(controller.SpeedKmh);
        }
        // The heavy SUV is slowest off the line, the hypercar fastest.
        Assert.True(speeds[2] > speeds[0] && speeds[2] > speeds[1], string.Join(", ", speeds));
    }
}
