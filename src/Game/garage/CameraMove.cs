using CamberCity.Platform.Objects;

namespace CamberCity.Game.Garage;

/// <summary>The camera mover the tuning shops call after a purchase. The garage camera stays where the player left it.</summary>
public sealed class CameraMove : Component
{
    public void MoveTo(Transform? position)
    {
    }
}
