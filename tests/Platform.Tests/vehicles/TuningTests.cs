/*
 * Checks that suspension and camber changes reach the right wheels, move the body and wake a
 * sleeping car. The tests go in through two doors: the setters on the controller, and the
 * VehicleKit calls that also take a log and accept a missing car. Most start from a settled car on
 * flat ground, since the change is judged against its resting state. The remaining tests cover the
 * drawn wheel's pose, a body without wheels, and telling car colliders from others.
 */
using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Tests.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Platform.Tests.Vehicles;

/// <summary>What the tuning shop changes (suspension, camber) and the kit's operations around a car.</summary>
public class TuningTests
{
    /// <summary>
    /// Each row gives the distance asked for and the one the wheels take. Values below 0.05 are
    /// raised to it, so both 0 and -1 end at 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.35f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    public void Suspension_distance_changes_the_ride_height_at_once(float asked, float expected)
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var rb = car.Body!;
        float before = rb.Transform.Position.Y;
        Assert.True(rb.IsSleeping);

        car.SetFrontSuspensionDistance(asked);
        car.SetRearSuspensionDistance(asked);
        // Checked before any time passes: a car left asleep would not move to its new height.
        Assert.False(rb.IsSleeping, "the change wakes the car");
        Assert.All(car.Wheels, w => Assert.Equal(expected, w.SuspensionDistance));
        e.Seconds(3f);

        // The wheel rests at half its travel, so the body moves by half the change.
        Assert.Equal(before + (expected - 0.23f) * 0.5f, rb.Transform.Position.Y, 0.01f);
        Assert.True(rb.IsSleeping);
        // The change must act straight up or down; the car may not shuffle along the ground while
        // it settles.
        Assert.Equal(0f, rb.Transform.Position.X, 0.002f);
        Assert.Equal(0f, rb.Transform.Position.Z, 0.002f);
    }

    [Fact]
    public void Front_and_rear_setters_touch_only_their_own_wheels()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);

        car.SetFrontSuspensionDistance(0.3f);
        car.SetRearCamber(-4f);

        Assert.All(car.Wheels, w =>
        {
            // The other axle must keep its defaults, 0.23 m of suspension and no camber.
            Assert.Equal(w.IsFront ? 0.3f : 0.23f, w.SuspensionDistance);
            Assert.Equal(w.IsFront ? 0f : -4f, w.Camber);
        });
    }

    [Fact]
    public void Without_marks_the_wheels_ahead_of_the_middle_are_the_front_ones()
    {
        using var e = TestEngine.Create();
        var car = TestCar.Build(e, new Vector3(0f, 0.3f, 0f));
        // TestCar marks its front wheels, so the marks are cleared to make the setter fall back on
        // position: wheels with a positive local Z count as front.
        foreach (var w in car.Wheels) w.IsFront = false;

        car.SetFrontCamber(-2f);

        Assert.All(car.Wheels, w => Assert.Equal(w.Transform.LocalPosition.Z > 0f ? -2f : 0f, w.Camber));
    }

    /// <summary>
    /// Runs once per side because "inward" has opposite signs: the left wheel is at +x and leans
    /// towards -x, the right wheel the other way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Positive_camber_leans_the_top_of_the_drawn_wheel_in_towards_the_car(bool left)
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var front = car.Wheel(front: true, left: left);
        var rear = car.Wheel(front: false, left: left);
        front.GetWorldPose(out var pos, out var upright);
        // Shows that the wheel stands upright before the change, so the tilt found later comes
        // from the camber alone.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, upright).Y, 4);

        car.SetFrontCamber(6f);
        e.Seconds(0.5f);
        front.GetWorldPose(out var pos2, out var tilted);
        rear.GetWorldPose(out _, out var rearRot);

        var top = Vector3.Transform(Vector3.UnitY, tilted);
        Assert.Equal(MathF.Cos(6f * MathUtil.Deg2Rad), top.Y, 3);
        // For the left wheel at 6 degrees top.X is about -0.105; flipping its sign lets one
        // expected value, sin 6°, serve both sides.
        float inward = left ? -top.X : top.X;
        Assert.Equal(MathF.Sin(6f * MathUtil.Deg2Rad), inward, 3);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, rearRot).Y, 3);
        // Camber tilts the drawn wheel about its centre and must not noticeably raise or lower it.
        Assert.Equal(pos.Y, pos2.Y, 0.01f);
    }

    [Fact]
    public void The_drawn_wheel_sits_at_its_suspension_steers_and_spins_with_the_road()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var wheel = car.Wheel(front: true, left: true);

        wheel.GetWorldPose(out var pos, out _);
        // The centre of a wheel resting on ground at y = 0 is one radius, 0.34 m, up.
        Assert.Equal(0.34f, pos.Y, 0.01f);
        Assert.True(wheel.IsGrounded);
        Assert.Equal("ground", wheel.GroundHit.Collider.Name);
        Assert.Equal(Vector3.UnitY, wheel.GroundHit.Normal);

        car.Steer = 1f;
        car.Throttle = 0.5f;
        e.Seconds(1f);
        // The product below applies the wheel's rotation first and then undoes the body's, which
        // leaves the axle in the car's own frame. The car's heading drops out and the steering
        // angle remains: Z above 0.3 means more than about 17 degrees.
        wheel.GetWorldPose(out _, out var rot);
        // The axle does not turn with the spin: steered right, its outer end swings forward.
        var axle = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(car.Body!.Transform.Rotation) * rot);
        Assert.True(axle.Z > 0.3f && MathF.Abs(axle.Y) < 0.01f, $"the front wheel points right (axle {axle})");
        Assert.True(wheel.Rpm > 10f, "and rolls forward");
    }

    /// <summary>
    /// The sled hangs in the air with no ground in the scene, so the true answer comes from having
    /// no wheel that could be off the ground, not from contact. The incomplete setup is reported in
    /// the log instead.
    /// </summary>
    [Fact]
    public void A_car_without_wheels_counts_as_grounded()
    {
        using var e = TestEngine.Create(out var log);
        var body = e.Instantiate("sled", b =>
        {
            b.AddComponent<Rigidbody>();
            b.AddComponent<BoxCollider>();
            b.AddComponent<VehicleController>();
        }, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        var car = body.GetComponent<VehicleController>()!;
        e.Seconds(0.2f);

        Assert.True(car.AllWheelsGrounded());
        Assert.True(log.Contains("a car needs a Rigidbody and four WheelColliders"));
    }

    /// <summary>
    /// Names the kit calls so that both theories can take them as data. A new value needs a case in
    /// Run, whose default is Reapply, and one in the result switch, whose default accepts anything.
    /// </summary>
    public enum Operation { FrontSuspension, RearSuspension, FrontCamber, RearCamber, Reapply }

    [Theory]
    [InlineData(Operation.FrontSuspension)]
    [InlineData(Operation.RearSuspension)]
    [InlineData(Operation.FrontCamber)]
    [InlineData(Operation.RearCamber)]
    [InlineData(Operation.Reapply)]
    public void Kit_operations_with_no_car_only_log_an_error(Operation op)
    {
        var log = new Log(console: false);

        Run(op, null, log);

        // Exactly one line is expected, so a call that logs twice fails as surely as a silent one;
        // an exception would fail the test before this point.
        var line = Assert.Single(log.Recent);
        Assert.StartsWith("[error]", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("no car", line);
    }

    [Theory]
    [InlineData(Operation.FrontSuspension)]
    [InlineData(Operation.RearSuspension)]
    [InlineData(Operation.FrontCamber)]
    [InlineData(Operation.RearCamber)]
    [InlineData(Operation.Reapply)]
    public void Kit_operations_on_a_car_change_it_and_wake_it(Operation op)
    {
        using var e = TestEngine.Create(out var log);
        var car = TestCar.OnFlatGround(e);
        Assert.True(car.Body!.IsSleeping);

        Run(op, car, log);

        Assert.False(car.Body.IsSleeping);
        Assert.DoesNotContain(log.Recent, l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
        // The numbers must match those in Run. 0.12 lies above the 0.05 minimum, so it arrives
        // unclamped and can be compared exactly. Reapply sets no new value, so for it only the
        // waking and the clean log count.
        var changed = op switch
        {
            Operation.FrontSuspension => car.Wheels.Where(w => w.IsFront).All(w => w.SuspensionDistance == 0.12f),
            Operation.RearSuspension => car.Wheels.Where(w => !w.IsFront).All(w => w.SuspensionDistance == 0.12f),
            Operation.FrontCamber => car.Wheels.Where(w => w.IsFront).All(w => w.Camber == -3f),
            Operation.RearCamber => car.Wheels.Where(w => !w.IsFront).All(w => w.Camber == -3f),
            _ => true,
        };
        Assert.True(changed);
    }

    private static void Run(Operation op, VehicleController? car, ILog log)
    {
        switch (op)
        {
            case Operation.FrontSuspension: VehicleKit.SetFrontSuspensionDistance(car, 0.12f, log); break;
            case Operation.RearSuspension: VehicleKit.SetRearSuspensionDistance(car, 0.12f, log); break;
            case Operation.FrontCamber: VehicleKit.SetFrontCamber(car, -3f, log); break;
            case Operation.RearCamber: VehicleKit.SetRearCamber(car, -3f, log); break;
            default: VehicleKit.Reapply(car, log); break;
        }
    }

    [Fact]
    public void Is_vehicle_knows_the_cars_colliders_from_everything_else()
    {
        using var e = TestEngine.Create();
        var ground = PhysicsScene.Ground(e);
        var car = TestCar.Build(e, new Vector3(0f, 0.3f, 0f));
        // A collider on a child object without a controller of its own; it must still lead back to
        // the car that owns it.
        var mirror = car.GameObject.CreateChild("mirror").AddComponent<BoxCollider>();
        var crate = PhysicsScene.Crate(e, new Vector3(5f, 0.5f, 0f));

        Assert.True(VehicleKit.IsVehicle(car.GetComponent<Collider>()));
        Assert.True(VehicleKit.IsVehicle(mirror));
        Assert.Same(car, VehicleKit.FindVehicle(mirror));
        Assert.True(VehicleKit.IsVehicle(car.GameObject));
        Assert.False(VehicleKit.IsVehicle(ground.GetComponent<Collider>()));
        Assert.False(VehicleKit.IsVehicle(crate.GetComponent<Collider>()));
        // The cast picks the collider overload; null is an ordinary "no", not an error.
        Assert.False(VehicleKit.IsVehicle((Collider?)null));
    }
}
