namespace CamberCity.Platform.Objects;

/// <summary>
/// A background load of a scene. The scene is built as soon as the engine gets to it, but it replaces
/// the current scene only once <see cref="AllowSceneActivation"/> is true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, bool allow)
    {
        SceneName = name;
        AllowSceneActivation = allow;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }
    /// <summary>Whether the built scene may replace the active one; until then it waits at 0.9.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>0 while waiting, 0.9 once built and held back, 1 once active.</summary>
    public float Progress { get; internal set; }
    /// <summary>Set once the scene has become active (or the load failed).</summary>
    public bool IsDone { get; internal set; }
    /// <summary>Set when no scene of that name exists; the active scene carries on.</summary>
    public bool Failed { get; internal set; }
    internal Scene? Built { get; set; }

    /// <summary>Raised once when the scene has become active (not on failure).</summary>
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes by name, built in code. One scene is active at a time, beside the persistent one.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly HashSet<string> _reloadOnEntry = new();
    // A second copy of a scene that asks for itself again as it starts, built while the first waited behind its hold.
    private Scene? _spare;
    private SceneLoadOperation? _spareFor;
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<GameObject> _rootsScratch = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, "(kept across scenes)") { IsAwake = true };
        ActiveScene = new Scene(engine, "(empty)") { IsAwake = true };
    }

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene changes live here.</summary>
    public Scene Persistent { get; }

    /// <summary>Scenes built since the engine started (every switch and reload builds one).</summary>
    public int ScenesMade { get; private set; }

    private readonly List<WeakReference<Scene>> _made = new();

    /// <summary>
    /// How many of the scenes built so far are still reachable: after a full collection, the active one (and one
    /// being loaded) is all there should be. Anything more is an old scene something still holds on to.
    /// </summary>
    public int ReachableScenes()
    {
        int alive = 0;
        for (int i = _made.Count - 1; i >= 0; i--)
        {
            if (_made[i].TryGetTarget(out _)) alive++;
            else _made.RemoveAt(i);
        }
        return alive;
    }

    /// <summary>Raised when another scene has become the active one.</summary>
    public event Action<Scene>? ActiveSceneChanged;

    /// <summary>The first scene that is built and waiting to become active (behind a hold), or null.</summary>
    public Scene? Loading
    {
        get
        {
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Built is { } built) return built;
            return null;
        }
    }

    /// <summary>Whether a scene becomes active at the start of the next frame (so this frame's picture would be shown for one frame at most).</summary>
    public bool IsSwitchDue
    {
        get
        {
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i] is { AllowSceneActivation: true, Failed: false }) return true;
            return false;
        }
    }

    /// <summary>Registers the code that builds a scene under its name; a later registration replaces it.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>
    /// Registers a scene that loads itself once more as it starts (every entry replaces the first copy with a
    /// second). While the first copy waits behind a hold, the second is built too, so the reload costs an
    /// activation and no build. Its builder must not read the store (components read it when they wake).
    /// </summary>
    public void Register(string name, Action<Scene> build, bool reloadsOnEntry)
    {
        _builders[name] = build;
        if (reloadsOnEntry) _reloadOnEntry.Add(name);
        else _reloadOnEntry.Remove(name);
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading a scene with activation held back until allowed (see the operation).</summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool allowActivation = false)
    {
        var op = new SceneLoadOperation(name, allowActivation);
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error($"scene '{name}' does not exist; the switch is cancelled and '{ActiveScene.Name}' keeps running");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name) => LoadSceneAsync(name, true);

    /// <summary>Builds the active scene again from its builder, at the start of the next frame.</summary>
    public SceneLoadOperation ReloadActiveScene() => LoadSceneAsync(ActiveScene.Name, true);

    /// <summary>Keeps a root object alive across scene changes (it moves into <see cref="Persistent"/>).</summary>
    public void KeepAcrossScenes(GameObject o)
    {
        if (o.Parent is not null) o.SetParent(null);
        if (o.Scene == Persistent) return;
        o.Scene.RemoveRoot(o);
        o.MoveToScene(Persistent);
        Persistent.AddRoot(o);
    }

    /// <summary>Builds pending scenes and activates the first one that may activate. Called at the start of a frame.</summary>
    internal void Process()
    {
        bool built = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Built is not null || op.Failed) continue;
            if (_spare is not null && _spare.Name == op.SceneName)
            {
                op.Built = _spare;
                op.Progress = 0.9f;
                _spare = null;
                continue;
            }
            Build(op);
            built = true;
        }
        // One build a frame at most while the hold lasts: the spare comes the frame after its first copy.
        if (!built && _spare is null)
            for (int i = 0; i < _pending.Count; i++)
            {
                var op = _pending[i];
                if (op.Built is null || op.AllowSceneActivation || op == _spareFor || !_reloadOnEntry.Contains(op.SceneName)) continue;
                _spareFor = op;
                _spare = BuildSpare(op.SceneName);
                break;
            }
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Failed)
            {
                _pending.RemoveAt(i--);
                continue;
            }
            if (op.Built is not null && op.AllowSceneActivation)
            {
                _pending.RemoveAt(i);
                Activate(op);
                // Only one switch per frame; the others wait their turn.
                break;
            }
        }
    }

    private void Build(SceneLoadOperation op)
    {
        var scene = NewScene(op.SceneName);
        try
        {
            _builders[op.SceneName](scene);
            op.Built = scene;
            op.Progress = 0.9f;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"scene '{op.SceneName}' failed to load: {e.GetType().Name}: {e.Message}; '{ActiveScene.Name}' keeps running");
            op.Failed = true;
            op.IsDone = true;
        }
    }

    private Scene NewScene(string name)
    {
        var scene = new Scene(_engine, name);
        ScenesMade++;
        // Only a diagnostic: a weak note per scene, pruned as they go.
        if (_made.Count >= 64) ReachableScenes();
        _made.Add(new WeakReference<Scene>(scene));
        return scene;
    }

    private Scene? BuildSpare(string name)
    {
        var scene = NewScene(name);
        try
        {
            _builders[name](scene);
            return scene;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"scene '{name}' failed to build its second copy: {e.GetType().Name}: {e.Message}; it will be built when it is asked for");
            return null;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        // A spare is for the reload of its own scene right after it starts; any other switch makes it stale.
        if (_spare is not null && _spare.Name != op.SceneName) _spare = null;
        var old = ActiveScene;
        _rootsScratch.Clear();
        _rootsScratch.AddRange(old.Roots);
        foreach (var r in _rootsScratch) _engine.DestroyImmediate(r);
        _rootsScratch.Clear();
        old.IsAwake = false;

        var scene = op.Built!;
        ActiveScene = scene;
        scene.IsAwake = true;
        _rootsScratch.AddRange(scene.Roots);
        foreach (var r in _rootsScratch)
            if (r.ActiveSelf && !r.IsDestroyed) _engine.Lifecycle.ActivateTree(r);
        _rootsScratch.Clear();
        op.Progress = 1f;
        op.IsDone = true;
        _engine.Log.Info($"scene '{scene.Name}' is active");
        ActiveSceneChanged?.Invoke(scene);
        op.RaiseCompleted();
        // A finished switch need not know its scene any more: whoever keeps the operation (a loader, the note of
        // which switch the spare was built for) would otherwise keep that scene long after it has gone.
        op.Built = null;
    }
}
