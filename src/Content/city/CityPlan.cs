using System.Numerics;

namespace CamberCity.Content.City;

public enum RoofStyle { Flat, Tower, Tanks }

/// <summary>A building: footprint centred on the ground, height, colour family and roof.</summary>
internal sealed record BuildingPlan(Vector3 Centre, Vector2 Size, float Height, int Family, RoofStyle Roof, int Seed)
{
    /// <summary>The outward direction of the block it stands in (its street-facing side).</summary>
    public Vector2 Outward { get; init; }
}

internal enum PropKind { Tree, Lamp, Bench, Bin, Cone, Barrier, Planter, Fountain, Pond, Statue, Billboard, Booth }

/// <summary>A small object: kind, position on its standing surface, heading in degrees (0 = +z), a size factor.</summary>
internal readonly record struct PropPlan(PropKind Kind, Vector3 Position, float Heading, float Scale = 1f);

/// <summary>A wedge rising along its heading from the ground at its start to Height at its end.</summary>
internal readonly record struct RampPlan(string Name, Vector3 Start, float Heading, float Length, float Width, float Height);

/// <summary>A marked parking bay: centre on the ground, the heading of a car parked nose-in, and its size.</summary>
public readonly record struct ParkingBay(string Name, Vector3 Centre, float Heading, float Width, float Length);

/// <summary>One block of the grid and what stands on it, in world coordinates.</summary>
internal sealed class BlockPlan
{
    public BlockPlan(int column, int row, BlockKind kind)
    {
        Column = column;
        Row = row;
        Kind = kind;
        Centre = CityLayout.BlockCentre(column, row);
    }

    public int Column { get; }
    public int Row { get; }
    public BlockKind Kind { get; }
    public Vector3 Centre { get; }
    public string Name => $"Block_{Column}_{Row}";

    /// <summary>Raised blocks stand at kerb height all over; the others are open asphalt inside a ring of pavement.</summary>
    public bool Raised => Kind is BlockKind.Buildings or BlockKind.Park or BlockKind.Plaza;

    /// <summary>For open blocks: the sides (0 south, 1 east, 2 north, 3 west) with a gap in the pavement to drive in.</summary>
    public bool[] Entrances { get; } = new bool[4];

    public List<BuildingPlan> Buildings { get; } = new();
    public List<PropPlan> Props { get; } = new();
    public List<RampPlan> Ramps { get; } = new();
    public List<ParkingBay> Bays { get; } = new();
    /// <summary>Paths, pools and the like drawn on the surface: rectangles centre/size/colour index.</summary>
    public List<(Vector3 Centre, Vector2 Size, int Surface)> Patches { get; } = new();

    public Vector3 World(float x, float z, float y = 0f) => Centre + new Vector3(x, y, z);
}
