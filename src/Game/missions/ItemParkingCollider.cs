using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Missions;

/// <summary>A cone or barrier around a parking spot: every bump with the car costs a fine.</summary>
public sealed class ItemParkingCollider : Component
{
    public const int Fine = 100;

    public T_Money? _money;
    public GameObject? _notificationPanel;
    public GameObject? _adsPanel;

    // The car is several colliders (hull, bumpers, cabin); coming down onto an obstacle, more than one of them
    // reports a contact in the same physics step. That is still one bump.
    private GameObject? _lastHit;
    private long _lastHitStep = -1;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        var hitObject = other.GetComponentInParent<Rigidbody>()?.GameObject ?? other.GameObject;
        if (hitObject.GetComponent<VehicleController>() is null) return;
        long step = Time.FixedStepCount;
        if (ReferenceEquals(hitObject, _lastHit) && step == _lastHitStep) return;
        _lastHit = hitObject;
        _lastHitStep = step;
        if (_money is null)
        {
            Log.Error($"obstacle '{Name}' has no wallet to fine");
            return;
        }
        // A fine never takes the balance below 1: too little money opens the offer instead.
        if (_money.GetMoney() > Fine && _money.TrySpend(Fine)) Show(_notificationPanel);
        else Show(_adsPanel);
    }

    private static void Show(GameObject? panel)
    {
        if (panel is null) return;
        // Shown again on every bump, so its fade and hold start over.
        panel.SetActive(false);
        panel.SetActive(true);
    }
}
