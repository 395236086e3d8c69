namespace CamberCity.Platform.Time;

/// <summary>
/// The frame loop's synchronization context: continuations of awaited tasks are queued here and run in
/// the routine phase of the next frame, on the main thread. Posting is thread-safe (web requests finish
/// on pool threads); running is not re-entrant: work queued while the queue runs waits for the next frame.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly object _lock = new();
    private Queue<(SendOrPostCallback, object?)> _incoming = new();
    private Queue<(SendOrPostCallback, object?)> _running = new();
    private readonly Action<Exception> _onError;

    /// <summary>A queue whose failing continuations are handed to <paramref name="onError"/>.</summary>
    public MainThreadQueue(Action<Exception> onError) => _onError = onError;

    /// <summary>Queues the callback for the frame loop's routine phase (never run at once, even on the frame loop itself).</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock) _incoming.Enqueue((d, state));
    }

    /// <summary>Queues the callback like <see cref="Post"/>; nothing ever waits for it.</summary>
    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    /// <summary>The same queue: there is one frame loop.</summary>
    public override SynchronizationContext CreateCopy() => this;

    internal void RunPending()
    {
        lock (_lock)
        {
            if (_incoming.Count == 0) return;
            (_incoming, _running) = (_running, _incoming);
        }
        while (_running.Count > 0)
        {
            var (d, state) = _running.Dequeue();
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                _onError(e);
            }
        }
    }
}

/// <summary>Delays that complete on the game clock, for async code on the main thread.</summary>
public sealed class Delays
{
    private readonly Clock _clock;
    private readonly List<(float at, bool real, TaskCompletionSource tcs)> _waiting = new();

    internal Delays(Clock clock) => _clock = clock;

    /// <summary>How many delays are waiting.</summary>
    public int Count => _waiting.Count;

    /// <summary>A task that completes after this many seconds of game time (or of real time), in a later frame.</summary>
    public Task Delay(float seconds, bool realTime = false)
    {
        var tcs = new TaskCompletionSource();
        float now = realTime ? _clock.UnscaledTime : _clock.TimeSinceStart;
        _waiting.Add((now + seconds, realTime, tcs));
        return tcs.Task;
    }

    internal void CompleteDue()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var (at, real, tcs) = _waiting[i];
            float now = real ? _clock.UnscaledTime : _clock.TimeSinceStart;
            if (now < at) continue;
            _waiting.RemoveAt(i--);
            tcs.TrySetResult();
        }
    }
}
