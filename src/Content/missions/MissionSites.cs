/*
 * Turns the map's list of spots into lookups that mission levels are laid out on, and supplies a
 * pose type for placing things relative to a spot. The MissionSites constructor sorts spots by
 * kind in one pass, orders the bays, sizes the grid and then links neighbouring nodes into
 * segments. Node and BaysOf answer from those lookups: ParkourBuilder takes its corners from the
 * first, ParkingBuilder its bays from the second.
 */
using System.Globalization;
using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.Missions;

/// <summary>A pose on the ground: where and which way (heading in degrees, 0 faces +z).</summary>
internal readonly record struct Pose(Vector3 Position, float Heading)
{
    public Quaternion Rotation => MathUtil.FromEuler(0f, Heading, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>Right hand (the world is right-handed: -x for heading 0).</summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    /// <summary>
    /// Offsets are in the pose's own axes, so a negative right is left and a negative forward is
    /// behind.
    /// </summary>
    public Vector3 At(float right, float forward, float up = 0f) => Position + Right * right + Forward * forward + Vector3.UnitY * up;

    /// <summary>
    /// X goes before Z in Atan2, so +z gives 0 and +x gives 90. Any height in dir is ignored.
    /// </summary>
    public static float HeadingOf(Vector3 dir) => MathUtil.Wrap360(MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg);
}

/// <summary>
/// Reads what the missions use out of the city map's places: the road grid (from the intersections), the
/// road segments between neighbouring intersections, and the car parks' bays.
/// </summary>
internal sealed class MissionSites
{
    private readonly Dictionary<(int i, int j), Vector3> _grid = new();
    private readonly Dictionary<string, List<CitySpot>> _bays = new(StringComparer.Ordinal);

    public MissionSites(IReadOnlyList<CitySpot> spots)
    {
        foreach (var s in spots)
        {
            if (s.Kind == SpotKind.Intersection && TryGrid(s.Name, out var ij)) _grid[ij] = s.Position;
            else if (s.Kind == SpotKind.ParkingBay)
            {
                int dot = s.Name.IndexOf('.');
                // The text before the first dot names the car park: "North.07" is filed under
                // "North". A name without a dot, or starting with one, is used whole.
                var park = dot > 0 ? s.Name[..dot] : s.Name;
                if (!_bays.TryGetValue(park, out var list)) _bays[park] = list = new List<CitySpot>();
                list.Add(s);
            }
            else if (s.Kind == SpotKind.Spawn) Spawn = s.Position;
        }
        // ParkingBuilder picks bays by index, so the order must not depend on the map's order or
        // the culture. Ordinal order puts "P.10" before "P.2".
        foreach (var list in _bays.Values) list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        if (_grid.Count > 0)
        {
            foreach (var (i, j) in _grid.Keys)
            {
                // The highest index plus one, so gaps inside the grid still count towards its
                // size.
                Columns = Math.Max(Columns, i + 1);
                Rows = Math.Max(Rows, j + 1);
            }
        }
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                if (!_grid.TryGetValue((i, j), out var a)) continue;
                // Looking only east and north adds each neighbouring pair once, and a missing
                // neighbour adds nothing.
                if (_grid.TryGetValue((i + 1, j), out var east)) Segments.Add(new RoadSegment(a, east));
                if (_grid.TryGetValue((i, j + 1), out var north)) Segments.Add(new RoadSegment(a, north));
            }
    }

    public int Columns { get; }
    public int Rows { get; }
    public Vector3 Spawn { get; }
    public List<RoadSegment> Segments { get; } = new();
    public IReadOnlyCollection<string> CarParks => _bays.Keys;

    public bool HasGrid => Columns >= 3 && Rows >= 3;

    public Vector3 Node(int i, int j) => _grid.TryGetValue((i, j), out var p) ? p : throw new KeyNotFoundException($"the city has no intersection {i}.{j}");

    public IReadOnlyList<CitySpot> BaysOf(string park) => _bays.TryGetValue(park, out var l) ? l : [];

    private static bool TryGrid(string name, out (int, int) ij)
    {
        ij = default;
        var parts = name.Split('.');
        // Exactly three parts are needed, but the first is not checked: "Cross.2.3" gives (2, 3).
        if (parts.Length != 3) return false;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return false;
        if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int j)) return false;
        ij = (i, j);
        return true;
    }
}

/// <summary>A straight piece of road between two neighbouring intersections.</summary>
internal readonly record struct RoadSegment(Vector3 A, Vector3 B)
{
    public Vector3 Mid => (A + B) / 2f;
    public float Length => Vector3.Distance(A, B);
    public float Heading => Pose.HeadingOf(B - A);
}
