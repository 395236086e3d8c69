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
/// A file that cannot be read (not a database, corrupt, not our schema, from a newer game) is moved aside to
/// <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> with its -wal and -shm, one error line says where, and a fresh
/// save starts. It is never overwritten. All members except the checkpoint thread's are main thread only.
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
    private readonly SqliteConnection _connection;
    private Dictionary<string, StoreEntry>? _loaded;
    private bool _disposed;

    /// <summary>Opens or creates the save at <paramref name="path"/> (creating its folder) and reads every key.</summary>
    /// <param name="path">The save file.</param>
    /// <param name="log">Where a file moved aside or a failed commit is reported.</param>
    /// <param name="checkpointEveryCommits">Commits after which the background checkpoint is woken early.</param>
    /// <exception cref="SqliteException">or <see cref="IOException"/> when not even a fresh save can be made at the path;
    /// <see cref="TryOpen"/> turns that into one log line.</exception>
    public SqliteSaveFile(string path, ILog log, int checkpointEveryCommits = DefaultCheckpointEveryCommits)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(checkpointEveryCommits, 1);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

        SqliteConnection connection;
        try
        {
            connection = OpenAndLoad(out _loaded);
        }
        catch (UnreadableSaveException e)
        {
            MovedAsidePath = MoveAside(Path);
            _log.Error($"save file {Path} could not be read ({e.Message}); moved it aside to {MovedAsidePath} and started a fresh save");
            connection = OpenAndLoad(out _loaded);
        }
        _connection = connection;

        try
        {
            PrepareCommands();
            _checkpointEveryCommits = checkpointEveryCommits;
            StartCheckpointer();
        }
        catch
        {
            StopCheckpointer();
            DisposeCommands();
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the save like the constructor, but if even a fresh save cannot be made there it logs one error line and
    /// returns <c>null</c>, so the game plays on with an in-memory store.
    /// </summary>
    public static SqliteSaveFile? TryOpen(string path, ILog log, int checkpointEveryCommits = DefaultCheckpointEveryCommits)
    {
        try
        {
            return new SqliteSaveFile(path, log, checkpointEveryCommits);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnreadableSaveException)
        {
            log.Error($"save file {path} could not be opened ({e.Message}); progress will not be saved this session");
            return null;
        }
    }

    /// <summary>Full path of the save file.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file found at open was moved, or <c>null</c> if the file was fine.</summary>
    public string? MovedAsidePath { get; }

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
        Mode = SqliteOpenMode.ReadWriteCreate,
        // We hold our two connections for the whole session; a pool would only keep the file open after Dispose
        // (and in the way of moving a bad file aside).
        Pooling = false,
        // Microsoft.Data.Sqlite retries a busy database until the timeout; nothing of ours ever holds the write
        // lock against the game, so a long wait could only mean a second game on the same save. Keep it short.
        DefaultTimeout = 1,
    }.ToString();

    private SqliteConnection OpenAndLoad(out Dictionary<string, StoreEntry> loaded)
    {
        var connection = new SqliteConnection(ConnectionString());
        try
        {
            connection.Open();
            try
            {
                var isNew = CheckFormat(connection);
                var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    _log.Warning($"save file {Path}: WAL journal not available (journal mode is {mode}); saving will be slower");
                Execute(connection, "PRAGMA synchronous=NORMAL");
                Execute(connection, "PRAGMA wal_autocheckpoint=0");
                // Keep the WAL from staying at its high-water mark after a burst of commits.
                Execute(connection, "PRAGMA journal_size_limit=4194304");
                if (isNew) CreateSchema(connection);
                loaded = LoadRows(connection);
            }
            catch (SqliteException e) when (IsUnreadable(e))
            {
                throw new UnreadableSaveException(e.Message);
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Returns true for a file with nothing in it yet; throws <see cref="UnreadableSaveException"/> for one that is not our save.</summary>
    private static bool CheckFormat(SqliteConnection connection)
    {
        // The first read of the header is where a file of garbage fails, with "file is not a database".
        var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);

        // A kill while the save was first being created leaves an empty database behind: start it over.
        if (appId == 0 && objects == 0) return true;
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
        return false;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, CreateSchemaSql, transaction);
        Execute(connection, $"PRAGMA application_id={ApplicationId}", transaction);
        Execute(connection, $"PRAGMA user_version={FormatVersion}", transaction);
        transaction.Commit();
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

    /// <summary>Moves the file and its companions aside under a timestamped name that is not taken yet.</summary>
    private static string MoveAside(string path)
    {
        var stamp = new SystemWallClock().Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";

        File.Move(path, aside);
        // The -wal must go with it: left behind, SQLite would replay the old file's frames into the fresh save.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        return aside;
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
        _connection.Dispose();
    }

    private sealed class UnreadableSaveException(string message) : Exception(message);
}
