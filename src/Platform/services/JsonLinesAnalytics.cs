using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Time;

namespace CamberCity.Platform.Services;

/// <summary>
/// The analytics the game ships with: one JSON object a line in a file beside the save, never sent anywhere, and
/// nothing at all when the setting is off. Lines are written by a thread of their own, each with a single write,
/// so the frame loop never waits on the disk and a killed game leaves whole lines; a line cut short anyway (a
/// power cut) is dropped the next time the file is opened.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    /// <summary>The file's name beside the save.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly string? _path;
    private readonly bool _enabled;
    private readonly ILog _log;
    private readonly IWallClock _clock;
    private readonly SynchronizationContext? _mainThread;
    private readonly BlockingCollection<Line> _lines = new(boundedCapacity: 4096);
    // Line buffers the writer has finished with, handed out again: an event costs no new memory once a few exist.
    private readonly Stack<byte[]> _free = new();
    private Utf8JsonWriter? _json;
    private const int PooledLineSize = 512;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private FileStream? _file;
    private Thread? _writer;
    private AnalyticsConfig _config = new();
    private long _sequence;
    // Tells one run's events from the next one's in the same file.
    private readonly string _session = Guid.NewGuid().ToString("N")[..12];
    private int _dropped;
    private bool _failed;

    /// <param name="path">The file to append to; null writes nothing (an engine without a save file).</param>
    /// <param name="enabled">The analytics setting; off, nothing is written.</param>
    /// <param name="log">The diagnostic log; only ever written on the main thread.</param>
    /// <param name="clock">Calendar time for each event's time stamp.</param>
    /// <param name="mainThread">Where the writer thread's failures are reported from; null reports them at the next event.</param>
    public JsonLinesAnalytics(string? path, bool enabled, ILog log, IWallClock clock, SynchronizationContext? mainThread = null)
    {
        _path = path;
        _enabled = enabled;
        _log = log;
        _clock = clock;
        _mainThread = mainThread;
    }

    /// <inheritdoc/>
    public bool IsStarted { get; private set; }

    /// <summary>Whether events reach the file: started, switched on, with a file that opened.</summary>
    public bool IsRecording => _file is not null && !_failed;

    /// <summary>The file events go to, or null for none.</summary>
    public string? Path => _path;

    /// <inheritdoc/>
    public void Start(string key, AnalyticsConfig config)
    {
        if (IsStarted)
        {
            _log.Warning("analytics: started a second time; the first start stands");
            return;
        }
        IsStarted = true;
        _config = config ?? new AnalyticsConfig();
        if (!_enabled)
        {
            _log.Info("analytics: off in the settings; nothing is recorded");
            return;
        }
        if (_path is null)
        {
            Say(AnalyticsLogLevel.Info, "analytics: no save folder, so nothing is recorded");
            return;
        }
        try
        {
            DropTornTail(_path, _log);
            // No buffer: every line goes to the system in one write of its own.
            _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"analytics: {_path} cannot be opened ({e.Message}); nothing is recorded");
            return;
        }
        _writer = new Thread(WriteLines) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
        if (_config.CrashReporting) AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Say(AnalyticsLogLevel.Info, $"analytics: recording to {_path} (key {(key.Length == 0 ? "not set" : "set")}), never sent anywhere");
        LogEvent("session_start", AnalyticsField.Of("keySet", key.Length == 0 ? "no" : "yes"));
    }

    /// <inheritdoc/>
    public void LogEvent(string name, params ReadOnlySpan<AnalyticsField> fields)
    {
        if (!IsRecording) return;
        ReportDropped();
        Line line;
        try
        {
            lock (_buffer) line = Format(name, fields);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _log.Warning($"analytics: event '{name}' could not be written as JSON ({e.Message}); it is dropped");
            return;
        }
        if (!_lines.TryAdd(line))
        {
            Recycle(line.Bytes);
            Interlocked.Increment(ref _dropped);
        }
        else if (_config.Logging && _config.LogLevel == AnalyticsLogLevel.Verbose) _log.Info($"analytics: {name}");
    }

    private readonly record struct Line(byte[] Bytes, int Length);

    private Line Format(string name, ReadOnlySpan<AnalyticsField> fields)
    {
        _buffer.ResetWrittenCount();
        // One writer for every line, set back to the start each time.
        var json = _json ??= new Utf8JsonWriter(_buffer);
        json.Reset(_buffer);
        json.WriteStartObject();
        json.WriteString("time", _clock.Now);
        json.WriteString("session", _session);
        json.WriteNumber("seq", ++_sequence);
        json.WriteString("event", name);
        foreach (var f in fields)
        {
            if (f.IsNumber)
            {
                if (double.IsFinite(f.Number)) json.WriteNumber(f.Key, f.Number);
                else json.WriteNull(f.Key);
            }
            else json.WriteString(f.Key, f.Text);
        }
        json.WriteEndObject();
        json.Flush();
        int length = _buffer.WrittenCount + 1;
        byte[]? bytes = null;
        if (length <= PooledLineSize)
            lock (_free) _free.TryPop(out bytes);
        bytes ??= new byte[Math.Max(length, PooledLineSize)];
        _buffer.WrittenSpan.CopyTo(bytes);
        bytes[length - 1] = (byte)'\n';
        return new Line(bytes, length);
    }

    /// <summary>Line buffers waiting to be used again (for tests).</summary>
    internal int FreeLines
    {
        get { lock (_free) return _free.Count; }
    }

    private void Recycle(byte[] bytes)
    {
        // Only the common size goes back; a rare long line is left to the collector.
        if (bytes.Length != PooledLineSize) return;
        lock (_free) _free.Push(bytes);
    }

    private void WriteLines()
    {
        foreach (var line in _lines.GetConsumingEnumerable())
        {
            if (!_failed)
            {
                try
                {
                    _file!.Write(line.Bytes, 0, line.Length);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    _failed = true;
                    Report($"analytics: writing {_path} failed ({e.Message}); recording stops for this run");
                }
            }
            Recycle(line.Bytes);
        }
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (!IsRecording) return;
        // The process is going down: write the one line straight away rather than through the writer thread.
        try
        {
            var ex = e.ExceptionObject as Exception;
            Line line;
            lock (_buffer) line = Format("crash", [AnalyticsField.Of("error", ex?.GetType().Name ?? "unknown"), AnalyticsField.Of("message", ex?.Message ?? "")]);
            _lines.TryAdd(line);
            _lines.CompleteAdding();
            _writer?.Join(TimeSpan.FromSeconds(1));
        }
        catch (Exception)
        {
            // A crash report that cannot be written must not hide the crash itself.
        }
    }

    private void Report(string line)
    {
        if (_mainThread is null) return;
        _mainThread.Post(static state => ((Action)state!)(), (Action)(() => _log.Error(line)));
    }

    private void ReportDropped()
    {
        int dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0) _log.Warning($"analytics: {dropped} events were dropped; the writer fell behind");
    }

    private void Say(AnalyticsLogLevel level, string line)
    {
        if (_config.Logging && _config.LogLevel >= level) _log.Info(line);
    }

    /// <summary>
    /// Cuts a last line that has no end (the process stopped in the middle of writing it) so the file holds whole
    /// JSON lines only. Returns how many bytes were dropped.
    /// </summary>
    public static long DropTornTail(string path, ILog log)
    {
        if (!File.Exists(path)) return 0;
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        long length = f.Length;
        if (length == 0) return 0;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            f.Position = end - n;
            f.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                long keep = end - n + at + 1;
                if (keep == length) return 0;
                f.SetLength(keep);
                log.Warning($"analytics: the last line of {path} was cut short ({length - keep} bytes); it is dropped");
                return length - keep;
            }
            end -= n;
        }
        f.SetLength(0);
        log.Warning($"analytics: {path} held no whole line ({length} bytes); it is emptied");
        return length;
    }

    /// <summary>Writes what is queued (waiting at most two seconds) and closes the file.</summary>
    public void Dispose()
    {
        if (_config.CrashReporting) AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        if (!_lines.IsAddingCompleted) _lines.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(2));
        _file?.Dispose();
        _file = null;
        _lines.Dispose();
    }
}
