using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

// Usage: StoreKillChild <save path> [commits per background checkpoint]
// Opens the store, prints "open <frame>", then frames forever: every frame sets all keys from the frame number and
// commits, then prints the frame number. The kill test SIGKILLs it at random moments and checks the file afterwards.
// Keep the key scheme in step with StoreKillTests.AssertFrameIsIntact.
//
// Usage: StoreKillChild --analytics <file>
// Starts the analytics writer on the file, prints "started", then logs events forever, printing every hundredth
// event's number. The analytics kill test SIGKILLs it and checks that the file holds whole JSON lines.
if (args.Length == 2 && args[0] == "--analytics") return AnalyticsChild.Run(args[1]);
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreKillChild <save path> [commits per checkpoint]");
    return 64;
}
var checkpointEvery = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : SqliteSaveFile.DefaultCheckpointEveryCommits;
var log = new StderrLog();
var file = SqliteSaveFile.TryOpen(args[0], log, checkpointEvery);
if (file is null) return 2;
using var store = new KeyValueStore(file, log);

const int IntKeys = 8;
const int TextKeys = 24;
var intKeys = new string[IntKeys];
for (var k = 0; k < IntKeys; k++) intKeys[k] = "i" + k;
var textKeys = new string[TextKeys];
for (var k = 0; k < TextKeys; k++) textKeys[k] = "t" + k;
var padding = new string('=', 120); // makes each commit span several WAL pages

var frame = store.GetInt("frame");
var stdout = Console.Out;
stdout.WriteLine("open " + frame);
stdout.Flush();
while (true)
{
    frame++;
    store.SetInt("frame", frame);
    store.SetFloat("speed", frame * 0.25f);
    store.SetFloat("camber", -frame / 3f);
    store.SetString("label", $"frame {frame} — Zoë 速い 🚗");
    for (var k = 0; k < IntKeys; k++) store.SetInt(intKeys[k], frame * 10 + k);
    for (var k = 0; k < TextKeys; k++) store.SetString(textKeys[k], $"{frame}:{k}:{padding}");
    if (!store.Commit()) return 3;
    stdout.WriteLine(frame);
    stdout.Flush();
}

internal sealed class StderrLog : ILog
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}

internal static class AnalyticsChild
{
    public static int Run(string path)
    {
        var analytics = new CamberCity.Platform.Services.JsonLinesAnalytics(path, enabled: true, new StderrLog(), new CamberCity.Platform.Time.SystemWallClock());
        analytics.Start("kill-test", new CamberCity.Platform.Services.AnalyticsConfig());
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        // Long enough that many lines cross a page of the file, where a cut would show.
        var note = new string('~', 700) + " Zoë 速い 🚗";
        for (long n = 1; ; n++)
        {
            analytics.LogEvent("tick", CamberCity.Platform.Services.AnalyticsField.Of("n", n), CamberCity.Platform.Services.AnalyticsField.Of("note", note));
            if (n % 100 != 0) continue;
            Console.Out.WriteLine(n);
            Console.Out.Flush();
            // Let the writer keep up, so no event is dropped for a full queue.
            Thread.Sleep(1);
        }
    }
}
