using System.Numerics;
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
/// Draws the active camera's view: sky, the sun's shadow map, opaque meshes front to back, then transparent
/// ones back to front. Everything lit goes through one shader (see <see cref="Shaders"/>).
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly ILog _log;
    private readonly GpuCache _cache;
    private readonly LitProgram[] _programs;
    private LitProgram _p = null!;
    private Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _sky;
    private Material _litMaterial;
    private Material _depthMaterial;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _casters = new();
    private readonly Vector4[] _pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _pointDir = new Vector4[Shaders.MaxPointLights];
    private readonly float[] _pointScore = new float[Shaders.MaxPointLights];
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly ShadowMap? _shadow;
    private readonly Texture2D _white;

    private readonly int _sInvViewProj, _sViewport, _sTop, _sHorizon, _sGround, _sToSun, _sSunColor, _sFlags, _sTime;

    public SceneRenderer(ILog log, GpuCache cache, bool shadows)
    {
        _log = log;
        _cache = cache;
        _programs = new LitProgram[Shaders.PointLightVariants.Length];
        for (int i = 0; i < _programs.Length; i++)
        {
            int n = Shaders.PointLightVariants[i];
            _programs[i] = new LitProgram(Load(Shaders.LitVertex, Shaders.LitFragmentFor(n), $"lit ({n} lights)"), n);
        }
        _p = _programs[0];
        _lit = _p.Shader;
        _depth = Load(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _sky = Load(null, Shaders.SkyFragment, "sky");

        _sInvViewProj = Loc(_sky, "invViewProj");
        _sViewport = Loc(_sky, "viewport");
        _sTop = Loc(_sky, "skyTop");
        _sHorizon = Loc(_sky, "skyHorizon");
        _sGround = Loc(_sky, "groundColor");
        _sToSun = Loc(_sky, "toSun");
        _sSunColor = Loc(_sky, "sunColor");
        _sFlags = Loc(_sky, "skyFlags");
        _sTime = Loc(_sky, "time");

        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        if (shadows)
        {
            _shadow = ShadowMap.TryCreate(1024, log);
            if (_shadow is not null)
            {
                unsafe
                {
                    // The depth map rides in the occlusion slot, which Raylib binds to the sampler named here.
                    foreach (var p in _programs) p.Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Loc(p.Shader, "shadowMap");
                }
            }
        }
    }

    public RenderStats Stats;
    public bool ShadowsEnabled => _shadow is not null;

    private Shader Load(string? vs, string fs, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s)) _log.Error($"the {what} shader did not compile; the scene will draw with Raylib's default shader");
        return s;
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>Draws the scene's camera view into the viewport (window pixels, origin top left).</summary>
    public void Draw(FrameScene scene, int vx, int vy, int vw, int vh, int framebufferHeight, float time)
    {
        Stats = default;
        var camera = scene.Camera;
        if (camera is null || vw <= 0 || vh <= 0) return;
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

        // Sort the frame's meshes into the passes, dropping what the camera cannot see.
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        var shadowFocus = eye + forward * (ShadowMap.Radius * 0.55f);
        float reach = ShadowMap.MinRadius;
        foreach (var item in scene.Renderers)
        {
            var r = item.Renderer;
            var gpu = _cache.Get(r.Mesh!);
            if (gpu is null) continue;
            var center = Vector3.Transform(gpu.Center, item.World);
            float scale = MaxScale(item.World);
            float radius = gpu.Radius * scale;
            var material = r.Materials[0];
            if (_shadow is not null && r.CastShadows && !material.Transparent && !material.Unlit
                && Vector3.DistanceSquared(center, shadowFocus) < Square(ShadowMap.Radius * 1.5f + radius))
            {
                _casters.Add(item);
                // How far the visible casters reach from the camera: a small room gets a small, sharp shadow square.
                reach = MathF.Max(reach, MathF.Min(Vector3.Distance(center, eye) + radius, ShadowMap.Radius * 2f));
            }
            float d2 = Vector3.DistanceSquared(center, eye);
            if ((r.DrawDistance > 0f && d2 > Square(r.DrawDistance + radius)) || !SphereVisible(center, radius))
            {
                Stats.Culled++;
                continue;
            }
            var di = item;
            di.DistanceSq = d2;
            if (material.Transparent) _transparent.Add(di);
            else _opaque.Add(di);
        }
        _opaque.Sort(FrontToBackOrder);
        _transparent.Sort(BackToFrontOrder);

        Matrix4x4 lightVP = Matrix4x4.Identity;
        bool shadowOn = false;
        if (_shadow is not null && toSun.Y > 0.02f)
        {
            float r = Math.Clamp(reach * 0.5f, ShadowMap.MinRadius, ShadowMap.Radius);
            lightVP = _shadow.Render(this, eye + forward * (r * 0.6f), toSun, _casters, r);
            shadowOn = true;
            Stats.ShadowDrawCalls = _shadow.LastDrawCalls;
        }

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.Viewport(vx, framebufferHeight - vy - vh, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        int lights = GatherPointLights(scene, eye);
        _p = _programs[^1];
        foreach (var p in _programs)
            if (p.PointLights >= lights) { _p = p; break; }
        _lit = _p.Shader;
        _litMaterial.Shader = _lit;
        SetFrameUniforms(look, eye, toSun, sunColor, lightVP, shadowOn, lights);
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowOn ? _shadow!.DepthTexture : default;
        }

        foreach (var item in _opaque) DrawItemLit(item, shadowOn);

        // The sky goes in after the opaque meshes, on the far plane, so only the pixels that show it pay for the clouds.
        DrawSky(look, viewProj, toSun, sunColor, vx, vy, vw, vh, framebufferHeight, time);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent)
            {
                var m = item.Renderer.Materials[0];
                Rlgl.SetBlendMode(m.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawItemLit(item, shadowOn);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        }
        Raylib.EndMode3D();
    }

    private void DrawItemLit(in DrawItem item, bool shadowOn)
    {
        var r = item.Renderer;
        var m = r.Materials[0];
        var gpu = _cache.Get(r.Mesh!)!;
        var tex = m.Texture is null ? _white : _cache.GetTexture(m.Texture);
        unsafe
        {
            var map = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
            map->Texture = tex;
            map->Color = ToRaylib(m.Color);
        }
        Raylib.SetShaderValue(_lit, _p.Material, new Vector4(m.Glossiness, m.ClearCoat ? 1f : 0f, m.Unlit ? 1f : 0f, shadowOn ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _p.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), ShaderUniformDataType.Vec3);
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

    /// <summary>Depth only, for the shadow map; the matrices are already set by the caller.</summary>
    internal int DrawDepth(List<DrawItem> items)
    {
        int calls = 0;
        foreach (var item in items)
        {
            var gpu = _cache.Get(item.Renderer.Mesh!);
            if (gpu is null) continue;
            var world = Matrix4x4.Transpose(item.World);
            for (int i = 0; i < gpu.Chunks.Length; i++)
            {
                Raylib.DrawMesh(gpu.Chunks[i], _depthMaterial, world);
                calls++;
            }
        }
        return calls;
    }

    private void SetFrameUniforms(in SceneLook look, Vector3 eye, Vector3 toSun, Vector3 sunColor, in Matrix4x4 lightVP, bool shadowOn, int count)
    {
        var s = _lit;
        Raylib.SetShaderValue(s, _p.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.ToSun, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.SunColor, sunColor, ShaderUniformDataType.Vec3);
        // Light from above is the whole sky dome, not just its zenith: half the warm horizon keeps shade from turning blue.
        Raylib.SetShaderValue(s, _p.Sky, (look.SkyTop + look.Horizon) * 0.5f * look.AmbientScale, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.Horizon, look.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.Ground, look.Ground * look.AmbientScale, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.Ambient, look.Ambient * look.AmbientScale, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.FogColor, look.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _p.FogRange, new Vector2(look.FogStart, look.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(s, _p.LightVP, Matrix4x4.Transpose(lightVP));
        if (shadowOn)
        {
            Raylib.SetShaderValue(s, _p.ShadowTexel, new Vector2(1f / _shadow!.Size, _shadow.DepthBias), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, _p.ShadowNormalOffset, _shadow.NormalOffset, ShaderUniformDataType.Float);
        }

        int slots = _p.PointLights;
        if (slots > 0)
        {
            // Slots beyond the lights found stay dark: no colour, no reach.
            for (int i = count; i < slots; i++)
            {
                _pointPos[i] = new Vector4(0, -1e4f, 0, 0.001f);
                _pointColor[i] = new Vector4(0, 0, 0, -2f);
                _pointDir[i] = Vector4.Zero;
            }
            Raylib.SetShaderValueV(s, _p.PointPos, _pointPos, ShaderUniformDataType.Vec4, slots);
            Raylib.SetShaderValueV(s, _p.PointColor, _pointColor, ShaderUniformDataType.Vec4, slots);
            Raylib.SetShaderValueV(s, _p.PointDir, _pointDir, ShaderUniformDataType.Vec4, slots);
        }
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
            }
            else
            {
                _pointColor[slot] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, -2f);
                _pointDir[slot] = Vector4.Zero;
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

    /// <summary>One compiled variant of the lit program and its uniform locations.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int PointLights;
        public readonly int ViewPos, ToSun, SunColor, Sky, Horizon, Ground, Ambient, FogColor, FogRange, Material, Emission,
            ShadowTexel, ShadowNormalOffset, PointPos, PointColor, PointDir, LightVP;

        public LitProgram(Shader s, int pointLights)
        {
            Shader = s;
            PointLights = pointLights;
            ViewPos = Loc(s, "viewPos");
            ToSun = Loc(s, "toSun");
            SunColor = Loc(s, "sunColor");
            Sky = Loc(s, "skyColor");
            Horizon = Loc(s, "horizonColor");
            Ground = Loc(s, "groundColor");
            Ambient = Loc(s, "ambientColor");
            FogColor = Loc(s, "fogColor");
            FogRange = Loc(s, "fogRange");
            Material = Loc(s, "material");
            Emission = Loc(s, "emission");
            ShadowTexel = Loc(s, "shadowTexel");
            ShadowNormalOffset = Loc(s, "shadowNormalOffset");
            PointPos = Loc(s, "pointPos");
            PointColor = Loc(s, "pointColor");
            PointDir = Loc(s, "pointDir");
            LightVP = Loc(s, "lightVP");
        }
    }

    private void DrawSky(in SceneLook look, in Matrix4x4 viewProj, Vector3 toSun, Vector3 sunColor, int vx, int vy, int vw, int vh, int fbh, float time)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValueMatrix(_sky, _sInvViewProj, Matrix4x4.Transpose(inv));
        Raylib.SetShaderValue(_sky, _sViewport, new Vector4(vx, fbh - vy - vh, vw, vh), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _sTop, look.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sHorizon, look.Horizon, ShaderUniformDataType.Vec3);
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
    private static readonly Comparison<DrawItem> FrontToBackOrder = FrontToBack.Instance.Compare;
    private static readonly Comparison<DrawItem> BackToFrontOrder = BackToFront.Instance.Compare;

    private sealed class FrontToBack : IComparer<DrawItem>
    {
        public static readonly FrontToBack Instance = new();
        public int Compare(DrawItem a, DrawItem b) => a.DistanceSq.CompareTo(b.DistanceSq);
    }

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
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
    }
}

/// <summary>The scene's colours as the shaders want them; the defaults when a scene has no environment.</summary>
internal readonly struct SceneLook
{
    public readonly Vector3 SkyTop, Horizon, Ground, Ambient;
    public readonly float AmbientScale, FogStart, FogEnd;
    public readonly bool ShowSun, Clouds;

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
    }

    private static readonly PEnvironment Defaults = new();

    public static SceneLook From(PEnvironment? e) => new(e ?? Defaults);

    private static Vector3 V(PColor c) => new(c.R, c.G, c.B);
}
