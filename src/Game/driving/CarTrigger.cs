using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving;

/// <summary>The zone beside the arcade car's door: standing in it lets F get the walker in.</summary>
public sealed class CarTrigger : Component
{
    public const string PlayerTag = "Player";

    public GameManager? manager;
    public Transform? exitPoint;

    protected override void Start()
    {
        manager ??= Engine.FindObjectOfType<GameManager>();
        if (manager is null) Log.Info($"CarTrigger on '{Name}': no GameManager in the scene yet; it is looked for again when someone comes to the door");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        // A manager that came into the scene after the car started is found now.
        manager ??= Engine.FindObjectOfType<GameManager>();
        if (manager is null) return;
        manager.canEnter = true;
        manager.exitPoint = exitPoint;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (manager is null || !other.GameObject.CompareTag(PlayerTag)) return;
        manager.canEnter = false;
        manager.exitPoint = exitPoint;
    }
}
