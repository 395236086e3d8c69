/*
 * Tests the arcade car's controller for steering, coasting, braking, reversing, gear power,
 * parking, righting and smoke. Most tests put an ArcadeRig on the ground, turn canControl on, pass
 * throttle, steering and handbrake to Move and then run frames, because the wheels and lamps show
 * the input only after the controller has updated. The reverse test sends key presses through an
 * InputSystem instead, and the smoke test uses a car without a body so that it can set the speed
 * itself.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tests.Driving;

public class CarControllerTests
{
    /// <summary>
    /// Above 30 mph the limit is 43 * 30 / speed, with the sign of the speed dropped: 60 gives 21.5
    /// and 120 gives 10.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 43f)]      // standing still: the whole angle, no division by the speed
    [InlineData(29f, 43f)]
    [InlineData(30f, 43f)]
    [InlineData(60f, 21.5f)]
    [InlineData(120f, 10.75f)]
    [InlineData(-120f, 10.75f)] // backwards as fast: the same limit
    public void The_steering_limit_is_the_full_angle_up_to_30_mph_and_shrinks_as_30_over_the_speed(float mph, float limit)
    {
        Assert.Equal(limit, Car_Controller.SteerLimit(43f, mph), 3);
    }

    [Fact]
    public void Full_lock_at_a_standstill_turns_the_front_wheels_the_whole_way_and_the_steering_wheel_with_them()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, more: car => car.GetComponent<Car_Controller>()!.steeringWheel = car.CreateChild("steering").Transform);
        rig.Controller.canControl = true;
        rig.Controller.Move(0f, 1f, false);
        f.Frames(2);
        Assert.Equal(43f, rig.Wheels[0].SteerAngle, 2);
        Assert.Equal(43f, rig.Wheels[1].SteerAngle, 2);
        Assert.Equal(0f, rig.Wheels[2].SteerAngle);
        // The steering wheel's rotation is in world space, so the car's own is taken off first;
        // what is left is the roll within the car, 43 * 1.1 = 47.3 degrees at full lock.
        var roll = MathUtil.ToEuler(Quaternion.Inverse(rig.Car.Transform.Rotation) * rig.Controller.steeringWheel!.Rotation).Z;
        Assert.Equal(43f * 1.1f, MathUtil.Wrap360(roll), 1);
    }

    /// <summary>
    /// The band includes its edges: 0.07 still coasts with 1400 / 30, about 46.7, on each wheel,
    /// and 0.071 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.07f, true)]
    [InlineData(-0.07f, true)]
    [InlineData(0.071f, false)]
    [InlineData(-0.2f, false)]
    public void A_throttle_within_7_percent_of_zero_coasts_on_a_thirtieth_of_the_brakes_on_every_wheel(float throttle, bool coasts)
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        rig.Controller.canControl = true;
        rig.Controller.Move(throttle, 0f, false);
        f.Frames(2);
        foreach (var w in rig.Wheels)
            if (coasts) Assert.Equal(1400f / 30f, w.BrakeTorque, 3);
            else Assert.NotEqual(1400f / 30f, w.BrakeTorque, 3);
        if (coasts) Assert.Equal(0f, rig.BrakeLight);
    }

    [Fact]
    public void Rolling_freely_inside_the_coast_band_the_car_comes_to_a_stop()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        rig.Controller.canControl = true;
        rig.Body.Velocity = new Vector3(0f, 0f, 8f);
        // 0.05 lies inside the coast band, so the light braking has to win over the pedal and stop
        // the car within 30 s.
        rig.Controller.Move(0.05f, 0f, false);
        f.RunUntil(() => rig.Controller.currentSpeed < 0.2f, 30f);
        Assert.True(rig.Car.Transform.Position.Z > 3f, "it rolled on for a while first");
    }

    [Fact]
    public void Handbrake_holds_the_rear_wheels_and_lights_the_brake_lamps_while_the_fronts_keep_their_brakes()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        rig.Controller.canControl = true;
        rig.Controller.Move(0f, 0f, false);
        f.Frames(2);
        // Taken while coasting, so the later comparison shows that the handbrake leaves the front
        // brakes as they were.
        float front = rig.Wheels[0].BrakeTorque;
        rig.Controller.Move(0f, 0f, true);
        f.Frames(1);
        Assert.Equal(1400f, rig.Wheels[2].BrakeTorque);
        Assert.Equal(1400f, rig.Wheels[3].BrakeTorque);
        Assert.Equal(front, rig.Wheels[0].BrakeTorque);
        Assert.Equal(1f, rig.BrakeLight);
    }

    [Fact]
    public void In_reverse_the_reverse_lamps_light_only_once_the_car_really_rolls_backwards()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        var keys = f.Engine.CreateObject("keys").AddComponent<InputSystem>();
        f.Frames(2);
        rig.Controller.canControl = true;
        // The key is held for one frame and let go: a press switches the direction, and it stays
        // switched after the release.
        f.Engine.Input.SetKey(Key.R, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Key.R, false);
        Assert.True(keys.reversing);

        f.Engine.Input.SetKey(Key.W, true);
        f.Frames(1);
        Assert.Equal(-1f, rig.Controller.throttleInput);
        // The pedal already asks for reverse, but the car is not yet rolling back, so the lamp
        // stays dark.
        Assert.Equal(0f, rig.ReverseLight);
        f.RunUntil(() => rig.Controller.localVel.Z < -0.5f, 5f);
        f.Frames(1);
        Assert.Equal(1f, rig.ReverseLight);
        Assert.Equal(0f, rig.BrakeLight);
        Assert.True(rig.Wheels[2].MotorTorque < 0f);

        // Forward again with the same key: the reverse lamps go out and the brakes catch the car first (the key is
        // read after this frame's drive, so the car hears of it a frame or two later).
        f.Engine.Input.SetKey(Key.R, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Key.R, false);
        // W is still down, so the throttle now points forward while the car rolls backwards; that
        // opposition is what brings the full 1400 of braking.
        f.Frames(2);
        Assert.Equal(0f, rig.ReverseLight);
        Assert.Equal(1f, rig.BrakeLight);
        Assert.Equal(1400f, rig.Wheels[0].BrakeTorque, 1);
    }

    /// <summary>
    /// The gear is a position in a table of three, held within 0 to 2: 7 uses the last entry, 1400
    /// * 0.8 = 1120, and -3 the first, 1400.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 0.8f)]
    [InlineData(7, 0.8f)]   // past the table: its last entry
    [InlineData(-3, 1f)]
    public void The_motor_torque_follows_the_gear_and_a_gear_past_the_table_uses_its_last_entry(int gear, float factor)
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        rig.Controller.canControl = true;
        rig.Audio.Enabled = false; // the gear is the test's, not the gearbox's
        rig.Controller.currentGear = gear;
        rig.Controller.Move(1f, 0f, false);
        f.Frames(1);
        Assert.Equal(1400f * factor, rig.Wheels[2].MotorTorque, 2);
        Assert.Equal(0f, rig.Wheels[0].MotorTorque);
    }

    [Fact]
    public void With_no_gear_table_the_car_still_drives_at_full_power_and_says_so_once()
    {
        var f = new GameFixture();
        // Emptied in the callback that finishes building the car, before the rig runs its first
        // frames; the log must then hold one line, not one per frame.
        var rig = new ArcadeRig(f, more: car => car.GetComponent<Car_Controller>()!.gearsPower.Clear());
        rig.Controller.canControl = true;
        rig.Controller.Move(1f, 0f, false);
        f.Frames(10);
        Assert.Equal(1400f, rig.Wheels[3].MotorTorque, 2);
        Assert.Single(f.Log.Recent, l => l.Contains("no gear powers"));
    }

    [Fact]
    public void Parked_the_car_holds_its_rear_wheels_and_ignores_the_pedals()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        rig.Controller.canControl = true;
        rig.Controller.Move(1f, 1f, false);
        f.Frames(5);
        rig.Controller.canControl = false;
        rig.Controller.StopCar();
        // Opposite steering is sent on purpose: had it been accepted, the front angle would leave
        // 43.
        rig.Controller.Move(1f, -1f, false);
        f.Frames(5);
        Assert.Equal(0f, rig.Wheels[2].MotorTorque);
        Assert.Equal(1400f, rig.Wheels[2].BrakeTorque);
        Assert.Equal(43f, rig.Wheels[0].SteerAngle, 2); // the last angle stays
        Assert.Equal(1f, rig.BrakeLight);
    }

    [Fact]
    public void K_puts_the_car_back_as_it_last_stood_upright_even_after_lying_on_its_roof_for_long()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f);
        f.Frames(30);
        var upright = rig.Controller.lastRotation;
        Assert.True(Vector3.Transform(Vector3.UnitY, upright).Y > 0.99f);

        rig.Car.Transform.SetPositionAndRotation(new Vector3(0f, 1.6f, 0f), MathUtil.FromEuler(0f, 0f, 180f));
        f.Frames(60 * 15); // two snapshots go by while it lies on its roof
        Assert.True(rig.Car.Transform.Up.Y < 0f);

        // Noted just before the key press, because the reset may change the rotation but must
        // leave the car where it lies.
        var position = rig.Car.Transform.Position;
        f.Engine.Input.SetKey(Key.K, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Key.K, false);
        Assert.True(rig.Car.Transform.Up.Y > 0.99f, $"up is {rig.Car.Transform.Up}");
        Assert.True(Vector3.Distance(position, rig.Car.Transform.Position) < 0.2f);
    }

    [Fact]
    public void Road_smoke_comes_from_30_mph_and_not_below()
    {
        var f = new GameFixture();
        var rig = new ArcadeRig(f, body: false, more: car => car.GetComponent<Car_Controller>()!.roadParticle =
            car.CreateChild("smoke").AddComponent<Platform.Rendering.ParticleEmitter>());
        // Just below and exactly at the limit: 30 itself already counts as fast enough.
        rig.Hold(29.9f);
        Assert.False(rig.Controller.roadParticle!.Emitting);
        rig.Hold(30f);
        Assert.True(rig.Controller.roadParticle.Emitting);
    }
}
