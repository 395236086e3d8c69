using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CamberCity.Platform.Storage;

public sealed partial class SqliteSaveFile
{
    // The commit runs at the end of every frame that changed something, so it talks to SQLite through the
    // statements underneath Microsoft.Data.Sqlite: prepared once, rebound per key, with no boxing, no reader object
    // and no UTF-8 array per value. Through SqliteCommand the same commit cost about 650 bytes a key.
    private const string UpsertSql =
        "INSERT INTO kv(key, kind, i, f, s) VALUES (?1, ?2, ?3, ?4, ?5) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, i = excluded.i, f = excluded.f, s = excluded.s";

    private const int SqliteOk = 0;
    private const int SqliteDone = 101;

    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private sqlite3_stmt? _upsert;
    private byte[] _utf8 = new byte[256];
    private int _failedCommits;

    /// <summary>Commits that failed in a row since the last one that worked.</summary>
    public int FailedCommits => _failedCommits;

    private void PrepareCommands()
    {
        _begin = Prepare("BEGIN");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = Prepare(UpsertSql);
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var db = _connection.Handle!;
        var rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement);
        if (rc != SqliteOk || statement is null)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
            throw new InvalidOperationException($"SQLite prepared nothing for: {sql}");
        }
        return statement;
    }

    private void DisposeCommands()
    {
        // Finalized before the connection closes, or SQLite would keep the connection alive as a zombie.
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
    }

    /// <summary>
    /// Upserts <paramref name="keys"/> (their values taken from <paramref name="entries"/>) in one transaction.
    /// On failure rolls back, logs one error line for the first failure in a row, and returns false: the caller keeps
    /// the keys changed and tries again at its next commit. A busy database fails at once rather than waiting.
    /// </summary>
    internal bool Write(List<string> keys, Dictionary<string, StoreEntry> entries)
    {
        if (_disposed) return false;
        if (IsReadOnly && !TryReopenForWriting())
        {
            // Opened read-only: the reason was logged then; the keys wait in memory.
            _failedCommits++;
            return false;
        }
        try
        {
            Run(_begin!);
            var upsert = _upsert!;
            foreach (var key in keys)
            {
                ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
                if (Unsafe.IsNullRef(ref e)) continue;
                BindText(upsert, 1, key);
                Check(raw.sqlite3_bind_int(upsert, 2, (int)e.Kind));
                if (e.Kind == ValueKind.Int) Check(raw.sqlite3_bind_int(upsert, 3, e.Int));
                else Check(raw.sqlite3_bind_null(upsert, 3));
                // SQLite turns a NaN into NULL anyway; loading turns NULL back into NaN.
                if (e.Kind == ValueKind.Float && !float.IsNaN(e.Float)) Check(raw.sqlite3_bind_double(upsert, 4, e.Float));
                else Check(raw.sqlite3_bind_null(upsert, 4));
                if (e.Kind == ValueKind.Text) BindText(upsert, 5, e.Text!);
                else Check(raw.sqlite3_bind_null(upsert, 5));
                Run(upsert);
            }
            Run(_commit!);
        }
        catch (Exception e)
        {
            RollBack();
            _failedCommits++;
            // One line when saving starts failing, not one per frame while the disk stays full; the reason is
            // worked out then too (it may write a small file to find out).
            if (_failedCommits == 1)
            {
                Trouble = Diagnose(e, System.IO.Path.GetDirectoryName(Path));
                _log.Error($"save file {Path}: commit of {keys.Count} changed key(s) failed ({e.Message}; {Describe(Trouble)}); keeping them to retry at the next commit");
            }
            return false;
        }

        if (_failedCommits > 0)
        {
            _log.Info($"save file {Path}: saving works again after {_failedCommits} failed commit(s)");
            _failedCommits = 0;
        }
        Trouble = SaveTrouble.None;
        AfterCommit();
        return true;
    }

    private void BindText(sqlite3_stmt statement, int index, string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (needed > _utf8.Length) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        // SQLite copies the bytes (SQLITE_TRANSIENT), so the buffer is free again for the next value.
        Check(raw.sqlite3_bind_text(statement, index, _utf8.AsSpan(0, length)));
    }

    private void Run(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != SqliteDone) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    private void Check(int rc)
    {
        if (rc != SqliteOk) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    private void RollBack()
    {
        try
        {
            // SQLite rolls some failures (a full disk among them) back by itself; a second ROLLBACK would only fail.
            if (raw.sqlite3_get_autocommit(_connection.Handle) == 0)
                Run(_rollback!);
        }
        catch (Exception e)
        {
            _log.Warning($"save file {Path}: rollback after a failed commit failed too ({e.Message})");
        }
    }
}
