using CamberCity.Game.Rewards;

namespace CamberCity.Content;

/// <summary>
/// What the player (or a test) configures outside the save: for now the world-time services that the
/// reward clocks may use. With none configured the rewards go by the device's calendar clock.
/// </summary>
public sealed class GameSettings
{
    public static readonly GameSettings Default = new();

    /// <summary>World-time services, asked in order; none by default.</summary>
    public IReadOnlyList<TimeService> TimeServices { get; init; } = [];

    /// <summary>
    /// The house advertisements' pictures are drawn on a worker thread and taken over when done, so the window shows
    /// the boot screen without waiting for them (the game's host); off, they are made at once (tests stepping frames).
    /// </summary>
    public bool ArtInBackground { get; init; }

    /// <summary>The reward clocks ask a world-time service only when one is configured.</summary>
    public bool UseCloudClock => TimeServices.Count > 0;

    /// <summary>The services as the reward components take them.</summary>
    public List<CloudClock> CloudClocks()
    {
        var list = new List<CloudClock>(TimeServices.Count);
        foreach (var s in TimeServices)
            list.Add(new CloudClock { name = s.Name, url = s.Url, timeFormat = s.TimeFormat ?? CloudClock.DefaultTimeFormat });
        return list;
    }
}

/// <summary>One world-time service: a plain GET address and the exact format of the time it answers with.</summary>
public sealed record TimeService(string Url, string? TimeFormat = null)
{
    public string Name => Uri.TryCreate(Url, UriKind.Absolute, out var u) ? u.Host : Url;
}
