namespace CamberCity.Game.Rewards;

/// <summary>
/// Countdown texts, written into the caller's chars (a label's reused buffer, so a countdown ticking on screen
/// makes no string at all).
/// </summary>
internal static class ClockText
{
    /// <summary>Chars enough for any countdown either writes.</summary>
    public const int MaxLength = 32;

    /// <summary>
    /// Writes "HH:MM:SS" with the hours in total (two digits at least: "24:00:00", "30:00:00") at the start of
    /// <paramref name="into"/>; returns its length.
    /// </summary>
    public static int TotalHours(long seconds, Span<char> into)
    {
        seconds = Math.Max(0, seconds);
        long hours = seconds / 3600;
        int at = Number(into, 0, hours, Math.Max(2, Digits(hours)));
        into[at++] = ':';
        at = Number(into, at, seconds / 60 % 60, 2);
        into[at++] = ':';
        return Number(into, at, seconds % 60, 2);
    }

    /// <summary>
    /// Writes "HH:MM:SS" under a day, from a day on "DD days HH:MM:SS" (days two digits at least), at the start of
    /// <paramref name="into"/>; returns its length.
    /// </summary>
    public static int WithDays(long seconds, Span<char> into)
    {
        seconds = Math.Max(0, seconds);
        long days = seconds / 86400;
        if (days == 0) return TotalHours(seconds, into);
        int at = Number(into, 0, days, Math.Max(2, Digits(days)));
        " days ".AsSpan().CopyTo(into[at..]);
        at += 6;
        at = Number(into, at, seconds / 3600 % 24, 2);
        into[at++] = ':';
        at = Number(into, at, seconds / 60 % 60, 2);
        into[at++] = ':';
        return Number(into, at, seconds % 60, 2);
    }

    private static int Digits(long n)
    {
        int d = 1;
        while (n >= 10)
        {
            n /= 10;
            d++;
        }
        return d;
    }

    private static int Number(Span<char> span, int at, long value, int width)
    {
        for (int i = width - 1; i >= 0; i--)
        {
            span[at + i] = (char)('0' + value % 10);
            value /= 10;
        }
        return at + width;
    }
}
