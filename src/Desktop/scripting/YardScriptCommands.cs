using System.Globalization;
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Desktop.Scripting;

/// <summary>
/// Script commands for playing on foot and at the wheel, and for lining a recording up with the play: walking the
/// walker somewhere with the keys and the mouse, waiting for a prop to break, for the walker to ride a platform or
/// for the car to reach a gear, and marking a moment on the clock.
/// </summary>
public static class YardScriptCommands
{
    public static ScriptCommandRegistry AddTo(ScriptCommandRegistry r)
    {
        r.Register("walk-to", "walk-to NAME [REACH] [TIMEOUT]", a =>
        {
            a.Expect(1, 3, "walk-to NAME [REACH] [TIMEOUT]");
            return new WalkToStep(a.Text(0), a.FloatOr(1, "reach", 2.5f), a.Count > 2 ? a.Seconds(2) : 30f);
        });
        r.Register("look", "look RIGHT UP", a =>
        {
            a.Expect(2, 2, "look RIGHT UP");
            return new LookStep(a.Float(0, "degrees right"), a.Float(1, "degrees up"));
        });
        r.Register("wait-until-broken", "wait-until-broken NAME [TIMEOUT]", a =>
        {
            a.Expect(1, 2, "wait-until-broken NAME [TIMEOUT]");
            return new WaitUntilWorldStep(a.Text(0), a.Count > 1 ? a.Seconds(1) : 10f, WaitUntilWorldStep.Kind.Broken);
        });
        r.Register("wait-until-aboard", "wait-until-aboard NAME [TIMEOUT]", a =>
        {
            a.Expect(1, 2, "wait-until-aboard NAME [TIMEOUT]");
            return new WaitUntilWorldStep(a.Text(0), a.Count > 1 ? a.Seconds(1) : 10f, WaitUntilWorldStep.Kind.Aboard);
        });
        r.Register("wait-until-gear", "wait-until-gear GEAR [TIMEOUT]", a =>
        {
            a.Expect(1, 2, "wait-until-gear GEAR [TIMEOUT]");
            return new WaitUntilGearStep((int)a.Float(0, "gear"), a.Count > 1 ? a.Seconds(1) : 10f);
        });
        r.Register("mark", "mark LABEL", a =>
        {
            a.Expect(1, 1, "mark LABEL");
            return new MarkStep(a.Text(0));
        });
        return r;
    }

    internal static GameObject Named(ScriptContext c, string name) =>
        c.Engine.ActiveScene.Find(name) ?? throw new ScriptStepFailed($"there is no object named \"{name}\" in the scene");

    internal static GameObject Walker(ScriptContext c)
    {
        var walker = c.Engine.FindWithTag(GameManager.PlayerTag);
        if (walker?.GetComponent<CharacterControl>() is null) throw new ScriptStepFailed("nobody is on foot (no active walker tagged \"Player\")");
        return walker;
    }
}

/// <summary>Turns the walker towards the target with the mouse and holds W while he faces it, until he is within reach.</summary>
internal sealed class WalkToStep(string target, float reach, float timeout) : IScriptStep
{
    /// <summary>Most the mouse turns the walker in one frame, degrees: brisk, but a person's turn.</summary>
    private const float MaxTurn = 6f;

    private float _start = float.NaN;

    public StepStatus Tick(ScriptContext c)
    {
        if (float.IsNaN(_start)) _start = c.Now;
        var input = c.Engine.Input;
        var walker = YardScriptCommands.Walker(c);
        var goal = YardScriptCommands.Named(c, target).Transform.Position;
        var to = goal - walker.Transform.Position;
        to.Y = 0f;
        if (to.Length() <= reach)
        {
            input.SetKey(Key.W, false);
            return StepStatus.Done;
        }
        if (c.Now - _start >= timeout)
        {
            input.SetKey(Key.W, false);
            throw ScriptStepFailed.Expectation($"the walker did not reach \"{target}\" within {timeout:0.##} s ({to.Length():0.0} m short)");
        }
        var f = walker.Transform.Forward;
        // Headings grow to the left; the mouse to the right turns right.
        float err = MathUtil.Wrap360(Heading(to) - Heading(f) + 180f) - 180f;
        var control = walker.GetComponent<CharacterControl>()!;
        float dt = MathF.Max(1e-4f, c.Engine.Time.FrameDeltaTime);
        float degreesPerPixel = control.sensitivity * dt * input.PixelsToReference / 10f;
        if (degreesPerPixel > 0f)
            input.SetPointerPosition(input.PointerPosition + new Vector2(-Math.Clamp(err, -MaxTurn, MaxTurn) / degreesPerPixel, 0f));
        input.SetKey(Key.W, MathF.Abs(err) < 30f);
        return StepStatus.Running;
    }

    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
}

/// <summary>Moves the mouse as much as turns the walker's view so many degrees right and up, in one frame.</summary>
internal sealed class LookStep(float right, float up) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var control = YardScriptCommands.Walker(c).GetComponent<CharacterControl>()!;
        var input = c.Engine.Input;
        // The frame about to run takes as long as the last one (the host's fixed step, in scripted play).
        float dt = MathF.Max(1e-4f, c.Engine.Time.UnscaledDeltaTime);
        float degreesPerPixel = control.sensitivity * dt * input.PixelsToReference / 10f;
        if (degreesPerPixel <= 0f) return StepStatus.Done;
        input.SetPointerPosition(input.PointerPosition + new Vector2(right, -up) / degreesPerPixel);
        return StepStatus.Done;
    }
}

internal sealed class WaitUntilWorldStep(string target, float timeout, WaitUntilWorldStep.Kind kind) : IScriptStep
{
    public enum Kind { Broken, Aboard }

    private float _start = float.NaN;

    public StepStatus Tick(ScriptContext c)
    {
        if (float.IsNaN(_start)) _start = c.Now;
        var o = YardScriptCommands.Named(c, target);
        bool done;
        if (kind == Kind.Broken)
        {
            var item = o.GetComponent<DamageItem>() ?? throw new ScriptStepFailed($"\"{target}\" is not a breakable prop");
            done = item.IsBroken;
        }
        else done = c.Engine.FindWithTag(GameManager.PlayerTag) is { } walker && walker.Parent == o;
        if (done) return StepStatus.Done;
        if (c.Now - _start >= timeout)
            throw ScriptStepFailed.Expectation(kind == Kind.Broken
                ? $"\"{target}\" was still whole after {timeout:0.##} s"
                : $"the walker was not riding \"{target}\" within {timeout:0.##} s");
        return StepStatus.Running;
    }
}

/// <summary>
/// Waits until the car being driven is in the gear, counted from 1 for the first: the city car's gearbox, or the
/// arcade car's while someone sits in it.
/// </summary>
internal sealed class WaitUntilGearStep(int gear, float timeout) : IScriptStep
{
    private float _start = float.NaN;

    public StepStatus Tick(ScriptContext c)
    {
        if (float.IsNaN(_start)) _start = c.Now;
        int now = CurrentGear(c);
        if (now == gear) return StepStatus.Done;
        if (c.Now - _start >= timeout)
            throw ScriptStepFailed.Expectation($"the car was in gear {now}, not {gear}, after {timeout:0.##} s");
        return StepStatus.Running;
    }

    private static int CurrentGear(ScriptContext c)
    {
        if (c.Engine.FindWithTag(GameManager.PlayerTag)?.GetComponent<VehicleController>() is { } city) return city.Gear;
        var manager = c.Engine.FindObjectOfType<GameManager>();
        if (manager is { entered: true } && c.Engine.FindObjectOfType<VehicleAudio>() is { } arcade) return arcade.currentGear + 1;
        throw new ScriptStepFailed("nobody is driving a car");
    }
}

/// <summary>Writes "script mark LABEL at T s" to the log (which the console shows too): the script's clock, which is also the audio capture's.</summary>
internal sealed class MarkStep(string label) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        c.Engine.Log.Info($"script mark {label} at {c.Now.ToString("0.000", CultureInfo.InvariantCulture)} s");
        return StepStatus.Done;
    }
}
