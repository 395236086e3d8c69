namespace CamberCity.Platform.Time;

/// <summary>Yield from a routine to wait this many game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance; yield it as often as needed.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a routine to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>Checked once a frame; the routine resumes in the first frame it holds.</summary>
    public Func<bool> Condition { get; } = condition;
}
