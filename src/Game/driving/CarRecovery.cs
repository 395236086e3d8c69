using System.Numerics;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// Gets a player out of any dead end. R (or the pad's Back, or the HUD's button) puts the car back on its wheels
/// on the nearest lane of the road, facing along it and at rest, behind a short fade; during a mission the
/// mission's own respawn point is used instead. A car lying on its side or roof, or one that has not moved for
/// <see cref="StuckTime"/> seconds with the throttle held, shows <see cref="HintText"/>. A recovery never pays or
/// fines anything.
/// </summary>
public sealed class CarRecovery : Component
{
    public const string HintText = "Press R to recover";
    /// <summary>The hint as the screen shows it: with the key the player bound to recovery.</summary>
    public const string HintTemplate = "Press {Recover} to recover";

    public string PlayerTag = "Player";
    /// <summary>The road lanes a recovered car is put on.</summary>
    public LaneGraph? Lanes;
    /// <summary>The traffic, so that a car is not put down on top of one.</summary>
    public TrafficSystem? Traffic;
    /// <summary>A full-screen image whose alpha the fade drives; switched off while clear.</summary>
    public Image? Fade;
    /// <summary>The hint, shown while the car needs help.</summary>
    public GameObject? Hint;

    public float FadeOutTime = 0.2f;
    public float FadeInTime = 0.35f;
    /// <summary>Seconds of throttle without getting anywhere before the hint shows.</summary>
    public float StuckTime = 5f;
    /// <summary>Seconds on its side or roof before the hint shows (a roll that lands on the wheels needs none).</summary>
    public float TippedTime = 1f;
    /// <summary>How far the car must get from where it stood to count as moving, metres.</summary>
    public float StuckRadius = 1f;
    /// <summary>Height of the car's origin above the road when it is put down (it settles from there).</summary>
    public float DropHeight = 0.35f;
    /// <summary>Room kept to any traffic car around the spot, metres.</summary>
    public float TrafficClearance = 7f;
    /// <summary>How much nearer (metres) a lane running against the way the car faced must be to be chosen.</summary>
    public float WrongWayPenalty = 8f;

    private enum Phase { Idle, Out, In }

    private PlayerCarLookup? _lookup;
    private GameObject? _player;
    private Rigidbody? _body;
    private VehicleController? _controller;
    private Phase _phase;
    private float _phaseTime;
    private float _tippedFor;
    private float _stuckFor;
    private Vector3 _stuckAnchor;
    private Action? _missionRespawn;
    private Action<Action, Action>? _onMissionStart;
    private Action? _onMissionClose;
    private readonly List<(int lane, float distance, float away)> _candidates = new();
    private float _hintShownFor;
    private const float HintPopTime = 0.2f;

    /// <summary>Recoveries done since the scene started, for the log and for tests.</summary>
    public int Recoveries { get; private set; }

    /// <summary>True from the key press until the fade has cleared again.</summary>
    public bool IsRecovering => _phase != Phase.Idle;

    /// <summary>True while the hint is up.</summary>
    public bool IsHintShown => Hint is not null && Hint.ActiveSelf;

    protected override void Awake()
    {
        SetFade(0f);
        Hint?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _onMissionStart ??= (restart, _) => _missionRespawn = restart;
        _onMissionClose ??= () => _missionRespawn = null;
        AbstractMission.OnStart += _onMissionStart;
        AbstractMission.OnMissionClose += _onMissionClose;
    }

    protected override void OnDisable()
    {
        AbstractMission.OnStart -= _onMissionStart;
        AbstractMission.OnMissionClose -= _onMissionClose;
        _missionRespawn = null;
    }

    /// <summary>Starts a recovery (the HUD button and the keys call it); ignored while one is under way.</summary>
    public void Recover()
    {
        if (_phase != Phase.Idle) return;
        if (!FindPlayer())
        {
            Log.Warning("car recovery: there is no player car to recover");
            return;
        }
        _phase = Phase.Out;
        _phaseTime = 0f;
        if (FadeOutTime <= 0f) PutBack();
    }

    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Recover)) Recover();
        float dt = Time.UnscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Out:
                _phaseTime += dt;
                SetFade(FadeOutTime > 0f ? Math.Clamp(_phaseTime / FadeOutTime, 0f, 1f) : 1f);
                if (_phaseTime >= FadeOutTime) PutBack();
                break;
            case Phase.In:
                _phaseTime += dt;
                SetFade(FadeInTime > 0f ? 1f - Math.Clamp(_phaseTime / FadeInTime, 0f, 1f) : 0f);
                if (_phaseTime >= FadeInTime)
                {
                    _phase = Phase.Idle;
                    SetFade(0f);
                }
                break;
        }
        WatchForTrouble(Time.DeltaTime);
    }

    /// <summary>At full black: the mission's respawn point if a mission runs, otherwise the nearest free lane.</summary>
    private void PutBack()
    {
        _phase = Phase.In;
        _phaseTime = 0f;
        SetFade(1f);
        _tippedFor = 0f;
        _stuckFor = 0f;
        Hint?.SetActive(false);
        if (_player is null || _player.IsDestroyed || _body is null) return;
        Recoveries++;
        if (_missionRespawn is not null)
        {
            Log.Info("car recovered to the mission's respawn point");
            _missionRespawn();
            return;
        }
        var from = _body.Transform.Position;
        var facing = Vector3.Transform(Vector3.UnitZ, _body.Transform.Rotation);
        if (!TryFindSpot(from, facing, out var position, out var heading))
        {
            Log.Warning($"car recovery: no road lane near ({from.X:0.0}, {from.Z:0.0}); the car is stood up where it is");
            heading = Vector3.Transform(Vector3.UnitZ, _body.Transform.Rotation);
            heading.Y = 0f;
            if (heading.LengthSquared() < 1e-6f) heading = Vector3.UnitZ;
            position = from + new Vector3(0f, DropHeight + 1f, 0f);
        }
        _body.Teleport(position, MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY));
        Log.Info($"car recovered from ({from.X:0.0}, {from.Y:0.0}, {from.Z:0.0}) to ({position.X:0.0}, {position.Z:0.0})");
    }

    /// <summary>
    /// The point of a road lane nearest to <paramref name="from"/> with no traffic car close by, a car length inside
    /// the lane's ends (so never in a junction), and the lane's heading there. A lane running the way the car faced
    /// (<paramref name="facing"/>) wins over one the other way unless that is a good deal nearer: a driver put back
    /// on the road carries on where they were going.
    /// </summary>
    public bool TryFindSpot(Vector3 from, Vector3 facing, out Vector3 position, out Vector3 heading)
    {
        var way = Flat(facing);
        if (way.LengthSquared() > 1e-4f) way = Vector2.Normalize(way);
        position = from;
        heading = Vector3.UnitZ;
        if (Lanes is null || !Lanes.IsBuilt) return false;
        _candidates.Clear();
        var lanes = Lanes.Lanes;
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (lane.IsConnector || lane.Length < 12f) continue;
            float s = Math.Clamp(NearestAlong(lane, from), 6f, lane.Length - 6f);
            var p = lane.PointAt(s);
            float away = Flat(p - from).Length();
            if (Vector2.Dot(Flat(lane.DirectionAt(s)), way) < -0.3f) away += WrongWayPenalty;
            _candidates.Add((i, s, away));
        }
        _candidates.Sort(static (a, b) => a.away.CompareTo(b.away));
        // The nearest lanes first; along each, the nearest point and then steps either way until one is free.
        int tried = 0;
        foreach (var (id, s0, _) in _candidates)
        {
            if (tried++ >= 6) break;
            var lane = lanes[id];
            for (int k = 0; k < 9; k++)
            {
                float step = (k + 1) / 2 * 8f * (k % 2 == 1 ? 1f : -1f);
                float s = s0 + step;
                if (s < 6f || s > lane.Length - 6f) continue;
                var p = lane.PointAt(s);
                if (!FreeOfTraffic(p)) continue;
                position = Ground(p) + new Vector3(0f, DropHeight, 0f);
                heading = lane.DirectionAt(s);
                return true;
            }
        }
        return false;
    }

    private static float NearestAlong(TrafficLane lane, Vector3 p)
    {
        var pts = lane.Points;
        float best = float.PositiveInfinity, bestS = 0f;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = Flat(pts[i]);
            var ab = Flat(pts[i + 1]) - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(Flat(p) - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(a + ab * t, Flat(p));
            if (d < best)
            {
                best = d;
                bestS = lane.Distances[i] + (lane.Distances[i + 1] - lane.Distances[i]) * t;
            }
        }
        return bestS;
    }

    private bool FreeOfTraffic(Vector3 p)
    {
        if (Traffic is null || !Traffic.IsActiveAndEnabled) return true;
        var cars = Traffic.ActiveCars;
        float r2 = TrafficClearance * TrafficClearance;
        for (int i = 0; i < cars.Count; i++)
            if (Flat(cars[i].Position - p).LengthSquared() < r2) return false;
        return true;
    }

    /// <summary>The road surface under a lane point (lanes run at road height, but the road may have a kerb or a ramp).</summary>
    private Vector3 Ground(Vector3 p)
    {
        if (Engine.Physics.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 8f, out var hit, ~0, _body, staticOnly: true))
            return hit.Point;
        return p;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Shows the hint while the car lies on its side or roof, or stands still with the throttle held.</summary>
    private void WatchForTrouble(float dt)
    {
        if (Hint is null) return;
        if (_phase != Phase.Idle || !FindPlayer())
        {
            if (Hint.ActiveSelf) Hint.SetActive(false);
            return;
        }
        var t = _player!.Transform;
        _tippedFor = t.Up.Y < 0.5f ? _tippedFor + dt : 0f;

        var pos = t.Position;
        bool pushing = _controller is { IsPlayerControlled: true } c && c.Throttle > 0.3f;
        if (!pushing || Vector3.DistanceSquared(pos, _stuckAnchor) > StuckRadius * StuckRadius)
        {
            _stuckAnchor = pos;
            _stuckFor = 0f;
        }
        else _stuckFor += dt;

        bool show = _tippedFor >= TippedTime || _stuckFor >= StuckTime;
        if (show != Hint.ActiveSelf)
        {
            Hint.SetActive(show);
            _hintShownFor = 0f;
        }
        if (!show || _hintShownFor >= HintPopTime) return;
        // It grows into place rather than appearing from nowhere.
        _hintShownFor += dt;
        float k = Math.Clamp(_hintShownFor / HintPopTime, 0f, 1f);
        float scale = 0.85f + 0.15f * k * (2f - k);
        Hint.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void SetFade(float alpha)
    {
        if (Fade is null) return;
        var c = Fade.Color;
        Fade.Color = new Color(c.R, c.G, c.B, alpha);
        bool visible = alpha > 0.001f;
        if (Fade.GameObject.ActiveSelf != visible) Fade.GameObject.SetActive(visible);
    }

    private bool FindPlayer()
    {
        _lookup ??= new PlayerCarLookup(PlayerTag);
        bool known = _player is not null && _player == _lookup.Car;
        if (!_lookup.Find(Engine))
        {
            _player = null;
            return false;
        }
        if (!known || _player != _lookup.Car)
        {
            _player = _lookup.Car;
            _body = _lookup.Body;
            _controller = _player!.GetComponent<VehicleController>();
        }
        return _body is not null;
    }
}
