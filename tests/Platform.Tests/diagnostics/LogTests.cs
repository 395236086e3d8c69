using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Tests.Storage;

namespace CamberCity.Platform.Tests.Diagnostics;

public class LogTests
{
    // /dev/full refuses every write with "no space left on device", for any user: a disk that is full for good.
    private const string FullDevice = "/dev/full";

    [Fact]
    public void A_log_file_on_a_full_disk_never_throws_keeps_its_lines_and_counts_what_was_lost()
    {
        if (!File.Exists(FullDevice)) return; // only Linux has one; CI runs there

        var log = new Log(FullDevice, console: false);
        ILog write = log;
        write.Info("starting");
        write.Error("the save could not be written");
        write.Warning("still full");

        Assert.Equal(3, log.LostLines);
        Assert.Equal(3, log.Recent.Count);
        Assert.True(log.Contains("the save could not be written"));
        // Where the game used to crash at exit: the lines the disk refused were flushed again on close.
        log.Dispose();
        write.Info("after closing");
        log.Dispose();
    }

    [UnwritableFolderFact(full: true)]
    public void Lines_lost_while_the_disk_was_full_are_counted_in_the_next_line_that_gets_through()
    {
        var dir = Path.Combine(Path.GetTempPath(), "camber-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        DamagedSaves.DamagedSaveCases.MountSmallDisk(dir, "size=64k");
        try
        {
            var path = Path.Combine(dir, "camber-city.log");
            using (var log = new Log(path, console: false))
            {
                ILog write = log;
                // One page exactly, so that any line after it needs a page the full disk does not have.
                var first = new string('1', 4096 - "[info] ".Length - 1);
                write.Info(first);
                DamagedSaves.DamagedSaveCases.FillDisk(Path.Combine(dir, "filler"));
                write.Info("two");
                write.Info("three");
                Assert.Equal(2, log.LostLines);
                File.Delete(Path.Combine(dir, "filler"));
                write.Info("four");
                Assert.Equal(0, log.LostLines);
            }
            Assert.Equal(["[info] " + new string('1', 4096 - "[info] ".Length - 1), "[warning] log: 2 line(s) before this one could not be written to the log file", "[info] four"], File.ReadAllLines(path));
        }
        finally
        {
            DamagedSaves.DamagedSaveCases.UnmountSmallDisk(dir);
            Directory.Delete(dir, recursive: true);
        }
    }
}
