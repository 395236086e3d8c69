/*
 * Covers the rules for rebinding keys and pad buttons, and how InputState turns bindings, arrows
 * and pointer movement into actions and axes. A refused binding must give its reason and leave the
 * old one in place; an accepted one must take effect in the InputState that owns the bindings.
 */
using CamberCity.Platform.Input;

namespace CamberCity.Platform.Tests.Input;

public class BindingsTests
{
    /// <summary>
    /// The first two rows clash with another action's default, the others with keys reserved for
    /// the menus. Left is refused even for steering left.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Camera, Key.W, "W is already Accelerate")]
    [InlineData(InputAction.Accelerate, Key.Space, "Space is already Handbrake")]
    [InlineData(InputAction.Recover, Key.Escape, "Escape belongs to the menus")]
    [InlineData(InputAction.Recover, Key.Enter, "Enter belongs to the menus")]
    [InlineData(InputAction.SteerLeft, Key.Left, "Left belongs to the menus")]
    [InlineData(InputAction.Handbrake, Key.Tab, "Tab belongs to the menus")]
    public void A_key_another_action_or_the_menus_hold_is_refused_and_nothing_changes(InputAction action, Key key, string why)
    {
        var b = new InputBindings();
        int changes = 0;
        // Listeners must not be told of a change when the binding was refused.
        b.Changed += () => changes++;
        Assert.False(b.TryBindKey(action, key, out var refusal));
        Assert.Equal(why, refusal);
        Assert.Equal(InputBindings.DefaultKey(action), b.KeyOf(action));
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The reason uses display names, so North reads as "Y (north)" and Camera as "Camera view".
    /// </summary>
    [Theory]
    [InlineData(InputAction.Recover, PadButton.North, "Y (north) is already Camera view")]
    [InlineData(InputAction.Camera, PadButton.Start, "Start belongs to the menus")]
    [InlineData(InputAction.Camera, PadButton.DPadUp, "DPadUp belongs to the menus")]
    public void A_pad_button_another_action_or_the_menus_hold_is_refused(InputAction action, PadButton button, string why)
    {
        var b = new InputBindings();
        var before = b.PadOf(action);
        Assert.False(b.TryBindPad(action, button, out var refusal));
        Assert.Equal(why, refusal);
        Assert.Equal(before, b.PadOf(action));
    }

    [Fact]
    public void Every_default_is_its_own_and_bindable()
    {
        var b = new InputBindings();
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        // Casting the counter to InputAction relies on the actions being numbered from 0 without
        // gaps.
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var a = (InputAction)i;
            Assert.True(keys.Add(b.KeyOf(a)), $"{a} shares its key");
            Assert.False(InputBindings.IsReserved(b.KeyOf(a)));
            // An action may have no pad button, and a null must not count as shared between two
            // such actions.
            if (b.PadOf(a) is { } p)
            {
                Assert.True(pads.Add(p), $"{a} shares its pad button");
                Assert.False(InputBindings.IsReserved(p));
            }
        }
    }

    [Fact]
    public void The_input_follows_a_new_binding_and_the_old_key_goes_idle()
    {
        var input = new InputState();
        Assert.True(input.Bindings.TryBindKey(InputAction.Accelerate, Key.I, out _));
        Assert.True(input.Bindings.TryBindKey(InputAction.SteerLeft, Key.J, out _));
        // W was the default for Accelerate, so holding it now must move neither the action nor the
        // axis.
        input.SetKey(Key.W, true);
        Assert.False(input.GetAction(InputAction.Accelerate));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        input.SetKey(Key.I, true);
        input.SetKey(Key.J, true);
        Assert.True(input.GetAction(InputAction.Accelerate));
        Assert.True(input.GetActionDown(InputAction.Accelerate));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        // The arrows drive whatever the bindings say.
        input.SetKey(Key.J, false);
        // J is released first, so the value of 1 comes from the arrow alone.
        input.SetKey(Key.Right, true);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // The pause menu idles every action and axis.
        input.GameplaySuspended = true;
        Assert.False(input.GetAction(InputAction.Accelerate));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    /// <summary>
    /// A pointer distance of 120 gives 12 at sensitivity 1, a tenth of it. Moving towards larger y
    /// gives a negative Mouse Y unless the look is inverted: 120 at 0.5 gives 6 on X, and +6
    /// instead of -6 on Y.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 12f, -12f)]
    [InlineData(2f, false, 24f, -24f)]
    [InlineData(0.5f, true, 6f, 6f)]
    public void The_mouse_axes_carry_the_sensitivity_and_the_inverted_look(float sensitivity, bool invert, float x, float y)
    {
        var input = new InputState { MouseSensitivity = sensitivity, InvertLook = invert };
        input.SetPointerPosition(new System.Numerics.Vector2(120f, 120f));
        Assert.Equal(x, input.GetAxis("Mouse X"), 3);
        Assert.Equal(y, input.GetAxis("Mouse Y"), 3);
    }
}
