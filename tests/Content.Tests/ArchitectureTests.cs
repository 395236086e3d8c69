/*
 * Checks the layering by three kinds of evidence: the project files, the compiled assemblies and
 * the source text. The project test reads each layer's csproj under the root that RepoRoot finds,
 * while the assembly tests use reflection on a sample type from each assembly. The subsystem test
 * joins two searches, the type names TypeReferences.Of collects from compiled code and the textual
 * matches of SourceNames, into one list of breaches. Tests that build such a list fail with all
 * its entries at once, one per line.
 */
using System.Xml.Linq;

namespace CamberCity.Content.Tests;

/// <summary>
/// The layers only point one way: Desktop → Content → Game → Platform. Inside the game, the core names no
/// subsystem, and the garage, tuning, advertisements and rewards meet the missions only through the core's
/// events and the wallet.
/// </summary>
public class ArchitectureTests
{
    /// <summary>
    /// Ordered from lowest to highest, because the index is used as the rank: Platform is 0 and
    /// Desktop is 3. Each name also serves as the folder and csproj name under src.
    /// </summary>
    private static readonly string[] Layers = ["Platform", "Game", "Content", "Desktop"];

    private static string RepoRoot()
    {
        // Tests run from a build output folder, so this climbs parent by parent until a folder
        // holds the solution file. Running out of parents leaves null, which becomes the exception
        // below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CamberCity.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Project_references_point_only_down_the_layers()
    {
        var root = RepoRoot();
        foreach (var layer in Layers)
        {
            var project = XDocument.Load(Path.Combine(root, "src", layer, layer + ".csproj"));
            int rank = Array.IndexOf(Layers, layer);
            foreach (var reference in project.Descendants("ProjectReference"))
            {
                var target = Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value);
                int targetRank = Array.IndexOf(Layers, target);
                // The target must rank strictly lower. Game (1) may reference Platform (0) but not
                // Content (2), and a project outside the list gets -1 and fails too.
                Assert.True(targetRank >= 0 && targetRank < rank, $"{layer} must not reference {target}");
            }
            bool usesRaylib = project.Descendants("PackageReference").Any(p => p.Attribute("Include")?.Value == "Raylib-cs");
            Assert.True(!usesRaylib || layer == "Desktop", $"only Desktop may use Raylib, but {layer} does");
        }
    }

    [Theory]
    [InlineData(typeof(Platform.Objects.Engine), "CamberCity.Game", "CamberCity.Content", "CamberCity", "Raylib-cs")]
    [InlineData(typeof(Game.Core.T_Money), "CamberCity.Content", "CamberCity", "Raylib-cs")]
    [InlineData(typeof(GameContent), "CamberCity", "Raylib-cs")]
    public void Compiled_assemblies_reference_nothing_above_them(Type sample, params string[] forbidden)
    {
        // The sample type only serves to reach its assembly. Names are compared whole, so
        // forbidding "CamberCity" does not forbid "CamberCity.Platform".
        var names = sample.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToHashSet();
        foreach (var f in forbidden) Assert.DoesNotContain(f, names);
    }

    [Fact]
    public void Platform_names_no_game_type()
    {
        var platform = typeof(Platform.Objects.Engine).Assembly;
        // A type in the global namespace has a null Namespace; comparing with true makes it count
        // as no leak.
        var leaks = platform.GetTypes().Where(t => t.Namespace?.StartsWith("CamberCity.Game", StringComparison.Ordinal) == true);
        Assert.Empty(leaks);
        Assert.Equal("CamberCity.Platform", platform.GetName().Name);
    }

    private const string GamePrefix = "CamberCity.Game.";

    [Theory]
    [InlineData("Core", true, "Garage Tuning Driving Missions Ads Rewards Tutorial")]
    [InlineData("Garage", true, "Missions")]
    [InlineData("Tuning", true, "Missions")]
    [InlineData("Ads", true, "Missions")]
    [InlineData("Rewards", false, "Missions")]
    public void A_game_subsystem_names_nothing_of_the_subsystems_it_must_not_reach(string subsystem, bool exists, string forbidden)
    {
        var banned = forbidden.Split(' ').Select(f => GamePrefix + f).ToArray();
        // Nested types report the namespace of the type around them, so closures and iterators are
        // checked along with their owner.
        var types = TypeReferences.Of(typeof(Game.Core.T_Money).Assembly).Where(t => t.Type.Namespace == GamePrefix + subsystem).ToList();
        // A subsystem that exists must be found, or a renamed namespace would pass every rule unseen.
        Assert.True(!exists || types.Count > 0, $"no type in {GamePrefix}{subsystem}");
        var breaches = (
            from t in types
            from named in t.Names
            where banned.Contains(named.Namespace)
            select $"{t.Type.FullName} names {named.FullName}").Distinct().ToList();
        // The compiled code cannot show a constant it copied in; the sources can.
        breaches.AddRange(SourceNames(subsystem.ToLowerInvariant(), forbidden.Split(' ')));
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    /// <summary>Lines of a subsystem's sources outside comments that name a forbidden subsystem's namespace.</summary>
    private static IEnumerable<string> SourceNames(string folder, string[] forbidden)
    {
        var dir = Path.Combine(RepoRoot(), "src", "Game", folder);
        if (!Directory.Exists(dir)) yield break;
        // Matches "Missions.X", "Game.Missions.X" or the full prefix when a capital follows the
        // dot. The lookbehind rejects a name that continues a longer one, such as "OldMissions.X"
        // or "Other.Missions.X".
        var pattern = new System.Text.RegularExpressions.Regex(
            @"(?<![\w.])(CamberCity\.Game\.|Game\.)?(" + string.Join("|", forbidden) + @")\.[A-Z]");
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                // The index starts at zero, so one is added to report the line number an editor
                // shows.
                if (pattern.IsMatch(code)) yield return $"{Path.GetRelativePath(RepoRoot(), file)}:{i + 1} names {pattern.Match(code).Value}";
            }
        }
    }

    [Fact]
    public void Nothing_in_the_game_names_the_window_project_or_its_drawing_library()
    {
        // A named type is a breach on either ground: the assembly that defines it, or a namespace
        // that starts with the Desktop prefix.
        var breaches = (
            from t in TypeReferences.Of(typeof(Game.Core.T_Money).Assembly)
            from named in t.Names
            let assembly = named.Assembly.GetName().Name
            where assembly is "CamberCity" or "Raylib-cs" || named.Namespace?.StartsWith("CamberCity.Desktop", StringComparison.Ordinal) == true
            select $"{t.Type.FullName} names {named.FullName}").Distinct().ToList();
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }
}
