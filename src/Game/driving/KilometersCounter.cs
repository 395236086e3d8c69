using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// Adds up, per car, how far the player's car went on the ground, sideways in a drift and through the
/// air. Every physics step advances exactly one of the three stored totals (⟨car⟩"TraveledKM",
/// ⟨car⟩"DriftKM", ⟨car⟩"JumpKM") by (speed × step / 3600) × 2: the totals run at twice the real
/// distance, which makes the numbers on the dashboard climb at a satisfying pace.
/// </summary>
public sealed class KilometersCounter : Component
{
    /// <summary>The city's dashboard: its speed is what the totals integrate.</summary>
    public VehicleDashboard? _inputs;

    /// <summary>The player's car, handed over by the spawner.</summary>
    public VehicleController? _car;

    /// <summary>The car whose totals are counted and read; copied from "CarID" when a counter wakes.</summary>
    public static int CarID
    {
        get => s_carId.Value;
        set => s_carId.Value = value;
    }

    // Static to the game, and thread-scoped so that games run side by side in tests keep apart.
    private static readonly ThreadScoped<int> s_carId = new(static () => 0);

    // The store the static getters read when no store is passed: the one of the last counter or
    // dashboard that woke. The game has one store per run, so this is that store.
    private static readonly ThreadScoped<IKeyValueStore?> s_store = new(static () => null);

    // Composite keys for the current car, built once per car rather than on every step.
    private int _keysFor = -1;
    private string _traveledKey = "";
    private string _driftKey = "";
    private string _jumpKey = "";
    private bool _warnedNoDashboard;

    protected override void Awake()
    {
        CarID = Store.GetInt(SaveKeys.CarId, 0);
        s_store.Value = Store;
    }

    /// <summary>
    /// Hands the counter the car to watch; counting begins with the next physics step. The car id is read again
    /// here: the spawner may have fallen back to another car than the one selected when the counter woke.
    /// </summary>
    public void Instantiate(VehicleController car)
    {
        _car = car;
        CarID = Store.GetInt(SaveKeys.CarId, 0);
    }

    protected override void FixedUpdate()
    {
        if (_car is null) return;
        if (_inputs is null)
        {
            if (!_warnedNoDashboard) Log.Warning($"KilometersCounter on '{Name}' has no dashboard to read the speed from");
            _warnedNoDashboard = true;
            return;
        }
        Count(_inputs.SpeedKmh, _car.IsDrifting, _car.AllWheelsGrounded(), Time.FixedDeltaTime);
    }

    /// <summary>One step of counting: the distance goes to the drift total, else the ground total, else the air total.</summary>
    internal void Count(float speedKmh, bool drifting, bool allWheelsGrounded, float dt)
    {
        float d = speedKmh * dt / 3600f * 2f;
        EnsureKeys();
        string key = drifting ? _driftKey : allWheelsGrounded ? _traveledKey : _jumpKey;
        Store.SetFloat(key, Store.GetFloat(key, 0f) + d);
    }

    private void EnsureKeys()
    {
        if (_keysFor == CarID) return;
        _keysFor = CarID;
        _traveledKey = SaveKeys.PerCar(CarID, SaveKeys.TraveledKm);
        _driftKey = SaveKeys.PerCar(CarID, SaveKeys.DriftKm);
        _jumpKey = SaveKeys.PerCar(CarID, SaveKeys.JumpKm);
    }

    /// <summary>The ground total of car <see cref="CarID"/>.</summary>
    public static float GetDriveValue() => Read(s_store.Value, CarID, SaveKeys.TraveledKm);
    public static float GetDriftValue() => Read(s_store.Value, CarID, SaveKeys.DriftKm);
    public static float GetJumpValue() => Read(s_store.Value, CarID, SaveKeys.JumpKm);

    // Given a store, the totals are those of the car that store has selected: the static id is only filled in
    // once a counter wakes, and until then named car 0 whatever the player had chosen.
    public static float GetDriveValue(IKeyValueStore store) => Read(store, SelectedCar(store), SaveKeys.TraveledKm);
    public static float GetDriftValue(IKeyValueStore store) => Read(store, SelectedCar(store), SaveKeys.DriftKm);
    public static float GetJumpValue(IKeyValueStore store) => Read(store, SelectedCar(store), SaveKeys.JumpKm);

    private static int SelectedCar(IKeyValueStore store) => store.GetInt(SaveKeys.CarId, 0);

    private static float Read(IKeyValueStore? store, int carId, string suffix) =>
        store?.GetFloat(SaveKeys.PerCar(carId, suffix), 0f) ?? 0f;
}
