using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Platform.Services;

/// <summary>
/// The settings of the advertisement, offerwall, push and analytics services: the application ids they are
/// started with (never built into the code), whether analytics records anything, whether interstitials are
/// filled, and how long the house advertisements run. The desktop game reads them from <c>settings.json</c>
/// beside the save; a headless engine (tests, tools) uses <see cref="Headless"/>.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The settings file's name beside the save.</summary>
    public const string FileName = "settings.json";

    /// <summary>Application id handed to the push-notification service at start. Default empty.</summary>
    public string PushAppId { get; init; } = "";

    /// <summary>Application key handed to the analytics service at start. Default empty.</summary>
    public string AnalyticsAppId { get; init; } = "";

    /// <summary>Whether analytics events are written to the file beside the save. Default true; never sent anywhere.</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>Whether the house service fills interstitials (the timed ones between moments of play). Default true.</summary>
    public bool Interstitials { get; init; } = true;

    /// <summary>Seconds a rewarded house advertisement runs before its reward is earned. Default 8, 1 to 60.</summary>
    public float RewardedSeconds { get; init; } = 8f;

    /// <summary>Seconds an interstitial runs before it closes by itself. Default 5, 1 to 60.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds (real time) from a load request to a ready advertisement. Default 3, 0 to 60.</summary>
    public float LoadSeconds { get; init; } = 3f;

    /// <summary>
    /// A headless engine's services: no interstitial is filled (a test playing for minutes is not interrupted; tests
    /// of the interstitial turn them on) and analytics writes nothing.
    /// </summary>
    public static ServiceSettings Headless { get; } = new() { Interstitials = false, Analytics = false };

    /// <summary>
    /// Reads the settings file. A missing file is written with the defaults, so a player can find and change them;
    /// a file that cannot be read or parsed is logged and left as it is, and the defaults are used.
    /// </summary>
    public static ServiceSettings Load(string path, ILog log)
    {
        var defaults = new ServiceSettings();
        if (!File.Exists(path))
        {
            try
            {
                File.WriteAllText(path, JsonSerializer.Serialize(FileForm.From(defaults), FileJson.Default.FileForm));
                log.Info($"settings: {path} did not exist; written with the defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"settings: {path} could not be written ({e.Message}); the defaults are used");
            }
            return defaults;
        }
        FileForm? form;
        try
        {
            form = JsonSerializer.Deserialize(File.ReadAllText(path), FileJson.Default.FileForm);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Warning($"settings: {path} could not be read ({e.GetType().Name}: {e.Message}); the defaults are used and the file is left as it is");
            return defaults;
        }
        if (form is null)
        {
            log.Warning($"settings: {path} holds no settings object; the defaults are used");
            return defaults;
        }
        return new ServiceSettings
        {
            PushAppId = form.PushAppId ?? defaults.PushAppId,
            AnalyticsAppId = form.AnalyticsAppId ?? defaults.AnalyticsAppId,
            Analytics = form.Analytics ?? defaults.Analytics,
            Interstitials = form.Interstitials ?? defaults.Interstitials,
            RewardedSeconds = Seconds(form.RewardedSeconds, defaults.RewardedSeconds, 1f, "rewardedSeconds", log),
            InterstitialSeconds = Seconds(form.InterstitialSeconds, defaults.InterstitialSeconds, 1f, "interstitialSeconds", log),
            LoadSeconds = Seconds(form.LoadSeconds, defaults.LoadSeconds, 0f, "loadSeconds", log),
        };
    }

    private static float Seconds(float? value, float fallback, float min, string name, ILog log)
    {
        if (value is not { } v) return fallback;
        if (float.IsFinite(v) && v >= min && v <= 60f) return v;
        log.Warning($"settings: {name} {v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to 60 s; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
        return fallback;
    }

    // What the file holds: every entry optional, so a file with one line changes one setting.
    internal sealed class FileForm
    {
        public bool? Analytics { get; set; }
        public bool? Interstitials { get; set; }
        public string? PushAppId { get; set; }
        public string? AnalyticsAppId { get; set; }
        public float? RewardedSeconds { get; set; }
        public float? InterstitialSeconds { get; set; }
        public float? LoadSeconds { get; set; }

        public static FileForm From(ServiceSettings s) => new()
        {
            Analytics = s.Analytics,
            Interstitials = s.Interstitials,
            PushAppId = s.PushAppId,
            AnalyticsAppId = s.AnalyticsAppId,
            RewardedSeconds = s.RewardedSeconds,
            InterstitialSeconds = s.InterstitialSeconds,
            LoadSeconds = s.LoadSeconds,
        };
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServiceSettings.FileForm))]
internal sealed partial class FileJson : JsonSerializerContext
{
}
