using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving;

/// <summary>
/// Keeps the player in the world: a car that falls below <see cref="FloorY"/> or leaves the map's
/// rectangle is put back on the spawn point, standing still and facing the spawn heading.
/// </summary>
public sealed class WorldBounds : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The playable rectangle on the ground (x and z, metres).</summary>
    public Vector2 Min = new(-200f, -200f);
    public Vector2 Max = new(200f, 200f);
    public float FloorY = -20f;
    /// <summary>Where a lost car comes back.</summary>
    public Transform? SpawnPoint;

    private PlayerCarLookup? _player;

    /// <summary>How many times a car has been brought back, for the log and for tests.</summary>
    public int Resets { get; private set; }

    public bool Contains(Vector3 p) => p.Y >= FloorY && p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y;

    protected override void FixedUpdate()
    {
        _player ??= new PlayerCarLookup(PlayerTag);
        if (!_player.Find(Engine)) return;
        var pos = _player.Car!.Transform.Position;
        if (Contains(pos)) return;
        if (SpawnPoint is null)
        {
            Log.Error($"WorldBounds on '{Name}': the player left the map at {pos} and there is no spawn point to bring it back to");
            return;
        }
        Log.Info($"player car left the map at ({pos.X:0.0}, {pos.Y:0.0}, {pos.Z:0.0}); back to the spawn point");
        Reset(_player.Car, _player.Body, SpawnPoint);
        Resets++;
    }

    /// <summary>Puts a car on a spot at rest.</summary>
    public static void Reset(GameObject car, Rigidbody? body, Transform spot)
    {
        if (body is not null) body.Teleport(spot.Position, spot.Rotation);
        else car.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
    }
}
