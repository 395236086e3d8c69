namespace CamberCity.Platform.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing happened (a scene switch, a purchase).</summary>
    Info,
    /// <summary>Something was off and the game carried on around it.</summary>
    Warning,
    /// <summary>Something failed; the game survived it, but a feature did not work.</summary>
    Error,
}

/// <summary>The diagnostic log. One line per event, with context; never throws.</summary>
public interface ILog
{
    /// <summary>Writes one line at the level.</summary>
    void Write(LogLevel level, string message);

    /// <summary>Writes one info line.</summary>
    void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes one warning line.</summary>
    void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes one error line.</summary>
    void Error(string message) => Write(LogLevel.Error, message);
}
