using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>
/// What the read-outs beside a control share: while shown, they follow the control's value event and write
/// the value into a label; a value set while hidden is shown when they are shown again.
/// </summary>
/// <typeparam name="T">The control's value type.</typeparam>
public abstract class Readout<T> : Component
{
    /// <summary>The label that shows the value.</summary>
    public Label? Text;

    private Action<T>? _onChanged;

    /// <summary>The control's value event, or null while no control is set.</summary>
    protected abstract ValueEvent<T>? Source { get; }

    /// <summary>The control's value now.</summary>
    protected abstract T Current { get; }

    /// <summary>Writes the value into <see cref="Text"/>.</summary>
    protected abstract void Show(T value);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var source = Source;
        if (source is null || Text is null) return;
        _onChanged ??= Show;
        source.AddListener(_onChanged);
        Show(Current);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_onChanged is not null) Source?.RemoveListener(_onChanged);
    }
}
