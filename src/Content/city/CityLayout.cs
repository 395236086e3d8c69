using System.Numerics;

namespace CamberCity.Content.City;

/// <summary>What fills one block of the street grid.</summary>
public enum BlockKind { Buildings, Park, Plaza, CarPark, Stunt }

/// <summary>
/// The street grid: <see cref="Blocks"/>×<see cref="Blocks"/> blocks between straight two-lane roads,
/// with a ring road around them. The city is centred on the origin; x runs east, z north, and cars keep
/// to the right. Every length is in metres.
/// </summary>
public static class CityLayout
{
    public const int Blocks = 5;
    public const int Roads = Blocks + 1;
    public const float BlockSize = 64f;
    public const float RoadWidth = 10f;
    public const float LaneWidth = 3.5f;
    public const float Pitch = BlockSize + RoadWidth;
    public const float Extent = Blocks * BlockSize + Roads * RoadWidth;
    public const float HalfExtent = Extent / 2f;

    /// <summary>Height of kerbs and of everything that stands on a raised block (pavements, lots).</summary>
    public const float KerbHeight = 0.15f;
    public const float PavementWidth = 3.5f;
    /// <summary>Lane markings float this far over the asphalt so they never flicker into it.</summary>
    public const float MarkingLift = 0.012f;
    /// <summary>Length of the zebra crossing at each end of a road, which is also where traffic waits.</summary>
    public const float CrossingLength = 3f;

    /// <summary>The grass verge and barrier beyond the ring road, and the edge of the world past them.</summary>
    public const float VergeWidth = 14f;
    public const float BarrierDistance = HalfExtent + VergeWidth;
    public const float WorldEdge = BarrierDistance + 40f;

    /// <summary>Which block is which, by column (west to east) and row (south to north).</summary>
    private static readonly BlockKind[,] Kinds = BuildKinds();

    private static BlockKind[,] BuildKinds()
    {
        var k = new BlockKind[Blocks, Blocks];
        k[1, 3] = BlockKind.Park;
        k[2, 2] = BlockKind.Plaza;
        k[1, 2] = BlockKind.CarPark;
        k[3, 1] = BlockKind.CarPark;
        k[3, 3] = BlockKind.Stunt;
        return k;
    }

    public static BlockKind KindOf(int column, int row) => Kinds[column, row];

    /// <summary>Centre line of road k (0..Roads-1), as x for north-south roads and z for east-west ones.</summary>
    public static float RoadCentre(int k) => -HalfExtent + RoadWidth / 2f + k * Pitch;

    /// <summary>Centre of block (column, row) on the ground.</summary>
    public static Vector3 BlockCentre(int column, int row) =>
        new(RoadCentre(column) + Pitch / 2f, 0f, RoadCentre(row) + Pitch / 2f);

    /// <summary>Centre of the intersection of north-south road i and east-west road j.</summary>
    public static Vector3 IntersectionCentre(int i, int j) => new(RoadCentre(i), 0f, RoadCentre(j));

    public static int IntersectionIndex(int i, int j) => j * Roads + i;

    /// <summary>Whether a point on the ground lies on a road (asphalt between the kerbs).</summary>
    public static bool OnRoad(float x, float z) => NearRoad(x) || NearRoad(z);

    private static bool NearRoad(float v)
    {
        float local = v + HalfExtent;
        if (local < 0f || local > Extent) return false;
        float inPitch = local % Pitch;
        return inPitch <= RoadWidth;
    }

    /// <summary>The side of the road to drive on: the right of the driving direction (x = -right for +z).</summary>
    public static Vector3 RightOf(Vector3 heading) => Vector3.Normalize(Vector3.Cross(heading, Vector3.UnitY));
}
