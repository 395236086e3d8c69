using System.Globalization;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.UI;

/// <summary>The red, green and blue of a picker as 0..255, under the picker.</summary>
public sealed class ColorReadout : Component
{
    /// <summary>The picker whose colour is shown.</summary>
    public ColorPicker? Picker;
    /// <summary>The label that shows it.</summary>
    public Label? Text;

    private Action<Color>? _onChanged;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Picker is null || Text is null) return;
        _onChanged ??= Show;
        Picker.OnValueChanged.AddListener(_onChanged);
        Show(Picker.Color);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_onChanged is not null) Picker?.OnValueChanged.RemoveListener(_onChanged);
    }

    private void Show(Color _)
    {
        if (Picker is null || Text is null) return;
        var (r, g, b) = Picker.Bytes;
        Text.Text = string.Create(CultureInfo.InvariantCulture, $"R {r}   G {g}   B {b}");
    }
}
