using System.Globalization;
using CamberCity.Platform.Input;

namespace CamberCity.Desktop.Scripting;

/// <summary>What a step says after a frame's turn.</summary>
public enum StepStatus
{
    /// <summary>Not finished: ask again next frame (the game keeps running meanwhile).</summary>
    Running,
    /// <summary>Finished: the next command starts next frame.</summary>
    Done,
}

/// <summary>
/// One running command. <see cref="Tick"/> is called once a frame, before the frame runs, until it says
/// <see cref="StepStatus.Done"/>. A step fails by throwing <see cref="ScriptStepFailed"/>.
/// </summary>
public interface IScriptStep
{
    StepStatus Tick(ScriptContext context);
}

/// <summary>Thrown by a step whose check failed or which cannot do its job; the runner adds the line number.</summary>
public sealed class ScriptStepFailed(string reason, int exitCode = ExitCodes.ScriptError) : Exception(reason)
{
    public int ExitCode { get; } = exitCode;

    public static ScriptStepFailed Expectation(string reason) => new(reason, ExitCodes.ExpectationFailed);
}

/// <summary>
/// The arguments of one command, with typed readers. Readers throw a <see cref="ScriptException"/> naming the
/// line, so a bad argument stops the script before the game starts.
/// </summary>
public sealed class ScriptArgs(ScriptLine line)
{
    public ScriptLine Line { get; } = line;
    public int Count => Line.Args.Count;

    public ScriptException Error(string reason) => new(Line.Number, reason);

    /// <summary>Checks the number of arguments against the usage text.</summary>
    public void Expect(int min, int max, string usage)
    {
        if (Count < min || Count > max) throw Error($"'{Line.Name}' takes {Describe(min, max)}: {usage}");
    }

    private static string Describe(int min, int max) => min == max
        ? (min == 1 ? "one argument" : $"{min} arguments")
        : $"{min} to {max} arguments";

    public string Text(int i) => Line.Args[i];

    public float Float(int i, string what)
    {
        if (!float.TryParse(Line.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error($"{what} must be a number, not '{Line.Args[i]}'");
        return v;
    }

    public float Seconds(int i)
    {
        float v = Float(i, "seconds");
        if (v < 0) throw Error($"seconds cannot be negative ({Line.Args[i]})");
        return v;
    }

    public float FloatOr(int i, string what, float fallback) => i < Count ? Float(i, what) : fallback;

    public Key Key(int i)
    {
        if (ScriptKeys.TryParse(Line.Args[i], out var k)) return k;
        throw Error($"unknown key '{Line.Args[i]}' (letters, digits, Space, Enter, Escape, Tab, Backspace, Shift, Ctrl, arrows Up/Down/Left/Right, F1..F12)");
    }

    public T Enum<T>(int i, string what) where T : struct, System.Enum
    {
        if (System.Enum.TryParse<T>(Line.Args[i], ignoreCase: true, out var v) && System.Enum.IsDefined(v)) return v;
        throw Error($"unknown {what} '{Line.Args[i]}' (one of {string.Join(", ", System.Enum.GetNames<T>())})");
    }
}

/// <summary>Builds the step for one line of a script; called when the script is loaded, so it checks the arguments.</summary>
public delegate IScriptStep ScriptCommandFactory(ScriptArgs args);

/// <summary>
/// Script commands by name. The built-in ones are in <see cref="Default"/>; code that knows the game (for example
/// a command that moves the player's car) registers more with <see cref="Register"/> before the host loads a script.
/// </summary>
public sealed class ScriptCommandRegistry
{
    private readonly Dictionary<string, (string usage, ScriptCommandFactory factory)> _commands = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The registry the host uses, filled with the built-in commands.</summary>
    public static ScriptCommandRegistry Default { get; } =
        FocusScriptCommands.AddTo(YardScriptCommands.AddTo(GameScriptCommands.AddTo(BuiltInScriptCommands.AddTo(new ScriptCommandRegistry()))));

    /// <summary>Adds or replaces a command. <paramref name="usage"/> is shown when its arguments are wrong, e.g. "wait SECONDS".</summary>
    public void Register(string name, string usage, ScriptCommandFactory factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.Any(char.IsWhiteSpace)) throw new ArgumentException("a command name is one word", nameof(name));
        _commands[name] = (usage, factory);
    }

    public bool Contains(string name) => _commands.ContainsKey(name);

    public IEnumerable<string> Names => _commands.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public string UsageOf(string name) => _commands.TryGetValue(name, out var c) ? c.usage : "";

    /// <summary>Turns parsed lines into steps, checking every line; throws <see cref="ScriptException"/> on the first bad one.</summary>
    public List<(ScriptLine line, IScriptStep step)> Compile(IEnumerable<ScriptLine> lines)
    {
        var steps = new List<(ScriptLine, IScriptStep)>();
        foreach (var line in lines)
        {
            if (!_commands.TryGetValue(line.Name, out var command))
                throw new ScriptException(line.Number, $"unknown command '{line.Name}' (known: {string.Join(", ", Names)})");
            steps.Add((line, command.factory(new ScriptArgs(line))));
        }
        return steps;
    }
}

/// <summary>Key names a script may use: the game's key names plus a few everyday spellings.</summary>
public static class ScriptKeys
{
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        switch (name.ToLowerInvariant())
        {
            case "shift": key = Key.LeftShift; return true;
            case "ctrl" or "control": key = Key.LeftControl; return true;
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "none" or "count": return false;
        }
        return System.Enum.TryParse(name, ignoreCase: true, out key) && System.Enum.IsDefined(key) && key is not (Key.None or Key.Count);
    }
}
