using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving;

/// <summary>
/// A platform that carries the walker: whoever is tagged "Player" and steps into its trigger rides along as its
/// child; stepping off puts him back at the top of the scene at full size.
/// </summary>
public sealed class PlatformParent : Component
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        var rider = other.GameObject;
        if (!rider.CompareTag(PlayerTag) || rider.Parent == GameObject) return;
        rider.SetParent(GameObject, keepWorld: true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var rider = other.GameObject;
        if (!rider.CompareTag(PlayerTag) || rider.Parent != GameObject) return;
        rider.SetParent(null, keepWorld: true);
        rider.Transform.LocalScale = Vector3.One;
    }
}
