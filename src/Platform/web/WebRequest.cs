namespace CamberCity.Platform.Web;

/// <summary>
/// A GET in flight, for a routine to wait on one frame at a time. <see cref="IsDone"/> and
/// <see cref="Response"/> change only on the thread the client resumes on (the frame loop), never in the
/// middle of a frame's code.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string url) => Url = url;

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>True once the answer (or the failure) has arrived on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The outcome once <see cref="IsDone"/>; null before.</summary>
    public WebResponse? Response { get; private set; }

    internal void Complete(WebResponse response)
    {
        Response = response;
        IsDone = true;
    }
}
