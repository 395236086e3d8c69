using System.Numerics;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;

namespace CamberCity.Content.City;

/// <summary>What a named place in the city is.</summary>
public enum SpotKind { Spawn, ParkingBay, CarPark, Plaza, Park, StuntYard, Ramp, Jump, Intersection }

/// <summary>
/// A named place in the city: where it is (on the ground), which way it faces (degrees about the
/// vertical, 0 = +z, 90 = +x) and how big it is (width across, length along the heading).
/// </summary>
public readonly record struct CitySpot(string Name, SpotKind Kind, Vector3 Position, float Heading, Vector2 Size)
{
    public Quaternion Rotation => MathUtil.FromEuler(0f, Heading, 0f);
    public Vector3 Forward => new(MathF.Sin(Heading * MathUtil.Deg2Rad), 0f, MathF.Cos(Heading * MathUtil.Deg2Rad));
}

/// <summary>A building's footprint: centre at the foot of its walls, width (x) and depth (z), and height.</summary>
public readonly record struct CityBuilding(string Block, Vector3 Centre, Vector2 Size, float Height);

/// <summary>
/// The city as data: its blocks, its traffic lanes and its named places. Missions find their spots
/// here ("Spawn", "CarParkA.Bay07", "Plaza", "Jump.Takeoff", "Intersection.2.3", …); the scene builder
/// builds the streets from the same data. The city is always the same, so one map serves every scene load.
/// </summary>
public sealed class CityMap
{
    private static readonly Lazy<CityMap> Shared = new(() => new CityMap(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly List<CitySpot> _spots = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<CityBuilding> _buildings = new();

    /// <summary>The one city.</summary>
    public static CityMap Default => Shared.Value;

    private CityMap()
    {
        Blocks = CityPlanner.Plan();
        foreach (var block in Blocks)
            foreach (var b in block.Buildings) _buildings.Add(new CityBuilding(block.Name, b.Centre, b.Size, b.Height));
        Lanes = CityLanes.Build(out var deadEnds);
        DeadEndLanes = deadEnds;
        CollectSpots();
    }

    internal List<BlockPlan> Blocks { get; }

    /// <summary>The lanes the traffic drives.</summary>
    public LaneGraph Lanes { get; }

    /// <summary>Lanes that lead nowhere; the street grid has none, and a test keeps it so.</summary>
    public IReadOnlyList<int> DeadEndLanes { get; }

    public IReadOnlyList<CitySpot> Spots => _spots;

    /// <summary>Every building, for keeping mission props out of walls.</summary>
    public IReadOnlyList<CityBuilding> Buildings => _buildings;

    /// <summary>Where the player's car appears.</summary>
    public CitySpot Spawn => GetSpot("Spawn");

    /// <summary>Inside this rectangle (x, z) the player may drive; outside it the car is brought back.</summary>
    public Vector2 PlayMin => new(-CityLayout.WorldEdge, -CityLayout.WorldEdge);
    public Vector2 PlayMax => new(CityLayout.WorldEdge, CityLayout.WorldEdge);

    public bool TryGetSpot(string name, out CitySpot spot)
    {
        if (_byName.TryGetValue(name, out int i))
        {
            spot = _spots[i];
            return true;
        }
        spot = default;
        return false;
    }

    public CitySpot GetSpot(string name) =>
        TryGetSpot(name, out var spot) ? spot : throw new KeyNotFoundException($"the city has no spot named '{name}'");

    public List<CitySpot> SpotsOfKind(SpotKind kind)
    {
        var list = new List<CitySpot>();
        foreach (var s in _spots)
            if (s.Kind == kind) list.Add(s);
        return list;
    }

    /// <summary>The parking bays of one car park ("CarParkA" or "CarParkB"), in their numbered order.</summary>
    public List<CitySpot> BaysOf(string carPark)
    {
        var list = new List<CitySpot>();
        foreach (var s in _spots)
            if (s.Kind == SpotKind.ParkingBay && s.Name.StartsWith(carPark + ".", StringComparison.Ordinal)) list.Add(s);
        return list;
    }

    private void Add(CitySpot spot)
    {
        _byName.Add(spot.Name, _spots.Count);
        _spots.Add(spot);
    }

    private void CollectSpots()
    {
        var area = new Vector2(CityLayout.BlockSize - 2 * CityLayout.PavementWidth);
        foreach (var block in Blocks)
        {
            switch (block.Kind)
            {
                case BlockKind.CarPark:
                    string park = block.Column == 1 ? "CarParkA" : "CarParkB";
                    bool alongX = block.Entrances[1];
                    Add(new CitySpot(park, SpotKind.CarPark, block.Centre, alongX ? 90f : 0f, area));
                    foreach (var bay in block.Bays)
                        Add(new CitySpot(bay.Name, SpotKind.ParkingBay, bay.Centre, bay.Heading, new Vector2(bay.Width, bay.Length)));
                    if (park == "CarParkA")
                        Add(new CitySpot("Spawn", SpotKind.Spawn, block.Centre + new Vector3(-14f, 0f, 0f), 90f, new Vector2(2.5f, 5f)));
                    break;
                case BlockKind.Plaza:
                    Add(new CitySpot("Plaza", SpotKind.Plaza, block.World(0, 0, CityLayout.KerbHeight), 0f, area));
                    break;
                case BlockKind.Park:
                    Add(new CitySpot("Park", SpotKind.Park, block.World(0, 0, CityLayout.KerbHeight), 0f, area));
                    break;
                case BlockKind.Stunt:
                    Add(new CitySpot("StuntYard", SpotKind.StuntYard, block.Centre, 90f, area));
                    foreach (var ramp in block.Ramps)
                        Add(new CitySpot(ramp.Name, ramp.Name.StartsWith("Jump", StringComparison.Ordinal) ? SpotKind.Jump : SpotKind.Ramp,
                            ramp.Start, ramp.Heading, new Vector2(ramp.Width, ramp.Length)));
                    break;
            }
        }
        for (int j = 0; j < CityLayout.Roads; j++)
            for (int i = 0; i < CityLayout.Roads; i++)
                Add(new CitySpot($"Intersection.{i}.{j}", SpotKind.Intersection, CityLayout.IntersectionCentre(i, j), 0f,
                    new Vector2(CityLayout.RoadWidth)));
    }
}
