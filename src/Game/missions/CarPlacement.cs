using System.Numerics;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Missions;

/// <summary>Puts a car body somewhere at rest: at the pose given, no speed left over from before.</summary>
public static class CarPlacement
{
    /// <summary>
    /// Moves the car's transform (which teleports the body at the next physics step) and stops it. A body drawn
    /// between steps would otherwise be drawn back to where it was before that step comes, and the move lost;
    /// so its smoothing is off until the physics has taken the new pose.
    /// </summary>
    public static void Place(Rigidbody car, Vector3 position, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(position, rotation);
        car.Velocity = Vector3.Zero;
        car.AngularVelocity = Vector3.Zero;
        if (!car.Interpolate) return;
        car.Interpolate = false;
        var engine = car.Engine;
        engine.MainThread.Post(static s => ((SmoothingBack)s!).Check(), new SmoothingBack(car, engine.Time.FixedTime));
    }

    private sealed class SmoothingBack(Rigidbody car, float placedAtFixedTime)
    {
        public void Check()
        {
            if (car.IsDestroyed) return;
            // Asked again each frame until a physics step has run since the move.
            if (car.Engine.Time.FixedTime <= placedAtFixedTime)
            {
                car.Engine.MainThread.Post(static s => ((SmoothingBack)s!).Check(), this);
                return;
            }
            car.Interpolate = true;
        }
    }
}
