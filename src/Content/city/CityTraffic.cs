using System.Numerics;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>Physics layers of the city: the static streets and buildings, and the traffic cars.</summary>
public static class CityLayers
{
    public const int World = 8;
    public const int Traffic = 9;

    /// <summary>What the traffic's forward ray looks for: everything except the city itself and other traffic.</summary>
    public const int TrafficProbe = ~((1 << World) | (1 << Traffic));
}

/// <summary>Fills the traffic root with the traffic system and its cars, spread over the streets.</summary>
public static class CityTraffic
{
    public const int DefaultCars = 60;
    public const float FarCar = 250f;

    public static TrafficSystem Build(GameObject root, CityMap map, int cars = DefaultCars, int seed = 11)
    {
        var system = root.AddComponent<TrafficSystem>();
        system.Lanes = map.Lanes;
        system.Seed = seed;
        system.ProbeMask = CityLayers.TrafficProbe;
        system.StopLineMargin = CityLayout.CrossingLength;

        var paint = TrafficArt.Paint();
        var brakeOn = TrafficArt.BrakeOn();
        var random = new Random(seed);
        var roadLanes = new List<int>();
        foreach (var lane in map.Lanes.Lanes)
            if (!lane.IsConnector) roadLanes.Add(lane.Id);

        // Spread the cars over the road lanes, one per lane, somewhere in its middle: stepping through the
        // lanes by a stride that shares no factor with their number visits every lane once, in a mixed
        // order of roads and directions.
        cars = Math.Min(cars, roadLanes.Count);
        int stride = Math.Max(1, roadLanes.Count / Math.Max(1, cars));
        while (Gcd(stride, roadLanes.Count) != 1) stride++;
        for (int k = 0; k < cars; k++)
        {
            int laneId = roadLanes[k * stride % roadLanes.Count];
            var shape = (TrafficArt.Shape)(k % 5 == 4 ? 2 : k % 2);
            float length = TrafficArt.LengthOf(shape);
            var car = root.CreateChild("TrafficCar" + k);
            car.Layer = CityLayers.Traffic;
            var tc = car.AddComponent<TrafficCar>();
            tc.StartLane = laneId;
            tc.StartDistance = map.Lanes[laneId].Length * (0.25f + 0.5f * (float)random.NextDouble());
            tc.Length = length;
            tc.Width = 1.85f;
            tc.Wheelbase = length - 1.6f;
            tc.Temper = 0.85f + 0.25f * (float)random.NextDouble();

            var body = car.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = 1200f;
            float height = shape == TrafficArt.Shape.Van ? 1.95f : 1.45f;
            var box = car.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.2f + height / 2f, 0);
            box.Size = new Vector3(1.85f, height - 0.4f, length);

            var look = car.CreateChild("Body");
            look.Layer = CityLayers.Traffic;
            var r = look.AddComponent<MeshRenderer>();
            r.Mesh = TrafficArt.Body(shape, random.Next(TrafficArt.Paints.Length));
            r.Material = paint;
            // A car is a dozen pixels across at this range, and the fog is closing in: leave it out.
            r.DrawDistance = FarCar;
            var lights = car.CreateChild("BrakeLights");
            var lr = lights.AddComponent<MeshRenderer>();
            lr.Mesh = TrafficArt.BrakeLights(shape);
            lr.Material = brakeOn;
            lr.CastShadows = false;
            lr.DrawDistance = FarCar / 2f;
            tc.BrakeLights = lr;
            system.Cars.Add(tc);
        }
        return system;
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);
}
