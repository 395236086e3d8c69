using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving.Traffic;

public sealed partial class TrafficSystem
{
    // The cars on each lane, in the order of the car list: a chain per lane through _nextOnLane, -1 ending it.
    private int[] _firstOnLane = [];
    private int[] _nextOnLane = [];

    /// <summary>Files every car under its lane, for <see cref="GapToTraffic"/> (lanes change only when cars move).</summary>
    private void IndexLanes()
    {
        int lanes = Lanes!.Lanes.Count;
        if (_firstOnLane.Length != lanes) _firstOnLane = new int[lanes];
        if (_nextOnLane.Length != _cars.Length) _nextOnLane = new int[_cars.Length];
        Array.Fill(_firstOnLane, -1);
        // From the back, so that each chain runs in the list's order.
        for (int j = _cars.Length - 1; j >= 0; j--)
        {
            int lane = _cars[j].Lane;
            _nextOnLane[j] = _firstOnLane[lane];
            _firstOnLane[lane] = j;
        }
    }

    /// <summary>
    /// Free road to the nearest traffic car ahead on this car's path (its lane and the next two), bumper
    /// to bumper; infinity when there is none within <see cref="LookAhead"/>. Only the cars filed under those
    /// three lanes are looked at, in the list's order (so an equal gap picks the same leader as a scan of all).
    /// </summary>
    private float GapToTraffic(TrafficCar car, ref float leaderSpeed)
    {
        var lanes = Lanes!;
        float toNext = lanes[car.Lane].Length - car.Distance;
        float toAfter = car.NextLane >= 0 ? toNext + lanes[car.NextLane].Length : float.PositiveInfinity;
        float best = float.PositiveInfinity;
        int a = _firstOnLane[car.Lane];
        int b = car.NextLane >= 0 && car.NextLane != car.Lane ? _firstOnLane[car.NextLane] : -1;
        int c = car.LaneAfterNext >= 0 && car.LaneAfterNext != car.Lane && car.LaneAfterNext != car.NextLane ? _firstOnLane[car.LaneAfterNext] : -1;
        while (a >= 0 || b >= 0 || c >= 0)
        {
            // The lowest index of the three chains comes next.
            int j = a;
            if (j < 0 || (b >= 0 && b < j)) j = b;
            if (j < 0 || (c >= 0 && c < j)) j = c;
            if (j == a) a = _nextOnLane[a];
            else if (j == b) b = _nextOnLane[b];
            else c = _nextOnLane[c];

            var other = _cars[j];
            if (ReferenceEquals(other, car)) continue;
            float along;
            if (other.Lane == car.Lane)
            {
                if (other.Distance <= car.Distance) continue;
                along = other.Distance - car.Distance;
            }
            else if (other.Lane == car.NextLane) along = toNext + other.Distance;
            else along = toAfter + other.Distance;
            float gap = along - car.HalfLength - other.HalfLength;
            if (gap < best)
            {
                best = gap;
                leaderSpeed = other.Speed;
            }
        }
        return best > LookAhead ? float.PositiveInfinity : best;
    }

    /// <summary>A ray from the front bumper along the heading, as far as the car could need to stop.</summary>
    private float Probe(TrafficCar car)
    {
        float reach = MathF.Min(LookAhead, car.Speed * car.Speed / (2f * ComfortBraking) + StandstillGap + 8f);
        var origin = car.Position + car.Heading * (car.HalfLength + 0.05f) + new Vector3(0f, ProbeHeight, 0f);
        if (!Engine.Physics.Raycast(origin, car.Heading, reach, out RaycastHit hit, ProbeMask, car.Body))
            return float.PositiveInfinity;
        // The player's car is watched by its footprint, which a thin ray past its corner would miss anyway; a cone
        // or a bin knocked into the road is pushed aside rather than waited behind for ever.
        var body = hit.Rigidbody;
        if (body is not null && (body == _playerBody || (!body.IsKinematic && body.Mass < LightBodyMass))) return float.PositiveInfinity;
        return hit.Distance;
    }

    private void FindPlayer()
    {
        _lookup ??= new PlayerCarLookup(PlayerTag);
        var was = _player;
        if (!_lookup.Find(Engine))
        {
            _player = null;
            _playerBody = null;
            return;
        }
        if (was == _lookup.Car && _player is not null) return;
        _player = _lookup.Car!;
        _playerBody = _lookup.Body;
        _playerHull = _player.GetComponent<BoxCollider>();
        _playerDriver = _player.GetComponent<VehicleController>();
    }

    protected override void OnEnable()
    {
        // The player may have been replaced while the traffic was away.
        _player = null;
        _lookup?.Forget();
    }
}
