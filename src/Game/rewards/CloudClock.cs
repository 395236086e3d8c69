namespace CamberCity.Game.Rewards;

/// <summary>
/// One world-time service: a plain HTTP GET answered with a JSON object that carries the time as
/// "currentDateTime" or "datetime". The address is configuration; none is built in.
/// </summary>
public sealed class CloudClock
{
    public const string DefaultTimeFormat = "yyyy-MM-dd'T'HH:mm:ss.ffffffzzz";

    public string name = "";
    public string url = "";
    public string timeFormat = DefaultTimeFormat;

    public override string ToString() => name.Length > 0 ? $"{name} ({url})" : url;
}
