/*
 * Checks the assembled city scene: a test builds a CityFixture, finds objects by name and compares
 * them with the layout in CityMap.Default. Covered are the spawned car and what is wired to it,
 * the ride stats window, the solid colliders, the return of a car that has left the world, and the
 * drawing cost. Tests that change something step the engine before they assert, because the scene
 * reacts during a step. The drawing test does its own culling in VisibleTriangles, while IsUnder
 * keeps the player's car, missions, pickups and props out of its count.
 */
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tests.City;

public class CitySceneTests
{
    [Fact]
    public void The_chosen_car_stands_at_the_spawn_point_and_the_city_is_wired_around_it()
    {
        using var f = new CityFixture(traffic: false);
        var spawn = f.Find("SpawnPoint").GetComponent<VehicleSpawnCity>()!;
        var car = spawn.SpawnedCar;
        Assert.NotNull(car);
        Assert.Equal("0_Car", car!.Name);
        var expected = CityMap.Default.Spawn.Position;
        // Only X and Z are compared, so the height at which the car rests on its wheels does not
        // matter.
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(expected.X, expected.Z)) < 1f);
        // Needed before the next check, because Assert.All passes on an empty list and would hide
        // a missing camera link.
        Assert.NotEmpty(spawn._lookAt);
        Assert.All(spawn._lookAt, l => Assert.Same(car.Transform, l.Target));
        Assert.NotNull(f.Find("Missions"));
        Assert.False(f.Find("TrafficContainer").ActiveSelf);
        Assert.NotNull(f.Engine.Ui.FindButton("Garage"));
    }

    [Fact]
    public void The_ride_stats_button_opens_the_totals_of_the_car()
    {
        // Only the distance is seeded, so the driven text must show 2.5 while the jump text must
        // show zero.
        using var f = new CityFixture(seed: s => s.SetFloat("0TraveledKM", 2.5f));
        // The window has to start closed, otherwise the check after the click would prove nothing.
        Assert.False(f.Find("RideStats").ActiveSelf);
        Assert.True(f.Engine.Ui.FindButton("Ride Stats")!.Click());
        f.Frames(1);
        Assert.True(f.Find("RideStats").ActiveSelf);
        var values = f.Find("RideStats").GetComponent<RideDashboardValue>()!;
        Assert.Equal(RideDashboardValue.Format(2.5f), values._driveText!.Text);
        Assert.Equal(RideDashboardValue.Format(0f), values._jumpText!.Text);
    }

    [Fact]
    public void Every_solid_thing_has_a_collider_and_static_colliders_stay_coarse()
    {
        using var f = new CityFixture();
        // The city's own solid statics (mission zones are triggers and belong to the missions).
        var colliders = f.Find("City").GetComponentsInChildrenList<Collider>();
        // Static here means solid and with no Rigidbody found through the parents, which leaves
        // triggers and moving bodies out of the count.
        var statics = colliders.Where(c => !c.IsTrigger && c.GetComponentInParent<Rigidbody>() is null).ToList();
        Assert.InRange(statics.Count, 100, 500);
        var map = CityMap.Default;
        var boxes = statics.OfType<BoxCollider>().ToList();
        foreach (var b in map.Buildings)
        {
            // The map gives a building's centre at its base, so the box sits half a height higher:
            // a 20 m building standing at Y 0 needs a box centred at Y 10.
            var centre = b.Centre + new Vector3(0, b.Height / 2f, 0);
            Assert.Contains(boxes, c => Vector3.Distance(c.Transform.Position, centre) < 0.01f
                && MathF.Abs(c.Size.Y - b.Height) < 0.01f && MathF.Abs(c.Size.X - b.Size.X) < 0.01f);
            // Down onto the roof: the ray meets the building's box first.
            Assert.True(f.Engine.Physics.Raycast(b.Centre + new Vector3(0, 200, 0), -Vector3.UnitY, 300f, out var hit), b.Block);
            // The roof is the base height plus the building's height. A higher hit would mean
            // something solid lies over the roof, a lower one that the box is too short.
            Assert.InRange(hit.Point.Y, b.Centre.Y + b.Height - 0.01f, b.Centre.Y + b.Height + 0.01f);
        }
        var takeoff = map.GetSpot("Jump.Takeoff");
        // Looks straight down from 10 m above a point 6 m along the takeoff's forward direction.
        // The surface must lie 0.8 to 1.4 m up, so flat ground at height 0 would fail.
        Assert.True(f.Engine.Physics.Raycast(takeoff.Position + takeoff.Forward * 6f + new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var rampHit));
        Assert.InRange(rampHit.Point.Y, 0.8f, 1.4f);
        // The ground under the spawn point is clear: nothing between the car and the open road ahead.
        var spot = map.Spawn;
        // The mask holds only the World layer's bit, so colliders on other layers cannot block the
        // ray. It runs half a metre above the spawn height for 13 m.
        Assert.False(f.Engine.Physics.Raycast(spot.Position + new Vector3(0, 0.5f, 0), spot.Forward, 13f, out _, 1 << CityLayers.World));
    }

    [Fact]
    public void A_car_that_falls_out_of_the_world_is_brought_back_to_the_spawn_point()
    {
        using var f = new CityFixture();
        var car = f.Find("SpawnPoint").GetComponent<VehicleSpawnCity>()!.SpawnedCar!;
        var spawn = f.Find("SpawnPoint").Transform.Position;
        // Teleports go through the next physics step, so step once at the physics rate right after.
        car.Transform.Position = new Vector3(0, -30, 0);
        f.Engine.Step(0.02f);
        f.Frames(2);
        Assert.True(Vector3.Distance(car.Transform.Position, spawn) < 0.5f, $"car at {car.Transform.Position}");
        // The second way out: 20 m past the edge at a normal height, so the fall check cannot be
        // what brings the car back.
        car.Transform.Position = new Vector3(CityLayout.WorldEdge + 20f, 1, 0);
        f.Engine.Step(0.02f);
        f.Frames(2);
        Assert.True(Vector3.Distance(car.Transform.Position, spawn) < 0.5f, $"car at {car.Transform.Position}");
        // Exactly one reset for each of the two excursions; a car reset again on a following frame
        // would push the count higher.
        Assert.Equal(2, f.Find("WorldBounds").GetComponent<WorldBounds>()!.Resets);
    }

    [Fact]
    public void The_city_draws_in_a_few_hundred_calls_and_the_chase_view_stays_within_the_triangle_budget()
    {
        using var f = new CityFixture(traffic: true);
        var renderers = f.Engine.FindObjectsOfType<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh is not null).ToList();
        // The streets and the traffic; the player's car, the missions' zones and props, the money pickups and the
        // breakable verge props come on top.
        var missions = f.Find("Missions");
        var pickups = f.Find("MoneyZones");
        var props = f.Find("CityProps");
        var player = f.Find("SpawnPoint").GetComponent<VehicleSpawnCity>()!.SpawnedCar!;
        var city = renderers.Where(r => !IsUnder(r.GameObject, missions) && !IsUnder(r.GameObject, pickups)
            && !IsUnder(r.GameObject, props) && !IsUnder(r.GameObject, player)).ToList();
        Assert.InRange(city.Count, 50, 250);
        var map = CityMap.Default;
        // Look from behind the car at a few places and in every direction.
        int worst = 0;
        // Four places times eight headings 45 degrees apart give 32 views, and only the heaviest
        // counts. The lower bound on the result guards against a culling mistake that finds almost
        // nothing visible.
        foreach (var place in new[] { map.Spawn.Position, map.GetSpot("Plaza").Position, map.GetSpot("Intersection.2.3").Position, map.GetSpot("Intersection.0.0").Position })
            for (int k = 0; k < 8; k++)
            {
                // For k = 2 the heading is (1, 0, 0), which puts the eye 8 m back along X and 2.2
                // m up. Aiming at a point 1 m above the place tilts the view down by about 8.5
                // degrees.
                var fwd = new Vector3(MathF.Sin(k * MathF.PI / 4f), 0, MathF.Cos(k * MathF.PI / 4f));
                var eye = place + new Vector3(0, 2.2f, 0) - fwd * 8f;
                worst = Math.Max(worst, VisibleTriangles(city, eye, Vector3.Normalize(place + new Vector3(0, 1f, 0) - eye), 70f, 16f / 9f, 500f));
            }
        // The city's share of the ~50,000 a frame may show, with room left for the player's car and the missions.
        Assert.InRange(worst, 5000, 36000);
    }

    /// <summary>
    /// Walks up the parent chain starting with the object itself, so the root counts as being under
    /// itself.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Triangles of the renderers whose bounds touch the view (as the renderer culls: spheres against the frustum, draw distances).</summary>
    private static int VisibleTriangles(List<MeshRenderer> renderers, Vector3 eye, Vector3 fwd, float fov, float aspect, float far)
    {
        var view = Matrix4x4.CreateLookAt(eye, eye + fwd, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, 0.1f, far);
        var m = view * proj;
        // The six frustum planes, read from the matrix columns because System.Numerics multiplies
        // row vectors from the left. A point is inside when all six give zero or more. The near
        // plane is the third column alone, since depth runs from 0 to 1 rather than from -1 to 1.
        var planes = new[]
        {
            new Vector4(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new Vector4(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new Vector4(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new Vector4(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new Vector4(m.M13, m.M23, m.M33, m.M43),
            new Vector4(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
        int tris = 0;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2f, world);
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2f;
            // A draw distance of zero or less means no limit. Otherwise the radius is added, so a
            // mesh with limit 100 and radius 5 is dropped only when its centre is more than 105 m
            // away.
            if (r.DrawDistance > 0f && Vector3.Distance(centre, eye) > r.DrawDistance + radius) continue;
            bool inside = true;
            foreach (var p in planes)
            {
                float len = new Vector3(p.X, p.Y, p.Z).Length();
                // The planes are not normalised, so dividing by the normal's length turns the
                // result into metres. With radius 5, a centre 3 m outside a plane still counts and
                // one 6 m outside does not. Near the corners this can keep a sphere that is really
                // out of view, so the count errs upwards.
                if ((Vector3.Dot(new Vector3(p.X, p.Y, p.Z), centre) + p.W) / len < -radius) { inside = false; break; }
            }
            if (inside) tris += mesh.TriangleCount;
        }
        return tris;
    }
}
