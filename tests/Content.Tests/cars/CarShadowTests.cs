using System.Numerics;
using CamberCity.Content.Cars;
using CamberCity.Game.Driving;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Tests.Cars;

/// <summary>The car's shadow comes from its coarse stand-ins, which match the drawn car's outline and move with it.</summary>
public class CarShadowTests
{
    [Theory]
    [MemberData(nameof(CarTemplateTests.AllCars), MemberType = typeof(CarTemplateTests))]
    public void Only_the_shadow_stand_ins_cast_and_they_cover_the_drawn_car(int id)
    {
        using var f = new CarFixture();
        var car = f.Car(id);
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers, includeInactive: true);

        var casters = renderers.Where(r => r.CastShadows && r.Mesh is not null).ToList();
        Assert.Equal([CarCatalog.ShadowHullName, CarCatalog.ShadowWheelsName], casters.Select(r => r.GameObject.Name).Order());
        Assert.All(casters, r => Assert.True(r.ShadowOnly));
        Assert.All(casters, r => Assert.False(r.Materials[0].Transparent || r.Materials[0].Unlit));
        Assert.DoesNotContain(renderers, r => r.ShadowOnly && !r.CastShadows);
        // Far fewer triangles than the parts they stand for, or they save nothing.
        int drawn = renderers.Where(r => !r.ShadowOnly && r.GameObject.ActiveInHierarchy && r.Mesh is not null).Sum(r => r.Mesh!.TriangleCount);
        Assert.InRange(casters.Sum(r => r.Mesh!.TriangleCount), 50, drawn / 8);

        // The hull's outline is the car's, within a few centimetres each way (a turned or mis-scaled hull casts a
        // shadow that does not meet the car).
        var shape = CarCatalog.Shape(id);
        var hull = casters.Single(r => r.GameObject.Name == CarCatalog.ShadowHullName).Mesh!;
        AssertNear(new Vector3(-shape.Design.HalfWidth, shape.Design.GroundClearance, shape.ZMin), hull.BoundsMin, 0.12f);
        AssertNear(new Vector3(shape.Design.HalfWidth, shape.YMax, shape.ZMax), hull.BoundsMax, 0.12f);
        // The plain wheels stand where the drawn ones do.
        var wheels = casters.Single(r => r.GameObject.Name == CarCatalog.ShadowWheelsName).Mesh!;
        var tyres = renderers.Where(r => r.GameObject.Name == "Tyre").ToList();
        Assert.Equal(4, tyres.Count);
        foreach (var tyre in tyres)
        {
            var centre = Vector3.Transform(Vector3.Zero, tyre.Transform.LocalToWorld);
            Assert.InRange(centre.X, wheels.BoundsMin.X - 0.01f, wheels.BoundsMax.X + 0.01f);
            Assert.InRange(centre.Z, wheels.BoundsMin.Z - 0.01f, wheels.BoundsMax.Z + 0.01f);
        }
        Assert.InRange(wheels.BoundsMin.Y, -0.01f, 0.02f);

        // The hull rises with the bought ride height, as the body does.
        var lift = car.GetComponent<BodyLift>()!;
        Assert.Contains(lift.parts, t => t.GameObject.Name == CarCatalog.ShadowHullName);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.InRange(actual.X, expected.X - tolerance, expected.X + tolerance);
        Assert.InRange(actual.Y, expected.Y - tolerance, expected.Y + tolerance);
        Assert.InRange(actual.Z, expected.Z - tolerance, expected.Z + tolerance);
    }
}
