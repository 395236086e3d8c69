using System.Numerics;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Services;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;
using CamberCity.Platform.Web;

namespace CamberCity.Platform.Objects;

/// <summary>
/// The engine: owns scenes, time, input, physics, routines and the store, and runs one frame per
/// <see cref="Step(float)"/> in a fixed order:
/// scene switches, fixed steps (fixed callbacks, physics, trigger and collision callbacks), starts,
/// updates, due routines and async continuations, late updates, end-of-frame routines, store commit.
/// It has no window; a host draws what the scene holds between the late updates and the end of the frame.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>Most fixed steps one frame may run; a slower machine runs the game slower rather than spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private readonly MainThreadQueue _mainThread;
    private WebClient? _web;

    /// <summary>Makes a headless engine over a store and a log.</summary>
    /// <param name="store">The save; its changed keys are committed at the end of each frame.</param>
    /// <param name="log">Where diagnostic lines go.</param>
    /// <param name="wallClock">Calendar time: a <see cref="CalendarClock"/> is used as it is, any other source is wrapped in one; the device's local time when not given.</param>
    /// <param name="seed">Seed of <see cref="Random"/>, so a run can be replayed.</param>
    /// <param name="services">Settings of the outside services; a headless engine gets <see cref="ServiceSettings.Headless"/>.</param>
    public Engine(KeyValueStore store, ILog log, IWallClock? wallClock = null, int seed = 1, ServiceSettings? services = null)
    {
        Store = store;
        KeyStore = store;
        Log = log;
        WallClock = wallClock as CalendarClock ?? new CalendarClock(wallClock);
        Random = new Random(seed);
        Time = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Delays = new Delays(Time);
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        _mainThread = new MainThreadQueue(e => Log.Error($"async continuation failed: {e.GetType().Name}: {e.Message}"));
        // Analytics goes beside the save; an engine without a save file records nothing.
        var saveDir = store.File is { } file ? System.IO.Path.GetDirectoryName(file.Path) : null;
        Services = new ServiceSet(this, services ?? ServiceSettings.Headless, saveDir is null ? null : System.IO.Path.Combine(saveDir, JsonLinesAnalytics.FileName));
    }

    /// <summary>The save store the game reads and writes by key.</summary>
    public IKeyValueStore Store { get; }
    internal KeyValueStore KeyStore { get; }
    /// <summary>Why progress cannot be saved right now (a full disk, a read-only folder), or none; the game shows it.</summary>
    public SaveTrouble SaveTrouble => KeyStore.Trouble;
    /// <summary>The diagnostic log.</summary>
    public ILog Log { get; }
    /// <summary>
    /// The game's one calendar clock, for features that care about dates: the device's local time unless a
    /// test or the host shifts it (see <see cref="CalendarClock"/>).
    /// </summary>
    public CalendarClock WallClock { get; }
    /// <summary>The game's random numbers, seeded at construction.</summary>
    public Random Random { get; }
    /// <summary>Frame time, fixed step, time since start and the time scale.</summary>
    public Clock Time { get; }
    /// <summary>Timed routines owned by components.</summary>
    public Routines Routines { get; }
    /// <summary>Awaitable delays that resume on the frame loop.</summary>
    public Delays Delays { get; }
    /// <summary>Scenes by name: loading, switching, the scene kept across changes.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Templates created by name (car templates and the like).</summary>
    public Templates Templates { get; }
    /// <summary>This frame's input, filled by the host or a test.</summary>
    public InputState Input { get; }
    /// <summary>The physics world the colliders and bodies live in.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>The UI: canvases, hit testing, focus and navigation.</summary>
    public UiSystem Ui { get; }
    /// <summary>What the game asked of the window; the host applies it.</summary>
    public ScreenSettings Screen { get; } = new();

    /// <summary>The player's sound levels and the pause's silence; the host applies them.</summary>
    public Audio.AudioMix Mix { get; } = new();

    /// <summary>Advertisements, offerwall, push notifications and analytics, through their ports.</summary>
    public ServiceSet Services { get; }

    /// <summary>
    /// The web client; its answers come back on the main thread. Made with the default limits on first use;
    /// set a client of your own (made with <see cref="MainThread"/>) for other limits. A replaced client is closed.
    /// </summary>
    public WebClient Web
    {
        get => _web ??= new WebClient(null, _mainThread);
        set
        {
            if (ReferenceEquals(value, _web)) return;
            _web?.Dispose();
            _web = value;
        }
    }
    internal Lifecycle Lifecycle { get; }

    /// <summary>The thread's synchronization context while a frame runs; awaits resume through it.</summary>
    public SynchronizationContext MainThread => _mainThread;

    /// <summary>Set once game code (or a script) asked the game to close; the host ends its loop.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised between the late updates and the end-of-frame routines; the host draws here.</summary>
    public event Action? Draw;

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Runs one frame that lasted <paramref name="unscaledDt"/> real seconds.</summary>
    public void Step(float unscaledDt)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_mainThread);
        try
        {
            Scenes.Process();
            Time.BeginFrame(unscaledDt);

            int steps = 0;
            while (Time.FixedAccumulator >= Clock.FixedStep - 1e-6f)
            {
                Time.FixedAccumulator -= Clock.FixedStep;
                if (++steps > MaxFixedStepsPerFrame)
                {
                    Time.FixedAccumulator = 0f;
                    break;
                }
                Time.InFixedStep = true;
                Lifecycle.RunFixedUpdates();
                Physics.Step(Clock.FixedStep);
                Physics.DispatchEvents();
                Time.InFixedStep = false;
                Time.AdvanceFixed();
            }
            // Drawn poses are settled before anything that follows a body (cameras in late update) reads them.
            Physics.UpdateInterpolation(Time.FixedAccumulator / Clock.FixedStep);

            Lifecycle.RunStarts();
            Ui.Process();
            Lifecycle.RunUpdates();
            Routines.RunDue();
            Delays.CompleteDue();
            _mainThread.RunPending();
            Lifecycle.RunLateUpdates();
            Draw?.Invoke();
            Routines.RunEndOfFrame();
            Input.EndFrame();
            if (KeyStore.HasChanges) KeyStore.Commit();
        }
        finally
        {
            Time.InFixedStep = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Tells every active component the application paused or resumed, and saves on pause.</summary>
    public void SetPaused(bool paused)
    {
        ForEachActiveComponent(c => Lifecycle.Guard(c, "application pause", x => x.CallOnApplicationPause(paused)));
        if (!paused) return;
        KeyStore.Commit();
        // A paused game may never come back; fold the journal into the file while it can.
        KeyStore.File?.RequestCheckpoint();
    }

    /// <summary>Orderly exit: destroy the scenes (so their destroy callbacks run) and save.</summary>
    public void Shutdown()
    {
        foreach (var r in Scenes.ActiveScene.Roots.ToArray()) DestroyImmediate(r);
        foreach (var r in Scenes.Persistent.Roots.ToArray()) DestroyImmediate(r);
        KeyStore.Commit();
    }

    /// <summary>Releases the physics world, closes the web client and the services' files; the engine is not used after this.</summary>
    public void Dispose()
    {
        Physics.Dispose();
        _web?.Dispose();
        Services.Dispose();
    }

    // --- objects ---

    /// <summary>Creates a new, empty object in the active scene (a shortcut for tests and runtime spawning).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) =>
        (parent?.Scene ?? Scenes.ActiveScene).CreateObject(name, parent);

    /// <summary>
    /// Builds an object off-scene with <paramref name="build"/>, then puts it in place and wakes it, so its
    /// components wake with all their settings filled in.
    /// </summary>
    public GameObject Instantiate(string name, Action<GameObject> build, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var staging = new Scene(this, "(staging)");
        var root = staging.CreateObject(name);
        build(root);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var target = parent?.Scene ?? Scenes.ActiveScene;
        staging.RemoveRoot(root);
        root.MoveToScene(target);
        if (parent is not null)
        {
            root.SetParentOnCreate(parent);
            // World pose given: turn it into the parent's frame.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        else target.AddRoot(root);
        if (root.ActiveInHierarchy) Lifecycle.ActivateTree(root);
        return root;
    }

    /// <summary>Builds an object off-scene with <paramref name="build"/> at the origin, then puts it in place and wakes it.</summary>
    public GameObject Instantiate(string name, Action<GameObject> build) => Instantiate(name, build, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys an object and everything under it now: deactivation, then destroy, children first.</summary>
    public void Destroy(GameObject? o) => DestroyImmediate(o);

    internal void DestroyImmediate(GameObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        if (o.ActiveInHierarchy) Lifecycle.DeactivateTree(o);
        Lifecycle.DestroyTree(o);
        if (o.Parent is not null)
        {
            o.Parent.RemoveChild(o);
            o.ClearParent();
        }
        else o.Scene.RemoveRoot(o);
    }

    /// <summary>Destroys a component: its deactivation and destroy callbacks run, then it is removed from its object.</summary>
    public void Destroy(Component c)
    {
        Lifecycle.Destroy(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Moves a root object into the scene kept across scene changes.</summary>
    public void KeepAcrossScenes(GameObject o) => Scenes.KeepAcrossScenes(o);

    /// <summary>First active object with the tag in the active scene, then among the kept objects.</summary>
    public GameObject? FindWithTag(string tag) => Scenes.ActiveScene.FindWithTag(tag) ?? Scenes.Persistent.FindWithTag(tag);

    /// <summary>The first active and enabled component of the type in the active scene or among the kept objects.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var found = FindIn<T>(Scenes.ActiveScene);
        return found ?? FindIn<T>(Scenes.Persistent);
    }

    private static T? FindIn<T>(Scene s) where T : class
    {
        for (int iR = 0; iR < s.Roots.Count; iR++)
        {
            var r = s.Roots[iR];
            var f = FindActive<T>(r);
            if (f is not null) return f;
        }
        return null;
    }

    private static T? FindActive<T>(GameObject o) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].Enabled && !comps[i].IsDestroyed) return t;
        for (int iChild = 0; iChild < o.Children.Count; iChild++)
        {
            var child = o.Children[iChild];
            var f = FindActive<T>(child);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every component of the type in the active and the kept scene; inactive objects only when asked.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Scenes.ActiveScene.GetComponentsInScene(list, includeInactive);
        Scenes.Persistent.GetComponentsInScene(list, includeInactive);
        return list;
    }

    private void ForEachActiveComponent(Action<Component> action)
    {
        var list = FindObjectsOfType<Component>();
        foreach (var c in list)
            if (c.IsActiveAndEnabled) action(c);
    }
}
