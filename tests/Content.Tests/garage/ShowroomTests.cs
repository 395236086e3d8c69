/*
 * Checks the showroom around the car: the reflection in the turntable plate, the still dressing,
 * the swaying spotlights and the block-letter sign. The reflection tests pair the car's renderers
 * with those under CarReflection and compare meshes, transforms and colours as the car changes.
 * The sight-line test gathers the triangles of the still meshes and uses Hits to try lines from
 * many camera positions to points on the car. The remaining tests guard the number of separate
 * still meshes, how far the lights move, and the sign's width and quad count.
 */
using System.Numerics;
using CamberCity.Content.Cars;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tests.Garage;

public class ShowroomTests
{
    private static ShowroomReflection Reflection(GarageFixture g) => g.Find("Reflection").GetComponent<ShowroomReflection>()!;

    /// <summary>
    /// Lists the renderers under a root in hierarchy order. The reflection test relies on that
    /// order to pair parts with copies, and passes includeInactive so that hidden ones keep their
    /// place.
    /// </summary>
    private static List<MeshRenderer> Renderers(GameObject root, bool includeInactive = false)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    [Fact]
    public void TheReflection_MirrorsEveryOpaquePartOfTheCarOnShow_InThePlate()
    {
        using var g = new GarageFixture();
        // Once the car has settled on its springs.
        g.Seconds(2f);
        var car = Assert.Single(g.Cars());
        var mirror = Reflection(g);
        Assert.Same(car, mirror.Car);

        // One copy per part, in the car's own order; the see-through parts' copies are not shown, nor the shadow's
        // stand-ins, which are never drawn in view.
        var parts = Renderers(car, includeInactive: true);
        var copies = Renderers(g.Find("CarReflection"), includeInactive: true);
        // The parts that should be mirrored: with a mesh, opaque by their first material, drawn in
        // view and active.
        var opaque = parts.Where(r => r.Mesh is not null && !r.Materials[0].Transparent && !r.ShadowOnly && r.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(opaque);
        Assert.True(opaque.Count < parts.Count, "the car has glass, which is not reflected");
        // Counted in two ways: by the mirror's own tally and by the copies actually active in the
        // scene.
        Assert.Equal(opaque.Count, mirror.VisibleParts);
        Assert.Equal(opaque.Count, copies.Count(c => c.GameObject.ActiveInHierarchy));
        float h = ShowroomBuilder.TurntableTop;
        for (int i = 0; i < parts.Count; i++)
        {
            var source = parts[i];
            var copy = copies[i];
            Assert.Equal(opaque.Contains(source), copy.GameObject.ActiveInHierarchy);
            if (!copy.GameObject.ActiveInHierarchy) continue;
            // The copy shares the part's vertex array, so the mirroring has to come from its
            // transform and its index order.
            Assert.Same(source.Mesh!.Positions, copy.Mesh!.Positions);
            // A point of the part lands where the plate mirrors it, and each face is turned round.
            var local = source.Mesh.Positions[source.Mesh.Indices[0]];
            var seen = Vector3.Transform(local, copy.Transform.LocalToWorld);
            var real = Vector3.Transform(local, source.Transform.LocalToWorld);
            Assert.Equal(real.X, seen.X, 3);
            // Mirrored about the plate's height h: a point 0.5 above the plate is seen 0.5 below
            // it, and X and Z stay put.
            Assert.Equal(2f * h - real.Y, seen.Y, 3);
            Assert.Equal(real.Z, seen.Z, 3);
            // Mirroring reverses a triangle's winding, which would turn its front away from the
            // camera. Swapping the last two indices turns it back.
            Assert.Equal(source.Mesh.Indices[1], copy.Mesh.Indices[2]);
            Assert.Equal(source.Mesh.Indices[2], copy.Mesh.Indices[1]);
            // The copy is an image of the car, so it is neither lit again nor allowed to throw a
            // shadow.
            Assert.True(copy.Materials[0].Unlit);
            Assert.False(copy.CastShadows);
        }
    }

    [Fact]
    public void TheReflection_FollowsTheCarFromViewToView_AndKeepsInStepWithItsPaint()
    {
        using var g = new GarageFixture();
        g.Frames(2);
        var mirror = Reflection(g);

        g.Click("Shop");
        g.Frames(1);
        var forSale = Assert.Single(g.Cars());
        Assert.Same(forSale, mirror.Car);
        g.ClickRow(g.Shop.Prefabs, 4);
        g.Frames(1);
        var fifth = Assert.Single(g.Cars());
        // Choosing another row brings in a new car object, so the mirror has to let go of the old
        // one.
        Assert.NotSame(forSale, fifth);
        Assert.Same(fifth, mirror.Car);
        int opaque = Renderers(fifth).Count(r => r.Mesh is not null && !r.Materials[0].Transparent && !r.ShadowOnly);
        // Copies left from a car with more parts are hidden, not drawn in the air.
        Assert.Equal(opaque, mirror.VisibleParts);
        Assert.Equal(opaque, Renderers(g.Find("CarReflection")).Count(r => r.GameObject.ActiveInHierarchy));

        g.Click("My cars");
        g.Click("Tuning");
        g.Frames(1);
        var tuned = Assert.Single(g.Cars());
        Assert.Same(tuned, mirror.Car);
        // The body is picked by size, as the opaque part with the most triangles, so the test does
        // not depend on part names.
        var body = Renderers(tuned).Where(r => r.Mesh is not null && !r.Materials[0].Transparent && !r.ShadowOnly).MaxBy(r => r.Mesh!.TriangleCount)!;
        body.Materials[0].Color = new Color(0.2f, 0.6f, 1f);
        g.Frames(1);
        // The shared vertex array identifies the copy that belongs to the body.
        var copy = Renderers(g.Find("CarReflection")).First(r => r.GameObject.ActiveInHierarchy && ReferenceEquals(r.Mesh!.Positions, body.Mesh!.Positions));
        // A copy's colour is the paint times the mirror's brightness, channel by channel, and it
        // follows a change within a frame.
        Assert.Equal(0.2f * mirror.Brightness, copy.Materials[0].Color.R, 3);
        Assert.Equal(0.6f * mirror.Brightness, copy.Materials[0].Color.G, 3);
        Assert.Equal(1f * mirror.Brightness, copy.Materials[0].Color.B, 3);
    }

    [Fact]
    public void NoDressing_ComesBetweenTheOrbitCameraAndTheCar_FromAnywhereItCanBe()
    {
        using var g = new GarageFixture();
        var orbit = g.Camera;
        // Every still mesh of the room but the floor, the plate and the well (which lie below every sight line).
        var triangles = new List<(Vector3 a, Vector3 b, Vector3 c, string name)>();
        foreach (var root in g.Scene.Roots)
            foreach (var r in Renderers(root))
            {
                // The car is not static, so it is not taken for an obstacle to itself.
                if (!r.IsStatic || r.Mesh is null) continue;
                var m = r.Mesh;
                var world = r.Transform.LocalToWorld;
                for (int i = 0; i + 2 < m.Indices.Length; i += 3)
                {
                    var a = Vector3.Transform(m.Positions[m.Indices[i]], world);
                    var b = Vector3.Transform(m.Positions[m.Indices[i + 1]], world);
                    var c = Vector3.Transform(m.Positions[m.Indices[i + 2]], world);
                    // Drops a triangle only when its highest corner is less than 1 cm above the
                    // plate; one that reaches higher at any corner stays.
                    if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < ShowroomBuilder.TurntableTop + 0.01f) continue;
                    triangles.Add((a, b, c, r.GameObject.Name));
                }
            }
        Assert.NotEmpty(triangles);

        var target = orbit.targetObject!.Position;
        // The camera's target, four points 1.9 m out from the middle at half a metre up, and one
        // 1.4 m above the middle: roughly the car's extent from any side.
        Vector3[] carPoints = [target, new(1.9f, 0.5f, 0), new(-1.9f, 0.5f, 0), new(0, 0.5f, 1.9f), new(0, 0.5f, -1.9f), new(0, 1.4f, 0)];
        var blocked = new List<string>();
        // Four distances, five pitches and sixty headings make 1,200 camera positions. The small
        // slack on the limits keeps rounding from losing the last step.
        for (float distance = orbit.minDistance; distance <= orbit.maxDistance + 1e-3f; distance += (orbit.maxDistance - orbit.minDistance) / 3f)
            for (float pitch = orbit.yMinLimit; pitch <= orbit.yMaxLimit + 1e-3f; pitch += (orbit.yMaxLimit - orbit.yMinLimit) / 4f)
                for (int yaw = 0; yaw < 360; yaw += 6)
                {
                    // The camera looks along +Z turned by pitch and yaw, so it sits that far back
                    // from the target.
                    var eye = target - Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(pitch, yaw, 0f)) * distance;
                    foreach (var point in carPoints)
                        foreach (var (a, b, c, name) in triangles)
                            if (Hits(eye, point, a, b, c))
                            {
                                blocked.Add($"{name} from yaw {yaw}, pitch {pitch:0}, {distance:0.0} m");
                                // One hit is enough for this point; the loop moves on to the next
                                // point from the same position.
                                break;
                            }
                }
        // Several points can report the same obstacle and view, so repeats are dropped, and ten
        // are enough for a readable failure.
        Assert.Empty(blocked.Distinct().Take(10));
    }

    [Fact]
    public void TheRoomsStillDressing_IsOneMeshPerKindOfMaterial()
    {
        using var g = new GarageFixture();
        var still = g.Scene.Roots.SelectMany(o => Renderers(o)).Where(r => r.IsStatic).ToList();
        Assert.NotEmpty(still);
        // Two still meshes drawn the same way could have been one draw.
        var kinds = still.GroupBy(r =>
        {
            // Two still renderers that agree in all these values could share a mesh, so each
            // combination may occur once. Shadow casting is part of it because merged meshes would
            // have to share that setting.
            var m = r.Materials[0];
            return (m.Unlit, m.Transparent, m.Additive, m.ClearCoat, m.Glossiness, m.Texture, m.Color, m.Emission, r.CastShadows);
        });
        Assert.All(kinds, k => Assert.Single(k));
    }

    [Fact]
    public void TheSpotLights_DriftALittle_AboutTheirAim()
    {
        using var g = new GarageFixture();
        // Roots without the component give null, which OfType drops.
        var spots = g.Scene.Roots.Select(o => o.GetComponent<ShowroomSpotSway>()).OfType<ShowroomSpotSway>().ToList();
        Assert.Equal(4, spots.Count);
        var before = spots.Select(s => s.Transform.Forward).ToList();
        g.Seconds(2f);
        for (int i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            var now = s.Transform.Forward;
            // The angle in degrees between the old and new directions. Rounding can push the dot
            // product of unit vectors just past 1, where Acos gives NaN, hence the clamp.
            float moved = MathF.Acos(Math.Clamp(Vector3.Dot(before[i], now), -1f, 1f)) * 180f / MathF.PI;
            // The lower bound proves that the light moves, the upper that it only drifts.
            Assert.InRange(moved, 0.05f, 8f);
            // Still aimed where it says, and that no further from its rest than its reach.
            var toAim = Vector3.Normalize(s.AimNow - s.Transform.Position);
            // A dot product above 0.9999 means the light points within about 0.8 degrees of its
            // present aim.
            Assert.True(Vector3.Dot(toAim, now) > 0.9999f);
            var off = s.AimNow - s.Aim;
            Assert.InRange(MathF.Abs(off.X), 0f, s.Reach.X + 1e-4f);
            // Reach is a pair on the floor plane: its Y limits the movement along Z.
            Assert.InRange(MathF.Abs(off.Z), 0f, s.Reach.Y + 1e-4f);
        }
    }

    /// <summary>
    /// A letter takes five cells and a gap, a space three, and the gap after the last letter is
    /// dropped: ten letters give 60, the space makes 63, less one is 62. Empty text must give 0,
    /// not -1.
    /// </summary>
    [Theory]
    [InlineData("CAMBER CITY", 62)]
    [InlineData("A", 5)]
    [InlineData("", 0)]
    public void BlockLetters_TakeFiveCellsAndAGap_AndASpaceThree(string text, int cells)
    {
        Assert.Equal(cells, ShowroomDressing.TextCells(text));
    }

    [Fact]
    public void BlockLetters_WithoutAGlyph_AreRefusedWhenTheRoomIsBuilt()
    {
        var mb = new Content.Art.MeshBuilder();
        Assert.Throws<ArgumentException>(() => ShowroomDressing.Letters(mb, "CITY?", Vector3.Zero, Vector3.UnitX, 0.1f, Color.White));
        // One quad for each row's run of lit cells: the I has its bar, five strokes and its foot.
        Assert.Equal(7, ShowroomDressing.Letters(mb, "I", Vector3.Zero, Vector3.UnitX, 0.1f, Color.White));
    }

    /// <summary>
    /// Whether the segment from p to q crosses the triangle through its front (Möller–Trumbore), ends excluded: a face
    /// seen from behind is not drawn, so it hides nothing (the camera at its highest and farthest is in the ceiling).
    /// </summary>
    private static bool Hits(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        // Left unnormalised, so that t below runs from 0 at p to 1 at q.
        var dir = q - p;
        var e1 = b - a;
        var e2 = c - a;
        var h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        // The determinant is positive when the segment meets the front, negative from behind and
        // near zero when parallel. For corners (0,0,0), (1,0,0), (0,1,0) and a segment from
        // (0.25,0.25,1) to (0.25,0.25,-1) it is 2, then u and v are 0.25 and t is 0.5: a hit.
        // Reversed, it is -2 and there is none.
        if (det < 1e-9f) return false;
        float inv = 1f / det;
        var s = p - a;
        float u = Vector3.Dot(s, h) * inv;
        // u and v are the weights of corners b and c; outside 0 to 1, or adding up to more than 1,
        // the crossing misses the triangle.
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, qv) * inv;
        // The margin at both ends keeps a surface that merely touches the camera or the car point
        // from counting as in the way.
        return t > 1e-4f && t < 1f - 1e-4f;
    }
}
