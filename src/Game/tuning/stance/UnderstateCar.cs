using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The stance switch on every car: suspension distance (ride height, metres) and camber (wheel tilt,
/// degrees), handed to the vehicle kit so they change how the car sits and drives, in the garage and in the
/// city alike. The stored pair is applied on the car's first frame.
/// </summary>
public sealed class UnderstateCar : Component
{
    public const float DefaultSuspension = 0.23f;
    public const float DefaultCamber = 0f;

    // What a stored stance may hold: the kit's shortest travel to the shop's longest (10 m lifted the car out
    // of the garage). A camber past the shop's 15 degrees is kept (the slider shows it clamped), but not one
    // that lays the wheels flat.
    public const float MinSuspension = 0.05f, MaxSuspension = 0.3f;
    public const float MaxCamber = 45f;

    public int CarID;
    public float CurrentUnderstate = DefaultSuspension;
    public float CurrentCamber = DefaultCamber;
    public VehicleController? car;

    private string _camberKey = "", _suspensionKey = "";

    protected override void Awake()
    {
        if (car is null) Log.Error($"UnderstateCar on '{Name}' (car {CarID}): no vehicle controller is set; stance changes cannot reach the wheels");
    }

    protected override void Start()
    {
        ReadStored();
        VehicleKit.SetFrontSuspensionDistance(car, CurrentUnderstate, Log);
        VehicleKit.SetRearSuspensionDistance(car, CurrentUnderstate, Log);
        VehicleKit.SetFrontCamber(car, CurrentCamber, Log);
        VehicleKit.SetRearCamber(car, CurrentCamber, Log);
    }

    /// <summary>Takes the slider's value as the suspension distance of all four wheels.</summary>
    public void SetUnderstate(Slider slider)
    {
        CurrentUnderstate = slider.Value;
        VehicleKit.SetFrontSuspensionDistance(car, CurrentUnderstate, Log);
        VehicleKit.SetRearSuspensionDistance(car, CurrentUnderstate, Log);
    }

    /// <summary>Takes the slider's value as the camber angle of all four wheels.</summary>
    public void SetCamber(Slider slider)
    {
        CurrentCamber = slider.Value;
        VehicleKit.SetFrontCamber(car, CurrentCamber, Log);
        VehicleKit.SetRearCamber(car, CurrentCamber, Log);
    }

    /// <summary>Stores camber, then suspension.</summary>
    public void Apply()
    {
        EnsureKeys();
        Store.SetFloat(_camberKey, CurrentCamber);
        Store.SetFloat(_suspensionKey, CurrentUnderstate);
    }

    /// <summary>Applies the stored pair again.</summary>
    public void Decline()
    {
        ReadStored();
        VehicleKit.SetFrontCamber(car, CurrentCamber, Log);
        VehicleKit.SetRearCamber(car, CurrentCamber, Log);
        VehicleKit.SetFrontSuspensionDistance(car, CurrentUnderstate, Log);
        VehicleKit.SetRearSuspensionDistance(car, CurrentUnderstate, Log);
        VehicleKit.Reapply(car, Log);
    }

    private void ReadStored()
    {
        EnsureKeys();
        CurrentCamber = Store.ReadFloat(_camberKey, DefaultCamber, Log, -MaxCamber, MaxCamber);
        CurrentUnderstate = Store.ReadFloat(_suspensionKey, DefaultSuspension, Log, MinSuspension, MaxSuspension);
    }

    private void EnsureKeys()
    {
        if (_camberKey.Length != 0) return;
        _camberKey = SaveKeys.PerCar(CarID, SaveKeys.Camber);
        _suspensionKey = SaveKeys.PerCar(CarID, SaveKeys.Suspension);
    }
}
