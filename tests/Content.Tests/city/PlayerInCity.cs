using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Game.Driving;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Tests.City;

/// <summary>The player's real car in the real city, driven by the test (not the keys), and what it touches.</summary>
internal sealed class PlayerInCity : IDisposable
{
    public PlayerInCity(bool traffic)
    {
        City = new CityFixture(traffic);
        Car = City.Find("SpawnPoint").GetComponent<VehicleSpawnCity>()!.SpawnedCar!;
        Body = Car.GetComponent<Rigidbody>()!;
        Driver = Car.GetComponent<VehicleController>()!;
        Driver.ReadsInput = false;
        Hull = Car.GetComponent<BoxCollider>()!;
        Traffic = City.Find("TrafficContainer").GetComponent<TrafficSystem>()!;
    }

    public CityFixture City { get; }
    public GameObject Car { get; }
    public Rigidbody Body { get; }
    public VehicleController Driver { get; }
    public BoxCollider Hull { get; }
    public TrafficSystem Traffic { get; }
    public Engine Engine => City.Engine;
    public static CityMap Map => CityMap.Default;

    /// <summary>A traffic car on a road lane with at least this much lane before and after it.</summary>
    public TrafficCar CarOnOpenRoad(float behind, float ahead)
    {
        foreach (var c in Traffic.ActiveCars)
        {
            var lane = Map.Lanes[c.Lane];
            if (!lane.IsConnector && c.Distance > behind && lane.Length - c.Distance > ahead) return c;
        }
        throw new InvalidOperationException("no traffic car has that much open road");
    }

    /// <summary>Puts the car at lane distance s of a lane, facing along it, turned by a further yaw.</summary>
    public void PlaceOnLane(TrafficLane lane, float s, float side = 0f, float yaw = 0f)
    {
        var dir = lane.DirectionAt(s);
        var left = new Vector3(dir.Z, 0f, -dir.X);
        Body.Teleport(lane.PointAt(s) + left * side + new Vector3(0f, 0.1f, 0f),
            MathUtil.LookRotation(dir, Vector3.UnitY) * MathUtil.FromEuler(0f, yaw, 0f));
    }

    /// <summary>A static roadblock across a lane, which the traffic's forward ray sees and stops for.</summary>
    public void Roadblock(TrafficLane lane, float s)
    {
        var block = City.Scene.CreateObject("Roadblock");
        block.Transform.Position = lane.PointAt(s) + new Vector3(0f, 0.6f, 0f);
        block.Transform.Rotation = MathUtil.LookRotation(lane.DirectionAt(s), Vector3.UnitY);
        block.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 0.5f);
    }

    public void Seconds(float s) => City.Seconds(s);

    /// <summary>How deep the player's body box and a traffic car's box are in each other seen from above (0 or less: apart).</summary>
    public float Overlap(TrafficCar car)
    {
        var rot = Body.Transform.Rotation;
        var centre = Body.Transform.Position + Vector3.Transform(Hull.Center, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var a = new Box(Flat(centre), Vector2.Normalize(Flat(f)), Hull.Size.Z / 2f, Hull.Size.X / 2f);
        var b = new Box(Flat(car.Position), Vector2.Normalize(Flat(car.Heading)), car.Length / 2f, car.Width / 2f);
        var d = b.Centre - a.Centre;
        float depth = float.PositiveInfinity;
        foreach (var n in new[] { a.Axis, a.Side, b.Axis, b.Side })
            depth = MathF.Min(depth, a.Reach(n) + b.Reach(n) - MathF.Abs(Vector2.Dot(d, n)));
        return depth;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private readonly record struct Box(Vector2 Centre, Vector2 Axis, float HalfLength, float HalfWidth)
    {
        public Vector2 Side => new(-Axis.Y, Axis.X);
        public float Reach(Vector2 n) => HalfLength * MathF.Abs(Vector2.Dot(Axis, n)) + HalfWidth * MathF.Abs(Vector2.Dot(Side, n));
    }

    public void Dispose() => City.Dispose();
}
