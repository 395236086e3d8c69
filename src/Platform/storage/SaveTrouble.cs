namespace CamberCity.Platform.Storage;

/// <summary>Why progress cannot reach the disk right now, if it cannot; the game shows a notice while it lasts.</summary>
public enum SaveTrouble
{
    /// <summary>Saving works.</summary>
    None,
    /// <summary>The disk (or the user's quota) has no room for the save's next write.</summary>
    DiskFull,
    /// <summary>The data folder or the save cannot be written: a read-only disk or folder, or no permission.</summary>
    ReadOnly,
    /// <summary>Writing failed for another reason (see the log).</summary>
    WriteFailed,
}

/// <summary>Tells a full disk from a read-only folder by what the operating system says when asked to write.</summary>
internal static class DiskTrouble
{
    private const int Enospc = 28, Edquot = 122, Erofs = 30, Eacces = 13, Eperm = 1;
    private const int WindowsDiskFull = 0x70, WindowsHandleDiskFull = 0x27;

    /// <summary>What an exception from a write says about the disk; <see cref="SaveTrouble.WriteFailed"/> when it says nothing.</summary>
    public static SaveTrouble Of(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveTrouble.ReadOnly;
        if (e is not IOException io) return SaveTrouble.WriteFailed;
        int code = io.HResult & 0xFFFF;
        return code switch
        {
            Enospc or Edquot or WindowsDiskFull or WindowsHandleDiskFull => SaveTrouble.DiskFull,
            Erofs or Eacces or Eperm => SaveTrouble.ReadOnly,
            _ => SaveTrouble.WriteFailed,
        };
    }

    /// <summary>
    /// Writes and removes a small file in <paramref name="folder"/> to learn whether the folder takes writes:
    /// <see cref="SaveTrouble.None"/> when it does. Only called once something has already failed.
    /// </summary>
    public static SaveTrouble Probe(string folder)
    {
        var probe = Path.Combine(folder, ".camber-write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                // About what a commit with its WAL index needs.
                stream.Write(new byte[64 * 1024]);
                stream.Flush(flushToDisk: true);
            }
            return SaveTrouble.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Of(e);
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing was made, or it goes with the folder.
            }
        }
    }
}
