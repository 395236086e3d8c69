/*
 * Runs the built game as a separate process on a virtual display, feeds it a script that wins
 * three missions, then opens the save it left and checks flags and money. Window first finds
 * xvfb-run and the game's DLL and checks that the game has the script command and the missions the
 * run needs. Its Missing method must run before XvfbRun or GameDll is read, because the search
 * fills them. The save is opened after the process has ended.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Missions;

/// <summary>
/// The game itself, in a virtual window, playing a script that wins one mission of each kind; the save is read
/// afterwards.
/// </summary>
public class WindowPlaythroughTests
{
    /// <summary>
    /// {BOXES} is plain text here, since the string is not interpolated; the test replaces it
    /// before writing the file. Gate 1 is visited before gate 0 on purpose, to show that a gate out
    /// of turn does not win. The final 3400 is the starting balance of 2000 plus rewards of 300,
    /// 500 and 600, so changing a reward means changing this number and the sum in the test.
    /// </summary>
    public const string Script = """
        # One mission of each kind, won in the window (see docs/scripting-missions.md).
        wait-until-button "Free Roam" 60
        click "Free Roam"
        wait-until-button "Garage" 30
        wait 1
        place "zone:Parking Level 0"
        wait-until-button "Start" 5
        click "Start"
        wait 1
        place "spot:Parking Level 0"
        wait-until-text "MISSION COMPLETE" 6
        expect-key "Parking Level 0" 3
        click "Continue"
        wait 0.5
        expect-no-text "MISSION COMPLETE"
        place "zone:Parkour Level 0"
        wait-until-button "Start" 5
        click "Start"
        wait 1
        place "gate:Parkour Level 0:1"
        wait 0.2
        expect-no-text "MISSION COMPLETE"
        place "gate:Parkour Level 0:0"
        wait 0.2
        place "gate:Parkour Level 0:1"
        wait 0.2
        place "gate:Parkour Level 0:2"
        wait 0.2
        place "gate:Parkour Level 0:3"
        wait-until-text "MISSION COMPLETE" 5
        expect-key "Parkour Level 0" 3
        click "Continue"
        wait 0.5
        place "zone:StreetX Level 0"
        wait-until-button "Start" 5
        click "Start"
        wait 1
        {BOXES}
        wait-until-text "MISSION COMPLETE" 5
        expect-key "StreetX Level 0" 3
        click "Continue"
        wait 0.5
        expect-key "Money" 3400
        quit
        """;

    [Fact]
    public async Task One_mission_of_each_kind_is_won_in_the_window_and_the_save_keeps_it()
    {
        // Everything it needs is part of the repository; a missing piece is a failure, not a reason to skip.
        var missing = Window.Missing();
        // The call above also fills in the two paths used below, so it cannot be dropped even
        // where everything is known to be installed.
        Assert.True(missing is null, missing);
        // A fresh folder for each run keeps saves apart, so an earlier win cannot satisfy the
        // checks. It holds the settings, the script and the save.
        var dir = Path.Combine(Path.GetTempPath(), "camber-missions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Boxes 0 to 22, each with a 0.15 s wait: about 3.5 s in all, well inside the 40 s of the
        // run.
        var boxes = string.Join("\n", Enumerable.Range(0, 23).Select(k => $"place \"box:StreetX Level 0:{k}\"\nwait 0.15"));
        // The timed interstitials would freeze the runs mid-way; they are played in tests of their own.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"interstitials\": false }");
        var script = Path.Combine(dir, "missions.txt");
        File.WriteAllText(script, Script.Replace("{BOXES}", boxes));

        var psi = new ProcessStartInfo(Window.XvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game reports its own exit code on a line of its own: xvfb-run replaces it with 5 when its clean-up
        // of the virtual display's temporary folder fails, which it sometimes does on a busy machine.
        const string reportExit = "\"$@\"; code=$?; echo \"game exit code $code\"; exit $code";
        // The second "sh" becomes $0 of the shell command, so "$@" starts at "dotnet"; without it
        // "dotnet" would be swallowed. The 20000 frames at 0.0166 s come to 332 s of game time,
        // which the script has to fit into.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", reportExit, "sh", "dotnet", Window.GameDll, "--size", "1280x720",
                     "--fixed-dt", "0.0166", "--script", script, "--data-dir", dir, "--frames", "20000" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were left until after the wait, a
        // full pipe would block the game and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(4)), "the game did not finish the script in four minutes");
        string output = await stdout, errors = await stderr;
        // The verdict rests on the printed line; p.ExitCode is the wrapper's code and appears only
        // in the failure message.
        Assert.True(output.Contains("game exit code 0", StringComparison.Ordinal), $"exit {p.ExitCode}\n{output}\n{errors}");

        using var save = KeyValueStore.Open(Path.Combine(dir, SavePaths.SaveFileName), new Log(console: false));
        Assert.True(save.IsFlagSet(SaveKeys.ParkingLevel(0)));
        Assert.True(save.IsFlagSet(SaveKeys.ParkourLevel(0)));
        Assert.True(save.IsFlagSet(SaveKeys.StreetXLevel(0)));
        Assert.Equal(T_Money.StartingBalance + 300 + 500 + 600, save.GetInt(SaveKeys.Money));
        // Exactly three wins, so no other mission was marked as won along the way.
        Assert.Equal(3, ProgressLoader.CountWon(save));
    }
}

internal static class Window
{
    public static string XvfbRun { get; private set; } = "";
    public static string GameDll { get; private set; } = "";
    private static string? _missing;
    /// <summary>
    /// Kept apart from _missing because null there is a real answer, "nothing is missing", and
    /// could not also mean "not checked yet".
    /// </summary>
    private static bool _checked;

    /// <summary>What is missing for the playthrough to run here, or null when nothing is.</summary>
    public static string? Missing()
    {
        if (_checked) return _missing;
        _checked = true;
        _missing = Check();
        return _missing;
    }

    /// <summary>
    /// Returns the first thing found missing. The order matters: the paths are found before the DLL
    /// is loaded, and the city scene, which has to be built and run, comes last.
    /// </summary>
    private static string? Check()
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) XvfbRun = Path.Combine(dir, "xvfb-run");
        if (XvfbRun == "") return "xvfb-run is not installed, so the game cannot open a window here";

        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = tfm;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "CamberCity.slnx"))) root = root.Parent;
        if (root is null) return "the repository was not found above the tests";
        // Takes the configuration and framework folder from the tests' own output path: tests
        // running from bin/Release/X look for the game in src/Desktop/bin/Release/X. Both
        // therefore have to be built in the same configuration.
        GameDll = Path.Combine(root.FullName, "src", "Desktop", "bin", tfm.Parent?.Name ?? "Debug", tfm.Name, "CamberCity.dll");
        if (!File.Exists(GameDll)) return $"the game is not built at {GameDll}";

        if (!ScriptKnows(GameDll, "place")) return "the game's scripts have no 'place' command yet (see docs/scripting-missions.md)";
        if (!CityHasMissions()) return "the game's city scene does not build the missions yet (MissionSetup.Build is not wired in)";
        return null;
    }

    // Asks the built game's own command registry, loaded on its own so nothing of it leaks into the tests.
    private static bool ScriptKnows(string dll, string command)
    {
        var context = new IsolatedGame(dll);
        try
        {
            var asm = context.LoadFromAssemblyPath(dll);
            // Works by reflection on names, so renaming the registry, its Default property or
            // Contains makes this return false, and the test then reports the command as missing.
            var registry = asm.GetType("CamberCity.Desktop.Scripting.ScriptCommandRegistry");
            var instance = registry?.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            var contains = registry?.GetMethod("Contains", [typeof(string)]);
            return instance is not null && contains?.Invoke(instance, [command]) is true;
        }
        catch (Exception)
        {
            // A DLL that cannot be loaded or asked counts as not knowing the command, so the
            // caller gets a readable reason in place of an exception.
            return false;
        }
        finally
        {
            context.Unload();
        }
    }

    private static bool CityHasMissions()
    {
        using var game = new HeadlessGame(install: GameContent.Install);
        game.Open(GameContent.CityScene, 6);
        // Inactive zones count as well, so a zone that happens to be hidden does not look like a
        // city without missions.
        return game.Engine.FindObjectsOfType<MissionZone>(includeInactive: true).Count > 0;
    }

    private sealed class IsolatedGame(string dll) : AssemblyLoadContext(isCollectible: true)
    {
        private readonly AssemblyDependencyResolver _resolver = new(dll);

        protected override Assembly? Load(AssemblyName name)
        {
            var path = _resolver.ResolveAssemblyToPath(name);
            // Returning null hands the request to the default load context, which covers framework
            // assemblies the resolver has no path for.
            return path is null ? null : LoadFromAssemblyPath(path);
        }
    }
}
