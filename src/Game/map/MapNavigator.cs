using System.Numerics;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Driving;
using CamberCity.Game.Driving.Traffic;
using CamberCity.Game.Missions;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Map;

/// <summary>
/// The city map's sense of direction: which mission zone the player picked (kept in the save, so the garage's
/// mission list can pick one too), the route there along the lanes, redrawn as the car moves, and the chevrons
/// that lay that route on the road ahead. M (or the pad's X) opens and closes the full map; Escape and B close it
/// through its Close button. The game stands still while the full map is open (game time held, the car's controls
/// idle), so picking a zone with the arrows or the stick never steers the car into a wall.
/// </summary>
public sealed class MapNavigator : Component
{
    public VehicleSpawnCity? _spawn;
    public LaneGraph? _lanes;
    /// <summary>The full map, opened and closed with <see cref="_mapKey"/>.</summary>
    public GameObject? _fullMap;
    public Key _mapKey = Key.M;
    /// <summary>The pad's map button (X): Back is the recovery's.</summary>
    public PadButton _mapPadButton = PadButton.West;
    /// <summary>The picked zone's name, on the maps.</summary>
    public List<Label> _targetTexts = new();
    /// <summary>How far it is along the route, beside each name.</summary>
    public List<Label> _distanceTexts = new();
    /// <summary>Seconds between route updates while driving.</summary>
    public float _rerouteSeconds = 0.5f;
    /// <summary>The route's chevrons on the road, made by the scene; laid out every <see cref="_markSpacing"/> metres.</summary>
    public List<GameObject> _marks = new();
    public float _markSpacing = 5f;
    /// <summary>The first chevron lies this far ahead of the car, clear of its bonnet.</summary>
    public float _markStart = 7f;

    private readonly List<MissionZone> _zones = new();
    private readonly List<Component> _money = new();
    private RouteFinder? _finder;
    private MissionZone? _target;
    private float _sinceRoute;
    private bool _routeShown;
    private bool _found;
    private Action<AbstractMission, RunResult>? _onWon;
    private bool _holding;
    private Component? _focusBefore;
    private bool _focusShownBefore;
    private int _shownMeters = -2;
    private string? _shownName;
    // "0 m" to "3000 m" in tens, made once: the distance changes all the time while driving.
    private static readonly string[] s_distances = MakeDistances();

    /// <summary>Mission zones of the city, found once at the start.</summary>
    public IReadOnlyList<MissionZone> Zones => _zones;

    /// <summary>Money pickups (free and advertisement zones), found once at the start.</summary>
    public IReadOnlyList<Component> MoneyPickups => _money;

    public MissionZone? Target => _target;

    /// <summary>Changes whenever the route's points do, so the maps know when to lay their line out again.</summary>
    public int RouteVersion { get; private set; }

    /// <summary>The route on show, from the car to the zone; empty when none is.</summary>
    public ReadOnlySpan<Vector3> Route => _routeShown && _finder is not null ? _finder.Points : ReadOnlySpan<Vector3>.Empty;

    public float RouteLength => _routeShown && _finder is not null ? _finder.Length : 0f;

    public bool IsFullMapOpen => _fullMap is not null && _fullMap.ActiveSelf;

    public bool HasCar => _spawn?.SpawnedCar is not null;
    public Vector3 CarPosition => _spawn?.SpawnedCar?.Transform.Position ?? Vector3.Zero;
    public Vector3 CarForward => _spawn?.SpawnedCar?.Transform.Forward ?? Vector3.UnitZ;

    protected override void Awake()
    {
        if (_lanes is not null) _finder = new RouteFinder(_lanes);
        else Log.Warning("map: no lane graph; routes cannot be drawn");
    }

    protected override void OnEnable()
    {
        _onWon ??= OnRunWon;
        AbstractMission.OnRunWon += _onWon;
    }

    protected override void OnDisable()
    {
        AbstractMission.OnRunWon -= _onWon;
        // Leaving the scene with the map open must not leave the next one frozen.
        ReleaseFreeze();
    }

    protected override void Start()
    {
        FindMarked();
        _fullMap?.SetActive(false);

        string picked = Store.GetString(SaveKeys.MapTarget);
        if (picked.Length > 0)
        {
            for (int i = 0; i < _zones.Count; i++)
                if (string.Equals(_zones[i]._missionName, picked, StringComparison.Ordinal)) _target = _zones[i];
            if (_target is null) Log.Warning($"map: the picked mission '{picked}' has no zone in this city; nothing is picked");
            else LogPick();
        }
        _sinceRoute = float.PositiveInfinity;
    }

    /// <summary>Finds the zones and pickups the maps mark, once; the maps call it too, whichever starts first.</summary>
    public void FindMarked()
    {
        if (_found) return;
        _found = true;
        var container = Engine.FindObjectsOfType<MissionContainer>(includeInactive: true);
        for (int c = 0; c < container.Count; c++)
            for (int i = 0; i < container[c]._missions.Count; i++)
                if (container[c]._missions[i] is { } z) _zones.Add(z);
        foreach (var m in Engine.FindObjectsOfType<MoneyFreeZone>(includeInactive: true)) _money.Add(m);
        foreach (var m in Engine.FindObjectsOfType<MoneyAdZone>(includeInactive: true)) _money.Add(m);
    }

    protected override void Update()
    {
        // Not over the pause menu: the pause holds the controls, and the map would open under it.
        bool otherHold = Input.GameplaySuspended && !_holding;
        if (!otherHold && (Input.GetKeyDown(_mapKey) || Input.GetPadDown(_mapPadButton))) ToggleFullMap();

        _sinceRoute += Time.UnscaledDeltaTime;
        bool wanted = _target is not null && _target.GameObject.ActiveInHierarchy && HasCar;
        if (!wanted)
        {
            if (_routeShown) HideRoute();
        }
        else if (_sinceRoute >= _rerouteSeconds) Reroute();
        UpdateText();
    }

    public void ToggleFullMap()
    {
        if (_fullMap is null) return;
        bool open = !_fullMap.ActiveSelf;
        var ui = Engine.Ui;
        if (open)
        {
            _focusBefore = ui.Focused;
            _focusShownBefore = ui.FocusVisible;
        }
        _fullMap.SetActive(open);
        if (!open)
        {
            // Back where the player was, not on whichever city button lies nearest the map's side.
            ui.Focus(_focusBefore is { IsActiveAndEnabled: true } ? _focusBefore : null, _focusShownBefore);
            _focusBefore = null;
        }
        if (open && !_holding)
        {
            _holding = true;
            Time.Hold();
            Input.GameplaySuspended = true;
        }
        else if (!open) ReleaseFreeze();
    }

    private void ReleaseFreeze()
    {
        if (!_holding) return;
        _holding = false;
        Time.ReleaseHold();
        Input.GameplaySuspended = false;
    }

    /// <summary>Picks a zone: its route is drawn from now on and the pick is kept for the next visit.</summary>
    public void Pick(MissionZone zone)
    {
        _target = zone;
        Store.SetString(SaveKeys.MapTarget, zone._missionName);
        _sinceRoute = float.PositiveInfinity;
        LogPick();
    }

    private void LogPick()
    {
        var p = _target!.Transform.Position;
        Log.Info($"map: route to '{_target._missionName}' at x {p.X:0.0}, z {p.Z:0.0}");
    }

    /// <summary>Picks the nearest zone on show that is not the current pick (so pressing again walks outwards).</summary>
    public void PickNearest()
    {
        MissionZone? best = null;
        float bestDistance = float.PositiveInfinity;
        var car = CarPosition;
        for (int i = 0; i < _zones.Count; i++)
        {
            var z = _zones[i];
            if (z == _target || !z.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(z.Transform.Position, car);
            if (_target is not null && d <= Vector3.DistanceSquared(_target.Transform.Position, car)) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = z;
            }
        }
        // Past the furthest one, start again from the nearest.
        if (best is null && _target is not null)
        {
            _target = null;
            PickNearest();
            return;
        }
        if (best is not null) Pick(best);
    }

    public void ClearPick()
    {
        _target = null;
        Store.SetString(SaveKeys.MapTarget, "");
        HideRoute();
    }

    private void OnRunWon(AbstractMission mission, RunResult result)
    {
        // Arrived and won: the route has done its job.
        if (_target is not null && string.Equals(mission.MissionTag, _target._missionName, StringComparison.Ordinal)) ClearPick();
    }

    private void Reroute()
    {
        _sinceRoute = 0f;
        if (_finder is null || _target is null) return;
        if (!_finder.Find(CarPosition, CarForward, _target.Transform.Position))
        {
            if (_routeShown) HideRoute();
            return;
        }
        _routeShown = true;
        RouteVersion++;
        LayMarks();
    }

    private void HideRoute()
    {
        _routeShown = false;
        RouteVersion++;
        for (int i = 0; i < _marks.Count; i++)
            if (_marks[i].ActiveSelf) _marks[i].SetActive(false);
    }

    /// <summary>Chevrons along the route every few metres, pointing the way; the ones past its end are put away.</summary>
    private void LayMarks()
    {
        var pts = _finder!.Points;
        int m = 0;
        float along = 0f;
        float next = _markStart;
        for (int i = 0; i + 1 < pts.Length && m < _marks.Count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            float len = Vector3.Distance(a, b);
            while (next <= along + len && m < _marks.Count)
            {
                float t = len > 0f ? (next - along) / len : 0f;
                var p = Vector3.Lerp(a, b, t);
                var mark = _marks[m++];
                mark.Transform.Position = new Vector3(p.X, 0.06f, p.Z);
                float heading = MathF.Atan2(b.X - a.X, b.Z - a.Z);
                mark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
                if (!mark.ActiveSelf) mark.SetActive(true);
                next += _markSpacing;
            }
            along += len;
        }
        for (; m < _marks.Count; m++)
            if (_marks[m].ActiveSelf) _marks[m].SetActive(false);
    }

    private void UpdateText()
    {
        string name = _target?._missionName ?? "";
        if (!ReferenceEquals(name, _shownName))
        {
            _shownName = name;
            string text = name.Length == 0 ? "No zone picked" : name;
            for (int i = 0; i < _targetTexts.Count; i++) _targetTexts[i].Text = text;
        }
        int tens = _routeShown ? Math.Min(s_distances.Length - 1, (int)MathF.Round(RouteLength / 10f)) : -1;
        if (tens == _shownMeters) return;
        _shownMeters = tens;
        string distance = tens >= 0 ? s_distances[tens] : "";
        for (int i = 0; i < _distanceTexts.Count; i++) _distanceTexts[i].Text = distance;
    }

    /// <summary>The distance as shown beside the name: "240 m", in tens of metres.</summary>
    public static string DistanceText(float metres) => s_distances[Math.Clamp((int)MathF.Round(metres / 10f), 0, s_distances.Length - 1)];

    private static string[] MakeDistances()
    {
        var texts = new string[301];
        for (int i = 0; i < texts.Length; i++) texts[i] = Number(i * 10) + " m";
        return texts;
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
