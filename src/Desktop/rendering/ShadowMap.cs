using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace CamberCity.Desktop.Rendering;

/// <summary>
/// The sun's depth map over a square of the world around the camera's focus. The sun does not move, so what the
/// still world casts is drawn once into its own map and kept while the square stays put; the square moves in
/// steps of a quarter of its half side (and is drawn that much larger), so driving along redraws the still world
/// about once a second. Moving casters (cars) are drawn each frame they move into a second map that holds the still
/// one: copied whole when the still map changed, otherwise put back from it only in the squares the moving casters
/// covered last time. The copy is drawn (a quad per square writing the still map's depth), never blitted: on the
/// software GL a framebuffer blit is done on the CPU after waiting for everything queued, the frame before's drawing
/// too, and cost 1–3 ms a frame of waiting for a few thousand texels. When nothing moves, nothing is drawn at all.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Largest half side of the shadowed square, in metres (open streets).</summary>
    public const float Radius = 40f;
    /// <summary>Smallest half side (a showroom), where the texels get as fine as they go.</summary>
    public const float MinRadius = 9f;
    private const float Depth = 160f;
    /// <summary>How far apart the four filtered taps of a shadow lookup sit, in texels (the edge's softness).</summary>
    public const float TapSpread = 1.4f;
    /// <summary>Filtered taps an outdoor shadow lookup takes (4; a room's takes one).</summary>
    public const int Taps = 4;
    /// <summary>The square's centre moves in steps of this share of its half side.</summary>
    private const float Step = 0.25f;

    private Target _still;
    private readonly Target? _moving;
    // A still map drawn ahead for a scene waiting behind its hold, with the square and the casters it holds.
    private Target? _spare;
    private readonly List<(Platform.Rendering.Mesh? mesh, Matrix4x4 world)> _spareDrawn = new();
    private Square _spareSquare;
    private bool _spareValid;
    private Square _saved;
    private readonly Material _depthMaterial;
    private readonly bool _compare;
    // What draws the still map back into the moving one: a unit quad, a material with the copy program, and the
    // sampler that reads the still map's plain depth (its texture answers compares).
    private readonly Raylib_cs.Mesh _quad;
    private Material _copyMaterial;
    private readonly uint _plainSampler;

    // The square drawn last: light direction, snapped centre in light space, half side.
    private Vector3 _toSun;
    private Vector2 _centre;
    private float _half;
    private bool _valid;
    private Matrix4x4 _rotation;
    private Matrix4x4 _viewProj;

    // What each map holds, to tell when it must be drawn again.
    private readonly List<MeshRenderer> _stillDrawn = new();
    // The moving casters' lists start at a street's worth of cars, so a first crowd near the car does not grow them.
    private readonly List<MeshRenderer> _movingDrawn = new(64);
    private readonly List<Matrix4x4> _movingPoses = new(64);
    private bool _movingValid;
    private bool _stillValid;
    // The moving map is the still one plus what the moving casters drew last, in these squares of texels: the next
    // redraw puts back only those from the still map instead of copying it whole.
    private bool _movingHasStill;
    private readonly List<TexelRect> _movingDirty = new(64);

    private readonly struct Target(uint fbo, uint depth)
    {
        public readonly uint Fbo = fbo;
        public readonly uint Depth = depth;
    }

    /// <summary>Where the square lies and whether the maps hold it.</summary>
    private record struct Square(bool Valid, Vector2 Centre, float Half, Vector3 ToSun, Matrix4x4 Rotation, Matrix4x4 ViewProj, Vector3 Focus, bool StillValid, bool MovingValid);

    private Square Current
    {
        get => new(_valid, _centre, _half, _toSun, _rotation, _viewProj, Focus, _stillValid, _movingValid);
        set
        {
            (_valid, _centre, _half, _toSun, _rotation, _viewProj) = (value.Valid, value.Centre, value.Half, value.ToSun, value.Rotation, value.ViewProj);
            (Focus, _stillValid, _movingValid) = (value.Focus, value.StillValid, value.MovingValid);
        }
    }

    private static bool SameSquare(in Square a, in Square b) => a.Valid && b.Valid && a.Centre == b.Centre && a.Half == b.Half && a.ToSun == b.ToSun;

    private ShadowMap(Target still, Target? moving, Target? spare, int size, Material depthMaterial, bool compare, Shader copy, uint plainSampler)
    {
        _still = still;
        _moving = moving;
        _spare = spare;
        Size = size;
        _depthMaterial = depthMaterial;
        _compare = compare;
        _plainSampler = plainSampler;
        if (moving is not null)
        {
            _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
            _copyMaterial = Raylib.LoadMaterialDefault();
            _copyMaterial.Shader = copy;
        }
        // A few centimetres of depth plus a texel and a half along the normal keep surfaces free of acne.
        DepthBias = 0.03f / (2f * Depth);
    }

    public int Size { get; }
    public float DepthBias { get; }
    /// <summary>Whether the maps answer with filtered compares (a sampler2DShadow); otherwise the shader takes four taps.</summary>
    public bool HardwareCompare => _compare;
    /// <summary>A texel and a half along the normal, for the current square.</summary>
    public float NormalOffset => 1.5f * Texel;
    /// <summary>A texel's width on the ground, in metres, for the current square.</summary>
    public float Texel => 2f * _half / Size;
    public int LastDrawCalls { get; private set; }
    /// <summary>Times either map was drawn, since the start (for the log and the benchmark).</summary>
    public int Redraws { get; private set; }
    /// <summary>The middle of the current square in the world (the snapped focus).</summary>
    public Vector3 Focus { get; private set; }

    /// <summary>The light's view-projection of the current square (row-vector layout).</summary>
    public Matrix4x4 ViewProjection => _viewProj;

    /// <summary>The depth map to sample this frame.</summary>
    public Texture2D DepthTexture => Wrap(_movingValid && _movingDrawn.Count > 0 && _moving is { } m ? m.Depth : _still.Depth);

    private Texture2D Wrap(uint id) => new() { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <param name="copy">The program that copies depth texel for texel (<see cref="Shaders.DepthCopyFragment"/>).</param>
    public static ShadowMap? TryCreate(int size, Material depthMaterial, Shader copy, ILog log)
    {
        var still = CreateTarget(size, log);
        if (still is null) return null;
        bool compare = GlNative.MakeShadowSampler(still.Value.Depth);
        Target? moving = null;
        uint plain = Raylib.IsShaderValid(copy) ? GlNative.MakePlainDepthSampler() : 0;
        if (plain != 0)
        {
            moving = CreateTarget(size, log);
            if (moving is { } m && compare) GlNative.MakeShadowSampler(m.Depth);
        }
        if (moving is null) log.Warning("no depth copy on this GL: the sun's shadow map is drawn whole every frame something moves");
        var spare = CreateTarget(size, log);
        if (spare is { } sp && compare) GlNative.MakeShadowSampler(sp.Depth);
        return new ShadowMap(still.Value, moving, spare, size, depthMaterial, compare, copy, plain);
    }

    private static Target? CreateTarget(int size, ILog log)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            log.Warning("no framebuffer for the sun's shadow map; drawing without shadows");
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            log.Warning("the shadow map framebuffer is incomplete on this GL; drawing without shadows");
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        return new Target(fbo, depth);
    }

    /// <summary>
    /// Places the square for this frame: around <paramref name="focus"/> with at least <paramref name="radius"/>
    /// metres each way, its centre snapped to steps so a small move of the camera leaves it where it was.
    /// </summary>
    public void Place(Vector3 focus, float radius, Vector3 toSun)
    {
        float r = Math.Clamp(radius, MinRadius, Radius);
        // Half sides in whole metres, so a camera that drifts a little does not resize the square.
        float half = MathF.Ceiling(r * (1f + Step));
        float step = half * Step / (1f + Step);
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, up);
        var c = Vector3.Transform(focus, rotation);
        var centre = new Vector2(MathF.Round(c.X / step) * step, MathF.Round(c.Y / step) * step);
        if (_valid && centre == _centre && half == _half && toSun == _toSun) return;
        _valid = true;
        _centre = centre;
        _half = half;
        _toSun = toSun;
        _rotation = rotation;
        float depth = MathF.Round(c.Z / step) * step;
        Matrix4x4.Invert(rotation, out var toWorld);
        Focus = Vector3.Transform(new Vector3(centre.X, centre.Y, depth), toWorld);
        // The depth range follows the focus too, on the same steps as the square.
        var projection = SceneRenderer.GlOrtho(centre.X - half, centre.X + half, centre.Y - half, centre.Y + half, -depth - Depth, -depth + Depth);
        _viewProj = rotation * projection;
        _stillValid = false;
        _movingValid = false;
        _movingHasStill = false;
    }

    /// <summary>Whether a sphere of the world falls on the square (with its own radius to spare).</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        if (!_valid) return false;
        var c = Vector3.Transform(centre, _rotation);
        return MathF.Abs(c.X - _centre.X) < _half + radius && MathF.Abs(c.Y - _centre.Y) < _half + radius;
    }

    /// <summary>
    /// Brings the maps up to date with the casters of this frame, drawing only what changed: the still map when the
    /// square or the still casters changed, the moving one when a moving caster moved (or the still map changed).
    /// </summary>
    public void Update(SceneRenderer renderer, List<DrawItem> still, List<DrawItem> moving)
    {
        LastDrawCalls = 0;
        if (!_stillValid || !SameRenderers(_stillDrawn, still))
        {
            // A square drawn ahead for the scene that was waiting is taken over as it stands; else the casters go in.
            if (_stillValid || !TakeSpare(still)) Draw(renderer, _still.Fbo, clear: true, still);
            _stillDrawn.Clear();
            foreach (var item in still) _stillDrawn.Add(item.Renderer);
            _stillValid = true;
            _movingValid = false;
            // A different still map: the moving one takes all of it again, not just the squares drawn last.
            _movingHasStill = false;
        }
        if (moving.Count == 0)
        {
            _movingDrawn.Clear();
            _movingPoses.Clear();
            _movingValid = true;
            return;
        }
        if (_movingValid && SamePoses(moving)) return;
        if (_moving is { } target)
        {
            if (!_movingHasStill)
            {
                _movingDirty.Clear();
                _movingDirty.Add(new TexelRect(0, 0, Size, Size));
                _movingHasStill = true;
            }
            Draw(renderer, target.Fbo, clear: false, moving, putBack: _movingDirty);
            Footprints(moving, _movingDirty);
        }
        else
        {
            // No copy: the still casters go in again with the moving ones.
            Draw(renderer, _still.Fbo, clear: true, still);
            Draw(renderer, _still.Fbo, clear: false, moving);
            _stillValid = false;
        }
        _movingDrawn.Clear();
        _movingPoses.Clear();
        foreach (var item in moving)
        {
            _movingDrawn.Add(item.Renderer);
            _movingPoses.Add(item.World);
        }
        _movingValid = true;
    }

    /// <summary>The squares of texels the casters' bounds cover on the map, those that overlap made one.</summary>
    private void Footprints(List<DrawItem> casters, List<TexelRect> into)
    {
        into.Clear();
        float perMetre = Size / (2f * _half);
        foreach (var item in casters)
        {
            var c = Vector3.Transform(item.Center, _rotation);
            float u = (c.X - _centre.X + _half) * perMetre, v = (c.Y - _centre.Y + _half) * perMetre;
            // A texel to spare each way: the sampler's filter reads the neighbours of what was drawn.
            float r = item.Radius * perMetre + 2f;
            var rect = new TexelRect(
                Math.Clamp((int)MathF.Floor(u - r), 0, Size), Math.Clamp((int)MathF.Floor(v - r), 0, Size),
                Math.Clamp((int)MathF.Ceiling(u + r), 0, Size), Math.Clamp((int)MathF.Ceiling(v + r), 0, Size));
            if (rect.X1 <= rect.X0 || rect.Y1 <= rect.Y0) continue;
            into.Add(rect);
        }
        TexelRect.MergeTouching(into);
    }

    /// <summary>Starts drawing ahead for a waiting scene: the square it places is its own, not this frame's.</summary>
    public void BeginPrime() => _saved = Current;

    /// <summary>
    /// Draws the still casters of the waiting scene's square into the spare map and puts the square of this frame
    /// back. The spare is taken over by the first frame that places the same square over the same meshes at the
    /// same poses (the scene's copy that stays, built from the same meshes).
    /// </summary>
    public void EndPrime(SceneRenderer renderer, List<DrawItem> still)
    {
        var square = Current;
        if (_spare is { } spare && square.Valid)
        {
            int calls = LastDrawCalls;
            // The put-back's program gets its driver code made now as well (one texel, cleared again just below),
            // not in the staying copy's first frame, whose moving map takes the whole still map through it.
            if (_moving is not null) WarmPutBack(spare.Fbo);
            Draw(renderer, spare.Fbo, clear: true, still);
            LastDrawCalls = calls;
            _spareDrawn.Clear();
            foreach (var item in still) _spareDrawn.Add((item.Renderer.Mesh, item.World));
            _spareSquare = square;
            _spareValid = true;
        }
        Current = _saved;
    }

    private bool TakeSpare(List<DrawItem> still)
    {
        if (!_spareValid || _spare is not { } spare || !SameSquare(_spareSquare, Current) || _spareDrawn.Count != still.Count) return false;
        for (int i = 0; i < still.Count; i++)
            if (!ReferenceEquals(_spareDrawn[i].mesh, still[i].Renderer.Mesh) || _spareDrawn[i].world != still[i].World) return false;
        _spare = _still;
        _still = spare;
        _spareValid = false;
        _spareDrawn.Clear();
        return true;
    }

    private static bool SameRenderers(List<MeshRenderer> drawn, List<DrawItem> now)
    {
        if (drawn.Count != now.Count) return false;
        for (int i = 0; i < now.Count; i++)
            if (!ReferenceEquals(drawn[i], now[i].Renderer)) return false;
        return true;
    }

    private bool SamePoses(List<DrawItem> now)
    {
        if (_movingDrawn.Count != now.Count) return false;
        for (int i = 0; i < now.Count; i++)
            if (!ReferenceEquals(_movingDrawn[i], now[i].Renderer) || _movingPoses[i] != now[i].World) return false;
        return true;
    }

    /// <param name="putBack">Squares of texels the still map is drawn back into first (the moving map only).</param>
    private void Draw(SceneRenderer renderer, uint fbo, bool clear, List<DrawItem> casters, List<TexelRect>? putBack = null)
    {
        Redraws++;
        var saved = BeginMap(fbo);
        if (clear)
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        if (putBack is not null) PutBack(putBack);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_viewProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        LastDrawCalls += renderer.DrawDepth(casters, _depthMaterial);
        EndMap(saved);
    }

    /// <summary>
    /// Binds a map for drawing. Raylib's matrix stack is shared between its modes, so the two matrices are saved
    /// here and put back by <see cref="EndMap"/> instead.
    /// </summary>
    private (Matrix4x4 projection, Matrix4x4 modelView) BeginMap(uint fbo)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        return (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
    }

    private static void EndMap((Matrix4x4 projection, Matrix4x4 modelView) saved)
    {
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved.projection);
        Rlgl.SetMatrixModelView(saved.modelView);
        Rlgl.DisableFramebuffer();
    }

    private readonly List<TexelRect> _oneTexel = [new TexelRect(0, 0, 1, 1)];

    private void WarmPutBack(uint fbo)
    {
        var saved = BeginMap(fbo);
        PutBack(_oneTexel);
        EndMap(saved);
    }

    /// <summary>
    /// Draws the still map's depth into the bound map over each square: the square cleared to the far plane, then a
    /// quad on it whose pixels write the still map's depth at their own texel (so the usual depth test lets them in).
    /// </summary>
    private unsafe void PutBack(List<TexelRect> rects)
    {
        _copyMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = Wrap(_still.Depth);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ClearColor(255, 255, 255, 255);
        GlNative.BindSampler(0, _plainSampler);
        foreach (var r in rects)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            Raylib.DrawMesh(_quad, _copyMaterial, Matrix4x4.Transpose(r.QuadOnMap(Size)));
        }
        GlNative.BindSampler(0, 0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_quad.VertexCount > 0) Raylib.UnloadMesh(_quad);
        Rlgl.UnloadFramebuffer(_still.Fbo);
        if (_moving is { } m) Rlgl.UnloadFramebuffer(m.Fbo);
        if (_spare is { } s) Rlgl.UnloadFramebuffer(s.Fbo);
    }
}
