using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>A rectangle in reference-canvas pixels, origin top left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge, X + Width.</summary>
    public float Right => X + Width;
    /// <summary>The bottom edge, Y + Height.</summary>
    public float Bottom => Y + Height;
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>Whether the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Anchors and pivot are fractions of the parent
/// (0,0 top left; 1,1 bottom right). With both anchors at one point the element has <see cref="Size"/>
/// and sits with its pivot at <see cref="AnchoredPosition"/> from that point; stretched anchors add
/// <see cref="Size"/> to the anchored span.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>The lower-left anchor as a share of the parent's rectangle (0..1 each); the centre by default.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>The upper-right anchor as a share of the parent's rectangle; equal to the lower one for a fixed size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle that sits at the anchored position (0..1 each); the centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Width and height (the size delta for stretched anchors), in reference pixels.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Real time at which the element last became visible; the painter fades panels in from it.</summary>
    public float ShownAt { get; private set; } = -10f;

    /// <summary>Set by a layout group that owns the position; then the anchors are ignored.</summary>
    internal Rect? LayoutRect { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => ShownAt = Time.UnscaledTime;

    /// <summary>The element's rectangle on the canvas, in reference pixels.</summary>
    public Rect CanvasRect => Within(ParentRect());

    /// <summary>The element's rectangle when its parent's (the rectangle it is placed in) is already known.</summary>
    internal Rect Within(in Rect parentRect)
    {
        if (LayoutRect is { } lr) return new Rect(parentRect.X + lr.X, parentRect.Y + lr.Y, lr.Width, lr.Height);
        float ax0 = parentRect.X + AnchorMin.X * parentRect.Width;
        float ay0 = parentRect.Y + AnchorMin.Y * parentRect.Height;
        float ax1 = parentRect.X + AnchorMax.X * parentRect.Width;
        float ay1 = parentRect.Y + AnchorMax.Y * parentRect.Height;
        float w = ax1 - ax0 + Size.X;
        float h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>The rectangle this element is placed in: the nearest one above it, or its canvas.</summary>
    internal Rect ParentRect()
    {
        for (var p = GameObject.Parent; p is not null; p = p.Parent)
        {
            var r = p.GetComponent<UIRect>();
            if (r is not null) return r.CanvasRect;
            var c = p.GetComponent<Canvas>();
            if (c is not null) return c.Rect;
        }
        var own = GameObject.GetComponent<Canvas>();
        return own?.Rect ?? new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    // Common placements, so scenes read clearly.
    /// <summary>Places a fixed-size rectangle: centre at (x, y) from the anchor point, w by h reference pixels.</summary>
    public UIRect At(float x, float y, float w, float h, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(anchorX, anchorY);
        AnchoredPosition = new Vector2(x, y);
        Size = new Vector2(w, h);
        return this;
    }

    /// <summary>Fills the parent's rectangle, less <paramref name="inset"/> reference pixels on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }
}

/// <summary>
/// The root of a UI tree, laid out on a 1920×1080 reference canvas scaled uniformly to fit the window;
/// the spare width or height widens the canvas so anchored elements reach the window edges.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference canvas is 1920 by 1080 pixels; the UI scales it to the window.</summary>
    public const float ReferenceWidth = 1920f;
    /// <summary>The reference canvas height in pixels.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// A canvas that covers the whole game (an advertisement, a full-screen window): while it is active, what the
    /// canvases below it hold is neither clickable, nor reachable by keyboard or pad, nor counted as visible text.
    /// Default false.
    /// </summary>
    public bool BlocksInputBelow { get; set; }

    /// <summary>The whole canvas, in reference pixels.</summary>
    public Rect Rect => new(0, 0, Engine.Ui.CanvasWidth, Engine.Ui.CanvasHeight);

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.Ui.Register(this);
    /// <inheritdoc/>
    protected override void OnDisable() => Engine.Ui.Unregister(this);
}

/// <summary>
/// Clips what an element's children draw, and where they take the pointer, to the element's own rectangle
/// (a strip of cards sliding through a window). Scrollable layout groups clip the same way on their own.
/// </summary>
public sealed class RectMask : Component
{
}
