using CamberCity.Platform.Objects;

namespace CamberCity.Game.Core;

/// <summary>The loading spinner: turns its object about the view axis at 100° per second of game time.</summary>
public sealed class LoadAnimation : Component
{
    public const float DegreesPerSecond = 100f;

    protected override void Update() =>
        Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, DegreesPerSecond * Time.TimeSinceStart);
}
