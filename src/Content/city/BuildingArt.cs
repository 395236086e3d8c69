using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>
/// Buildings as merged geometry: walls, a darker shop floor, a cornice, a roof with its clutter, and a
/// grid of windows (lit or dark) on the faces that look onto the streets. Walls and roofs go into the
/// block's solid mesh, the roof clutter into a mesh drawn only nearby, windows into the lit and dark
/// window meshes.
/// </summary>
internal static class BuildingArt
{
    private const float FloorHeight = 3.2f;
    private const float GroundFloor = 4f;
    private const float WindowPitch = 3.1f;
    private const float WindowWidth = 1.35f;
    private const float WindowHeight = 1.7f;
    private const float GlassLift = 0.04f;
    private const float RibbonHeight = 24f;

    public static void Add(BuildingPlan b, MeshBuilder solid, MeshBuilder roofs, MeshBuilder lit, MeshBuilder dark)
    {
        var r = new Random(b.Seed);
        var wall = CityPalette.Facades[b.Family];
        bool brick = b.Family >= CityPlanner.PastelFamilies && b.Family < CityPlanner.PastelFamilies + CityPlanner.BrickFamilies;
        var shop = brick ? wall * 0.78f : Color.Lerp(wall, CityPalette.Metal, 0.55f);
        var trim = brick ? CityPalette.Concrete : wall * 0.86f;
        var baseY = b.Centre.Y;
        var c = new Vector3(b.Centre.X, baseY, b.Centre.Z);
        float sx = b.Size.X, sz = b.Size.Y;

        // Shop floor, a band, then the upper floors.
        solid.AddBox(c + new Vector3(0, GroundFloor / 2f, 0), new Vector3(sx, GroundFloor, sz), shop, bottom: false);
        solid.AddBox(c + new Vector3(0, GroundFloor + 0.15f, 0), new Vector3(sx + 0.3f, 0.3f, sz + 0.3f), trim, bottom: false);
        float upper = b.Height - GroundFloor;
        solid.AddBox(c + new Vector3(0, GroundFloor + upper / 2f, 0), new Vector3(sx, upper, sz), wall, bottom: false);

        // Tall buildings are offices with ribbon glazing, one band a floor; the others have punched windows.
        bool offices = b.Height > RibbonHeight;
        Facades(b, c, sx, sz, GroundFloor, b.Height, lit, dark, r, allSides: false, offices);
        ShopWindows(b, c, sx, sz, lit, dark, r);

        float roofY = baseY + b.Height;
        Cornice(solid, c, sx, sz, roofY, trim);
        switch (b.Roof)
        {
            case RoofStyle.Tower:
            {
                // A set-back top storey block with its own windows all round.
                float tx = sx * 0.58f, tz = sz * 0.58f, th = FloorHeight * (2 + r.Next(3)) + 0.4f;
                var tc = new Vector3(c.X, roofY, c.Z);
                solid.AddBox(tc + new Vector3(0, th / 2f, 0), new Vector3(tx, th, tz), wall * 0.95f, bottom: false);
                Facades(b, tc, tx, tz, 0.6f, th, lit, dark, r, allSides: true, ribbons: true);
                Cornice(solid, tc, tx, tz, roofY + th, trim);
                Clutter(roofs, tc, tx, tz, roofY + th, r, tanks: false);
                break;
            }
            default:
                Clutter(roofs, c, sx, sz, roofY, r, tanks: b.Roof == RoofStyle.Tanks);
                break;
        }
    }

    /// <summary>A parapet rim around the roof and the darker roof inside it.</summary>
    private static void Cornice(MeshBuilder mb, Vector3 c, float sx, float sz, float y, Color trim)
    {
        mb.AddBox(new Vector3(c.X, y + 0.25f, c.Z), new Vector3(sx + 0.4f, 0.5f, sz + 0.4f), trim, bottom: false);
        StreetArt.Flat(mb, c.X - sx / 2f + 0.25f, c.Z - sz / 2f + 0.25f, c.X + sx / 2f - 0.25f, c.Z + sz / 2f - 0.25f, y + 0.51f, CityPalette.Roof);
    }

    /// <summary>Air-conditioning boxes, a stair hut, and on some roofs a water tank on legs.</summary>
    private static void Clutter(MeshBuilder mb, Vector3 c, float sx, float sz, float y, Random r, bool tanks)
    {
        float top = y + 0.51f;
        int units = 1 + r.Next(2);
        for (int k = 0; k < units; k++)
        {
            float ux = (float)(r.NextDouble() - 0.5) * (sx - 3f), uz = (float)(r.NextDouble() - 0.5) * (sz - 3f);
            var size = new Vector3(1.2f + (float)r.NextDouble(), 0.8f + (float)r.NextDouble() * 0.5f, 1.0f + (float)r.NextDouble());
            mb.AddBox(new Vector3(c.X + ux, top + size.Y / 2f, c.Z + uz), size, CityPalette.RoofDetail, bottom: false);
        }
        if (r.NextDouble() < 0.6)
        {
            var hut = new Vector3(2.6f, 2.4f, 2.8f);
            mb.AddBox(new Vector3(c.X + sx / 4f, top + hut.Y / 2f, c.Z - sz / 4f), hut, CityPalette.Concrete, bottom: false);
        }
        if (tanks)
        {
            var at = new Vector3(c.X - sx / 4f, top, c.Z + sz / 4f);
            // Two crossed trestles carry the tank.
            mb.AddBox(at + new Vector3(0, 0.9f, 0), new Vector3(1.9f, 1.8f, 0.15f), CityPalette.Metal, bottom: false);
            mb.AddBox(at + new Vector3(0, 0.9f, 0), new Vector3(0.15f, 1.8f, 1.9f), CityPalette.Metal, bottom: false);
            mb.AddCylinderY(at + new Vector3(0, 1.8f, 0), 1.35f, 1.35f, 2.4f, 6, CityPalette.Wood, capTop: false);
            mb.AddCylinderY(at + new Vector3(0, 4.2f, 0), 1.35f, 0.1f, 0.7f, 6, CityPalette.Wood * 0.8f);
        }
    }

    /// <summary>
    /// Rows of windows from <paramref name="from"/> to <paramref name="to"/> metres above c on each face
    /// that looks out of the block (or on all faces).
    /// </summary>
    private static void Facades(BuildingPlan b, Vector3 c, float sx, float sz, float from, float to,
        MeshBuilder lit, MeshBuilder dark, Random r, bool allSides, bool ribbons)
    {
        // Faces: +x, -x, +z, -z, with their normals and widths.
        Span<(Vector3 n, float width, float depth)> faces =
        [
            (Vector3.UnitX, sz, sx), (-Vector3.UnitX, sz, sx), (Vector3.UnitZ, sx, sz), (-Vector3.UnitZ, sx, sz),
        ];
        foreach (var (n, width, depth) in faces)
        {
            if (!allSides && n.X * b.Outward.X + n.Z * b.Outward.Y < 0.3f) continue;
            var centre = c + n * (depth / 2f + GlassLift);
            var along = new Vector3(n.Z, 0, -n.X);
            int columns = (int)((width - 1.5f) / WindowPitch);
            if (columns < 1) continue;
            float pitch = (width - 1.5f) / columns;
            // A lit floor stays mostly lit: people are home on whole floors at this hour.
            for (float y = from + 0.9f; y + WindowHeight <= to - 0.5f; y += FloorHeight)
            {
                double floorLit = r.NextDouble() * 0.6;
                if (ribbons)
                {
                    Pane(r.NextDouble() < floorLit ? lit : dark, centre + new Vector3(0, y - 0.1f, 0), along, n, width - 1.6f, WindowHeight + 0.2f, Color.White);
                    continue;
                }
                for (int k = 0; k < columns; k++)
                {
                    float a = (k - (columns - 1) / 2f) * pitch;
                    var p = centre + along * a + new Vector3(0, y, 0);
                    var mb = r.NextDouble() < floorLit ? lit : dark;
                    Pane(mb, p, along, n, WindowWidth, WindowHeight, Color.White);
                }
            }
        }
    }

    /// <summary>Big shop windows and a door on the street side of the ground floor.</summary>
    private static void ShopWindows(BuildingPlan b, Vector3 c, float sx, float sz, MeshBuilder lit, MeshBuilder dark, Random r)
    {
        Span<(Vector3 n, float width, float depth)> faces =
        [
            (Vector3.UnitX, sz, sx), (-Vector3.UnitX, sz, sx), (Vector3.UnitZ, sx, sz), (-Vector3.UnitZ, sx, sz),
        ];
        foreach (var (n, width, depth) in faces)
        {
            if (n.X * b.Outward.X + n.Z * b.Outward.Y < 0.3f) continue;
            var centre = c + n * (depth / 2f + GlassLift);
            var along = new Vector3(n.Z, 0, -n.X);
            int panes = Math.Max(1, (int)(width / 5.5f));
            float pitch = width / panes;
            for (int k = 0; k < panes; k++)
            {
                float a = (k - (panes - 1) / 2f) * pitch;
                bool door = k == panes / 2 && r.NextDouble() < 0.7;
                var p = centre + along * a + new Vector3(0, door ? 0.05f : 0.6f, 0);
                if (door) Pane(dark, p, along, n, 1.6f, 2.5f, Color.White);
                else Pane(r.NextDouble() < 0.75 ? lit : dark, p, along, n, pitch - 1.0f, 2.6f, Color.White);
            }
        }
    }

    /// <summary>An upright pane with its bottom edge centred at p, facing n.</summary>
    public static void Pane(MeshBuilder mb, Vector3 p, Vector3 along, Vector3 n, float w, float h, Color c)
    {
        var hw = along * (w / 2f);
        var up = new Vector3(0, h, 0);
        StreetArt.AddFacing(mb, p - hw, p + hw, p + hw + up, p - hw + up, n, c);
    }
}
