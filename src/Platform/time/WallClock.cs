namespace CamberCity.Platform.Time;

/// <summary>A source of calendar time: the device's own clock in the game, a fixed moment in a test.</summary>
public interface IWallClock
{
    /// <summary>The current date and time with its offset from UTC.</summary>
    DateTimeOffset Now { get; }
}

/// <summary>The device's local time: the only place the game reads the wall clock for a date.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc />
    public DateTimeOffset Now => DateTimeOffset.Now;
}
