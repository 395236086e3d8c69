/*
 * Supplies the script commands for waiting, pressing buttons and keys, moving the pointer, driving
 * a gamepad, taking screenshots and checking texts and save values. A factory registered under the
 * command's name checks the arguments and builds a step object; the step's Tick then does the work
 * against the engine or the host in the ScriptContext. Tick returns Running when it needs another
 * call and Done when it is finished, and a step that cannot succeed throws ScriptStepFailed. Steps
 * that span several ticks keep their progress in their own fields and measure time from c.Now at
 * their first tick or at the press, not from when they were built.
 */
using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.UI;

namespace CamberCity.Desktop.Scripting;

/// <summary>The commands every script has; see docs/scripting.md.</summary>
internal static class BuiltInScriptCommands
{
    /// <summary>
    /// Only stores the factories; arguments are read when a factory is called, so a malformed
    /// command surfaces then and not here. Factories return a new step per call because many steps
    /// hold progress in fields and must not be shared. The registry passed in is handed back so
    /// that calls can be chained.
    /// </summary>
    public static ScriptCommandRegistry AddTo(ScriptCommandRegistry r)
    {
        r.Register("wait", "wait SECONDS", a =>
        {
            a.Expect(1, 1, "wait SECONDS");
            return new WaitStep(a.Seconds(0));
        });
        r.Register("click", "click \"Button label\"", a =>
        {
            a.Expect(1, 1, "click \"Button label\"");
            return new ClickStep(a.Text(0));
        });
        r.Register("wait-until-button", "wait-until-button \"Button label\" [TIMEOUT]", a =>
        {
            a.Expect(1, 2, "wait-until-button \"Button label\" [TIMEOUT]");
            // Expect has already limited the count to one or two, so the only question is whether
            // the timeout was given; without it the step waits 10 seconds.
            return new WaitUntilStep(a.Text(0), a.Count > 1 ? a.Seconds(1) : 10f, button: true);
        });
        r.Register("key", "key down|up|tap KEY", a =>
        {
            a.Expect(2, 2, "key down|up|tap KEY");
            // The action comes first and the key second, as in "key tap W", so the key is argument
            // 1 and the action argument 0.
            var key = a.Key(1);
            return a.Text(0).ToLowerInvariant() switch
            {
                "down" => new KeyStep(key, KeyAction.Down),
                "up" => new KeyStep(key, KeyAction.Up),
                "tap" => new KeyStep(key, KeyAction.Tap),
                _ => throw a.Error($"key takes down, up or tap, not '{a.Text(0)}'"),
            };
        });
        r.Register("hold", "hold KEY SECONDS", a =>
        {
            a.Expect(2, 2, "hold KEY SECONDS");
            return new HoldStep(a.Key(0), a.Seconds(1));
        });
        r.Register("screenshot", "screenshot FILE.png", a =>
        {
            a.Expect(1, 1, "screenshot FILE.png");
            // The path is made absolute when the step is built, so a relative name resolves
            // against the working directory of that moment and not of the later tick.
            return new ScreenshotStep(Path.GetFullPath(a.Text(0)));
        });
        r.Register("expect-text", "expect-text \"text\"", a =>
        {
            a.Expect(1, 1, "expect-text \"text\"");
            return new ExpectTextStep(a.Text(0), present: true);
        });
        r.Register("expect-no-text", "expect-no-text \"text\"", a =>
        {
            a.Expect(1, 1, "expect-no-text \"text\"");
            return new ExpectTextStep(a.Text(0), present: false);
        });
        r.Register("wait-until-text", "wait-until-text \"text\" [TIMEOUT]", a =>
        {
            a.Expect(1, 2, "wait-until-text \"text\" [TIMEOUT]");
            return new WaitUntilStep(a.Text(0), a.Count > 1 ? a.Seconds(1) : 10f, button: false);
        });
        r.Register("expect-key", "expect-key KEY VALUE", a =>
        {
            a.Expect(2, 2, "expect-key KEY VALUE");
            return new ExpectKeyStep(a.Text(0), a.Text(1));
        });
        r.Register("mouse", "mouse move X Y | mouse down [BUTTON] | mouse up [BUTTON] | mouse drag X1 Y1 X2 Y2 SECONDS", MouseStep.Create);
        r.Register("scroll", "scroll NOTCHES", a =>
        {
            a.Expect(1, 1, "scroll NOTCHES");
            return new ScrollStep(a.Float(0, "notches"));
        });
        r.Register("pad", "pad down|up|tap BUTTON | pad stick left|right X Y | pad trigger left|right VALUE", PadStep.Create);
        r.Register("quit", "quit", a =>
        {
            a.Expect(0, 0, "quit");
            return new QuitStep();
        });
        return r;
    }
}

internal sealed class WaitStep(float seconds) : IScriptStep
{
    /// <summary>
    /// NaN marks a step that has not ticked yet; zero would not do, since it can be a real clock
    /// reading.
    /// </summary>
    private float _start = float.NaN;

    public StepStatus Tick(ScriptContext c)
    {
        // The clock starts on the first tick, so time spent in earlier steps does not count. "wait
        // 0" finishes on that same tick, because 0 is already at least -0.0001.
        if (float.IsNaN(_start)) _start = c.Now;
        // A tenth of a millisecond of slack, so 0.5 s at a fixed 1/60 s lands on frame 30 and not 31.
        return c.Now - _start >= seconds - 1e-4f ? StepStatus.Done : StepStatus.Running;
    }
}

/// <summary>
/// Looks the button up when ticked and makes a single attempt; a button that appears later needs
/// wait-until-button before this step.
/// </summary>
internal sealed class ClickStep(string label) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var button = c.Engine.Ui.FindButton(label);
        // Failed actions use the plain constructor, while unmet checks in the waiting and
        // expecting steps go through ScriptStepFailed.Expectation; keep the two apart when adding
        // steps.
        if (button is null) throw new ScriptStepFailed($"no visible button labelled \"{label}\" ({ScriptUi.DescribeButtons(c)})");
        if (!button.Click()) throw new ScriptStepFailed($"the button \"{label}\" did not take the click");
        return StepStatus.Done;
    }
}

internal sealed class WaitUntilStep(string text, float timeout, bool button) : IScriptStep
{
    private float _start = float.NaN;

    public StepStatus Tick(ScriptContext c)
    {
        if (float.IsNaN(_start)) _start = c.Now;
        bool found = button ? c.Engine.Ui.FindButton(text) is not null : c.Engine.Ui.AnyTextContains(text);
        // Success is tested before the deadline, so something that shows up on the very tick the
        // time runs out still passes, and a timeout of 0 means exactly one look.
        if (found) return StepStatus.Done;
        if (c.Now - _start >= timeout)
            throw ScriptStepFailed.Expectation(button
                ? $"no button \"{text}\" appeared within {timeout:0.##} s ({ScriptUi.DescribeButtons(c)})"
                : $"the text \"{text}\" did not appear within {timeout:0.##} s");
        return StepStatus.Running;
    }
}

/// <summary>
/// Checks once, on one tick, without waiting. The step passes when found equals present, so one
/// class serves both expect-text and expect-no-text.
/// </summary>
internal sealed class ExpectTextStep(string text, bool present) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        bool found = c.Engine.Ui.AnyTextContains(text);
        if (found != present)
            throw ScriptStepFailed.Expectation(present ? $"no visible text contains \"{text}\"" : $"a visible text contains \"{text}\"");
        return StepStatus.Done;
    }
}

internal sealed class ExpectKeyStep(string key, string expected) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var store = c.Engine.Store;
        // Without this test a missing key would fail both type probes below, as each returns its
        // two differing defaults, and end up being read as a string.
        if (!store.HasKey(key)) throw ScriptStepFailed.Expectation($"the save has no key '{key}' (expected {expected})");
        // The store answers a read of another type with the default, so two different defaults tell the type apart.
        string actual;
        // A stored int 7 answers 7 to both reads, so it is an int; a stored float answers 0 and 1.
        // Ints are then compared as text, so "7" matches but "7.0" does not.
        if (store.GetInt(key, 0) == store.GetInt(key, 1)) actual = store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
        else if (store.GetFloat(key, 0f) == store.GetFloat(key, 1f))
        {
            float f = store.GetFloat(key);
            // The tolerance is relative above 1 and absolute below it: expecting 250 accepts about
            // 0.025 either way, expecting 0.2 accepts 0.0001. When it does not match, or the
            // expected value is no number, the text comparison below decides and supplies the
            // message.
            if (float.TryParse(expected, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var e) && MathF.Abs(e - f) <= 1e-4f * MathF.Max(1f, MathF.Abs(e)))
                return StepStatus.Done;
            actual = f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }
        else actual = store.GetString(key);
        if (actual != expected) throw ScriptStepFailed.Expectation($"the save key '{key}' is {actual}, expected {expected}");
        return StepStatus.Done;
    }
}

internal enum KeyAction { Down, Up, Tap }

internal sealed class KeyStep(Key key, KeyAction action) : IScriptStep
{
    /// <summary>
    /// Set between the two ticks of a tap and cleared at its end, so the same step can run again;
    /// down and up do not use it.
    /// </summary>
    private bool _pressed;

    public StepStatus Tick(ScriptContext c)
    {
        switch (action)
        {
            case KeyAction.Down:
                c.Engine.Input.SetKey(key, true);
                return StepStatus.Done;
            case KeyAction.Up:
                c.Engine.Input.SetKey(key, false);
                return StepStatus.Done;
            default:
                // Down for one whole frame, up the next, as a quick press would be.
                if (!_pressed)
                {
                    c.Engine.Input.SetKey(key, true);
                    _pressed = true;
                    return StepStatus.Running;
                }
                c.Engine.Input.SetKey(key, false);
                _pressed = false;
                return StepStatus.Done;
        }
    }
}

internal sealed class HoldStep(Key key, float seconds) : IScriptStep
{
    private float _start = float.NaN;

    public StepStatus Tick(ScriptContext c)
    {
        if (float.IsNaN(_start))
        {
            _start = c.Now;
            c.Engine.Input.SetKey(key, true);
            // Returns before looking at the duration, so even "hold W 0" keeps the key down until
            // the next tick.
            return StepStatus.Running;
        }
        // Uses the same slack as WaitStep: at a fixed 1/60 s, 0.5 seconds releases the key on the
        // 30th tick after the press.
        if (c.Now - _start < seconds - 1e-4f) return StepStatus.Running;
        c.Engine.Input.SetKey(key, false);
        _start = float.NaN;
        return StepStatus.Done;
    }
}

internal sealed class ScreenshotStep(string path) : IScriptStep
{
    /// <summary>
    /// Guards against asking again on each tick while the host is still working on the picture.
    /// </summary>
    private bool _asked;

    public StepStatus Tick(ScriptContext c)
    {
        if (!_asked)
        {
            c.Host.RequestScreenshot(path);
            _asked = true;
            return StepStatus.Running;
        }
        // A null result means the picture is not finished, so the step keeps polling; it has no
        // timeout of its own. The earliest look at the result is the tick after the request.
        if (c.Host.ScreenshotResult is not { } result) return StepStatus.Running;
        _asked = false;
        if (!result.ok) throw new ScriptStepFailed($"screenshot {path} could not be written: {result.error}");
        return StepStatus.Done;
    }
}

internal sealed class ScrollStep(float notches) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        c.Engine.Input.AddScroll(notches);
        return StepStatus.Done;
    }
}

internal sealed class QuitStep : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        c.Engine.Quit();
        return StepStatus.Done;
    }
}

internal sealed class MouseStep : IScriptStep
{
    private enum Kind { Move, Down, Up, Drag }

    private Kind _kind;
    private Vector2 _from, _to;
    private float _seconds;
    private PointerButton _button;
    private float _start = float.NaN;
    /// <summary>
    /// Used by drag only: 0 moves to the start, 1 presses, 2 glides, 3 releases. It goes back to 0
    /// after the release.
    /// </summary>
    private int _phase;

    public static IScriptStep Create(ScriptArgs a)
    {
        const string usage = "mouse move X Y | mouse down [left|right|middle] | mouse up [left|right|middle] | mouse drag X1 Y1 X2 Y2 SECONDS";
        // Must come before the switch, which reads argument 0; the exact count is checked per
        // action, since each form takes a different number.
        if (a.Count == 0) throw a.Error("mouse needs an action: " + usage);
        var s = new MouseStep();
        switch (a.Text(0).ToLowerInvariant())
        {
            case "move":
                a.Expect(3, 3, "mouse move X Y");
                s._kind = Kind.Move;
                s._to = new Vector2(a.Float(1, "x"), a.Float(2, "y"));
                break;
            case "down" or "up":
                a.Expect(1, 2, $"mouse {a.Text(0)} [left|right|middle]");
                s._kind = a.Text(0).Equals("down", StringComparison.OrdinalIgnoreCase) ? Kind.Down : Kind.Up;
                s._button = a.Count > 1 ? a.Enum<PointerButton>(1, "mouse button") : PointerButton.Left;
                break;
            case "drag":
                a.Expect(6, 6, "mouse drag X1 Y1 X2 Y2 SECONDS");
                s._kind = Kind.Drag;
                s._from = new Vector2(a.Float(1, "x1"), a.Float(2, "y1"));
                s._to = new Vector2(a.Float(3, "x2"), a.Float(4, "y2"));
                s._seconds = a.Seconds(5);
                break;
            default:
                throw a.Error($"unknown mouse action '{a.Text(0)}': {usage}");
        }
        return s;
    }

    public StepStatus Tick(ScriptContext c)
    {
        var input = c.Engine.Input;
        switch (_kind)
        {
            case Kind.Move:
                c.MovePointer(_to);
                return StepStatus.Done;
            case Kind.Down:
                input.SetPointerButton(_button, true);
                return StepStatus.Done;
            case Kind.Up:
                input.SetPointerButton(_button, false);
                return StepStatus.Done;
        }
        // Drag: move to the start, press, glide for the given time, release at the end, a frame each.
        switch (_phase)
        {
            case 0:
                c.MovePointer(_from);
                _phase = 1;
                return StepStatus.Running;
            case 1:
                input.SetPointerButton(PointerButton.Left, true);
                _start = c.Now;
                _phase = 2;
                return StepStatus.Running;
            case 2:
            {
                // The share of the glide done: 0.25 s into a 1 s drag gives a quarter of the way.
                // A duration of zero jumps straight to the end, which also avoids 0/0, a NaN that
                // would never reach 1.
                float t = _seconds <= 0f ? 1f : Math.Clamp((c.Now - _start) / _seconds, 0f, 1f);
                c.MovePointer(Vector2.Lerp(_from, _to, t));
                // The pointer is already at the end point here, and the release waits for the next
                // tick, so the button comes up there and not on the way.
                if (t >= 1f) _phase = 3;
                return StepStatus.Running;
            }
            default:
                input.SetPointerButton(PointerButton.Left, false);
                _phase = 0;
                return StepStatus.Done;
        }
    }
}

internal sealed class PadStep : IScriptStep
{
    private enum Kind { Down, Up, Tap, LeftStick, RightStick, LeftTrigger, RightTrigger }

    private Kind _kind;
    private PadButton _button;
    /// <summary>
    /// Holds both axes for a stick; a trigger uses X alone and leaves Y at 0.
    /// </summary>
    private Vector2 _value;
    private bool _pressed;

    public static IScriptStep Create(ScriptArgs a)
    {
        const string usage = "pad down|up|tap BUTTON | pad stick left|right X Y | pad trigger left|right VALUE";
        if (a.Count == 0) throw a.Error("pad needs an action: " + usage);
        var s = new PadStep();
        switch (a.Text(0).ToLowerInvariant())
        {
            case "down" or "up" or "tap":
                a.Expect(2, 2, $"pad {a.Text(0)} BUTTON");
                s._kind = a.Text(0).ToLowerInvariant() switch { "down" => Kind.Down, "up" => Kind.Up, _ => Kind.Tap };
                s._button = a.Enum<PadButton>(1, "pad button");
                // Count is a member of the enum, so its name parses like a button's and has to be
                // turned away by hand.
                if (s._button == PadButton.Count) throw a.Error("unknown pad button 'Count'");
                break;
            case "stick":
                a.Expect(4, 4, "pad stick left|right X Y");
                s._kind = Side(a) ? Kind.LeftStick : Kind.RightStick;
                // The axes are clamped separately and not normalised: "1.5 0" becomes 1 0, while
                // "1 1" stays as it is, with a length of about 1.41.
                s._value = new Vector2(Math.Clamp(a.Float(2, "x"), -1f, 1f), Math.Clamp(a.Float(3, "y"), -1f, 1f));
                break;
            case "trigger":
                a.Expect(3, 3, "pad trigger left|right VALUE");
                s._kind = Side(a) ? Kind.LeftTrigger : Kind.RightTrigger;
                s._value = new Vector2(Math.Clamp(a.Float(2, "value"), 0f, 1f), 0f);
                break;
            default:
                throw a.Error($"unknown pad action '{a.Text(0)}': {usage}");
        }
        return s;
    }

    /// <summary>
    /// True for left. Callers run Expect first, so argument 1 exists; any other word fails while
    /// the step is being built, before any input is touched.
    /// </summary>
    private static bool Side(ScriptArgs a) => a.Text(1).ToLowerInvariant() switch
    {
        "left" => true,
        "right" => false,
        _ => throw a.Error($"say left or right, not '{a.Text(1)}'"),
    };

    public StepStatus Tick(ScriptContext c)
    {
        var input = c.Engine.Input;
        // Marks a gamepad as present before any value is set; no pad step clears the flag again.
        input.HasGamepad = true;
        switch (_kind)
        {
            case Kind.Down: input.SetPad(_button, true); break;
            case Kind.Up: input.SetPad(_button, false); break;
            case Kind.Tap:
                if (!_pressed)
                {
                    input.SetPad(_button, true);
                    _pressed = true;
                    return StepStatus.Running;
                }
                input.SetPad(_button, false);
                _pressed = false;
                break;
            // Sticks and triggers are set once and not returned to rest by this step; a script
            // lets go with "pad stick left 0 0".
            case Kind.LeftStick: input.LeftStick = _value; break;
            case Kind.RightStick: input.RightStick = _value; break;
            case Kind.LeftTrigger: input.LeftTrigger = _value.X; break;
            case Kind.RightTrigger: input.RightTrigger = _value.X; break;
        }
        return StepStatus.Done;
    }
}

internal static class ScriptUi
{
    /// <summary>For error messages: the buttons a player could press right now.</summary>
    public static string DescribeButtons(ScriptContext c)
    {
        // The list is created per call, which is acceptable because the steps above build this
        // text only when they are about to fail.
        var buttons = c.Engine.Ui.VisibleButtons(new List<Button>());
        if (buttons.Count == 0) return "no buttons are visible";
        return "visible: " + string.Join(", ", buttons.Select(b => $"\"{b.LabelText}\""));
    }
}
