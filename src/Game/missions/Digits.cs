using System.Globalization;

namespace CamberCity.Game.Missions;

/// <summary>The countdowns' numbers as text, made once, so a ticking label makes no garbage.</summary>
internal static class Digits
{
    private static readonly string[] Cache = Make(64);

    public static string Of(int n) => n >= 0 && n < Cache.Length ? Cache[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] Make(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
