using System.Globalization;

namespace CamberCity.Game.Core;

/// <summary>
/// Every key the game keeps between runs, in one place. Composite keys glue a plain decimal number and a
/// fixed text together with nothing between: the car id first for per-car keys, the index last for
/// indexed keys.
/// </summary>
public static class SaveKeys
{
    /// <summary>The value a stored flag holds when set; anything else (or a missing key) means not set.</summary>
    public const int FlagSet = 3;
    public const int FlagCleared = 0;

    // The balance key is a setting of each wallet; every scene's wallet carries this text.
    public const string Money = "Money";

    public const string CarId = "CarID";
    public const string FirstRun = "FirstRun";
    public const string Tuning = "Tuning";
    public const string IsTrafficMod = "IsTrafficMod";
    public const string RollCanBeTurned = "RollCanBeTurned";
    public const string IsPaintMaterial = "IsPaintMaterial";
    public const string TutorialPassIndex = "TutorialPassIndex";
    public const string Resolution = "Resolution";
    public const string Loaded = "Loaded";

    public const string ParkingLevelPrefix = "Parking Level ";
    public const string ParkourLevelPrefix = "Parkour Level ";
    public const string StreetXLevelPrefix = "StreetX Level ";
    public const int LevelsPerKind = 20;

    // Best runs, keyed by the mission name after the prefix ("BestTime Parkour Level 3"); missing means never won.
    /// <summary>Seconds, a float, of the fastest win.</summary>
    public const string BestTimePrefix = "BestTime ";
    /// <summary>The highest winning score of a street-X run, an int.</summary>
    public const string BestScorePrefix = "BestScore ";
    /// <summary>The fastest parkour run as recorded for its ghost, a text (see GhostRun).</summary>
    public const string GhostPrefix = "Ghost ";
    /// <summary>The mission the player last picked on the map or in the mission list, a text; empty is none.</summary>
    public const string MapTarget = "MapTarget";

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Car" followed by the id: 3 when the player owns the car.</summary>
    public static string CarOwned(int carId) => "Car" + Number(carId);

    /// <summary>A per-car key: the car id followed by the fixed text ("12bodyred").</summary>
    public static string PerCar(int carId, string suffix) => Number(carId) + suffix;

    /// <summary>An indexed key: the fixed text followed by the index ("ZoneCollected3").</summary>
    public static string Indexed(string prefix, int index) => prefix + Number(index);

    /// <summary>A key that carries an instance number only when it is not 0 ("LastReward", "LastReward_2").</summary>
    public static string Instance(string key, int instance) => instance == 0 ? key : key + "_" + Number(instance);

    // Per-car suffixes.
    public const string FirstRide = "FirstRide";
    public const string BodyRed = "bodyred";
    public const string BodyGreen = "bodygreen";
    public const string BodyBlue = "bodyblue";
    public const string GlassRed = "glassred";
    public const string GlassGreen = "glassgreen";
    public const string GlassBlue = "glassblue";
    public const string Alpha = "alpha";
    public const string NeonR = "NeonR";
    public const string NeonG = "NeonG";
    public const string NeonB = "NeonB";
    public const string NeonIsUsed = "NeonIsUsed";
    public const string RingId = "RingID";
    public const string BodyMaterial = "BodyMaterial";
    public const string Camber = "Camber";
    public const string Suspension = "Suspension";
    public const string TraveledKm = "TraveledKM";
    public const string DriftKm = "DriftKM";
    public const string JumpKm = "JumpKM";

    // Indexed prefixes.
    public const string ZoneCollected = "ZoneCollected";
    public const string MoneyCollectSmallZone = "MoneyCollectSmallZone";

    // Reward clocks.
    public const string TimedRewardsTime = "TimedRewardsTime";
    public const string LastReward = "LastReward";
    public const string LastRewardTime = "LastRewardTime";
    public const string DebugTime = "DebugTime";

    // Sound settings.
    /// <summary>The player's music level, a float 0..1 (missing: 1); M in a scene with music switches it off and on.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>The player's level over all sound, a float 0..1 (missing: 1).</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>The player's level for everything but music, a float 0..1 (missing: 1).</summary>
    public const string EffectsVolume = "EffectsVolume";

    // Screen, graphics and controls settings (the settings screen; missing keys take the defaults).
    /// <summary>The window size as an index into the settings' list of sizes (missing: the size the game was started with).</summary>
    public const string WindowSize = "WindowSize";
    public const string FullScreen = "FullScreen";
    public const string VSync = "VSync";
    public const string Shadows = "Shadows";
    /// <summary>0 near, 1 normal, 2 far (missing: 1).</summary>
    public const string DrawDistance = "DrawDistance";
    /// <summary>0 none, 1 light, 2 normal, 3 busy: the share of the city's traffic cars (missing: 3, every car, as before the setting).</summary>
    public const string TrafficDensity = "TrafficDensity";
    public const string MouseSensitivity = "MouseSensitivity";
    public const string InvertLook = "InvertLook";
    /// <summary>"Key" followed by the action's name ("KeyAccelerate"): the key's name as text.</summary>
    public const string KeyBindingPrefix = "Key";
    /// <summary>"Pad" followed by the action's name ("PadHandbrake"): the pad button's name as text, "None" for none.</summary>
    public const string PadBindingPrefix = "Pad";

    public static string ParkingLevel(int n) => Indexed(ParkingLevelPrefix, n);
    public static string ParkourLevel(int n) => Indexed(ParkourLevelPrefix, n);
    public static string StreetXLevel(int n) => Indexed(StreetXLevelPrefix, n);
}
