/*
 * Run maps a case name to a method that spoils a save in the given folder, opens it and compares
 * the store, the log and the files with what is expected. The cases share their checks: Files
 * takes a snapshot before opening, SameFiles and Aside examine what was moved, and Whole compares
 * values with those MakeGoodSave wrote. Full or read-only folders come from small tmpfs mounts or
 * folder modes. Mounts are recorded per thread and undone at the end of Run, and a case the
 * machine cannot stage is reported as skipped.
 */
using System.Diagnostics;
using System.Globalization;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace CamberCity.DamagedSaves;

/// <summary>What one case did to the save, what the game made of it, and whether that is what it should do.</summary>
public sealed record CaseResult(string Case, string Outcome, string Kept, bool AsExpected, string Problem, bool Skipped, IReadOnlyList<string> Log);

/// <summary>
/// A good save (3,400 money, three missions won, car 4 selected) spoilt one way per case, then opened as the game
/// opens it (<see cref="KeyValueStore.Open"/>). A save that can be read must come back whole; one that cannot must
/// be set aside byte for byte, with its companions, before a fresh one starts; one that cannot be written must be
/// shown as it is and take the player's next change as soon as the disk does.
/// </summary>
public static class DamagedSaveCases
{
    public const int Money = 3400;
    public const int CarId = 4;
    /// <summary>
    /// These strings are the store keys themselves; Progress counts a mission as won when its value
    /// is 3.
    /// </summary>
    public static readonly string[] Missions = ["Parking Level 0", "Parkour Level 0", "StreetX Level 0"];

    /// <summary>
    /// Each name must match an arm of the switch in Run. An unknown one comes back as a failed
    /// result, because the exception is thrown inside Run's try block.
    /// </summary>
    public static readonly string[] Names =
    [
        "own WAL after a kill", "random bytes", "truncated", "zero length", "wrong schema", "foreign WAL",
        "WAL without its save", "read-only folder", "full folder", "full while playing",
    ];

    private const string SaveName = "save.db";
    /// <summary>
    /// The empty suffix is the save itself, so one loop covers the save and the files SQLite keeps
    /// beside it.
    /// </summary>
    private static readonly string[] Companions = ["", "-wal", "-shm", "-journal"];

    /// <summary>
    /// Give each case a folder of its own: OwnWal copies files without overwriting, and Aside
    /// counts every set-aside save it finds there. An exception from a case becomes a failed result
    /// instead of reaching the caller.
    /// </summary>
    public static CaseResult Run(string name, string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, SaveName);
        var log = new Log(console: false);
        try
        {
            return name switch
            {
                "own WAL after a kill" => OwnWal(name, dir, path, log),
                "random bytes" => Unreadable(name, path, log, () => File.WriteAllBytes(path, RandomBytes())),
                "truncated" => Unreadable(name, path, log, () =>
                {
                    // A complete save is made and closed first, then only the first half of its
                    // bytes is written back.
                    MakeGoodSave(path);
                    var bytes = File.ReadAllBytes(path);
                    File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                }),
                "zero length" => Unreadable(name, path, log, () => File.WriteAllBytes(path, [])),
                "wrong schema" => Unreadable(name, path, log, () => Sql(path,
                    "CREATE TABLE kv(key TEXT PRIMARY KEY, value BLOB); PRAGMA application_id=1131242051; INSERT INTO kv VALUES ('Money', 3400);")),
                "foreign WAL" => ForeignWal(name, dir, path, log),
                "WAL without its save" => OrphanWal(name, dir, path, log),
                "read-only folder" => CannotWrite(name, dir, path, log, full: false),
                "full folder" => CannotWrite(name, dir, path, log, full: true),
                "full while playing" => FailsWhilePlaying(name, dir, path, log, full: true),
                _ => throw new ArgumentException($"no case '{name}'", nameof(name)),
            };
        }
        catch (Exception e)
        {
            // The log lines are copied here, before the finally block disposes the log.
            return new CaseResult(name, "the game would have stopped: " + e.GetType().Name, "-", false, e.Message, false, [.. log.Recent]);
        }
        finally
        {
            log.Dispose();
            // Unmount removes entries from the set, so the loop runs over a copy. The cases have
            // closed their stores by now. A failed unmount is printed and the remaining mounts are
            // still undone, without changing the result.
            foreach (var mounted in Mounted.ToArray())
            {
                try
                {
                    Unmount(mounted);
                }
                catch (IOException e)
                {
                    Console.Error.WriteLine($"{name}: {e.Message}");
                }
            }
        }
    }

    // --- the cases ---

    private static CaseResult OwnWal(string name, string dir, string path, Log log)
    {
        // The game was killed after a commit: the newest progress is only in the WAL, which must be replayed, not dropped.
        var live = Path.Combine(dir, "live");
        Directory.CreateDirectory(live);
        var livePath = Path.Combine(live, SaveName);
        MakeGoodSave(livePath);
        using (var quiet = new Log(console: false))
        using (var store = new KeyValueStore(new SqliteSaveFile(livePath, quiet), quiet))
        {
            store.SetInt("Money", Money + 200);
            store.Commit();
            // Copied while the live store is still open. SQLite normally folds the -wal into the
            // database and deletes it when the last connection closes, so a later copy would no
            // longer have the commit in a -wal.
            foreach (var suffix in Companions)
                if (File.Exists(livePath + suffix)) File.Copy(livePath + suffix, path + suffix);
        }
        using var opened = KeyValueStore.Open(path, log);
        var kept = Progress(opened);
        // The last commit set 3,400 + 200 = 3,600. Reading 3,400 would mean the -wal was ignored,
        // and any set-aside file would mean a good save was treated as damaged.
        bool ok = opened.GetInt("Money") == Money + 200 && Whole(opened, Money + 200) && Aside(dir).Count == 0 && opened.Trouble == SaveTrouble.None;
        return Result(name, "carried on with every commit, the last one from the -wal", kept, ok, log);
    }

    /// <summary>
    /// Shared by the cases where nothing can be rescued; spoil must leave its files at path and
    /// close them. To pass, the store must be empty yet backed by a file, with the old bytes kept
    /// and an error logged.
    /// </summary>
    private static CaseResult Unreadable(string name, string path, Log log, Action spoil)
    {
        spoil();
        // Taken after spoiling and before opening, since Open may move or replace these files.
        var before = Files(path);
        using var store = KeyValueStore.Open(path, log);
        var dir = Path.GetDirectoryName(path)!;
        var aside = Aside(dir);
        bool byteForByte = SameFiles(before, store.File?.MovedAsidePath);
        bool fresh = store.Count == 0 && store.File is not null && store.Trouble == SaveTrouble.None;
        bool logged = log.Contains("[error]") && log.Contains("moved it aside to");
        var kept = $"{Describe(before)} set aside byte for byte: {(byteForByte ? "yes" : "NO")}; playing on a fresh save";
        // SameFiles only looks for the files it was given, so the count is compared too: one
        // spoilt file must give exactly one set-aside file.
        return Result(name, "logged, set aside, started a fresh save", kept, byteForByte && fresh && logged && aside.Count == before.Count, log);
    }

    /// <summary>
    /// The save itself is good and only the -wal beside it belongs to another database. The values
    /// must survive, and the log must mention the dropped file without calling it an error.
    /// </summary>
    private static CaseResult ForeignWal(string name, string dir, string path, Log log)
    {
        MakeGoodSave(path);
        File.WriteAllBytes(path + "-wal", ForeignWal());
        var before = Files(path);
        using var store = KeyValueStore.Open(path, log);
        bool byteForByte = SameFiles(before, store.File?.MovedAsidePath);
        bool ok = Whole(store, Money) && byteForByte && log.Contains("dropping the") && !log.Contains("[error]");
        return Result(name, "set both aside, carried on from the save file alone", $"{Progress(store)}; {Describe(before)} set aside byte for byte: {(byteForByte ? "yes" : "NO")}", ok, log);
    }

    /// <summary>
    /// No save is made here, so the snapshot holds a single "-wal" entry, and that suffix is what
    /// SameFiles looks for beside the set-aside path.
    /// </summary>
    private static CaseResult OrphanWal(string name, string dir, string path, Log log)
    {
        File.WriteAllBytes(path + "-wal", ForeignWal());
        var before = Files(path);
        using var store = KeyValueStore.Open(path, log);
        bool byteForByte = SameFiles(before, store.File?.MovedAsidePath);
        bool ok = store.Count == 0 && byteForByte && log.Contains("[error]");
        return Result(name, "logged, set the -wal aside, started a fresh save", $"the -wal set aside byte for byte: {(byteForByte ? "yes" : "NO")}", ok, log);
    }

    /// <summary>
    /// The folder is already full or read-only when the store opens. The case has two halves: while
    /// writing is impossible, the change must wait in memory and the file stay as it was; once
    /// writing is possible, the change must reach the file.
    /// </summary>
    private static CaseResult CannotWrite(string name, string dir, string path, Log log, bool full)
    {
        if (!CanMakeUnwritable(full, out var why)) return Skip(name, why);
        var folder = Path.Combine(dir, "data");
        Directory.CreateDirectory(folder);
        // Folder modes do not hold root back, so a privileged run uses a mount and an ordinary one
        // changes the folder's mode.
        bool mounted = Environment.IsPrivilegedProcess;
        if (mounted) Mount(folder, full ? "size=192k" : "size=1m");
        path = Path.Combine(folder, SaveName);
        // The save has to be written and closed before the disk is filled or locked, or there
        // would be nothing to open.
        MakeGoodSave(path);
        string filler = Path.Combine(folder, "filler");
        if (full) Fill(filler);
        else if (mounted) Remount(folder, "ro");
        else if (!OperatingSystem.IsWindows()) MakeReadOnly(folder, true);
        var before = File.ReadAllBytes(path);

        bool shown, trouble, waited, untouched, saved;
        string kept;
        using (var store = KeyValueStore.Open(path, log))
        {
            kept = Progress(store);
            shown = Whole(store, Money) && store.File is { IsReadOnly: true };
            trouble = store.Trouble == (full ? SaveTrouble.DiskFull : SaveTrouble.ReadOnly);
            // Money becomes 3,400 + 500 = 3,900 in memory only. The 300 commits that follow must
            // neither throw nor lose it, and the file must still equal the earlier snapshot.
            store.SetInt("Money", Money + 500);
            for (int i = 0; i < 300; i++) store.Commit();
            waited = store.HasChanges && store.GetInt("Money") == Money + 500;
            untouched = before.AsSpan().SequenceEqual(File.ReadAllBytes(path));

            // The player frees the disk, or the folder becomes writable again, while the game runs.
            if (full) File.Delete(filler);
            else if (mounted) Remount(folder, "rw");
            else if (!OperatingSystem.IsWindows()) MakeReadOnly(folder, false);
            // Stops as soon as nothing is pending; 300 commits is the limit for the store to
            // recover.
            for (int i = 0; i < 300 && store.HasChanges; i++) store.Commit();
            saved = !store.HasChanges && store.Trouble == SaveTrouble.None;
        }
        // Opened only after the first store is closed, so the 3,900 is read from the file and not
        // from that store's memory.
        using (var quiet = new Log(console: false))
        using (var reopened = new KeyValueStore(new SqliteSaveFile(path, quiet), quiet))
            saved &= Whole(reopened, Money + 500);
        bool ok = shown && trouble && waited && untouched && saved;
        var outcome = full ? "shown read-only (disk full), saved once there was room" : "shown read-only, saved once the folder could be written";
        return Result(name, outcome, $"{kept}; the file untouched while it could not be written: {(untouched ? "yes" : "NO")}; the change saved later: {(saved ? "yes" : "NO")}", ok, log);
    }

    // A folder cannot be made read-only while the game holds its save open for writing (Linux refuses to remount
    // it), so the read-only case mid-game is played in the store's own tests, where SQLite refuses the writes.
    private static CaseResult FailsWhilePlaying(string name, string dir, string path, Log log, bool full)
    {
        // Both ways of failing here depend on a mount, so an ordinary user always skips this case.
        if (!Environment.IsPrivilegedProcess) return Skip(name, "needs root to mount a small tmpfs");
        if (!CanMount(out var why)) return Skip(name, why);
        var folder = Path.Combine(dir, "data");
        Directory.CreateDirectory(folder);
        Mount(folder, full ? "size=192k" : "size=1m");
        path = Path.Combine(folder, SaveName);
        MakeGoodSave(path);
        string filler = Path.Combine(folder, "filler");

        bool trouble, waited, saved;
        using (var store = KeyValueStore.Open(path, log))
        {
            // This commit goes through while there is still room, so the store is already in use
            // for writing when the disk fills. In CannotWrite the trouble exists before opening.
            store.SetInt("Money", Money + 100);
            store.Commit();
            if (full) Fill(filler);
            else Remount(folder, "ro");
            // Enough new keys that the commit needs pages the disk no longer has.
            for (int i = 0; i < 400; i++) store.SetString("garage note " + i, new string('n', 200));
            // By now 400 notes of 200 characters, about 80,000 in all, are waiting as well. Money
            // ends at 3,400 + 700 = 4,100.
            store.SetInt("Money", Money + 700);
            for (int i = 0; i < 5; i++) store.Commit();
            trouble = store.Trouble == (full ? SaveTrouble.DiskFull : SaveTrouble.ReadOnly);
            waited = store.HasChanges && store.GetInt("Money") == Money + 700;
            if (full) File.Delete(filler);
            else Remount(folder, "rw");
            for (int i = 0; i < 5 && store.HasChanges; i++) store.Commit();
            saved = !store.HasChanges && store.Trouble == SaveTrouble.None;
        }
        // Checking the last note together with the 4,100 shows that the waiting batch arrived, not
        // just the money.
        using (var quiet = new Log(console: false))
        using (var reopened = new KeyValueStore(new SqliteSaveFile(path, quiet), quiet))
            saved &= Whole(reopened, Money + 700) && reopened.HasKey("garage note 399");
        bool ok = trouble && waited && saved && !log.Contains("lost");
        return Result(name, "kept the changes in memory and retried every frame", $"every change saved once it could be: {(saved ? "yes" : "NO")}", ok, log);
    }

    /// <summary>
    /// Leaves a save spoilt the way a case spoils it in <paramref name="dir"/>, without opening it, to play by
    /// hand: "good", "foreign WAL", "random bytes", "zero length" or "WAL without its save".
    /// </summary>
    public static void Spoil(string name, string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, SaveName);
        switch (name)
        {
            case "good": MakeGoodSave(path); break;
            case "foreign WAL": MakeGoodSave(path); File.WriteAllBytes(path + "-wal", ForeignWal()); break;
            case "random bytes": MakeGoodSave(path); File.WriteAllBytes(path, RandomBytes()); break;
            case "zero length": File.WriteAllBytes(path, []); break;
            case "WAL without its save": File.WriteAllBytes(path + "-wal", ForeignWal()); break;
            // Unlike Run, this lets the exception for an unknown name reach the caller.
            default: throw new ArgumentException($"no hand-made save '{name}'", nameof(name));
        }
    }

    /// <summary>
    /// The seed is fixed, so the same 16,384 bytes come back on each call and a failure can be
    /// repeated.
    /// </summary>
    private static byte[] RandomBytes()
    {
        var bytes = new byte[16 * 1024];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    // --- saves ---

    /// <summary>A save made by the game's own store: what a player with three missions won has.</summary>
    public static void MakeGoodSave(string path)
    {
        // Uses a log of its own, because the cases are judged by what their log contains and lines
        // from building the save must not mix in.
        using var log = new Log(console: false);
        using var store = new KeyValueStore(new SqliteSaveFile(path, log), log);
        store.SetInt("Money", Money);
        store.SetInt("CarID", CarId);
        store.SetInt("FirstRun", 3);
        store.SetInt("Car0", 3);
        store.SetInt("Car" + CarId, 3);
        foreach (var m in Missions) store.SetInt(m, 3);
        // Eight values for each of the cars 0 to 10, 88 in all. The number depends on the car: car
        // 10 gets 0.25 + 10 × 0.01 = 0.35, which Whole reads back as "10alpha".
        for (int car = 0; car <= 10; car++)
            foreach (var channel in new[] { "bodyred", "bodygreen", "bodyblue", "glassred", "glassgreen", "glassblue", "alpha", "TraveledKM" })
                store.SetFloat(car.ToString(CultureInfo.InvariantCulture) + channel, 0.25f + car * 0.01f);
        store.Commit();
    }

    /// <summary>The write-ahead file of another program's database, taken while that program still had it open.</summary>
    private static byte[] ForeignWal()
    {
        var other = Path.Combine(Path.GetTempPath(), "camber-foreign-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(other);
        var otherPath = Path.Combine(other, "notes.db");
        try
        {
            using var connection = new SqliteConnection($"Data Source={otherPath};Pooling=False");
            connection.Open();
            // With automatic checkpoints off, the rows stay in the -wal instead of being moved
            // into the database as it grows.
            Exec(connection, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;");
            Exec(connection, "CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT)");
            for (int i = 0; i < 20; i++) Exec(connection, $"INSERT INTO notes(body) VALUES ('{new string('x', 300)} {i}')");
            // Read before the using declaration closes the connection, since closing would
            // normally remove the -wal.
            return File.ReadAllBytes(otherPath + "-wal");
        }
        finally
        {
            // The connection is disposed on leaving the try block, so its files are closed before
            // the folder is deleted.
            Directory.Delete(other, recursive: true);
        }
    }

    /// <summary>
    /// The default of -1 keeps a missing key from passing as a stored 0. The float is compared
    /// exactly, because it must come back as the very value MakeGoodSave wrote.
    /// </summary>
    private static bool Whole(KeyValueStore store, int money)
    {
        if (store.GetInt("Money", -1) != money || store.GetInt("CarID", -1) != CarId) return false;
        foreach (var m in Missions) if (store.GetInt(m) != 3) return false;
        return store.GetFloat("10alpha") == 0.25f + 10 * 0.01f;
    }

    /// <summary>
    /// A missing Money key is read as a fresh save. The good save gives "3,400 money, 3 missions
    /// won, car 4".
    /// </summary>
    private static string Progress(KeyValueStore store)
    {
        if (!store.TryGetInt("Money", out int money)) return "nothing: a fresh save";
        int won = 0;
        foreach (var m in Missions) if (store.GetInt(m) == 3) won++;
        return $"{money.ToString("#,0", CultureInfo.InvariantCulture)} money, {won} missions won, car {store.GetInt("CarID")}";
    }

    // --- files ---

    private static Dictionary<string, byte[]> Files(string path)
    {
        // Keyed by suffix, with the save under the empty one; files that do not exist get no
        // entry.
        var files = new Dictionary<string, byte[]>();
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) files[suffix] = File.ReadAllBytes(path + suffix);
        return files;
    }

    /// <summary>
    /// The set-aside path is a base name to which each suffix is added, just as with the save. A
    /// null path means nothing was moved and counts as a failure. Extra files beside it go
    /// unnoticed here.
    /// </summary>
    private static bool SameFiles(Dictionary<string, byte[]> before, string? aside)
    {
        if (aside is null) return false;
        foreach (var (suffix, bytes) in before)
            if (!File.Exists(aside + suffix) || !bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside + suffix))) return false;
        return true;
    }

    /// <summary>
    /// The pattern also matches set-aside companions, whose suffix follows the part the wildcard
    /// covers.
    /// </summary>
    private static List<string> Aside(string dir) => [.. Directory.GetFiles(dir, SaveName + ".corrupt-*")];

    private static string Describe(Dictionary<string, byte[]> files) =>
        string.Join(" + ", files.Select(f => $"{SaveName}{f.Key} ({f.Value.Length:#,0} B)"));

    /// <summary>
    /// The loop has no other end than the IOException of a full disk, so use it only on a small
    /// mount. A buffer size of 1 turns buffering off, so the error comes from the write itself. The
    /// file stays, and deleting it frees the room again.
    /// </summary>
    private static void Fill(string filler)
    {
        try
        {
            using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            var block = new byte[4096];
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full: that was the point.
        }
    }

    /// <summary>
    /// Changes the mode of the folder, not of the save. Without write permission there, SQLite
    /// cannot create its journal or -wal beside the database.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void MakeReadOnly(string folder, bool readOnly) =>
        File.SetUnixFileMode(folder, readOnly
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file before the case takes
    /// its snapshot.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        Exec(connection, sql);
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // --- small disks ---

    // Per thread: test classes run side by side, each case unmounts what it mounted.
    [ThreadStatic] private static HashSet<string>? t_mounted;
    /// <summary>
    /// Created on first use in each thread, because an initializer on a thread-static field would
    /// run for one thread only.
    /// </summary>
    private static HashSet<string> Mounted => t_mounted ??= new HashSet<string>();

    /// <summary>Whether this machine lets the case make an unwritable or full folder, and why not.</summary>
    public static bool CanMakeUnwritable(bool full, out string why)
    {
        // An ordinary user on Linux can stage the read-only case but not the full one. For root,
        // both depend on whether a mount works.
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "needs Linux (tmpfs, file modes)";
            return false;
        }
        if (!Environment.IsPrivilegedProcess)
        {
            if (!full) return true; // folder permissions hold for an ordinary user
            why = "needs root to mount a small tmpfs";
            return false;
        }
        return CanMount(out why);
    }

    /// <summary>
    /// Null until the first probe; the answer is then kept for the life of the process.
    /// </summary>
    private static bool? s_canMount;
    private static string s_mountError = "";

    /// <summary>
    /// Being root is not enough to be allowed to mount, so this tries it with a 64 KB tmpfs and
    /// takes it down again. The reason is empty when mounting works.
    /// </summary>
    public static bool CanMount(out string why)
    {
        if (s_canMount is null)
        {
            var probe = Path.Combine(Path.GetTempPath(), "camber-mount-probe-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(probe);
            var (code, output) = Shell("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            s_canMount = code == 0;
            if (code == 0)
            {
                var (unmounted, complaint) = Shell("umount", probe);
                if (unmounted != 0) throw new IOException($"umount {probe}: {complaint}");
            }
            else s_mountError = "root, but no right to mount a tmpfs here (" + output.Trim() + ")";
            // This delete is not recursive, so it relies on the probe being unmounted and empty.
            Directory.Delete(probe);
        }
        why = s_mountError;
        return s_canMount.Value;
    }

    /// <summary>Mounts a tmpfs of the given options (for example "size=64k") at the folder; root only.</summary>
    public static void MountSmallDisk(string dir, string options) => Mount(dir, options);

    /// <summary>Unmounts a tmpfs mounted by <see cref="MountSmallDisk"/>.</summary>
    public static void UnmountSmallDisk(string dir) => Unmount(dir);

    /// <summary>Writes a file until the disk has no room left.</summary>
    public static void FillDisk(string filler) => Fill(filler);

    /// <summary>
    /// Recorded only after the mount succeeded, so Run does not try to undo one that never
    /// happened. Disks from MountSmallDisk enter the same set, and a later Run on that thread would
    /// unmount any still listed.
    /// </summary>
    private static void Mount(string dir, string options)
    {
        var (code, output) = Shell("mount", "-t", "tmpfs", "-o", options, "tmpfs", dir);
        if (code != 0) throw new IOException($"mount {dir}: {output}");
        Mounted.Add(dir);
    }

    /// <summary>
    /// Switches the mounted disk between "ro" and "rw" in place, so the save on it stays there.
    /// </summary>
    private static void Remount(string dir, string mode)
    {
        var (code, output) = Shell("mount", "-o", "remount," + mode, dir);
        if (code != 0) throw new IOException($"remount {dir} {mode}: {output}");
    }

    private static void Unmount(string dir)
    {
        // Taken off the list first, so a failed unmount is not tried again by Run's cleanup.
        Mounted.Remove(dir);
        var (code, output) = Shell("umount", dir);
        if (code == 0) return;
        // Something still holds a file there: detach it now so no mount outlives the case, and say so.
        Shell("umount", "-l", dir);
        throw new IOException($"umount {dir}: {output.Trim()} (a file on it was still open; detached it)");
    }

    /// <summary>
    /// Arguments are passed one by one, so paths with spaces need no quoting. A program that cannot
    /// be started gives code -1 with the reason, which callers handle like any failed command.
    /// </summary>
    private static (int code, string output) Shell(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            string output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>
    /// Marked as expected as well as skipped, so a machine that cannot stage the case does not
    /// count as a failure.
    /// </summary>
    private static CaseResult Skip(string name, string why) => new(name, "skipped: " + why, "-", true, "", true, []);

    /// <summary>
    /// A failed case carries the recent log lines as its problem text. They are copied into the
    /// result because Run disposes the log afterwards.
    /// </summary>
    private static CaseResult Result(string name, string outcome, string kept, bool ok, Log log) =>
        new(name, outcome, kept, ok, ok ? "" : string.Join(" | ", log.Recent), false, [.. log.Recent]);
}
