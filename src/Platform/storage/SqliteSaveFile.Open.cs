using System.Globalization;
using CamberCity.Platform.Time;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CamberCity.Platform.Storage;

// Opening: never lose what is there, show what can be read, say what cannot be written.
public sealed partial class SqliteSaveFile
{
    /// <summary>Commits tried on a read-only save before it is opened for writing again (about two seconds of frames).</summary>
    internal const int ReopenEveryCommits = 120;

    private int _commitsSinceReopen;

    private SqliteConnection Open(out Dictionary<string, StoreEntry>? loaded)
    {
        RemoveHalfMadeSave();
        // Before SQLite opens anything: replaying a WAL, rolling back a journal or checkpointing on close all
        // write to the save, and a stray WAL from another database once turned a good save into a broken one.
        var snapshot = SaveSnapshot.Take(Path);
        if (snapshot.Main is null)
        {
            if (snapshot.HasCompanions)
            {
                // Without its save, SQLite would replay this WAL into the fresh one.
                var aside = SetAside(snapshot, "there is no save file beside them");
                SaveSnapshot.DeleteCompanions(Path);
                MovedAsidePath = aside;
                _log.Error($"save file {Path} is missing but its -wal, -shm or -journal are there; moved them aside to {aside} and started a fresh save");
            }
            return CreateFresh(out loaded);
        }

        try
        {
            if (snapshot.Main.Length == 0) throw new UnreadableSaveException("the file is empty");
            return OpenReadWrite(out loaded);
        }
        catch (UnreadableSaveException e)
        {
            return Recover(snapshot, e.Message, out loaded);
        }
        catch (SqliteException e) when (CannotWrite(e))
        {
            return OpenReadOnly(snapshot, e, out loaded);
        }
    }

    /// <summary>Opens the save for writing and reads it; throws <see cref="UnreadableSaveException"/> for a save that is not whole.</summary>
    private SqliteConnection OpenReadWrite(out Dictionary<string, StoreEntry>? loaded)
    {
        var connection = new SqliteConnection(ConnectionString());
        try
        {
            connection.Open();
            // Until the save has read whole, closing must not fold the WAL into it: a bad WAL would be written over
            // a good save. Turned back on once it has read whole.
            DoNotCheckpointOnClose(connection, true);
            try
            {
                CheckFormat(connection);
                var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    _log.Warning($"save file {Path}: WAL journal not available (journal mode is {mode}); saving will be slower");
                Execute(connection, "PRAGMA synchronous=NORMAL");
                Execute(connection, "PRAGMA wal_autocheckpoint=0");
                // Keep the WAL from staying at its high-water mark after a burst of commits.
                Execute(connection, "PRAGMA journal_size_limit=4194304");
                loaded = LoadRows(connection);
            }
            catch (SqliteException e) when (IsUnreadable(e))
            {
                throw new UnreadableSaveException(e.Message);
            }
            DoNotCheckpointOnClose(connection, false);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A fresh save is made whole under a name of its own and then renamed into place, so a kill while it is made
    /// leaves no empty save behind to be mistaken for a damaged one.
    /// </summary>
    private SqliteConnection CreateFresh(out Dictionary<string, StoreEntry>? loaded)
    {
        var making = Path + ".new";
        SaveSnapshot.DeleteCompanions(making);
        File.Delete(making);
        var builder = new SqliteConnectionStringBuilder(ConnectionString()) { DataSource = making, Mode = SqliteOpenMode.ReadWriteCreate };
        using (var connection = new SqliteConnection(builder.ToString()))
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            using var transaction = connection.BeginTransaction();
            Execute(connection, CreateSchemaSql, transaction);
            Execute(connection, $"PRAGMA application_id={ApplicationId}", transaction);
            Execute(connection, $"PRAGMA user_version={FormatVersion}", transaction);
            transaction.Commit();
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        SaveSnapshot.DeleteCompanions(making);
        File.Move(making, Path);
        return OpenReadWrite(out loaded);
    }

    private void RemoveHalfMadeSave()
    {
        var making = Path + ".new";
        if (!File.Exists(making)) return;
        _log.Info($"save file {Path}: removing {making}, a fresh save that was never finished");
        SaveSnapshot.DeleteCompanions(making);
        File.Delete(making);
    }

    /// <summary>The save did not read whole: set it aside, try the save file without its WAL, and only then start fresh.</summary>
    private SqliteConnection Recover(SaveSnapshot snapshot, string reason, out Dictionary<string, StoreEntry>? loaded)
    {
        // Throws when even that is impossible (a full disk): then nothing is deleted and the save stays as it was.
        var aside = SetAside(snapshot, reason);
        SaveSnapshot.DeleteCompanions(Path);
        if (snapshot.Wal is { Length: > 0 })
        {
            // Opening did not write to the save (no checkpoint on close until it reads whole); a journal rolled back
            // might have, so then the save goes back to what was found.
            if (!File.ReadAllBytes(Path).AsSpan().SequenceEqual(snapshot.Main)) File.WriteAllBytes(Path, snapshot.Main!);
            try
            {
                var connection = OpenReadWrite(out loaded);
                MovedAsidePath = aside;
                _log.Warning($"save file {Path} could not be read with its write-ahead file ({reason}); carried on from the save file alone, " +
                             $"dropping the {snapshot.WalFrames()} frame(s) of its -wal; the files as they were are kept at {aside}");
                return connection;
            }
            catch (UnreadableSaveException alone)
            {
                reason = $"{reason}; without its -wal: {alone.Message}";
                SaveSnapshot.DeleteCompanions(Path);
            }
        }
        File.Delete(Path);
        MovedAsidePath = aside;
        _log.Error($"save file {Path} could not be read ({reason}); moved it aside to {aside} and started a fresh save");
        return CreateFresh(out loaded);
    }

    /// <summary>Writes the snapshot under a timestamped name not taken yet and returns that name.</summary>
    private string SetAside(SaveSnapshot snapshot, string reason)
    {
        var stamp = new SystemWallClock().Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (int n = 2; Taken(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            snapshot.WriteAs(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"it could not be read ({reason}) and could not be set aside ({e.Message}); it is left as it is", e);
        }
        return aside;

        static bool Taken(string name)
        {
            foreach (var suffix in SaveSnapshot.Suffixes)
                if (File.Exists(name + suffix)) return true;
            return false;
        }
    }

    /// <summary>
    /// The save reads but cannot be written: show it as it is from a read-only view of the file alone (SQLite cannot
    /// make its WAL index in a folder it cannot write), and try writing again later.
    /// </summary>
    private SqliteConnection OpenReadOnly(SaveSnapshot snapshot, SqliteException why, out Dictionary<string, StoreEntry>? loaded)
    {
        var trouble = Diagnose(why, System.IO.Path.GetDirectoryName(Path));
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            try
            {
                CheckFormat(connection);
                loaded = LoadRows(connection);
            }
            catch (SqliteException e) when (IsUnreadable(e))
            {
                throw new UnreadableSaveException(e.Message);
            }
        }
        catch (UnreadableSaveException e)
        {
            connection.Dispose();
            // Neither readable nor writable: nothing can be set aside or replaced. Leave it for a better day.
            throw new IOException($"it cannot be written ({why.Message}) and does not read whole ({e.Message}); it is left as it is", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        IsReadOnly = true;
        Trouble = trouble;
        string dropped = snapshot.WalFrames() > 0
            ? $"; the {snapshot.WalFrames()} frame(s) of its -wal cannot be read this way and stay on disk untouched"
            : "";
        _log.Error($"save file {Path} cannot be written ({Describe(trouble)}: {why.Message}); showing it as it is, read-only{dropped}; " +
                   "progress made now is kept in memory and saved as soon as the file can be written");
        return connection;
    }

    /// <summary>For a read-only save, every so often: open it for writing after all, and swap the connections. Returns whether it is writable now.</summary>
    internal bool TryReopenForWriting(bool now = false)
    {
        if (!IsReadOnly) return true;
        if (!now && ++_commitsSinceReopen < ReopenEveryCommits) return false;
        _commitsSinceReopen = 0;
        SqliteConnection writable;
        try
        {
            writable = OpenReadWrite(out _);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnreadableSaveException)
        {
            var trouble = Diagnose(e, System.IO.Path.GetDirectoryName(Path));
            if (trouble != Trouble) _log.Warning($"save file {Path} still cannot be written ({Describe(trouble)}: {e.Message})");
            Trouble = trouble;
            return false;
        }
        var readOnly = _connection;
        _connection = writable;
        IsReadOnly = false;
        try
        {
            StartWriting();
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            StopWriting();
            _connection = readOnly;
            writable.Dispose();
            IsReadOnly = true;
            _log.Warning($"save file {Path} opened for writing but could not prepare its commits ({e.Message}); still read-only");
            return false;
        }
        readOnly.Dispose();
        _log.Info($"save file {Path} can be written again");
        return true;
    }

    private void StartWriting()
    {
        PrepareCommands();
        _stopping = false;
        StartCheckpointer();
    }

    private void StopWriting()
    {
        StopCheckpointer();
        DisposeCommands();
    }

    private static void DoNotCheckpointOnClose(SqliteConnection connection, bool on)
    {
        int rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 1 : 0, out _);
        if (rc != 0) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    /// <summary>SQLite failures that mean "cannot write here" rather than "this is no save".</summary>
    private static bool CannotWrite(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
        3 // SQLITE_PERM
        or 5 // SQLITE_BUSY: another game holds the save
        or 6 // SQLITE_LOCKED
        or 8 // SQLITE_READONLY
        or 10 // SQLITE_IOERR (a full disk while the WAL index is made)
        or 13 // SQLITE_FULL
        or 14 // SQLITE_CANTOPEN (no -wal or -shm can be made in the folder)
        or 23; // SQLITE_AUTH

    /// <summary>Why a write failed, from the error where it says, else from a small write of our own into the folder.</summary>
    internal static SaveTrouble Diagnose(Exception e, string? folder)
    {
        if (e is SqliteException sqlite)
        {
            switch (sqlite.SqliteErrorCode & 0xFF)
            {
                case 13: return SaveTrouble.DiskFull;
                case 8 or 3 or 23: return SaveTrouble.ReadOnly;
            }
        }
        else if (DiskTrouble.Of(e) is var direct && direct != SaveTrouble.WriteFailed) return direct;
        if (folder is null || !Directory.Exists(folder)) return SaveTrouble.WriteFailed;
        var probed = DiskTrouble.Probe(folder);
        return probed == SaveTrouble.None ? SaveTrouble.WriteFailed : probed;
    }

    private static string Describe(SaveTrouble trouble) => trouble switch
    {
        SaveTrouble.DiskFull => "the disk is full",
        SaveTrouble.ReadOnly => "the folder or file is read-only",
        _ => "writing fails",
    };
}
