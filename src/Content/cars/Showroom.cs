using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Game.Garage;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>What the garage scene needs from its room: the display spot, the camera and the car's reflection.</summary>
public sealed record ShowroomParts(Transform CarPoint, Camera Camera, CameraRotate Orbit, Transform CameraTarget, ShowroomReflection Reflection);

/// <summary>
/// The room the cars are shown in: a glossy dark floor, a raised turntable ringed with light, walls with light
/// strips, backlit posters and the city's name in lights, soft boxes overhead, spot lamps that drift a little, a
/// workbench, tyres, a lift and a roller door, and the orbit camera. Reflections are faked: the car on show is
/// mirrored into a well under the see-through plate (<see cref="ShowroomReflection"/>), the floor has faint glows
/// under each light, and a sky tuned so clear-coat paint mirrors a bright ceiling.
/// </summary>
/// <remarks>
/// Still dressing is merged per material: the floor, the walls, the lit props, the unlit glows (strips, signs,
/// posters, lenses, the turntable's ring and the dark well, coloured by their vertices), the see-through plate and
/// the additive floor glows, so the room costs six draws whatever is added to it.
/// </remarks>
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

        var props = new MeshBuilder();
        var glow = new MeshBuilder();
        Spot(scene, props, glow, new Vector3(-5.0f, 4.6f, 4.5f), "#FFC894", 1.7f, 0.00f);
        Spot(scene, props, glow, new Vector3(5.0f, 4.6f, 4.0f), "#A9C6FF", 1.5f, 0.37f);
        Spot(scene, props, glow, new Vector3(0f, 5.0f, -6.0f), "#FFFFFF", 2.0f, 0.71f);
        Spot(scene, props, glow, new Vector3(0f, 6.4f, 0.5f), "#FFF6EA", 0.45f, 0.5f, 64f);

        Room(scene, glow);
        Turntable(scene, props, glow);
        Props(props);
        ShowroomDressing.Build(props, glow);
        Draw(scene, "Props", props, new Material("Props", Color.White) { Glossiness = 0.35f });
        Draw(scene, "Glows", glow, new Material("Glow", Color.White) { Unlit = true }, shadows: false);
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

        var mirror = scene.CreateObject("Reflection").AddComponent<ShowroomReflection>();
        mirror.CarPoint = point.Transform;
        mirror.MirrorHeight = TurntableTop;
        return new ShowroomParts(point.Transform, camera, orbit, target.Transform, mirror);
    }

    /// <summary>
    /// A spot light aimed at the car, drifting a little about its aim, and the lamp it seems to come from: a can on
    /// the ceiling further out along the same line, beyond the camera's reach.
    /// </summary>
    private static void Spot(Scene scene, MeshBuilder props, MeshBuilder glow, Vector3 at, string color, float intensity, float phase, float angle = 48f)
    {
        var aim = new Vector3(0, 0.5f, 0);
        var o = scene.CreateObject("Spot", at);
        o.Transform.LookAt(aim);
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Spot;
        l.Color = Color.FromHex(color);
        l.Intensity = intensity;
        l.Range = 16f;
        l.SpotAngle = angle;
        var sway = o.AddComponent<ShowroomSpotSway>();
        sway.Aim = aim;
        sway.Phase = phase;
        // The wide overhead light barely moves; the others sweep about half a metre.
        sway.Reach = angle > 60f ? new Vector2(0.2f, 0.15f) : new Vector2(0.6f, 0.4f);
        sway.Period = 8f + phase * 5f;

        const float lampHeight = 7.6f;
        var dir = at - aim;
        var lamp = dir.Y > 0.01f ? aim + dir * ((lampHeight - aim.Y) / dir.Y) : at;
        ShowroomDressing.Lamp(props, glow, lamp, aim, CeilingHeight);
    }

    /// <summary>Height of the ceiling's underside.</summary>
    public const float CeilingHeight = 8f;

    private static MeshRenderer Draw(Scene scene, string name, MeshBuilder mb, Material material, bool shadows = true)
    {
        var r = scene.CreateObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mb.Build(name);
        r.Material = material;
        r.CastShadows = shadows;
        r.IsStatic = true;
        return r;
    }

    /// <summary>Half the side of the square left open in the floor for the turntable's well.</summary>
    public const float WellHalfSide = 4f;
    /// <summary>Depth of the well under the plate: deeper than any car is tall, so its reflection fits.</summary>
    public const float WellDepth = 2.4f;

    private static void Room(Scene scene, MeshBuilder glow)
    {
        var floor = new MeshBuilder();
        var tileA = Color.FromHex("#1D1F26");
        var tileB = Color.FromHex("#22252D");
        const float tile = 2f, cell = 1f;
        // Only inside the walls, and in metre cells: the spots light the floor at its corners. The square round the
        // turntable is left open for its well and closed again by a collar up to the plate's edge.
        for (int ix = -7; ix < 7; ix++)
            for (int iz = -6; iz < 7; iz++)
            {
                var c = ((ix + iz) & 1) == 0 ? tileA : tileB;
                for (float x0 = ix * tile; x0 < (ix + 1) * tile - 0.01f; x0 += cell)
                    for (float z0 = iz * tile; z0 < (iz + 1) * tile - 0.01f; z0 += cell)
                    {
                        if (x0 >= -WellHalfSide - 0.01f && x0 + cell <= WellHalfSide + 0.01f && z0 >= -WellHalfSide - 0.01f && z0 + cell <= WellHalfSide + 0.01f) continue;
                        floor.AddQuad(new Vector3(x0, 0, z0 + cell), new Vector3(x0 + cell, 0, z0 + cell), new Vector3(x0 + cell, 0, z0), new Vector3(x0, 0, z0), c);
                    }
            }
        Collar(floor, Color.FromHex("#17181D"));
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

        // Light: vertical strips on the side walls, a band on the back wall, soft boxes overhead. Unlit glows take
        // their colour from their vertices: one draw for every glow in the room.
        var warm = Color.FromHex("#FFE9D0");
        for (int i = -2; i <= 2; i++)
        {
            glow.AddBox(new Vector3(-13.75f, 3.6f, i * 4.4f), new Vector3(0.06f, 5.2f, 0.14f), warm);
            glow.AddBox(new Vector3(13.75f, 3.6f, i * 4.4f), new Vector3(0.06f, 5.2f, 0.14f), warm);
        }
        for (int i = -3; i <= 3; i++) glow.AddBox(new Vector3(i * 3.4f, 6.4f, -11.75f), new Vector3(2.6f, 0.12f, 0.06f), warm);
        foreach (var (x, z) in SoftBoxes) glow.AddBox(new Vector3(x, 7.96f, z), new Vector3(3.2f, 0.06f, 1.3f), Color.FromHex("#FFF0DC"));
        glow.AddBox(new Vector3(0, 0.62f, -11.76f), new Vector3(26, 0.09f, 0.05f), Color.Accent);
        glow.AddBox(new Vector3(0, 0.8f, -11.76f), new Vector3(26, 0.03f, 0.05f), Color.Accent);

        // Faint glows on the glossy floor under the lights: the floor's reflections, faked. Over the turntable the
        // plate's own colours carry them.
        var glints = new MeshBuilder();
        foreach (var (x, z) in SoftBoxes)
            if (z is <= -4f or >= 4f) Patch(glints, new Vector3(x, 0.004f, z), 4.6f, 2.6f, new Color(0.1f, 0.1f, 0.115f));
        for (int i = -2; i <= 2; i++)
        {
            Patch(glints, new Vector3(-12.9f, 0.004f, i * 4.4f), 1.6f, 0.6f, new Color(0.12f, 0.1f, 0.08f));
            Patch(glints, new Vector3(12.9f, 0.004f, i * 4.4f), 1.6f, 0.6f, new Color(0.12f, 0.1f, 0.08f));
        }
        // And the pool of light round the turntable's foot (over the plate its colours carry it).
        RingPatch(glints, Vector3.UnitY * 0.003f, TurntableRadius, 13f * 0.75f / 2f, 13f, new Color(0.1f, 0.07f, 0.04f));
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

    /// <summary>
    /// The floor between the open square and the turntable's edge: quads from the circle out to the square, at the
    /// circle's own angles (the square's corners fall on them), cut once across so the spots light them evenly.
    /// </summary>
    private static void Collar(MeshBuilder mb, Color color)
    {
        const int segments = 72;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var in0 = d0 * TurntableRadius;
            var in1 = d1 * TurntableRadius;
            var out0 = d0 * (WellHalfSide / MathF.Max(MathF.Abs(d0.X), MathF.Abs(d0.Z)));
            var out1 = d1 * (WellHalfSide / MathF.Max(MathF.Abs(d1.X), MathF.Abs(d1.Z)));
            var mid0 = (in0 + out0) / 2f;
            var mid1 = (in1 + out1) / 2f;
            // Wound to face up (a circle's angle runs from x towards z, clockwise seen from above).
            mb.AddQuad(in0, in1, mid1, mid0, color);
            mb.AddQuad(mid0, mid1, out1, out0, color);
        }
    }

    private static void Turntable(Scene scene, MeshBuilder props, MeshBuilder glow)
    {
        // The plate's rim, opaque, with the lit props; the ring of light round its foot with the glows.
        props.AddCylinderY(new Vector3(0, 0, 0), TurntableRadius, TurntableRadius, TurntableTop, 72, Color.FromHex("#30333C"), capTop: false);
        glow.AddCylinderY(new Vector3(0, 0.025f, 0), TurntableRadius + 0.02f, TurntableRadius + 0.02f, 0.025f, 96, Color.Accent, capTop: false);

        // The well under the plate, where the car's reflection stands: dark walls facing in, a dark floor.
        var wellColor = Color.FromHex("#07080A");
        glow.Matrix = Matrix4x4.CreateScale(-1f, 1f, 1f);
        glow.AddCylinderY(new Vector3(0, -WellDepth, 0), TurntableRadius, TurntableRadius, WellDepth + TurntableTop - 0.005f, 48, wellColor, capTop: false);
        glow.Matrix = Matrix4x4.Identity;
        glow.AddDisc(new Vector3(0, -WellDepth, 0), TurntableRadius, 48, wellColor, wellColor);

        // The plate: see-through, so the reflection shows through it, and unlit, its colours carrying the pool of
        // light it lies in (lit, its blend over a third of the screen cost a frame's tenth more). The car's own soft
        // shadow grounds it.
        var top = new MeshBuilder();
        RingedDisc(top, new Vector3(0, TurntableTop, 0), TurntableRadius, 6, 72, Color.FromHex("#66615A") with { A = 0.62f }, Color.FromHex("#2A2D35") with { A = 0.8f });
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
                var c = Color.FromHex("#23262D") with { A = 0.9f };
                top.AddQuad((p0 * (r + 0.015f)) with { Y = y }, (p1 * (r + 0.015f)) with { Y = y }, (p1 * r) with { Y = y }, (p0 * r) with { Y = y }, c);
            }
        }
        Draw(scene, "Turntable", top, new Material("Turntable", Color.White) { Unlit = true, Transparent = true }, shadows: false);

    }

    /// <summary>
    /// A ring of the radial glow, from <paramref name="inner"/> to <paramref name="outer"/> metres out, textured as a
    /// whole glow <paramref name="size"/> across would be at those radii.
    /// </summary>
    private static void RingPatch(MeshBuilder mb, Vector3 c, float inner, float outer, float size, Color color)
    {
        const int segments = 32;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector2 Uv(Vector3 d, float r) => new(0.5f + d.X * r / size, 0.5f - d.Z * r / size);
            int i0 = mb.AddVertex(c + d0 * inner, Vector3.UnitY, Uv(d0, inner), color);
            int i1 = mb.AddVertex(c + d1 * inner, Vector3.UnitY, Uv(d1, inner), color);
            int o1 = mb.AddVertex(c + d1 * outer, Vector3.UnitY, Uv(d1, outer), color);
            int o0 = mb.AddVertex(c + d0 * outer, Vector3.UnitY, Uv(d0, outer), color);
            mb.AddTriangle(i0, i1, o1);
            mb.AddTriangle(i0, o1, o0);
        }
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

    private static void Props(MeshBuilder props)
    {
        // A tool chest by the back wall.
        var red = Color.FromHex("#B3261E");
        props.AddBox(new Vector3(-9.5f, 0.55f, -10.9f), new Vector3(1.6f, 1.1f, 0.6f), red);
        for (int i = 0; i < 5; i++) props.AddBox(new Vector3(-9.5f, 0.2f + i * 0.19f, -10.58f), new Vector3(1.5f, 0.012f, 0.02f), Color.FromHex("#5A130F"));
        props.AddBox(new Vector3(-9.5f, 1.12f, -10.9f), new Vector3(1.64f, 0.04f, 0.64f), Color.FromHex("#3A3C42"));
        // Square columns carry the ceiling, out beyond the camera's farthest orbit.
        foreach (var (x, z) in new[] { (-8.5f, -8.5f), (8.5f, -8.5f), (-9f, 8f), (9f, 8f) })
            props.AddBox(new Vector3(x, 4f, z), new Vector3(0.7f, 8f, 0.7f), Color.FromHex("#2D313B"));
        // A few cones by the door.
        foreach (var (x, z) in new[] { (-6f, 11.5f), (-5.2f, 12.2f), (6.5f, 11.8f) })
        {
            props.AddCylinderY(new Vector3(x, 0, z), 0.2f, 0.03f, 0.55f, 14, Color.FromHex("#FF6B1A"));
            props.AddBox(new Vector3(x, 0.02f, z), new Vector3(0.45f, 0.04f, 0.45f), Color.FromHex("#2A2A2A"));
        }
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
