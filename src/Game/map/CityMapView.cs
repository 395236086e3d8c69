using System.Numerics;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Map;

/// <summary>
/// One drawing of the city map: the streets (laid out by the scene under <see cref="_content"/>), the car, every
/// mission zone coloured by kind, the money pickups and the route to the picked zone. The minimap keeps the car
/// in its middle and slides the streets under it; the full map shows the whole city and lets a zone be picked
/// by pressing its dot. Markers are made once at the start; a frame only moves them.
/// </summary>
public sealed class CityMapView : Component
{
    public MapNavigator? _navigator;
    /// <summary>The streets' rectangle; its centre is the middle of the city.</summary>
    public UIRect? _content;
    /// <summary>Reference pixels per metre.</summary>
    public float _scale = 1.5f;
    /// <summary>Keep the car in the middle (the minimap) rather than the city (the full map).</summary>
    public bool _followCar;
    /// <summary>Zone dots are buttons that pick their zone.</summary>
    public bool _zoneButtons;
    public float _zoneSize = 16f;
    public float _moneySize = 9f;
    public float _routeWidth = 5f;
    public int _routeSegments = 200;
    public Color _parkingColor = Color.FromHex("#3FA9FF");
    public Color _parkourColor = Color.FromHex("#5BFF6A");
    public Color _streetXColor = Color.Accent;
    public Color _moneyColor = Color.FromHex("#FFC531");
    public Color _routeColor = Color.FromHex("#FFB347");

    private readonly List<GameObject> _zoneMarks = new();
    private readonly List<Image> _zoneFaces = new();
    private readonly List<GameObject> _moneyMarks = new();
    private readonly List<GameObject> _routeMarks = new();
    private UIRect? _car;
    private int _routeVersion = -1;
    private MissionZone? _shownTarget;

    /// <summary>Where a ground point (x east, z north) is drawn, from the middle of the streets, in reference pixels.</summary>
    public Vector2 ToMap(Vector3 world) => new(world.X * _scale, -world.Z * _scale);

    public int ZoneMarkersShown
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _zoneMarks.Count; i++)
                if (_zoneMarks[i].ActiveSelf) n++;
            return n;
        }
    }

    public int RouteSegmentsShown
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routeMarks.Count; i++)
                if (_routeMarks[i].ActiveSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        if (_navigator is null || _content is null)
        {
            Log.Error($"map view '{Name}' has no {(_navigator is null ? "navigator" : "street drawing")}; it stays empty");
            return;
        }
        _navigator.FindMarked();
        var root = _content.GameObject;
        // The route under the markers, the markers under the car.
        for (int i = 0; i < _routeSegments; i++)
        {
            var seg = Mark(root, "Route", 0f, 0f, _routeColor, ImageStyle.Plain);
            seg.GetComponent<Image>()!.RaycastTarget = false;
            seg.SetActive(false);
            _routeMarks.Add(seg);
        }
        var money = _navigator.MoneyPickups;
        for (int i = 0; i < money.Count; i++)
        {
            var m = Mark(root, "Money", _moneySize, _moneySize, _moneyColor, ImageStyle.Circle);
            m.GetComponent<UIRect>()!.AnchoredPosition = ToMap(money[i].Transform.Position);
            m.GetComponent<Image>()!.RaycastTarget = false;
            _moneyMarks.Add(m);
        }
        var zones = _navigator.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            var mark = Mark(root, z._missionName, _zoneSize, _zoneSize, KindColor(z._missionName), ImageStyle.Circle);
            mark.GetComponent<UIRect>()!.AnchoredPosition = ToMap(z.Transform.Position);
            var face = mark.GetComponent<Image>()!;
            face.Outline = new Color(0f, 0f, 0f, 0.6f);
            if (_zoneButtons)
            {
                var b = mark.AddComponent<Button>();
                b.NormalColor = face.Color;
                var nav = _navigator;
                b.OnClick.AddListener(() => nav.Pick(z));
            }
            else face.RaycastTarget = false;
            _zoneMarks.Add(mark);
            _zoneFaces.Add(face);
        }
        var car = Mark(root, "Car", 12f, 22f, Color.White, ImageStyle.Plain);
        car.GetComponent<Image>()!.RaycastTarget = false;
        _car = car.GetComponent<UIRect>();
    }

    protected override void LateUpdate()
    {
        if (_navigator is null || _content is null || _car is null) return;
        var carAt = ToMap(_navigator.CarPosition);
        _car.AnchoredPosition = carAt;
        var f = _navigator.CarForward;
        // On the map north is up and the painter turns clockwise: a heading of 90 (east) points right.
        _car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(f.X, f.Z));
        if (_followCar) _content.AnchoredPosition = -carAt;

        var zones = _navigator.Zones;
        for (int i = 0; i < _zoneMarks.Count && i < zones.Count; i++)
        {
            bool on = zones[i].GameObject.ActiveInHierarchy;
            if (_zoneMarks[i].ActiveSelf != on) _zoneMarks[i].SetActive(on);
        }
        var money = _navigator.MoneyPickups;
        for (int i = 0; i < _moneyMarks.Count && i < money.Count; i++)
        {
            bool on = money[i].GameObject.ActiveInHierarchy;
            if (_moneyMarks[i].ActiveSelf != on) _moneyMarks[i].SetActive(on);
        }
        if (!ReferenceEquals(_shownTarget, _navigator.Target)) ShowTarget(_navigator.Target);
        if (_routeVersion != _navigator.RouteVersion) LayRoute();
    }

    /// <summary>The picked zone's dot grows and wears the accent ring; the one before goes back to normal.</summary>
    private void ShowTarget(MissionZone? target)
    {
        var zones = _navigator!.Zones;
        for (int i = 0; i < _zoneMarks.Count && i < zones.Count; i++)
        {
            bool picked = ReferenceEquals(zones[i], target);
            float size = picked ? _zoneSize * 1.8f : _zoneSize;
            _zoneMarks[i].GetComponent<UIRect>()!.Size = new Vector2(size, size);
            _zoneFaces[i].Outline = picked ? Color.White : new Color(0f, 0f, 0f, 0.6f);
        }
        _shownTarget = target;
    }

    private void LayRoute()
    {
        _routeVersion = _navigator!.RouteVersion;
        var pts = _navigator.Route;
        int used = 0;
        for (int i = 0; i + 1 < pts.Length && used < _routeMarks.Count; i++)
        {
            var a = ToMap(pts[i]);
            var b = ToMap(pts[i + 1]);
            var d = b - a;
            float len = d.Length();
            if (len < 0.5f) continue;
            var seg = _routeMarks[used++];
            var rect = seg.GetComponent<UIRect>()!;
            rect.AnchoredPosition = (a + b) * 0.5f;
            // A little longer than the piece, so the bends close up.
            rect.Size = new Vector2(len + _routeWidth, _routeWidth);
            seg.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            if (!seg.ActiveSelf) seg.SetActive(true);
        }
        for (int i = used; i < _routeMarks.Count; i++)
            if (_routeMarks[i].ActiveSelf) _routeMarks[i].SetActive(false);
    }

    private Color KindColor(string mission) =>
        mission.StartsWith(Core.SaveKeys.ParkingLevelPrefix, StringComparison.Ordinal) ? _parkingColor
        : mission.StartsWith(Core.SaveKeys.ParkourLevelPrefix, StringComparison.Ordinal) ? _parkourColor
        : _streetXColor;

    private static GameObject Mark(GameObject parent, string name, float w, float h, Color color, ImageStyle style)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<UIRect>();
        r.Size = new Vector2(w, h);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Style = style;
        return o;
    }
}
