namespace CamberCity.Platform.Time;

/// <summary>Calendar time for features that care about dates; the host gives the real one, tests a fixed one.</summary>
public interface IWallClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}
