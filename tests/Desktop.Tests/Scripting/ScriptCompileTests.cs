/*
 * Covers script compilation, from refusing malformed lines to adding commands through a registry.
 * Loading parses and compiles the whole text without an engine, so the error tests need no game.
 * The registry test goes further: it compiles a command of its own, then runs the resulting step
 * in a ScriptWorld to show that it is ticked until done.
 */
using CamberCity.Desktop.Scripting;

namespace CamberCity.Desktop.Tests.Scripting;

/// <summary>A script is checked whole before the game starts: a typo on line 40 must not surface after a minute of play.</summary>
public class ScriptCompileTests
{
    [Theory]
    [InlineData("wait 1\nfly 3", 2, "unknown command 'fly'")]
    [InlineData("wait soon", 1, "seconds must be a number")]
    [InlineData("wait -1", 1, "cannot be negative")]
    [InlineData("wait", 1, "'wait' takes one argument")]
    [InlineData("click", 1, "'click' takes one argument")]
    [InlineData("key press W", 1, "down, up or tap")]
    [InlineData("key down Banana", 1, "unknown key 'Banana'")]
    [InlineData("hold W", 1, "'hold' takes 2 arguments")]
    [InlineData("\nmouse drag 1 2 3 0.5", 2, "'mouse' takes 6 arguments")]
    [InlineData("mouse wiggle", 1, "unknown mouse action")]
    [InlineData("mouse down thumb", 1, "unknown mouse button 'thumb'")]
    [InlineData("pad stick middle 0 1", 1, "left or right")]
    [InlineData("pad tap Count", 1, "unknown pad button")]
    [InlineData("wait-until-text \"x\" later", 1, "seconds must be a number")]
    [InlineData("quit now", 1, "'quit' takes 0 arguments")]
    [InlineData("walk-to", 1, "'walk-to' takes")]
    [InlineData("walk-to Car near", 1, "reach must be a number")]
    [InlineData("look 10", 1, "'look' takes 2 arguments")]
    [InlineData("wait-until-gear second", 1, "gear must be a number")]
    [InlineData("wait-until-broken", 1, "'wait-until-broken' takes")]
    [InlineData("mark", 1, "'mark' takes one argument")]
    public void BadLines_FailBeforeRunning_WithTheirLine(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load(text));
        Assert.Equal(line, e.Line);
        Assert.Equal(ExitCodes.ScriptError, e.ExitCode);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("W")]
    [InlineData("space")]
    [InlineData("Shift")]
    [InlineData("esc")]
    [InlineData("7")]
    [InlineData("F12")]
    [InlineData("Up")]
    public void KeyNames_ThatScriptsUse_AreKnown(string name) => Assert.True(ScriptKeys.TryParse(name, out _));

    [Fact]
    public void CommandsAddedToARegistry_CompileAndRun()
    {
        var registry = new ScriptCommandRegistry();
        int ran = 0;
        // The callback checks and reads the arguments at compile time, while the counter moves
        // only when the step is ticked.
        registry.Register("ping", "ping N", a =>
        {
            a.Expect(1, 1, "ping N");
            int n = (int)a.Float(0, "count");
            return new CountingStep(n, () => ran++);
        });

        var steps = registry.Compile(ScriptParser.Parse("ping 2"));
        Assert.Single(steps);
        // A new registry starts without the built-in commands, and registering in it leaves the
        // shared Default untouched.
        Assert.Throws<ScriptException>(() => registry.Compile(ScriptParser.Parse("wait 1")));
        Assert.True(ScriptCommandRegistry.Default.Contains("wait"));
        Assert.False(ScriptCommandRegistry.Default.Contains("ping"));

        using var world = new ScriptWorld();
        var runner = new ScriptRunner(steps);
        world.Run(runner);
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(2, ran);
    }

    private sealed class CountingStep(int times, Action tick) : IScriptStep
    {
        private int _left = times;

        public StepStatus Tick(ScriptContext context)
        {
            tick();
            // The count drops after the tick: with 2, the first call leaves 1 and returns Running,
            // the second leaves 0 and returns Done. A count of zero or less would still tick once.
            return --_left > 0 ? StepStatus.Running : StepStatus.Done;
        }
    }
}
