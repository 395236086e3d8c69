using System.Numerics;

namespace CamberCity.Game.Driving.Traffic;

// Going round the player's car when it stands in the lane for good: after waiting a while, a car swings out into
// the other lane of the road, past the car, and back in, as a driver would. Before it pulls out it makes sure the
// stretch of the other lane it needs is empty and stays so: cars coming the other way stop short of that stretch
// until it is back on its own side.
public sealed partial class TrafficSystem
{
    /// <summary>Widest a car swings out to the left of its lane, metres (its own width, and more, into the other lane).</summary>
    public float MaxPassOffset = 4.2f;
    /// <summary>Top speed while going round, m/s.</summary>
    public float PassSpeed = 4f;
    /// <summary>Shortest distance over which a car swings out; with less room it backs off first.</summary>
    public float MinPassRamp = 3.5f;
    /// <summary>Distance over which it comes back in.</summary>
    public float ReturnRamp = 7f;

    private int[] _opposite = [];
    private TrafficCar[] _passers = [];
    private int _passerCount;

    /// <summary>Each road lane's partner running the other way along the same road (-1 for connectors).</summary>
    private void FindOppositeLanes()
    {
        var lanes = Lanes!.Lanes;
        _opposite = new int[lanes.Count];
        for (int i = 0; i < lanes.Count; i++)
        {
            _opposite[i] = -1;
            var a = lanes[i];
            if (a.IsConnector) continue;
            var midA = a.PointAt(a.Length * 0.5f);
            float best = 6f;
            for (int j = 0; j < lanes.Count; j++)
            {
                var b = lanes[j];
                if (j == i || b.IsConnector || Vector3.Dot(a.DirectionAt(0f), b.DirectionAt(0f)) > -0.99f) continue;
                if (MathF.Abs(a.Length - b.Length) > 0.5f) continue;
                float d = Vector3.Distance(midA, b.PointAt(b.Length * 0.5f));
                if (d < best)
                {
                    best = d;
                    _opposite[i] = j;
                }
            }
        }
        _passers = new TrafficCar[_cars.Length];
    }

    /// <summary>The cars on their way round something this step, so the oncoming ones can keep out of their way.</summary>
    private void CollectPassers()
    {
        _passerCount = 0;
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].IsPassing) _passers[_passerCount++] = _cars[i];
    }

    /// <summary>Left of a lane's direction, on the ground.</summary>
    private static Vector3 LeftOf(Vector3 dir) => new(dir.Z, 0f, -dir.X);

    /// <summary>How far to the left of its lane the point of the car's path at lane distance s runs.</summary>
    private static float OffsetAt(TrafficCar car, int lane, float s)
    {
        if (car.PassLane < 0 || lane != car.PassLane) return 0f;
        if (s <= car.PassS0) return car.PassFrom;
        if (s < car.PassS1) return car.PassFrom + (car.PassOffset - car.PassFrom) * Smooth((s - car.PassS0) / (car.PassS1 - car.PassS0));
        if (s <= car.PassS2) return car.PassOffset;
        if (s < car.PassS3) return car.PassOffset * (1f - Smooth((s - car.PassS2) / (car.PassS3 - car.PassS2)));
        return 0f;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Ends a pass once the car's rear axle is back on its lane, or it has left the lane it passed on.</summary>
    private static void FinishPass(TrafficCar car)
    {
        if (car.PassLane < 0) return;
        if (car.Lane == car.PassLane && car.Distance - car.Wheelbase * 0.5f < car.PassS3) return;
        car.PassLane = -1;
        car.SideOffset = 0f;
    }

    /// <summary>
    /// A car held up by the player's car long enough looks for a way round: the player's car must stand in its lane
    /// with room to its left for the car, the road must carry on far enough beyond it to come back in before the
    /// junction, and the stretch of the other lane must be free. With too little room in front to swing out, it
    /// backs off first; with no way round at all it tries again a little later.
    /// </summary>
    private void ConsiderGoingRound(TrafficCar car)
    {
        if (car.IsPassing || !_hasPlayerPrint || Time.TimeSinceStart < car.NextPassTry) return;
        car.NextPassTry = Time.TimeSinceStart + 1f;
        var lanes = Lanes!;
        var lane = lanes[car.Lane];
        if (lane.IsConnector || car.BackOffLeft > 0f) return;
        int opposite = _opposite.Length > car.Lane ? _opposite[car.Lane] : -1;
        if (opposite < 0) return;

        // The player's outline in lane terms: distance along the lane and metres to the left of it.
        var dir = lane.DirectionAt(car.Distance);
        var left = LeftOf(dir);
        var origin = lane.PointAt(car.Distance);
        float sRear = float.PositiveInfinity, sFront = float.NegativeInfinity, leftmost = float.NegativeInfinity;
        var p = _playerPrint;
        for (int i = 0; i < 4; i++)
        {
            var corner = p.Centre + p.Axis * ((i & 1) == 0 ? p.HalfLength : -p.HalfLength) + p.Side * ((i & 2) == 0 ? p.HalfWidth : -p.HalfWidth);
            var d = new Vector3(corner.X - origin.X, 0f, corner.Y - origin.Z);
            float s = car.Distance + Vector3.Dot(d, dir);
            sRear = MathF.Min(sRear, s);
            sFront = MathF.Max(sFront, s);
            leftmost = MathF.Max(leftmost, Vector3.Dot(d, left));
        }
        float offset = leftmost + car.Width * 0.5f + 0.45f;
        if (offset > MaxPassOffset || offset < 0.3f)
        {
            // It fills the road, and nothing gets past until it moves; or it is not in our way after all.
            car.PassPending = false;
            return;
        }

        float overhang = car.HalfLength - car.Wheelbase * 0.5f;
        float s0 = car.Distance + car.Wheelbase * 0.5f;
        float s1 = sRear - 0.6f - overhang;
        float ramp = s1 - s0;
        if (ramp < MinPassRamp)
        {
            // Too close to swing out: make room behind first, if there is some.
            float want = MinPassRamp - ramp + 0.3f;
            if (!car.PassPending && car.BackedOff + want <= MaxBackOff + 1f && CanReverse(car, want))
            {
                car.BackOffLeft = want;
                car.PassPending = true;
                car.NextPassTry = Time.TimeSinceStart;
            }
            else car.PassPending = false;
            return;
        }
        float s2 = sFront + 0.6f + overhang;
        // Back in lane, nose and all, by the stop line; closer to the junction the way back in is steeper.
        float s3 = MathF.Min(s2 + ReturnRamp, lane.Length - StopLineMargin - 0.5f - car.Wheelbase - overhang);
        if (s3 - s2 < MinPassRamp) return;

        float zoneStart = s0 - car.Wheelbase - overhang - 1f;
        float zoneEnd = s3 + car.Wheelbase + overhang + 1f;
        if (!OtherLaneFree(car, opposite, lane.Length - zoneEnd, lane.Length - zoneStart)) return;

        car.PassLane = car.Lane;
        car.PassS0 = s0;
        car.PassS1 = s1;
        car.PassS2 = s2;
        car.PassS3 = s3;
        car.PassFrom = 0f;
        car.PassOffset = offset;
        car.PassPending = false;
        car.BlockedFor = 0f;
        Log.Info($"traffic car '{car.Name}' goes round the player's car on {lane}");
    }

    /// <summary>Nothing on the other lane between <paramref name="from"/> and <paramref name="to"/> (its own distances) or about to come into it.</summary>
    private bool OtherLaneFree(TrafficCar passer, int opposite, float from, float to)
    {
        const float comingReach = 30f;
        for (int i = 0; i < _cars.Length; i++)
        {
            var c = _cars[i];
            if (ReferenceEquals(c, passer)) continue;
            float gap = GapToStretch(c, opposite, from, to, out bool inside);
            if (inside || gap < comingReach) return false;
        }
        return true;
    }

    /// <summary>
    /// For a car whose path runs onto lane <paramref name="lane"/>: free road from its front bumper to the stretch
    /// [from, to] of that lane (infinity when its path does not lead there or it is past it already).
    /// </summary>
    private float GapToStretch(TrafficCar c, int lane, float from, float to, out bool inside)
    {
        inside = false;
        var lanes = Lanes!;
        float toLaneStart;
        if (c.Lane == lane)
        {
            if (c.Distance - c.HalfLength > to) return float.PositiveInfinity;
            if (c.Distance + c.HalfLength >= from)
            {
                inside = true;
                return 0f;
            }
            toLaneStart = -c.Distance;
        }
        else if (c.NextLane == lane) toLaneStart = lanes[c.Lane].Length - c.Distance;
        else if (c.LaneAfterNext == lane && c.NextLane >= 0) toLaneStart = lanes[c.Lane].Length - c.Distance + lanes[c.NextLane].Length;
        else return float.PositiveInfinity;
        return MathF.Max(0f, toLaneStart + from - c.HalfLength);
    }

    /// <summary>For a car about to drive: free road to the nearest stretch of its path that a car going round has taken.</summary>
    private float GapToPassers(TrafficCar car)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < _passerCount; i++)
        {
            var passer = _passers[i];
            if (ReferenceEquals(passer, car)) continue;
            int opposite = PasserZone(passer, out float from, out float to);
            if (opposite < 0) continue;
            float gap = GapToStretch(car, opposite, from, to, out _);
            if (gap < best) best = gap;
        }
        return best;
    }

    /// <summary>
    /// The stretch of the other lane a car going round still needs, in that lane's own distances: from where it
    /// will be back on its side to just behind where it is now. Returns that lane, or -1.
    /// </summary>
    private int PasserZone(TrafficCar passer, out float from, out float to)
    {
        from = to = 0f;
        if (passer.PassLane < 0) return -1;
        int opposite = _opposite[passer.PassLane];
        if (opposite < 0) return -1;
        float length = Lanes![passer.PassLane].Length;
        float overhang = passer.HalfLength - passer.Wheelbase * 0.5f;
        from = length - (passer.PassS3 + passer.Wheelbase + overhang + 1f);
        to = length - (passer.Distance - passer.HalfLength - 1f);
        return opposite;
    }

    /// <summary>How far into a lane a junction may let cars in, given the stretches of it that cars going round hold.</summary>
    private float RoomBeforePassers(int lane)
    {
        float room = float.PositiveInfinity;
        for (int i = 0; i < _passerCount; i++)
            if (PasserZone(_passers[i], out float from, out _) == lane) room = MathF.Min(room, from);
        return room;
    }
}
