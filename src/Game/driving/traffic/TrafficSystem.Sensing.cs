using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving.Traffic;

public sealed partial class TrafficSystem
{
    /// <summary>
    /// Free road to the nearest traffic car ahead on this car's path (its lane and the next two), bumper
    /// to bumper; infinity when there is none within <see cref="LookAhead"/>.
    /// </summary>
    private float GapToTraffic(TrafficCar car, ref float leaderSpeed)
    {
        var lanes = Lanes!;
        float toNext = lanes[car.Lane].Length - car.Distance;
        float toAfter = car.NextLane >= 0 ? toNext + lanes[car.NextLane].Length : float.PositiveInfinity;
        float best = float.PositiveInfinity;
        for (int j = 0; j < _cars.Length; j++)
        {
            var other = _cars[j];
            if (ReferenceEquals(other, car)) continue;
            float along;
            if (other.Lane == car.Lane)
            {
                if (other.Distance <= car.Distance) continue;
                along = other.Distance - car.Distance;
            }
            else if (other.Lane == car.NextLane) along = toNext + other.Distance;
            else if (other.Lane == car.LaneAfterNext && car.LaneAfterNext >= 0) along = toAfter + other.Distance;
            else continue;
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
