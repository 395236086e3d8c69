using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Missions;

/// <summary>
/// A glowing spot in the street that offers one mission. Driving the player's car in shows the start panel,
/// driving out hides it. A zone whose mission has been won stays hidden for good: it checks every time it
/// is shown.
/// </summary>
public sealed class MissionZone : Component
{
    private static readonly ClassEvent<Action, string, int> s_onMissionEnter = new("MissionZone.OnMissionEnter", EventLifetime.CityScene);
    private static readonly ClassEvent s_onMissionExit = new("MissionZone.OnMissionExit", EventLifetime.CityScene);

    /// <summary>The car entered a zone: (start action, mission name, reward).</summary>
    public static event Action<Action, string, int>? OnMissionEnter
    {
        add => s_onMissionEnter.Add(value);
        remove => s_onMissionEnter.Remove(value);
    }

    /// <summary>The car left a zone.</summary>
    public static event Action? OnMissionExit
    {
        add => s_onMissionExit.Add(value);
        remove => s_onMissionExit.Remove(value);
    }

    internal static ClassEvent<Action, string, int> OnMissionEnterEvent => s_onMissionEnter;
    internal static ClassEvent OnMissionExitEvent => s_onMissionExit;

    public AbstractMission? _mission;
    public Transform? _spawnPoint;
    /// <summary>Shown on the start panel, and the key under which the win is stored.</summary>
    public string _missionName = "";

    // The start action handed to the start panel, made once: the car that drove in is noted beside it, so
    // entering a zone makes no garbage.
    private Action? _start;
    private Rigidbody? _enteredBody;

    protected override void OnEnable()
    {
        _start ??= StartMission;
        // The one the player picked on the map stays, won or not: driving there again is a replay for the best time.
        if (Store.GetInt(_missionName, 0) == SaveKeys.FlagSet && !IsPicked) GameObject.SetActive(false);
    }

    /// <summary>True while this zone is the one picked on the map or in the mission list.</summary>
    public bool IsPicked => _missionName.Length > 0 && string.Equals(Store.GetString(SaveKeys.MapTarget), _missionName, StringComparison.Ordinal);

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the car's own body counts: its bumper markers and wheels carry no controller.
        var controller = other.GameObject.GetComponent<VehicleController>();
        if (controller is null) return;
        if (_mission is null || _spawnPoint is null)
        {
            Log.Error($"mission zone '{_missionName}' has no {(_mission is null ? "mission" : "spawn point")}; it cannot start");
            return;
        }
        var body = controller.GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Error($"mission zone '{_missionName}': the car '{controller.Name}' has no physics body");
            return;
        }
        _enteredBody = body;
        // A won zone picked again is a replay for the best time, and pays nothing.
        int reward = Store.GetInt(_missionName, 0) == SaveKeys.FlagSet && IsPicked ? 0 : _mission.reward;
        s_onMissionEnter.Raise(Log, _start ??= StartMission, _missionName, reward);
    }

    private void StartMission()
    {
        if (_mission is null || _spawnPoint is null || _enteredBody is null) return;
        _mission.InstanceDependencies(_enteredBody, _spawnPoint, _missionName);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<VehicleController>() is null) return;
        s_onMissionExit.Raise(Log);
    }
}
