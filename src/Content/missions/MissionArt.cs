using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Missions;

/// <summary>
/// The missions' meshes and materials, made once per city build and shared by every level that uses them
/// (a box mesh drawn fifty times is still one upload). Materials that change colour at run time are cloned
/// per object by the builders.
/// </summary>
internal sealed class MissionArt
{
    public static readonly Color ParkingColor = Color.FromHex("#3FA9FF");
    public static readonly Color ParkourColor = Color.FromHex("#5BFF6A");
    public static readonly Color StreetXColor = Color.Accent;
    /// <summary>Ordinary checkpoints; the final point's colours tell laps apart.</summary>
    public static readonly Color GateColor = Color.FromHex("#C8FF3A");
    public static readonly Color YellowBoxColor = Color.FromHex("#FFD21F");
    public static readonly Color RedBoxColor = Color.FromHex("#E8322A");

    public const float ZoneRadius = 3.4f;
    public const float ZoneHeight = 2.6f;
    public const float BoxSize = 1.2f;

    private readonly Dictionary<string, Mesh> _meshes = new();

    // Shared by every level: these never change colour.
    public Material ConeMaterial { get; } = new("Cone", Color.White) { Glossiness = 0.25f };
    public Material MarkMaterial { get; } = new("GroundMark", Color.White.WithAlpha(0.85f)) { Unlit = true, Transparent = true, Emission = Color.White * 0.5f };
    public Material RampMaterial { get; } = new("Ramp", Color.FromHex("#D8DCE2")) { Glossiness = 0.2f };
    public Material YellowBoxMaterial { get; } = new("YellowBox", YellowBoxColor) { Emission = YellowBoxColor * 0.25f, Glossiness = 0.35f };
    public Material RedBoxMaterial { get; } = new("RedBox", RedBoxColor) { Emission = RedBoxColor * 0.2f, Glossiness = 0.35f };
    public Material ArrowMaterial { get; } = new("CheckpointArrow", Color.FromHex("#FFE14A")) { Emission = Color.FromHex("#FFB000") * 0.8f, Glossiness = 0.6f };

    private static readonly Color[] ParkedPaints =
        [Color.FromHex("#B8C4D6"), Color.FromHex("#2F6FB5"), Color.FromHex("#ECE8DE"), Color.FromHex("#3A3F47"), Color.FromHex("#9E2B25")];
    private readonly Material[] _parkedCarMaterials = new Material[ParkedPaints.Length];
    private int _parkedCars;

    /// <summary>The paint of the next parked car: a handful of everyday colours in turn.</summary>
    public Material NextParkedCarMaterial()
    {
        int i = _parkedCars++ % ParkedPaints.Length;
        return _parkedCarMaterials[i] ??= new Material("ParkedCar", ParkedPaints[i]) { Glossiness = 0.75f, ClearCoat = true };
    }

    public Mesh ZoneGlow => Get("zone-glow", BuildZoneGlow);
    public Mesh ParkingIcon => Get("icon-parking", BuildParkingIcon);
    public Mesh ParkourIcon => Get("icon-parkour", BuildParkourIcon);
    public Mesh StreetXIcon => Get("icon-streetx", BuildStreetXIcon);
    public Mesh Cone => Get("cone", BuildCone);
    public Mesh ParkedCar => Get("parked-car", BuildParkedCar);
    public Mesh Box => Get("box", BuildBox);
    public Mesh Piece => Get("piece", m => m.AddBox(Vector3.Zero, new Vector3(0.35f), Color.White));
    public Mesh Arrow => Get("arrow", BuildArrow);
    public Mesh ReverseArrow => Get("reverse-arrow", m => AddGroundArrow(m, 1.8f, Color.White));
    public Mesh GatePosts => Get("gate-posts", BuildGatePosts);
    public Mesh GateBeam => Get("gate-beam", BuildGateBeam);

    /// <summary>A plain box of the given size, shared by everything of that size (ramps).</summary>
    public Mesh BoxMesh(Vector3 size) => Get(FormattableString.Invariant($"box-{size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}"), m => m.AddBox(Vector3.Zero, size, Color.White, uvPerMetre: 0.5f));

    public static Material Glow(string name, Color color, float alpha = 0.9f) => new(name, color.WithAlpha(alpha))
    {
        Unlit = true,
        Additive = true,
        Transparent = true,
        DoubleSided = true,
        Emission = color * 0.6f,
    };

    public static Material Lit(string name, Color color, float gloss = 0.35f) => new(name, color) { Glossiness = gloss };

    public static Material Emissive(string name, Color color) => new(name, color) { Emission = color * 0.9f, Glossiness = 0.5f };

    /// <summary>Thin glowing lines painted on the ground: a rectangle outline w wide, l long, centred.</summary>
    public static Mesh Outline(string name, float w, float l, float line, Color color)
    {
        var m = new MeshBuilder();
        float y = 0.03f, h = 0.02f;
        m.AddBox(new Vector3(0, y, l / 2 - line / 2), new Vector3(w, h, line), color);
        m.AddBox(new Vector3(0, y, -l / 2 + line / 2), new Vector3(w, h, line), color);
        m.AddBox(new Vector3(w / 2 - line / 2, y, 0), new Vector3(line, h, l - 2 * line), color);
        m.AddBox(new Vector3(-w / 2 + line / 2, y, 0), new Vector3(line, h, l - 2 * line), color);
        return m.Build(name);
    }

    /// <summary>A flat chevron painted on the ground, pointing along +z.</summary>
    private static void AddGroundArrow(MeshBuilder m, float size, Color color)
    {
        float y = 0.035f;
        var tip = new Vector3(0, y, size * 0.5f);
        var l = new Vector3(size * 0.45f, y, -size * 0.1f);
        var r = new Vector3(-size * 0.45f, y, -size * 0.1f);
        m.AddTriangle(m.AddVertex(tip, Vector3.UnitY, Vector2.Zero, color), m.AddVertex(r, Vector3.UnitY, Vector2.Zero, color), m.AddVertex(l, Vector3.UnitY, Vector2.Zero, color));
        m.AddBox(new Vector3(0, y, -size * 0.3f), new Vector3(size * 0.3f, 0.02f, size * 0.45f), color);
    }

    /// <summary>A ramp surface as a slab: from (0,0,0) rising to height h over length l along +z.</summary>
    public static (Vector3 centre, Quaternion rotation, Vector3 size) Slab(float l, float h, float width, float thickness)
    {
        float angle = MathF.Atan2(h, l);
        float len = MathF.Sqrt(l * l + h * h);
        // Pitch is about +x; a positive pitch tips +z downwards, so the rise needs the negative.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var centreOnSurface = new Vector3(0, h / 2, l / 2);
        var down = Vector3.Transform(-Vector3.UnitY, rot) * (thickness / 2);
        return (centreOnSurface + down, rot, new Vector3(width, thickness, len));
    }

    private Mesh Get(string key, Action<MeshBuilder> build)
    {
        if (_meshes.TryGetValue(key, out var mesh)) return mesh;
        var mb = new MeshBuilder();
        build(mb);
        mesh = mb.Build(key);
        _meshes[key] = mesh;
        return mesh;
    }

    /// <summary>How high the zone's haze rises; the top of it fades out well below the trigger's roof.</summary>
    public const float ZoneGlowHeight = 1.9f;

    /// <summary>
    /// The zone glow's material for a colour, shared by every zone of that colour: additive and unlit, one-sided so a
    /// pixel of the haze is paid for once (its faces point out; from inside the ring only the ground glows).
    /// </summary>
    public Material ZoneGlowMaterial(Color color)
    {
        if (_zoneGlows.TryGetValue(color, out var m)) return m;
        m = Glow("ZoneGlow", color, 1f);
        m.DoubleSided = false;
        _zoneGlows[color] = m;
        return m;
    }

    private readonly Dictionary<Color, Material> _zoneGlows = new();

    // A bright ring on the ground and a faint column above it, in one additive mesh: vertex alpha sets how
    // much each part adds, so the ring reads strongly and the column as a haze. The column's faces point out and
    // are drawn one side only, so its foot adds about what its near and far walls added together when both were drawn.
    private static void BuildZoneGlow(MeshBuilder m)
    {
        const int seg = 24;
        float r0 = ZoneRadius - 0.35f, r1 = ZoneRadius;
        var ring = Color.White;
        var foot = new Color(1, 1, 1, 0.8f);
        var top = new Color(1, 1, 1, 0f);
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            Vector3 P(float r, float a, float y) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            m.AddQuad(P(r0, a0, 0.04f), P(r0, a1, 0.04f), P(r1, a1, 0.04f), P(r1, a0, 0.04f), ring);
            // Column: brighter at the foot, gone at the top.
            int v0 = m.AddVertex(P(r1, a0, 0), Vector3.UnitY, Vector2.Zero, foot);
            int v1 = m.AddVertex(P(r1, a1, 0), Vector3.UnitY, Vector2.Zero, foot);
            int v2 = m.AddVertex(P(r1, a1, ZoneGlowHeight), Vector3.UnitY, Vector2.Zero, top);
            int v3 = m.AddVertex(P(r1, a0, ZoneGlowHeight), Vector3.UnitY, Vector2.Zero, top);
            m.AddTriangle(v0, v2, v1);
            m.AddTriangle(v0, v3, v2);
        }
        // A soft disc inside the ring.
        m.AddDisc(new Vector3(0, 0.03f, 0), r0, seg, new Color(1, 1, 1, 0.25f), new Color(1, 1, 1, 0.08f));
    }

    // A "P" sign on a plate, readable from both sides as it turns.
    private static void BuildParkingIcon(MeshBuilder m)
    {
        var ink = new Color(0.08f, 0.2f, 0.45f);
        m.AddBox(new Vector3(0, 0, 0), new Vector3(1.4f, 1.4f, 0.12f), Color.White);
        foreach (float side in new[] { 1f, -1f })
        {
            float z = 0.08f * side;
            // Seen from behind, left and right swap: mirror the letter there.
            m.AddBox(new Vector3(0.22f * side, 0, z), new Vector3(0.2f, 1.0f, 0.06f), ink);
            m.AddBox(new Vector3(-0.05f * side, 0.4f, z), new Vector3(0.5f, 0.2f, 0.06f), ink);
            m.AddBox(new Vector3(-0.05f * side, 0.0f, z), new Vector3(0.5f, 0.2f, 0.06f), ink);
            m.AddBox(new Vector3(-0.25f * side, 0.2f, z), new Vector3(0.2f, 0.4f, 0.06f), ink);
        }
    }

    // A chequered flag on its pole.
    private static void BuildParkourIcon(MeshBuilder m)
    {
        m.AddBox(new Vector3(0.55f, 0, 0), new Vector3(0.1f, 1.8f, 0.1f), new Color(0.85f, 0.85f, 0.9f));
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++)
            {
                var c = (x + y) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.1f);
                m.AddBox(new Vector3(0.4f - x * 0.28f - 0.14f, 0.75f - y * 0.28f - 0.14f, 0), new Vector3(0.28f, 0.28f, 0.06f), c);
            }
    }

    // A crate with an X.
    private static void BuildStreetXIcon(MeshBuilder m)
    {
        m.AddBox(Vector3.Zero, new Vector3(1.1f, 1.1f, 1.1f), new Color(1f, 0.85f, 0.2f));
        var ink = new Color(0.35f, 0.15f, 0.02f);
        var old = m.Matrix;
        foreach (float a in new[] { 45f, -45f })
        {
            m.Matrix = Matrix4x4.CreateRotationZ(a * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0, 0, 0.56f);
            m.AddBox(Vector3.Zero, new Vector3(1.2f, 0.16f, 0.04f), ink);
            m.Matrix = Matrix4x4.CreateRotationZ(a * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0, 0, -0.56f);
            m.AddBox(Vector3.Zero, new Vector3(1.2f, 0.16f, 0.04f), ink);
        }
        m.Matrix = old;
    }

    private static void BuildCone(MeshBuilder m)
    {
        var orange = Color.FromHex("#FF6A1A");
        m.AddBox(new Vector3(0, 0.025f, 0), new Vector3(0.5f, 0.05f, 0.5f), new Color(0.15f, 0.15f, 0.15f));
        m.AddCylinderY(new Vector3(0, 0.05f, 0), 0.2f, 0.03f, 0.65f, 12, orange);
        m.AddCylinderY(new Vector3(0, 0.3f, 0), 0.13f, 0.1f, 0.12f, 12, Color.White, capTop: false);
    }

    // A plain saloon: painted body (the material gives the colour), dark glass, bumpers, lamps and wheels.
    private static void BuildParkedCar(MeshBuilder m)
    {
        var paint = Color.White;
        var glass = new Color(0.16f, 0.19f, 0.24f);
        var trim = new Color(0.12f, 0.12f, 0.13f);
        m.AddBox(new Vector3(0, 0.58f, 0), new Vector3(1.8f, 0.5f, 4.3f), paint);
        m.AddBox(new Vector3(0, 0.9f, 1.35f), new Vector3(1.74f, 0.14f, 1.5f), paint);
        m.AddBox(new Vector3(0, 0.9f, -1.65f), new Vector3(1.74f, 0.14f, 0.9f), paint);
        m.AddBox(new Vector3(0, 1.12f, -0.25f), new Vector3(1.6f, 0.5f, 2.2f), glass);
        m.AddBox(new Vector3(0, 1.39f, -0.3f), new Vector3(1.5f, 0.06f, 1.8f), paint);
        m.AddBox(new Vector3(0, 0.42f, 2.17f), new Vector3(1.82f, 0.22f, 0.1f), trim);
        m.AddBox(new Vector3(0, 0.42f, -2.17f), new Vector3(1.82f, 0.22f, 0.1f), trim);
        foreach (float x in new[] { 0.62f, -0.62f })
        {
            m.AddBox(new Vector3(x, 0.68f, 2.16f), new Vector3(0.36f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f));
            m.AddBox(new Vector3(x, 0.68f, -2.16f), new Vector3(0.36f, 0.12f, 0.04f), new Color(0.75f, 0.05f, 0.04f));
        }
        foreach (var (x, z) in new[] { (0.82f, 1.35f), (-0.82f, 1.35f), (0.82f, -1.35f), (-0.82f, -1.35f) })
            m.AddCylinderX(new Vector3(x, 0.34f, z), 0.34f, 0.24f, 14, new Color(0.08f, 0.08f, 0.08f), new Color(0.55f, 0.57f, 0.6f));
    }

    private static void BuildBox(MeshBuilder m)
    {
        float s = BoxSize;
        m.AddBox(new Vector3(0, s / 2, 0), new Vector3(s, s, s), Color.White);
        // Darker slats, so a box reads as a crate and not a cube.
        var slat = new Color(0.72f, 0.72f, 0.72f);
        m.AddBox(new Vector3(0, s / 2, s / 2 + 0.01f), new Vector3(s * 0.9f, 0.12f, 0.02f), slat);
        m.AddBox(new Vector3(0, s / 2, -s / 2 - 0.01f), new Vector3(s * 0.9f, 0.12f, 0.02f), slat);
        m.AddBox(new Vector3(s / 2 + 0.01f, s / 2, 0), new Vector3(0.02f, 0.12f, s * 0.9f), slat);
        m.AddBox(new Vector3(-s / 2 - 0.01f, s / 2, 0), new Vector3(0.02f, 0.12f, s * 0.9f), slat);
    }

    // A fat chevron along +z, floating over the car.
    private static void BuildArrow(MeshBuilder m)
    {
        var c = Color.White;
        var old = m.Matrix;
        foreach (float side in new[] { 1f, -1f })
        {
            // Two slanted bars meeting at the tip.
            m.Matrix = Matrix4x4.CreateRotationY(-side * 40f * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(side * 0.42f, 0, 0.1f);
            m.AddBox(Vector3.Zero, new Vector3(0.32f, 0.22f, 1.3f), c);
        }
        m.Matrix = old;
        m.AddBox(new Vector3(0, 0, -0.4f), new Vector3(0.3f, 0.2f, 1.6f), c);
    }

    public const float GateWidth = 9f;
    public const float GateHeight = 4.2f;

    private static void BuildGatePosts(MeshBuilder m)
    {
        var c = Color.White;
        float hw = GateWidth / 2;
        m.AddBox(new Vector3(hw, GateHeight / 2, 0), new Vector3(0.55f, GateHeight, 0.55f), c);
        m.AddBox(new Vector3(-hw, GateHeight / 2, 0), new Vector3(0.55f, GateHeight, 0.55f), c);
        m.AddBox(new Vector3(0, GateHeight, 0), new Vector3(GateWidth + 0.55f, 0.6f, 0.55f), c);
        // Feet, so the posts stand on the road rather than stick out of it.
        m.AddBox(new Vector3(hw, 0.1f, 0), new Vector3(1.0f, 0.2f, 1.0f), c * 0.6f);
        m.AddBox(new Vector3(-hw, 0.1f, 0), new Vector3(1.0f, 0.2f, 1.0f), c * 0.6f);
    }

    // The haze across the gate's opening and a tall beam to find it from afar.
    private static void BuildGateBeam(MeshBuilder m)
    {
        float hw = GateWidth / 2;
        var bottom = new Color(1, 1, 1, 0.55f);
        var top = new Color(1, 1, 1, 0.12f);
        int a = m.AddVertex(new Vector3(hw, 0, 0), Vector3.UnitZ, Vector2.Zero, bottom);
        int b = m.AddVertex(new Vector3(-hw, 0, 0), Vector3.UnitZ, Vector2.Zero, bottom);
        int c = m.AddVertex(new Vector3(-hw, GateHeight, 0), Vector3.UnitZ, Vector2.Zero, top);
        int d = m.AddVertex(new Vector3(hw, GateHeight, 0), Vector3.UnitZ, Vector2.Zero, top);
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
        m.AddCylinderY(new Vector3(0, GateHeight, 0), 0.6f, 0.6f, 40f, 10, new Color(1, 1, 1, 0.25f), capTop: false);
    }
}
