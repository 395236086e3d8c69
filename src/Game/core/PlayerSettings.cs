using System.Globalization;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Core;

/// <summary>
/// The player's settings, kept in the save under their own keys: sound levels, window and graphics, mouse and the
/// control bindings. Each is read with its default when missing, and a value that is out of its range, of the
/// wrong kind or names no key is taken as the default with one line in the log (and written back right). Applying
/// pushes them into the engine: levels into the mix, mouse and bindings into the input, window and shadows into
/// the screen settings the host follows.
/// </summary>
/// <remarks>The key "Resolution" is not one of them: it keeps the meaning the chase camera gives it.</remarks>
public static class PlayerSettings
{
    /// <summary>The window sizes the settings offer, in order.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>The draw distance levels as far-clip multipliers of a scene's own.</summary>
    public static readonly IReadOnlyList<float> DrawDistanceScale = [0.55f, 1f, 1.5f];
    public static readonly IReadOnlyList<string> DrawDistanceNames = ["Near", "Normal", "Far"];

    /// <summary>The traffic density levels as shares of the city's traffic cars.</summary>
    public static readonly IReadOnlyList<float> TrafficShare = [0f, 0.35f, 0.7f, 1f];
    public static readonly IReadOnlyList<string> TrafficNames = ["None", "Light", "Normal", "Busy"];

    public const int DefaultDrawDistance = 1;
    public const int DefaultTrafficDensity = 3;
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    /// <summary>Raised after a setting changed and was applied (components that keep a copy read it again).</summary>
    public static event Action? OnChanged;

    public static float MasterVolume(IKeyValueStore s, ILog log) => Level(s, log, SaveKeys.MasterVolume);
    public static float MusicVolume(IKeyValueStore s, ILog log) => Level(s, log, SaveKeys.MusicVolume);
    public static float EffectsVolume(IKeyValueStore s, ILog log) => Level(s, log, SaveKeys.EffectsVolume);

    /// <summary>The stored window size index, or -1 when none is stored (the size the game started with stays).</summary>
    public static int WindowSize(IKeyValueStore s, ILog log) =>
        s.HasKey(SaveKeys.WindowSize) ? Choice(s, log, SaveKeys.WindowSize, WindowSizes.Count, -1) : -1;

    public static bool FullScreen(IKeyValueStore s, ILog log) => Flag(s, log, SaveKeys.FullScreen, false);
    public static bool VSync(IKeyValueStore s, ILog log) => Flag(s, log, SaveKeys.VSync, true);
    public static bool Shadows(IKeyValueStore s, ILog log) => Flag(s, log, SaveKeys.Shadows, true);
    public static int DrawDistance(IKeyValueStore s, ILog log) => Choice(s, log, SaveKeys.DrawDistance, DrawDistanceScale.Count, DefaultDrawDistance);
    public static int TrafficDensity(IKeyValueStore s, ILog log) => Choice(s, log, SaveKeys.TrafficDensity, TrafficShare.Count, DefaultTrafficDensity);
    public static bool InvertLook(IKeyValueStore s, ILog log) => Flag(s, log, SaveKeys.InvertLook, false);

    public static float MouseSensitivity(IKeyValueStore s, ILog log)
    {
        if (!s.HasKey(SaveKeys.MouseSensitivity)) return 1f;
        if (s.TryGetFloat(SaveKeys.MouseSensitivity, out float v) && float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity) return v;
        return Damaged(s, log, SaveKeys.MouseSensitivity, 1f);
    }

    /// <summary>
    /// Reads every binding from the save into <paramref name="bindings"/>. The stored ones are bound first, then every
    /// action left without one takes its default where that is free; a damaged or clashing value is logged and
    /// replaced.
    /// </summary>
    public static void LoadBindings(IKeyValueStore s, ILog log, InputBindings bindings)
    {
        bindings.ClearAll();
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var a = (InputAction)i;
            string keyKey = SaveKeys.KeyBindingPrefix + a;
            if (s.HasKey(keyKey))
            {
                string text = s.GetString(keyKey, "");
                if (!Enum.TryParse<Key>(text, ignoreCase: false, out var k) || !Enum.IsDefined(k) || !bindings.TryBindKey(a, k, out _))
                    log.Warning($"settings: {keyKey} holds {s.Describe(keyKey)}, which is no key this action can take; its default is used");
            }
            string padKey = SaveKeys.PadBindingPrefix + a;
            if (s.HasKey(padKey))
            {
                string text = s.GetString(padKey, "");
                if (text != "None" && (!Enum.TryParse<PadButton>(text, ignoreCase: false, out var b) || !Enum.IsDefined(b) || !bindings.TryBindPad(a, b, out _)))
                    log.Warning($"settings: {padKey} holds {s.Describe(padKey)}, which is no pad button this action can take; its default is used");
            }
        }
        bool repaired = false;
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var a = (InputAction)i;
            if (bindings.KeyOf(a) == Key.None)
            {
                if (!bindings.TryBindKey(a, InputBindings.DefaultKey(a), out var why))
                {
                    // Its default went to another action: the stored keys cannot all stand, so none of them do.
                    log.Warning($"settings: {InputBindings.ActionName(a)} is left without a key ({why}); every key goes back to its default");
                    bindings.ResetToDefaults();
                    SaveBindings(s, bindings);
                    return;
                }
                repaired |= s.HasKey(SaveKeys.KeyBindingPrefix + a);
            }
            string padKey = SaveKeys.PadBindingPrefix + a;
            if (bindings.PadOf(a) is null && InputBindings.DefaultPad(a) is { } pad && !(s.HasKey(padKey) && s.GetString(padKey, "") == "None"))
            {
                bindings.TryBindPad(a, pad, out _);
                repaired |= s.HasKey(padKey);
            }
        }
        if (repaired) SaveBindings(s, bindings);
    }

    /// <summary>Writes every binding to the save.</summary>
    public static void SaveBindings(IKeyValueStore s, InputBindings bindings)
    {
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var a = (InputAction)i;
            s.SetString(SaveKeys.KeyBindingPrefix + a, bindings.KeyOf(a).ToString());
            s.SetString(SaveKeys.PadBindingPrefix + a, bindings.PadOf(a)?.ToString() ?? "None");
        }
    }

    /// <summary>Pushes every stored setting into the engine (at scene start and after every change).</summary>
    public static void Apply(Engine engine)
    {
        var s = engine.Store;
        var log = engine.Log;
        engine.Mix.Master = MasterVolume(s, log);
        engine.Mix.Effects = EffectsVolume(s, log);
        engine.Input.MouseSensitivity = MouseSensitivity(s, log);
        engine.Input.InvertLook = InvertLook(s, log);
        LoadBindings(s, log, engine.Input.Bindings);
        engine.Screen.VSync = VSync(s, log);
        engine.Screen.Shadows = Shadows(s, log);
        OnChanged?.Invoke();
    }

    /// <summary>Asks the host for the stored window size and mode (after the player changed either).</summary>
    public static void ApplyWindow(Engine engine)
    {
        var s = engine.Store;
        int size = WindowSize(s, engine.Log);
        bool full = FullScreen(s, engine.Log);
        var (w, h) = size >= 0 ? WindowSizes[size] : (engine.Screen.Width, engine.Screen.Height);
        engine.Screen.SetResolution(w, h, full);
    }

    private static float Level(IKeyValueStore s, ILog log, string key)
    {
        if (!s.HasKey(key)) return 1f;
        if (s.TryGetFloat(key, out float v) && float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        return Damaged(s, log, key, 1f);
    }

    private static bool Flag(IKeyValueStore s, ILog log, string key, bool defaultValue)
    {
        if (!s.HasKey(key)) return defaultValue;
        if (s.TryGetInt(key, out int v) && (v == SaveKeys.FlagSet || v == SaveKeys.FlagCleared)) return v == SaveKeys.FlagSet;
        log.Warning($"settings: {key} holds {s.Describe(key)}, which is neither on nor off; {(defaultValue ? "on" : "off")} is used");
        s.SetInt(key, defaultValue ? SaveKeys.FlagSet : SaveKeys.FlagCleared);
        return defaultValue;
    }

    private static int Choice(IKeyValueStore s, ILog log, string key, int count, int defaultValue)
    {
        if (!s.HasKey(key)) return defaultValue;
        if (s.TryGetInt(key, out int v) && v >= 0 && v < count) return v;
        log.Warning($"settings: {key} holds {s.Describe(key)}, which is not one of the {count.ToString(CultureInfo.InvariantCulture)} choices; the default is used");
        if (defaultValue >= 0) s.SetInt(key, defaultValue);
        return defaultValue;
    }

    private static float Damaged(IKeyValueStore s, ILog log, string key, float defaultValue)
    {
        log.Warning($"settings: {key} holds {s.Describe(key)}, which is out of range; {defaultValue.ToString(CultureInfo.InvariantCulture)} is used");
        s.SetFloat(key, defaultValue);
        return defaultValue;
    }
}
