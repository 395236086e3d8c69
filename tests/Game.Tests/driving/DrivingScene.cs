using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Driving;

/// <summary>Small driving scenes: flat ground, a real car on four wheels, and the city's car templates.</summary>
internal static class DrivingScene
{
    public const float WheelBase = 2.7f;
    public const float Track = 1.6f;

    /// <summary>A big static slab whose top is at y = 0.</summary>
    public static GameObject Ground(Scene scene)
    {
        var g = scene.CreateObject("ground");
        var box = g.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = new Vector3(2000, 1, 2000);
        return g;
    }

    /// <summary>Fills an object with the smallest real car: a box chassis on four wheel colliders.</summary>
    public static void BuildCar(GameObject car, bool playerControlled = true)
    {
        car.Tag = "Player";
        car.AddComponent<Rigidbody>();
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.55f, 0f);
        box.Size = new Vector3(1.8f, 0.6f, 4.2f);
        foreach (float z in new[] { WheelBase / 2f, -WheelBase / 2f })
            foreach (float x in new[] { Track / 2f, -Track / 2f })
            {
                var w = car.CreateChild("wheel");
                w.Transform.LocalPosition = new Vector3(x, 0.35f, z);
                w.AddComponent<WheelCollider>().IsFront = z > 0f;
            }
        var controller = car.AddComponent<VehicleController>();
        controller.IsPlayerControlled = playerControlled;
        controller.ReadsInput = false;
    }

    /// <summary>Registers "⟨id⟩_Car" templates that build the test car and remember their id in the object's name.</summary>
    public static void RegisterCars(Engine engine, params int[] ids)
    {
        foreach (int id in ids)
        {
            int carId = id;
            engine.Templates.Register(CarTemplates.Name(carId), root =>
            {
                root.Name = "car " + carId;
                BuildCar(root);
            });
        }
    }
}
