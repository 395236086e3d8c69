using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform with a list of materials (one per sub-mesh; usually one).</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The shape drawn, or null to draw nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The materials, in slot order. Game code may replace entries or the whole list.</summary>
    public List<Material> Materials { get; set; } = new();

    /// <summary>The first material (what a single-material renderer draws with); setting it replaces the first entry.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { Materials.Clear(); return; }
            if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
        }
    }

    /// <summary>Whether the mesh casts a shadow from the sun; true by default.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn only into the sun's shadow map, never into the view: a coarse stand-in that casts the shadow of finer
    /// parts that are set not to. Default false.
    /// </summary>
    public bool ShadowOnly { get; set; }

    /// <summary>
    /// Set on scenery that never moves once its scene is built (streets, buildings, a showroom's walls): the
    /// renderer may keep what it drew of it, such as its shadow, instead of drawing it again every frame.
    /// Default false; a static object that does move anyway leaves its old shadow behind until the square moves.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Objects nearer the camera than this are drawn; 0 means always.</summary>
    public float DrawDistance { get; set; }

    /// <summary>Sort key for transparent geometry drawn at the same depth.</summary>
    public int SortOrder { get; set; }
}

/// <summary>How a light shines: the sun, a point or a cone.</summary>
public enum LightKind
{
    /// <summary>Parallel rays from far away: the sun.</summary>
    Directional,
    /// <summary>Shines every way from a point, fading with distance.</summary>
    Point,
    /// <summary>Shines in a cone from a point.</summary>
    Spot,
}

/// <summary>A light in the scene; one directional light is the sun.</summary>
public sealed class Light : Component
{
    /// <summary>The kind of light; directional (the sun) by default.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;
    /// <summary>The light's colour; white by default.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Brightness multiplier; 1 by default.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 45f;
}

/// <summary>
/// The scene's look around the camera: sky gradient, fog and ambient. One per scene; the first active one is used.
/// </summary>
public sealed class Environment : Component
{
    /// <summary>The sky's colour at the top; deep blue by default.</summary>
    public Color SkyTop { get; set; } = Color.FromHex("#2F5FA8");
    /// <summary>The sky's colour at the horizon (also the fog colour); warm by default.</summary>
    public Color SkyHorizon { get; set; } = Color.FromHex("#F4C48A");
    /// <summary>The ground bounce colour of the hemisphere light.</summary>
    public Color Ground { get; set; } = Color.FromHex("#5A4E44");
    /// <summary>The ambient light's colour.</summary>
    public Color Ambient { get; set; } = Color.FromHex("#8090A8");
    /// <summary>How strong the ambient light is; 0.45 by default.</summary>
    public float AmbientIntensity { get; set; } = 0.45f;
    /// <summary>Distance in metres where the fog begins; 80 by default.</summary>
    public float FogStart { get; set; } = 80f;
    /// <summary>Distance in metres where the fog hides everything; 320 by default.</summary>
    public float FogEnd { get; set; } = 320f;
    /// <summary>Whether the sun disc is drawn in the sky.</summary>
    public bool ShowSun { get; set; } = true;
    /// <summary>Whether soft clouds are drawn in the sky.</summary>
    public bool Clouds { get; set; } = true;

    /// <summary>Whether the sky is drawn where nothing else is (false for a room no sky is ever seen from). Default true.</summary>
    public bool DrawSky { get; set; } = true;
}

/// <summary>A perspective camera. The highest-depth active camera is the one drawn.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees; 60 by default.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Near clip distance in metres; 0.1 by default.</summary>
    public float NearClip { get; set; } = 0.1f;
    /// <summary>Far clip distance in metres; 600 by default.</summary>
    public float FarClip { get; set; } = 600f;
    /// <summary>Among active cameras, the one with the highest depth draws.</summary>
    public int Depth { get; set; }

    /// <summary>Width over height; set by the host from the window, or fixed by game code.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>When set, the host keeps this aspect instead of the window's (letterboxing is the host's affair).</summary>
    public bool AspectFixed { get; set; }

    /// <summary>The world-to-view matrix from the camera's transform (right-handed, looking along +z).</summary>
    public Matrix4x4 View
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>The perspective projection from the field of view, the aspect ratio and the clip distances.</summary>
    public Matrix4x4 Projection => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to viewport coordinates: x, y in 0..1 from the bottom left, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0f);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, clip.W);
    }

    /// <summary>Screen pixel (origin top left) to viewport (0..1, origin bottom left).</summary>
    public static Vector2 ScreenToViewportPoint(Vector2 screen, int width, int height) =>
        new(screen.X / Math.Max(1, width), 1f - screen.Y / Math.Max(1, height));

    /// <summary>A ray from the camera through a viewport point.</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float x = (viewport.X * 2f - 1f) * tanHalf * Aspect;
        float y = (viewport.Y * 2f - 1f) * tanHalf;
        var dir = Vector3.Normalize(Transform.Forward + Transform.Right * x + Transform.Up * y);
        return (Transform.Position, dir);
    }

    /// <summary>The active camera with the highest depth in the active scene, or null.</summary>
    public static Camera? Main(Engine engine)
    {
        Camera? best = null;
        foreach (var c in engine.FindObjectsOfType<Camera>())
            if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth)) best = c;
        return best;
    }
}
