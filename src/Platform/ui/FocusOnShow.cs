using CamberCity.Platform.Objects;

namespace CamberCity.Platform.UI;

/// <summary>
/// Gives keyboard and gamepad focus to a panel's main control each time the panel opens, so Enter or the pad's
/// south button presses it at once instead of after a walk through every control drawn before it. The focus is
/// taken on the panel's first frame shown, not the moment it turns on: a panel that a scene's start turns on and off
/// again within the frame (built shown, hidden by its controller) takes nothing, and leaves no ring on whatever lies
/// nearest it.
/// </summary>
public sealed class FocusOnShow : Component
{
    /// <summary>The control that takes the focus when the object this sits on becomes active.</summary>
    public Component? Target;

    private bool _pending;

    /// <summary>The panel turned on: the focus goes to it on its first frame shown.</summary>
    protected override void OnEnable() => _pending = true;

    /// <summary>Turned off before that frame came: nothing to focus.</summary>
    protected override void OnDisable() => _pending = false;

    /// <summary>Hands the focus to <see cref="Target"/>, ring shown: a panel opening is a moment the keys act on.</summary>
    protected override void Update()
    {
        if (!_pending) return;
        _pending = false;
        if (Target is null)
        {
            Log.Warning($"'{Name}': a focus-on-show with no control to focus");
            return;
        }
        Engine.Ui.Focus(Target);
    }
}
