namespace CamberCity.Game.Rewards;

/// <summary>
/// Countdown texts, built straight into the new string: the labels change once a second, and each change
/// costs that one string and nothing else.
/// </summary>
internal static class ClockText
{
    /// <summary>"HH:MM:SS" with the hours in total (two digits at least: "24:00:00", "30:00:00").</summary>
    public static string TotalHours(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long hours = seconds / 3600;
        int hourDigits = Math.Max(2, Digits(hours));
        return string.Create(hourDigits + 6, (hours, seconds), static (span, s) =>
        {
            int at = Number(span, 0, s.hours, span.Length - 6);
            span[at++] = ':';
            at = Number(span, at, s.seconds / 60 % 60, 2);
            span[at++] = ':';
            Number(span, at, s.seconds % 60, 2);
        });
    }

    /// <summary>"HH:MM:SS" under a day; from a day on "DD days HH:MM:SS" (days two digits at least).</summary>
    public static string WithDays(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long days = seconds / 86400;
        if (days == 0) return TotalHours(seconds);
        int dayDigits = Math.Max(2, Digits(days));
        return string.Create(dayDigits + 14, (days, seconds), static (span, s) =>
        {
            int at = Number(span, 0, s.days, span.Length - 14);
            " days ".AsSpan().CopyTo(span[at..]);
            at += 6;
            at = Number(span, at, s.seconds / 3600 % 24, 2);
            span[at++] = ':';
            at = Number(span, at, s.seconds / 60 % 60, 2);
            span[at++] = ':';
            Number(span, at, s.seconds % 60, 2);
        });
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
