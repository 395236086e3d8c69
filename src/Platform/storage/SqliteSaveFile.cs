using System.Globalization;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Time;
using Microsoft.Data.Sqlite;

namespace CamberCity.Platform.Storage;

/// <summary>
/// The save on disk: one SQLite file with a table <c>kv(key, kind, i, f, s)</c>, in WAL mode with
/// <c>synchronous=NORMAL</c>, so a commit reaches the operating system before <see cref="Write"/> returns and
/// survives a killed process (only a power cut can take the last commits).
/// </summary>
/// <remarks>
/// Automatic checkpoints are off on the game's connection: their fsync is what stalls a frame. A background thread
/// checkpoints passively from a second connection every <c>checkpointEveryCommits</c> commits or every couple of
/// seconds, and <see cref="Dispose"/> checkpoints fully and closes.
/// <para>Opening never loses what is there. The save and its -wal, -shm and -journal are read into memory before
/// SQLite touches them. A save that does not read whole (not a database, corrupt, not our schema, from a newer game,
/// empty) is set aside byte for byte, with its companions, as <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c>;
/// then the save file is tried alone, without its write-ahead file, and when that reads whole the game carries on
/// from it (a warning says the WAL's frames were dropped). Only a save that cannot be read either way is replaced by
/// a fresh one, and it is never overwritten. A save that can be read but not written (a read-only or full disk, a
/// folder without permission) is opened read-only and shown as it is: <see cref="Trouble"/> says why, commits keep
/// failing softly, and every couple of seconds of commits it tries to open for writing again.</para>
/// All members except the checkpoint thread's are main thread only.
/// </remarks>
public sealed partial class SqliteSaveFile : IDisposable
{
    /// <summary>Written to <c>PRAGMA user_version</c>; a file with a higher number is from a newer game.</summary>
    public const int FormatVersion = 1;

    /// <summary>Commits between background checkpoints unless the constructor says otherwise.</summary>
    public const int DefaultCheckpointEveryCommits = 128;

    /// <summary>"CmbC" in <c>PRAGMA application_id</c>, so another program's database is not mistaken for a save.</summary>
    internal const int ApplicationId = 0x436D6243;

    private const string CreateSchemaSql =
        "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT) WITHOUT ROWID";

    private static readonly string[] KvColumns = ["key", "kind", "i", "f", "s"];

    private readonly ILog _log;
    private SqliteConnection _connection;
    private Dictionary<string, StoreEntry>? _loaded;
    private bool _disposed;

    /// <summary>Opens or creates the save at <paramref name="path"/> (creating its folder) and reads every key.</summary>
    /// <param name="path">The save file.</param>
    /// <param name="log">Where a file set aside, a read-only open or a failed commit is reported.</param>
    /// <param name="checkpointEveryCommits">Commits after which the background checkpoint is woken early.</param>
    /// <exception cref="SqliteException">or <see cref="IOException"/> when the save can be neither read nor made at
    /// the path; <see cref="TryOpen(string, ILog, int)"/> turns that into one log line.</exception>
    public SqliteSaveFile(string path, ILog log, int checkpointEveryCommits = DefaultCheckpointEveryCommits)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(checkpointEveryCommits, 1);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _checkpointEveryCommits = checkpointEveryCommits;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

        _connection = Open(out _loaded);
        if (IsReadOnly) return;
        try
        {
            StartWriting();
        }
        catch
        {
            StopWriting();
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the save like the constructor, but if it can be neither read nor made there it logs one error line and
    /// returns <c>null</c>, so the game plays on with an in-memory store.
    /// </summary>
    public static SqliteSaveFile? TryOpen(string path, ILog log, int checkpointEveryCommits = DefaultCheckpointEveryCommits) =>
        TryOpen(path, log, out _, checkpointEveryCommits);

    /// <summary>As <see cref="TryOpen(string, ILog, int)"/>, and says why when it returns <c>null</c>.</summary>
    public static SqliteSaveFile? TryOpen(string path, ILog log, out SaveTrouble trouble, int checkpointEveryCommits = DefaultCheckpointEveryCommits)
    {
        trouble = SaveTrouble.None;
        try
        {
            return new SqliteSaveFile(path, log, checkpointEveryCommits);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnreadableSaveException)
        {
            trouble = Diagnose(e, System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
            log.Error($"save file {path} could not be opened ({e.Message}); progress will not be saved this session");
            return null;
        }
    }

    /// <summary>Full path of the save file.</summary>
    public string Path { get; }

    /// <summary>Where the files of an unreadable save found at open were set aside, or <c>null</c> if the save was fine.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Set when the save was read but could not be opened for writing; commits fail until it can be.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Why progress cannot be written now, or <see cref="SaveTrouble.None"/> while commits succeed.</summary>
    public SaveTrouble Trouble { get; private set; }

    /// <summary>The game's connection, for tests that need to break it.</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>Hands over the rows read at open, once; the store keeps them as its dictionary.</summary>
    internal Dictionary<string, StoreEntry> TakeLoadedEntries()
    {
        var loaded = _loaded ?? new Dictionary<string, StoreEntry>();
        _loaded = null;
        return loaded;
    }

    private string ConnectionString() => new SqliteConnectionStringBuilder
    {
        DataSource = Path,
        Mode = SqliteOpenMode.ReadWrite,
        // We hold our two connections for the whole session; a pool would only keep the file open after Dispose
        // (and in the way of setting a bad file aside).
        Pooling = false,
        // Microsoft.Data.Sqlite retries a busy database until the timeout; nothing of ours ever holds the write
        // lock against the game, so a long wait could only mean a second game on the same save. Keep it short.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>Throws <see cref="UnreadableSaveException"/> for a file that is not a whole save of ours.</summary>
    private static void CheckFormat(SqliteConnection connection)
    {
        // The first read of the header is where a file of garbage fails, with "file is not a database".
        var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);

        // A fresh save is made whole under another name and renamed into place, so an empty database here is not
        // one of ours half-made: a stray write-ahead file can make a save look like this.
        if (appId == 0 && objects == 0)
            throw new UnreadableSaveException("the database holds no save");
        if (appId != ApplicationId)
            throw new UnreadableSaveException($"not a Camber City save: application_id {appId}");
        if (version > FormatVersion)
            throw new UnreadableSaveException($"save format {version} is newer than this game's {FormatVersion}");

        var check = Scalar(connection, "PRAGMA quick_check(1)") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new UnreadableSaveException($"integrity check failed: {check}");

        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (!columns.SequenceEqual(KvColumns, StringComparer.OrdinalIgnoreCase))
            throw new UnreadableSaveException(columns.Count == 0
                ? "no kv table"
                : $"kv table has columns ({string.Join(", ", columns)}), expected ({string.Join(", ", KvColumns)})");
    }

    private Dictionary<string, StoreEntry> LoadRows(SqliteConnection connection)
    {
        var loaded = new Dictionary<string, StoreEntry>();
        var skipped = 0;
        string? firstSkipped = null;

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, i, f, s FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var kind = reader.GetValue(1);
            if (key is not null && TryReadEntry(kind, reader.GetValue(2), reader.GetValue(3), reader.GetValue(4), out var entry))
            {
                loaded[key] = entry;
                continue;
            }
            skipped++;
            firstSkipped ??= $"key '{key}', kind {kind}";
        }

        if (skipped > 0)
            _log.Warning($"save file {Path}: skipped {skipped} row(s) with an unknown kind or a value that does not fit it (first: {firstSkipped})");
        return loaded;
    }

    private static bool TryReadEntry(object kind, object i, object f, object s, out StoreEntry entry)
    {
        entry = default;
        if (kind is not long code) return false;
        switch (code)
        {
            case (long)ValueKind.Int when i is long n && n is >= int.MinValue and <= int.MaxValue:
                entry = StoreEntry.OfInt((int)n);
                return true;
            case (long)ValueKind.Float:
                // SQLite stores a NaN as NULL; give it back as NaN rather than dropping the key.
                if (f is double d) entry = StoreEntry.OfFloat((float)d);
                else if (f is long whole) entry = StoreEntry.OfFloat(whole);
                else if (f is DBNull) entry = StoreEntry.OfFloat(float.NaN);
                else return false;
                return true;
            case (long)ValueKind.Text when s is string text:
                entry = StoreEntry.OfText(text);
                return true;
            default:
                return false;
        }
    }

    private static bool IsUnreadable(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
        11 // SQLITE_CORRUPT
        or 24 // SQLITE_FORMAT
        or 26; // SQLITE_NOTADB

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Stops the checkpoint thread, checkpoints fully (truncating the WAL) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReadOnly)
        {
            StopCheckpointer();
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (Exception e)
            {
                // Not fatal: the WAL is replayed at the next open.
                _log.Warning($"save file {Path}: final checkpoint failed ({e.Message})");
            }
            DisposeCommands();
        }
        try
        {
            _connection.Dispose();
        }
        catch (Exception e)
        {
            // Closing on a full disk must not take the game down at exit.
            _log.Warning($"save file {Path}: closing failed ({e.Message})");
        }
        _wake.Dispose();
    }

    private sealed class UnreadableSaveException(string message) : Exception(message);
}
