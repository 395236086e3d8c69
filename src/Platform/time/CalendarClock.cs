namespace CamberCity.Platform.Time;

/// <summary>
/// The game's one calendar clock: what every feature that cares about the date (reward countdowns, the
/// daily row) reads as "now". It is the device's local time unless a test or the host's
/// <c>--clock-offset</c> shifts it, so a day can pass in a test without anybody waiting for it.
/// </summary>
/// <remarks>
/// Timers within a run are driven by <see cref="Clock"/> (frame time); this clock is read when something
/// starts, resumes or is claimed, to learn how much calendar time passed while the game was not looking.
/// </remarks>
public sealed class CalendarClock : IWallClock
{
    private readonly IWallClock _source;

    /// <summary>A calendar clock over <paramref name="source"/>, the device's clock when none is given.</summary>
    public CalendarClock(IWallClock? source = null) => _source = source ?? new SystemWallClock();

    /// <summary>Added to the source's time; zero by default. May be negative.</summary>
    public TimeSpan Offset { get; set; }

    /// <summary>The source's time moved by <see cref="Offset"/>, keeping the source's offset from UTC.</summary>
    public DateTimeOffset Now
    {
        get
        {
            var now = _source.Now;
            return Offset == TimeSpan.Zero ? now : Shifted(now, Offset);
        }
    }

    /// <summary>Moves the clock on (or back, with a negative span) by <paramref name="by"/>.</summary>
    public void Shift(TimeSpan by) => Offset += by;

    // A shift far past the calendar's ends stops at them rather than throwing into a frame.
    private static DateTimeOffset Shifted(DateTimeOffset now, TimeSpan by)
    {
        long offset = now.Offset.Ticks;
        // Both the UTC and the local ticks must stay within the calendar.
        long min = Math.Max(0, -offset);
        long max = DateTimeOffset.MaxValue.UtcTicks - Math.Max(0, offset);
        Int128 wanted = (Int128)now.UtcTicks + by.Ticks;
        long utc = wanted < min ? min : wanted > max ? max : (long)wanted;
        return new DateTimeOffset(utc + offset, now.Offset);
    }
}
