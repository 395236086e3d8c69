using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>What the garage scene needs from its room: the display spot and the camera.</summary>
public sealed record ShowroomParts(Transform CarPoint, Camera Camera, CameraRotate Orbit, Transform CameraTarget);

/// <summary>
/// The room the cars are shown in: a glossy dark floor, a raised turntable ringed with light, walls with light
/// strips, soft boxes overhead, a few workshop props, and the orbit camera. Reflections are faked: faint
/// glows on the floor under each light, and a sky tuned so clear-coat paint mirrors a bright ceiling.
/// </summary>
public static class ShowroomBuilder
{
    public const float TurntableTop = 0.08f;
    public const float TurntableRadius = 3.6f;

    private static readonly Lazy<Texture> PoolTexture = new(() => RadialGlow("light-pool", 0.9f), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ShowroomParts Build(Scene scene)
    {
        var env = scene.CreateObject("Environment").AddComponent<Platform.Rendering.Environment>();
        // No sky is ever seen in here; its colours are what the paint reflects and what the ambient bounces.
        env.SkyTop = Color.FromHex("#66728C");
        env.SkyHorizon = Color.FromHex("#4B4642");
        env.Ground = Color.FromHex("#16171C");
        env.Ambient = Color.FromHex("#5C6272");
        env.AmbientIntensity = 0.3f;
        env.FogStart = 30f;
        env.FogEnd = 90f;
        env.ShowSun = false;
        env.Clouds = false;
        env.DrawSky = false;

        var key = scene.CreateObject("KeyLight");
        key.Transform.Rotation = MathUtil.FromEuler(50f, 65f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.Color = Color.FromHex("#FFF1E0");
        keyLight.Intensity = 0.85f;

        Spot(scene, new Vector3(-5.0f, 4.6f, 4.5f), "#FFC894", 1.7f);
        Spot(scene, new Vector3(5.0f, 4.6f, 4.0f), "#A9C6FF", 1.5f);
        Spot(scene, new Vector3(0f, 5.0f, -6.0f), "#FFFFFF", 2.0f);
        Spot(scene, new Vector3(0f, 6.4f, 0.5f), "#FFF6EA", 0.45f, 64f);

        Room(scene);
        Turntable(scene);
        Props(scene);
        Colliders(scene);

        var point = scene.CreateObject("CarPoint", new Vector3(0, TurntableTop, 0));
        var target = scene.CreateObject("CamTarget", new Vector3(0, 0.72f, 0));
        var camObject = scene.CreateObject("GarageCamera");
        const float distance = 7.2f, pitch = 12f, yaw = 140f;
        var rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        camObject.Transform.Rotation = rotation;
        camObject.Transform.Position = target.Transform.Position - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.FarClip = 120f;
        var orbit = camObject.AddComponent<CameraRotate>();
        orbit.targetObject = target.Transform;
        orbit.averageDistance = distance;
        orbit.minDistance = 4.3f;
        orbit.maxDistance = 11f;
        orbit.yMinLimit = 3;
        orbit.yMaxLimit = 42;
        // Negative, so a drag to the right turns the car to the right with the hand.
        orbit.xSpeed = -140f;
        orbit.ySpeed = 90f;
        orbit.zoomSpeed = 40;
        orbit.rotateOnOff = 3f;
        orbit.ignorePointerOverUi = true;
        camObject.AddComponent<CameraMove>();
        return new ShowroomParts(point.Transform, camera, orbit, target.Transform);
    }

    private static void Spot(Scene scene, Vector3 at, string color, float intensity, float angle = 48f)
    {
        var o = scene.CreateObject("Spot", at);
        o.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Spot;
        l.Color = Color.FromHex(color);
        l.Intensity = intensity;
        l.Range = 16f;
        l.SpotAngle = angle;
    }

    private static MeshRenderer Draw(Scene scene, string name, MeshBuilder mb, Material material, bool shadows = true)
    {
        var r = scene.CreateObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mb.Build(name);
        r.Material = material;
        r.CastShadows = shadows;
        r.IsStatic = true;
        return r;
    }

    private static void Room(Scene scene)
    {
        var floor = new MeshBuilder();
        var tileA = Color.FromHex("#1D1F26");
        var tileB = Color.FromHex("#22252D");
        const float tile = 2f, cell = 1f;
        // Only inside the walls, and in metre cells: the spots light the floor at its corners.
        for (int ix = -7; ix < 7; ix++)
            for (int iz = -6; iz < 7; iz++)
            {
                var c = ((ix + iz) & 1) == 0 ? tileA : tileB;
                for (float x0 = ix * tile; x0 < (ix + 1) * tile - 0.01f; x0 += cell)
                    for (float z0 = iz * tile; z0 < (iz + 1) * tile - 0.01f; z0 += cell)
                        floor.AddQuad(new Vector3(x0, 0, z0 + cell), new Vector3(x0 + cell, 0, z0 + cell), new Vector3(x0 + cell, 0, z0), new Vector3(x0, 0, z0), c);
            }
        Draw(scene, "Floor", floor, new Material("Floor", Color.White) { Glossiness = 0.86f, ClearCoat = true }, shadows: false);

        var walls = new MeshBuilder();
        var wall = Color.FromHex("#262A34");
        var groove = Color.FromHex("#1C1F27");
        walls.AddBox(new Vector3(0, 4f, -12f), new Vector3(52, 8, 0.4f), wall);
        walls.AddBox(new Vector3(0, 4f, 14f), new Vector3(52, 8, 0.4f), wall);
        walls.AddBox(new Vector3(-14f, 4f, 1f), new Vector3(0.4f, 8, 26), wall);
        walls.AddBox(new Vector3(14f, 4f, 1f), new Vector3(0.4f, 8, 26), wall);
        walls.AddBox(new Vector3(0, 8.2f, 1f), new Vector3(30, 0.4f, 28), Color.FromHex("#14161B"));
        // Panel joints and a skirting strip, so the walls have scale.
        for (int i = -6; i <= 6; i++)
        {
            walls.AddBox(new Vector3(i * 2.2f, 4f, -11.78f), new Vector3(0.05f, 8, 0.05f), groove);
            walls.AddBox(new Vector3(-13.78f, 4f, i * 2.2f), new Vector3(0.05f, 8, 0.05f), groove);
            walls.AddBox(new Vector3(13.78f, 4f, i * 2.2f), new Vector3(0.05f, 8, 0.05f), groove);
            walls.AddBox(new Vector3(i * 2.2f, 4f, 13.78f), new Vector3(0.05f, 8, 0.05f), groove);
        }
        walls.AddBox(new Vector3(0, 0.1f, -11.75f), new Vector3(28, 0.2f, 0.1f), Color.FromHex("#111217"));
        Draw(scene, "Walls", walls, new Material("Walls", Color.White) { Glossiness = 0.25f }, shadows: false);

        // Light: vertical strips on the side walls, a band on the back wall, soft boxes overhead.
        var strips = new MeshBuilder();
        var warm = Color.FromHex("#FFE9CC");
        for (int i = -2; i <= 2; i++)
        {
            strips.AddBox(new Vector3(-13.75f, 3.6f, i * 4.4f), new Vector3(0.06f, 5.2f, 0.14f), warm);
            strips.AddBox(new Vector3(13.75f, 3.6f, i * 4.4f), new Vector3(0.06f, 5.2f, 0.14f), warm);
        }
        for (int i = -3; i <= 3; i++) strips.AddBox(new Vector3(i * 3.4f, 6.4f, -11.75f), new Vector3(2.6f, 0.12f, 0.06f), warm);
        foreach (var (x, z) in SoftBoxes) strips.AddBox(new Vector3(x, 7.96f, z), new Vector3(3.2f, 0.06f, 1.3f), Color.White);
        Draw(scene, "LightStrips", strips, new Material("Strip", new Color(0.1f, 0.1f, 0.1f)) { Emission = Color.FromHex("#E8D6BE"), Unlit = true }, shadows: false);

        var accent = new MeshBuilder();
        accent.AddBox(new Vector3(0, 0.62f, -11.76f), new Vector3(26, 0.09f, 0.05f), Color.White);
        accent.AddBox(new Vector3(0, 0.8f, -11.76f), new Vector3(26, 0.03f, 0.05f), Color.White);
        Draw(scene, "AccentStripe", accent, new Material("Accent", Color.Accent * 0.15f) { Emission = Color.Accent * 0.85f, Unlit = true }, shadows: false);

        // Faint glows on the glossy floor under the lights: the floor's reflections, faked.
        var glints = new MeshBuilder();
        foreach (var (x, z) in SoftBoxes) Patch(glints, new Vector3(x, z is > -4f and < 4f ? TurntableTop + 0.004f : 0.004f, z), 4.6f, 2.6f, new Color(0.1f, 0.1f, 0.115f));
        for (int i = -2; i <= 2; i++)
        {
            Patch(glints, new Vector3(-12.9f, 0.004f, i * 4.4f), 1.6f, 0.6f, new Color(0.12f, 0.1f, 0.08f));
            Patch(glints, new Vector3(12.9f, 0.004f, i * 4.4f), 1.6f, 0.6f, new Color(0.12f, 0.1f, 0.08f));
        }
        Draw(scene, "FloorGlints", glints, new Material("Glints", Color.White) { Texture = PoolTexture.Value, Transparent = true, Additive = true, Unlit = true }, shadows: false);
    }

    private static readonly (float x, float z)[] SoftBoxes = [(-2.2f, -2.2f), (2.2f, -2.2f), (-2.2f, 2.2f), (2.2f, 2.2f), (0f, -7f), (0f, 7f)];

    /// <summary>
    /// A glow patch on the floor, w by d, drawn with the radial glow texture. Only the middle of the glow adds
    /// anything one could see (past three quarters of the way out it adds under 1 %), so the patch is an octagon
    /// around that middle: every pixel of it costs a blend.
    /// </summary>
    private static void Patch(MeshBuilder mb, Vector3 c, float w, float d, Color color)
    {
        const float reach = 0.75f;
        const int sides = 8;
        // An octagon's corners on a circle a little larger than the one it must hold.
        float k = reach / MathF.Cos(MathF.PI / sides);
        int mid = mb.AddVertex(c, Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
        int first = -1, prev = -1;
        for (int i = 0; i <= sides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / sides;
            float u = MathF.Cos(a) * k, v = MathF.Sin(a) * k;
            int vi = i == sides ? first : mb.AddVertex(c + new Vector3(u * w / 2, 0, -v * d / 2), Vector3.UnitY, new Vector2(0.5f + u / 2, 0.5f + v / 2), color);
            if (first < 0) first = vi;
            if (prev >= 0) mb.AddTriangle(mid, prev, vi);
            prev = vi;
        }
    }

    private static void Turntable(Scene scene)
    {
        var top = new MeshBuilder();
        top.AddCylinderY(new Vector3(0, 0, 0), TurntableRadius, TurntableRadius, TurntableTop, 72, Color.FromHex("#30333C"), capTop: false);
        RingedDisc(top, new Vector3(0, TurntableTop, 0), TurntableRadius, 6, 72, Color.FromHex("#3E424D"), Color.FromHex("#2A2D35"));
        // Fine rings on the plate catch the light as it turns under the camera.
        for (int i = 1; i <= 5; i++)
        {
            float r = i * 0.62f;
            for (int s = 0; s < 72; s++)
            {
                float a0 = s * MathF.Tau / 72, a1 = (s + 1) * MathF.Tau / 72;
                var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                float y = TurntableTop + 0.001f;
                var c = Color.FromHex("#23262D");
                top.AddQuad((p0 * (r + 0.015f)) with { Y = y }, (p1 * (r + 0.015f)) with { Y = y }, (p1 * r) with { Y = y }, (p0 * r) with { Y = y }, c);
            }
        }
        Draw(scene, "Turntable", top, new Material("Turntable", Color.White) { Glossiness = 0.8f, ClearCoat = true }, shadows: false);

        var ring = new MeshBuilder();
        ring.AddCylinderY(new Vector3(0, 0.025f, 0), TurntableRadius + 0.02f, TurntableRadius + 0.02f, 0.025f, 96, Color.White, capTop: false);
        Draw(scene, "TurntableRing", ring, new Material("Ring", Color.Accent * 0.15f) { Emission = Color.Accent * 0.85f, Unlit = true }, shadows: false);

        var pool = new MeshBuilder();
        Patch(pool, new Vector3(0, TurntableTop + 0.003f, 0), 9f, 9f, new Color(0.14f, 0.125f, 0.1f));
        Patch(pool, new Vector3(0, 0.003f, 0), 13f, 13f, new Color(0.1f, 0.07f, 0.04f));
        Draw(scene, "LightPool", pool, new Material("Pool", Color.White) { Texture = PoolTexture.Value, Transparent = true, Additive = true, Unlit = true }, shadows: false);
    }

    /// <summary>A flat disc facing up, its colour running from the centre to the rim, cut in rings so lights fall on it at its corners.</summary>
    private static void RingedDisc(MeshBuilder mb, Vector3 c, float radius, int rings, int segments, Color centre, Color rim)
    {
        mb.AddDisc(c, radius / rings, segments, centre, Color.Lerp(centre, rim, 1f / rings));
        for (int r = 1; r < rings; r++)
        {
            float r0 = radius * r / rings, r1 = radius * (r + 1) / rings;
            var c0 = Color.Lerp(centre, rim, (float)r / rings);
            var c1 = Color.Lerp(centre, rim, (float)(r + 1) / rings);
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                int a = mb.AddVertex(c + d0 * r1, Vector3.UnitY, Vector2.Zero, c1);
                int b = mb.AddVertex(c + d1 * r1, Vector3.UnitY, Vector2.Zero, c1);
                int e = mb.AddVertex(c + d1 * r0, Vector3.UnitY, Vector2.Zero, c0);
                int f = mb.AddVertex(c + d0 * r0, Vector3.UnitY, Vector2.Zero, c0);
                // Wound as the disc is, so both face up.
                mb.AddTriangle(a, f, e);
                mb.AddTriangle(a, e, b);
            }
        }
    }

    private static void Props(Scene scene)
    {
        var props = new MeshBuilder();
        var rubber = Color.FromHex("#141416");
        // Two stacks of tyres by the left wall, a tool chest and a bench at the back.
        foreach (var (x, z, n) in new[] { (11.6f, -8.6f, 4), (12.4f, -6.8f, 3), (-11.8f, 8.5f, 4) })
            for (int i = 0; i < n; i++)
            {
                props.AddCylinderY(new Vector3(x, i * 0.26f, z), 0.36f, 0.36f, 0.25f, 20, rubber);
                props.AddDisc(new Vector3(x, i * 0.26f + 0.252f, z), 0.22f, 16, Color.FromHex("#2A2A2E"), Color.FromHex("#2A2A2E"));
            }
        var red = Color.FromHex("#B3261E");
        props.AddBox(new Vector3(-9.5f, 0.55f, -10.9f), new Vector3(1.6f, 1.1f, 0.6f), red);
        for (int i = 0; i < 5; i++) props.AddBox(new Vector3(-9.5f, 0.2f + i * 0.19f, -10.58f), new Vector3(1.5f, 0.012f, 0.02f), Color.FromHex("#5A130F"));
        props.AddBox(new Vector3(-9.5f, 1.12f, -10.9f), new Vector3(1.64f, 0.04f, 0.64f), Color.FromHex("#3A3C42"));
        props.AddBox(new Vector3(-3.5f, 0.9f, -11.2f), new Vector3(3.2f, 0.08f, 0.9f), Color.FromHex("#5B4A3A"));
        foreach (float x in new[] { -4.9f, -2.1f }) props.AddBox(new Vector3(x, 0.45f, -11.2f), new Vector3(0.08f, 0.9f, 0.8f), Color.FromHex("#2E3036"));
        // Square columns carry the ceiling.
        foreach (var (x, z) in new[] { (-9f, -6f), (9f, -6f), (-9f, 8f), (9f, 8f) })
            props.AddBox(new Vector3(x, 4f, z), new Vector3(0.7f, 8f, 0.7f), Color.FromHex("#2D313B"));
        // A few cones by the door.
        foreach (var (x, z) in new[] { (-6f, 11.5f), (-5.2f, 12.2f), (6.5f, 11.8f) })
        {
            props.AddCylinderY(new Vector3(x, 0, z), 0.2f, 0.03f, 0.55f, 14, Color.FromHex("#FF6B1A"));
            props.AddBox(new Vector3(x, 0.02f, z), new Vector3(0.45f, 0.04f, 0.45f), Color.FromHex("#2A2A2A"));
        }
        Draw(scene, "Props", props, new Material("Props", Color.White) { Glossiness = 0.35f });
    }

    private static void Colliders(Scene scene)
    {
        var floor = scene.CreateObject("FloorCollider", new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        // A square inside the round plate: the car stands on the plate, not sunk into it.
        var plate = scene.CreateObject("TurntableCollider", new Vector3(0, TurntableTop - 0.5f, 0));
        plate.AddComponent<BoxCollider>().Size = new Vector3(2 * TurntableRadius * 0.7f, 1, 2 * TurntableRadius * 0.7f);
    }

    private static Texture RadialGlow(string name, float peak)
    {
        const int size = 64;
        var t = new Texture(name, size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Min(1f, MathF.Sqrt(u * u + v * v));
                float k = peak * (1f - d) * (1f - d);
                t.SetPixel(x, y, new Color(k, k, k, 1f));
            }
        return t;
    }
}
