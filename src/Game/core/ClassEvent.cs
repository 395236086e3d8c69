using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Core;

/// <summary>Who besides its own subscribers empties a class-level event.</summary>
public enum EventLifetime
{
    /// <summary>Nobody: the event lives as long as the game (advertisements, rewards, the tutorial).</summary>
    Game,

    /// <summary>The city's <c>SceneClear</c> empties it when the city scene goes (the mission events).</summary>
    CityScene,
}

/// <summary>
/// The handler list behind one class-level (static) event. Subscribing copies the list, so a raise walks the
/// array it started with: handlers present at the raise run in subscription order, and ones added or removed
/// by a running handler count from the next raise. Raising allocates nothing. A handler that throws is
/// logged with the event's name and the rest still run, so one broken listener cannot starve the others.
/// </summary>
/// <remarks>
/// Every event registers itself in <see cref="ClassEvents"/> when it is made, so a scene's clean-up empties
/// the events of its lifetime without a list of them. The handlers are thread-scoped: the game has one
/// thread and so one list; each test's game has its own.
/// </remarks>
public abstract class ClassEventBase<TDelegate> : IClassEvent where TDelegate : Delegate
{
    private readonly ThreadScoped<TDelegate[]> _handlers = new(static () => []);

    protected ClassEventBase(string name, EventLifetime lifetime)
    {
        Name = name;
        Lifetime = lifetime;
        ClassEvents.Register(this);
    }

    /// <summary>"Class.Event", for log lines.</summary>
    public string Name { get; }

    public EventLifetime Lifetime { get; }

    public int Count => _handlers.Value.Length;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        var old = _handlers.Value;
        var grown = new TDelegate[old.Length + 1];
        Array.Copy(old, grown, old.Length);
        grown[old.Length] = handler;
        _handlers.Value = grown;
    }

    /// <summary>Removes the most recent subscription equal to the handler, as removing from a C# event does.</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        var old = _handlers.Value;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            var shrunk = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, shrunk, 0, i);
            Array.Copy(old, i + 1, shrunk, i, old.Length - i - 1);
            _handlers.Value = shrunk;
            return;
        }
    }

    public void Clear() => _handlers.Value = [];

    protected TDelegate[] Snapshot => _handlers.Value;

    protected void Report(ILog? log, Exception e, TDelegate handler)
    {
        var target = handler.Target is null ? handler.Method.DeclaringType?.Name : handler.Target.ToString();
        string line = $"{Name} handler {handler.Method.Name} of {target} failed: {e.GetType().Name}: {e.Message}";
        (log ?? Log.ConsoleOnly).Error(line);
    }
}

public sealed class ClassEvent(string name, EventLifetime lifetime = EventLifetime.Game) : ClassEventBase<Action>(name, lifetime)
{
    public void Raise(ILog? log)
    {
        foreach (var h in Snapshot)
        {
            try { h(); }
            catch (Exception e) { Report(log, e, h); }
        }
    }
}

public sealed class ClassEvent<T>(string name, EventLifetime lifetime = EventLifetime.Game) : ClassEventBase<Action<T>>(name, lifetime)
{
    public void Raise(ILog? log, T arg)
    {
        foreach (var h in Snapshot)
        {
            try { h(arg); }
            catch (Exception e) { Report(log, e, h); }
        }
    }
}

public sealed class ClassEvent<T1, T2>(string name, EventLifetime lifetime = EventLifetime.Game) : ClassEventBase<Action<T1, T2>>(name, lifetime)
{
    public void Raise(ILog? log, T1 a, T2 b)
    {
        foreach (var h in Snapshot)
        {
            try { h(a, b); }
            catch (Exception e) { Report(log, e, h); }
        }
    }
}

public sealed class ClassEvent<T1, T2, T3>(string name, EventLifetime lifetime = EventLifetime.Game) : ClassEventBase<Action<T1, T2, T3>>(name, lifetime)
{
    public void Raise(ILog? log, T1 a, T2 b, T3 c)
    {
        foreach (var h in Snapshot)
        {
            try { h(a, b, c); }
            catch (Exception e) { Report(log, e, h); }
        }
    }
}

/// <summary>What <see cref="ClassEvents"/> needs of an event of any shape.</summary>
public interface IClassEvent
{
    string Name { get; }
    EventLifetime Lifetime { get; }
    int Count { get; }

    /// <summary>Drops every handler (of this thread's game).</summary>
    void Clear();
}

/// <summary>Every class-level event made so far, in the order they were made.</summary>
public static class ClassEvents
{
    private static readonly Lock s_gate = new();
    private static readonly List<IClassEvent> s_all = new();

    internal static void Register(IClassEvent e)
    {
        lock (s_gate) s_all.Add(e);
    }

    /// <summary>Handlers subscribed to every class-level event (of this thread's game): what a long session must not pile up.</summary>
    public static int HandlerCount()
    {
        IClassEvent[] all;
        lock (s_gate) all = s_all.ToArray();
        int n = 0;
        foreach (var e in all) n += e.Count;
        return n;
    }

    /// <summary>Empties every event of the lifetime; the events of a kind exist from the moment the kind is first used.</summary>
    public static void Clear(EventLifetime lifetime)
    {
        IClassEvent[] all;
        lock (s_gate) all = s_all.ToArray();
        foreach (var e in all)
            if (e.Lifetime == lifetime) e.Clear();
    }
}
