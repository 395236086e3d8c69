/*
 * Drives the player's car through PlayerInCity, with traffic off and the controls set by the test,
 * and checks a handbrake slide and a head-on hit against a barrier. Each run teleports the car,
 * steps once so that the move takes effect, and then applies controls or speed. The limits are
 * ranges of feel rather than exact values, so changes to the car's tuning can move a result across
 * them.
 */
using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Tests.City;

/// <summary>How the player's real car feels in the city: a handbrake slide it comes back from, a wall it bounces off.</summary>
public class DriveFeelTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_handbrake_slide_at_speed_drifts_and_the_car_comes_back_under_control_once_let_go()
    {
        using var p = new PlayerInCity(traffic: false);
        p.Body.Teleport(new Vector3(-170f, 0.3f, -183.25f), MathUtil.FromEuler(0f, 90f, 0f));
        p.Engine.Step(0.02f);
        p.Driver.Throttle = 1f;
        p.Seconds(6f);
        Assert.True(p.Driver.SpeedKmh > 55f, $"only {p.Driver.SpeedKmh:0} km/h");

        p.Driver.Throttle = 0.3f;
        p.Driver.Steer = 1f;
        p.Driver.Handbrake = true;
        bool drifted = false;
        // One second of sliding. The flag latches, so a drift in any single frame is enough.
        for (int i = 0; i < 60; i++)
        {
            p.Engine.Step(Frame);
            drifted |= p.Driver.IsDrifting;
        }
        Assert.True(drifted, "the car never drifted");

        p.Driver.Handbrake = false;
        p.Driver.Steer = 0f;
        p.Driver.Throttle = 0.4f;
        p.Seconds(3f);
        var v = p.Body.Velocity;
        Assert.False(p.Driver.IsDrifting, "still sliding 3 s after letting go");
        Assert.True(MathF.Abs(p.Body.AngularVelocity.Y) < 0.15f, $"still turning at {p.Body.AngularVelocity.Y:0.00} rad/s");
        Assert.True(v.Length() > 4f, $"the car is down to {v.Length():0.0} m/s");
        // The speed check above also keeps Normalize away from a zero vector. A dot product of
        // 0.95 allows about 18 degrees between travel and nose.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), p.Car.Transform.Forward) > 0.95f, "it should be rolling where it points");
        Assert.True(p.Car.Transform.Up.Y > 0.97f, "and on its wheels");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    public void A_hard_hit_against_a_wall_stops_the_car_with_a_small_bounce_back_and_it_can_drive_off(float kmh)
    {
        using var p = new PlayerInCity(traffic: false);
        var into = -Vector3.UnitZ;
        // The barrier along the south edge of the world, straight on.
        p.Body.Teleport(new Vector3(0f, 0.3f, -190f), MathUtil.LookRotation(into, Vector3.UnitY));
        p.Engine.Step(0.02f);
        // Set after the step that carries out the teleport; 50 km/h becomes about 13.9 m/s towards
        // the barrier.
        p.Body.Velocity = into * (kmh / 3.6f);
        p.Driver.Throttle = 0.5f;
        float fastest = 0f, back = 0f;
        bool hit = false;
        for (int i = 0; i < 60 * 3; i++)
        {
            p.Engine.Step(Frame);
            float along = Vector3.Dot(p.Body.Velocity, into);
            fastest = MathF.Max(fastest, along);
            // The hit is recognised by the approach speed falling below half its peak, for example
            // from 13.9 to under 6.9 m/s. The throttle is then cut so that the engine does not
            // work against the bounce being measured.
            if (!hit && along < fastest * 0.5f)
            {
                hit = true;
                p.Driver.Throttle = 0f;
            }
            // Speed away from the wall is negative along the approach, so the sign is turned to
            // keep the fastest return.
            if (hit) back = MathF.Max(back, -along);
        }
        Assert.True(hit, "the car never reached the barrier");
        // Thrown back at about a sixth of the speed it hit with: a knock, neither a dead stop nor a rebound.
        Assert.InRange(back, fastest * 0.08f, fastest * 0.3f);
        Assert.True(p.Car.Transform.Up.Y > 0.9f, "the knock should not roll the car");

        var stopped = p.Car.Transform.Position;
        p.Driver.Reverse = true;
        p.Driver.Throttle = 1f;
        p.Seconds(2f);
        Assert.True(Vector3.Distance(stopped, p.Car.Transform.Position) > 3f, "the car should back away from the wall");
    }
}
