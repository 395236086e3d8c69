using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Garage;

/// <summary>
/// The three figures the garage shows for a car, read from its vehicle controller and body when the car
/// wakes: top speed, mobility (front anti-roll times counter-steering) and weight.
/// </summary>
public sealed class CarParametrs : Component
{
    public VehicleController? car;
    public Rigidbody? body;

    public float MaxSpeed;
    public float Mobility;
    public float Weight;

    /// <summary>The car's name for the parameter panel's title.</summary>
    public string CarName = "";

    public int _maxSpeed => Truncate(MaxSpeed);
    public int _mobility => Truncate(Mobility);
    public int _weight => Truncate(Weight);

    protected override void Awake() => Read();

    /// <summary>Reads the figures again (after a setting of the controller or the body changed).</summary>
    public void Read()
    {
        if (car is null) Log.Error($"CarParametrs on '{Name}': no vehicle controller set; speed and mobility stay {MaxSpeed} and {Mobility}");
        else
        {
            MaxSpeed = car.MaxSpeedKmh;
            Mobility = car.FrontAntiRoll * car.CounterSteerFactor;
        }
        if (body is null) Log.Error($"CarParametrs on '{Name}': no rigid body set; weight stays {Weight}");
        else Weight = body.Mass;
    }

    /// <summary>Toward zero, as the panel shows figures: 980.6 kg reads 980, never 981.</summary>
    public static int Truncate(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
