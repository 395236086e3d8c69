using System.Diagnostics;

namespace CamberCity.Desktop.Tests.Smoke;

/// <summary>Runs the built game under a virtual X display, the way CI does.</summary>
public static class GameProcess
{
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CamberCity.slnx"))) return dir.FullName;
            throw new InvalidOperationException($"no CamberCity.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>The game's own build output (the test project builds it through its project reference).</summary>
    public static string GameDll
    {
        get
        {
            // The tests run from bin/<Configuration>/<tfm>/; the game was built with the same configuration.
            var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = tfmDir.Parent?.Name ?? "Debug";
            var dll = Path.Combine(RepoRoot, "src", "Desktop", "bin", configuration, tfmDir.Name, "CamberCity.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built at {dll}; run dotnet build first");
            return dll;
        }
    }

    public static string XvfbRun
    {
        get
        {
            foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(dir, "xvfb-run");
                if (File.Exists(candidate)) return candidate;
            }
            Assert.Fail("xvfb-run is not installed, so the desktop smoke test cannot open a window: apt-get install xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri");
            return "";
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(TimeSpan timeout, params string[] gameArgs) => RunWith(timeout, new Dictionary<string, string>(), gameArgs);

    /// <summary>As <see cref="Run"/>, with these environment variables set for the game.</summary>
    public static Result RunWith(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] gameArgs)
    {
        var psi = new ProcessStartInfo(XvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        // The game's own exit code is reported on a line of its own: xvfb-run replaces it with 5 when its
        // clean-up of the virtual display's temporary folder fails, which it sometimes does on a busy machine.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", ExitReporter, "sh", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(GameExitCode(stdout.Result, p.ExitCode), stdout.Result, stderr.Result);
    }

    /// <summary>Runs the command line it is given and then prints "game exit code N".</summary>
    public const string ExitReporter = "\"$@\"; code=$?; echo \"game exit code $code\"; exit $code";

    /// <summary>The exit code the game reported, or the wrapper's when the game never got to report one.</summary>
    public static int GameExitCode(string stdout, int wrapperExitCode)
    {
        const string marker = "game exit code ";
        int at = stdout.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return wrapperExitCode;
        var rest = stdout.AsSpan(at + marker.Length);
        int end = 0;
        while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
        return int.TryParse(rest[..end], out int code) ? code : wrapperExitCode;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "camber-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
