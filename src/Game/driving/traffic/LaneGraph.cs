using System.Numerics;

namespace CamberCity.Game.Driving.Traffic;

/// <summary>How a lane through an intersection leaves it, relative to how it came in.</summary>
public enum LaneTurn { None, Straight, Left, Right }

/// <summary>
/// One lane the traffic can drive: a polyline on the ground in driving direction, with the lanes a car
/// may go on to at its end. A lane inside an intersection (a connector) belongs to that intersection and
/// knows which other connectors of it cross or touch it.
/// </summary>
public sealed class TrafficLane
{
    internal TrafficLane(int id, Vector3[] points, float speedLimit, int intersection, LaneTurn turn)
    {
        Id = id;
        Points = points;
        SpeedLimit = speedLimit;
        Intersection = intersection;
        Turn = turn;
        Distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++) Distances[i] = Distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = Distances[^1];
    }

    public int Id { get; }
    public Vector3[] Points { get; }
    /// <summary>Distance along the lane to each point; the first is 0, the last is <see cref="Length"/>.</summary>
    public float[] Distances { get; }
    public float Length { get; }
    /// <summary>Metres per second a car should not exceed on this lane.</summary>
    public float SpeedLimit { get; }
    /// <summary>The intersection a connector crosses, or -1 for a lane along a road.</summary>
    public int Intersection { get; }
    public LaneTurn Turn { get; }
    public bool IsConnector => Intersection >= 0;

    /// <summary>The lanes a car may take at the end of this one.</summary>
    public int[] Next { get; internal set; } = [];

    /// <summary>Connectors of the same intersection whose paths come too close to share the intersection with this one.</summary>
    public int[] Conflicts { get; internal set; } = [];

    public Vector3 Start => Points[0];
    public Vector3 End => Points[^1];

    /// <summary>The point at distance s (clamped to the lane; beyond the ends it runs on along the end segments).</summary>
    public Vector3 PointAt(float s)
    {
        var pts = Points;
        if (pts.Length == 1) return pts[0];
        int seg = Segment(s);
        float a = Distances[seg], b = Distances[seg + 1];
        float t = b > a ? (s - a) / (b - a) : 0f;
        return pts[seg] + (pts[seg + 1] - pts[seg]) * t;
    }

    /// <summary>Unit driving direction at distance s.</summary>
    public Vector3 DirectionAt(float s)
    {
        if (Points.Length == 1) return Vector3.UnitZ;
        int seg = Segment(s);
        var d = Points[seg + 1] - Points[seg];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private int Segment(float s)
    {
        // Binary search: connectors have a dozen points, roads two; it is the same either way.
        int lo = 0, hi = Points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Distances[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    public bool ConflictsWith(int other)
    {
        var c = Conflicts;
        for (int i = 0; i < c.Length; i++)
            if (c[i] == other) return true;
        return false;
    }

    public override string ToString() => IsConnector ? $"lane {Id} ({Turn} through {Intersection})" : $"lane {Id}";
}

/// <summary>
/// The road network as the traffic sees it: lanes along the roads in both directions, joined at each
/// intersection by connector lanes (straight on, left and right). Built once from authored data, then
/// read-only.
/// </summary>
public sealed class LaneGraph
{
    private readonly List<TrafficLane> _lanes = new();
    private readonly List<List<int>> _next = new();
    private bool _built;

    public IReadOnlyList<TrafficLane> Lanes => _lanes;
    public int IntersectionCount { get; private set; }
    public bool IsBuilt => _built;

    public TrafficLane this[int id] => _lanes[id];

    /// <summary>A lane along a road, from one intersection's mouth to the next one's.</summary>
    public int AddRoadLane(Vector3 from, Vector3 to, float speedLimit) =>
        Add(new[] { from, to }, speedLimit, -1, LaneTurn.None);

    /// <summary>A path through an intersection from the end of one road lane to the start of another.</summary>
    public int AddConnector(int fromLane, int toLane, int intersection, LaneTurn turn, Vector3[] points, float speedLimit)
    {
        if (intersection < 0) throw new ArgumentOutOfRangeException(nameof(intersection), "a connector belongs to an intersection");
        int id = Add(points, speedLimit, intersection, turn);
        _next[fromLane].Add(id);
        _next[id].Add(toLane);
        IntersectionCount = Math.Max(IntersectionCount, intersection + 1);
        return id;
    }

    private int Add(Vector3[] points, float speedLimit, int intersection, LaneTurn turn)
    {
        if (_built) throw new InvalidOperationException("the lane graph is already built");
        if (points.Length < 2) throw new ArgumentException("a lane needs at least two points", nameof(points));
        int id = _lanes.Count;
        _lanes.Add(new TrafficLane(id, points, speedLimit, intersection, turn));
        _next.Add(new List<int>());
        return id;
    }

    /// <summary>
    /// Freezes the graph: fixes each lane's successors and works out which connectors of an intersection
    /// may not be driven at the same time: those leading into the same lane, and those on which two cars
    /// of the given footprint could touch somewhere along the way. Returns the lanes that lead nowhere,
    /// which the caller should report.
    /// </summary>
    public List<int> Build(float carLength, float carWidth)
    {
        if (_built) throw new InvalidOperationException("the lane graph is already built");
        var deadEnds = new List<int>();
        for (int i = 0; i < _lanes.Count; i++)
        {
            _lanes[i].Next = _next[i].ToArray();
            if (_lanes[i].Next.Length == 0) deadEnds.Add(i);
        }

        var byIntersection = new List<int>[IntersectionCount];
        for (int i = 0; i < byIntersection.Length; i++) byIntersection[i] = new List<int>();
        foreach (var lane in _lanes)
            if (lane.IsConnector) byIntersection[lane.Intersection].Add(lane.Id);

        var footprints = new Dictionary<int, Footprint[]>();
        foreach (var lane in _lanes)
            if (lane.IsConnector) footprints[lane.Id] = Sweep(lane, carLength, carWidth);

        var conflicts = new List<int>();
        foreach (var group in byIntersection)
            foreach (int a in group)
            {
                conflicts.Clear();
                foreach (int b in group)
                {
                    if (a == b) continue;
                    if (_lanes[a].Next[0] == _lanes[b].Next[0] || Touch(footprints[a], footprints[b])) conflicts.Add(b);
                }
                _lanes[a].Conflicts = conflicts.ToArray();
            }
        _built = true;
        return deadEnds;
    }

    /// <summary>A car's rectangle on the ground: centre, unit heading, half length and half width.</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Axis, float HalfLength, float HalfWidth);

    // The car's outline every half metre of the connector, a little larger than the car so that cars
    // passing each other keep some air between them.
    private static Footprint[] Sweep(TrafficLane lane, float carLength, float carWidth)
    {
        const float step = 0.5f;
        int n = Math.Max(2, (int)MathF.Ceiling(lane.Length / step) + 1);
        var f = new Footprint[n];
        for (int i = 0; i < n; i++)
        {
            float s = lane.Length * i / (n - 1);
            var p = lane.PointAt(s);
            var d = lane.DirectionAt(s);
            f[i] = new Footprint(new Vector2(p.X, p.Z), Vector2.Normalize(new Vector2(d.X, d.Z)), carLength / 2f + 0.3f, carWidth / 2f + 0.25f);
        }
        return f;
    }

    private static bool Touch(Footprint[] a, Footprint[] b)
    {
        foreach (var p in a)
            foreach (var q in b)
                if (Overlap(p, q)) return true;
        return false;
    }

    /// <summary>Separating-axis test of two rectangles.</summary>
    private static bool Overlap(in Footprint a, in Footprint b)
    {
        var d = b.Centre - a.Centre;
        float reach = a.HalfLength + a.HalfWidth + b.HalfLength + b.HalfWidth;
        if (d.LengthSquared() > reach * reach) return false;
        return !Separated(a.Axis, d, a, b) && !Separated(Perp(a.Axis), d, a, b)
            && !Separated(b.Axis, d, a, b) && !Separated(Perp(b.Axis), d, a, b);
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static bool Separated(Vector2 axis, Vector2 d, in Footprint a, in Footprint b) =>
        MathF.Abs(Vector2.Dot(d, axis)) > Radius(a, axis) + Radius(b, axis);

    private static float Radius(in Footprint f, Vector2 axis) =>
        f.HalfLength * MathF.Abs(Vector2.Dot(f.Axis, axis)) + f.HalfWidth * MathF.Abs(Vector2.Dot(Perp(f.Axis), axis));
}
