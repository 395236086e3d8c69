using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>
/// The small things of the street, modelled low-poly around their own origin (on the ground, facing
/// +z) and placed with the builder's matrix: trees, lamps, benches, bins, cones, barriers, planters,
/// the fountain, the pond, statues, billboards and the car-park booth.
/// </summary>
internal static class PropArt
{
    /// <summary>Height of a lamp's head, where its glow sits.</summary>
    public const float LampHeight = 6.2f;
    public const float BillboardHeight = 4.6f;
    public const float StatuePlinth = 1.6f;

    /// <summary>Places the builder at a prop's spot and heading.</summary>
    public static void Place(MeshBuilder mb, in PropPlan p, float scale = 1f) =>
        mb.Matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(p.Heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);

    public static void Tree(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p, p.Scale);
        int seed = (int)(p.Position.X * 13f + p.Position.Z * 7f);
        var leaves = CityPalette.Leaves[(seed & 0x7fffffff) % CityPalette.Leaves.Length];
        mb.AddCylinderY(Vector3.Zero, 0.2f, 0.14f, 2.4f, 5, CityPalette.Trunk, capTop: false);
        mb.AddSphere(new Vector3(0, 3.2f, 0), 1.7f, 3, 6, leaves, new Vector3(1f, 0.85f, 1f));
        mb.AddSphere(new Vector3(0.7f, 4.2f, 0.3f), 1.15f, 3, 5, leaves * 1.08f);
        mb.AddSphere(new Vector3(-0.5f, 4.5f, -0.4f), 0.95f, 2, 5, leaves * 0.92f);
        mb.Matrix = Matrix4x4.Identity;
    }

    /// <summary>A lamp post with an arm reaching over the road; the head goes into the glow mesh.</summary>
    public static void Lamp(MeshBuilder mb, MeshBuilder glow, in PropPlan p)
    {
        Place(mb, p);
        mb.AddCylinderY(Vector3.Zero, 0.16f, 0.16f, 0.5f, 6, CityPalette.Metal);
        mb.AddCylinderY(new Vector3(0, 0.5f, 0), 0.09f, 0.07f, LampHeight - 0.3f, 5, CityPalette.Metal, capTop: false);
        mb.AddBox(new Vector3(0, LampHeight + 0.1f, 0.75f), new Vector3(0.1f, 0.1f, 1.6f), CityPalette.Metal);
        mb.AddBox(new Vector3(0, LampHeight + 0.05f, 1.55f), new Vector3(0.42f, 0.16f, 0.7f), CityPalette.Metal);
        mb.Matrix = Matrix4x4.Identity;
        Place(glow, p);
        glow.AddBox(new Vector3(0, LampHeight - 0.05f, 1.55f), new Vector3(0.34f, 0.06f, 0.6f), Color.White);
        glow.Matrix = Matrix4x4.Identity;
    }

    public static void Bench(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p);
        mb.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), CityPalette.Wood);
        mb.AddBox(new Vector3(0, 0.78f, -0.23f), new Vector3(1.8f, 0.35f, 0.06f), CityPalette.Wood);
        foreach (float x in new[] { -0.75f, 0.75f })
            mb.AddBox(new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.46f), CityPalette.Metal);
        mb.Matrix = Matrix4x4.Identity;
    }

    public static void Bin(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p);
        mb.AddCylinderY(Vector3.Zero, 0.28f, 0.3f, 0.9f, 8, Color.FromHex("#2F5A3E"));
        mb.AddCylinderY(new Vector3(0, 0.9f, 0), 0.32f, 0.26f, 0.08f, 8, CityPalette.Metal);
        mb.Matrix = Matrix4x4.Identity;
    }

    /// <summary>A traffic cone around its own origin (it is a loose body, not merged).</summary>
    public static void Cone(MeshBuilder mb)
    {
        mb.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), CityPalette.Cone * 0.8f, bottom: true);
        mb.AddCylinderY(new Vector3(0, 0.04f, 0), 0.17f, 0.11f, 0.26f, 8, CityPalette.Cone, capTop: false);
        mb.AddCylinderY(new Vector3(0, 0.30f, 0), 0.11f, 0.085f, 0.1f, 8, CityPalette.KerbWhite, capTop: false);
        mb.AddCylinderY(new Vector3(0, 0.40f, 0), 0.085f, 0.02f, 0.3f, 8, CityPalette.Cone);
    }

    /// <summary>A concrete road barrier with red and white stripes, 3 m long along +z.</summary>
    public static void Barrier(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p);
        mb.AddBox(new Vector3(0, 0.18f, 0), new Vector3(0.62f, 0.36f, 3f), CityPalette.Concrete, bottom: false);
        mb.AddBox(new Vector3(0, 0.63f, 0), new Vector3(0.3f, 0.54f, 3f), CityPalette.Concrete, bottom: false);
        for (int k = 0; k < 3; k++)
            mb.AddBox(new Vector3(0, 0.7f, -1f + k), new Vector3(0.32f, 0.2f, 0.5f), k % 2 == 0 ? CityPalette.KerbRed : CityPalette.KerbWhite, bottom: false);
        mb.Matrix = Matrix4x4.Identity;
    }

    public static void Planter(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p);
        mb.AddBox(new Vector3(0, 0.3f, 0), new Vector3(2.2f, 0.6f, 2.2f), CityPalette.Concrete, bottom: false);
        mb.AddBox(new Vector3(0, 0.58f, 0), new Vector3(1.9f, 0.06f, 1.9f), CityPalette.Soil, bottom: false);
        mb.Matrix = Matrix4x4.Identity;
    }

    /// <summary>The plaza fountain: a round basin, a column and a bowl; its water goes into the water mesh.</summary>
    public static void Fountain(MeshBuilder mb, MeshBuilder water, in PropPlan p)
    {
        float r = p.Scale;
        Place(mb, p);
        mb.AddCylinderY(Vector3.Zero, r, r, 0.65f, 20, CityPalette.Concrete);
        mb.AddCylinderY(new Vector3(0, 0.65f, 0), 0.5f, 0.35f, 1.6f, 10, CityPalette.Concrete);
        mb.AddCylinderY(new Vector3(0, 2.2f, 0), 0.4f, 1.5f, 0.45f, 12, CityPalette.Concrete);
        mb.Matrix = Matrix4x4.Identity;
        Place(water, p);
        water.AddDisc(new Vector3(0, 0.67f, 0), r - 0.35f, 20, Color.White, Color.White * 0.85f);
        water.AddDisc(new Vector3(0, 2.66f, 0), 1.35f, 12, Color.White, Color.White * 0.85f);
        water.Matrix = Matrix4x4.Identity;
    }

    public static void Pond(MeshBuilder mb, MeshBuilder water, in PropPlan p)
    {
        Place(mb, p);
        mb.AddDisc(new Vector3(0, 0.008f, 0), p.Scale + 0.6f, 18, CityPalette.Path, CityPalette.Path);
        mb.Matrix = Matrix4x4.Identity;
        Place(water, p);
        water.AddDisc(new Vector3(0, 0.02f, 0), p.Scale, 18, Color.White, Color.White * 0.8f);
        water.Matrix = Matrix4x4.Identity;
    }

    /// <summary>A statue's plinth (static); the figure on it turns and is built by <see cref="StatueFigure"/>.</summary>
    public static void Plinth(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p, p.Scale);
        mb.AddBox(new Vector3(0, StatuePlinth / 2f, 0), new Vector3(2.4f, StatuePlinth, 2.4f), CityPalette.Concrete, bottom: false);
        mb.AddBox(new Vector3(0, StatuePlinth + 0.1f, 0), new Vector3(2.7f, 0.2f, 2.7f), CityPalette.PavementDark, bottom: false);
        mb.Matrix = Matrix4x4.Identity;
    }

    /// <summary>A bronze driver holding out a trophy, facing +z, standing on the origin.</summary>
    public static Mesh StatueFigure()
    {
        var mb = new MeshBuilder();
        var bronze = Color.White;
        mb.AddCylinderY(new Vector3(-0.22f, 0, 0), 0.16f, 0.18f, 1.1f, 6, bronze);
        mb.AddCylinderY(new Vector3(0.22f, 0, 0), 0.16f, 0.18f, 1.1f, 6, bronze);
        mb.AddCylinderY(new Vector3(0, 1.05f, 0), 0.42f, 0.5f, 1.0f, 8, bronze);
        mb.AddSphere(new Vector3(0, 2.35f, 0), 0.3f, 4, 8, bronze);
        // One arm down, one reaching forward with the cup: it reads as pointing at the car.
        mb.AddBox(new Vector3(-0.6f, 1.55f, 0), new Vector3(0.2f, 0.8f, 0.2f), bronze);
        mb.AddBox(new Vector3(0.55f, 1.9f, 0.45f), new Vector3(0.2f, 0.2f, 0.95f), bronze);
        mb.AddCylinderY(new Vector3(0.55f, 1.95f, 1.0f), 0.08f, 0.22f, 0.35f, 8, bronze);
        return mb.Build("statue-figure");
    }

    /// <summary>A billboard's pole (static).</summary>
    public static void BillboardPole(MeshBuilder mb, in PropPlan p)
    {
        Place(mb, p);
        mb.AddCylinderY(Vector3.Zero, 0.22f, 0.18f, BillboardHeight - 0.5f, 8, CityPalette.Metal);
        mb.Matrix = Matrix4x4.Identity;
    }

    /// <summary>The turning head of a billboard: a framed two-sided poster, centred on the pole top.</summary>
    public static Mesh BillboardHead(int variant)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.9f, 0), new Vector3(3.2f, 1.9f, 0.25f), CityPalette.Metal);
        mb.AddBox(new Vector3(0, -0.1f, 0), new Vector3(0.3f, 0.5f, 0.3f), CityPalette.Metal);
        // The posters: a bold two-colour print with an accent stripe, one per face.
        var (a, b) = variant switch
        {
            0 => (Color.FromHex("#FF9827"), Color.FromHex("#2B2F3A")),
            1 => (Color.FromHex("#3FA7D6"), Color.FromHex("#F6F1E7")),
            2 => (Color.FromHex("#E94F64"), Color.FromHex("#FCE7B2")),
            _ => (Color.FromHex("#59C48C"), Color.FromHex("#1F3B4D")),
        };
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, 0, side);
            float z = side * 0.13f;
            var along = new Vector3(side, 0, 0);
            BuildingArt.Pane(mb, new Vector3(0, 0.08f, z), along, n, 3.0f, 1.7f, b);
            BuildingArt.Pane(mb, new Vector3(0, 0.35f, z + side * 0.005f), along, n, 3.0f, 0.35f, a);
            BuildingArt.Pane(mb, new Vector3(-0.75f, 0.85f, z + side * 0.005f), along, n, 1.1f, 0.75f, a);
        }
        return mb.Build("billboard-" + variant);
    }

    public static void Booth(MeshBuilder mb, MeshBuilder lit, in PropPlan p)
    {
        Place(mb, p);
        mb.AddBox(new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 2f), CityPalette.Facades[10], bottom: false);
        mb.AddBox(new Vector3(0, 2.7f, 0), new Vector3(2.8f, 0.2f, 2.4f), CityPalette.Accent, bottom: false);
        mb.Matrix = Matrix4x4.Identity;
        Place(lit, p);
        BuildingArt.Pane(lit, new Vector3(0, 1.1f, 1.04f), Vector3.UnitX, Vector3.UnitZ, 1.8f, 1.1f, Color.White);
        lit.Matrix = Matrix4x4.Identity;
    }
}
