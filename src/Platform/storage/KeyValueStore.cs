using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Platform.Storage;

/// <summary>
/// The save store: the truth lives in this dictionary, and the keys changed since the last
/// <see cref="Commit"/> are written to the backing <see cref="SqliteSaveFile"/> in one transaction.
/// </summary>
/// <remarks>
/// Main thread only. Reads and writes are dictionary operations and never allocate for numbers.
/// A read with another type than the stored one returns the default (and logs nothing: reads are a hot path).
/// A write with another type replaces the value and its type. Writing the value a key already holds changes nothing.
/// The engine calls <see cref="Commit"/> at the end of every frame, and on pause and exit; <see cref="Dispose"/>
/// commits a last time and closes the backing file, which the store owns.
/// </remarks>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    private readonly Dictionary<string, StoreEntry> _entries;
    private readonly List<string> _dirty = new();
    private readonly SqliteSaveFile? _file;
    private readonly ILog _log;
    private readonly SaveTrouble _noFileTrouble;
    private bool _disposed;

    /// <param name="file">The save file to load from and commit to; <c>null</c> keeps the store in memory only (tests).
    /// The store takes ownership and disposes it.</param>
    /// <param name="log">Where commit failures are reported; <c>null</c> reports nowhere.</param>
    public KeyValueStore(SqliteSaveFile? file = null, ILog? log = null) : this(file, log, SaveTrouble.None)
    {
    }

    private KeyValueStore(SqliteSaveFile? file, ILog? log, SaveTrouble noFileTrouble)
    {
        _file = file;
        _log = log ?? SilentLog.Instance;
        _noFileTrouble = noFileTrouble;
        _entries = file?.TakeLoadedEntries() ?? new Dictionary<string, StoreEntry>();
    }

    /// <summary>
    /// Opens (or creates) the save file at <paramref name="path"/> and loads it. A save that can be read but not
    /// written is opened read-only (see <see cref="Trouble"/>). If it can be neither read nor made there, the error
    /// is logged once and the store runs in memory for this session, with <see cref="Trouble"/> saying so.
    /// </summary>
    public static KeyValueStore Open(string path, ILog log)
    {
        var file = SqliteSaveFile.TryOpen(path, log, out var trouble);
        return new KeyValueStore(file, log, file is null && trouble == SaveTrouble.None ? SaveTrouble.WriteFailed : trouble);
    }

    /// <summary>
    /// Why progress cannot reach the disk now: <see cref="SaveTrouble.None"/> while commits succeed (and for a store
    /// kept in memory on purpose). The changed keys wait in memory meanwhile and every commit tries again.
    /// </summary>
    public SaveTrouble Trouble => _file?.Trouble ?? _noFileTrouble;

    /// <summary>True when some key changed since the last successful commit.</summary>
    public bool HasChanges => _dirty.Count > 0;

    /// <summary>Number of keys held.</summary>
    public int Count => _entries.Count;

    /// <summary>The backing file, or <c>null</c> when the store is in memory only.</summary>
    public SqliteSaveFile? File => _file;

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        return !Unsafe.IsNullRef(ref e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
    }

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        return !Unsafe.IsNullRef(ref e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        return !Unsafe.IsNullRef(ref e) && e.Kind == ValueKind.Text ? e.Text! : defaultValue;
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <inheritdoc/>
    public bool TryGetInt(string key, out int value)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        bool found = !Unsafe.IsNullRef(ref e) && e.Kind == ValueKind.Int;
        value = found ? e.Int : 0;
        return found;
    }

    /// <inheritdoc/>
    public bool TryGetFloat(string key, out float value)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        bool found = !Unsafe.IsNullRef(ref e) && e.Kind == ValueKind.Float;
        value = found ? e.Float : 0f;
        return found;
    }

    /// <inheritdoc/>
    public string Describe(string key)
    {
        if (!_entries.TryGetValue(key, out var e)) return "nothing";
        return e.Kind switch
        {
            ValueKind.Int => "the integer " + e.Int.ToString(CultureInfo.InvariantCulture),
            ValueKind.Float => "the float " + e.Float.ToString("R", CultureInfo.InvariantCulture),
            ValueKind.Text => "the text \"" + e.Text + "\"",
            _ => "nothing",
        };
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && e.Kind == ValueKind.Int && e.Int == value) return;
        e.Kind = ValueKind.Int;
        e.Int = value;
        e.Float = 0f;
        e.Text = null;
        MarkDirty(ref e, key);
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        // Compare bits, not values: NaN must equal itself and -0 must not equal 0, or a change could be lost.
        if (existed && e.Kind == ValueKind.Float && BitConverter.SingleToInt32Bits(e.Float) == BitConverter.SingleToInt32Bits(value)) return;
        e.Kind = ValueKind.Float;
        e.Float = value;
        e.Int = 0;
        e.Text = null;
        MarkDirty(ref e, key);
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        // A null from careless game code is saved as empty text rather than thrown at the player.
        value ??= "";
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && e.Kind == ValueKind.Text && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        e.Kind = ValueKind.Text;
        e.Text = value;
        e.Int = 0;
        e.Float = 0f;
        MarkDirty(ref e, key);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty(ref StoreEntry e, string key)
    {
        if (e.IsDirty) return;
        e.IsDirty = true;
        _dirty.Add(key);
    }

    /// <summary>
    /// Writes the keys changed since the last commit to the save file in one transaction. Does nothing (and allocates
    /// nothing) when nothing changed. If the write fails the error is logged by the file, the keys stay changed and the
    /// next commit tries again; the game carries on either way.
    /// </summary>
    /// <returns>True when nothing is left to save.</returns>
    public bool Commit()
    {
        if (_dirty.Count == 0) return true;
        if (_disposed) return false; // closed: keep the change in memory, there is nowhere to write it
        if (_file is not null && !_file.Write(_dirty, _entries)) return false;

        foreach (var key in _dirty)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
            if (!Unsafe.IsNullRef(ref e)) e.IsDirty = false;
        }
        _dirty.Clear();
        return true;
    }

    /// <summary>Commits what is left and closes the save file (which checkpoints it fully).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // A save opened read-only gets one last try, whenever its last one was.
        if (_dirty.Count > 0 && _file is { IsReadOnly: true } file) file.TryReopenForWriting(now: true);
        if (!Commit())
            _log.Error($"store: {_dirty.Count} changed key(s) could not be saved before closing; they are lost");
        _disposed = true;
        _file?.Dispose();
    }

    private sealed class SilentLog : ILog
    {
        public static readonly SilentLog Instance = new();
        public void Write(LogLevel level, string message) { }
    }
}
