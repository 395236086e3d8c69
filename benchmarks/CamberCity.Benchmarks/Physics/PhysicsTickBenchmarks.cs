using System.Numerics;
using BenchmarkDotNet.Attributes;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;
using HeadlessEngine = CamberCity.Platform.Objects.Engine;

namespace CamberCity.Benchmarks.Physics;

/// <summary>
/// One 0.02 s tick of a city: 300 static building blocks on a ground slab, the player's car and 20 other cars
/// on four ray-cast wheels each. One engine frame of 0.02 s is exactly one tick (fixed steps of the cars'
/// controllers, two world steps with their sub-steps, callbacks, transforms).
/// </summary>
[MemoryDiagnoser]
public class PhysicsTickBenchmarks
{
    private HeadlessEngine _driving = null!;
    private HeadlessEngine _parked = null!;

    [GlobalSetup]
    public void Setup()
    {
        _driving = BuildCity(driving: true);
        _parked = BuildCity(driving: false);
        // Past the drop onto the road and into steady state (buffers grown, cars circling or asleep).
        for (int i = 0; i < 500; i++)
        {
            _driving.Step(0.02f);
            _parked.Step(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _driving.Dispose();
        _parked.Dispose();
    }

    /// <summary>Every car drives round its own circle on the square in the middle of the city.</summary>
    [Benchmark]
    public void TickWith21CarsDriving() => _driving.Step(0.02f);

    /// <summary>The same city with every car parked (asleep).</summary>
    [Benchmark]
    public void TickWith21CarsParked() => _parked.Step(0.02f);

    internal static HeadlessEngine BuildCity(bool driving)
    {
        var e = new HeadlessEngine(new KeyValueStore(), new Log(console: false));
        var ground = e.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);

        // 20 × 15 blocks of buildings, 40 m apart, leaving a square of 7 × 3 blocks in the middle for the cars.
        var city = e.CreateObject("city");
        int blocks = 0;
        for (int ix = 0; ix < 22 && blocks < 300; ix++)
            for (int iz = 0; iz < 17 && blocks < 300; iz++)
            {
                if (ix >= 7 && ix < 15 && iz >= 6 && iz < 10) continue;
                var b = e.CreateObject($"block {ix},{iz}", city);
                float h = 8f + (ix * 7 + iz * 13) % 30;
                b.Transform.LocalPosition = new Vector3((ix - 11) * 40f, h / 2f, (iz - 8) * 40f);
                b.AddComponent<BoxCollider>().Size = new Vector3(26f, h, 26f);
                blocks++;
            }

        for (int i = 0; i < 21; i++)
        {
            var pos = new Vector3(-150f + (i % 7) * 45f, 0.4f, -45f + (i / 7) * 45f);
            var car = BuildCar(e, $"car {i}", pos, player: i == 0);
            if (!driving) continue;
            car.Throttle = 0.5f;
            car.Steer = 0.35f;
            car.MaxSpeedKmh = 35f;
        }
        return e;
    }

    private static VehicleController BuildCar(HeadlessEngine e, string name, Vector3 position, bool player)
    {
        var root = e.Instantiate(name, car =>
        {
            car.AddComponent<Rigidbody>();
            var box = car.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.55f, 0f);
            box.Size = new Vector3(1.8f, 0.6f, 4.2f);
            foreach (float z in new[] { 1.35f, -1.35f })
                foreach (float x in new[] { 0.8f, -0.8f })
                {
                    var w = car.CreateChild("wheel");
                    w.Transform.LocalPosition = new Vector3(x, 0.35f, z);
                    w.AddComponent<WheelCollider>().IsFront = z > 0f;
                }
            var c = car.AddComponent<VehicleController>();
            c.IsPlayerControlled = player;
            c.ReadsInput = false;
        }, position, Quaternion.Identity);
        return root.GetComponent<VehicleController>()!;
    }
}
