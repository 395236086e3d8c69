using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tuning;

/// <summary>
/// Gives the starter car (car 0) its graphite paint when the save has none for it. Paint the player bought
/// is never touched: only missing channels are written.
/// </summary>
public sealed class BaseCarColors : Component
{
    /// <summary>The starter car's default channel value, 48 of 255.</summary>
    public const float DefaultChannel = 48f / 255f;

    protected override void Awake()
    {
        WriteIfMissing(SaveKeys.BodyRed);
        WriteIfMissing(SaveKeys.BodyGreen);
        WriteIfMissing(SaveKeys.BodyBlue);
    }

    private void WriteIfMissing(string suffix)
    {
        var key = SaveKeys.PerCar(0, suffix);
        if (!Store.HasKey(key)) Store.SetFloat(key, DefaultChannel);
    }
}
