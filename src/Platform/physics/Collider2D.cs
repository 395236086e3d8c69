using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Platform.Physics;

/// <summary>
/// A rectangle on the UI plane, in reference-canvas pixels (origin top left, y down), for point probes and
/// 2D rays (<see cref="PhysicsWorld.OverlapPoint2D"/>, <see cref="PhysicsWorld.Raycast2D"/>). On an object
/// with a <see cref="UIRect"/> it is that element's rectangle; otherwise <see cref="Rect"/>.
/// </summary>
public sealed class Collider2D : Component
{
    private UIRect? _uiRect;

    /// <summary>The rectangle used when the object has no UI rectangle.</summary>
    public Rect Rect { get; set; }

    /// <summary>Higher orders are on top when rectangles overlap. Default 0; among equals the last enabled wins.</summary>
    public int SortingOrder { get; set; }

    internal int EnableSerial;

    /// <summary>The rectangle probes test, in reference-canvas pixels.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (_uiRect is { IsDestroyed: false } ui) return ui.CanvasRect;
            return Rect;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _uiRect = GetComponent<UIRect>();
        Engine.Physics.Register2D(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.Physics.Unregister2D(this);
}

/// <summary>What a 2D ray met; <see cref="Collider"/> is null when it met nothing.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>Whether the ray met a collider.</summary>
    public bool Hit => Collider is not null;
}

public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> _colliders2D = new();
    private int _enableSerial2D;

    internal void Register2D(Collider2D c)
    {
        c.EnableSerial = ++_enableSerial2D;
        if (!_colliders2D.Contains(c)) _colliders2D.Add(c);
    }

    internal void Unregister2D(Collider2D c) => _colliders2D.Remove(c);

    /// <summary>The topmost active 2D collider containing the canvas point, or null.</summary>
    public Collider2D? OverlapPoint2D(Vector2 canvasPoint)
    {
        Collider2D? best = null;
        for (int i = 0; i < _colliders2D.Count; i++)
        {
            var c = _colliders2D[i];
            if (!c.IsActiveAndEnabled || !c.CanvasRect.Contains(canvasPoint)) continue;
            if (best is null || IsAbove(c, best)) best = c;
        }
        return best;
    }

    /// <summary>
    /// The nearest active 2D collider along a ray from <paramref name="origin"/> (canvas pixels) within
    /// <paramref name="distance"/> pixels. A ray starting inside a rectangle hits it at distance 0.
    /// </summary>
    public RaycastHit2D Raycast2D(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !(distance >= 0f)) return default;
        var dir = direction / len;
        RaycastHit2D best = default;
        for (int i = 0; i < _colliders2D.Count; i++)
        {
            var c = _colliders2D[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!RayRect(origin, dir, c.CanvasRect, out float t, out var normal) || t > distance) continue;
            if (best.Collider is null || t < best.Distance || (t == best.Distance && IsAbove(c, best.Collider)))
                best = new RaycastHit2D(c, origin + dir * t, normal, t);
        }
        return best;
    }

    /// <summary>
    /// A 2D ray given in window pixels the way screens count them, origin bottom left and y up (so "straight up"
    /// is +y), turned onto the UI plane and cast there (<see cref="Raycast2D"/>). <paramref name="distance"/> is
    /// in window pixels too.
    /// </summary>
    public RaycastHit2D RaycastScreen2D(Vector2 screenPoint, Vector2 screenDirection, float distance = float.PositiveInfinity)
    {
        var ui = _engine.Ui;
        var origin = ui.ScreenToCanvas(new Vector2(screenPoint.X, ui.ScreenHeight - screenPoint.Y));
        var direction = new Vector2(screenDirection.X, -screenDirection.Y);
        return Raycast2D(origin, direction, distance / ui.Scale);
    }

    /// <summary>
    /// The ray from the middle of the window straight up: the point is half the window's width and height in whole
    /// pixels, rounded towards zero. What a strip sliding under a centre mark rests on.
    /// </summary>
    public RaycastHit2D RaycastScreenCentreUp2D()
    {
        var ui = _engine.Ui;
        return RaycastScreen2D(new Vector2(ui.ScreenWidth / 2, ui.ScreenHeight / 2), Vector2.UnitY);
    }

    private static bool IsAbove(Collider2D a, Collider2D b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.EnableSerial > b.EnableSerial;

    /// <summary>Slab test of a ray against an axis-aligned rectangle; the normal is the side entered.</summary>
    private static bool RayRect(Vector2 o, Vector2 d, Rect r, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = Vector2.Zero;
        if (r.Contains(o))
        {
            normal = -d;
            return true;
        }
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var nMin = Vector2.Zero;
        if (!Slab(o.X, d.X, r.X, r.Right, new Vector2(-1, 0), ref tMin, ref tMax, ref nMin)) return false;
        if (!Slab(o.Y, d.Y, r.Y, r.Bottom, new Vector2(0, -1), ref tMin, ref tMax, ref nMin)) return false;
        if (tMax < 0f || tMin > tMax) return false;
        t = MathF.Max(0f, tMin);
        normal = nMin;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, Vector2 lowNormal, ref float tMin, ref float tMax, ref Vector2 nMin)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        var n = lowNormal;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n = -lowNormal;
        }
        if (t1 > tMin) { tMin = t1; nMin = n; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
