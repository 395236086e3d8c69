using System.Collections;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Driving;

/// <summary>
/// Turns its object about its own vertical axis at 25° a second of game time while it is active. The turning
/// starts once, when the object first starts; switched off, it stops for good.
/// </summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees a second.</summary>
    public const float DegreesPerSecond = 25f;

    protected override void Start() => StartRoutine(Spin());

    private IEnumerator Spin()
    {
        while (GameObject.ActiveInHierarchy)
        {
            Transform.LocalRotation *= MathUtil.FromEuler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
            // Waiting one frame's time is waiting for the next frame.
            yield return null;
        }
    }
}
