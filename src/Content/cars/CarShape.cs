using System.Numerics;
using CamberCity.Content.Art;

namespace CamberCity.Content.Cars;

/// <summary>
/// A car's outlines, worked out once from its <see cref="CarDesign"/>: the rounded top line, the closed side
/// profile with its wheel arches, and the greenhouse outline. The body mesh, the icon and the colliders
/// all come from these, so they always agree.
/// </summary>
public sealed class CarShape
{
    public const int ArchSegments = 14;
    public const float CabinSink = 0.02f;

    private CarShape(CarDesign design) => Design = design;

    public CarDesign Design { get; }

    /// <summary>The top line with its corners rounded, front bumper bottom to rear bumper bottom.</summary>
    public List<Vector2> TopLine { get; private set; } = new();

    /// <summary>The closed side profile (z, y), counter-clockwise: the top line, then the sills and arches from the rear back to the front.</summary>
    public List<Vector2> Profile { get; private set; } = new();

    /// <summary>For each profile point: whether it lies on a wheel arch.</summary>
    public List<bool> OnArch { get; private set; } = new();

    /// <summary>
    /// For each profile point: how far the body's top is raised there at its sides, to make a fender over a
    /// wheel that the hood line alone would not cover. Zero away from the wheels and off the top line.
    /// </summary>
    public float[] Lift { get; private set; } = [];

    /// <summary>The side profile as seen from the side: the profile with its fenders raised.</summary>
    public List<Vector2> SideProfile { get; private set; } = new();

    /// <summary>The closed greenhouse outline: first <see cref="CabinUpperCount"/> points over the roof front to rear, then the belt back to the front.</summary>
    public List<Vector2> Cabin { get; private set; } = new();
    public int CabinUpperCount { get; private set; }
    public float CabinBaseY { get; private set; }

    public float ZMin { get; private set; }
    public float ZMax { get; private set; }
    public float YMax { get; private set; }
    public float Length => ZMax - ZMin;

    /// <summary>Half-width of the greenhouse at height y: in from the body's side by the shoulder, leaning in with height.</summary>
    public float CabinHalfWidth(float y) => Design.HalfWidth - Design.Shoulder - Design.CabinTaper * MathF.Max(0f, y - CabinBaseY);

    /// <summary>Height of the body's top line at z.</summary>
    public float TopHeight(float z) => Poly2.HeightAt(TopLine, z);

    /// <summary>Half-width of the body (before its edge rounding) at z, narrower toward the nose and tail.</summary>
    public float BodyHalfWidth(float z) => Design.HalfWidth * Design.PlanScale(z, out _);

    public float ArchRadius => Design.WheelRadius + Design.ArchGap;

    /// <summary>Where a fender starts to rise across the car (inside the tyre) and where it is fully raised (over it).</summary>
    public float FenderInner => Design.WheelX - Design.TyreWidth / 2f - 0.1f;
    public float FenderOuter => Design.WheelX;

    /// <summary>Share of a point's fender lift at distance |x| from the middle: none over the hood, all of it over the tyre.</summary>
    public float LiftWeight(float absX, out float slope)
    {
        float w = FenderOuter - FenderInner;
        float t = Math.Clamp((absX - FenderInner) / w, 0f, 1f);
        slope = 6f * t * (1f - t) / w;
        return t * t * (3f - 2f * t);
    }

    /// <summary>The lowest the body's top may be above a wheel at z, so that metal covers the tyre.</summary>
    public float FenderLine(float z)
    {
        float need = 0f;
        float a = ArchRadius + 0.1f;
        foreach (float axle in new[] { Design.FrontAxle, Design.RearAxle })
        {
            float dz = z - axle;
            if (MathF.Abs(dz) >= a) continue;
            need = MathF.Max(need, Design.WheelRadius + MathF.Sqrt(a * a - dz * dz) + 0.04f);
        }
        return need;
    }

    public static CarShape Create(CarDesign design)
    {
        var shape = new CarShape(design);
        shape.Build();
        return shape;
    }

    private void Build()
    {
        var s = Design;
        var top = new List<(Vector2, float)>();
        foreach (var (z, y, r) in s.Top) top.Add((new Vector2(z, y), r));
        // Short segments, so a fender raised over a wheel follows its curve.
        TopLine = Subdivide(Poly2.Rounded(top, 5), 0.08f);

        // The bottom: from the rear bumper forward along the sills, over each wheel.
        var profile = new List<Vector2>(TopLine);
        var arch = new List<bool>(new bool[TopLine.Count]);
        float gc = s.GroundClearance;
        var rearBottom = TopLine[^1];
        var frontBottom = TopLine[0];
        AddPoint(profile, arch, new Vector2(rearBottom.X + 0.10f, gc), false);
        foreach (var axle in new[] { s.RearAxle, s.FrontAxle })
        {
            float a = ArchRadius;
            float dy = s.WheelRadius - gc;
            float dz = MathF.Sqrt(MathF.Max(a * a - dy * dy, 0.01f));
            float start = MathF.Atan2(-dy, -dz) + MathF.Tau;
            float end = MathF.Atan2(-dy, dz);
            for (int k = 0; k <= ArchSegments; k++)
            {
                float t = start + (end - start) * k / ArchSegments;
                var p = new Vector2(axle + a * MathF.Cos(t), s.WheelRadius + a * MathF.Sin(t));
                if (k == 0 || k == ArchSegments) p.Y = gc;
                AddPoint(profile, arch, p, true);
            }
        }
        AddPoint(profile, arch, new Vector2(frontBottom.X - 0.10f, gc), false);
        if (Poly2.SignedArea(profile) <= 0f) throw new InvalidOperationException($"car {s.Id}: the side profile runs the wrong way round");
        Profile = profile;
        OnArch = arch;
        Lift = new float[profile.Count];
        SideProfile = new List<Vector2>(profile);
        for (int i = 0; i < TopLine.Count; i++)
        {
            var p = profile[i];
            Lift[i] = MathF.Max(0f, FenderLine(p.X) - p.Y);
            SideProfile[i] = new Vector2(p.X, p.Y + Lift[i]);
        }

        float yFront = TopHeight(s.CabinFront) - CabinSink;
        float yRear = TopHeight(s.CabinRear) - CabinSink;
        var roof = new List<(Vector2, float)> { (new Vector2(s.CabinFront, yFront), 0f) };
        foreach (var (z, y, r) in s.Roof) roof.Add((new Vector2(z, y), r));
        roof.Add((new Vector2(s.CabinRear, yRear), 0f));
        var upper = Poly2.Rounded(roof, 6);
        var cabin = new List<Vector2>(upper);
        for (int i = TopLine.Count - 1; i >= 0; i--)
        {
            var p = TopLine[i];
            if (p.X > s.CabinRear + 0.02f && p.X < s.CabinFront - 0.02f) cabin.Add(new Vector2(p.X, p.Y - CabinSink));
        }
        if (Poly2.SignedArea(cabin) <= 0f) throw new InvalidOperationException($"car {s.Id}: the greenhouse outline runs the wrong way round");
        Cabin = cabin;
        CabinUpperCount = upper.Count;
        CabinBaseY = MathF.Min(yFront, yRear);

        ZMin = float.MaxValue;
        ZMax = float.MinValue;
        YMax = 0f;
        foreach (var p in Profile)
        {
            ZMin = MathF.Min(ZMin, p.X);
            ZMax = MathF.Max(ZMax, p.X);
        }
        foreach (var p in Cabin) YMax = MathF.Max(YMax, p.Y);
        foreach (var p in SideProfile) YMax = MathF.Max(YMax, p.Y);
    }

    private static List<Vector2> Subdivide(List<Vector2> line, float step)
    {
        var result = new List<Vector2> { line[0] };
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= pieces; k++) result.Add(Vector2.Lerp(a, b, k / (float)pieces));
        }
        return result;
    }

    private static void AddPoint(List<Vector2> profile, List<bool> arch, Vector2 p, bool onArch)
    {
        if (profile.Count > 0 && Vector2.DistanceSquared(profile[^1], p) < 1e-6f) return;
        profile.Add(p);
        arch.Add(onArch);
    }
}
