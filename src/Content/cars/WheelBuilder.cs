/*
 * Builds wheel meshes: tyres and brakes in the dimensions given, and a fixed catalogue of rims at
 * radius 1. A rim is asked for by its index in the catalogue, which picks both a mesh, built on
 * first use and then kept, and a new material to go with it. The rim builder lays down what is
 * common (lip, barrel, back, hub, nuts, cap) and switches on the style for what lies between hub
 * and lip. Colours go into the mesh piece by piece, so one mesh carries lip, face and cap
 * together. Throughout, x is the axle and +x the visible side, so depth into the wheel is negative
 * x.
 */
using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

public enum RimStyle { Straight, Split, Mesh, Turbine, Star, Twin, Disc, Steel, DeepDish }

/// <summary>One of the fifteen rim models every car can wear.</summary>
public sealed record RimDesign(string Name, RimStyle Style, int Spokes, float Dish, Color Face, Color Lip, Color Cap, float Gloss, bool Chrome = false);

/// <summary>
/// Wheels: tyres turned on a lathe, a brake disc, and the fifteen rim models. Rims are built once at a
/// radius of 1 with the face toward +x and scaled to each car's rim size.
/// </summary>
public static class WheelBuilder
{
    /// <summary>
    /// Must equal the number of entries in Rims. Set higher, the extra meshes would fail on first
    /// use; set lower, the last designs would have a material but no mesh.
    /// </summary>
    public const int RimCount = 15;

    /// <summary>
    /// Static fields are initialised in the order they are written, so these colours have to stay
    /// above Rims, which copies Silver while it is being built.
    /// </summary>
    private static readonly Color Silver = new(0.78f, 0.79f, 0.81f);
    private static readonly Color Dark = new(0.06f, 0.06f, 0.065f);

    /// <summary>
    /// The position in this list is the rim's number for both RimMesh and RimMaterial, so
    /// reordering it changes which rim a given number means.
    /// </summary>
    public static readonly IReadOnlyList<RimDesign> Rims =
    [
        new("Classic Five", RimStyle.Straight, 5, 0.10f, Silver, Silver, new(0.15f, 0.15f, 0.16f), 0.8f),
        new("Split Five", RimStyle.Split, 5, 0.07f, new(0.86f, 0.87f, 0.89f), new(0.9f, 0.9f, 0.92f), Color.FromHex("#FF9827"), 0.85f),
        new("Lattice", RimStyle.Mesh, 10, 0.05f, Silver, new(0.9f, 0.9f, 0.92f), new(0.2f, 0.2f, 0.22f), 0.8f),
        new("Turbine", RimStyle.Turbine, 12, 0.04f, new(0.94f, 0.94f, 0.94f), new(0.94f, 0.94f, 0.94f), new(0.1f, 0.1f, 0.1f), 0.6f),
        new("Deep Dish", RimStyle.DeepDish, 8, 0.26f, new(0.08f, 0.08f, 0.09f), new(0.95f, 0.95f, 0.97f), new(0.9f, 0.9f, 0.92f), 0.9f, Chrome: true),
        new("Steelie", RimStyle.Steel, 6, 0.08f, new(0.1f, 0.1f, 0.11f), new(0.12f, 0.12f, 0.13f), new(0.75f, 0.75f, 0.78f), 0.35f),
        new("Star Six", RimStyle.Star, 6, 0.09f, new(0.3f, 0.31f, 0.33f), new(0.34f, 0.35f, 0.37f), new(0.12f, 0.12f, 0.13f), 0.7f),
        new("Twin Seven", RimStyle.Twin, 7, 0.08f, new(0.83f, 0.66f, 0.28f), new(0.86f, 0.7f, 0.32f), new(0.1f, 0.1f, 0.1f), 0.85f),
        new("Rally Disc", RimStyle.Disc, 8, 0.05f, new(0.95f, 0.95f, 0.95f), new(0.95f, 0.95f, 0.95f), Color.FromHex("#1E5BD8"), 0.5f),
        new("Aero", RimStyle.Disc, 5, 0.02f, new(0.82f, 0.83f, 0.85f), new(0.88f, 0.88f, 0.9f), new(0.1f, 0.1f, 0.11f), 0.9f),
        new("Fine Ten", RimStyle.Straight, 10, 0.08f, new(0.07f, 0.07f, 0.08f), new(0.08f, 0.08f, 0.09f), Color.FromHex("#D7263D"), 0.6f),
        new("Tri-Blade", RimStyle.Turbine, 3, 0.06f, new(0.55f, 0.4f, 0.25f), new(0.58f, 0.43f, 0.28f), new(0.1f, 0.1f, 0.1f), 0.75f),
        new("Cross Eight", RimStyle.Mesh, 8, 0.06f, new(0.96f, 0.96f, 0.98f), new(0.96f, 0.96f, 0.98f), new(0.96f, 0.96f, 0.98f), 0.95f, Chrome: true),
        new("Forged Nine", RimStyle.Turbine, 9, 0.1f, new(0.1f, 0.1f, 0.11f), Color.FromHex("#D7263D"), new(0.12f, 0.12f, 0.13f), 0.45f),
        new("Spoke Twenty", RimStyle.Straight, 20, 0.12f, new(0.95f, 0.95f, 0.97f), new(0.97f, 0.97f, 0.99f), new(0.9f, 0.9f, 0.92f), 0.95f, Chrome: true),
    ];

    private static readonly Lazy<Mesh>[] RimMeshes = CreateRimMeshes();

    private static Lazy<Mesh>[] CreateRimMeshes()
    {
        var list = new Lazy<Mesh>[RimCount];
        for (int i = 0; i < RimCount; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each of
            // them would read i after the loop, when it is 15, and index past the end of Rims.
            int k = i;
            list[i] = new Lazy<Mesh>(() => BuildRim(Rims[k], "rim" + k), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return list;
    }

    /// <summary>
    /// Takes 0 to RimCount - 1. Each call for the same k returns the same Mesh object, so a change
    /// made to it shows on every wheel using that rim; size belongs in the transform.
    /// </summary>
    public static Mesh RimMesh(int k) => RimMeshes[k].Value;

    /// <summary>
    /// Unlike the mesh, the material is new on each call. Its colour is white because the design's
    /// colours are already in the mesh; only gloss and clear coat come from here.
    /// </summary>
    public static Material RimMaterial(int k)
    {
        var d = Rims[k];
        return new Material("Rim " + d.Name, Color.White) { Glossiness = d.Gloss, ClearCoat = d.Chrome };
    }

    /// <summary>A tyre of the given radius and width round a rim of radius rimRadius, about the x axis.</summary>
    public static Mesh Tyre(float radius, float width, float rimRadius, string name)
    {
        var mb = new MeshBuilder();
        // The shoulder is the rounding between sidewall and tread, at most 0.04 and at most 40% of
        // the sidewall height. With radius 0.30 and rim 0.24 it is 0.024. The sidewall's middle
        // point lies 1.6 shoulders in, at most 64% of the height, so it cannot fall inside the
        // rim.
        float h = width / 2f, r = radius, shoulder = MathF.Min(0.04f, (radius - rimRadius) * 0.4f);
        var sidewall = new Color(0.1f, 0.1f, 0.105f);
        var tread = new Color(0.07f, 0.07f, 0.075f);
        // Profile points are (radius, x). The three profiles run from +x to -x and each starts on
        // the point where the one before ended, so the colours change without a gap; move such a
        // point in both lists.
        var side = new List<Vector2> { new(rimRadius, h * 0.86f), new(r - shoulder * 1.6f, h), new(r - shoulder * 0.5f, h - shoulder * 0.3f) };
        MeshKit.Lathe(mb, side, 28, sidewall, Vector3.Zero);
        var treadLine = new List<Vector2> { new(r - shoulder * 0.5f, h - shoulder * 0.3f), new(r, h - shoulder), new(r, -h + shoulder), new(r - shoulder * 0.5f, -h + shoulder * 0.3f) };
        MeshKit.Lathe(mb, treadLine, 28, tread, Vector3.Zero);
        var inner = new List<Vector2> { new(r - shoulder * 0.5f, -h + shoulder * 0.3f), new(r - shoulder * 1.6f, -h), new(rimRadius, -h * 0.86f) };
        MeshKit.Lathe(mb, inner, 28, sidewall, Vector3.Zero);
        // Grooves round the tread read as a real tyre from the side.
        foreach (float x in new[] { -h * 0.35f, h * 0.35f })
            MeshKit.Lathe(mb, new List<Vector2> { new(r + 0.001f, x + 0.008f), new(r + 0.001f, x - 0.008f) }, 28, new Color(0.03f, 0.03f, 0.03f), Vector3.Zero);
        return mb.Build(name);
    }

    /// <summary>The brake disc behind the rim, and the dark hub it sits on.</summary>
    public static Mesh Brake(float rimRadius, float width, string name)
    {
        var mb = new MeshBuilder();
        float x = width * 0.05f;
        // A ring whose hole, 0.36 of the rim radius, is filled by the hub disc on the next line,
        // set 0.004 further out.
        MeshKit.Disc(mb, new Vector3(x, 0, 0), Vector3.UnitX, rimRadius * 0.78f, 24, new Color(0.42f, 0.42f, 0.44f), rimRadius * 0.36f);
        MeshKit.Disc(mb, new Vector3(x + 0.004f, 0, 0), Vector3.UnitX, rimRadius * 0.36f, 16, new Color(0.18f, 0.18f, 0.19f));
        MeshKit.Disc(mb, new Vector3(-width * 0.3f, 0, 0), Vector3.UnitX, rimRadius * 0.95f, 20, Dark);
        return mb.Build(name);
    }

    // --- rims ---

    private static Mesh BuildRim(RimDesign d, string name)
    {
        var mb = new MeshBuilder();
        bool deep = d.Style == RimStyle.DeepDish;
        // Radius at which the lip ends and the opening begins: the deep dish has a lip 0.28 wide,
        // the others 0.12.
        float lipInner = deep ? 0.72f : 0.88f;
        float faceX = -d.Dish;
        var barrel = d.Face * 0.55f;

        MeshKit.Disc(mb, Vector3.Zero, Vector3.UnitX, 1f, 40, d.Lip, lipInner);
        Tube(mb, 1f, 0f, -0.07f, d.Lip, outward: true);
        // On a deep dish this wall carries the lip colour all the way back to the spoke face, for
        // example to -0.26; on the others it is only a short step to -0.06.
        Tube(mb, lipInner, 0f, deep ? faceX : -0.06f, deep ? d.Lip : barrel, outward: false);
        // The 0.88 here is lipInner for the styles that are not deep; change the two together or
        // the barrel splits at -0.06.
        if (!deep) Tube(mb, 0.88f, -0.06f, -0.55f, barrel, outward: false);
        else Tube(mb, lipInner, faceX, -0.55f, barrel, outward: false);
        MeshKit.Disc(mb, new Vector3(-0.56f, 0, 0), Vector3.UnitX, lipInner, 28, Dark);

        // Spokes run to 0.9, slightly past the lip's inner edge at 0.88, so their open ends are
        // tucked behind it. Deep dish spokes stop exactly at the wall, 0.72.
        float rOut = deep ? lipInner : 0.9f;
        switch (d.Style)
        {
            case RimStyle.Straight:
            case RimStyle.DeepDish:
            {
                // Spokes get thinner as they get more numerous, so the gaps stay open: up to five
                // keep full width, ten get half (0.085 at the hub, 0.055 at the rim). From fifteen
                // up, fixed and still thinner widths apply.
                float scale = MathF.Min(1f, 5f / d.Spokes);
                float wIn = d.Spokes >= 15 ? 0.035f : 0.17f * scale, wOut = d.Spokes >= 15 ? 0.025f : 0.11f * scale;
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    Spoke(mb, a, a, 0.2f, rOut, wIn, wOut, d.Dish, deep, d.Face);
                }
                break;
            }
            case RimStyle.Split:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    // Half the angle of the V. With five spokes it is about 11.5 degrees, so the
                    // arms end 23 degrees apart while the pairs stand 72 degrees apart.
                    float spread = 0.32f * MathF.PI / d.Spokes;
                    Spoke(mb, a, a + spread, 0.2f, rOut, 0.07f, 0.05f, d.Dish, false, d.Face);
                    Spoke(mb, a, a - spread, 0.2f, rOut, 0.07f, 0.05f, d.Dish, false, d.Face);
                }
                break;
            case RimStyle.Mesh:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    // Half the step between spokes, so an arm meets its neighbour's arm at the
                    // rim: with ten spokes the step is 36 degrees and each arm leans 18.
                    float cross = MathF.PI / d.Spokes;
                    Spoke(mb, a, a + cross, 0.2f, rOut, 0.045f, 0.035f, d.Dish, false, d.Face);
                    Spoke(mb, a, a - cross, 0.2f, rOut, 0.045f, 0.035f, d.Dish, false, d.Face * 0.92f);
                }
                break;
            case RimStyle.Turbine:
            {
                float twist = d.Spokes <= 4 ? 0.35f : 0.6f;
                // Twelve blades give 0.1 and nine about 0.133; the 0.16 cap takes over at seven or
                // fewer, and four or fewer use the broad blade.
                float w = d.Spokes <= 4 ? 0.26f : MathF.Min(0.16f, 1.2f / d.Spokes);
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    Spoke(mb, a, a + twist, 0.2f, rOut, w, w * 0.8f, d.Dish, false, d.Face);
                }
                break;
            }
            case RimStyle.Star:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    // At radius 0.2 six spokes are only about 0.21 apart but 0.3 wide, so they
                    // overlap into a solid centre and separate further out.
                    Spoke(mb, a, a, 0.2f, rOut, 0.3f, 0.2f, d.Dish, false, d.Face);
                }
                break;
            case RimStyle.Twin:
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    // An angle, about 0.063 for seven pairs. Each pair starts at half of it,
                    // overlapping at the hub, and opens to a gap of about 0.07 at the rim.
                    float off = 0.22f / d.Spokes * 2f;
                    Spoke(mb, a - off * 0.5f, a - off, 0.2f, rOut, 0.05f, 0.045f, d.Dish, false, d.Face);
                    Spoke(mb, a + off * 0.5f, a + off, 0.2f, rOut, 0.05f, 0.045f, d.Dish, false, d.Face);
                }
                break;
            case RimStyle.Disc:
            case RimStyle.Steel:
            {
                MeshKit.Disc(mb, new Vector3(faceX, 0, 0), Vector3.UnitX, rOut, 36, d.Face, 0.2f);
                Tube(mb, rOut, faceX, 0f, d.Face, outward: false);
                // The holes are not cut: they are dark discs laid 0.004 in front of the plate.
                // Their radius and ring must keep them between the hub at 0.21 and the edge at
                // 0.9; the largest spans 0.42 to 0.74.
                float holeR = d.Style == RimStyle.Steel ? 0.1f : d.Spokes <= 5 ? 0.16f : 0.12f;
                float ring = d.Style == RimStyle.Steel ? 0.6f : 0.58f;
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = (i + 0.5f) * MathF.Tau / d.Spokes;
                    var c = new Vector3(faceX + 0.004f, MathF.Cos(a) * ring, MathF.Sin(a) * ring);
                    MeshKit.Disc(mb, c, Vector3.UnitX, holeR, 14, Dark);
                }
                break;
            }
        }

        // Hub, lug nuts and centre cap.
        float hubX = faceX + 0.01f;
        // At 0.21 the hub covers the inner ends of the spokes and the plate's opening, both at
        // 0.2.
        Tube(mb, 0.21f, hubX + 0.03f, hubX - 0.12f, d.Face, outward: true);
        MeshKit.Disc(mb, new Vector3(hubX + 0.03f, 0, 0), Vector3.UnitX, 0.21f, 20, d.Face * 0.85f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            // The nuts span radius 0.12 to 0.17, which fits between the cap at 0.09 and the hub's
            // edge.
            MeshKit.Cylinder(mb, new Vector3(hubX + 0.045f, MathF.Cos(a) * 0.145f, MathF.Sin(a) * 0.145f), Vector3.UnitX, 0.025f, 0.03f, 8,
                new Color(0.7f, 0.7f, 0.72f), new Color(0.8f, 0.8f, 0.82f));
        }
        MeshKit.Cylinder(mb, new Vector3(hubX + 0.05f, 0, 0), Vector3.UnitX, 0.09f, 0.03f, 16, d.Cap, d.Cap);
        return mb.Build(name);
    }

    /// <summary>A short open tube about the x axis from x0 to x1, facing away from (or toward) the axle.</summary>
    private static void Tube(MeshBuilder mb, float radius, float x0, float x1, Color color, bool outward)
    {
        const int segments = 32;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var n0 = outward ? d0 : -d0;
            var n1 = outward ? d1 : -d1;
            // Corners come in the same order for both facings; only the normals and the last
            // argument tell them apart. x0 may be the smaller or the larger end.
            MeshKit.Quad(mb, new Vector3(x0, 0, 0) + d0 * radius, new Vector3(x1, 0, 0) + d0 * radius, new Vector3(x1, 0, 0) + d1 * radius,
                new Vector3(x0, 0, 0) + d1 * radius, n0, n0, n1, n1, color, default, default, default, default, n0 + n1);
        }
    }

    /// <summary>
    /// One spoke from the hub (radius r0, angle a0) to the rim (r1, a1): a beam with a top and two walls,
    /// in four pieces so a curved or dished spoke bends smoothly.
    /// </summary>
    private static void Spoke(MeshBuilder mb, float a0, float a1, float r0, float r1, float w0, float w1, float dish, bool flat, Color color)
    {
        const int pieces = 4;
        const float depth = 0.07f;
        Vector3 Centre(float t, out Vector3 across)
        {
            float r = r0 + (r1 - r0) * t;
            float a = a0 + (a1 - a0) * t;
            // Unless flat, the spoke climbs from -dish at the hub to -0.015 at the rim, just
            // behind the lip's plane. A dish of 0.10 gives -0.0575 halfway.
            float x = flat ? -dish : -dish * (1f - t) - 0.015f * t;
            var radial = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            across = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
            return new Vector3(x, 0, 0) + radial * r;
        }
        for (int p = 0; p < pieces; p++)
        {
            float t0 = p / (float)pieces, t1 = (p + 1) / (float)pieces;
            // x0 and x1 are the unit directions across the spoke at each end of the piece, not
            // positions along x.
            var c0 = Centre(t0, out var x0);
            var c1 = Centre(t1, out var x1);
            float h0 = (w0 + (w1 - w0) * t0) / 2f, h1 = (w0 + (w1 - w0) * t1) / 2f;
            var l0 = c0 - x0 * h0; var r0p = c0 + x0 * h0;
            var l1 = c1 - x1 * h1; var r1p = c1 + x1 * h1;
            var up = Vector3.UnitX;
            // Needs r0 and r1 to differ: with no radial run the cross product can be zero and the
            // normal not a number. The sign is then turned so the top faces +x.
            var top = Vector3.Normalize(Vector3.Cross(c1 - c0, x0));
            if (Vector3.Dot(top, up) < 0) top = -top;
            MeshKit.Quad(mb, l0, r0p, r1p, l1, top, top, top, top, color, default, default, default, default, top);
            // The walls drop straight back along x. Underside and ends stay open, so a spoke must
            // end inside the hub and at or behind the lip.
            var d = -up * depth;
            MeshKit.Quad(mb, l0, l1, l1 + d, l0 + d, -x0, -x1, -x1, -x0, color * 0.8f, default, default, default, default, -(x0 + x1));
            MeshKit.Quad(mb, r0p, r1p, r1p + d, r0p + d, x0, x1, x1, x0, color * 0.8f, default, default, default, default, x0 + x1);
        }
    }
}
