namespace CamberCity.Platform.Time;

/// <summary>Calendar time for features that care about dates; the host gives the real one, tests a fixed one.</summary>
public interface IWallClock
{
    /// <summary>The local date and time now.</summary>
    DateTimeOffset Now { get; }
}

/// <summary>The system's calendar time; the one place the game reads the wall clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc/>
    public DateTimeOffset Now => DateTimeOffset.Now;
}
