using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>
/// Keyboard and gamepad navigation. Focus sits on a button, a slider or a colour picker and moves by direction to
/// the nearest control that way (the arrow keys, the d-pad, the left stick) or in reading order (Tab, Shift+Tab).
/// Enter or the pad's south button presses the focused button, or starts and ends moving a focused colour picker;
/// left and right move a focused slider. Escape or the pad's east button goes back: it presses the topmost visible
/// button marked <see cref="Button.IsBack"/>; when there is none, Escape is left over for the scene (the pause menu).
/// </summary>
/// <remarks>
/// A full-screen picture (a dimmed cover behind a dialog, a loading screen) hides from navigation everything drawn
/// before it, as it hides it from the pointer. While something drives or walks with the arrows and the stick
/// (<see cref="ClaimDirections"/>) and nothing covers the game, those steer and only Tab and the d-pad move focus.
/// </remarks>
public sealed partial class UiSystem
{
    /// <summary>Seconds a held direction waits before it repeats, then the time between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    private readonly List<Component> _focusables = new();
    private readonly List<Button> _backs = new();
    private Component? _focused;
    // The control the lists were last scrolled to show, so they follow the focus once per move.
    private Component? _scrolledFor;
    private ColorPicker? _editing;
    private Rect _lastFocusRect;
    private float _claimedAt = -10f;
    private bool _coverSeen;
    private Vector2 _heldDirection;
    private float _repeatAt;

    /// <summary>The control keyboard and gamepad navigation is on (a button, slider or colour picker), if any.</summary>
    public Component? Focused => _focused;

    /// <summary>Whether the focus ring shows: from the first key or pad press that navigates until the mouse clicks.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The colour picker the arrows and the stick are moving now (Enter or A started it), if any.</summary>
    public ColorPicker? EditingPicker => _editing;

    /// <summary>Escape went down this frame and nothing in the UI took it: the scene may use it (to pause).</summary>
    public bool EscapeLeftOver { get; private set; }

    /// <summary>Escape or the pad's east button went back this frame (a back button was pressed or a picker let go).</summary>
    public bool BackTaken { get; private set; }

    /// <summary>
    /// Says the arrows and the left stick steer now (the driven car, the walker); call it every frame or fixed step
    /// that reads them. It lapses a tenth of a real second after the last call.
    /// </summary>
    public void ClaimDirections() => _claimedAt = _engine.Time.UnscaledTime;

    /// <summary>Whether the arrows and the stick steer now rather than move focus.</summary>
    public bool DirectionsClaimed => _engine.Time.UnscaledTime - _claimedAt <= 0.1f && !_coverSeen && !IsCovered;

    /// <summary>Puts the focus on a control, with the ring shown or not (a menu that opens for the keyboard shows it).</summary>
    public void Focus(Component? control, bool show = true)
    {
        _editing = null;
        _focused = control;
        if (control?.GetComponent<UIRect>() is { } r) _lastFocusRect = r.CanvasRect;
        if (control is not null) FocusVisible = show;
    }

    /// <summary>Every control navigation can reach now, in draw order (what a cover hides is left out).</summary>
    public IReadOnlyList<Component> Focusables
    {
        get
        {
            CollectFocusables();
            return _focusables;
        }
    }

    /// <summary>
    /// While true the keys and the pad move no focus and press nothing (a settings row waits for the key to bind);
    /// false by default.
    /// </summary>
    public bool HoldNavigation { get; set; }

    private void Navigate(InputState input)
    {
        EscapeLeftOver = false;
        BackTaken = false;
        if (HoldNavigation) return;
        CollectFocusables();
        if (_focused is not null && !_focusables.Contains(_focused))
        {
            // The panel closed under the focus: a keyboard player goes on from the nearest control left.
            _editing = null;
            _focused = FocusVisible && _focusables.Count > 0 ? Nearest(_lastFocusRect.Center) : null;
        }

        bool claimed = DirectionsClaimed;
        if (claimed && FocusVisible && _editing is null && IsDriving(input)) FocusVisible = false;

        var held = HeldDirection(input, claimed);
        var step = RepeatedDirection(held, input);
        bool confirm = input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.South);
        bool back = input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.East);

        if (_editing is not null)
        {
            if (!_editing.IsActiveAndEnabled || !_editing.Interactable) _editing = null;
            else
            {
                MovePicker(_editing, held, input);
                if (confirm || back)
                {
                    _editing = null;
                    BackTaken = back;
                }
                return;
            }
        }

        if (step != Vector2.Zero)
        {
            if (!FocusVisible || _focused is null)
            {
                FocusVisible = true;
                _focused ??= _focusables.Count > 0 ? FirstInReadingOrder() : null;
            }
            else if (_focused is Slider slider && step.X != 0f && slider.Interactable) StepSlider(slider, step.X);
            else if (Toward(step) is { } next) _focused = next;
        }
        if (input.GetKeyDown(Key.Tab) && _focusables.Count > 0)
        {
            bool wasShown = FocusVisible;
            FocusVisible = true;
            if (_focused is null || wasShown) _focused = InReadingOrder(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        }

        if (confirm && FocusVisible && _focused is not null)
        {
            if (_focused is Button b) b.Click();
            else if (_focused is ColorPicker cp && cp.Interactable) _editing = cp;
        }
        if (back)
        {
            if (_backs.Count > 0)
            {
                _backs[^1].Click();
                BackTaken = true;
            }
            else if (input.GetKeyDown(Key.Escape)) EscapeLeftOver = true;
        }

        if (_focused?.GetComponent<UIRect>() is { } fr)
        {
            // A list follows the focus when the focus moves onto something, not every frame: the wheel may
            // scroll a list away from a control the mouse has since left.
            if (FocusVisible && !ReferenceEquals(_focused, _scrolledFor)) ScrollIntoView(_focused.GameObject, fr);
            _scrolledFor = FocusVisible ? _focused : null;
            _lastFocusRect = fr.CanvasRect;
        }
        else _scrolledFor = null;
    }

    private static bool IsDriving(InputState input) =>
        MathF.Abs(input.GetAxis("Horizontal")) > 0.3f || MathF.Abs(input.GetAxis("Vertical")) > 0.3f
        || input.RightTrigger > 0.2f || input.LeftTrigger > 0.2f;

    /// <summary>The direction held now (x right, y down on the canvas), one axis at a time.</summary>
    private static Vector2 HeldDirection(InputState input, bool claimed)
    {
        int x = 0, y = 0;
        if (input.GetPad(PadButton.DPadLeft)) x--;
        if (input.GetPad(PadButton.DPadRight)) x++;
        if (input.GetPad(PadButton.DPadUp)) y--;
        if (input.GetPad(PadButton.DPadDown)) y++;
        if (!claimed)
        {
            if (input.GetKey(Key.Left)) x--;
            if (input.GetKey(Key.Right)) x++;
            if (input.GetKey(Key.Up)) y--;
            if (input.GetKey(Key.Down)) y++;
            var stick = input.LeftStick;
            if (MathF.Abs(stick.X) > 0.6f && MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) x += MathF.Sign(stick.X);
            else if (MathF.Abs(stick.Y) > 0.6f) y -= MathF.Sign(stick.Y);
        }
        x = Math.Clamp(x, -1, 1);
        y = Math.Clamp(y, -1, 1);
        if (x != 0 && y != 0) y = 0;
        return new Vector2(x, y);
    }

    /// <summary>The held direction on the frame it starts, then again after the delay and at every repeat.</summary>
    private Vector2 RepeatedDirection(Vector2 held, InputState input)
    {
        float now = _engine.Time.UnscaledTime;
        if (held == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + RepeatDelay;
            return held;
        }
        if (now < _repeatAt) return Vector2.Zero;
        _repeatAt = now + RepeatEvery;
        return held;
    }

    private static void StepSlider(Slider s, float sign)
    {
        float range = s.MaxValue - s.MinValue;
        float step = s.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f;
        s.Value += sign * step;
    }

    private void MovePicker(ColorPicker picker, Vector2 held, InputState input)
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (shift) picker.Nudge(held.Y * 0.25f * dt, 0f, 0f);
        else picker.Nudge(0f, held.X * 0.6f * dt, -held.Y * 0.6f * dt);
    }

    private void CollectFocusables()
    {
        _focusables.Clear();
        _backs.Clear();
        _coverSeen = false;
        for (int ci = FirstInputCanvas(); ci < _canvases.Count; ci++)
            if (_canvases[ci].IsActiveAndEnabled) Collect(_canvases[ci].GameObject);
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveSelf) return;
        var rect = o.GetComponent<UIRect>();
        if (rect is not null && IsCover(o, rect))
        {
            // Whatever was drawn before a full-screen picture is under it.
            _focusables.Clear();
            _backs.Clear();
            _coverSeen = true;
        }
        if (rect is not null)
        {
            if (o.GetComponent<Button>() is { Enabled: true, Interactable: true } b)
            {
                _focusables.Add(b);
                if (b.IsBack) _backs.Add(b);
            }
            else if (o.GetComponent<Slider>() is { Enabled: true, Interactable: true } s) _focusables.Add(s);
            else if (o.GetComponent<ColorPicker>() is { Enabled: true, Interactable: true } cp) _focusables.Add(cp);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private bool IsCover(GameObject o, UIRect rect)
    {
        var img = o.GetComponent<Image>();
        if (img is null || !img.Enabled || !img.RaycastTarget || img.Color.A <= 0.01f) return false;
        var r = rect.CanvasRect;
        return r.X <= 1f && r.Y <= 1f && r.Right >= CanvasWidth - 1f && r.Bottom >= CanvasHeight - 1f;
    }

    private static Rect RectOf(Component c) => c.GetComponent<UIRect>()?.CanvasRect ?? default;

    private Component? FirstInReadingOrder()
    {
        Component? best = null;
        foreach (var c in _focusables)
            if (best is null || ReadingOrder(c, best) < 0) best = c;
        return best;
    }

    private static int ReadingOrder(Component a, Component b)
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        int row = MathF.Round(ra.Y / 24f).CompareTo(MathF.Round(rb.Y / 24f));
        return row != 0 ? row : ra.X.CompareTo(rb.X);
    }

    private Component? InReadingOrder(int step)
    {
        _focusables.Sort(static (a, b) => ReadingOrder(a, b));
        int i = _focused is null ? (step > 0 ? -1 : 0) : _focusables.IndexOf(_focused);
        i = ((i + step) % _focusables.Count + _focusables.Count) % _focusables.Count;
        return _focusables[i];
    }

    private Component? Nearest(Vector2 p)
    {
        Component? best = null;
        float bestD = float.MaxValue;
        foreach (var c in _focusables)
        {
            float d = Vector2.DistanceSquared(RectOf(c).Center, p);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// The control to go to from the focus in a direction: the nearest one whose centre lies that way, with a
    /// sideways offset counting three times its distance (so a row's neighbour beats a closer control one row off).
    /// </summary>
    private Component? Toward(Vector2 dir)
    {
        if (_focused is null) return null;
        var from = RectOf(_focused);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _focusables)
        {
            if (c == _focused) continue;
            var r = RectOf(c);
            var d = r.Center - from.Center;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Wholly past the focus's middle that way: a taller neighbour in the same row is not "above".
            bool beyond = dir.X > 0 ? r.X >= from.Center.X : dir.X < 0 ? r.Right <= from.Center.X
                : dir.Y > 0 ? r.Y >= from.Center.Y : r.Bottom <= from.Center.Y;
            if (!beyond) continue;
            float gap, side;
            if (dir.X != 0f)
            {
                gap = MathF.Max(0f, dir.X > 0 ? r.X - from.Right : from.X - r.Right);
                side = IntervalGap(from.Y, from.Bottom, r.Y, r.Bottom);
            }
            else
            {
                gap = MathF.Max(0f, dir.Y > 0 ? r.Y - from.Bottom : from.Y - r.Bottom);
                side = IntervalGap(from.X, from.Right, r.X, r.Right);
            }
            float offset = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = gap + along * 0.1f + side * 3f + offset * 0.05f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static float IntervalGap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>Scrolls the lists the control sits in so that it shows whole.</summary>
    private static void ScrollIntoView(GameObject o, UIRect rect)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<LayoutGroup>() is not { Scrollable: true } g || p.GetComponent<UIRect>() is not { } pr) continue;
            var view = pr.CanvasRect;
            var r = rect.CanvasRect;
            float lo, hi, vlo, vhi;
            if (g.Direction == LayoutDirection.Vertical) (lo, hi, vlo, vhi) = (r.Y, r.Bottom, view.Y + g.Padding, view.Bottom - g.Padding);
            else (lo, hi, vlo, vhi) = (r.X, r.Right, view.X + g.Padding, view.Right - g.Padding);
            if (lo < vlo) g.Scroll -= vlo - lo;
            else if (hi > vhi) g.Scroll += hi - vhi;
            g.Layout();
        }
    }
}
