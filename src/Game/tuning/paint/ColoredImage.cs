using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>The swatch beside a colour picker: shows the picked colour, fully opaque.</summary>
public sealed class ColoredImage : Component
{
    public Image? _handle;

    /// <summary>The picker whose colour the swatch follows.</summary>
    public ColorPicker? _colorSlider;

    public Color _color;

    // A shop sets its picker while opening; the swatch catches up when it is shown.
    protected override void OnEnable()
    {
        if (_handle is not null && _colorSlider is not null) SetColor();
    }

    public void SetColor()
    {
        if (_handle is null || _colorSlider is null)
        {
            Log.Warning($"ColoredImage on '{Name}': {(_handle is null ? "no image" : "no colour picker")} is set; the swatch stays as it is");
            return;
        }
        var c = _colorSlider.Color;
        _color = new Color(c.R, c.G, c.B, 1f);
        _handle.Color = _color;
    }
}
