using System.Numerics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Art;

/// <summary>Small solids for car details, each placed freely (any axis), on top of <see cref="MeshBuilder"/>.</summary>
internal static class MeshKit
{
    /// <summary>Adds a triangle wound so that it faces <paramref name="outward"/>.</summary>
    public static void Tri(MeshBuilder mb, int a, int b, int c, Vector3 pa, Vector3 pb, Vector3 pc, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), outward) >= 0f) mb.AddTriangle(a, b, c);
        else mb.AddTriangle(a, c, b);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) facing <paramref name="outward"/>, with one normal per corner.</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Color color, Vector2 uva, Vector2 uvb, Vector2 uvc, Vector2 uvd, Vector3? outward = null)
        => Quad(mb, a, b, c, d, na, nb, nc, nd, color, color, color, color, uva, uvb, uvc, uvd, outward);

    /// <summary>The same with a colour per corner.</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Color ca, Color cb, Color cc, Color cd,
        Vector2 uva, Vector2 uvb, Vector2 uvc, Vector2 uvd, Vector3? outward = null)
    {
        var o = outward ?? na + nb + nc + nd;
        int ia = mb.AddVertex(a, na, uva, ca), ib = mb.AddVertex(b, nb, uvb, cb);
        int ic = mb.AddVertex(c, nc, uvc, cc), id = mb.AddVertex(d, nd, uvd, cd);
        Tri(mb, ia, ib, ic, a, b, c, o);
        Tri(mb, ia, ic, id, a, c, d, o);
    }

    /// <summary>A flat quad with one normal and one texture point (details that should not stretch a skin's pattern).</summary>
    public static void FlatQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uv = default)
    {
        Quad(mb, a, b, c, d, normal, normal, normal, normal, color, uv, uv, uv, uv, normal);
    }

    /// <summary>A box given by its centre, its three half-extent axes (any orientation) and a colour.</summary>
    public static void Box(MeshBuilder mb, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Color color, Vector2 uv = default, bool bottom = true)
    {
        Vector3 nx = Vector3.Normalize(ax), ny = Vector3.Normalize(ay), nz = Vector3.Normalize(az);
        FlatQuad(mb, c + ax - ay - az, c + ax + ay - az, c + ax + ay + az, c + ax - ay + az, nx, color, uv);
        FlatQuad(mb, c - ax - ay - az, c - ax - ay + az, c - ax + ay + az, c - ax + ay - az, -nx, color, uv);
        FlatQuad(mb, c - ax + ay - az, c - ax + ay + az, c + ax + ay + az, c + ax + ay - az, ny, color, uv);
        if (bottom) FlatQuad(mb, c - ax - ay - az, c + ax - ay - az, c + ax - ay + az, c - ax - ay + az, -ny, color, uv);
        FlatQuad(mb, c - ax - ay + az, c + ax - ay + az, c + ax + ay + az, c - ax + ay + az, nz, color, uv);
        FlatQuad(mb, c - ax - ay - az, c - ax + ay - az, c + ax + ay - az, c + ax - ay - az, -nz, color, uv);
    }

    /// <summary>An axis-aligned box by centre and full size.</summary>
    public static void Box(MeshBuilder mb, Vector3 c, Vector3 size, Color color, Vector2 uv = default, bool bottom = true) =>
        Box(mb, c, new Vector3(size.X / 2, 0, 0), new Vector3(0, size.Y / 2, 0), new Vector3(0, 0, size.Z / 2), color, uv, bottom);

    /// <summary>Two unit vectors at right angles to <paramref name="axis"/> (and to each other).</summary>
    public static (Vector3 u, Vector3 v) Basis(Vector3 axis)
    {
        axis = Vector3.Normalize(axis);
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return (u, v);
    }

    /// <summary>A cylinder along any axis, centred at c, optionally with end caps.</summary>
    public static void Cylinder(MeshBuilder mb, Vector3 c, Vector3 axis, float radius, float length, int segments, Color side, Color caps, bool capped = true)
    {
        axis = Vector3.Normalize(axis);
        var (u, v) = Basis(axis);
        var h = axis * (length / 2f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Quad(mb, c - h + d0 * radius, c + h + d0 * radius, c + h + d1 * radius, c - h + d1 * radius,
                d0, d0, d1, d1, side, default, default, default, default, d0 + d1);
            if (!capped) continue;
            int ct = mb.AddVertex(c + h, axis, default, caps);
            int e0 = mb.AddVertex(c + h + d0 * radius, axis, default, caps);
            int e1 = mb.AddVertex(c + h + d1 * radius, axis, default, caps);
            Tri(mb, ct, e0, e1, c + h, c + h + d0 * radius, c + h + d1 * radius, axis);
            int cb = mb.AddVertex(c - h, -axis, default, caps);
            int f0 = mb.AddVertex(c - h + d0 * radius, -axis, default, caps);
            int f1 = mb.AddVertex(c - h + d1 * radius, -axis, default, caps);
            Tri(mb, cb, f0, f1, c - h, c - h + d0 * radius, c - h + d1 * radius, -axis);
        }
    }

    /// <summary>A flat disc (or ring when inner &gt; 0) facing <paramref name="normal"/>.</summary>
    public static void Disc(MeshBuilder mb, Vector3 c, Vector3 normal, float radius, int segments, Color color, float inner = 0f, Color? innerColor = null)
    {
        normal = Vector3.Normalize(normal);
        var (u, v) = Basis(normal);
        var ic = innerColor ?? color;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            if (inner <= 0f)
            {
                int ct = mb.AddVertex(c, normal, default, ic);
                int e0 = mb.AddVertex(c + d0 * radius, normal, default, color);
                int e1 = mb.AddVertex(c + d1 * radius, normal, default, color);
                Tri(mb, ct, e0, e1, c, c + d0 * radius, c + d1 * radius, normal);
            }
            else
            {
                Quad(mb, c + d0 * inner, c + d0 * radius, c + d1 * radius, c + d1 * inner, normal, normal, normal, normal,
                    color, default, default, default, default, normal);
            }
        }
    }

    /// <summary>
    /// A surface of revolution about the x axis: the profile is a list of (radius, x) points running from the
    /// +x side over the outside to the -x side; normals are smoothed except at corners sharper than 50 degrees.
    /// </summary>
    public static void Lathe(MeshBuilder mb, IReadOnlyList<Vector2> profile, int segments, Color color, Vector3 centre, bool outwardFacing = true)
    {
        int n = profile.Count;
        var edgeNormals = new Vector2[n - 1];
        for (int i = 0; i < n - 1; i++)
        {
            var d = profile[i + 1] - profile[i];
            // A profile runs from the +x side over the outside to the -x side; its outside is to the left of travel.
            var nn = Vector2.Normalize(new Vector2(-d.Y, d.X));
            edgeNormals[i] = outwardFacing ? nn : -nn;
        }
        for (int i = 0; i < n - 1; i++)
        {
            var n0 = VertexNormal(edgeNormals, i, true);
            var n1 = VertexNormal(edgeNormals, i + 1, false);
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                var r0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
                var r1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
                Vector3 P(Vector2 p, Vector3 r) => centre + new Vector3(p.Y, 0, 0) + r * p.X;
                Vector3 N(Vector2 nrm, Vector3 r) => Vector3.Normalize(new Vector3(nrm.Y, 0, 0) + r * nrm.X);
                var pa = P(profile[i], r0);
                var pb = P(profile[i], r1);
                var pc = P(profile[i + 1], r1);
                var pd = P(profile[i + 1], r0);
                Quad(mb, pa, pb, pc, pd, N(n0, r0), N(n0, r1), N(n1, r1), N(n1, r0), color, default, default, default, default,
                    N(edgeNormals[i], r0) + N(edgeNormals[i], r1));
            }
        }
    }

    private static Vector2 VertexNormal(Vector2[] edges, int vertex, bool startOfEdge)
    {
        int own = startOfEdge ? vertex : vertex - 1;
        int other = startOfEdge ? vertex - 1 : vertex;
        if (other < 0 || other >= edges.Length) return edges[own];
        if (Vector2.Dot(edges[own], edges[other]) < MathF.Cos(50f * MathF.PI / 180f)) return edges[own];
        return Vector2.Normalize(edges[own] + edges[other]);
    }
}
