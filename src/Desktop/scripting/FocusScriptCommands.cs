using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Desktop.Scripting;

/// <summary>
/// Commands for playing with the keyboard or the pad alone: check where the focus is, and walk it to a control with
/// Tab, with the arrow keys or with the d-pad, one press at a time, as such a player would.
/// </summary>
internal static class FocusScriptCommands
{
    public static ScriptCommandRegistry AddTo(ScriptCommandRegistry r)
    {
        r.Register("expect-focus", "expect-focus \"Label\"", a =>
        {
            a.Expect(1, 1, "expect-focus \"Label\"");
            return new ExpectFocusStep(a.Text(0));
        });
        r.Register("tab-to", "tab-to \"Label\" [PRESSES]", a =>
        {
            a.Expect(1, 2, "tab-to \"Label\" [PRESSES]");
            return new WalkFocusStep(a.Text(0), WalkBy.Tab, (int)a.FloatOr(1, "presses", 60f));
        });
        r.Register("arrows-to", "arrows-to \"Label\" [PRESSES]", a =>
        {
            a.Expect(1, 2, "arrows-to \"Label\" [PRESSES]");
            return new WalkFocusStep(a.Text(0), WalkBy.Arrows, (int)a.FloatOr(1, "presses", 30f));
        });
        r.Register("dpad-to", "dpad-to \"Label\" [PRESSES]", a =>
        {
            a.Expect(1, 2, "dpad-to \"Label\" [PRESSES]");
            return new WalkFocusStep(a.Text(0), WalkBy.DPad, (int)a.FloatOr(1, "presses", 30f));
        });
        return r;
    }

    /// <summary>What the focused control is called: a button's label, else its object's name.</summary>
    public static string FocusName(Component? c) => c switch
    {
        null => "(nothing)",
        Button b when b.LabelText.Length > 0 => b.LabelText,
        _ => c.GameObject.Name,
    };

    public static bool Names(Component c, string label) => FocusName(c) == label || c.GameObject.Name == label;
}

internal enum WalkBy { Tab, Arrows, DPad }

internal sealed class ExpectFocusStep(string label) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var ui = c.Engine.Ui;
        if (!ui.FocusVisible || ui.Focused is not { } f || !FocusScriptCommands.Names(f, label))
            throw ScriptStepFailed.Expectation($"the focus is not on \"{label}\" but on \"{(ui.FocusVisible ? FocusScriptCommands.FocusName(ui.Focused) : "(nothing shown)")}\"");
        return StepStatus.Done;
    }
}

/// <summary>
/// Presses Tab, or the arrow or d-pad direction that points from the focus towards the control (the other axis when
/// that one does not move it), a frame down and a frame up each, until the focus is on the control.
/// </summary>
internal sealed class WalkFocusStep(string label, WalkBy by, int presses) : IScriptStep
{
    private int _pressed;
    private bool _down;
    private Key _key;
    private PadButton _pad;
    private Component? _before;
    private bool _tryOther;
    private readonly List<string> _path = new();

    public StepStatus Tick(ScriptContext c)
    {
        var ui = c.Engine.Ui;
        var input = c.Engine.Input;
        if (_down)
        {
            if (by == WalkBy.DPad) input.SetPad(_pad, false);
            else input.SetKey(_key, false);
            _down = false;
            // A press that did not move the focus: next time the other axis.
            _tryOther = _pressed > 1 && ui.Focused == _before;
            return StepStatus.Running;
        }
        if (ui.FocusVisible && ui.Focused is { } f && FocusScriptCommands.Names(f, label)) return StepStatus.Done;
        if (_pressed >= presses)
            throw ScriptStepFailed.Expectation($"the focus did not reach \"{label}\" in {presses} presses; it went {string.Join(" > ", _path)}");
        _pressed++;
        _path.Add(FocusScriptCommands.FocusName(ui.Focused));
        _before = ui.Focused;
        if (by == WalkBy.Tab) _key = Key.Tab;
        else
        {
            var (dx, dy) = Towards(ui);
            bool horizontal = MathF.Abs(dx) >= MathF.Abs(dy);
            if (_tryOther) horizontal = !horizontal;
            if (by == WalkBy.DPad) _pad = horizontal ? (dx >= 0 ? PadButton.DPadRight : PadButton.DPadLeft) : (dy >= 0 ? PadButton.DPadDown : PadButton.DPadUp);
            else _key = horizontal ? (dx >= 0 ? Key.Right : Key.Left) : (dy >= 0 ? Key.Down : Key.Up);
        }
        if (by == WalkBy.DPad) input.SetPad(_pad, true);
        else input.SetKey(_key, true);
        _down = true;
        return StepStatus.Running;
    }

    private (float dx, float dy) Towards(UiSystem ui)
    {
        Component? target = null;
        foreach (var f in ui.Focusables)
            if (FocusScriptCommands.Names(f, label)) target = f;
        if (target is null || ui.Focused is null || !ui.FocusVisible) return (0f, 1f);
        var to = target.GetComponent<UIRect>()!.CanvasRect.Center;
        var from = ui.Focused.GetComponent<UIRect>()!.CanvasRect.Center;
        return (to.X - from.X, to.Y - from.Y);
    }
}
