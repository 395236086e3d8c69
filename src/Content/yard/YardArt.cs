using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Content.City;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Yard;

/// <summary>
/// The yard's fixed world: a long walled lot of asphalt at the edge of town with a start grid, a painted run-up to
/// the barrier line and a run-off beyond it, warehouses and trees behind the walls, lamps along the sides. The
/// ground and walls are a few big static boxes; what is drawn is a handful of merged meshes.
/// </summary>
internal static class YardArt
{
    /// <summary>The lot, x from -HalfWidth to HalfWidth and z from Near to Far, metres.</summary>
    public const float HalfWidth = 40f;
    public const float Near = -30f;
    public const float Far = 262f;
    public const float WallHeight = 1.1f;

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("YardWorld");
        Colliders(root);

        var ground = new MeshBuilder();
        var solid = new MeshBuilder();
        var roofs = new MeshBuilder();
        var lit = new MeshBuilder();
        var dark = new MeshBuilder();
        var glow = new MeshBuilder();
        Ground(ground);
        Walls(solid);
        Backdrop(solid, roofs, lit, dark);
        Lamps(solid, glow);

        Draw(root, "Ground", ground.Build("yard-ground"), CityPalette.Opaque(), shadows: false);
        Draw(root, "Solid", solid.Build("yard-solid"), CityPalette.Opaque());
        Draw(root, "Roofs", roofs.Build("yard-roofs"), CityPalette.Opaque());
        Draw(root, "WindowsLit", lit.Build("yard-lit"), CityPalette.WindowsLit(), shadows: false);
        Draw(root, "WindowsDark", dark.Build("yard-dark"), CityPalette.WindowsDark(), shadows: false);
        Draw(root, "LampGlow", glow.Build("yard-glow"), CityPalette.Glow(), shadows: false);
    }

    private static void Draw(GameObject root, string name, Mesh mesh, Material material, bool shadows = true)
    {
        var r = root.CreateChild(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
    }

    private static void Colliders(GameObject root)
    {
        float len = Far - Near, midZ = (Far + Near) / 2f;
        Box(root, "Floor", new Vector3(0, -0.5f, midZ), new Vector3(HalfWidth * 2f + 60f, 1f, len + 60f));
        float h = WallHeight;
        Box(root, "WallWest", new Vector3(HalfWidth + 0.4f, h / 2f, midZ), new Vector3(0.8f, h, len));
        Box(root, "WallEast", new Vector3(-HalfWidth - 0.4f, h / 2f, midZ), new Vector3(0.8f, h, len));
        Box(root, "WallSouth", new Vector3(0, h / 2f, Near - 0.4f), new Vector3(HalfWidth * 2f + 1.6f, h, 0.8f));
        Box(root, "TyreWall", new Vector3(0, 0.6f, Far - 1.2f), new Vector3(HalfWidth * 2f, 1.2f, 2.4f));
    }

    private static void Box(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var o = root.CreateChild(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static void Ground(MeshBuilder mb)
    {
        // Grass around, the lot on top of it, then paint.
        mb.AddQuad(new Vector3(HalfWidth + 120, -0.02f, Near - 120), new Vector3(-HalfWidth - 120, -0.02f, Near - 120),
            new Vector3(-HalfWidth - 120, -0.02f, Far + 120), new Vector3(HalfWidth + 120, -0.02f, Far + 120), CityPalette.GrassDark);
        mb.AddQuad(new Vector3(HalfWidth, 0, Near), new Vector3(-HalfWidth, 0, Near), new Vector3(-HalfWidth, 0, Far), new Vector3(HalfWidth, 0, Far), CityPalette.Asphalt);
        // Worn patches break up the big grey.
        var rng = new Random(17);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * (HalfWidth - 6);
            float z = Near + 6 + (float)rng.NextDouble() * (Far - Near - 12);
            float w = 4 + (float)rng.NextDouble() * 9, d = 4 + (float)rng.NextDouble() * 14;
            Flat(mb, x, z, w, d, 0.004f, CityPalette.AsphaltLight);
        }
        const float y = CityLayout.MarkingLift;
        // The start grid: two boxes and the line.
        Flat(mb, 0, 4.2f, 12f, 0.5f, y, CityPalette.Marking);
        for (int k = 0; k < 6; k++)
            Flat(mb, -5.25f + k * 2.1f, 5.2f, 1.05f, 1.05f, y, k % 2 == 0 ? CityPalette.Marking : new Color(0.12f, 0.12f, 0.13f));
        // The run-up: edge lines and dashes down the middle to the barrier line.
        Flat(mb, 6.5f, 90f, 0.22f, 164f, y, CityPalette.Marking);
        Flat(mb, -6.5f, 90f, 0.22f, 164f, y, CityPalette.Marking);
        for (float z = 12f; z < 170f; z += 9f) Flat(mb, 0, z, 0.2f, 4.5f, y, CityPalette.MarkingYellow);
        // The barrier line: hatched red and white.
        for (int k = 0; k < 13; k++) Flat(mb, -6f + k, 171.5f, 1f, 1.2f, y, k % 2 == 0 ? CityPalette.KerbRed : CityPalette.KerbWhite);
        // Parking bays for the walker's side of the start.
        for (int k = 0; k < 5; k++) Flat(mb, 14f + k * 3f, -6f, 0.15f, 5f, y, CityPalette.Marking);
        // The ferry's lane and its two stops.
        Flat(mb, 16f, 220f, 4.6f, 36f, y * 0.5f, new Color(0.2f, 0.21f, 0.23f));
        Flat(mb, 16f, 220f, 0.18f, 36f, y, CityPalette.MarkingYellow);
        // The shuttle lane on the west side.
        Flat(mb, -24f, 97f, 14f, 22f, y * 0.5f, new Color(0.24f, 0.22f, 0.2f));
    }

    private static void Flat(MeshBuilder mb, float x, float z, float w, float d, float y, Color c) =>
        mb.AddQuad(new Vector3(x + w / 2, y, z - d / 2), new Vector3(x - w / 2, y, z - d / 2), new Vector3(x - w / 2, y, z + d / 2), new Vector3(x + w / 2, y, z + d / 2), c);

    private static void Walls(MeshBuilder mb)
    {
        // Concrete blocks with a red and white band on top, in 3 m lengths so the run of them reads.
        for (float z = Near; z < Far; z += 3f)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                float x = side * (HalfWidth + 0.4f);
                mb.AddBox(new Vector3(x, WallHeight / 2f, z + 1.5f), new Vector3(0.8f, WallHeight, 2.94f), CityPalette.Concrete, bottom: false);
                bool red = ((int)((z - Near) / 3f) & 1) == 0;
                mb.AddBox(new Vector3(x, WallHeight + 0.06f, z + 1.5f), new Vector3(0.82f, 0.12f, 2.94f), red ? CityPalette.KerbRed : CityPalette.KerbWhite, bottom: false);
            }
        }
        for (float x = -HalfWidth; x < HalfWidth; x += 3f)
            mb.AddBox(new Vector3(x + 1.5f, WallHeight / 2f, Near - 0.4f), new Vector3(2.94f, WallHeight, 0.8f), CityPalette.Concrete, bottom: false);
        // The tyre wall at the far end: stacks of tyres, alternately white-banded.
        for (float x = -HalfWidth + 0.6f; x < HalfWidth; x += 1.2f)
            for (int row = 0; row < 2; row++)
                for (int k = 0; k < 3; k++)
                {
                    float z = Far - 0.6f - row * 1.2f;
                    var c = (k == 1 && ((int)(x + HalfWidth) & 1) == 0) ? CityPalette.KerbWhite : new Color(0.1f, 0.1f, 0.11f);
                    mb.AddCylinderY(new Vector3(x, k * 0.4f, z), 0.56f, 0.56f, 0.38f, 8, c);
                }
    }

    private static void Backdrop(MeshBuilder solid, MeshBuilder roofs, MeshBuilder lit, MeshBuilder dark)
    {
        // Warehouses and sheds beyond the walls on both long sides, and a row of trees along the near end.
        var rng = new Random(23);
        int seed = 100;
        foreach (float side in new[] { 1f, -1f })
        {
            for (float z = Near + 10f; z < Far - 10f;)
            {
                float depth = 18f + (float)rng.NextDouble() * 16f;
                float width = 22f + (float)rng.NextDouble() * 26f;
                float height = 7f + (float)rng.NextDouble() * 10f;
                float x = side * (HalfWidth + 12f + depth / 2f + (float)rng.NextDouble() * 6f);
                var plan = new BuildingPlan(new Vector3(x, 0, z + width / 2f), new Vector2(depth, width), height, seed % 5, RoofStyle.Flat, seed++)
                {
                    Outward = new Vector2(-side, 0),
                };
                BuildingArt.Add(plan, solid, roofs, lit, dark);
                z += width + 4f + (float)rng.NextDouble() * 8f;
            }
        }
        for (float x = -HalfWidth - 20f; x <= HalfWidth + 20f; x += 9f)
            PropArt.Tree(solid, new PropPlan(PropKind.Tree, new Vector3(x + (float)rng.NextDouble() * 3f, 0, Near - 8f - (float)rng.NextDouble() * 6f), 0f, 0.9f + (float)rng.NextDouble() * 0.4f));
        for (float z = Far + 8f; z < Far + 30f; z += 10f)
            for (float x = -HalfWidth; x <= HalfWidth; x += 11f)
                PropArt.Tree(solid, new PropPlan(PropKind.Tree, new Vector3(x + (float)rng.NextDouble() * 4f, 0, z + (float)rng.NextDouble() * 4f), 0f, 1f + (float)rng.NextDouble() * 0.5f));
    }

    private static void Lamps(MeshBuilder solid, MeshBuilder glow)
    {
        for (float z = Near + 20f; z < Far; z += 36f)
        {
            PropArt.Lamp(solid, glow, new PropPlan(PropKind.Lamp, new Vector3(HalfWidth - 1.2f, 0, z), -90f));
            PropArt.Lamp(solid, glow, new PropPlan(PropKind.Lamp, new Vector3(-HalfWidth + 1.2f, 0, z + 18f), 90f));
        }
    }
}
