/*
 * Plays two stored scripts through a fresh headless game, one for the keyboard and one for the
 * pad, then inspects the save they leave. The scripts do the playing and their own checks, while
 * the test confirms the purchases, settings and quit request afterwards.
 */
using CamberCity.Desktop.Scripting;
using CamberCity.Desktop.Tests.Smoke;
using CamberCity.Game.Core;
using CamberCity.Platform.Input;

namespace CamberCity.Desktop.Tests.Scripting;

/// <summary>A new game played through with the keyboard alone and with the pad alone, headless, from the boot screen on.</summary>
public class MouselessPlayTests
{
    private static string Script(string name) => File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "docs", "scripts", name));

    [Theory]
    [InlineData("keyboard-only.txt", 12)]
    [InlineData("pad-only.txt", 8)]
    public void A_car_bought_painted_and_driven_then_a_volume_and_a_binding_changed_and_quit_from_the_pause(string script, int shots)
    {
        using var game = ScriptWorld.Game();
        var runner = game.Run(Script(script), maxFrames: 60 * 120);
        Assert.True(runner.ExitCode == ExitCodes.Ok, runner.Error);
        Assert.Equal(shots, game.Screenshots.Count);
        // The run loop ends once the script finishes, without stepping that frame, so one more
        // step lets the game act on the last input.
        game.Engine.Step(ScriptWorld.Dt);
        Assert.True(game.Engine.IsQuitRequested, "Quit in the pause menu did not close the game");
        var store = game.Engine.Store;
        // The second car and the paint were paid for: 2,000 - 1,500 - 400.
        Assert.Equal(100, store.GetInt(SaveKeys.Money));
        Assert.True(store.HasKey(SaveKeys.PerCar(1, SaveKeys.BodyRed)));
        Assert.True(store.HasKey(script.StartsWith("pad", StringComparison.Ordinal) ? SaveKeys.EffectsVolume : SaveKeys.MusicVolume));
        // Key and pad bindings are joined into one string, so a change to either passes, whichever
        // device the script used.
        Assert.NotEqual(InputBindings.DefaultKey(InputAction.Camera).ToString() + InputBindings.DefaultPad(InputAction.Camera),
            store.GetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Camera)) + store.GetString(SaveKeys.PadBindingPrefix + nameof(InputAction.Camera)));
    }
}
