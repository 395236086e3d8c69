using System.Globalization;

namespace CamberCity.Platform.UI;

/// <summary>The number beside a shop slider ("0.26 m", "7.5°"), rewritten only when the value changes.</summary>
public sealed class SliderReadout : Readout<float>
{
    /// <summary>The slider whose value is shown.</summary>
    public Slider? Slider;

    /// <summary>A .NET number format, for example "0.00 m".</summary>
    public string Format = "0.00";

    /// <inheritdoc/>
    protected override ValueEvent<float>? Source => Slider?.OnValueChanged;

    /// <inheritdoc/>
    protected override float Current => Slider?.Value ?? 0f;

    // Shops set their sliders while opening, before this readout (a child of the panel) is enabled;
    // a value set later arrives through the event.
    /// <inheritdoc/>
    protected override void Show(float value)
    {
        if (Text is not null) Text.Text = value.ToString(Format, CultureInfo.InvariantCulture);
    }
}
