using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>
/// Runs the UI once a frame, before the per-frame callbacks: lays out groups, finds what the pointer is
/// over, turns press-and-release on the same button into a click, drags sliders, scrolls lists, and moves
/// keyboard or gamepad focus (see the navigation half of this class).
/// </summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _scratch = new();
    private readonly List<Button> _buttons = new();
    private Button? _pressed;
    private Slider? _dragging;
    private ColorPicker? _picking;
    private bool _pickingHue;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>The window size in pixels; the host sets it, headless it is 1920×1080.</summary>
    public int ScreenWidth { get; set; } = 1920;
    /// <summary>The window height in pixels; the host sets it, headless it is 1080.</summary>
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => MathF.Min(ScreenWidth / Canvas.ReferenceWidth, ScreenHeight / Canvas.ReferenceHeight);
    /// <summary>The canvas width in reference pixels at the current scale.</summary>
    public float CanvasWidth => ScreenWidth / Scale;
    /// <summary>The canvas height in reference pixels at the current scale.</summary>
    public float CanvasHeight => ScreenHeight / Scale;

    /// <summary>The pointer in reference pixels.</summary>
    public Vector2 PointerOnCanvas => _engine.Input.PointerPosition / Scale;

    /// <summary>A window pixel (origin top left, y down) on the reference canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPixels) => windowPixels / Scale;

    /// <summary>Whether an active canvas that covers the game blocks what is below it.</summary>
    public bool IsCovered => BlockingCanvas() >= 0;

    private int BlockingCanvas()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].BlocksInputBelow && _canvases[i].IsActiveAndEnabled) return i;
        return -1;
    }

    /// <summary>
    /// Index in <see cref="Canvases"/> of the topmost active canvas that hides the whole window behind an opaque
    /// picture (a loading screen): a flat, untextured, fully opaque image over the whole canvas, on the canvas's own
    /// object or one of its children, unscaled and unturned. Nothing drawn before it can be seen, the 3D view
    /// included. -1 when no canvas does.
    /// </summary>
    public int OpaqueCoverCanvas()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.GameObject;
            if (IsOpaqueCover(root)) return i;
            var children = root.Children;
            for (int c = 0; c < children.Count; c++)
                if (children[c].ActiveSelf && IsOpaqueCover(children[c])) return i;
        }
        return -1;
    }

    private bool IsOpaqueCover(GameObject o)
    {
        var img = o.GetComponent<Image>();
        if (img is null || !img.Enabled || img.Style != ImageStyle.Plain || img.Texture is not null
            || img.Color.A < 0.999f || img.FillAmount < 1f) return false;
        var rect = o.GetComponent<UIRect>();
        if (rect is null || !rect.Enabled) return false;
        var t = o.Transform;
        if (t.LocalScale != System.Numerics.Vector3.One || t.LocalRotation != System.Numerics.Quaternion.Identity) return false;
        var r = rect.CanvasRect;
        return r.X <= 0.5f && r.Y <= 0.5f && r.Right >= CanvasWidth - 0.5f && r.Bottom >= CanvasHeight - 0.5f;
    }

    /// <summary>Index of the lowest canvas that still takes input: the topmost blocking canvas, or 0 when none blocks.</summary>
    private int FirstInputCanvas() => Math.Max(0, BlockingCanvas());

    /// <summary>Canvases that are active, in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button under the pointer, if any.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>Whether the pointer is over any visible UI that takes clicks (so the world should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Raised on every click (for the click sound).</summary>
    public event Action<Button>? Clicked;

    internal void RaiseClicked(Button b) => Clicked?.Invoke(b);

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Process()
    {
        var input = _engine.Input;
        _engine.Input.PixelsToReference = 1f / Scale;
        LayoutAll();

        // A locked pointer steers the view; it points at nothing, so it hovers and presses nothing either.
        if (input.CursorLocked)
        {
            ReleasePointer();
            Navigate(input);
            return;
        }

        var p = PointerOnCanvas;
        var hit = HitTest(p, out bool overUi, out var slider);
        PointerOverUi = overUi;
        if (Hovered != hit)
        {
            if (Hovered is not null) Hovered.IsHovered = false;
            Hovered = hit;
            if (hit is not null) hit.IsHovered = true;
        }

        if (input.GetPointerDown(PointerButton.Left))
        {
            // A mouse player has no use for the keyboard's focus ring.
            FocusVisible = false;
            _editing = null;
            _pressed = hit;
            if (hit is not null) hit.IsPressed = true;
            _dragging = hit is null ? slider : null;
            _picking = hit is null && slider is null ? PickerAt(p, out _pickingHue) : null;
        }
        if (_picking is not null)
        {
            if (!input.GetPointer(PointerButton.Left) || !_picking.IsActiveAndEnabled) _picking = null;
            else _picking.DragAt(p, _pickingHue);
        }
        if (_dragging is not null)
        {
            if (!input.GetPointer(PointerButton.Left) || !_dragging.IsActiveAndEnabled) _dragging = null;
            else if (_dragging.Interactable) DragSlider(_dragging, p);
        }
        if (input.GetPointerUp(PointerButton.Left))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null)
            {
                pressed.IsPressed = false;
                if (pressed == hit) pressed.Click();
            }
        }
        if (input.ScrollDelta != 0 && overUi) ScrollUnder(p, input.ScrollDelta);
        Navigate(input);
    }

    private void ReleasePointer()
    {
        PointerOverUi = false;
        if (Hovered is not null) Hovered.IsHovered = false;
        Hovered = null;
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _dragging = null;
        _picking = null;
    }

    private void LayoutAll()
    {
        foreach (var c in _canvases)
        {
            _scratch.Clear();
            c.GameObject.GetComponentsInChildren(_scratch);
            foreach (var comp in _scratch)
                if (comp is LayoutGroup g && g.IsActiveAndEnabled) g.Layout();
        }
        _scratch.Clear();
    }

    /// <summary>The topmost visible interactable button under the point, and whether any UI takes the pointer there.</summary>
    public Button? HitTest(Vector2 p, out bool overUi, out Slider? slider)
    {
        overUi = false;
        slider = null;
        int blocking = BlockingCanvas();
        for (int ci = _canvases.Count - 1; ci >= Math.Max(0, blocking); ci--)
        {
            var root = _canvases[ci].GameObject;
            var outer = root.GetComponent<UIRect>() is { } rootRect ? rootRect.ParentRect() : _canvases[ci].Rect;
            var hit = HitTest(root, p, ref overUi, ref slider, clip: null, outer);
            if (hit is not null || overUi) return hit;
        }
        // A covering canvas takes the pointer even where it shows nothing.
        if (blocking >= 0) overUi = true;
        return null;
    }

    // Depth first, last child first, because later children draw on top. Each element's rectangle is worked out
    // from the one it is placed in, handed down the walk (asking each for its own walked up to the canvas every time).
    private static Button? HitTest(GameObject o, Vector2 p, ref bool overUi, ref Slider? slider, Rect? clip, in Rect placedIn)
    {
        if (!o.ActiveSelf) return null;
        var rect = o.GetComponent<UIRect>();
        var r = rect is not null ? rect.Within(placedIn) : o.GetComponent<Canvas>() is { } canvas ? canvas.Rect : placedIn;
        Rect? childClip = clip;
        if (rect is not null && (o.GetComponent<LayoutGroup>() is { Scrollable: true } || o.GetComponent<RectMask>() is { Enabled: true }))
            childClip = Intersect(r, clip);
        for (int i = o.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(o.Children[i], p, ref overUi, ref slider, childClip, r);
            if (hit is not null || overUi) return hit;
        }
        if (rect is null) return null;
        if (!r.Contains(p) || (clip is { } cr && !cr.Contains(p))) return null;
        var button = o.GetComponent<Button>();
        if (button is not null && button.IsActiveAndEnabled)
        {
            overUi = true;
            return button.Interactable ? button : null;
        }
        var s = o.GetComponent<Slider>();
        if (s is not null && s.IsActiveAndEnabled)
        {
            overUi = true;
            slider = s;
            return null;
        }
        var img = o.GetComponent<Image>();
        if (img is not null && img.IsActiveAndEnabled && img.RaycastTarget && img.Color.A > 0.01f)
        {
            overUi = true;
            // A picture inside a button passes the click to the button.
            return o.GetComponentInParent<Button>() is { } parentButton && parentButton.IsActiveAndEnabled && parentButton.Interactable ? parentButton : null;
        }
        return null;
    }

    private static Rect Intersect(Rect r, Rect? clip)
    {
        if (clip is not { } c) return r;
        float x0 = MathF.Max(r.X, c.X), y0 = MathF.Max(r.Y, c.Y);
        float x1 = MathF.Min(r.Right, c.Right), y1 = MathF.Min(r.Bottom, c.Bottom);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private ColorPicker? PickerAt(Vector2 p, out bool hue)
    {
        hue = false;
        for (int ci = _canvases.Count - 1; ci >= FirstInputCanvas(); ci--)
        {
            _scratch.Clear();
            _canvases[ci].GameObject.GetComponentsInChildren(_scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                if (_scratch[i] is not ColorPicker cp || !cp.IsActiveAndEnabled) continue;
                int part = cp.PartAt(p);
                if (part == 0) continue;
                hue = part == 2;
                _scratch.Clear();
                return cp;
            }
        }
        _scratch.Clear();
        return null;
    }

    private static void DragSlider(Slider s, Vector2 p)
    {
        var rect = s.GetComponent<UIRect>();
        if (rect is null) return;
        var r = rect.CanvasRect;
        s.SetFromPointer((p.X - r.X) / MathF.Max(1f, r.Width));
    }

    private void ScrollUnder(Vector2 p, float notches)
    {
        for (int ci = FirstInputCanvas(); ci < _canvases.Count; ci++)
        {
            var c = _canvases[ci];
            _scratch.Clear();
            c.GameObject.GetComponentsInChildren(_scratch);
            foreach (var comp in _scratch)
            {
                if (comp is not LayoutGroup g || !g.Scrollable || !g.IsActiveAndEnabled) continue;
                var r = g.GetComponent<UIRect>();
                if (r is not null && r.CanvasRect.Contains(p)) g.Scroll -= notches * 60f;
            }
        }
        _scratch.Clear();
    }

    /// <summary>Every visible, interactable button, in reading order (top to bottom, left to right).</summary>
    public List<Button> VisibleButtons(List<Button> into)
    {
        into.Clear();
        for (int ci = FirstInputCanvas(); ci < _canvases.Count; ci++)
        {
            var c = _canvases[ci];
            _scratch.Clear();
            c.GameObject.GetComponentsInChildren(_scratch);
            foreach (var comp in _scratch)
                if (comp is Button b && b.IsActiveAndEnabled && b.Interactable) into.Add(b);
        }
        _scratch.Clear();
        into.Sort(static (a, b) =>
        {
            var ra = a.GetComponent<UIRect>()?.CanvasRect ?? default;
            var rb = b.GetComponent<UIRect>()?.CanvasRect ?? default;
            int row = MathF.Round(ra.Y / 24f).CompareTo(MathF.Round(rb.Y / 24f));
            return row != 0 ? row : ra.X.CompareTo(rb.X);
        });
        return into;
    }

    /// <summary>The first visible, interactable button whose label reads exactly this, or null.</summary>
    public Button? FindButton(string label)
    {
        VisibleButtons(_buttons);
        foreach (var b in _buttons)
            if (b.LabelText == label) return b;
        return null;
    }

    /// <summary>Whether any visible label contains the text.</summary>
    public bool AnyTextContains(string text)
    {
        for (int ci = FirstInputCanvas(); ci < _canvases.Count; ci++)
        {
            var c = _canvases[ci];
            _scratch.Clear();
            c.GameObject.GetComponentsInChildren(_scratch);
            foreach (var comp in _scratch)
                if (comp is Label l && l.IsActiveAndEnabled && l.PlainText.Contains(text, StringComparison.Ordinal))
                {
                    _scratch.Clear();
                    return true;
                }
        }
        _scratch.Clear();
        return false;
    }
}
