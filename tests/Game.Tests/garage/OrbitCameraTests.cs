/*
 * Drives the garage's orbit camera with simulated pointer input and checks its angles and its
 * distance to the target. Rig builds a scene with a target, a camera and a panel that blocks the
 * pointer, and its Press, MoveTo and Release each change the input and then run one frame so that
 * the camera can react. A drag therefore needs a Press followed by at least one MoveTo, in that
 * order.
 */
using System.Numerics;
using CamberCity.Game.Garage;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Garage;

public class OrbitCameraTests
{
    private sealed class Rig
    {
        public readonly GameFixture Game = new();
        public OrbitCamera Orbit = null!;
        public Transform Target = null!;

        public Rig()
        {
            Game.Engine.Scenes.Register("Orbit", scene =>
            {
                // With the target at the origin, the camera's position is also its offset from the
                // target, so the tests can use Position.Length() as the distance.
                Target = scene.CreateObject("Target", Vector3.Zero).Transform;
                // This offset fixes the expected numbers: the distance is √(16 + 64) = √80, about
                // 8.94, and the downward pitch is atan(4 / 8), about 26.6 degrees.
                var cam = scene.CreateObject("Camera", new Vector3(0, 4, -8));
                Orbit = cam.AddComponent<OrbitCamera>();
                Orbit.cam = cam.AddComponent<Camera>();
                Orbit.target = Target;
                // A panel in the top-left quarter of the screen that takes the pointer.
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var panel = canvas.CreateChild("Panel");
                panel.AddComponent<UIRect>().At(0, 0, 400, 300, 0f, 0f);
                panel.AddComponent<Collider2D>();
            });
            Game.Engine.Scenes.LoadScene("Orbit");
            Game.Frames(2);
        }

        public InputState Input => Game.Engine.Input;
        public Transform Camera => Orbit.Transform;
        public float Pitch => Camera.EulerAngles.X;
        public float Yaw => Camera.EulerAngles.Y;

        public void Press(Vector2 at)
        {
            // The position is set before the button goes down, so the press starts at this point
            // and the next MoveTo gives a known drag distance.
            Input.SetPointerPosition(at);
            Input.SetPointerButton(PointerButton.Left, true);
            Game.Frames(1);
        }

        public void MoveTo(Vector2 at)
        {
            Input.SetPointerPosition(at);
            Game.Frames(1);
        }

        public void Release()
        {
            Input.SetPointerButton(PointerButton.Left, false);
            Game.Frames(1);
        }
    }

    [Fact]
    public void OnWaking_ItLooksAtTheTarget_FromItsOwnDistance()
    {
        var rig = new Rig();
        Assert.Equal(MathF.Sqrt(80f), rig.Orbit.distanceToTarget, 4);
        Assert.True(Vector3.Dot(rig.Camera.Forward, Vector3.Normalize(-rig.Camera.Position)) > 0.9999f);
    }

    [Fact]
    public void ADrag_Orbits_AtTheSameDistance()
    {
        var rig = new Rig();
        float yaw = rig.Yaw;
        rig.Press(new Vector2(1000, 600));
        rig.MoveTo(new Vector2(1096, 600)); // a twentieth of the screen: 18 degrees of yaw

        Assert.True(rig.Orbit.CanDrag);
        // The camera may turn either way, and a yaw that passes zero could read 342 instead of
        // -18. LerpAngle with factor 1 takes the difference the short way round, and Abs drops the
        // direction.
        Assert.Equal(18f, MathF.Abs(MathUtil.LerpAngle(0, rig.Yaw - yaw, 1f)), 2);
        Assert.Equal(rig.Orbit.distanceToTarget, rig.Camera.Position.Length(), 3);
    }

    [Fact]
    public void APressOnA2DCollider_DoesNotOrbit_UntilANewPressStartsElsewhere()
    {
        var rig = new Rig();
        var start = rig.Camera.Rotation;
        // The point (100, 100) lies inside the 400 × 300 panel. Both moves end outside it, which
        // shows that where the press began decides, not where the pointer is now.
        rig.Press(new Vector2(100, 100));
        rig.MoveTo(new Vector2(700, 400));
        rig.MoveTo(new Vector2(1300, 500));
        Assert.False(rig.Orbit.CanDrag);
        Assert.Equal(start, rig.Camera.Rotation);
        rig.Release();

        rig.Press(new Vector2(1000, 600));
        rig.MoveTo(new Vector2(1100, 600));
        Assert.NotEqual(start, rig.Camera.Rotation);
    }

    /// <summary>
    /// The pitch starts near 26.6 degrees. The expected angles fit 180 degrees over a height of
    /// 1080 pixels: 260 pixels add about 43.3 and -147 take off about 24.5. A refused pitch must
    /// stay where it was, not move to the limit, and must not cancel the yaw of the same drag.
    /// </summary>
    [Theory]
    [InlineData(260f)]   // down the screen: would pitch to about 70 degrees
    [InlineData(-147f)]  // up the screen: would pitch to about 2 degrees
    public void ADragPastThePitchLimits_KeepsThePitch_AndStillTurns(float downPixels)
    {
        var rig = new Rig();
        float pitch = rig.Pitch;
        float yaw = rig.Yaw;
        rig.Press(new Vector2(1000, 600));
        rig.MoveTo(new Vector2(1192, 600 + downPixels)); // a tenth of the screen across: 36 degrees

        Assert.Equal(pitch, rig.Pitch, 2);
        Assert.Equal(36f, MathF.Abs(MathUtil.LerpAngle(0, rig.Yaw - yaw, 1f)), 1);
        Assert.Equal(rig.Orbit.distanceToTarget, rig.Camera.Position.Length(), 3);
    }

    [Fact]
    public void TwoTouches_StopTheDrag()
    {
        var rig = new Rig();
        rig.Press(new Vector2(1000, 600));
        Assert.True(rig.Orbit.CanDrag);
        // The left button stays down here, so it is the second touch alone that has to end the
        // drag.
        rig.Input.TouchCount = 2;
        rig.MoveTo(new Vector2(1200, 600));
        Assert.False(rig.Orbit.CanDrag);
    }
}
