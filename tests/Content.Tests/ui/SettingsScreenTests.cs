/*
 * Plays the settings page inside a headless garage game and checks that the player's changes reach
 * the mix, the bindings and the store. OpenSettings gets there through the pause menu, Bind
 * replays the click and key press of a rebind, and the tests then read the engine, the store and
 * the text on screen. Only the restart test writes a save file, in a folder made for that test
 * instance and removed by Dispose; the other two use a store created without a path.
 */
using CamberCity.Content.Scenes;
using CamberCity.Content.Tests.Garage;
using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;
using CamberCity.Testing;
using static CamberCity.Content.Tests.UI.FocusWalk;

namespace CamberCity.Content.Tests.UI;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder name
    /// and tests running side by side cannot meet in one save.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "camber-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsScreenTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind in the temp
    /// directory rather than failing a test that has already passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }


    /// <summary>
    /// Expects a running, unpaused game: Escape opens the pause menu and the button there leads to
    /// the settings. The returned component belongs to this one game, so a restarted game has to be
    /// asked again.
    /// </summary>
    private static SettingsMenu OpenSettings(HeadlessGame g)
    {
        Tap(g, Key.Escape);
        g.Press(PauseMenuBuilder.SettingsLabel);
        return g.Find("SettingsPanel").GetComponent<SettingsMenu>()!;
    }

    /// <summary>
    /// The buttons are indexed by the action's numeric value. A frame runs between the click and
    /// the key, so the key arrives while the screen is waiting for it. Acceptance is left to the
    /// caller to check: V is taken, W is refused.
    /// </summary>
    private static void Bind(HeadlessGame g, SettingsMenu menu, InputAction a, Key key)
    {
        Assert.True(menu.KeyButtons[(int)a].Click());
        g.Frames(1);
        Tap(g, key);
    }

    [Fact]
    public void Settings_changed_on_the_screen_are_there_after_a_restart()
    {
        string path = Path.Combine(_dir, "save.db");
        using (var log = new Log(console: false))
        using (var store = KeyValueStore.Open(path, log))
        using (var g = new GarageFixture(store: store))
        {
            var menu = OpenSettings(g);
            menu.MusicSlider!.Value = 0.3f;
            menu.MasterSlider!.Value = 0.6f;
            // The labels carry the present state, so finding "Shadows: On" also confirms the
            // starting value, and pressing it turns shadows off.
            g.Press("Screen");
            g.Press("Shadows: On");
            g.Press("Traffic: Busy");
            g.Press("Controls");
            g.Press("Invert look: Off");
            Bind(g, menu, InputAction.Camera, Key.V);
            Assert.True(g.TextShown("Camera view: V."));
            g.Frames(2);
        }
        // The first block has disposed its game, store and log, in that order. Everything here is
        // built anew on the same path, so only what reached the file can satisfy the checks.
        using (var log = new Log(console: false))
        using (var store = KeyValueStore.Open(path, log))
        using (var g = new GarageFixture(store: store))
        {
            var e = g.Engine;
            Assert.Equal(0.6f, e.Mix.Master, 3);
            Assert.Equal(0.3f, store.GetFloat(SaveKeys.MusicVolume), 3);
            Assert.Equal(0.3f, g.Find("Music").GetComponent<MusicLoop>()!.PlayerLevel, 3);
            Assert.False(e.Screen.Shadows);
            Assert.True(e.Input.InvertLook);
            Assert.Equal(Key.V, e.Input.Bindings.KeyOf(InputAction.Camera));
            Assert.Equal(0, PlayerSettings.TrafficDensity(store, g.Log));
            // The screen shows what was kept.
            var menu = OpenSettings(g);
            g.Press("Controls");
            Assert.Equal("V", menu.KeyButtons[(int)InputAction.Camera].LabelText);
            Assert.NotNull(e.Ui.FindButton("Invert look: On"));
        }
    }

    [Fact]
    public void A_binding_that_clashes_is_refused_on_the_screen_and_escape_gives_up_waiting()
    {
        using var g = new GarageFixture(store: new KeyValueStore());
        var menu = OpenSettings(g);
        g.Press("Controls");
        // W already drives Accelerate, so Camera must keep C, and nothing may be written under its
        // key in the store.
        Bind(g, menu, InputAction.Camera, Key.W);
        Assert.True(g.TextShown("W is already Accelerate: not changed."));
        Assert.Equal(Key.C, g.Engine.Input.Bindings.KeyOf(InputAction.Camera));
        Assert.False(g.Store.HasKey(SaveKeys.KeyBindingPrefix + nameof(InputAction.Camera)));
        // Waiting for a key, Escape gives up and neither goes back nor closes the menu.
        Assert.True(menu.KeyButtons[(int)InputAction.Recover].Click());
        g.Frames(1);
        Assert.Equal("Press a key…", menu.KeyButtons[(int)InputAction.Recover].LabelText);
        Tap(g, Key.Escape);
        Assert.True(g.TextShown("Nothing changed."));
        Assert.True(g.TextShown("SETTINGS"));
        Assert.Equal(Key.R, g.Engine.Input.Bindings.KeyOf(InputAction.Recover));
        // A pad button the menus need is refused too; Start gives up a pad wait without closing the pause.
        Assert.True(menu.PadButtons[(int)InputAction.Camera].Click());
        g.Frames(1);
        Tap(g, PadButton.DPadUp);
        Assert.True(g.TextShown("DPadUp belongs to the menus: not changed."));
        Assert.True(menu.PadButtons[(int)InputAction.Camera].Click());
        g.Frames(1);
        Tap(g, PadButton.Start);
        Assert.True(g.TextShown("SETTINGS"));
        // Then Escape goes back to the pause page, and again resumes.
        Tap(g, Key.Escape);
        Assert.True(g.TextShown("PAUSED"));
        Tap(g, Key.Escape);
        Assert.False(g.TextShown("PAUSED"));
        Assert.False(g.Engine.Time.IsHeld);
    }

    [Fact]
    public void The_volume_sliders_set_the_mix_the_host_plays_at()
    {
        using var g = new GarageFixture(store: new KeyValueStore());
        var menu = OpenSettings(g);
        // Focus goes straight to the slider, so the Left taps change its value. Five taps must end
        // at 0.75, which is 0.05 a tap down from a full slider.
        g.Engine.Ui.Focus(menu.EffectsSlider);
        for (int i = 0; i < 5; i++) Tap(g, Key.Left);
        Assert.Equal(0.75f, g.Engine.Mix.Effects, 3);
        Assert.Equal(0.75f, g.Store.GetFloat(SaveKeys.EffectsVolume), 3);
        // Behind the pause everything is silent; once resumed, music keeps its own level and the effects level covers the rest.
        var music = new Platform.Audio.AudioSource { IsMusic = true };
        // IsMusic is left unset here, so this source stands for the sounds the effects level
        // governs.
        var engine = new Platform.Audio.AudioSource();
        Assert.Equal(0f, g.Engine.Mix.GainFor(engine));
        // The first Escape returns from the settings to the pause page, the second resumes the
        // game.
        Tap(g, Key.Escape);
        Tap(g, Key.Escape);
        Assert.Equal(1f, g.Engine.Mix.GainFor(music), 3);
        Assert.Equal(0.75f, g.Engine.Mix.GainFor(engine), 3);
    }
}
