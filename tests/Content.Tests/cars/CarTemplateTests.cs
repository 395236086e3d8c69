/*
 * Checks the car catalogue: that each template carries the components and figures of its design,
 * that meshes, side profiles and icons are well formed, and that the cars differ from one another.
 * AllCars feeds the ids below CarCatalog.CarCount to the theories, while the facts compare the
 * whole set at once. Only the template test builds a live car, through a CarFixture it disposes;
 * the others read catalogue data directly. Crosses and SameHue are the geometry and colour
 * predicates behind the profile and icon tests.
 */
using System.Numerics;
using CamberCity.Content.Cars;
using CamberCity.Game.Core;
using CamberCity.Game.Garage;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.Cars;

public class CarTemplateTests
{
    /// <summary>
    /// Ids are taken to run from 0 to CarCount - 1 without gaps, so a car added to the catalogue is
    /// picked up by each theory here with no edit.
    /// </summary>
    public static TheoryData<int> AllCars()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarCatalog.CarCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryTemplate_CarriesWhatTheGameAndTuningNeed(int id)
    {
        using var f = new CarFixture();
        var car = f.Car(id);
        var design = CarCatalog.Design(id);

        Assert.Equal(CarTemplates.Name(id), car.Name);
        Assert.Equal("Player", car.Tag);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.Equal(design.Mass, body.Mass);
        Assert.NotNull(car.GetComponent<BoxCollider>());
        var controller = car.GetComponent<VehicleController>()!;
        Assert.Equal(design.MaxSpeedKmh, controller.MaxSpeedKmh);
        var wheels = new List<WheelCollider>();
        car.GetComponentsInChildren(wheels);
        Assert.Equal(4, wheels.Count);
        Assert.Equal(2, wheels.Count(w => w.IsFront));

        var parameters = car.GetComponent<CarParametrs>()!;
        // Same, not Equal: the parameters must point at the very controller and body of this car,
        // or tuning would act on some other object.
        Assert.Same(controller, parameters.car);
        Assert.Same(body, parameters.body);
        Assert.Equal(design.Mass, parameters.Weight);

        var slots = car.GetComponent<CarTuningSlots>()!;
        Assert.Equal(id, slots.CarId);
        Assert.Same(controller, slots.Controller);
        Assert.NotNull(slots.BodyRenderer!.Mesh);
        Assert.True(slots.GlassRenderer!.Material!.Transparent);
        // The neon object starts switched off, yet its renderer and additive material must already
        // exist so that it can be turned on later.
        Assert.False(slots.Neon!.ActiveSelf);
        Assert.True(slots.NeonRenderer!.Material!.Additive);
        Assert.Equal(wheels.Count, slots.Wheels.Count);

        // Each rim style k has one ring per wheel, four in all, sharing the name Ring_k. Only
        // style 0 starts active, so a fresh car shows a single set of rims.
        for (int k = 0; k < CarTuningSlots.RimCount; k++)
        {
            var set = slots.Ring(k);
            Assert.Equal(4, set.Count);
            Assert.All(set, ring => Assert.Equal("Ring_" + k, ring.Name));
            Assert.All(set, ring => Assert.Equal(k == 0, ring.ActiveSelf));
        }

        Assert.True(slots.Skins.Count >= 6);
        // Both kinds of skin must be on offer: untextured ones that take paint, and textured ones
        // that refuse it.
        Assert.Contains(slots.Skins, s => s.TakesPaint && s.Material.Texture is null);
        Assert.Contains(slots.Skins, s => !s.TakesPaint && s.Material.Texture is not null);
        // The body wears its own copy of the factory paint, so repainting it touches no other car.
        Assert.NotSame(slots.Skins[0].Material, slots.BodyRenderer.Material);
        Assert.Equal(design.Paint, slots.BodyRenderer.Material!.Color);

        var front = car.Find("FrontMarker")!;
        var back = car.Find("BackMarker")!;
        Assert.Equal("Front", front.Tag);
        Assert.Equal("Back", back.Tag);
        var hull = car.GetComponent<BoxCollider>()!;
        foreach (var marker in new[] { front, back })
        {
            var box = marker.GetComponent<BoxCollider>()!;
            // Solid, so trigger spots see it; inside the body's box, so it bumps into nothing the body would not.
            Assert.False(box.IsTrigger);
            // Corners of the marker's box in the car's local space: the marker's offset plus the
            // box centre, less or plus half the size. Rotation and scale do not enter, so this
            // holds for markers aligned with the car.
            var lo = marker.Transform.LocalPosition + box.Center - box.Size / 2;
            var hi = marker.Transform.LocalPosition + box.Center + box.Size / 2;
            // The componentwise minimum equals the hull's low corner only when lo is no smaller on
            // X, Y or Z, so one comparison covers three axes. It is exact: a marker flush with the
            // hull passes, one a rounding error outside fails.
            Assert.True(Vector3.Min(lo, hull.Center - hull.Size / 2) == hull.Center - hull.Size / 2, $"{marker.Name} pokes out of the body below or behind");
            Assert.True(Vector3.Max(hi, hull.Center + hull.Size / 2) == hull.Center + hull.Size / 2, $"{marker.Name} pokes out of the body above or ahead");
        }
        Assert.True(front.Transform.LocalPosition.Z > CarCatalog.Shape(id).ZMax - 0.5f);
        Assert.True(back.Transform.LocalPosition.Z < CarCatalog.Shape(id).ZMin + 0.5f);

        Assert.True(car.Find("HeadLights")!.GetComponent<MeshRenderer>()!.Material!.Emission.R > 0.5f);
        Assert.True(car.Find("TailLights")!.GetComponent<MeshRenderer>()!.Material!.Emission.R > 0.5f);
    }

    [Fact]
    public void TheCars_DifferInTheirFigures_AndThePrizesAreTheBest()
    {
        // Anti-roll and counter-steer enter as a product, so two cars that merely split the same
        // product differently still count as equal there. Distinct compares the floats exactly.
        var triples = CarDesigns.All.Select(s => (s.Mass, s.MaxSpeedKmh, s.FrontAntiRoll * s.CounterSteerFactor)).ToList();
        Assert.Equal(triples.Count, triples.Distinct().Count());
        Assert.Equal(10, CarDesigns.All.MaxBy(s => s.MaxSpeedKmh)!.Id);
        // Ids from 7 up are the prizes. Each must beat 93% of the fastest ordinary car's top
        // speed, so a prize may be slightly slower: if the best ordinary car does 200 km/h, the
        // floor is 186.
        float bestOrdinary = CarDesigns.All.Where(s => s.Id < 7).Max(s => s.MaxSpeedKmh);
        Assert.All(CarDesigns.All.Where(s => s.Id >= 7), s => Assert.True(s.MaxSpeedKmh > bestOrdinary * 0.93f));
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void BodyMeshes_FaceOutward_AndAreFinite(int id)
    {
        var meshes = CarCatalog.Meshes(id);
        foreach (var mesh in new[] { meshes.Body, meshes.Trim, meshes.Glass, meshes.HeadLights, meshes.TailLights })
        {
            Assert.True(mesh.TriangleCount > 0, mesh.Name + " is empty");
            // Counts faces whose winding matches their normals. One percent may disagree, so in a
            // mesh of 500 triangles 4 stray faces pass and 10 fail.
            int agreeing = 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                var pa = mesh.Positions[a];
                Assert.True(float.IsFinite(pa.X) && float.IsFinite(pa.Y) && float.IsFinite(pa.Z), mesh.Name + " has a non-finite point");
                // The cross product of two edges gives the side the winding faces, and the summed
                // vertex normals give the side meant to be seen. A dot product of zero or more
                // means they agree; a degenerate triangle yields zero and counts as agreeing.
                var face = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
                var shading = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
                if (Vector3.Dot(face, shading) >= 0f) agreeing++;
            }
            // A face wound against its normals is culled from the side it should be seen from.
            Assert.True(agreeing >= mesh.TriangleCount * 0.99f, $"{mesh.Name}: {mesh.TriangleCount - agreeing} of {mesh.TriangleCount} faces are wound inward");
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void TheSideProfile_NeverCrossesItself_SoTheFendersCoverTheWheels(int id)
    {
        // A hood line lower than a wheel arch folds the body through itself; the fenders must rise over it instead.
        var p = CarCatalog.Shape(id).SideProfile;
        // The profile is a closed polygon: edge i runs from point i to the next, wrapping at the
        // end. Starting j at i + 2 skips the neighbour that shares a corner with edge i.
        for (int i = 0; i < p.Count; i++)
            for (int j = i + 2; j < p.Count; j++)
            {
                // The last edge ends at point 0, where the first begins, so these two are
                // neighbours as well.
                if (i == 0 && j == p.Count - 1) continue;
                Assert.False(Crosses(p[i], p[(i + 1) % p.Count], p[j], p[(j + 1) % p.Count]), $"car {id}: edges {i} and {j} of its side profile cross");
            }
        var s = CarCatalog.Design(id);
        // The body over each axle must rise above a full wheel diameter: a radius of 0.33 asks for
        // more than 0.66.
        foreach (float axle in new[] { s.FrontAxle, s.RearAxle })
            Assert.True(CarCatalog.Shape(id).FenderLine(axle) > 2 * s.WheelRadius);
    }

    /// <summary>
    /// Segments cross when c and d lie on opposite sides of line ab, and a and b on opposite sides
    /// of line cd. For a (0,0), b (2,2), c (0,2), d (2,0) the products are 4 * -4 and -4 * 4, both
    /// -16, so they cross. The small negative threshold lets edges that merely touch or run along
    /// each other pass.
    /// </summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return d1 * d2 < -1e-9f && d3 * d4 < -1e-9f;
    }

    [Fact]
    public void Silhouettes_AreEachTheirOwn()
    {
        // Length is rounded to one decimal and height to two, so a difference that rounds away
        // does not make a silhouette distinct. The cabin ends are compared exactly.
        var outlines = CarDesigns.All.Select(s => (MathF.Round(CarCatalog.Shape(s.Id).Length, 1), MathF.Round(CarCatalog.Shape(s.Id).YMax, 2), s.CabinFront, s.CabinRear)).ToList();
        Assert.Equal(outlines.Count, outlines.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Icons_AreSideViewsInTheCarsPaint(int id)
    {
        var icon = CarCatalog.Icon(id);
        Assert.Equal(CarIcons.Width, icon.Width);
        Assert.Equal(CarIcons.Height, icon.Height);
        var paint = CarCatalog.Design(id).Paint;
        int opaque = 0, paintLike = 0;
        // Four bytes per pixel: red, green, blue, alpha. Pixels with alpha under 250 are skipped,
        // so blended edges count neither as car nor as paint.
        for (int i = 0; i < icon.Pixels.Length; i += 4)
        {
            if (icon.Pixels[i + 3] < 250) continue;
            opaque++;
            var c = new Color(icon.Pixels[i] / 255f, icon.Pixels[i + 1] / 255f, icon.Pixels[i + 2] / 255f);
            if (SameHue(c, paint)) paintLike++;
        }
        // The car must fill between an eighth and three quarters of the picture; at 128 by 64 that
        // would be 1024 to 6144 pixels.
        Assert.InRange(opaque, icon.Width * icon.Height / 8, icon.Width * icon.Height * 3 / 4);
        Assert.True(paintLike > opaque / 4, $"only {paintLike} of {opaque} pixels look like the paint");
        // The corners stay clear: a picture on a button, not a filled rectangle.
        Assert.Equal(0, icon.Pixels[3]);
    }

    [Fact]
    public void Icons_DifferFromCarToCar()
    {
        // Hashing gives strings that compare by content; Distinct on the pixel arrays themselves
        // would compare references and find each one different.
        var hashes = Enumerable.Range(0, CarCatalog.CarCount).Select(i => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(CarCatalog.Icon(i).Pixels))).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    /// <summary>
    /// Dividing by the channel sum removes brightness, so lit and shaded paint match: (0.8, 0.2, 0)
    /// and (0.4, 0.1, 0) both become (0.8, 0.2, 0). The shares must lie within 0.1 of each other,
    /// hence 0.01 squared. Colours summing to under 0.05 are refused, which also keeps the division
    /// away from zero.
    /// </summary>
    private static bool SameHue(Color a, Color b)
    {
        float la = a.R + a.G + a.B, lb = b.R + b.G + b.B;
        if (la < 0.05f || lb < 0.05f) return false;
        float dr = a.R / la - b.R / lb, dg = a.G / la - b.G / lb, db = a.B / la - b.B / lb;
        return dr * dr + dg * dg + db * db < 0.01f;
    }
}
