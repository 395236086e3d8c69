/*
 * Supplies the fixed colours and the material recipes for drawing the city. The colours are static
 * fields, parsed from hex strings when the class is initialised and then shared by whoever reads
 * them. The materials come from factory methods instead: each call builds a new Material, so a
 * caller that wants meshes to share one must keep the instance it got. Colour fields are for
 * geometry that carries its own colour, while the factories set the surface finish, and for the
 * glowing ones an emission as well.
 */
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>
/// The city's colours and materials. Most of the city is one vertex-coloured material, so a block is
/// drawn in a handful of calls; glowing things (windows, lamp heads, billboards) get their own.
/// </summary>
internal static class CityPalette
{
    /// <summary>
    /// Two hex digits each for red, green and blue: #3D3B3D is 61, 59, 61 out of 255, a nearly
    /// neutral dark grey.
    /// </summary>
    public static readonly Color Asphalt = Color.FromHex("#3D3B3D");
    public static readonly Color AsphaltLight = Color.FromHex("#4E4B4A");
    public static readonly Color Yard = Color.FromHex("#8C857C");
    public static readonly Color Pavement = Color.FromHex("#C9C3B8");
    public static readonly Color PavementDark = Color.FromHex("#B3AC9F");
    public static readonly Color Kerb = Color.FromHex("#D8D4CC");
    public static readonly Color KerbRed = Color.FromHex("#C8372D");
    public static readonly Color KerbWhite = Color.FromHex("#F2F0EA");
    public static readonly Color Marking = Color.FromHex("#EDEBE4");
    public static readonly Color MarkingYellow = Color.FromHex("#F2C230");
    public static readonly Color Grass = Color.FromHex("#5FA23A");
    public static readonly Color GrassDark = Color.FromHex("#4E8A30");
    public static readonly Color Path = Color.FromHex("#D8C9A8");
    public static readonly Color PlazaA = Color.FromHex("#DCCFB9");
    public static readonly Color PlazaB = Color.FromHex("#C7B497");
    public static readonly Color Roof = Color.FromHex("#66625E");
    public static readonly Color RoofDetail = Color.FromHex("#9A9894");
    public static readonly Color Metal = Color.FromHex("#3A3D42");
    public static readonly Color Wood = Color.FromHex("#9A6A3C");
    public static readonly Color Trunk = Color.FromHex("#6B4A2E");
    public static readonly Color Concrete = Color.FromHex("#B9B5AD");
    public static readonly Color Cone = Color.FromHex("#FF7A1A");
    public static readonly Color Bronze = Color.FromHex("#B07A3A");
    public static readonly Color Soil = Color.FromHex("#5A4030");
    /// <summary>
    /// Taken from the platform's Color rather than set here, so a change to that accent changes the
    /// city too.
    /// </summary>
    public static readonly Color Accent = Color.Accent;

    /// <summary>
    /// The readonly modifier fixes the array reference, not its elements, so treat the entries as
    /// constants: a write to one reaches every later reader.
    /// </summary>
    public static readonly Color[] Leaves =
    [
        Color.FromHex("#4F9A35"), Color.FromHex("#6BAF3C"), Color.FromHex("#3E8A3A"), Color.FromHex("#86B845"),
    ];

    /// <summary>Facade families: six pastels, four bricks, two concretes (matching the planner's counts).</summary>
    public static readonly Color[] Facades =
    [
        Color.FromHex("#A9D9C2"), Color.FromHex("#F4C3A2"), Color.FromHex("#F1DE9C"),
        Color.FromHex("#CBB8E4"), Color.FromHex("#A9CBE8"), Color.FromHex("#EDB4BA"),
        Color.FromHex("#A3553F"), Color.FromHex("#8F4B36"), Color.FromHex("#B6683F"), Color.FromHex("#7E4130"),
        Color.FromHex("#E7E2D8"), Color.FromHex("#CFCAC1"),
    ];

    /// <summary>Distant silhouettes past the city edge, which the fog turns to haze.</summary>
    public static readonly Color[] Skyline =
    [
        Color.FromHex("#8E97A8"), Color.FromHex("#9AA1AE"), Color.FromHex("#A7A6AC"), Color.FromHex("#858FA3"),
    ];

    /// <summary>
    /// White as the base colour leaves the vertex colours untinted; any other value would shift
    /// every surface drawn with this material.
    /// </summary>
    public static Material Opaque() => new("City", Color.White) { Glossiness = 0.12f };
    public static Material Water() => new("Water", Color.FromHex("#3F8FBF")) { Glossiness = 0.95f, ClearCoat = true };
    /// <summary>
    /// Reads the Bronze field, so editing that colour changes this material along with anything
    /// coloured from the field directly.
    /// </summary>
    public static Material BronzeMaterial() => new("Bronze", Bronze) { Glossiness = 0.7f, ClearCoat = true };

    public static Material WindowsLit() => new("WindowsLit", Color.FromHex("#FFD89A"))
    {
        Emission = new Color(0.85f, 0.62f, 0.32f),
        Glossiness = 0.8f,
    };

    /// <summary>
    /// The emission is faint and leans to blue, where lit windows are strong and warm: red is 0.05
    /// here against 0.85 there, a factor of 17. Keep that gap wide, or the two kinds of window stop
    /// reading as on and off.
    /// </summary>
    public static Material WindowsDark() => new("WindowsDark", Color.FromHex("#2E3B4C"))
    {
        Emission = new Color(0.05f, 0.07f, 0.11f),
        Glossiness = 0.95f,
    };

    /// <summary>
    /// The strongest emission of the set in all three channels, so lamp heads outshine lit windows
    /// (green 0.82 against 0.62).
    /// </summary>
    public static Material Glow() => new("LampGlow", Color.FromHex("#FFE3B0"))
    {
        Emission = new Color(1.0f, 0.82f, 0.52f),
        Glossiness = 0.5f,
    };

    /// <summary>Billboard faces: printed colours that also glow a little, as if backlit.</summary>
    public static Material Poster() => new("Poster", Color.White)
    {
        Emission = new Color(0.28f, 0.24f, 0.2f),
        Glossiness = 0.4f,
    };
}
