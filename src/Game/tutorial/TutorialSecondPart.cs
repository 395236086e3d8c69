using CamberCity.Platform.Objects;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Tutorial;

/// <summary>
/// The tutorial's second part: free play. The first part left the car's control off for its panels; here the
/// player drives again at once, whatever the panel on top says.
/// </summary>
public sealed class TutorialSecondPart : Component
{
    public const string PlayerTag = "Player";

    protected override void OnEnable()
    {
        var car = Engine.FindWithTag(PlayerTag)?.GetComponent<VehicleController>();
        if (car is null) Log.Warning("tutorial: the second part found no player car to hand the controls to");
        else car.IsPlayerControlled = true;
    }
}
