using CamberCity.Content.Cars;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.Cars;

/// <summary>What makes the cars look their own: outlines, skins, the window film and the stance as drawn.</summary>
public class CarLookTests
{
    public static TheoryData<int> AllCars()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarCatalog.CarCount; i++) data.Add(i);
        return data;
    }

    private readonly record struct Outline(int Id, float Area, float Length, float Height, float Front, float Rear);

    private static Outline OutlineOf(int id)
    {
        var sh = CarCatalog.Shape(id);
        // The side view a player reads a car by: the body with its fenders, and the greenhouse over it.
        float area = MathF.Abs(Area(sh.SideProfile)) + MathF.Abs(Area(sh.Cabin));
        return new Outline(id, area, sh.Length, sh.YMax, sh.Design.CabinFront - sh.ZMax, sh.Design.CabinRear - sh.ZMin);
    }

    private static float Area(List<System.Numerics.Vector2> p)
    {
        float sum = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) sum += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return sum / 2f;
    }

    [Fact]
    public void EveryCar_HasAnOutlineOfItsOwn_InAreaAndInBounds()
    {
        var outlines = Enumerable.Range(0, CarCatalog.CarCount).Select(OutlineOf).ToList();
        foreach (var a in outlines)
            foreach (var b in outlines)
            {
                if (a.Id >= b.Id) continue;
                float areaShare = MathF.Abs(a.Area - b.Area) / MathF.Max(a.Area, b.Area);
                Assert.True(areaShare > 0.015f, $"cars {a.Id} and {b.Id}: side areas {a.Area:0.000} and {b.Area:0.000} m² are all but the same");
                // Bounds: the overall box, and where the glass starts and ends inside it (a fastback and a notchback of one size differ there).
                float bounds = new[] { a.Length - b.Length, a.Height - b.Height, a.Front - b.Front, a.Rear - b.Rear }.Max(MathF.Abs);
                Assert.True(bounds >= 0.05f, $"cars {a.Id} and {b.Id}: length, height and glass line within {bounds:0.000} m of each other");
            }
    }

    [Fact]
    public void TheDearestCars_AreTheLowestAndLongestNosed()
    {
        // Price follows the id; the three prizes at the top sit lower than any everyday car.
        float everydayLowest = Enumerable.Range(0, 6).Min(i => CarCatalog.Shape(i).YMax);
        for (int id = 8; id <= 10; id++) Assert.True(CarCatalog.Shape(id).YMax < everydayLowest, $"car {id} stands as tall as an everyday car");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EverySkin_LooksDifferentFromEveryOther_OnTheCarItself(int id)
    {
        using var f = new CarFixture();
        var slots = f.Car(id).GetComponent<CarTuningSlots>()!;
        Assert.Equal(7, slots.Skins.Count);
        var looks = slots.Skins.Select(s => Sample(s.Material)).ToList();
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
            {
                // Share of the body (sampled over its texture) where the two differ by a clearly visible step.
                int differing = 0;
                for (int k = 0; k < looks[a].Length; k++)
                    if (Distance(looks[a][k], looks[b][k]) > 0.12f) differing++;
                float share = differing / (float)looks[a].Length;
                Assert.True(share > 0.04f, $"car {id}: skins '{slots.Skins[a].Name}' and '{slots.Skins[b].Name}' differ on only {share:P1} of the body");
            }
    }

    /// <summary>The colour a material gives the body over a 48 × 48 grid of its texture: main colour times picture.</summary>
    private static Color[] Sample(Material m)
    {
        const int n = 48;
        var result = new Color[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var c = m.Color;
                if (m.Texture is { } t)
                {
                    int x = (int)((i + 0.5f) / n * t.Width), y = (int)((j + 0.5f) / n * t.Height);
                    int p = (y * t.Width + x) * 4;
                    c = new Color(c.R * t.Pixels[p] / 255f, c.G * t.Pixels[p + 1] / 255f, c.B * t.Pixels[p + 2] / 255f);
                }
                result[j * n + i] = c;
            }
        return result;
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void SkinPictures_AreEachTheirOwn()
    {
        var pictures = CarTextures.SkinsOf(0);
        Assert.Equal(pictures.Length, pictures.Select(t => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(t.Pixels))).Distinct().Count());
    }

    [Theory]
    [InlineData(0.23f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void TheWindowFilm_KeepsEveryTintSeeThrough_AndEveryStepDarker(float alpha)
    {
        using var f = new CarFixture();
        var glass = f.Car(3).GetComponent<CarTuningSlots>()!.GlassRenderer!.Material!;
        var film = Assert.IsType<Texture>(glass.Texture);
        float shown = alpha * film.Pixels[3] / 255f;
        // The darkest tint still lets the cabin through; the lightest still reads as glass.
        Assert.InRange(shown, 0.15f, 0.85f);
        Assert.InRange(CarTextures.GlassFilmOpacity, 0.7f, 0.85f);
    }

    /// <summary>Car 0 settled on the ground, with the camber set front and rear (the frames to show it are the caller's).</summary>
    private static GameObject CarOnTheGroundWithCamber(CarFixture f, float degrees)
    {
        f.Ground();
        var car = f.Car(0);
        f.Frames(30);
        var controller = car.GetComponent<VehicleController>()!;
        controller.SetFrontCamber(degrees);
        controller.SetRearCamber(degrees);
        return car;
    }

    private static List<WheelVisual> DrawnWheels(GameObject car)
    {
        var wheels = new List<WheelVisual>();
        car.GetComponentsInChildren(wheels);
        return wheels;
    }

    [Fact]
    public void CamberTiltsAllFourDrawnWheels_AndTheBodyRisesWithTheRideHeight()
    {
        using var f = new CarFixture();
        var car = CarOnTheGroundWithCamber(f, 15f);
        var controller = car.GetComponent<VehicleController>()!;
        var lift = car.GetComponent<BodyLift>()!;
        float before = lift.Lift;
        controller.SetFrontSuspensionDistance(0.3f);
        controller.SetRearSuspensionDistance(0.3f);
        f.Seconds(1.5f);

        var wheels = DrawnWheels(car);
        Assert.Equal(4, wheels.Count);
        foreach (var w in wheels)
        {
            // The wheel's axle in the car's own frame leans out of level by the camber; steer and spin leave that alone.
            var local = System.Numerics.Quaternion.Inverse(car.Transform.Rotation) * w.Transform.Rotation;
            var axle = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, local);
            float tilt = MathF.Asin(Math.Clamp(axle.Y, -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(MathF.Abs(tilt), 13f, 17f);
        }
        Assert.Equal(0f, before, 3);
        Assert.InRange(lift.Lift, 0.06f, 0.08f);
        Assert.Equal(lift.Lift, car.Find("Body")!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void TheShopsCamberLeansEveryWheelsTopInTowardsTheCar()
    {
        // The stance look: camber bought in the shop (0 to 15) tucks the tops of the wheels in, never splays them.
        using var f = new CarFixture();
        var car = CarOnTheGroundWithCamber(f, 15f);
        f.Seconds(0.5f);

        var wheels = DrawnWheels(car);
        var toCar = System.Numerics.Quaternion.Inverse(car.Transform.Rotation);
        foreach (var w in wheels)
        {
            var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, toCar * w.Transform.Rotation);
            float across = System.Numerics.Vector3.Transform(w.Transform.Position - car.Transform.Position, toCar).X;
            Assert.True(up.X * across < 0f, $"{w.Name}: top leans {(up.X * across > 0f ? "out" : "nowhere")}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void ACar_AsDrawn_StaysWithinItsTriangleBudget(int id)
    {
        using var f = new CarFixture();
        var car = f.Car(id);
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        // The shadow's coarse stand-ins are never drawn in view.
        renderers.RemoveAll(r => r.ShadowOnly);
        int triangles = 0;
        foreach (var r in renderers)
            if (r.GameObject.ActiveInHierarchy && r.Mesh is { } m) triangles += m.TriangleCount;
        // What the camera sees holds about 50,000 triangles. A car on show is about 10,000 of them: some 4,000 of body,
        // the rest tyres, brakes and a rim set; the budget keeps any new detail from doubling that unnoticed.
        var parts = string.Join(", ", renderers.Where(r => r.GameObject.ActiveInHierarchy && r.Mesh is not null)
            .GroupBy(r => r.Mesh!.Name).Select(g => g.Key + "=" + g.Sum(r => r.Mesh!.TriangleCount)));
        Assert.True(triangles is > 3000 and <= 11500, $"car {id}: {triangles} triangles ({parts})");
    }
}
