namespace CamberCity.Platform.Objects;

/// <summary>
/// A static value of which every thread keeps its own copy. The game runs on one thread, so to the game it
/// is simply a static; a test that runs its own game on its own thread gets its own copy, and
/// <see cref="ThreadScopes.ResetCurrentThread"/> puts every such value of the calling thread back to its
/// start, whatever an earlier game on that thread left in it.
/// </summary>
/// <typeparam name="T">The value's type; value types are stored without boxing.</typeparam>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Held in static fields for the life of the process, as the statics it stands for.")]
public sealed class ThreadScoped<T> : ThreadScopes.IResettable
{
    private readonly Func<T> _initial;
    private readonly ThreadLocal<T> _value;

    /// <param name="initial">Makes the start value; called once per thread on first use and on every reset.</param>
    public ThreadScoped(Func<T> initial)
    {
        _initial = initial;
        _value = new ThreadLocal<T>(initial);
        ThreadScopes.Register(this);
    }

    /// <summary>This thread's copy. Reading it allocates nothing once the thread has its copy.</summary>
    public T Value
    {
        get => _value.Value!;
        set => _value.Value = value;
    }

    void ThreadScopes.IResettable.Reset() => _value.Value = _initial();
}

/// <summary>Every <see cref="ThreadScoped{T}"/> value there is, so that a thread can start afresh.</summary>
public static class ThreadScopes
{
    internal interface IResettable
    {
        void Reset();
    }

    private static readonly Lock s_gate = new();
    private static readonly List<IResettable> s_all = new();

    internal static void Register(IResettable value)
    {
        lock (s_gate) s_all.Add(value);
    }

    /// <summary>
    /// Puts every thread-scoped value of the calling thread back to its start value; other threads keep theirs.
    /// A headless host calls it before it builds a game, so nothing of an earlier game on the thread survives.
    /// </summary>
    public static void ResetCurrentThread()
    {
        IResettable[] all;
        lock (s_gate) all = s_all.ToArray();
        foreach (var v in all) v.Reset();
    }
}
