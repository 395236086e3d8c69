using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Garage;

/// <summary>
/// Who owns which car, as the store says. The garage views all go through here so that the first-run
/// gift of car 0 is made before any list is built, whichever view happens to start first.
/// </summary>
public static class CarOwnership
{
    public const int StarterCar = 0;

    /// <summary>On the very first garage start, gives the player car 0. Returns whether it did so now.</summary>
    public static bool GrantStarterCar(IKeyValueStore store)
    {
        if (store.IsFlagSet(SaveKeys.FirstRun)) return false;
        store.SetInt(SaveKeys.CarOwned(StarterCar), SaveKeys.FlagSet);
        store.SetInt(SaveKeys.FirstRun, SaveKeys.FlagSet);
        return true;
    }

    public static bool IsOwned(IKeyValueStore store, int carId) => store.IsFlagSet(SaveKeys.CarOwned(carId));

    /// <summary>The lowest owned car id below <paramref name="vehicleCount"/>, or -1 when none is owned.</summary>
    public static int FirstOwned(IKeyValueStore store, int vehicleCount)
    {
        for (int i = 0; i < vehicleCount; i++)
            if (IsOwned(store, i)) return i;
        return -1;
    }

    /// <summary>
    /// The selected car ("CarID", default 0) when the player owns it; otherwise the first owned car, which is
    /// then written back as the selection so the city spawns the same car the garage shows. -1 when nothing
    /// is owned at all (only a save edited by hand gets there).
    /// </summary>
    public static int OwnedSelection(IKeyValueStore store, int vehicleCount, ILog log)
    {
        int selected = store.SelectedCar(log);
        if (selected >= 0 && selected < vehicleCount && IsOwned(store, selected)) return selected;
        int fallback = FirstOwned(store, vehicleCount);
        if (fallback < 0)
        {
            log.Warning($"garage: no car is owned among ids 0..{vehicleCount - 1}; nothing to show");
            return -1;
        }
        log.Info($"garage: selected car {selected} is not owned; showing car {fallback} instead");
        store.SetInt(SaveKeys.CarId, fallback);
        return fallback;
    }
}
