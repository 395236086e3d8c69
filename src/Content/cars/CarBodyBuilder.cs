/*
 * Turns a CarShape into the separate meshes of one car. Profile points are Vector2 values whose X
 * is the position along the car (nose toward +z) and whose Y is the height; the width is added
 * only when vertices are made. Build opens one MeshBuilder per material and passes them through
 * LowerBody, Greenhouse, Cockpit and CarParts.Add, which append to them, and then turns each into
 * a mesh. The lower body is laid out straight and narrowed by Pinch and PinchNormal, while the
 * greenhouse takes its width straight from CabinHalfWidth. SmoothNormals decides for both where an
 * edge looks round or creased.
 */
using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>The meshes of one car model, each drawn with its own material.</summary>
public sealed class CarMeshes
{
    public required CarShape Shape { get; init; }
    /// <summary>Paintable panels: vertex colours are white where the paint shows and dark in the wheel wells and underneath.</summary>
    public required Mesh Body { get; init; }
    /// <summary>Black plastic and rubber: bumpers, grilles, window frames, seams, wings.</summary>
    public required Mesh Trim { get; init; }
    public required Mesh Chrome { get; init; }
    public required Mesh Glass { get; init; }
    public required Mesh Interior { get; init; }
    public required Mesh HeadLights { get; init; }
    public required Mesh TailLights { get; init; }
}

/// <summary>
/// Builds a car body from its side profile: the profile is extruded across the car with rounded side edges,
/// pinched in plan toward nose and tail, and topped by a greenhouse that leans inward, glazed separately.
/// </summary>
public static class CarBodyBuilder
{
    /// <summary>
    /// Doubles as a marker: Shade darkens only vertices of exactly this colour and returns others
    /// unchanged, so a panel given a slightly different white would lose its shading toward the
    /// sills.
    /// </summary>
    public static readonly Color PaintWhite = Color.White;
    public static readonly Color WheelWell = new(0.045f, 0.045f, 0.05f);
    public static readonly Color Underbody = new(0.11f, 0.11f, 0.12f);
    public static readonly Color CabinDark = new(0.085f, 0.085f, 0.095f);
    public static readonly Color TrimBlack = new(0.07f, 0.07f, 0.075f);
    // Light enough to read through the darkest tint, so the film shows as glass and not as paint.
    public static readonly Color SeatGrey = new(0.46f, 0.38f, 0.30f);

    private const float SmoothAngleCos = 0.766f; // corners under 40 degrees are shaded round
    /// <summary>
    /// Width across the car of the painted strip kept on each side of the windscreen and rear
    /// window; the glass between them is narrowed by the same amount, so the edges meet.
    /// </summary>
    private const float PillarWidth = 0.07f;
    /// <summary>
    /// How far the side glass is inset from the cabin outline; the black frame fills the ring
    /// between the two.
    /// </summary>
    private const float FrameWidth = 0.055f;

    /// <summary>
    /// The body and interior builders are each filled by more than one step, so no mesh is built
    /// until the last step has run. Mesh names carry the design's id, as in "car7-body".
    /// </summary>
    public static CarMeshes Build(CarShape shape)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var chrome = new MeshBuilder();
        var glass = new MeshBuilder();
        var interior = new MeshBuilder();
        var head = new MeshBuilder();
        var tail = new MeshBuilder();

        LowerBody(body, shape);
        Greenhouse(body, trim, glass, interior, shape);
        Cockpit(interior, shape);
        CarParts.Add(shape, body, trim, chrome, head, tail);

        string n = "car" + shape.Design.Id;
        return new CarMeshes
        {
            Shape = shape,
            Body = body.Build(n + "-body"),
            Trim = trim.Build(n + "-trim"),
            Chrome = chrome.Build(n + "-chrome"),
            Glass = glass.Build(n + "-glass"),
            Interior = interior.Build(n + "-interior"),
            HeadLights = head.Build(n + "-head"),
            TailLights = tail.Build(n + "-tail"),
        };
    }

    // --- mapping from the straight extrusion to the pinched body ---

    internal static Vector3 Pinch(CarDesign s, float x, float y, float z) => new(x * s.PlanScale(z, out _), y, z);

    /// <summary>
    /// Normals need the inverse transpose of the pinch, not the pinch itself: X is divided by the
    /// scale k, and Z picks up the change of k along the car. The x given must be the width before
    /// pinching. With k = 0.9, slope = -0.2 and x = 0.8, a sideways normal (1, 0, 0) becomes (1.11,
    /// 0, 0.18) before normalising, so a flank that narrows toward the nose faces slightly forward.
    /// </summary>
    internal static Vector3 PinchNormal(CarDesign s, Vector3 n, float x, float z)
    {
        float k = s.PlanScale(z, out float slope);
        var m = new Vector3(n.X / k, n.Y, n.Z - x * slope * n.X / k);
        return Vector3.Normalize(m);
    }

    /// <summary>
    /// A profile normal holds its lengthways part in X and its height part in Y, hence the swap.
    /// </summary>
    private static Vector3 To3(Vector2 zyNormal) => new(0f, zyNormal.Y, zyNormal.X);

    /// <summary>Paint a shade darker toward the sills, as a car's flanks are when the floor under them is dark.</summary>
    private static Color Shade(CarShape sh, Color c, float y)
    {
        if (c != PaintWhite) return c;
        // Runs from 0 at the ground clearance to 1 at 55% of the way up to the cabin base. The
        // floor of 0.1 keeps the divisor above zero on a very shallow body.
        float t = Math.Clamp((y - sh.Design.GroundClearance) / MathF.Max(0.1f, 0.55f * (sh.CabinBaseY - sh.Design.GroundClearance)), 0f, 1f);
        // A smoothstep from 0.8 at the bottom to 1 at the top, without a visible line at either
        // end; halfway up (t = 0.5) it gives 0.9.
        float k = 0.8f + 0.2f * t * t * (3f - 2f * t);
        return new Color(k, k, k);
    }

    /// <summary>
    /// For the sides: U runs from 0 at the tail to 1 at the nose, and V from 0.1 at height 0 to 0.4
    /// at the car's full height. BandUv uses the same U, so a skin keeps its lengthways position
    /// from side to top.
    /// </summary>
    private static Vector2 CapUv(CarShape sh, Vector2 p) => new((p.X - sh.ZMin) / sh.Length, 0.1f + 0.3f * p.Y / sh.YMax);

    /// <summary>
    /// For surfaces that run across the car: V is 0.5 on the centre line and reaches 0 or 1 at the
    /// full half-width.
    /// </summary>
    private static Vector2 BandUv(CarShape sh, float x, Vector2 p) =>
        new((p.X - sh.ZMin) / sh.Length, Math.Clamp(0.5f + x / (2f * sh.Design.HalfWidth), 0f, 1f));

    // --- the lower body ---

    private static void LowerBody(MeshBuilder mb, CarShape sh)
    {
        var s = sh.Design;
        var poly = sh.Profile;
        int n = poly.Count;
        float hw = s.HalfWidth, b = s.Bevel;
        var inset = Poly2.Inset(poly, b);
        var edgeN = new Vector2[n];
        // Edge i runs from point i to point i + 1, wrapping at the end; the colour and floor
        // arrays below use the same index.
        for (int i = 0; i < n; i++) edgeN[i] = Poly2.EdgeNormal(poly[i], poly[(i + 1) % n]);
        SmoothNormals(edgeN, closed: true, out var nIn, out var nOut);

        var edgeColor = new Color[n];
        var floor = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = poly[i];
            var c = poly[j];
            // Both ends must lie at the ground clearance, give or take a millimetre, so an edge
            // that climbs away from the floor stays painted. The arch test is applied first and
            // wins where both hold.
            bool under = a.Y <= s.GroundClearance + 1e-3f && c.Y <= s.GroundClearance + 1e-3f;
            bool arch = sh.OnArch[i] && sh.OnArch[j];
            edgeColor[i] = arch ? WheelWell : under ? Underbody : PaintWhite;
            // The body's top under the greenhouse is the cabin floor, seen through the glass.
            floor[i] = i < sh.TopLine.Count - 1 && a.X < s.CabinFront && c.X > s.CabinRear && a.X > s.CabinRear && c.X < s.CabinFront;
        }

        // Fenders: a point of the top line is raised toward the sides by its lift; the slope this makes
        // across the car tilts its normal, and so does the lift's change along the car.
        var lift = sh.Lift;
        var liftSlope = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (lift[i] <= 0f) continue;
            var before = poly[(i - 1 + n) % n];
            var after = poly[(i + 1) % n];
            float dz = after.X - before.X;
            // Slope of the lift along the car, taken from the two neighbouring points: lifts of
            // 0.02 and 0.06 that lie 0.4 apart give 0.1. Neighbours at nearly the same z would
            // divide by almost zero, so they count as flat.
            liftSlope[i] = MathF.Abs(dz) < 1e-5f ? 0f : (lift[(i + 1) % n] - lift[(i - 1 + n) % n]) / dz;
        }
        // The lift weight depends on the width before pinching, so the lift is added first and the
        // pinch comes last.
        Vector3 Point(int i, float x, Vector2 p) => Pinch(s, x, p.Y + lift[i] * sh.LiftWeight(MathF.Abs(x), out _), p.X);
        Vector3 Normal(int i, float x, Vector3 n0, float z)
        {
            // Only faces that point upward are tilted by the fender; undersides keep the profile's
            // normal.
            if (lift[i] > 0f && n0.Y > 0f)
            {
                float w = sh.LiftWeight(MathF.Abs(x), out float dw);
                n0 = Vector3.Normalize(n0 - new Vector3(MathF.Sign(x) * lift[i] * dw, 0f, w * liftSlope[i]) * n0.Y);
            }
            return PinchNormal(s, n0, x, z);
        }
        // The same height as Point gives, without the pinch, for shading and for the inner edge of
        // the rounded side.
        float Y(int i, float x, Vector2 p) => p.Y + lift[i] * sh.LiftWeight(MathF.Abs(x), out _);

        // Across the car: strips so the pinch in plan and the fenders read as curves, and the cabin floor can be dark.
        float hwC = hw - s.Shoulder;
        var xs = Breakpoints(0f, hwC * 0.5f, hwC, sh.FenderInner, (sh.FenderInner + sh.FenderOuter) / 2f, sh.FenderOuter, hw - b);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var pa = poly[i];
            var pb = poly[j];
            for (int k = 0; k < xs.Count - 1; k++)
            {
                float x0 = xs[k], x1 = xs[k + 1];
                // Only strips whose middle lies inside the shoulders become cabin floor; the
                // strips outside them keep the edge's paint.
                var color = floor[i] && MathF.Abs((x0 + x1) / 2f) < hwC ? CabinDark : edgeColor[i];
                // An edge starts with its point's outgoing normal and ends with the next point's
                // incoming one. At a smooth corner the two are equal and the strips blend; at a
                // sharp one they differ and the crease stays.
                MeshKit.Quad(mb,
                    Point(i, x0, pa), Point(i, x1, pa), Point(j, x1, pb), Point(j, x0, pb),
                    Normal(i, x0, To3(nOut[i]), pa.X), Normal(i, x1, To3(nOut[i]), pa.X),
                    Normal(j, x1, To3(nIn[j]), pb.X), Normal(j, x0, To3(nIn[j]), pb.X),
                    Shade(sh, color, Y(i, x0, pa)), Shade(sh, color, Y(i, x1, pa)), Shade(sh, color, Y(j, x1, pb)), Shade(sh, color, Y(j, x0, pb)),
                    BandUv(sh, x0, pa), BandUv(sh, x1, pa), BandUv(sh, x1, pb), BandUv(sh, x0, pb),
                    PinchNormal(s, To3(edgeN[i]), (x0 + x1) / 2, (pa.X + pb.X) / 2));
            }
        }

        // The flat sides follow the raised outline; the inset keeps its points in step with the profile's.
        var sideInset = new List<Vector2>(inset.Count);
        // Relies on the inset returning one point per profile point in the same order, since lift
        // is indexed by profile point. Here the whole lift is added, without a weight.
        for (int i = 0; i < inset.Count; i++) sideInset.Add(new Vector2(inset[i].X, inset[i].Y + lift[i]));
        // The triangles are indices into sideInset, so one triangulation serves both sides.
        var capTris = Poly2.Triangulate(sideInset);
        foreach (float side in new[] { 1f, -1f })
        {
            var sideN = new Vector3(side, 0, 0);
            // The rounded side edge, from the flat side to the band.
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                float xa = side * hw, xb = side * (hw - b);
                var na = To3(nOut[i]);
                var nb = To3(nIn[j]);
                var ai = sideInset[i];
                var aj = sideInset[j];
                // The height uses the lift weight at xb, as the band does at that width, so the
                // rounded edge and the band join without a step.
                var bi = new Vector2(poly[i].X, Y(i, xb, poly[i]));
                var bj = new Vector2(poly[j].X, Y(j, xb, poly[j]));
                // The normals turn from sideways to the profile's own across the narrow strip. On
                // a flat top they point about 24 degrees above sideways at the outer edge and
                // about 71 degrees at the inner one, which makes a single flat quad look round.
                MeshKit.Quad(mb,
                    Pinch(s, xa, ai.Y, ai.X), Pinch(s, xa, aj.Y, aj.X), Pinch(s, xb, bj.Y, bj.X), Pinch(s, xb, bi.Y, bi.X),
                    PinchNormal(s, Vector3.Normalize(sideN + 0.45f * na), xa, ai.X),
                    PinchNormal(s, Vector3.Normalize(sideN + 0.45f * nb), xa, aj.X),
                    PinchNormal(s, Vector3.Normalize(0.35f * sideN + nb), xb, bj.X),
                    PinchNormal(s, Vector3.Normalize(0.35f * sideN + na), xb, bi.X),
                    Shade(sh, edgeColor[i], ai.Y), Shade(sh, edgeColor[i], aj.Y), Shade(sh, edgeColor[i], bj.Y), Shade(sh, edgeColor[i], bi.Y),
                    CapUv(sh, ai), CapUv(sh, aj), CapUv(sh, bj), CapUv(sh, bi),
                    PinchNormal(s, Vector3.Normalize(sideN + To3(edgeN[i])), xa, (poly[i].X + poly[j].X) / 2));
            }

            // The flat side.
            int first = mb.VertexCount;
            var pos = new Vector3[sideInset.Count];
            for (int i = 0; i < sideInset.Count; i++)
            {
                var p = sideInset[i];
                pos[i] = Pinch(s, side * hw, p.Y, p.X);
                // Vertices must go in unbroken and in sideInset's order, because the triangles
                // below add their indices to first.
                mb.AddVertex(pos[i], PinchNormal(s, sideN, side * hw, p.X), CapUv(sh, p), Shade(sh, PaintWhite, p.Y));
            }
            for (int t = 0; t < capTris.Count; t += 3)
            {
                int a = capTris[t], c = capTris[t + 1], d = capTris[t + 2];
                MeshKit.Tri(mb, first + a, first + c, first + d, pos[a], pos[c], pos[d], sideN);
            }
        }
    }

    /// <summary>Strip edges across the car: the given half-widths mirrored, sorted, without near-duplicates.</summary>
    private static List<float> Breakpoints(params float[] halfWidths)
    {
        float outer = halfWidths.Max();
        var list = new List<float>();
        foreach (float h in halfWidths)
        {
            float v = Math.Clamp(h, 0f, outer);
            list.Add(v);
            list.Add(-v);
        }
        list.Sort();
        var result = new List<float>();
        // Walking the sorted list drops a value within 1 cm of the last one kept, which also
        // merges the 0 and -0 of the centre line and avoids sliver strips. Half-widths 0, 0.3 and
        // 0.6 give -0.6, -0.3, 0, 0.3, 0.6.
        foreach (float v in list)
            if (result.Count == 0 || v - result[^1] > 0.01f) result.Add(v);
        return result;
    }

    /// <summary>
    /// Per-vertex normals of a polyline's edges: a corner flatter than 40 degrees shares one averaged normal,
    /// a sharper one keeps each edge's own.
    /// </summary>
    private static void SmoothNormals(Vector2[] edgeN, bool closed, out Vector2[] nIn, out Vector2[] nOut)
    {
        int n = edgeN.Length;
        // An open line of n edges has n + 1 points; a closed one has as many points as edges.
        int vertices = closed ? n : n + 1;
        nIn = new Vector2[vertices];
        nOut = new Vector2[vertices];
        for (int i = 0; i < vertices; i++)
        {
            bool hasPrev = closed || i > 0;
            bool hasNext = closed || i < n;
            // An end point of an open line has just one edge, which then serves as both its
            // incoming and outgoing normal.
            var prev = hasPrev ? edgeN[(i - 1 + n) % n] : edgeN[0];
            var next = hasNext ? edgeN[i % n] : edgeN[n - 1];
            // The dot product of two unit normals is the cosine of the corner's angle: a 30 degree
            // corner gives 0.87 and is averaged, a 45 degree one gives 0.71 and stays sharp.
            if (hasPrev && hasNext && Vector2.Dot(prev, next) > SmoothAngleCos)
            {
                var avg = Vector2.Normalize(prev + next);
                nIn[i] = nOut[i] = avg;
            }
            else
            {
                nIn[i] = prev;
                nOut[i] = next;
            }
        }
    }

    // --- the greenhouse ---

    private static void Greenhouse(MeshBuilder body, MeshBuilder trim, MeshBuilder glass, MeshBuilder interior, CarShape sh)
    {
        var s = sh.Design;
        var q = sh.Cabin;
        // The first m cabin points form the upper line over windscreen, roof and rear window, so
        // it has m - 1 edges.
        int m = sh.CabinUpperCount;
        float zRoofFront = s.Roof[0].z, zRoofRear = s.Roof[^1].z;

        var edgeN = new Vector2[m - 1];
        for (int k = 0; k < m - 1; k++) edgeN[k] = Poly2.EdgeNormal(q[k], q[k + 1]);
        SmoothNormals(edgeN, closed: false, out var nIn, out var nOut);

        for (int k = 0; k < m - 1; k++)
        {
            var a = q[k];
            var c = q[k + 1];
            float mid = (a.X + c.X) / 2f;
            // An edge is glass when its middle lies ahead of the roof's first point or behind its
            // last. With the roof starting at z = 0.1, an edge from 0.6 to 0.1 has its middle at
            // 0.35 and becomes windscreen.
            bool isGlass = mid > zRoofFront || mid < zRoofRear;
            // The width is read at each end's own height, which is what makes the strips lean
            // inward as they rise.
            float ha = sh.CabinHalfWidth(a.Y), hc = sh.CabinHalfWidth(c.Y);
            var na = To3(nOut[k]);
            var nc = To3(nIn[k + 1]);
            var outward = To3(edgeN[k]);
            if (!isGlass)
            {
                CabinStrip(body, sh, a, c, -ha, ha, -hc, hc, na, nc, PaintWhite, outward);
            }
            else
            {
                CabinStrip(body, sh, a, c, ha - PillarWidth, ha, hc - PillarWidth, hc, na, nc, PaintWhite, outward);
                CabinStrip(body, sh, a, c, -ha, -ha + PillarWidth, -hc, -hc + PillarWidth, na, nc, PaintWhite, outward);
                CabinStrip(glass, sh, a, c, -ha + PillarWidth, ha - PillarWidth, -hc + PillarWidth, hc - PillarWidth, na, nc, Color.White, outward);
            }
            // Headliner and pillar backs, so the roof is not see-through from a low angle.
            var drop = -outward * 0.012f;
            // The lining sits 12 mm inside the outer skin, with its normals reversed to face the
            // cabin. Drop is a 3D vector, so its Z and Y go back into profile order here.
            var ai = a + new Vector2(drop.Z, drop.Y);
            var ci = c + new Vector2(drop.Z, drop.Y);
            if (!isGlass) CabinStrip(interior, sh, ai, ci, -ha, ha, -hc, hc, -na, -nc, CabinDark, -outward);
            else
            {
                CabinStrip(interior, sh, ai, ci, ha - PillarWidth, ha, hc - PillarWidth, hc, -na, -nc, CabinDark, -outward);
                CabinStrip(interior, sh, ai, ci, -ha, -ha + PillarWidth, -hc, -hc + PillarWidth, -na, -nc, CabinDark, -outward);
            }
        }

        // The frame quads pair q[i] with qi[i], so this inset too must keep the outline's point
        // count and order.
        var qi = Poly2.Inset(q, FrameWidth);
        var tris = Poly2.Triangulate(qi);
        foreach (float side in new[] { 1f, -1f })
        {
            // The taper tips the normal upward, since the side glass leans in toward the roof.
            var sideN = Vector3.Normalize(new Vector3(side, s.CabinTaper, 0f));
            int count = q.Count;
            for (int i = 0; i < count; i++)
            {
                int j = (i + 1) % count;
                MeshKit.Quad(trim, CabinPoint(sh, side, q[i]), CabinPoint(sh, side, q[j]), CabinPoint(sh, side, qi[j]), CabinPoint(sh, side, qi[i]),
                    sideN, sideN, sideN, sideN, TrimBlack, default, default, default, default, sideN);
            }
            int first = glass.VertexCount;
            var pos = new Vector3[qi.Count];
            for (int i = 0; i < qi.Count; i++)
            {
                // The glass stands 1 mm outside the frame's surface and the pillar strips 4 mm, so
                // the pillars cover the glass instead of flickering against it.
                pos[i] = CabinPoint(sh, side, qi[i], 0.001f);
                glass.AddVertex(pos[i], sideN, default, Color.White);
            }
            for (int t = 0; t < tris.Count; t += 3)
                MeshKit.Tri(glass, first + tris[t], first + tris[t + 1], first + tris[t + 2], pos[tris[t]], pos[tris[t + 1]], pos[tris[t + 2]], sideN);

            foreach (float zp in PillarPositions(sh, qi))
            {
                // A position where the glass has no height gets no pillar.
                if (!Poly2.VerticalSpan(qi, zp, out float y0, out float y1)) continue;
                var p0 = CabinPoint(sh, side, new Vector2(zp - 0.045f, y0), 0.004f);
                var p1 = CabinPoint(sh, side, new Vector2(zp + 0.045f, y0), 0.004f);
                var p2 = CabinPoint(sh, side, new Vector2(zp + 0.045f, y1), 0.004f);
                var p3 = CabinPoint(sh, side, new Vector2(zp - 0.045f, y1), 0.004f);
                MeshKit.FlatQuad(trim, p0, p1, p2, p3, sideN, TrimBlack);
            }
        }
    }

    /// <summary>Where the side glass is split: the B-pillar of a four-door, a quarter light on a two-door.</summary>
    internal static IEnumerable<float> PillarPositions(CarShape sh, List<Vector2> sideGlass)
    {
        // With no points these extremes stay as they are, the length comes out negative, and the
        // method yields nothing.
        float zMin = float.MaxValue, zMax = float.MinValue;
        foreach (var p in sideGlass)
        {
            zMin = MathF.Min(zMin, p.X);
            zMax = MathF.Max(zMax, p.X);
        }
        if (zMax - zMin < 0.9f) yield break;
        // Measured from the rear end of the glass. For glass from z = -1 to 1, a four-door is
        // split at 0.04 and a two-door at -0.4.
        yield return sh.Design.FourDoors ? zMin + (zMax - zMin) * 0.52f : zMin + (zMax - zMin) * 0.30f;
    }

    /// <summary>
    /// Places a profile point on the cabin's side, with side as 1 or -1; lift moves it straight
    /// outward, not along the leaning normal.
    /// </summary>
    internal static Vector3 CabinPoint(CarShape sh, float side, Vector2 p, float lift = 0f) =>
        new(side * (sh.CabinHalfWidth(p.Y) + lift), p.Y, p.X);

    /// <summary>
    /// Lays one strip between two profile points; each end has its own left and right x, so a strip
    /// can narrow with the cabin. The normal varies only from a to c, not across the car.
    /// </summary>
    private static void CabinStrip(MeshBuilder mb, CarShape sh, Vector2 a, Vector2 c, float xa0, float xa1, float xc0, float xc1,
        Vector3 na, Vector3 nc, Color color, Vector3 outward)
    {
        MeshKit.Quad(mb,
            new Vector3(xa0, a.Y, a.X), new Vector3(xa1, a.Y, a.X), new Vector3(xc1, c.Y, c.X), new Vector3(xc0, c.Y, c.X),
            na, na, nc, nc, color, BandUv(sh, xa0, a), BandUv(sh, xa1, a), BandUv(sh, xc1, c), BandUv(sh, xc0, c), outward);
    }

    // --- what is seen through the glass ---

    private static void Cockpit(MeshBuilder mb, CarShape sh)
    {
        var s = sh.Design;
        float belt = sh.CabinBaseY;
        float roof = sh.YMax;
        float h = roof - belt;
        // ArcadeCarBuilder repeats this offset, and the 0.36 and 0.14 of the wheel's centre, to
        // lay its turning wheel 4 cm behind this one, so a change here must be made there too.
        float zDash = s.CabinFront - 0.32f;
        float dashW = sh.CabinHalfWidth(belt) - 0.04f;
        MeshKit.Box(mb, new Vector3(0, belt + 0.02f, zDash), new Vector3(2 * dashW, 0.12f, 0.42f), CabinDark);

        // Driver on the car's left, which is +x.
        var wheelCentre = new Vector3(0.36f, belt + 0.14f, zDash - 0.36f);
        var axis = Vector3.Normalize(new Vector3(0, 0.42f, 1f));
        MeshKit.Cylinder(mb, wheelCentre, axis, 0.16f, 0.03f, 14, SeatGrey, TrimBlack);

        float zSeat = s.CabinFront - 1.05f;
        // A short cabin would put the seat against its rear end, so the seat moves to just behind
        // the middle. With the front at 0.5 and the rear at -0.6, -0.55 is too far back and -0.15
        // is used.
        if (zSeat < s.CabinRear + 0.15f) zSeat = (s.CabinFront + s.CabinRear) / 2f - 0.1f;
        foreach (float x in new[] { 0.36f, -0.36f }) Seat(mb, x, zSeat, belt, h, 0.46f);
        // The rear bench needs four doors and enough length; the test leaves its centre at least
        // 18 cm ahead of the cabin's rear end.
        if (s.FourDoors && zSeat - 0.8f > s.CabinRear + 0.2f) Seat(mb, 0f, zSeat - 0.82f, belt, h * 0.95f, 1.2f);
    }

    private static void Seat(MeshBuilder mb, float x, float z, float belt, float cabinHeight, float width)
    {
        var tilt = Vector3.Normalize(new Vector3(0, 1f, -0.22f));
        // Perpendicular to the leaning backrest, so the box's thickness follows the lean.
        var back = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, tilt));
        float backTop = cabinHeight * 0.58f;
        // The backrest runs from 15 cm below the belt line to backTop above it, and this is its
        // middle. With a cabin height of 0.5, backTop is 0.29 and the centre sits 0.07 above the
        // belt line.
        var c = new Vector3(x, belt - 0.15f + (backTop + 0.15f) / 2f, z);
        MeshKit.Box(mb, c, new Vector3(width / 2, 0, 0), tilt * ((backTop + 0.15f) / 2f), back * 0.06f, SeatGrey);
        // Only the single seats get a headrest; the 1.2 wide bench does not. It spans 63% to 81%
        // of the cabin height, just above the backrest's 58%, and is set back to follow the lean.
        if (width < 1f)
            MeshKit.Box(mb, new Vector3(x, belt + cabinHeight * 0.72f, z - 0.06f), new Vector3(0.13f, 0, 0), new Vector3(0, cabinHeight * 0.09f, 0), new Vector3(0, 0, 0.05f), SeatGrey);
    }
}
