using System.Diagnostics;
using System.Globalization;
using System.Text;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using Xunit.Abstractions;

namespace CamberCity.Platform.Tests.Storage;

/// <summary>
/// "A kill at any moment loses at most the current frame and never corrupts the file": a child process saves frames
/// in a loop and is SIGKILLed at random moments, then the file is reopened and checked.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 20;
    private const int Seed = 20260611;
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Kill_AtRandomMoments_FileOpensAndHoldsTheLastReportedFrameIntact()
    {
        var child = StoreKillChild.Build();
        var path = _dir.File(SavePaths.SaveFileName);
        var random = new Random(Seed);
        var savedFrame = 0;

        for (var round = 0; round < Rounds; round++)
        {
            // One round in five dies while still starting up or opening the file, the rest in mid-frame.
            var killDuringStartup = random.Next(5) == 0;
            var startupDelayMs = random.Next(0, 120);
            var framesBeforeKill = random.Next(0, 300);
            var context = $"round {round} (startup kill {killDuringStartup}, delay {startupDelayMs} ms, frames {framesBeforeKill})";

            var run = child.Start(path, checkpointEveryCommits: 4);
            int? openedAt;
            int lastReported;
            try
            {
                if (killDuringStartup)
                {
                    Thread.Sleep(startupDelayMs); // a child process: the only moment not marked by a line
                }
                else
                {
                    var frames = 0;
                    while (frames <= framesBeforeKill)
                    {
                        var line = run.Process.StandardOutput.ReadLine()
                            ?? throw new Xunit.Sdk.XunitException($"{context}: child ended early: {run.Errors()}");
                        run.Lines.Add(line);
                        frames++;
                    }
                }
            }
            finally
            {
                run.Kill();
            }
            (openedAt, lastReported) = run.Report(savedFrame);

            using var log = new Log(console: false);
            using (var store = new KeyValueStore(new SqliteSaveFile(path, log), log))
            {
                Assert.True(store.File!.MovedAsidePath is null, $"{context}: file was unreadable: {string.Join(" | ", log.Recent)}");
                Assert.False(log.Contains("[warning]") || log.Contains("[error]"), $"{context}: {string.Join(" | ", log.Recent)}");
                if (openedAt is int opened) Assert.Equal(savedFrame, opened);

                var frame = store.GetInt("frame");
                // The frame being committed when the kill came may have made it or not; nothing before it may be lost.
                if (openedAt is null) Assert.Equal(savedFrame, frame);
                else Assert.InRange(frame, lastReported, lastReported + 1);
                AssertFrameIsIntact(store, frame, context);
                output.WriteLine($"{context}: opened at {openedAt?.ToString(CultureInfo.InvariantCulture) ?? "-"}, last reported {lastReported}, saved {frame}");
                savedFrame = frame;
            }
        }

        Assert.True(savedFrame > Rounds, $"only {savedFrame} frames were saved in {Rounds} rounds");
    }

    /// <summary>Every key must hold what the child wrote in <paramref name="frame"/>: no mix of two frames.</summary>
    private static void AssertFrameIsIntact(KeyValueStore store, int frame, string context)
    {
        if (frame == 0)
        {
            Assert.False(store.HasKey("label"), context);
            return;
        }
        var padding = new string('=', 120);
        Assert.Equal(frame * 0.25f, store.GetFloat("speed", float.NaN));
        Assert.Equal(-frame / 3f, store.GetFloat("camber", float.NaN));
        Assert.Equal($"frame {frame} — Zoë 速い 🚗", store.GetString("label"));
        for (var k = 0; k < 8; k++) Assert.Equal(frame * 10 + k, store.GetInt("i" + k, -1));
        for (var k = 0; k < 24; k++) Assert.Equal($"{frame}:{k}:{padding}", store.GetString("t" + k));
        Assert.Equal(1 + 3 + 8 + 24, store.Count);
    }

    /// <summary>The child project, built once per test run in this test's configuration, and run with <c>dotnet</c>.</summary>
    internal sealed class StoreKillChild
    {
        private static readonly Lazy<StoreKillChild> Built = new(() => new StoreKillChild(BuildNow()));
        private readonly string _dll;

        private StoreKillChild(string dll) => _dll = dll;

        public static StoreKillChild Build() => Built.Value;

        public ChildRun Start(string savePath, int checkpointEveryCommits) =>
            StartWith(savePath, checkpointEveryCommits.ToString(CultureInfo.InvariantCulture));

        /// <summary>Runs the child with these arguments (its analytics mode takes "--analytics FILE").</summary>
        public ChildRun StartWith(params string[] args)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            info.ArgumentList.Add(_dll);
            foreach (var a in args) info.ArgumentList.Add(a);
            return new ChildRun(Process.Start(info)!);
        }

        private static string BuildNow()
        {
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            var project = Path.Combine(RepoRoot(), "tests", "StoreKillChild", "StoreKillChild.csproj");
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // No build servers: a lingering MSBuild node would keep this test run's output pipes open.
            foreach (var arg in (string[])["build", project, "-c", configuration, "--nologo", "--disable-build-servers", "-target:Build", "-getProperty:TargetPath"])
                info.ArgumentList.Add(arg);
            // The test host inherits MSBuild's own variables from `dotnet test`; the nested build must find its own.
            foreach (var name in (string[])["MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "MSBuildLoadMicrosoftTargetsReadOnly"])
                info.Environment.Remove(name);

            using var build = Process.Start(info)!;
            var stderr = build.StandardError.ReadToEndAsync();
            var stdout = build.StandardOutput.ReadToEnd();
            if (!build.WaitForExit(120_000))
            {
                build.Kill(entireProcessTree: true);
                throw new Xunit.Sdk.XunitException("building StoreKillChild took over two minutes");
            }
            if (build.ExitCode != 0)
                throw new Xunit.Sdk.XunitException($"building StoreKillChild failed ({build.ExitCode}):\n{stdout}\n{stderr.Result}");

            var dll = stdout.Trim().Split('\n')[^1].Trim();
            if (!File.Exists(dll))
                throw new Xunit.Sdk.XunitException($"StoreKillChild built, but '{dll}' is not there:\n{stdout}");
            return dll;
        }

        private static string RepoRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CamberCity.slnx"))) return dir.FullName;
            throw new Xunit.Sdk.XunitException($"no CamberCity.slnx above {AppContext.BaseDirectory}");
        }

        private static string DotnetHost()
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }

    /// <summary>One run of the child: its process, the stdout lines read so far, and its stderr.</summary>
    internal sealed class ChildRun
    {
        private readonly StringBuilder _errors = new();
        private readonly Timer _watchdog;

        public ChildRun(Process process)
        {
            Process = process;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_errors) _errors.AppendLine(e.Data);
            };
            process.BeginErrorReadLine();
            // A child that hangs must not hang the test run with it.
            _watchdog = new Timer(_ => TryKill(), null, 15_000, Timeout.Infinite);
        }

        public Process Process { get; }

        public List<string> Lines { get; } = new();

        public string Errors()
        {
            lock (_errors) return _errors.ToString();
        }

        /// <summary>SIGKILL, then read what the child had fully written before it died.</summary>
        public void Kill()
        {
            TryKill();
            while (Process.StandardOutput.ReadLine() is { } line) Lines.Add(line);
            Process.WaitForExit();
            _watchdog.Dispose();
            Process.Dispose();
        }

        private void TryKill()
        {
            try
            {
                Process.Kill(); // SIGKILL on Unix: no finally blocks, no Dispose, no flush
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
        }

        /// <summary>The frame the child said it opened at (if it got that far) and the last frame it reported committed.</summary>
        public (int? OpenedAt, int LastReported) Report(int frameBefore)
        {
            int? opened = null;
            var last = frameBefore;
            foreach (var line in Lines)
            {
                if (line.StartsWith("open ", StringComparison.Ordinal))
                {
                    opened = int.Parse(line.AsSpan(5), CultureInfo.InvariantCulture);
                    last = opened.Value;
                }
                else if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                {
                    // Max, in case a line was cut short by the kill: it can only read lower than the frame it was.
                    last = Math.Max(last, frame);
                }
            }
            return (opened, last);
        }
    }
}
