using System.Text;

namespace CamberCity.Platform.Diagnostics;

/// <summary>
/// Writes to the console and, when a path is given, appends to a log file.
/// Keeps the last few hundred lines in memory so tests and the debug overlay can read them.
/// </summary>
/// <remarks>
/// A write that fails (a full disk, a read-only folder, a closed console) never reaches the game: the line stays
/// in <see cref="Recent"/>, the file is written unbuffered so nothing is left over to fail again at exit, and the
/// next line that does get through says how many were lost.
/// </remarks>
public sealed class Log : ILog, IDisposable
{
    private const int KeptLines = 512;
    private readonly Queue<string> _recent = new();
    private readonly FileStream? _file;
    private readonly bool _console;
    private readonly UTF8Encoding _utf8 = new(false);
    private byte[] _bytes = new byte[512];
    private int _lostLines;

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
            // No buffer: each line goes to the operating system as it is written, or is known lost at once. A buffer
            // holding a line the disk refused made the game crash at exit, when the buffer was flushed again.
            _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // No log file is no reason to stop the game; say so once on the console.
            ToConsole(true, $"[warning] log file {filePath} could not be opened: {e.Message}");
        }
    }

    /// <summary>Lines written so far (the last 512), oldest first, as "[level] message".</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Lines that could not be written to the log file since the last one that could.</summary>
    public int LostLines => _lostLines;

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
        if (_console) ToConsole(level != LogLevel.Info, line);
        if (_file is null) return;
        if (_lostLines > 0 && TryAppend($"[warning] log: {_lostLines} line(s) before this one could not be written to the log file"))
            _lostLines = 0;
        if (!TryAppend(line)) _lostLines++;
    }

    private bool TryAppend(string line)
    {
        int needed = _utf8.GetMaxByteCount(line.Length + 1);
        if (needed > _bytes.Length) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        int length = _utf8.GetBytes(line, _bytes);
        _bytes[length++] = (byte)'\n';
        try
        {
            _file!.Write(_bytes, 0, length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it.
            return false;
        }
    }

    private static void ToConsole(bool error, string line)
    {
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard output redirected to a full disk, or a closed pipe: the file and the kept lines still have it.
        }
    }

    /// <summary>Closes the log file; never throws.</summary>
    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost here.
        }
    }
}
