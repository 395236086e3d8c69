using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tuning;

/// <summary>
/// A shop's hint line that speaks to the way the player is working the colour picker: how to drag it with the
/// mouse, how to start it with Enter or A once the keys or the pad move the focus, and how to end it while it
/// moves (the prompt beside the car names the keys that move it).
/// </summary>
public sealed class PickerHint : Component
{
    public const string KeysText = "Enter or A, then arrows or the stick.";
    public const string EditingText = "Find the colour, then Enter or A.";

    public Label? hint;
    public ColorPicker? picker;
    /// <summary>What the hint says to a mouse player (the shop's own line).</summary>
    public string pointerText = "";

    /// <summary>The line the hint should show now.</summary>
    public string Wanted
    {
        get
        {
            var ui = Engine.Ui;
            if (picker is not null && ui.EditingPicker == picker) return EditingText;
            return ui.FocusVisible ? KeysText : pointerText;
        }
    }

    protected override void OnEnable() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (hint is null) return;
        var text = Wanted;
        if (!ReferenceEquals(hint.Text, text)) hint.Text = text;
    }
}
