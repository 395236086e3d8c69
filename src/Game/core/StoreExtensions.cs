using CamberCity.Platform.Storage;

namespace CamberCity.Game.Core;

public static class StoreExtensions
{
    /// <summary>A stored flag counts as set only when it holds exactly 3.</summary>
    public static bool IsFlagSet(this IKeyValueStore store, string key) => store.GetInt(key) == SaveKeys.FlagSet;

    public static void SetFlag(this IKeyValueStore store, string key, bool set) =>
        store.SetInt(key, set ? SaveKeys.FlagSet : SaveKeys.FlagCleared);
}
