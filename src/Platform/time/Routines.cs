/*
 * Steps iterator-based routines through a single-threaded list, resuming each when the wait it
 * last yielded is over. Start runs a routine up to its first wait; after that RunDue polls IsDue
 * for ordinary waits, while RunEndOfFrame takes those that yielded an end-of-frame wait. Both
 * resume through Advance, which turns the next yielded value into wait fields on the Routine.
 * Stopping, finishing and failing all just clear IsRunning, and Sweep later drops the entry from
 * the list.
 */
using System.Collections;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Time;

/// <summary>A running timed routine; keep it to stop it early.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component that started the routine; deactivating its object stops it.</summary>
    public Component Owner { get; }
    /// <summary>Whether the routine still runs (false once finished or stopped).</summary>
    public bool IsRunning { get; internal set; } = true;
    /// <summary>
    /// The top is the innermost enumerator and the bottom is the body given to Start; the routine
    /// ends when the stack empties.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal float WakeAt;
    internal bool RealTime;
    internal bool EndOfFrame;
    internal Func<bool>? Until;
    internal Routine? WaitingFor;
    /// <summary>
    /// Negative means no frame wait; 0 is a real value because the frame count starts there.
    /// </summary>
    internal long AfterFrame = -1;
}

/// <summary>
/// Runs every component's routines. A routine is advanced once right away when started (up to its first
/// yield), then in the routine phase of each frame once what it waits for is due.
/// </summary>
public sealed class Routines
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();
    private int _walking;

    internal Routines(Engine engine) => _engine = engine;

    /// <summary>How many routines are running.</summary>
    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"routine not started: '{owner.GameObject.Name}' is inactive");
            r.IsRunning = false;
            // The caller still gets a Routine, already stopped, so another routine that yields it
            // is released at its next check.
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    /// <summary>Advances every routine whose wait is over (game, real time, next frame, condition).</summary>
    internal void RunDue()
    {
        _walking++;
        // Routines started during the walk are appended past n. Start has already advanced them,
        // so they are not advanced a second time in this pass.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.EndOfFrame) continue;
            if (IsDue(r)) Advance(r);
        }
        _walking--;
        Sweep();
    }

    internal void RunEndOfFrame()
    {
        _walking++;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.EndOfFrame)
            {
                // Cleared before advancing, because the body may yield another end-of-frame wait
                // and set it again; left set, RunDue would keep skipping the routine.
                r.EndOfFrame = false;
                Advance(r);
            }
        }
        _walking--;
        Sweep();
    }

    /// <summary>
    /// The order matters: WakeAt and RealTime keep old values after a time wait, so they count only
    /// when no other wait is set. A null yielded in frame 7 stores 7 and is due once FrameCount
    /// reaches 8.
    /// </summary>
    private bool IsDue(Routine r)
    {
        if (r.AfterFrame >= 0) return _engine.Time.FrameCount > r.AfterFrame;
        if (r.WaitingFor is not null) return !r.WaitingFor.IsRunning;
        if (r.Until is not null) return SafeCondition(r);
        var now = r.RealTime ? _engine.Time.UnscaledTime : _engine.Time.TimeSinceStart;
        return now >= r.WakeAt;
    }

    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.Until!();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"routine condition of {r.Owner} failed: {e.Message}");
            // A throwing condition ends the routine instead of being retried and logged each
            // frame.
            r.IsRunning = false;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        r.Until = null;
        r.WaitingFor = null;
        r.AfterFrame = -1;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"routine of {r.Owner} failed: {e.GetType().Name}: {e.Message}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                // The parent enumerator resumes at once, so returning from a nested one costs no
                // extra frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.AfterFrame = _engine.Time.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.RealTime = false;
                    r.WakeAt = _engine.Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.RealTime = true;
                    r.WakeAt = _engine.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.EndOfFrame = true;
                    return;
                case WaitUntil u:
                    r.Until = u.Condition;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame, as null does.
                    r.AfterFrame = _engine.Time.FrameCount;
                    return;
            }
        }
    }

    /// <summary>
    /// Removal shifts indices, so it waits until no walk is in progress; going backwards keeps the
    /// unvisited indices valid.
    /// </summary>
    private void Sweep()
    {
        if (_walking > 0) return;
        for (int i = _running.Count - 1; i >= 0; i--)
            if (!_running[i].IsRunning) _running.RemoveAt(i);
    }
}
