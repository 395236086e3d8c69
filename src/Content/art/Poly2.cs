using System.Numerics;

namespace CamberCity.Content.Art;

/// <summary>
/// Plane polygons for the car bodies. A side profile lives in the (z, y) plane, stored as Vector2(z, y),
/// counter-clockwise with z to the right and y up.
/// </summary>
internal static class Poly2
{
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    /// <summary>
    /// A polyline whose corners are rounded: each point carries a radius, and a corner with a radius above 0
    /// becomes a quadratic curve between the points that radius away along its two edges.
    /// </summary>
    public static List<Vector2> Rounded(IReadOnlyList<(Vector2 p, float r)> points, int segments = 5)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
        {
            var (p, r) = points[i];
            if (i == 0 || i == points.Count - 1 || r <= 0f)
            {
                result.Add(p);
                continue;
            }
            var prev = points[i - 1].p;
            var next = points[i + 1].p;
            float lenIn = Vector2.Distance(prev, p), lenOut = Vector2.Distance(p, next);
            float rr = MathF.Min(r, 0.45f * MathF.Min(lenIn, lenOut));
            var a = p + (prev - p) / lenIn * rr;
            var b = p + (next - p) / lenOut * rr;
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments;
                float u = 1f - t;
                result.Add(u * u * a + 2f * u * t * p + t * t * b);
            }
        }
        return result;
    }

    /// <summary>Outward normal of the edge a→b of a counter-clockwise polygon.</summary>
    public static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X);
        float len = n.Length();
        return len < 1e-8f ? Vector2.UnitY : n / len;
    }

    /// <summary>Moves every edge of a counter-clockwise polygon inward by d (mitred, the mitre capped at 2d).</summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> poly, float d)
    {
        int n = poly.Count;
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = poly[(i + n - 1) % n];
            var cur = poly[i];
            var next = poly[(i + 1) % n];
            var n0 = EdgeNormal(prev, cur);
            var n1 = EdgeNormal(cur, next);
            var m = n0 + n1;
            float ml = m.Length();
            if (ml < 1e-5f)
            {
                result.Add(cur - n0 * d);
                continue;
            }
            m /= ml;
            float cos = Vector2.Dot(m, n1);
            float len = d / MathF.Max(cos, 0.5f);
            result.Add(cur - m * len);
        }
        return result;
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon; triples of indices into it.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var tris = new List<int>();
        var idx = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int i0 = idx[(k + idx.Count - 1) % idx.Count], i1 = idx[k], i2 = idx[(k + 1) % idx.Count];
                var a = poly[i0];
                var b = poly[i1];
                var c = poly[i2];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                for (int m = 0; m < idx.Count && !inside; m++)
                {
                    int j = idx[m];
                    if (j == i0 || j == i1 || j == i2) continue;
                    inside = InTriangle(poly[j], a, b, c);
                }
                if (inside) continue;
                tris.Add(i0);
                tris.Add(i1);
                tris.Add(i2);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Numerically stuck (a nearly flat run): drop the flattest corner and go on.
                idx.RemoveAt(FlattestCorner(poly, idx));
            }
        }
        if (idx.Count == 3)
        {
            tris.Add(idx[0]);
            tris.Add(idx[1]);
            tris.Add(idx[2]);
        }
        return tris;
    }

    private static int FlattestCorner(IReadOnlyList<Vector2> poly, List<int> idx)
    {
        int best = 0;
        float bestArea = float.MaxValue;
        for (int k = 0; k < idx.Count; k++)
        {
            var a = poly[idx[(k + idx.Count - 1) % idx.Count]];
            var b = poly[idx[k]];
            var c = poly[idx[(k + 1) % idx.Count]];
            float area = MathF.Abs(Cross(b - a, c - b));
            if (area < bestArea)
            {
                bestArea = area;
                best = k;
            }
        }
        return best;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }

    /// <summary>Lowest and highest y where the vertical line at z crosses the polygon; false when it misses.</summary>
    public static bool VerticalSpan(IReadOnlyList<Vector2> poly, float z, out float yMin, out float yMax)
    {
        yMin = float.MaxValue;
        yMax = float.MinValue;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            if ((a.X <= z && b.X > z) || (b.X <= z && a.X > z))
            {
                float t = (z - a.X) / (b.X - a.X);
                float y = a.Y + (b.Y - a.Y) * t;
                yMin = MathF.Min(yMin, y);
                yMax = MathF.Max(yMax, y);
            }
        }
        return yMin <= yMax;
    }

    /// <summary>
    /// Where a polyline first crosses height y, walking from its start: the crossing's z and the outward
    /// normal of the crossed segment (for the polyline's own side, counter-clockwise as a profile).
    /// </summary>
    public static bool CrossingFromStart(IReadOnlyList<Vector2> line, float y, bool fromEnd, out float z, out Vector2 normal)
    {
        int n = line.Count;
        for (int s = 0; s < n - 1; s++)
        {
            int i = fromEnd ? n - 2 - s : s;
            var a = line[i];
            var b = line[i + 1];
            if ((a.Y <= y && b.Y >= y) || (b.Y <= y && a.Y >= y))
            {
                float dy = b.Y - a.Y;
                float t = MathF.Abs(dy) < 1e-6f ? 0.5f : (y - a.Y) / dy;
                z = a.X + (b.X - a.X) * t;
                normal = EdgeNormal(a, b);
                return true;
            }
        }
        z = 0;
        normal = Vector2.UnitX;
        return false;
    }

    /// <summary>Highest point of a polyline above z (linear between its points); the last point's height when z is outside it.</summary>
    public static float HeightAt(IReadOnlyList<Vector2> line, float z)
    {
        float best = float.MinValue;
        for (int i = 0; i < line.Count - 1; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            if ((a.X >= z && b.X <= z) || (a.X <= z && b.X >= z))
            {
                float dz = b.X - a.X;
                float t = MathF.Abs(dz) < 1e-6f ? 0f : (z - a.X) / dz;
                best = MathF.Max(best, a.Y + (b.Y - a.Y) * t);
            }
        }
        return best == float.MinValue ? line[^1].Y : best;
    }
}
