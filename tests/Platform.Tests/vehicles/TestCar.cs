using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Tests.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Platform.Tests.Vehicles;

/// <summary>
/// The smallest real car: a box chassis (1.8 × 0.6 × 4.2 m) on four wheel colliders at the corners, 2.7 m
/// wheelbase, front wheels marked, driven by a vehicle controller with its default settings.
/// </summary>
internal static class TestCar
{
    public const float MountHeight = 0.35f;
    public const float WheelBase = 2.7f;
    public const float Track = 1.6f;

    public static VehicleController Build(Engine e, Vector3 position, Quaternion? rotation = null,
        Action<VehicleController>? configure = null, string name = "car")
    {
        var root = e.Instantiate(name, car =>
        {
            car.AddComponent<Rigidbody>();
            var box = car.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.55f, 0f);
            box.Size = new Vector3(1.8f, 0.6f, 4.2f);
            foreach (float z in new[] { WheelBase / 2f, -WheelBase / 2f })
                foreach (float x in new[] { Track / 2f, -Track / 2f })
                {
                    var w = car.CreateChild($"wheel {(z > 0 ? "front" : "rear")} {(x > 0 ? "left" : "right")}");
                    w.Transform.LocalPosition = new Vector3(x, MountHeight, z);
                    w.AddComponent<WheelCollider>().IsFront = z > 0f;
                }
            var controller = car.AddComponent<VehicleController>();
            controller.IsPlayerControlled = false;
            configure?.Invoke(controller);
        }, position, rotation ?? Quaternion.Identity);
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>Flat ground with the car standing on it, settled and asleep.</summary>
    public static VehicleController OnFlatGround(Engine e, Action<VehicleController>? configure = null)
    {
        PhysicsScene.Ground(e, size: 4000f);
        var car = Build(e, new Vector3(0f, 0.3f, 0f), configure: configure);
        e.Seconds(2f);
        return car;
    }

    public static WheelCollider Wheel(this VehicleController car, bool front, bool left) =>
        car.Wheels.First(w => w.IsFront == front && (w.Transform.LocalPosition.X > 0f) == left);
}
