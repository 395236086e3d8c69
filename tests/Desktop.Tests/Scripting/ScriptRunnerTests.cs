/*
 * Runs whole scripts against the small menu of ScriptWorld and checks what they did to the engine,
 * the save and the exit code. Each test builds its own world, which loads the menu and steps one
 * frame before any script starts. Run then alternates the runner's Tick with an engine step until
 * the script finishes, the engine is asked to quit or the frame limit is reached. Input tests read
 * the world's KeyRecorder, which notes the F and W keys and the pointer once per frame.
 */
using System.Numerics;
using CamberCity.Desktop.Scripting;

namespace CamberCity.Desktop.Tests.Scripting;

public class ScriptRunnerTests
{
    [Fact]
    public void ClickingAButton_ChangesWhatThePlayerReads_AndTheSave()
    {
        using var world = new ScriptWorld();
        // The click listener replaces "Ready" with "Started!" and raises the starts key from
        // nothing to 1, so the three lines after the click all depend on it having run.
        var runner = world.Run("""
            wait-until-button "Start"
            expect-text "Ready"
            click "Start"
            expect-text "Started!"
            expect-no-text "Ready"
            expect-key starts 1
            quit
            """);

        Assert.Equal(ExitCodes.Ok, runner.ExitCode);
        Assert.Null(runner.Error);
        Assert.True(world.Engine.IsQuitRequested);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void Wait_LetsThatMuchGameTimePass(float seconds)
    {
        using var world = new ScriptWorld();
        float before = world.Engine.Time.UnscaledTime;
        // The invariant culture writes 0.5 with a point; on a machine with a decimal comma the
        // script would otherwise read "0,5".
        var runner = world.Run($"wait {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\nquit");

        Assert.Equal(ExitCodes.Ok, runner.ExitCode);
        // The upper bound allows two and a half frames, about 0.042 s, over the asked time.
        float waited = world.Engine.Time.UnscaledTime - before;
        // The quit line takes the frame after the wait ends.
        Assert.InRange(waited, seconds, seconds + 2.5f * ScriptWorld.Dt);
    }

    /// <summary>
    /// The exit code depends on the kind of failure: an unmet expectation or a wait that times out
    /// gives ExpectationFailed, while a click on a button that is not there gives ScriptError. The
    /// line is the source line, so the last case fails at 3, after a blank and a comment.
    /// </summary>
    [Theory]
    [InlineData("wait 0.1\nexpect-text \"Finished\"", 2, ExitCodes.ExpectationFailed, "no visible text contains \"Finished\"")]
    [InlineData("expect-no-text \"Ready\"", 1, ExitCodes.ExpectationFailed, "a visible text contains \"Ready\"")]
    [InlineData("wait-until-text \"Never\" 0.5", 1, ExitCodes.ExpectationFailed, "did not appear within 0.5 s")]
    [InlineData("wait-until-button \"Buy\" 0.2", 1, ExitCodes.ExpectationFailed, "visible: \"Start\"")]
    [InlineData("expect-key starts 1", 1, ExitCodes.ExpectationFailed, "no key 'starts'")]
    [InlineData("click \"Start\"\nexpect-key starts 2", 2, ExitCodes.ExpectationFailed, "is 1, expected 2")]
    [InlineData("\n# comment\nclick \"Buy\"", 3, ExitCodes.ScriptError, "no visible button labelled \"Buy\" (visible: \"Start\")")]
    public void Failures_StopTheScript_WithLineAndExitCode(string script, int line, int exitCode, string reason)
    {
        using var world = new ScriptWorld();
        var runner = world.Run(script);

        Assert.True(runner.IsFinished);
        Assert.Equal(exitCode, runner.ExitCode);
        Assert.StartsWith($"script line {line}: ", runner.Error);
        Assert.Contains(reason, runner.Error);
    }

    [Fact]
    public void WaitUntilText_WaitsAcrossFrames_UntilTheTextAppears()
    {
        using var world = new ScriptWorld();
        // The label is fetched up front so the test can change its text while the script is
        // waiting.
        var label = world.Engine.Ui.Canvases[0].GameObject.Find("Status")!.GetComponent<CamberCity.Platform.UI.Label>()!;
        var runner = ScriptRunner.Load("wait-until-text \"Loaded\" 5\nquit");
        // Thirty frames are 0.5 s, well inside the 5 s limit, so the script must still be waiting
        // afterwards. The loop keeps the order that Run uses, script first and then the frame.
        for (int i = 0; i < 30; i++)
        {
            runner.Tick(world.Context);
            world.Engine.Step(ScriptWorld.Dt);
        }
        Assert.False(runner.IsFinished);
        label.Text = "Loaded";
        world.Run(runner);
        Assert.Equal(ExitCodes.Ok, runner.ExitCode);
    }

    [Fact]
    public void KeyTap_IsOneFrameDown_AndHoldKeepsTheKeyForItsTime()
    {
        using var world = new ScriptWorld();
        var runner = world.Run("key tap F\nhold W 1.0\nquit");
        Assert.Equal(ExitCodes.Ok, runner.ExitCode);

        var rec = world.Recorder!;
        // The recorder adds one entry per frame, so each count is a number of frames: the tap must
        // be seen down, pressed and released in exactly one frame each.
        Assert.Equal(1, rec.F.Count(f => f.down));
        Assert.Equal(1, rec.F.Count(f => f.pressed));
        Assert.Equal(1, rec.F.Count(f => f.released));
        int held = rec.W.Count(w => w);
        // One second at 1/60 s a frame is 60 frames, with one either way for rounding.
        Assert.InRange(held, 59, 61);
        Assert.False(world.Engine.Input.GetKey(CamberCity.Platform.Input.Key.W));
    }

    [Fact]
    public void MouseCommands_UseReferenceCanvasPixels()
    {
        using var world = new ScriptWorld();
        world.Engine.Ui.ScreenWidth = 1280;
        world.Engine.Ui.ScreenHeight = 720;
        var runner = world.Run("mouse move 960 540\nmouse drag 100 100 300 100 0.5\nquit");
        Assert.Equal(ExitCodes.Ok, runner.ExitCode);

        // The scale is 2/3, so the reference point (960, 540) lands on screen pixel (640, 360).
        float scale = 1280f / 1920f;
        var pointer = world.Recorder!.Pointer;
        Assert.Contains(new Vector2(960, 540) * scale, pointer);
        // The last recorded frame shows that the pointer stays where the drag ended.
        Assert.Equal(new Vector2(300, 100) * scale, pointer[^1]);
        // The drag glides: it passes points between its ends.
        Assert.Contains(pointer, p => p.X > 101 * scale && p.X < 299 * scale);
    }

    [Fact]
    public void MouseClickOnAButton_ClicksIt_AsThePlayerWould()
    {
        using var world = new ScriptWorld();
        // The button is 300×80 in the middle of the reference canvas.
        var runner = world.Run("mouse move 960 540\nmouse down\nmouse up\nexpect-text \"Started!\"\nquit");
        Assert.Equal(ExitCodes.Ok, runner.ExitCode);
    }

    [Fact]
    public void Screenshot_WaitsForTheHost_AndReportsAFailedWrite()
    {
        using var world = new ScriptWorld();
        var ok = world.Run("screenshot shots/menu.png\nquit");
        Assert.Equal(ExitCodes.Ok, ok.ExitCode);
        // The host is handed a full path, resolved against the working directory, and is asked
        // only once.
        Assert.Equal(Path.GetFullPath("shots/menu.png"), Assert.Single(world.Screenshots));

        // The flag has to be set before the run, because RequestScreenshot reads it at the moment
        // of the request. No quit line is needed: the failed write ends the script.
        using var failing = new ScriptWorld { ScreenshotsFail = true };
        var bad = failing.Run("screenshot out.png");
        Assert.Equal(ExitCodes.ScriptError, bad.ExitCode);
        Assert.Contains("disk full", bad.Error);
    }

    [Fact]
    public void AbandonedScript_ReportsTheLineItWasOn()
    {
        using var world = new ScriptWorld();
        var runner = world.Run("wait 0.1\nwait 100", maxFrames: 60);
        Assert.False(runner.IsFinished);
        runner.Abandon("the frames ran out");
        Assert.Equal(ExitCodes.ScriptError, runner.ExitCode);
        Assert.Equal("script line 2: the frames ran out", runner.Error);
    }

    [Fact]
    public void PadCommands_SetTheGamepadState()
    {
        using var world = new ScriptWorld();
        var runner = world.Run("pad stick left 0.5 -1\npad trigger right 0.75\npad down South\nquit");
        Assert.Equal(ExitCodes.Ok, runner.ExitCode);
        // The pad is read after the run, so the stick, trigger and button must hold their values
        // once their commands are done.
        var input = world.Engine.Input;
        Assert.True(input.HasGamepad);
        Assert.Equal(new Vector2(0.5f, -1f), input.LeftStick);
        Assert.Equal(0.75f, input.RightTrigger);
        Assert.True(input.GetPad(CamberCity.Platform.Input.PadButton.South));
    }
}
