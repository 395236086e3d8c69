namespace CamberCity.Platform.Storage;

/// <summary>
/// The save and its companions (-wal, -shm, -journal) byte for byte, read before SQLite opens any of them: what
/// the player had, whatever opening does to the files. A save is tens of kilobytes, so memory is the safe place.
/// </summary>
internal sealed class SaveSnapshot
{
    public static readonly string[] Suffixes = ["", "-wal", "-shm", "-journal"];

    private readonly byte[]?[] _files = new byte[]?[Suffixes.Length];

    private SaveSnapshot(string path) => Path = path;

    public string Path { get; }

    /// <summary>The save file's bytes, or null when there is none.</summary>
    public byte[]? Main => _files[0];

    /// <summary>The write-ahead file's bytes, or null when there is none.</summary>
    public byte[]? Wal => _files[1];

    /// <summary>Whether any companion file lies there.</summary>
    public bool HasCompanions => _files[1] is not null || _files[2] is not null || _files[3] is not null;

    /// <summary>Reads every file of the save that exists. Throws what reading throws (an unreadable file is left alone).</summary>
    public static SaveSnapshot Take(string path)
    {
        var snapshot = new SaveSnapshot(path);
        for (int i = 0; i < Suffixes.Length; i++)
            if (File.Exists(path + Suffixes[i])) snapshot._files[i] = File.ReadAllBytes(path + Suffixes[i]);
        return snapshot;
    }

    /// <summary>
    /// Writes every file taken under <paramref name="aside"/> plus its suffix, byte for byte, and returns the names
    /// written. On failure (a full disk) removes what it wrote and throws: nothing may be deleted then.
    /// </summary>
    public List<string> WriteAs(string aside)
    {
        var written = new List<string>(Suffixes.Length);
        try
        {
            for (int i = 0; i < Suffixes.Length; i++)
            {
                if (_files[i] is not { } bytes) continue;
                var name = aside + Suffixes[i];
                using (var stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    written.Add(name);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
            }
            return written;
        }
        catch
        {
            foreach (var name in written) TryDelete(name);
            throw;
        }
    }

    /// <summary>Frames in the write-ahead file, by the page size its own header gives (a frame is a page and 24 bytes).</summary>
    public long WalFrames()
    {
        if (Wal is not { Length: > 32 } wal) return 0;
        int pageSize = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(wal.AsSpan(8, 4));
        if (pageSize == 1) pageSize = 65536; // how the header writes the largest page size
        return pageSize is >= 512 and <= 65536 ? (wal.Length - 32) / (pageSize + 24) : 0;
    }

    /// <summary>Removes the companions left beside the save (-wal, -shm, -journal).</summary>
    public static void DeleteCompanions(string path)
    {
        for (int i = 1; i < Suffixes.Length; i++) File.Delete(path + Suffixes[i]);
    }

    private static void TryDelete(string name)
    {
        try
        {
            File.Delete(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written copy on a full disk; nothing else can be done about it here.
        }
    }
}
