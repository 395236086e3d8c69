using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Missions;

/// <summary>
/// What every mission kind shares: starting (menu up, zones, money pickups and traffic away, panels bound)
/// and closing (everything back, the mission object off). A mission object is inactive while no mission
/// runs; its zone switches it on through <see cref="InstanceDependencies"/>.
/// </summary>
public abstract class AbstractMission : Component
{
    private static readonly ClassEvent<Action, Action> s_onStart = new("AbstractMission.OnStart", EventLifetime.CityScene);
    private static readonly ClassEvent s_onMissionClose = new("AbstractMission.OnMissionClose", EventLifetime.CityScene);

    /// <summary>A mission starts: (restart action, close action).</summary>
    public static event Action<Action, Action>? OnStart
    {
        add => s_onStart.Add(value);
        remove => s_onStart.Remove(value);
    }

    /// <summary>A mission closes.</summary>
    public static event Action? OnMissionClose
    {
        add => s_onMissionClose.Add(value);
        remove => s_onMissionClose.Remove(value);
    }

    private static readonly ClassEvent<AbstractMission> s_onRunStarted = new("AbstractMission.OnRunStarted", EventLifetime.CityScene);
    private static readonly ClassEvent<AbstractMission, RunResult> s_onRunWon = new("AbstractMission.OnRunWon", EventLifetime.CityScene);

    /// <summary>A run begins (the mission starts, or a street-X retry): its clock starts from zero.</summary>
    public static event Action<AbstractMission>? OnRunStarted
    {
        add => s_onRunStarted.Add(value);
        remove => s_onRunStarted.Remove(value);
    }

    /// <summary>A run is won; its time is already kept as the best when it was faster.</summary>
    public static event Action<AbstractMission, RunResult>? OnRunWon
    {
        add => s_onRunWon.Add(value);
        remove => s_onRunWon.Remove(value);
    }

    internal static ClassEvent<Action, Action> OnStartEvent => s_onStart;
    internal static ClassEvent OnMissionCloseEvent => s_onMissionClose;

    /// <summary>The reward shown on the start panel and the win panel, and credited on a win.</summary>
    public int reward;
    public MissionContainer? _container;
    public GameObject? InGameMenu;
    public MissionRewardCallback? _reward;
    public GameObject? TrafficContainer;
    /// <summary>Completion key of the running mission: the zone's mission name.</summary>
    public string MissionTag = "";
    /// <summary>The player car's physics body, handed over by the zone.</summary>
    public Rigidbody? _car;
    /// <summary>Where the car is put at the start and on a restart.</summary>
    public Transform? _respawnPosition;

    private Action? _restartAction;
    private float _runStartedAt;
    private Action? _closeAction;

    // Made once, so the same delegates can be bound and unbound without garbage.
    protected Action RestartAction => _restartAction ??= RestartPosition;
    protected Action CloseAction => _closeAction ??= CloseMission;

    /// <summary>Seconds of game time since the run began.</summary>
    public float RunTime => Time.TimeSinceStart - _runStartedAt;

    /// <summary>
    /// True when this mission was won before and the player came back to it through the map's pick (the only way
    /// a won zone shows): a replay races the best time and pays nothing.
    /// </summary>
    public bool IsReplay => MissionTag.Length > 0 && Store.GetInt(MissionTag) == SaveKeys.FlagSet
        && string.Equals(Store.GetString(SaveKeys.MapTarget), MissionTag, StringComparison.Ordinal);

    public virtual void StartMission()
    {
        InGameMenu?.SetActive(true);
        _container?.GameObject.SetActive(false);
        if (_reward is null) Log.Warning($"mission '{Name}' has no win/lose panels; a win will pay nothing");
        else _reward.Instance(IsReplay ? 0 : reward, CloseAction);
        s_onStart.Raise(Log, RestartAction, CloseAction);
        TrafficContainer?.SetActive(false);
        BeginRun();
    }

    /// <summary>Starts the run's clock again from zero.</summary>
    protected void BeginRun()
    {
        _runStartedAt = Time.TimeSinceStart;
        s_onRunStarted.Raise(Log, this);
    }

    /// <summary>The run's score, for kinds that keep one; negative for none.</summary>
    protected virtual int RunScore => -1;

    public virtual void CloseMission()
    {
        s_onMissionClose.Raise(Log);
        _container?.GameObject.SetActive(true);
        TrafficLoader.Apply(this, TrafficContainer);
        GameObject.SetActive(false);
    }

    /// <summary>Puts the car back at the mission's current respawn point.</summary>
    public virtual void RestartPosition() => MoveCarTo(_car, _respawnPosition);

    /// <summary>Hands the mission the car, where it starts and the completion key, and switches the mission on.</summary>
    public virtual void InstanceDependencies(Rigidbody _car, Transform RespawnPosition, string tag)
    {
        this._car = _car;
        _respawnPosition = RespawnPosition;
        MissionTag = tag;
        GameObject.SetActive(true);
    }

    /// <summary>Shows the win panel and credits the reward the mission showed.</summary>
    protected void PayWin()
    {
        var result = MissionTag.Length > 0 ? BestTimes.Record(Store, MissionTag, RunTime, RunScore) : default;
        _reward?.ShowRun(result);
        _reward?.Win();
        if (MissionTag.Length > 0) s_onRunWon.Raise(Log, this, result);
    }

    /// <summary>Stores the running mission as won (3 under its name), so its zone stays hidden from now on.</summary>
    protected void StoreCompleted() => Store.SetInt(MissionTag, SaveKeys.FlagSet);

    /// <summary>
    /// The restart every kind shares: freeze the body, give the main loop one turn (so nothing this frame
    /// pushes the car after we place it), then place and release it. The second half runs even when the
    /// mission has been closed meanwhile, so the car always ends where it was sent.
    /// </summary>
    protected void MoveCarTo(Rigidbody? car, Transform? target)
    {
        if (car is null || target is null)
        {
            Log.Warning($"mission '{Name}' cannot put the car back: {(car is null ? "no car" : "no respawn point")}");
            return;
        }
        car.IsKinematic = true;
        Engine.MainThread.Post(static state => ((PendingPlacement)state!).Finish(), new PendingPlacement(car, target));
    }

    private sealed class PendingPlacement(Rigidbody car, Transform target)
    {
        public void Finish()
        {
            if (car.IsDestroyed) return;
            car.Teleport(target.Position, target.Rotation);
            car.IsKinematic = false;
        }
    }
}
