/*
 * Checks how bodies behave over simulated time: falling, forces, kinematic motion, compounds,
 * teleports, interpolation, bouncing and removal. Tests build bodies through PhysicsScene or
 * Instantiate, step the engine by frames or by the 0.02 s physics step, and compare the result
 * with values worked out by hand. Transform.Position is the pose that is drawn, while a body's
 * Position is the physics pose, and the two differ only where interpolation is on. Writing the
 * transform moves the body, which several tests rely on. Vector2Comparer lets two coordinates be
 * compared within a distance.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Bodies: falling and resting, forces, kinematic moves, compounds, transforms and clean-up.</summary>
public class RigidbodyTests
{
    [Fact]
    public void Dropped_crate_lands_on_the_ground_rests_and_sleeps()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 3f, 0f));

        // Half a second of free fall covers about 1.2 m, which takes the centre from 3 to about
        // 1.8.
        e.Seconds(0.5f);
        Assert.True(crate.Transform.Position.Y < 2.5f, "it falls");
        e.Seconds(3f);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.True(crate.IsSleeping);
        var rest = crate.Transform.Position;
        e.Seconds(2f);
        // Compared without tolerance: a sleeping body must not creep at all.
        Assert.Equal(rest, crate.Transform.Position);
    }

    [Fact]
    public void Force_torque_and_impulse_change_velocities_by_mass_and_time()
    {
        using var e = TestEngine.Create();
        var a = PhysicsScene.Crate(e, new Vector3(0f, 10f, 0f), mass: 4f);
        var b = PhysicsScene.Crate(e, new Vector3(10f, 10f, 0f), mass: 4f);
        var c = PhysicsScene.Crate(e, new Vector3(20f, 10f, 0f), mass: 4f);
        // With gravity and angular drag off, only the applied impulse, force and torque shape the
        // checked velocities.
        foreach (var rb in new[] { a, b, c }) { rb.UseGravity = false; rb.AngularDrag = 0f; }
        e.Step(TestEngine.Frame);

        a.AddImpulse(new Vector3(8f, 0f, 0f));
        // An impulse acts at once, with no step between: 8 / 4 = 2 m/s.
        Assert.Equal(2f, a.Velocity.X, 3);

        // A force held for one second (every fixed step) gives F·t/m.
        for (int i = 0; i < 50; i++)
        {
            // Given again before each of the 50 steps of 0.02 s, one second in all. 12 N on 4 kg
            // then gives 12 · 1 / 4 = 3 m/s.
            b.AddForce(new Vector3(0f, 0f, 12f));
            c.AddTorque(new Vector3(0f, 1f, 0f));
            e.Step(0.02f);
        }
        Assert.Equal(3f, b.Velocity.Z, 2);
        // Unit cube of 4 kg: I = m·(1² + 1²)/12.
        Assert.Equal(1f / (4f * 2f / 12f), c.AngularVelocity.Y, 2);

        // A point on a turning body moves with the body's own velocity plus spin × offset, here
        // for a point half a metre along x from the centre of mass.
        var spin = c.AngularVelocity;
        var edge = c.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f);
        Assert.Equal(Vector3.Cross(spin, new Vector3(0.5f, 0f, 0f)) + c.Velocity, c.GetPointVelocity(edge));
    }

    [Fact]
    public void Velocity_set_while_building_is_kept_and_a_switched_off_body_comes_back_at_rest()
    {
        using var e = TestEngine.Create();
        var o = e.Instantiate("dart", b =>
        {
            b.AddComponent<SphereCollider>();
            var rb = b.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(3f, 0f, 0f);
        }, Vector3.Zero, Quaternion.Identity);
        var dart = o.GetComponent<Rigidbody>()!;
        e.Step(0.02f);
        Assert.Equal(3f, dart.Velocity.X, 4);
        // One step of 0.02 s at 3 m/s moves it 0.06 m.
        Assert.Equal(0.06f, dart.Transform.Position.X, 4);

        // Switched off and on with no step between, which is enough to lose the velocity, while
        // the position is kept.
        o.SetActive(false);
        o.SetActive(true);
        e.Step(0.02f);
        Assert.Equal(Vector3.Zero, dart.Velocity);
        Assert.Equal(0.06f, dart.Transform.Position.X, 4);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_moves_exactly_to_its_target_and_pushes_crates()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var crate = PhysicsScene.Crate(e, new Vector3(3f, 0.5f, 0f), mass: 5f);
        // Its centre starts at 0.6, so there is 0.1 m of air below it. Gravity would close that
        // gap within the first second if it acted.
        var pusher = PhysicsScene.Crate(e, new Vector3(0f, 0.6f, 0f), mass: 50f, name: "pusher");
        pusher.IsKinematic = true;
        e.Seconds(1f);
        Assert.Equal(0.6f, pusher.Transform.Position.Y, 4);

        var target = pusher.Transform.Position;
        // A hundred targets 0.04 m apart make 4 m at 2 m/s, which runs into the crate standing at
        // x = 3.
        for (int i = 0; i < 100; i++)
        {
            target += new Vector3(0.04f, 0f, 0f);
            pusher.MovePosition(target);
            e.Step(0.02f);
        }
        Assert.Equal(target, pusher.Transform.Position);
        // Both are 1 m wide, so touching centres are 1 m apart; 0.9 leaves room for slight
        // overlap.
        Assert.True(crate.Transform.Position.X > target.X + 0.9f, $"the crate was pushed ahead (crate {crate.Transform.Position.X}, pusher {target.X})");

        // Turned back into an ordinary body, it falls the last 0.1 m and rests at half its height.
        pusher.IsKinematic = false;
        e.Seconds(1.5f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)] // long enough at rest for the library to let it sleep
    public void A_kinematic_body_that_glided_is_found_by_rays_where_it_stopped_and_not_where_it_was(float restFirst)
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var car = PhysicsScene.Crate(e, new Vector3(0f, 1f, 0f), size: 2f, name: "car");
        car.IsKinematic = true;
        car.UseGravity = false;
        e.Seconds(restFirst + 0.1f);

        // Six metres along x over half a second, as a traffic car drives, then standing still.
        var target = car.Transform.Position;
        // 25 steps of 0.24 m are the 6 m, which takes the 2 m wide car wholly clear of its
        // starting place.
        for (int i = 0; i < 25; i++)
        {
            target += new Vector3(0.24f, 0f, 0f);
            car.MovePosition(target);
            e.Step(0.02f);
        }
        e.Seconds(0.5f);

        // The pose alone could be right while the ray search still held the old place, so the
        // casts below test both ends.
        Assert.Equal(target, car.Transform.Position);
        Assert.True(e.Physics.Raycast(target + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(car, hit.Rigidbody);
        Assert.Equal(4f, hit.Distance, 2); // the top of its two metres, from six up
        // This ray must still hit something, namely the ground, which has no body; finding the car
        // here would mean its old place was kept.
        Assert.True(e.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var old));
        Assert.Null(old.Rigidbody); // the ground where it started
    }

    /// <summary>
    /// The body sits on the parent and finds the colliders on its children. With equal density the
    /// centre of mass is the mean of the child positions weighted by volume.
    /// </summary>
    [Fact]
    public void Colliders_on_children_make_one_body_with_its_centre_of_mass_between_them()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var o = e.Instantiate("dumbbell", b =>
        {
            b.AddComponent<Rigidbody>().Mass = 2f;
            var left = b.CreateChild("left");
            left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            left.AddComponent<BoxCollider>();
            var right = b.CreateChild("right");
            right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            right.AddComponent<SphereCollider>().Radius = 0.5f;
            // A trigger on the body rides along but weighs nothing.
            var sensor = b.CreateChild("sensor");
            sensor.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            var s = sensor.AddComponent<BoxCollider>();
            s.IsTrigger = true;
        }, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var rb = o.GetComponent<Rigidbody>()!;
        e.Step(TestEngine.Frame);

        // Box volume 1, ball volume 0.52: the centre leans to the box.
        float ball = 4f / 3f * MathF.PI * 0.125f;
        // Worked out: (-1 + 0.524) / (1 + 0.524) is about -0.313, towards the box at x = -1.
        Assert.Equal((-1f + ball) / (1f + ball), rb.CenterOfMass.X, 3);
        // The sensor stands at z = 5, so any weight given to it would show here.
        Assert.Equal(0f, rb.CenterOfMass.Z, 4);
        // The trigger is included: it belongs to the body though it adds no mass.
        Assert.All(o.Children, c => Assert.Same(rb, c.GetComponent<Collider>()!.AttachedRigidbody));
        // The ground and the dumbbell: three child colliders add no bodies of their own.
        Assert.Equal(2, e.Physics.BodyCount);

        // A centre set by code replaces the computed one and must still hold after a step.
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        e.Step(TestEngine.Frame);
        Assert.Equal(new Vector3(0f, -0.2f, 0f), rb.CenterOfMass);
        Assert.Equal(o.Transform.TransformPoint(new Vector3(0f, -0.2f, 0f)).Y, rb.WorldCenterOfMass.Y, 3);

        e.Seconds(2f);
        Assert.Equal(0.5f, o.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f));
        e.Seconds(2f);
        // The crate has to be asleep first, since the move must also wake it; otherwise it would
        // hang at y = 4.
        Assert.True(crate.IsSleeping);

        crate.Transform.Position = new Vector3(5f, 4f, 0f);
        e.Step(0.02f);
        Assert.Equal(5f, crate.Transform.Position.X, 3);
        // One step of falling takes off only a few millimetres, so more than 0.1 m would mean it
        // did not start from where it was put.
        Assert.True(crate.Transform.Position.Y < 4f && crate.Transform.Position.Y > 3.9f, "it falls from where it was put");
        e.Seconds(2f);
        Assert.Equal(new Vector2(5f, 0.5f), new Vector2(crate.Transform.Position.X, crate.Transform.Position.Y), new Vector2Comparer(0.03f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_a_parent_carries_the_resting_body_below_it_along(bool moveParent)
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var holder = e.CreateObject("holder");
        // The holder is at the origin, so the crate's local and world poses agree when it is
        // attached.
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f));
        crate.GameObject.SetParent(holder);
        e.Seconds(2f);
        Assert.True(crate.IsSleeping);

        // Twice, so that a pose taken once is not taken for the one the body still has.
        for (int k = 1; k <= 2; k++)
        {
            // The first time, the holder's rise to y = 3 lifts the crate from 0.5 to 3.5, just as
            // the other branch does. The second time the holder's height stays the same, so the
            // crate is carried from x = 4 to x = 8 at ground level.
            if (moveParent) holder.Transform.Position = new Vector3(4f * k, 3f, 0f);
            else crate.Transform.Position = new Vector3(4f * k, 3.5f, 0f);
            e.Step(0.02f);
            Assert.Equal(4f * k, crate.Transform.Position.X, 3);
            e.Seconds(2f);
            Assert.Equal(new Vector2(4f * k, 0.5f), new Vector2(crate.Transform.Position.X, crate.Transform.Position.Y), new Vector2Comparer(0.03f));
        }
    }

    /// <summary>
    /// Frames of 0.005 s are a quarter of the physics step, so most frames run no step and the
    /// drawn pose must fill the gap.
    /// </summary>
    [Fact]
    public void Interpolated_body_is_drawn_between_its_last_two_steps()
    {
        using var e = TestEngine.Create();
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 0f, 0f));
        crate.UseGravity = false;
        crate.Interpolate = true;
        e.Step(0.02f);
        crate.Velocity = new Vector3(1f, 0f, 0f);

        // Quarter steps: the drawn x moves smoothly while the body moves in 2 cm jumps.
        var drawn = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            e.Step(0.005f);
            drawn.Add(crate.Transform.Position.X);
        }
        for (int i = 1; i < drawn.Count; i++) Assert.True(drawn[i] >= drawn[i - 1] - 1e-6f, "never goes back");
        // Dividing by the 0.02 m moved per step gives whole numbers at step poses. A value more
        // than 0.2 away from a whole one shows that a pose in between was drawn.
        Assert.Contains(drawn, x => MathF.Abs(x / 0.02f - MathF.Round(x / 0.02f)) > 0.2f);
        // The body's own position is the latest step, and the drawn one trails it by no more than
        // the 0.02 m of one step.
        Assert.True(crate.Position.X >= drawn[^1] - 1e-5f, "the physics leads the drawing");
        Assert.True(crate.Position.X - drawn[^1] <= 0.02f + 1e-5f, "by at most one step");
    }

    [Fact]
    public void An_interpolated_body_moved_by_code_between_physics_steps_stays_where_it_was_put()
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        var car = PhysicsScene.Crate(e, new Vector3(0f, 0.5f, 0f));
        car.Interpolate = true;
        e.Seconds(1f);

        // Frames shorter than a physics step: the first frames after the move run no step at all.
        car.Transform.Position = new Vector3(30f, 0.5f, 7f);
        // Three frames of 6 ms make 18 ms, less than one step of 20 ms. Blending from the old pose
        // would show x somewhere between 0 and 30.
        for (int i = 0; i < 3; i++)
        {
            e.Step(0.006f);
            Assert.Equal(30f, car.Transform.Position.X, 3);
        }
        e.Seconds(0.5f);
        // Half a second of real steps follows, to show that the physics took over the new place
        // too. Height is left out of the comparison.
        Assert.Equal(new Vector2(30f, 7f), new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void Destroyed_objects_and_scene_switches_leave_the_world_empty()
    {
        using var e = TestEngine.Create();
        e.Scenes.Register("yard", s =>
        {
            var g = s.CreateObject("ground", new Vector3(0f, -0.5f, 0f));
            g.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            for (int i = 0; i < 5; i++)
            {
                var c = s.CreateObject($"crate {i}", new Vector3(i * 2f, 1f, 0f));
                c.AddComponent<BoxCollider>();
                c.AddComponent<Rigidbody>();
                var z = s.CreateObject($"zone {i}", new Vector3(i * 2f, 1f, 5f));
                z.AddComponent<SphereCollider>().IsTrigger = true;
            }
        });
        e.Scenes.Register("empty", _ => { });
        e.Scenes.LoadScene("yard");
        e.Seconds(1f);
        // One ground, five crates and five zones: colliders without a rigidbody count as bodies
        // here too.
        Assert.Equal(11, e.Physics.BodyCount);

        var crate = e.ActiveScene.Find("crate 0")!;
        e.Destroy(crate);
        // No step lies between, so destroying, and switching off below, must take a body out at
        // once.
        Assert.Equal(10, e.Physics.BodyCount);
        e.ActiveScene.Find("zone 1")!.SetActive(false);
        Assert.Equal(9, e.Physics.BodyCount);

        e.Scenes.LoadScene("empty");
        // The switch happens in this step, and the old scene's bodies and shapes must be gone by
        // its end.
        e.Step(TestEngine.Frame);
        Assert.Equal(0, e.Physics.BodyCount);
        Assert.Equal(0, e.Physics.ShapeCount);
        Assert.False(e.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, out _));
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_warning()
    {
        using var e = TestEngine.Create(out var log);
        var crate = PhysicsScene.Crate(e, new Vector3(0f, 1f, 0f), mass: 3f);
        // Both bad values are turned down without an exception: the mass stays at 3 and each
        // leaves its own line in the log.
        crate.Mass = -1f;
        crate.AddForce(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(3f, crate.Mass);
        Assert.True(log.Contains("mass -1 is not positive"));
        Assert.True(log.Contains("is not finite"));
    }

    /// <summary>
    /// The bounds apply to rebound speed divided by impact speed. They are wide around 0.5 because
    /// speeds are read once per frame and not at the moment of contact.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.5f, 0.2f, 0.8f)]
    public void A_bouncy_body_dropped_on_the_ground_comes_back_up_by_its_restitution(float restitution, float lowest, float highest)
    {
        using var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        // The underside starts 3 m up, so it lands at about √(2 · 9.81 · 3) = 7.7 m/s.
        var ball = PhysicsScene.Crate(e, new Vector3(0f, 3.5f, 0f));
        ball.Restitution = restitution;
        ball.AngularDrag = 10f;
        float impact = 0f, rebound = 0f;
        for (int i = 0; i < 120; i++)
        {
            e.Step(TestEngine.Frame);
            // Falling speed is negative, so the minimum keeps the fastest fall. Upward speed is
            // counted only once a fall faster than 5 m/s has been seen.
            impact = MathF.Min(impact, ball.Velocity.Y);
            if (impact < -5f) rebound = MathF.Max(rebound, ball.Velocity.Y);
        }
        Assert.Equal(restitution, ball.Restitution);
        Assert.InRange(rebound / -impact, lowest, highest);
        // A value above the range is cut to 1 and not refused, unlike a negative mass.
        ball.Restitution = 7f;
        Assert.Equal(1f, ball.Restitution);
    }
}

/// <summary>
/// Treats two points as equal when they are no further apart than the tolerance, so one bound
/// covers both coordinates together.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// The same hash for all points, because two points within tolerance count as equal and equal
    /// values must share a hash.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
