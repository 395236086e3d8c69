using CamberCity.Game.Core;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Tutorial;

/// <summary>What the save says of the tutorial, for the garage that offers it.</summary>
public static class TutorialProgress
{
    /// <summary>The tutorial's parts: parkour, parking, street-X.</summary>
    public const int Parts = 3;

    /// <summary>Whether the first part is done: every part won, or skipped.</summary>
    public static bool IsDone(IKeyValueStore store) =>
        store.HasKey(SaveKeys.TutorialPassIndex) && store.GetInt(SaveKeys.TutorialPassIndex) >= Parts;

    /// <summary>
    /// A save from before the tutorial existed that has been played (a mission won, a car bought) belongs to a
    /// player who needs no lessons: such a save counts the tutorial as done, and from then on says so itself.
    /// Returns whether it did.
    /// </summary>
    public static bool SettleForReturningPlayer(IKeyValueStore store, int carCount)
    {
        if (store.HasKey(SaveKeys.TutorialPassIndex) || !HasPlayed(store, carCount)) return false;
        store.SetInt(SaveKeys.TutorialPassIndex, Parts);
        return true;
    }

    /// <summary>A mission won or a car other than the free one owned.</summary>
    public static bool HasPlayed(IKeyValueStore store, int carCount)
    {
        for (int n = 0; n < SaveKeys.LevelsPerKind; n++)
        {
            if (store.GetInt(SaveKeys.ParkingLevel(n)) == SaveKeys.FlagSet) return true;
            if (store.GetInt(SaveKeys.ParkourLevel(n)) == SaveKeys.FlagSet) return true;
            if (store.GetInt(SaveKeys.StreetXLevel(n)) == SaveKeys.FlagSet) return true;
        }
        for (int id = 1; id < carCount; id++)
            if (store.GetInt(SaveKeys.CarOwned(id)) == SaveKeys.FlagSet) return true;
        return false;
    }

    /// <summary>The garage's line about the tutorial for the stored index (missing: never begun).</summary>
    public static string OfferLine(int? index) => index switch
    {
        null or <= 0 => "Three short missions teach you to race the gates, park and score.",
        1 => "Parkour done. Parking is next, then a street-X run.",
        _ => "Two down. One street-X run and the city is yours.",
    };
}
