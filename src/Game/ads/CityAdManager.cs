using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Ads;

/// <summary>
/// The city's advertisement manager. For now it only carries the level-restart notice that a watched
/// restart advertisement sends; nothing raises it until advertisements exist.
/// </summary>
public sealed class CityAdManager : Component
{
    private static readonly ClassEvent s_onRestartLevel = new("CityAdManager.OnRestartLevel");

    /// <summary>A level-restart advertisement was watched to the end.</summary>
    public static event Action? OnRestartLevel
    {
        add => s_onRestartLevel.Add(value);
        remove => s_onRestartLevel.Remove(value);
    }

    internal static ClassEvent OnRestartLevelEvent => s_onRestartLevel;
}
