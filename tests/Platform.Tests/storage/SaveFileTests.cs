using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace CamberCity.Platform.Tests.Storage;

/// <summary>The store backed by a real save file in a temp folder: persistence, settings, failures.</summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Log _log = new(console: false);

    /// <summary>
    /// By now a test has closed its stores, whose last commit may still log; the folder goes last,
    /// once nothing holds a file in it.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string LogText() => string.Join(" | ", _log.Recent);

    private string SavePath => _dir.File(SavePaths.SaveFileName);

    /// <summary>
    /// The store takes over the file object it is given: disposing the store closes it. Passing
    /// another log keeps set-up noise out of _log, whose lines are counted by some tests.
    /// </summary>
    private KeyValueStore OpenStore(ILog? log = null) => new(new SqliteSaveFile(SavePath, log ?? _log), log ?? _log);

    [Fact]
    public void Reopen_AfterCommit_ReadsBackEveryType()
    {
        using (var store = OpenStore())
        {
            store.SetInt("coins", 1_250_000);
            store.SetInt("debt", -42);
            // Many of the values from here on sit at the edges of their types: the int limits, the
            // smallest float, NaN and infinity, text outside ASCII, and quotes that would break
            // SQL built by joining strings.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("volume", 0.35f);
            store.SetFloat("camber", -3.75f);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("odometer", 123456.78f);
            store.SetFloat("broken", float.NaN);
            store.SetFloat("far", float.NegativeInfinity);
            store.SetString("player", "Zoë — 速い車 🚗");
            store.SetString("empty", "");
            store.SetString("quote", "it's \"fine\"; DROP TABLE kv; --");
            Assert.True(store.Commit(), LogText());
        }

        using (var store = OpenStore())
        {
            Assert.Equal(13, store.Count);
            Assert.False(store.HasChanges);
            Assert.Equal(1_250_000, store.GetInt("coins"));
            Assert.Equal(-42, store.GetInt("debt"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal(0.35f, store.GetFloat("volume"));
            Assert.Equal(-3.75f, store.GetFloat("camber"));
            Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
            Assert.Equal(123456.78f, store.GetFloat("odometer"));
            Assert.True(float.IsNaN(store.GetFloat("broken")));
            Assert.Equal(float.NegativeInfinity, store.GetFloat("far"));
            Assert.Equal("Zoë — 速い車 🚗", store.GetString("player"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.Equal("it's \"fine\"; DROP TABLE kv; --", store.GetString("quote"));
            // Types survive too: a mismatched read still gives the default after a reopen.
            Assert.Equal(-1f, store.GetFloat("coins", -1f));
        }
        Assert.False(_log.Contains("[error]"));
        Assert.False(_log.Contains("[warning]"));
    }

    [Fact]
    public void Reopen_AfterOverwritesAndTypeChange_ReadsTheLastValue()
    {
        using (var store = OpenStore())
        {
            store.SetInt("best", 10);
            store.Commit();
            store.SetInt("best", 11);
            store.Commit();
            // The row changes type as well as value; the old int must not come back on reading, so
            // GetInt gives 0 below.
            store.SetString("best", "eleven");
            store.Commit();
        }

        using var reopened = OpenStore();
        Assert.Equal("eleven", reopened.GetString("best"));
        Assert.Equal(0, reopened.GetInt("best"));
    }

    [Fact]
    public void Dispose_CommitsWhatIsLeft()
    {
        using (var store = OpenStore())
            store.SetInt("coins", 99); // no explicit commit: exit must flush

        using var reopened = OpenStore();
        Assert.Equal(99, reopened.GetInt("coins"));
    }

    [Fact]
    public void Commit_WithNothingChanged_WritesNothingAndAllocatesNothing()
    {
        using var store = OpenStore();
        store.SetInt("coins", 1);
        store.Commit();
        // New commits are appended to the -wal file, so an unchanged length shows that no commit
        // reached the disk.
        var walBefore = new FileInfo(SavePath + "-wal").Length;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) store.Commit();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(walBefore, new FileInfo(SavePath + "-wal").Length);
    }

    [Fact]
    public void Commit_OfChangedNumbersAndTexts_AllocatesNothingOnceWarm()
    {
        using var store = OpenStore();
        var keys = new string[10];
        for (var k = 0; k < keys.Length; k++) keys[k] = "tuning" + k;
        var texts = new[] { "red", "blue" };
        // One frame changes twelve keys: ten floats and the int take the frame number, and the
        // text alternates between two strings made beforehand (frame 20 is red, 21 blue), so the
        // test itself builds no strings for the values.
        void Frame(int frame)
        {
            foreach (var key in keys) store.SetFloat(key, frame);
            store.SetInt("frame", frame);
            store.SetString("paint", texts[frame & 1]);
            // The message argument is evaluated before the assertion, so LogText() runs on
            // successful frames too and counts in the measurement.
            Assert.True(store.Commit(), LogText());
        }
        for (var frame = 0; frame < 20; frame++) Frame(frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 20; frame < 220; frame++) Frame(frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Open_SetsWalNormalSyncAndNoAutoCheckpoint()
    {
        using var file = new SqliteSaveFile(SavePath, _log);

        // SQLite returns text for journal_mode and 64-bit integers for the other two, hence the
        // string and the long values.
        Assert.Equal("wal", Pragma(file.Connection, "journal_mode"));
        Assert.Equal(1L, Pragma(file.Connection, "synchronous")); // NORMAL
        Assert.Equal(0L, Pragma(file.Connection, "wal_autocheckpoint"));
    }

    [Fact]
    public void Commits_AreCheckpointedInTheBackground_AndWalIsTruncatedOnDispose()
    {
        // A checkpoint after every 4 commits gives the 40 below about ten occasions to start one.
        var file = new SqliteSaveFile(SavePath, _log, checkpointEveryCommits: 4);
        using (var store = new KeyValueStore(file, _log))
        {
            for (var frame = 0; frame < 40; frame++)
            {
                store.SetInt("frame", frame);
                store.Commit();
            }
            // Checkpoints run on another thread, so the count is polled for up to 5 s rather than
            // read once.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (file.CheckpointsDone == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.True(file.CheckpointsDone > 0);
        }

        var wal = new FileInfo(SavePath + "-wal");
        // Closing may delete the -wal file or leave it empty; either way the data is in the main
        // file, which the reopened store then reads.
        Assert.True(!wal.Exists || wal.Length == 0);
        using var reopened = OpenStore();
        Assert.Equal(39, reopened.GetInt("frame"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign database")]
    [InlineData("wrong columns")]
    [InlineData("newer format")]
    [InlineData("damaged pages")]
    public void Open_UnreadableFile_IsMovedAsideLoggedAndAFreshSaveStarts(string damage)
    {
        MakeUnreadable(damage);
        // Read before the store opens, so that the moved file can be compared byte for byte: the
        // player's data is kept, not repaired or cut.
        var original = File.ReadAllBytes(SavePath);

        using (var store = OpenStore())
        {
            var aside = store.File!.MovedAsidePath;
            Assert.NotNull(aside);
            Assert.StartsWith(SavePath + ".corrupt-", aside);
            Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Single(_log.Recent, l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.True(_log.Contains($"moved it aside to {aside}"));

            Assert.Equal(0, store.Count);
            store.SetInt("coins", 7);
            store.SetString("car", "fresh");
            Assert.True(store.Commit());
        }

        using (var reopened = OpenStore())
        {
            Assert.Null(reopened.File!.MovedAsidePath);
            Assert.Equal(7, reopened.GetInt("coins"));
            Assert.Equal("fresh", reopened.GetString("car"));
        }
        Assert.Single(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Leaves at SavePath a file that fails in one particular way. The cases go from bytes that are
    /// no database at all to a true save with a later format number or broken pages, so that
    /// different checks on opening are reached.
    /// </summary>
    private void MakeUnreadable(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[10_000];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "foreign database":
                RawDatabase("CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES ('not a save');");
                break;
            case "wrong columns":
                // The application id is right here, so the id alone would let it pass; the kv
                // table lacks the kind, i, f and s columns.
                RawDatabase($"CREATE TABLE kv(key TEXT PRIMARY KEY, value BLOB); PRAGMA application_id={SqliteSaveFile.ApplicationId};");
                break;
            case "newer format":
                using (var store = OpenStore(new Log(console: false))) store.SetInt("coins", 1);
                // An otherwise good save, one version ahead of FormatVersion: its layout may be
                // unknown to this code, so it is refused.
                RawDatabase($"PRAGMA user_version={SqliteSaveFile.FormatVersion + 1};");
                break;
            case "damaged pages":
                // 2,000 texts of over 100 characters take more than 200,000 bytes, so the 32,768
                // junk bytes written from offset 4096 fall inside the file. Disposing the store
                // first moves the -wal contents into the main file, where the damage is done.
                using (var store = OpenStore(new Log(console: false)))
                    for (var i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 100) + i);
                // Keep the header (page 1) intact so it opens, and scribble over the b-tree pages after it.
                using (var stream = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
                {
                    var junk = new byte[4096 * 8];
                    new Random(3).NextBytes(junk);
                    stream.Position = 4096;
                    stream.Write(junk);
                }
                break;
        }
    }

    /// <summary>
    /// Pooling=False makes disposal close the file for real; a pooled connection would keep it open
    /// while the store under test opens or moves it.
    /// </summary>
    private void RawDatabase(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Open_RowsWithABadKind_AreSkippedWithOneWarning()
    {
        using (var store = OpenStore())
        {
            store.SetInt("coins", 5);
            store.SetString("car", "gt");
        }
        // Three unusable rows: a kind of 9, kind 1 with no i value, and 99,999,999,999 in i, which
        // is above int.MaxValue (2,147,483,647).
        RawDatabase("INSERT INTO kv(key, kind, i, f, s) VALUES ('alien', 9, 1, NULL, NULL), ('halfint', 1, NULL, NULL, 'x'), ('bigint', 1, 99999999999, NULL, NULL);");

        using var reopened = OpenStore();

        Assert.Null(reopened.File!.MovedAsidePath);
        Assert.Equal(2, reopened.Count);
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Equal("gt", reopened.GetString("car"));
        Assert.False(reopened.HasKey("alien"));
        Assert.Single(_log.Recent, l => l.StartsWith("[warning]", StringComparison.Ordinal) && l.Contains("skipped 3 row(s)"));
        Assert.False(_log.Contains("[error]"));
    }

    [Fact]
    public void Commit_ThatFails_LogsOnceKeepsKeysChangedAndSucceedsOnRetry()
    {
        var file = new SqliteSaveFile(SavePath, _log);
        using (var store = new KeyValueStore(file, _log))
        {
            store.SetInt("coins", 1);
            store.Commit();

            // A full disk, as SQLite sees one: no page may be added to the file.
            var pages = Pragma(file.Connection, "page_count");
            // Capping the file at its present page count makes the next page SQLite needs fail
            // with its disk-full error.
            Execute(file.Connection, $"PRAGMA max_page_count={pages}");
            store.SetInt("coins", 2);
            // 200 texts of 200 characters, 40,000 in all, cannot fit into the free space of the
            // pages already there.
            for (var i = 0; i < 200; i++) store.SetString("garage" + i, new string('g', 200));

            // Failing twice shows that the error is logged once for the run of failures, while the
            // count of 2 goes into the recovery line.
            Assert.False(store.Commit());
            Assert.False(store.Commit());
            Assert.True(store.HasChanges);
            Assert.Equal(2, store.GetInt("coins")); // the game carries on with the truth in memory
            Assert.Equal(1, _log.Recent.Count(l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("keeping them to retry")));
            Assert.True(_log.Contains("database or disk is full"), LogText());

            Execute(file.Connection, "PRAGMA max_page_count=1073741823");
            Assert.True(store.Commit());
            Assert.False(store.HasChanges);
            Assert.True(_log.Contains("saving works again after 2 failed commit(s)"));
        }

        using var reopened = OpenStore();
        Assert.Equal(2, reopened.GetInt("coins"));
        // coins and the 200 garage keys: the retry wrote the whole set that had been kept as
        // changed.
        Assert.Equal(201, reopened.Count);
    }

    [Theory]
    [InlineData("max_page_count", SaveTrouble.DiskFull)]
    [InlineData("query_only", SaveTrouble.ReadOnly)]
    public void Commit_ThatFails_SaysWhyUntilACommitGetsThrough(string failure, SaveTrouble expected)
    {
        var file = new SqliteSaveFile(SavePath, _log);
        using var store = new KeyValueStore(file, _log);
        store.SetInt("coins", 1);
        Assert.True(store.Commit());
        Assert.Equal(SaveTrouble.None, store.Trouble);

        // A disk that fills, or a save that becomes read-only, as SQLite sees them while the game plays.
        Execute(file.Connection, failure == "max_page_count" ? $"PRAGMA max_page_count={Pragma(file.Connection, "page_count")}" : "PRAGMA query_only=1");
        for (var i = 0; i < 200; i++) store.SetString("garage" + i, new string('g', 200));
        Assert.False(store.Commit());
        Assert.Equal(expected, store.Trouble);
        Assert.False(store.Commit());
        Assert.Equal(expected, store.Trouble);

        Execute(file.Connection, failure == "max_page_count" ? "PRAGMA max_page_count=1073741823" : "PRAGMA query_only=0");
        Assert.True(store.Commit());
        Assert.Equal(SaveTrouble.None, store.Trouble);
    }

    [Fact]
    public void A_fresh_save_killed_while_it_is_made_leaves_no_empty_save_behind()
    {
        // What a kill in the middle of making the first save leaves: the half-made file under its own name.
        File.WriteAllBytes(SavePath + ".new", new byte[4096]);

        using (var store = OpenStore())
        {
            Assert.Null(store.File!.MovedAsidePath);
            store.SetInt("coins", 5);
        }

        // Opening has dealt with the leftover .new file, and without treating it as a damaged
        // save: no file moved aside and no error or warning.
        Assert.False(File.Exists(SavePath + ".new"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.DoesNotContain(_log.Recent, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warning]", StringComparison.Ordinal));
        using var reopened = OpenStore();
        Assert.Equal(5, reopened.GetInt("coins"));
    }

    [Fact]
    public void TryOpen_WhereNoFileCanBeMade_LogsAndReturnsNull_StoreStaysInMemory()
    {
        // A path under a regular file cannot become a folder, even for root.
        File.WriteAllText(_dir.File("blocker"), "x");
        var path = Path.Combine(_dir.File("blocker"), "save.db");

        using var store = KeyValueStore.Open(path, _log);

        Assert.Null(store.File);
        Assert.True(_log.Contains("progress will not be saved this session"));
        store.SetInt("coins", 3);
        // With no file, Commit still reports success, so callers need no special case for a
        // session in memory.
        Assert.True(store.Commit());
        Assert.Equal(3, store.GetInt("coins"));
    }

    [Fact]
    public void DefaultDataDir_FollowsXdgDataHome()
    {
        // The variable belongs to the whole process, so its old value is put back in finally even
        // when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/camber-city", SavePaths.DefaultDataDir());

            // Setting null removes the variable, which brings in the fallback under HOME; the
            // relative path further down is ignored in favour of the same folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetEnvironmentVariable("HOME")!;
            Assert.Equal(Path.Combine(home, ".local", "share", "camber-city"), SavePaths.DefaultDataDir());

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.Equal(Path.Combine(home, ".local", "share", "camber-city"), SavePaths.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
        Assert.Equal("/d/save.db", SavePaths.SaveFile("/d"));
        Assert.Equal("/d/camber-city.log", SavePaths.LogFile("/d"));
    }

    private static object? Pragma(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
