/*
 * Drives a simulated car through the physics engine and checks what a driver would notice: speed,
 * gear, grip, heading, wheel contact and coming to rest. Each test works in an engine of its own
 * making, builds a car with TestCar, sets the controller's inputs or the engine's keys and pad,
 * steps time forward and then reads the result. Forward is +z and right is -x, so a straight run
 * shows in Z and a turn in X. The slope and ride height helpers supply the geometry that the
 * resting heights are measured against.
 */
using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Tests.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Platform.Tests.Vehicles;

/// <summary>The car as a driver feels it: resting, accelerating, braking, sliding, flying.</summary>
public class DrivingTests
{
    private const float Frame = TestEngine.Frame;

    /// <summary>Ride height of the test car's origin above flat ground with its default wheels.</summary>
    private static float RideHeight(float suspension = 0.23f, float radius = 0.34f) =>
        radius - (TestCar.MountHeight - suspension * 0.5f);

    private static GameObject Slope(Engine e, float degrees)
    {
        // Rises towards +z by the given angle; the centre of its top face is at the origin.
        var g = e.CreateObject("slope");
        // A positive angle about +X swings the +z side down, hence the minus sign: Slope(e, 5)
        // climbs towards +z and Slope(e, -8) falls that way.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
        g.Transform.Rotation = rot;
        // The box is 1 m thick, so its centre goes half a metre from the origin along the tilted
        // normal, not straight down. The surface then passes through the origin at any angle, and
        // a height above it is just a dot product with the normal.
        g.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), rot);
        g.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 3000f);
        return g;
    }

    /// <summary>
    /// The slope case needs the brake held, or the car would roll away; the flat case shows that a
    /// free car also comes to rest.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void A_car_dropped_on_the_ground_settles_at_its_ride_height_and_then_stands_perfectly_still(float slope, bool brakeHeld)
    {
        using var e = TestEngine.Create();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope * MathUtil.Deg2Rad);
        Slope(e, slope);
        // Both the start point and the car are tilted with the slope, so the four wheels meet the
        // surface together after a drop along its normal.
        var car = TestCar.Build(e, Vector3.Transform(new Vector3(0f, 0.6f, 0f), rot), rot);
        car.Brake = brakeHeld ? 1f : 0f;
        var rb = car.Body!;

        e.Seconds(3f);

        Assert.True(car.AllWheelsGrounded());
        Assert.True(rb.IsSleeping, "a car at rest sleeps");
        // Measures along the slope's normal instead of world Y, because the car may have moved
        // along the surface while settling.
        float height = Vector3.Dot(rb.Transform.Position, Vector3.Transform(Vector3.UnitY, rot));
        // With the defaults the wheel centre hangs at 0.35 - 0.115 = 0.235 m above the car's
        // origin, so a wheel of radius 0.34 holds the origin 0.105 m above the surface.
        Assert.Equal(RideHeight(), height, 0.01f);
        var pos = rb.Transform.Position;
        var orientation = rb.Transform.Rotation;
        e.Seconds(10f);
        // Compared without a tolerance: a sleeping car must not creep at all in ten seconds.
        Assert.Equal(pos, rb.Transform.Position);
        Assert.Equal(orientation, rb.Transform.Rotation);
        Assert.Equal(0f, car.SpeedKmh);
    }

    [Fact]
    public void Full_throttle_reaches_100_in_an_ordinary_time_and_never_passes_top_speed()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        car.Throttle = 1f;

        // NaN stands for "100 not reached yet", so only the first crossing is recorded. If it
        // stays NaN the range check below fails, since .NET orders NaN below every number.
        float t = 0f, top = 0f, at100 = float.NaN;
        int maxGear = 0;
        while (t < 45f)
        {
            e.Step(Frame);
            t += Frame;
            top = MathF.Max(top, car.SpeedKmh);
            maxGear = Math.Max(maxGear, car.Gear);
            if (float.IsNaN(at100) && car.SpeedKmh >= 100f) at100 = t;
            Assert.True(car.Rpm <= car.MaxRpm);
        }

        Assert.InRange(at100, 7f, 11f);
        Assert.True(top <= car.MaxSpeedKmh, $"top {top} km/h");
        Assert.True(top > car.MaxSpeedKmh - 6f, $"it gets close to the top speed ({top} km/h)");
        Assert.True(maxGear >= 4, "the gearbox changes up");
        // With no steering the car must run straight, so its sideways offset stays within half a
        // metre for the whole run.
        Assert.Equal(0f, car.Body!.Transform.Position.X, 0.5f);
    }

    /// <summary>
    /// Uses a lowered limit of 60 km/h on an 8 degree descent, so gravity pushes the car towards
    /// the limit even when the engine does not.
    /// </summary>
    [Fact]
    public void Top_speed_holds_downhill_too()
    {
        using var e = TestEngine.Create();
        Slope(e, -8f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathUtil.Deg2Rad);
        // At z = -1000 the surface is 1000 × tan 8° ≈ 140.5 m high, and the car starts 0.4 m above
        // it. The slab reaches 1500 m from its centre, while 30 s at 60 km/h covers only about 500
        // m, so the car stays on it.
        var start = new Vector3(0f, 1000f * MathF.Tan(8f * MathUtil.Deg2Rad) + 0.4f, -1000f);
        var car = TestCar.Build(e, start, rot, c => c.MaxSpeedKmh = 60f);
        float top = 0f;
        for (int i = 0; i < 60 * 30; i++)
        {
            // Alternates 300 frames of full throttle with 300 of coasting, so the limit is tested
            // both under power and under gravity alone.
            car.Throttle = i % 600 < 300 ? 1f : 0f;
            e.Step(Frame);
            top = MathF.Max(top, car.SpeedKmh);
        }
        Assert.True(top <= 60f + 1e-3f, $"top {top} km/h");
        Assert.True(top > 55f);
    }

    [Fact]
    public void Braking_from_100_stops_in_about_40_metres_and_holds()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var rb = car.Body!;
        car.Throttle = 1f;
        while (car.SpeedKmh < 100f) e.Step(Frame);

        car.Throttle = 0f;
        car.Brake = 1f;
        // Measured from the first frame at 100 km/h or more, about 27.8 m/s. Stopping within 34 to
        // 46 m means an average deceleration of roughly 11.3 to 8.4 m/s².
        var start = rb.Transform.Position;
        while (car.ForwardSpeed > 0.01f) e.Step(Frame);
        float distance = Vector3.Distance(start, rb.Transform.Position);

        Assert.InRange(distance, 34f, 46f);
        Assert.True(car.IsBraking);
        e.Seconds(2f);
        // A brake set directly on the controller holds the car in first gear. It does not lead
        // into reverse, as holding S does for a player's car.
        Assert.Equal(1, car.Gear);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_handbrake_turn_at_speed_drifts_while_straight_driving_never_does()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        car.Throttle = 1f;
        bool drifted = false;
        // The flag collects every frame of the run, so even one frame of drift on the way to 75
        // km/h fails the test.
        while (car.SpeedKmh < 75f)
        {
            e.Step(Frame);
            drifted |= car.IsDrifting;
        }
        Assert.False(drifted, "straight acceleration is no drift");

        car.Throttle = 0.3f;
        car.Steer = 1f;
        car.Handbrake = true;
        // The slide has 90 frames to begin, and the loop ends at the first one that counts as
        // drifting.
        for (int i = 0; i < 90 && !drifted; i++)
        {
            e.Step(Frame);
            drifted |= car.IsDrifting;
        }
        Assert.True(drifted);
        Assert.True(car.IsBraking, "the handbrake lights the brake lamps");
        Assert.True(car.Body!.Transform.Up.Y > 0.9f, "and it stays on its wheels");
    }

    /// <summary>
    /// The ramp's near top edge lies about 5 cm below the ground at z ≈ 35, so the car rolls on
    /// without a step. The far edge is about 2 m up at z ≈ 44.8, where the car leaves it.
    /// </summary>
    [Fact]
    public void Leaving_a_ramp_takes_every_wheel_off_the_ground_until_it_lands()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e, size: 2000f);
        var ramp = e.CreateObject("ramp");
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathUtil.Deg2Rad);
        ramp.Transform.Rotation = rot;
        ramp.Transform.Position = new Vector3(0f, 0.5f, 40f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 10f);
        var car = TestCar.Build(e, new Vector3(0f, 0.3f, 0f));
        e.Seconds(1f);
        Assert.True(car.AllWheelsGrounded());

        car.Throttle = 1f;
        bool flew = false, landed = false;
        for (int i = 0; i < 60 * 12 && !landed; i++)
        {
            e.Step(Frame);
            if (car.Body!.Transform.Position.Z > 50f) car.Throttle = 0f;
            // Lost contact counts only past z = 44, when the front wheels, 1.35 m ahead of the
            // origin, are already over the edge; a wheel lifting on the way up is ignored. Landing
            // can be seen only in a later frame than the flight.
            if (!car.AllWheelsGrounded() && car.Body.Transform.Position.Z > 44f) flew = true;
            else if (flew && car.AllWheelsGrounded()) landed = true;
        }
        Assert.True(flew, "all four wheels left the ground");
        Assert.True(landed, "and came back down");
        Assert.True(car.Body!.Transform.Up.Y > 0.9f);
    }

    [Fact]
    public void The_players_keys_drive_steer_to_the_right_and_reverse_once_stopped()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e, c => c.IsPlayerControlled = true);
        var rb = car.Body!;

        e.Input.SetKey(Key.W, true);
        e.Seconds(2f);
        Assert.True(car.ForwardSpeed > 5f);
        Assert.Equal(0f, rb.Transform.Forward.X, 0.01f);
        e.Input.SetKey(Key.D, true);
        e.Seconds(0.6f);
        // Right is -x in this world: the car has turned that way.
        Assert.True(rb.Transform.Forward.X < -0.2f, $"heading {rb.Transform.Forward}");
        Assert.True(rb.Transform.Position.X < -0.2f, $"x {rb.Transform.Position.X}");

        e.Input.SetKey(Key.W, false);
        e.Input.SetKey(Key.D, false);
        // S has two meanings that depend on speed: it brakes while the car rolls forward, and
        // selects reverse once it has stopped. The 0.3 s check falls in the first phase, the one
        // after 5 more seconds in the second.
        e.Input.SetKey(Key.S, true);
        e.Seconds(0.3f);
        Assert.True(car.IsBraking);
        Assert.False(car.IsReversing, "still rolling: S brakes");
        e.Seconds(5f);
        Assert.True(car.IsReversing);
        Assert.Equal(-1, car.Gear);
        Assert.True(car.ForwardSpeed < -1f);
        Assert.True(car.SpeedKmh > 0f, "dashboard speed is never negative");

        e.Input.SetKey(Key.S, false);
        // Control is taken away before W goes down and with no frame between, so that key press
        // never reaches the car. The speed check is one-sided because the car may still be rolling
        // backwards.
        car.IsPlayerControlled = false;
        e.Input.SetKey(Key.W, true);
        e.Seconds(4f);
        Assert.Equal(0f, car.Throttle);
        Assert.True(car.ForwardSpeed <= 0.01f, "a car not under the player's control ignores the keys");
    }

    [Fact]
    public void The_pad_drives_too()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e, c => c.IsPlayerControlled = true);
        e.Input.HasGamepad = true;
        e.Input.RightTrigger = 1f;
        e.Seconds(2f);
        Assert.True(car.ForwardSpeed > 5f);
        e.Input.LeftStick = new Vector2(-1f, 0f);
        e.Seconds(0.6f);
        Assert.True(car.Body!.Transform.Forward.X > 0.2f, "stick left turns left (+x)");

        e.Input.RightTrigger = 0f;
        e.Input.SetPad(PadButton.South, true);
        // A single step is enough for the pad button to reach the controller.
        e.Step(0.02f);
        Assert.True(car.Handbrake);
    }

    [Fact]
    public void A_stopped_engine_ignores_the_throttle_and_the_car_stays_put_until_started()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var pos = car.Body!.Transform.Position;

        car.StopEngine();
        car.Throttle = 1f;
        e.Seconds(3f);
        Assert.False(car.EngineRunning);
        Assert.Equal(0f, car.Throttle);
        // A stopped engine shows as gear 0 and no revs, unlike the first gear of a car standing
        // with its engine running.
        Assert.Equal(0, car.Gear);
        Assert.Equal(0f, car.Rpm);
        Assert.Equal(pos, car.Body.Transform.Position);

        car.StartEngine();
        // The throttle read 0 while the engine was stopped, so it is set again after the start.
        car.Throttle = 1f;
        e.Seconds(2f);
        Assert.True(car.ForwardSpeed > 3f);
    }

    [Fact]
    public void Driving_through_a_zone_enters_once_and_leaves_once_and_the_zone_knows_it_is_a_car()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        // The zone spans z 27 to 33. Driving on to z = 60 brings the whole 4.2 m chassis out of
        // it, so the exit is in the journal before it is compared.
        var zone = PhysicsScene.Zone(e, new Vector3(0f, 1.5f, 30f), new Vector3(8f, 3f, 6f));
        var journal = PhysicsScene.Listen(zone);
        var seen = zone.AddComponent<CarSpotter>();

        car.Throttle = 1f;
        while (car.Body!.Transform.Position.Z < 60f) e.Step(Frame);

        // The full list is compared, so a second enter or exit, for instance one per wheel, would
        // fail here.
        Assert.Equal(new[] { "zone:enter:car", "zone:exit:car" }, journal);
        Assert.Same(car, seen.Car);
    }

    /// <summary>
    /// Sits on the zone's own object and turns the collider that entered into its car; Car stays
    /// null until something enters.
    /// </summary>
    private sealed class CarSpotter : Component
    {
        public VehicleController? Car;
        protected override void OnTriggerEnter(Collider other) => Car = VehicleKit.FindVehicle(other);
    }

    [Fact]
    public void A_parked_car_wakes_when_something_hits_it_and_settles_again()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var rb = car.Body!;
        Assert.True(rb.IsSleeping);

        // Dropped over the rear half of the car, whose chassis top is near y = 0.96 (0.105 ride
        // height plus 0.85).
        PhysicsScene.Crate(e, new Vector3(0f, 3f, -1.5f), mass: 150f);
        e.Seconds(0.6f);
        Assert.False(rb.IsSleeping, "the falling crate woke it");

        e.Seconds(4f);
        Assert.True(rb.IsSleeping);
        Assert.True(car.AllWheelsGrounded());
    }

    [Fact]
    public void A_car_held_kinematic_ignores_its_engine_and_drives_again_once_released()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        var rb = car.Body!;
        var pos = rb.Transform.Position;

        rb.IsKinematic = true;
        car.Throttle = 1f;
        e.Seconds(2f);
        Assert.Equal(pos, rb.Transform.Position);
        Assert.True(car.AllWheelsGrounded(), "its wheels still find the road");

        // The throttle is still at 1 from before, so the release alone must set the car moving.
        rb.IsKinematic = false;
        e.Seconds(2f);
        Assert.True(car.ForwardSpeed > 5f);
        Assert.Equal(RideHeight(), rb.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void The_same_drive_twice_gives_the_same_positions_bit_for_bit()
    {
        // Builds its own engine on each call, so the second run can inherit nothing from the
        // first. Inputs depend only on the frame index, never on a clock or random source.
        static List<Vector3> Drive()
        {
            using var e = TestEngine.Create();
            var car = TestCar.OnFlatGround(e);
            var crate = PhysicsScene.Crate(e, new Vector3(-3f, 0.5f, 30f), mass: 80f);
            var track = new List<Vector3>();
            for (int i = 0; i < 60 * 8; i++)
            {
                car.Throttle = i < 200 ? 1f : 0.4f;
                car.Steer = MathF.Sin(i * 0.02f);
                car.Handbrake = i is > 300 and < 330;
                e.Step(Frame);
                // Two entries per frame, car then crate, give 960 positions over 480 frames; both
                // runs must add them in the same order for the comparison to hold.
                track.Add(car.Body!.Transform.Position);
                track.Add(crate.Transform.Position);
            }
            return track;
        }

        var first = Drive();
        var second = Drive();
        Assert.Equal(first, second);
    }
}
