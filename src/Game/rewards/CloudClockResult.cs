using System.Text.Json.Serialization;

namespace CamberCity.Game.Rewards;

/// <summary>A world-time service's answer; the JSON keys are these names. Only the two time fields are read.</summary>
public sealed record CloudClockResult
{
    public string? datetime { get; init; }
    public string? currentDateTime { get; init; }
    public string? utcOffset { get; init; }
    public string? dayOfTheWeek { get; init; }
    public string? timeZoneName { get; init; }
    // Nullable so that a service that leaves it null is still read: the game never looks at it.
    public double? currentFileTime { get; init; }
    public string? ordinalDate { get; init; }
    public string? serviceResponse { get; init; }

    /// <summary>The time text to parse: "currentDateTime", or "datetime" when that one is empty.</summary>
    public string? TimeText => string.IsNullOrEmpty(currentDateTime) ? datetime : currentDateTime;
}

[JsonSerializable(typeof(CloudClockResult))]
internal sealed partial class CloudClockJson : JsonSerializerContext;
