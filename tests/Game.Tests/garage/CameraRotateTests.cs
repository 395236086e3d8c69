/*
 * Exercises a camera that orbits a target, covering its angle clamp, zoom, idle rotation and
 * dragging. Rig builds and loads a small scene and steps two frames; tests then feed scroll or
 * pointer input, step further and read back the component's fields and the camera's transform.
 * Those two loading frames already count as idle time, which matters to any test that counts
 * frames.
 */
using System.Numerics;
using CamberCity.Game.Garage;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tests.Garage;

public class CameraRotateTests
{
    private sealed class Rig
    {
        public readonly GameFixture Game = new();
        public CameraRotate Orbit = null!;
        public Transform? Target;

        /// <summary>
        /// A rotateOnOff of 0 keeps idle rotation out of tests about something else. By default the
        /// camera stands 5 units from the target.
        /// </summary>
        public Rig(bool withTarget = true, float rotateOnOff = 1f, Vector3? position = null)
        {
            Game.Engine.Scenes.Register("Cam", scene =>
            {
                var cam = scene.CreateObject("Camera", position ?? new Vector3(0, 1, 0));
                cam.AddComponent<Camera>();
                // Assigned while the scene is being built, so Orbit is null until LoadScene below
                // has run.
                Orbit = cam.AddComponent<CameraRotate>();
                Orbit.rotateOnOff = rotateOnOff;
                if (withTarget)
                {
                    Target = scene.CreateObject("Target", new Vector3(0, 1, 5)).Transform;
                    Orbit.targetObject = Target;
                }
            });
            Game.Engine.Scenes.LoadScene("Cam");
            Game.Frames(2);
        }

        public InputState Input => Game.Engine.Input;
        public Transform Camera => Orbit.Transform;

        /// <summary>
        /// Leaves the button pressed on return; a caller that wants a release must do it itself.
        /// With 0 pixels it is a press without movement.
        /// </summary>
        public void Drag(float pixelsPerFrame, int frames, float dt = GameFixture.Frame)
        {
            Input.SetPointerButton(PointerButton.Left, true);
            for (int i = 0; i < frames; i++)
            {
                Input.SetPointerPosition(Input.PointerPosition + new Vector2(pixelsPerFrame, 0));
                Game.Engine.Step(dt);
            }
        }
    }

    /// <summary>
    /// -400 gains 360 and becomes -40, and 370 loses 360 and becomes 10; 100 needs no wrap and is
    /// cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(370f, 10f)]
    [InlineData(100f, 80f)]
    [InlineData(-100f, -80f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_WrapsOnceThenClamps(float angle, float expected) =>
        Assert.Equal(expected, CameraRotate.ClampAngle(angle, -80f, 80f), 4);

    [Fact]
    public void WithoutATarget_OneIsMadeFiveUnitsAhead_AndOrbitedAtThatDistance()
    {
        var rig = new Rig(withTarget: false);

        var made = rig.Game.Engine.ActiveScene.Find("Cam Target");
        Assert.NotNull(made);
        Assert.Same(made!.Transform, rig.Orbit.targetObject);
        // The camera stands at (0, 1, 0) facing +z, so five units ahead is (0, 1, 5).
        Assert.True(Vector3.Distance(new Vector3(0, 1, 5), made.Transform.Position) < 1e-4f);
        rig.Game.Frames(10);
        Assert.Equal(5f, Vector3.Distance(rig.Camera.Position, made.Transform.Position), 3);
    }

    [Theory]
    [InlineData(60f, 0.6f)]   // wheel toward the screen, far past the nearest zoom
    [InlineData(-60f, 20f)]   // and away, past the farthest
    public void WheelZoom_StaysWithinItsBounds(float notches, float bound)
    {
        var rig = new Rig(rotateOnOff: 0f);
        // Spread over 40 frames, 1.5 notches each, like a wheel being turned and not one huge
        // jump.
        for (int i = 0; i < 40; i++)
        {
            rig.Input.AddScroll(notches / 40f);
            rig.Game.Frames(1);
        }
        // Gives the eased currentDistance time to catch up with desiredDistance, hence the looser
        // precision on the last two checks.
        rig.Game.Frames(120);

        Assert.Equal(bound, rig.Orbit.desiredDistance, 4);
        Assert.Equal(bound, rig.Orbit.currentDistance, 2);
        Assert.Equal(bound, Vector3.Distance(rig.Camera.Position, rig.Target!.Position), 2);
    }

    [Fact]
    public void OneWheelNotch_ZoomsByAShareOfTheCurrentDistance()
    {
        var rig = new Rig(rotateOnOff: 0f);
        rig.Input.AddScroll(1f);
        rig.Game.Frames(1);
        Assert.Equal(5f * 0.92f, rig.Orbit.desiredDistance, 4);

        rig.Orbit.desiredDistance = 10f;
        rig.Input.AddScroll(1f);
        rig.Game.Frames(1);
        // Expects 9.2. A fixed step equal to the first one, 0.4, would give 9.6, so the second
        // distance tells the two rules apart.
        Assert.Equal(10f * 0.92f, rig.Orbit.desiredDistance, 4);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void IdleRotation_StartsAfterFiftyIdleFrames_WhateverTheFrameTime(float dt)
    {
        var rig = new Rig(rotateOnOff: 1f);
        float start = rig.Orbit.xDeg;
        int idleSoFar = 2; // the two frames of loading already counted
        // Brings the idle count to 49, one short of the start, so yaw and ramp must both be
        // untouched.
        rig.Game.Frames(49 - idleSoFar, dt);
        Assert.Equal(start, rig.Orbit.xDeg);
        Assert.Equal(0f, rig.Orbit.idleSmooth);

        // Goes on to 52 idle frames. The counts are the same for each dt, so a threshold in
        // seconds would fail some rows.
        rig.Game.Frames(3, dt);
        Assert.True(rig.Orbit.xDeg > start);
        Assert.InRange(rig.Orbit.idleSmooth, 1e-5f, 0.01f); // a slow ramp, not a jump to full speed

        rig.Game.Frames(2000, dt);
        // Exact, so the ramp has to end at 1 and neither creep towards it nor pass it.
        Assert.Equal(1f, rig.Orbit.idleSmooth);
    }

    [Fact]
    public void IdleRotation_NeverStarts_WhenSwitchedOff()
    {
        var rig = new Rig(rotateOnOff: 0f);
        float start = rig.Orbit.xDeg;
        rig.Game.Frames(600);
        Assert.Equal(start, rig.Orbit.xDeg);
    }

    [Fact]
    public void ADrag_ResetsTheIdleRamp()
    {
        var rig = new Rig(rotateOnOff: 1f);
        rig.Game.Frames(200);
        Assert.True(rig.Orbit.idleSmooth > 0f);

        // No movement at all: holding the button down is enough to reset the ramp.
        rig.Drag(0f, 1);

        Assert.Equal(0f, rig.Orbit.idleSmooth);
        Assert.Equal(0f, rig.Orbit.idleTimer);
    }

    [Fact]
    public void WhileDragging_TheViewFollowsTheHand_AndDoesNotJumpOnRelease()
    {
        var rig = new Rig(rotateOnOff: 0f, position: new Vector3(0, 1, 0));
        float yawBefore = rig.Camera.EulerAngles.Y;

        rig.Drag(5f, 30); // half a unit of "Mouse X" a frame: 2 degrees of yaw a frame
        float dragged = rig.Orbit.xDeg;
        // 30 frames at 2 degrees each.
        Assert.Equal(60f, dragged, 2);
        // Folds the difference into the shortest signed turn, so crossing 0 or 360 does not spoil
        // it: -300 reads as 60.
        float yawHeld = MathUtil.LerpAngle(0, rig.Camera.EulerAngles.Y - yawBefore, 1f);
        // Eased, so a few frames behind the hand, but turning with it while the button is still down.
        Assert.InRange(yawHeld, dragged - 25f, dragged + 0.01f);

        var held = rig.Camera.Rotation;
        rig.Input.SetPointerButton(PointerButton.Left, false);
        rig.Game.Frames(1);
        float jump = AngleBetween(held, rig.Camera.Rotation);
        // Easing may still carry the view a little, but a view that caught up only on release
        // would leap much further than 6 degrees.
        Assert.True(jump < 6f, $"the view moved {jump} degrees in the frame after release");
    }

    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle, hence the doubling:
    /// 0.7071 gives 45, so 90 degrees. The absolute value is needed because q and -q are the same
    /// rotation, and the cap at 1 keeps rounding from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
