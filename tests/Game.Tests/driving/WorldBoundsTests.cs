/*
 * Checks that WorldBounds returns a car to the spawn point when it falls too low or crosses the
 * horizontal limits, and leaves it alone otherwise. The test lets a car settle, then moves it to
 * the given position with a high velocity and looks at the result two frames later.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Tests.Driving;

public class WorldBoundsTests
{
    [Theory]
    [InlineData(0f, -25f, 0f, true)]    // fell through the floor
    [InlineData(260f, 1f, 0f, true)]    // drove off the east edge
    [InlineData(0f, 1f, -300f, true)]   // and off the south one
    [InlineData(150f, 30f, -150f, false)] // high over the city but inside it: a jump, leave it be
    public void A_car_that_leaves_the_world_comes_back_to_the_spawn_point_at_rest(float x, float y, float z, bool reset)
    {
        var f = new GameFixture();
        WorldBounds? bounds = null;
        Rigidbody? body = null;
        Transform? spawn = null;
        f.Engine.Scenes.Register("t", s =>
        {
            DrivingScene.Ground(s);
            var sp = s.CreateObject("spawn", new Vector3(5, 0.5f, 5));
            sp.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
            spawn = sp.Transform;
            bounds = s.CreateObject("bounds").AddComponent<WorldBounds>();
            // The limits are horizontal, with the second component standing for world z: -300 is
            // outside them, while (150, -150) is inside at any height.
            bounds.Min = new Vector2(-200, -200);
            bounds.Max = new Vector2(200, 200);
            bounds.SpawnPoint = spawn;
            var car = s.CreateObject("car", new Vector3(0, 0.3f, 0));
            DrivingScene.BuildCar(car);
            body = car.GetComponent<Rigidbody>();
        });
        f.Engine.Scenes.LoadScene("t");
        f.Frames(30);

        body!.Transform.Position = new Vector3(x, y, z);
        // A speed of about 32 makes the rest check meaningful, since moving the car without
        // clearing its velocity would fail it.
        body.Velocity = new Vector3(0, -30, 12);
        f.Frames(2);
        if (reset)
        {
            // Exactly one reset in two frames: once back at the spawn point, the car must not
            // trigger another.
            Assert.Equal(1, bounds!.Resets);
            Assert.True(Vector3.Distance(spawn!.Position, body.Transform.Position) < 0.5f, $"car at {body.Transform.Position}");
            Assert.Equal(180f, body.Transform.EulerAngles.Y, 0);
            Assert.True(body.Velocity.Length() < 1f, $"car still moving at {body.Velocity}");
        }
        else Assert.Equal(0, bounds!.Resets);
    }
}
