using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>
/// Bodies for the city traffic: a saloon, a hatchback and a delivery van, each in a few paints, built
/// from extruded side profiles. The tail lights are part of the body; the brake lights are a separate
/// small glowing mesh just outside them, shown while the car brakes.
/// Everything faces +z with its origin on the ground under the middle of the car.
/// </summary>
internal static class TrafficArt
{
    public enum Shape { Saloon, Hatch, Van }

    public static readonly Color[] Paints =
    [
        Color.FromHex("#D9D4CC"), Color.FromHex("#2F6DB3"), Color.FromHex("#B8322E"),
        Color.FromHex("#2E2F33"), Color.FromHex("#E8B23A"), Color.FromHex("#5E8F6A"),
    ];

    private static readonly Color Glass = Color.FromHex("#1E2630");
    private static readonly Color Tyre = Color.FromHex("#1A1A1A");
    private static readonly Color Hub = Color.FromHex("#A8ADB5");
    private static readonly Color Headlight = Color.FromHex("#FFF4D6");
    private static readonly Color Trim = Color.FromHex("#26282C");
    private static readonly Color TailLight = Color.FromHex("#7A1512");

    public static float LengthOf(Shape s) => s switch { Shape.Hatch => 3.9f, Shape.Van => 4.8f, _ => 4.4f };

    private static readonly Dictionary<(Shape, int), Mesh> Bodies = new();
    private static readonly Dictionary<Shape, Mesh> Lights = new();

    public static Mesh Body(Shape shape, int paint)
    {
        lock (Bodies)
        {
            if (Bodies.TryGetValue((shape, paint), out var m)) return m;
            m = BuildBody(shape, Paints[paint % Paints.Length]);
            Bodies[(shape, paint)] = m;
            return m;
        }
    }

    public static Mesh BrakeLights(Shape shape)
    {
        lock (Lights)
        {
            if (Lights.TryGetValue(shape, out var m)) return m;
            var mb = new MeshBuilder();
            float rear = -LengthOf(shape) / 2f - 0.04f;
            float y = shape == Shape.Van ? 0.95f : 0.82f;
            foreach (float x in new[] { -0.68f, 0.68f })
                mb.AddBox(new Vector3(x, y, rear), new Vector3(0.36f, 0.14f, 0.05f), Color.White);
            m = mb.Build("traffic-brake-" + shape);
            Lights[shape] = m;
            return m;
        }
    }

    public static Material BrakeOn() => new("BrakeOn", Color.FromHex("#FF3B2F")) { Emission = new Color(0.9f, 0.12f, 0.08f) };
    public static Material Paint() => new("TrafficPaint", Color.White) { Glossiness = 0.75f, ClearCoat = true };

    private static Mesh BuildBody(Shape shape, Color paint)
    {
        var mb = new MeshBuilder();
        float len = LengthOf(shape), half = len / 2f, hw = 0.92f;
        switch (shape)
        {
            case Shape.Saloon:
                Extrude(mb, [new(-half, 0.32f), new(half, 0.32f), new(half, 0.72f), new(half - 0.9f, 0.92f), new(-half + 0.5f, 0.95f), new(-half, 0.8f)], hw, paint);
                Extrude(mb, [new(-1.35f, 0.94f), new(0.95f, 0.92f), new(0.35f, 1.42f), new(-0.95f, 1.42f)], hw - 0.12f, paint * 0.95f);
                Windows(mb, -1.2f, 0.8f, 0.3f, -0.85f, 0.99f, 1.36f, hw - 0.11f);
                Screen(mb, new(0.95f, 0.92f), new(0.35f, 1.42f), hw - 0.12f);
                Screen(mb, new(-1.35f, 0.94f), new(-0.95f, 1.42f), hw - 0.12f);
                break;
            case Shape.Hatch:
                Extrude(mb, [new(-half, 0.32f), new(half, 0.32f), new(half, 0.7f), new(half - 0.75f, 0.9f), new(-half, 0.95f)], hw - 0.03f, paint);
                Extrude(mb, [new(-half + 0.05f, 0.94f), new(0.85f, 0.9f), new(0.25f, 1.45f), new(-half + 0.25f, 1.47f)], hw - 0.14f, paint * 0.95f);
                Windows(mb, -half + 0.3f, 0.7f, 0.2f, -half + 0.4f, 0.99f, 1.38f, hw - 0.13f);
                Screen(mb, new(0.85f, 0.9f), new(0.25f, 1.45f), hw - 0.14f);
                Screen(mb, new(-half + 0.05f, 0.94f), new(-half + 0.25f, 1.47f), hw - 0.14f);
                break;
            default:
                Extrude(mb, [new(-half, 0.34f), new(half, 0.34f), new(half, 0.9f), new(half - 0.5f, 1.6f), new(half - 1.1f, 1.95f), new(-half, 1.95f)], hw + 0.05f, paint);
                Windows(mb, half - 1.05f, half - 0.55f, half - 1.0f, half - 0.9f, 1.2f, 1.8f, hw + 0.06f);
                Screen(mb, new(half - 0.5f, 1.6f), new(half - 1.1f, 1.95f), hw + 0.05f);
                break;
        }
        // Tail lights, bumpers, headlights, wheels; a car of the traffic is seen from afar, so every triangle counts.
        float tailY = shape == Shape.Van ? 0.88f : 0.75f;
        foreach (float x in new[] { -0.68f, 0.68f })
            BuildingArt.Pane(mb, new Vector3(x, tailY, -half - 0.015f), -Vector3.UnitX, -Vector3.UnitZ, 0.36f, 0.14f, TailLight);
        mb.AddBox(new Vector3(0, 0.4f, half + 0.03f), new Vector3(hw * 2f, 0.18f, 0.1f), Trim, bottom: false);
        mb.AddBox(new Vector3(0, 0.4f, -half - 0.03f), new Vector3(hw * 2f, 0.18f, 0.1f), Trim, bottom: false);
        foreach (float x in new[] { -0.62f, 0.62f })
            BuildingArt.Pane(mb, new Vector3(x, shape == Shape.Van ? 0.68f : 0.56f, half + 0.085f), Vector3.UnitX, Vector3.UnitZ, 0.38f, 0.13f, Headlight);
        float axle = half - (shape == Shape.Van ? 0.85f : 0.8f);
        foreach (float z in new[] { -axle, axle })
            foreach (float x in new[] { -0.8f, 0.8f })
                Wheel(mb, new Vector3(x, 0.33f, z), MathF.Sign(x));
        return mb.Build($"traffic-{shape}-{paint}");
    }

    /// <summary>A side profile (z, y points, counter-clockwise seen from +x) pushed out to ±halfWidth.</summary>
    private static void Extrude(MeshBuilder mb, Vector2[] profile, float halfWidth, Color c)
    {
        int n = profile.Length;
        // Caps on both sides as triangle fans (the profiles are convex).
        foreach (float side in new[] { 1f, -1f })
        {
            var nrm = new Vector3(side, 0, 0);
            int first = mb.VertexCount;
            for (int i = 0; i < n; i++)
                mb.AddVertex(new Vector3(side * halfWidth, profile[i].Y, profile[i].X), nrm, Vector2.Zero, c * 0.96f);
            for (int i = 1; i < n - 1; i++)
            {
                var a = Cap(profile[0], side, halfWidth);
                var b = Cap(profile[i], side, halfWidth);
                var d = Cap(profile[i + 1], side, halfWidth);
                if (Vector3.Dot(Vector3.Cross(b - a, d - a), nrm) >= 0) mb.AddTriangle(first, first + i, first + i + 1);
                else mb.AddTriangle(first, first + i + 1, first + i);
            }
        }
        // The skin around the profile.
        var centre = Vector3.Zero;
        foreach (var p in profile) centre += new Vector3(0, p.Y, p.X);
        centre /= n;
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % n];
            var a = new Vector3(-halfWidth, p.Y, p.X);
            var b = new Vector3(halfWidth, p.Y, p.X);
            var cc = new Vector3(halfWidth, q.Y, q.X);
            var d = new Vector3(-halfWidth, q.Y, q.X);
            var mid = (a + cc) / 2f;
            var outward = mid - new Vector3(mid.X, centre.Y, centre.Z);
            StreetArt.AddFacing(mb, a, b, cc, d, outward, c);
        }
    }

    private static Vector3 Cap(Vector2 p, float side, float hw) => new(side * hw, p.Y, p.X);

    /// <summary>An eight-sided tyre with its hub cap on the outer side only (the inner one is never seen).</summary>
    private static void Wheel(MeshBuilder mb, Vector3 c, float outward)
    {
        const int segments = 8;
        const float radius = 0.33f, halfWidth = 0.12f;
        var n = new Vector3(outward, 0, 0);
        var hub = mb.AddVertex(c + n * halfWidth, n, Vector2.Zero, Hub);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var o0 = c + d0 * radius + n * halfWidth;
            var o1 = c + d1 * radius + n * halfWidth;
            StreetArt.AddFacing(mb, o0 - n * (2 * halfWidth), o1 - n * (2 * halfWidth), o1, o0, (d0 + d1) / 2f, Tyre);
            int v0 = mb.AddVertex(o0, n, Vector2.Zero, Hub);
            int v1 = mb.AddVertex(o1, n, Vector2.Zero, Hub);
            if (Vector3.Dot(Vector3.Cross(o0 - (c + n * halfWidth), o1 - (c + n * halfWidth)), n) >= 0) mb.AddTriangle(hub, v0, v1);
            else mb.AddTriangle(hub, v1, v0);
        }
    }

    /// <summary>A dark screen over a sloped face of the cabin, from edge p to edge q (z, y), a little inside the flanks.</summary>
    private static void Screen(MeshBuilder mb, Vector2 p, Vector2 q, float halfWidth)
    {
        var a = new Vector3(0, p.Y, p.X);
        var b = new Vector3(0, q.Y, q.X);
        // The face's outward normal: perpendicular to the slope, pointing away from the cabin's middle.
        var along = Vector3.Normalize(b - a);
        var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, along));
        if (n.Y < 0f) n = -n;
        var lift = n * 0.015f;
        float w = halfWidth - 0.1f;
        var inset = along * 0.06f;
        StreetArt.AddFacing(mb, a + inset + lift + new Vector3(-w, 0, 0), a + inset + lift + new Vector3(w, 0, 0),
            b - inset + lift + new Vector3(w, 0, 0), b - inset + lift + new Vector3(-w, 0, 0), n, Glass);
    }

    /// <summary>Dark side windows on both flanks: a trapezoid from z0..z1 at the bottom to t0..t1 at the top.</summary>
    private static void Windows(MeshBuilder mb, float z0, float z1, float t1, float t0, float y0, float y1, float x)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(side, 0, 0);
            float px = side * (x + 0.015f);
            StreetArt.AddFacing(mb, new Vector3(px, y0, z0), new Vector3(px, y0, z1), new Vector3(px, y1, t1), new Vector3(px, y1, t0), n, Glass);
        }
    }
}
