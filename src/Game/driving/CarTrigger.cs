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
        if (manager is null) Log.Warning($"CarTrigger on '{Name}': no GameManager in the scene; nobody can get in");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (manager is null || !other.GameObject.CompareTag(PlayerTag)) return;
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
