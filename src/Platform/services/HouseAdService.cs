using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Platform.Services;

/// <summary>
/// One house advertisement: what it shows about the game itself (a car, a tip, a shop), made by the game's content.
/// </summary>
/// <param name="Headline">The big line ("HALO · hypercar").</param>
/// <param name="Body">A sentence under it.</param>
/// <param name="Tagline">A short call-out in the accent colour ("In the showroom now").</param>
/// <param name="Picture">The picture, or null for a text-only advertisement.</param>
/// <param name="Accent">The advertisement's own colour; its background is a dark shade of it.</param>
public sealed record HouseAdCreative(string Headline, string Body, string Tagline, Texture? Picture, Color Accent);

/// <summary>
/// The advertisement service the game ships with: it works offline and draws its own full-screen advertisements
/// in the window, through the engine's retained UI (so it runs headless in tests too). An advertisement becomes
/// ready <see cref="ServiceSettings.LoadSeconds"/> of real time after a load request; the service asks for one of
/// each kind when it is initialised, as mediation services do. While one is on screen the game's time is held
/// (<see cref="Time.Clock.Hold"/>) and the canvases below take no input; its countdown runs on real time.
/// A rewarded advertisement completes only when watched to the end; closed early it pays nothing.
/// </summary>
public sealed class HouseAdService : IAdMediation
{
    private readonly Engine _engine;
    private readonly float[] _readyAt = [float.NaN, float.NaN, float.NaN];
    private bool _interstitialsOffLogged;
    private int _nextCreative;
    private HouseAdScreen? _screen;

    internal HouseAdService(Engine engine, ServiceSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    /// <summary>Lengths and what is filled, from the game's settings.</summary>
    public ServiceSettings Settings { get; }

    /// <summary>What the advertisements show, in turn. The game's content fills it; empty, a plain card is shown.</summary>
    public List<HouseAdCreative> Creatives { get; } = new();

    // Written once by the worker that makes the creatives, read on the main thread.
    private volatile List<HouseAdCreative>? _madeCreatives;
    private volatile bool _makingCreatives;
    private volatile string? _makeError;

    /// <summary>
    /// Makes the creatives on a worker thread (their pictures are drawn pixel by pixel): they replace
    /// <see cref="Creatives"/> on the main thread the first time one is wanted after the work is done; until then the
    /// plain card stands in. A failed job is logged and the plain card stays.
    /// </summary>
    public void CreativesFrom(Func<List<HouseAdCreative>> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _makingCreatives = true;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                _madeCreatives = make();
            }
            catch (Exception e)
            {
                // The log is the main thread's: the failure is told there, the next time a creative is wanted.
                _makeError = $"{e.GetType().Name}: {e.Message}";
            }
            finally
            {
                _makingCreatives = false;
            }
        });
    }

    /// <summary>Whether creatives are being made on a worker thread or wait to be taken over.</summary>
    public bool CreativesPending => _makingCreatives || _madeCreatives is not null;

    /// <summary>Whether the worker making creatives is still at it.</summary>
    public bool CreativesMaking => _makingCreatives;

    private void TakeMadeCreatives()
    {
        if (_makeError is { } error)
        {
            _makeError = null;
            Log.Error($"house advertisements: their pictures could not be made ({error}); the plain card is shown");
        }
        var made = _madeCreatives;
        if (made is null) return;
        _madeCreatives = null;
        Creatives.Clear();
        Creatives.AddRange(made);
    }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether an advertisement (of any kind, from mediation or an offerwall placement) is on screen.</summary>
    public bool IsShowing => _screen is { IsOpen: true };

    /// <summary>The kind of the advertisement on screen, when one is.</summary>
    public AdKind? Showing => IsShowing ? _screen!.Kind : null;

    /// <summary>Real seconds left on the advertisement on screen, or 0.</summary>
    public float SecondsLeft => IsShowing ? _screen!.SecondsLeft : 0f;

    /// <summary>Whether the banner is shown. The house service has no banner of its own; hiding it is always safe.</summary>
    public bool BannerVisible { get; private set; }

    /// <inheritdoc/>
    public event Action? RewardedCompleted;

    /// <inheritdoc/>
    public event Action? InterstitialClosed;

    private ILog Log => _engine.Log;
    private float Now => _engine.Time.UnscaledTime;

    /// <inheritdoc/>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info($"house advertisements: started ({(Settings.Interstitials ? "interstitials on" : "interstitials off")}, rewarded {Settings.RewardedSeconds:0.#} s, ready {Settings.LoadSeconds:0.#} s after a request)");
        RequestLoad(AdKind.Rewarded);
        RequestLoad(AdKind.Interstitial);
    }

    /// <inheritdoc/>
    public bool IsReady(AdKind kind)
    {
        if (!IsInitialized || !Known(kind)) return false;
        float at = _readyAt[(int)kind];
        return !float.IsNaN(at) && Now >= at;
    }

    /// <inheritdoc/>
    public void RequestLoad(AdKind kind)
    {
        if (!Known(kind))
        {
            Log.Warning($"house advertisements: no advertisement of kind {(int)kind} exists; nothing is loaded");
            return;
        }
        if (kind == AdKind.Interstitial && !Settings.Interstitials)
        {
            if (!_interstitialsOffLogged) Log.Info("house advertisements: interstitials are off in the settings; none is loaded");
            _interstitialsOffLogged = true;
            return;
        }
        // A load already on its way (or done) is not restarted: asking again must not push readiness back.
        if (float.IsNaN(_readyAt[(int)kind])) _readyAt[(int)kind] = Now + Settings.LoadSeconds;
    }

    /// <inheritdoc/>
    public bool Show(AdKind kind)
    {
        if (!IsReady(kind))
        {
            Log.Warning($"house advertisements: asked to show a{(kind == AdKind.Interstitial ? "n interstitial" : " rewarded advertisement")} that is not ready; nothing is shown");
            return false;
        }
        if (!Open(kind, raiseEvents: true, onClosed: null)) return false;
        _readyAt[(int)kind] = float.NaN;
        return true;
    }

    /// <inheritdoc/>
    public void HideBanner() => BannerVisible = false;

    /// <summary>Shows an interstitial for an offerwall placement: no mediation event, only the placement's own callback.</summary>
    internal bool ShowForPlacement(Action onClosed) => Open(AdKind.Interstitial, raiseEvents: false, onClosed);

    /// <summary>Closes the advertisement on screen as the player's close button would (tests, scripts).</summary>
    public void Close() => _screen?.Close();

    private bool Open(AdKind kind, bool raiseEvents, Action? onClosed)
    {
        if (IsShowing)
        {
            Log.Warning($"house advertisements: an advertisement is already on screen; another {kind} is not shown over it");
            return false;
        }
        _screen ??= HouseAdScreen.Create(_engine, this);
        var creative = NextCreative();
        float seconds = kind == AdKind.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        _screen.Open(kind, creative, seconds, raiseEvents, onClosed);
        Log.Info($"house advertisements: showing a{(kind == AdKind.Interstitial ? "n interstitial" : " rewarded advertisement")}, \"{creative.Headline}\", {seconds:0.#} s");
        return true;
    }

    private HouseAdCreative NextCreative()
    {
        TakeMadeCreatives();
        if (Creatives.Count == 0) return new HouseAdCreative("CAMBER CITY", "Tune it, drive it, own the streets.", "Thanks for watching", null, Color.Accent);
        var c = Creatives[_nextCreative % Creatives.Count];
        _nextCreative = (_nextCreative + 1) % Creatives.Count;
        return c;
    }

    // Called by the screen on the main thread, from its frame update or its close button.
    internal void RaiseRewardedCompleted()
    {
        Log.Info("house advertisements: rewarded advertisement watched to the end");
        Raise(RewardedCompleted, "rewarded completion");
    }

    internal void RaiseInterstitialClosed() => Raise(InterstitialClosed, "interstitial close");

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Error($"house advertisements: a {what} handler ({d.Method.DeclaringType?.Name}.{d.Method.Name}) failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static bool Known(AdKind kind) => kind is AdKind.Interstitial or AdKind.Rewarded;
}
