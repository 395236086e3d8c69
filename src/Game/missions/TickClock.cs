using CamberCity.Platform.Time;

namespace CamberCity.Game.Missions;

/// <summary>
/// Whole-second ticks for the countdowns, counted from the start and not from each resume: waiting a second
/// again after every tick would add up to a frame per tick, and forty seconds would last forty and a half.
/// </summary>
internal sealed class TickClock
{
    private readonly Clock _clock;
    private readonly float _step;
    private float _start;
    private float _next;

    public TickClock(Clock clock, WaitForSeconds step)
    {
        _clock = clock;
        _step = step.Seconds;
        Wait = new WaitUntil(IsDue);
    }

    /// <summary>Yield this to sleep until the next tick is due; made once, so ticking makes no garbage.</summary>
    public WaitUntil Wait { get; }

    public void Start() => _start = _clock.TimeSinceStart;

    /// <summary>Sets the n-th tick (from 1) as the one to wait for.</summary>
    public WaitUntil Until(int tick)
    {
        _next = _start + tick * _step;
        return Wait;
    }

    // A tenth of a millisecond of slack for the frame times added up in single precision.
    private bool IsDue() => _clock.TimeSinceStart >= _next - 1e-4f;
}
