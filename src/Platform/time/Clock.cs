namespace CamberCity.Platform.Time;

/// <summary>
/// The game's clock. Only the host (from a stopwatch) or a test (by fixed steps) moves it; no game code
/// reads the wall clock for a timer. "Real time" means <see cref="UnscaledTime"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// Longest frame the game will simulate and animate; a longer stall is treated as this long. Real time
    /// (<see cref="UnscaledTime"/>) is not capped: a hold of two real seconds lasts two seconds however long
    /// one frame of it took.
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Game seconds of the current frame (scaled); inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of the current frame, scaled, whatever phase we are in.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, capped at <see cref="MaxFrameTime"/> (for animations).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>The fixed step, 0.02 game seconds.</summary>
    public float FixedDeltaTime => FixedStep;

    /// <summary>Game seconds since the engine started (scaled; stands still at time scale 0).</summary>
    public float TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the engine started (unscaled, never capped): what real-time waits count.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Fixed steps completed since the engine started; during a step, the number of the steps before it.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Frames run since the engine started.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Whether a fixed step (with its physics) is running now.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplier from real to game time, 0 or more (0 freezes the game but not real-time timers).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal float FixedAccumulator;

    private int _holds;

    /// <summary>
    /// Whether something that covers the whole game (an advertisement) holds game time still. While held, game
    /// time stands still as at time scale 0, but <see cref="TimeScale"/> keeps its value, so whoever set it
    /// (a level pause) finds it as they left it when the hold ends. Real time runs on.
    /// </summary>
    public bool IsHeld => _holds > 0;

    /// <summary>Holds game time until a matching <see cref="ReleaseHold"/>; holds nest.</summary>
    public void Hold() => _holds++;

    /// <summary>Ends one <see cref="Hold"/>; an unmatched release does nothing.</summary>
    public void ReleaseHold()
    {
        if (_holds > 0) _holds--;
    }

    internal void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0f || !float.IsFinite(unscaledDt)) unscaledDt = 0f;
        UnscaledTime += unscaledDt;
        if (unscaledDt > MaxFrameTime) unscaledDt = MaxFrameTime;
        UnscaledDeltaTime = unscaledDt;
        FrameDeltaTime = _holds > 0 ? 0f : unscaledDt * _timeScale;
        TimeSinceStart += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedStep;
        FixedStepCount++;
    }
}
