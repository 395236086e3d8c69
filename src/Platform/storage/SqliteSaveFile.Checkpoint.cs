using Microsoft.Data.Sqlite;

namespace CamberCity.Platform.Storage;

public sealed partial class SqliteSaveFile
{
    /// <summary>The checkpoint thread also wakes on its own this often, to fold a trickle of commits into the file.</summary>
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(2);

    private int _checkpointEveryCommits;
    private SqliteConnection? _checkpointConnection;
    private SqliteCommand? _checkpoint;
    private Thread? _checkpointThread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stopping;

    // Shared with the checkpoint thread: only through Interlocked and Volatile.
    private int _commitsSinceCheckpoint;
    private int _checkpointsDone;
    private string? _checkpointError;

    /// <summary>Background checkpoints completed so far (for tests and the debug overlay).</summary>
    public int CheckpointsDone => Volatile.Read(ref _checkpointsDone);

    /// <summary>Wakes the checkpoint thread now if anything was committed since its last run (for example on pause). Never blocks.</summary>
    public void RequestCheckpoint()
    {
        if (!_disposed && !IsReadOnly && Volatile.Read(ref _commitsSinceCheckpoint) > 0) _wake.Set();
    }

    private void StartCheckpointer()
    {
        // A connection of its own: a checkpoint on the game's connection would run, and fsync, on the frame loop.
        _checkpointConnection = new SqliteConnection(ConnectionString());
        _checkpointConnection.Open();
        _checkpoint = _checkpointConnection.CreateCommand();
        // PASSIVE never waits for the game's writer and never makes it wait.
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        _checkpoint.Prepare();
        _checkpointThread = new Thread(CheckpointLoop)
        {
            IsBackground = true, // a game that forgets to dispose must still be able to exit
            Name = "save checkpoint",
            Priority = ThreadPriority.BelowNormal,
        };
        _checkpointThread.Start();
    }

    /// <summary>Main thread, after each successful commit: count it, wake the checkpointer at the threshold, report its errors.</summary>
    private void AfterCommit()
    {
        if (Interlocked.Increment(ref _commitsSinceCheckpoint) == _checkpointEveryCommits) _wake.Set();
        ReportCheckpointError();
    }

    private void ReportCheckpointError()
    {
        // The log is not thread-safe, so the checkpoint thread leaves its error here for the main thread to write.
        var error = Interlocked.Exchange(ref _checkpointError, null);
        if (error is not null) _log.Warning(error);
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            _wake.WaitOne(CheckpointInterval);
            if (_stopping) return;
            if (Interlocked.Exchange(ref _commitsSinceCheckpoint, 0) == 0) continue;
            try
            {
                _checkpoint!.ExecuteNonQuery();
                Interlocked.Increment(ref _checkpointsDone);
            }
            catch (Exception e)
            {
                // The frames stay in the WAL and the next checkpoint folds them in; nothing is lost.
                Interlocked.Exchange(ref _checkpointError, $"save file {Path}: background checkpoint failed ({e.Message}); will retry");
                Interlocked.Increment(ref _commitsSinceCheckpoint);
            }
        }
    }

    private void StopCheckpointer()
    {
        _stopping = true;
        _wake.Set();
        // Waits out a checkpoint in progress: only on exit, never per frame.
        _checkpointThread?.Join();
        _checkpoint?.Dispose();
        _checkpointConnection?.Dispose();
        ReportCheckpointError();
    }
}
