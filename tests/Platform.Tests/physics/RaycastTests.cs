/*
 * Checks rays and swept balls against boxes, spheres, capsules and meshes, and the filters that
 * leave colliders out. Street lays a car, a trigger zone and a wall in a row along z, so that each
 * filter setting uncovers the next object behind. Expected distances follow from centre, half size
 * and starting point. Most casts run without any step, as colliders can be found once they are
 * added; the test of moved still colliders steps, because the new placing is picked up there.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Ray casts: what they hit, and what the mask, the ignored body and the trigger flag leave out.</summary>
public class RaycastTests
{
    /// <summary>
    /// Along z at height 1 the car spans -0.5 to 0.5, the zone 4 to 6 and the wall 9.5 to 10.5. The
    /// wall alone is put on layer 3. The car has no gravity, so it would stay at that height.
    /// </summary>
    private static Engine Street(out Rigidbody car, out GameObject wall, out GameObject zone)
    {
        var e = TestEngine.Create();
        PhysicsScene.Ground(e);
        wall = e.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 1f, 10f);
        wall.Layer = 3;
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        zone = PhysicsScene.Zone(e, new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 2f));
        car = PhysicsScene.Crate(e, new Vector3(0f, 1f, 0f), name: "car");
        car.UseGravity = false;
        return e;
    }

    [Fact]
    public void Ray_reports_point_normal_distance_collider_and_body()
    {
        using var e = Street(out var car, out var wall, out _);

        // The direction is three units long, but the distance is still in metres: from z = -5 to
        // the car's face at -0.5 is 4.5.
        Assert.True(e.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ * 3f, 20f, out var hit));
        Assert.Same(car, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, -0.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The ray crosses the zone on its way, yet triggers are left out unless asked for, so the
        // wall at 9.5 - 2 = 7.5 is what it meets.
        Assert.True(e.Physics.Raycast(new Vector3(0f, 1f, 2f), Vector3.UnitZ, 20f, out hit));
        Assert.Same(wall, hit.GameObject);
        // The wall has a collider but no body, so the hit carries none.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(7.5f, hit.Distance, 3);

        Assert.False(e.Physics.Raycast(new Vector3(0f, 1f, 2f), Vector3.UnitZ, 7f, out _), "the wall is beyond the reach");
        Assert.False(e.Physics.Raycast(new Vector3(0f, 1f, 2f), Vector3.Zero, 7f, out _), "no direction, no hit");
    }

    /// <summary>
    /// The bits of the mask are layers. ~0 takes them all, ~(1 &lt;&lt; 0) drops layer 0 and with
    /// it the car, and 1 &lt;&lt; 0 keeps only that layer, so with the car ignored nothing is left
    /// and the wall on layer 3 is not seen. The last row lets triggers in, and the zone stands
    /// before the wall.
    /// </summary>
    [Theory]
    [InlineData(~0, false, false, "car")]
    [InlineData(~0, true, false, "wall")]
    [InlineData(~(1 << 0), false, false, "wall")]
    [InlineData(1 << 0, true, false, "")]
    [InlineData(~0, true, true, "zone")]
    public void Mask_ignored_body_and_trigger_flag_choose_what_the_ray_sees(int mask, bool ignoreCar, bool triggers, string expected)
    {
        using var e = Street(out var car, out _, out _);

        bool found = e.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 30f, out var hit, mask, ignoreCar ? car : null, triggers);

        // A miss is turned into an empty name, so hits and misses share one comparison.
        Assert.Equal(expected, found ? hit.GameObject.Name : "");
    }

    /// <summary>
    /// The distance is how far the ball's centre travels. From z = -5 the car's face is 4.5 away
    /// and the wall's 14.5; taking off the radius of 0.5 gives 4 and 14.
    /// </summary>
    [Theory]
    [InlineData(false, "car", 4f)]
    [InlineData(true, "wall", 14f)]
    public void A_swept_ball_stops_its_radius_short_of_what_it_meets_and_may_see_only_what_never_moves(bool staticOnly, string expected, float distance)
    {
        using var e = Street(out var car, out _, out _);
        // The zone (a trigger) lies across the way too; a sweep never stops at one.
        Assert.True(e.Physics.SphereCast(new Vector3(0f, 1f, -5f), 0.5f, Vector3.UnitZ * 2f, 30f, out var hit, staticOnly: staticOnly));
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.9f, $"the normal faces the ball ({hit.Normal})");

        // From z = 2 the ball would touch the wall after 9.5 - 2 - 0.5 = 7 m, one more than its
        // reach.
        Assert.False(e.Physics.SphereCast(new Vector3(0f, 1f, 2f), 0.5f, Vector3.UnitZ, 6f, out _), "the wall is beyond the reach");
        Assert.False(e.Physics.SphereCast(new Vector3(0f, 1f, -5f), 0.5f, Vector3.UnitZ, 30f, out _, layerMask: 1 << 5), "nothing on that layer");
        // Leaving out the car alone lets the ball through to the wall, even though moving bodies
        // are allowed here.
        Assert.True(e.Physics.SphereCast(new Vector3(0f, 1f, -5f), 0.5f, Vector3.UnitZ, 30f, out hit, ignore: car));
        Assert.Equal("wall", hit.GameObject.Name);
    }

    [Fact]
    public void Spheres_capsules_and_meshes_are_hit_where_their_surfaces_are()
    {
        using var e = TestEngine.Create();
        var ball = e.CreateObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 2f;
        var pole = e.CreateObject("pole");
        pole.Transform.Position = new Vector3(10f, 0f, 0f);
        // Height counts the round ends: 4 m puts the top at y = 2, so the ray from y = 10 below
        // travels 8. Ends added on top would make it 7.5.
        var capsule = pole.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;

        // A ramp of two triangles (counter-clockwise seen from above) rising from z = 20 to z = 30 by 5 m.
        var ramp = new Mesh("ramp")
        {
            Positions = [new(-5, 0, 0), new(5, 0, 0), new(5, 5, 10), new(-5, 5, 10)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        var rampObject = e.CreateObject("ramp");
        rampObject.Transform.Position = new Vector3(0f, 0f, 20f);
        rampObject.AddComponent<MeshCollider>().Mesh = ramp;

        var block = e.CreateObject("block");
        block.Transform.Position = new Vector3(30f, 0f, 0f);
        // Corners at -1 and 1 give a cube 2 m wide, whose top is at y = 1 once placed.
        var cube = new Mesh("cube")
        {
            Positions = [new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)],
            Indices = [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 0, 4, 5, 0, 5, 1, 3, 2, 6, 3, 6, 7, 0, 3, 7, 0, 7, 4, 1, 5, 6, 1, 6, 2],
        };
        var hull = block.AddComponent<MeshCollider>();
        hull.Mesh = cube;
        hull.Convex = true;

        // The ball's surface is at x = -2, eight metres from the start.
        Assert.True(e.Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, 50f, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(e.Physics.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, 50f, out hit));
        Assert.Equal(8f, hit.Distance, 3);
        // z = 25 is halfway up the ramp, where it is 2.5 m high, so the ray falls 7.5 m.
        Assert.True(e.Physics.Raycast(new Vector3(2f, 10f, 25f), -Vector3.UnitY, 50f, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Same(rampObject, hit.GameObject);
        // The slope rises 5 over 10, so its normal is (0, 2, -1) scaled to length 1, about (0,
        // 0.89, -0.45).
        Assert.True(hit.Normal.Y > 0.8f && hit.Normal.Z < -0.3f, $"the ramp faces up and back ({hit.Normal})");
        Assert.True(e.Physics.Raycast(new Vector3(30f, 10f, 0f), -Vector3.UnitY, 50f, out hit));
        // The convex hull gets a wider tolerance than the exact shapes above.
        Assert.Equal(9f, hit.Distance, 0.05f);
    }

    /// <summary>
    /// A still collider moved by code after it was placed: its own transform, its parent's, or a new parent. Still
    /// colliders are only placed again when something on their transform chain changed, so each way must be seen.
    /// </summary>
    [Theory]
    [InlineData("own")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("reparent")]
    [InlineData("parent scale")]
    public void A_still_collider_moved_by_code_is_hit_where_it_now_stands(string how)
    {
        using var e = TestEngine.Create();
        var top = e.CreateObject("top");
        var mid = e.CreateObject("mid", top);
        var post = e.CreateObject("post", mid);
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 1f);
        var elsewhere = e.CreateObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(0f, 0f, 20f);
        // Something that can move, far off: a world of still colliders alone is not stepped at all.
        PhysicsScene.Crate(e, new Vector3(100f, 50f, 100f)).UseGravity = false;
        e.Step(TestEngine.Frame);
        e.Step(TestEngine.Frame);
        Assert.True(e.Physics.Raycast(new Vector3(-10f, 1f, 0f), Vector3.UnitX, 30f, out var hit), "the post where it was put");
        // The post is 1 m wide around x = 0, so its face is at -0.5, which is 9.5 m from the
        // start. The same distance is expected after the move.
        Assert.Equal(9.5f, hit.Distance, 3);

        switch (how)
        {
            case "own": post.Transform.LocalPosition = new Vector3(0f, 0f, 20f); break;
            case "parent": mid.Transform.Position = new Vector3(0f, 0f, 20f); break;
            case "grandparent": top.Transform.Position = new Vector3(0f, 0f, 20f); break;
            // Without keepWorld the post keeps its local pose, which is zero, and so jumps to its
            // new parent at z = 20.
            case "reparent": post.SetParent(elsewhere, keepWorld: false); break;
            // The scale written is 1 on each axis, so the post keeps its size and the distance of
            // 9.5 still holds; the top object supplies the move.
            case "parent scale":
                mid.Transform.LocalScale = new Vector3(1f, 1f, 1f);
                top.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
                break;
        }
        e.Step(TestEngine.Frame);
        e.Step(TestEngine.Frame);

        // Checked as well as the new place, since a collider added there while still listed here
        // would pass the second cast alone.
        Assert.False(e.Physics.Raycast(new Vector3(-10f, 1f, 0f), Vector3.UnitX, 30f, out _), "nothing is left where the post stood");
        Assert.True(e.Physics.Raycast(new Vector3(-10f, 1f, 20f), Vector3.UnitX, 30f, out hit), "the post where it was moved");
        Assert.Same(post, hit.GameObject);
        Assert.Equal(9.5f, hit.Distance, 3);
    }
}
