/*
 * Adds the small exterior details to a car's meshes, placing each from the car's outline and
 * design figures. Add is the way in: it runs the front, rear, side and optional parts in turn, and
 * they write into five mesh builders owned by the caller, one each for body, trim, chrome, head
 * lamps and tail lamps. In this space x runs across the car, y up and z forward, while 2D outline
 * points hold z in X and height in Y. Parts on the nose or tail first ask FaceAt for the surface
 * at their height, then stack thin layers on it by small lifts. No state is kept between calls.
 */
using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>The details that make a body a car: lights, grilles, bumpers, mirrors, door lines, wings and the rest.</summary>
internal static class CarParts
{
    /// <summary>
    /// Head and tail lenses share this white, so the colour does not tell them apart; only the
    /// builder they go into does.
    /// </summary>
    private static readonly Color Lens = Color.White;
    private static readonly Color Plate = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Housing = new(0.05f, 0.05f, 0.055f);
    private static readonly Color Bezel = new(0.8f, 0.81f, 0.84f);
    /// <summary>
    /// One fixed texture point for the painted boxes, so a patterned skin gives them a single spot
    /// of itself. By the side mapping used in CarIcons, u 0.5 is the middle of the car's length and
    /// v 0.3 is two thirds of its height (0.1 + 0.3 * 0.667).
    /// </summary>
    private static readonly Vector2 DetailUv = new(0.5f, 0.3f);

    /// <summary>A point on the body's front (or rear) face at height y, with the face's outward normal and its upward tangent.</summary>
    private readonly record struct Face(float Z, Vector3 Normal, Vector3 Up)
    {
        /// <summary>
        /// Lift is measured along the normal, not along z, so on a sloping face it also shifts the
        /// height a little. Layers on the same spot need different lifts, or their surfaces would
        /// coincide and flicker.
        /// </summary>
        public Vector3 At(float x, float y, float lift) => new Vector3(x, y, Z) + Normal * lift;
    }

    /// <summary>
    /// Finds where the top line crosses height y, with the rear flag choosing the end searched, and
    /// turns the 2D result into 3D vectors. The answer holds only at that height, so parts at
    /// another height look up their own face.
    /// </summary>
    private static Face FaceAt(CarShape sh, float y, bool rear)
    {
        if (!Poly2.CrossingFromStart(sh.TopLine, y, rear, out float z, out var n2))
        {
            // With no crossing at this height, the face is taken as upright at the very end of the
            // car, so callers get a usable face either way.
            z = rear ? sh.ZMin : sh.ZMax;
            n2 = new Vector2(rear ? -1f : 1f, 0f);
        }
        // The 2D normal is (z, y), hence the swapped components. The tangent is that normal turned
        // a quarter: an upright tail with n2 = (-1, 0) gives up = (0, -1, 0), which the sign test
        // flips to (0, 1, 0), so half-heights go upward at both ends.
        var normal = new Vector3(0, n2.Y, n2.X);
        var up = new Vector3(0, n2.X, -n2.Y);
        if (up.Y < 0) up = -up;
        return new Face(z, normal, up);
    }

    /// <summary>A rectangle lying on a face: centred at (x, y), half-sizes along the car's width and up the face.</summary>
    private static void OnFace(MeshBuilder mb, Face f, float x, float y, float halfW, float halfH, float lift, Color color)
    {
        // The quad is flat and follows the slope at one height only. On a curved nose a tall
        // rectangle therefore parts from the surface toward its top and bottom edges.
        var c = f.At(x, y, lift);
        var r = Vector3.UnitX * halfW;
        var u = f.Up * halfH;
        MeshKit.FlatQuad(mb, c - r - u, c + r - u, c + r + u, c - r + u, f.Normal, color);
    }

    /// <summary>
    /// The four steps read only the shape and never what another step wrote, so they depend on each
    /// other through the design figures alone.
    /// </summary>
    public static void Add(CarShape sh, MeshBuilder body, MeshBuilder trim, MeshBuilder chrome, MeshBuilder head, MeshBuilder tail)
    {
        FrontEnd(sh, body, trim, chrome, head);
        RearEnd(sh, trim, chrome, tail);
        Sides(sh, body, trim);
        Extras(sh, body, trim, chrome, head);
    }

    /// <summary>
    /// Half the width left for lamps and grilles at this z, keeping them off the bevelled edge with
    /// a further 0.03 to spare.
    /// </summary>
    private static float UsableHalfWidth(CarShape sh, float z) => sh.BodyHalfWidth(z) - sh.Design.Bevel - 0.03f;

    private static void FrontEnd(CarShape sh, MeshBuilder body, MeshBuilder trim, MeshBuilder chrome, MeshBuilder head)
    {
        var s = sh.Design;
        var f = FaceAt(sh, s.HeadY, rear: false);
        float hw = UsableHalfWidth(sh, f.Z);
        // Half-width left free between the lamps, set by each lamp style and later used to size
        // the plain grille. A new style must set it too.
        float inner;
        switch (s.Head)
        {
            case HeadLightStyle.Round:
            {
                float r = s.HoodScoop ? 0.075f : 0.09f;
                // The housing is 0.02 wider than the lens, so its outer edge stops 0.01 short of
                // hw. With hw = 0.8 and r = 0.09, x0 is 0.68 and inner becomes 0.54.
                float x0 = hw - r - 0.03f;
                inner = x0 - r - 0.05f;
                foreach (float side in new[] { 1f, -1f })
                {
                    RoundLamp(trim, chrome, head, f, side * x0, s.HeadY, r);
                    if (s.HoodScoop)
                    {
                        // A second, inner pair of lamps. At r = 0.075 the centres are 0.1725
                        // apart, so the bezels (radius 0.083) just clear each other while the
                        // black housings (radius 0.095) merge into one surround.
                        float x1 = x0 - 2.3f * r;
                        RoundLamp(trim, chrome, head, f, side * x1, s.HeadY, r);
                        inner = x1 - r - 0.05f;
                    }
                }
                break;
            }
            case HeadLightStyle.Slim:
            case HeadLightStyle.Slit:
            {
                float halfH = s.Head == HeadLightStyle.Slim ? 0.028f : 0.016f;
                float halfW = s.Head == HeadLightStyle.Slim ? 0.22f : 0.26f;
                // Puts the lens's outer edge exactly at hw, with the bezel and housing reaching
                // slightly past it. For the slim lamp at hw = 0.8, x0 is 0.58 and inner 0.32.
                float x0 = hw - halfW;
                inner = x0 - halfW - 0.04f;
                foreach (float side in new[] { 1f, -1f })
                {
                    OnFace(trim, f, side * x0, s.HeadY, halfW + 0.02f, halfH + 0.02f, 0.004f, Housing);
                    OnFace(chrome, f, side * x0, s.HeadY, halfW + 0.008f, halfH + 0.008f, 0.0055f, Bezel);
                    // The dark bars that follow lie above this lens, at a quarter, half and three
                    // quarters of its width, and so part it into four.
                    OnFace(head, f, side * x0, s.HeadY, halfW, halfH, 0.007f, Lens);
                    // Three LED segments under one lens.
                    for (int k = 1; k < 4; k++)
                        OnFace(trim, f, side * (x0 - halfW + k * halfW / 2f), s.HeadY, 0.006f, halfH, 0.0085f, Housing);
                }
                break;
            }
            default:
            {
                const float halfW = 0.17f, halfH = 0.06f;
                float x0 = hw - halfW;
                inner = x0 - halfW - 0.05f;
                foreach (float side in new[] { 1f, -1f })
                {
                    OnFace(trim, f, side * x0, s.HeadY, halfW + 0.02f, halfH + 0.02f, 0.004f, Housing);
                    OnFace(chrome, f, side * x0, s.HeadY, halfW + 0.008f, halfH + 0.008f, 0.0055f, Bezel);
                    OnFace(head, f, side * x0, s.HeadY, halfW, halfH, 0.007f, Lens);
                    // A projector in its reflector on the outer half, a dark line over the inner half.
                    MeshKit.Disc(chrome, f.At(side * (x0 + halfW * 0.45f), s.HeadY, 0.0085f), f.Normal, halfH * 0.8f, 14, Bezel);
                    // The projector's discs start 0.0285 outward of the lamp's centre and the dark
                    // line ends 0.0085 outward of it, so the two do not touch.
                    MeshKit.Disc(trim, f.At(side * (x0 + halfW * 0.45f), s.HeadY, 0.0095f), f.Normal, halfH * 0.45f, 14, Housing);
                    OnFace(trim, f, side * (x0 - halfW * 0.4f), s.HeadY, halfW * 0.45f, 0.006f, 0.0085f, Housing);
                }
                break;
            }
        }

        // Grille between the lights (full width behind them on the muscle car), and a lower intake.
        if (s.HoodScoop)
        {
            var g = FaceAt(sh, s.HeadY, rear: false);
            // The black panel lies above a chrome one that is 0.015 larger all round, which leaves
            // a chrome rim showing. Both lifts stay below the 0.004 of the lamp housings, so the
            // lamps remain in front.
            OnFace(trim, g, 0f, s.HeadY, hw, 0.11f, 0.002f, TrimBlack());
            OnFace(chrome, g, 0f, s.HeadY, hw + 0.015f, 0.125f, 0.001f, new Color(0.82f, 0.83f, 0.86f));
        }
        else if (inner > 0.12f)
        {
            // The inner > 0.12 test drops a grille that would be a mere sliver between the lamps.
            // It sits 0.03 below lamp height, so it needs a face of its own.
            float gy = s.HeadY - 0.03f;
            var g = FaceAt(sh, gy, rear: false);
            OnFace(trim, g, 0f, gy, inner, 0.055f, 0.003f, TrimBlack());
        }
        float iy = s.GroundClearance + 0.16f;
        // The intake, and the front number plate on it, are drawn only if they fit under the
        // lamps: with a clearance of 0.15, iy is 0.31 and HeadY must exceed 0.45.
        if (iy < s.HeadY - 0.14f)
        {
            var intake = FaceAt(sh, iy, rear: false);
            float w = MathF.Min(UsableHalfWidth(sh, intake.Z) - 0.05f, 0.62f);
            OnFace(trim, intake, 0f, iy, w, 0.065f, 0.003f, TrimBlack());
            OnFace(trim, intake, 0f, iy, 0.25f, 0.058f, 0.006f, Plate);
        }

        Bumper(sh, trim, chrome, rear: false);
    }

    /// <summary>A round lamp: black housing, a chrome reflector ring, the lens, and a projector at its heart.</summary>
    private static void RoundLamp(MeshBuilder trim, MeshBuilder chrome, MeshBuilder head, Face f, float x, float y, float r)
    {
        // Each disc is smaller and lifted further than the last, so every layer leaves a ring of
        // the one below visible. At r = 0.09 the radii are 0.11, 0.098, 0.09, about 0.038 and
        // about 0.02.
        MeshKit.Disc(trim, f.At(x, y, 0.004f), f.Normal, r + 0.02f, 18, Housing);
        MeshKit.Disc(chrome, f.At(x, y, 0.0055f), f.Normal, r + 0.008f, 18, Bezel);
        MeshKit.Disc(head, f.At(x, y, 0.007f), f.Normal, r, 18, Lens);
        MeshKit.Disc(chrome, f.At(x, y, 0.0085f), f.Normal, r * 0.42f, 14, Bezel);
        MeshKit.Disc(trim, f.At(x, y, 0.0095f), f.Normal, r * 0.22f, 12, Housing);
    }

    private static void RearEnd(CarShape sh, MeshBuilder trim, MeshBuilder chrome, MeshBuilder tail)
    {
        var s = sh.Design;
        var f = FaceAt(sh, s.TailY, rear: true);
        float hw = UsableHalfWidth(sh, f.Z);
        switch (s.Tail)
        {
            case TailLightStyle.Bar:
                OnFace(trim, f, 0f, s.TailY, hw + 0.01f, 0.05f, 0.004f, Housing);
                OnFace(tail, f, 0f, s.TailY, hw - 0.01f, 0.032f, 0.007f, Lens);
                break;
            case TailLightStyle.Round:
                foreach (float side in new[] { 1f, -1f })
                    foreach (float x in new[] { hw - 0.09f, hw - 0.27f })
                    {
                        // The two lamps on a side are 0.18 apart and their housings 0.17 across,
                        // which leaves a gap of 0.01. The outer housing ends 0.005 inside hw.
                        MeshKit.Disc(trim, f.At(side * x, s.TailY, 0.004f), f.Normal, 0.085f, 16, Housing);
                        MeshKit.Disc(tail, f.At(side * x, s.TailY, 0.007f), f.Normal, 0.068f, 16, Lens);
                    }
                break;
            default:
                foreach (float side in new[] { 1f, -1f })
                {
                    // High-riding cars get upright lamps, the others wide ones. Bumper uses the
                    // same 0.24 limit for its heavy form, so change both together to keep the
                    // styles matched.
                    bool tall = s.GroundClearance >= 0.24f;
                    float halfW = tall ? 0.08f : 0.16f, halfH = tall ? 0.16f : 0.06f;
                    OnFace(trim, f, side * (hw - halfW), s.TailY, halfW + 0.015f, halfH + 0.015f, 0.004f, Housing);
                    OnFace(tail, f, side * (hw - halfW), s.TailY, halfW, halfH, 0.007f, Lens);
                }
                break;
        }

        // Halfway between the tail lamps and a point 0.1 above the ground clearance: a clearance
        // of 0.15 and TailY of 0.75 give 0.5.
        float py = (s.GroundClearance + 0.1f + s.TailY) / 2f;
        var plate = FaceAt(sh, py, rear: true);
        OnFace(trim, plate, 0f, py, 0.28f, 0.075f, 0.004f, TrimBlack());
        OnFace(trim, plate, 0f, py, 0.25f, 0.058f, 0.007f, Plate);

        Bumper(sh, trim, chrome, rear: true);

        // The top line ends at the foot of the tail, so the pipes sit 0.07 above the body's lower
        // rear edge.
        float ey = sh.TopLine[^1].Y + 0.07f;
        var exhaustFace = FaceAt(sh, ey, rear: true);
        float spread = MathF.Min(0.5f, UsableHalfWidth(sh, exhaustFace.Z) - 0.15f);
        // Pipes come in ones, twos or fours: 3 gives two, and anything below 2 gives a single pipe
        // on the negative x side. With four, the inner pair sits 0.11 inside the outer.
        var pipes = s.Exhausts >= 4 ? new[] { spread, spread - 0.11f, -spread, 0.11f - spread }
            : s.Exhausts >= 2 ? new[] { spread, -spread } : new[] { -spread };
        foreach (float x in pipes)
        {
            var c = new Vector3(x, ey, exhaustFace.Z - 0.03f);
            MeshKit.Cylinder(chrome, c, Vector3.UnitZ, 0.045f, 0.16f, 12, new Color(0.82f, 0.83f, 0.86f), new Color(0.08f, 0.08f, 0.08f));
        }
    }

    private static void Bumper(CarShape sh, MeshBuilder trim, MeshBuilder chrome, bool rear)
    {
        var s = sh.Design;
        // The top line runs from the foot of the nose to the foot of the tail, so its first and
        // last points give each bumper's base height.
        var bottom = rear ? sh.TopLine[^1] : sh.TopLine[0];
        float dir = rear ? -1f : 1f;
        bool chunky = s.GroundClearance >= 0.24f;
        float h = chunky ? 0.24f : 0.06f;
        float y = bottom.Y + h / 2f + (chunky ? 0.02f : 0f);
        var face = FaceAt(sh, y, rear);
        float hw = sh.BodyHalfWidth(face.Z) - (chunky ? 0.02f : s.Bevel + 0.02f);
        float depth = chunky ? 0.16f : 0.07f;
        // Sinks the box's inner side into the body so no gap shows at a sloping face. The heavy
        // bumper goes 0.03 in and 0.13 out, the slim one 0.02 in and 0.05 out.
        var centre = new Vector3(0, y, face.Z + dir * (depth / 2f - (chunky ? 0.03f : 0.02f)));
        var target = s.ChromeBumpers ? chrome : trim;
        MeshKit.Box(target, centre, new Vector3(2 * hw, h, depth), s.ChromeBumpers ? new Color(0.82f, 0.83f, 0.86f) : TrimBlack());
    }

    private static void Sides(CarShape sh, MeshBuilder body, MeshBuilder trim)
    {
        var s = sh.Design;
        float hw = s.HalfWidth;
        // Side outline shrunk by the bevel, leaving the flat part of the flank; door lines and
        // handles take their heights from it.
        var inset = Poly2.Inset(sh.SideProfile, s.Bevel);
        float a = sh.ArchRadius;
        float frontArchRear = s.FrontAxle - a, rearArchFront = s.RearAxle + a;

        var sideGlass = Poly2.Inset(sh.Cabin, 0.055f);
        float zA = MathF.Min(s.CabinFront - 0.02f, frontArchRear + 0.35f);
        var doorLines = new List<float> { zA };
        // A two-door car gets a door 1.15 long. With four doors the last pillar position replaces
        // this value, which stays in use if there are no pillars.
        float zB = zA - 1.15f;
        foreach (float zp in CarBodyBuilder.PillarPositions(sh, sideGlass)) zB = s.FourDoors ? zp : zB;
        if (zB > rearArchFront + 0.05f) doorLines.Add(zB);
        float handleAt = zB + 0.14f;
        if (s.FourDoors)
        {
            // The rear door ends 0.95 behind zB or 0.03 ahead of the wheel arch, whichever comes
            // first. With zB = 0 and the arch at -0.7, zC is -0.67; a door of 0.4 or less is left
            // out.
            float zC = MathF.Max(zB - 0.95f, rearArchFront + 0.03f);
            if (zB - zC > 0.4f) doorLines.Add(zC);
        }

        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(side, 0, 0);
            foreach (float z in doorLines)
            {
                if (!Poly2.VerticalSpan(inset, z, out float y0, out float y1)) continue;
                // Follows the body's narrowing in plan, then stands 0.0015 proud so the thin strip
                // is not buried in the panel.
                float x = side * (hw * s.PlanScale(z, out _) + 0.0015f);
                MeshKit.FlatQuad(trim, new Vector3(x, y0 + 0.03f, z - 0.006f), new Vector3(x, y0 + 0.03f, z + 0.006f),
                    new Vector3(x, y1 - 0.02f, z + 0.006f), new Vector3(x, y1 - 0.02f, z - 0.006f), n, TrimBlack());
            }
            // A third line exists only when zB was added as well, since zC keeps at least 0.03
            // from the arch and needs more than 0.4 before it. So index 2 is the rear door's back
            // edge, and each handle sits 0.14 ahead of its door's rear line.
            foreach (float hz in s.FourDoors && doorLines.Count > 2 ? new[] { handleAt, doorLines[2] + 0.14f } : new[] { handleAt })
            {
                if (!Poly2.VerticalSpan(inset, hz, out _, out float top)) continue;
                MeshKit.Box(trim, new Vector3(side * (hw + 0.006f), top - 0.1f, hz), new Vector3(0.014f, 0.03f, 0.13f), TrimBlack());
            }

            // Mirrors on the door tops, at the foot of the windscreen, on short stalks from the glass line.
            float my = sh.TopHeight(s.CabinFront - 0.25f) + 0.07f;
            // Measured at mirror height, because the cabin's width varies with height. The housing
            // spans 0.04 to 0.14 outside the glass, and the stalk from 0.01 inside to 0.05
            // outside, so it joins both.
            float inner = sh.CabinHalfWidth(my);
            float mx = inner + 0.09f;
            float mz = s.CabinFront - 0.25f;
            MeshKit.Box(body, new Vector3(side * mx, my, mz), new Vector3(0.1f, 0.065f, 0.07f), CarBodyBuilder.PaintWhite, DetailUv);
            // The mirror glass faces backward, 0.001 behind the housing's rear side, which is
            // 0.035 from its centre.
            MeshKit.FlatQuad(trim, new Vector3(side * (mx - 0.045f), my - 0.027f, mz - 0.036f), new Vector3(side * (mx + 0.045f), my - 0.027f, mz - 0.036f),
                new Vector3(side * (mx + 0.045f), my + 0.027f, mz - 0.036f), new Vector3(side * (mx - 0.045f), my + 0.027f, mz - 0.036f), -Vector3.UnitZ, new Color(0.55f, 0.6f, 0.66f));
            MeshKit.Box(trim, new Vector3(side * (inner + 0.02f), my - 0.03f, mz + 0.01f), new Vector3(0.06f, 0.03f, 0.05f), TrimBlack());

            // Side skirt between the wheels.
            float len = frontArchRear - rearArchFront - 0.04f;
            // Skips the skirt when the arches leave too little room. Its length stops 0.02 short
            // of each arch.
            if (len > 0.3f)
                MeshKit.Box(trim, new Vector3(side * (hw - 0.015f), s.GroundClearance + 0.035f, (frontArchRear + rearArchFront) / 2f),
                    new Vector3(0.05f, 0.07f, len), TrimBlack());

            if (s.ArchFlares) Flares(sh, trim, side);
        }
    }

    /// <summary>Plastic lips round the wheel arches of the off-roaders and the rally car.</summary>
    private static void Flares(CarShape sh, MeshBuilder trim, float side)
    {
        var s = sh.Design;
        var p = sh.Profile;
        float hw = s.HalfWidth;
        foreach (var axle in new[] { s.FrontAxle, s.RearAxle })
        {
            var centre = new Vector2(axle, s.WheelRadius);
            for (int i = 0; i < p.Count - 1; i++)
            {
                // Takes only segments with both ends on an arch. Both arches carry the flag, so
                // the distance test after it keeps this axle's points and drops the other wheel's.
                if (!sh.OnArch[i] || !sh.OnArch[i + 1]) continue;
                if (MathF.Abs(p[i].X - axle) > sh.ArchRadius + 0.01f) continue;
                var a = p[i];
                var b = p[i + 1];
                var ra = Vector2.Normalize(a - centre);
                var rb = Vector2.Normalize(b - centre);
                var ao = a + ra * 0.07f;
                var bo = b + rb * 0.07f;
                float xi = side * (hw - 0.02f), xo = side * (hw + 0.035f);
                // Points mostly sideways, with some of the arch's outward direction mixed in so
                // light varies round the lip. At the top of the arch on the +x side it is (1, 0.6,
                // 0) before scaling, about (0.86, 0.51, 0) after.
                var n = Vector3.Normalize(new Vector3(side, 0, 0) + new Vector3(0, ra.Y + rb.Y, ra.X + rb.X) * 0.3f);
                MeshKit.FlatQuad(trim, new Vector3(xi, a.Y, a.X), new Vector3(xi, b.Y, b.X), new Vector3(xo, bo.Y, bo.X), new Vector3(xo, ao.Y, ao.X), n, TrimBlack());
            }
        }
    }

    private static void Extras(CarShape sh, MeshBuilder body, MeshBuilder trim, MeshBuilder chrome, MeshBuilder head)
    {
        var s = sh.Design;
        float hw = s.HalfWidth;
        if (s.Wing)
        {
            float z = sh.ZMin + 0.42f;
            float deck = sh.TopHeight(z);
            float y = deck + 0.3f;
            float half = hw - 0.14f;
            var tilt = Vector3.Normalize(new Vector3(0, 0.12f, 1f));
            var up = Vector3.Normalize(Vector3.Cross(tilt, Vector3.UnitX)) * -1f;
            // This form of Box takes three half-extent vectors, which allows a tilted box, while
            // the form with a single size vector takes full sizes. Mixing them up doubles or
            // halves a part.
            MeshKit.Box(trim, new Vector3(0, y, z), new Vector3(half, 0, 0), up * 0.018f, tilt * 0.17f, TrimBlack());
            foreach (float side in new[] { 1f, -1f })
            {
                MeshKit.Box(trim, new Vector3(side * half, y - 0.02f, z - 0.01f), new Vector3(0.012f, 0.09f, 0.2f), TrimBlack());
                // Struts as tall as the gap from deck to wing and centred in it, so they follow if
                // the wing's height changes.
                MeshKit.Box(trim, new Vector3(side * 0.45f, (deck + y) / 2f, z + 0.02f), new Vector3(0.025f, y - deck, 0.1f), TrimBlack());
            }
        }
        if (s.RoofWing)
        {
            var rear = s.Roof[^1];
            // Taken at the height of the roof's last point, plus 0.03, so the wing is slightly
            // wider than the cabin there. Its centre lies 0.16 behind that point, about half its
            // own depth, so its front edge meets the roof.
            float half = sh.CabinHalfWidth(rear.y) + 0.03f;
            MeshKit.Box(body, new Vector3(0, rear.y + 0.02f, rear.z - 0.16f), new Vector3(half, 0, 0), new Vector3(0, 0.02f, 0),
                Vector3.Normalize(new Vector3(0, -0.25f, 1f)) * 0.16f, CarBodyBuilder.PaintWhite, DetailUv);
            foreach (float side in new[] { 1f, -1f })
                MeshKit.Box(trim, new Vector3(side * half, rear.y, rear.z - 0.16f), new Vector3(0.012f, 0.06f, 0.17f), TrimBlack());
        }
        if (s.Ducktail)
        {
            float z = sh.ZMin + 0.2f;
            float y = sh.TopHeight(z);
            float half = sh.BodyHalfWidth(z) - s.Bevel - 0.04f;
            MeshKit.Box(body, new Vector3(0, y + 0.02f, z), new Vector3(half, 0, 0), new Vector3(0, 0.025f, 0),
                Vector3.Normalize(new Vector3(0, 0.3f, 1f)) * 0.09f, CarBodyBuilder.PaintWhite, DetailUv);
        }
        if (s.HoodScoop)
        {
            float z = (s.CabinFront + sh.ZMax) / 2f - 0.1f;
            float y = sh.TopHeight(z);
            // The box reaches 0.01 below the bonnet height at its centre, so it looks joined on.
            // The dark mouth lies 0.002 ahead of its front. The same flag also changes the grille
            // and round lamps in FrontEnd.
            MeshKit.Box(body, new Vector3(0, y + 0.035f, z), new Vector3(0.5f, 0.09f, 0.7f), CarBodyBuilder.PaintWhite, DetailUv);
            MeshKit.FlatQuad(trim, new Vector3(-0.2f, y + 0.02f, z + 0.352f), new Vector3(0.2f, y + 0.02f, z + 0.352f),
                new Vector3(0.2f, y + 0.07f, z + 0.352f), new Vector3(-0.2f, y + 0.07f, z + 0.352f), Vector3.UnitZ, TrimBlack());
        }
        if (s.RoofRails)
        {
            float roofY = sh.YMax;
            float x = sh.CabinHalfWidth(roofY) - 0.1f;
            // Roof points run front to back, so z0 - z1 is a positive length. The feet sit 0.05 in
            // from the ends and overlap the rail's underside.
            float z0 = s.Roof[0].z, z1 = s.Roof[^1].z;
            foreach (float side in new[] { 1f, -1f })
            {
                MeshKit.Box(trim, new Vector3(side * x, roofY + 0.05f, (z0 + z1) / 2f), new Vector3(0.04f, 0.03f, z0 - z1), TrimBlack());
                foreach (float z in new[] { z0 - 0.05f, z1 + 0.05f })
                    MeshKit.Box(trim, new Vector3(side * x, roofY + 0.02f, z), new Vector3(0.05f, 0.05f, 0.08f), TrimBlack());
            }
        }
        if (s.SpareWheel)
        {
            var f = FaceAt(sh, s.TailY + 0.02f, rear: true);
            var c = new Vector3(0, s.TailY + 0.02f, f.Z - 0.12f);
            MeshKit.Cylinder(trim, c, Vector3.UnitZ, 0.33f, 0.22f, 20, new Color(0.09f, 0.09f, 0.1f), new Color(0.12f, 0.12f, 0.13f));
            // The tyre is 0.22 thick, so its rear side is 0.11 from the centre; 0.112 puts the
            // painted cover just outside it.
            MeshKit.Disc(body, c - Vector3.UnitZ * 0.112f, -Vector3.UnitZ, 0.25f, 20, CarBodyBuilder.PaintWhite);
        }
        if (s.BedCover)
        {
            float z0 = s.CabinRear - 0.1f, z1 = sh.ZMin + 0.1f;
            // One height, read midway along the bed, serves the whole flat cover, which suits a
            // level bed. The roll bar below stands on this height and is drawn only along with the
            // cover.
            float y = sh.TopHeight((z0 + z1) / 2f) + 0.006f;
            float x = sh.BodyHalfWidth(z1) - s.Bevel - 0.05f;
            MeshKit.FlatQuad(trim, new Vector3(-x, y, z1), new Vector3(x, y, z1), new Vector3(x, y, z0), new Vector3(-x, y, z0), Vector3.UnitY, new Color(0.13f, 0.13f, 0.14f));
            if (s.RollBar)
            {
                float zb = s.CabinRear - 0.22f;
                foreach (float side in new[] { 1f, -1f })
                    MeshKit.Cylinder(trim, new Vector3(side * 0.72f, y + 0.25f, zb), Vector3.UnitY, 0.035f, 0.5f, 10, TrimBlack(), TrimBlack());
                // The posts are 0.5 tall and stand at 0.72 on each side, so 1.48 carries the bar
                // 0.02 past their centres and closes the corners.
                MeshKit.Cylinder(trim, new Vector3(0, y + 0.5f, zb), Vector3.UnitX, 0.035f, 1.48f, 10, TrimBlack(), TrimBlack());
            }
        }
        if (s.FogLights)
        {
            float y = s.GroundClearance + 0.2f;
            var f = FaceAt(sh, y, rear: false);
            float x = UsableHalfWidth(sh, f.Z) - 0.1f;
            foreach (float side in new[] { 1f, -1f })
            {
                // Lifted well beyond the intake's 0.003, because the lamps can overlap its upper
                // outer ends.
                MeshKit.Disc(trim, f.At(side * x, y, 0.02f), f.Normal, 0.06f, 14, Housing);
                MeshKit.Disc(head, f.At(side * x, y, 0.024f), f.Normal, 0.045f, 14, Lens);
            }
        }
        if (s.Louvres)
        {
            for (int k = 0; k < 6; k++)
            {
                float z = s.CabinRear - 0.18f - k * 0.16f;
                // Stops 0.35 short of the tail, so a short deck gets fewer than six slats. With
                // CabinRear at -0.9 and ZMin at -2.2 the limit is -1.85; the sixth would fall at
                // -1.88, so five are drawn.
                if (z < sh.ZMin + 0.35f) break;
                float y = sh.TopHeight(z);
                MeshKit.Box(trim, new Vector3(0, y + 0.012f, z), new Vector3(1.1f, 0.02f, 0.06f), TrimBlack());
            }
        }
    }

    private static Color TrimBlack() => CarBodyBuilder.TrimBlack;
}
