/*
 * Checks what a rigid body does when it is put at a new pose instead of being carried there by the
 * simulation. The tests build their own engine, bring a body into a state that a teleport has to
 * cancel (speed and spin, a pending kinematic move, turning wheels), teleport it, then step frames
 * and read the pose again. Values read before the next step show the state of the body itself; the
 * transform read after it shows what is drawn. The last test feeds in poses that must be refused
 * and reads the engine log as well.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Tests.Vehicles;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>A body's own teleport: where it lands, what it forgets, and who hears of it.</summary>
public class TeleportTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_teleported_body_is_at_rest_at_the_new_pose_at_once_for_the_physics_and_the_eye(bool interpolate)
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f));
        crate.Interpolate = interpolate;
        e.Seconds(0.5f);
        crate.Velocity = new Vector3(6f, 0f, 0f);
        crate.AngularVelocity = new Vector3(0f, 3f, 0f);
        e.Seconds(0.3f);
        int before = crate.TeleportCount;

        var to = new Vector3(40f, 0.5f, -12f);
        var turn = MathUtil.FromEuler(0f, 90f, 0f);
        crate.Teleport(to, turn);

        Assert.Equal(before + 1, crate.TeleportCount);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        Assert.Equal(Vector3.Zero, crate.AngularVelocity);
        Assert.True(Vector3.Distance(to, crate.Position) < 1e-4f, $"the physics has it at {crate.Position}");
        // A ray cast in the same frame already meets it there.
        Assert.True(e.Physics.Raycast(to + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(crate, hit.Rigidbody);
        // Frames shorter than a physics step: some draw it between steps; none may draw it anywhere else.
        for (int i = 0; i < 6; i++)
        {
            e.Step(0.007f);
            Assert.Equal(to.X, crate.Transform.Position.X, 2);
            Assert.Equal(to.Z, crate.Transform.Position.Z, 2);
        }
        e.Seconds(1f);
        Assert.Equal(to.X, crate.Transform.Position.X, 2);
        Assert.Equal(to.Z, crate.Transform.Position.Z, 2);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(turn, crate.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_kinematic_body_teleported_mid_glide_stays_where_it_was_put()
    {
        using var e = TestEngine.Create();
        var mover = PhysicsScene.Crate(e, Vector3.Zero);
        mover.IsKinematic = true;
        e.Step(TestEngine.Frame);
        // No step runs between this and the teleport, so the move is still pending when the body
        // is put elsewhere; if it were kept, the next steps would pull the body towards z = 1.
        mover.MovePosition(new Vector3(0f, 0f, 1f));
        mover.Teleport(new Vector3(10f, 0f, 0f), Quaternion.Identity);
        e.Seconds(0.2f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), mover.Transform.Position) < 1e-4f, $"it is at {mover.Transform.Position}");
    }

    [Fact]
    public void A_car_teleported_at_speed_starts_there_with_its_wheels_still()
    {
        using var e = TestEngine.Create();
        var car = TestCar.OnFlatGround(e);
        car.Throttle = 1f;
        while (car.SpeedKmh < 80f) e.Step(TestEngine.Frame);
        car.Throttle = 0f;

        var to = new Vector3(-60f, 0.3f, 0f);
        car.Body!.Teleport(to, Quaternion.Identity);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.AngularVelocity));
        e.Seconds(1.5f);

        // Wheels still spinning at 80 km/h would have dragged it off down the road.
        Assert.True(car.SpeedKmh < 1f, $"the car rolls at {car.SpeedKmh:0.0} km/h");
        Assert.True(Vector3.Distance(to, car.Body.Transform.Position) < 0.5f, $"it crept to {car.Body.Transform.Position}");
    }

    [Fact]
    public void A_pose_that_is_not_finite_is_refused_and_the_body_stays()
    {
        using var e = TestEngine.Create(out var log);
        var crate = PhysicsScene.Crate(e, new Vector3(1f, 2f, 3f));
        // Without gravity the body has no reason to leave (1, 2, 3), so the tight distance check
        // below shows only what the teleports did.
        crate.UseGravity = false;
        e.Step(TestEngine.Frame);
        crate.Teleport(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity);
        // The position is finite here; the rotation is the bad part, because default is the
        // quaternion (0, 0, 0, 0), which cannot be normalised to a rotation, unlike Identity.
        crate.Teleport(Vector3.Zero, default);
        e.Step(TestEngine.Frame);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), crate.Transform.Position) < 1e-4f);
        Assert.Equal(0, crate.TeleportCount);
        Assert.True(log.Contains("Rigidbody on 'crate': teleport to"));
    }
}
