using CamberCity.DamagedSaves;

// Usage: DamagedSaves [work folder]
//        DamagedSaves --spoil CASE DATA-FOLDER   (leaves that save there to play by hand with --data-dir)
// Runs every damaged-save case and prints one line per case: what the game did and what was kept.
// Exit code 0 when every case that could run kept what it should, 1 otherwise.
if (args.Length == 3 && args[0] == "--spoil")
{
    DamagedSaveCases.Spoil(args[1], Path.GetFullPath(args[2]));
    Console.WriteLine($"{args[1]}: save left in {Path.GetFullPath(args[2])}");
    return 0;
}
var work = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(Path.GetTempPath(), "camber-damaged-saves-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(work);
int failed = 0;
Console.WriteLine($"{"case",-24} {"what the game did",-58} what was kept");
foreach (var name in DamagedSaveCases.Names)
{
    var r = DamagedSaveCases.Run(name, Path.Combine(work, name.Replace(' ', '-')));
    if (!r.AsExpected) failed++;
    Console.WriteLine($"{r.Case,-24} {r.Outcome,-58} {r.Kept}{(r.AsExpected ? "" : "   << NOT AS EXPECTED: " + r.Problem)}");
}
if (args.Length == 0)
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (IOException)
    {
        // A folder left in the temp dir is no failure.
    }
}
return failed == 0 ? 0 : 1;
