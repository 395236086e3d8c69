using System.Numerics;
using System.Runtime.InteropServices;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using Raylib_cs;
using PColor = CamberCity.Platform.Rendering.Color;
using Material = Raylib_cs.Material;
using PEnvironment = CamberCity.Platform.Rendering.Environment;

namespace CamberCity.Desktop.Rendering;

/// <summary>Counts of the last frame, for the log and the performance notes.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int ShadowDrawCalls;
    public int Culled;
}

/// <summary>
/// Draws the active camera's view: the sun's shadow map (kept between frames, see <see cref="ShadowMap"/>),
/// opaque meshes front to back, the sky behind them, then transparent ones back to front. Every mesh goes
/// through a variant of one lit program that does only its material's work (see <see cref="Shaders"/>).
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>From this glossiness up, the sun's highlight is worked out per pixel (even the streets' faint sheen shows on their large faces); below it per vertex.</summary>
    private const float PixelGloss = 0.05f;
    /// <summary>Moving casters further from the camera than this (metres) are left out of the shadow map.</summary>
    private const float MovingShadowReach = 35f;

    private readonly ILog _log;
    private readonly GpuCache _cache;
    private readonly Dictionary<int, LitProgram> _programs = new();
    private readonly Shader _depth;
    private readonly Shader _sky;
    private readonly Shader _depthCopy;
    private Material _litMaterial;
    private Material _depthMaterial;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _still = new();
    // Sized for a street full of traffic from the start: a list that grows mid-drive is garbage on the frame loop.
    private readonly List<DrawItem> _moving = new(64);
    private readonly Vector4[] _pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _pointDir = new Vector4[Shaders.MaxPointLights];
    private readonly float[] _pointScore = new float[Shaders.MaxPointLights];
    private readonly float[] _pointHalfAngle = new float[Shaders.MaxPointLights];
    private readonly Vector4[] _drawPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _drawColor = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _drawDir = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly ShadowMap? _shadow;
    private readonly Texture2D _white;
    private int _lightCount;
    private long _frame;

    // What this frame's programs get: set on a program the first time it is used in a frame.
    private SceneLook _look;
    private Vector3 _eye, _toSun, _sunColor;
    private bool _shadowOn;

    private readonly int _sInvViewProj, _sTop, _sHazeAway, _sHazeSun, _sGround, _sToSun, _sSunFlat, _sSunColor, _sFlags, _sTime;

    public SceneRenderer(ILog log, GpuCache cache, bool shadows)
    {
        _log = log;
        _cache = cache;
        GlNative.Load(log);
        _depth = Load(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _sky = Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        _depthCopy = Load(Shaders.DepthCopyVertex, Shaders.DepthCopyFragment, "shadow copy");

        _sInvViewProj = Loc(_sky, "invViewProj");
        _sTop = Loc(_sky, "skyTop");
        _sHazeAway = Loc(_sky, "hazeAway");
        _sHazeSun = Loc(_sky, "hazeSun");
        _sSunFlat = Loc(_sky, "sunFlat");
        _sGround = Loc(_sky, "groundColor");
        _sToSun = Loc(_sky, "toSun");
        _sSunColor = Loc(_sky, "sunColor");
        _sFlags = Loc(_sky, "skyFlags");
        _sTime = Loc(_sky, "time");

        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        if (shadows) _shadow = ShadowMap.TryCreate(1024, _depthMaterial, _depthCopy, log);
        // The variants every scene draws with, made now rather than in the middle of the first frame that needs them.
        Program(LitFeatures.None, 0);
        Program(LitFeatures.Lit, 0);
        Program(LitFeatures.Lit | ShadowFeatures, 0);
        Program(LitFeatures.Outdoors, 0);
        Program(LitFeatures.Lit | LitFeatures.Outdoors, 0);
        Program(LitFeatures.Lit | LitFeatures.Outdoors | ShadowFeatures | SoftShadowFeature, 0);
    }

    public RenderStats Stats;
    public bool ShadowsEnabled => _shadow is not null;
    /// <summary>The player's shadows setting: off, the sun casts none (the map stays made, for when it comes back on).</summary>
    public bool ShadowsWanted { get; set; } = true;
    /// <summary>Lit program variants compiled so far.</summary>
    public int ProgramCount => _programs.Count;
    /// <summary>Times the sun's shadow maps were drawn since the start.</summary>
    public int ShadowRedraws => _shadow?.Redraws ?? 0;

    private LitFeatures ShadowFeatures => _shadow is { HardwareCompare: false } ? LitFeatures.Shadow | LitFeatures.ManualShadowTaps : LitFeatures.Shadow;
    /// <summary>Soft shadow edges where the sampler filters its compares; the shader's own four taps stay as they are.</summary>
    private LitFeatures SoftShadowFeature => _shadow is { HardwareCompare: true } ? LitFeatures.SoftShadow : LitFeatures.None;

    private Shader Load(string? vs, string fs, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s)) _log.Error($"the {what} shader did not compile; the scene will draw with Raylib's default shader");
        return s;
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    private LitProgram Program(LitFeatures f, int lights)
    {
        int key = (int)f | lights << 12;
        if (_programs.TryGetValue(key, out var p)) return p;
        var shader = Load(Shaders.LitVertexFor(f, lights), Shaders.LitFragmentFor(f, lights), $"lit ({f}, {lights} lights)");
        p = new LitProgram(shader, f, lights);
        if ((f & LitFeatures.Shadow) != 0)
        {
            unsafe
            {
                // The depth map rides in the occlusion slot, which Raylib binds to the sampler named here.
                shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Loc(shader, "shadowMap");
            }
        }
        _programs[key] = p;
        return p;
    }

    private bool _priming;

    /// <summary>
    /// Draws a scene that still waits behind its hold once, into the frame before it is cleared: every program and
    /// state it uses gets its driver code made now, and what its still world casts goes into the shadow map's spare
    /// square, which its first real frame takes over when it sees the same square and casters.
    /// </summary>
    public void DrawWaiting(FrameScene scene, int width, int height, float time)
    {
        _priming = true;
        try
        {
            Draw(scene, 0, 0, width, height, height, time);
        }
        finally
        {
            _priming = false;
        }
    }

    /// <summary>Draws the scene's camera view into the viewport (window pixels, origin top left).</summary>
    public void Draw(FrameScene scene, int vx, int vy, int vw, int vh, int framebufferHeight, float time)
    {
        Stats = default;
        PassTimer.Mark(FramePass.Game);
        var camera = scene.Camera;
        if (camera is null || vw <= 0 || vh <= 0) return;
        _frame++;
        var env = scene.Environment;
        var look = SceneLook.From(env);

        var cw = scene.CameraWorld;
        var eye = cw.Translation;
        var forward = SafeNormalize(Vector3.TransformNormal(Vector3.UnitZ, cw), Vector3.UnitZ);
        var up = SafeNormalize(Vector3.TransformNormal(Vector3.UnitY, cw), Vector3.UnitY);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        float aspect = camera.AspectFixed ? camera.Aspect : (float)vw / vh;
        if (!camera.AspectFixed) camera.Aspect = aspect;
        float near = MathF.Max(0.01f, camera.NearClip), far = MathF.Max(near + 1f, camera.FarClip);
        var projection = GlPerspective(camera.FieldOfView, aspect, near, far);
        var viewProj = view * projection;
        ExtractFrustum(viewProj, _frustum);

        FindSun(scene, out var toSun, out var sunColor);
        look = look.WithSun(toSun);

        // Sort the frame's meshes into the passes, dropping what the camera cannot see.
        _opaque.Clear();
        _transparent.Clear();
        _still.Clear();
        _moving.Clear();
        var shadowFocus = eye + forward * (ShadowMap.Radius * 0.55f);
        float reach = ShadowMap.MinRadius;
        var items = CollectionsMarshal.AsSpan(scene.Renderers);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            var r = item.Renderer;
            var gpu = _cache.Get(r.Mesh!);
            if (gpu is null)
            {
                item.Radius = -1f;
                continue;
            }
            var center = Vector3.Transform(gpu.Center, item.World);
            float radius = gpu.Radius * MaxScale(item.World);
            item.Center = center;
            item.Radius = radius;
            var material = r.Materials[0];
            if (_shadow is not null && IsCaster(r, material)
                && Vector3.DistanceSquared(center, shadowFocus) < Square(ShadowMap.Radius * 1.5f + radius))
            {
                // How far the visible casters reach from the camera: a small room gets a small, sharp shadow square.
                reach = MathF.Max(reach, MathF.Min(Vector3.Distance(center, eye) + radius, ShadowMap.Radius * 2f));
            }
            if (r.ShadowOnly) continue;
            float d2 = Vector3.DistanceSquared(center, eye);
            if ((r.DrawDistance > 0f && d2 > Square(r.DrawDistance + radius)) || !SphereVisible(center, radius))
            {
                Stats.Culled++;
                continue;
            }
            var di = item;
            di.DistanceSq = d2;
            di.FarSide = DrawOrder.FarSide(d2, radius);
            if (material.Transparent) _transparent.Add(di);
            else _opaque.Add(di);
        }
        _opaque.Sort(FrontToBackOrder);
        _transparent.Sort(BackToFrontOrder);

        bool shadowOn = false;
        if (_shadow is not null && ShadowsWanted && toSun.Y > 0.02f)
        {
            float r = Math.Clamp(reach * 0.5f, ShadowMap.MinRadius, ShadowMap.Radius);
            if (_priming) _shadow.BeginPrime();
            _shadow.Place(eye + forward * (r * 0.6f), r, toSun);
            for (int i = 0; i < items.Length; i++)
            {
                ref var item = ref items[i];
                if (item.Radius < 0f || !IsCaster(item.Renderer, item.Renderer.Materials[0])) continue;
                // On the square, and no further from its middle than casters always were taken: far blocks whose
                // bounds merely touch the square's edge spoiled the map (drawn over nearer casters' depth).
                if (!_shadow.Covers(item.Center, item.Radius)
                    || Vector3.DistanceSquared(item.Center, _shadow.Focus) >= Square(ShadowMap.Radius * 1.5f + item.Radius)) continue;
                if (item.Renderer.IsStatic) _still.Add(item);
                // Far off, a moving car's soft blob under it is shadow enough; near the camera it casts a real one.
                else if (Vector3.DistanceSquared(item.Center, eye) < Square(MovingShadowReach + item.Radius)) _moving.Add(item);
            }
            if (_priming) _shadow.EndPrime(this, _still);
            else _shadow.Update(this, _still, _moving);
            shadowOn = true;
            Stats.ShadowDrawCalls = _shadow.LastDrawCalls;
        }
        PassTimer.Mark(FramePass.Shadow);

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.Viewport(vx, framebufferHeight - vy - vh, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        _lightCount = GatherPointLights(scene, eye);
        _look = look;
        _eye = eye;
        _toSun = toSun;
        _sunColor = sunColor;
        _shadowOn = shadowOn;
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowOn ? _shadow!.DepthTexture : default;
        }

        foreach (var item in _opaque) DrawItemLit(item);
        PassTimer.Mark(FramePass.Opaque);

        // The sky goes in after the opaque meshes, on the far plane, so only the pixels that show it pay for it;
        // a scene that is all indoors has none.
        if (look.Sky) DrawSky(look, viewProj, toSun, sunColor, time);
        PassTimer.Mark(FramePass.Sky);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent)
            {
                var m = item.Renderer.Materials[0];
                Rlgl.SetBlendMode(m.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawItemLit(item);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        }
        Raylib.EndMode3D();
        PassTimer.Mark(FramePass.Transparent);
    }

    private static bool IsCaster(MeshRenderer r, Platform.Rendering.Material m) => r.CastShadows && !m.Transparent && !m.Unlit;

    private void DrawItemLit(in DrawItem item)
    {
        var r = item.Renderer;
        var m = r.Materials[0];
        var gpu = _cache.Get(r.Mesh!)!;
        var tex = m.Texture is null ? _white : _cache.GetTexture(m.Texture);

        int lightMask = 0, lights = 0;
        if (!m.Unlit) lightMask = LightsReaching(item.Center, item.Radius, out lights);
        // Wholly nearer than the fog starts (a room, the street round the car), the fog's smoothstep is nought at every
        // pixel: the variant without fog draws exactly the same picture for less.
        bool clear = item.FarSide < _look.FogStart;
        var features = Features(m, r.IsStatic, _shadowOn && _shadow!.Covers(item.Center, item.Radius), lights, _look.Sky, clear);
        int variant = Variant(lights);
        var p = Program(features, variant);
        if (p.Frame != _frame) SetFrameUniforms(p);
        if (variant > 0 && (p.LightMask != lightMask || p.LightFrame != _frame)) SetLights(p, lightMask);

        _litMaterial.Shader = p.Shader;
        unsafe
        {
            var map = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
            map->Texture = tex;
            map->Color = ToRaylib(m.Color);
        }
        if (p.IsLit)
        {
            float shininess = MathF.Pow(2f, m.Glossiness * 9f + 2f);
            Raylib.SetShaderValue(p.Shader, p.Material, new Vector4(shininess, 0.04f + m.Glossiness * 0.9f, m.Glossiness, 0f), ShaderUniformDataType.Vec4);
        }
        Raylib.SetShaderValue(p.Shader, p.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), ShaderUniformDataType.Vec3);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        var world = Matrix4x4.Transpose(item.World);
        for (int i = 0; i < gpu.Chunks.Length; i++)
        {
            Raylib.DrawMesh(gpu.Chunks[i], _litMaterial, world);
            Stats.DrawCalls++;
        }
        Stats.Triangles += gpu.Triangles;
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private LitFeatures Features(Platform.Rendering.Material m, bool isStatic, bool shadow, int lights, bool outdoors, bool clear)
    {
        // Indoors (no sky) the fog is one colour and the ambient the same all round: those variants skip the haze.
        var place = outdoors ? LitFeatures.Outdoors : LitFeatures.None;
        if (clear) place |= LitFeatures.NoFog;
        if (m.Texture is not null) place |= LitFeatures.Textured;
        if (m.Unlit) return place;
        var f = LitFeatures.Lit | place;
        // Outdoors the shadowed square is up to a hundred metres across and its edges need the soft lookup; a room's
        // square is a few metres, where one filtered compare is already smooth and the floor fills the window.
        if (shadow) f |= outdoors ? ShadowFeatures | SoftShadowFeature : ShadowFeatures;
        if (m.ClearCoat) f |= LitFeatures.ClearCoat | LitFeatures.Specular;
        else if (m.Glossiness >= PixelGloss) f |= LitFeatures.Specular;
        // Still scenery is cut finely enough where a light falls to be lit at its corners, and glass shows mostly
        // what it reflects; the rest (a car's paint) gets its lights per pixel.
        if (lights > 0 && (isStatic || m.Transparent)) f |= LitFeatures.VertexLights;
        return f;
    }

    private static int Variant(int lights)
    {
        if (lights <= 0) return 0;
        foreach (int n in Shaders.PointLightVariants)
            if (n >= lights) return n;
        return Shaders.MaxPointLights;
    }

    /// <summary>
    /// Compiles the variants a material may be drawn with in a scene of <paramref name="sceneLights"/> point and spot
    /// lights, ahead of the frame that needs them (a scene loading behind a hold).
    /// </summary>
    internal void Prepare(Platform.Rendering.Material m, bool isStatic, int sceneLights, bool outdoors)
    {
        int most = Variant(Math.Min(sceneLights, Shaders.MaxPointLights));
        foreach (int n in Shaders.PointLightVariants)
        {
            if (n > most || (m.Unlit && n > 0)) break;
            // Near the camera and beyond the fog's start: the same mesh may be drawn with either.
            for (int fog = 0; fog < 2; fog++)
            {
                bool clear = fog == 1;
                Program(Features(m, isStatic, shadow: false, n, outdoors, clear), n);
                if (_shadow is not null && !m.Unlit) Program(Features(m, isStatic, shadow: true, n, outdoors, clear), n);
            }
        }
    }

    /// <summary>Depth only, for the shadow map, from the meshes' welded position-only copies; the matrices are already set by the caller.</summary>
    internal int DrawDepth(List<DrawItem> items, Material depthMaterial)
    {
        int calls = 0;
        foreach (var item in items)
        {
            var gpu = _cache.Get(item.Renderer.Mesh!);
            if (gpu is null) continue;
            var world = Matrix4x4.Transpose(item.World);
            var chunks = gpu.DepthChunks;
            for (int i = 0; i < chunks.Length; i++)
            {
                Raylib.DrawMesh(chunks[i], depthMaterial, world);
                calls++;
            }
        }
        return calls;
    }

    private void SetFrameUniforms(LitProgram p)
    {
        p.Frame = _frame;
        var s = p.Shader;
        var look = _look;
        Raylib.SetShaderValue(s, p.ViewPos, _eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogColor, look.HazeAway, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogSunColor, look.HazeSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogSunDir, look.SunFlat, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogRange, new Vector2(look.FogStart, look.FogEnd), ShaderUniformDataType.Vec2);
        if (!p.IsLit) return;
        Raylib.SetShaderValue(s, p.ToSun, _toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunColor, _sunColor, ShaderUniformDataType.Vec3);
        // Light from above is the whole sky dome, not just its zenith: half the warm horizon keeps shade from turning blue.
        var sky = (look.SkyTop + look.Horizon) * 0.5f * look.AmbientScale;
        var ground = look.Ground * look.AmbientScale;
        Raylib.SetShaderValue(s, p.Sky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Horizon, look.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Ground, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SideDir, look.SunFlat, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SideTint, look.SideTint, ShaderUniformDataType.Vec3);
        // The hemisphere ambient, mix(ground, sky, height / 2 + 1/2) * 0.55 + ambient * 0.45, as a level face's
        // value and what each unit of the normal's height adds to it.
        Raylib.SetShaderValue(s, p.AmbientLevel, (sky + ground) * 0.275f + look.Ambient * look.AmbientScale * 0.45f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.AmbientUp, (sky - ground) * 0.275f, ShaderUniformDataType.Vec3);
        if ((p.Features & LitFeatures.Shadow) != 0 && _shadowOn)
        {
            Raylib.SetShaderValueMatrix(s, p.LightVP, Matrix4x4.Transpose(_shadow!.ViewProjection));
            Raylib.SetShaderValue(s, p.ShadowParams, new Vector3(_shadow.NormalOffset, _shadow.DepthBias, 0f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.ShadowTexel, new Vector2(1f / _shadow.Size, ShadowMap.TapSpread / _shadow.Size), ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>The frame's lights whose reach (and, for a spot, whose cone) touches the sphere, as a bit mask.</summary>
    private int LightsReaching(Vector3 center, float radius, out int count)
    {
        int mask = 0;
        count = 0;
        for (int i = 0; i < _lightCount; i++)
        {
            var pos = new Vector3(_pointPos[i].X, _pointPos[i].Y, _pointPos[i].Z);
            var to = center - pos;
            float d = to.Length();
            if (d > _pointPos[i].W + radius) continue;
            if (_pointColor[i].W > -1.5f && d > radius)
            {
                // A spot reaches the sphere when the angle to its centre, less the angle the sphere fills, is inside the cone.
                var dir = new Vector3(_pointDir[i].X, _pointDir[i].Y, _pointDir[i].Z);
                float toCentre = MathF.Acos(Math.Clamp(Vector3.Dot(dir, to / d), -1f, 1f));
                float fills = MathF.Asin(MathF.Min(1f, radius / d));
                if (toCentre - fills > _pointHalfAngle[i]) continue;
            }
            mask |= 1 << i;
            count++;
        }
        return mask;
    }

    private void SetLights(LitProgram p, int mask)
    {
        p.LightMask = mask;
        p.LightFrame = _frame;
        int k = 0;
        for (int i = 0; i < _lightCount && k < p.PointLights; i++)
        {
            if ((mask & 1 << i) == 0) continue;
            _drawPos[k] = _pointPos[i];
            _drawColor[k] = _pointColor[i];
            _drawDir[k] = _pointDir[i];
            k++;
        }
        // Slots beyond the lights found stay dark: no colour, no reach.
        for (; k < p.PointLights; k++)
        {
            _drawPos[k] = new Vector4(0, -1e4f, 0, 0.001f);
            _drawColor[k] = new Vector4(0, 0, 0, -2f);
            _drawDir[k] = Vector4.Zero;
        }
        Raylib.SetShaderValueV(p.Shader, p.PointPos, _drawPos, ShaderUniformDataType.Vec4, p.PointLights);
        Raylib.SetShaderValueV(p.Shader, p.PointColor, _drawColor, ShaderUniformDataType.Vec4, p.PointLights);
        Raylib.SetShaderValueV(p.Shader, p.PointDir, _drawDir, ShaderUniformDataType.Vec4, p.PointLights);
    }

    /// <summary>Keeps the point and spot lights whose reach comes nearest the camera, at most eight.</summary>
    private int GatherPointLights(FrameScene scene, Vector3 eye)
    {
        int count = 0;
        foreach (var (light, world) in scene.Lights)
        {
            if (light.Kind == LightKind.Directional || light.Intensity <= 0f || light.Range <= 0f) continue;
            var pos = world.Translation;
            float score = Vector3.Distance(pos, eye) - light.Range;
            int slot;
            if (count < Shaders.MaxPointLights) slot = count++;
            else
            {
                slot = 0;
                for (int i = 1; i < count; i++)
                    if (_pointScore[i] > _pointScore[slot]) slot = i;
                if (_pointScore[slot] <= score) continue;
            }
            _pointScore[slot] = score;
            var c = light.Color;
            _pointPos[slot] = new Vector4(pos, light.Range);
            if (light.Kind == LightKind.Spot)
            {
                var dir = SafeNormalize(Vector3.TransformNormal(Vector3.UnitZ, world), Vector3.UnitZ);
                float outer = MathF.Cos(light.SpotAngle * 0.5f * MathUtil.Deg2Rad);
                _pointColor[slot] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, outer);
                _pointDir[slot] = new Vector4(dir, MathF.Max(0.02f, (1f - outer) * 0.5f));
                _pointHalfAngle[slot] = light.SpotAngle * 0.5f * MathUtil.Deg2Rad;
            }
            else
            {
                _pointColor[slot] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, -2f);
                _pointDir[slot] = Vector4.Zero;
                _pointHalfAngle[slot] = MathF.PI;
            }
        }
        return count;
    }

    private static void FindSun(FrameScene scene, out Vector3 toSun, out Vector3 sunColor)
    {
        foreach (var (light, world) in scene.Lights)
        {
            if (light.Kind != LightKind.Directional) continue;
            var dir = SafeNormalize(Vector3.TransformNormal(Vector3.UnitZ, world), -Vector3.UnitY);
            toSun = -dir;
            sunColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            return;
        }
        // No sun in the scene: a warm late-afternoon one, so nothing is ever pitch black.
        toSun = Vector3.Normalize(new Vector3(-0.55f, 0.35f, 0.4f));
        sunColor = new Vector3(1.0f, 0.86f, 0.68f);
    }

    /// <summary>One compiled variant of the lit program, its uniform locations and what it was last given.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly LitFeatures Features;
        public readonly int PointLights;
        public readonly bool IsLit;
        public readonly int ViewPos, ToSun, SunColor, Sky, Horizon, Ground, AmbientLevel, AmbientUp, SideDir, SideTint, FogColor, FogSunColor, FogSunDir, FogRange, Material, Emission,
            ShadowParams, ShadowTexel, PointPos, PointColor, PointDir, LightVP;
        public long Frame = -1;
        public long LightFrame = -1;
        public int LightMask = -1;

        public LitProgram(Shader s, LitFeatures features, int pointLights)
        {
            Shader = s;
            Features = features;
            PointLights = pointLights;
            IsLit = (features & LitFeatures.Lit) != 0;
            ViewPos = Loc(s, "viewPos");
            ToSun = Loc(s, "toSun");
            SunColor = Loc(s, "sunColor");
            Sky = Loc(s, "skyColor");
            Horizon = Loc(s, "horizonColor");
            Ground = Loc(s, "groundColor");
            AmbientLevel = Loc(s, "ambientLevel");
            AmbientUp = Loc(s, "ambientUp");
            FogColor = Loc(s, "fogColor");
            FogSunColor = Loc(s, "fogSunColor");
            FogSunDir = Loc(s, "fogSunDir");
            SideDir = Loc(s, "sideDir");
            SideTint = Loc(s, "sideTint");
            FogRange = Loc(s, "fogRange");
            Material = Loc(s, "material");
            Emission = Loc(s, "emission");
            ShadowParams = Loc(s, "shadowParams");
            ShadowTexel = Loc(s, "shadowTexel");
            PointPos = Loc(s, "pointPos");
            PointColor = Loc(s, "pointColor");
            PointDir = Loc(s, "pointDir");
            LightVP = Loc(s, "lightVP");
        }
    }

    private void DrawSky(in SceneLook look, in Matrix4x4 viewProj, Vector3 toSun, Vector3 sunColor, float time)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValueMatrix(_sky, _sInvViewProj, Matrix4x4.Transpose(inv));
        Raylib.SetShaderValue(_sky, _sTop, look.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sHazeAway, look.HazeAway, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sHazeSun, look.HazeSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sSunFlat, look.SunFlat, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sGround, look.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sToSun, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sFlags, new Vector2(look.ShowSun ? 1f : 0f, look.Clouds ? 1f : 0f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _sTime, time, ShaderUniformDataType.Float);
        const float farZ = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, farZ);
        Rlgl.Vertex3f(1f, -1f, farZ);
        Rlgl.Vertex3f(1f, 1f, farZ);
        Rlgl.Vertex3f(-1f, 1f, farZ);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    // --- math ---

    /// <summary>OpenGL perspective (depth -1..1), in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 GlPerspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection in row-vector layout.</summary>
    public static Matrix4x4 GlOrtho(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, -2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    private static void ExtractFrustum(in Matrix4x4 m, Vector4[] planes)
    {
        planes[0] = new Vector4(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[1] = new Vector4(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[2] = new Vector4(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[3] = new Vector4(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        planes[4] = new Vector4(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        planes[5] = new Vector4(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-8f) planes[i] = p / len;
        }
    }

    private bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static float Square(float v) => v * v;

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    internal static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    // Sorting with a comparer object wraps it in a fresh delegate on every call; cached delegates do not.
    private static readonly Comparison<DrawItem> FrontToBackOrder = DrawOrder.FrontToBack;
    private static readonly Comparison<DrawItem> BackToFrontOrder = BackToFront.Instance.Compare;

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public static readonly BackToFront Instance = new();
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = b.DistanceSq.CompareTo(a.DistanceSq);
            return c != 0 ? c : a.Renderer.SortOrder.CompareTo(b.Renderer.SortOrder);
        }
    }

    public void Dispose()
    {
        _shadow?.Dispose();
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_depthCopy);
    }
}

/// <summary>The scene's colours as the shaders want them; the defaults when a scene has no environment.</summary>
internal readonly struct SceneLook
{
    public readonly Vector3 SkyTop, Horizon, Ground, Ambient;
    public readonly float AmbientScale, FogStart, FogEnd;
    public readonly bool ShowSun, Clouds, Sky;
    /// <summary>The horizon's haze away from the sun and towards it (the fog fades to the same), the sun's bearing flat.</summary>
    public readonly Vector3 HazeAway, HazeSun, SunFlat;
    /// <summary>What the ambient gains on faces turned to the sun's side and loses on those turned away.</summary>
    public readonly Vector3 SideTint;

    private SceneLook(PEnvironment e)
    {
        SkyTop = V(e.SkyTop);
        Horizon = V(e.SkyHorizon);
        Ground = V(e.Ground);
        Ambient = V(e.Ambient);
        // Shade must stay readable: a street in a building's shadow is lit by the whole sky.
        AmbientScale = e.AmbientIntensity * 2.3f;
        FogStart = e.FogStart;
        FogEnd = MathF.Max(e.FogStart + 1f, e.FogEnd);
        ShowSun = e.ShowSun;
        Clouds = e.Clouds;
        Sky = e.DrawSky;
    }

    private SceneLook(in SceneLook l, Vector3 hazeAway, Vector3 hazeSun, Vector3 sunFlat, Vector3 sideTint)
    {
        this = l;
        HazeAway = hazeAway;
        HazeSun = hazeSun;
        SunFlat = sunFlat;
        SideTint = sideTint;
    }

    /// <summary>
    /// The look under this sun. Outdoors the haze on the horizon is warm and bright towards the sun and takes on
    /// some of the sky's blue away from it, and sunlit sides of things are warmer than the shaded ones; indoors
    /// (no sky) the fog is the one horizon colour and the ambient is the same all round.
    /// </summary>
    public SceneLook WithSun(Vector3 toSun)
    {
        var flat = new Vector3(toSun.X, 0f, toSun.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
        if (!Sky) return new SceneLook(this, Horizon, Horizon, flat, Vector3.Zero);
        // Towards the sun the horizon deepens to orange (its green and blue held back), away from it it takes on
        // a little of the sky's blue.
        var towards = Vector3.Min(new Vector3(Horizon.X * 1.05f, Horizon.Y * 0.88f, Horizon.Z * 0.7f), Vector3.One);
        var away = Vector3.Lerp(Horizon, SkyTop, 0.28f);
        return new SceneLook(this, away, towards, flat, new Vector3(0.085f, 0.035f, -0.05f) * AmbientScale);
    }

    private static readonly PEnvironment Defaults = new();

    public static SceneLook From(PEnvironment? e) => new(e ?? Defaults);

    private static Vector3 V(PColor c) => new(c.R, c.G, c.B);
}
