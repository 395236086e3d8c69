using CamberCity.Platform.Physics;

namespace CamberCity.Game.Ads;

/// <summary>What the money zones share.</summary>
internal static class MoneyZones
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// Whether a collider belongs to the player's car: its body's object (or, with no body, its own) carries the
    /// tag. Every collider of the car counts, so a zone that pays must count the car once itself.
    /// </summary>
    public static bool IsPlayer(Collider other) => (other.AttachedRigidbody?.GameObject ?? other.GameObject).CompareTag(PlayerTag);
}
