using System.Globalization;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>The number beside a shop slider ("0.26 m", "7.5°"), rewritten only when the value changes.</summary>
public sealed class SliderReadout : Component
{
    /// <summary>The slider whose value is shown.</summary>
    public Slider? Slider;
    /// <summary>The label that shows it.</summary>
    public Label? Text;
    /// <summary>A .NET number format, for example "0.00 m".</summary>
    public string Format = "0.00";

    private Action<float>? _onChanged;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Slider is null || Text is null) return;
        _onChanged ??= Show;
        Slider.OnValueChanged.AddListener(_onChanged);
        Show(Slider.Value);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_onChanged is not null) Slider?.OnValueChanged.RemoveListener(_onChanged);
    }

    // Shops set their sliders while opening, before this readout (a child of the panel) is enabled;
    // a value set later arrives through the event.
    private void Show(float value)
    {
        if (Text is not null) Text.Text = value.ToString(Format, CultureInfo.InvariantCulture);
    }
}
