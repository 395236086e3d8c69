namespace CamberCity.Platform.Web;

/// <summary>
/// The outcome of one GET: the answer's text, or the reason there is none. It is a value, never an
/// exception, so a failed request can be logged and survived inside a frame.
/// </summary>
/// <param name="Ok">True when the server answered with a 2xx status and a body within the size limit.</param>
/// <param name="StatusCode">The HTTP status of the last answer, or 0 when there was none (no connection, a timeout).</param>
/// <param name="Text">The answer's body as text; empty on failure.</param>
/// <param name="Error">Why the request failed, one line for the log; empty on success.</param>
public sealed record WebResponse(bool Ok, int StatusCode, string Text, string Error)
{
    /// <summary>A successful answer.</summary>
    public static WebResponse Success(int status, string text) => new(true, status, text, "");

    /// <summary>A failure with its reason and, if the server answered, its status.</summary>
    public static WebResponse Failure(string error, int status = 0) => new(false, status, "", error);
}
