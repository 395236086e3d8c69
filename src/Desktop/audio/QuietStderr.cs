using System.Runtime.InteropServices;

namespace CamberCity.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard error sent to /dev/null. Opening the sound device with no
/// reachable sound server makes the sound libraries underneath write dozens of lines of their own there (every
/// configuration they tried); the game says it once, in its log. Elsewhere than Linux the call just runs.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int OWronly = 1;

    public static T Run<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux()) return call();
        int saved = -1, devNull = -1;
        try
        {
            saved = Dup(StderrFd);
            devNull = Open("/dev/null", OWronly);
            if (saved < 0 || devNull < 0 || Dup2(devNull, StderrFd) < 0) return call();
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StderrFd);
                _ = Close(saved);
            }
            if (devNull >= 0) _ = Close(devNull);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
