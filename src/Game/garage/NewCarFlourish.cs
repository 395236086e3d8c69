using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Garage;

/// <summary>
/// A bought car's moment: once the garage view shows it, the car is lifted above its spot and dropped onto its
/// springs, and a banner with its name drops in from the top edge and leaves the same way after a few seconds.
/// </summary>
public sealed class NewCarFlourish : Component
{
    /// <summary>The garage view that puts the selected car on the spot.</summary>
    public VehicleSelectGarage? garage;
    /// <summary>The banner, hanging from the top edge; it slides in and out and is hidden when the moment is over.</summary>
    public GameObject? banner;
    public Label? carName;
    /// <summary>How far above the spot the car starts, metres.</summary>
    public float dropHeight = 0.9f;
    public float bannerSeconds = 3f;

    private GameObject? _dropped;
    private int _pendingCar = -1;
    private float _shownFor = -1f;
    private UIRect? _bannerRect;
    private Vector2 _bannerPlace;
    private bool _placeTaken;

    /// <summary>Starts the moment for car <paramref name="carId"/> called <paramref name="name"/>.</summary>
    public void Play(int carId, string name)
    {
        _pendingCar = carId;
        _dropped = null;
        if (carName is not null) carName.Text = name;
        if (banner is not null)
        {
            _bannerRect ??= banner.GetComponent<UIRect>();
            if (_bannerRect is not null && !_placeTaken)
            {
                _bannerPlace = _bannerRect.AnchoredPosition;
                _placeTaken = true;
            }
            banner.SetActive(true);
        }
        _shownFor = 0f;
    }

    private static float Overshoot(float t)
    {
        float u = t - 1f;
        return 1f + u * u * (2.7f * u + 1.7f);
    }

    protected override void LateUpdate()
    {
        if (_pendingCar >= 0 && garage is not null)
        {
            var car = garage.ShownCar;
            if (car is not null && !ReferenceEquals(car, _dropped))
            {
                _dropped = car;
                _pendingCar = -1;
                var body = car.GetComponent<Rigidbody>();
                body?.Teleport(car.Transform.Position + Vector3.UnitY * dropHeight, car.Transform.Rotation);
            }
        }
        if (_shownFor < 0f || banner is null) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_bannerRect is not null)
        {
            // In over 0.25 s with a little overshoot, out over the last 0.25 s; "away" is above the top edge.
            float away = -(_bannerPlace.Y + _bannerRect.Size.Y + 20f);
            float t = _shownFor, end = bannerSeconds - t;
            float k = t < 0.25f ? Overshoot(t / 0.25f) : end < 0.25f ? MathF.Max(0f, end / 0.25f) : 1f;
            _bannerRect.AnchoredPosition = new Vector2(_bannerPlace.X, _bannerPlace.Y + away * (1f - k));
        }
        if (_shownFor >= bannerSeconds)
        {
            _shownFor = -1f;
            banner.SetActive(false);
            if (_bannerRect is not null) _bannerRect.AnchoredPosition = _bannerPlace;
        }
    }
}
