using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>
/// What dresses the showroom's walls and corners: the lit sign with the city's name, backlit posters of the
/// skyline at golden hour, a workbench with its tools, tyre stacks and a rack, a two-post lift, the roller door
/// and the spot lamps on their ceiling tracks. Everything goes into two builders the room draws once each: the lit
/// props and the unlit glows (whose colours are their vertex colours).
/// </summary>
/// <remarks>
/// All of it stands at least 11.5 m from the turntable's middle, beyond the orbit camera's farthest distance, so
/// nothing ever comes between the camera and the car.
/// </remarks>
public static class ShowroomDressing
{
    /// <summary>The nearest any dressing comes to the middle of the turntable, metres.</summary>
    public const float ClearRadius = 11.5f;

    private static readonly Color Dark = Color.FromHex("#15161B");
    private static readonly Color Steel = Color.FromHex("#5A5F6A");
    private static readonly Color Rubber = Color.FromHex("#141416");

    public static void Build(MeshBuilder props, MeshBuilder glow)
    {
        Sign(props, glow);
        Posters(props, glow);
        Workbench(props, glow, new Vector3(-4.2f, 0f, -11.8f));
        Tyres(props);
        Lift(props, glow, new Vector3(11.3f, 0f, -8.8f));
        Door(props, glow);
    }

    // --- the sign ---

    /// <summary>A 5 × 7 block letter, top row first.</summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    };

    /// <summary>Width of a line of block letters in cells (five a letter, one between letters, three for a space).</summary>
    public static int TextCells(string text)
    {
        int cells = 0;
        foreach (char ch in text) cells += ch == ' ' ? 3 : 6;
        return Math.Max(0, cells - 1);
    }

    /// <summary>
    /// Lays block letters on a wall: <paramref name="origin"/> is the bottom left of the first letter, the letters
    /// run along <paramref name="right"/> and face along right × up. Each row's run of lit cells is one quad.
    /// </summary>
    public static int Letters(MeshBuilder mb, string text, Vector3 origin, Vector3 right, float cell, Color color, Color? glowTop = null)
    {
        var up = Vector3.UnitY;
        int quads = 0;
        float x = 0f;
        foreach (char ch in text)
        {
            if (ch == ' ')
            {
                x += 3;
                continue;
            }
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows)) throw new ArgumentException($"no block letter for '{ch}'", nameof(text));
            for (int row = 0; row < 7; row++)
            {
                string line = rows[row];
                float y = 6 - row;
                for (int c = 0; c < 5;)
                {
                    if (line[c] != '#')
                    {
                        c++;
                        continue;
                    }
                    int end = c;
                    while (end < 5 && line[end] == '#') end++;
                    var a = origin + right * ((x + c) * cell) + up * (y * cell);
                    var b = origin + right * ((x + end) * cell) + up * (y * cell);
                    var top = glowTop is { } g ? Color.Lerp(color, g, (y + 1) / 7f) : color;
                    var bottom = glowTop is { } g2 ? Color.Lerp(color, g2, y / 7f) : color;
                    Quad(mb, a, b, b + up * cell, a + up * cell, bottom, top);
                    quads++;
                    c = end;
                }
            }
            x += 6;
        }
        return quads;
    }

    private static void Sign(MeshBuilder props, MeshBuilder glow)
    {
        const string name = "CAMBER CITY";
        // A light box on the back wall, between the bench and the lift: from the garage's own view it shows above
        // the car's roof, in the gap between the panels.
        const float cell = 0.085f;
        float width = TextCells(name) * cell;
        var centre = new Vector3(7.4f, 2.05f, -11.8f);
        props.AddBox(centre with { Z = -11.74f }, new Vector3(width + 0.5f, 7 * cell + 0.42f, 0.08f), Color.FromHex("#101116"));
        Frame(glow, centre with { Z = -11.695f }, Vector3.UnitX, width + 0.42f, 7 * cell + 0.34f, 0.03f, Color.Accent);
        Letters(glow, name, new Vector3(centre.X - width / 2f, centre.Y - 3.5f * cell, -11.69f), Vector3.UnitX, cell, Color.FromHex("#FFB25A"), Color.FromHex("#FFF1DA"));

        // The big one over the roller door, facing the room, with what the room is under it.
        var right = -Vector3.UnitX;
        const float big = 0.18f, small = 0.07f, z = 13.74f;
        float bigWidth = TextCells(name) * big, lineWidth = TextCells("TUNING SHOWROOM") * small;
        var bigCentre = new Vector3(0f, 6.5f, z);
        props.AddBox(bigCentre with { Z = 13.76f }, new Vector3(bigWidth + 1.0f, 2.4f, 0.08f), Color.FromHex("#101116"));
        Frame(glow, bigCentre + new Vector3(0, 0, -0.045f), right, bigWidth + 0.9f, 2.3f, 0.04f, Color.Accent);
        Letters(glow, name, new Vector3(bigWidth / 2f, 6.25f, z - 0.05f), right, big, Color.FromHex("#FFB25A"), Color.FromHex("#FFF1DA"));
        Letters(glow, "TUNING SHOWROOM", new Vector3(lineWidth / 2f, 5.55f, z - 0.05f), right, small, Color.FromHex("#C9CED8"));
    }

    // --- posters ---

    private static void Posters(MeshBuilder props, MeshBuilder glow)
    {
        // Between the light strips of the side walls. The right wall's panel just short of its middle would stand
        // behind the rewards column in the garage's own view, so that stretch stays plain.
        int seed = 3;
        foreach (float z in new[] { -6.6f, -2.2f, 2.2f, 6.6f })
        {
            if (z != -2.2f) Poster(props, glow, new Vector3(13.78f, 3.4f, z), new Vector3(0, 0, 1), seed);
            Poster(props, glow, new Vector3(-13.78f, 3.4f, z), new Vector3(0, 0, -1), seed + 10);
            seed++;
        }
    }

    /// <summary>A backlit picture of the skyline at golden hour: a sky running from blue to gold, a low sun, dark towers with lit windows.</summary>
    private static void Poster(MeshBuilder props, MeshBuilder glow, Vector3 centre, Vector3 right, int seed)
    {
        const float w = 2.9f, h = 3.6f;
        var up = Vector3.UnitY;
        var normal = Vector3.Cross(right, up);
        var rng = new Random(seed);
        props.AddBox(centre + normal * 0.02f, Abs(right) * (w + 0.24f) + new Vector3(0, h + 0.24f, 0) + Abs(normal) * 0.06f, Color.FromHex("#0E0F13"));
        var face = centre + normal * 0.056f;
        var bl = face - right * (w / 2) - up * (h / 2);
        // Sky in three bands: deep blue, rose, gold at the horizon.
        Color top = Color.FromHex("#263A72"), mid = Color.FromHex("#D9607A"), low = Color.FromHex("#FFC266");
        float horizon = 0.36f * h;
        Quad(glow, bl + up * horizon, bl + right * w + up * horizon, bl + right * w + up * (h * 0.68f), bl + up * (h * 0.68f), low, mid);
        Quad(glow, bl + up * (h * 0.68f), bl + right * w + up * (h * 0.68f), bl + right * w + up * h, bl + up * h, mid, top);
        Quad(glow, bl, bl + right * w, bl + right * w + up * horizon, bl + up * horizon, Color.FromHex("#2A1E33"), Color.FromHex("#6B3A4A"));
        // The sun, low over the towers.
        var sun = bl + right * (w * (0.25f + 0.5f * (float)rng.NextDouble())) + up * (horizon + 0.42f) + normal * 0.004f;
        Disc(glow, sun, right, up, 0.34f, Color.FromHex("#FFF3C8"), Color.FromHex("#FFB04A"));
        // Towers, each a dark slab, some with rows of lit windows.
        float x = 0.06f;
        var tower = Color.FromHex("#1B1426");
        var window = Color.FromHex("#FFD27A");
        while (x < w - 0.1f)
        {
            float tw = 0.18f + 0.3f * (float)rng.NextDouble();
            tw = MathF.Min(tw, w - 0.06f - x);
            float th = horizon + 0.15f + (float)rng.NextDouble() * (h * 0.42f);
            var b0 = bl + right * x + normal * 0.008f;
            Quad(glow, b0, b0 + right * tw, b0 + right * tw + up * th, b0 + up * th, tower, tower);
            if (tw > 0.22f)
                for (float wy = 0.25f; wy < th - 0.2f; wy += 0.22f)
                    if (rng.NextDouble() < 0.55)
                    {
                        var w0 = b0 + right * 0.06f + up * wy + normal * 0.004f;
                        Quad(glow, w0, w0 + right * (tw - 0.12f), w0 + right * (tw - 0.12f) + up * 0.06f, w0 + up * 0.06f, window, window);
                    }
            x += tw + 0.04f + 0.1f * (float)rng.NextDouble();
        }
        Frame(glow, centre + normal * 0.06f, right, w + 0.08f, h + 0.08f, 0.03f, Color.FromHex("#FFE4C0"));
    }

    // --- the workbench ---

    private static void Workbench(MeshBuilder props, MeshBuilder glow, Vector3 wall)
    {
        var wood = Color.FromHex("#6B5238");
        var red = Color.FromHex("#A8241C");
        float x0 = wall.X, z = wall.Z + 0.5f;
        // Top, legs, a drawer block under the right end.
        props.AddBox(new Vector3(x0, 0.92f, z), new Vector3(3.4f, 0.08f, 0.9f), wood);
        foreach (float dx in new[] { -1.6f, 1.6f })
            foreach (float dz in new[] { -0.38f, 0.38f })
                props.AddBox(new Vector3(x0 + dx, 0.44f, z + dz), new Vector3(0.07f, 0.88f, 0.07f), Color.FromHex("#2E3036"));
        props.AddBox(new Vector3(x0 + 1.0f, 0.45f, z), new Vector3(1.1f, 0.86f, 0.82f), red);
        for (int i = 0; i < 4; i++) props.AddBox(new Vector3(x0 + 1.0f, 0.18f + i * 0.21f, z + 0.415f), new Vector3(0.5f, 0.02f, 0.02f), Color.FromHex("#C9CCD2"));
        props.AddBox(new Vector3(x0 - 1.0f, 0.15f, z), new Vector3(3.2f, 0.04f, 0.8f), Color.FromHex("#3A3C42"));
        // A vice on the left end, a toolbox and a tyre waiting on the shelf.
        props.AddBox(new Vector3(x0 - 1.3f, 1.03f, z + 0.3f), new Vector3(0.22f, 0.14f, 0.24f), Color.FromHex("#2F5FA8"));
        props.AddBox(new Vector3(x0 - 1.3f, 1.1f, z + 0.3f), new Vector3(0.34f, 0.04f, 0.1f), Steel);
        props.AddBox(new Vector3(x0 + 0.2f, 1.08f, z - 0.1f), new Vector3(0.6f, 0.24f, 0.3f), red);
        props.AddBox(new Vector3(x0 + 0.2f, 1.22f, z - 0.1f), new Vector3(0.3f, 0.03f, 0.03f), Color.FromHex("#222"));
        props.Matrix = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x0 - 0.6f, 0.3f, z);
        props.AddCylinderY(Vector3.Zero, 0.3f, 0.3f, 0.22f, 16, Rubber);
        props.Matrix = Matrix4x4.Identity;
        // The pegboard with its tools, and a lamp bar over it.
        var board = new Vector3(x0, 1.95f, wall.Z + 0.04f);
        props.AddBox(board, new Vector3(3.2f, 1.3f, 0.04f), Color.FromHex("#3B3F48"));
        var tool = Color.FromHex("#B9BDC6");
        for (int i = 0; i < 6; i++)
        {
            // Spanners in a row, longest on the left.
            float len = 0.5f - i * 0.05f, tx = x0 - 1.3f + i * 0.16f;
            props.AddBox(new Vector3(tx, 2.05f, wall.Z + 0.075f), new Vector3(0.035f, len, 0.02f), tool);
            props.AddBox(new Vector3(tx, 2.05f + len / 2, wall.Z + 0.075f), new Vector3(0.09f, 0.06f, 0.02f), tool);
        }
        // Hammer, screwdrivers, a saw's blade.
        props.AddBox(new Vector3(x0 + 0.1f, 2.0f, wall.Z + 0.075f), new Vector3(0.04f, 0.42f, 0.025f), wood);
        props.AddBox(new Vector3(x0 + 0.1f, 2.22f, wall.Z + 0.075f), new Vector3(0.2f, 0.07f, 0.03f), Steel);
        for (int i = 0; i < 4; i++)
        {
            float tx = x0 + 0.45f + i * 0.12f;
            props.AddBox(new Vector3(tx, 2.12f, wall.Z + 0.075f), new Vector3(0.04f, 0.14f, 0.03f), i % 2 == 0 ? Color.FromHex("#E0B020") : red);
            props.AddBox(new Vector3(tx, 1.95f, wall.Z + 0.07f), new Vector3(0.012f, 0.22f, 0.012f), tool);
        }
        props.AddBox(new Vector3(x0 + 1.15f, 2.0f, wall.Z + 0.07f), new Vector3(0.6f, 0.16f, 0.012f), tool);
        props.AddBox(new Vector3(x0 + 1.5f, 2.0f, wall.Z + 0.075f), new Vector3(0.14f, 0.1f, 0.04f), wood);
        props.AddBox(new Vector3(x0, 2.72f, wall.Z + 0.16f), new Vector3(3.0f, 0.06f, 0.12f), Color.FromHex("#2A2C31"));
        // Its lit underside, facing down onto the bench.
        Quad(glow, new Vector3(x0 - 1.45f, 2.688f, wall.Z + 0.11f), new Vector3(x0 + 1.45f, 2.688f, wall.Z + 0.11f),
            new Vector3(x0 + 1.45f, 2.688f, wall.Z + 0.21f), new Vector3(x0 - 1.45f, 2.688f, wall.Z + 0.21f), Color.FromHex("#FFF1DC"), Color.FromHex("#FFF1DC"));
    }

    // --- tyres ---

    private static void Tyres(MeshBuilder props)
    {
        // Stacks by the corners and along the side walls.
        foreach (var (x, z, n) in new[] { (12.3f, 7.4f, 4), (12.9f, 8.6f, 3), (-12.4f, -9.8f, 5), (-11.6f, -10.7f, 3), (-11.8f, 12.6f, 4) })
            for (int i = 0; i < n; i++) Tyre(props, new Vector3(x, i * 0.26f, z), 0.36f, 0.25f);
        // A rack of new tyres on show along the left wall by the door, faces to the room.
        var rail = Color.FromHex("#2F5FA8");
        const float rx = -13.2f, rz = 10.6f;
        props.AddBox(new Vector3(rx, 0.05f, rz), new Vector3(0.7f, 0.1f, 3.2f), rail);
        props.AddBox(new Vector3(rx, 0.95f, rz), new Vector3(0.7f, 0.06f, 3.2f), rail);
        foreach (float dz in new[] { -1.56f, 1.56f }) props.AddBox(new Vector3(rx, 1.0f, rz + dz), new Vector3(0.7f, 2.0f, 0.08f), rail);
        for (int shelf = 0; shelf < 2; shelf++)
            for (int i = 0; i < 4; i++)
            {
                var c = new Vector3(rx, 0.1f + shelf * 0.9f + 0.36f, rz - 1.1f + i * 0.73f);
                props.AddCylinderX(c, 0.35f, 0.24f, 18, Rubber, Color.FromHex("#3C3E44"));
            }
    }

    private static void Tyre(MeshBuilder mb, Vector3 at, float radius, float height)
    {
        mb.AddCylinderY(at, radius, radius, height, 20, Rubber, capTop: false);
        // The top wall of the tyre as a ring, the rim hole dark.
        var side = Color.FromHex("#232327");
        for (int s = 0; s < 20; s++)
        {
            float a0 = s * MathF.Tau / 20, a1 = (s + 1) * MathF.Tau / 20;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float y = at.Y + height;
            var c = at with { Y = y };
            mb.AddQuad(c + d0 * (radius * 0.58f), c + d1 * (radius * 0.58f), c + d1 * radius, c + d0 * radius, side);
        }
        mb.AddDisc(at + new Vector3(0, height * 0.5f, 0), radius * 0.58f, 12, Color.FromHex("#0B0B0D"), Color.FromHex("#0B0B0D"));
    }

    // --- the lift ---

    /// <summary>A two-post lift across the corner bay, its arms raised to working height, the bay marked on the floor.</summary>
    private static void Lift(MeshBuilder props, MeshBuilder glow, Vector3 at)
    {
        var paint = Color.FromHex("#C23B22");
        var yellow = Color.FromHex("#F2B705");
        const float span = 3.1f, postH = 3.9f, armY = 1.25f;
        foreach (float side in new[] { -1f, 1f })
        {
            var post = at + new Vector3(side * span / 2, 0, 0);
            props.AddBox(post + new Vector3(0, 0.01f, 0), new Vector3(0.7f, 0.02f, 0.7f), Steel);
            props.AddBox(post + new Vector3(0, postH / 2, 0), new Vector3(0.34f, postH, 0.34f), paint);
            // The carriage on its post and two arms swung in under the car's sills.
            props.AddBox(post + new Vector3(-side * 0.22f, armY, 0), new Vector3(0.16f, 0.5f, 0.42f), Steel);
            foreach (float dz in new[] { -1f, 1f })
            {
                var root = post + new Vector3(-side * 0.28f, armY - 0.16f, dz * 0.12f);
                var tip = at + new Vector3(side * 0.55f, armY - 0.16f, dz * 1.25f);
                Bar(props, root, tip, 0.12f, 0.09f, Steel);
                props.AddCylinderY(tip - new Vector3(0, 0.05f, 0), 0.11f, 0.11f, 0.12f, 12, yellow);
            }
            // A lit control box on the right post.
            if (side > 0)
            {
                props.AddBox(post + new Vector3(0, 1.4f, 0.26f), new Vector3(0.22f, 0.32f, 0.16f), Color.FromHex("#2A2C31"));
                glow.AddBox(post + new Vector3(-0.05f, 1.46f, 0.345f), new Vector3(0.05f, 0.05f, 0.01f), Color.FromHex("#3CFF7A"));
                glow.AddBox(post + new Vector3(0.05f, 1.46f, 0.345f), new Vector3(0.05f, 0.05f, 0.01f), Color.FromHex("#FF4A3C"));
            }
        }
        props.AddBox(at + new Vector3(0, postH - 0.12f, 0), new Vector3(span + 0.34f, 0.24f, 0.3f), paint);
        // Hazard bands round the bay.
        const float bw = 3.8f, bd = 5.0f, t = 0.12f, dash = 0.3f;
        for (float x = -bw / 2; x < bw / 2 - 0.01f; x += dash)
        {
            var c = (int)MathF.Round((x + bw / 2) / dash) % 2 == 0 ? yellow : Dark;
            foreach (float z in new[] { -bd / 2, bd / 2 }) props.AddBox(at + new Vector3(x + dash / 2, 0.004f, z), new Vector3(dash, 0.008f, t), c, bottom: false);
        }
        for (float z = -bd / 2; z < bd / 2 - 0.01f; z += dash)
        {
            var c = (int)MathF.Round((z + bd / 2) / dash) % 2 == 0 ? yellow : Dark;
            foreach (float x in new[] { -bw / 2, bw / 2 }) props.AddBox(at + new Vector3(x, 0.004f, z + dash / 2), new Vector3(t, 0.008f, dash), c, bottom: false);
        }
    }

    /// <summary>A square bar from a to b (horizontal), w wide and h high.</summary>
    private static void Bar(MeshBuilder mb, Vector3 a, Vector3 b, float w, float h, Color color)
    {
        var d = b - a;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z);
        mb.Matrix = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation((a + b) / 2);
        mb.AddBox(Vector3.Zero, new Vector3(w, h, len), color);
        mb.Matrix = Matrix4x4.Identity;
    }

    // --- the door ---

    private static void Door(MeshBuilder props, MeshBuilder glow)
    {
        // A roller door in the front wall: slats, a frame, a lit band over it.
        const float z = 13.78f, w = 7f, h = 4.6f;
        var slat = Color.FromHex("#3A3F4A");
        var gap = Color.FromHex("#23262E");
        for (float y = 0.1f; y < h; y += 0.3f)
        {
            props.AddBox(new Vector3(0, y + 0.12f, z), new Vector3(w, 0.24f, 0.05f), slat);
            props.AddBox(new Vector3(0, y + 0.27f, z + 0.01f), new Vector3(w, 0.06f, 0.04f), gap);
        }
        foreach (float x in new[] { -w / 2 - 0.15f, w / 2 + 0.15f }) props.AddBox(new Vector3(x, h / 2, z - 0.05f), new Vector3(0.3f, h, 0.16f), Color.FromHex("#2D313B"));
        props.AddBox(new Vector3(0, h + 0.3f, z - 0.1f), new Vector3(w + 0.6f, 0.6f, 0.3f), Color.FromHex("#2D313B"));
        glow.AddBox(new Vector3(0, h + 0.3f, z - 0.26f), new Vector3(w, 0.1f, 0.02f), Color.Accent);
        // Floor bands in front of it, as on a loading bay.
        for (int i = 0; i < 12; i++)
        {
            float x = -w / 2 + 0.3f + i * 0.58f;
            props.AddBox(new Vector3(x, 0.004f, z - 0.6f), new Vector3(0.29f, 0.008f, 0.5f), Color.FromHex("#F2B705"), bottom: false);
        }
    }

    // --- lamps ---

    /// <summary>A spot lamp's can on a rod from the ceiling, pointing from <paramref name="at"/> towards <paramref name="aim"/>, its lens lit.</summary>
    public static void Lamp(MeshBuilder props, MeshBuilder glow, Vector3 at, Vector3 aim, float ceiling)
    {
        props.AddBox(new Vector3(at.X, (ceiling + at.Y) / 2 + 0.15f, at.Z), new Vector3(0.05f, ceiling - at.Y - 0.3f, 0.05f), Dark);
        var dir = Vector3.Normalize(aim - at);
        // The can's axis (y) turned to the light's direction.
        var axis = Vector3.Cross(Vector3.UnitY, -dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, -dir), -1f, 1f));
        var turn = axis.LengthSquared() > 1e-6f ? Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle) : Matrix4x4.Identity;
        props.Matrix = turn * Matrix4x4.CreateTranslation(at);
        props.AddCylinderY(new Vector3(0, -0.1f, 0), 0.2f, 0.24f, 0.5f, 16, Color.FromHex("#22242A"));
        props.AddBox(new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.05f, 0.08f), Dark);
        props.Matrix = Matrix4x4.Identity;
        glow.Matrix = Matrix4x4.CreateRotationX(MathF.PI) * turn * Matrix4x4.CreateTranslation(at);
        glow.AddDisc(new Vector3(0, 0.105f, 0), 0.19f, 16, Color.FromHex("#FFFBF0"), Color.FromHex("#FFD9A8"));
        glow.Matrix = Matrix4x4.Identity;
    }

    // --- shapes on a wall ---

    /// <summary>A quad a-b-c-d (counter-clockwise from the front), a and b coloured <paramref name="bottom"/>, c and d <paramref name="top"/>.</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color bottom, Color top)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = mb.AddVertex(a, n, new Vector2(0, 0), bottom);
        int i1 = mb.AddVertex(b, n, new Vector2(1, 0), bottom);
        int i2 = mb.AddVertex(c, n, new Vector2(1, 1), top);
        int i3 = mb.AddVertex(d, n, new Vector2(0, 1), top);
        mb.AddTriangle(i0, i1, i2);
        mb.AddTriangle(i0, i2, i3);
    }

    /// <summary>A thin outline of a w × h rectangle on a wall, centred at c.</summary>
    private static void Frame(MeshBuilder mb, Vector3 c, Vector3 right, float w, float h, float t, Color color)
    {
        var up = Vector3.UnitY;
        var bl = c - right * (w / 2) - up * (h / 2);
        Quad(mb, bl, bl + right * w, bl + right * w + up * t, bl + up * t, color, color);
        Quad(mb, bl + up * (h - t), bl + right * w + up * (h - t), bl + right * w + up * h, bl + up * h, color, color);
        Quad(mb, bl + up * t, bl + right * t + up * t, bl + right * t + up * (h - t), bl + up * (h - t), color, color);
        Quad(mb, bl + right * (w - t) + up * t, bl + right * w + up * t, bl + right * w + up * (h - t), bl + right * (w - t) + up * (h - t), color, color);
    }

    /// <summary>A disc on a wall facing right × up.</summary>
    private static void Disc(MeshBuilder mb, Vector3 c, Vector3 right, Vector3 up, float radius, Color centre, Color rim)
    {
        var n = Vector3.Cross(right, up);
        int mid = mb.AddVertex(c, n, new Vector2(0.5f, 0.5f), centre);
        const int segments = 20;
        int first = mb.AddVertex(c + right * radius, n, Vector2.Zero, rim), prev = first;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            int v = i == segments ? first : mb.AddVertex(c + (right * MathF.Cos(a) + up * MathF.Sin(a)) * radius, n, Vector2.Zero, rim);
            mb.AddTriangle(mid, prev, v);
            prev = v;
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
