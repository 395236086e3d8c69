/*
 * Drives the on-foot side of the game through simulated keys and mouse: looking, walking, running,
 * and entering and leaving the car. Yard builds the shared setting of a car with a door zone and
 * exit point, a walker with his own camera, a chase camera and a GameManager. Tests feed input,
 * advance frames, then read the manager's state and its effects on walker, car and chase camera.
 * Input takes effect only when frames run, so a key must be set before the frame that should see
 * it.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tests.Driving;

/// <summary>The walker, the car's door zone and getting in and out with F.</summary>
public class OnFootTests
{
    private sealed class Yard
    {
        public Yard()
        {
            F = new GameFixture();
            Rig = new ArcadeRig(F, more: car =>
            {
                var c = car.GetComponent<Car_Controller>()!;
                c.driverModel = car.CreateChild("driver");
                c.driverModel.SetActive(false);
                var zone = car.CreateChild("zone");
                // In the car's own frame the zone spans x from 1.2 to 2.8. The exit point at x =
                // 2.2 lies inside it, which the last test relies on to get back in without
                // walking.
                zone.Transform.LocalPosition = new Vector3(2f, 0.9f, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(1.6f, 1.8f, 2.6f);
                var exit = car.CreateChild("exit");
                exit.Transform.LocalPosition = new Vector3(2.2f, 0.02f, 0f);
                zone.AddComponent<CarTrigger>().exitPoint = exit.Transform;
            });
            Walker = F.Engine.CreateObject("walker");
            Walker.Tag = "Player";
            Walker.Transform.Position = new Vector3(6f, 0.02f, 0f);
            Walker.Transform.Rotation = MathUtil.FromEuler(0f, -90f, 0f); // facing the car
            Walker.AddComponent<CharacterMover>();
            Control = Walker.AddComponent<CharacterControl>();
            Control.speed = 4f;
            Walker.CreateChild("Camera").AddComponent<Camera>();
            var cam = F.Engine.CreateObject("chase");
            cam.AddComponent<Camera>();
            Follow = cam.AddComponent<SmoothFollow>();
            F.Store.SetInt("Loaded", 3); // no reload of the test scene
            // The manager is handed neither the walker nor the chase camera here, so both are
            // created before it is added.
            Manager = F.Engine.CreateObject("manager").AddComponent<GameManager>();
            F.Frames(3);
        }

        public GameFixture F { get; }
        public ArcadeRig Rig { get; }
        public GameObject Walker { get; }
        public CharacterControl Control { get; }
        public SmoothFollow Follow { get; }
        public GameManager Manager { get; }
        public InputState Input => F.Engine.Input;

        /// <summary>
        /// The second frame, with the key up, lets the release register, so that a following call
        /// counts as a new press and not as F still held.
        /// </summary>
        public void PressF()
        {
            Input.SetKey(Key.F, true);
            F.Frames(1);
            Input.SetKey(Key.F, false);
            F.Frames(1);
        }

        /// <summary>Mouse motion that turns the view by the given degrees this frame.</summary>
        public void Look(float right, float up)
        {
            // Degrees turned per pixel of motion, so dividing by it gives the pixels needed. With
            // a sensitivity of 100 and a frame of 1/60 s it would be about 0.167, and 50 degrees
            // would take 300 pixels. The vertical part is negated because pointer y grows
            // downwards.
            float perPixel = Control.sensitivity * GameFixture.Frame / 10f;
            Input.SetPointerPosition(Input.PointerPosition + new Vector2(right, -up) / perPixel);
            F.Frames(1);
        }

        /// <summary>The view's tilt, degrees, -180..180 (negative looks up).</summary>
        public float Pitch => MathUtil.Wrap360(MathUtil.ToEuler(Walker.Find("Camera")!.Transform.LocalRotation).X + 180f) - 180f;
    }

    /// <summary>
    /// xRotation keeps the unclamped sum while the camera shows it limited to 70 either way. The
    /// sum runs -50, -110, -80, -60 and 140, and the view shows -50, -70, -70, -60 and 70.
    /// </summary>
    [Fact]
    public void The_view_stops_at_70_degrees_and_the_mouse_must_come_all_the_way_back_before_it_moves()
    {
        var y = new Yard();
        y.Look(0f, 50f);
        Assert.Equal(-50f, y.Pitch, 1); // looking up is a negative pitch
        y.Look(0f, 60f);
        Assert.Equal(-70f, y.Pitch, 1);
        Assert.Equal(-110f, y.Control.xRotation, 1);
        y.Look(0f, -30f); // down 30: still 10 past the stop
        Assert.Equal(-70f, y.Pitch, 1);
        y.Look(0f, -20f);
        Assert.Equal(-60f, y.Pitch, 1);
        y.Look(0f, -200f);
        Assert.Equal(70f, y.Pitch, 1);
    }

    [Fact]
    public void The_mouse_turns_the_walker_and_shift_makes_him_run()
    {
        var y = new Yard();
        // Moved well away from the car, so that neither its body nor the door zone gets in the way
        // of the measured walk.
        y.Walker.Transform.Position = new Vector3(20f, 0.02f, 20f);
        y.F.Frames(2);
        y.Look(90f, 0f); // a right turn: facing -x, the right hand is -z
        Assert.True(Vector3.Distance(y.Walker.Transform.Forward, -Vector3.UnitZ) < 0.02f, $"forward {y.Walker.Transform.Forward}");

        var start = y.Walker.Transform.Position;
        y.Input.SetKey(Key.W, true);
        y.F.Frames(60);
        float walked = Vector3.Distance(start, y.Walker.Transform.Position);
        y.Input.SetKey(Key.LeftShift, true);
        start = y.Walker.Transform.Position;
        y.F.Frames(60);
        float ran = Vector3.Distance(start, y.Walker.Transform.Position);
        Assert.Equal(4f, walked, 0);
        // Running multiplies the speed by 1.6, giving 6.4 units in one second. With zero decimals
        // both sides round to 6, which leaves room for small losses on the way.
        Assert.Equal(4f * 1.6f, ran, 0);
    }

    [Fact]
    public void Walking_up_to_the_door_lets_F_get_in_and_F_in_the_same_frame_does_not_get_out_again()
    {
        var y = new Yard();
        Assert.True(y.Input.CursorLocked);
        y.Input.SetKey(Key.F, true);
        y.F.Frames(1);
        y.Input.SetKey(Key.F, false);
        Assert.False(y.Manager.entered); // not at the door yet

        y.Input.SetKey(Key.W, true);
        // At speed 4 the walker could cover 12 units in the 3 s allowed, ample from his start at x
        // = 6.
        y.F.RunUntil(() => y.Manager.canEnter, 3f);
        y.Input.SetKey(Key.W, false);
        Assert.NotNull(y.Manager.exitPoint);

        // One frame with F down: in, and no more.
        y.Input.SetKey(Key.F, true);
        y.F.Frames(1);
        Assert.True(y.Manager.entered);
        y.F.Frames(5); // F still held: only its first frame counts
        y.Input.SetKey(Key.F, false);
        y.F.Frames(1);
        Assert.True(y.Manager.entered);
        Assert.False(y.Walker.ActiveSelf);
        Assert.True(y.Rig.Controller.canControl);
        Assert.True(y.Rig.Controller.driverModel!.ActiveSelf);
        Assert.Same(y.Rig.Car.Transform, y.Follow.target);
        Assert.Same(y.Rig.Body, y.Follow.CarRigidBody);
        // The chase camera's settings for driving; on foot the distance shrinks to 3 and the
        // offset rises to 1.44.
        Assert.Equal((5f, 2f, 1f), (y.Follow.distance, y.Follow.height, y.Follow.offset.Y));
    }

    [Fact]
    public void F_in_the_car_puts_the_walker_out_at_the_exit_point_parks_the_car_and_gives_him_the_camera()
    {
        var y = new Yard();
        y.Input.SetKey(Key.W, true);
        y.F.RunUntil(() => y.Manager.canEnter, 3f);
        y.Input.SetKey(Key.W, false);
        y.PressF();
        // Leaves the car under full throttle and half steering, so the torque checks below prove
        // that getting out overrides the last command.
        y.Rig.Controller.Move(1f, 0.5f, false);
        y.F.Frames(30);

        y.PressF();
        Assert.False(y.Manager.entered);
        Assert.True(y.Walker.ActiveSelf);
        Assert.False(y.Rig.Controller.canControl);
        Assert.False(y.Rig.Controller.driverModel!.ActiveSelf);
        var exit = y.Rig.Car.Find("exit")!.Transform.Position;
        // The exit point is read after PressF has run its extra frame, in which the car may still
        // roll, hence a tolerance instead of equality.
        Assert.True(Vector3.Distance(exit, y.Walker.Transform.Position) < 0.3f);
        Assert.Equal(1400f, y.Rig.Wheels[2].BrakeTorque);
        Assert.Equal(0f, y.Rig.Wheels[2].MotorTorque);
        Assert.Same(y.Walker.Transform, y.Follow.target);
        Assert.Equal((3f, 2f, 1.44f), (y.Follow.distance, y.Follow.height, y.Follow.offset.Y));

        // The exit point is inside the door zone: F again gets straight back in.
        y.F.Frames(3);
        Assert.True(y.Manager.canEnter);
        y.PressF();
        Assert.True(y.Manager.entered);
    }
}
