using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Desktop;

/// <summary>
/// A small world of its own, stepped for three seconds of game time on the warm-up thread: a street of boxes, a trigger
/// zone, a car on four wheels driving about, a kinematic car gliding along a lane through the zone into a crate, and
/// a ball dropped on the ground. Compiling methods ahead
/// leaves out the physics library's generic code, which is only made for its type arguments on first use; without
/// this the first step of the garage and of the city's staying copy paid for it right after their holds (about
/// 15 ms). The game's own world is not touched: this engine is made, stepped and thrown away here.
/// </summary>
internal static class PhysicsRehearsal
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        using var store = new KeyValueStore();
        using var engine = new Engine(store, new Log(console: false));
        engine.Instantiate("ground", g =>
        {
            var box = g.AddComponent<BoxCollider>();
            box.Size = new Vector3(200f, 1f, 200f);
            box.Center = new Vector3(0f, -0.5f, 0f);
        });
        for (int i = 0; i < 12; i++)
        {
            float x = i % 2 == 0 ? -9f : 9f;
            engine.Instantiate($"block {i}", g => g.AddComponent<BoxCollider>().Size = new Vector3(6f, 8f, 6f),
                new Vector3(x, 4f, i * 8f - 40f), Quaternion.Identity);
        }
        engine.Instantiate("zone", g =>
        {
            var zone = g.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(6f, 3f, 6f);
        }, new Vector3(0f, 1.5f, 10f), Quaternion.Identity);

        var car = engine.Instantiate("car", c =>
        {
            c.AddComponent<Rigidbody>();
            var box = c.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.55f, 0f);
            box.Size = new Vector3(1.8f, 0.6f, 4.2f);
            for (int i = 0; i < 4; i++)
            {
                var w = c.CreateChild($"wheel {i}");
                w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0.35f, i < 2 ? 1.35f : -1.35f);
                w.AddComponent<WheelCollider>().IsFront = i < 2;
            }
            var controller = c.AddComponent<VehicleController>();
            controller.IsPlayerControlled = false;
            controller.ReadsInput = false;
        }, new Vector3(0f, 0.4f, 0f), Quaternion.Identity).GetComponent<VehicleController>()!;

        // A kinematic car down a lane, through the zone and into a crate that lies in its way: contacts, a trigger's
        // enter and leave, a body pushed.
        engine.Instantiate("kinematic car", c =>
        {
            c.AddComponent<Rigidbody>().IsKinematic = true;
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            c.AddComponent<Glide>();
        }, new Vector3(0f, 0.7f, -6f), Quaternion.Identity);
        engine.Instantiate("crate", c =>
        {
            c.AddComponent<Rigidbody>();
            c.AddComponent<BoxCollider>().Size = Vector3.One;
        }, new Vector3(0.3f, 1.5f, 16f), Quaternion.Identity);
        engine.Instantiate("ball", c =>
        {
            c.AddComponent<Rigidbody>();
            c.AddComponent<SphereCollider>().Radius = 0.4f;
        }, new Vector3(-3f, 2f, 0f), Quaternion.Identity);

        // Three seconds: the library tidies its tree and its islands on steps of its own choosing.
        for (int i = 0; i < 180; i++)
        {
            car.Throttle = i < 90 ? 0.6f : 0f;
            car.Steer = i < 40 ? 0f : 0.4f;
            engine.Step(Frame);
            engine.Physics.Raycast(new Vector3(0f, 5f, i), -Vector3.UnitY, 10f, out _);
        }
    }

    /// <summary>Moves its kinematic body along a straight lane, as the traffic does.</summary>
    private sealed class Glide : Component
    {
        private Rigidbody? _body;

        protected override void Start() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            if (_body is null) return;
            _body.MovePosition(_body.Position + new Vector3(0f, 0f, 8f * Time.FixedDeltaTime));
            _body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * Time.FixedTime));
        }
    }
}
