using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Desktop.Scripting;

/// <summary>What a script may ask of the host beyond the engine itself.</summary>
public interface IScriptHost
{
    /// <summary>Asks for the frame about to be drawn to be written to <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);

    /// <summary>Null while the requested screenshot is pending, then whether it was written (and why not).</summary>
    (bool ok, string error)? ScreenshotResult { get; }
}

/// <summary>Everything a step sees: the engine (time, input, UI, store) and the host.</summary>
public sealed class ScriptContext(Engine engine, IScriptHost host)
{
    public Engine Engine { get; } = engine;
    public IScriptHost Host { get; } = host;

    /// <summary>The clock scripts wait on: real (unscaled) game time as the host advances it.</summary>
    public float Now => Engine.Time.UnscaledTime;

    /// <summary>The pointer in reference-canvas pixels, as the last mouse command left it.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Moves the pointer to a point of the 1920×1080 reference canvas.</summary>
    public void MovePointer(Vector2 canvas)
    {
        Pointer = canvas;
        Engine.Input.SetPointerPosition(canvas * Engine.Ui.Scale);
    }

    internal readonly List<IScriptStep> Started = new();

    /// <summary>Where the last drive-to was headed: the next one keeps to the line from there.</summary>
    internal Vector2? LastDriveTarget { get; set; }

    /// <summary>
    /// Starts a step that runs alongside the rest of the script (its turn comes first every frame) until it says
    /// <see cref="StepStatus.Done"/> or the script ends; a failure in it fails the script at the line that started it.
    /// </summary>
    public void RunAlongside(IScriptStep step) => Started.Add(step);
}

/// <summary>
/// Runs a compiled script, one command at a time, a turn per frame before the frame runs.
/// The host reads <see cref="IsFinished"/> and <see cref="ExitCode"/>.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<(ScriptLine line, IScriptStep step)> _steps;
    private readonly List<(ScriptLine line, IScriptStep step)> _alongside = new();
    private int _index;

    public ScriptRunner(List<(ScriptLine line, IScriptStep step)> steps) => _steps = steps;

    /// <summary>Parses and checks a whole script; throws <see cref="ScriptException"/> with the line of the first problem.</summary>
    public static ScriptRunner Load(string text, ScriptCommandRegistry? registry = null) =>
        new((registry ?? ScriptCommandRegistry.Default).Compile(ScriptParser.Parse(text)));

    public bool IsFinished { get; private set; }

    /// <summary>0 once every command ran; 3 after a failed check; 4 after another error. Null while running.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>"script line N: reason" after a failure.</summary>
    public string? Error { get; private set; }

    /// <summary>Set by the quit command: the host should close the game.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The line of the command now running, or 0 when done.</summary>
    public int CurrentLine => _index < _steps.Count ? _steps[_index].line.Number : 0;

    public ScriptLine? Current => _index < _steps.Count ? _steps[_index].line : null;

    /// <summary>Gives the current command its turn for this frame.</summary>
    public void Tick(ScriptContext context)
    {
        if (IsFinished) return;
        if (_index >= _steps.Count)
        {
            Finish(ExitCodes.Ok, null);
            return;
        }
        for (int i = 0; i < _alongside.Count && !IsFinished; i++)
            if (TickOne(_alongside[i].line, _alongside[i].step, context)) _alongside.RemoveAt(i--);
        if (IsFinished) return;
        var (line, step) = _steps[_index];
        if (step is QuitStep) QuitRequested = true;
        bool done = TickOne(line, step, context);
        foreach (var started in context.Started) _alongside.Add((line, started));
        context.Started.Clear();
        if (done && !IsFinished)
        {
            _index++;
            if (QuitRequested || _index >= _steps.Count) Finish(ExitCodes.Ok, null);
        }
    }

    /// <summary>One step's turn; true when it is done. A failure finishes the script with the step's line.</summary>
    private bool TickOne(ScriptLine line, IScriptStep step, ScriptContext context)
    {
        try
        {
            return step.Tick(context) == StepStatus.Done;
        }
        catch (ScriptStepFailed f)
        {
            Finish(f.ExitCode, $"script line {line.Number}: {f.Message}");
        }
        catch (Exception e)
        {
            Finish(ExitCodes.ScriptError, $"script line {line.Number}: {line.Name} failed: {e.GetType().Name}: {e.Message}");
        }
        return false;
    }

    /// <summary>The frame limit ran out while the script still had work: that is a failure, not a pass.</summary>
    public void Abandon(string why)
    {
        if (IsFinished) return;
        Finish(ExitCodes.ScriptError, $"script line {CurrentLine}: {why}");
    }

    private void Finish(int code, string? error)
    {
        IsFinished = true;
        ExitCode = code;
        Error = error;
    }
}
