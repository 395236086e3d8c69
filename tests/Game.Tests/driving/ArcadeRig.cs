using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tests.Driving;

/// <summary>
/// The smallest arcade car: a box body tagged "Car" on four wheel colliders (0, 1 front; 2, 3 rear), one brake and
/// one reverse lamp, its <see cref="Car_Controller"/> and <see cref="VehicleAudio"/> with short silent clips.
/// Without a body the controller measures nothing, so a test can set the speed and the ground contact itself.
/// </summary>
internal sealed class ArcadeRig
{
    public static readonly List<float> Gears = [1f, 0.9f, 0.8f];

    public ArcadeRig(GameFixture f, bool body = true, Vector3? at = null, Action<GameObject>? more = null)
    {
        F = f;
        if (body) DrivingScene.Ground(f.Engine.ActiveScene);
        Car = f.Engine.Instantiate("arcade", car =>
        {
            car.Tag = "Car";
            if (body)
            {
                car.AddComponent<Rigidbody>().Mass = 1200f;
                var box = car.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, 0.6f, 0f);
                box.Size = new Vector3(1.8f, 0.6f, 4.0f);
            }
            car.AddComponent<AudioSource>();
            var c = car.AddComponent<Car_Controller>();
            if (body)
                foreach (float z in new[] { 1.3f, -1.3f })
                    foreach (float x in new[] { 0.8f, -0.8f })
                    {
                        var w = car.CreateChild("wheel");
                        w.Transform.LocalPosition = new Vector3(x, 0.35f, z);
                        var wc = w.AddComponent<WheelCollider>();
                        wc.IsFront = z > 0f;
                        wc.Grip = 1.7f;
                        c.Wheel_Colliders.Add(wc);
                    }
            c.gearsPower.AddRange(Gears);
            c.brakeLights.Add(car.CreateChild("brake").AddComponent<Light>());
            c.reverseLights.Add(car.CreateChild("reverse").AddComponent<Light>());
            var a = car.AddComponent<VehicleAudio>();
            a.EngineSound = new AudioClip("engine", new float[4410]);
            a.gearShiftClip = new AudioClip("shift", new float[4410]);
            a.crashSound = new AudioClip("crash", new float[44100]);
            more?.Invoke(car);
        }, at ?? new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        f.Frames(3);
    }

    public GameFixture F { get; }
    public GameObject Car { get; }
    public Car_Controller Controller => Car.GetComponent<Car_Controller>()!;
    public VehicleAudio Audio => Car.GetComponent<VehicleAudio>()!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public IReadOnlyList<WheelCollider> Wheels => Controller.Wheel_Colliders;
    public float BrakeLight => Controller.brakeLights[0].Intensity;
    public float ReverseLight => Controller.reverseLights[0].Intensity;

    /// <summary>Holds the speed (mph) and the ground contact where a body-less car's controller would have measured them.</summary>
    public void Hold(float mph, bool grounded = true, bool reversing = false, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Controller.currentSpeed = mph;
            Controller.isGrounded = grounded;
            Controller.isReversing = reversing;
            F.Frames(1);
        }
    }
}
