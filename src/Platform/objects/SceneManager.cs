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

    /// <summary>Raised when another scene has become the active one.</summary>
    public event Action<Scene>? ActiveSceneChanged;

    /// <summary>Registers the code that builds a scene under its name; a later registration replaces it.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;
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
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Built is null && !op.Failed) Build(op);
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
        var scene = new Scene(_engine, op.SceneName);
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

    private void Activate(SceneLoadOperation op)
    {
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
    }
}
