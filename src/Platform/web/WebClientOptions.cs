namespace CamberCity.Platform.Web;

/// <summary>Limits of the web client: how long it waits and how much it reads.</summary>
public sealed class WebClientOptions
{
    /// <summary>How long to wait for the connection to the server; 5 s by default.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long to wait for the answer's headers, and then for each further piece of its body; 10 s by default.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer body read, in bytes; a longer answer is a failure. 64 KiB by default.</summary>
    public int MaxResponseBytes { get; init; } = 64 * 1024;

    /// <summary>How many redirects to the same scheme are followed; 3 by default. A redirect to another scheme is refused.</summary>
    public int MaxRedirects { get; init; } = 3;
}
