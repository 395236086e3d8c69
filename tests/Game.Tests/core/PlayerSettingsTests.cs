/*
 * Checks how saved settings reach the engine through PlayerSettings.Apply. Each test fills a
 * store, builds a GameFixture on it, calls Apply and then reads the mix, the input, the screen and
 * the log. Window size, traffic density and draw distance are read through their own methods,
 * which take the store and the log. A missing value gives the default silently, while a damaged
 * one gives the default with a warning.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Input;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Tests.Core;

public class PlayerSettingsTests
{
    [Fact]
    public void A_save_without_settings_plays_with_the_defaults_and_gains_no_keys()
    {
        var store = new KeyValueStore();
        using var g = new GameFixture(store);
        PlayerSettings.Apply(g.Engine);
        Assert.Equal(1f, g.Engine.Mix.Master);
        Assert.Equal(1f, g.Engine.Mix.Effects);
        Assert.Equal(1f, g.Engine.Input.MouseSensitivity);
        Assert.False(g.Engine.Input.InvertLook);
        Assert.True(g.Engine.Screen.VSync);
        Assert.True(g.Engine.Screen.Shadows);
        // -1 stands for no usable stored size; a damaged value gives the same result below.
        Assert.Equal(-1, PlayerSettings.WindowSize(store, g.Log));
        Assert.Equal(PlayerSettings.DefaultTrafficDensity, PlayerSettings.TrafficDensity(store, g.Log));
        for (int i = 0; i < InputBindings.Count; i++)
            Assert.Equal(InputBindings.DefaultKey((InputAction)i), g.Engine.Input.Bindings.KeyOf((InputAction)i));
        // Neither Apply nor the readers may write a default into the save, so a player who has
        // changed nothing keeps an empty store.
        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// Each row is a key, a bad value and a short label that picks the check. The values are bad in
    /// different ways: out of range (7.5f), not a number, the wrong type (the int 3 where a float
    /// is kept), an unknown key name, or a name such as Escape that is refused as a binding.
    /// </summary>
    public static TheoryData<string, object, string> Damaged => new()
    {
        { SaveKeys.MasterVolume, 7.5f, "master" },
        { SaveKeys.MasterVolume, float.NaN, "master" },
        { SaveKeys.MasterVolume, "loud", "master" },
        { SaveKeys.EffectsVolume, -1f, "effects" },
        { SaveKeys.MouseSensitivity, 40f, "sensitivity" },
        { SaveKeys.MouseSensitivity, 3, "sensitivity" },
        { SaveKeys.VSync, 5, "vsync" },
        { SaveKeys.Shadows, "yes", "shadows" },
        { SaveKeys.WindowSize, 9, "window" },
        { SaveKeys.TrafficDensity, -2, "traffic" },
        { SaveKeys.DrawDistance, 1.5f, "distance" },
        { SaveKeys.KeyBindingPrefix + nameof(InputAction.Accelerate), "Banana", "accelerate" },
        { SaveKeys.KeyBindingPrefix + nameof(InputAction.Accelerate), "Escape", "accelerate" },
        { SaveKeys.KeyBindingPrefix + nameof(InputAction.Accelerate), 12, "accelerate" },
        { SaveKeys.PadBindingPrefix + nameof(InputAction.Handbrake), "Start", "pad" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_plays_as_the_default_says_so_and_is_mended(string key, object value, string what)
    {
        var store = new KeyValueStore();
        // The runtime type of the value picks the setter, so a wrong type is stored as that wrong
        // type and is not converted. Anything that is neither float nor int must be a string, or
        // the cast throws.
        switch (value)
        {
            case float f: store.SetFloat(key, f); break;
            case int n: store.SetInt(key, n); break;
            default: store.SetString(key, (string)value); break;
        }
        using var g = new GameFixture(store);
        PlayerSettings.Apply(g.Engine);
        var e = g.Engine;
        // The default branch is the "pad" row; a new label without a case of its own would end up
        // in that check too.
        switch (what)
        {
            case "master": Assert.Equal(1f, e.Mix.Master); break;
            case "effects": Assert.Equal(1f, e.Mix.Effects); break;
            case "sensitivity": Assert.Equal(1f, e.Input.MouseSensitivity); break;
            case "vsync": Assert.True(e.Screen.VSync); break;
            case "shadows": Assert.True(e.Screen.Shadows); break;
            case "window": Assert.Equal(-1, PlayerSettings.WindowSize(store, g.Log)); break;
            case "traffic": Assert.Equal(PlayerSettings.DefaultTrafficDensity, PlayerSettings.TrafficDensity(store, g.Log)); break;
            case "distance": Assert.Equal(PlayerSettings.DefaultDrawDistance, PlayerSettings.DrawDistance(store, g.Log)); break;
            case "accelerate": Assert.Equal(Key.W, e.Input.Bindings.KeyOf(InputAction.Accelerate)); break;
            default: Assert.Equal(PadButton.South, e.Input.Bindings.PadOf(InputAction.Handbrake)); break;
        }
        Assert.Contains(g.Log.Recent, l => l.StartsWith("[warning] settings: " + key, StringComparison.Ordinal));
        // Read again, it is quiet: the value was put right (or, for a window size, left for the player to choose).
        int warnings = g.Log.Recent.Count(l => l.StartsWith("[warning] settings:", StringComparison.Ordinal));
        PlayerSettings.Apply(e);
        Assert.Equal(warnings, g.Log.Recent.Count(l => l.StartsWith("[warning] settings:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_swapped_keys_load_as_swapped()
    {
        var store = new KeyValueStore();
        store.SetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Accelerate), "A");
        // W is the default key of Accelerate, so this entry taken alone would clash with it. It is
        // valid only together with the entry above, which moves Accelerate to A, so the bindings
        // have to be judged as a set.
        store.SetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.SteerLeft), "W");
        store.SetString(SaveKeys.PadBindingPrefix + nameof(InputAction.Recover), "None");
        using var g = new GameFixture(store);
        PlayerSettings.Apply(g.Engine);
        var b = g.Engine.Input.Bindings;
        Assert.Equal(Key.A, b.KeyOf(InputAction.Accelerate));
        Assert.Equal(Key.W, b.KeyOf(InputAction.SteerLeft));
        // "None" is a valid stored value that leaves the action without a pad button, so it must
        // not cause a warning.
        Assert.Null(b.PadOf(InputAction.Recover));
        Assert.DoesNotContain(g.Log.Recent, l => l.StartsWith("[warning] settings:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_clash_that_would_leave_an_action_without_a_key_puts_every_key_back()
    {
        var store = new KeyValueStore();
        store.SetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Accelerate), "Q");
        store.SetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Brake), "C");
        store.SetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Camera), "C");
        using var g = new GameFixture(store);
        PlayerSettings.Apply(g.Engine);
        var b = g.Engine.Input.Bindings;
        // Brake and Camera both ask for C, and one of them would end up without a key. The whole
        // set is reset, so Accelerate loses its Q too, although nothing else wanted it. The
        // defaults are also written back: the save then holds S for Brake and C for Camera.
        for (int i = 0; i < InputBindings.Count; i++)
            Assert.Equal(InputBindings.DefaultKey((InputAction)i), b.KeyOf((InputAction)i));
        Assert.Equal("C", store.GetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Camera)));
        Assert.Equal("S", store.GetString(SaveKeys.KeyBindingPrefix + nameof(InputAction.Brake)));
        Assert.Contains(g.Log.Recent, l => l.Contains("every key goes back to its default", StringComparison.Ordinal));
    }
}
