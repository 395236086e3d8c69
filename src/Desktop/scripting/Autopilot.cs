using System.Numerics;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Desktop.Scripting;

/// <summary>
/// Drives the player's car along the traffic lanes at a steady speed, for as long as a script or the frame
/// benchmark wants the city seen from a moving car. It keeps no junction rules (the traffic brakes for the
/// player's car anyway); a car that has been stuck for a few seconds is put back on its lane further on.
/// Nothing here allocates once it is driving.
/// </summary>
internal sealed class Autopilot : Component
{
    private const float LookAhead = 9f;
    private const float LostDistance = 14f;
    private const float StuckSeconds = 3f;

    public LaneGraph? Lanes;
    public float CruiseKmh = 40f;

    private VehicleController? _car;
    private int _lane = -1;
    private float _s;
    private float _stuckFor;
    private float _lookAgainIn;
    private uint _turns = 2463534242u;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        if (_car is null || Lanes is null)
        {
            Log.Warning("autopilot: no vehicle controller or no lanes on the player's car; it stays parked");
            Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (_car is null) return;
        _car.Throttle = 0f;
        _car.Steer = 0f;
        _car.Brake = 1f;
        _car.ReadsInput = true;
    }

    protected override void FixedUpdate()
    {
        if (_car is null || Lanes is null) return;
        _car.ReadsInput = false;
        var t = Transform;
        var pos = t.Position;
        if (_lane < 0 && !FindLane(pos, t.Forward)) return;

        var lane = Lanes[_lane];
        float off = Project(lane, pos, out _s);
        // Off its lane (a car park, a crash): look again for the nearest one now and then, and head for it meanwhile.
        if (off > LostDistance && (_lookAgainIn -= Time.FixedDeltaTime) <= 0f)
        {
            _lookAgainIn = 1f;
            FindLane(pos, t.Forward);
            lane = Lanes[_lane];
            Project(lane, pos, out _s);
        }

        float ahead = _s + LookAhead;
        var target = ahead <= lane.Length ? lane.PointAt(ahead) : Lanes[NextLane(lane, peek: true)].PointAt(ahead - lane.Length);
        if (_s >= lane.Length - 0.5f)
        {
            _lane = NextLane(lane, peek: false);
            _s = 0f;
        }

        var to = target - pos;
        float angle = MathF.Atan2(Vector3.Dot(to, t.Right), Vector3.Dot(to, t.Forward)) * MathUtil.Rad2Deg;
        _car.Steer = Math.Clamp(angle / 25f, -1f, 1f);

        // Slower through the turns of an intersection, and gently back up to speed after them.
        float want = lane.IsConnector && lane.Turn is LaneTurn.Left or LaneTurn.Right ? MathF.Min(CruiseKmh, 22f) : CruiseKmh;
        float speed = _car.SpeedKmh;
        _car.Throttle = Math.Clamp((want - speed) * 0.08f + 0.15f, 0f, 1f);
        _car.Brake = speed > want + 6f ? Math.Clamp((speed - want) * 0.05f, 0f, 1f) : 0f;

        _stuckFor = speed < 2f ? _stuckFor + Time.FixedDeltaTime : 0f;
        if (_stuckFor > StuckSeconds) Unstick(lane);
    }

    private void Unstick(TrafficLane lane)
    {
        _stuckFor = 0f;
        if (_car?.Body is not { } body) return;
        float s = MathF.Min(_s + 12f, lane.Length);
        var dir = lane.DirectionAt(s);
        body.Teleport(lane.PointAt(s) + new Vector3(0, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        Log.Info($"autopilot: the car was stuck on {lane}; put back on it {s - _s:0} m further on");
    }

    /// <summary>The road lane nearest the car that runs the way the car faces.</summary>
    private bool FindLane(Vector3 pos, Vector3 forward)
    {
        float best = float.MaxValue;
        var lanes = Lanes!.Lanes;
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            float d = Project(lane, pos, out float s);
            if (Vector3.Dot(lane.DirectionAt(s), forward) < 0.3f) d += 30f;
            if (d < best)
            {
                best = d;
                _lane = i;
                _s = s;
            }
        }
        return _lane >= 0;
    }

    /// <summary>Distance from the point to the lane on the ground, and how far along the lane its foot is.</summary>
    private static float Project(TrafficLane lane, Vector3 p, out float along)
    {
        var pts = lane.Points;
        float best = float.MaxValue;
        along = 0f;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i] with { Y = 0f };
            var ab = (pts[i + 1] with { Y = 0f }) - a;
            var q = p with { Y = 0f };
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.Distance(q, a + ab * u);
            if (d < best)
            {
                best = d;
                along = lane.Distances[i] + u * (lane.Distances[i + 1] - lane.Distances[i]);
            }
        }
        return best;
    }

    /// <summary>Mostly straight on, now and then a turn; the same choices on every run.</summary>
    private int NextLane(TrafficLane lane, bool peek)
    {
        var next = lane.Next;
        if (next.Length == 0) return lane.Id;
        if (next.Length == 1) return next[0];
        uint r = _turns;
        r ^= r << 13;
        r ^= r >> 17;
        r ^= r << 5;
        if (!peek) _turns = r;
        int straight = -1;
        for (int i = 0; i < next.Length; i++)
            if (Lanes![next[i]].Turn == LaneTurn.Straight) straight = next[i];
        if (straight >= 0 && r % 3 != 0) return straight;
        return next[(int)(r >> 8) % next.Length];
    }
}
