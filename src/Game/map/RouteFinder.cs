using System.Numerics;
using CamberCity.Game.Driving.Traffic;

namespace CamberCity.Game.Map;

/// <summary>
/// The shortest way along the city's lanes from where the car is to a point in the streets, as a line of points
/// on the ground. It keeps to the lanes' driving direction, so the line never sends the player the wrong way
/// down a street. Every array is made once for the graph; finding a route allocates nothing.
/// </summary>
public sealed class RouteFinder
{
    public const int MaxPoints = 512;

    private readonly LaneGraph _graph;
    private readonly float[] _dist;
    private readonly int[] _prev;
    private readonly bool[] _done;
    private readonly int[] _chain;
    private readonly int[] _goalPoint;
    private readonly Vector3[] _points = new Vector3[MaxPoints];

    public RouteFinder(LaneGraph graph)
    {
        _graph = graph;
        int n = graph.Lanes.Count;
        _dist = new float[n];
        _prev = new int[n];
        _done = new bool[n];
        _chain = new int[n];
        _goalPoint = new int[n];
    }

    /// <summary>Points of the last route found, from the car to the target.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Metres along the last route.</summary>
    public float Length { get; private set; }

    /// <summary>Finds the route from a car at <paramref name="from"/> heading along <paramref name="forward"/> to <paramref name="to"/>.</summary>
    /// <returns>False when the graph holds no lanes or no way there (the last route is cleared).</returns>
    public bool Find(Vector3 from, Vector3 forward, Vector3 to)
    {
        Count = 0;
        Length = 0f;
        var lanes = _graph.Lanes;
        if (lanes.Count == 0) return false;
        int start = Nearest(from, forward, out int startPoint);
        if (start < 0 || MarkGoals(to) == 0) return false;

        Add(from);
        if (_goalPoint[start] >= startPoint)
        {
            // Straight on along the lane the car is on.
            AddPoints(lanes[start], startPoint + 1, _goalPoint[start]);
            Add(to);
            return Count >= 2;
        }

        int n = lanes.Count;
        for (int i = 0; i < n; i++)
        {
            _dist[i] = float.PositiveInfinity;
            _prev[i] = -1;
            _done[i] = false;
        }
        // The start lane is paid for from the car on; the goal lane only up to the target.
        _dist[start] = lanes[start].Length - lanes[start].Distances[startPoint];
        // The target may be reached along either side of its street: whichever lane gets there first.
        float goalDist = float.PositiveInfinity;
        int goalPrev = -1, goal = -1;
        while (true)
        {
            // A plain scan for the nearest open lane: a few hundred lanes, searched a few times a second.
            int best = -1;
            float bestDist = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
                if (!_done[i] && _dist[i] < bestDist)
                {
                    bestDist = _dist[i];
                    best = i;
                }
            if (best < 0 || bestDist >= goalDist) break;
            _done[best] = true;
            var next = lanes[best].Next;
            for (int k = 0; k < next.Length; k++)
            {
                int j = next[k];
                if (_goalPoint[j] >= 0 && bestDist + lanes[j].Distances[_goalPoint[j]] < goalDist)
                {
                    goalDist = bestDist + lanes[j].Distances[_goalPoint[j]];
                    goalPrev = best;
                    goal = j;
                }
                if (_done[j]) continue;
                float d = bestDist + lanes[j].Length;
                if (d < _dist[j])
                {
                    _dist[j] = d;
                    _prev[j] = best;
                }
            }
        }
        if (goalPrev < 0)
        {
            Count = 0;
            Length = 0f;
            return false;
        }

        // Walk back from the goal to the start lane, then lay the points out forwards.
        int links = 0;
        for (int at = goalPrev; at >= 0 && links < _chain.Length; at = at == start ? -1 : _prev[at]) _chain[links++] = at;
        for (int c = links - 1; c >= 0; c--)
        {
            var lane = lanes[_chain[c]];
            AddPoints(lane, c == links - 1 ? startPoint + 1 : 0, lane.Points.Length - 1);
        }
        AddPoints(lanes[goal], 0, _goalPoint[goal]);
        Add(to);
        return Count >= 2;
    }

    private void AddPoints(TrafficLane lane, int first, int last)
    {
        var pts = lane.Points;
        for (int p = first; p <= last && p < pts.Length; p++) Add(pts[p]);
    }

    private void Add(Vector3 p)
    {
        if (Count >= MaxPoints) return;
        if (Count > 0)
        {
            float d = Vector3.Distance(_points[Count - 1], p);
            if (d < 0.05f) return;
            Length += d;
        }
        _points[Count++] = p;
    }

    /// <summary>Marks every road lane that passes within a street's width of the target, with its nearest point.</summary>
    private int MarkGoals(Vector3 to)
    {
        var lanes = _graph.Lanes;
        int marked = 0;
        Nearest(to, Vector3.Zero, out _, out float nearest);
        float reach = MathF.Sqrt(nearest) + GoalReach;
        float reach2 = reach * reach;
        for (int i = 0; i < lanes.Count; i++)
        {
            _goalPoint[i] = -1;
            if (lanes[i].IsConnector) continue;
            if (NearestPoint(lanes[i], to, out int k) <= reach2)
            {
                _goalPoint[i] = k;
                marked++;
            }
        }
        return marked;
    }

    /// <summary>Metres past the nearest lane within which another lane still counts as reaching the target.</summary>
    public const float GoalReach = 6f;

    private static float NearestPoint(TrafficLane lane, Vector3 p, out int point)
    {
        var pts = lane.Points;
        point = 0;
        float best = float.PositiveInfinity;
        for (int k = 0; k < pts.Length - 1; k++)
        {
            float d = SegmentDistance2(pts[k], pts[k + 1], p);
            if (d < best)
            {
                best = d;
                point = k;
            }
        }
        return best;
    }

    private static float SegmentDistance2(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.X * ab.X + ab.Z * ab.Z;
        float t = len2 > 0f ? Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0f, 1f) : 0f;
        float dx = a.X + ab.X * t - p.X, dz = a.Z + ab.Z * t - p.Z;
        return dx * dx + dz * dz;
    }

    private int Nearest(Vector3 p, Vector3 forward, out int point) => Nearest(p, forward, out point, out _);

    /// <summary>The lane and point nearest a place; with a heading, lanes running against it are passed over when another is near.</summary>
    private int Nearest(Vector3 p, Vector3 forward, out int point, out float distance2)
    {
        var lanes = _graph.Lanes;
        int best = -1;
        point = 0;
        float bestScore = float.PositiveInfinity;
        float bestD2 = float.PositiveInfinity;
        bool heading = forward.LengthSquared() > 1e-4f;
        var flatForward = heading ? Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)) : Vector3.Zero;
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (lane.IsConnector) continue;
            var pts = lane.Points;
            for (int k = 0; k < pts.Length - 1; k++)
            {
                var a = pts[k];
                var b = pts[k + 1];
                var ab = b - a;
                float len2 = ab.X * ab.X + ab.Z * ab.Z;
                float t = len2 > 0f ? Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0f, 1f) : 0f;
                float dx = a.X + ab.X * t - p.X, dz = a.Z + ab.Z * t - p.Z;
                float d2 = dx * dx + dz * dz;
                float score = d2;
                // Going the wrong way costs as much as being 12 m further off: the car can turn round.
                if (heading && len2 > 0f && (ab.X * flatForward.X + ab.Z * flatForward.Z) < 0f) score += 144f;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                    point = k;
                    bestD2 = d2;
                }
            }
        }
        distance2 = bestD2;
        return best;
    }
}
