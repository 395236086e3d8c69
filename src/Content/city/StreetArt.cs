using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>
/// The ground plane, the street surfaces and everything painted on them: asphalt, raised pavements with
/// their kerbs (red and white at the corners), lane lines, zebra crossings, stop lines, parking bays,
/// the verge and barrier at the city edge, and a hazy skyline beyond it.
/// </summary>
internal static class StreetArt
{
    private const float KerbWidth = 0.3f;
    private const float KerbTop = CityLayout.KerbHeight + 0.01f;
    private const float BandLength = 1f;
    private const int Bands = 5;

    // --- ground ---

    /// <summary>
    /// The ground in pieces that never overlap: road strips and intersections in asphalt, under each
    /// block its own lot surface (seen only where the block is open), and grass past the verge.
    /// </summary>
    public static void Ground(MeshBuilder mb, List<BlockPlan> blocks)
    {
        float h = CityLayout.HalfExtent, b = CityLayout.BarrierDistance, far = 900f, w = CityLayout.RoadWidth / 2f;
        // East-west roads run the full width; north-south ones fill in between them.
        for (int j = 0; j < CityLayout.Roads; j++)
        {
            float z = CityLayout.RoadCentre(j);
            Flat(mb, -h, z - w, h, z + w, 0f, CityPalette.Asphalt);
        }
        for (int i = 0; i < CityLayout.Roads; i++)
            for (int j = 0; j < CityLayout.Blocks; j++)
            {
                float x = CityLayout.RoadCentre(i);
                Flat(mb, x - w, CityLayout.RoadCentre(j) + w, x + w, CityLayout.RoadCentre(j + 1) - w, 0f, CityPalette.Asphalt);
            }
        foreach (var block in blocks)
        {
            float half = CityLayout.BlockSize / 2f;
            var lot = block.Kind switch
            {
                BlockKind.CarPark => CityPalette.AsphaltLight,
                BlockKind.Stunt => CityPalette.Yard,
                _ => CityPalette.Asphalt,
            };
            Flat(mb, block.Centre.X - half, block.Centre.Z - half, block.Centre.X + half, block.Centre.Z + half, 0f, lot);
        }
        // Grass past the barrier, in four strips that do not overlap the city.
        Flat(mb, -far, -far, far, -b, 0f, CityPalette.GrassDark);
        Flat(mb, -far, b, far, far, 0f, CityPalette.GrassDark);
        Flat(mb, -far, -b, -b, b, 0f, CityPalette.GrassDark);
        Flat(mb, b, -b, far, b, 0f, CityPalette.GrassDark);
    }

    /// <summary>A flat, upward-facing rectangle at height y.</summary>
    public static void Flat(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color c)
    {
        // Counter-clockwise seen from above (+y): in this right-handed world that runs -x to +x along -z first.
        mb.AddQuad(new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), new Vector3(x0, y, z0), c);
    }

    /// <summary>Adds a quad so that it faces up, whichever way round its corners were given.</summary>
    public static void AddUpQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y >= 0f) mb.AddQuad(a, b, c, d, color);
        else mb.AddQuad(a, d, c, b, color);
    }

    // --- raised surfaces ---

    /// <summary>
    /// A raised rectangle at kerb height with kerb stones on the edges asked for (0 south, 1 east,
    /// 2 north, 3 west); the edges in <paramref name="bandEnds"/> get red and white bands at both ends.
    /// </summary>
    public static void Raised(MeshBuilder mb, float x0, float z0, float x1, float z1, Color top, bool[] kerbs, bool[] bandEnds)
    {
        float y = CityLayout.KerbHeight;
        float ix0 = kerbs[3] ? x0 + KerbWidth : x0, ix1 = kerbs[1] ? x1 - KerbWidth : x1;
        float iz0 = kerbs[0] ? z0 + KerbWidth : z0, iz1 = kerbs[2] ? z1 - KerbWidth : z1;
        Flat(mb, ix0, iz0, ix1, iz1, y, top);
        // Edges without a kerb still need a side face down to the asphalt.
        if (!kerbs[0]) Side(mb, new Vector3(x1, 0, z0), new Vector3(x0, 0, z0), y, CityPalette.PavementDark);
        if (!kerbs[1]) Side(mb, new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), y, CityPalette.PavementDark);
        if (!kerbs[2]) Side(mb, new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), y, CityPalette.PavementDark);
        if (!kerbs[3]) Side(mb, new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), y, CityPalette.PavementDark);

        var sw = new Vector3(x0, 0, z0); var se = new Vector3(x1, 0, z0);
        var ne = new Vector3(x1, 0, z1); var nw = new Vector3(x0, 0, z1);
        // Each edge runs so that the outside is on its right: the kerb is laid inside, on its left.
        if (kerbs[0]) KerbEdge(mb, se, sw, bandEnds[0]);
        if (kerbs[1]) KerbEdge(mb, ne, se, bandEnds[1]);
        if (kerbs[2]) KerbEdge(mb, nw, ne, bandEnds[2]);
        if (kerbs[3]) KerbEdge(mb, sw, nw, bandEnds[3]);
    }

    /// <summary>A vertical face from the ground up to height h along a→b, facing to the right of a→b.</summary>
    private static void Side(MeshBuilder mb, Vector3 a, Vector3 b, float h, Color c)
    {
        var up = new Vector3(0, h, 0);
        AddFacing(mb, a, b, b + up, a + up, Outside(a, b), c);
    }

    private static Vector3 Outside(Vector3 a, Vector3 b) => CityLayout.RightOf(Vector3.Normalize(b - a));

    /// <summary>Adds a quad turned to face along n.</summary>
    public static void AddFacing(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0f) mb.AddQuad(a, b, c, d, color);
        else mb.AddQuad(a, d, c, b, color);
    }

    private static void KerbEdge(MeshBuilder mb, Vector3 a, Vector3 b, bool bands)
    {
        float len = Vector3.Distance(a, b);
        var dir = (b - a) / len;
        var outside = Outside(a, b);
        var inward = -outside * KerbWidth;
        var top = new Vector3(0, KerbTop, 0);
        // One street face along the whole edge; the red and white bands are painted on its top near the corners.
        AddFacing(mb, a, b, b + top, a + top, outside, CityPalette.Kerb * 0.92f);
        float bandRun = bands ? MathF.Min(Bands * BandLength, len / 2f) : 0f;
        int n = bands ? (int)(bandRun / BandLength) : 0;
        for (int k = 0; k < n; k++)
        {
            var c = k % 2 == 0 ? CityPalette.KerbRed : CityPalette.KerbWhite;
            KerbTopPiece(mb, a + dir * (k * BandLength), a + dir * ((k + 1) * BandLength), inward, top, c);
            KerbTopPiece(mb, b - dir * ((k + 1) * BandLength), b - dir * (k * BandLength), inward, top, c);
        }
        KerbTopPiece(mb, a + dir * (n * BandLength), b - dir * (n * BandLength), inward, top, CityPalette.Kerb);
    }

    private static void KerbTopPiece(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 inward, Vector3 top, Color c) =>
        AddUpQuad(mb, a + top, b + top, b + top + inward, a + top + inward, c);

    /// <summary>The surface of a block: one raised slab, or for open blocks a ring of pavement with gaps to drive in.</summary>
    public static void BlockSurface(MeshBuilder mb, BlockPlan block, Color top)
    {
        float half = CityLayout.BlockSize / 2f;
        var c = block.Centre;
        var all = new[] { true, true, true, true };
        if (block.Raised)
        {
            Raised(mb, c.X - half, c.Z - half, c.X + half, c.Z + half, top, all, all);
            return;
        }
        foreach (var (x0, z0, x1, z1, outer) in RingPieces(block))
        {
            var bands = new bool[4];
            bands[outer] = true;
            Raised(mb, x0, z0, x1, z1, CityPalette.Pavement, all, bands);
        }
    }

    /// <summary>
    /// The pavement ring of an open block as rectangles (world x0, z0, x1, z1) with the side of the
    /// block they line; a side with an entrance is split around a gap in its middle.
    /// </summary>
    public static List<(float x0, float z0, float x1, float z1, int side)> RingPieces(BlockPlan block)
    {
        const float gap = 11f;
        float half = CityLayout.BlockSize / 2f, w = CityLayout.PavementWidth;
        var c = block.Centre;
        var pieces = new List<(float, float, float, float, int)>();
        void Side(int side, float x0, float z0, float x1, float z1, bool alongX)
        {
            if (!block.Entrances[side])
            {
                pieces.Add((x0, z0, x1, z1, side));
                return;
            }
            if (alongX)
            {
                float m = (x0 + x1) / 2f;
                pieces.Add((x0, z0, m - gap / 2f, z1, side));
                pieces.Add((m + gap / 2f, z0, x1, z1, side));
            }
            else
            {
                float m = (z0 + z1) / 2f;
                pieces.Add((x0, z0, x1, m - gap / 2f, side));
                pieces.Add((x0, m + gap / 2f, x1, z1, side));
            }
        }
        // South and north run the full width; east and west fit between them.
        Side(0, c.X - half, c.Z - half, c.X + half, c.Z - half + w, true);
        Side(2, c.X - half, c.Z + half - w, c.X + half, c.Z + half, true);
        Side(1, c.X + half - w, c.Z - half + w, c.X + half, c.Z + half - w, false);
        Side(3, c.X - half, c.Z - half + w, c.X - half + w, c.Z + half - w, false);
        return pieces;
    }

    // --- paint ---

    /// <summary>
    /// The paint of the roads a block looks after: the one along its south side and the one along its
    /// west side, and on the north and east edge of the grid also the outer ones. Every road between two
    /// intersections is thus painted once, with the block it is drawn and culled with.
    /// </summary>
    public static void RoadMarkings(MeshBuilder mb, int column, int row)
    {
        Segment(mb, CityLayout.IntersectionCentre(column, row), CityLayout.IntersectionCentre(column + 1, row));
        Segment(mb, CityLayout.IntersectionCentre(column, row), CityLayout.IntersectionCentre(column, row + 1));
        if (row == CityLayout.Blocks - 1)
            Segment(mb, CityLayout.IntersectionCentre(column, row + 1), CityLayout.IntersectionCentre(column + 1, row + 1));
        if (column == CityLayout.Blocks - 1)
            Segment(mb, CityLayout.IntersectionCentre(column + 1, row), CityLayout.IntersectionCentre(column + 1, row + 1));
    }

    /// <summary>Lane lines, edge lines, zebra crossings and stop lines of one road between two intersections.</summary>
    private static void Segment(MeshBuilder mb, Vector3 a, Vector3 b)
    {
        float mouth = CityLayout.RoadWidth / 2f;
        var dir = Vector3.Normalize(b - a);
        var right = CityLayout.RightOf(dir);
        var start = a + dir * mouth;
        var end = b - dir * mouth;
        float len = Vector3.Distance(start, end);
        float cross = CityLayout.CrossingLength;
        var white = CityPalette.Marking;

        // Dashed centre line between the two stop lines.
        const float dash = 3f, gapLen = 3f;
        float from = cross + 1.5f, to = len - cross - 1.5f;
        for (float s = from; s + dash <= to; s += dash + gapLen)
            Stripe(mb, start + dir * s, start + dir * (s + dash), 0.15f, 0f, right, white);
        // Edge lines along both gutters.
        Stripe(mb, start, end, 0.12f, mouth - 0.45f, right, white);
        Stripe(mb, start, end, 0.12f, -(mouth - 0.45f), right, white);
        // Zebra crossings at both ends, and a stop line before each, on the lane that arrives there.
        for (float o = -mouth + 0.9f; o <= mouth - 0.85f; o += 1.37f)
        {
            Stripe(mb, start, start + dir * cross, 0.6f, o, right, white);
            Stripe(mb, end - dir * cross, end, 0.6f, o, right, white);
        }
        var stopIn = end - dir * (cross + 0.5f);
        Bar(mb, stopIn, dir, right, 0.35f, 0.2f, mouth - 0.6f, white);
        var stopBack = start + dir * (cross + 0.5f);
        Bar(mb, stopBack, dir, right, 0.35f, -(mouth - 0.6f), -0.2f, white);
    }

    /// <summary>A painted stripe from p to q, of the given width, shifted sideways by offset (metres to the right).</summary>
    public static void Stripe(MeshBuilder mb, Vector3 p, Vector3 q, float width, float offset, Vector3 right, Color c)
    {
        var lift = new Vector3(0, CityLayout.MarkingLift, 0);
        var o = right * offset;
        var hw = right * (width / 2f);
        AddUpQuad(mb, p + o - hw + lift, q + o - hw + lift, q + o + hw + lift, p + o + hw + lift, c);
    }

    /// <summary>A bar across the road at p (depth along dir), spanning from offset a to offset b to the right.</summary>
    private static void Bar(MeshBuilder mb, Vector3 p, Vector3 dir, Vector3 right, float depth, float a, float b, Color c)
    {
        var lift = new Vector3(0, CityLayout.MarkingLift, 0);
        var hd = dir * (depth / 2f);
        AddUpQuad(mb, p + right * a - hd + lift, p + right * b - hd + lift, p + right * b + hd + lift, p + right * a + hd + lift, c);
    }

    /// <summary>The separating lines of a car park's bays and a yellow line at the head of each row.</summary>
    public static void BayMarkings(MeshBuilder mb, BlockPlan block)
    {
        foreach (var bay in block.Bays)
        {
            var fwd = CityPlanner.Heading(bay.Heading);
            var side = new Vector3(fwd.Z, 0, -fwd.X);
            var back = bay.Centre - fwd * (bay.Length / 2f);
            var front = bay.Centre + fwd * (bay.Length / 2f);
            foreach (float s in new[] { -0.5f, 0.5f })
                Stripe(mb, back + side * (s * bay.Width), front + side * (s * bay.Width), 0.12f, 0f, side, CityPalette.Marking);
            Stripe(mb, front - side * (bay.Width / 2f), front + side * (bay.Width / 2f), 0.15f, 0f, fwd, CityPalette.MarkingYellow);
        }
    }

    // --- the edge of the city ---

    /// <summary>The raised grass verge around the ring road and the concrete barrier at its outer edge.</summary>
    public static void Verge(MeshBuilder mb)
    {
        float h = CityLayout.HalfExtent, b = CityLayout.BarrierDistance;
        var none = new[] { false, false, false, false };
        // Kerbs only where the verge meets the ring road; the corner squares have none.
        Raised(mb, -h, -b, h, -h, CityPalette.Grass, new[] { false, false, true, false }, none);
        Raised(mb, -h, h, h, b, CityPalette.Grass, new[] { true, false, false, false }, none);
        Raised(mb, -b, -h, -h, h, CityPalette.Grass, new[] { false, true, false, false }, none);
        Raised(mb, h, -h, b, h, CityPalette.Grass, new[] { false, false, false, true }, none);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Raised(mb, MathF.Min(sx * h, sx * b), MathF.Min(sz * h, sz * b), MathF.Max(sx * h, sx * b), MathF.Max(sz * h, sz * b),
                    CityPalette.Grass, none, none);
        foreach (var (c, s) in BarrierBoxes())
        {
            mb.AddBox(c, s, CityPalette.Concrete, bottom: false);
            mb.AddBox(c + new Vector3(0, s.Y / 2f + 0.04f, 0), new Vector3(s.X + 0.02f, 0.08f, s.Z + 0.02f), CityPalette.KerbRed, bottom: false);
        }
    }

    /// <summary>The four runs of barrier at the city edge: centre and size of each.</summary>
    public static (Vector3 centre, Vector3 size)[] BarrierBoxes()
    {
        float b = CityLayout.BarrierDistance, y = CityLayout.KerbHeight + 0.55f;
        const float t = 0.6f, h = 1.1f;
        return
        [
            (new Vector3(0, y, -b), new Vector3(2 * b + t, h, t)),
            (new Vector3(0, y, b), new Vector3(2 * b + t, h, t)),
            (new Vector3(-b, y, 0), new Vector3(t, h, 2 * b - t)),
            (new Vector3(b, y, 0), new Vector3(t, h, 2 * b - t)),
        ];
    }

    /// <summary>Far-off towers on every side, for depth; the fog turns them into a soft skyline.</summary>
    public static void Skyline(MeshBuilder mb)
    {
        var r = new Random(77);
        for (int k = 0; k < 72; k++)
        {
            float angle = k / 72f * MathF.Tau + (float)r.NextDouble() * 0.06f;
            float dist = 300f + (float)r.NextDouble() * 160f;
            var p = new Vector3(MathF.Cos(angle) * dist, 0, MathF.Sin(angle) * dist);
            float w = 18f + (float)r.NextDouble() * 26f;
            float hgt = 25f + (float)r.NextDouble() * 70f;
            var c = CityPalette.Skyline[r.Next(CityPalette.Skyline.Length)];
            mb.AddBox(p + new Vector3(0, hgt / 2f, 0), new Vector3(w, hgt, w * (0.6f + (float)r.NextDouble() * 0.8f)), c, bottom: false);
        }
    }
}
