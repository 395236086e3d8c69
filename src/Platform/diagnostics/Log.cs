using System.Text;

namespace CamberCity.Platform.Diagnostics;

/// <summary>
/// Writes to the console and, when a path is given, appends to a log file.
/// Keeps the last few hundred lines in memory so tests and the debug overlay can read them.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    private const int KeptLines = 512;
    private readonly Queue<string> _recent = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;

    /// <summary>A console-only log for code that has no game's log at hand.</summary>
    public static ILog ConsoleOnly { get; } = new Log();

    /// <summary>A log that writes to the console and, with a path, appends to that file (its folder is made).</summary>
    /// <param name="filePath">The log file, or null for none; a file that cannot be opened is said once on the console.</param>
    /// <param name="console">Whether lines go to the console too (info to standard output, the rest to standard error).</param>
    public Log(string? filePath = null, bool console = true)
    {
        _console = console;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e)
        {
            // No log file is no reason to stop the game; say so once on the console.
            Console.Error.WriteLine($"[warning] log file {filePath} could not be opened: {e.Message}");
        }
    }

    /// <summary>Lines written so far (the last 512), oldest first, as "[level] message".</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Whether one of the kept lines contains the text.</summary>
    public bool Contains(string fragment)
    {
        foreach (var line in _recent)
            if (line.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        };
        _recent.Enqueue(line);
        while (_recent.Count > KeptLines) _recent.Dequeue();
        if (_console)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        try
        {
            _file?.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not take the game down with it.
        }
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose() => _file?.Dispose();
}
