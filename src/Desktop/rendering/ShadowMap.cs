using System.Numerics;
using CamberCity.Platform.Diagnostics;
using Raylib_cs;

namespace CamberCity.Desktop.Rendering;

/// <summary>
/// The sun's depth map over a square of the world around the camera's focus. The square moves in whole texels
/// so shadow edges do not crawl as the camera drives along.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Largest half side of the shadowed square, in metres (open streets).</summary>
    public const float Radius = 40f;
    /// <summary>Smallest half side (a showroom), where the texels get as fine as they go.</summary>
    public const float MinRadius = 9f;
    private const float Depth = 160f;

    private readonly RenderTexture2D _target;

    private ShadowMap(RenderTexture2D target, int size)
    {
        _target = target;
        Size = size;
        // A few centimetres of depth plus a texel and a half along the normal keep surfaces free of acne.
        DepthBias = 0.03f / (2f * Depth);
    }

    public int Size { get; }
    public float DepthBias { get; }
    /// <summary>A texel and a half along the normal, for the current square.</summary>
    public float NormalOffset => 1.5f * 2f * _radius / Size;
    private float _radius = Radius;
    public Texture2D DepthTexture => _target.Depth;
    public int LastDrawCalls { get; private set; }

    public static ShadowMap? TryCreate(int size, ILog log)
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
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return new ShadowMap(target, size);
    }

    /// <summary>Renders the casters' depth and returns the light's view-projection (row-vector layout).</summary>
    public Matrix4x4 Render(SceneRenderer renderer, Vector3 focus, Vector3 toSun, List<DrawItem> casters, float radius)
    {
        _radius = Math.Clamp(radius, MinRadius, ShadowMap.Radius);
        float half = _radius;
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, up);
        var c = Vector3.Transform(focus, rotation);
        float texel = 2f * half / Size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        var projection = SceneRenderer.GlOrtho(c.X - half, c.X + half, c.Y - half, c.Y + half, -c.Z - Depth, -c.Z + Depth);

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -toSun, up, 45f, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rotation));
        LastDrawCalls = renderer.DrawDepth(casters);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return rotation * projection;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
