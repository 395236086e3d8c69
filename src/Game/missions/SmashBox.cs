using CamberCity.Game.Core;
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

/// <summary>
/// A box kind with its own class-level event: <c>RedBox.OnPlayerTrigger</c> and <c>YellowBox.OnPlayerTrigger</c>
/// are two handler lists, one per kind, named after the kind in the log.
/// </summary>
/// <typeparam name="TBox">The kind itself.</typeparam>
public abstract class SmashBox<TBox> : SmashBox where TBox : SmashBox<TBox>
{
    private static readonly ClassEvent<int> s_onPlayerTrigger = new(typeof(TBox).Name + ".OnPlayerTrigger");

    /// <summary>A box of this kind was smashed: its score change.</summary>
    public static event Action<int>? OnPlayerTrigger
    {
        add => s_onPlayerTrigger.Add(value);
        remove => s_onPlayerTrigger.Remove(value);
    }

    internal static ClassEvent<int> OnPlayerTriggerEvent => s_onPlayerTrigger;

    protected sealed override void RaisePlayerTrigger(int scoreChange) => s_onPlayerTrigger.Raise(Log, scoreChange);
}
