using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>
/// A colour picker: a saturation/value square on the left of its rectangle and a hue bar on the right.
/// Dragging in either, or the gamepad's right stick (square) and shoulders (hue) while it is shown, moves
/// the colour and tells the listeners. Setting <see cref="Color"/> from code tells them only when the
/// colour really changes.
/// </summary>
public sealed class ColorPicker : Component
{
    /// <summary>Width of the hue bar as a share of the picker's height.</summary>
    public const float HueBarShare = 0.14f;
    /// <summary>Space between the square and the hue bar, in reference pixels.</summary>
    public const float Gap = 16f;

    private float _h, _s = 1f, _v = 1f;
    private Color _color = Color.Red;

    /// <summary>Raised with the new colour whenever the colour changes.</summary>
    public ValueEvent<Color> OnValueChanged { get; } = new();
    /// <summary>Whether the pointer and the gamepad can move the colour; true by default.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The hue, 0..1.</summary>
    public float Hue => _h;
    /// <summary>The saturation, 0..1.</summary>
    public float Saturation => _s;
    /// <summary>The brightness (value), 0..1.</summary>
    public float Brightness => _v;

    /// <summary>The colour; setting it moves the markers and tells the listeners only when the colour changes.</summary>
    public Color Color
    {
        get => _color;
        set => SetColor(value, notify: true);
    }

    /// <summary>Sets the colour without telling the listeners.</summary>
    public void SetColorWithoutNotify(Color c) => SetColor(c, notify: false);

    /// <summary>The three channels as 0..255, for the read-out under the picker.</summary>
    public (int r, int g, int b) Bytes => ((int)MathF.Round(_color.R * 255), (int)MathF.Round(_color.G * 255), (int)MathF.Round(_color.B * 255));

    private void SetColor(Color c, bool notify)
    {
        bool changed = !c.ApproximatelyEquals(_color);
        _color = c;
        c.ToHsv(out var h, out var s, out var v);
        // Greys and black have no hue of their own: keep the one the player had.
        if (s > 1e-4f && v > 1e-4f) _h = h;
        if (v > 1e-4f) _s = s;
        _v = v;
        if (changed && notify) OnValueChanged.Invoke(c);
    }

    private void SetHsv(float h, float s, float v)
    {
        _h = Math.Clamp(h, 0f, 1f);
        _s = Math.Clamp(s, 0f, 1f);
        _v = Math.Clamp(v, 0f, 1f);
        var c = Color.FromHsv(_h >= 1f ? 0.9999f : _h, _s, _v, _color.A);
        if (c.ApproximatelyEquals(_color)) return;
        _color = c;
        OnValueChanged.Invoke(c);
    }

    /// <summary>The square and the bar, on the canvas.</summary>
    public (Rect square, Rect hueBar) Areas
    {
        get
        {
            var r = GetComponent<UIRect>()?.CanvasRect ?? new Rect(0, 0, 300, 300);
            float bar = MathF.Max(24f, r.Height * HueBarShare);
            float side = MathF.Min(r.Height, r.Width - bar - Gap);
            return (new Rect(r.X, r.Y, side, r.Height), new Rect(r.X + side + Gap, r.Y, bar, r.Height));
        }
    }

    internal bool DragAt(Vector2 p, bool hue)
    {
        if (!Interactable) return false;
        var (sq, bar) = Areas;
        if (hue) SetHsv((p.Y - bar.Y) / MathF.Max(1f, bar.Height), _s, _v);
        else SetHsv(_h, (p.X - sq.X) / MathF.Max(1f, sq.Width), 1f - (p.Y - sq.Y) / MathF.Max(1f, sq.Height));
        return true;
    }

    /// <summary>Which part the point is over: 0 none, 1 the square, 2 the hue bar.</summary>
    internal int PartAt(Vector2 p)
    {
        var (sq, bar) = Areas;
        if (sq.Contains(p)) return 1;
        if (bar.Contains(p)) return 2;
        return 0;
    }

    /// <summary>Moves the hue, saturation and brightness by these amounts (keyboard and stick navigation); the hue wraps round.</summary>
    public void Nudge(float hue, float saturation, float brightness)
    {
        if (!Interactable || (hue == 0f && saturation == 0f && brightness == 0f)) return;
        SetHsv((_h + hue + 1f) % 1f, _s + saturation, _v + brightness);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Interactable) return;
        var stick = Input.RightStick;
        float dh = 0f;
        if (Input.GetPad(PadButton.RightShoulder)) dh += 1f;
        if (Input.GetPad(PadButton.LeftShoulder)) dh -= 1f;
        if (stick.LengthSquared() < 0.04f && dh == 0f) return;
        float dt = Time.UnscaledDeltaTime;
        SetHsv((_h + dh * 0.25f * dt + 1f) % 1f, _s + stick.X * 0.6f * dt, _v + stick.Y * 0.6f * dt);
    }
}
