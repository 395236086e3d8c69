using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.Web;

namespace CamberCity.Game.Rewards;

public enum CloudClockState
{
    NotInitialized = 0,
    Initializing = 1,
    Initialized = 2,
    FailedToInitialize = 3,
}

/// <summary>
/// The world time that every reward component of a game shares: asked for once, from the first service of
/// the list that gives a usable answer, and then carried forward by the components' ticks.
/// </summary>
/// <remarks>
/// One per engine (the game has one engine, so it is the game's), so that tests running side by side do
/// not share a clock. An answer that is not JSON, carries neither time field or does not match the
/// service's format counts as a failed attempt of that service, like a failed request.
/// </remarks>
public sealed class CloudClockBuilder
{
    private static readonly ConditionalWeakTable<Engine, CloudClockBuilder> ByEngine = new();

    public string errorMessage = "";
    public DateTimeOffset cloudClockDate;
    public CloudClockState currentState = CloudClockState.NotInitialized;
    public int connectionRetries;

    private Routine? _running;

    /// <summary>The shared world time of this engine's game.</summary>
    public static CloudClockBuilder For(Engine engine) => ByEngine.GetValue(engine, static _ => new CloudClockBuilder());

    /// <summary>
    /// Starts asking the services, as a routine of <paramref name="owner"/>, unless that has been done already
    /// (then null). Wait for the returned routine, then read <see cref="currentState"/>.
    /// </summary>
    public Routine? InitializeCloudClock(Component owner, List<CloudClock> cloudClockList, int maxRetries)
    {
        if (currentState != CloudClockState.NotInitialized) return null;
        _running = owner.StartRoutine(Ask(owner, cloudClockList, maxRetries));
        return _running;
    }

    /// <summary>
    /// A routine stops with its owner's object; if the one asking went away mid-request, the next component
    /// to look asks again instead of waiting for ever.
    /// </summary>
    internal void RecoverIfAbandoned(ILog log)
    {
        if (currentState != CloudClockState.Initializing || _running is { IsRunning: true }) return;
        log.Warning("cloud clock: the component asking for the world time went away before an answer came; asking again");
        currentState = CloudClockState.NotInitialized;
    }

    private IEnumerator Ask(Component owner, List<CloudClock> services, int maxRetries)
    {
        currentState = CloudClockState.Initializing;
        var log = owner.Log;
        if (services.Count == 0)
        {
            errorMessage = "no world-time service is configured";
            log.Error("cloud clock: " + errorMessage);
            currentState = CloudClockState.FailedToInitialize;
            yield break;
        }
        var web = owner.Engine.Web;
        for (int i = 0; i < services.Count && currentState != CloudClockState.Initialized; i++)
        {
            var service = services[i];
            connectionRetries = 0;
            bool answered = false;
            while (connectionRetries < maxRetries)
            {
                var request = web.Get(service.url);
                while (!request.IsDone) yield return null;
                if (TryRead(request.Response!, service, out var date, out var why))
                {
                    // Used as parsed: the service's seconds are the time, not the device's.
                    cloudClockDate = date;
                    answered = true;
                    break;
                }
                connectionRetries++;
                log.Warning("Error Loading Cloud Clock " + Shown(service.url) + ". Retrying connection " + connectionRetries);
                errorMessage = why;
            }
            if (!answered)
            {
                log.Error("Error Loading Cloud Clock: " + Shown(service.url) + " Error:" + errorMessage);
                continue;
            }
            log.Info("Time Cloud Clock: " + string.Format(CultureInfo.InvariantCulture, "{0:D4}/{1:D2}/{2:D2} {3:D2}:{4:D2}:{5:D2}",
                cloudClockDate.Year, cloudClockDate.Month, cloudClockDate.Day, cloudClockDate.Hour, cloudClockDate.Minute, cloudClockDate.Second));
            currentState = CloudClockState.Initialized;
        }
        // Set only once every service has had its turn, so nobody waiting mistakes a first failure for the last.
        if (currentState != CloudClockState.Initialized) currentState = CloudClockState.FailedToInitialize;
    }

    /// <summary>Reads a world-time answer: its time field parsed exactly with the service's format.</summary>
    public static bool TryRead(WebResponse response, CloudClock service, out DateTimeOffset date, out string why)
    {
        date = default;
        if (!response.Ok)
        {
            why = response.Error;
            return false;
        }
        var read = Json.Read(response.Text, CloudClockJson.Default.CloudClockResult);
        if (!read.Ok)
        {
            why = "unreadable answer: " + read.Error;
            return false;
        }
        var text = read.Value!.TimeText;
        if (string.IsNullOrEmpty(text))
        {
            why = "the answer has neither currentDateTime nor datetime";
            return false;
        }
        var format = string.IsNullOrEmpty(service.timeFormat) ? CloudClock.DefaultTimeFormat : service.timeFormat;
        if (!DateTimeOffset.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            why = $"the time '{Excerpt(text)}' does not match the format {format}";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// The address as the log shows it: without a user name, password or query, where a service's key would
    /// travel; "?…" says a query was left out.
    /// </summary>
    public static string Shown(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url.Length == 0 ? "(no address)" : Excerpt(url);
        var shown = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        return uri.Query.Length > 0 ? shown + "?…" : shown;
    }

    private static string Excerpt(string text) => text.Length <= 64 ? text : text[..64] + "…";
}
