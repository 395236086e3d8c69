/*
 * Checks that a CalendarClock adds its offset to the time of the clock it wraps, and that an
 * Engine reads the date through such a clock. Most cases wrap a source stopped at Noon, so the
 * expected times are exact and do not depend on when the test runs.
 */
using CamberCity.Platform.Storage;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Platform.Tests.Time;

public class CalendarClockTests
{
    private sealed class Fixed(DateTimeOffset now) : IWallClock
    {
        public DateTimeOffset Now { get; } = now;
    }

    private static readonly DateTimeOffset Noon = new(2025, 3, 30, 12, 0, 0, TimeSpan.FromHours(2));

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(-1.5)]
    [InlineData(50)]
    public void TheOffset_MovesTheSourceTime_AndKeepsItsOffsetFromUtc(double hours)
    {
        var clock = new CalendarClock(new Fixed(Noon)) { Offset = TimeSpan.FromHours(hours) };

        Assert.Equal(Noon.AddHours(hours), clock.Now);
        // DateTimeOffset equality compares instants only, so the check above would miss a changed
        // UTC offset. Fifty hours on must read 14:00 +02:00 on 1 April.
        Assert.Equal(Noon.Offset, clock.Now.Offset);
    }

    [Fact]
    public void Shifts_AddUp_AndAShiftPastTheCalendarsEndStopsThereInsteadOfThrowing()
    {
        var clock = new CalendarClock(new Fixed(Noon));
        clock.Shift(TimeSpan.FromHours(20));
        clock.Shift(TimeSpan.FromHours(10));
        Assert.Equal(Noon.AddHours(30), clock.Now);

        // Ahead of UTC, local time reaches the top of the range first and UTC the bottom, so the
        // two ends are compared on different ticks.
        clock.Offset = TimeSpan.MaxValue;
        Assert.Equal(DateTime.MaxValue.Ticks, clock.Now.Ticks);
        clock.Offset = TimeSpan.MinValue;
        Assert.Equal(DateTimeOffset.MinValue.UtcTicks, clock.Now.UtcTicks);
    }

    [Fact]
    public void TheEngine_ReadsTheDateThroughTheCalendarItIsGiven_OrTheDevicesLocalTime()
    {
        var given = new CalendarClock(new Fixed(Noon)) { Offset = TimeSpan.FromHours(1) };
        using var shifted = new Engine(new KeyValueStore(), new Log(console: false), given);
        using var device = new Engine(new KeyValueStore(), new Log(console: false), new Fixed(Noon));
        using var plain = TestEngine.Create();

        Assert.Same(given, shifted.WallClock);
        Assert.Equal(Noon.AddHours(1), shifted.WallClock.Now);
        Assert.Equal(Noon, device.WallClock.Now);
        Assert.Equal(TimeSpan.Zero, plain.WallClock.Offset);
        // The device's clock runs on between two reads, so only the UTC offsets are compared.
        Assert.Equal(new SystemWallClock().Now.Offset, plain.WallClock.Now.Offset);
    }
}
