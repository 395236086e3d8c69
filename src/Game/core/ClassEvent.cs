using CamberCity.Platform.Diagnostics;

namespace CamberCity.Game.Core;

/// <summary>
/// The handler list behind one class-level (static) event. Subscribing copies the list, so a raise walks the
/// array it started with: handlers present at the raise run in subscription order, and ones added or removed
/// by a running handler count from the next raise. Raising allocates nothing. A handler that throws is
/// logged with the event's name and the rest still run, so one broken listener cannot starve the others.
/// </summary>
public abstract class ClassEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _handlers = [];

    protected ClassEventBase(string name) => Name = name;

    /// <summary>"Class.Event", for log lines.</summary>
    public string Name { get; }

    public int Count => _handlers.Length;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        var old = _handlers;
        var grown = new TDelegate[old.Length + 1];
        Array.Copy(old, grown, old.Length);
        grown[old.Length] = handler;
        _handlers = grown;
    }

    /// <summary>Removes the most recent subscription equal to the handler, as removing from a C# event does.</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        var old = _handlers;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            var shrunk = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, shrunk, 0, i);
            Array.Copy(old, i + 1, shrunk, i, old.Length - i - 1);
            _handlers = shrunk;
            return;
        }
    }

    public void Clear() => _handlers = [];

    protected TDelegate[] Snapshot => _handlers;

    protected void Report(ILog? log, Exception e, TDelegate handler)
    {
        var target = handler.Target is null ? handler.Method.DeclaringType?.Name : handler.Target.ToString();
        string line = $"{Name} handler {handler.Method.Name} of {target} failed: {e.GetType().Name}: {e.Message}";
        if (log is null) Console.Error.WriteLine(line);
        else log.Error(line);
    }
}

public sealed class ClassEvent(string name) : ClassEventBase<Action>(name)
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

public sealed class ClassEvent<T>(string name) : ClassEventBase<Action<T>>(name)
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

public sealed class ClassEvent<T1, T2>(string name) : ClassEventBase<Action<T1, T2>>(name)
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

public sealed class ClassEvent<T1, T2, T3>(string name) : ClassEventBase<Action<T1, T2, T3>>(name)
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
