namespace CamberCity.Platform.Services;

/// <summary>The two kinds of full-screen advertisement, with the numbers the mediation layer knows them by.</summary>
public enum AdKind
{
    /// <summary>Shown between moments of play; closing it is its end.</summary>
    Interstitial = 1,

    /// <summary>Watched for a reward, which is earned only by watching it to the end.</summary>
    Rewarded = 2,
}

/// <summary>
/// The advertisement mediation port: whether an advertisement of a kind is ready, showing one, asking for the next
/// one to be loaded, and hiding the banner. Both events are raised on the main thread, inside the frame loop, so a
/// handler may change game state and call the engine directly; an adapter over a service that calls back from
/// another thread posts to <see cref="Objects.Engine.MainThread"/> first.
/// </summary>
public interface IAdMediation
{
    /// <summary>False until <see cref="Initialize"/> has run once; the first manager to start initialises it.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service with its configured settings; a second call does nothing.</summary>
    void Initialize();

    /// <summary>Whether an advertisement of the kind is loaded and may be shown now.</summary>
    bool IsReady(AdKind kind);

    /// <summary>
    /// Shows a loaded advertisement of the kind and answers true; one that is not ready, or that cannot be shown now
    /// (another is on screen), is not shown: false, and a log line says why.
    /// </summary>
    bool Show(AdKind kind);

    /// <summary>Asks for the next advertisement of the kind; it becomes ready some time later, or never.</summary>
    void RequestLoad(AdKind kind);

    /// <summary>Takes the banner off the screen, if one is shown.</summary>
    void HideBanner();

    /// <summary>A rewarded advertisement was watched to the end (once per advertisement shown).</summary>
    event Action? RewardedCompleted;

    /// <summary>An interstitial was closed, whether watched to its end or skipped.</summary>
    event Action? InterstitialClosed;
}
