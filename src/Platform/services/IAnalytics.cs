namespace CamberCity.Platform.Services;

/// <summary>How much the analytics service tells the diagnostic log about itself.</summary>
public enum AnalyticsLogLevel
{
#pragma warning disable CS1591 // each is named for itself
    Silent, Errors, Info, Verbose,
#pragma warning restore CS1591
}

/// <summary>The configuration an analytics service starts with.</summary>
public sealed record AnalyticsConfig
{
    /// <summary>Record unhandled errors of the process as events.</summary>
    public bool CrashReporting { get; init; }

    /// <summary>Let the service write its own lines to the diagnostic log.</summary>
    public bool Logging { get; init; }

    /// <summary>How much the service says about itself. Default errors only.</summary>
    public AnalyticsLogLevel LogLevel { get; init; } = AnalyticsLogLevel.Errors;
}

/// <summary>One named value of an event: a text or a number.</summary>
public readonly record struct AnalyticsField(string Key, string? Text, double Number)
{
    /// <summary>Whether the value is the number rather than the text.</summary>
    public bool IsNumber => Text is null;

    /// <summary>A text value (null is written as an empty text).</summary>
    public static AnalyticsField Of(string key, string text) => new(key, text ?? "", 0);

    /// <summary>A number value; one that is not finite is written as null.</summary>
    public static AnalyticsField Of(string key, double number) => new(key, null, number);
}

/// <summary>The analytics port: started once with a key and a configuration, then told about events.</summary>
public interface IAnalytics
{
    /// <summary>Starts the service with the application key (a setting); events logged before the start are dropped.</summary>
    void Start(string key, AnalyticsConfig config);

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    bool IsStarted { get; }

    /// <summary>Records one event with its fields. Never blocks the frame loop and never throws.</summary>
    void LogEvent(string name, params ReadOnlySpan<AnalyticsField> fields);
}
