using System.Numerics;

namespace CamberCity.Desktop.Rendering;

/// <summary>
/// A mesh's triangles as the shadow map's depth pass wants them: positions only, the corners a flat-shaded mesh
/// repeats per face (same place, another normal or colour) made one, in pieces that fit 16-bit indices.
/// </summary>
public static class DepthWeld
{
    /// <summary>
    /// The pieces, in the mesh's triangle order; a piece holds at most <paramref name="maxVertices"/> corners and
    /// whole triangles only.
    /// </summary>
    public static List<(Vector3[] Positions, ushort[] Indices)> Build(Vector3[] positions, int[] indices, int maxVertices = 65535)
    {
        var pieces = new List<(Vector3[], ushort[])>();
        var weld = new Dictionary<Vector3, int>();
        var local = new List<Vector3>();
        var localIdx = new List<ushort>();
        int triangles = indices.Length / 3;
        for (int t = 0; t < triangles; t++)
        {
            // A triangle adds at most three corners: start a new piece before one could overflow this one.
            if (local.Count > maxVertices - 3)
            {
                pieces.Add((local.ToArray(), localIdx.ToArray()));
                weld.Clear();
                local.Clear();
                localIdx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                var p = positions[indices[t * 3 + k]];
                if (!weld.TryGetValue(p, out int li))
                {
                    li = local.Count;
                    weld[p] = li;
                    local.Add(p);
                }
                localIdx.Add((ushort)li);
            }
        }
        if (localIdx.Count > 0) pieces.Add((local.ToArray(), localIdx.ToArray()));
        return pieces;
    }
}

/// <summary>A rectangle of a shadow map's texels, ends exclusive (what a moving caster covered).</summary>
public struct TexelRect(int x0, int y0, int x1, int y1)
{
    public int X0 = x0, Y0 = y0, X1 = x1, Y1 = y1;

    /// <summary>
    /// The matrix (row-vector layout) that lays a unit quad of the XZ plane, centred on the origin, over these texels of
    /// a map <paramref name="size"/> texels across, in the map's clip space: x to x, z to y.
    /// </summary>
    public readonly Matrix4x4 QuadOnMap(int size)
    {
        float k = 2f / size;
        float x0 = X0 * k - 1f, y0 = Y0 * k - 1f, x1 = X1 * k - 1f, y1 = Y1 * k - 1f;
        return new Matrix4x4(
            x1 - x0, 0, 0, 0,
            0, 0, 0, 0,
            0, y1 - y0, 0, 0,
            (x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0, 1);
    }

    /// <summary>Whether the two overlap or share an edge.</summary>
    public readonly bool Touches(in TexelRect o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;

    /// <summary>Grows this one to hold the other too.</summary>
    public void Add(in TexelRect o)
    {
        X0 = Math.Min(X0, o.X0);
        Y0 = Math.Min(Y0, o.Y0);
        X1 = Math.Max(X1, o.X1);
        Y1 = Math.Max(Y1, o.Y1);
    }

    /// <summary>
    /// Makes every group of touching rectangles one that holds them all, until no two touch (a car's dozen parts
    /// become one square; cars apart stay apart). Allocates nothing.
    /// </summary>
    public static void MergeTouching(List<TexelRect> rects)
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < rects.Count && !merged; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    if (!rects[i].Touches(rects[j])) continue;
                    var a = rects[i];
                    a.Add(rects[j]);
                    rects[i] = a;
                    rects[j] = rects[^1];
                    rects.RemoveAt(rects.Count - 1);
                    merged = true;
                    break;
                }
        }
    }
}
