using System.Numerics;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Missions;

/// <summary>Puts a car body somewhere at rest: at the pose given, no speed left over from before.</summary>
public static class CarPlacement
{
    public static void Place(Rigidbody car, Vector3 position, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(position, rotation);
        car.Velocity = Vector3.Zero;
        car.AngularVelocity = Vector3.Zero;
    }
}
