using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>
/// Gives keyboard and gamepad focus to a panel's main control each time the panel opens, so Enter or the pad's
/// south button presses it at once instead of after a walk through every control drawn before it.
/// </summary>
public sealed class FocusOnShow : Component
{
    /// <summary>The control that takes the focus when the object this sits on becomes active.</summary>
    public Component? Target;

    /// <summary>Hands the focus to <see cref="Target"/>, ring shown: a panel opening is a moment the keys act on.</summary>
    protected override void OnEnable()
    {
        if (Target is null)
        {
            Log.Warning($"'{Name}': a focus-on-show with no control to focus");
            return;
        }
        Engine.Ui.Focus(Target);
    }
}
