using System.Globalization;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>The red, green and blue of a picker as 0..255, under the picker.</summary>
public sealed class ColorReadout : Readout<Color>
{
    /// <summary>The picker whose colour is shown.</summary>
    public ColorPicker? Picker;

    /// <inheritdoc/>
    protected override ValueEvent<Color>? Source => Picker?.OnValueChanged;

    /// <inheritdoc/>
    protected override Color Current => Picker?.Color ?? Color.Black;

    /// <inheritdoc/>
    protected override void Show(Color _)
    {
        if (Picker is null || Text is null) return;
        var (r, g, b) = Picker.Bytes;
        Text.Text = string.Create(CultureInfo.InvariantCulture, $"R {r}   G {g}   B {b}");
    }
}
