using System.Globalization;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Core;

/// <summary>What a checked read found under a key.</summary>
public enum StoredCheck
{
    /// <summary>Nothing is stored: the reader's default, nothing to say.</summary>
    Missing,
    /// <summary>A value its reader can use.</summary>
    Good,
    /// <summary>Something no game wrote: another type, no number at all (NaN, infinity), or out of range.</summary>
    Bad,
}

/// <summary>
/// Reads of the values a damaged or hand-edited save can hold wrong, checked where they are read: a key of
/// another type, a number outside what its reader can use, or no number at all (NaN, infinity) reads as the
/// reader's default, with one log line naming the key and what it held. Nothing is written back: the save
/// stays as it was until the player changes that value.
/// </summary>
public static class StoredValues
{
    /// <summary>The integer under the key when it holds one within [min, max]; otherwise <paramref name="missing"/> (logged unless the key is simply missing).</summary>
    public static int ReadInt(this IKeyValueStore store, string key, int missing, ILog log, int min = int.MinValue, int max = int.MaxValue)
    {
        var check = store.CheckInt(key, min, max, out int value);
        if (check == StoredCheck.Good) return value;
        if (check == StoredCheck.Bad) store.ReportBad(key, Text(min, max, whole: true), missing.ToString(CultureInfo.InvariantCulture), log);
        return missing;
    }

    /// <summary>The float under the key when it holds a finite one within [min, max]; otherwise <paramref name="missing"/> (logged unless the key is simply missing).</summary>
    public static float ReadFloat(this IKeyValueStore store, string key, float missing, ILog log, float min, float max)
    {
        var check = store.CheckFloat(key, min, max, out float value);
        if (check == StoredCheck.Good) return value;
        if (check == StoredCheck.Bad) store.ReportBad(key, Text(min, max), Text(missing), log);
        return missing;
    }

    /// <summary>The selected car ("CarID"): a car id is a whole number from 0; anything else reads as car 0.</summary>
    public static int SelectedCar(this IKeyValueStore store, ILog log) => store.ReadInt(SaveKeys.CarId, 0, log, min: 0);

    /// <summary>Looks at an integer key without logging; <paramref name="value"/> is only meaningful when the answer is <see cref="StoredCheck.Good"/>.</summary>
    public static StoredCheck CheckInt(this IKeyValueStore store, string key, int min, int max, out int value)
    {
        if (store.TryGetInt(key, out value)) return value >= min && value <= max ? StoredCheck.Good : StoredCheck.Bad;
        return store.HasKey(key) ? StoredCheck.Bad : StoredCheck.Missing;
    }

    /// <summary>Looks at a float key without logging; <paramref name="value"/> is only meaningful when the answer is <see cref="StoredCheck.Good"/>.</summary>
    public static StoredCheck CheckFloat(this IKeyValueStore store, string key, float min, float max, out float value)
    {
        if (store.TryGetFloat(key, out value)) return float.IsFinite(value) && value >= min && value <= max ? StoredCheck.Good : StoredCheck.Bad;
        return store.HasKey(key) ? StoredCheck.Bad : StoredCheck.Missing;
    }

    /// <summary>The one line for a value that was not used: the key, what it held, what was wanted and what is used instead.</summary>
    public static void ReportBad(this IKeyValueStore store, string key, string wanted, string used, ILog log) =>
        log.Warning($"save key '{key}' holds {store.Describe(key)}, not {wanted}; using {used} instead");

    /// <summary>"a number from 0 to 1", "a whole number from 0", "a number" for the ends given.</summary>
    public static string Text(float min, float max, bool whole = false)
    {
        string what = whole ? "a whole number" : "a number";
        bool low = whole ? min > int.MinValue : min > float.MinValue;
        bool high = whole ? max < int.MaxValue : max < float.MaxValue;
        if (low && high) return $"{what} from {Text(min)} to {Text(max)}";
        if (low) return $"{what} from {Text(min)}";
        if (high) return $"{what} up to {Text(max)}";
        return what;
    }

    private static string Text(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
