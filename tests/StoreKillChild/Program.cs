using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

// Usage: StoreKillChild <save path> [commits per background checkpoint]
// Opens the store, prints "open <frame>", then frames forever: every frame sets all keys from the frame number and
// commits, then prints the frame number. The kill test SIGKILLs it at random moments and checks the file afterwards.
// Keep the key scheme in step with StoreKillTests.AssertFrameIsIntact.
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
