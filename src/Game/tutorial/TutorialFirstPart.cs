using System.Collections;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tutorial;

/// <summary>
/// The first part of the tutorial: one parkour, one parking and one street-X part, in that order. Each part
/// shows its zone and intro panel with the car at the part's spawn point, control off until the intro is
/// dismissed; the tutorial only listens to the kind's win (and, for street-X, loss) event. A win advances
/// "TutorialPassIndex", so a player who leaves resumes at the next part; once every part is won the second
/// part (an object of the scene) opens instead, on this visit and every later one.
/// </summary>
/// <remarks>
/// The tutorial's handlers go with the part: a win runs and empties the clean-up steps, and so do a starter
/// (before it subscribes again), deactivation and destruction. A restarted part never stacks a second
/// <see cref="Win"/>, and a tutorial that has gone leaves nothing on the mission events.
/// </remarks>
public sealed class TutorialFirstPart : Component
{
    /// <summary>The car used in the tutorial; taken from <see cref="CarSpawn"/> when the scene leaves it empty.</summary>
    public VehicleController? _car;
    /// <summary>One zone object per part, in part order; their count is the number of parts.</summary>
    public List<GameObject> _missionZone = new();
    /// <summary>One intro panel per part.</summary>
    public List<GameObject> _preMissionPanels = new();
    /// <summary>Where the car is put at the beginning of each part.</summary>
    public List<Transform> _spawnPoints = new();
    /// <summary>The welcome panel of a first run.</summary>
    public GameObject? StartPanel;
    /// <summary>Shown when a part is won.</summary>
    public GameObject? _ContinuePanel;
    /// <summary>Shown when the street-X part is lost.</summary>
    public GameObject? _RestartPanel;
    /// <summary>Activated when every part is done.</summary>
    public GameObject? _TutorialSecondPart;
    /// <summary>Undoes the subscriptions of the part in play.</summary>
    public Action? RemoveDelegates;
    /// <summary>The part starters by index.</summary>
    public List<Action> _MissionTutorialStart = new();

    /// <summary>Where the city's player car is made, for a scene whose car exists only once the scene runs.</summary>
    public VehicleSpawnCity? CarSpawn;

    private Action? _win;
    private Action? _lose;
    private Action? _removeParkour;
    private Action? _removeParking;
    private Action? _removeStreetX;
    private bool _begun;
    private bool _wasDisabled;

    public TutorialFirstPart()
    {
        _MissionTutorialStart.Add(ParkourStart);
        _MissionTutorialStart.Add(ParkingStart);
        _MissionTutorialStart.Add(StreetXStart);
    }

    /// <summary>The part to play next as stored, or null before the tutorial was ever begun.</summary>
    public int? StoredIndex => Store.HasKey(SaveKeys.TutorialPassIndex) ? Store.GetInt(SaveKeys.TutorialPassIndex) : null;

    /// <summary>Whether the scene-start routine has run (it waits for the scene's first frame to pass).</summary>
    public bool HasBegun => _begun;

    protected override void Awake()
    {
        _win ??= Win;
        _lose ??= ShowRestartPanel;
        _removeParkour ??= () => CheckpointList.OnWin -= _win;
        _removeParking ??= () => ParkingTimer.OnWin -= _win;
        _removeStreetX ??= () =>
        {
            StreetXTimer.OnLose -= _lose;
            ScoreCounter.OnWin -= _win;
        };
        int n = _missionZone.Count;
        if (n != _MissionTutorialStart.Count || _preMissionPanels.Count != n || _spawnPoints.Count != n)
            Log.Error($"tutorial '{Name}': {n} zones, {_preMissionPanels.Count} intro panels and {_spawnPoints.Count} spawn points for {_MissionTutorialStart.Count} parts");
    }

    protected override void OnEnable()
    {
        // Switched off during a part and on again: its handlers went with it, so the part begins afresh.
        if (_wasDisabled && _begun) SceneStart();
        _wasDisabled = false;
    }

    protected override void Start() => StartRoutine(BeginAfterFirstFrame());

    // The chase camera replaces the city's first copy with a second one as it starts; a welcome shown (and
    // the index stored as 0) by the first copy would make the second begin parkour without a welcome.
    // Waiting one frame lets a copy that is about to go go first.
    private IEnumerator BeginAfterFirstFrame()
    {
        yield return null;
        _begun = true;
        SceneStart();
    }

    protected override void OnDisable()
    {
        _wasDisabled = true;
        RunRemoveDelegates();
    }

    protected override void OnDestroy() => RunRemoveDelegates();

    /// <summary>The scene-start routine: the stored part begins, or the welcome shows, or the second part opens.</summary>
    private void SceneStart()
    {
        var car = Car();
        if (car is not null) car.IsPlayerControlled = false;
        int n = _missionZone.Count;
        var stored = StoredIndex;
        if (stored is { } i && i < n)
        {
            if (i < 0)
            {
                Log.Warning($"tutorial: stored part {i} is not a part; beginning with the first");
                i = 0;
                Store.SetInt(SaveKeys.TutorialPassIndex, 0);
            }
            if (i < _MissionTutorialStart.Count) _MissionTutorialStart[i]();
            else Log.Error($"tutorial: part {i} has no starter");
            return;
        }
        if ((stored ?? 0) >= n)
        {
            _TutorialSecondPart?.SetActive(true);
            return;
        }
        StartPanel?.SetActive(true);
        Store.SetInt(SaveKeys.TutorialPassIndex, 0);
    }

    private void ParkourStart()
    {
        RunRemoveDelegates();
        EnableCurrentTutorialPart(0);
        CheckpointList.OnWin += _win;
        RemoveDelegates += _removeParkour;
    }

    private void ParkingStart()
    {
        RunRemoveDelegates();
        EnableCurrentTutorialPart(1);
        ParkingTimer.OnWin += _win;
        RemoveDelegates += _removeParking;
    }

    private void StreetXStart()
    {
        RunRemoveDelegates();
        EnableCurrentTutorialPart(2);
        StreetXTimer.OnLose += _lose;
        ScoreCounter.OnWin += _win;
        RemoveDelegates += _removeStreetX;
    }

    private void EnableCurrentTutorialPart(int index)
    {
        if (index < _missionZone.Count) _missionZone[index]?.SetActive(true);
        if (index < _preMissionPanels.Count) _preMissionPanels[index]?.SetActive(true);
        var car = Car();
        if (car is null)
        {
            Log.Error("tutorial: there is no car to put at the part's start");
            return;
        }
        if (index < _spawnPoints.Count && _spawnPoints[index] is { } spawn)
        {
            // The body's own teleport: it comes to rest there, and the chase camera jumps behind it.
            var body = car.GetComponent<Rigidbody>();
            if (body is not null) body.Teleport(spawn.Position, spawn.Rotation);
            else
            {
                car.Transform.Position = spawn.Position;
                car.Transform.Rotation = spawn.Rotation;
            }
        }
        car.GameObject.SetActive(true);
    }

    /// <summary>Dismisses the intro: the player drives.</summary>
    public void StartMission()
    {
        var car = Car();
        if (car is not null) car.IsPlayerControlled = true;
        for (int i = 0; i < _preMissionPanels.Count; i++) _preMissionPanels[i]?.SetActive(false);
    }

    /// <summary>The part in play was won: the index moves on, the continue panel shows, the part's handlers go.</summary>
    public void Win()
    {
        int next = (StoredIndex ?? 0) + 1;
        Store.SetInt(SaveKeys.TutorialPassIndex, next);
        _ContinuePanel?.SetActive(true);
        RunRemoveDelegates();
    }

    /// <summary>From the welcome and continue panels: the next part begins, or the second part opens.</summary>
    public void Continue()
    {
        for (int i = 0; i < _preMissionPanels.Count; i++) _preMissionPanels[i]?.SetActive(false);
        for (int i = 0; i < _missionZone.Count; i++) _missionZone[i]?.SetActive(false);
        SceneStart();
    }

    /// <summary>From the restart panel: the same part again (a loss leaves the index), driving at once.</summary>
    public void Restart()
    {
        Continue();
        StartMission();
    }

    /// <summary>The welcome panel's skip: the first part counts as done and the second part opens.</summary>
    public void Skip()
    {
        RunRemoveDelegates();
        Store.SetInt(SaveKeys.TutorialPassIndex, _missionZone.Count);
        Continue();
    }

    private void ShowRestartPanel() => _RestartPanel?.SetActive(true);

    private void RunRemoveDelegates()
    {
        var steps = RemoveDelegates;
        RemoveDelegates = null;
        steps?.Invoke();
    }

    private VehicleController? Car()
    {
        if (_car is { IsDestroyed: false }) return _car;
        _car = CarSpawn?.SpawnedCar?.GetComponent<VehicleController>();
        return _car;
    }
}
