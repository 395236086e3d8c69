using System.Collections;
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Rewards;

/// <summary>
/// What the timed reward and the daily row share: one instance that lives on across scene changes, the
/// clock ("now" from the device's calendar or from the shared world time), the initialisation notice,
/// the advance of "now" by real frame time, and its refresh when the application comes back from a pause.
/// </summary>
/// <remarks>
/// "Now" advances in the component's own update, once a frame, in whatever scene is showing: a countdown
/// keeps running while the player drives, not only while its panel is on screen. A panel that also asks
/// for the tick in the same frame changes nothing.
/// </remarks>
public abstract class RewardsBase : Component
{
    public int instanceId;
    public bool isSingleton = true;
    public List<CloudClock> cloudClockList = new();
    public bool useCloudClock = true;
    public string errorMessage = "";
    public bool isErrorConnect;
    public DateTimeOffset now;
    public int maxRetries = 3;
    public event Action<bool, string>? onInitialize;
    public bool isInitialized;

    private static long s_wakeCount;
    private long _wakeOrder = long.MaxValue;
    private long _tickedFrame = -1;
    private CloudClockBuilder? _cloud;
    private string? _badStoredText;

    protected override void Awake()
    {
        _wakeOrder = Interlocked.Increment(ref s_wakeCount);
        if (!isSingleton) return;
        Engine.KeepAcrossScenes(GameObject);
        var first = Surviving(this);
        if (first == this) return;
        first.TakeOver(this);
        Log.Info($"{GetType().Name} {instanceId}: one is already running since an earlier scene; the copy from '{Engine.ActiveScene.Name}' removes itself");
        Engine.Destroy(GameObject);
    }

    protected override void Start() => StartRoutine(Initialize());

    protected override void Update() => Tick();

    protected override void OnApplicationPause(bool paused)
    {
        if (!isInitialized) return;
        if (!paused) now = useCloudClock ? Cloud.cloudClockDate : Engine.WallClock.Now;
        _tickedFrame = Time.FrameCount;
        OnPauseChanged();
    }

    /// <summary>
    /// The instance that <paramref name="candidate"/> gives way to: the one of its kind (same type and
    /// instance number) that woke first. A panel whose scene brought a copy binds to this one.
    /// </summary>
    public static T Surviving<T>(T candidate) where T : RewardsBase
    {
        if (candidate.IsDestroyed || candidate.isSingleton)
        {
            T best = candidate;
            foreach (var other in candidate.Engine.FindObjectsOfType<T>(includeInactive: true))
            {
                if (other.IsDestroyed || other.GetType() != candidate.GetType() || other.instanceId != candidate.instanceId) continue;
                if (best.IsDestroyed || other._wakeOrder < best._wakeOrder) best = other;
            }
            return best;
        }
        return candidate;
    }

    /// <summary>The per-frame work; runs once a frame however many callers ask.</summary>
    protected abstract void Tick();

    /// <summary>"Now" is known: load what is stored and raise <see cref="onInitialize"/>.</summary>
    protected abstract void OnClockReady();

    /// <summary>The application paused or came back; "now" has been refreshed.</summary>
    protected abstract void OnPauseChanged();

    /// <summary>A copy from a newer scene is about to go: take over its scene's wiring.</summary>
    protected virtual void TakeOver(RewardsBase copy) { }

    private CloudClockBuilder Cloud => _cloud ??= CloudClockBuilder.For(Engine);

    /// <summary>Moves "now" on by this frame's real time, at most once a frame; false when it did not move.</summary>
    protected bool AdvanceNow(out TimeSpan dt)
    {
        dt = TimeSpan.Zero;
        if (!isInitialized) return false;
        long frame = Time.FrameCount;
        if (frame == _tickedFrame) return false;
        _tickedFrame = frame;
        dt = TimeSpan.FromSeconds(Time.UnscaledDeltaTime);
        now += dt;
        if (useCloudClock) Cloud.cloudClockDate = now;
        return true;
    }

    private IEnumerator Initialize()
    {
        if (!useCloudClock)
        {
            now = Engine.WallClock.Now;
            isInitialized = true;
        }
        else
        {
            var cloud = Cloud;
            bool looking = true;
            while (looking)
            {
                switch (cloud.currentState)
                {
                    case CloudClockState.NotInitialized:
                        yield return cloud.InitializeCloudClock(this, cloudClockList, maxRetries);
                        break;
                    case CloudClockState.Initializing:
                        cloud.RecoverIfAbandoned(Log);
                        yield return null;
                        break;
                    case CloudClockState.Initialized:
                        now = cloud.cloudClockDate;
                        isInitialized = true;
                        looking = false;
                        break;
                    default:
                        isErrorConnect = true;
                        errorMessage = cloud.errorMessage;
                        looking = false;
                        break;
                }
            }
        }
        // "Now" was read in this frame; the update that follows must not add this frame's time again.
        _tickedFrame = Time.FrameCount;
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            yield break;
        }
        Log.Info($"{GetType().Name} {instanceId}: the clock is {(useCloudClock ? "the world time" : "the device's calendar")}, now {FormatStoredTime(now)}");
        OnClockReady();
    }

    /// <summary>
    /// Reads a time stored with the pattern "O". A missing or empty key is false; so is text that cannot be
    /// read (a damaged save), which is treated as missing with a warning, once per bad text.
    /// </summary>
    protected bool TryReadStoredTime(string key, out DateTimeOffset time)
    {
        time = default;
        var text = Store.GetString(key, "");
        if (text.Length == 0) return false;
        if (DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        if (text != _badStoredText)
        {
            _badStoredText = text;
            Log.Warning($"{GetType().Name} {instanceId}: the time stored under \"{key}\" cannot be read ('{(text.Length > 48 ? text[..48] + "…" : text)}'); it counts as missing");
        }
        return false;
    }

    /// <summary>Raises <see cref="onInitialize"/>; a handler that throws is logged and the others still hear it.</summary>
    protected void RaiseInitialize(bool error, string message) =>
        Raise(onInitialize, nameof(onInitialize), h => ((Action<bool, string>)h)(error, message));

    /// <summary>
    /// Calls each handler of a notice present now, in the order they came; one that throws is logged with the
    /// notice's name and the rest still run, so a broken panel cannot silence the others.
    /// </summary>
    protected void Raise(Delegate? handlers, string notice, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Error($"{GetType().Name}.{notice} handler {h.Method.Name} of {h.Target?.ToString() ?? h.Method.DeclaringType?.Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    protected static string FormatStoredTime(DateTimeOffset time) => time.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The wallet to pay into: the one set, or, when its scene has gone, the current scene's.</summary>
    protected T_Money? CurrentWallet(ref T_Money? wallet)
    {
        if (wallet is null || wallet.IsDestroyed) wallet = Engine.FindObjectOfType<T_Money>();
        return wallet;
    }
}
