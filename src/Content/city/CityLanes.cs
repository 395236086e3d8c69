using System.Numerics;
using CamberCity.Game.Driving.Traffic;

namespace CamberCity.Content.City;

/// <summary>
/// The traffic's lanes for the street grid: one lane each way along every road between two
/// intersections, and through every intersection a connector from each incoming lane to each outgoing
/// one except straight back (straight on, a wide left, a tight right).
/// </summary>
public static class CityLanes
{
    public const float RoadSpeed = 12.5f;
    public const float StraightSpeed = 11f;
    /// <summary>Sideways acceleration a driver accepts in a bend, which sets the speed of each turn.</summary>
    public const float CornerGrip = 4f;
    public const float CarLength = 4.3f;
    public const float CarWidth = 1.85f;

    private const float Mouth = CityLayout.RoadWidth / 2f;

    public static LaneGraph Build(out List<int> deadEnds)
    {
        var graph = new LaneGraph();
        var incoming = new List<int>[CityLayout.Roads * CityLayout.Roads];
        var outgoing = new List<int>[incoming.Length];
        for (int i = 0; i < incoming.Length; i++)
        {
            incoming[i] = new List<int>();
            outgoing[i] = new List<int>();
        }

        for (int road = 0; road < CityLayout.Roads; road++)
            for (int seg = 0; seg < CityLayout.Blocks; seg++)
            {
                // East-west road number `road` between north-south roads seg and seg+1, both ways...
                AddBothWays(graph, incoming, outgoing,
                    CityLayout.IntersectionCentre(seg, road), CityLayout.IntersectionCentre(seg + 1, road),
                    CityLayout.IntersectionIndex(seg, road), CityLayout.IntersectionIndex(seg + 1, road));
                // ...and north-south road `road` between east-west roads seg and seg+1.
                AddBothWays(graph, incoming, outgoing,
                    CityLayout.IntersectionCentre(road, seg), CityLayout.IntersectionCentre(road, seg + 1),
                    CityLayout.IntersectionIndex(road, seg), CityLayout.IntersectionIndex(road, seg + 1));
            }

        for (int x = 0; x < incoming.Length; x++)
            foreach (int from in incoming[x])
                foreach (int to in outgoing[x])
                    Connect(graph, from, to, x);

        deadEnds = graph.Build(CarLength, CarWidth);
        return graph;
    }

    private static void AddBothWays(LaneGraph graph, List<int>[] incoming, List<int>[] outgoing, Vector3 a, Vector3 b, int ia, int ib)
    {
        var dir = Vector3.Normalize(b - a);
        var right = CityLayout.RightOf(dir);
        float half = CityLayout.LaneWidth / 2f;
        int forward = graph.AddRoadLane(a + dir * Mouth + right * half, b - dir * Mouth + right * half, RoadSpeed);
        int back = graph.AddRoadLane(b - dir * Mouth - right * half, a + dir * Mouth - right * half, RoadSpeed);
        outgoing[ia].Add(forward);
        incoming[ib].Add(forward);
        outgoing[ib].Add(back);
        incoming[ia].Add(back);
    }

    private static void Connect(LaneGraph graph, int fromId, int toId, int intersection)
    {
        var from = graph[fromId];
        var to = graph[toId];
        var inDir = from.DirectionAt(from.Length);
        var outDir = to.DirectionAt(0f);
        float turn = Vector3.Dot(inDir, outDir);
        if (turn < -0.5f) return; // no U-turns
        var a = from.End;
        var b = to.Start;
        if (turn > 0.5f)
        {
            graph.AddConnector(fromId, toId, intersection, LaneTurn.Straight, new[] { a, b }, StraightSpeed);
            return;
        }
        bool right = Vector3.Dot(outDir, CityLayout.RightOf(inDir)) > 0f;
        // The corner of the two lane lines is the control point of the bend.
        float reach = Vector3.Dot(b - a, inDir);
        var corner = a + inDir * reach;
        const int segments = 10;
        var pts = new Vector3[segments + 1];
        for (int k = 0; k <= segments; k++)
        {
            float t = k / (float)segments;
            float u = 1f - t;
            pts[k] = u * u * a + 2f * u * t * corner + t * t * b;
        }
        float radius = MathF.Abs(reach);
        float speed = MathF.Min(StraightSpeed, MathF.Sqrt(CornerGrip * radius));
        graph.AddConnector(fromId, toId, intersection, right ? LaneTurn.Right : LaneTurn.Left, pts, speed);
    }
}
