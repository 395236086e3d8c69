/*
 * Turns shapes into flat lists of vertices and triangle indices, then packs them into a single
 * mesh. The solids all work in the builder's own frame and send their corners through AddVertex,
 * which applies the current Matrix and returns an index, then join those indices with AddTriangle.
 * Set Matrix before adding the shape it should place, since stored vertices are not moved again.
 * Build copies what has been gathered and leaves the builder filled; Clear empties it for an
 * unrelated mesh.
 */
using System.Numerics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Art;

/// <summary>
/// Collects triangles into one mesh, with per-vertex colours, so a whole block or car body can be one
/// draw call. Shapes are placed through <see cref="Matrix"/> (a local-to-mesh transform).
/// Faces wind counter-clockwise seen from outside (the renderer's front faces).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// These four lists run in parallel: entry i in each describes vertex i. Only AddVertex appends
    /// to them, one entry to each, which keeps their lengths equal.
    /// </summary>
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists.
    /// </summary>
    private readonly List<int> _idx = new();

    /// <summary>
    /// Read at the moment a vertex is added, so a change affects later vertices only. A mirroring
    /// transform would turn the winding round, because AddTriangle keeps the order it is given.
    /// </summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public int VertexCount => _pos.Count;
    public int TriangleCount => _idx.Count / 3;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _pos.Add(Vector3.Transform(p, Matrix));
        var tn = Vector3.TransformNormal(n, Matrix);
        // A zero normal falls back to straight up, and so does a NaN one, because the comparison
        // is false for NaN. AddQuad relies on this when its corners lie on one line and its own
        // Normalize yields NaN.
        _nrm.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(c);
        return _pos.Count - 1;
    }

    /// <summary>
    /// Takes indices returned by AddVertex, with no range check. Their order decides which side is
    /// the front.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from the front).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2? uvScale = null)
    {
        // Only a, b and c set the normal, so d should lie in their plane. With a at the origin, b
        // = (1,0,0) and c = (1,1,0), the cross product is (0,0,1), facing +z.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var s = uvScale ?? Vector2.One;
        int i0 = AddVertex(a, n, new Vector2(0, 0), color);
        int i1 = AddVertex(b, n, new Vector2(s.X, 0), color);
        int i2 = AddVertex(c, n, new Vector2(s.X, s.Y), color);
        int i3 = AddVertex(d, n, new Vector2(0, s.Y), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>An axis-aligned box (in the builder's frame) centred at c with full size s.</summary>
    public void AddBox(Vector3 c, Vector3 s, Color color, bool bottom = true, float uvPerMetre = 0f)
    {
        var h = s / 2f;
        // The digits in each name are x, y and z, with 0 for the low side and 1 for the high side.
        Vector3 p000 = c + new Vector3(-h.X, -h.Y, -h.Z), p100 = c + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 p010 = c + new Vector3(-h.X, h.Y, -h.Z), p110 = c + new Vector3(h.X, h.Y, -h.Z);
        Vector3 p001 = c + new Vector3(-h.X, -h.Y, h.Z), p101 = c + new Vector3(h.X, -h.Y, h.Z);
        Vector3 p011 = c + new Vector3(-h.X, h.Y, h.Z), p111 = c + new Vector3(h.X, h.Y, h.Z);
        // Null makes AddQuad stretch the texture once over the face. Otherwise it repeats by size:
        // a 4 x 3 x 2 box at 0.5 per metre gets (2, 1.5) on its z faces, (1, 1.5) on its x faces
        // and (2, 1) on top.
        Vector2? uvX = uvPerMetre > 0 ? new Vector2(s.Z * uvPerMetre, s.Y * uvPerMetre) : null;
        Vector2? uvZ = uvPerMetre > 0 ? new Vector2(s.X * uvPerMetre, s.Y * uvPerMetre) : null;
        Vector2? uvY = uvPerMetre > 0 ? new Vector2(s.X * uvPerMetre, s.Z * uvPerMetre) : null;
        AddQuad(p001, p101, p111, p011, color, uvZ); // +z
        AddQuad(p100, p000, p010, p110, color, uvZ); // -z
        AddQuad(p101, p100, p110, p111, color, uvX); // +x
        AddQuad(p000, p001, p011, p010, color, uvX); // -x
        AddQuad(p011, p111, p110, p010, color, uvY); // top
        if (bottom) AddQuad(p000, p100, p101, p001, color, uvY);
    }

    /// <summary>A cylinder along the builder's x axis (wheels), centred at c.</summary>
    public void AddCylinderX(Vector3 c, float radius, float width, int segments, Color side, Color caps, bool capped = true)
    {
        float hw = width / 2f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var l0 = c + d0 * radius + new Vector3(-hw, 0, 0);
            var l1 = c + d1 * radius + new Vector3(-hw, 0, 0);
            var r0 = c + d0 * radius + new Vector3(hw, 0, 0);
            var r1 = c + d1 * radius + new Vector3(hw, 0, 0);
            // Neighbouring segments repeat their shared edge, and the caps below add the rim
            // again, because side and cap need different normals and colours. A capped cylinder
            // costs 10 vertices and 4 triangles per segment.
            int v0 = AddVertex(l0, d0, new(0, 0), side), v1 = AddVertex(r0, d0, new(1, 0), side);
            int v2 = AddVertex(r1, d1, new(1, 1), side), v3 = AddVertex(l1, d1, new(0, 1), side);
            AddTriangle(v0, v2, v1);
            AddTriangle(v0, v3, v2);
            if (!capped) continue;
            int cr = AddVertex(c + new Vector3(hw, 0, 0), Vector3.UnitX, new(0.5f, 0.5f), caps);
            int a = AddVertex(r0, Vector3.UnitX, new(0, 0), caps), b = AddVertex(r1, Vector3.UnitX, new(0, 0), caps);
            AddTriangle(cr, a, b);
            int cl = AddVertex(c - new Vector3(hw, 0, 0), -Vector3.UnitX, new(0.5f, 0.5f), caps);
            int a2 = AddVertex(l0, -Vector3.UnitX, new(0, 0), caps), b2 = AddVertex(l1, -Vector3.UnitX, new(0, 0), caps);
            // Reversed compared with the +x cap, so that this one faces -x.
            AddTriangle(cl, b2, a2);
        }
    }

    /// <summary>An upright cylinder or cone (top radius may differ), centred on its base at c.</summary>
    public void AddCylinderY(Vector3 c, float radiusBottom, float radiusTop, float height, int segments, Color color, bool capTop = true)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Tilts the side normals up as the shape narrows: radii 2 and 1 over height 1 give
            // slope 1, a 45 degree normal. Equal radii give 0. The floor on height avoids dividing
            // by zero.
            float slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-4f);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int b0 = AddVertex(c + d0 * radiusBottom, n0, new(0, 0), color);
            int b1 = AddVertex(c + d1 * radiusBottom, n1, new(1, 0), color);
            int t1 = AddVertex(c + d1 * radiusTop + new Vector3(0, height, 0), n1, new(1, 1), color);
            int t0 = AddVertex(c + d0 * radiusTop + new Vector3(0, height, 0), n0, new(0, 1), color);
            AddTriangle(b0, t1, b1);
            AddTriangle(b0, t0, t1);
            // A cone's tip has no area to cap, and the underside is left open in either case.
            if (capTop && radiusTop > 0)
            {
                int ct = AddVertex(c + new Vector3(0, height, 0), Vector3.UnitY, new(0.5f, 0.5f), color);
                int e0 = AddVertex(c + d0 * radiusTop + new Vector3(0, height, 0), Vector3.UnitY, new(0, 0), color);
                int e1 = AddVertex(c + d1 * radiusTop + new Vector3(0, height, 0), Vector3.UnitY, new(0, 0), color);
                AddTriangle(ct, e1, e0);
            }
        }
    }

    /// <summary>A flat disc facing up, centred at c.</summary>
    public void AddDisc(Vector3 c, float radius, int segments, Color centre, Color rim)
    {
        int mid = AddVertex(c, Vector3.UnitY, new(0.5f, 0.5f), centre);
        int first = -1, prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = c + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // The last step reuses the first rim vertex to close the circle, so 28 segments make
            // 29 vertices, centre included, and 28 triangles.
            int v = i == segments ? first : AddVertex(p, Vector3.UnitY, new(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2), rim);
            if (first < 0) first = v;
            // The newer vertex comes before the older one because the angle runs from x towards z,
            // which is clockwise seen from above.
            if (prev >= 0) AddTriangle(mid, v, prev);
            prev = v;
        }
    }

    /// <summary>A low-poly sphere (ico-like lat/long), centred at c.</summary>
    public void AddSphere(Vector3 c, float radius, int rings, int segments, Color color, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        // Earlier shapes may already be in the lists, so grid indices are offset from here.
        int start = _pos.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // One column more than there are segments: the seam is stored twice, with u = 0 and u
            // = 1, so the texture does not run backwards across the last strip.
            for (int i = 0; i <= segments; i++)
            {
                float th = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // Positions are multiplied by the scale but normals divided by it, which keeps
                // them perpendicular to a stretched surface. The scale therefore needs non-zero
                // components.
                AddVertex(c + n * radius * s, Vector3.Normalize(n / s), new(i / (float)segments, r / (float)rings), color);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                // b lies directly below a, one row further on; with 8 segments a row is 9 vertices
                // long.
                int a = start + r * (segments + 1) + i, b = a + segments + 1;
                AddTriangle(a, a + 1, b);
                AddTriangle(a + 1, b + 1, b);
            }
    }

    /// <summary>
    /// The arrays are copies, so adding more shapes or calling Clear afterwards leaves the returned
    /// mesh's data alone.
    /// </summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Positions = _pos.ToArray(),
            Normals = _nrm.ToArray(),
            Uvs = _uv.ToArray(),
            Colors = _col.ToArray(),
            Indices = _idx.ToArray(),
        };
        // Has to follow the assignment of the positions it measures.
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Also resets Matrix, so set the placement again after calling this.
    /// </summary>
    public void Clear()
    {
        _pos.Clear();
        _nrm.Clear();
        _uv.Clear();
        _col.Clear();
        _idx.Clear();
        Matrix = Matrix4x4.Identity;
    }
}
