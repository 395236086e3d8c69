using System.Reflection;
using System.Runtime.CompilerServices;
using CamberCity.Platform.Diagnostics;

namespace CamberCity.Desktop;

/// <summary>
/// Compiles the game's own code and the physics library's ahead of their first call, on a thread of its own while
/// the boot screen holds. Without it, the first physics step of the garage and of the city paid for compiling
/// every method they reach for the first time (tens of milliseconds each, right after the holds, where a stall
/// shows). Nothing of the game runs: each method is only made ready, and then a small world of the worker's own is
/// stepped (<see cref="PhysicsRehearsal"/>), so the order and the results of the game are unchanged.
/// </summary>
internal sealed class CodeWarmup
{
    private readonly Assembly[] _assemblies;
    private Thread? _thread;
    private volatile bool _done;
    private int _prepared;
    private int _refused;
    private string? _failure;
    private bool _reported;

    public CodeWarmup(params Assembly[] assemblies) => _assemblies = assemblies;

    /// <summary>Starts the worker; the frame loop never waits for it.</summary>
    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Once the worker is done, says what it did in the log, once (the log is the main thread's).</summary>
    public void ReportWhenDone(ILog log)
    {
        if (_reported || !_done) return;
        _reported = true;
        if (_failure is not null) log.Warning($"code warm-up stopped: {_failure}; what is left compiles on its first call");
        else log.Info($"code warm-up: {_prepared} methods compiled ahead ({_refused} left to their first call), physics rehearsed");
    }

    private void Run()
    {
        try
        {
            foreach (var assembly in _assemblies)
                foreach (var type in assembly.GetTypes())
                    Prepare(type);
            PhysicsRehearsal.Run();
        }
        catch (Exception e)
        {
            _failure = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            _done = true;
        }
    }

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private void Prepare(Type type)
    {
        // Open generic code has nothing to compile until it is used with its arguments.
        if (type.ContainsGenericParameters || type.IsInterface) return;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
        foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
    }

    private void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            _prepared++;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            // Some methods cannot be made ready alone (runtime-provided bodies, for one); they compile when called.
            _refused++;
        }
    }
}
