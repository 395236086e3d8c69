using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Missions;

/// <summary>
/// What the two street-X boxes share: the car drives through, the box goes and scores, and a burst of
/// pieces is left where it stood.
/// </summary>
public abstract class SmashBox : Component
{
    /// <summary>Template of the smash effect, made at the box's position, unrotated.</summary>
    public string _particleDestroy = "";

    public abstract int ScoreChange { get; }

    protected abstract void RaisePlayerTrigger(int scoreChange);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<VehicleController>() is null) return;
        GameObject.SetActive(false);
        RaisePlayerTrigger(ScoreChange);
    }

    protected override void OnDisable()
    {
        // Only a box that is itself switched off bursts. A whole street hidden with its mission, or a city
        // torn down, must not shower the road with pieces of boxes nobody hit.
        if (GameObject.ActiveSelf || GameObject.IsDestroyed || string.IsNullOrEmpty(_particleDestroy)) return;
        Engine.Templates.Instantiate(_particleDestroy, Transform.Position, System.Numerics.Quaternion.Identity);
    }
}
