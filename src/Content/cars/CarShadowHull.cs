using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>
/// The coarse shapes a car's shadow is drawn from instead of its eighteen detailed parts: the body's side outline and
/// the greenhouse pushed out across the car, and four plain wheels. A few hundred triangles where the parts are ten
/// thousand; on the street, from the sun's side, the outline is what shows.
/// </summary>
public static class CarShadowHull
{
    private const int WheelSegments = 10;

    /// <summary>How thick the roof's stand-in is: the windows under it let the sun through, as the glass does.</summary>
    private const float RoofThickness = 0.07f;

    /// <summary>
    /// The body as a prism as wide as the car is at each point, and the roof as a thin slab over the greenhouse, so the
    /// sun still comes in at the windows and lights the seats (rises with the body).
    /// </summary>
    public static Mesh Hull(CarShape shape, string name)
    {
        var m = new MeshBuilder();
        // The panels' rounded edges sit a little inside the plan's outline.
        Prism(m, shape.SideProfile, p => MathF.Max(0.1f, shape.BodyHalfWidth(p.X) - 0.03f));
        Prism(m, Roof(shape), p => MathF.Max(0.1f, shape.CabinHalfWidth(p.Y)));
        return m.Build(name);
    }

    /// <summary>The greenhouse's upper line front to rear, then the same line a roof's thickness lower back to the front.</summary>
    private static List<Vector2> Roof(CarShape shape)
    {
        var roof = new List<Vector2>();
        for (int i = 0; i < shape.CabinUpperCount; i++) roof.Add(shape.Cabin[i]);
        for (int i = shape.CabinUpperCount - 1; i >= 0; i--) roof.Add(shape.Cabin[i] - new Vector2(0f, RoofThickness));
        return roof;
    }

    /// <summary>Four low-sided wheels where the drawn ones stand at rest (they stay on the ground as the body rises).</summary>
    public static Mesh Wheels(CarDesign s, string name)
    {
        var m = new MeshBuilder();
        foreach (float z in new[] { s.FrontAxle, s.RearAxle })
            foreach (float side in new[] { 1f, -1f })
                m.AddCylinderX(new Vector3(side * s.WheelX, s.WheelRadius, z), s.WheelRadius, s.TyreWidth, WheelSegments, Color.White, Color.White);
        return m.Build(name);
    }

    /// <summary>A closed outline in (z, y) pushed out to ±halfWidth(point) across the car, faces turned outwards.</summary>
    private static void Prism(MeshBuilder m, IReadOnlyList<Vector2> outline, Func<Vector2, float> halfWidth)
    {
        var poly = new List<Vector2>(outline);
        if (Poly2.SignedArea(poly) < 0f) poly.Reverse();
        int n = poly.Count;
        int left = m.VertexCount;
        foreach (var p in poly) m.AddVertex(new Vector3(-halfWidth(p), p.Y, p.X), -Vector3.UnitX, Vector2.Zero, Color.White);
        int right = m.VertexCount;
        foreach (var p in poly) m.AddVertex(new Vector3(halfWidth(p), p.Y, p.X), Vector3.UnitX, Vector2.Zero, Color.White);
        var tris = Poly2.Triangulate(poly);
        for (int t = 0; t < tris.Count; t += 3)
        {
            // Counter-clockwise in (z, y) faces -x.
            m.AddTriangle(left + tris[t], left + tris[t + 1], left + tris[t + 2]);
            m.AddTriangle(right + tris[t], right + tris[t + 2], right + tris[t + 1]);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            m.AddTriangle(right + i, right + j, left + j);
            m.AddTriangle(right + i, left + j, left + i);
        }
    }
}
