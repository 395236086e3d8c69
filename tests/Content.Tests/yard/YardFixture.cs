using System.Numerics;
using CamberCity.Content.Scenes;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Yard;

/// <summary>The real yard scene, headless, with the player's hands on the keys and the mouse.</summary>
internal sealed class YardFixture : HeadlessGame
{
    public YardFixture() : base(install: GameContent.Install)
    {
        // The chase camera reloads the scene once on the way in; step past that so the scene is the final one.
        Open(GameContent.YardScene, 3);
        Frames(3);
    }

    public InputState Input => Engine.Input;

    public GameObject Walker => Find("Walker");
    public GameObject Car => Find("ArcadeCar");
    public GameManager Manager => Find("GameManager").GetComponent<GameManager>()!;
    public Car_Controller Controller => Car.GetComponent<Car_Controller>()!;
    public VehicleAudio Audio => Car.GetComponent<VehicleAudio>()!;

    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Frames(1);
        Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Steps until the condition holds; fails after the limit.</summary>
    public void Until(Func<bool> condition, float limitSeconds, string what)
    {
        for (float t = 0; t < limitSeconds; t += Frame)
        {
            if (condition()) return;
            Engine.Step(Frame);
        }
        Assert.Fail($"{what} did not happen within {limitSeconds} s");
    }

    /// <summary>Walks (W held, the mouse turning the walker) until he stands within <paramref name="reach"/> metres of a point.</summary>
    public void WalkTo(Vector3 goal, float reach, float limitSeconds = 30f) => WalkTo(() => goal, reach, limitSeconds);

    /// <summary>The same towards something that moves.</summary>
    public void WalkTo(Transform goal, float reach, float limitSeconds = 30f) => WalkTo(() => goal.Position, reach, limitSeconds);

    private void WalkTo(Func<Vector3> goalNow, float reach, float limitSeconds)
    {
        var w = Walker.Transform;
        var goal = goalNow();
        for (float t = 0; t < limitSeconds; t += Frame)
        {
            goal = goalNow();
            var to = goal - w.Position;
            to.Y = 0;
            if (to.Length() <= reach)
            {
                Input.SetKey(Key.W, false);
                Frames(1);
                return;
            }
            var f = w.Forward;
            // Headings grow to the left (0 is +z, 90 is +x); the mouse to the right turns right.
            float err = MathUtil.Wrap360(Heading(to) - Heading(f) + 180f) - 180f;
            // A pixel of mouse turns sensitivity × frame time / 10 degrees.
            float pixels = -Math.Clamp(err, -40f, 40f) / (100f * Frame / 10f);
            Input.SetPointerPosition(Input.PointerPosition + new Vector2(pixels, 0));
            Input.SetKey(Key.W, MathF.Abs(err) < 35f);
            Engine.Step(Frame);
        }
        Input.SetKey(Key.W, false);
        Assert.Fail($"the walker did not reach {goal} within {limitSeconds} s (he is at {w.Position})");
    }

    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;

}
